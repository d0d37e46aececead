using Strata.Engine;
using Tervalo.Core.Runtime.EventManager;

/// <summary>One setting: which it is, its two icons (on, off) and its live state.</summary>
[Serializable]
public class SettingUnit
{
    public SettingType settingType;
    /// <summary>Element 0 is shown while the setting is on, element 1 while it is off.</summary>
    public Sprite[] icon = new Sprite[2];
    public bool isOn;

    public Sprite Icon => isOn ? icon[0] : icon[1];

    /// <summary>
    /// Reads the stored state: 0 (or no key) is on, any other number off. A number other than 0 or 1 is stored
    /// back as 1 and a value that is not a number is dropped (the setting is on), each with a warning.
    /// </summary>
    public void Init()
    {
        string key = settingType.ToString();
        bool stored = Prefs.TryGetInt(key, out int value);
        isOn = value == 0;
        if (!Prefs.HasKey(key) || stored && value is 0 or 1) return;
        if (stored)
        {
            ProfileWarnings.Report(key, new[] { $"{ProfileWarnings.Text(value)} is not 0 (on) or 1 (off); clamped to 1, the setting is off" });
            Prefs.SetInt(key, 1);
        }
        else
        {
            ProfileWarnings.Report(key, new[] { "the stored value is not a number; dropped, the setting is on" });
            Prefs.DeleteKey(key);
        }
    }

    /// <summary>Toggles the setting, stores the new state (1 means off) and announces the change.</summary>
    public void Change()
    {
        bool wasOn = isOn;
        isOn = !isOn;
        Prefs.SetInt(settingType.ToString(), wasOn ? 1 : 0);
        EventManager.Instance.Raise(new SettingChangeEvent(this));
    }
}

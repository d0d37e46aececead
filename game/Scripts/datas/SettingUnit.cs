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

    /// <summary>Reads the stored state: 0 (or no key) is on, anything else off.</summary>
    public void Init()
    {
        int stored = Prefs.GetInt(settingType.ToString(), 0);
        isOn = stored == 0;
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

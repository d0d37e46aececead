/*
 * Passes toggle presses to the setting data and keeps the icons in step with it. A press does not
 * redraw its icon here; ChangeSetting does that when a SettingChangeEvent arrives on the bus.
 * Start subscribes before painting the first icons, so missing setting data skips only that
 * painting.
 */
using Strata.Engine;
using Strata.UI;
using Tervalo.Core.Runtime.EventManager;
using Tervalo.UI;

/// <summary>The settings: music, sound and vibration toggles, each icon showing its setting's state.</summary>
public class SettingPanel : BaseUI
{
    /// <summary>The toggle icons, indexed by <see cref="SettingType"/> value.</summary>
    public Image?[] btNoteSetting = Array.Empty<Image?>();

    protected override void Start()
    {
        EventManager.Instance.AddListener<SettingChangeEvent>(ChangeSetting);
        var units = PanelSupport.Manager?.SettingData?.SettingUnits;
        if (units == null) return;
        // Stops at the shorter list: 3 icons and 2 units paint icons 0 and 1. Unit order must
        // match the SettingType values, by which ChangeSetting picks the icon.
        for (int i = 0; i < btNoteSetting.Length && i < units.Count; i++)
        {
            if (btNoteSetting[i] != null && units[i] != null) btNoteSetting[i]!.sprite = units[i].Icon;
        }
    }

    protected override void OnDestroy()
    {
        EventManager.Instance.RemoveListener<SettingChangeEvent>(ChangeSetting);
    }

    public void SetInfo()
    {
        Show();
    }

    /// <summary>A toggle: flips, stores and announces the setting of that value.</summary>
    public void btSetting(int settingType)
    {
        var settings = PanelSupport.Manager?.SettingData;
        if (settings == null) return;
        // Checked before the cast, because C# converts any int to an enum without complaint.
        if (settingType < 0 || settingType >= settings.SettingUnits.Count)
        {
            Log.Warning($"There is no setting {settingType}; the settings are 0 to {settings.SettingUnits.Count - 1}.");
            return;
        }
        settings.Change((SettingType)settingType);
    }

    private void ChangeSetting(SettingChangeEvent e)
    {
        if (e.settingUnit == null) return;
        int i = (int)e.settingUnit.settingType;
        if (i >= 0 && i < btNoteSetting.Length && btNoteSetting[i] != null) btNoteSetting[i]!.sprite = e.settingUnit.Icon;
    }

    public void Close()
    {
        Hide();
    }
}

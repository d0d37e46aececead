using Tervalo.Core.Runtime.EventManager;

/// <summary>A setting has just been toggled.</summary>
public class SettingChangeEvent : GameEvent
{
    public SettingUnit settingUnit;

    public SettingChangeEvent(SettingUnit _settingUnit)
    {
        settingUnit = _settingUnit;
    }
}

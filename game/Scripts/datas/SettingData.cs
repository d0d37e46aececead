using Strata.Engine;

/// <summary>The settings, one unit per <see cref="SettingType"/> in value order (Music, Sound, Vibrator).</summary>
[CreateAssetMenu(fileName = "Setting Data", menuName = "GameData/SettingData")]
public class SettingData : DataAsset
{
    public List<SettingUnit> SettingUnits = new();

    /// <summary>Loads every setting from the preference store, in list order.</summary>
    public void Init()
    {
        foreach (var unit in SettingUnits)
        {
            unit.Init();
        }
    }

    public SettingUnit GetSettingUnit(SettingType settingType)
    {
        return SettingUnits[(int)settingType];
    }

    public void Change(SettingType settingType)
    {
        SettingUnits[(int)settingType].Change();
    }
}

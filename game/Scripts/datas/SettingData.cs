/*
 * Keeps the settings in a list that lookups and toggles index by enum value, so each reaches the
 * right unit only while list order matches SettingType; Init checks that order before the units
 * load their stored state.
 */
using Strata.Engine;

/// <summary>The settings, one unit per <see cref="SettingType"/> in value order (Music, Sound, Vibrator).</summary>
[CreateAssetMenu(fileName = "Setting Data", menuName = "GameData/SettingData")]
public class SettingData : DataAsset
{
    public List<SettingUnit> SettingUnits = new();

    /// <summary>Loads every setting from the preference store, in list order.</summary>
    public void Init()
    {
        if (!HoldsEverySettingInOrder())
        {
            Log.Error($"{name}: SettingUnits must hold one unit per setting in the order Music, Sound, Vibrator");
        }
        // A failed check only logs: the units present still load, and null entries are skipped.
        foreach (var unit in SettingUnits)
        {
            unit?.Init();
        }
    }

    private bool HoldsEverySettingInOrder()
    {
        var types = Enum.GetValues<SettingType>();
        if (SettingUnits.Count != types.Length) return false;
        for (int i = 0; i < types.Length; i++)
        {
            // Sound (1) at index 0, for example, fails here.
            if (SettingUnits[i] == null || (int)SettingUnits[i].settingType != i) return false;
        }
        return true;
    }

    /// <summary>
    /// Throws when the list is too short for the value.
    /// </summary>
    public SettingUnit GetSettingUnit(SettingType settingType)
    {
        return SettingUnits[(int)settingType];
    }

    public void Change(SettingType settingType)
    {
        SettingUnits[(int)settingType].Change();
    }
}

namespace DeepMine.Content;

/// <summary>The settings asset: music, sound and vibration, in value order, each with its on and off icons.</summary>
internal static class GameSettingsAsset
{
    public static SettingData Build()
    {
        var asset = new SettingData { name = "Setting Data" };
        foreach (var type in Enum.GetValues<SettingType>().OrderBy(t => (int)t))
        {
            string key = type.ToString().ToLowerInvariant();
            asset.SettingUnits.Add(new SettingUnit
            {
                settingType = type,
                icon = new[] { GameIcons.Get(key + "_on")!, GameIcons.Get(key + "_off")! },
                isOn = true,
            });
        }
        return asset;
    }
}

namespace DeepMine.Content;

/// <summary>The settings asset (music, sound, vibration).</summary>
internal static class GameSettingsAsset
{
    public static SettingData Build() => new() { name = "Setting Data" };
}

/// <summary>The player's on/off settings. A member's name is its preference key and, for music and sound, its mixer parameter.</summary>
public enum SettingType
{
    Music = 0,
    Sound = 1,
    Vibrator = 2,
}

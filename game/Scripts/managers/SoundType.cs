/// <summary>The game's sound kinds, each played once by <see cref="AudioManager.PlaySound"/>.</summary>
public enum SoundType
{
    Digger = 0,
    Dynamite = 1,
    Explode = 2,
    Jump = 3,
    Ore = 4,
    Place = 5,
    Sell = 6,
    Upgrade = 7,
    Battery_low = 8,
    Battery_critical = 9,
}

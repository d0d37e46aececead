using Strata.Engine;

/// <summary>The game's tuning numbers.</summary>
[CreateAssetMenu(fileName = "Game Config", menuName = "GameData/GameConfig")]
public class GameConfig : DataAsset
{
    /// <summary>Farthest camera-to-aim distance, in world units, at which digging is allowed.</summary>
    public int distance_digging;
    /// <summary>Seconds of play between two ad breaks.</summary>
    public int time_ads_break;
    /// <summary>Battery points one successful dig costs.</summary>
    public int reduce_battery;
    /// <summary>Seconds of jetpack flight per battery point spent.</summary>
    public float time_jetpack;
}

/// <summary>The game's scenes by build index: the loading scene, the game scene and the reset scene.</summary>
public static class GameScenes
{
    public const int Loading = 0;
    public const int Game = 1;
    public const int Reset = 2;
}

using Strata.Engine;

namespace DeepMine.Content;

/// <summary>Builds scene 2, the reset scene: the reset script and a camera.</summary>
public static class ResetScene
{
    public static void Build(Scene scene)
    {
        new GameObject("ResetGame", typeof(ResetGame));
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>().BackgroundColor = new Color(0.02f, 0.02f, 0.03f, 1f);
    }
}

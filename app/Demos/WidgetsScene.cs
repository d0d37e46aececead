using Strata.Engine;
using Strata.UI;

namespace DeepMine.App.Demos;

/// <summary>The UI layer's widget gallery over an empty view.</summary>
public static class WidgetsScene
{
    public static void Build(Scene scene)
    {
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.BackgroundColor = new Color(0.16f, 0.18f, 0.22f, 1f);
        WidgetGallery.Build();
    }
}

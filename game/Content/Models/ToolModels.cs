using Strata.Engine;

namespace DeepMine.Content;

/// <summary>The shovel held before the camera and the stick of dynamite.</summary>
public static class ToolModels
{
    private static Mesh? _shovel, _dynamite, _spark;

    /// <summary>
    /// The shovel in the holder's space: a wooden shaft tilted down and forward with a grip at its top,
    /// a steel blade with a pointed tip and a raised rim at its foot.
    /// </summary>
    public static Mesh Shovel => _shovel ??= BuildShovel();

    /// <summary>A stick of dynamite, 0.6 long along y: a red paper tube with two bands and a fuse.</summary>
    public static Mesh Dynamite => _dynamite ??= BuildDynamite();

    /// <summary>The spark at the fuse's end, drawn self-lit.</summary>
    public static Mesh Spark => _spark ??= BuildSpark();

    private static Mesh BuildShovel()
    {
        var b = new ModelBuilder();
        var wood = new Color(0.55f, 0.37f, 0.2f, 1f);
        var steel = new Color(0.7f, 0.72f, 0.76f, 1f);
        var dark = new Color(0.35f, 0.36f, 0.4f, 1f);
        var tilt = Quaternion.Euler(60f, 0f, 0f);
        var along = tilt * Vector3.forward;
        b.Prism(-along * 0.3f, 0.025f, 0.6f, 6, tilt * Quaternion.Euler(90f, 0f, 0f), wood, closeBase: true);
        b.Box(-along * 0.32f, new Vector3(0.14f, 0.035f, 0.035f), tilt, dark);
        // the blade: a plate with a point, its rim and the socket round the shaft
        var bladeTilt = Quaternion.Euler(75f, 0f, 0f);
        var centre = new Vector3(0f, -0.22f, 0.2f);
        b.Box(centre, new Vector3(0.2f, 0.24f, 0.015f), bladeTilt, steel);
        // the point, a flat triangle seen from both sides
        Vector3 Blade(float x, float y) => centre + bladeTilt * new Vector3(x, y, 0f);
        b.Triangle(Blade(-0.1f, 0.12f), Blade(0f, 0.2f), Blade(0.1f, 0.12f), steel);
        b.Triangle(Blade(0.1f, 0.12f), Blade(0f, 0.2f), Blade(-0.1f, 0.12f), steel);
        b.Box(centre + bladeTilt * new Vector3(0f, -0.12f, 0f), new Vector3(0.22f, 0.025f, 0.03f), bladeTilt, dark);
        return b.Build("Shovel");
    }

    private static Mesh BuildDynamite()
    {
        var b = new ModelBuilder();
        var red = new Color(0.85f, 0.13f, 0.09f, 1f);
        var paper = new Color(0.92f, 0.86f, 0.7f, 1f);
        var q = Quaternion.identity;
        b.Prism(new Vector3(0f, -0.3f, 0f), 0.08f, 0.6f, 8, q, red, tipColor: new Color(0.7f, 0.1f, 0.07f, 1f));
        b.Prism(new Vector3(0f, -0.18f, 0f), 0.083f, 0.05f, 8, q, paper, closeBase: false);
        b.Prism(new Vector3(0f, 0.13f, 0f), 0.083f, 0.05f, 8, q, paper, closeBase: false);
        b.Box(new Vector3(0f, 0.34f, 0f), new Vector3(0.02f, 0.09f, 0.02f), Quaternion.Euler(0f, 0f, 12f), new Color(0.2f, 0.18f, 0.15f, 1f));
        return b.Build("Dynamite");
    }

    private static Mesh BuildSpark()
    {
        var b = new ModelBuilder();
        b.Lump(new Vector3(-0.01f, 0.4f, 0f), new Vector3(0.035f, 0.035f, 0.035f), Quaternion.identity,
            new Color(1f, 0.85f, 0.3f, 1f), new Color(1f, 0.98f, 0.8f, 1f), 9, 0.4f);
        return b.Build("Fuse spark");
    }
}

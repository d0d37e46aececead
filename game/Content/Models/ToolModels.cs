using Strata.Engine;

namespace DeepMine.Content;

/// <summary>The shovel held before the camera and the stick of dynamite.</summary>
public static class ToolModels
{
    private static Mesh? _shovel, _dynamite, _spark;

    /// <summary>
    /// The shovel in the holder's space: a wooden shaft rising forward with a T grip at its foot,
    /// a dished steel spade blade with a pointed, bright-edged tip, a rolled top edge and its socket.
    /// </summary>
    public static Mesh Shovel => _shovel ??= BuildShovel();

    /// <summary>A stick of dynamite, 0.6 long along y: a red paper tube with two bands and a fuse.</summary>
    public static Mesh Dynamite => _dynamite ??= BuildDynamite();

    /// <summary>The spark at the fuse's end, drawn self-lit.</summary>
    public static Mesh Spark => _spark ??= BuildSpark();

    private static Mesh BuildShovel()
    {
        var b = new ModelBuilder();
        var wood = new Color(0.62f, 0.42f, 0.22f, 1f);
        var grip = new Color(0.2f, 0.14f, 0.1f, 1f);
        var steel = new Color(0.6f, 0.62f, 0.67f, 1f);
        var edge = new Color(0.82f, 0.84f, 0.88f, 1f);
        var socket = new Color(0.32f, 0.33f, 0.37f, 1f);
        // the shaft rises forward from under the view to the blade, which reaches out ahead
        var tilt = Quaternion.Euler(-25f, 0f, 0f);
        var along = tilt * Vector3.forward;
        b.Prism(-along * 0.5f, 0.025f, 0.7f, 6, tilt * Quaternion.Euler(90f, 0f, 0f), wood, closeBase: true);
        // a T grip at the foot of the shaft
        b.Prism(-along * 0.5f + new Vector3(-0.075f, 0f, 0f), 0.022f, 0.15f, 6, tilt * Quaternion.Euler(0f, 0f, -90f), grip);
        // the blade: a spade dished along its middle, its point away from the holder with a bright edge,
        // a rolled top edge by the shaft and the socket round the shaft; it rises from the shaft to show
        // the holder its face, bright steel (the one beneath darker)
        var bladeTilt = Quaternion.Euler(35f, 0f, 0f);
        var centre = along * 0.2f + bladeTilt * new Vector3(0f, 0.13f, 0f);
        void Face(Vector3 p, Vector3 q, Vector3 r, Color top)
        {
            // blade space: x across, y towards the point, z down through the blade
            if (Vector3.Cross(q - p, r - p).z > 0f) (q, r) = (r, q);
            b.Triangle(centre + bladeTilt * p, centre + bladeTilt * q, centre + bladeTilt * r, top);
            b.Triangle(centre + bladeTilt * p, centre + bladeTilt * r, centre + bladeTilt * q, socket);
        }
        const float dish = 0.025f;
        Vector3 heelL = new(-0.11f, -0.12f, 0f), heelR = new(0.11f, -0.12f, 0f), heelM = new(0f, -0.12f, dish);
        Vector3 shoulderL = new(-0.11f, 0.08f, 0f), shoulderR = new(0.11f, 0.08f, 0f), shoulderM = new(0f, 0.1f, dish);
        var point = new Vector3(0f, 0.22f, 0f);
        Face(heelL, heelM, shoulderM, steel);
        Face(heelL, shoulderM, shoulderL, steel);
        Face(heelM, heelR, shoulderR, steel);
        Face(heelM, shoulderR, shoulderM, steel);
        Face(shoulderL, shoulderM, point, edge);
        Face(shoulderM, shoulderR, point, edge);
        b.Box(centre + bladeTilt * new Vector3(0f, -0.125f, 0f), new Vector3(0.23f, 0.02f, 0.03f), bladeTilt, socket);
        b.Prism(centre + bladeTilt * new Vector3(0f, -0.22f, 0f), 0.032f, 0.1f, 6, bladeTilt, socket, topScale: 1.3f);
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

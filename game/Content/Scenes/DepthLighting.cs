using Strata.Engine;

namespace DeepMine.Content;

/// <summary>
/// The mine's light by depth: warm ambient light, a soft light from above and a brown haze near the
/// surface, fading to a dim, cool ambient and near-black haze as the camera goes down. The depth is
/// the camera's height under <see cref="SurfaceY"/>; the colours blend between the rows of the table.
/// </summary>
public sealed class DepthLighting : Behaviour
{
    /// <summary>One row: from this depth on, these colours (they blend towards the next row's).</summary>
    public readonly record struct Stop(float Depth, Color Ambient, float Overhead, Color Haze);

    public static readonly Stop[] DefaultStops =
    {
        new(0f, new Color(0.34f, 0.29f, 0.24f, 1f), 0.42f, new Color(0.1f, 0.075f, 0.06f, 1f)),
        new(6f, new Color(0.28f, 0.25f, 0.22f, 1f), 0.26f, new Color(0.07f, 0.055f, 0.045f, 1f)),
        new(20f, new Color(0.2f, 0.19f, 0.19f, 1f), 0.12f, new Color(0.04f, 0.035f, 0.035f, 1f)),
        new(45f, new Color(0.13f, 0.13f, 0.16f, 1f), 0.05f, new Color(0.02f, 0.02f, 0.03f, 1f)),
    };

    public Camera? camera;
    public Light? overhead;
    public Color overheadColor = new(1f, 0.9f, 0.75f, 1f);
    public float SurfaceY;
    public Stop[] stops = DefaultStops;

    protected override void LateUpdate()
    {
        if (camera == null || stops.Length == 0) return;
        var s = At(SurfaceY - camera.Transform.Position.y);
        camera.AmbientLight = s.Ambient;
        camera.FogColor = s.Haze;
        camera.BackgroundColor = s.Haze;
        if (overhead != null)
        {
            overhead.Color = overheadColor;
            overhead.Intensity = s.Overhead;
        }
    }

    /// <summary>The blended row at a depth (negative depths take the first row, depths past the last take the last).</summary>
    public Stop At(float depth)
    {
        if (!float.IsFinite(depth) || depth <= stops[0].Depth) return stops[0];
        for (int i = 1; i < stops.Length; i++)
        {
            if (depth > stops[i].Depth) continue;
            if (depth == stops[i].Depth) return stops[i];
            var a = stops[i - 1];
            var b = stops[i];
            float span = b.Depth - a.Depth;
            float t = span > 0f ? (depth - a.Depth) / span : 1f;
            return new Stop(depth, Color.Lerp(a.Ambient, b.Ambient, t), a.Overhead + (b.Overhead - a.Overhead) * t, Color.Lerp(a.Haze, b.Haze, t));
        }
        return stops[^1];
    }
}

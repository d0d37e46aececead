using Strata.Engine;

namespace DeepMine.Content;

/// <summary>A rectangle on the ground, as offsets (x, z) from the start point, from <see cref="Min"/> to <see cref="Max"/>.</summary>
public readonly record struct GroundRect(Vector2 Min, Vector2 Max)
{
    /// <summary>Horizontal distance from an offset to the rectangle; 0 inside it.</summary>
    public float DistanceTo(float x, float z)
    {
        float dx = MathF.Max(0f, MathF.Max(Min.x - x, x - Max.x));
        float dz = MathF.Max(0f, MathF.Max(Min.y - z, z - Max.y));
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}

/// <summary>One stair flight onto the pad: the floor point before its first riser, its direction, steps and rise.</summary>
public readonly record struct StairFlight(Vector3 Foot, Vector3 Direction, int Steps, float Rise, float Width)
{
    public float Run => Steps * LaddersAndStairs.StepRun;

    /// <summary>The flight's footprint as offsets from the start point.</summary>
    public GroundRect Footprint(Vector3 start)
    {
        var end = Foot + Direction.normalized * Run;
        var side = new Vector3(Direction.z, 0f, -Direction.x).normalized * (Width * 0.5f);
        float x0 = MathF.Min(MathF.Min(Foot.x + side.x, Foot.x - side.x), MathF.Min(end.x + side.x, end.x - side.x));
        float x1 = MathF.Max(MathF.Max(Foot.x + side.x, Foot.x - side.x), MathF.Max(end.x + side.x, end.x - side.x));
        float z0 = MathF.Min(MathF.Min(Foot.z + side.z, Foot.z - side.z), MathF.Min(end.z + side.z, end.z - side.z));
        float z1 = MathF.Max(MathF.Max(Foot.z + side.z, Foot.z - side.z), MathF.Max(end.z + side.z, end.z - side.z));
        return new GroundRect(new Vector2(x0 - start.x, z0 - start.z), new Vector2(x1 - start.x, z1 - start.z));
    }
}

/// <summary>
/// What stands around the start point whatever the terrain index: the pad, the stair flights onto it and
/// the mine shaft beside it. The scene builds them from here, and the level generator keeps its ores out of them.
/// </summary>
public static class StartLayout
{
    /// <summary>The start pad's box: its top is the start point's height and its foot reaches into the ground.</summary>
    public static readonly Vector3 PadSize = new(16f, 2.5f, 16f);

    public const float StairWidth = 1.6f;

    /// <summary>The pad's top centre.</summary>
    public static Vector3 PadTop => LevelGenerator.StartPoint;

    /// <summary>
    /// The flights from the ground at <paramref name="groundY"/> onto a pad with top centre
    /// <paramref name="padTop"/> and size <paramref name="padSize"/> (width, length): one on each side
    /// clear of the stations (far side) and of the shaft (near side, to its left).
    /// </summary>
    public static IReadOnlyList<StairFlight> StairFlights(Vector3 padTop, Vector2 padSize, float groundY)
    {
        int steps = LaddersAndStairs.StepsFor(padTop.y - groundY);
        float rise = steps > 0 ? (padTop.y - groundY) / steps : LaddersAndStairs.StepRise;
        float run = steps * LaddersAndStairs.StepRun;
        float hx = padSize.x * 0.5f, hz = padSize.y * 0.5f;
        return new[]
        {
            new StairFlight(new Vector3(padTop.x - hx - run, groundY, padTop.z), Vector3.right, steps, rise, StairWidth),
            new StairFlight(new Vector3(padTop.x + hx + run, groundY, padTop.z), Vector3.left, steps, rise, StairWidth),
            new StairFlight(new Vector3(padTop.x - hx * 0.6f, groundY, padTop.z - hz - run), Vector3.forward, steps, rise, StairWidth),
        };
    }

    /// <summary>The pad's footprint as offsets from the start point.</summary>
    public static GroundRect PadFootprint => new(new Vector2(-PadSize.x * 0.5f, -PadSize.z * 0.5f), new Vector2(PadSize.x * 0.5f, PadSize.z * 0.5f));

    /// <summary>The shaft's footprint as offsets from the start point.</summary>
    public static GroundRect ShaftFootprint => new(LaddersAndStairs.ShaftMin, LaddersAndStairs.ShaftMax);

    /// <summary>Every footprint of something built or cut around the start point, as offsets from it.</summary>
    public static IReadOnlyList<GroundRect> Footprints(float groundY)
    {
        var list = new List<GroundRect> { PadFootprint, ShaftFootprint };
        foreach (var f in StairFlights(PadTop, new Vector2(PadSize.x, PadSize.z), groundY)) list.Add(f.Footprint(LevelGenerator.StartPoint));
        return list;
    }
}

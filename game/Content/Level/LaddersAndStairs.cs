using Strata.Engine;
using Strata.Physics;
using Strata.Terrain;
using DeepMine.Content;

/// <summary>
/// Ladders and stair flights of the level, on layers of their own: the player's ladder ray sees only
/// ladders, its stair rays only steps. The level has a mine shaft beside the start pad, with a ladder
/// from its floor up to the pad's top, and stair flights from the ground up onto the pad.
/// </summary>
public static class LaddersAndStairs
{
    /// <summary>The shaft's extent relative to the start point (x and z, world units), and its floor's world height.</summary>
    public static readonly Vector2 ShaftMin = new(-2f, -12f);
    public static readonly Vector2 ShaftMax = new(2f, -8f);
    public const float ShaftFloorY = -14f;
    /// <summary>The shaft's ladder stands against this world z, facing the shaft (its top leads onto the pad).</summary>
    public static float ShaftLadderZ => PlayerRigBuilder.StartPoint.z + ShaftMax.y - 1f;

    public const float LadderWidth = 0.8f;
    /// <summary>How far a ladder stands out from its wall.</summary>
    public const float LadderDepth = 0.15f;
    /// <summary>How far a ladder reaches into the floor below it, so the ladder ray finds it at the feet.</summary>
    public const float LadderFoot = 0.5f;
    /// <summary>
    /// How far a ladder's top stays under the ledge it leads to: walking over the ledge's edge does not
    /// catch the ladder (which would lift the player), while a climb carries on up past its top.
    /// </summary>
    public const float LadderTopDrop = 0.05f;
    public const float StepRise = 0.25f;
    public const float StepRun = 0.4f;

    /// <summary>
    /// A ladder on a wall. <paramref name="wallFoot"/> is the point on the wall's face at floor level,
    /// <paramref name="ledgeY"/> the height of the ledge it leads up to, <paramref name="outward"/> the
    /// horizontal direction from the wall towards the climber.
    /// </summary>
    public static GameObject AddLadder(Transform? parent, Vector3 wallFoot, float ledgeY, Vector3 outward)
    {
        outward.y = 0f;
        if (outward.sqrMagnitude < 1e-8f || !wallFoot.IsFinite || !float.IsFinite(ledgeY))
        {
            Log.Warning($"LaddersAndStairs: a ladder at {wallFoot} facing {outward} up to {ledgeY} cannot be placed.");
            outward = Vector3.back;
        }
        float bottom = wallFoot.y - LadderFoot;
        float height = MathF.Max(1f, ledgeY - LadderTopDrop - bottom);
        var go = new GameObject("Ladder") { Layer = PlayerRigBuilder.LadderLayer };
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.Position = new Vector3(wallFoot.x, bottom, wallFoot.z);
        // local forward points into the wall; the ladder occupies local z in [-depth, 0]
        go.Transform.Rotation = Quaternion.LookRotation(-outward.normalized, Vector3.up);

        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(LadderWidth, height, LadderDepth);
        box.Center = new Vector3(0f, height * 0.5f, -LadderDepth * 0.5f);

        Visual(go, "LadderModel", BuiltModels.Ladder(height, LadderWidth, LadderDepth, LadderFoot + 0.3f, 0.35f), GameMeshes.Props, Vector3.zero);
        return go;
    }

    /// <summary>
    /// A straight flight of <paramref name="steps"/> steps climbing from <paramref name="foot"/> (the
    /// floor point before the first riser) along <paramref name="direction"/>, each <paramref name="rise"/>
    /// higher than the last; each step is a solid box down to the foot's height.
    /// </summary>
    public static GameObject AddStairs(Transform? parent, Vector3 foot, Vector3 direction, int steps, float width = 1.6f, float rise = StepRise)
    {
        direction.y = 0f;
        if (!(rise > 0f) || !float.IsFinite(rise)) rise = StepRise;
        if (direction.sqrMagnitude < 1e-8f || steps <= 0 || !foot.IsFinite || !(width > 0f))
        {
            Log.Warning($"LaddersAndStairs: a flight of {steps} steps at {foot} along {direction} cannot be placed.");
            steps = Math.Max(steps, 0);
            direction = direction.sqrMagnitude < 1e-8f ? Vector3.forward : direction;
            width = width > 0f ? width : 1.6f;
        }
        var go = new GameObject("Stairs") { Layer = PlayerRigBuilder.StairLayer };
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.Position = foot;
        go.Transform.Rotation = Quaternion.LookRotation(direction.normalized, Vector3.up);
        for (int i = 0; i < steps; i++)
        {
            float h = rise * (i + 1);
            var step = new GameObject("Step") { Layer = go.Layer };
            step.Transform.SetParent(go.Transform, false);
            step.Transform.LocalPosition = new Vector3(0f, h * 0.5f, StepRun * (i + 0.5f));
            var size = new Vector3(width, h, StepRun);
            step.AddComponent<BoxCollider>().Size = size;
        }
        // the whole flight is one model on the flight's root
        if (steps > 0) Visual(go, "StairsModel", BuiltModels.Stairs(steps, width, rise, StepRun), GameMeshes.Props, Vector3.zero);
        return go;
    }

    /// <summary>
    /// Lowers the height map inside the shaft's rectangle, in every region whose centre (terrain-local,
    /// at the surface) is given: each region comes under the start point at its own terrain index, so
    /// the shaft is always beside the pad. Call it before the terrain system starts.
    /// </summary>
    public static void CarveShaft(TerrainData data, IEnumerable<Vector3> regionCentres, float surfaceWorldY)
    {
        var size = data.Size;
        int res = data.HeightmapResolution;
        float stepX = size.x / (res - 1), stepZ = size.z / (res - 1);
        foreach (var c in regionCentres)
        {
            if (!c.IsFinite) continue;
            float floor = c.y + (ShaftFloorY - surfaceWorldY);
            if (floor <= 1f)
            {
                Log.Warning($"LaddersAndStairs: the terrain is too shallow for the shaft at {c}; it is left out.");
                continue;
            }
            // samples strictly inside the rectangle are lowered; the walls fall between them and the next ones
            int i0 = (int)MathF.Ceiling((c.x + ShaftMin.x) / stepX + 0.01f), i1 = (int)MathF.Floor((c.x + ShaftMax.x) / stepX - 0.01f);
            int j0 = (int)MathF.Ceiling((c.z + ShaftMin.y) / stepZ + 0.01f), j1 = (int)MathF.Floor((c.z + ShaftMax.y) / stepZ - 0.01f);
            i0 = Math.Max(i0, 0); j0 = Math.Max(j0, 0); i1 = Math.Min(i1, res - 1); j1 = Math.Min(j1, res - 1);
            if (i1 < i0 || j1 < j0) continue;
            var block = new float[j1 - j0 + 1, i1 - i0 + 1];
            for (int j = 0; j < block.GetLength(0); j++)
                for (int i = 0; i < block.GetLength(1); i++) block[j, i] = floor / size.y;
            data.SetHeights(i0, j0, block);
        }
    }

    /// <summary>
    /// The level's ladder and stairs around the start pad: <paramref name="padCentre"/> is the pad's top
    /// centre, <paramref name="padSize"/> its width and length, <paramref name="groundY"/> the ground's height around it.
    /// </summary>
    public static Transform Build(Transform? parent, Vector3 padCentre, Vector2 padSize, float groundY)
    {
        var root = new GameObject("LaddersAndStairs");
        if (parent != null) root.Transform.SetParent(parent, false);
        var start = PlayerRigBuilder.StartPoint;
        // the shaft's ladder, on its wall under the pad's near edge, up to the pad's top
        AddLadder(root.Transform, new Vector3(start.x, ShaftFloorY, ShaftLadderZ), padCentre.y, Vector3.back);
        foreach (var f in StartLayout.StairFlights(padCentre, padSize, groundY))
            AddStairs(root.Transform, f.Foot, f.Direction, f.Steps, f.Width, f.Rise);
        return root.Transform;
    }

    /// <summary>
    /// The ladder and the stair flights around <paramref name="pad"/> (a box collider whose top the
    /// player walks on); the level generator has already carved the shaft.
    /// </summary>
    public static Transform BuildForLevel(Transform pad, float groundY)
    {
        var size = pad.GetComponent<BoxCollider>()?.Size ?? StartLayout.PadSize;
        size = Vector3.Scale(size, pad.LossyScale);
        var top = pad.Position + new Vector3(0f, size.y * 0.5f, 0f);
        return Build(null, top, new Vector2(size.x, size.z), groundY);
    }

    /// <summary>Steps needed to climb <paramref name="rise"/> units.</summary>
    public static int StepsFor(float rise) => rise > 0f && float.IsFinite(rise) ? (int)MathF.Ceiling(rise / StepRise - 1e-4f) : 0;

    private static void Visual(GameObject parent, string name, Mesh mesh, Material material, Vector3 localPosition)
    {
        var c = new GameObject(name) { Layer = parent.Layer };
        c.Transform.SetParent(parent.Transform, false);
        c.Transform.LocalPosition = localPosition;
        c.AddComponent<MeshFilter>().Mesh = mesh;
        c.AddComponent<MeshRenderer>().Material = material;
    }
}

using Strata.Engine;
using Strata.Physics;

/// <summary>
/// Ladders and stair flights of the level, on layers of their own: the player's ladder ray sees only
/// ladders, its stair rays only steps.
/// </summary>
public static class LaddersAndStairs
{
    public const float LadderWidth = 0.8f;
    /// <summary>How far a ladder stands out from its wall.</summary>
    public const float LadderDepth = 0.15f;
    /// <summary>How far a ladder reaches into the floor below it, so the ladder ray finds it at the feet.</summary>
    public const float LadderFoot = 0.5f;
    /// <summary>How far a ladder rises above the ledge it leads to.</summary>
    public const float LadderTopExtra = 0.2f;
    public const float StepRise = 0.25f;
    public const float StepRun = 0.4f;

    private static Material? _ladderMaterial, _stairMaterial;
    private static Material LadderMaterial => _ladderMaterial ??= new Material { Name = "Ladder", Color = new Color(0.55f, 0.36f, 0.2f, 1f) };
    private static Material StairMaterial => _stairMaterial ??= new Material { Name = "Stairs", Color = new Color(0.45f, 0.45f, 0.48f, 1f) };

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
        float height = MathF.Max(1f, ledgeY + LadderTopExtra - bottom);
        var go = new GameObject("Ladder") { Layer = PlayerRigBuilder.LadderLayer };
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.Position = new Vector3(wallFoot.x, bottom, wallFoot.z);
        // local forward points into the wall; the ladder occupies local z in [-depth, 0]
        go.Transform.Rotation = Quaternion.LookRotation(-outward.normalized, Vector3.up);

        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(LadderWidth, height, LadderDepth);
        box.Center = new Vector3(0f, height * 0.5f, -LadderDepth * 0.5f);

        var rail = Mesh.CreateBox(new Vector3(0.08f, height, 0.08f));
        Visual(go, "RailL", rail, LadderMaterial, new Vector3(-LadderWidth * 0.5f + 0.04f, height * 0.5f, -LadderDepth * 0.5f));
        Visual(go, "RailR", rail, LadderMaterial, new Vector3(LadderWidth * 0.5f - 0.04f, height * 0.5f, -LadderDepth * 0.5f));
        var rung = Mesh.CreateBox(new Vector3(LadderWidth - 0.08f, 0.05f, 0.05f));
        for (float y = LadderFoot + 0.3f; y < height; y += 0.35f)
            Visual(go, "Rung", rung, LadderMaterial, new Vector3(0f, y, -LadderDepth * 0.5f));
        return go;
    }

    /// <summary>
    /// A straight flight of <paramref name="steps"/> steps climbing from <paramref name="foot"/> (the
    /// floor point before the first riser) along <paramref name="direction"/>; each step is a solid box
    /// down to the foot's height.
    /// </summary>
    public static GameObject AddStairs(Transform? parent, Vector3 foot, Vector3 direction, int steps, float width = 1.6f)
    {
        direction.y = 0f;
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
            float h = StepRise * (i + 1);
            var step = new GameObject("Step") { Layer = go.Layer };
            step.Transform.SetParent(go.Transform, false);
            step.Transform.LocalPosition = new Vector3(0f, h * 0.5f, StepRun * (i + 0.5f));
            var size = new Vector3(width, h, StepRun);
            step.AddComponent<BoxCollider>().Size = size;
            step.AddComponent<MeshFilter>().Mesh = Mesh.CreateBox(size);
            step.AddComponent<MeshRenderer>().Material = StairMaterial;
        }
        return go;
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

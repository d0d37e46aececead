using Jitter2.Collision;
using Jitter2.LinearMath;
using Strata.Engine;
using Strata.Physics.Internal;
using SN = System.Numerics;

namespace Strata.Physics;

/// <summary>The nearest hit of a ray cast.</summary>
public struct RaycastHit
{
    public Vector3 Point { get; internal set; }
    /// <summary>Surface normal at the hit, facing the ray's origin for mesh triangles.</summary>
    public Vector3 Normal { get; internal set; }
    public float Distance { get; internal set; }
    public Collider? Collider { get; internal set; }
    /// <summary>Index of the hit triangle in the mesh's triangle list (mesh colliders), else -1.</summary>
    public int TriangleIndex { get; internal set; }
    public readonly Transform? Transform => Collider?.Transform;
    public readonly Rigidbody? Rigidbody => (Collider as PhysicsCollider)?.AttachedRigidbody;
}

/// <summary>Kinds of collider outline for debug drawing.</summary>
public enum ColliderShapeType { Box, Sphere, Capsule, Mesh }

/// <summary>
/// A collider's outline for debug drawing. <see cref="WorldMatrix"/> is a row-vector matrix (p' = p × M):
/// for primitives it places the shape's centre and axes without scale, and <see cref="Size"/> holds the
/// world size (box: full size; sphere: radius in each component; capsule: (radius, full height, radius)
/// along its local y axis). For meshes it is the object's local-to-world matrix and <see cref="Mesh"/>
/// holds the triangles.
/// </summary>
public readonly record struct ColliderShape(Collider Collider, ColliderShapeType Type, SN.Matrix4x4 WorldMatrix, Vector3 Size, Mesh? Mesh, bool IsTrigger);

/// <summary>
/// Global physics settings and queries. Queries see the world as of the last physics step, with
/// transform and mesh changes made since picked up at the first query of each frame (or at once
/// with <see cref="SyncTransforms"/> and <see cref="MeshCollider.Rebuild"/>).
/// Bad arguments (non-finite positions, zero-length directions, negative ranges or radii) give no
/// hit and a warning in the log.
/// </summary>
public static class Physics
{
    /// <summary>Every layer but <see cref="Layers.Ignore_Raycast"/>: the default of ray casts.</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.Ignore_Raycast);
    public const int IgnoreRaycastLayer = 1 << Layers.Ignore_Raycast;
    public const int AllLayers = ~0;

    private static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);
    private static Vector3 _gravity = DefaultGravity;
    private static readonly uint[] IgnoreMatrix = new uint[32];

    // settings changed before any collider exists are still restored by Engine.Reset
    static Physics() => PhysicsWorld.Hook();

    /// <summary>Acceleration of every body that uses gravity.</summary>
    public static Vector3 Gravity
    {
        get => _gravity;
        set
        {
            if (!Geo.Finite(value)) { Log.Warning("Physics.Gravity: non-finite value ignored"); return; }
            _gravity = value;
            var w = PhysicsWorld.CurrentOrNull;
            if (w != null) w.Jitter.Gravity = Geo.J(value);
        }
    }

    /// <summary>Whether ray casts and overlaps report trigger colliders. Off by default.</summary>
    public static bool QueriesHitTriggers { get; set; }

    /// <summary>Stops (or restores) contacts between two layers; triggers follow the same table.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if (layer1 is < 0 or > 31 || layer2 is < 0 or > 31) { Log.Warning($"Physics.IgnoreLayerCollision: layers must be 0..31 (got {layer1}, {layer2})"); return; }
        if (ignore) { IgnoreMatrix[layer1] |= 1u << layer2; IgnoreMatrix[layer2] |= 1u << layer1; }
        else { IgnoreMatrix[layer1] &= ~(1u << layer2); IgnoreMatrix[layer2] &= ~(1u << layer1); }
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => IsIgnored(layer1, layer2);

    internal static bool IsIgnored(int layer1, int layer2) => (IgnoreMatrix[layer1 & 31] & (1u << (layer2 & 31))) != 0;

    /// <summary>Pushes transform and mesh changes into the world now.</summary>
    public static void SyncTransforms() => PhysicsWorld.CurrentOrNull?.SyncTransforms();

    internal static void ResetSettings()
    {
        _gravity = DefaultGravity;
        QueriesHitTriggers = false;
        Array.Clear(IgnoreMatrix);
    }

    // ---- ray casts ----

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(origin, direction, out _, maxDistance, layerMask);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask);

    /// <summary>
    /// The nearest collider on the layers of <paramref name="layerMask"/> that the ray meets within
    /// <paramref name="maxDistance"/>. Colliders that contain the origin are not hit (except mesh
    /// triangles through the origin).
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(origin, direction, out hitInfo, maxDistance, layerMask, null);

    /// <summary>The ray cast, with a further test of each candidate collider.</summary>
    internal static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance, int layerMask, Func<PhysicsCollider, bool>? accept)
    {
        hitInfo = default;
        hitInfo.TriangleIndex = -1;
        if (!Geo.Finite(origin)) { Log.Warning($"Physics.Raycast: origin {origin} is not finite; no hit"); return false; }
        if (!Geo.Finite(direction)) { Log.Warning($"Physics.Raycast: direction {direction} is not finite; no hit"); return false; }
        float len = direction.magnitude;
        if (!(len > 1e-12f) || !float.IsFinite(len)) { Log.Warning("Physics.Raycast: zero-length direction; no hit"); return false; }
        if (float.IsNaN(maxDistance) || maxDistance < 0f) { Log.Warning($"Physics.Raycast: negative or NaN range ({maxDistance}); no hit"); return false; }
        var world = PhysicsWorld.CurrentOrNull;
        if (world == null) return false;
        world.SyncForQuery();
        var dir = direction / len;
        float max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : MathF.BitIncrement(maxDistance);
        var filter = QueryFilter.Rent(world, layerMask, QueriesHitTriggers, max, accept);
        try
        {
            bool hit;
            IDynamicTreeProxy? proxy;
            JVector normal;
            float lambda;
            try
            {
                hit = world.Jitter.DynamicTree.RayCast(Geo.J(origin), Geo.J(dir), max, filter.Pre, filter.Post, out proxy, out normal, out lambda);
            }
            catch (Exception ex)
            {
                Log.Warning($"Physics.Raycast failed: {ex.Message}");
                return false;
            }
            if (!hit || proxy == null) return false;
            var c = world.ColliderOf(proxy);
            if (c == null) return false;
            hitInfo.Collider = c;
            hitInfo.Distance = lambda;
            hitInfo.Point = origin + dir * lambda;
            hitInfo.Normal = Geo.V(normal);
            hitInfo.TriangleIndex = filter.TriangleOf(proxy);
            return true;
        }
        finally { filter.Return(); }
    }

    // ---- overlaps ----

    /// <summary>Whether any collider on the mask's layers touches the sphere.</summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers)
    {
        if (!CheckSphereArgs("CheckSphere", position, radius)) return false;
        return SphereQuery(position, radius, layerMask, false, null, out _);
    }

    /// <summary>Every collider on the mask's layers that touches the sphere.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers) =>
        OverlapSphere(position, radius, layerMask, null);

    /// <summary>The sphere overlap, with a further test of each candidate collider.</summary>
    internal static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask, Func<PhysicsCollider, bool>? accept)
    {
        if (!CheckSphereArgs("OverlapSphere", position, radius)) return Array.Empty<Collider>();
        SphereQuery(position, radius, layerMask, true, accept, out var found);
        return found;
    }

    /// <summary>Every collider on the mask's layers that touches the box (centre, half sizes, rotation).</summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers)
    {
        BoxQuery("OverlapBox", center, halfExtents, orientation, layerMask, true, out var found);
        return found;
    }

    /// <summary>Whether any collider on the mask's layers touches the box (centre, half sizes, rotation).</summary>
    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = DefaultRaycastLayers) =>
        BoxQuery("CheckBox", center, halfExtents, orientation, layerMask, false, out _);

    /// <summary>Whether a collider touches the box; with <paramref name="collect"/> every such collider goes to <paramref name="found"/>.</summary>
    private static bool BoxQuery(string what, Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask, bool collect, out Collider[] found)
    {
        found = Array.Empty<Collider>();
        if (!Geo.Finite(center)) { Log.Warning($"Physics.{what}: centre {center} is not finite; no hit"); return false; }
        if (!Geo.Finite(halfExtents) || halfExtents.x < 0f || halfExtents.y < 0f || halfExtents.z < 0f)
        { Log.Warning($"Physics.{what}: half extents {halfExtents} must be finite and not negative; no hit"); return false; }
        if (!Geo.Finite(orientation)) { Log.Warning($"Physics.{what}: rotation is not finite; no hit"); return false; }
        var world = PhysicsWorld.CurrentOrNull;
        if (world == null) return false;
        world.SyncForQuery();
        var q = orientation.normalized;
        if (q.x == 0 && q.y == 0 && q.z == 0 && q.w == 0) q = Quaternion.identity;
        var e = new Vector3(MathF.Max(halfExtents.x, 1e-6f), MathF.Max(halfExtents.y, 1e-6f), MathF.Max(halfExtents.z, 1e-6f));
        var rot = SN.Matrix4x4.CreateFromQuaternion(new SN.Quaternion(q.x, q.y, q.z, q.w));
        Geo.TransformBox(-(SN.Vector3)e, e, rot, out var mn, out var mx);
        var box = new JBoundingBox(Geo.J(mn + (SN.Vector3)center), Geo.J(mx + (SN.Vector3)center));
        var support = SupportPrimitives.CreateBox(Geo.J(e));
        var jq = Geo.J(q);
        var jc = Geo.J(center);
        var filter = QueryFilter.Rent(world, layerMask, QueriesHitTriggers, 0f, null);
        try
        {
            var candidates = filter.CandidatesIn(box);
            for (int i = 0; i < candidates.Count; i++)
            {
                if (!candidates[i].Overlaps(support, jq, jc, box)) continue;
                if (!collect) return true;
                filter.Found.Add(candidates[i]);
            }
            if (filter.Found.Count == 0) return false;
            found = filter.Found.ToArray();
            return true;
        }
        finally { filter.Return(); }
    }

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => OverlapBox(center, halfExtents, Quaternion.identity);

    private static bool CheckSphereArgs(string what, Vector3 position, float radius)
    {
        if (!Geo.Finite(position)) { Log.Warning($"Physics.{what}: centre {position} is not finite; no hit"); return false; }
        if (!float.IsFinite(radius) || radius < 0f) { Log.Warning($"Physics.{what}: radius {radius} must be finite and not negative; no hit"); return false; }
        return true;
    }

    /// <summary>Whether a collider touches the sphere; with <paramref name="collect"/> every such collider goes to <paramref name="found"/>.</summary>
    private static bool SphereQuery(Vector3 position, float radius, int layerMask, bool collect, Func<PhysicsCollider, bool>? accept, out Collider[] found)
    {
        found = Array.Empty<Collider>();
        var world = PhysicsWorld.CurrentOrNull;
        if (world == null) return false;
        world.SyncForQuery();
        var r = new JVector(radius);
        var jc = Geo.J(position);
        var box = new JBoundingBox(jc - r, jc + r);
        SN.Vector3 center = position;
        var filter = QueryFilter.Rent(world, layerMask, QueriesHitTriggers, 0f, accept);
        try
        {
            bool any = false;
            var candidates = filter.CandidatesIn(box);
            for (int i = 0; i < candidates.Count; i++)
            {
                if (!candidates[i].OverlapsSphere(center, radius)) continue;
                any = true;
                if (!collect) break;
                filter.Found.Add(candidates[i]);
            }
            if (filter.Found.Count > 0) found = filter.Found.ToArray();
            return any;
        }
        finally { filter.Return(); }
    }

    // ---- debug outlines ----

    /// <summary>Fills <paramref name="into"/> with the outline of every collider in the world.</summary>
    public static void GetColliderShapes(List<ColliderShape> into)
    {
        into.Clear();
        var world = PhysicsWorld.CurrentOrNull;
        if (world == null) return;
        foreach (var c in world.Colliders)
            if (c.TryGetDebugShape(out var s)) into.Add(s);
    }

    /// <summary>The outline of every collider in the world.</summary>
    public static IReadOnlyList<ColliderShape> ColliderShapes
    {
        get
        {
            var list = new List<ColliderShape>();
            GetColliderShapes(list);
            return list;
        }
    }
}

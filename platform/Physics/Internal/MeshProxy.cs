using Jitter2.Collision;
using Jitter2.LinearMath;
using SN = System.Numerics;

namespace Strata.Physics.Internal;

/// <summary>
/// A mesh collider's entry in the world's broad-phase tree. The tree casts rays and box queries
/// through it; it forms no pairs there, contacts with bodies are made by <see cref="MeshContacts"/>.
/// </summary>
internal sealed class MeshProxy : IDynamicTreeProxy, IRayCastable
{
    public readonly MeshCollider Collider;
    /// <summary>Swapped whole for a tree built ahead (<see cref="MeshCollider.SetMesh(Strata.Engine.Mesh, MeshCollisionData)"/>).</summary>
    public TriangleBvh Bvh = new();
    public SN.Matrix4x4 ToWorld = SN.Matrix4x4.Identity;
    public SN.Matrix4x4 ToLocal = SN.Matrix4x4.Identity;
    /// <summary>Changes with every rebuild or move, so contacts of the old geometry are never mistaken for new ones.</summary>
    public uint Serial;
    public bool InTree;
    public int LastTriangle = -1;

    public MeshProxy(MeshCollider collider) { Collider = collider; }

    /// <summary>Forgets the place it had in a world (its tree is kept, to be built again), before joining one.</summary>
    public void Reset()
    {
        ToWorld = ToLocal = SN.Matrix4x4.Identity;
        Serial = 0;
        InTree = false;
        LastTriangle = -1;
        QueryMaxLambda = 0f;
        SetIndex = -1;
        WorldBoundingBox = default;
    }

    public int NodePtr { get; set; }
    public int SetIndex { get; set; } = -1;
    public JVector Velocity => JVector.Zero;
    public JBoundingBox WorldBoundingBox { get; set; }

    /// <summary>
    /// Longest ray the query about to test this proxy accepts, so the triangle search can stop early
    /// (0: no limit). Set by the query's filter just before the tree calls <see cref="RayCast"/>.
    /// </summary>
    public float QueryMaxLambda;

    public bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero; lambda = 0f;
        var o = SN.Vector3.Transform(Geo.N(origin), ToLocal);
        var d = SN.Vector3.TransformNormal(Geo.N(direction), ToLocal);
        float max = QueryMaxLambda > 0f ? QueryMaxLambda : float.MaxValue;
        if (!Bvh.Raycast(o, d, max, out float t, out int tri, out var ln)) { LastTriangle = -1; return false; }
        // normals go to world space by the inverse transpose; face the ray's origin
        var wn = new SN.Vector3(
            ToLocal.M11 * ln.X + ToLocal.M12 * ln.Y + ToLocal.M13 * ln.Z,
            ToLocal.M21 * ln.X + ToLocal.M22 * ln.Y + ToLocal.M23 * ln.Z,
            ToLocal.M31 * ln.X + ToLocal.M32 * ln.Y + ToLocal.M33 * ln.Z);
        float len = wn.Length();
        if (len > 0f) wn /= len;
        if (SN.Vector3.Dot(wn, Geo.N(direction)) > 0f) wn = -wn;
        normal = Geo.J(wn);
        lambda = t;
        LastTriangle = tri;
        return true;
    }

    public void UpdateBounds()
    {
        if (Bvh.IsEmpty) { WorldBoundingBox = default; return; }
        Geo.TransformBox(Bvh.Min, Bvh.Max, ToWorld, out var mn, out var mx);
        // flat meshes still get some thickness in the tree
        var pad = new SN.Vector3(1e-3f);
        WorldBoundingBox = new JBoundingBox(Geo.J(mn - pad), Geo.J(mx + pad));
    }
}

using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Strata.Engine;
using SN = System.Numerics;

namespace Strata.Physics.Internal;

/// <summary>A world-space triangle as a convex support shape for the narrow phase.</summary>
internal struct TriangleSupport : ISupportMappable
{
    public JVector A, B, C;

    public TriangleSupport(in JVector a, in JVector b, in JVector c) { A = a; B = b; C = c; }

    public readonly void SupportMap(in JVector direction, out JVector result)
    {
        float da = JVector.Dot(A, direction), db = JVector.Dot(B, direction), dc = JVector.Dot(C, direction);
        result = da >= db ? (da >= dc ? A : C) : (db >= dc ? B : C);
    }

    public readonly void GetCenter(out JVector point)
    {
        point = new JVector((A.X + B.X + C.X) / 3f, (A.Y + B.Y + C.Y) / 3f, (A.Z + B.Z + C.Z) / 3f);
    }
}

internal static class Geo
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector J(in Vector3 v) => new(v.x, v.y, v.z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector J(in SN.Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 V(in JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static SN.Vector3 N(in JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion J(in Quaternion q) => new(q.x, q.y, q.z, q.w);

    public static Quaternion Q(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static bool Finite(in Vector3 v) => float.IsFinite(v.x) && float.IsFinite(v.y) && float.IsFinite(v.z);

    public static bool Finite(in Quaternion q) => float.IsFinite(q.x) && float.IsFinite(q.y) && float.IsFinite(q.z) && float.IsFinite(q.w);

    /// <summary>Axis-aligned box around a box transformed by a row-vector matrix.</summary>
    public static void TransformBox(in SN.Vector3 min, in SN.Vector3 max, in SN.Matrix4x4 m, out SN.Vector3 outMin, out SN.Vector3 outMax)
    {
        var c = (min + max) * 0.5f;
        var e = (max - min) * 0.5f;
        var wc = SN.Vector3.Transform(c, m);
        var we = new SN.Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        outMin = wc - we;
        outMax = wc + we;
    }

    /// <summary>Squared distance from a point to a triangle.</summary>
    public static float DistanceSquaredToTriangle(in SN.Vector3 p, in SN.Vector3 a, in SN.Vector3 b, in SN.Vector3 c)
    {
        var q = ClosestPointOnTriangle(p, a, b, c);
        return SN.Vector3.DistanceSquared(p, q);
    }

    public static SN.Vector3 ClosestPointOnTriangle(in SN.Vector3 p, in SN.Vector3 a, in SN.Vector3 b, in SN.Vector3 c)
    {
        var ab = b - a; var ac = c - a; var ap = p - a;
        float d1 = SN.Vector3.Dot(ab, ap), d2 = SN.Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return a;
        var bp = p - b;
        float d3 = SN.Vector3.Dot(ab, bp), d4 = SN.Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = SN.Vector3.Dot(ab, cp), d6 = SN.Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        float denom = va + vb + vc;
        if (MathF.Abs(denom) < 1e-30f) return a;
        float v = vb / denom, w = vc / denom;
        return a + ab * v + ac * w;
    }
}

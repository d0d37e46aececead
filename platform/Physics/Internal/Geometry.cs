/*
 * Supplies the geometry for contacts between convex shapes and mesh triangles, and the conversions
 * between engine, solver and System.Numerics types. The contact visitors wrap each triangle,
 * already moved to world space, in a TriangleSupport for the general narrow phase. Spheres and
 * capsules take another path: TryRound reduces them to a core segment and radius, and
 * ClosestSegmentTriangle measures that segment against the triangle, building on the
 * point-triangle and segment-segment searches. TransformBox carries query boxes into mesh space
 * and mesh bounds out to world space. Nothing here keeps state between calls.
 */
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Strata.Engine;
using SN = System.Numerics;

namespace Strata.Physics.Internal;

/// <summary>A world-space triangle as a convex support shape for the narrow phase.</summary>
internal struct TriangleSupport : ISupportMappable
{
    /// <summary>
    /// Corner order sets the sign of Cross(B - A, C - A), which the contact code uses as the face
    /// normal and flips where needed.
    /// </summary>
    public JVector A, B, C;

    public TriangleSupport(in JVector a, in JVector b, in JVector c) { A = a; B = b; C = c; }

    /// <summary>
    /// The farthest point of a triangle along a direction is a corner, so comparing three dot
    /// products is enough, and direction need not be unit length. Ties go to A, then B.
    /// </summary>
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
    /// <summary>
    /// The conversions copy components without changing axes or signs, so they hold only while the
    /// types share one coordinate system.
    /// </summary>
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
        // With row vectors, world x is x*M11 + y*M21 + z*M31 + M41, so absolute values down each
        // column give the largest reach on that axis, whatever the rotation or mirroring. Half
        // sizes (1, 1, 1) turned 45 degrees about z become about (1.41, 1.41, 1). Translation
        // enters through the centre only.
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
        // The tests rule out corner and edge regions in turn, and later ones rely on earlier ones
        // having failed. For a=(0,0,0), b=(4,0,0), c=(0,4,0), p=(1,-2,0): d1=4, d3=-12 and
        // vc=-128, so edge ab wins at 4/16 and the result is (1,0,0).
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
        // The sum equals the squared length of ab x ac, so a value near zero means a sliver with
        // no usable weights.
        if (MathF.Abs(denom) < 1e-30f) return a;
        float v = vb / denom, w = vc / denom;
        return a + ab * v + ac * w;
    }

    /// <summary>Closest points of segments p1-q1 and p2-q2 (returns the squared distance).</summary>
    public static float ClosestSegmentSegment(in JVector p1, in JVector q1, in JVector p2, in JVector q2, out JVector c1, out JVector c2)
    {
        var d1 = q1 - p1; var d2 = q2 - p2; var r = p1 - p2;
        float a = JVector.Dot(d1, d1), e = JVector.Dot(d2, d2), f = JVector.Dot(d2, r);
        float s, t;
        // Compared with squared lengths, so a segment no longer than about 1e-6 counts as a point.
        const float eps = 1e-12f;
        if (a <= eps && e <= eps) { c1 = p1; c2 = p2; return (c1 - c2).LengthSquared(); }
        if (a <= eps) { s = 0f; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = JVector.Dot(d1, r);
            if (e <= eps) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = JVector.Dot(d1, d2);
                // Near zero for parallel segments, where many pairs are equally close; s then
                // starts at 0 and t follows from it.
                float denom = a * e - b * b;
                s = denom > eps ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Clamping t moves the point on the second segment, so s must be solved again for
                // that end. Otherwise the pair would not be the closest.
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return (c1 - c2).LengthSquared();
    }

    public static JVector ClosestPointOnTriangle(in JVector p, in JVector a, in JVector b, in JVector c) =>
        J(ClosestPointOnTriangle(N(p), N(a), N(b), N(c)));

    /// <summary>
    /// Closest points of segment p0-p1 and triangle abc (squared distance); when the segment crosses
    /// the triangle both points are the crossing and the result is 0.
    /// </summary>
    public static float ClosestSegmentTriangle(in JVector p0, in JVector p1, in JVector a, in JVector b, in JVector c, out JVector onSegment, out JVector onTriangle)
    {
        var n = JVector.Cross(b - a, c - a);
        float d0 = JVector.Dot(p0 - a, n), d1 = JVector.Dot(p1 - a, n);
        // Opposite signs mean the ends lie on either side of the plane; d0=3, d1=-1 crosses at
        // 3/4. Requiring d0 != d1 avoids a zero division for segments in or parallel to the plane
        // and for triangles without area.
        if (d0 * d1 <= 0f && d0 != d1)
        {
            var x = p0 + (p1 - p0) * (d0 / (d0 - d1));
            if (InTriangle(x, a, b, c, n)) { onSegment = x; onTriangle = x; return 0f; }
        }
        var q = ClosestPointOnTriangle(p0, a, b, c);
        float best = (p0 - q).LengthSquared();
        onSegment = p0; onTriangle = q;
        // A sphere's core has equal ends, so the p0 test already settles it and the edge tests are
        // skipped.
        if ((p1 - p0).LengthSquared() > 1e-12f)
        {
            q = ClosestPointOnTriangle(p1, a, b, c);
            float d = (p1 - q).LengthSquared();
            if (d < best) { best = d; onSegment = p1; onTriangle = q; }
            // Without a crossing, the minimum lies at a segment end or on a triangle edge. Only a
            // strictly smaller distance replaces the pair, so both points come from the same
            // candidate.
            Edge(p0, p1, a, b, ref best, ref onSegment, ref onTriangle);
            Edge(p0, p1, b, c, ref best, ref onSegment, ref onTriangle);
            Edge(p0, p1, c, a, ref best, ref onSegment, ref onTriangle);
        }
        return best;

        static void Edge(in JVector p0, in JVector p1, in JVector e0, in JVector e1, ref float best, ref JVector s, ref JVector t)
        {
            float d = ClosestSegmentSegment(p0, p1, e0, e1, out var cs, out var ct);
            if (d < best) { best = d; s = cs; t = ct; }
        }
    }

    /// <summary>
    /// Expects p in the triangle's plane and n built from the same corner order, which makes either
    /// winding work. Points on an edge count as inside.
    /// </summary>
    private static bool InTriangle(in JVector p, in JVector a, in JVector b, in JVector c, in JVector n) =>
        JVector.Dot(JVector.Cross(b - a, p - a), n) >= 0f &&
        JVector.Dot(JVector.Cross(c - b, p - b), n) >= 0f &&
        JVector.Dot(JVector.Cross(a - c, p - c), n) >= 0f;

    /// <summary>A sphere or capsule as its core segment (world space) and radius; false for other shapes.</summary>
    public static bool TryRound(Jitter2.Collision.Shapes.RigidBodyShape shape, in JQuaternion orientation, in JVector position, out JVector p0, out JVector p1, out float radius)
    {
        var core = shape;
        var linear = JMatrix.Identity;
        var translation = JVector.Zero;
        // Unwraps one level only; the wrapper's transform is applied to the core segment, while
        // the radius is taken unchanged from the inner shape.
        if (shape is Jitter2.Collision.Shapes.TransformedShape ts) { core = ts.OriginalShape; linear = ts.Transformation; translation = ts.Translation; }
        float half;
        switch (core)
        {
            case Jitter2.Collision.Shapes.SphereShape s: radius = s.Radius; half = 0f; break;
            case Jitter2.Collision.Shapes.CapsuleShape c: radius = c.Radius; half = c.Length * 0.5f; break;
            // The outputs are only placeholders here; callers must check the result before using
            // them.
            default: p0 = p1 = default; radius = 0f; return false;
        }
        // The core runs along the shape's local Y axis: Length 2 gives ends at y = 1 and -1. The
        // shape's own transform must come before the body's orientation and position.
        var up = JVector.Transform(new JVector(0, half, 0), linear);
        var l0 = translation + up; var l1 = translation - up;
        p0 = position + JVector.Transform(l0, orientation);
        p1 = position + JVector.Transform(l1, orientation);
        return true;
    }
}

/*
 * Turns the physics colliders into coloured line segments each time Draw is called. Draw gathers
 * the shapes into one reused list, then picks an outline by shape type. Points are worked out in
 * the collider's own space, and P carries each through the shape's world matrix before it reaches
 * the DebugLines passed in. Circle and Arc chain such points into round outlines, so any scale or
 * rotation in the matrix shapes the curves too.
 */
using Strata.Engine;
using Strata.Physics;
using SN = System.Numerics;
using EColor = Strata.Engine.Color;
using EVector3 = Strata.Engine.Vector3;

namespace Strata.Desktop.Rendering;

/// <summary>Outlines of every physics collider for the debug view: boxes, spheres, capsules and mesh triangles.</summary>
internal static class ColliderWireframes
{
    private const int MaxMeshTriangles = 200_000;
    private const int CircleSegments = 24;
    private static readonly EColor Solid = new(0.3f, 1f, 0.4f, 1f);
    private static readonly EColor Trigger = new(1f, 0.85f, 0.2f, 1f);
    private static readonly EColor MeshColor = new(0.3f, 0.8f, 1f, 0.6f);
    private static readonly List<ColliderShape> Shapes = new();

    public static void Draw(DebugLines lines)
    {
        Physics.Physics.GetColliderShapes(Shapes);
        // One budget covers all the mesh colliders of this call. Once it reaches zero, the guard
        // on the mesh case fails and later meshes draw nothing, while boxes, spheres and capsules
        // still appear.
        int budget = MaxMeshTriangles;
        foreach (var s in Shapes)
        {
            var color = s.IsTrigger ? Trigger : Solid;
            var m = s.WorldMatrix;
            switch (s.Type)
            {
                case ColliderShapeType.Box:
                {
                    // Size holds full extents here, whereas spheres and capsules read a radius
                    // from its x.
                    var h = s.Size * 0.5f;
                    Span<EVector3> c = stackalloc EVector3[8];
                    int i = 0;
                    // Corners run round the lower face (0 to 3), then the upper in the same order,
                    // so corner k + 4 lies above corner k. Size (2, 4, 6) gives c[0] = (-1, -2,
                    // -3) and c[6] = (1, 2, 3).
                    foreach (float y in new[] { -h.y, h.y })
                    {
                        c[i++] = P(m, -h.x, y, -h.z); c[i++] = P(m, h.x, y, -h.z);
                        c[i++] = P(m, h.x, y, h.z); c[i++] = P(m, -h.x, y, h.z);
                    }
                    lines.Box(c, color);
                    break;
                }
                case ColliderShapeType.Sphere:
                {
                    float r = s.Size.x;
                    Circle(lines, m, 0, r, 0, color);
                    Circle(lines, m, 0, r, 1, color);
                    Circle(lines, m, 0, r, 2, color);
                    break;
                }
                case ColliderShapeType.Capsule:
                {
                    // Size.y is the whole height, caps included, so half is half the straight
                    // part: radius 0.5 and height 2 give 0.5. A height below twice the radius
                    // clamps to 0, leaving a sphere outline.
                    float r = s.Size.x, half = MathF.Max(0f, s.Size.y * 0.5f - r);
                    Circle(lines, m, -half, r, 1, color);
                    Circle(lines, m, half, r, 1, color);
                    for (int k = 0; k < 4; k++)
                    {
                        float a = k * MathF.PI / 2;
                        float x = MathF.Cos(a) * r, z = MathF.Sin(a) * r;
                        lines.Line(P(m, x, -half, z), P(m, x, half, z), color);
                    }
                    Arc(lines, m, half, r, 0, color); Arc(lines, m, half, r, 2, color);
                    // The negative radius turns the lower caps downwards.
                    Arc(lines, m, -half, -r, 0, color); Arc(lines, m, -half, -r, 2, color);
                    break;
                }
                case ColliderShapeType.Mesh when s.Mesh != null && budget > 0:
                {
                    var verts = s.Mesh.Vertices;
                    var tris = s.Mesh.Triangles;
                    var col = s.IsTrigger ? Trigger : MeshColor;
                    for (int t = 0; t + 2 < tris.Length && budget > 0; t += 3)
                    {
                        int a = tris[t], b = tris[t + 1], cIdx = tris[t + 2];
                        // The uint casts turn negative indices into huge values, so one comparison
                        // rejects both ends of the range. Skipped triangles cost no budget.
                        if ((uint)a >= (uint)verts.Length || (uint)b >= (uint)verts.Length || (uint)cIdx >= (uint)verts.Length) continue;
                        if (a == b && b == cIdx) continue; // spare room of a growing mesh
                        var pa = P(m, verts[a]); var pb = P(m, verts[b]); var pc = P(m, verts[cIdx]);
                        lines.Line(pa, pb, col); lines.Line(pb, pc, col); lines.Line(pc, pa, col);
                        budget--;
                    }
                    break;
                }
            }
        }
    }

    private static EVector3 P(in SN.Matrix4x4 m, float x, float y, float z)
    {
        var v = SN.Vector3.Transform(new SN.Vector3(x, y, z), m);
        return new EVector3(v.X, v.Y, v.Z);
    }

    private static EVector3 P(in SN.Matrix4x4 m, EVector3 p) => P(m, p.x, p.y, p.z);

    /// <summary>A circle of radius r about the local y offset, in the plane normal to axis (0 x, 1 y, 2 z).</summary>
    private static void Circle(DebugLines lines, in SN.Matrix4x4 m, float yOffset, float r, int axis, EColor color)
    {
        EVector3 prev = default;
        // The inclusive bound gives 25 points for 24 lines; the last point repeats the first and
        // closes the loop.
        for (int i = 0; i <= CircleSegments; i++)
        {
            float a = i * MathF.PI * 2 / CircleSegments, u = MathF.Cos(a) * r, v = MathF.Sin(a) * r;
            var p = axis switch { 0 => P(m, 0, u + yOffset, v), 1 => P(m, u, yOffset, v), _ => P(m, u, v + yOffset, 0) };
            if (i > 0) lines.Line(prev, p, color);
            prev = p;
        }
    }

    /// <summary>A half circle closing a capsule end at local y = <paramref name="y"/>, bulging towards the sign of <paramref name="r"/>.</summary>
    private static void Arc(DebugLines lines, in SN.Matrix4x4 m, float y, float r, int plane, EColor color)
    {
        EVector3 prev = default;
        int n = CircleSegments / 2;
        float radius = MathF.Abs(r), sign = MathF.Sign(r);
        for (int i = 0; i <= n; i++)
        {
            // The angle spans only half a turn, so the sine is not negative and sign alone decides
            // the side. With y = -0.5 and r = -0.5, the midpoint (i = 6) lands at local y = -1.
            float a = i * MathF.PI / n, u = MathF.Cos(a) * radius, v = MathF.Sin(a) * radius * sign;
            var p = plane == 0 ? P(m, u, y + v, 0) : P(m, 0, y + v, u);
            if (i > 0) lines.Line(prev, p, color);
            prev = p;
        }
    }
}

using System.Runtime.CompilerServices;
using SN = System.Numerics;

namespace Strata.Physics.Internal;

/// <summary>Called for each triangle a box query reaches; return true to stop.</summary>
internal interface ITriangleVisitor
{
    bool Visit(int triangle, in SN.Vector3 a, in SN.Vector3 b, in SN.Vector3 c);
}

/// <summary>
/// A bounding-volume hierarchy over a static triangle list, in the mesh's own space. Built with a
/// binned surface-area split along the widest centroid axis; arrays are kept between builds so a
/// rebuild after an edit allocates nothing once the mesh has reached its size.
/// </summary>
internal sealed class TriangleBvh
{
    private const int LeafSize = 4;
    private const int Bins = 12;
    private const int MaxDepth = 60;

    private struct Node
    {
        public SN.Vector3 Min;
        public int First;   // leaf: first triangle slot; inner: left child (right = left + 1)
        public SN.Vector3 Max;
        public int Count;   // > 0 for leaves
    }

    private Node[] _nodes = Array.Empty<Node>();
    private int _nodeCount;

    // triangles in leaf order: first vertex and two edges, plus the index in the source list
    private SN.Vector3[] _v0 = Array.Empty<SN.Vector3>();
    private SN.Vector3[] _e1 = Array.Empty<SN.Vector3>();
    private SN.Vector3[] _e2 = Array.Empty<SN.Vector3>();
    private int[] _source = Array.Empty<int>();
    private int _count;

    // build scratch
    private SN.Vector3[] _cent = Array.Empty<SN.Vector3>();
    private SN.Vector3[] _tmin = Array.Empty<SN.Vector3>();
    private SN.Vector3[] _tmax = Array.Empty<SN.Vector3>();
    private int[] _order = Array.Empty<int>();
    private int[] _slots = Array.Empty<int>();

    public int TriangleCount => _count;
    public bool IsEmpty => _count == 0;
    public SN.Vector3 Min => _nodeCount > 0 ? _nodes[0].Min : default;
    public SN.Vector3 Max => _nodeCount > 0 ? _nodes[0].Max : default;

    /// <summary>Builds from vertices and a triangle index list. Triangles with bad indices or non-finite corners are left out.</summary>
    public void Build(ReadOnlySpan<SN.Vector3> vertices, ReadOnlySpan<int> indices)
    {
        int triCount = indices.Length / 3;
        Grow(ref _cent, triCount); Grow(ref _tmin, triCount); Grow(ref _tmax, triCount); Grow(ref _order, triCount);
        int n = 0;
        for (int t = 0; t < triCount; t++)
        {
            int ia = indices[3 * t], ib = indices[3 * t + 1], ic = indices[3 * t + 2];
            if ((uint)ia >= (uint)vertices.Length || (uint)ib >= (uint)vertices.Length || (uint)ic >= (uint)vertices.Length) continue;
            SN.Vector3 a = vertices[ia], b = vertices[ib], c = vertices[ic];
            if (!Finite(a) || !Finite(b) || !Finite(c)) continue;
            var mn = SN.Vector3.Min(SN.Vector3.Min(a, b), c);
            var mx = SN.Vector3.Max(SN.Vector3.Max(a, b), c);
            _tmin[n] = mn; _tmax[n] = mx; _cent[n] = (mn + mx) * 0.5f;
            _order[n] = t;
            n++;
        }

        _count = n;
        _nodeCount = 0;
        Grow(ref _nodes, Math.Max(1, 2 * n));
        Grow(ref _v0, n); Grow(ref _e1, n); Grow(ref _e2, n); Grow(ref _source, n);
        if (n == 0) return;

        // order[] holds source triangle ids; keep a parallel slot index into the scratch arrays
        Grow(ref _slots, n);
        var slots = _slots.AsSpan(0, n);
        for (int i = 0; i < n; i++) slots[i] = i;
        // scratch arrays are indexed by compacted id; remember the source id of each
        var sourceOf = _order;

        _nodeCount = 1;
        Span<(int node, int start, int count, int depth)> stack = stackalloc (int, int, int, int)[MaxDepth + 4];
        int sp = 0;
        stack[sp++] = (0, 0, n, 0);
        Span<int> binCount = stackalloc int[Bins];
        Span<SN.Vector3> binMin = stackalloc SN.Vector3[Bins];
        Span<SN.Vector3> binMax = stackalloc SN.Vector3[Bins];
        Span<float> rightCost = stackalloc float[Bins];

        while (sp > 0)
        {
            var (node, start, count, depth) = stack[--sp];
            var bmin = new SN.Vector3(float.MaxValue); var bmax = new SN.Vector3(float.MinValue);
            var cmin = new SN.Vector3(float.MaxValue); var cmax = new SN.Vector3(float.MinValue);
            for (int i = start; i < start + count; i++)
            {
                int s = slots[i];
                bmin = SN.Vector3.Min(bmin, _tmin[s]); bmax = SN.Vector3.Max(bmax, _tmax[s]);
                cmin = SN.Vector3.Min(cmin, _cent[s]); cmax = SN.Vector3.Max(cmax, _cent[s]);
            }
            ref var nd = ref _nodes[node];
            nd.Min = bmin; nd.Max = bmax;

            var ext = cmax - cmin;
            int axis = ext.X >= ext.Y && ext.X >= ext.Z ? 0 : ext.Y >= ext.Z ? 1 : 2;
            float lo = Axis(cmin, axis), span = Axis(ext, axis);
            if (count <= LeafSize || span <= 1e-12f || depth >= MaxDepth)
            {
                nd.First = start; nd.Count = count;
                continue;
            }

            // bin centroids along the axis and pick the cheapest split
            binCount.Clear();
            for (int b = 0; b < Bins; b++) { binMin[b] = new SN.Vector3(float.MaxValue); binMax[b] = new SN.Vector3(float.MinValue); }
            float scale = Bins / span;
            for (int i = start; i < start + count; i++)
            {
                int s = slots[i];
                int b = Math.Min(Bins - 1, (int)((Axis(_cent[s], axis) - lo) * scale));
                binCount[b]++;
                binMin[b] = SN.Vector3.Min(binMin[b], _tmin[s]); binMax[b] = SN.Vector3.Max(binMax[b], _tmax[s]);
            }
            {
                var rmin = new SN.Vector3(float.MaxValue); var rmax = new SN.Vector3(float.MinValue); int rc = 0;
                for (int b = Bins - 1; b > 0; b--)
                {
                    rc += binCount[b];
                    if (binCount[b] > 0) { rmin = SN.Vector3.Min(rmin, binMin[b]); rmax = SN.Vector3.Max(rmax, binMax[b]); }
                    rightCost[b] = rc == 0 ? 0f : rc * Area(rmin, rmax);
                }
            }
            int best = -1; float bestCost = float.MaxValue;
            {
                var lmin = new SN.Vector3(float.MaxValue); var lmax = new SN.Vector3(float.MinValue); int lc = 0;
                for (int b = 0; b < Bins - 1; b++)
                {
                    lc += binCount[b];
                    if (binCount[b] > 0) { lmin = SN.Vector3.Min(lmin, binMin[b]); lmax = SN.Vector3.Max(lmax, binMax[b]); }
                    if (lc == 0 || lc == count) continue;
                    float cost = lc * Area(lmin, lmax) + rightCost[b + 1];
                    if (cost < bestCost) { bestCost = cost; best = b; }
                }
            }

            int mid;
            if (best < 0)
            {
                mid = start + count / 2;
            }
            else
            {
                // partition: bins 0..best go left
                int i = start, j = start + count - 1;
                while (i <= j)
                {
                    int b = Math.Min(Bins - 1, (int)((Axis(_cent[slots[i]], axis) - lo) * scale));
                    if (b <= best) i++;
                    else { (slots[i], slots[j]) = (slots[j], slots[i]); j--; }
                }
                mid = i;
                if (mid == start || mid == start + count) mid = start + count / 2;
            }

            int left = _nodeCount;
            _nodeCount += 2;
            nd.First = left; nd.Count = 0;
            stack[sp++] = (left + 1, mid, start + count - mid, depth + 1);
            stack[sp++] = (left, start, mid - start, depth + 1);
        }

        for (int i = 0; i < n; i++)
        {
            int s = slots[i];
            int t = sourceOf[s];
            SN.Vector3 a = vertices[indices[3 * t]], b = vertices[indices[3 * t + 1]], c = vertices[indices[3 * t + 2]];
            _v0[i] = a; _e1[i] = b - a; _e2[i] = c - a; _source[i] = t;
        }
    }

    /// <summary>Nearest hit along a ray in mesh space, both faces counted. <paramref name="t"/> is in units of <paramref name="dir"/>.</summary>
    public bool Raycast(in SN.Vector3 origin, in SN.Vector3 dir, float tMax, out float t, out int triangle, out SN.Vector3 normal)
    {
        t = tMax; triangle = -1; normal = default;
        if (_count == 0) return false;
        var inv = new SN.Vector3(SafeInverse(dir.X), SafeInverse(dir.Y), SafeInverse(dir.Z));
        int hitSlot = -1;
        Span<int> stack = stackalloc int[MaxDepth * 2 + 8];
        int sp = 0;
        if (!SlabHit(in _nodes[0], origin, inv, t, out _)) return false;
        stack[sp++] = 0;
        while (sp > 0)
        {
            ref var nd = ref _nodes[stack[--sp]];
            if (nd.Count > 0)
            {
                int end = nd.First + nd.Count;
                for (int i = nd.First; i < end; i++)
                {
                    if (IntersectTriangle(i, origin, dir, t, out float tt)) { t = tt; hitSlot = i; }
                }
                continue;
            }
            int l = nd.First, r = l + 1;
            bool hl = SlabHit(in _nodes[l], origin, inv, t, out float tl);
            bool hr = SlabHit(in _nodes[r], origin, inv, t, out float tr);
            if (hl && hr)
            {
                if (tl <= tr) { stack[sp++] = r; stack[sp++] = l; }
                else { stack[sp++] = l; stack[sp++] = r; }
            }
            else if (hl) stack[sp++] = l;
            else if (hr) stack[sp++] = r;
        }
        if (hitSlot < 0) { t = 0; return false; }
        triangle = _source[hitSlot];
        normal = SN.Vector3.Cross(_e1[hitSlot], _e2[hitSlot]);
        return true;
    }

    /// <summary>Visits every triangle whose bounds meet the box (mesh space) until the visitor stops; returns whether it stopped.</summary>
    public bool Visit<T>(in SN.Vector3 min, in SN.Vector3 max, ref T visitor) where T : struct, ITriangleVisitor
    {
        if (_count == 0) return false;
        Span<int> stack = stackalloc int[MaxDepth * 2 + 8];
        int sp = 0;
        stack[sp++] = 0;
        while (sp > 0)
        {
            ref var nd = ref _nodes[stack[--sp]];
            if (nd.Max.X < min.X || nd.Min.X > max.X || nd.Max.Y < min.Y || nd.Min.Y > max.Y || nd.Max.Z < min.Z || nd.Min.Z > max.Z) continue;
            if (nd.Count > 0)
            {
                int end = nd.First + nd.Count;
                for (int i = nd.First; i < end; i++)
                {
                    var a = _v0[i];
                    var b = a + _e1[i];
                    var c = a + _e2[i];
                    var tmn = SN.Vector3.Min(SN.Vector3.Min(a, b), c);
                    var tmx = SN.Vector3.Max(SN.Vector3.Max(a, b), c);
                    if (tmx.X < min.X || tmn.X > max.X || tmx.Y < min.Y || tmn.Y > max.Y || tmx.Z < min.Z || tmn.Z > max.Z) continue;
                    if (visitor.Visit(_source[i], a, b, c)) return true;
                }
                continue;
            }
            stack[sp++] = nd.First + 1;
            stack[sp++] = nd.First;
        }
        return false;
    }

    /// <summary>All triangles in mesh space, in leaf order (for drawing and tests).</summary>
    public void GetTriangle(int slot, out SN.Vector3 a, out SN.Vector3 b, out SN.Vector3 c)
    {
        a = _v0[slot]; b = a + _e1[slot]; c = a + _e2[slot];
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool IntersectTriangle(int i, in SN.Vector3 o, in SN.Vector3 d, float tMax, out float t)
    {
        t = 0;
        var e1 = _e1[i]; var e2 = _e2[i];
        var p = SN.Vector3.Cross(d, e2);
        float det = SN.Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-20f) return false;
        float invDet = 1f / det;
        var s = o - _v0[i];
        float u = SN.Vector3.Dot(s, p) * invDet;
        if (u < 0f || u > 1f) return false;
        var q = SN.Vector3.Cross(s, e1);
        float v = SN.Vector3.Dot(d, q) * invDet;
        if (v < 0f || u + v > 1f) return false;
        t = SN.Vector3.Dot(e2, q) * invDet;
        return t >= 0f && t < tMax;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool SlabHit(in Node n, in SN.Vector3 o, in SN.Vector3 inv, float tMax, out float tEnter)
    {
        var t1 = (n.Min - o) * inv;
        var t2 = (n.Max - o) * inv;
        var tmin = SN.Vector3.Min(t1, t2);
        var tmax = SN.Vector3.Max(t1, t2);
        tEnter = MathF.Max(MathF.Max(tmin.X, tmin.Y), MathF.Max(tmin.Z, 0f));
        float tExit = MathF.Min(MathF.Min(tmax.X, tmax.Y), MathF.Min(tmax.Z, tMax));
        return tEnter <= tExit;
    }

    // a zero direction component becomes a tiny one, so a ray lying in a slab plane gives no NaN
    private static float SafeInverse(float d) => 1f / (MathF.Abs(d) < 1e-30f ? 1e-30f : d);

    private static float Axis(in SN.Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static float Area(in SN.Vector3 mn, in SN.Vector3 mx)
    {
        var e = mx - mn;
        return e.X * e.Y + e.Y * e.Z + e.Z * e.X;
    }

    private static bool Finite(in SN.Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static void Grow<T>(ref T[] a, int n)
    {
        if (a.Length < n) a = new T[Math.Max(n, a.Length + a.Length / 2)];
    }
}

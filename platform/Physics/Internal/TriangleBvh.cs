using System.Runtime.CompilerServices;
using SN = System.Numerics;

namespace Strata.Physics.Internal;

/// <summary>Called for each triangle a box query reaches; return true to stop.</summary>
internal interface ITriangleVisitor
{
    bool Visit(int triangle, in SN.Vector3 a, in SN.Vector3 b, in SN.Vector3 c);
}

/// <summary>
/// A bounding-volume hierarchy over a static triangle list, in the mesh's own space. Triangles are
/// sorted along a Morton curve through their centres and the ranges split where the curve's highest
/// bit changes, which builds in a fraction of a millisecond for a terrain chunk; arrays are kept
/// between builds so a rebuild after an edit allocates nothing once the mesh has reached its size.
/// </summary>
internal sealed class TriangleBvh
{
    private const int LeafSize = 4;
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

    // build scratch, one set per thread that builds, so trees keep only what they hold
    private sealed class Scratch
    {
        public SN.Vector3[] Cent = Array.Empty<SN.Vector3>();
        public int[] Order = Array.Empty<int>();
        public uint[] Codes = Array.Empty<uint>();
        public uint[] CodesTmp = Array.Empty<uint>();
        public int[] Idx = Array.Empty<int>();
        public int[] IdxTmp = Array.Empty<int>();
    }

    [ThreadStatic] private static Scratch? t_scratch;

    public int TriangleCount => _count;
    public bool IsEmpty => _count == 0;
    public SN.Vector3 Min => _nodeCount > 0 ? _nodes[0].Min : default;
    public SN.Vector3 Max => _nodeCount > 0 ? _nodes[0].Max : default;

    /// <summary>Triangles the tree can hold without growing its arrays.</summary>
    public int Capacity => Math.Min(_v0.Length, _nodes.Length / 2);

    /// <summary>Grows the arrays to hold <paramref name="triangles"/> triangles (the tree it holds stays as it is).</summary>
    public void Reserve(int triangles)
    {
        if (triangles <= Capacity) return;
        Array.Resize(ref _nodes, 2 * triangles);
        Array.Resize(ref _v0, triangles); Array.Resize(ref _e1, triangles); Array.Resize(ref _e2, triangles); Array.Resize(ref _source, triangles);
    }

    /// <summary>Grows the calling thread's build scratch to <paramref name="triangles"/> triangles.</summary>
    public static void ReserveScratch(int triangles)
    {
        var s = t_scratch ??= new Scratch();
        Grow(ref s.Cent, triangles); Grow(ref s.Order, triangles);
        Grow(ref s.Codes, triangles); Grow(ref s.CodesTmp, triangles); Grow(ref s.Idx, triangles); Grow(ref s.IdxTmp, triangles);
    }

    /// <summary>Builds from vertices and a triangle index list. Triangles with bad indices or non-finite corners are left out.</summary>
    public void Build(ReadOnlySpan<SN.Vector3> vertices, ReadOnlySpan<int> indices)
    {
        int triCount = indices.Length / 3;
        var s = t_scratch ??= new Scratch();
        Grow(ref s.Cent, triCount); Grow(ref s.Order, triCount);
        int n = 0;
        var cmin = new SN.Vector3(float.MaxValue); var cmax = new SN.Vector3(float.MinValue);
        for (int t = 0; t < triCount; t++)
        {
            int ia = indices[3 * t], ib = indices[3 * t + 1], ic = indices[3 * t + 2];
            if ((uint)ia >= (uint)vertices.Length || (uint)ib >= (uint)vertices.Length || (uint)ic >= (uint)vertices.Length) continue;
            SN.Vector3 a = vertices[ia], b = vertices[ib], c = vertices[ic];
            var centre = (a + b + c) * (1f / 3f);
            if (!Finite(a) || !Finite(b) || !Finite(c)) continue;
            s.Cent[n] = centre; s.Order[n] = t;
            cmin = SN.Vector3.Min(cmin, centre); cmax = SN.Vector3.Max(cmax, centre);
            n++;
        }

        _count = n;
        _nodeCount = 0;
        if (n == 0) return;
        Grow(ref _nodes, 2 * n);
        Grow(ref _v0, n); Grow(ref _e1, n); Grow(ref _e2, n); Grow(ref _source, n);

        // sort the triangles along a Morton curve through their centres (10 bits an axis)
        // one scale for all axes: cubic cells, so a flat chunk is split across its breadth first
        var ext = cmax - cmin;
        float longest = MathF.Max(ext.X, MathF.Max(ext.Y, ext.Z));
        var scale = new SN.Vector3(longest > 0f ? 1023f / longest : 0f);
        Grow(ref s.Codes, n); Grow(ref s.CodesTmp, n); Grow(ref s.Idx, n); Grow(ref s.IdxTmp, n);
        for (int i = 0; i < n; i++)
        {
            var q = (s.Cent[i] - cmin) * scale;
            s.Codes[i] = (Spread((uint)q.X) << 2) | (Spread((uint)q.Y) << 1) | Spread((uint)q.Z);
            s.Idx[i] = i;
        }
        RadixSort(s, n);
        var codes = s.Codes.AsSpan(0, n);
        for (int i = 0; i < n; i++)
        {
            int t = s.Order[s.Idx[i]];
            SN.Vector3 a = vertices[indices[3 * t]], b = vertices[indices[3 * t + 1]], c = vertices[indices[3 * t + 2]];
            _v0[i] = a; _e1[i] = b - a; _e2[i] = c - a; _source[i] = t;
        }

        // split ranges where the highest differing code bit changes; children follow their parent
        _nodeCount = 1;
        Span<(int node, int start, int count)> stack = stackalloc (int, int, int)[MaxDepth * 2 + 8];
        int sp = 0;
        stack[sp++] = (0, 0, n);
        while (sp > 0)
        {
            var (node, start, count) = stack[--sp];
            ref var nd = ref _nodes[node];
            if (count <= LeafSize || sp >= MaxDepth * 2)
            {
                nd.First = start; nd.Count = count;
                continue;
            }
            int mid = Split(codes, start, start + count - 1);
            int left = _nodeCount;
            _nodeCount += 2;
            nd.First = left; nd.Count = 0;
            stack[sp++] = (left + 1, mid, start + count - mid);
            stack[sp++] = (left, start, mid - start);
        }

        // bounds from the leaves up: children always come after their parent
        for (int i = _nodeCount - 1; i >= 0; i--)
        {
            ref var nd = ref _nodes[i];
            if (nd.Count > 0)
            {
                var mn = new SN.Vector3(float.MaxValue); var mx = new SN.Vector3(float.MinValue);
                for (int k = nd.First; k < nd.First + nd.Count; k++)
                {
                    var a = _v0[k]; var b = a + _e1[k]; var c = a + _e2[k];
                    mn = SN.Vector3.Min(mn, SN.Vector3.Min(a, SN.Vector3.Min(b, c)));
                    mx = SN.Vector3.Max(mx, SN.Vector3.Max(a, SN.Vector3.Max(b, c)));
                }
                nd.Min = mn; nd.Max = mx;
            }
            else
            {
                ref var l = ref _nodes[nd.First];
                ref var r = ref _nodes[nd.First + 1];
                nd.Min = SN.Vector3.Min(l.Min, r.Min);
                nd.Max = SN.Vector3.Max(l.Max, r.Max);
            }
        }
    }

    /// <summary>First index of the upper half of a sorted code range [first, last].</summary>
    private static int Split(Span<uint> codes, int first, int last)
    {
        uint a = codes[first], b = codes[last];
        if (a == b) return (first + last + 1) >> 1;
        int bit = 31 - System.Numerics.BitOperations.LeadingZeroCount(a ^ b);
        // binary search for the first code with that bit set
        int lo = first, hi = last;
        while (lo < hi)
        {
            int m = (lo + hi) >> 1;
            if (((codes[m] >> bit) & 1u) != 0) hi = m; else lo = m + 1;
        }
        return lo;
    }

    /// <summary>Sorts the 30-bit codes with their indices: three stable passes of 10 bits.</summary>
    private static void RadixSort(Scratch s, int n)
    {
        Span<int> counts = stackalloc int[1024];
        for (int shift = 0; shift < 30; shift += 10)
        {
            counts.Clear();
            for (int i = 0; i < n; i++) counts[(int)((s.Codes[i] >> shift) & 1023)]++;
            int sum = 0;
            for (int b = 0; b < 1024; b++) { int c = counts[b]; counts[b] = sum; sum += c; }
            for (int i = 0; i < n; i++)
            {
                uint code = s.Codes[i];
                int at = counts[(int)((code >> shift) & 1023)]++;
                s.CodesTmp[at] = code;
                s.IdxTmp[at] = s.Idx[i];
            }
            (s.Codes, s.CodesTmp) = (s.CodesTmp, s.Codes);
            (s.Idx, s.IdxTmp) = (s.IdxTmp, s.Idx);
        }
    }

    /// <summary>Spreads the low 10 bits of v so there are two zero bits between each.</summary>
    private static uint Spread(uint v)
    {
        v = Math.Min(v, 1023u);
        v = (v | (v << 16)) & 0x030000FF;
        v = (v | (v << 8)) & 0x0300F00F;
        v = (v | (v << 4)) & 0x030C30C3;
        v = (v | (v << 2)) & 0x09249249;
        return v;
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

    private static bool Finite(in SN.Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static void Grow<T>(ref T[] a, int n)
    {
        if (a.Length < n) a = new T[Math.Max(n, a.Length + a.Length / 2)];
    }
}

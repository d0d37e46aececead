using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Strata.Terrain.Voxels;

/// <summary>
/// Builds chunk meshes by surface nets: one vertex per cell that the surface crosses, placed at the
/// mean of its edge crossings, and one quad per crossed grid edge. Normals come from the central-
/// difference gradient of the field; texture weights are interpolated from the cell corners. Vertices
/// are computed from global grid coordinates and the same samples on both sides of a chunk border,
/// so neighbouring meshes meet exactly. One instance per thread.
/// </summary>
/// <remarks>
/// Works on the samples as chunks store them (quantized distances: the crossings and the normalized
/// gradient do not depend on the scale). Signs are packed into one bit mask per row of samples, so
/// rows and cells that the surface does not cross cost a few mask operations; a cell's vertex index
/// is the number of crossed cells before it in its row plus the row's first index, so no per-cell
/// table is kept. Gradients and weights are computed only for the vertices that exist.
/// </remarks>
public sealed class SurfaceNetsMesher
{
    readonly SampleBlock _samples = new();
    ulong[] _cells = Array.Empty<ulong>();
    int[] _rowBase = Array.Empty<int>();
    byte[] _distRows = Array.Empty<byte>();
    byte[] _weightRows = Array.Empty<byte>();

    /// <summary>Grows the scratch now for the chunks of <paramref name="grid"/>, so meshing them grows none.</summary>
    public void Reserve(VoxelGrid grid)
    {
        int n = grid.N, p = n + 4, c1 = n + 1;
        _samples.Prepare(p, grid.Layers);
        _samples.Fill.Set(0, 0, 0, p, p, p, grid.Layers);
        _samples.Cull.Ensure(p, grid.Untouched.VolumeCount);
        if (_cells.Length < c1 * c1)
        {
            _cells = new ulong[c1 * c1];
            _rowBase = new int[c1 * c1];
        }
        if (_distRows.Length < p * p)
        {
            _distRows = new byte[p * p];
            _weightRows = new byte[p * p];
        }
    }

    /// <summary>
    /// Meshes one chunk of the grid into <paramref name="output"/>. <paramref name="cached"/> reads
    /// through the grid's untouched-chunk cache (one thread at a time, under the grid's lock).
    /// </summary>
    public void Build(VoxelGrid grid, int meshIndex, TerrainMaterialType kind, ChunkMeshBuffer output, bool cached = false)
    {
        grid.MeshCoords(meshIndex, out int cx, out int cy, out int cz);
        int n = grid.N, p = n + 4;
        output.Reset(kind);
        grid.ReadSigns(_samples, cx * n - 2, cy * n - 2, cz * n - 2, p, cached);
        int vc = Uniform(_samples.Signs, p) ? 0 : FindCells(grid, cx, cy, cz);
        if (vc > 0)
        {
            MarkRows(n);
            _samples.CopyRows(_distRows, _weightRows);
            BuildFromSamples(grid, cx, cy, cz, kind, output, vc);
        }
        grid.NoteMeshed(meshIndex, output.IndexCount == 0);
    }

    /// <summary>True when every sample of the block lies on the same side.</summary>
    static bool Uniform(ulong[] signs, int p)
    {
        ulong any = 0, all = ulong.MaxValue;
        for (int r = 0; r < p * p; r++)
        {
            any |= signs[r];
            all &= signs[r];
        }
        ulong full = p == 64 ? ulong.MaxValue : (1UL << p) - 1;
        return any == 0 || all == full;
    }

    /// <summary>Masks of the crossed cells of every cell row and the first vertex index of each row; returns the vertex count.</summary>
    int FindCells(VoxelGrid grid, int cx, int cy, int cz)
    {
        int n = grid.N, p = n + 4, c1 = n + 1;
        int baseX = cx * n, baseY = cy * n, baseZ = cz * n;
        var rows = _samples.Signs;
        if (_cells.Length < c1 * c1)
        {
            _cells = new ulong[c1 * c1];
            _rowBase = new int[c1 * c1];
        }
        var cells = _cells;
        var rowBase = _rowBase;
        // Cells with local x in [-1, n) sit at block x 1..n+1; only those inside the volume count.
        int xLo = Math.Max(1, 2 - baseX), xHi = Math.Min(n + 1, grid.CellsX - baseX + 1);
        ulong xRange = xHi < xLo ? 0 : (((1UL << (xHi + 1)) - 1) & ~((1UL << xLo) - 1));
        int vc = 0;
        for (int k = -1; k < n; k++)
        for (int j = -1; j < n; j++)
        {
            int cr = (k + 1) * c1 + (j + 1);
            rowBase[cr] = vc;
            int gy = baseY + j, gz = baseZ + k;
            if (gy < 0 || gz < 0 || gy >= grid.CellsY || gz >= grid.CellsZ) { cells[cr] = 0; continue; }
            int r = (k + 2) * p + (j + 2);
            ulong r00 = rows[r], r10 = rows[r + 1], r01 = rows[r + p], r11 = rows[r + p + 1];
            ulong or = r00 | r10 | r01 | r11, and = r00 & r10 & r01 & r11;
            ulong mixed = (or | (or >> 1)) & ~(and & (and >> 1)) & xRange;
            cells[cr] = mixed;
            vc += BitOperations.PopCount(mixed);
        }
        return vc;
    }

    /// <summary>
    /// Marks the sample rows the vertices read: weights at the corners of crossed cells, distances
    /// there and one sample beyond (the gradient).
    /// </summary>
    void MarkRows(int n)
    {
        int p = n + 4, c1 = n + 1, pp = p * p;
        if (_distRows.Length < pp)
        {
            _distRows = new byte[pp];
            _weightRows = new byte[pp];
        }
        var dr = _distRows;
        var wr = _weightRows;
        Array.Clear(dr, 0, pp);
        Array.Clear(wr, 0, pp);
        for (int k = -1; k < n; k++)
        for (int j = -1; j < n; j++)
        {
            if (_cells[(k + 1) * c1 + (j + 1)] == 0) continue;
            int r = (k + 2) * p + (j + 2);
            wr[r] = 1; wr[r + 1] = 1; wr[r + p] = 1; wr[r + p + 1] = 1;
            for (int y = -1; y <= 2; y++) { dr[r + y] = 1; dr[r + p + y] = 1; }
            dr[r - p] = 1; dr[r - p + 1] = 1; dr[r + 2 * p] = 1; dr[r + 2 * p + 1] = 1;
        }
    }

    /// <summary>
    /// Splits the quad A-B-C-D along A-C or B-D: the diagonal whose two triangles both face along
    /// the vertex normals, else the shorter one.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool ChooseSplitAC(Vector3[] pos, Vector3[] normals, int a, int b, int c, int d)
    {
        ref Vector3 p0 = ref MemoryMarshal.GetArrayDataReference(pos);
        ref Vector3 n0 = ref MemoryMarshal.GetArrayDataReference(normals);
        Vector3 pa = Unsafe.Add(ref p0, a), pb = Unsafe.Add(ref p0, b), pc = Unsafe.Add(ref p0, c), pd = Unsafe.Add(ref p0, d);
        var n = Unsafe.Add(ref n0, a) + Unsafe.Add(ref n0, b) + Unsafe.Add(ref n0, c) + Unsafe.Add(ref n0, d);
        // The four triangles' facings at once, lane by lane as cross(e1, e2) · n: A-B-C, A-C-D, A-B-D, B-C-D.
        var x = Vector128.Create(pa.X, pb.X, pc.X, pd.X);
        var y = Vector128.Create(pa.Y, pb.Y, pc.Y, pd.Y);
        var z = Vector128.Create(pa.Z, pb.Z, pc.Z, pd.Z);
        var from = Vector128.Create(0, 0, 0, 1);
        var to1 = Vector128.Create(1, 2, 1, 2);
        var to2 = Vector128.Create(2, 3, 3, 3);
        Vector128<float> x0 = Vector128.Shuffle(x, from), y0 = Vector128.Shuffle(y, from), z0 = Vector128.Shuffle(z, from);
        Vector128<float> e1x = Vector128.Shuffle(x, to1) - x0, e1y = Vector128.Shuffle(y, to1) - y0, e1z = Vector128.Shuffle(z, to1) - z0;
        Vector128<float> e2x = Vector128.Shuffle(x, to2) - x0, e2y = Vector128.Shuffle(y, to2) - y0, e2z = Vector128.Shuffle(z, to2) - z0;
        var facing = (e1y * e2z - e1z * e2y) * Vector128.Create(n.X) + (e1z * e2x - e1x * e2z) * Vector128.Create(n.Y)
            + (e1x * e2y - e1y * e2x) * Vector128.Create(n.Z);
        uint faces = Vector128.GreaterThan(facing, Vector128<float>.Zero).ExtractMostSignificantBits();
        bool acFaces = (faces & 3) == 3, bdFaces = (faces & 12) == 12;
        Vector3 ac = pa - pc, bd = pb - pd;
        bool shorter = ac.X * ac.X + ac.Y * ac.Y + ac.Z * ac.Z <= bd.X * bd.X + bd.Y * bd.Y + bd.Z * bd.Z;
        return (acFaces & !bdFaces) | (!(acFaces ^ bdFaces) & shorter);
    }

    /// <summary>Eight weights of one sample as floats (lanes past the layer count hold the next sample's).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void LoadWeights(ref byte w, int at, out Vector128<float> lo, out Vector128<float> hi)
    {
        var bytes = Vector128.CreateScalarUnsafe(Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref w, at))).AsByte();
        var shorts = Vector128.WidenLower(bytes);
        lo = Vector128.ConvertToSingle(Vector128.WidenLower(shorts).AsInt32());
        hi = Vector128.ConvertToSingle(Vector128.WidenUpper(shorts).AsInt32());
    }

    /// <summary>What every vertex of one build needs.</summary>
    struct VertexContext
    {
        public int P, PP, Layers, Usable, Sets, Lanes;
        public float Voxel;
        public bool TangentWeights;
        public Vector128<float> M0, M1, M2, M3;
        public int Channel0, Channel1, Channel2, Channel3;
        public Vector3[] Positions, Normals;
        public Vector4[] Tangents;
        public Vector4[][] Uv;
        public Vector3 BoundsMin, BoundsMax;
    }

    /// <summary>Crossing parameters of four edges from their low ends (lanes 0..3) to their high ends (lanes 4..7), zero where not crossed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector128<float> Crossings(Vector128<short> ends, out Vector128<float> crossed)
    {
        var a = Vector128.ConvertToSingle(Vector128.WidenLower(ends));
        var b = Vector128.ConvertToSingle(Vector128.WidenUpper(ends));
        crossed = Vector128.LessThan(a, Vector128<float>.Zero) ^ Vector128.LessThan(b, Vector128<float>.Zero);
        return (a / (a - b)) & crossed;
    }

    /// <summary>Adds the weights of corner <paramref name="k"/> (sample <paramref name="bi"/>) to the sums.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Corner(ref VertexContext c, ref byte wts, int bi, Vector256<float> ww, int k, ref Vector128<float> w0, ref Vector128<float> w1, ref Vector128<float> w2, ref Vector128<float> w3)
    {
        var wk = Vector128.Create(ww.GetElement(k));
        int wo = bi * c.Layers;
        if (c.Lanes == 1)
        {
            var four = Vector128.CreateScalarUnsafe(Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref wts, wo))).AsByte();
            w0 += wk * Vector128.ConvertToSingle(Vector128.WidenLower(Vector128.WidenLower(four)).AsInt32());
            return;
        }
        LoadWeights(ref wts, wo, out var lo, out var hi);
        w0 += wk * lo;
        w1 += wk * hi;
        if (c.Lanes == 2) return;
        LoadWeights(ref wts, wo + 8, out lo, out hi);
        w2 += wk * lo;
        w3 += wk * hi;
    }

    /// <summary>Four samples from each of two rows (at offsets <paramref name="a"/> and <paramref name="b"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector128<ulong> Pair4(ref short s, int a, int b) => Vector128.Create(
        Unsafe.ReadUnaligned<ulong>(ref Unsafe.As<short, byte>(ref Unsafe.Add(ref s, a))),
        Unsafe.ReadUnaligned<ulong>(ref Unsafe.As<short, byte>(ref Unsafe.Add(ref s, b))));

    /// <summary>Per row of four samples s0..s3: s2 - s0 and s3 - s1 in its low half.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector128<ulong> Ahead(Vector128<ulong> rows) => (Vector128.ShiftRightLogical(rows, 32).AsInt16() - rows.AsInt16()).AsUInt64();

    /// <summary>Two samples from each of four rows.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector128<short> Rows(ref short s, int a, int b, int c, int d) => Vector128.Create(
        Unsafe.ReadUnaligned<uint>(ref Unsafe.As<short, byte>(ref Unsafe.Add(ref s, a))),
        Unsafe.ReadUnaligned<uint>(ref Unsafe.As<short, byte>(ref Unsafe.Add(ref s, b))),
        Unsafe.ReadUnaligned<uint>(ref Unsafe.As<short, byte>(ref Unsafe.Add(ref s, c))),
        Unsafe.ReadUnaligned<uint>(ref Unsafe.As<short, byte>(ref Unsafe.Add(ref s, d)))).AsInt16();

    /// <summary>(x, y, z) summed over the eight lanes in order, from zero.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector3 SumCorners(Vector256<float> x, Vector256<float> y, Vector256<float> z)
    {
        if (Avx.IsSupported)
        {
            // Transposed to one (x, y, z, 0) per lane, lanes k and k + 4 in the two halves.
            var xy0 = Avx.UnpackLow(x, y); var xy1 = Avx.UnpackHigh(x, y);
            var z0 = Avx.UnpackLow(z, Vector256<float>.Zero); var z1 = Avx.UnpackHigh(z, Vector256<float>.Zero);
            var k0 = Avx.Shuffle(xy0, z0, 0x44); var k1 = Avx.Shuffle(xy0, z0, 0xEE);
            var k2 = Avx.Shuffle(xy1, z1, 0x44); var k3 = Avx.Shuffle(xy1, z1, 0xEE);
            var s = Vector128<float>.Zero + k0.GetLower() + k1.GetLower() + k2.GetLower() + k3.GetLower()
                + k0.GetUpper() + k1.GetUpper() + k2.GetUpper() + k3.GetUpper();
            return s.AsVector3();
        }
        float hx = 0f, hy = 0f, hz = 0f;
        for (int k = 0; k < 8; k++)
        {
            hx += x.GetElement(k);
            hy += y.GetElement(k);
            hz += z.GetElement(k);
        }
        return new Vector3(hx, hy, hz);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector256<float> ToSingle(Vector128<short> v) =>
        Vector256.ConvertToSingle(Vector256.Create(Vector128.WidenLower(v), Vector128.WidenUpper(v)));

    /// <summary>The vertex of the cell whose lowest corner is sample <paramref name="b0"/> of the block (grid cell gx, gy, gz).</summary>
    static void Vertex(ref VertexContext c, ref short d0, ref byte wts, int b0, int gx, int gy, int gz, int v)
    {
        int p = c.P, pp = c.PP;
        ref short s0 = ref Unsafe.Add(ref d0, b0);
        // The eight corners in order (x fastest), two per row.
        var corners = Vector128.Create(
            Unsafe.ReadUnaligned<uint>(ref Unsafe.As<short, byte>(ref s0)),
            Unsafe.ReadUnaligned<uint>(ref Unsafe.As<short, byte>(ref Unsafe.Add(ref s0, p))),
            Unsafe.ReadUnaligned<uint>(ref Unsafe.As<short, byte>(ref Unsafe.Add(ref s0, pp))),
            Unsafe.ReadUnaligned<uint>(ref Unsafe.As<short, byte>(ref Unsafe.Add(ref s0, pp + p)))).AsInt16();

        // Edge crossings of the twelve edges, four per axis, without branches: an edge the surface does
        // not cross adds zero (and its unit offset zero), which leaves every sum as the crossed edges make it.
        var tx = Crossings(Vector128.Shuffle(corners, Vector128.Create((short)0, 2, 4, 6, 1, 3, 5, 7)), out var cx);
        var ty = Crossings(Vector128.Shuffle(corners, Vector128.Create((short)0, 1, 4, 5, 2, 3, 6, 7)), out var cy);
        var tz = Crossings(corners, out var cz);
        int cnt = BitOperations.PopCount(cx.ExtractMostSignificantBits() | cy.ExtractMostSignificantBits() << 4 | cz.ExtractMostSignificantBits() << 8);
        var one = Vector128.Create(1f);
        var ux = cx & one; var uy = cy & one; var uz = cz & one;
        // Mean of the edge crossings, in cell units, summed in the order the edges are listed.
        float sx = 0f, sy = 0f, sz = 0f;
        sx += tx.GetElement(0); sy += ux.GetElement(1); sz += ux.GetElement(2);
        sx += tx.GetElement(1); sy += ux.GetElement(3); sz += ux.GetElement(3);
        sx += tx.GetElement(2); sy += ty.GetElement(0); sz += uy.GetElement(2);
        sx += tx.GetElement(3); sy += ty.GetElement(1); sz += uy.GetElement(3);
        sx += uy.GetElement(1); sy += ty.GetElement(2); sz += tz.GetElement(0);
        sx += uy.GetElement(3); sy += ty.GetElement(3); sz += tz.GetElement(1);
        sx += uz.GetElement(1); sy += uz.GetElement(2); sz += tz.GetElement(2);
        sx += uz.GetElement(3); sy += uz.GetElement(3); sz += tz.GetElement(3);
        float inv = 1f / cnt;
        float ox = sx * inv, oy = sy * inv, oz = sz * inv;

        // Gradient and weights, trilinear over the corners; solid corners speak for the ground's texture.
        float x0 = 1 - ox, y0 = 1 - oy, z0 = 1 - oz;
        var f = Vector256.ConditionalSelect(Vector256.Create(0, -1, 0, -1, 0, -1, 0, -1).AsSingle(), Vector256.Create(ox), Vector256.Create(x0))
              * Vector256.ConditionalSelect(Vector256.Create(0, 0, -1, -1, 0, 0, -1, -1).AsSingle(), Vector256.Create(oy), Vector256.Create(y0))
              * Vector256.ConditionalSelect(Vector256.Create(0, 0, 0, 0, -1, -1, -1, -1).AsSingle(), Vector256.Create(oz), Vector256.Create(z0));
        var solid = Vector256.Create(Vector128.ShiftRightArithmetic(Vector128.WidenLower(corners), 31), Vector128.ShiftRightArithmetic(Vector128.WidenUpper(corners), 31)).AsSingle();
        var ww = Vector256.ConditionalSelect(solid, f, f * 0.2f);
        // Central differences at the corners, four rows of samples per axis: in x, rows from x - 1 to
        // x + 2; in y and z, the two samples of each row below and above. Then f times the gradient,
        // summed corner after corner.
        ref short sx0 = ref Unsafe.Add(ref s0, -1);
        var gxs = Vector128.Narrow(Ahead(Pair4(ref sx0, 0, p)), Ahead(Pair4(ref sx0, pp, pp + p))).AsInt16();
        var gys = Rows(ref s0, p, 2 * p, pp + p, pp + 2 * p) - Rows(ref s0, -p, 0, pp - p, pp);
        var gzs = Rows(ref s0, pp, pp + p, 2 * pp, 2 * pp + p) - Rows(ref s0, -pp, p - pp, 0, p);
        var px = f * ToSingle(gxs);
        var py = f * ToSingle(gys);
        var pz = f * ToSingle(gzs);
        var g = SumCorners(px, py, pz);
        Vector128<float> w0 = default, w1 = default, w2 = default, w3 = default;
        Corner(ref c, ref wts, b0, ww, 0, ref w0, ref w1, ref w2, ref w3);
        Corner(ref c, ref wts, b0 + 1, ww, 1, ref w0, ref w1, ref w2, ref w3);
        Corner(ref c, ref wts, b0 + p, ww, 2, ref w0, ref w1, ref w2, ref w3);
        Corner(ref c, ref wts, b0 + p + 1, ww, 3, ref w0, ref w1, ref w2, ref w3);
        Corner(ref c, ref wts, b0 + pp, ww, 4, ref w0, ref w1, ref w2, ref w3);
        Corner(ref c, ref wts, b0 + pp + 1, ww, 5, ref w0, ref w1, ref w2, ref w3);
        Corner(ref c, ref wts, b0 + pp + p, ww, 6, ref w0, ref w1, ref w2, ref w3);
        Corner(ref c, ref wts, b0 + pp + p + 1, ww, 7, ref w0, ref w1, ref w2, ref w3);
        w0 = Vector128.BitwiseAnd(w0, c.M0);
        float len = MathF.Sqrt(g.X * g.X + g.Y * g.Y + g.Z * g.Z);
        var normal = len > 1e-8f * UntouchedField.Quantum ? g / len : Vector3.UnitY;

        var pos = new Vector3((gx + ox) * c.Voxel, (gy + oy) * c.Voxel, (gz + oz) * c.Voxel);
        c.Positions[v] = pos;
        c.Normals[v] = normal;
        c.BoundsMin = Vector3.Min(c.BoundsMin, pos);
        c.BoundsMax = Vector3.Max(c.BoundsMax, pos);
        // Summed in layer order, as a scalar loop would.
        int usable = c.Usable;
        float total = SumInOrder(w0, usable);
        if (usable > 4)
        {
            w1 = Vector128.BitwiseAnd(w1, c.M1);
            total = SumInOrder(w1, usable - 4, total);
        }
        if (usable > 8)
        {
            w2 = Vector128.BitwiseAnd(w2, c.M2);
            w3 = Vector128.BitwiseAnd(w3, c.M3);
            total = SumInOrder(w3, usable - 12, SumInOrder(w2, usable - 8, total));
        }
        var norm = Vector128.Create(total > 1e-6f ? 1f / total : 0f);
        if (!c.TangentWeights)
        {
            var axis = MathF.Abs(normal.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
            var tangent = Vector3.Normalize(Vector3.Cross(axis, normal));
            c.Tangents[v] = new Vector4(tangent, 1f);
        }
        // Weight sets: lanes past the usable layers are zero (w1..w3 stay zero when unused).
        Put(ref c, c.Channel0, v, (w0 * norm).AsVector4());
        Put(ref c, c.Channel1, v, (w1 * norm).AsVector4());
        if (c.Sets > 2)
        {
            Put(ref c, c.Channel2, v, (w2 * norm).AsVector4());
            Put(ref c, c.Channel3, v, (w3 * norm).AsVector4());
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Put(ref VertexContext c, int channel, int v, Vector4 value) =>
        (channel < 0 ? ref c.Tangents[v] : ref c.Uv[channel][v]) = value;

    /// <summary><paramref name="total"/> plus the first <paramref name="count"/> lanes (at most 4), one after another.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float SumInOrder(Vector128<float> w, int count, float total = 0f)
    {
        total += w.GetElement(0);
        if (count > 1) total += w.GetElement(1);
        if (count > 2) total += w.GetElement(2);
        if (count > 3) total += w.GetElement(3);
        return total;
    }


    void BuildFromSamples(VoxelGrid grid, int cx, int cy, int cz, TerrainMaterialType kind, ChunkMeshBuffer output, int vc)
    {
        int n = grid.N, p = n + 4, pp = p * p, c1 = n + 1;
        float voxel = grid.Voxel;
        int layers = grid.Layers;
        int usable = Math.Min(layers, WeightLayout.Capacity(kind));
        int sets = WeightLayout.Capacity(kind) / 4;
        bool tangentWeights = WeightLayout.TangentsHoldWeights(kind);
        var d = _samples.Dist;
        ref byte wts = ref MemoryMarshal.GetArrayDataReference(_samples.Weights);
        int baseX = cx * n, baseY = cy * n, baseZ = cz * n;
        var rows = _samples.Signs;
        var cells = _cells;
        output.EnsureVertices(vc);

        var ctx = new VertexContext
        {
            P = p, PP = pp, Layers = layers, Usable = usable, Sets = sets, Voxel = voxel,
            Lanes = usable <= 4 ? 1 : usable <= 8 ? 2 : 4, TangentWeights = tangentWeights,
            Positions = output.Positions, Normals = output.Normals, Tangents = output.Tangents, Uv = output.Uv,
            BoundsMin = new Vector3(float.MaxValue), BoundsMax = new Vector3(float.MinValue),
        };
        // Lanes past the usable layers are cleared before they reach the output.
        Span<int> laneMask = stackalloc int[16];
        for (int l = 0; l < 16; l++) laneMask[l] = l < usable ? -1 : 0;
        ctx.M0 = Vector128.Create(laneMask[0], laneMask[1], laneMask[2], laneMask[3]).AsSingle();
        ctx.M1 = Vector128.Create(laneMask[4], laneMask[5], laneMask[6], laneMask[7]).AsSingle();
        ctx.M2 = Vector128.Create(laneMask[8], laneMask[9], laneMask[10], laneMask[11]).AsSingle();
        ctx.M3 = Vector128.Create(laneMask[12], laneMask[13], laneMask[14], laneMask[15]).AsSingle();
        ctx.Channel0 = WeightLayout.ChannelOfSet(kind, 0);
        ctx.Channel1 = WeightLayout.ChannelOfSet(kind, 1);
        ctx.Channel2 = WeightLayout.ChannelOfSet(kind, 2);
        ctx.Channel3 = WeightLayout.ChannelOfSet(kind, 3);
        ref short d0 = ref MemoryMarshal.GetArrayDataReference(d);
        int v = 0;
        for (int k = -1; k < n; k++)
        for (int j = -1; j < n; j++)
        {
            ulong mixed = cells[(k + 1) * c1 + (j + 1)];
            if (mixed == 0) continue;
            int gy = baseY + j, gz = baseZ + k;
            int r = (k + 2) * p + (j + 2);
            while (mixed != 0)
            {
                int bx = BitOperations.TrailingZeroCount(mixed);
                mixed &= mixed - 1;
                Vertex(ref ctx, ref d0, ref wts, r * p + bx, baseX + bx - 2, gy, gz, v++);
            }
        }
        var bmin = ctx.BoundsMin;
        var bmax = ctx.BoundsMax;
        output.VertexCount = vc;

        var holes = _samples.Holes;
        bool anyHoles = _samples.AnyHoles;
        var idx = output.Indices;
        var positions = output.Positions;
        var normals = output.Normals;
        var rowBase = _rowBase;
        int ic = 0;
        ulong own = ((1UL << n) - 1) << 2; // local samples 0..n-1 sit at block x 2..n+1
        for (int k = 0; k < n; k++)
        for (int j = 0; j < n; j++)
        {
            int r = (k + 2) * p + (j + 2);
            int cr = (k + 1) * c1 + (j + 1);
            ulong row = rows[r];
            for (int axis = 0; axis < 3; axis++)
            {
                ulong crossed = axis switch
                {
                    0 => row ^ (row >> 1),
                    1 => row ^ rows[r + 1],
                    _ => row ^ rows[r + p],
                } & own;
                if (crossed == 0) continue;
                int step = axis == 0 ? 1 : axis == 1 ? p : pp;
                // Cells around the edge: A = s-u-v, B = s-v, C = s, D = s-u with (axis, u, v) cyclic,
                // as (cell row, bit): x edges step rows in y and z, y edges z and x, z edges x and y.
                int rowA, rowB, rowD, dxA, dxB, dxD;
                switch (axis)
                {
                    case 0: rowA = cr - 1 - c1; rowB = cr - c1; rowD = cr - 1; dxA = 0; dxB = 0; dxD = 0; break;
                    case 1: rowA = cr - c1; rowB = cr; rowD = cr - c1; dxA = 1; dxB = 1; dxD = 0; break;
                    default: rowA = cr - 1; rowB = cr - 1; rowD = cr; dxA = 1; dxB = 0; dxD = 1; break;
                }
                // A quad needs all four cells crossed: seen from the edge's bit, their masks shifted back.
                ulong mA = cells[rowA], mB = cells[rowB], mC = cells[cr], mD = cells[rowD];
                crossed &= mC & (mA << dxA) & (mB << dxB) & (mD << dxD);
                if (crossed == 0) continue;
                int baseA = rowBase[rowA], baseB = rowBase[rowB], baseC = rowBase[cr], baseD = rowBase[rowD];
                int most = 6 * BitOperations.PopCount(crossed);
                if (ic + most > idx.Length)
                {
                    output.EnsureIndices(ic + most);
                    idx = output.Indices;
                }
                ref int dst = ref MemoryMarshal.GetArrayDataReference(idx);
                while (crossed != 0)
                {
                    int bx = BitOperations.TrailingZeroCount(crossed);
                    crossed &= crossed - 1;
                    if (anyHoles)
                    {
                        int b0 = r * p + bx;
                        if (holes[b0] != 0 || holes[b0 + step] != 0) continue;
                    }
                    ulong below = (1UL << bx) - 1;
                    int va = baseA + BitOperations.PopCount(mA & (below >> dxA));
                    int vb = baseB + BitOperations.PopCount(mB & (below >> dxB));
                    int vcC = baseC + BitOperations.PopCount(mC & below);
                    int vd = baseD + BitOperations.PopCount(mD & (below >> dxD));
                    if ((row >> bx & 1) == 0) { (vb, vd) = (vd, vb); }
                    ref int q = ref Unsafe.Add(ref dst, ic);
                    // A-B-C + A-C-D, or A-B-D + B-C-D.
                    bool ac = ChooseSplitAC(positions, normals, va, vb, vcC, vd);
                    q = va; Unsafe.Add(ref q, 1) = vb; Unsafe.Add(ref q, 2) = ac ? vcC : vd;
                    Unsafe.Add(ref q, 3) = ac ? va : vb; Unsafe.Add(ref q, 4) = vcC; Unsafe.Add(ref q, 5) = vd;
                    ic += 6;
                }
            }
        }
        output.IndexCount = ic;
        if (ic == 0)
        {
            output.VertexCount = 0;
            return;
        }
        output.BoundsMin = bmin;
        output.BoundsMax = bmax;
    }
}

using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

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

    static bool Crossing(float a, float b, out float t)
    {
        if ((a < 0f) == (b < 0f)) { t = 0f; return false; }
        t = a / (a - b);
        return true;
    }

    /// <summary>
    /// Splits the quad A-B-C-D along A-C or B-D: the diagonal whose two triangles both face along
    /// the vertex normals, else the shorter one.
    /// </summary>
    static bool ChooseSplitAC(ChunkMeshBuffer o, int a, int b, int c, int d)
    {
        var pos = o.Positions;
        Vector3 pa = pos[a], pb = pos[b], pc = pos[c], pd = pos[d];
        var n = o.Normals[a] + o.Normals[b] + o.Normals[c] + o.Normals[d];
        bool acFaces = Vector3.Dot(Vector3.Cross(pb - pa, pc - pa), n) > 0f && Vector3.Dot(Vector3.Cross(pc - pa, pd - pa), n) > 0f;
        bool bdFaces = Vector3.Dot(Vector3.Cross(pb - pa, pd - pa), n) > 0f && Vector3.Dot(Vector3.Cross(pc - pb, pd - pb), n) > 0f;
        if (acFaces != bdFaces) return acFaces;
        return Vector3.DistanceSquared(pa, pc) <= Vector3.DistanceSquared(pb, pd);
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

    /// <summary>The vertex of the cell at bit <paramref name="bx"/> of cell row <paramref name="row"/>, or -1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    int VertexAt(int row, int bx)
    {
        ulong m = _cells[row];
        if ((m >> bx & 1) == 0) return -1;
        return _rowBase[row] + BitOperations.PopCount(m & ((1UL << bx) - 1));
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

        // Lanes past the usable layers are cleared before they reach the output.
        Span<int> laneMask = stackalloc int[16];
        for (int l = 0; l < 16; l++) laneMask[l] = l < usable ? -1 : 0;
        var m0 = Vector128.Create(laneMask[0], laneMask[1], laneMask[2], laneMask[3]).AsSingle();
        var m1 = Vector128.Create(laneMask[4], laneMask[5], laneMask[6], laneMask[7]).AsSingle();
        var m2 = Vector128.Create(laneMask[8], laneMask[9], laneMask[10], laneMask[11]).AsSingle();
        var m3 = Vector128.Create(laneMask[12], laneMask[13], laneMask[14], laneMask[15]).AsSingle();
        bool wide = usable > 8;
        Span<int> corner = stackalloc int[8];
        Span<float> tw = stackalloc float[8];
        Span<float> cv = stackalloc float[8];
        Span<int> channelOf = stackalloc int[4];
        for (int set = 0; set < 4; set++) channelOf[set] = WeightLayout.ChannelOfSet(kind, set);
        var positions = output.Positions;
        var normals = output.Normals;
        var tangents = output.Tangents;
        var uv = output.Uv;
        var bmin = new Vector3(float.MaxValue);
        var bmax = new Vector3(float.MinValue);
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
                int gx = baseX + bx - 2;
                int b0 = r * p + bx;
                float v0 = d[b0], v1 = d[b0 + 1], v2 = d[b0 + p], v3 = d[b0 + p + 1];
                float v4 = d[b0 + pp], v5 = d[b0 + pp + 1], v6 = d[b0 + pp + p], v7 = d[b0 + pp + p + 1];

                // Mean of the edge crossings, in cell units.
                float sx = 0, sy = 0, sz = 0, t;
                int cnt = 0;
                if (Crossing(v0, v1, out t)) { sx += t; cnt++; }
                if (Crossing(v2, v3, out t)) { sx += t; sy += 1; cnt++; }
                if (Crossing(v4, v5, out t)) { sx += t; sz += 1; cnt++; }
                if (Crossing(v6, v7, out t)) { sx += t; sy += 1; sz += 1; cnt++; }
                if (Crossing(v0, v2, out t)) { sy += t; cnt++; }
                if (Crossing(v1, v3, out t)) { sy += t; sx += 1; cnt++; }
                if (Crossing(v4, v6, out t)) { sy += t; sz += 1; cnt++; }
                if (Crossing(v5, v7, out t)) { sy += t; sx += 1; sz += 1; cnt++; }
                if (Crossing(v0, v4, out t)) { sz += t; cnt++; }
                if (Crossing(v1, v5, out t)) { sz += t; sx += 1; cnt++; }
                if (Crossing(v2, v6, out t)) { sz += t; sy += 1; cnt++; }
                if (Crossing(v3, v7, out t)) { sz += t; sx += 1; sy += 1; cnt++; }
                float inv = 1f / cnt;
                float ox = sx * inv, oy = sy * inv, oz = sz * inv;

                // Gradient and weights, trilinear over the corners; solid corners speak for the ground's texture.
                float x0 = 1 - ox, y0 = 1 - oy, z0 = 1 - oz;
                corner[0] = b0; corner[1] = b0 + 1; corner[2] = b0 + p; corner[3] = b0 + p + 1;
                corner[4] = b0 + pp; corner[5] = b0 + pp + 1; corner[6] = b0 + pp + p; corner[7] = b0 + pp + p + 1;
                tw[0] = x0 * y0 * z0; tw[1] = ox * y0 * z0; tw[2] = x0 * oy * z0; tw[3] = ox * oy * z0;
                tw[4] = x0 * y0 * oz; tw[5] = ox * y0 * oz; tw[6] = x0 * oy * oz; tw[7] = ox * oy * oz;
                cv[0] = v0; cv[1] = v1; cv[2] = v2; cv[3] = v3; cv[4] = v4; cv[5] = v5; cv[6] = v6; cv[7] = v7;
                var g = Vector3.Zero;
                Vector128<float> w0 = default, w1 = default, w2 = default, w3 = default;
                for (int c = 0; c < 8; c++)
                {
                    int bi = corner[c];
                    float f = tw[c];
                    g += f * new Vector3(d[bi + 1] - d[bi - 1], d[bi + p] - d[bi - p], d[bi + pp] - d[bi - pp]);
                    var ww = Vector128.Create(cv[c] < 0f ? f : f * 0.2f);
                    int wo = bi * layers;
                    LoadWeights(ref wts, wo, out var lo, out var hi);
                    w0 += ww * lo;
                    w1 += ww * hi;
                    if (wide)
                    {
                        LoadWeights(ref wts, wo + 8, out lo, out hi);
                        w2 += ww * lo;
                        w3 += ww * hi;
                    }
                }
                w0 = Vector128.BitwiseAnd(w0, m0);
                w1 = Vector128.BitwiseAnd(w1, m1);
                w2 = Vector128.BitwiseAnd(w2, m2);
                w3 = Vector128.BitwiseAnd(w3, m3);
                float len = g.Length();
                var normal = len > 1e-8f * UntouchedField.Quantum ? g / len : Vector3.UnitY;

                var pos = new Vector3((gx + ox) * voxel, (gy + oy) * voxel, (gz + oz) * voxel);
                positions[v] = pos;
                normals[v] = normal;
                bmin = Vector3.Min(bmin, pos);
                bmax = Vector3.Max(bmax, pos);
                // Summed in layer order, as a scalar loop would.
                float total = 0f;
                for (int l = 0; l < usable; l++)
                    total += (l >> 2) switch { 0 => w0[l & 3], 1 => w1[l & 3], 2 => w2[l & 3], _ => w3[l & 3] };
                var norm = Vector128.Create(total > 1e-6f ? 1f / total : 0f);
                if (!tangentWeights)
                {
                    var axis = MathF.Abs(normal.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
                    var tangent = Vector3.Normalize(Vector3.Cross(axis, normal));
                    tangents[v] = new Vector4(tangent, 1f);
                }
                for (int set = 0; set < sets; set++)
                {
                    var value = (set switch { 0 => w0, 1 => w1, 2 => w2, _ => w3 }) * norm;
                    int ch = channelOf[set];
                    (ch < 0 ? ref tangents[v] : ref uv[ch][v]) = value.AsVector4();
                }
                v++;
            }
        }
        output.VertexCount = vc;

        var holes = _samples.Holes;
        bool anyHoles = _samples.AnyHoles;
        var idx = output.Indices;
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
                while (crossed != 0)
                {
                    int bx = BitOperations.TrailingZeroCount(crossed);
                    crossed &= crossed - 1;
                    int b0 = r * p + bx;
                    if (anyHoles && (holes[b0] != 0 || holes[b0 + step] != 0)) continue;
                    bool solid = (row >> bx & 1) != 0;
                    int va = VertexAt(rowA, bx - dxA), vb = VertexAt(rowB, bx - dxB), vcC = VertexAt(cr, bx), vd = VertexAt(rowD, bx - dxD);
                    if (va < 0 || vb < 0 || vcC < 0 || vd < 0) continue;
                    if (ic + 6 > idx.Length)
                    {
                        output.EnsureIndices(ic + 6);
                        idx = output.Indices;
                    }
                    if (!solid) { (vb, vd) = (vd, vb); }
                    if (ChooseSplitAC(output, va, vb, vcC, vd))
                    {
                        idx[ic++] = va; idx[ic++] = vb; idx[ic++] = vcC;
                        idx[ic++] = va; idx[ic++] = vcC; idx[ic++] = vd;
                    }
                    else
                    {
                        idx[ic++] = va; idx[ic++] = vb; idx[ic++] = vd;
                        idx[ic++] = vb; idx[ic++] = vcC; idx[ic++] = vd;
                    }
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

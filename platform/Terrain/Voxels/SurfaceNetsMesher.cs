using System.Numerics;

namespace Strata.Terrain.Voxels;

/// <summary>
/// Builds chunk meshes by surface nets: one vertex per cell that the surface crosses, placed at the
/// mean of its edge crossings, and one quad per crossed grid edge. Normals come from the central-
/// difference gradient of the field; texture weights are interpolated from the cell corners. Vertices
/// are computed from global grid coordinates and the same samples on both sides of a chunk border,
/// so neighbouring meshes meet exactly. One instance per thread.
/// </summary>
public sealed class SurfaceNetsMesher
{
    readonly VoxelBlock _block = new();
    int[] _cellVertex = Array.Empty<int>();
    ulong[] _rows = Array.Empty<ulong>();
    readonly FieldScratch _cull = new();

    /// <summary>
    /// Meshes one chunk of the grid into <paramref name="output"/>. <paramref name="cached"/> reads
    /// through the grid's untouched-chunk cache (one thread at a time, under the grid's lock).
    /// </summary>
    public void Build(VoxelGrid grid, int meshIndex, TerrainMaterialType kind, ChunkMeshBuffer output, bool cached = false)
    {
        grid.MeshCoords(meshIndex, out int cx, out int cy, out int cz);
        int n = grid.N, p = n + 4;
        output.Reset(kind);
        _block.Set(cx * n - 2, cy * n - 2, cz * n - 2, p, p, p, grid.Layers);
        grid.ReadBlock(_block, _cull, cached);
        if (!FillSignRows(p)) return;
        BuildFromBlock(grid, cx, cy, cz, kind, output);
    }

    static bool Crossing(float a, float b, out float t)
    {
        if ((a < 0f) == (b < 0f)) { t = 0f; return false; }
        t = a / (a - b);
        return true;
    }

    static void Corner(float[] d, byte[] wts, int layers, int usable, Span<float> w, int bi, int p, int pp, float tw, float value, ref Vector3 g)
    {
        g += tw * new Vector3(d[bi + 1] - d[bi - 1], d[bi + p] - d[bi - p], d[bi + pp] - d[bi - pp]);
        float ww = value < 0f ? tw : tw * 0.2f;
        int wo = bi * layers;
        for (int l = 0; l < usable; l++) w[l] += ww * wts[wo + l];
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

    /// <summary>One bit per sample along x for every (y, z) row of the block: set where solid. False when all agree.</summary>
    bool FillSignRows(int p)
    {
        if (_rows.Length < p * p) _rows = new ulong[p * p];
        var d = _block.Dist;
        ulong any = 0, all = ulong.MaxValue;
        for (int r = 0; r < p * p; r++)
        {
            ulong bits = 0;
            int at = r * p;
            for (int x = 0; x < p; x++)
                if (d[at + x] < 0f) bits |= 1UL << x;
            _rows[r] = bits;
            any |= bits;
            all &= bits;
        }
        ulong full = p == 64 ? ulong.MaxValue : (1UL << p) - 1;
        return any != 0 && all != full;
    }

    void BuildFromBlock(VoxelGrid grid, int cx, int cy, int cz, TerrainMaterialType kind, ChunkMeshBuffer output)
    {
        int n = grid.N, p = n + 4, pp = p * p, c1 = n + 1;
        float voxel = grid.Voxel;
        int layers = grid.Layers;
        int usable = Math.Min(layers, WeightLayout.Capacity(kind));
        bool tangentWeights = WeightLayout.TangentsHoldWeights(kind);
        var d = _block.Dist;
        var wts = _block.Weights;
        if (_cellVertex.Length < c1 * c1 * c1) _cellVertex = new int[c1 * c1 * c1];
        var cellVertex = _cellVertex;
        int baseX = cx * n, baseY = cy * n, baseZ = cz * n;
        Span<float> w = stackalloc float[16];
        Span<int> channelOf = stackalloc int[4];
        for (int set = 0; set < 4; set++) channelOf[set] = WeightLayout.ChannelOfSet(kind, set);
        var bmin = new Vector3(float.MaxValue);
        var bmax = new Vector3(float.MinValue);

        int vc = 0;
        var rows = _rows;
        Array.Fill(cellVertex, -1, 0, c1 * c1 * c1);
        // Cells with local x in [-1, n) sit at block x 1..n+1; only those inside the volume count.
        int xLo = Math.Max(1, 2 - baseX), xHi = Math.Min(n + 1, grid.CellsX - baseX + 1);
        ulong xRange = xHi < xLo ? 0 : (((1UL << (xHi + 1)) - 1) & ~((1UL << xLo) - 1));
        for (int k = -1; k < n; k++)
        for (int j = -1; j < n; j++)
        {
            int gy = baseY + j, gz = baseZ + k;
            if (gy < 0 || gz < 0 || gy >= grid.CellsY || gz >= grid.CellsZ) continue;
            int r = (k + 2) * p + (j + 2);
            ulong r00 = rows[r], r10 = rows[r + 1], r01 = rows[r + p], r11 = rows[r + p + 1];
            ulong or = r00 | r10 | r01 | r11, and = r00 & r10 & r01 & r11;
            ulong mixed = (or | (or >> 1)) & ~(and & (and >> 1)) & xRange;
            while (mixed != 0)
            {
                int bx = System.Numerics.BitOperations.TrailingZeroCount(mixed);
                mixed &= mixed - 1;
                int i = bx - 2;
                int gx = baseX + i;
                int ci = ((k + 1) * c1 + (j + 1)) * c1 + (i + 1);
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
                var g = Vector3.Zero;
                for (int l = 0; l < usable; l++) w[l] = 0f;
                Corner(d, wts, layers, usable, w, b0, p, pp, x0 * y0 * z0, v0, ref g);
                Corner(d, wts, layers, usable, w, b0 + 1, p, pp, ox * y0 * z0, v1, ref g);
                Corner(d, wts, layers, usable, w, b0 + p, p, pp, x0 * oy * z0, v2, ref g);
                Corner(d, wts, layers, usable, w, b0 + p + 1, p, pp, ox * oy * z0, v3, ref g);
                Corner(d, wts, layers, usable, w, b0 + pp, p, pp, x0 * y0 * oz, v4, ref g);
                Corner(d, wts, layers, usable, w, b0 + pp + 1, p, pp, ox * y0 * oz, v5, ref g);
                Corner(d, wts, layers, usable, w, b0 + pp + p, p, pp, x0 * oy * oz, v6, ref g);
                Corner(d, wts, layers, usable, w, b0 + pp + p + 1, p, pp, ox * oy * oz, v7, ref g);
                float len = g.Length();
                var normal = len > 1e-8f ? g / len : Vector3.UnitY;

                output.EnsureVertices(vc + 1);
                var pos = new Vector3((gx + ox) * voxel, (gy + oy) * voxel, (gz + oz) * voxel);
                output.Positions[vc] = pos;
                output.Normals[vc] = normal;
                bmin = Vector3.Min(bmin, pos);
                bmax = Vector3.Max(bmax, pos);
                float total = 0f;
                for (int l = 0; l < usable; l++) total += w[l];
                float norm = total > 1e-6f ? 1f / total : 0f;
                for (int ch = 1; ch < 5; ch++)
                    if (output.UvUsed[ch]) output.Uv[ch][vc] = Vector4.Zero;
                if (tangentWeights)
                {
                    output.Tangents[vc] = Vector4.Zero;
                }
                else
                {
                    var axis = MathF.Abs(normal.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
                    var tangent = Vector3.Normalize(Vector3.Cross(axis, normal));
                    output.Tangents[vc] = new Vector4(tangent, 1f);
                }
                for (int l = 0; l < usable; l++)
                {
                    float value01 = w[l] * norm;
                    if (value01 == 0f) continue;
                    int ch = channelOf[l >> 2];
                    ref Vector4 slot = ref ch < 0 ? ref output.Tangents[vc] : ref output.Uv[ch][vc];
                    switch (l & 3)
                    {
                        case 0: slot.X = value01; break;
                        case 1: slot.Y = value01; break;
                        case 2: slot.Z = value01; break;
                        default: slot.W = value01; break;
                    }
                }
                cellVertex[ci] = vc++;
            }
        }
        output.VertexCount = vc;
        if (vc == 0) return;

        var holes = _block.Holes;
        int ic = 0;
        ulong own = ((1UL << n) - 1) << 2; // local samples 0..n-1 sit at block x 2..n+1
        for (int k = 0; k < n; k++)
        for (int j = 0; j < n; j++)
        {
            int r = (k + 2) * p + (j + 2);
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
                // Cells around the edge: A = s-u-v, B = s-v, C = s, D = s-u with (axis, u, v) cyclic.
                int du, dv;
                switch (axis)
                {
                    case 0: du = c1; dv = c1 * c1; break;        // u = y, v = z
                    case 1: du = c1 * c1; dv = 1; break;         // u = z, v = x
                    default: du = 1; dv = c1; break;             // u = x, v = y
                }
                while (crossed != 0)
                {
                    int bx = System.Numerics.BitOperations.TrailingZeroCount(crossed);
                    crossed &= crossed - 1;
                    int i = bx - 2;
                    int b0 = r * p + bx;
                    if (holes[b0] != 0 || holes[b0 + step] != 0) continue;
                    bool solid = (row >> bx & 1) != 0;
                    int ci = ((k + 1) * c1 + (j + 1)) * c1 + (i + 1);
                    int va = cellVertex[ci - du - dv], vb = cellVertex[ci - dv], vcC = cellVertex[ci], vd = cellVertex[ci - du];
                    if (va < 0 || vb < 0 || vcC < 0 || vd < 0) continue;
                    output.EnsureIndices(ic + 6);
                    var idx = output.Indices;
                    if (!solid) { (vb, vd) = (vd, vb); }
                    bool splitAC = ChooseSplitAC(output, va, vb, vcC, vd);
                    if (splitAC)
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

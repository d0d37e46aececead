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
    static readonly int[] EdgeA = { 0, 2, 4, 6, 0, 1, 4, 5, 0, 1, 2, 3 };
    static readonly int[] EdgeB = { 1, 3, 5, 7, 2, 3, 6, 7, 4, 5, 6, 7 };

    readonly VoxelBlock _block = new();
    int[] _cellVertex = Array.Empty<int>();
    ulong[] _rows = Array.Empty<ulong>();
    readonly FieldScratch _cull = new();
    readonly float[] _w = new float[16];
    readonly int[] _corner = new int[8];
    readonly float[] _value = new float[8];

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
        var corner = _corner;
        var value = _value;
        var w = _w;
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
            int b0 = ((k + 2) * p + (j + 2)) * p + bx;
            int mask = 0;
            for (int c = 0; c < 8; c++)
            {
                int bi = b0 + (c & 1) + ((c >> 1) & 1) * p + ((c >> 2) & 1) * pp;
                corner[c] = bi;
                float f = d[bi];
                value[c] = f;
                if (f < 0f) mask |= 1 << c;
            }

            float sx = 0, sy = 0, sz = 0;
            int crossings = 0;
            for (int e = 0; e < 12; e++)
            {
                int a = EdgeA[e], b = EdgeB[e];
                if (((mask >> a) & 1) == ((mask >> b) & 1)) continue;
                float t = value[a] / (value[a] - value[b]);
                float ax = a & 1, ay = (a >> 1) & 1, az = (a >> 2) & 1;
                float ex = b & 1, ey = (b >> 1) & 1, ez = (b >> 2) & 1;
                sx += ax + (ex - ax) * t;
                sy += ay + (ey - ay) * t;
                sz += az + (ez - az) * t;
                crossings++;
            }
            float ox = sx / crossings, oy = sy / crossings, oz = sz / crossings;

            // Gradient and weights, trilinear over the corners.
            float nx = 0, ny = 0, nz = 0, wsum = 0;
            for (int l = 0; l < usable; l++) w[l] = 0f;
            for (int c = 0; c < 8; c++)
            {
                float tw = ((c & 1) != 0 ? ox : 1 - ox) * (((c >> 1) & 1) != 0 ? oy : 1 - oy) * (((c >> 2) & 1) != 0 ? oz : 1 - oz);
                int bi = corner[c];
                nx += tw * (d[bi + 1] - d[bi - 1]);
                ny += tw * (d[bi + p] - d[bi - p]);
                nz += tw * (d[bi + pp] - d[bi - pp]);
                // Solid corners speak for the ground's texture.
                float ww = tw * (value[c] < 0f ? 1f : 0.2f);
                int wo = bi * layers;
                for (int l = 0; l < usable; l++) w[l] += ww * wts[wo + l];
                wsum += ww;
            }
            var normal = new Vector3(nx, ny, nz);
            float len = normal.Length();
            normal = len > 1e-8f ? normal / len : Vector3.UnitY;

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
                int ch = WeightLayout.ChannelOfSet(kind, l >> 2);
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

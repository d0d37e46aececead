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
    int[] _cull = Array.Empty<int>();
    readonly float[] _w = new float[16];
    readonly int[] _corner = new int[8];
    readonly float[] _value = new float[8];

    /// <summary>Meshes one chunk of the grid into <paramref name="output"/>.</summary>
    public void Build(VoxelGrid grid, int meshIndex, TerrainMaterialType kind, ChunkMeshBuffer output)
    {
        grid.MeshCoords(meshIndex, out int cx, out int cy, out int cz);
        int n = grid.N, p = n + 4;
        output.Reset(kind);
        _block.Set(cx * n - 2, cy * n - 2, cz * n - 2, p, p, p, grid.Layers);
        grid.ReadBlock(_block, ref _cull);
        if (!HasSignChange(n, p)) return;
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

    bool HasSignChange(int n, int p)
    {
        var d = _block.Dist;
        bool first = d[(1 * p + 1) * p + 1] < 0f;
        for (int z = 1; z <= n + 2; z++)
        for (int y = 1; y <= n + 2; y++)
        {
            int i = (z * p + y) * p + 1;
            for (int x = 0; x <= n + 1; x++)
                if ((d[i + x] < 0f) != first) return true;
        }
        return false;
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
        for (int k = -1; k < n; k++)
        for (int j = -1; j < n; j++)
        for (int i = -1; i < n; i++)
        {
            int ci = ((k + 1) * c1 + (j + 1)) * c1 + (i + 1);
            cellVertex[ci] = -1;
            int gx = baseX + i, gy = baseY + j, gz = baseZ + k;
            if (gx < 0 || gy < 0 || gz < 0 || gx >= grid.CellsX || gy >= grid.CellsY || gz >= grid.CellsZ) continue;
            int b0 = ((k + 2) * p + (j + 2)) * p + (i + 2);
            int mask = 0;
            for (int c = 0; c < 8; c++)
            {
                int bi = b0 + (c & 1) + ((c >> 1) & 1) * p + ((c >> 2) & 1) * pp;
                corner[c] = bi;
                float f = d[bi];
                value[c] = f;
                if (f < 0f) mask |= 1 << c;
            }
            if (mask == 0 || mask == 255) continue;

            float sx = 0, sy = 0, sz = 0;
            int crossings = 0;
            for (int e = 0; e < 12; e++)
            {
                int a = EdgeA[e], b = EdgeB[e];
                if (((mask >> a) & 1) == ((mask >> b) & 1)) continue;
                float t = value[a] / (value[a] - value[b]);
                float ax = a & 1, ay = (a >> 1) & 1, az = (a >> 2) & 1;
                float bx = b & 1, by = (b >> 1) & 1, bz = (b >> 2) & 1;
                sx += ax + (bx - ax) * t;
                sy += ay + (by - ay) * t;
                sz += az + (bz - az) * t;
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
        output.VertexCount = vc;
        if (vc == 0) return;

        var holes = _block.Holes;
        int ic = 0;
        for (int k = 0; k < n; k++)
        for (int j = 0; j < n; j++)
        for (int i = 0; i < n; i++)
        {
            int b0 = ((k + 2) * p + (j + 2)) * p + (i + 2);
            bool solid = d[b0] < 0f;
            int ci = ((k + 1) * c1 + (j + 1)) * c1 + (i + 1);
            for (int axis = 0; axis < 3; axis++)
            {
                int step = axis == 0 ? 1 : axis == 1 ? p : pp;
                if ((d[b0 + step] < 0f) == solid) continue;
                if (holes[b0] != 0 || holes[b0 + step] != 0) continue;
                // Cells around the edge: A = s-u-v, B = s-v, C = s, D = s-u with (axis, u, v) cyclic.
                int du, dv;
                switch (axis)
                {
                    case 0: du = c1; dv = c1 * c1; break;        // u = y, v = z
                    case 1: du = c1 * c1; dv = 1; break;         // u = z, v = x
                    default: du = 1; dv = c1; break;             // u = x, v = y
                }
                int va = cellVertex[ci - du - dv], vb = cellVertex[ci - dv], vcC = cellVertex[ci], vd = cellVertex[ci - du];
                if (va < 0 || vb < 0 || vcC < 0 || vd < 0) continue;
                output.EnsureIndices(ic + 6);
                var idx = output.Indices;
                var pos = output.Positions;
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

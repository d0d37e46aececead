/*
 * Turns one chunk's sampled distances into an indexed triangle mesh, where negative is solid and
 * zero or more is air. Build reads a padded block of samples, packs the signs of each cell's eight
 * corners into a mask and looks up that mask's triangles, stored as edge numbers, in a static
 * table computed once. Its local function EdgeVertex then creates or reuses the vertex on each
 * edge. The block, edge map and weight scratch are instance fields overwritten by each call, so
 * one instance can run only one Build at a time.
 */
using System.Numerics;
using Strata.Terrain;
using Strata.Terrain.Voxels;

namespace DeepMine.Bench;

/// <summary>
/// Marching cubes over the same chunk blocks as the surface-nets mesher, kept here only to compare
/// the two. The case table is derived at start-up: on each cube face the crossed edges are joined
/// (ambiguous faces cut off their solid corners, so neighbours agree), the joins are chained into
/// loops and each loop is fanned, facing from solid to air. Vertices are shared per grid edge.
/// </summary>
public sealed class MarchingCubesMesher
{
    /// <summary>
    /// Corner numbers are bit masks (1 = x, 2 = y, 4 = z). Edges 0-3 run along x, 4-7 along y and
    /// 8-11 along z, with EdgeA the lower corner, so B - A is 1, 2 or 4; EdgeVertex relies on that.
    /// </summary>
    static readonly int[] EdgeA = { 0, 2, 4, 6, 0, 1, 4, 5, 0, 1, 2, 3 };
    static readonly int[] EdgeB = { 1, 3, 5, 7, 2, 3, 6, 7, 4, 5, 6, 7 };
    /// <summary>
    /// Corners go round each face's rim, so neighbours in the list always share a cube edge; any
    /// other order would make EdgeOf throw.
    /// </summary>
    static readonly int[][] Faces = { new[] { 0, 2, 6, 4 }, new[] { 1, 3, 7, 5 }, new[] { 0, 1, 5, 4 }, new[] { 2, 3, 7, 6 }, new[] { 0, 1, 3, 2 }, new[] { 4, 5, 7, 6 } };
    /// <summary>
    /// Must stay below the three arrays above: static initialisers run in textual order and
    /// BuildTable reads them.
    /// </summary>
    static readonly int[][] Table = BuildTable();

    readonly VoxelBlock _block = new();
    int[] _edgeVertex = Array.Empty<int>();
    readonly FieldScratch _cull = new();
    readonly float[] _w = new float[16];

    static Vector3 Corner(int c) => new(c & 1, (c >> 1) & 1, (c >> 2) & 1);

    static int EdgeOf(int a, int b)
    {
        for (int e = 0; e < 12; e++)
            if ((EdgeA[e] == a && EdgeB[e] == b) || (EdgeA[e] == b && EdgeB[e] == a)) return e;
        throw new InvalidOperationException();
    }

    static int[][] BuildTable()
    {
        var table = new int[256][];
        for (int mask = 0; mask < 256; mask++)
        {
            bool Solid(int c) => ((mask >> c) & 1) != 0;
            var links = new List<int>[12];
            for (int e = 0; e < 12; e++) links[e] = new List<int>();
            foreach (var f in Faces)
            {
                var crossed = new List<int>();
                for (int k = 0; k < 4; k++)
                    if (Solid(f[k]) != Solid(f[(k + 1) % 4])) crossed.Add(EdgeOf(f[k], f[(k + 1) % 4]));
                // Each crossed edge lies on two faces and gains one link from each, so it ends
                // with exactly two links and the walk below always closes.
                if (crossed.Count == 2) Link(crossed[0], crossed[1]);
                else if (crossed.Count == 4)
                    for (int k = 0; k < 4; k++)
                        if (Solid(f[k])) Link(EdgeOf(f[(k + 3) % 4], f[k]), EdgeOf(f[k], f[(k + 1) % 4]));
            }
            void Link(int a, int b) { links[a].Add(b); links[b].Add(a); }

            var tris = new List<int>();
            var seen = new bool[12];
            for (int start = 0; start < 12; start++)
            {
                if (seen[start] || links[start].Count == 0) continue;
                var loop = new List<int> { start };
                seen[start] = true;
                int prev = -1, cur = start;
                while (true)
                {
                    // Leave by the link we did not arrive through. With only corner 0 solid, edge
                    // 0 links to 8 and 4, and the walk gives 0, 8, 4.
                    int next = links[cur][0] != prev ? links[cur][0] : links[cur][1];
                    if (next == start) break;
                    loop.Add(next);
                    seen[next] = true;
                    prev = cur;
                    cur = next;
                }
                Vector3 Mid(int e) => (Corner(EdgeA[e]) + Corner(EdgeB[e])) * 0.5f;
                var normal = Vector3.Zero;
                var outward = Vector3.Zero;
                for (int i = 0; i < loop.Count; i++)
                {
                    // Summed cross products give the loop's area vector even when its points are
                    // not coplanar. For 0, 8, 4 it is (-0.25, -0.25, -0.25) against an outward sum
                    // of (1, 1, 1), so the loop is reversed to 4, 8, 0.
                    normal += Vector3.Cross(Mid(loop[i]), Mid(loop[(i + 1) % loop.Count]));
                    int e = loop[i];
                    outward += Solid(EdgeA[e]) ? Corner(EdgeB[e]) - Corner(EdgeA[e]) : Corner(EdgeA[e]) - Corner(EdgeB[e]);
                }
                if (Vector3.Dot(normal, outward) < 0) loop.Reverse();
                for (int i = 1; i + 1 < loop.Count; i++) tris.AddRange(new[] { loop[0], loop[i], loop[i + 1] });
            }
            table[mask] = tris.ToArray();
        }
        return table;
    }

    public void Build(VoxelGrid grid, int meshIndex, TerrainMaterialType kind, ChunkMeshBuffer output, bool cached = false)
    {
        grid.MeshCoords(meshIndex, out int cx, out int cy, out int cz);
        int n = grid.N, p = n + 4, pp = p * p, s1 = n + 1;
        output.Reset(kind);
        // Two samples of margin on every side: cells use samples 0 to n, and the normals' central
        // differences reach -1 and n + 1. With n = 16 the block is 20 wide.
        _block.Set(cx * n - 2, cy * n - 2, cz * n - 2, p, p, p, grid.Layers);
        grid.ReadBlock(_block, _cull, cached);
        // Three axis slots per lattice point, n + 1 points a side because cells on the far side
        // use edges starting at index n. Entries are vertex numbers of this build only, hence the
        // refill with -1.
        if (_edgeVertex.Length < s1 * s1 * s1 * 3) _edgeVertex = new int[s1 * s1 * s1 * 3];
        Array.Fill(_edgeVertex, -1);
        var d = _block.Dist;
        int layers = grid.Layers, usable = Math.Min(layers, WeightLayout.Capacity(kind));
        float voxel = grid.Voxel;
        int vc = 0, ic = 0;
        int baseX = cx * n, baseY = cy * n, baseZ = cz * n;
        Span<int> cellEdges = stackalloc int[12];
        for (int k = 0; k < n; k++)
        for (int j = 0; j < n; j++)
        for (int i = 0; i < n; i++)
        {
            int gx = baseX + i, gy = baseY + j, gz = baseZ + k;
            // Chunks at the far border can reach past the grid; cells out there produce no
            // triangles.
            if (gx >= grid.CellsX || gy >= grid.CellsY || gz >= grid.CellsZ) continue;
            int b0 = ((k + 2) * p + (j + 2)) * p + (i + 2);
            int mask = 0;
            for (int c = 0; c < 8; c++)
                if (d[b0 + (c & 1) + ((c >> 1) & 1) * p + ((c >> 2) & 1) * pp] < 0f) mask |= 1 << c;
            var tri = Table[mask];
            if (tri.Length == 0) continue;
            for (int e = 0; e < 12; e++) cellEdges[e] = -1;
            output.EnsureIndices(ic + tri.Length);
            foreach (int e in tri)
            {
                if (cellEdges[e] < 0) cellEdges[e] = EdgeVertex(i, j, k, EdgeA[e], EdgeB[e], ref vc);
                output.Indices[ic++] = cellEdges[e];
            }
        }
        output.VertexCount = vc;
        output.IndexCount = ic;

        int EdgeVertex(int i, int j, int k, int a, int b, ref int count)
        {
            int ax = i + (a & 1), ay = j + ((a >> 1) & 1), az = k + ((a >> 2) & 1);
            // The axis together with the lower corner names the edge, so all cells around it
            // compute the same key and share one vertex.
            int axis = (b - a) == 1 ? 0 : (b - a) == 2 ? 1 : 2;
            int key = ((az * s1 + ay) * s1 + ax) * 3 + axis;
            if (_edgeVertex[key] >= 0) return _edgeVertex[key];
            int step = axis == 0 ? 1 : axis == 1 ? p : pp;
            int ia = ((az + 2) * p + (ay + 2)) * p + (ax + 2), ib = ia + step;
            float fa = d[ia], fb = d[ib];
            // Just one end is negative, so the divisor is never zero and t stays within 0 to 1.
            // For fa = -1 and fb = 3, t is 0.25.
            float t = fa / (fa - fb);
            output.EnsureVertices(count + 1);
            var pos = new Vector3(baseX + ax, baseY + ay, baseZ + az);
            pos += t * (axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ);
            output.Positions[count] = pos * voxel;
            // Distance grows from solid to air, so its gradient points out of the ground. Both
            // ends' gradients are blended by t, and a nearly zero result falls back to straight
            // up.
            var ga = new Vector3(d[ia + 1] - d[ia - 1], d[ia + p] - d[ia - p], d[ia + pp] - d[ia - pp]);
            var gb = new Vector3(d[ib + 1] - d[ib - 1], d[ib + p] - d[ib - p], d[ib + pp] - d[ib - pp]);
            var nrm = ga + (gb - ga) * t;
            output.Normals[count] = nrm.LengthSquared() > 1e-12f ? Vector3.Normalize(nrm) : Vector3.UnitY;
            // Layer weights come from the solid end alone, without blending across the surface.
            int solid = fa < 0f ? ia : ib;
            var wts = _block.Weights;
            float total = 0f;
            // The stride is the grid's full layer count, though only the usable layers are read
            // and normalised.
            for (int l = 0; l < usable; l++) { _w[l] = wts[solid * layers + l]; total += _w[l]; }
            var set = Vector4.Zero;
            // Cleared first because the loop below writes nonzero weights only. If all weights are
            // zero it skips every one, so the division by total is not reached.
            for (int ch = 1; ch < 5; ch++) if (output.UvUsed[ch]) output.Uv[ch][count] = Vector4.Zero;
            output.Tangents[count] = Vector4.Zero;
            for (int l = 0; l < usable; l++)
            {
                if (_w[l] == 0f) continue;
                // Layers are packed four to a vector: layer 6 goes to set 1, component Z. A
                // negative channel means the set is stored in the tangents.
                int ch = WeightLayout.ChannelOfSet(kind, l >> 2);
                ref Vector4 slot = ref ch < 0 ? ref output.Tangents[count] : ref output.Uv[ch][count];
                float v = _w[l] / total;
                switch (l & 3) { case 0: slot.X = v; break; case 1: slot.Y = v; break; case 2: slot.Z = v; break; default: slot.W = v; break; }
            }
            _edgeVertex[key] = count;
            return count++;
        }
    }
}

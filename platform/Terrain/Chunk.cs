using System.Runtime.InteropServices;
using Strata.Engine;
using Strata.Terrain.Voxels;

namespace Strata.Terrain;

/// <summary>
/// One meshed chunk of a terrain system, on the chunk's object (layer 8 "Terrain", tag "Terrain",
/// child of the terrain so it moves with it). Its mesh is in terrain-local coordinates.
/// The mesh arrays keep spare room between edits: entries past <see cref="VertexCount"/> repeat
/// vertex 0 and indices past <see cref="IndexCount"/> are 0 (degenerate triangles).
/// </summary>
public sealed class Chunk : Behaviour
{
    public const int TerrainLayer = 8;
    public const string TerrainTag = "Terrain";

    Strata.Engine.Vector3[] _vertices = Array.Empty<Strata.Engine.Vector3>();
    Strata.Engine.Vector3[] _normals = Array.Empty<Strata.Engine.Vector3>();
    Vector4[] _tangents = Array.Empty<Vector4>();
    readonly Vector4[][] _uvs = new Vector4[Mesh.UvChannelCount][];
    int[] _triangles = Array.Empty<int>();

    public Terrain Terrain { get; internal set; } = null!;
    public DiggerSystem DiggerSystem { get; internal set; } = null!;
    public Mesh Mesh { get; } = new();
    /// <summary>Chunk coordinates in the terrain's grid.</summary>
    public Vector3Int Coordinates { get; internal set; }
    public int MeshIndex { get; internal set; }
    /// <summary>Vertices in use (the arrays may be longer).</summary>
    public int VertexCount { get; private set; }
    /// <summary>Triangle indices in use (the array may be longer).</summary>
    public int IndexCount { get; private set; }
    public bool IsEmpty => IndexCount == 0;

    /// <summary>Raised on the main thread after the mesh changed, once the collider is rebuilt.</summary>
    public event Action<Chunk>? MeshChanged;

    internal ChunkCollider? ColliderHook;

    /// <summary>The collider that follows the mesh (layer 8, tag "Terrain").</summary>
    public Strata.Physics.MeshCollider? Collider => GetComponent<Strata.Physics.MeshCollider>();

    /// <summary>True while the collider still has the previous shape (rebuilt in a later frame).</summary>
    public bool ColliderPending { get; private set; }

    internal void RebuildCollider()
    {
        ColliderPending = false;
        ColliderHook?.Rebuild(this);
    }

    /// <summary>
    /// Puts a built mesh on the chunk. When the shape changed the collider takes the buffer's triangle
    /// tree if it has one, else it is rebuilt now or, with <paramref name="deferCollider"/>, the chunk
    /// is added there to be rebuilt later.
    /// </summary>
    internal void SetMesh(ChunkMeshBuffer b, List<Chunk>? deferCollider = null)
    {
        int vc = b.VertexCount, ic = b.IndexCount;
        if (ic == 0 && IndexCount == 0) return;
        bool sameShape = vc == VertexCount && ic == IndexCount && ic > 0 &&
            b.Indices.AsSpan(0, ic).SequenceEqual(_triangles.AsSpan(0, ic)) &&
            Same(b.Positions.AsSpan(0, vc), _vertices.AsSpan(0, vc));
        if (sameShape && SameSurface(b)) return;
        VertexCount = vc;
        IndexCount = ic;
        if (ic == 0)
        {
            Mesh.Clear();
        }
        else
        {
            var pool = Arrays;
            if (Grow(vc, _vertices.Length))
            {
                int cap = Capacity(vc);
                pool.Give(_vertices); _vertices = pool.TakeVector3(cap);
                pool.Give(_normals); _normals = pool.TakeVector3(cap);
                pool.Give(_tangents); _tangents = pool.TakeVector4(cap);
            }
            for (int c = 1; c < Mesh.UvChannelCount; c++)
            {
                bool used = b.UvUsed[c];
                if (_uvs[c] != null && _uvs[c].Length == (used ? _vertices.Length : 0)) continue;
                pool.Give(_uvs[c]);
                _uvs[c] = used ? pool.TakeVector4(_vertices.Length) : Array.Empty<Vector4>();
            }
            _uvs[0] = Array.Empty<Vector4>();
            if (Grow(ic, _triangles.Length)) { pool.Give(_triangles); _triangles = pool.TakeInt(Capacity(ic)); }

            MemoryMarshal.Cast<System.Numerics.Vector3, Strata.Engine.Vector3>(b.Positions.AsSpan(0, vc)).CopyTo(_vertices);
            MemoryMarshal.Cast<System.Numerics.Vector3, Strata.Engine.Vector3>(b.Normals.AsSpan(0, vc)).CopyTo(_normals);
            MemoryMarshal.Cast<System.Numerics.Vector4, Vector4>(b.Tangents.AsSpan(0, vc)).CopyTo(_tangents);
            for (int c = 1; c < Mesh.UvChannelCount; c++)
                if (b.UvUsed[c]) MemoryMarshal.Cast<System.Numerics.Vector4, Vector4>(b.Uv[c].AsSpan(0, vc)).CopyTo(_uvs[c]);
            b.Indices.AsSpan(0, ic).CopyTo(_triangles);
            // Spare room: copies of vertex 0 keep the bounds exact; zero indices draw nothing.
            _vertices.AsSpan(vc).Fill(_vertices[0]);
            _normals.AsSpan(vc).Fill(_normals[0]);
            _tangents.AsSpan(vc).Fill(_tangents[0]);
            for (int c = 1; c < Mesh.UvChannelCount; c++)
                if (b.UvUsed[c]) _uvs[c].AsSpan(vc).Fill(_uvs[c][0]);
            _triangles.AsSpan(ic).Clear();
            Mesh.SetAll(_vertices, _normals, _triangles, _tangents, _uvs);
        }
        // Only a change of shape needs a new collider; new normals or weights do not.
        if (!sameShape)
        {
            if (b.Collision is { IsBuilt: true })
            {
                ColliderPending = false;
                ColliderHook?.Rebuild(this, b.Collision);
            }
            else if (deferCollider == null) RebuildCollider();
            else if (!ColliderPending)
            {
                ColliderPending = true;
                deferCollider.Add(this);
            }
        }
        MeshChanged?.Invoke(this);
    }

    bool SameSurface(ChunkMeshBuffer b)
    {
        int vc = b.VertexCount;
        if (!Same(b.Normals.AsSpan(0, vc), _normals.AsSpan(0, vc))) return false;
        if (!Same(b.Tangents.AsSpan(0, vc), _tangents.AsSpan(0, vc))) return false;
        for (int c = 1; c < Mesh.UvChannelCount; c++)
        {
            if (b.UvUsed[c] != (_uvs[c] is { Length: > 0 })) return false;
            if (b.UvUsed[c] && !Same(b.Uv[c].AsSpan(0, vc), _uvs[c].AsSpan(0, vc))) return false;
        }
        return true;
    }

    // Bit-wise comparison of two arrays of same-layout float structs.
    static bool Same<TA, TB>(Span<TA> a, Span<TB> b) where TA : struct where TB : struct =>
        a.Length == b.Length && MemoryMarshal.AsBytes(a).SequenceEqual(MemoryMarshal.AsBytes(b));

    /// <summary>Where the chunk's mesh arrays come from and go back to.</summary>
    internal MeshArrayPool Arrays => DiggerSystem.MeshArrays;

    // Arrays shrink only when far too big, so a chunk that swings between two sizes keeps its arrays.
    static bool Grow(int count, int capacity) => count > capacity || count < capacity / 4 - 64;
    static int Capacity(int count)
    {
        int r = MeshArrayPool.RungFor(count);
        return r < MeshArrayPool.Rungs ? MeshArrayPool.Length(r) : count;
    }
}

/// <summary>Keeps a chunk's collider in step with its mesh.</summary>
internal abstract class ChunkCollider
{
    /// <summary>Follows the chunk's mesh, with its triangle tree built ahead when <paramref name="built"/> is given.</summary>
    public abstract void Rebuild(Chunk chunk, Strata.Physics.MeshCollisionData? built = null);
}

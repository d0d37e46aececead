using Strata.Engine;
using Strata.Physics;

namespace Strata.Terrain;

/// <summary>Makes the collider that follows a chunk's mesh.</summary>
internal static class ChunkColliders
{
    public static ChunkCollider Create(Chunk chunk) => new MeshChunkCollider(chunk.GameObject.AddComponent<MeshCollider>());
}

/// <summary>
/// A static mesh collider over the chunk's vertices. It has its own triangle list whose spare
/// entries are -1, which the physics leaves out, so the spare room of the drawn mesh costs no
/// contacts; the real triangles keep their indices, so a ray hit's triangle index reads the drawn mesh.
/// </summary>
internal sealed class MeshChunkCollider : ChunkCollider
{
    readonly MeshCollider _collider;
    readonly Mesh _mesh = new() { Name = "Chunk collision" };
    int[] _triangles = Array.Empty<int>();

    public MeshChunkCollider(MeshCollider collider) => _collider = collider;

    public override void Rebuild(Chunk chunk, MeshCollisionData? built = null)
    {
        if (!EngineObject.IsAlive(_collider)) return;
        // An emptied chunk keeps its collider (with no triangles), so refilling it costs no new physics data.
        var drawn = chunk.Mesh;
        int count = chunk.IndexCount;
        if (count > 0 && _triangles.Length != drawn.Triangles.Length)
        {
            var pool = chunk.Arrays;
            pool.Give(_triangles);
            _triangles = pool.TakeInt(drawn.Triangles.Length);
        }
        drawn.Triangles.AsSpan(0, Math.Min(count, drawn.Triangles.Length)).CopyTo(_triangles);
        _triangles.AsSpan(Math.Min(count, _triangles.Length)).Fill(-1);
        _mesh.SetAll(drawn.Vertices, drawn.Normals, _triangles);
        if (built != null) _collider.SetMesh(_mesh, built);
        else if (count > 0 && chunk.DiggerSystem.Voxels is { } voxels)
        {
            // Built here in a tree of the pool's; the collider's previous tree goes back there.
            var data = voxels.Collisions.Take(count / 3);
            data.Build(System.Runtime.InteropServices.MemoryMarshal.Cast<Vector3, System.Numerics.Vector3>(drawn.Vertices.AsSpan(0, chunk.VertexCount)), _triangles.AsSpan(0, count));
            _collider.SetMesh(_mesh, data);
            voxels.Collisions.Give(data);
        }
        else if (!ReferenceEquals(_collider.SharedMesh, _mesh)) _collider.SharedMesh = _mesh;
        else _collider.Rebuild();
    }
}

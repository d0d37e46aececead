namespace Strata.Terrain;

/// <summary>Makes the collider that follows a chunk's mesh.</summary>
internal static class ChunkColliders
{
    public static ChunkCollider? Create(Chunk chunk) => null;
}

using System.Numerics;

namespace Strata.Terrain.Voxels;

/// <summary>
/// Mesh arrays of one chunk in terrain-local space, reused between builds. Texture weights sit in
/// <see cref="Uv"/> channels and <see cref="Tangents"/> as the material kind lays them out.
/// Triangles are wound so that cross(b - a, c - a) points out of the ground.
/// </summary>
public sealed class ChunkMeshBuffer
{
    public int VertexCount;
    public int IndexCount;
    public Vector3[] Positions = new Vector3[256];
    public Vector3[] Normals = new Vector3[256];
    public Vector4[] Tangents = new Vector4[256];
    /// <summary>Channels 0..4; channel 0 and channels the kind does not use stay unused.</summary>
    public readonly Vector4[][] Uv = { Array.Empty<Vector4>(), new Vector4[256], new Vector4[256], new Vector4[256], new Vector4[256] };
    public readonly bool[] UvUsed = new bool[5];
    public int[] Indices = new int[768];
    public Vector3 BoundsMin, BoundsMax;
    public TerrainMaterialType Kind;
    /// <summary>The triangle tree of the mesh for the chunk's collider, when <see cref="BuildCollision"/> made it.</summary>
    public Strata.Physics.MeshCollisionData? Collision;

    public void Reset(TerrainMaterialType kind)
    {
        Collision?.Discard();
        VertexCount = 0;
        IndexCount = 0;
        Kind = kind;
        WeightLayout.UsedChannels(kind, UvUsed);
        BoundsMin = new Vector3(float.MaxValue);
        BoundsMax = new Vector3(float.MinValue);
    }

    /// <summary>
    /// Builds <see cref="Collision"/> from the mesh, on the thread that made it, in a tree of the
    /// pool's (the one it held goes back there).
    /// </summary>
    public void BuildCollision(CollisionPool pool)
    {
        pool.Give(Collision);
        Collision = pool.Take(IndexCount / 3);
        Collision.Build(Positions.AsSpan(0, VertexCount), Indices.AsSpan(0, IndexCount));
    }

    /// <summary>Grows the arrays now to hold a mesh of the given size, so building one that size does not.</summary>
    public void Reserve(int vertices, int indices)
    {
        EnsureVertices(vertices);
        EnsureIndices(indices);
    }

    public void EnsureVertices(int count)
    {
        if (count <= Positions.Length) return;
        int n = Math.Max(count, Positions.Length * 2);
        Array.Resize(ref Positions, n);
        Array.Resize(ref Normals, n);
        Array.Resize(ref Tangents, n);
        for (int c = 1; c < 5; c++) Array.Resize(ref Uv[c], n);
    }

    public void EnsureIndices(int count)
    {
        if (count <= Indices.Length) return;
        Array.Resize(ref Indices, Math.Max(count, Indices.Length * 2));
    }

    public void CopyFrom(ChunkMeshBuffer other)
    {
        Reset(other.Kind);
        EnsureVertices(other.VertexCount);
        EnsureIndices(other.IndexCount);
        VertexCount = other.VertexCount;
        IndexCount = other.IndexCount;
        other.Positions.AsSpan(0, VertexCount).CopyTo(Positions);
        other.Normals.AsSpan(0, VertexCount).CopyTo(Normals);
        other.Tangents.AsSpan(0, VertexCount).CopyTo(Tangents);
        for (int c = 1; c < 5; c++)
            if (UvUsed[c]) other.Uv[c].AsSpan(0, VertexCount).CopyTo(Uv[c]);
        other.Indices.AsSpan(0, IndexCount).CopyTo(Indices);
        BoundsMin = other.BoundsMin;
        BoundsMax = other.BoundsMax;
    }
}

/// <summary>Where weight k of a vertex lives for each material kind.</summary>
public static class WeightLayout
{
    /// <summary>Number of weights a kind can carry.</summary>
    public static int Capacity(TerrainMaterialType kind) => kind == TerrainMaterialType.HighDefinition ? 8 : 16;

    /// <summary>The uv channel of weight set <paramref name="set"/> (0-based), or -1 for the tangents.</summary>
    public static int ChannelOfSet(TerrainMaterialType kind, int set) => kind switch
    {
        TerrainMaterialType.Universal => 1 + set,
        TerrainMaterialType.HighDefinition => 2 + set,
        _ => set < 3 ? 1 + set : -1,
    };

    public static void UsedChannels(TerrainMaterialType kind, bool[] used)
    {
        Array.Clear(used);
        int sets = Capacity(kind) / 4;
        for (int s = 0; s < sets; s++)
        {
            int c = ChannelOfSet(kind, s);
            if (c >= 0) used[c] = true;
        }
    }

    /// <summary>True when the kind keeps weights (not geometric tangents) in the tangent array.</summary>
    public static bool TangentsHoldWeights(TerrainMaterialType kind) =>
        kind != TerrainMaterialType.Universal && kind != TerrainMaterialType.HighDefinition;
}

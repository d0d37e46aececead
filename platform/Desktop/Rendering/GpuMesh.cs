using System.Buffers;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Strata.Engine;

using Mesh = Strata.Engine.Mesh;
namespace Strata.Desktop.Rendering;

/// <summary>
/// One engine <see cref="Mesh"/> on the GPU: interleaved vertex buffers and 16-bit index buffers, split
/// into parts of at most 65535 vertices. Layout per vertex: position (3), uv0 (2), normal (3) and, for
/// meshes drawn with weights, tangent (4) and texture-coordinate channels 1..4 (4 each).
/// </summary>
internal sealed class GpuMesh
{
    private const int GlFloat = 0x1406;
    private const int MaxPartVertices = 65535;
    public const int BaseFloats = 8;
    public const int WeightFloats = 8 + 4 + 16;

    internal readonly struct Part(uint vao, uint vbo, uint ebo, int indexCount)
    {
        public readonly uint Vao = vao, Vbo = vbo, Ebo = ebo;
        public readonly int IndexCount = indexCount;
    }

    private readonly List<Part> _parts = new();

    public int Version { get; private set; } = -1;
    public bool HasWeights { get; private set; }
    public int Uploads { get; private set; }
    public int LastUsedFrame { get; set; }
    /// <summary>Triangles drawn (those without area left out).</summary>
    public int Triangles { get; private set; }
    public IReadOnlyList<Part> Parts => _parts;

    /// <summary>Builds the GPU buffers from the mesh as it is now (replacing any earlier upload).</summary>
    public void Upload(Mesh mesh, bool withWeights)
    {
        Release();
        Triangles = 0;
        Version = mesh.Version;
        HasWeights = withWeights;
        Uploads++;
        var verts = mesh.Vertices;
        var tris = mesh.Triangles;
        int n = verts.Length;
        if (n == 0 || tris.Length < 3) return;
        bool dynamic = Uploads > 1;
        foreach (var part in Split(tris, n)) AddPart(mesh, part.LocalToMesh, part.VertexCount, part.Indices, withWeights, dynamic);
    }

    /// <summary>One part of a mesh: which mesh vertices it holds (null: all, in order) and its 16-bit triangle list.</summary>
    internal readonly record struct PartData(int[]? LocalToMesh, int VertexCount, ushort[] Indices);

    /// <summary>
    /// Splits a triangle list over <paramref name="vertexCount"/> vertices into parts of at most 65535 vertices
    /// each. Triangles with an index out of range are left out, and so are those with a repeated corner:
    /// they have no area and draw nothing (meshes that keep spare room fill it with them).
    /// </summary>
    internal static List<PartData> Split(int[] tris, int vertexCount)
    {
        var parts = new List<PartData>();
        int n = vertexCount;
        if (n <= MaxPartVertices)
        {
            var idx = new List<ushort>(tris.Length);
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                int a = tris[t], b = tris[t + 1], c = tris[t + 2];
                if (!Drawable(a, b, c, n)) continue;
                idx.Add((ushort)a); idx.Add((ushort)b); idx.Add((ushort)c);
            }
            if (idx.Count > 0) parts.Add(new PartData(null, n, idx.ToArray()));
            return parts;
        }

        // large mesh: gather triangles into parts, remapping vertex indices per part
        var map = new int[n];
        var stamp = new int[n];
        Array.Fill(stamp, -1);
        var local = new List<int>(MaxPartVertices);
        var indices = new List<ushort>(MaxPartVertices * 2);
        int part = 0;
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            if (!Drawable(a, b, c, n)) continue;
            if (local.Count + 3 > MaxPartVertices)
            {
                parts.Add(new PartData(local.ToArray(), local.Count, indices.ToArray()));
                local.Clear(); indices.Clear(); part++;
            }
            indices.Add(Remap(a)); indices.Add(Remap(b)); indices.Add(Remap(c));
        }
        if (indices.Count > 0) parts.Add(new PartData(local.ToArray(), local.Count, indices.ToArray()));
        return parts;

        ushort Remap(int v)
        {
            if (stamp[v] != part) { stamp[v] = part; map[v] = local.Count; local.Add(v); }
            return (ushort)map[v];
        }
    }

    private static bool Drawable(int a, int b, int c, int n) =>
        (uint)a < (uint)n && (uint)b < (uint)n && (uint)c < (uint)n && a != b && b != c && a != c;

    private unsafe void AddPart(Mesh mesh, int[]? localToMesh, int count, ReadOnlySpan<ushort> indices, bool withWeights, bool dynamic)
    {
        int stride = withWeights ? WeightFloats : BaseFloats;
        var data = ArrayPool<float>.Shared.Rent(count * stride);
        try
        {
            Interleave(mesh, localToMesh, count, withWeights, data.AsSpan(0, count * stride));
            uint vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(vao);
            uint vbo;
            fixed (float* p = data) vbo = Rlgl.LoadVertexBuffer(p, count * stride * sizeof(float), dynamic);
            int bytes = stride * sizeof(float);
            Attribute(ShaderSources.LocPosition, 3, bytes, 0);
            Attribute(ShaderSources.LocUv, 2, bytes, 3);
            Attribute(ShaderSources.LocNormal, 3, bytes, 5);
            if (withWeights)
            {
                Attribute(ShaderSources.LocTangent, 4, bytes, 8);
                for (int c = 0; c < 4; c++) Attribute((uint)(ShaderSources.LocWeights1 + c), 4, bytes, 12 + c * 4);
            }
            uint ebo;
            fixed (ushort* ip = indices) ebo = Rlgl.LoadVertexBufferElement(ip, indices.Length * sizeof(ushort), dynamic);
            Rlgl.DisableVertexArray();
            _parts.Add(new Part(vao, vbo, ebo, indices.Length));
            Triangles += indices.Length / 3;
        }
        finally { ArrayPool<float>.Shared.Return(data); }
    }

    private static void Attribute(uint location, int size, int strideBytes, int offsetFloats)
    {
        Rlgl.SetVertexAttribute(location, size, GlFloat, false, strideBytes, offsetFloats * sizeof(float));
        Rlgl.EnableVertexAttribute(location);
    }

    /// <summary>Writes the vertex data of the listed mesh vertices (all when <paramref name="localToMesh"/> is null).</summary>
    internal static void Interleave(Mesh mesh, int[]? localToMesh, int count, bool withWeights, Span<float> into)
    {
        var verts = mesh.Vertices;
        var normals = mesh.Normals;
        var uv0 = mesh.GetUVs(0);
        var tangents = mesh.Tangents;
        var uv1 = mesh.GetUVs(1); var uv2 = mesh.GetUVs(2); var uv3 = mesh.GetUVs(3); var uv4 = mesh.GetUVs(4);
        int stride = withWeights ? WeightFloats : BaseFloats;
        for (int i = 0; i < count; i++)
        {
            int v = localToMesh == null ? i : localToMesh[i];
            var o = into.Slice(i * stride, stride);
            var p = verts[v];
            o[0] = p.x; o[1] = p.y; o[2] = p.z;
            if (v < uv0.Length) { o[3] = uv0[v].x; o[4] = uv0[v].y; } else { o[3] = 0; o[4] = 0; }
            if (v < normals.Length) { o[5] = normals[v].x; o[6] = normals[v].y; o[7] = normals[v].z; }
            else { o[5] = 0; o[6] = 1; o[7] = 0; }
            if (!withWeights) continue;
            Put(o, 8, tangents, v);
            Put(o, 12, uv1, v); Put(o, 16, uv2, v); Put(o, 20, uv3, v); Put(o, 24, uv4, v);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Put(Span<float> o, int at, Engine.Vector4[] src, int v)
    {
        if (v < src.Length) { var s = src[v]; o[at] = s.x; o[at + 1] = s.y; o[at + 2] = s.z; o[at + 3] = s.w; }
        else { o[at] = 0; o[at + 1] = 0; o[at + 2] = 0; o[at + 3] = 0; }
    }

    public unsafe void Draw()
    {
        foreach (var part in _parts)
        {
            if (!Rlgl.EnableVertexArray(part.Vao)) continue;
            Rlgl.DrawVertexArrayElements(0, part.IndexCount, null);
        }
        Rlgl.DisableVertexArray();
    }

    public void Release()
    {
        foreach (var part in _parts)
        {
            Rlgl.UnloadVertexArray(part.Vao);
            Rlgl.UnloadVertexBuffer(part.Vbo);
            Rlgl.UnloadVertexBuffer(part.Ebo);
        }
        _parts.Clear();
    }
}

/// <summary>
/// The GPU meshes of the engine meshes drawn lately. A mesh is uploaded on first use and again only when
/// its <see cref="Mesh.Version"/> changes; GPU meshes whose mesh was collected, or that went unused for a
/// while, are freed.
/// </summary>
internal sealed class GpuMeshCache
{
    private const int UnusedFramesBeforeFree = 600;

    private readonly ConditionalWeakTable<Mesh, GpuMesh> _byMesh = new();
    private readonly List<(WeakReference<Mesh> Mesh, GpuMesh Gpu)> _all = new();
    private int _frame;

    public int Count => _all.Count;
    public int UploadsThisFrame { get; private set; }

    public void BeginFrame()
    {
        _frame++;
        UploadsThisFrame = 0;
        if (_frame % 60 == 0) Sweep();
    }

    /// <summary>Marks a mesh still in the scene as used; false when it is not on the GPU as it is now, with the data asked for.</summary>
    public bool Keep(Mesh mesh, bool withWeights)
    {
        if (!_byMesh.TryGetValue(mesh, out var gpu) || gpu.Version != mesh.Version || (withWeights && !gpu.HasWeights)) return false;
        gpu.LastUsedFrame = _frame;
        return true;
    }

    public GpuMesh? Get(Mesh mesh, bool withWeights)
    {
        if (!_byMesh.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh();
            _byMesh.Add(mesh, gpu);
            _all.Add((new WeakReference<Mesh>(mesh), gpu));
        }
        if (gpu.Version != mesh.Version || (withWeights && !gpu.HasWeights))
        {
            gpu.Upload(mesh, withWeights || gpu.HasWeights);
            UploadsThisFrame++;
        }
        gpu.LastUsedFrame = _frame;
        return gpu.Parts.Count > 0 ? gpu : null;
    }

    private void Sweep()
    {
        for (int i = _all.Count - 1; i >= 0; i--)
        {
            var (weak, gpu) = _all[i];
            bool alive = weak.TryGetTarget(out var mesh);
            if (alive && _frame - gpu.LastUsedFrame < UnusedFramesBeforeFree) continue;
            gpu.Release();
            if (alive) _byMesh.Remove(mesh!);
            _all.RemoveAt(i);
        }
    }

    public void Clear()
    {
        foreach (var (_, gpu) in _all) gpu.Release();
        _all.Clear();
        _byMesh.Clear();
    }
}

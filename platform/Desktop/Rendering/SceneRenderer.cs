using System.Numerics;
using Raylib_cs;
using Strata.Engine;
using Strata.Terrain;
using EColor = Strata.Engine.Color;
using ECamera = Strata.Engine.Camera;
using EVector3 = Strata.Engine.Vector3;
using RColor = Raylib_cs.Color;
using RTexture = Raylib_cs.Texture2D;
using NVector3 = System.Numerics.Vector3;
using NVector4 = System.Numerics.Vector4;

using Mesh = Strata.Engine.Mesh;
using Material = Strata.Engine.Material;
namespace Strata.Desktop.Rendering;

/// <summary>
/// Draws the 3D view of <see cref="ECamera.Main"/>: every enabled mesh renderer with its world matrix,
/// lit by the ambient light, up to eight point lights and one directional light, fogged by distance;
/// terrain meshes with the blended ground textures; then sprites, world labels and particles as
/// camera-facing quads.
///
/// The engine is left-handed (z forward) and OpenGL right-handed: the view mirrors z, so every world
/// point (x, y, z) is seen as (x, y, −z) by the window library's camera. The picture itself is not
/// mirrored; only the winding of triangles turns, so the engine's front faces (clockwise) are culled
/// as OpenGL back faces would be.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1, 1, -1);

    private readonly GpuProgram _plain;
    private readonly GpuProgram _lit;
    private readonly GpuProgram _terrain;
    private readonly Dictionary<int, GpuProgram> _variants = new();
    private readonly TerrainAtlases _atlases = new();
    private readonly RTexture _dot;
    private readonly Font _font;
    private readonly Dictionary<string, (RTexture Texture, int LastUsed)> _labels = new(StringComparer.Ordinal);
    private readonly DrawList _opaque = new();
    private readonly DrawList _transparent = new();
    private readonly List<Quad> _quads = new();
    private readonly Dictionary<GpuProgram, Uniforms> _uniforms = new();
    private readonly NVector4[] _lightPosRange = new NVector4[ShaderSources.MaxPointLights];
    private readonly NVector3[] _lightColor = new NVector3[ShaderSources.MaxPointLights];
    private readonly List<(float Key, Light Light)> _pointLights = new();
    private readonly NVector4[] _drawLightPosRange = new NVector4[ShaderSources.MaxPointLights];
    private readonly NVector3[] _drawLightColor = new NVector3[ShaderSources.MaxPointLights];
    private int _boundLights;
    private int _frame;
    private RenderStats _stats = new();

    // per-frame view state
    private Matrix4x4 _viewProj;
    private NVector3 _cameraPos, _camRight, _camUp;
    private EColor _fogColor;
    private float _fogStart, _fogEnd;
    private int _lightCount;
    private NVector3 _dirDir, _dirColor, _ambient;
    private GpuProgram? _bound;
    private Uniforms _u = null!;
    private uint _boundTexture;
    private TerrainAtlases.Atlas? _boundAtlas;
    private int _boundKind;
    private bool _cullFogged;

    public GpuMeshCache Meshes { get; } = new();
    public TextureCache Textures { get; } = new();

    /// <summary>The renderer's own debug drawing (collider outlines); others add theirs to <see cref="DesktopHost.DebugDrawers"/>.</summary>
    public List<Action<DebugLines>> DebugDrawers { get; } = new();
    public bool ShowDebug { get; set; }
    private readonly DebugLines _debugLines = new();

    /// <summary>Meshes drawn in the last frame.</summary>
    public int DrawnMeshes { get; private set; }

    public SceneRenderer(Font font)
    {
        _font = font;
        _plain = GpuProgram.Build("plain", ShaderSources.PlainVertex, ShaderSources.PlainFragment, null);
        _lit = GpuProgram.Build("lit", ShaderSources.LitVertex, ShaderSources.LitFragment, _plain);
        _terrain = BuildTerrainProgram(4, _plain);
        // opaque draws go props first (small, near), then the ground, each sorted front to back
        _lit.Rank = 0;
        _terrain.Rank = 1;
        foreach (var p in new[] { _plain, _lit, _terrain }) _uniforms[p] = new Uniforms(p);

        _dot = TextureCache.FromPixels(SoftDot(32), 32, 32, mipmaps: false);
        DebugDrawers.Add(ColliderWireframes.Draw);
    }

    private static GpuProgram BuildTerrainProgram(int sets, GpuProgram fallback) => BuildVariant(true, sets, ShaderSources.MaxPointLights, false, fallback);

    /// <summary>
    /// A lit or ground program for draws that need no more than these weight sets and lights (and, for ground,
    /// one layer only), so the shader reads nothing it does not need.
    /// </summary>
    private static GpuProgram BuildVariant(bool ground, int sets, int lights, bool oneLayer, GpuProgram fallback)
    {
        var defines = new List<(string, int?)> { ("MAX_LIGHTS", lights) };
        if (ground) defines.Add(("WEIGHT_SETS", sets));
        if (oneLayer) defines.Add(("ONE_LAYER", null));
        var d = defines.ToArray();
        string name = ground ? (sets == 4 && lights == ShaderSources.MaxPointLights && !oneLayer ? "terrain" : $"terrain ({sets * 4} layers, {lights} lights{(oneLayer ? ", one layer" : "")})")
            : lights == ShaderSources.MaxPointLights ? "lit" : $"lit ({lights} lights)";
        var p = ground
            ? GpuProgram.Build(name, ShaderSources.WithDefines(ShaderSources.TerrainVertex, d), ShaderSources.WithDefines(ShaderSources.TerrainFragment, d), fallback)
            : GpuProgram.Build(name, ShaderSources.LitVertex, ShaderSources.WithDefines(ShaderSources.LitFragment, d), fallback);
        p.Rank = ground ? 1 : 0;
        p.Ground = ground;
        return p;
    }

    private static int LightBucket(int mask)
    {
        int n = System.Numerics.BitOperations.PopCount((uint)mask);
        return n <= 1 ? 1 : n <= 2 ? 2 : n <= 4 ? 4 : ShaderSources.MaxPointLights;
    }

    /// <summary>The variant a draw needs, made when first needed; the full program stands in for one that does not build.</summary>
    private GpuProgram ProgramFor(bool ground, int layers, int lightMask, bool oneLayer)
    {
        int sets = ground ? Math.Clamp((layers + 3) / 4, 1, 4) : 0;
        int lights = LightBucket(lightMask);
        int key = (ground ? 1 : 0) | sets << 1 | lights << 4 | (oneLayer ? 1 << 8 : 0);
        if (_variants.TryGetValue(key, out var built)) return built;
        var full = ground ? _terrain : _lit;
        var p = BuildVariant(ground, sets, lights, oneLayer, full);
        if (p.IsPlain) p = full;
        else _uniforms[p] = new Uniforms(p);
        _variants[key] = p;
        return p;
    }

    /// <summary>
    /// Whether a ground mesh shows one layer only: at every vertex the same layer is the strongest and every
    /// other weight stays under the share the shader would blend in, so a second layer never shows.
    /// </summary>
    internal static bool ShowsOneLayer(Mesh mesh, TerrainMaterialType kind, int layers)
    {
        var sets = new Strata.Engine.Vector4[]?[4];
        if (kind == TerrainMaterialType.Universal) { sets[0] = mesh.GetUVs(1); sets[1] = mesh.GetUVs(2); sets[2] = mesh.GetUVs(3); sets[3] = mesh.GetUVs(4); }
        else if (kind == TerrainMaterialType.HighDefinition) { sets[0] = mesh.GetUVs(2); sets[1] = mesh.GetUVs(3); }
        else { sets[0] = mesh.GetUVs(1); sets[1] = mesh.GetUVs(2); sets[2] = mesh.GetUVs(3); sets[3] = mesh.Tangents; }
        layers = Math.Clamp(layers, 1, 16);
        int n = mesh.VertexCount, only = -1;
        float minStrongest = float.MaxValue, maxOther = 0f;
        Span<float> w = stackalloc float[16];
        for (int v = 0; v < n; v++)
        {
            for (int j = 0; j < 4; j++)
            {
                var set = sets[j];
                var x = set != null && v < set.Length ? set[v] : default;
                w[j * 4] = x.x; w[j * 4 + 1] = x.y; w[j * 4 + 2] = x.z; w[j * 4 + 3] = x.w;
            }
            int strongest = 0;
            for (int l = 1; l < layers; l++) if (w[l] > w[strongest]) strongest = l;
            if (only < 0) only = strongest;
            else if (strongest != only) return false;
            minStrongest = MathF.Min(minStrongest, w[strongest]);
            for (int l = 0; l < layers; l++) if (l != strongest) maxOther = MathF.Max(maxOther, w[l]);
        }
        // between vertices a weight is a blend of the vertices' weights: the other layers' share stays below
        // maxOther / minStrongest, which the shader rounds to nothing under 0.02
        return only >= 0 && minStrongest >= 1e-3f && maxOther <= 0.015f * minStrongest;
    }

    private static byte[] SoftDot(int size)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                float a = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                int i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(a * a * (3 - 2 * a) * 255);
            }
        return px;
    }

    /// <summary>What a mesh renderer needs from the scene, worked out once per material rather than every frame.</summary>
    private sealed class RendererInfo
    {
        public Material? Material;
        public bool Terrain;
        /// <summary>The terrain chunk drawn, for terrain materials.</summary>
        public Chunk? Chunk;
        private Mesh? _weighed;
        private int _weighedVersion, _weighedLayers;
        private bool _oneLayer;

        /// <summary>Whether the ground mesh shows one layer only, worked out again when the mesh changes.</summary>
        public bool OneLayer(Mesh mesh, TerrainMaterialType kind, int layers)
        {
            if (!ReferenceEquals(mesh, _weighed) || mesh.Version != _weighedVersion || layers != _weighedLayers)
            {
                _oneLayer = ShowsOneLayer(mesh, kind, layers);
                _weighed = mesh;
                _weighedVersion = mesh.Version;
                _weighedLayers = layers;
            }
            return _oneLayer;
        }
    }

    private struct DrawItem
    {
        public Mesh Mesh;
        public Material Material;
        public Matrix4x4 Model;
        public GpuProgram Program;
        public uint Texture;
        public TerrainAtlases.Atlas? Atlas;
        public int Kind;
        public float Depth;
        /// <summary>The point lights (bits of the frame's light list) whose reach touches the mesh.</summary>
        public int Lights;
    }

    /// <summary>
    /// One frame's draws and their sort keys. The key orders by program, then texture, then distance
    /// (near first; <see cref="Far"/> turns that round for blending), with no string comparisons.
    /// </summary>
    private sealed class DrawList
    {
        public DrawItem[] Items = new DrawItem[256];
        private ulong[] _keys = new ulong[256];
        private int[] _order = new int[256];
        public int Count;

        public void Clear() => Count = 0;

        public ref DrawItem Add()
        {
            if (Count == Items.Length)
            {
                Array.Resize(ref Items, Count * 2);
                Array.Resize(ref _keys, Count * 2);
                Array.Resize(ref _order, Count * 2);
            }
            return ref Items[Count++];
        }

        public void Sort(bool farFirst)
        {
            for (int i = 0; i < Count; i++)
            {
                ref var it = ref Items[i];
                // distances are positive, so their bits sort as the numbers do
                uint depth = BitConverter.SingleToUInt32Bits(MathF.Max(it.Depth, 0f));
                if (farFirst) depth = ~depth;
                _keys[i] = farFirst ? depth : ((ulong)(uint)it.Program.Rank << 56) | ((ulong)(it.Texture & 0xFFFFFF) << 32) | depth;
                _order[i] = i;
            }
            Array.Sort(_keys, _order, 0, Count);
        }

        public ref DrawItem this[int sorted] => ref Items[_order[sorted]];
    }

    private struct Quad
    {
        public NVector3 Center, Right, Up; // half extents along right and up
        public uint Texture;
        public float U0, V0, U1, V1; // v0 at the bottom edge, v1 at the top edge
        public RColor Color;
        public float Depth;
    }

    public static NVector3 N(EVector3 v) => new(v.x, v.y, v.z);
    private static NVector3 Mirror(NVector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>Draws the 3D view (between BeginDrawing and the 2D overlay).</summary>
    public void Draw(int width, int height, RenderStats stats)
    {
        _stats = stats;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        _frame++;
        Meshes.BeginFrame();
        Textures.BeginFrame();
        if (_frame % 120 == 0) EvictLabels();
        DrawnMeshes = 0;

        var cam = ECamera.Main;
        if (cam == null)
        {
            Raylib.ClearBackground(RColor.Black);
            return;
        }
        Raylib.ClearBackground(ToRaylib(cam.BackgroundColor, opaque: true));
        if (width <= 0 || height <= 0) return;

        var ct = cam.Transform;
        _cameraPos = N(ct.Position);
        var fwd = N(ct.Forward);
        _camUp = N(ct.Up);
        _camRight = N(ct.Right);
        float near = MathF.Max(cam.NearClipPlane, 1e-3f);
        float far = MathF.Max(cam.FarClipPlane, near + 0.01f);
        var c3 = new Camera3D
        {
            Position = Mirror(_cameraPos),
            Target = Mirror(_cameraPos + fwd),
            Up = Mirror(_camUp),
            // an orthographic view's height goes where a perspective view's angle goes
            FovY = cam.Orthographic ? MathF.Max(cam.OrthographicSize, 1e-3f) * 2f : Math.Clamp(cam.FieldOfView, 1f, 179f),
            Projection = cam.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
        Rlgl.SetClipPlanes(near, far);
        Raylib.BeginMode3D(c3);
        var view = Matrix4x4.Transpose(Rlgl.GetMatrixModelview());
        var proj = Matrix4x4.Transpose(Rlgl.GetMatrixProjection());
        _viewProj = FlipZ * view * proj;
        SetFrustum(_viewProj);

        _fogColor = cam.FogColor;
        _fogStart = cam.FogStart;
        _fogEnd = cam.FogEnd;
        // past the fog's end a thing is drawn in the fog colour; on a background of that colour it cannot be seen
        _cullFogged = _fogEnd > _fogStart && SameColour(ToRaylib(cam.FogColor, true), ToRaylib(cam.BackgroundColor, true));
        _ambient = new NVector3(cam.AmbientLight.r, cam.AmbientLight.g, cam.AmbientLight.b);
        GatherLights();

        Rlgl.DrawRenderBatchActive();
        GatherMeshes();
        GatherQuads();
        long gathered = System.Diagnostics.Stopwatch.GetTimestamp();
        stats.GatherMs += RenderStats.Ms(start, gathered);

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        _bound = null;
        _boundTexture = uint.MaxValue;
        _boundAtlas = null;
        for (int i = 0; i < _opaque.Count; i++) DrawMesh(in _opaque[i]);
        if (_transparent.Count > 0)
        {
            Rlgl.DisableDepthMask();
            for (int i = 0; i < _transparent.Count; i++) DrawMesh(in _transparent[i]);
            Rlgl.EnableDepthMask();
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.SetCullFace(1);

        DrawQuads();
        if (ShowDebug) DrawDebug();

        Raylib.EndMode3D();
        Rlgl.EnableBackfaceCulling();
        stats.SubmitMs += RenderStats.Ms(gathered, System.Diagnostics.Stopwatch.GetTimestamp());
    }

    private static bool SameColour(RColor a, RColor b) => a.R == b.R && a.G == b.G && a.B == b.B;

    /// <summary>Whether something at this distance from the eye, this big, is wholly inside the fog.</summary>
    private bool Fogged(float distance, float radius) => _cullFogged && distance - radius > _fogEnd;

    // ---- lights ----

    private void GatherLights()
    {
        _pointLights.Clear();
        _dirColor = NVector3.Zero;
        _dirDir = new NVector3(0, -1, 0);
        bool haveDir = false;
        var lights = RenderLists.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            if (!light.IsActiveAndEnabled || light.Intensity <= 0) continue;
            if (light.Type == LightType.Directional)
            {
                if (haveDir) continue;
                haveDir = true;
                _dirDir = NVector3.Normalize(N(light.Transform.Forward));
                _dirColor = new NVector3(light.Color.r, light.Color.g, light.Color.b) * light.Intensity;
                continue;
            }
            if (light.Range <= 0) continue;
            float d = NVector3.Distance(N(light.Transform.Position), _cameraPos) - light.Range;
            _pointLights.Add((d, light));
        }
        _pointLights.Sort(static (a, b) => a.Key.CompareTo(b.Key));
        _lightCount = Math.Min(_pointLights.Count, ShaderSources.MaxPointLights);
        for (int i = 0; i < _lightCount; i++)
        {
            var l = _pointLights[i].Light;
            var p = l.Transform.Position;
            _lightPosRange[i] = new NVector4(p.x, p.y, p.z, l.Range);
            _lightColor[i] = new NVector3(l.Color.r, l.Color.g, l.Color.b) * l.Intensity;
        }
    }

    // ---- meshes ----

    private static readonly Material DefaultMaterial = new() { Name = "Default", Color = new EColor(0.8f, 0.8f, 0.8f, 1f) };

    private void GatherMeshes()
    {
        _opaque.Clear();
        _transparent.Clear();
        var renderers = RenderLists.Meshes;
        long prepareUntil = System.Diagnostics.Stopwatch.GetTimestamp() + PrepareTicks;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Filter?.Mesh;
            if (mesh == null || mesh.VertexCount == 0) continue;
            var mat = r.Material ?? DefaultMaterial;
            var model = r.Transform.LocalToWorldMatrix;
            var bounds = mesh.Bounds;
            var centre = NVector3.Transform(N(bounds.center), model);
            float radius = N(bounds.extents).Length() * MaxScale(model);
            if (!SphereInside(_planes, centre, radius)) { Prepare(r, mesh, mat, prepareUntil); continue; }
            float distance = NVector3.Distance(centre, _cameraPos);
            if (Fogged(distance, radius)) { Prepare(r, mesh, mat, prepareUntil); continue; }

            var info = Info(r, mat);
            ref var item = ref (mat.Transparent ? _transparent : _opaque).Add();
            item.Mesh = mesh;
            item.Material = mat;
            item.Model = model;
            item.Depth = distance;
            item.Lights = LightsReaching(centre, radius);
            item.Atlas = null;
            item.Kind = 0;
            if (info.Terrain)
            {
                item.Program = _terrain;
                if (!_terrain.IsPlain)
                {
                    item.Atlas = _atlases.For(info.Chunk?.Terrain?.TerrainData, _frame);
                    item.Kind = (int)(info.Chunk?.DiggerSystem?.MaterialType ?? TerrainMaterialType.Standard);
                    item.Program = ProgramFor(true, item.Atlas.LayerCount, item.Lights, info.OneLayer(mesh, (TerrainMaterialType)item.Kind, item.Atlas.LayerCount));
                }
            }
            else item.Program = _lit.IsPlain ? _lit : ProgramFor(false, 0, item.Lights, false);
            item.Texture = item.Atlas?.Texture.Id ?? (mat.MainTexture != null ? Textures.Get(mat.MainTexture).Id : Rlgl.GetTextureIdDefault());
        }
        _opaque.Sort(farFirst: false);
        _transparent.Sort(farFirst: true);
    }

    // Meshes out of sight stay on the GPU while they are in the scene, and those not there yet are uploaded
    // in a slice of each frame, so turning round or walking on finds them ready.
    private static readonly long PrepareTicks = System.Diagnostics.Stopwatch.Frequency / 1000;

    private void Prepare(MeshRenderer r, Mesh mesh, Material mat, long until)
    {
        bool weights = Info(r, mat).Terrain && !_terrain.IsPlain;
        if (Meshes.Keep(mesh, weights) || System.Diagnostics.Stopwatch.GetTimestamp() > until) return;
        Meshes.Get(mesh, weights);
    }

    private int LightsReaching(NVector3 centre, float radius)
    {
        int mask = 0;
        for (int i = 0; i < _lightCount; i++)
        {
            var l = _lightPosRange[i];
            float reach = l.W + radius;
            if (NVector3.DistanceSquared(new NVector3(l.X, l.Y, l.Z), centre) < reach * reach) mask |= 1 << i;
        }
        return mask;
    }

    /// <summary>The renderer's cached facts, worked out again only when its material changes.</summary>
    private static RendererInfo Info(MeshRenderer r, Material mat)
    {
        if (r.BackendData is not RendererInfo info) r.BackendData = info = new RendererInfo();
        if (!ReferenceEquals(info.Material, mat))
        {
            info.Material = mat;
            info.Terrain = IsTerrain(mat);
            info.Chunk = info.Terrain ? r.GetComponent<Chunk>() : null;
        }
        return info;
    }

    private static float MaxScale(in Matrix4x4 m) =>
        MathF.Sqrt(MathF.Max(new NVector3(m.M11, m.M12, m.M13).LengthSquared(),
            MathF.Max(new NVector3(m.M21, m.M22, m.M23).LengthSquared(), new NVector3(m.M31, m.M32, m.M33).LengthSquared())));

    private readonly NVector4[] _planes = new NVector4[6];

    private void SetFrustum(in Matrix4x4 viewProj) => FrustumPlanes(viewProj, _planes);

    /// <summary>
    /// The six planes of a row-vector view-projection matrix (inside: dot ≥ 0), from the clip-space
    /// inequalities -w ≤ x, y, z ≤ w, each with a unit normal.
    /// </summary>
    internal static void FrustumPlanes(in Matrix4x4 m, Span<NVector4> planes)
    {
        var c0 = new NVector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new NVector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new NVector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new NVector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c3 + c0; planes[1] = c3 - c0;
        planes[2] = c3 + c1; planes[3] = c3 - c1;
        planes[4] = c3 + c2; planes[5] = c3 - c2;
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            float len = new NVector3(p.X, p.Y, p.Z).Length();
            if (len > 1e-8f) planes[i] = p / len;
        }
    }

    /// <summary>Whether a sphere touches the space inside every plane.</summary>
    internal static bool SphereInside(ReadOnlySpan<NVector4> planes, NVector3 centre, float radius)
    {
        if (!float.IsFinite(radius) || !float.IsFinite(centre.X + centre.Y + centre.Z)) return true;
        foreach (var p in planes)
            if (p.X * centre.X + p.Y * centre.Y + p.Z * centre.Z + p.W < -radius) return false;
        return true;
    }

    private static bool IsTerrain(Material m) => string.Equals(m.Shader, "Terrain", StringComparison.OrdinalIgnoreCase);

    private static bool IsUnlit(Material m) => m.Unlit || string.Equals(m.Shader, "Unlit", StringComparison.OrdinalIgnoreCase);

    private void DrawMesh(in DrawItem item)
    {
        var program = item.Program;
        bool terrain = program.Ground;
        var gpu = Meshes.Get(item.Mesh, withWeights: terrain && !program.IsPlain);
        if (gpu == null) return;
        if (_bound != program)
        {
            Rlgl.EnableShader(program.Id);
            _bound = program;
            _u = _uniforms[program];
            _boundAtlas = null;
            _boundKind = -1;
            _boundLights = -1;
            GpuProgram.SetAt(_u.Texture0, 0);
            if (!program.IsPlain) SetFrameUniforms(_u);
        }
        var u = _u;
        var mat = item.Material;
        var model = item.Model;
        // a mirroring model matrix turns the winding around
        Rlgl.SetCullFace(model.GetDeterminant() >= 0 ? 0 : 1);

        var color = mat.Color;
        if (!mat.Transparent) color.a = 1f;
        // without its shader the ground is drawn in one earthy colour rather than blank white
        if (terrain && program.IsPlain) color *= new EColor(0.45f, 0.37f, 0.28f, 1f);
        if (item.Texture != _boundTexture)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(item.Texture);
            _boundTexture = item.Texture;
        }

        if (program.IsPlain)
        {
            GpuProgram.SetMatrixAt(u.Mvp, model * _viewProj);
        }
        else
        {
            if (item.Lights != _boundLights) SetLights(u, item.Lights);
            GpuProgram.SetMatrixAt(u.MatModel, model);
            Matrix4x4.Invert(model, out var inv);
            GpuProgram.SetMatrixAt(u.MatNormal, Matrix4x4.Transpose(inv));
            GpuProgram.SetAt(u.Emission, new NVector3(mat.Emission.r, mat.Emission.g, mat.Emission.b));
            var atlas = item.Atlas;
            if (atlas != null)
            {
                if (item.Kind != _boundKind)
                {
                    GpuProgram.SetAt(u.MaterialKind, item.Kind);
                    _boundKind = item.Kind;
                }
                if (atlas != _boundAtlas)
                {
                    GpuProgram.SetAt(u.LayerCount, atlas.LayerCount);
                    GpuProgram.SetArrayAt(u.LayerScale, atlas.Scale);
                    float cell = TerrainTextures.CellFor(TerrainAtlases.Tile);
                    GpuProgram.SetAt(u.CellLayout, new System.Numerics.Vector2(TerrainTextures.BorderFor(TerrainAtlases.Tile) / cell, TerrainAtlases.Tile / cell));
                    _boundAtlas = atlas;
                }
            }
            else GpuProgram.SetAt(u.Unlit, IsUnlit(mat) ? 1 : 0);
        }
        GpuProgram.SetAt(u.ColDiffuse, new NVector4(color.r, color.g, color.b, color.a));
        gpu.Draw();
        DrawnMeshes++;
        _stats.Draws += gpu.Parts.Count;
        _stats.Triangles += gpu.Triangles;
    }

    // Only the lights that reach a mesh are handed to its draw: the shader pays for every light it is given, on every pixel.
    private void SetLights(Uniforms u, int mask)
    {
        int n = 0;
        for (int i = 0; i < _lightCount; i++)
        {
            if ((mask & (1 << i)) == 0) continue;
            _drawLightPosRange[n] = _lightPosRange[i];
            _drawLightColor[n] = _lightColor[i];
            n++;
        }
        GpuProgram.SetAt(u.LightCount, n);
        if (n > 0)
        {
            GpuProgram.SetArrayAt(u.LightPosRange, _drawLightPosRange.AsSpan(0, n));
            GpuProgram.SetArrayAt(u.LightColor, _drawLightColor.AsSpan(0, n));
        }
        _boundLights = mask;
    }

    private void SetFrameUniforms(Uniforms u)
    {
        GpuProgram.SetMatrixAt(u.MatViewProj, _viewProj);
        GpuProgram.SetAt(u.Ambient, _ambient);
        GpuProgram.SetAt(u.DirLightDir, _dirDir);
        GpuProgram.SetAt(u.DirLightColor, _dirColor);
        GpuProgram.SetAt(u.CameraPos, _cameraPos);
        GpuProgram.SetAt(u.FogColor, new NVector3(_fogColor.r, _fogColor.g, _fogColor.b));
        GpuProgram.SetAt(u.FogRange, new System.Numerics.Vector2(_fogStart, _fogEnd));
    }

    /// <summary>A program's uniform locations, looked up once.</summary>
    private sealed class Uniforms(GpuProgram p)
    {
        public readonly int Mvp = p.Loc("mvp"), MatModel = p.Loc("matModel"), MatNormal = p.Loc("matNormal"), MatViewProj = p.Loc("matViewProj");
        public readonly int ColDiffuse = p.Loc("colDiffuse"), Texture0 = p.Loc("texture0"), Emission = p.Loc("emission"), Unlit = p.Loc("unlit");
        public readonly int MaterialKind = p.Loc("materialKind"), LayerCount = p.Loc("layerCount"), LayerScale = p.Loc("layerScale"), CellLayout = p.Loc("cellLayout");
        public readonly int Ambient = p.Loc("ambient"), LightCount = p.Loc("lightCount"), LightPosRange = p.Loc("lightPosRange"), LightColor = p.Loc("lightColor");
        public readonly int DirLightDir = p.Loc("dirLightDir"), DirLightColor = p.Loc("dirLightColor"), CameraPos = p.Loc("cameraPos");
        public readonly int FogColor = p.Loc("fogColor"), FogRange = p.Loc("fogRange");
    }

    // ---- camera-facing quads ----

    private void GatherQuads()
    {
        _quads.Clear();
        var sprites = RenderLists.Sprites;
        for (int i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            if (s.Sprite == null) continue;
            var t = s.Transform;
            var scale = t.LossyScale;
            float hw = s.Size.x * MathF.Abs(scale.x) * 0.5f, hh = s.Size.y * MathF.Abs(scale.y) * 0.5f;
            NVector3 right = s.Billboard ? _camRight : NVector3.Normalize(N(t.Right));
            NVector3 up = s.Billboard ? _camUp : NVector3.Normalize(N(t.Up));
            var tex = Textures.Get(s.Sprite.Texture);
            var r = s.Sprite.Rect;
            float w = s.Sprite.Texture.Width, h = s.Sprite.Texture.Height;
            AddQuad(N(t.Position), right * hw, up * hh, tex.Id, r.x / w, r.y / h, r.xMax / w, r.yMax / h, s.Color);
        }
        var labels = RenderLists.Labels;
        for (int i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (string.IsNullOrEmpty(label.Text) || label.Size <= 0) continue;
            var tex = LabelTexture(label.Text);
            float hh = label.Size * 0.5f, hw = hh * tex.Width / Math.Max(1, tex.Height);
            // label images are stored top row first
            AddQuad(N(label.Transform.Position), _camRight * hw, _camUp * hh, tex.Id, 0, 1, 1, 0, label.Color);
        }
        var systems = ParticleSystem.LiveSystems;
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            if (!ps.IsActiveAndEnabled) continue;
            var list = ps.Particles;
            for (int i = 0; i < list.Count; i++)
            {
                var p = list[i];
                float half = ps.SizeAt(p) * 0.5f;
                if (half <= 0) continue;
                AddQuad(N(p.position), _camRight * half, _camUp * half, _dot.Id, 0, 0, 1, 1, ps.ColorAt(p));
            }
        }
        if (_quads.Count > 1) _quads.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
    }

    private void DrawQuads()
    {
        if (_quads.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        uint current = uint.MaxValue;
        for (int i = 0; i < _quads.Count; i++)
        {
            var q = _quads[i];
            if (q.Texture != current)
            {
                if (current != uint.MaxValue) Rlgl.End();
                // the batch resets the texture when the drawing mode changes: set it after Begin
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.SetTexture(q.Texture);
                current = q.Texture;
                _stats.Draws++;
            }
            Rlgl.Color4ub(q.Color.R, q.Color.G, q.Color.B, q.Color.A);
            Vertex(q.Center - q.Right + q.Up, q.U0, q.V1);
            Vertex(q.Center - q.Right - q.Up, q.U0, q.V0);
            Vertex(q.Center + q.Right - q.Up, q.U1, q.V0);
            Vertex(q.Center + q.Right + q.Up, q.U1, q.V1);
            _stats.Triangles += 2;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Vertex(NVector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, -p.Z);
    }

    private void AddQuad(NVector3 center, NVector3 right, NVector3 up, uint texture, float u0, float v0, float u1, float v1, EColor color)
    {
        float dist = NVector3.Distance(center, _cameraPos);
        if (Fogged(dist, MathF.Max(right.Length(), up.Length()))) return;
        if (_fogEnd > _fogStart)
        {
            float f = Math.Clamp((dist - _fogStart) / (_fogEnd - _fogStart), 0f, 1f);
            color = new EColor(color.r + (_fogColor.r - color.r) * f, color.g + (_fogColor.g - color.g) * f, color.b + (_fogColor.b - color.b) * f, color.a);
        }
        _quads.Add(new Quad
        {
            Center = center, Right = right, Up = up, Texture = texture,
            U0 = u0, V0 = v0, U1 = u1, V1 = v1, Color = ToRaylib(color, opaque: false), Depth = dist,
        });
    }

    private RTexture LabelTexture(string text)
    {
        if (_labels.TryGetValue(text, out var e))
        {
            _labels[text] = (e.Texture, _frame);
            return e.Texture;
        }
        // the font's glyphs may reach past their advance, so the last one would be cut at the measured width:
        // a margin on both sides keeps the text whole and centred
        const int fontSize = 40, margin = fontSize / 4;
        var measured = Raylib.MeasureTextEx(_font, text, fontSize, 4);
        var image = Raylib.GenImageColor((int)MathF.Ceiling(measured.X) + margin * 2, Math.Max(1, (int)MathF.Ceiling(measured.Y)), RColor.Blank);
        Raylib.ImageDrawTextEx(ref image, _font, text, new System.Numerics.Vector2(margin, 0f), fontSize, 4, RColor.White);
        int w = image.Width, h = image.Height;
        var pixels = new byte[w * h * 4];
        unsafe { new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels); }
        Raylib.UnloadImage(image);
        var tex = TextureCache.FromPixels(pixels, w, h, mipmaps: true);
        _labels[text] = (tex, _frame);
        return tex;
    }

    private void EvictLabels()
    {
        foreach (var (text, e) in _labels)
        {
            if (_frame - e.LastUsed <= 300) continue;
            Raylib.UnloadTexture(e.Texture);
            _labels.Remove(text);
        }
    }

    // ---- debug ----

    private void DrawDebug()
    {
        _debugLines.Clear();
        foreach (var d in DebugDrawers.Concat(DesktopHost.DebugDrawers).ToArray())
        {
            try { d(_debugLines); }
            catch (Exception ex) { HostLog.Warning($"renderer: debug drawing failed: {ex.Message}"); }
        }
        if (_debugLines.Lines.Count == 0) return;
        // hidden lines stay hidden; each end is pulled a little towards the eye so lines on a surface win
        foreach (var (a, b, c) in _debugLines.Lines)
            Raylib.DrawLine3D(Mirror(TowardsEye(a)), Mirror(TowardsEye(b)), ToRaylib(c, opaque: false));
        Rlgl.DrawRenderBatchActive();
    }

    private NVector3 TowardsEye(NVector3 p) => p + (_cameraPos - p) * 0.004f;

    public static RColor ToRaylib(EColor c, bool opaque)
    {
        static byte B(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
        return new RColor(B(c.r), B(c.g), B(c.b), opaque ? (byte)255 : B(c.a));
    }

    public void Dispose()
    {
        Meshes.Clear();
        Textures.Clear();
        foreach (var (_, e) in _labels) Raylib.UnloadTexture(e.Texture);
        _labels.Clear();
        _atlases.Clear();
        Raylib.UnloadTexture(_dot);
        foreach (var (_, p) in _variants) if (p != _terrain && p != _lit) p.Unload();
        _terrain.Unload();
        _lit.Unload();
        _plain.Unload();
    }
}

/// <summary>World-space lines collected for the debug view.</summary>
public sealed class DebugLines
{
    private readonly List<(NVector3 A, NVector3 B, EColor Color)> _lines = new();

    public IReadOnlyList<(NVector3 A, NVector3 B, EColor Color)> Lines => _lines;
    public void Clear() => _lines.Clear();
    public void Line(EVector3 a, EVector3 b, EColor color) => _lines.Add((SceneRenderer.N(a), SceneRenderer.N(b), color));

    /// <summary>The twelve edges of a box given by its eight corners (bottom four, then top four, in order).</summary>
    public void Box(ReadOnlySpan<EVector3> corners, EColor color)
    {
        if (corners.Length < 8) return;
        for (int i = 0; i < 4; i++)
        {
            Line(corners[i], corners[(i + 1) % 4], color);
            Line(corners[4 + i], corners[4 + (i + 1) % 4], color);
            Line(corners[i], corners[4 + i], color);
        }
    }
}

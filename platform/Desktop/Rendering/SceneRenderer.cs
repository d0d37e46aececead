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
    private readonly TerrainAtlases _atlases = new();
    private readonly RTexture _dot;
    private readonly Font _font;
    private readonly Dictionary<string, (RTexture Texture, int LastUsed)> _labels = new(StringComparer.Ordinal);
    private readonly List<DrawItem> _opaque = new();
    private readonly List<DrawItem> _transparent = new();
    private readonly List<Quad> _quads = new();
    private readonly NVector4[] _lightPosRange = new NVector4[ShaderSources.MaxPointLights];
    private readonly NVector3[] _lightColor = new NVector3[ShaderSources.MaxPointLights];
    private readonly List<(float Key, Light Light)> _pointLights = new();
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
        _terrain = GpuProgram.Build("terrain", ShaderSources.TerrainVertex, ShaderSources.TerrainFragment, _plain);
        _ = _atlases.Default;
        _dot = TextureCache.FromPixels(SoftDot(32), 32, 32, mipmaps: false);
        DebugDrawers.Add(ColliderWireframes.Draw);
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

    private readonly struct DrawItem(Chunk? chunk, Mesh mesh, Material material, Matrix4x4 model, GpuProgram program, float depth)
    {
        /// <summary>The terrain chunk drawn, for terrain materials.</summary>
        public readonly Chunk? Chunk = chunk;
        public readonly Mesh Mesh = mesh;
        public readonly Material Material = material;
        public readonly Matrix4x4 Model = model;
        public readonly GpuProgram Program = program;
        public readonly float Depth = depth;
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
        _ambient = new NVector3(cam.AmbientLight.r, cam.AmbientLight.g, cam.AmbientLight.b);
        GatherLights();

        Rlgl.DrawRenderBatchActive();
        GatherMeshes();
        long gathered = System.Diagnostics.Stopwatch.GetTimestamp();
        stats.GatherMs += RenderStats.Ms(start, gathered);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        _bound = null;
        foreach (var item in _opaque) DrawMesh(item);
        if (_transparent.Count > 0)
        {
            _transparent.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
            Rlgl.DisableDepthMask();
            foreach (var item in _transparent) DrawMesh(item);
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

    // ---- lights ----

    private void GatherLights()
    {
        _pointLights.Clear();
        _dirColor = NVector3.Zero;
        _dirDir = new NVector3(0, -1, 0);
        bool haveDir = false;
        foreach (var light in EngineObject.FindObjectsOfType<Light>())
        {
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
        foreach (var r in EngineObject.FindObjectsOfType<MeshRenderer>())
        {
            if (!r.Enabled || !r.IsActiveAndEnabled) continue;
            var filter = r.GetComponent<MeshFilter>();
            var mesh = filter?.Mesh;
            if (mesh == null || mesh.VertexCount == 0) continue;
            var mat = r.Material ?? DefaultMaterial;
            var model = r.Transform.LocalToWorldMatrix;
            if (!InView(mesh.Bounds, model)) continue;
            bool terrain = IsTerrain(mat);
            var program = terrain ? _terrain : _lit;
            var chunk = terrain ? r.GetComponent<Chunk>() : null;
            var centre = NVector3.Transform(N(mesh.Bounds.center), model);
            float depth = NVector3.DistanceSquared(centre, _cameraPos);
            var item = new DrawItem(chunk, mesh, mat, model, program, depth);
            if (mat.Transparent) _transparent.Add(item); else _opaque.Add(item);
        }
        // fewer program switches: terrain after the rest
        _opaque.Sort(static (a, b) => (a.Program == b.Program ? 0 : a.Program.Name == "terrain" ? 1 : -1));
    }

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

    /// <summary>Whether the sphere around the mesh's bounds, placed by the model matrix, touches the view.</summary>
    private bool InView(Bounds bounds, in Matrix4x4 model)
    {
        var centre = NVector3.Transform(N(bounds.center), model);
        float scale = MathF.Max(new NVector3(model.M11, model.M12, model.M13).Length(),
            MathF.Max(new NVector3(model.M21, model.M22, model.M23).Length(), new NVector3(model.M31, model.M32, model.M33).Length()));
        return SphereInside(_planes, centre, N(bounds.extents).Length() * scale);
    }

    private static bool IsTerrain(Material m) => string.Equals(m.Shader, "Terrain", StringComparison.OrdinalIgnoreCase);

    private void DrawMesh(in DrawItem item)
    {
        bool terrain = item.Program == _terrain;
        var gpu = Meshes.Get(item.Mesh, withWeights: terrain && !item.Program.IsPlain);
        if (gpu == null) return;
        var program = item.Program;
        if (_bound != program)
        {
            Rlgl.EnableShader(program.Id);
            _bound = program;
            if (!program.IsPlain) SetFrameUniforms(program);
        }
        var mat = item.Material;
        var model = item.Model;
        // a mirroring model matrix turns the winding around
        Rlgl.SetCullFace(model.GetDeterminant() >= 0 ? 0 : 1);

        var color = mat.Color;
        if (!mat.Transparent) color.a = 1f;
        // without its shader the ground is drawn in one earthy colour rather than blank white
        if (terrain && program.IsPlain) color *= new EColor(0.45f, 0.37f, 0.28f, 1f);
        var colVec = new NVector4(color.r, color.g, color.b, color.a);
        uint textureId = Rlgl.GetTextureIdDefault();
        TerrainAtlases.Atlas? atlas = null;
        if (terrain && !program.IsPlain)
        {
            atlas = _atlases.For(item.Chunk?.Terrain?.TerrainData);
            textureId = atlas.Texture.Id;
        }
        else if (mat.MainTexture != null) textureId = Textures.Get(mat.MainTexture).Id;

        if (program.IsPlain)
        {
            program.SetMatrix("mvp", model * _viewProj);
        }
        else
        {
            program.SetMatrix("matModel", model);
            Matrix4x4.Invert(model, out var inv);
            program.SetMatrix("matNormal", Matrix4x4.Transpose(inv));
            program.Set("emission", new NVector3(mat.Emission.r, mat.Emission.g, mat.Emission.b));
            if (atlas != null)
            {
                var kind = item.Chunk?.DiggerSystem?.MaterialType ?? TerrainMaterialType.Standard;
                program.Set("materialKind", (int)kind);
                program.Set("layerCount", atlas.LayerCount);
                program.SetArray("layerScale", atlas.Scale);
                float cell = TerrainTextures.CellFor(TerrainAtlases.Tile);
                program.Set("cellLayout", new System.Numerics.Vector2(TerrainTextures.BorderFor(TerrainAtlases.Tile) / cell, TerrainAtlases.Tile / cell));
            }
            else program.Set("unlit", mat.Unlit || string.Equals(mat.Shader, "Unlit", StringComparison.OrdinalIgnoreCase) ? 1 : 0);
        }
        program.Set("colDiffuse", colVec);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(textureId);
        program.Set("texture0", 0);
        gpu.Draw();
        DrawnMeshes++;
        _stats.Draws += gpu.Parts.Count;
        foreach (var part in gpu.Parts) _stats.Triangles += part.IndexCount / 3;
    }

    private void SetFrameUniforms(GpuProgram p)
    {
        p.SetMatrix("matViewProj", _viewProj);
        p.Set("ambient", _ambient);
        p.Set("lightCount", _lightCount);
        if (_lightCount > 0)
        {
            p.SetArray("lightPosRange", _lightPosRange.AsSpan(0, _lightCount));
            p.SetArray("lightColor", _lightColor.AsSpan(0, _lightCount));
        }
        p.Set("dirLightDir", _dirDir);
        p.Set("dirLightColor", _dirColor);
        p.Set("cameraPos", _cameraPos);
        p.Set("fogColor", new NVector3(_fogColor.r, _fogColor.g, _fogColor.b));
        p.Set("fogRange", new System.Numerics.Vector2(_fogStart, _fogEnd));
    }

    // ---- camera-facing quads ----

    private void DrawQuads()
    {
        _quads.Clear();
        foreach (var s in EngineObject.FindObjectsOfType<SpriteRenderer>())
        {
            if (!s.Enabled || !s.IsActiveAndEnabled || s.Sprite == null) continue;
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
        foreach (var label in EngineObject.FindObjectsOfType<WorldLabel>())
        {
            if (!label.Enabled || !label.IsActiveAndEnabled || string.IsNullOrEmpty(label.Text) || label.Size <= 0) continue;
            var tex = LabelTexture(label.Text);
            float hh = label.Size * 0.5f, hw = hh * tex.Width / Math.Max(1, tex.Height);
            // label images are stored top row first
            AddQuad(N(label.Transform.Position), _camRight * hw, _camUp * hh, tex.Id, 0, 1, 1, 0, label.Color);
        }
        foreach (var ps in ParticleSystem.LiveSystems)
        {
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
        if (_quads.Count == 0) return;
        _quads.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        uint current = uint.MaxValue;
        foreach (var q in _quads)
        {
            if (q.Texture != current)
            {
                if (current != uint.MaxValue) Rlgl.End();
                // the batch resets the texture when the drawing mode changes: set it after Begin
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.SetTexture(q.Texture);
                current = q.Texture;
            }
            Rlgl.Color4ub(q.Color.R, q.Color.G, q.Color.B, q.Color.A);
            Vertex(q.Center - q.Right + q.Up, q.U0, q.V1);
            Vertex(q.Center - q.Right - q.Up, q.U0, q.V0);
            Vertex(q.Center + q.Right - q.Up, q.U1, q.V0);
            Vertex(q.Center + q.Right + q.Up, q.U1, q.V1);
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
        var image = Raylib.ImageTextEx(_font, text, 40, 4, RColor.White);
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        _labels[text] = (tex, _frame);
        return tex;
    }

    private void EvictLabels()
    {
        List<string>? stale = null;
        foreach (var (text, e) in _labels) if (_frame - e.LastUsed > 300) (stale ??= new()).Add(text);
        if (stale == null) return;
        foreach (var text in stale) { Raylib.UnloadTexture(_labels[text].Texture); _labels.Remove(text); }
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

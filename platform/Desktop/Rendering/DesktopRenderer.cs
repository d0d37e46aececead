using Raylib_cs;
using Strata.Engine;
using EVector2 = Strata.Engine.Vector2;

namespace Strata.Desktop.Rendering;

/// <summary>
/// One frame's picture: the 3D view, then every 2D painter's commands on top. Installs the real text
/// measure into <see cref="Overlay2D.MeasureText"/> while it lives. A failure while drawing is reported
/// once per kind and the frame goes on.
/// </summary>
public sealed class DesktopRenderer : IDisposable
{
    private readonly Draw2DList _list = new();
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly Font _font;
    private readonly SmoothFont? _smooth;

    internal SceneRenderer Scene { get; }
    internal OverlayRenderer Overlay { get; }

    /// <summary>What the last frame cost; the host adds the present time.</summary>
    public RenderStats Stats { get; } = new();

    public DesktopRenderer()
    {
        var builtIn = Raylib.GetFontDefault();
        try { _smooth = SmoothFont.TryCreate(builtIn); }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            HostLog.Warning($"text: the smooth font could not be made ({ex.Message}); using the built-in one");
        }
        _font = _smooth?.Font ?? builtIn;
        if (_smooth == null) Raylib.SetTextureFilter(builtIn.Texture, TextureFilter.Point);
        Scene = new SceneRenderer(_font);
        Overlay = new OverlayRenderer(_font, Scene.Textures);
        Overlay2D.MeasureText = (text, size) => Overlay.Measure(text ?? string.Empty, size);
    }

    /// <summary>Starts making a terrain's ground textures on worker threads now, long before the terrain is first drawn.</summary>
    public static void PrepareTerrainTextures(Strata.Terrain.TerrainData data) => TerrainAtlases.Prepare(data);

    /// <summary>The estimate used when no window exists.</summary>
    public static EVector2 EstimateText(string text, float size) => new((text?.Length ?? 0) * size * 0.5f, size);

    public bool ShowDebug { get => Scene.ShowDebug; set => Scene.ShowDebug = value; }

    public void Draw(int width, int height)
    {
        Stats.Begin();
        try { Scene.Draw(width, height, Stats); }
        catch (Exception ex) { Report("3D view", ex); }
        try
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            Overlay2D.PaintAll(_list);
            long painted = System.Diagnostics.Stopwatch.GetTimestamp();
            Overlay.Draw(_list);
            long end = System.Diagnostics.Stopwatch.GetTimestamp();
            Stats.GatherMs += RenderStats.Ms(start, painted);
            Stats.SubmitMs += RenderStats.Ms(painted, end);
        }
        catch (Exception ex) { Report("2D overlay", ex); }
        finally { _list.Clear(); }
    }

    /// <summary>
    /// Draws a frame of the scene as it is into the back buffer, which the next frame clears before anything is
    /// shown, so that what its first frame would make (mesh uploads, ground atlases, label pictures, shader
    /// variants, text layouts, the driver's own shader builds) is made now, while a scene is loading, and its
    /// first frame is an ordinary one.
    /// </summary>
    public void Prepare(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        try
        {
            Draw(width, height);
            Rlgl.DrawRenderBatchActive();
        }
        finally { Stats.Begin(); }
    }

    private void Report(string what, Exception ex)
    {
        if (_reported.Add(what + ex.GetType().FullName + ex.Message))
            Log.Error($"renderer: drawing the {what} failed: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
    }

    /// <summary>Writes what has been drawn so far this frame to a PNG file. Call before the frame ends.</summary>
    public bool WriteScreenshot(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            HostLog.Warning($"screenshot not written: \"{path}\" cannot be used ({ex.Message})");
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (ok) HostLog.Info($"screenshot written to {full}");
        else HostLog.Warning($"screenshot not written: the image could not be saved to \"{full}\"");
        return ok;
    }

    public void Dispose()
    {
        Scene.Dispose();
        _smooth?.Dispose();
        Overlay2D.MeasureText = EstimateText;
    }
}

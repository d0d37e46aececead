using Digger;
using Strata.Engine;

/// <summary>Developer runs: names the terrain texture at the crosshair, from the texture probe, at the bottom of the screen.</summary>
public class DevOverlay : Behaviour
{
    public TextureDetector? detector;
    private IDisposable? _painter;

    /// <summary>The line shown.</summary>
    public string Line => "texture: " + (detector != null && IsAlive(detector) && detector.texture.Length > 0 ? detector.texture : "-");

    protected override void OnEnable() => _painter = Overlay2D.AddPainter(950, Paint);

    protected override void OnDisable()
    {
        _painter?.Dispose();
        _painter = null;
    }

    private void Paint(Draw2DList list)
    {
        const float size = 16f, height = 24f, width = 520f;
        var rect = new Rect((Screen.Width - width) / 2f, Screen.Height - height - 6f, width, height);
        list.Rect(rect, new Color(0f, 0f, 0f, 0.5f));
        list.Text(rect, Line, size, new Color(0.7f, 1f, 0.7f, 1f), TextAnchor.MiddleCenter);
    }
}

namespace Strata.Engine;

/// <summary>RGBA image in memory, rows from the bottom up. <see cref="Version"/> changes when the pixels change.</summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        Width = width; Height = height;
        Pixels = new Color32[width * height];
    }

    public string Name { get; set; } = string.Empty;
    public int Width { get; }
    public int Height { get; }
    public Color32[] Pixels { get; }
    public int Version { get; private set; }
    /// <summary>Nearest-neighbour sampling when true (pixel art, icons), else bilinear.</summary>
    public bool PointFilter { get; set; }

    public void SetPixel(int x, int y, Color c) { if ((uint)x < Width && (uint)y < Height) Pixels[y * Width + x] = c; }
    public Color GetPixel(int x, int y) => (uint)x < Width && (uint)y < Height ? Pixels[y * Width + x] : Color.clear;
    public void Apply() => Version++;
}

/// <summary>A region of a texture used by images and sprite renderers.</summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture) : this(texture, new Rect(0, 0, texture.Width, texture.Height)) { }
    public Sprite(Texture2D texture, Rect rect) { Texture = texture; Rect = rect; }

    public string Name { get; set; } = string.Empty;
    public Texture2D Texture { get; }
    public Rect Rect { get; }
    /// <summary>Border in pixels (left, bottom, right, top) for nine-slice drawing.</summary>
    public Vector4 Border { get; set; }
}

/// <summary>Surface description: shader kind, colour, texture and named values.</summary>
public sealed class Material
{
    public Material(string shader = "Standard") { Shader = shader; }

    public Material(Material source)
    {
        Shader = source.Shader; Color = source.Color; MainTexture = source.MainTexture; Emission = source.Emission;
        Unlit = source.Unlit; Transparent = source.Transparent;
        foreach (var kv in source.Floats) Floats[kv.Key] = kv.Value;
        foreach (var kv in source.Colors) Colors[kv.Key] = kv.Value;
    }

    public string Name { get; set; } = string.Empty;
    /// <summary>Which shader the renderer uses ("Standard", "Terrain", "Unlit", ...).</summary>
    public string Shader { get; set; }
    public Color Color { get; set; } = Color.white;
    public Color Emission { get; set; } = Color.black;
    public Texture2D? MainTexture { get; set; }
    public bool Unlit { get; set; }
    public bool Transparent { get; set; }
    public Dictionary<string, float> Floats { get; } = new();
    public Dictionary<string, Color> Colors { get; } = new();

    public void SetFloat(string name, float value) => Floats[name] = value;
    public float GetFloat(string name) => Floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetColor(string name, Color value) { if (name == "_Color") Color = value; else Colors[name] = value; }
    public Color GetColor(string name) => name == "_Color" ? Color : Colors.TryGetValue(name, out var v) ? v : Color.black;
}

/// <summary>Holds the mesh of its object.</summary>
public sealed class MeshFilter : Component
{
    [field: SerializeField] public Mesh? Mesh { get; set; }
    public Mesh? SharedMesh { get => Mesh; set => Mesh = value; }

    // the renderer on the same object finds its filter once; a filter that comes later tells it
    protected override void OnComponentActivated() => GetComponent<MeshRenderer>()?.FilterChanged();
    protected override void OnComponentDestroyed() { if (HasGameObject) GetComponent<MeshRenderer>()?.FilterChanged(); }
}

/// <summary>
/// A component that is drawn while it is enabled on an active object: it joins the renderer's lists then,
/// and leaves them when disabled, deactivated or destroyed.
/// </summary>
public abstract class ListedRenderer : Component, ISlotted
{
    [SerializeField] private bool _enabled = true;
    private bool _active;
    private int _slotPlusOne; // 0: not listed (a clone starts so)

    int ISlotted.Slot { get => _slotPlusOne - 1; set => _slotPlusOne = value + 1; }

    public bool Enabled
    {
        get => _enabled;
        set { if (_enabled == value) return; _enabled = value; Relist(); }
    }

    /// <summary>Whether it is in the renderer's lists now.</summary>
    public bool IsListed => _slotPlusOne > 0;

    protected override void OnComponentActivated() { _active = true; Relist(); }
    protected override void OnComponentDeactivated() { _active = false; Relist(); }

    private void Relist() => SetListed(_active && _enabled && !IsDestroyed);

    private protected abstract void SetListed(bool listed);
}

/// <summary>Draws its object's mesh with its materials.</summary>
public sealed class MeshRenderer : ListedRenderer
{
    private MeshFilter? _filter;
    private bool _filterKnown;

    public Material? Material { get => Materials.Length > 0 ? Materials[0] : null; set => Materials = value == null ? Array.Empty<Material>() : new[] { value }; }
    public Material? SharedMaterial { get => Material; set => Material = value; }
    [field: SerializeField] public Material[] Materials { get; set; } = Array.Empty<Material>();
    [field: SerializeField] public bool CastShadows { get; set; } = true;

    /// <summary>The mesh filter on the same object, found once rather than looked up every frame.</summary>
    public MeshFilter? Filter
    {
        get
        {
            if (!_filterKnown || (_filter != null && _filter.IsDestroyed))
            {
                _filter = HasGameObject ? GetComponent<MeshFilter>() : null;
                _filterKnown = true;
            }
            return _filter;
        }
    }

    /// <summary>Whatever the drawing backend keeps about this renderer between frames (not cloned).</summary>
    [NonCloned] public object? BackendData;

    internal void FilterChanged() => _filterKnown = false;

    private protected override void SetListed(bool listed) => RenderLists.Set(this, listed);
}

/// <summary>Draws a sprite as a camera-facing or flat quad in the world.</summary>
public sealed class SpriteRenderer : ListedRenderer
{
    [field: SerializeField] public Sprite? Sprite { get; set; }
    [field: SerializeField] public Color Color { get; set; } = Color.white;
    /// <summary>World-space size of the quad.</summary>
    [field: SerializeField] public Vector2 Size { get; set; } = Vector2.one;
    [field: SerializeField] public bool Billboard { get; set; } = true;

    private protected override void SetListed(bool listed) => RenderLists.Set(this, listed);
}

/// <summary>A text label drawn in the world, facing the camera.</summary>
public sealed class WorldLabel : ListedRenderer
{
    [field: SerializeField] public string Text { get; set; } = string.Empty;
    [field: SerializeField] public Color Color { get; set; } = Color.white;
    [field: SerializeField] public float Size { get; set; } = 0.5f;

    private protected override void SetListed(bool listed) => RenderLists.Set(this, listed);
}

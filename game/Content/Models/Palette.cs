using Strata.Engine;

namespace DeepMine.Content;

/// <summary>
/// One small texture of flat colour cells that every built model samples: a model's faces carry the
/// texture coordinate of their colour's cell, so many differently coloured parts share one material
/// (and one draw) instead of needing one material per colour.
/// </summary>
internal static class Palette
{
    private const int Cells = 16;
    private const int CellPixels = 4;
    private const int Side = Cells * CellPixels;

    private static readonly Dictionary<Color32, int> Index = new();
    private static readonly object Gate = new();
    private static Texture2D? _texture;
    private static bool _fullWarned;

    /// <summary>The shared texture: point sampled, so a cell's colour never bleeds into the next.</summary>
    public static Texture2D Texture
    {
        get
        {
            lock (Gate) return _texture ??= new Texture2D(Side, Side) { Name = "palette", PointFilter = true };
        }
    }

    /// <summary>The texture coordinate of the centre of the colour's cell, the cell painted on first use.</summary>
    public static Vector4 Uv(Color color)
    {
        Color32 key = color;
        key = key with { a = 255 };
        lock (Gate)
        {
            var tex = _texture ??= new Texture2D(Side, Side) { Name = "palette", PointFilter = true };
            if (!Index.TryGetValue(key, out int cell))
            {
                if (Index.Count >= Cells * Cells)
                {
                    if (!_fullWarned) Log.Warning("Palette: all colour cells are taken; further colours share the last cell.");
                    _fullWarned = true;
                    cell = Cells * Cells - 1;
                }
                else
                {
                    cell = Index.Count;
                    Index[key] = cell;
                    int cx = cell % Cells, cy = cell / Cells;
                    for (int y = 0; y < CellPixels; y++)
                        for (int x = 0; x < CellPixels; x++)
                            tex.SetPixel(cx * CellPixels + x, cy * CellPixels + y, key);
                    tex.Apply();
                }
            }
            int u = cell % Cells, v = cell / Cells;
            return new Vector4((u + 0.5f) / Cells, (v + 0.5f) / Cells, 0f, 0f);
        }
    }
}

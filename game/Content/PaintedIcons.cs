using Strata.Engine;

namespace DeepMine.Content;

/// <summary>
/// A set of square icons drawn in code: each name's picture is painted once, at first use, on a texture
/// of its own and kept; a name the set does not paint is handed to the fallback.
/// </summary>
internal sealed class PaintedIcons
{
    private readonly int _size;
    private readonly string _texturePrefix;
    private readonly IReadOnlyDictionary<string, Action<Texture2D>> _painters;
    private readonly Func<string, Sprite?> _fallback;
    private readonly Action<string, Sprite>? _finish;
    private readonly Dictionary<string, Sprite> _cache = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    /// <param name="size">The side of every texture, in pixels.</param>
    /// <param name="texturePrefix">Put before the name to name the texture.</param>
    /// <param name="painters">The painter of each name.</param>
    /// <param name="fallback">Asked for a name without a painter.</param>
    /// <param name="finish">Given each new sprite with its name before it is kept.</param>
    public PaintedIcons(int size, string texturePrefix, IReadOnlyDictionary<string, Action<Texture2D>> painters,
        Func<string, Sprite?> fallback, Action<string, Sprite>? finish = null)
    {
        _size = size;
        _texturePrefix = texturePrefix;
        _painters = painters;
        _fallback = fallback;
        _finish = finish;
    }

    public IEnumerable<string> Names => _painters.Keys;

    /// <summary>The icon of the name, painted the first time it is asked for; else the fallback's.</summary>
    public Sprite? Get(string name)
    {
        if (!_painters.TryGetValue(name, out var paint)) return _fallback(name);
        lock (_gate)
        {
            if (_cache.TryGetValue(name, out var cached)) return cached;
            var tex = new Texture2D(_size, _size) { Name = _texturePrefix + name };
            paint(tex);
            tex.Apply();
            var sprite = new Sprite(tex) { Name = name };
            _finish?.Invoke(name, sprite);
            _cache[name] = sprite;
            return sprite;
        }
    }
}

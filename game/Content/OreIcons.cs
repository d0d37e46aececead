/*
 * Paints the ore icons from simple shapes. Get and ForLabel turn a kind into its enum name, which
 * is the key under which Icons finds that kind's painter in Painters. The painter runs Paint,
 * which takes the kind's two colours and stacks shapes on the texture, so a later call covers an
 * earlier one. Most shapes hand Each a function from pixel position to colour, with null for a
 * pixel outside the shape and Outline for its rim; y grows upwards.
 */
using Strata.Engine;
using static DeepMine.Content.IconPaint;

namespace DeepMine.Content;

/// <summary>
/// One icon per ore kind (64 × 64, transparent), drawn in code at first use to match the kind's model:
/// its colours from <see cref="OreModels"/>, its shape (lumps, nuggets, a vein, needles, cubes or
/// crystals on a piece of host rock), with a dark outline so it reads on any backing.
/// </summary>
public static class OreIcons
{
    private const int Size = 64;
    private static readonly Color Outline = new(0.06f, 0.05f, 0.05f, 1f);
    private static readonly Color Host = new(0.36f, 0.32f, 0.3f, 1f);

    /// <summary>
    /// Two enum members with the same value would give the same name twice, and ToDictionary would
    /// throw while the class initialises.
    /// </summary>
    private static readonly Dictionary<string, Action<Texture2D>> Painters =
        Enum.GetValues<OresType>().ToDictionary(t => t.ToString(), t => (Action<Texture2D>)(tex => Paint(tex, t)), StringComparer.Ordinal);

    /// <summary>
    /// Must stay below Painters: static fields initialise in the order they are written, and this
    /// one reads it.
    /// </summary>
    private static readonly PaintedIcons Icons = new(Size, "ore_", Painters, _ => null);

    public static IEnumerable<string> Names => Icons.Names;

    public static Sprite? Get(OresType type) => Icons.Get(type.ToString());

    /// <summary>The icon of the kind named by the text, which may carry a leading "+" ("+Gold"); else null.</summary>
    public static Sprite? ForLabel(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        var name = text.TrimStart('+').Trim();
        // TryParse also accepts numbers, so comparing with the kind's own name turns away text
        // such as "+5". The match is case sensitive: "+Gold" finds Gold, "+gold" gives null.
        return Enum.TryParse<OresType>(name, false, out var type) && Enum.IsDefined(type) && name == type.ToString() ? Get(type) : null;
    }

    private static void Paint(Texture2D t, OresType type)
    {
        var body = OreModels.BodyColor(type);
        var facet = OreModels.FacetColor(type);
        // Kinds without a case of their own get three crystals on host rock. Where HostRock is
        // used it comes first, since it would otherwise cover the ore.
        switch (type)
        {
            case OresType.Stone:
                Lump(t, 30, 32, 19, 15, body, facet, 1);
                Lump(t, 48, 20, 12, 10, body, facet, 2);
                Lump(t, 15, 19, 10, 9, facet, body, 3);
                break;
            case OresType.Coal:
                Lump(t, 34, 30, 18, 15, body, facet, 4);
                Lump(t, 16, 21, 11, 10, body, facet, 5);
                Lump(t, 49, 17, 10, 8, body, facet, 6);
                break;
            case OresType.Copper:
                HostRock(t);
                Lump(t, 26, 34, 11, 10, body, facet, 7);
                Lump(t, 42, 30, 10, 9, body, body * 1.15f, 8);
                Lump(t, 34, 44, 8, 7, facet, body, 9);
                break;
            case OresType.Iron:
                HostRock(t);
                for (int i = 0; i < 4; i++)
                {
                    float x = 14 + i * 12, y = 26 + i * 5;
                    // Radii run 6.5, 7.5, 7.5, 6.5, so the middle two of the rising row are
                    // largest.
                    Diamond(t, x, y, 8 - MathF.Abs(i - 1.5f), body, facet);
                }
                break;
            case OresType.Silver:
                HostRock(t);
                Needle(t, 20, 26, 14, 52, 4, body, facet);
                Needle(t, 30, 28, 30, 58, 5, body, facet);
                Needle(t, 40, 26, 48, 54, 4, body, facet);
                Needle(t, 36, 26, 40, 46, 3, facet, body);
                break;
            case OresType.Gold:
                HostRock(t);
                Lump(t, 32, 34, 15, 12, body, facet, 10);
                Lump(t, 15, 28, 7, 6, body, facet, 11);
                Lump(t, 50, 28, 7, 6, body, facet, 12);
                break;
            case OresType.Platinum:
                HostRock(t);
                Cube(t, 32, 34, 11, body, facet);
                Cube(t, 15, 28, 7, facet, body);
                Cube(t, 49, 29, 7, body, facet);
                break;
            default:
                HostRock(t);
                Crystal(t, 32, 22, 7, 34, body, facet);
                Crystal(t, 20, 22, 5, 22, body, facet);
                Crystal(t, 44, 22, 5, 24, body, facet);
                break;
        }
    }

    private static void HostRock(Texture2D t) => Lump(t, 32, 20, 27, 11, Host, Host * 1.2f, 20);

    /// <summary>A rough rounded lump, lighter on its upper left, over a dark rim.</summary>
    private static void Lump(Texture2D t, float cx, float cy, float rx, float ry, Color body, Color light, int seed)
    {
        // The fixed seed repeats the same bumps, 0.85 to 1.1 of the radius, each time the lump is
        // drawn.
        var random = new Random(seed);
        var bumps = new float[7];
        for (int i = 0; i < bumps.Length; i++) bumps[i] = 0.85f + (float)random.NextDouble() * 0.25f;
        float Edge(float a)
        {
            // Maps Atan2's −π to π onto 0 to 7 bumps without going negative: −π/2 gives 0.75 × 7 =
            // 5.25, a quarter of the way from bump 5 to bump 6. After bump 6 comes bump 0 again,
            // which closes the outline.
            float k = (a / (MathF.PI * 2f) + 1f) % 1f * bumps.Length;
            int i = (int)k % bumps.Length;
            float f = k - (int)k;
            return bumps[i] + (bumps[(i + 1) % bumps.Length] - bumps[i]) * f;
        }
        Each(t, (x, y) =>
        {
            float dx = (x - cx) / rx, dy = (y - cy) / ry;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            float e = Edge(MathF.Atan2(dy, dx));
            // Distances here are fractions of the radii, so the rim is 2.2 pixels along the
            // shorter axis and wider along the longer: about 5.4 for the host rock's 27 by 11.
            if (d > e + 2.2f / MathF.Min(rx, ry)) return null;
            if (d > e) return Outline;
            return dy - dx > 0.35f ? light : body;
        });
    }

    private static void Diamond(Texture2D t, float cx, float cy, float r, Color body, Color light) =>
        Each(t, (x, y) =>
        {
            // Adding the two offsets, rather than taking the straight distance, makes the shape a
            // diamond.
            float d = MathF.Abs(x - cx) + MathF.Abs(y - cy);
            if (d > r + 1.5f) return null;
            if (d > r) return Outline;
            return y > cy ? light : body;
        });

    private static void Needle(Texture2D t, float x0, float y0, float x1, float y1, float width, Color body, Color light)
    {
        // Widest first, so the dark line still shows round the body; the light streak goes last,
        // shifted left.
        Line(t, x0, y0, x1, y1, width + 2.5f, Outline);
        Line(t, x0, y0, x1, y1, width, body);
        Line(t, x0 - width * 0.2f, y0, x1 - width * 0.2f, y1, width * 0.4f, light);
    }

    /// <summary>A cube seen from above a corner: the top face light, the two sides body coloured and darker.</summary>
    private static void Cube(Texture2D t, float cx, float cy, float r, Color body, Color light)
    {
        var dark = body * 0.75f;
        // Keeps the shaded side opaque whatever the scaling did to its alpha.
        dark.a = 1f;
        Each(t, (x, y) =>
        {
            float dx = x - cx, dy = y - cy;
            // hexagon outline of the cube
            float hx = MathF.Abs(dx), hy = MathF.Abs(dy);
            // A hexagon with corners at top and bottom: 0.87 and 0.577 approximate cos 30° and tan
            // 30°. For r = 11 it reaches 9.57 sideways, where its upright edges run about 5.5
            // above and below the centre.
            bool inside = hx <= r * 0.87f && hy <= r - hx * 0.577f;
            bool rim = hx <= r * 0.87f + 1.5f && hy <= r + 1.5f - hx * 0.577f;
            if (!rim) return null;
            if (!inside) return Outline;
            if (dy > 0 && dy >= hx * 0.577f) return light; // top face
            return dx < 0 ? body : dark;
        });
    }

    /// <summary>A hexagonal crystal standing on its foot, its pointed top lighter.</summary>
    private static void Crystal(Texture2D t, float cx, float foot, float halfWidth, float height, Color body, Color light)
    {
        // The taper starts here: foot 22, height 34 and half width 7 put the tip at 56 and the
        // shoulder at 46.2.
        float shoulder = foot + height - halfWidth * 1.4f;
        Each(t, (x, y) =>
        {
            float dx = MathF.Abs(x - cx);
            // Shrinks evenly from the half width at the shoulder to zero at the tip. Just above
            // the tip it turns negative, so only rim pixels can appear there.
            float limit = y <= shoulder ? halfWidth : halfWidth * (1f - (y - shoulder) / (foot + height - shoulder));
            if (y < foot - 1.5f || y > foot + height + 1.5f || dx > limit + 1.5f) return null;
            if (y < foot || dx > limit) return Outline;
            if (y > shoulder) return light;
            return x < cx ? light * 0.92f : body;
        });
    }
}

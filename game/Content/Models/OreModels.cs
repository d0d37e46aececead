/*
 * Makes and caches, for each ore kind, the mesh and the glowing material it is drawn with. Mesh
 * and Material each look in their own dictionary under the one Gate and, on a miss, create the
 * object, store it and return it, so callers asking for the same kind share one instance. The
 * geometry comes from Shape, which fills a ModelBuilder with lumps, boxes and prisms, most kinds
 * starting from HostRock. BodyColor and FacetColor reach the mesh only as palette coordinates, so
 * it needs a material that carries Palette.Texture, while GlowColor goes straight into the
 * material's emission.
 */
using Strata.Engine;

namespace DeepMine.Content;

/// <summary>
/// The ore models, one shared mesh and one shared material per kind: lumps of stone and coal, copper
/// and gold nuggets and an iron vein on a piece of host rock, needles of silver, cubes of platinum and
/// a cluster of diamond crystals. Each fits in a sphere of radius 0.55 around its centre. The material
/// glows softly in the kind's colour, so a laid-bare ore stands out in a dark hole.
/// </summary>
public static class OreModels
{
    /// <summary>
    /// Entries are never removed or replaced, so a change made to a returned mesh or material shows
    /// on every ore of that kind.
    /// </summary>
    private static readonly Dictionary<OresType, Mesh> Meshes = new();
    private static readonly Dictionary<OresType, Material> Materials = new();
    /// <summary>
    /// Guards both dictionaries, since a Dictionary can't be read while another thread writes to
    /// it. It is held through the building too, so two threads asking for a new kind can't each
    /// make their own copy.
    /// </summary>
    private static readonly object Gate = new();

    private static readonly Color Host = new(0.3f, 0.27f, 0.25f, 1f);
    private static readonly Color HostFacet = new(0.4f, 0.36f, 0.32f, 1f);

    /// <summary>The main colour of the kind, as its model and icon show it.</summary>
    public static Color BodyColor(OresType type) => type switch
    {
        OresType.Stone => new Color(0.64f, 0.62f, 0.58f, 1f),
        OresType.Coal => new Color(0.1f, 0.1f, 0.11f, 1f),
        OresType.Copper => new Color(0.9f, 0.47f, 0.22f, 1f),
        OresType.Iron => new Color(0.52f, 0.53f, 0.58f, 1f),
        OresType.Silver => new Color(0.84f, 0.87f, 0.93f, 1f),
        OresType.Gold => new Color(1f, 0.78f, 0.16f, 1f),
        OresType.Platinum => new Color(0.8f, 0.9f, 0.88f, 1f),
        _ => new Color(0.5f, 0.93f, 1f, 1f),
    };

    /// <summary>The lighter colour of the kind's facets and tips.</summary>
    public static Color FacetColor(OresType type) => type switch
    {
        OresType.Stone => new Color(0.78f, 0.76f, 0.72f, 1f),
        OresType.Coal => new Color(0.42f, 0.45f, 0.52f, 1f),
        OresType.Copper => new Color(0.3f, 0.72f, 0.56f, 1f),
        OresType.Iron => new Color(0.74f, 0.4f, 0.24f, 1f),
        OresType.Silver => new Color(0.62f, 0.7f, 0.85f, 1f),
        OresType.Gold => new Color(1f, 0.94f, 0.58f, 1f),
        OresType.Platinum => new Color(0.95f, 1f, 0.98f, 1f),
        _ => new Color(0.92f, 1f, 1f, 1f),
    };

    /// <summary>The colour of the kind's glow, at its steady strength.</summary>
    public static Color GlowColor(OresType type) => type switch
    {
        OresType.Stone => new Color(0.16f, 0.15f, 0.13f, 1f),
        OresType.Coal => new Color(0.07f, 0.08f, 0.12f, 1f),
        OresType.Copper => new Color(0.38f, 0.17f, 0.06f, 1f),
        OresType.Iron => new Color(0.24f, 0.25f, 0.31f, 1f),
        OresType.Silver => new Color(0.26f, 0.3f, 0.38f, 1f),
        OresType.Gold => new Color(0.5f, 0.36f, 0.04f, 1f),
        OresType.Platinum => new Color(0.26f, 0.36f, 0.34f, 1f),
        _ => new Color(0.15f, 0.45f, 0.55f, 1f),
    };

    public static Mesh Mesh(OresType type)
    {
        lock (Gate)
        {
            if (Meshes.TryGetValue(type, out var mesh)) return mesh;
            var b = new ModelBuilder();
            Shape(b, type);
            // Shape has to run first: Build copies the builder's lists into arrays, so faces added
            // afterwards would not reach this mesh.
            mesh = b.Build("Ore " + type);
            Meshes[type] = mesh;
            return mesh;
        }
    }

    public static Material Material(OresType type)
    {
        lock (Gate)
        {
            if (Materials.TryGetValue(type, out var m)) return m;
            // The tint is white so that the palette's colours come through unchanged; the kind's
            // own colour enters here only through the emission.
            m = new Material("Standard") { Name = "Ore " + type, Color = Color.white, MainTexture = Palette.Texture, Emission = GlowColor(type) };
            Materials[type] = m;
            return m;
        }
    }

    /// <summary>The kind's material when it has been made, else null (for the glint that pulses them).</summary>
    internal static Material? MadeMaterial(OresType type)
    {
        // Only looks the kind up and never creates it, so a caller going through the kinds makes
        // no materials for ores that nobody has asked to draw.
        lock (Gate) return Materials.GetValueOrDefault(type);
    }

    private static void Shape(ModelBuilder b, OresType type)
    {
        var body = BodyColor(type);
        var facet = FacetColor(type);
        // A fixed seed per kind gives the same bumps each time the mesh is built. Kinds lie 17
        // apart and the lumps below add at most 5, so neighbouring kinds don't share a seed: value
        // 2 starts at 135 and value 3 at 152.
        int seed = 101 + (int)type * 17;
        switch (type)
        {
            case OresType.Stone:
                // A lump reaches at most its centre's distance plus its largest scale times one
                // plus the roughness: here 0.05 + 0.36 × 1.25 = 0.5, inside the 0.55 sphere.
                b.Lump(new Vector3(0f, -0.05f, 0f), new Vector3(0.36f, 0.3f, 0.34f), Quaternion.Euler(0f, 20f, 10f), body, facet, seed);
                b.Lump(new Vector3(0.24f, 0.16f, 0.12f), new Vector3(0.2f, 0.18f, 0.2f), Quaternion.Euler(30f, 0f, 0f), body, facet, seed + 1);
                // Lump gives its second colour to every third face, 11 of 32, so swapping the two
                // colours makes this piece mostly the lighter one.
                b.Lump(new Vector3(-0.22f, 0.12f, -0.16f), new Vector3(0.17f, 0.15f, 0.18f), Quaternion.Euler(0f, 40f, 20f), facet, body, seed + 2);
                break;
            case OresType.Coal:
                // The higher roughness overrides the default 0.25 and makes coal more jagged: at
                // 0.35 a corner lies between 0.65 and 1.35 of its nominal distance.
                b.Lump(new Vector3(0f, 0f, 0f), new Vector3(0.34f, 0.28f, 0.3f), Quaternion.Euler(10f, 30f, 0f), body, facet, seed, 0.32f);
                b.Lump(new Vector3(0.26f, 0.14f, -0.1f), new Vector3(0.2f, 0.16f, 0.18f), Quaternion.Euler(0f, 10f, 35f), body, facet, seed + 1, 0.35f);
                b.Lump(new Vector3(-0.2f, 0.18f, 0.16f), new Vector3(0.18f, 0.16f, 0.17f), Quaternion.Euler(20f, 60f, 0f), body, facet, seed + 2, 0.35f);
                b.Lump(new Vector3(-0.08f, -0.2f, -0.22f), new Vector3(0.16f, 0.13f, 0.15f), Quaternion.Euler(0f, 0f, 0f), body, facet, seed + 3, 0.35f);
                break;
            case OresType.Copper:
                // The rock uses the bare seed, so the nuggets start at seed + 1; with equal seeds
                // they would repeat its pattern of bumps.
                HostRock(b, seed);
                // The facets here are the body colour raised by a tenth, not the green of
                // FacetColor; red goes from 0.9 to 0.99, still under 1.
                b.Lump(new Vector3(0.12f, 0.2f, 0.1f), new Vector3(0.17f, 0.14f, 0.16f), Quaternion.Euler(0f, 30f, 0f), body, body * 1.1f, seed + 1, 0.2f);
                b.Lump(new Vector3(-0.18f, 0.16f, 0.06f), new Vector3(0.14f, 0.12f, 0.13f), Quaternion.identity, body, facet, seed + 2, 0.2f);
                b.Lump(new Vector3(0.02f, 0.12f, -0.22f), new Vector3(0.13f, 0.12f, 0.12f), Quaternion.identity, facet, body, seed + 3, 0.2f);
                b.Lump(new Vector3(0.28f, -0.02f, -0.12f), new Vector3(0.12f, 0.1f, 0.12f), Quaternion.identity, body, body, seed + 4, 0.2f);
                b.Lump(new Vector3(-0.1f, -0.02f, 0.3f), new Vector3(0.12f, 0.11f, 0.11f), Quaternion.identity, body, facet, seed + 5, 0.2f);
                break;
            case OresType.Iron:
                HostRock(b, seed);
                // a vein of angular chunks across the rock
                for (int i = 0; i < 5; i++)
                {
                    // Runs from -0.5 to 0.5 in quarters, which centres the vein: x goes from -0.31
                    // to 0.31.
                    float t = i / 4f - 0.5f;
                    var p = new Vector3(t * 0.62f, 0.14f + MathF.Sin(i * 1.7f) * 0.05f, t * 0.24f + 0.05f);
                    // Chunks shrink towards the ends, from full size at t = 0 to 0.75 at t = ±0.5.
                    // Box puts the facet colour on its top face alone, so the uneven turns show it
                    // at different angles.
                    b.Box(p, new Vector3(0.22f, 0.19f, 0.22f) * (1f - MathF.Abs(t) * 0.5f), Quaternion.Euler(i * 23f, i * 41f, i * 17f), body, facet);
                }
                break;
            case OresType.Silver:
                HostRock(b, seed);
                for (int i = 0; i < 7; i++)
                {
                    // In degrees, as Euler takes it; the sine and cosine below need radians. Seven
                    // steps of 51 make 357, so the needles go almost evenly round the circle.
                    float a = i * 51f;
                    var tilt = Quaternion.Euler(15f + (i % 3) * 10f, a, 0f);
                    var foot = new Vector3(MathF.Cos(a * MathF.PI / 180f) * 0.12f, 0.05f, MathF.Sin(a * MathF.PI / 180f) * 0.12f);
                    // The remainders vary the needles without a random source: i = 4 gives a 25
                    // degree tilt, radius 0.05 and height 0.31, plus the 0.08 tip in the facet
                    // colour.
                    b.Prism(foot, 0.05f + (i % 2) * 0.015f, 0.26f + (i % 3) * 0.05f, 4, tilt, body, 0.7f, 0.08f, facet, false);
                }
                break;
            case OresType.Gold:
                HostRock(b, seed);
                b.Lump(new Vector3(0.04f, 0.16f, 0.02f), new Vector3(0.26f, 0.2f, 0.24f), Quaternion.Euler(0f, 15f, 0f), body, facet, seed + 1, 0.15f);
                b.Lump(new Vector3(-0.26f, 0.1f, -0.08f), new Vector3(0.13f, 0.11f, 0.12f), Quaternion.identity, body, facet, seed + 2, 0.15f);
                b.Lump(new Vector3(0.26f, 0.08f, -0.16f), new Vector3(0.12f, 0.1f, 0.12f), Quaternion.identity, body, facet, seed + 3, 0.15f);
                b.Lump(new Vector3(0.06f, 0.04f, 0.3f), new Vector3(0.11f, 0.1f, 0.1f), Quaternion.identity, facet, body, seed + 4, 0.15f);
                break;
            case OresType.Platinum:
                HostRock(b, seed);
                b.Box(new Vector3(0f, 0.16f, 0f), new Vector3(0.3f, 0.3f, 0.3f), Quaternion.Euler(20f, 35f, 10f), body, facet);
                b.Box(new Vector3(0.24f, 0.08f, 0.1f), new Vector3(0.2f, 0.2f, 0.2f), Quaternion.Euler(-15f, 10f, 25f), body, facet);
                // With the colours swapped, five faces are light and only the top has the body
                // colour.
                b.Box(new Vector3(-0.22f, 0.06f, -0.14f), new Vector3(0.2f, 0.2f, 0.2f), Quaternion.Euler(10f, 60f, -20f), facet, body);
                b.Box(new Vector3(-0.06f, 0.06f, 0.26f), new Vector3(0.12f, 0.12f, 0.12f), Quaternion.Euler(30f, 5f, 5f), body, facet);
                break;
            // Also takes any value without a case above; the three colour methods fall back to
            // diamond in the same way, so shape and colours still match.
            default: // Diamond
                HostRock(b, seed);
                // The shaft keeps its full width and the tip adds to its height: the crystal ends
                // at -0.02 + 0.36 + 0.14 = 0.48, so lengthening either part soon passes the 0.55
                // limit.
                b.Prism(new Vector3(0f, -0.02f, 0f), 0.12f, 0.36f, 6, Quaternion.Euler(0f, 0f, 0f), body, 1f, 0.14f, facet, false);
                b.Prism(new Vector3(0.12f, -0.02f, 0.06f), 0.09f, 0.26f, 6, Quaternion.Euler(0f, 10f, -28f), body, 1f, 0.1f, facet, false);
                b.Prism(new Vector3(-0.12f, -0.02f, 0.04f), 0.09f, 0.24f, 6, Quaternion.Euler(24f, 0f, 22f), body, 1f, 0.1f, facet, false);
                b.Prism(new Vector3(0.02f, 0.02f, -0.1f), 0.06f, 0.18f, 6, Quaternion.Euler(-30f, 0f, 0f), body, 1f, 0.09f, facet, false);
                b.Prism(new Vector3(0.04f, 0.02f, 0.12f), 0.05f, 0.14f, 6, Quaternion.Euler(32f, 0f, -8f), facet, 1f, 0.07f, Color.white, false);
                break;
        }
    }

    /// <summary>The flat piece of host rock a vein or cluster sits on.</summary>
    private static void HostRock(ModelBuilder b, int seed) =>
        b.Lump(new Vector3(0f, -0.12f, 0f), new Vector3(0.34f, 0.14f, 0.3f), Quaternion.Euler(0f, 25f, 0f), Host, HostFacet, seed, 0.22f);
}

using Strata.Engine;

namespace DeepMine.Content;

/// <summary>
/// The cavern round the mine: a ring of tall rock pillars far out from the start point, where the haze
/// leaves only their outlines, so the dark above the plain reads as a cavern's depth rather than a void.
/// </summary>
public static class SceneryModels
{
    /// <summary>One pillar: where its foot stands (relative to the ring's centre), how wide and how tall.</summary>
    private readonly record struct Pillar(Vector3 Foot, float Radius, float Height);

    private static readonly Color Rock = new(0.3f, 0.26f, 0.22f, 1f);
    private static readonly Color RockLight = new(0.38f, 0.33f, 0.28f, 1f);
    private static readonly Color RockDark = new(0.22f, 0.19f, 0.17f, 1f);

    private static Mesh? _mesh;
    private static Pillar[]? _pillars;

    /// <summary>The ring's pillars, the same every run: between 66 and 80 units out, 14 to 40 tall.</summary>
    private static Pillar[] Pillars => _pillars ??= MakePillars();

    /// <summary>All the pillars in one mesh, around the ring's centre at the origin.</summary>
    public static Mesh Mesh => _mesh ??= Build();

    private static Pillar[] MakePillars()
    {
        var random = new Random(7321);
        const int count = 26;
        var list = new Pillar[count];
        for (int i = 0; i < count; i++)
        {
            float angle = (i + (float)random.NextDouble() * 0.6f) / count * MathF.PI * 2f;
            float distance = 66f + (float)random.NextDouble() * 14f;
            float radius = 3.5f + (float)random.NextDouble() * 4f;
            float height = 14f + (float)random.NextDouble() * 26f;
            list[i] = new Pillar(new Vector3(MathF.Cos(angle) * distance, -6f, MathF.Sin(angle) * distance), radius, height);
        }
        return list;
    }

    private static Mesh Build()
    {
        var b = new ModelBuilder();
        int n = 0;
        foreach (var p in Pillars)
        {
            var turn = Quaternion.Euler(0f, n * 47f, 0f);
            // a tapering shaft of three stacked pieces, each a little off the one below, and a broken top
            float r = p.Radius, y = 0f, step = p.Height / 3f;
            var at = p.Foot;
            for (int k = 0; k < 3; k++)
            {
                var colour = (n + k) % 3 == 0 ? RockLight : (n + k) % 3 == 1 ? Rock : RockDark;
                b.Prism(at + new Vector3(0f, y, 0f), r, step + 0.5f, 6, turn * Quaternion.Euler(0f, k * 20f, 0f), colour, 0.78f, closeBase: false);
                y += step;
                r *= 0.78f;
                at += turn * new Vector3(r * 0.12f, 0f, -r * 0.08f);
            }
            b.Prism(at + new Vector3(0f, y, 0f), r, p.Height * 0.12f, 5, turn, RockDark, 0.3f, r * 0.4f, Rock, closeBase: false);
            n++;
        }
        return b.Build("Cavern pillars");
    }
}

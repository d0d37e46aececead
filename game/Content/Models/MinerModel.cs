using Strata.Engine;

namespace DeepMine.Content;

/// <summary>
/// The miner: a low-poly figure in an orange work jacket with reflective stripes, a yellow helmet with
/// its lamp, and the jetpack's two tanks on the back. Feet at the origin, facing +z, 1.8 units tall.
/// The lamp's glass is a mesh of its own, drawn self-lit.
/// </summary>
public static class MinerModel
{
    private static Mesh? _body, _lens;

    public static readonly Color Jacket = new(0.95f, 0.5f, 0.12f, 1f);
    public static readonly Color Stripe = new(0.92f, 0.92f, 0.8f, 1f);
    public static readonly Color Trousers = new(0.18f, 0.24f, 0.38f, 1f);
    public static readonly Color Boots = new(0.24f, 0.16f, 0.1f, 1f);
    public static readonly Color Skin = new(0.9f, 0.7f, 0.55f, 1f);
    public static readonly Color Helmet = new(1f, 0.84f, 0.15f, 1f);
    public static readonly Color Metal = new(0.55f, 0.57f, 0.62f, 1f);
    public static readonly Color Dark = new(0.12f, 0.12f, 0.14f, 1f);

    /// <summary>Where the lamp's glass sits, in the miner's own space.</summary>
    public static readonly Vector3 LampPosition = new(0f, 1.74f, 0.24f);

    public static Mesh Body => _body ??= BuildBody();
    public static Mesh Lens => _lens ??= BuildLens();

    private static Mesh BuildBody()
    {
        var b = new ModelBuilder();
        var q = Quaternion.identity;
        // legs and boots
        foreach (float x in new[] { -0.12f, 0.12f })
        {
            b.Box(new Vector3(x, 0.07f, 0.03f), new Vector3(0.2f, 0.14f, 0.3f), q, Boots);
            b.Box(new Vector3(x, 0.47f, 0f), new Vector3(0.19f, 0.66f, 0.22f), q, Trousers);
        }
        // belt and buckle
        b.Box(new Vector3(0f, 0.83f, 0f), new Vector3(0.48f, 0.08f, 0.28f), q, Boots);
        b.Box(new Vector3(0f, 0.83f, 0.145f), new Vector3(0.08f, 0.06f, 0.02f), q, Helmet);
        // jacket with two reflective stripes
        b.Box(new Vector3(0f, 1.13f, 0f), new Vector3(0.5f, 0.54f, 0.28f), q, Jacket);
        b.Box(new Vector3(0f, 1.02f, 0f), new Vector3(0.51f, 0.05f, 0.29f), q, Stripe);
        b.Box(new Vector3(0f, 1.22f, 0f), new Vector3(0.51f, 0.05f, 0.29f), q, Stripe);
        // arms, a little away from the body, gloves at the ends
        foreach (float side in new[] { -1f, 1f })
        {
            var tilt = Quaternion.Euler(0f, 0f, side * 8f);
            b.Box(new Vector3(side * 0.34f, 1.12f, 0.02f), new Vector3(0.14f, 0.5f, 0.16f), tilt, Jacket);
            b.Box(new Vector3(side * 0.37f, 1.02f, 0.02f), new Vector3(0.15f, 0.05f, 0.17f), tilt, Stripe);
            b.Box(new Vector3(side * 0.375f, 0.81f, 0.03f), new Vector3(0.12f, 0.12f, 0.13f), tilt, Boots);
        }
        // head, eyes and helmet with its brim and lamp housing
        b.Box(new Vector3(0f, 1.5f, 0f), new Vector3(0.12f, 0.08f, 0.12f), q, Skin);
        b.Box(new Vector3(0f, 1.62f, 0f), new Vector3(0.28f, 0.26f, 0.26f), q, Skin);
        b.Box(new Vector3(-0.06f, 1.64f, 0.131f), new Vector3(0.04f, 0.04f, 0.01f), q, Dark);
        b.Box(new Vector3(0.06f, 1.64f, 0.131f), new Vector3(0.04f, 0.04f, 0.01f), q, Dark);
        b.Prism(new Vector3(0f, 1.7f, 0f), 0.25f, 0.03f, 10, q, Helmet, closeBase: true);
        b.Prism(new Vector3(0f, 1.73f, 0f), 0.18f, 0.1f, 10, q, Helmet, topScale: 0.65f, tip: 0.02f, closeBase: false);
        b.Box(new Vector3(0f, 1.79f, 0f), new Vector3(0.04f, 0.04f, 0.34f), q, Helmet * 0.85f);
        b.Prism(LampPosition + new Vector3(0f, 0f, -0.06f), 0.05f, 0.06f, 8, Quaternion.Euler(90f, 0f, 0f), Metal);
        // jetpack: two tanks on a frame, red caps, dark nozzles
        b.Box(new Vector3(0f, 1.12f, -0.18f), new Vector3(0.34f, 0.46f, 0.06f), q, Dark);
        foreach (float x in new[] { -0.1f, 0.1f })
        {
            b.Prism(new Vector3(x, 0.88f, -0.26f), 0.085f, 0.5f, 8, q, Metal, tip: 0.06f, tipColor: new Color(0.85f, 0.18f, 0.12f, 1f));
            b.Prism(new Vector3(x, 0.8f, -0.26f), 0.06f, 0.08f, 8, q, Dark, topScale: 1.4f);
        }
        return b.Build("Miner");
    }

    private static Mesh BuildLens()
    {
        var b = new ModelBuilder();
        b.Prism(LampPosition, 0.04f, 0.015f, 8, Quaternion.Euler(90f, 0f, 0f), new Color(1f, 0.95f, 0.75f, 1f));
        return b.Build("Miner lamp");
    }
}

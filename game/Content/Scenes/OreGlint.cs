using Strata.Engine;

namespace DeepMine.Content;

/// <summary>
/// Makes the ores' glow breathe: every kind's shared material brightens and dims slowly around its
/// steady glow, each kind a little out of step with the others, so a laid-bare ore catches the eye.
/// One of these serves every ore of the scene.
/// </summary>
public sealed class OreGlint : Behaviour
{
    public float period = 2.4f;
    public float depth = 0.35f;
    private float _time;
    private static readonly OresType[] Kinds = Enum.GetValues<OresType>();

    protected override void Update()
    {
        _time += Time.DeltaTime;
        foreach (var type in Kinds)
            if (OreModels.MadeMaterial(type) is { } material) material.Emission = OreModels.GlowColor(type) * Strength(_time, (int)type);
    }

    protected override void OnDestroy()
    {
        foreach (var type in Kinds)
            if (OreModels.MadeMaterial(type) is { } material) material.Emission = OreModels.GlowColor(type);
    }

    /// <summary>How strong the glow of kind number <paramref name="kind"/> is at a time: around 1, never below 1 − depth.</summary>
    public float Strength(float time, int kind)
    {
        float phase = kind * 0.7f;
        float s = MathF.Sin(time / MathF.Max(period, 0.05f) * MathF.PI * 2f + phase);
        return 1f + depth * s * s * MathF.Sign(s);
    }
}

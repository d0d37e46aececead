using Strata.Engine;

namespace DeepMine.Content;

/// <summary>
/// A light that flashes up when its object is switched on and fades out over <see cref="duration"/>
/// seconds (fast at first, then slowly), then goes dark until the object is switched on again.
/// </summary>
public sealed class FlashFade : Behaviour
{
    public Light? flash;
    public float peak = 3f;
    public float duration = 0.8f;
    private float _age;

    protected override void OnEnable()
    {
        _age = 0f;
        if (flash != null) flash.Intensity = peak;
    }

    protected override void Update()
    {
        if (flash == null) return;
        _age += Time.DeltaTime;
        flash.Intensity = IntensityAt(_age);
    }

    public float IntensityAt(float age)
    {
        if (!(duration > 0f) || age >= duration) return 0f;
        float k = 1f - Math.Max(0f, age) / duration;
        return peak * k * k;
    }
}

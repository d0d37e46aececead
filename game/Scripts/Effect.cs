using Strata.Engine;
using Strata.Tweening;

/// <summary>The kinds of pooled one-shot effect.</summary>
public enum EffectType : byte
{
    Dynamite_Exploxe = 0,
}

/// <summary>A pooled one-shot effect: placed by <see cref="SetInfo"/>, it returns itself to its pool 10 s later.</summary>
public class Effect : Behaviour
{
    [SerializeField] private EffectType effectType;

    public EffectType Type { get => effectType; set => effectType = value; }

    public virtual void SetInfo(Vector3 position)
    {
        Transform.Position = position;
        // Plays its particles again each time it is placed.
        foreach (var ps in GetComponentsInChildren<ParticleSystem>(true)) { ps.Clear(false); ps.Play(false); }
        Tweens.DelayedCall(10f, () => GameManager.Instance!.Pooling.DestroyEffect(effectType, GameObject), true);
    }
}

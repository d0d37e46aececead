using Strata.Engine;
using Tervalo.Core.Runtime.Pool;

/// <summary>The game's way into the object pools: the effect templates by type and the dynamite template.</summary>
[CreateAssetMenu(fileName = "Pooling", menuName = "GameData/Pooling")]
public class Pooling : SerializedDataAsset
{
    private Dictionary<EffectType, Effect> effects = new();
    private Boom boom = null!;

    public Effect? InstantiateEffect(EffectType effectType)
    {
        var template = effects[effectType];
        return FastPoolManager.GetPool(template, true)?.FastInstantiate<Effect>(null);
    }

    public void DestroyEffect(EffectType effectType, GameObject go)
    {
        FastPoolManager.GetPool(effects[effectType], true)?.FastDestroy(go);
    }

    public Boom? InstantiateBoom()
    {
        return FastPoolManager.GetPool(boom, true)?.FastInstantiate<Boom>(null);
    }

    public void DestroyBoom(GameObject go)
    {
        FastPoolManager.GetPool(boom, true)?.FastDestroy(go);
    }

    /// <summary>Fills the templates (the content loader's stand-in for the editor).</summary>
    internal void SetTemplates(Dictionary<EffectType, Effect> effectTemplates, Boom boomTemplate)
    {
        effects = effectTemplates;
        boom = boomTemplate;
    }

    internal Boom BoomTemplate => boom;
    internal IReadOnlyDictionary<EffectType, Effect> Effects => effects;
}

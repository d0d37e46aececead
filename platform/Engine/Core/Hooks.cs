/*
 * Works out by reflection, and caches per type, which engine callbacks a behaviour class overrides
 * and what execution order its attribute gives. The reflection result is reused, so later lookups
 * for the same type cost one dictionary read.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Strata.Engine;

/// <summary>
/// Values are single bits so they combine: a class overriding Update and FixedUpdate gets 1 | 4 =
/// 5.
/// </summary>
[Flags]
internal enum BehaviourHooks
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    /// <summary>Hears of collisions: only then does the physics layer make the collision's record.</summary>
    CollisionEnter = 8,
}

/// <summary>Which per-frame callbacks a behaviour class overrides, so idle classes cost nothing per frame.</summary>
internal static class BehaviourHooksCache
{
    private static readonly ConcurrentDictionary<Type, BehaviourHooks> Cache = new();

    public static BehaviourHooks For(Type type) => Cache.GetOrAdd(type, Compute);

    private static BehaviourHooks Compute(Type type)
    {
        var hooks = BehaviourHooks.None;
        if (Overrides(type, "Update")) hooks |= BehaviourHooks.Update;
        if (Overrides(type, "LateUpdate")) hooks |= BehaviourHooks.LateUpdate;
        if (Overrides(type, "FixedUpdate")) hooks |= BehaviourHooks.FixedUpdate;
        if (Overrides(type, "OnCollisionEnter", typeof(Collision))) hooks |= BehaviourHooks.CollisionEnter;
        return hooks;
    }

    private static bool Overrides(Type type, string name, params Type[] parameters)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, parameters);
        // The base definition must sit in Behaviour, so a method that merely shares the name does
        // not count. An override inherited from an intermediate class does, because its
        // DeclaringType is that class.
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}

internal static class ExecutionOrders
{
    private static readonly ConcurrentDictionary<Type, int> Cache = new();

    /// <summary>
    /// The attribute is also looked up on base classes; without one the order is 0.
    /// </summary>
    public static int For(Type type) => Cache.GetOrAdd(type, t => t.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0);
}

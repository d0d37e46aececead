namespace Strata.Engine;

/// <summary>Per-class callback order within a scene: lower runs earlier, default 0.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}

/// <summary>Components of these types are added first whenever this component is added.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = true)]
public sealed class RequireComponentAttribute(Type type) : Attribute
{
    public Type Type { get; } = type;
}

/// <summary>
/// Marks a non-public field (or, with <c>field:</c>, an auto-property's) as data: copied on clone and
/// written by the JSON utility. A component's settings that live in private fields or auto-properties need
/// it, or a clone starts without them.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }

/// <summary>
/// A public field left out of clones (the clone keeps the value its class gives it) and of the JSON
/// utility: runtime state that the class keeps public. Non-public fields need no mark: only public and
/// <see cref="SerializeFieldAttribute"/> fields are copied.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonClonedAttribute : Attribute { }

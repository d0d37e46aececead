namespace Strata.Engine;

/// <summary>Base of game objects and components: identity, name, the alive test and the object-level operations.</summary>
public abstract class EngineObject
{
    private string _name = string.Empty;

    protected EngineObject() { InstanceId = World.NextInstanceId(); }

    /// <summary>32-bit id, deterministic for the same scene build.</summary>
    public int InstanceId { get; internal set; }

    public virtual string Name { get => _name; set => _name = value ?? string.Empty; }

    /// <summary>True once the object has been destroyed for good.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from a deferred destroy call until the object is gone.</summary>
    public bool IsDestroyPending { get; internal set; }

    public int GetInstanceID() => InstanceId;

    /// <summary>False for null and for destroyed objects.</summary>
    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Destroys the object at the end of the frame; it gets no further callbacks.</summary>
    public static void Destroy(EngineObject? obj) => World.Destroy(obj, immediate: false);

    /// <summary>Destroys the object now: disable and destroy callbacks run before this returns.</summary>
    public static void DestroyImmediate(EngineObject? obj) => World.Destroy(obj, immediate: true);

    public static void DontDestroyOnLoad(EngineObject obj) => World.DontDestroyOnLoad(obj);

    /// <summary>All live, active objects of the type (subtypes included), in creation order.</summary>
    public static T[] FindObjectsOfType<T>() where T : class => World.FindObjectsOfType<T>(includeInactive: false);

    public static T[] FindObjectsOfType<T>(bool includeInactive) where T : class => World.FindObjectsOfType<T>(includeInactive);

    public static T? FindObjectOfType<T>() where T : class => World.FindObjectOfType<T>();

    public static T Instantiate<T>(T original) where T : EngineObject => Cloner.Instantiate(original, null, null, null, false);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : EngineObject =>
        Cloner.Instantiate(original, parent, null, null, worldPositionStays);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : EngineObject =>
        Cloner.Instantiate(original, parent, position, rotation, true);

    public override string ToString() => $"{Name} ({GetType().Name})";
}

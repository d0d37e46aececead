/*
 * Keeps one scene object as an ordered component list with a place in the transform tree, and
 * leaves world-wide bookkeeping to World. The public constructor attaches the transform and
 * registers the object before it adds further components. AddComponent puts a component in the
 * list first and only then tells World about it. Lookups scan that same list in order and skip
 * destroyed entries; the hierarchy lookups go down through Transform.Children or up through
 * Transform.Parent.
 */
using System.Reflection;

namespace Strata.Engine;

/// <summary>A scene object: name, tag, layer, active flags, a transform and an ordered component list.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> ComponentList = new();
    private bool _activeSelf = true;
    /// <summary>
    /// Holds the object's effective active state, apart from its own flag in _activeSelf. Readers
    /// go through ActiveInHierarchy, which also answers false once the object is destroyed.
    /// </summary>
    internal bool ActiveInHierarchyCached;
    internal Scene? OwnScene; // set on roots only
    internal bool IsAsset;
    internal long Sequence;

    public GameObject() : this("New Game Object") { }

    public GameObject(string name, params Type[] components)
    {
        Name = name;
        Sequence = World.NextSequence();
        IsAsset = World.BuildingAssets;
        Transform = new Transform();
        // The transform is attached by hand, not through AddComponent, so World.OnComponentAdded
        // is not called for it and Awoken is set here. It becomes the first entry of
        // ComponentList.
        Transform.Attach(this);
        Transform.Awoken = true;
        ComponentList.Add(Transform);
        ActiveInHierarchyCached = true;
        // Registration comes before the component loop, so World already knows the object when
        // OnComponentAdded runs for its components.
        World.Register(this);
        foreach (var t in components) AddComponent(t);
    }

    /// <summary>Made by the cloner: no transform yet, registration left to the caller.</summary>
    internal GameObject(string name, bool active, bool asset)
    {
        // ComponentList stays empty, Transform null and ActiveInHierarchyCached false here. The
        // caller must supply a transform before anything uses Scene or the hierarchy lookups,
        // which read it without a null check.
        Name = name;
        Sequence = World.NextSequence();
        _activeSelf = active;
        IsAsset = asset;
        Transform = null!;
    }

    public Transform Transform { get; internal set; }
    public string Tag { get; set; } = "Untagged";
    /// <summary>Physics layer, 0..31.</summary>
    public int Layer { get; set; }
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => ActiveInHierarchyCached && !IsDestroyed;
    /// <summary>The scene the object belongs to (its root's), or null for templates.</summary>
    public Scene? Scene => Transform.Root.GameObject.OwnScene;
    public bool IsTemplate => IsAsset;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Activates or deactivates the object; does nothing when the state is unchanged.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        // The flag is stored before the refresh, so World.RefreshActive sees the new value when it
        // works on this object.
        _activeSelf = value;
        World.RefreshActive(this);
    }

    /// <summary>
    /// Changes only the object's own flag: the cached hierarchy state is not refreshed and World is
    /// not told.
    /// </summary>
    internal void SetActiveSelfRaw(bool value) => _activeSelf = value;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type", nameof(type));
        // An object has one transform, so asking for another returns the existing one.
        if (type == typeof(Transform)) return Transform;
        // Required components, also those named on base classes, are added first unless a live
        // match exists. If A requires B, the list becomes Transform, B, A, and B gets the lower
        // Sequence.
        foreach (var req in type.GetCustomAttributes<RequireComponentAttribute>(true))
        {
            if (GetComponent(req.Type) == null) AddComponent(req.Type);
        }
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        // Must follow AttachComponent: before it, the component's GameObject property throws.
        World.OnComponentAdded(c);
        return c;
    }

    /// <summary>
    /// Links the component and gives it its Sequence, but does not notify World; AddComponent does
    /// that itself.
    /// </summary>
    internal void AttachComponent(Component c)
    {
        c.Attach(this);
        ComponentList.Add(c);
    }

    /// <summary>
    /// Returns the first match in list order. T may be an interface, and a component whose destroy
    /// is only pending still matches, since only IsDestroyed is tested.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in ComponentList)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // On failure the out value is null despite its non-nullable type, so callers must check
        // the result first.
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>
    /// Exposes the list itself, not a snapshot: it changes as components are added and is not
    /// filtered for destroyed ones.
    /// </summary>
    public IReadOnlyList<Component> Components => ComponentList;

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole subtree, not just for itself.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        // Depth first: a grandchild under the first child is found before the second child is
        // looked at.
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list.ToArray();

        static void Collect(GameObject go, List<T> into, bool inactive)
        {
            if (!inactive && !go.ActiveInHierarchy) return;
            foreach (var c in go.ComponentList)
                if (c is T t && !c.IsDestroyed) into.Add(t);
            foreach (var child in go.Transform.Children) Collect(child.GameObject, into, inactive);
        }
    }

    /// <summary>The nearest component of the type on this object or its parents.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object and ignores active state on the way up to the root.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Calls the named parameterless method, of any visibility, on every component of this object.</summary>
    public void SendMessage(string method, SendMessageOptions options = SendMessageOptions.RequireReceiver) =>
        Messages.Send(this, method, options);

    /// <summary>Like <see cref="SendMessage"/> on this object and every active descendant.</summary>
    public void BroadcastMessage(string method, SendMessageOptions options = SendMessageOptions.RequireReceiver) =>
        Messages.Broadcast(this, method, options);

    /// <summary>The first live object with the name, or null.</summary>
    public static GameObject? Find(string name) => World.FindByName(name);

    public static GameObject[] FindGameObjectsWithTag(string tag) => World.FindByTag(tag);

    public static GameObject? FindWithTag(string tag) => World.FindByTag(tag).FirstOrDefault();
}

namespace Strata.Engine;

/// <summary>A part of a game object.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached to a game object.");
    public Transform Transform => GameObject.Transform;
    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }

    public override string Name { get => _gameObject?.Name ?? base.Name; set { if (_gameObject != null) _gameObject.Name = value; else base.Name = value; } }

    /// <summary>Creation sequence, for tie-breaking callback order in scene order.</summary>
    internal long Sequence;
    internal bool Awoken;

    internal void Attach(GameObject go) { _gameObject = go; Sequence = World.NextSequence(); }

    internal bool HasGameObject => _gameObject != null;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public Component? GetComponent(Type type) => GameObject.GetComponent(type);
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public bool CompareTag(string tag) => GameObject.CompareTag(tag);
    public void SendMessage(string method, SendMessageOptions options = SendMessageOptions.RequireReceiver) => GameObject.SendMessage(method, options);
    public void BroadcastMessage(string method, SendMessageOptions options = SendMessageOptions.RequireReceiver) => GameObject.BroadcastMessage(method, options);

    /// <summary>Called once when the component is created on an active object (or when its object is first activated).</summary>
    internal virtual void InternalAwake() { }
    internal virtual void InternalActivate() => OnComponentActivated();
    internal virtual void InternalDeactivate() => OnComponentDeactivated();
    internal virtual void InternalDestroy() => OnComponentDestroyed();

    /// <summary>The component starts taking part: created on an active object, or its object became active (behaviours: also when enabled).</summary>
    protected virtual void OnComponentActivated() { }
    /// <summary>The component stops taking part: its object became inactive, or it is being destroyed (behaviours: also when disabled).</summary>
    protected virtual void OnComponentDeactivated() { }
    /// <summary>The component is destroyed for good (after <see cref="OnComponentDeactivated"/> when it was active).</summary>
    protected virtual void OnComponentDestroyed() { }

    /// <summary>Whether this component currently takes part (enabled and on an active object).</summary>
    public virtual bool IsActiveAndEnabled => HasGameObject && GameObject.ActiveInHierarchy && !IsDestroyPending && !IsDestroyed;
}

public enum SendMessageOptions { RequireReceiver, DontRequireReceiver }

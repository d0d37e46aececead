using System.Collections;

namespace Strata.Engine;

/// <summary>
/// A component with engine callbacks. Callbacks run on the main thread; an exception thrown
/// by one is caught, logged as an error, and the frame goes on.
/// </summary>
public abstract class Behaviour : Component
{
    protected Behaviour()
    {
        Hooks = BehaviourHooksCache.For(GetType());
        Order = ExecutionOrders.For(GetType());
    }

    [SerializeField] private bool _enabled = true;
    internal bool Started;
    internal bool StartQueued;
    internal bool CallbacksEnabled; // OnEnable has run and OnDisable has not
    internal int Order;
    internal BehaviourHooks Hooks;

    /// <summary>Enabled behaviours on active objects receive frame callbacks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!HasGameObject || !Awoken || IsDestroyed || IsDestroyPending) return;
            if (value && GameObject.ActiveInHierarchy) World.EnableBehaviour(this);
            else if (!value) World.DisableBehaviour(this);
        }
    }

    public override bool IsActiveAndEnabled => _enabled && base.IsActiveAndEnabled;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnCollisionEnter(Collision collision) { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }
    /// <summary>Editor-time validation hook; the scene builders call it after filling fields.</summary>
    public virtual void OnValidate() { }

    // Each call is wrapped here rather than through a delegate, so frame callbacks allocate nothing.
    internal void CallAwake() { try { Awake(); } catch (Exception ex) { World.ReportException(ex, this, nameof(Awake)); } }
    internal void CallOnEnable() { try { OnEnable(); } catch (Exception ex) { World.ReportException(ex, this, nameof(OnEnable)); } }
    internal void CallOnDisable() { try { OnDisable(); } catch (Exception ex) { World.ReportException(ex, this, nameof(OnDisable)); } }
    internal void CallStart() { try { Start(); } catch (Exception ex) { World.ReportException(ex, this, nameof(Start)); } }
    internal void CallUpdate() { try { Update(); } catch (Exception ex) { World.ReportException(ex, this, nameof(Update)); } }
    internal void CallLateUpdate() { try { LateUpdate(); } catch (Exception ex) { World.ReportException(ex, this, nameof(LateUpdate)); } }
    internal void CallFixedUpdate() { try { FixedUpdate(); } catch (Exception ex) { World.ReportException(ex, this, nameof(FixedUpdate)); } }
    internal void CallOnDestroy() { try { OnDestroy(); } catch (Exception ex) { World.ReportException(ex, this, nameof(OnDestroy)); } }
    internal void CallTriggerEnter(Collider other) { try { OnTriggerEnter(other); } catch (Exception ex) { World.ReportException(ex, this, nameof(OnTriggerEnter)); } }
    internal void CallTriggerExit(Collider other) { try { OnTriggerExit(other); } catch (Exception ex) { World.ReportException(ex, this, nameof(OnTriggerExit)); } }
    internal void CallCollisionEnter(Collision c) { try { OnCollisionEnter(c); } catch (Exception ex) { World.ReportException(ex, this, nameof(OnCollisionEnter)); } }
    internal void CallPause(bool paused) { try { OnApplicationPause(paused); } catch (Exception ex) { World.ReportException(ex, this, nameof(OnApplicationPause)); } }
    internal void CallFocus(bool focused) { try { OnApplicationFocus(focused); } catch (Exception ex) { World.ReportException(ex, this, nameof(OnApplicationFocus)); } }
    internal void CallQuit() { try { OnApplicationQuit(); } catch (Exception ex) { World.ReportException(ex, this, nameof(OnApplicationQuit)); } }

    /// <summary>Starts a routine; it runs to its first wait before this returns.</summary>
    public Routine StartCoroutine(IEnumerator routine) => Routines.Start(this, routine);

    public void StopCoroutine(Routine? routine) { if (routine != null) Routines.Stop(routine); }

    public void StopAllCoroutines() => Routines.StopAll(this);

    /// <summary>Calls the named method on this behaviour after a delay in scaled seconds.</summary>
    public void Invoke(string methodName, float delay)
    {
        StartCoroutine(InvokeLater(methodName, delay));
    }

    private IEnumerator InvokeLater(string methodName, float delay)
    {
        yield return new WaitForSeconds(delay);
        Messages.Send(this, methodName, SendMessageOptions.RequireReceiver);
    }
}

/*
 * Holds the live objects and decides when components wake, start, run each frame and die. A
 * component wakes once its object is active; an enabled behaviour then queues for its start
 * callback and joins the per-frame lists only after that. Batches delay waking so that a whole
 * group wakes in execution order. Ordinary destruction marks an object at once and finishes it
 * when the pending queue is flushed. Callbacks can change the world while it is being walked, so
 * lists are commonly copied first and state is checked again after a call.
 */
namespace Strata.Engine;

/// <summary>
/// The registry of every live object, the callback lists, and the rules of activation and destruction.
/// One world per process; tests call <see cref="Engine.Reset"/> between cases.
/// </summary>
internal static class World
{
    // ids: high byte = scene slot (scene index + 1; 0xFF for templates), low 24 bits = sequence in that slot
    private static int _idSlot = 0x7F;
    private static int _idSeq;
    private static int _assetIdSeq;
    private static long _sequence;

    internal static readonly List<GameObject> Objects = new();
    private static readonly List<Behaviour> PendingStart = new();
    internal static readonly CallbackList UpdateList = new(BehaviourHooks.Update);
    internal static readonly CallbackList LateUpdateList = new(BehaviourHooks.LateUpdate);
    internal static readonly CallbackList FixedUpdateList = new(BehaviourHooks.FixedUpdate);
    private static readonly List<EngineObject> PendingDestroy = new();
    /// <summary>
    /// Components waiting for the outermost batch to end. A duplicate does no harm, as Wake skips
    /// what has already woken.
    /// </summary>
    private static readonly List<Component> BatchAwake = new();
    private static int _batchDepth;
    private static int _buildingAssetsDepth;
    private static bool _objectsDirty;

    internal static bool BuildingAssets => _buildingAssetsDepth > 0;

    /// <summary>Exceptions caught from callbacks and routines since the last reset.</summary>
    internal static readonly List<Exception> CaughtExceptions = new();

    internal static void Reset()
    {
        // Destruction goes first, over a copy, because its callbacks still use the lists and may
        // create objects; the clearing below drops what they leave.
        foreach (var go in Objects.ToArray()) if (!go.IsDestroyed) DestroyNow(go);
        Objects.Clear();
        PendingStart.Clear();
        UpdateList.Clear(); LateUpdateList.Clear(); FixedUpdateList.Clear();
        PendingDestroy.Clear();
        BatchAwake.Clear();
        _batchDepth = 0;
        _buildingAssetsDepth = 0;
        CaughtExceptions.Clear();
        _idSlot = 0x7F; _idSeq = 0; _assetIdSeq = 0; _sequence = 0;
    }

    internal static int NextInstanceId()
    {
        // Asset ids have the top bit set and come out negative, the first being 0xFF000001 or
        // -16777215. Otherwise slot 3 with sequence 5 gives 0x03000005. The mask keeps the
        // sequence out of the slot byte.
        if (BuildingAssets) return unchecked((int)(0xFF000000u | (uint)(++_assetIdSeq & 0xFFFFFF)));
        return (_idSlot << 24) | (++_idSeq & 0xFFFFFF);
    }

    internal static long NextSequence() => ++_sequence;

    /// <summary>Starts a fresh id range for a scene build, so the same build gives the same ids.</summary>
    internal static void BeginIdRange(int sceneIndex)
    {
        // Scene 0 gets slot 1. The clamp keeps ids positive and clear of 0x7F, the slot used
        // before the first scene build; indices from 125 up share 0x7E.
        _idSlot = Math.Clamp(sceneIndex + 1, 1, 0x7E);
        _idSeq = 0;
    }

    internal static void BeginAssetBuild() => _buildingAssetsDepth++;
    internal static void EndAssetBuild() => _buildingAssetsDepth--;

    /// <summary>
    /// Assets stay out of Objects, so searches and scene unloading do not reach them. A scene that
    /// was set beforehand is kept.
    /// </summary>
    internal static void Register(GameObject go)
    {
        if (go.IsAsset) return;
        go.OwnScene ??= SceneManager.ActiveSceneInternal;
        Objects.Add(go);
    }

    internal static void ReportException(Exception ex, object? context, string what)
    {
        // Records and logs without rethrowing, so the caller can carry on after a failed callback.
        CaughtExceptions.Add(ex);
        string where = context is Component c && c.HasGameObject ? $" in {c.GetType().FullName}.{what} on \"{c.Name}\"" : $" in {what}";
        Log.Error($"{ex.GetType().FullName}: {ex.Message}{where}\n{ex.StackTrace}");
    }

    // ---- activation ----

    internal static void BeginBatch() => _batchDepth++;

    /// <summary>Ends a batch: the queued components wake, sorted by execution order then creation order.</summary>
    internal static void EndBatch()
    {
        // Only the outermost batch wakes anything. The depth is zero from here on, so components
        // that callbacks add wake at once unless a new batch is opened, and the loop picks up what
        // clones queue meanwhile.
        if (--_batchDepth > 0) return;
        while (BatchAwake.Count > 0)
        {
            var list = ComponentLists.Rent();
            list.AddRange(BatchAwake);
            BatchAwake.Clear();
            list.Sort(CompareOrder);
            try { foreach (var c in list) Wake(c); }
            finally { ComponentLists.Return(list); }
        }
    }

    private static int CompareOrder(Component a, Component b)
    {
        // Components that are not behaviours count as order 0. Order -10 with sequence 8 comes
        // before order 0 with sequence 2; equal orders fall back to creation.
        int oa = a is Behaviour ba ? ba.Order : 0, ob = b is Behaviour bb ? bb.Order : 0;
        return oa != ob ? oa.CompareTo(ob) : a.Sequence.CompareTo(b.Sequence);
    }

    internal static void OnComponentAdded(Component c)
    {
        var go = c.GameObject;
        if (go.IsAsset || !go.ActiveInHierarchy) return;
        if (_batchDepth > 0) BatchAwake.Add(c);
        else Wake(c);
    }

    /// <summary>Creation callback then, when enabled, the enable callback.</summary>
    private static void Wake(Component c)
    {
        if (c.Awoken || c.IsDestroyed || c.IsDestroyPending || !c.HasGameObject) return;
        if (!c.GameObject.ActiveInHierarchy) return;
        // Set before any callback, so a nested activation cannot wake the component twice.
        c.Awoken = true;
        c.InternalAwake();
        if (c is Behaviour b)
        {
            b.CallAwake();
            // Checked again because the creation callback may have disabled, deactivated or
            // destroyed it. A disabled behaviour has still had its creation callback by now.
            if (b.Enabled && b.GameObject.ActiveInHierarchy && !b.IsDestroyed && !b.IsDestroyPending) EnableBehaviour(b);
        }
        else if (c.GameObject.ActiveInHierarchy) c.InternalActivate();
    }

    /// <summary>
    /// Callers check Enabled and the active state first. The flag goes up before the callback, so a
    /// behaviour that disables itself inside still gets its matching disable callback.
    /// </summary>
    internal static void EnableBehaviour(Behaviour b)
    {
        if (b.CallbacksEnabled) return;
        b.CallbacksEnabled = true;
        b.InternalActivate();
        b.CallOnEnable();
        if (!b.CallbacksEnabled) return; // disabled itself inside the callback
        if (!b.Started)
        {
            // Frame callbacks wait until RunPendingStarts has run the start callback. StartQueued
            // prevents a second entry when the behaviour is switched off and on before that.
            if (!b.StartQueued) { b.StartQueued = true; PendingStart.Add(b); }
        }
        else AddToFrameLists(b);
    }

    /// <summary>
    /// Leaves the frame lists first, then runs the callback, then the internal shutdown, the
    /// reverse of enabling. Routines are not stopped here; RefreshActive and DestroyNow do that
    /// themselves. A queued start stays queued and is checked when its turn comes.
    /// </summary>
    internal static void DisableBehaviour(Behaviour b)
    {
        if (!b.CallbacksEnabled) return;
        b.CallbacksEnabled = false;
        RemoveFromFrameLists(b);
        b.CallOnDisable();
        b.InternalDeactivate();
    }

    private static void AddToFrameLists(Behaviour b)
    {
        if ((b.Hooks & BehaviourHooks.Update) != 0) UpdateList.Add(b);
        if ((b.Hooks & BehaviourHooks.LateUpdate) != 0) LateUpdateList.Add(b);
        if ((b.Hooks & BehaviourHooks.FixedUpdate) != 0) FixedUpdateList.Add(b);
    }

    private static void RemoveFromFrameLists(Behaviour b)
    {
        UpdateList.Remove(b); LateUpdateList.Remove(b); FixedUpdateList.Remove(b);
    }

    /// <summary>Recomputes active-in-hierarchy below <paramref name="go"/> and runs the callbacks of what changed.</summary>
    internal static void RefreshActive(GameObject go)
    {
        bool parentActive = go.Transform.Parent == null || go.Transform.Parent.GameObject.ActiveInHierarchyCached;
        // Callbacks below may switch other objects, so each call takes its own lists from a small stock.
        var changed = ChangedLists.Rent();
        var components = ComponentLists.Rent();
        try
        {
            // The flags of the whole subtree are updated before the first callback runs, so
            // callbacks see the finished state.
            Recompute(go, parentActive, changed);
            if (changed.Count == 0) return;
            bool anyNowActive = false;
            foreach (var (_, now) in changed) anyNowActive |= now;
            // Components new to waking are held back and wake together, in order, when the batch
            // ends; those that woke before are enabled during the loop.
            if (anyNowActive) BeginBatch();
            foreach (var (obj, nowActive) in changed)
            {
                if (obj.IsAsset) continue;
                components.Clear();
                components.AddRange(obj.ComponentList);
                foreach (var c in components)
                {
                    if (c.IsDestroyed || c.IsDestroyPending) continue;
                    if (nowActive)
                    {
                        if (!c.Awoken) { if (_batchDepth > 0) BatchAwake.Add(c); else Wake(c); }
                        else if (c is Behaviour b) { if (b.Enabled) EnableBehaviour(b); }
                        else c.InternalActivate();
                    }
                    else
                    {
                        if (c is Behaviour b)
                        {
                            DisableBehaviour(b);
                            Routines.StopAll(b);
                        }
                        else if (c.Awoken) c.InternalDeactivate();
                    }
                }
            }
            if (anyNowActive) EndBatch();
        }
        finally
        {
            ChangedLists.Return(changed);
            ComponentLists.Return(components);
        }
    }

    private static readonly ListStock<(GameObject, bool)> ChangedLists = new();
    /// <summary>Copies of objects' component lists, walked while callbacks may add or remove components.</summary>
    internal static readonly ListStock<Component> ComponentLists = new();
    private static readonly ListStock<Behaviour> StartLists = new();

    // Lists lent to one walk at a time and given back empty; a walk started inside another takes its own.
    internal sealed class ListStock<T>
    {
        private readonly Stack<List<T>> _lists = new();
        public List<T> Rent() => _lists.TryPop(out var l) ? l : new List<T>(16);
        public void Return(List<T> list)
        {
            list.Clear();
            _lists.Push(list);
        }
    }

    /// <summary>Sets the cached active flags of a fresh clone and wakes what is active.</summary>
    internal static void RefreshActiveForClone(GameObject root)
    {
        bool parentActive = root.Transform.Parent == null || root.Transform.Parent.GameObject.ActiveInHierarchyCached;
        var changed = new List<(GameObject, bool)>();
        // With all flags down, Recompute reports each active object as a change, whatever its flag
        // was before.
        MarkInactive(root);
        Recompute(root, parentActive, changed);
        if (root.IsAsset) return;
        foreach (var (obj, nowActive) in changed)
        {
            if (!nowActive) continue;
            // Only queued here: the waking itself relies on a later EndBatch that closes the
            // outermost batch.
            foreach (var c in obj.ComponentList) if (!c.Awoken) BatchAwake.Add(c);
        }

        static void MarkInactive(GameObject go)
        {
            go.ActiveInHierarchyCached = false;
            foreach (var ch in go.Transform.Children) MarkInactive(ch.GameObject);
        }
    }

    /// <summary>
    /// Lists parents before their children. Below an inactive parent the result is false whatever
    /// ActiveSelf says. The descent goes on below unchanged objects too.
    /// </summary>
    private static void Recompute(GameObject go, bool parentActive, List<(GameObject, bool)> changed)
    {
        bool now = parentActive && go.ActiveSelf && !go.IsDestroyed;
        if (now != go.ActiveInHierarchyCached)
        {
            go.ActiveInHierarchyCached = now;
            changed.Add((go, now));
        }
        foreach (var child in go.Transform.Children) Recompute(child.GameObject, now, changed);
    }

    internal static void OnParentChanged(GameObject go, bool isRoot) { _objectsDirty = true; }

    // ---- first frame ----

    internal static void RunPendingStarts()
    {
        while (PendingStart.Count > 0)
        {
            var list = StartLists.Rent();
            list.AddRange(PendingStart);
            PendingStart.Clear();
            list.Sort(CompareOrder);
            try
            {
                foreach (var b in list)
                {
                    // Cleared before the checks, so a behaviour skipped for being disabled can be
                    // queued again by EnableBehaviour.
                    b.StartQueued = false;
                    if (b.Started || b.IsDestroyed || b.IsDestroyPending) continue;
                    if (!b.CallbacksEnabled) continue; // disabled before its first frame: starts when enabled again
                    b.Started = true;
                    b.CallStart();
                    // The start callback may have disabled or destroyed it. If it was switched off
                    // and on inside, the lists ignore the repeated add.
                    if (b.CallbacksEnabled && !b.IsDestroyed && !b.IsDestroyPending) AddToFrameLists(b);
                }
            }
            finally { StartLists.Return(list); }
        }
    }

    // ---- destruction ----

    internal static void Destroy(EngineObject? obj, bool immediate)
    {
        if (obj == null || obj.IsDestroyed) return;
        if (obj is Transform) { Destroy(((Transform)obj).GameObject, immediate); return; }
        if (immediate) { DestroyNow(obj); return; }
        if (obj.IsDestroyPending) return;
        MarkPending(obj);
        PendingDestroy.Add(obj);
    }

    /// <summary>
    /// Takes the whole hierarchy off the frame lists at once, while the disable and destroy
    /// callbacks wait for FlushPendingDestroys.
    /// </summary>
    private static void MarkPending(EngineObject obj)
    {
        obj.IsDestroyPending = true;
        if (obj is Behaviour b) RemoveFromFrameLists(b);
        if (obj is GameObject go)
        {
            foreach (var c in go.ComponentList) MarkPending(c);
            foreach (var child in go.Transform.Children) MarkPending(child.GameObject);
        }
    }

    internal static void FlushPendingDestroys()
    {
        // Destroy callbacks may ask for more destruction, so this repeats until the queue is
        // empty. An object already gone with its parent or through an immediate call is skipped.
        while (PendingDestroy.Count > 0)
        {
            var list = PendingDestroy.ToArray();
            PendingDestroy.Clear();
            foreach (var o in list) if (!o.IsDestroyed) DestroyNow(o);
        }
    }

    /// <summary>
    /// For a game object, works in passes over a fixed copy of the hierarchy: its behaviours are
    /// all disabled before the first destroy callback, and the link to the parent and the object
    /// flags change only after both passes. Other components are shut down only where they were
    /// awake on an active object.
    /// </summary>
    internal static void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go:
                var all = new List<GameObject>();
                CollectHierarchy(go, all);
                foreach (var o in all)
                    foreach (var c in o.ComponentList)
                        if (c is Behaviour b) { DisableBehaviour(b); Routines.StopAll(b); }
                        else if (c.Awoken && !o.IsAsset && o.ActiveInHierarchyCached) c.InternalDeactivate();
                foreach (var o in all)
                    foreach (var c in o.ComponentList.ToArray()) FinishComponent(c);
                go.Transform.Parent?.RemoveChildRaw(go.Transform);
                foreach (var o in all)
                {
                    o.IsDestroyed = true;
                    o.IsDestroyPending = false;
                    o.ActiveInHierarchyCached = false;
                }
                _objectsDirty = true;
                break;
            case Component comp:
                if (comp is Behaviour b2) { DisableBehaviour(b2); Routines.StopAll(b2); }
                else if (comp.Awoken) comp.InternalDeactivate();
                FinishComponent(comp);
                if (comp.HasGameObject) comp.GameObject.ComponentList.Remove(comp);
                break;
        }
    }

    /// <summary>
    /// What never woke gets no destroy callback. The destroyed flag goes up after the callback, so
    /// the component still counts as alive inside it.
    /// </summary>
    private static void FinishComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.Awoken)
        {
            if (c is Behaviour b) b.CallOnDestroy();
            c.InternalDestroy();
        }
        c.IsDestroyed = true;
        c.IsDestroyPending = false;
    }

    private static void CollectHierarchy(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (var c in go.Transform.Children) CollectHierarchy(c.GameObject, into);
    }

    /// <summary>
    /// Destroyed objects stay in Objects until this runs, so walks over the list must skip them.
    /// The delay keeps destruction from shifting the list and clears many objects in one scan.
    /// </summary>
    internal static void CompactObjects()
    {
        if (!_objectsDirty) return;
        _objectsDirty = false;
        Objects.RemoveAll(o => o.IsDestroyed);
    }

    // ---- scenes ----

    internal static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.GameObject;
        if (go == null || go.IsAsset) return;
        // Scene membership is held by roots, so calling this on a child keeps its whole hierarchy.
        var root = go.Transform.Root.GameObject;
        root.OwnScene = SceneManager.KeptScene;
    }

    /// <summary>Destroys every object of the scene that is not kept.</summary>
    internal static void UnloadScene(Scene scene)
    {
        foreach (var go in Objects.ToArray())
        {
            // Children go with their root. Tested at each step because callbacks may destroy or
            // re-parent later entries of the copy.
            if (go.IsDestroyed || go.Transform.Parent != null) continue;
            if (go.OwnScene == scene) DestroyNow(go);
        }
        CompactObjects();
    }

    // ---- find ----

    internal static T[] FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        // Results are sorted by creation, not by owner: if an early object gets component 9 late
        // and a newer object holds component 6, the order is 6, 9. T may be an interface or base
        // class.
        var result = new List<(long seq, T item)>();
        foreach (var go in Objects)
        {
            if (go.IsDestroyed || go.IsDestroyPending) continue;
            if (!includeInactive && !go.ActiveInHierarchy) continue;
            if (go is T asObj) result.Add((go.Sequence, asObj));
            foreach (var c in go.ComponentList)
            {
                if (c is not T t || c.IsDestroyed || c.IsDestroyPending) continue;
                if (!includeInactive && c is Behaviour b && !b.Enabled) continue;
                result.Add((c.Sequence, t));
            }
        }
        result.Sort((a, b) => a.seq.CompareTo(b.seq));
        var arr = new T[result.Count];
        for (int i = 0; i < arr.Length; i++) arr[i] = result[i].item;
        return arr;
    }

    /// <summary>
    /// Returns the oldest active match, at the cost of collecting and sorting all of them.
    /// </summary>
    internal static T? FindObjectOfType<T>() where T : class
    {
        var all = FindObjectsOfType<T>(false);
        return all.Length > 0 ? all[0] : null;
    }

    internal static GameObject? FindByName(string name)
    {
        foreach (var go in Objects) if (!go.IsDestroyed && !go.IsDestroyPending && go.ActiveInHierarchy && go.Name == name) return go;
        return null;
    }

    internal static GameObject[] FindByTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in Objects) if (!go.IsDestroyed && !go.IsDestroyPending && go.ActiveInHierarchy && go.Tag == tag) list.Add(go);
        return list.ToArray();
    }

    /// <summary>
    /// Copies both lists and tests each behaviour just before its call, so one disabled or
    /// destroyed earlier in the walk is skipped.
    /// </summary>
    internal static void ForEachActiveBehaviour(Action<Behaviour> action)
    {
        foreach (var go in Objects.ToArray())
        {
            if (go.IsDestroyed || !go.ActiveInHierarchy) continue;
            foreach (var c in go.ComponentList.ToArray())
                if (c is Behaviour b && b.CallbacksEnabled && !b.IsDestroyed) action(b);
        }
    }
}

/// <summary>
/// An ordered list of behaviours for one per-frame callback. Sorted by execution order, then
/// creation; additions made during a walk join at the next walk, removals take effect at once.
/// </summary>
internal sealed class CallbackList(BehaviourHooks hook)
{
    private readonly List<Behaviour?> _items = new(1024);
    private readonly List<Behaviour> _pending = new(64);
    /// <summary>
    /// Also holds the pending additions, so Add and Count take them into account before they are
    /// merged.
    /// </summary>
    private readonly HashSet<Behaviour> _members = new(ReferenceEqualityComparer.Instance);
    private bool _walking;
    private int _holes;

    public BehaviourHooks Hook { get; } = hook;
    public int Count => _members.Count;

    public void Clear() { _items.Clear(); _pending.Clear(); _members.Clear(); _holes = 0; }

    public void Add(Behaviour b)
    {
        if (!_members.Add(b)) return;
        if (_walking) _pending.Add(b); else Insert(b);
    }

    public void Remove(Behaviour b)
    {
        if (!_members.Remove(b)) return;
        int pi = _pending.IndexOf(b);
        if (pi >= 0) { _pending.RemoveAt(pi); return; }
        int i = _items.IndexOf(b);
        if (i < 0) return;
        // Taking the entry out would shift the later ones: dropping index 1 while the walk is at 2
        // would make it skip the old index 3. The null keeps indices in place until the walk ends.
        if (_walking) { _items[i] = null; _holes++; }
        else _items.RemoveAt(i);
    }

    /// <summary>
    /// Adding a new behaviour of order 0 to orders 0, 0, 5 steps past the 5 and lands at index 2.
    /// The place is fixed here; a later change of Order does not move the entry.
    /// </summary>
    private void Insert(Behaviour b)
    {
        // most additions go to the end: walk back from there
        int i = _items.Count;
        while (i > 0)
        {
            var prev = _items[i - 1];
            if (prev == null || prev.Order < b.Order || (prev.Order == b.Order && prev.Sequence <= b.Sequence)) break;
            i--;
        }
        _items.Insert(i, b);
    }

    public void Walk(Action<Behaviour> call)
    {
        if (_pending.Count > 0) MergePending();
        _walking = true;
        try
        {
            int n = _items.Count;
            for (int i = 0; i < n; i++)
            {
                var b = _items[i];
                if (b == null) continue;
                call(b);
            }
        }
        finally
        {
            // In the finally block so that an exception from a callback cannot leave the list in
            // its walking state, where additions would only queue up.
            _walking = false;
            if (_holes > 0) { _items.RemoveAll(x => x == null); _holes = 0; }
        }
    }

    private void MergePending()
    {
        foreach (var p in _pending) Insert(p);
        _pending.Clear();
    }
}

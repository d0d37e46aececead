/*
 * Checks when the engine calls a behaviour's callbacks and what becomes of objects as they are
 * activated, destroyed, loaded with a scene or cloned. Tests build small object trees, drive
 * frames by hand with Engine.Step or Engine.Run, and compare a recorded list of calls with the
 * exact expected order. Two static lists hold those calls, Recorder.Journal and the one inside
 * Updater, so a test empties them between phases to look at one phase alone. The nested behaviours
 * are probes: some record, others switch objects, throw or disable themselves from inside a
 * callback.
 */
using Strata.Engine;

namespace EngineLayerTests;

public class LifecycleTests : EngineTestBase
{
    /// <summary>
    /// The lower order value goes first: Early at -100 runs ahead of Late, which carries no
    /// attribute.
    /// </summary>
    [ExecutionOrder(-100)] public class Early : Recorder { }
    public class Late : Recorder { }

    /// <summary>
    /// The journal is static and outlives a test. xUnit builds a new instance of this class per
    /// test, so clearing here gives each one an empty journal.
    /// </summary>
    public LifecycleTests() => Recorder.Journal.Clear();

    [Fact]
    public void Callbacks_run_in_frame_order_and_execution_order_decides_ties_within_a_scene()
    {
        SceneManager.Register(1, "Game", _ =>
        {
            // The late one is created first on purpose: creation order alone would put b ahead of
            // a, so the expected a-before-b can only come from the execution order.
            new GameObject("b").AddComponent<Late>();
            new GameObject("a").AddComponent<Early>();
        });
        SceneManager.LoadNow(1);
        // Awake and OnEnable run as a pair per object during the load itself, before any frame is
        // stepped. Start is not among them.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable" }, Recorder.Journal);

        Recorder.Journal.Clear();
        Engine.Step(0.02f);
        // Start waits for the first frame. From there on a phase finishes for both objects before
        // the next phase begins, and the 0.02 s step contains one FixedUpdate.
        Assert.Equal(new[] { "a.Start", "b.Start", "a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, Recorder.Journal);
    }

    [Fact]
    public void A_behaviour_enabled_in_a_later_frame_takes_its_place_by_execution_order_then_creation()
    {
        var a = new GameObject("a").AddComponent<Updater>();
        var b = new GameObject("b").AddComponent<Updater>();
        var c = new GameObject("c").AddComponent<Updater>();
        var early = new GameObject("early").AddComponent<EarlyUpdater>();
        // Both are switched off before the first frame, so their Start is still owed when they are
        // enabled later.
        b.Enabled = false;
        early.Enabled = false;
        Engine.Step(0.02f);
        // Frame() also empties the list, so each comparison covers just the frames since the
        // previous one.
        Assert.Equal("a.Start c.Start a c", Updater.Frame());

        b.Enabled = true;
        Engine.Step(0.02f);
        // b was enabled last but was created between a and c, and it gets that place back. Its
        // Start comes in this frame, ahead of the updates.
        Assert.Equal("b.Start a b c", Updater.Frame());

        // enabled while the frame's walk runs: from the next frame on, still in its place
        c.OnUpdate = () => { early.Enabled = true; a.Enabled = false; };
        Engine.Step(0.02f);
        // a had already updated when c's hook disabled it, so it still appears. early would sort
        // before a, but that point of the walk has passed, so it is absent until the next frame.
        Assert.Equal("a b c", Updater.Frame());
        // Without this the hook would disable a again during the next step.
        c.OnUpdate = null;
        a.Enabled = true;
        Engine.Step(0.02f);
        // early was created last, yet -100 puts it first. a returns without a second Start, since
        // Start runs once in a behaviour's life.
        Assert.Equal("early.Start early a b c", Updater.Frame());
    }

    public class Updater : Behaviour
    {
        /// <summary>
        /// Static, so calls from several instances, EarlyUpdater included, land in one list in the
        /// order they happened.
        /// </summary>
        private static readonly List<string> Calls = new();
        /// <summary>
        /// Runs after the name is recorded, so a test can change the object set in the middle of a
        /// frame's walk.
        /// </summary>
        public Action? OnUpdate;
        public static string Frame() { var s = string.Join(" ", Calls); Calls.Clear(); return s; }
        protected override void Start() => Calls.Add(Name + ".Start");
        protected override void Update() { Calls.Add(Name); OnUpdate?.Invoke(); }
    }

    [ExecutionOrder(-100)] public class EarlyUpdater : Updater { }

    [Fact]
    public void Inactive_objects_wake_on_first_activation_and_deactivation_disables_components()
    {
        var go = new GameObject("x");
        // Deactivated before the component is added, which is what holds Awake back. On an active
        // object AddComponent would wake it at once.
        go.SetActive(false);
        go.AddComponent<Recorder>();
        Assert.Empty(Recorder.Journal);

        go.SetActive(true);
        Assert.Equal(new[] { "x.Awake", "x.OnEnable" }, Recorder.Journal);
        Engine.Step(0.016f);
        go.SetActive(false);
        go.SetActive(false); // unchanged: nothing
        // The last entry is checked because the step in between added Start and the update calls
        // to the journal.
        Assert.Equal("x.OnDisable", Recorder.Journal[^1]);
        Recorder.Journal.Clear();
        Engine.Step(0.016f);
        Assert.Empty(Recorder.Journal);
    }

    [Fact]
    public void Objects_switched_inside_another_activation_wake_and_sleep_in_order_without_disturbing_it()
    {
        // b's switcher, woken by a's activation, switches c (with a child) on and a off while that activation is still being walked
        var a = new GameObject("a");
        var b = new GameObject("b");
        var c = new GameObject("c");
        var cc = new GameObject("cc");
        cc.Transform.SetParent(c.Transform, false);
        // Two trees result: a with child b, and c with child cc. Switching a or c therefore
        // carries its child along.
        b.Transform.SetParent(a.Transform, false);
        a.SetActive(false);
        c.SetActive(false);
        a.AddComponent<Recorder>();
        // Added before b's recorder, so the switcher's OnEnable runs while that recorder is still
        // waiting for its turn in the same walk.
        var switcher = b.AddComponent<Switcher>();
        switcher.Target = c;
        switcher.Other = a;
        b.AddComponent<Recorder>();
        c.AddComponent<Recorder>();
        cc.AddComponent<Recorder>();

        a.SetActive(true);
        // b went dark again before its turn to wake came, so it has not woken
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "c.Awake", "c.OnEnable", "cc.Awake", "cc.OnEnable", "a.OnDisable" }, Recorder.Journal);
        Assert.True(c.ActiveInHierarchy && cc.ActiveInHierarchy);
        Assert.False(a.ActiveInHierarchy || b.ActiveInHierarchy);

        // now switching d on from inside the walk of a's components: the walk goes on to b's recorder
        var d = new GameObject("d");
        d.SetActive(false);
        d.AddComponent<Recorder>();
        Recorder.Journal.Clear();
        // With no Other, a stays on this time and the walk can reach b's recorder.
        switcher.Other = null;
        switcher.Target = d;
        a.SetActive(true);
        // a woke in the first activation, so it gets OnEnable alone, while b's recorder wakes for
        // the first time. d comes last although the switcher sits ahead of that recorder: its
        // callbacks wait until the running walk is done.
        Assert.Equal(new[] { "a.OnEnable", "b.Awake", "b.OnEnable", "d.Awake", "d.OnEnable" }, Recorder.Journal);

        Recorder.Journal.Clear();
        c.SetActive(false);
        // Deactivating the parent disables the child too, parent first.
        Assert.Equal(new[] { "c.OnDisable", "cc.OnDisable" }, Recorder.Journal);
    }

    public class Switcher : Behaviour
    {
        /// <summary>
        /// Either may be null, which skips that switch. Target is turned on before Other is turned
        /// off, and the expected journals depend on that order.
        /// </summary>
        public GameObject? Target, Other;
        protected override void OnEnable()
        {
            Target?.SetActive(true);
            Other?.SetActive(false);
        }
    }

    [Fact]
    public void Disabling_inside_update_stops_further_frame_calls()
    {
        var r = new GameObject("x").AddComponent<SelfDisabler>();
        Engine.Run(3);
        // Three frames run but the count stays at 1: Enabled = false, set inside the first Update,
        // already holds for the second frame.
        Assert.Equal(1, r.Updates);
    }

    public class SelfDisabler : Behaviour
    {
        public int Updates;
        protected override void Update() { Updates++; Enabled = false; }
    }

    [Fact]
    public void Deferred_destroy_removes_the_object_at_the_end_of_the_frame_without_further_callbacks()
    {
        var go = new GameObject("d");
        go.AddComponent<Recorder>();
        Engine.Step(0.016f);
        Recorder.Journal.Clear();

        // Destroy only marks the object here. It counts as alive until the frame ends, yet
        // searches leave it out from this moment.
        EngineObject.Destroy(go);
        Assert.True(EngineObject.IsAlive(go));
        Assert.Empty(EngineObject.FindObjectsOfType<Recorder>());
        Engine.Step(0.016f);
        Assert.False(EngineObject.IsAlive(go));
        // The step after Destroy adds no update calls, just the two teardown callbacks.
        Assert.Equal(new[] { "d.OnDisable", "d.OnDestroy" }, Recorder.Journal);
        Assert.Equal("d", go.Name); // the reference stays usable
    }

    [Fact]
    public void Immediate_destroy_runs_disable_and_destroy_before_returning_children_included()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        // The recorder sits on the child while the parent is destroyed, so the journal shows that
        // teardown reaches down the tree.
        child.AddComponent<Recorder>();
        Recorder.Journal.Clear();
        EngineObject.DestroyImmediate(parent);
        Assert.Equal(new[] { "c.OnDisable", "c.OnDestroy" }, Recorder.Journal);
        Assert.False(EngineObject.IsAlive(child));
        // Null is a legal argument and counts as not alive.
        Assert.False(EngineObject.IsAlive(null));
    }

    [Fact]
    public void An_exception_in_a_callback_is_logged_and_the_frame_goes_on()
    {
        using var log = Log.Capture();
        // Created before "ok", so it throws first in the update phase, and ok.Update in the
        // journal proves that the walk went on past the exception.
        new GameObject("bad").AddComponent<Thrower>();
        var ok = new GameObject("ok").AddComponent<Recorder>();
        Engine.Step(0.016f);
        Assert.Contains(Recorder.Journal, j => j == "ok.Update");
        Assert.Contains(log.Errors, e => e.Contains("boom"));
        // One frame with one thrower gives one entry.
        Assert.Single(Engine.CaughtExceptions);
    }

    public class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Find_objects_of_type_returns_live_active_ones_including_subtypes_in_creation_order()
    {
        var a = new GameObject("a").AddComponent<Late>();
        var b = new GameObject("b").AddComponent<Recorder>();
        var hidden = new GameObject("h");
        hidden.AddComponent<Recorder>();
        hidden.SetActive(false);
        // a is a Late, which derives from Recorder, so the search for the base type includes it.
        // The recorder on the inactive object is left out.
        Assert.Equal(new Recorder[] { a, b }, EngineObject.FindObjectsOfType<Recorder>());
        Assert.Single(EngineObject.FindObjectsOfType<Late>());
    }

    [Fact]
    public void Scene_load_destroys_scene_objects_and_keeps_kept_ones_and_ids_repeat_for_the_same_build()
    {
        // Zero stands for "not set yet". The scene 1 builder runs twice: the first run fills
        // firstId, the second finds it non-zero and fills secondId.
        int firstId = 0, secondId = 0;
        GameObject? kept = null;
        SceneManager.Register(0, "Loading", _ =>
        {
            kept = new GameObject("kept");
            EngineObject.DontDestroyOnLoad(kept);
        });
        SceneManager.Register(1, "Game", _ =>
        {
            var ore = new GameObject("ore").AddComponent<Recorder>();
            if (firstId == 0) firstId = ore.InstanceId; else secondId = ore.InstanceId;
        });
        SceneManager.LoadNow(0);
        // Unlike LoadNow, LoadScene takes effect during the next step, so the step has to come
        // before the lookup.
        SceneManager.LoadScene(1);
        Engine.Step(0.016f);
        var oreObj = GameObject.Find("ore");
        Assert.NotNull(oreObj);
        // Loads the scene that is already active. oreObj still refers to the ore of the first
        // build, which must now be dead.
        SceneManager.LoadScene(1);
        Engine.Step(0.016f);
        Assert.False(EngineObject.IsAlive(oreObj));
        Assert.True(EngineObject.IsAlive(kept));
        // The old and the new ore share an id, so an id alone does not tell objects of two builds
        // apart.
        Assert.Equal(firstId, secondId);
        Assert.Equal(1, SceneManager.ActiveScene.BuildIndex);
    }

    [Fact]
    public void Templates_instantiate_with_fields_redirected_to_the_copy_and_inactive_clones_stay_asleep()
    {
        Resources.RegisterTemplate("Things/Holder", () =>
        {
            var root = new GameObject("Holder");
            var child = new GameObject("Child");
            child.Transform.SetParent(root.Transform, false);
            var h = root.AddComponent<Holder>();
            // Points at the template's own child. A plain copy of the reference would leave the
            // clones pointing into the template.
            h.target = child.Transform;
            h.values.Add(3);
            return root;
        });
        var template = Resources.Load<GameObject>("Things/Holder")!;
        Assert.True(template.IsTemplate);
        var a = EngineObject.Instantiate(template);
        var b = EngineObject.Instantiate(template);
        var ha = a.GetComponent<Holder>()!;
        Assert.True(ha.Awoke);
        Assert.Same(a.Transform.GetChild(0), ha.target);
        // The list is copied per clone: a's now holds 3 and 4, b's still just 3.
        ha.values.Add(4);
        Assert.Single(b.GetComponent<Holder>()!.values);

        a.SetActive(false);
        // The source is now an inactive scene object instead of a template. The clone takes over
        // the inactive state, so its Awake waits for SetActive.
        var c = EngineObject.Instantiate(a);
        Assert.False(c.GetComponent<Holder>()!.Awoke);
        c.SetActive(true);
        Assert.True(c.GetComponent<Holder>()!.Awoke);
        // An unknown path gives null and does not throw.
        Assert.Null(Resources.Load("Missing/Path"));
    }

    public class Holder : Behaviour
    {
        public Transform? target;
        public List<int> values = new();
        /// <summary>
        /// Marked so the clone starts at false. If it were copied, c would take over true from a
        /// and look awake before its Awake ran.
        /// </summary>
        [NonCloned] public bool Awoke;
        protected override void Awake() => Awoke = true;
    }

    [Fact]
    public void A_clone_copies_what_is_serialised_and_starts_its_runtime_state_afresh()
    {
        var outside = new GameObject("outside");
        var go = new GameObject("source");
        var child = new GameObject("child");
        child.Transform.SetParent(go.Transform, false);
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        var s = go.AddComponent<StateHolder>();
        s.speed = 7f;
        s.SetSerialised(child.Transform, 5);
        // Changes the three runtime members seen, cache and Flag, so the source differs from a
        // fresh instance where the copy must not.
        s.Touch(outside);
        s.Label = "label";
        s.Enabled = false;

        var copy = EngineObject.Instantiate(go).GetComponent<StateHolder>()!;
        // A disabled source gives a disabled copy: Enabled is carried over together with the
        // serialised fields.
        Assert.Equal((7f, 5, false), (copy.speed, copy.Count, copy.Enabled));
        Assert.Same(copy.Transform.GetChild(0), copy.Target); // redirected into the copy
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.GetChild(0).LocalPosition);
        // runtime state: fresh as the class makes it, never shared with the source
        Assert.Null(copy.Seen);
        // The source's cache is 1, 2 after Touch. The copy has just the 1 that the field
        // initialiser puts there.
        Assert.Equal(new[] { 1 }, copy.Cache);
        Assert.NotSame(s.Cache, copy.Cache);
        Assert.Null(copy.Label);
        Assert.False(copy.Flag);
    }

    /// <summary>
    /// Holds one member of each kind that cloning treats differently. Copied are the public field
    /// and the private ones marked SerializeField. Left fresh are the NonCloned field, unmarked
    /// private fields and the auto-property.
    /// </summary>
    public class StateHolder : Behaviour
    {
        public float speed;
        [SerializeField] private Transform? target;
        [SerializeField] private int count;
        [NonCloned] public bool Flag;
        private GameObject? seen;
        private readonly List<int> cache = new() { 1 };
        public string? Label { get; set; }

        public Transform? Target => target;
        public int Count => count;
        public GameObject? Seen => seen;
        public List<int> Cache => cache;
        public void SetSerialised(Transform t, int n) { target = t; count = n; }
        public void Touch(GameObject other) { seen = other; cache.Add(2); Flag = true; }
    }

    [Fact]
    public void Messages_reach_any_visibility_and_missing_receivers_are_reported()
    {
        using var log = Log.Capture();
        var go = new GameObject("m");
        var r = go.AddComponent<Receiver>();
        var child = new GameObject("c");
        child.Transform.SetParent(go.Transform);
        var rc = child.AddComponent<Receiver>();
        go.SendMessage("Ping");
        Assert.Equal(1, r.Pings);
        go.BroadcastMessage("Ping");
        // SendMessage reached the object alone, BroadcastMessage reaches the children as well: r
        // is at 1 + 1 = 2, rc at 1.
        Assert.Equal((2, 1), (r.Pings, rc.Pings));
        go.SendMessage("Nothing");
        Assert.Contains(log.Errors, e => e.Contains("Nothing"));
    }

    public class Receiver : Behaviour
    {
        public int Pings;
        /// <summary>
        /// Private, and called by nothing but its name in a string, so renaming it breaks the
        /// messages without a compile error.
        /// </summary>
        private void Ping() => Pings++;
    }

    [Fact]
    public void Focus_and_quit_reach_active_behaviours()
    {
        new GameObject("f").AddComponent<Recorder>();
        // Drops the Awake and OnEnable entries so that just the focus and quit calls remain.
        Recorder.Journal.Clear();
        Engine.SetFocus(false);
        Engine.Shutdown();
        Assert.Equal(new[] { "f.Focus:False", "f.Quit" }, Recorder.Journal);
    }
}

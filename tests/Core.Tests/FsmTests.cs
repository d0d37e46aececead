/*
 * Checks the order in which FSM runs the enter, exit and update actions of its states, above all
 * when an action asks for another state in the middle of such a pass. States and events are plain
 * numbers, and AddTransition links an event to a target state. Probe actions write each callback
 * to the shared _trace, so comparing that list checks both what ran and in what order. Refused
 * calls are checked through the captured log.
 */
using Tervalo.Core.Runtime.FSM;

namespace Core.Tests;

public sealed class FsmTests : EngineTest
{
    private readonly List<string> _trace = new();
    private readonly FSM _fsm = new("test");

    private sealed class Probe : FSMAction
    {
        private readonly string _name;
        private readonly List<string> _trace;
        /// <summary>
        /// Hooks that a test sets after construction to act from inside a callback. Each runs after
        /// its trace entry is written, so the entry comes before whatever the hook sets off.
        /// </summary>
        public Action? Enter, Exit, Tick;

        public Probe(FSMState owner, string name, List<string> trace) : base(owner) { _name = name; _trace = trace; }

        public override void OnEnter() { _trace.Add(_name + ".enter"); Enter?.Invoke(); }
        public override void OnExit() { _trace.Add(_name + ".exit"); Exit?.Invoke(); }
        public override void OnUpdate(float dt) { _trace.Add(_name + ".update " + dt); Tick?.Invoke(); }
        public override void OnFixUpdate(float dt) => _trace.Add(_name + ".fix " + dt);
        public override void OnDestroy() => _trace.Add(_name + ".destroy");
    }

    /// <summary>
    /// The result is often dropped: constructing an action with its owner already adds it to that
    /// state.
    /// </summary>
    private Probe Act(FSMState state, string name) => new(state, name, _trace);

    [Fact]
    public void Events_move_between_states_and_unknown_events_warn()
    {
        FSMState a = _fsm.AddState(1)!, b = _fsm.AddState(2)!;
        a.AddTransition(7, b);
        Act(a, "a1"); Act(a, "a2"); Act(b, "b1");

        _fsm.Start(1);
        _fsm.SendEvent(7);
        Assert.Equal(new[] { "a1.enter", "a2.enter", "a1.exit", "a2.exit", "b1.enter" }, _trace);
        Assert.Equal(1, _fsm.GetPreviousState());
        Assert.Equal(2, _fsm.GetCurrentState());

        // The machine is now in state 2, which has no transition for 7, so it warns and stays
        // there.
        _fsm.SendEvent(7);
        Assert.Equal(new[] { "The current state has no transition for event 7" }, LogLines.Warnings);
        Assert.Equal(2, _fsm.GetCurrentState());
    }

    [Fact]
    public void Starting_an_unknown_state_warns_and_stays_idle()
    {
        _fsm.Start(3);
        Assert.Equal(new[] { "The FSM doesn't contain: 3" }, LogLines.Warnings);
        Assert.Null(_fsm.currentState);
        // 0 is what an idle machine reports. The tests number their states from 1, so it cannot be
        // mistaken for one of them.
        Assert.Equal(0, _fsm.GetCurrentState());
        _fsm.Update(1f);
        _fsm.FixUpdate(1f);
        _fsm.Destroy();
        _fsm.SendEvent(1); // idle machine: a warning, nothing else
        Assert.Empty(_trace);
    }

    [Fact]
    public void An_enter_action_that_changes_state_stops_the_outer_enter_pass()
    {
        FSMState a = _fsm.AddState(1)!, b = _fsm.AddState(2)!;
        a.AddTransition(5, b);
        Act(a, "a1").Enter = () => a.SendEvent(5);
        Act(a, "a2");
        Act(b, "b1"); Act(b, "b2");

        _fsm.Start(1);

        // The change made inside a1.enter runs to its end first: both actions of a exit and both
        // of b enter. The outer pass then stops, so a2 exits without having entered.
        Assert.Equal(new[] { "a1.enter", "a1.exit", "a2.exit", "b1.enter", "b2.enter" }, _trace);
        Assert.Same(a, _fsm.previousState);
        Assert.Same(b, _fsm.currentState);
    }

    [Fact]
    public void An_update_action_that_changes_state_stops_the_update_pass()
    {
        FSMState a = _fsm.AddState(1)!, b = _fsm.AddState(2)!;
        a.AddTransition(5, b);
        Act(a, "a1").Tick = () => _fsm.SendEvent(5);
        Act(a, "a2");
        _fsm.Start(1);
        _trace.Clear();

        _fsm.Update(0.5f);

        // a2.update is missing because a is no longer current, and state b has no actions to add
        // to the trace.
        Assert.Equal(new[] { "a1.update 0.5", "a1.exit", "a2.exit" }, _trace);
        Assert.Equal(2, _fsm.GetCurrentState());
    }

    [Fact]
    public void A_transition_asked_for_during_an_exit_pass_runs_once_after_it()
    {
        FSMState a = _fsm.AddState(1)!, b = _fsm.AddState(2)!, c = _fsm.AddState(3)!;
        a.AddTransition(5, b);
        // Asks for c while the machine is already leaving a for b.
        Act(a, "a1").Exit = () => _fsm.ChangeToState(c);
        Act(a, "a2");
        Act(b, "b1");
        Act(c, "c1");
        _fsm.Start(1);
        _trace.Clear();

        _fsm.SendEvent(5);

        // The exit pass finishes and is not repeated. The later request replaces b, so b1 never
        // enters and a remains the previous state.
        Assert.Equal(new[] { "a1.exit", "a2.exit", "c1.enter" }, _trace);
        Assert.Same(c, _fsm.currentState);
        Assert.Same(a, _fsm.previousState);
    }

    [Fact]
    public void Self_transition_exits_and_enters_again()
    {
        FSMState a = _fsm.AddState(1)!;
        // A state may be its own target, and then it is both the previous and the current state.
        a.AddTransition(9, a);
        Act(a, "a1");
        _fsm.Start(1);
        _fsm.SendEvent(9);
        Assert.Equal(new[] { "a1.enter", "a1.exit", "a1.enter" }, _trace);
        Assert.Same(a, _fsm.previousState);
    }

    [Fact]
    public void Duplicates_are_refused_with_their_messages()
    {
        FSMState a = _fsm.AddState(1)!, b = _fsm.AddState(2)!;
        a.AddTransition(4, b);
        Probe probe = Act(a, "a1");

        Assert.Null(_fsm.AddState(1));
        a.AddTransition(4, a);
        // Already added by its constructor, so this is a duplicate.
        a.AddAction(probe);
        // The probe belongs to a, so this logs a warning, yet the action is added, as the check on
        // b's actions shows.
        b.AddAction(probe);

        Assert.Equal(new[] { "state 1 already contains transition for 4" }, LogLines.Errors);
        Assert.Equal(new[]
        {
            "The FSM already contains: 1",
            "This state already contains " + typeof(Probe).FullName,
            "This state doesn't own " + typeof(Probe).FullName,
        }, LogLines.Warnings);
        // The first target stays; the refused call did not redirect event 4 to a.
        Assert.Same(b, a.GetTransition(4));
        Assert.Single(a.GetActions());
        Assert.Same(probe, Assert.Single(b.GetActions()));

        _fsm.Start(2);
        Assert.Equal(new[] { "a1.enter" }, _trace); // b runs the foreign action too
    }

    [Fact]
    public void Update_fix_and_destroy_reach_the_current_state_only()
    {
        FSMState a = _fsm.AddState(1)!, b = _fsm.AddState(2)!;
        Act(a, "a"); Act(b, "b");
        // Starting in state 2 shows that the calls follow the current state and not the first one
        // added.
        _fsm.Start(2);
        _trace.Clear();
        _fsm.Update(0.25f);
        _fsm.FixUpdate(0.02f);
        _fsm.Destroy();
        Assert.Equal(new[] { "b.update 0.25", "b.fix 0.02", "b.destroy" }, _trace);
        Assert.Equal("test", _fsm.Name);
    }
}

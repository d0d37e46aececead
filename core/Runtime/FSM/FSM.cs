/*
 * Keeps one current state and passes the owner's ticks to that state's actions. AddState fills the
 * map and Start picks a state by id; after that SendEvent looks an event up in the current state
 * and hands the destination to ChangeToState, which runs the exit hooks, swaps the state and runs
 * the enter hooks. Hooks are called through ProcessStateAction, which watches currentState to
 * notice that an action has moved the machine. Nothing here locks, so calls belong on one thread.
 */
using Strata.Engine;

namespace Tervalo.Core.Runtime.FSM
{
    /// <summary>
    /// A finite-state machine over integer state and event ids. It has no clock: the owner
    /// drives it through <see cref="Update"/>, <see cref="FixUpdate"/> and <see cref="Destroy"/>.
    /// </summary>
    public class FSM
    {
        private readonly string name;
        public FSMState? currentState;
        public FSMState? previousState;
        private readonly Dictionary<int, FSMState> stateMap;

        // Set while an exit pass runs; a transition asked for from inside it is kept here
        // and taken once the pass is over, instead of re-running the same exit pass.
        private bool exiting;
        private FSMState? redirect;

        public FSM(string name)
        {
            this.name = name;
            stateMap = new Dictionary<int, FSMState>();
        }

        public string Name => name;

        /// <summary>
        /// A duplicate id gives null and leaves the registered state in place, so callers must
        /// check the result.
        /// </summary>
        public FSMState? AddState(int name)
        {
            if (stateMap.ContainsKey(name))
            {
                Log.Warning("The FSM already contains: " + name);
                return null;
            }
            var state = new FSMState(name, this);
            stateMap.Add(name, state);
            return state;
        }

        public void Start(int stateId)
        {
            if (!stateMap.TryGetValue(stateId, out FSMState? state))
            {
                Log.Warning("The FSM doesn't contain: " + stateId);
                return;
            }
            ChangeToState(state);
        }

        /// <summary>
        /// Example: event 7 leads from state 1 to state 2, and an OnExit hook of state 1 asks for
        /// state 3. The nested call only records 3; when the pass ends the machine enters 3 with 1
        /// as its previous state, and 2 is never entered. Of several such requests the last one
        /// wins.
        /// </summary>
        public void ChangeToState(FSMState state)
        {
            if (exiting)
            {
                redirect = state;
                return;
            }

            if (currentState != null)
            {
                exiting = true;
                // Drops a request left behind by an earlier exit pass that threw before it was
                // taken up.
                redirect = null;
                try
                {
                    // currentState still names the state being left, so events sent by its exit
                    // hooks resolve against that state's transitions.
                    ExitState(currentState);
                }
                finally
                {
                    // Cleared even when a hook throws; left set, it would turn later transitions
                    // into mere recorded requests.
                    exiting = false;
                }
                if (redirect != null)
                {
                    state = redirect;
                    redirect = null;
                }
                previousState = currentState;
            }
            else
            {
                previousState = null;
            }

            // Assigned before the enter hooks run, so a hook that asks for another transition
            // leaves this new state, not the old one.
            currentState = state;
            EnterState(state);
        }

        public void EnterState(FSMState state)
        {
            ProcessStateAction(state, StateActionType.OnEnter, 0f);
        }

        private void ExitState(FSMState state)
        {
            ProcessStateAction(state, StateActionType.OnExit, 0f);
        }

        public void Update(float dt)
        {
            if (currentState != null)
            {
                ProcessStateAction(currentState, StateActionType.OnUpdate, dt);
            }
        }

        public void FixUpdate(float dt)
        {
            if (currentState != null)
            {
                ProcessStateAction(currentState, StateActionType.OnFixUpdate, dt);
            }
        }

        /// <summary>
        /// Only the current state's actions are told; OnExit is not run and currentState stays set.
        /// </summary>
        public void Destroy()
        {
            if (currentState != null)
            {
                ProcessStateAction(currentState, StateActionType.OnDestroy, 0f);
            }
        }

        public void SendEvent(int eventId)
        {
            FSMState? destination = ResolveTransition(eventId);
            if (destination == null)
            {
                Log.Warning("The current state has no transition for event " + eventId);
                return;
            }
            ChangeToState(destination);
        }

        private FSMState? ResolveTransition(int eventId)
        {
            return currentState?.GetTransition(eventId);
        }

        /// <summary>
        /// The result 0 also means that no state is current.
        /// </summary>
        public int GetCurrentState()
        {
            return currentState?.GetId() ?? 0;
        }

        public int GetPreviousState()
        {
            return previousState?.GetId() ?? 0;
        }

        // Runs one hook over the state's actions; stops as soon as an action changes the
        // machine's state. The list length is read before every step, so actions added
        // during the pass run in it.
        private void ProcessStateAction(FSMState state, StateActionType actionType, float dt)
        {
            // During an exit pass ChangeToState only records requests, so currentState holds still
            // and later exit hooks get their turn too.
            FSMState? startState = currentState;
            List<FSMAction> actions = state.GetActions();
            for (int i = 0; i < actions.Count && currentState == startState; i++)
            {
                FSMAction action = actions[i];
                switch (actionType)
                {
                    case StateActionType.OnEnter:
                        action.OnEnter();
                        break;
                    case StateActionType.OnExit:
                        action.OnExit();
                        break;
                    case StateActionType.OnUpdate:
                        action.OnUpdate(dt);
                        break;
                    case StateActionType.OnFixUpdate:
                        action.OnFixUpdate(dt);
                        break;
                    case StateActionType.OnDestroy:
                        action.OnDestroy();
                        break;
                }
            }
        }
    }
}

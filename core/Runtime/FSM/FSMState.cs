/*
 * Holds what the machine reads about one state: SendEvent on the machine asks GetTransition for a
 * destination, and each hook pass walks the list from GetActions.
 */
using Strata.Engine;

namespace Tervalo.Core.Runtime.FSM
{
    /// <summary>One state: its transitions (event id to destination) and its ordered actions.</summary>
    public class FSMState
    {
        private readonly int id;
        private readonly FSM owner;
        private readonly Dictionary<int, FSMState> transitionMap;
        private readonly List<FSMAction> actions;

        public FSMState(int id, FSM owner)
        {
            this.id = id;
            this.owner = owner;
            transitionMap = new Dictionary<int, FSMState>();
            actions = new List<FSMAction>();
        }

        /// <summary>
        /// The first transition registered for an event stays; a second one is logged and dropped.
        /// </summary>
        public void AddTransition(int id, FSMState destinationState)
        {
            if (transitionMap.ContainsKey(id))
            {
                Log.Error(string.Format("state {0} already contains transition for {1}", this.id, id));
                return;
            }
            transitionMap.Add(id, destinationState);
        }

        public FSMState? GetTransition(int eventId)
        {
            return transitionMap.TryGetValue(eventId, out FSMState? state) ? state : null;
        }

        public void AddAction(FSMAction action)
        {
            if (actions.Contains(action))
            {
                Log.Warning("This state already contains " + action);
                return;
            }
            // A foreign owner is only logged; the action is still added and will run with this
            // state.
            if (action.GetOwner() != this)
            {
                Log.Warning("This state doesn't own " + action);
            }
            actions.Add(action);
        }

        /// <summary>
        /// Hands out the live list, not a copy, which is how actions added during a pass come to
        /// run in it.
        /// </summary>
        public List<FSMAction> GetActions()
        {
            return actions;
        }

        /// <summary>
        /// The machine resolves the event against its current state, which need not be this one.
        /// </summary>
        public void SendEvent(int eventId)
        {
            owner.SendEvent(eventId);
        }

        internal int GetId()
        {
            return id;
        }
    }
}

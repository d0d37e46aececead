/*
 * Gives user actions empty hooks to override, which the machine calls while the owning state is
 * current.
 */
namespace Tervalo.Core.Runtime.FSM
{
    /// <summary>Base of user actions; creating one adds it to its owning state.</summary>
    public class FSMAction
    {
        private readonly FSMState owner;

        public FSMAction(FSMState owner)
        {
            // Must be set before AddAction, which calls GetOwner and would otherwise warn about a
            // foreign owner.
            this.owner = owner;
            owner.AddAction(this);
        }

        public FSMState GetOwner()
        {
            return owner;
        }

        public virtual void OnEnter()
        {
        }

        public virtual void OnUpdate(float dt)
        {
        }

        public virtual void OnFixUpdate(float dt)
        {
        }

        public virtual void OnExit()
        {
        }

        public virtual void OnDestroy()
        {
        }
    }
}

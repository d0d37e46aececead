/*
 * Selects which FSMAction hook a pass of FSM.ProcessStateAction calls.
 */
namespace Tervalo.Core.Runtime.FSM
{
    public enum StateActionType : byte
    {
        OnEnter = 1,
        OnExit = 2,
        OnUpdate = 3,
        OnFixUpdate = 4,
        OnDestroy = 5,
    }
}

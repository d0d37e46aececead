/*
 * Base for tasks that a ProcessManager steps once per pass. Terminate and Cancel only set the
 * state; the manager reads it after calling Update, then runs OnTerminate, the callback and the
 * follow-ups for a terminated process, but merely removes a cancelled one.
 */
using Strata.Engine;

namespace Tervalo.Core.Runtime.Process
{
    public enum ProcessState
    {
        CREATED = 0,
        STARTED = 1,
        TERMINATED = 2,
        CANCELLED = 3,
    }

    /// <summary>
    /// A frame-driven task stepped by a <see cref="ProcessManager"/>. Follow-ups in
    /// <see cref="Attached"/> are launched when it terminates (not when it is cancelled).
    /// </summary>
    public abstract class Process
    {
        public delegate void OnTerminateCallback();

        public event OnTerminateCallback? TerminateCallback;

        public ProcessState State { get; protected set; } = ProcessState.CREATED;

        public List<Process> Attached { get; private set; } = new List<Process>(5);

        public abstract void Update(float dt);

        public abstract void Pause(bool isPause);

        public abstract void OnBegin();

        public abstract void OnTerminate();

        public void Start()
        {
            // Set before OnBegin runs, so a Terminate or Cancel made inside OnBegin is not
            // overwritten.
            State = ProcessState.STARTED;
            OnBegin();
        }

        public void Terminate()
        {
            // Work that must happen at the end belongs in OnTerminate, which the manager calls
            // later.
            State = ProcessState.TERMINATED;
        }

        public void InvokeTerminateCallback()
        {
            TerminateCallback?.Invoke();
        }

        public void Cancel()
        {
            Log.Info("count down Cancel");
            State = ProcessState.CANCELLED;
        }

        public void Attach(Process process)
        {
            Attached.Add(process);
        }
    }
}

/*
 * Owns the list of live processes and drives each from launch to removal. A pass updates a
 * process, then looks at its state: a terminated one is completed by TerminateProcess, a cancelled
 * one only queued for removal. Both leave their changes in toRemove and toStart, which
 * UpdateProcessList applies and empties once the loop is over.
 */
namespace Tervalo.Core.Runtime.Process
{
    /// <summary>
    /// Runs processes once per pass. Removals and follow-up launches are batched at the
    /// end of the pass; processes launched during a pass are reached in that same pass.
    /// </summary>
    public class ProcessManager
    {
        private readonly List<Process> processes = new List<Process>(100);
        private readonly List<Process> toRemove = new List<Process>(20);
        private readonly List<Process> toStart = new List<Process>(20);

        public void LaunchProcess(Process process)
        {
            ArgumentNullException.ThrowIfNull(process);
            // Added before Start, so a process launched from within OnBegin lands behind this one.
            processes.Add(process);
            process.Start();
        }

        public void UpdateProcesses(float dt)
        {
            // Nothing is removed while this loop runs, so the index stays valid even when an
            // Update or callback appends through LaunchProcess.
            for (int i = 0; i < processes.Count; i++)
            {
                processes[i].Update(dt);
                Process process = processes[i];
                switch (process.State)
                {
                    case ProcessState.CANCELLED:
                        CancelProcess(process);
                        break;
                    case ProcessState.TERMINATED:
                        TerminateProcess(process);
                        break;
                }
            }
            UpdateProcessList();
        }

        public void PauseProcesses(bool isPause)
        {
            for (int i = 0; i < processes.Count; i++)
            {
                Process process = processes[i];
                // A finished process stays listed until a pass completes it, so it can still turn
                // up here.
                if (process.State != ProcessState.TERMINATED && process.State != ProcessState.CANCELLED)
                {
                    process.Pause(isPause);
                }
            }
        }

        private void TerminateProcess(Process process)
        {
            process.OnTerminate();
            process.InvokeTerminateCallback();
            // If OnTerminate or the callback calls Start on the process, its state is STARTED
            // again and it keeps its place in the list. Its follow-ups are queued either way.
            if (process.State == ProcessState.TERMINATED)
            {
                toRemove.Add(process);
            }
            List<Process> attached = process.Attached;
            for (int i = 0; i < attached.Count; i++)
            {
                // A null follow-up is skipped rather than failing the whole pass.
                if (attached[i] != null)
                {
                    toStart.Add(attached[i]);
                }
            }
        }

        private void CancelProcess(Process process)
        {
            toRemove.Add(process);
        }

        private void UpdateProcessList()
        {
            for (int i = 0; i < toRemove.Count; i++)
            {
                processes.Remove(toRemove[i]);
            }
            toRemove.Clear();

            for (int j = 0; j < toStart.Count; j++)
            {
                // The update loop is already done, so a follow-up begins now but gets its first
                // Update in the next pass.
                LaunchProcess(toStart[j]);
            }
            toStart.Clear();
        }
    }
}

using Strata.Engine;

namespace Tervalo.Core.Runtime.Process
{
    /// <summary>Feeds the engine's frame delta into its own <see cref="ProcessManager"/> every frame.</summary>
    public class ProcessRythmer : Behaviour
    {
        public bool useOrvexTime = true;

        public ProcessManager ProcessManager { get; private set; } = new ProcessManager();

        protected override void Update()
        {
            if (useOrvexTime)
            {
                ProcessManager.UpdateProcesses(Time.DeltaTime);
            }
        }
    }
}

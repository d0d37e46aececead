namespace Tervalo.Core.Runtime.Process
{
    /// <summary>
    /// The clock of a process that first waits out a delay and then runs for a duration. The end
    /// of the delay restarts the clock at 0; the run is over once the clock reaches the duration.
    /// </summary>
    internal static class DelayedClock
    {
        internal enum Phase
        {
            Delaying,
            Running,
            Over,
        }

        /// <summary>Moves the clock on by one frame and tells which phase that frame falls in.</summary>
        internal static Phase Advance(ref float t, ref bool isDelaying, float delay, float duration, float dt)
        {
            t += dt;
            if (isDelaying)
            {
                if (t >= delay)
                {
                    isDelaying = false;
                    t = 0f;
                }
                return Phase.Delaying;
            }
            return t >= duration ? Phase.Over : Phase.Running;
        }
    }
}

namespace Tervalo.Core.Runtime.Process
{
    /// <summary>What the shared count-down step reads and drives on a count-down process.</summary>
    internal interface ICountDown
    {
        int Current { get; set; }

        int EndNumber { get; }

        void TimedUpdate();

        void Terminate();
    }

    /// <summary>The once-a-second step of the count-down processes.</summary>
    internal static class CountDownStep
    {
        /// <summary>
        /// Gathers the frame's time; once a whole second has gathered, the count drops by one and is
        /// reported. A count at or below the end number then terminates the process; otherwise the
        /// next second starts.
        /// </summary>
        internal static void Advance(ICountDown process, ref float timer, float dt)
        {
            timer += dt;
            if (timer < 1.0f)
            {
                return;
            }
            process.Current -= 1;
            process.TimedUpdate();
            if (process.Current <= process.EndNumber)
            {
                process.Terminate();
            }
            else
            {
                timer = 0f;
            }
        }
    }
}

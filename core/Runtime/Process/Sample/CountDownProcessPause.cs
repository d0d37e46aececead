/*
 * An integer count-down whose pause is a flag checked in Update, with no clock reading to correct
 * the count. The numbers must be set before launch, because OnBegin copies startNumber into
 * Current and reports it. Update then passes each frame to CountDownStep.Advance, which works on
 * this object through ICountDown and calls back into TimedUpdate and Terminate.
 */
using Strata.Engine;

namespace Tervalo.Core.Runtime.Process
{
    /// <summary>Counts down by one per second; on iOS it stands still while paused.</summary>
    public class CountDownProcessPause : Process, ICountDown
    {
        public delegate void OnTimeUpdate(int _current);

        public event OnTimeUpdate? TimeUpdateCallback;

        protected int startNumber;
        protected int endNumber;
        private float timer;
        // This kind makes up for no pause; both stay 0 and are kept for parity with CountDownProcess.
#pragma warning disable CS0414
        private float pausedDuration;
        private ulong startPauseTime;
#pragma warning restore CS0414
        private bool isPause;

        public int Current { get; set; }

        int ICountDown.EndNumber => endNumber;

        public CountDownProcessPause()
        {
        }

        public CountDownProcessPause(int _startNumber, int _endNumber)
        {
            startNumber = _startNumber;
            endNumber = _endNumber;
        }

        public void SetInfo(int _startNumber, int _endNumber)
        {
            startNumber = _startNumber;
            endNumber = _endNumber;
        }

        public override void OnBegin()
        {
            timer = 0f;
            pausedDuration = 0f;
            startPauseTime = 0;
            Current = startNumber;
            TimeUpdateCallback?.Invoke(startNumber);
        }

        public override void Update(float dt)
        {
            // A process terminated between passes gets one more Update before the manager
            // completes it; this keeps the count from dropping again.
            if (State != ProcessState.STARTED)
            {
                return;
            }
            // Returning before Advance keeps the part second in timer: paused at 0.4, the next
            // drop needs another 0.6 seconds after resuming. On other platforms the flag changes
            // nothing.
            if (RunningOnIOS() && isPause)
            {
                return;
            }
            // From 3 to 0, listeners hear 3 from OnBegin, then 2, 1 and 0; the step that reports 0
            // also terminates.
            CountDownStep.Advance(this, ref timer, dt);
        }

        // Tests replace this to play the part of an iOS device.
        internal static Func<bool> RunningOnIOS = () => Application.Platform == RuntimePlatform.IPhonePlayer;

        public override void Pause(bool isPause)
        {
            this.isPause = isPause;
        }

        public override void OnTerminate()
        {
            Current = endNumber;
        }

        public virtual void TimedUpdate()
        {
            TimeUpdateCallback?.Invoke(Current);
        }
    }
}

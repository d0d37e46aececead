using Tervalo.Core.Runtime.Utils;

namespace Tervalo.Core.Runtime.Process
{
    /// <summary>
    /// Counts <see cref="Current"/> down by one per second. On resuming from <c>Pause(true)</c>
    /// it subtracts the whole seconds that passed meanwhile, read from the unbiased clock.
    /// </summary>
    public class CountDownProcess : Process, ICountDown
    {
        public delegate void OnTimeUpdate(int _current);

        public event OnTimeUpdate? TimeUpdateCallback;

        protected int startNumber;
        protected int endNumber;
        private float timer;
        // Length of the last pause made up for; kept for inspection in a debugger.
#pragma warning disable CS0414
        private float pausedDuration;
#pragma warning restore CS0414
        private ulong startPauseTime;

        public int Current { get; set; }

        int ICountDown.EndNumber => endNumber;

        public CountDownProcess()
        {
        }

        public CountDownProcess(int _startNumber, int _endNumber)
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
            // Once finished (for instance by the pause compensation) the count stays put
            // until the manager completes the termination.
            if (State != ProcessState.STARTED)
            {
                return;
            }
            CountDownStep.Advance(this, ref timer, dt);
        }

        public override void Pause(bool isPause)
        {
            if (isPause)
            {
                // A second pause without a resume keeps the first start: the whole pause counts once.
                if (startPauseTime == 0)
                {
                    startPauseTime = NowInSeconds();
                }
                return;
            }
            if (startPauseTime == 0)
            {
                return;
            }

            long elapsed = (long)(NowInSeconds() - startPauseTime);
            // The pause is made up for once; a clock read earlier than the pause start adds nothing.
            startPauseTime = 0;
            if (elapsed < 0)
            {
                elapsed = 0;
            }
            pausedDuration = elapsed;
            long count = Current - elapsed;
            Current = (int)Math.Max(count, endNumber);
            if (endNumber >= count)
            {
                State = ProcessState.TERMINATED;
            }
        }

        public override void OnTerminate()
        {
            Current = endNumber;
        }

        public virtual void TimedUpdate()
        {
            TimeUpdateCallback?.Invoke(Current);
        }

        private static ulong NowInSeconds()
        {
            return TimeUtils.ConvertToTimeInSecond(UnbiasedTime.Instance.Now());
        }
    }
}

namespace Tervalo.Core.Runtime.Process
{
    /// <summary>A process that runs for a fixed duration; subclasses act in <see cref="TimeUpdated"/>.</summary>
    public class TimedProcess : Process
    {
        protected float t { get; private set; }

        protected float duration;

        /// <summary>Elapsed part of the duration; 1 for a duration of 0 or less.</summary>
        protected float TimePortion => duration > 0f ? t / duration : 1f;

        public TimedProcess(float duration)
        {
            this.duration = duration;
            t = 0f;
        }

        public override void Update(float dt)
        {
            t += dt;
            if (duration <= t)
            {
                State = ProcessState.TERMINATED;
                return;
            }
            TimeUpdated();
        }

        public override void Pause(bool isPause)
        {
        }

        public override void OnBegin()
        {
        }

        public override void OnTerminate()
        {
            t = duration;
            TimeUpdated();
        }

        public virtual void TimeUpdated()
        {
        }
    }
}

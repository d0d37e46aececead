namespace Tervalo.Core.Runtime.Process
{
    /// <summary>
    /// Moves <see cref="Current"/> towards <c>end</c> at a fixed speed and ends within
    /// <c>epsilon</c> of it. A step never carries the value past <c>end</c>, and a speed that
    /// cannot reach <c>end</c> (zero or pointing away) ends the process at once.
    /// </summary>
    public class LinearInterpolateProcess : Process
    {
        public delegate void OnTimeUpdate(float _current);

        public event OnTimeUpdate? TimeUpdateCallback;

        protected float start;
        protected float end;

        public float Current { get; set; }

        protected float speed;
        protected float epsilon;

        public LinearInterpolateProcess(float start, float end, float speed, float _epsilon)
        {
            this.start = start;
            this.end = end;
            this.speed = speed;
            epsilon = _epsilon;
            Current = start;
        }

        public override void Update(float dt)
        {
            float remaining = end - Current;
            if (Math.Abs(remaining) <= epsilon || speed * remaining <= 0f || float.IsNaN(Current))
            {
                State = ProcessState.TERMINATED;
                return;
            }
            float step = speed * dt;
            Current = Math.Abs(step) >= Math.Abs(remaining) ? end : Current + step;
            TimedUpdate();
        }

        public override void Pause(bool isPause)
        {
        }

        public override void OnBegin()
        {
        }

        public override void OnTerminate()
        {
            Current = end;
            TimedUpdate();
        }

        public virtual void TimedUpdate()
        {
            TimeUpdateCallback?.Invoke(Current);
        }
    }
}

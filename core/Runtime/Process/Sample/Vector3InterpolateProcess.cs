using Strata.Engine;
using Tervalo.Core.Runtime.Pool;

namespace Tervalo.Core.Runtime.Process
{
    /// <summary>
    /// A vector eased from one value to another over a duration, after an optional delay,
    /// with a completion action. Poolable: <see cref="SetInfo"/> re-arms it, <see cref="Reset"/> rewinds it.
    /// </summary>
    public class Vector3InterpolateProcess : Process, IPoolable
    {
        protected Vector3 fromVector3;
        protected Vector3 toVector3;

        private float time;

        protected float t { get => time; private set => time = value; }

        protected float duration;
        protected float delay;
        protected bool isDelaying;
        protected Action? onCompletedAction;
        protected AnimationCurve? easeCurve;
        protected Vector3 curVector3 = Vector3.zero;

        /// <summary>False once the driven target is gone; a step then cancels instead of writing.</summary>
        protected virtual bool TargetAlive => true;

        public override void Update(float dt)
        {
            switch (DelayedClock.Advance(ref time, ref isDelaying, delay, duration, dt))
            {
                case DelayedClock.Phase.Delaying:
                    return;
                case DelayedClock.Phase.Over:
                    State = ProcessState.TERMINATED;
                    return;
            }
            if (!TargetAlive)
            {
                Cancel();
                return;
            }
            TimeUpdated();
        }

        public override void Pause(bool isPause)
        {
        }

        public override void OnBegin()
        {
            t = 0f;
        }

        public override void OnTerminate()
        {
            t = duration;
            // A target destroyed meanwhile gets no final write; the completion action still runs.
            if (TargetAlive)
            {
                TimeUpdated();
            }
            onCompletedAction?.Invoke();
        }

        public virtual void Reset()
        {
            t = 0f;
        }

        public virtual void SetInfo(Vector3 _fromVector3, Vector3 _toVector3, float _duration, float _delay, AnimationCurve? _easeCurve, Action? _onCompletedAction)
        {
            fromVector3 = _fromVector3;
            toVector3 = _toVector3;
            duration = _duration;
            delay = _delay;
            easeCurve = _easeCurve;
            onCompletedAction = _onCompletedAction;
            isDelaying = _delay > 0f;
            Attached.Clear();
        }

        public virtual void TimeUpdated()
        {
            float portion = duration > 0f ? t / duration : 1f;
            if (easeCurve != null)
            {
                portion = easeCurve.Evaluate(portion);
            }
            curVector3 = new Vector3(
                fromVector3.x + portion * (toVector3.x - fromVector3.x),
                fromVector3.y + portion * (toVector3.y - fromVector3.y),
                fromVector3.z + portion * (toVector3.z - fromVector3.z));
        }
    }
}

using Strata.Engine;

namespace Tervalo.Core.Runtime.Process
{
    /// <summary>Moves a transform's world x towards a target at a fixed speed; y and z stay as taken at construction.</summary>
    public class TransformMoveXProcess : LinearInterpolateProcess
    {
        protected Transform transform;
        private Vector3 curPos;
        private bool finishing;

        public TransformMoveXProcess(Transform transform, float start, float end, float speed)
            : base(start, end, speed, 0.2f)
        {
            this.transform = transform;
            curPos = transform.Position;
        }

        /// <summary>Restarts from the transform's present x towards <paramref name="end"/>, with the speed's sign set by the direction.</summary>
        public void SetInfo(float start, float end)
        {
            Reset();
            this.start = start;
            this.end = end;
            Current = start;
            float magnitude = Math.Abs(speed);
            speed = start > end ? -magnitude : magnitude;
        }

        public void Reset()
        {
            Current = transform.Position.x;
            start = Current;
        }

        public override void OnTerminate()
        {
            finishing = true;
            try
            {
                base.OnTerminate();
            }
            finally
            {
                finishing = false;
            }
        }

        public override void TimedUpdate()
        {
            if (!EngineObject.IsAlive(transform))
            {
                // The target is gone: a running step cancels; the final write is skipped.
                if (!finishing)
                {
                    Cancel();
                }
                return;
            }
            curPos.x = Current;
            transform.Position = new Vector3(Current, curPos.y, curPos.z);
        }
    }
}

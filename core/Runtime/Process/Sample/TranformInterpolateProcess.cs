/*
 * Moves a transform along a straight line, working out its place each frame from the total elapsed
 * time instead of adding steps. SetInfo stores the journey and measures its length; Update writes
 * the position and terminates on the step that arrives. OnTerminate moves nothing, so a process
 * terminated early stops short of endPos.
 */
using Strata.Engine;
using Tervalo.Core.Runtime.Utils;

namespace Tervalo.Core.Runtime.Process
{
    /// <summary>Moves a transform's world position from one point to another at a fixed speed.</summary>
    public class TranformInterpolateProcess : Process
    {
        private Transform? movetransform;
        private Vector3 startPos = Vector3.zero;
        private Vector3 endPos = Vector3.zero;
        private float speed;
        private float timer;
        private float journeyLength;
        private float distCovered;
        private float fracJourney;

        public Vector3 CurrentPosition { get; set; } = Vector3.zero;

        public void SetInfo(Transform _transform, Vector3 _startPosition, Vector3 _endPosition, float _speed)
        {
            movetransform = _transform;
            startPos = _startPosition;
            endPos = _endPosition;
            speed = _speed;
            journeyLength = Vector3Utils.FastDistance(ref startPos, ref endPos);
            // Zeroed here and not in OnBegin, so a relaunch needs SetInfo first to begin at
            // startPos again.
            timer = 0f;
        }

        public override void Update(float dt)
        {
            timer += dt;
            // For a length of 10 at speed 4, one second covers 4 and gives a fraction of 0.4; the
            // fraction reaches 1 after 2.5 seconds.
            distCovered = timer * speed;
            // No length to cover, or no speed to cover it with: the journey is over at once.
            fracJourney = journeyLength > 0f && speed > 0f ? distCovered / journeyLength : 1f;
            if (!EngineObject.IsAlive(movetransform))
            {
                Cancel();
                return;
            }
            // Only the written position is clamped: a fraction of 1.2 places the transform at
            // endPos, and the unclamped value still ends the process below.
            float portion = Math.Clamp(fracJourney, 0f, 1f);
            movetransform!.Position = new Vector3(
                startPos.x + portion * (endPos.x - startPos.x),
                startPos.y + portion * (endPos.y - startPos.y),
                startPos.z + portion * (endPos.z - startPos.z));
            if (fracJourney >= 1f)
            {
                State = ProcessState.TERMINATED;
            }
        }

        public override void Pause(bool isPause)
        {
        }

        public override void OnBegin()
        {
        }

        public override void OnTerminate()
        {
        }
    }
}

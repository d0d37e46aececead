/*
 * Takes a sprite's alpha from its value at the SetInfo call to a target value. SetInfo must come
 * before each launch, as it captures that alpha and re-arms the delay; OnBegin then zeroes the
 * clock. While running, Update writes the alpha through TimeUpdated. OnTerminate writes the last
 * alpha and runs the completion action, which a cancelled fade skips.
 */
using Strata.Engine;
using Tervalo.Core.Runtime.Pool;

namespace Tervalo.Core.Runtime.Process
{
    /// <summary>
    /// Fades a sprite renderer's alpha after an optional delay, then runs a completion action.
    /// The renderer is written white with the faded alpha.
    /// </summary>
    public class SpriteFadeProcess : Process, IPoolable
    {
        protected SpriteRenderer? spriteRenderer;
        protected float fromAlpha;
        protected float toAlpha;

        /// <summary>
        /// A plain field behind t, because DelayedClock.Advance takes the clock by ref and a
        /// property cannot be passed that way.
        /// </summary>
        private float time;

        protected float t { get => time; private set => time = value; }

        protected float duration;
        protected float delay;
        protected bool isDelaying;
        protected Action? onCompletedAction;
        private Color curColor = new Color(1f, 1f, 1f, 1f);

        public SpriteFadeProcess()
        {
        }

        public void SetInfo(SpriteRenderer _spriteRenderer, float _toAlpha, float _duration, float _delay, Action? _onCompletedAction)
        {
            spriteRenderer = _spriteRenderer;
            fromAlpha = _spriteRenderer.Color.a;
            toAlpha = _toAlpha;
            duration = _duration;
            delay = _delay;
            onCompletedAction = _onCompletedAction;
            isDelaying = _delay > 0f;
            // Drops follow-ups from an earlier use, so Attach must be called after SetInfo.
            Attached.Clear();
        }

        public override void Update(float dt)
        {
            switch (DelayedClock.Advance(ref time, ref isDelaying, delay, duration, dt))
            {
                // The frame that ends the delay lands here too: a 0.5 second delay with 0.2 second
                // frames ends on the third, and the extra 0.1 is dropped.
                case DelayedClock.Phase.Delaying:
                    return;
                case DelayedClock.Phase.Over:
                    State = ProcessState.TERMINATED;
                    return;
            }
            // Checked after the Over case, so a renderer found gone on the last frame still lets
            // the fade complete and run its action.
            if (!EngineObject.IsAlive(spriteRenderer))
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
            // Terminate may come early; setting the clock to the end makes the portion 1, so the
            // alpha finishes at toAlpha.
            t = duration;
            TimeUpdated();
            onCompletedAction?.Invoke();
        }

        public virtual void Reset()
        {
            t = 0f;
        }

        public virtual void TimeUpdated()
        {
            // Fading from 1 to 0 over 2 seconds gives portion 0.25 and alpha 0.75 at 0.5 seconds.
            // A duration of 0 or less counts as complete, which avoids dividing by zero.
            float portion = duration > 0f ? Math.Clamp(t / duration, 0f, 1f) : 1f;
            curColor.a = fromAlpha + (toAlpha - fromAlpha) * portion;
            if (EngineObject.IsAlive(spriteRenderer))
            {
                spriteRenderer!.Color = curColor;
            }
        }
    }
}

/*
 * Applies the vector eased by Vector3InterpolateProcess to a transform's LocalScale, while the
 * base class handles the clock, delay, completion and, through TargetAlive, cancelling.
 */
using Strata.Engine;

namespace Tervalo.Core.Runtime.Process
{
    /// <summary>Eases a transform's local scale.</summary>
    public class TransformScaleProcess : Vector3InterpolateProcess
    {
        protected Transform? transform;

        protected override bool TargetAlive => EngineObject.IsAlive(transform);

        public void SetInfo(Transform _transform, Vector3 _fromScale, Vector3 _toScale, float _duration, float _delay, AnimationCurve? _easeCurve, Action? _onCompletedAction)
        {
            SetInfo(_fromScale, _toScale, _duration, _delay, _easeCurve, _onCompletedAction);
            transform = _transform;
        }

        public override void TimeUpdated()
        {
            // Computes curVector3 for this step; writing the scale before it would apply the
            // previous step's value.
            base.TimeUpdated();
            if (EngineObject.IsAlive(transform))
            {
                transform!.LocalScale = curVector3;
            }
        }
    }
}

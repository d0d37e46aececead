/*
 * Applies the delayed, eased vector of Vector3InterpolateProcess to a transform's position. The
 * base class runs the clock and completion and asks TargetAlive whether to cancel; TimeUpdated
 * writes the result in the space chosen by SetInfo.
 */
using Strata.Engine;
using Tervalo.Core.Runtime.Pool;

namespace Tervalo.Core.Runtime.Process
{
    /// <summary>Eases a transform's world or local position.</summary>
    public class TransformInterpolateProcess : Vector3InterpolateProcess, IPoolable
    {
        protected Transform? transform;
        private bool isWorldInterpolate;

        protected override bool TargetAlive => EngineObject.IsAlive(transform);

        public void SetInfo(Transform _transform, Vector3 _fromPos, Vector3 _toPos, float _duration, bool _isWorldInterpolate, float _delay, AnimationCurve? _easeCurve, Action? _onCompletedAction)
        {
            // The base overload also clears Attached, so follow-ups must be attached after this
            // call.
            SetInfo(_fromPos, _toPos, _duration, _delay, _easeCurve, _onCompletedAction);
            transform = _transform;
            isWorldInterpolate = _isWorldInterpolate;
        }

        public override void TimeUpdated()
        {
            // Must run first, since it computes the curVector3 written below.
            base.TimeUpdated();
            if (!EngineObject.IsAlive(transform))
            {
                return;
            }
            if (isWorldInterpolate)
            {
                transform!.Position = curVector3;
            }
            else
            {
                transform!.LocalPosition = curVector3;
            }
        }
    }
}

namespace Tervalo.Core.Runtime.Process
{
    /// <summary>A float that moves linearly from a start to an end value over the duration.</summary>
    public class InterpolateProcess : TimedProcess
    {
        protected float startValue;
        protected float difference;

        public float CurrentValue => startValue + difference * TimePortion;

        public InterpolateProcess(float duration, float startValue, float endValue)
            : base(duration)
        {
            this.startValue = startValue;
            difference = endValue - startValue;
        }
    }
}

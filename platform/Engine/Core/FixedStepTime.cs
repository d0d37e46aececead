namespace Strata.Engine;

/// <summary>Read-only view of the fixed-step clock.</summary>
public static class FixedStepTime
{
    extension(Time)
    {
        /// <summary>
        /// How far the frame has run into the next fixed step, in [0, 1): the time left in the
        /// fixed-step accumulator over <see cref="Time.FixedDeltaTime"/>. Read inside a fixed step it is
        /// the time still to be stepped this frame, and may reach 1 or more.
        /// </summary>
        public static float FixedStepFraction
        {
            get
            {
                float dt = Time.FixedDeltaTime;
                return dt > 0f ? (float)(Time.FixedAccumulator / dt) : 0f;
            }
        }
    }
}

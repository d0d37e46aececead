using Strata.Engine;

namespace Strata.Physics.Internal;

/// <summary>
/// Shows interpolated bodies between their last two steps: after each step, and at the start of
/// each frame for the part of a step the frame's time adds. The pose each body remembers for it is
/// its <see cref="PoseHistory"/>.
/// </summary>
internal sealed class BodyInterpolation(List<Rigidbody> bodies)
{
    /// <summary>After a step: a step followed by another in this frame leaves a fraction of 1 or more, the stepped pose.</summary>
    public void AfterStep() => ShowAll(Time.FixedStepFraction);

    /// <summary>
    /// The engine has no stage between its fixed steps and its frame callbacks, but a frame's time is
    /// known at its start: a frame that will not step shows its new fraction from here; one that will
    /// shows the stepped pose (what its physics callbacks read), and its last step shows the fraction left.
    /// </summary>
    public void ShowAtFrameStart()
    {
        float dt = Time.FixedDeltaTime;
        if (!(dt > 0f)) return;
        ShowAll(Time.FixedStepFraction + Time.DeltaTime / dt);
    }

    /// <summary>Interpolated bodies show the pose at <paramref name="fraction"/> between their last two steps.</summary>
    private void ShowAll(float fraction)
    {
        for (int i = 0; i < bodies.Count; i++) bodies[i].ShowInterpolated(fraction);
    }
}

/// <summary>
/// One body's poses for interpolation: the pose before its last step, and the pose its transform
/// was last seen showing (so a write to the transform can be told from the pose shown).
/// </summary>
internal struct PoseHistory
{
    public Vector3 PreviousPosition;
    public Quaternion PreviousRotation;
    public Vector3 ShownPosition;
    public Quaternion ShownRotation;

    public PoseHistory()
    {
        PreviousRotation = Quaternion.identity;
        ShownRotation = Quaternion.identity;
    }

    /// <summary>The pose at <paramref name="fraction"/> of the way from the previous pose to the stepped one.</summary>
    public readonly void Blend(float fraction, ref Vector3 position, ref Quaternion rotation)
    {
        float f = MathF.Max(fraction, 0f);
        if (!PreviousPosition.Equals(position)) position = Vector3.LerpUnclamped(PreviousPosition, position, f);
        if (!PreviousRotation.Equals(rotation)) rotation = Quaternion.SlerpUnclamped(PreviousRotation, rotation, f);
    }
}

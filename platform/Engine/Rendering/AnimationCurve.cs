/*
 * Holds keyed curves and samples them at a given time. The factory methods choose the keys' slopes
 * to set the shape, the constructor sorts the keys, and Evaluate finds the pair around the time
 * and blends their values and slopes.
 */
namespace Strata.Engine;

/// <summary>A curve key: time, value and the slopes on each side.</summary>
[Serializable]
public struct Keyframe
{
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;

    public Keyframe(float time, float value) : this(time, value, 0f, 0f) { }
    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time; this.value = value; this.inTangent = inTangent; this.outTangent = outTangent;
    }
}

/// <summary>Easing curve evaluated by cubic Hermite interpolation between keys, clamped outside them.</summary>
[Serializable]
public sealed class AnimationCurve
{
    /// <summary>
    /// Evaluate needs ascending times, so an array assigned here directly must already be sorted.
    /// </summary>
    public Keyframe[] keys;

    public AnimationCurve() { keys = Array.Empty<Keyframe>(); }
    /// <summary>
    /// The sort is stable and makes a new array, leaving the caller's untouched.
    /// </summary>
    public AnimationCurve(params Keyframe[] keys) { this.keys = keys.OrderBy(k => k.time).ToArray(); }

    public int Length => keys.Length;

    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        // Equal times get slope 0 instead of a division by zero.
        float s = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, 0, s), new Keyframe(t1, v1, s, 0));
    }

    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0, 0, 0), new Keyframe(t1, v1, 0, 0));

    public static AnimationCurve Constant(float t0, float t1, float v) =>
        new(new Keyframe(t0, v, 0, 0), new Keyframe(t1, v, 0, 0));

    public float Evaluate(float time)
    {
        if (keys.Length == 0) return 0f;
        if (keys.Length == 1 || time <= keys[0].time) return keys[0].value;
        var last = keys[^1];
        if (time >= last.time) return last.value;
        // Stops at the first key not earlier than time, so keys i - 1 and i enclose it.
        int i = 1;
        while (i < keys.Length - 1 && keys[i].time < time) i++;
        var a = keys[i - 1]; var b = keys[i];
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        float t = (time - a.time) / dt;
        float t2 = t * t, t3 = t2 * t;
        float h00 = 2 * t3 - 3 * t2 + 1, h10 = t3 - 2 * t2 + t, h01 = -2 * t3 + 3 * t2, h11 = t3 - t2;
        // Slopes are per unit of time, so dt rescales them to t's 0 to 1 span. Linear(0, 0, 2, 10)
        // at 0.5 gives 1.40625 + 1.5625 - 0.46875 = 2.5.
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }
}

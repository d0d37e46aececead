namespace Strata.Engine;

/// <summary>The one shared pseudo-random generator of the process.</summary>
public static class Rng
{
    private static Random _random = new(Environment.TickCount);
    private static readonly object Gate = new();

    public static void InitState(int seed) { lock (Gate) _random = new Random(seed); }

    /// <summary>An integer in [min, maxExclusive); returns min when the bounds are equal.</summary>
    public static int Range(int min, int maxExclusive)
    {
        if (maxExclusive == min) return min;
        lock (Gate)
        {
            return maxExclusive > min ? _random.Next(min, maxExclusive) : _random.Next(maxExclusive + 1, min + 1);
        }
    }

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max)
    {
        lock (Gate) return min + (float)_random.NextDouble() * (max - min);
    }

    /// <summary>A float in [0, 1].</summary>
    public static float Value { get { lock (Gate) return (float)_random.NextDouble(); } }
}

namespace Strata.Audio;

/// <summary>A sound held in memory: mono PCM samples in [-1, 1] at a sample rate (44.1 kHz by default).</summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 44100;
    private static int _nextId;

    /// <summary>Makes a clip from samples; non-finite samples become 0 and values are clamped to [-1, 1].</summary>
    public AudioClip(string name, float[]? samples, int sampleRate = DefaultSampleRate)
    {
        Name = name ?? string.Empty;
        SampleRate = sampleRate > 0 ? sampleRate : DefaultSampleRate;
        var data = samples == null ? Array.Empty<float>() : (float[])samples.Clone();
        for (int i = 0; i < data.Length; i++)
        {
            float s = data[i];
            data[i] = float.IsFinite(s) ? Math.Clamp(s, -1f, 1f) : 0f;
        }
        Samples = data;
        Id = Interlocked.Increment(ref _nextId);
    }

    /// <summary>Unique per clip in this process, so a device can cache what it uploaded.</summary>
    public int Id { get; }
    public string Name { get; }
    public int SampleRate { get; }
    public int Channels => 1;
    public float[] Samples { get; }
    public int SampleCount => Samples.Length;
    /// <summary>Length in seconds.</summary>
    public float Length => (float)Samples.Length / SampleRate;

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}

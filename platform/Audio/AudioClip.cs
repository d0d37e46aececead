namespace Strata.Audio;

/// <summary>A sound held in memory: mono PCM samples in [-1, 1] at a sample rate (44.1 kHz by default).</summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 44100;
    private static int _nextId;

    private float[]? _samples;
    private readonly Task<float[]>? _pending;

    /// <summary>Makes a clip from samples; non-finite samples become 0 and values are clamped to [-1, 1].</summary>
    public AudioClip(string name, float[]? samples, int sampleRate = DefaultSampleRate)
    {
        Name = name ?? string.Empty;
        SampleRate = sampleRate > 0 ? sampleRate : DefaultSampleRate;
        _samples = Clean(samples);
        Id = Interlocked.Increment(ref _nextId);
    }

    private AudioClip(string name, int sampleRate, Func<AudioClip> make)
    {
        Name = name ?? string.Empty;
        SampleRate = sampleRate > 0 ? sampleRate : DefaultSampleRate;
        Id = Interlocked.Increment(ref _nextId);
        _pending = Task.Run(() => make().Samples);
    }

    /// <summary>
    /// A clip whose samples are made on a worker thread from now on, so making it costs the caller nothing;
    /// the first read of its samples or length waits for them if they are not done yet. A maker that fails
    /// gives a silent clip.
    /// </summary>
    public static AudioClip InBackground(string name, Func<AudioClip> make, int sampleRate = DefaultSampleRate) =>
        new(name, sampleRate, make);

    private static float[] Clean(float[]? samples)
    {
        var data = samples == null ? Array.Empty<float>() : (float[])samples.Clone();
        for (int i = 0; i < data.Length; i++)
        {
            float s = data[i];
            data[i] = float.IsFinite(s) ? Math.Clamp(s, -1f, 1f) : 0f;
        }
        return data;
    }

    /// <summary>Whether the samples are there (always, except for a background clip still being made).</summary>
    public bool IsReady => _samples != null || _pending!.IsCompleted;

    /// <summary>Unique per clip in this process, so a device can cache what it uploaded.</summary>
    public int Id { get; }
    public string Name { get; }
    public int SampleRate { get; }
    public int Channels => 1;
    public float[] Samples => _samples ??= Wait();
    public int SampleCount => Samples.Length;
    /// <summary>Length in seconds.</summary>
    public float Length => (float)Samples.Length / SampleRate;

    private float[] Wait()
    {
        try { return _pending!.GetAwaiter().GetResult(); }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Strata.Engine.Log.Warning($"Audio: the sound \"{Name}\" could not be made ({ex.Message}); it stays silent.");
            return Array.Empty<float>();
        }
    }

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}

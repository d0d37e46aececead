using Strata.Engine;

namespace Strata.Audio;

/// <summary>
/// Groups that sources play through, with named float parameters in decibels. A group may have a
/// volume parameter: its gain is that parameter's level (0 dB full, -80 dB silent) times its parent's.
/// </summary>
public sealed class AudioMixer
{
    public const float MinDecibels = -80f;
    public const float MaxDecibels = 20f;

    private readonly Dictionary<string, float> _parameters = new(StringComparer.Ordinal);
    private readonly List<AudioMixerGroup> _groups = new();

    public AudioMixer(string name = "Mixer")
    {
        Name = name ?? "Mixer";
        Master = new AudioMixerGroup(this, "Master", null, null);
        _groups.Add(Master);
    }

    public string Name { get; }
    public AudioMixerGroup Master { get; }
    public IReadOnlyList<AudioMixerGroup> Groups => _groups;
    /// <summary>Changes whenever a parameter changes.</summary>
    public int Version { get; private set; }

    /// <summary>Adds a group under <paramref name="parent"/> (the master by default), optionally driven by a new parameter at 0 dB.</summary>
    public AudioMixerGroup AddGroup(string name, string? volumeParameter = null, AudioMixerGroup? parent = null)
    {
        if (parent != null && parent.Mixer != this) throw new ArgumentException("the parent group belongs to another mixer", nameof(parent));
        var group = new AudioMixerGroup(this, name ?? string.Empty, parent ?? Master, string.IsNullOrEmpty(volumeParameter) ? null : volumeParameter);
        if (group.VolumeParameter != null) ExposeParameter(group.VolumeParameter);
        _groups.Add(group);
        return group;
    }

    /// <summary>The first group of that name, or null.</summary>
    public AudioMixerGroup? FindGroup(string name) => _groups.Find(g => g.Name == name);

    /// <summary>Declares a parameter (when new) with its starting value.</summary>
    public void ExposeParameter(string name, float decibels = 0f)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a parameter needs a name", nameof(name));
        if (_parameters.ContainsKey(name)) return;
        _parameters[name] = Clamp(decibels);
        Version++;
    }

    public bool HasParameter(string name) => name != null && _parameters.ContainsKey(name);

    /// <summary>Sets a parameter in decibels (clamped to [-80, 20]). Returns false, with a warning, for an unknown name or a value that is not a number.</summary>
    public bool SetFloat(string name, float decibels)
    {
        if (name == null || !_parameters.ContainsKey(name))
        {
            Log.Warning($"Audio mixer \"{Name}\" has no parameter \"{name}\"");
            return false;
        }
        if (!float.IsFinite(decibels))
        {
            Log.Warning($"Audio mixer \"{Name}\": parameter \"{name}\" cannot be set to {decibels}");
            return false;
        }
        float v = Clamp(decibels);
        if (_parameters[name] != v) { _parameters[name] = v; Version++; }
        return true;
    }

    /// <summary>Reads a parameter in decibels; false when there is none of that name.</summary>
    public bool GetFloat(string name, out float decibels)
    {
        if (name != null && _parameters.TryGetValue(name, out decibels)) return true;
        decibels = 0f;
        return false;
    }

    /// <summary>Linear gain of a level in decibels; -80 dB and below is silence.</summary>
    public static float DecibelsToLinear(float decibels) =>
        decibels <= MinDecibels ? 0f : MathF.Pow(10f, Clamp(decibels) / 20f);

    private static float Clamp(float db) => Math.Clamp(db, MinDecibels, MaxDecibels);

    internal float ParameterGain(string? name) =>
        name != null && _parameters.TryGetValue(name, out var db) ? DecibelsToLinear(db) : 1f;
}

/// <summary>One output group of a mixer.</summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent, string? volumeParameter)
    {
        Mixer = mixer; Name = name; Parent = parent; VolumeParameter = volumeParameter;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }
    public AudioMixerGroup? Parent { get; }
    /// <summary>The parameter that sets this group's level, or null.</summary>
    public string? VolumeParameter { get; }

    /// <summary>Linear gain of this group, its parents' included.</summary>
    public float Gain
    {
        get
        {
            float g = 1f;
            for (var x = this; x != null; x = x.Parent) g *= Mixer.ParameterGain(x.VolumeParameter);
            return g;
        }
    }

    public override string ToString() => $"{Mixer.Name}/{Name}";
}

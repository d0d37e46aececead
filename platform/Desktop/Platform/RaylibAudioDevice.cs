using Raylib_cs;
using Strata.Audio;
using Strata.Engine;

namespace Strata.Desktop.Platform;

/// <summary>
/// Sound output through the window library's audio device. Each clip's samples become one sound (16-bit
/// mono); every voice plays an alias of it, so the same clip can overlap itself. Looping voices start
/// again when they reach the end. When no device opens, <see cref="Open"/> says so and nothing plays.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    public const int MaxVoices = 64;

    private sealed class Voice
    {
        public required AudioClip Clip;
        public Sound Alias;
        public bool Loop;
    }

    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, Stack<Sound>> _spare = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = new();
    private int _nextId = 1;
    private bool _open;

    public bool IsOpen => _open;

    public bool Open()
    {
        if (_open) return true;
        if (!SoundServerLikely()) return false;
        try
        {
            Raylib.InitAudioDevice();
            _open = Raylib.IsAudioDeviceReady();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            _open = false;
        }
        return _open;
    }

    /// <summary>
    /// On Linux, whether a sound card or a sound server is there at all; without one, opening the device
    /// only fills the console with the sound library's complaints.
    /// </summary>
    private static bool SoundServerLikely()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime) &&
               (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    public int PlayVoice(AudioClip clip, float volume, bool loop)
    {
        if (!_open || clip.SampleCount == 0 || _voices.Count >= MaxVoices) return -1;
        var baseSound = SoundOf(clip);
        if (baseSound.FrameCount == 0) return -1;
        var alias = _spare.TryGetValue(clip, out var pool) && pool.Count > 0 ? pool.Pop() : Raylib.LoadSoundAlias(baseSound);
        Raylib.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(alias);
        int id = _nextId++;
        if (_nextId == int.MaxValue) _nextId = 1;
        _voices[id] = new Voice { Clip = clip, Alias = alias, Loop = loop };
        return id;
    }

    public void StopVoice(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.Alias);
        if (!_spare.TryGetValue(v.Clip, out var pool)) _spare[v.Clip] = pool = new Stack<Sound>();
        pool.Push(v.Alias);
    }

    public void SetVoiceVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) Raylib.SetSoundVolume(v.Alias, Math.Clamp(volume, 0f, 1f));
    }

    public void Update()
    {
        foreach (var v in _voices.Values)
            if (v.Loop && !Raylib.IsSoundPlaying(v.Alias)) Raylib.PlaySound(v.Alias);
    }

    public void Close()
    {
        if (!_open) return;
        foreach (var v in _voices.Values) { Raylib.StopSound(v.Alias); Raylib.UnloadSoundAlias(v.Alias); }
        _voices.Clear();
        foreach (var pool in _spare.Values) foreach (var s in pool) Raylib.UnloadSoundAlias(s);
        _spare.Clear();
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
        _open = false;
    }

    private unsafe Sound SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var sound)) return sound;
        var pcm = ToPcm16(clip.Samples);
        fixed (short* p = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length, // frames: one channel
                SampleRate = (uint)Math.Max(1, clip.SampleRate),
                SampleSize = 16,
                Channels = 1,
                Data = p,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        if (sound.FrameCount == 0) Log.Warning($"audio: clip \"{clip.Name}\" could not be loaded into the device");
        _sounds[clip] = sound;
        return sound;
    }

    /// <summary>Float samples (-1..1; anything else is clamped, NaN is silence) as 16-bit PCM.</summary>
    public static short[] ToPcm16(ReadOnlySpan<float> samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            if (!float.IsFinite(s)) s = float.IsNaN(s) ? 0f : MathF.Sign(s);
            pcm[i] = (short)MathF.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue);
        }
        return pcm;
    }
}

using Strata.Engine;

namespace Strata.Audio;

/// <summary>What one playing voice is, for diagnostics and tests.</summary>
public readonly record struct VoiceInfo(AudioSource Source, AudioClip Clip, bool Loop, bool OneShot, float Volume, float Remaining);

/// <summary>
/// The voices of every audio source and the output device. Voices are timed here by their clip's
/// length on unscaled time, so <see cref="AudioSource.IsPlaying"/> is right with or without a device.
/// Updated once per frame in the engine's late stage: finished voices end, volumes follow the
/// sources and the mixer, then the device gets its per-frame update. With no device (or one that
/// fails) everything runs silently.
/// </summary>
public static class AudioSystem
{
    private sealed class Voice
    {
        public required AudioSource Source;
        public required AudioClip Clip;
        public bool Loop;
        public bool OneShot;
        public float VolumeScale;
        public float Remaining;
        public int DeviceId = -1;
        public float SentVolume = -1f;
        public int StartFrame;
    }

    private static readonly List<Voice> Voices = new();
    private static IAudioDevice? _device;
    private static bool _installed;

    /// <summary>The open output device, or null when running silently.</summary>
    public static IAudioDevice? Device => _device;

    public static int VoiceCount => Voices.Count;

    /// <summary>Opens and uses a device; returns false (and stays silent) when it does not open.</summary>
    public static bool UseDevice(IAudioDevice? device)
    {
        EnsureInstalled();
        CloseDevice();
        if (device == null) return false;
        bool ok;
        try { ok = device.Open(); }
        catch (Exception ex)
        {
            Log.Warning($"Audio device failed to open, running without sound: {ex.Message}");
            ok = false;
        }
        if (!ok)
        {
            Log.Info("No audio device: running without sound");
            return false;
        }
        _device = device;
        foreach (var v in Voices) StartOnDevice(v);
        return true;
    }

    /// <summary>Closes the device; voices keep their timing and play on silently.</summary>
    public static void CloseDevice()
    {
        var d = _device;
        if (d == null) return;
        _device = null;
        foreach (var v in Voices) v.DeviceId = -1;
        DeviceCall(() => d.Close());
    }

    /// <summary>The voices playing now.</summary>
    public static IReadOnlyList<VoiceInfo> GetVoices()
    {
        var list = new List<VoiceInfo>(Voices.Count);
        foreach (var v in Voices) list.Add(new VoiceInfo(v.Source, v.Clip, v.Loop, v.OneShot, VolumeOf(v), v.Remaining));
        return list;
    }

    internal static void Play(AudioSource source, AudioClip clip, float volumeScale, bool loop, bool oneShot)
    {
        EnsureInstalled();
        if (clip.SampleCount == 0) return;
        var v = new Voice
        {
            Source = source, Clip = clip, Loop = loop, OneShot = oneShot,
            VolumeScale = float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 1f,
            Remaining = clip.Length, StartFrame = Time.FrameCount,
        };
        Voices.Add(v);
        StartOnDevice(v);
    }

    internal static void Stop(AudioSource source, bool mainOnly)
    {
        for (int i = Voices.Count - 1; i >= 0; i--)
        {
            var v = Voices[i];
            if (!ReferenceEquals(v.Source, source) || (mainOnly && v.OneShot)) continue;
            Voices.RemoveAt(i);
            StopOnDevice(v);
        }
    }

    internal static bool IsPlaying(AudioSource source)
    {
        foreach (var v in Voices) if (ReferenceEquals(v.Source, source)) return true;
        return false;
    }

    internal static bool IsMainPlaying(AudioSource source)
    {
        foreach (var v in Voices) if (ReferenceEquals(v.Source, source) && !v.OneShot) return true;
        return false;
    }

    private static void EnsureInstalled()
    {
        if (_installed) return;
        _installed = true;
        Strata.Engine.Engine.AddHook(EngineStage.LateSimulation, Update);
        Strata.Engine.Engine.ResetHandlers += StopAll;
    }

    /// <summary>Stops every voice (the device stays open).</summary>
    public static void StopAll()
    {
        foreach (var v in Voices) StopOnDevice(v);
        Voices.Clear();
    }

    private static void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        int frame = Time.FrameCount;
        for (int i = Voices.Count - 1; i >= 0; i--)
        {
            var v = Voices[i];
            if (!EngineObject.IsAlive(v.Source)) { Voices.RemoveAt(i); StopOnDevice(v); continue; }
            if (v.StartFrame != frame) v.Remaining -= dt;
            if (v.Remaining > 0f) continue;
            if (v.Loop)
            {
                float len = v.Clip.Length;
                while (v.Remaining <= 0f && len > 0f) v.Remaining += len;
                continue;
            }
            Voices.RemoveAt(i);
            StopOnDevice(v);
        }
        if (_device == null) return;
        foreach (var v in Voices)
        {
            if (v.DeviceId < 0) continue;
            float vol = VolumeOf(v);
            if (MathF.Abs(vol - v.SentVolume) < 1e-4f) continue;
            v.SentVolume = vol;
            DeviceCall(_device, (v.DeviceId, vol), static (d, a) => d.SetVoiceVolume(a.DeviceId, a.vol));
        }
        DeviceCall(_device, 0, static (d, _) => d.Update());
    }

    private static float VolumeOf(Voice v)
    {
        var s = v.Source;
        if (s.mute) return 0f;
        float group = s.outputAudioMixerGroup?.Gain ?? 1f;
        return Math.Clamp(s.volume, 0f, 1f) * v.VolumeScale * group;
    }

    private static void StartOnDevice(Voice v)
    {
        var d = _device;
        if (d == null) return;
        float vol = VolumeOf(v);
        int id = -1;
        DeviceCall(() => id = d.PlayVoice(v.Clip, vol, v.Loop));
        v.DeviceId = id;
        v.SentVolume = vol;
    }

    private static void StopOnDevice(Voice v)
    {
        var d = _device;
        if (d == null || v.DeviceId < 0) return;
        int id = v.DeviceId;
        v.DeviceId = -1;
        DeviceCall(d, id, static (d, id) => d.StopVoice(id));
    }

    // With the arguments passed along rather than captured, the calls made every frame allocate nothing.
    private static void DeviceCall<T>(IAudioDevice? device, T args, Action<IAudioDevice, T> call)
    {
        if (device == null) return;
        try { call(device, args); }
        catch (Exception ex) { DeviceFailed(ex); }
    }

    private static void DeviceCall(Action call)
    {
        try { call(); }
        catch (Exception ex) { DeviceFailed(ex); }
    }

    private static void DeviceFailed(Exception ex)
    {
        Log.Warning($"Audio device failed, running without sound from now on: {ex.Message}");
        var d = _device;
        _device = null;
        foreach (var v in Voices) v.DeviceId = -1;
        try { d?.Close(); } catch { /* already failing */ }
    }
}

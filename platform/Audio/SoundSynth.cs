namespace Strata.Audio;

public enum Waveform { Sine, Square, Triangle, Saw, Noise }

/// <summary>
/// Small sound synthesiser for making clips in code: tones with pitch slides, noise bursts, envelopes,
/// mixing and joining. All output is mono at 44.1 kHz. Noise is seeded, so the same call gives the
/// same clip every time.
/// </summary>
public static class SoundSynth
{
    public const int Rate = AudioClip.DefaultSampleRate;

    /// <summary>Samples for a duration.</summary>
    public static int SamplesFor(float seconds) => Math.Max(0, (int)MathF.Round(seconds * Rate));

    /// <summary>
    /// One voice: a waveform whose pitch slides from <paramref name="startHz"/> to <paramref name="endHz"/>
    /// (exponentially), with a linear attack and an exponential-looking decay to silence.
    /// </summary>
    public static float[] Tone(Waveform wave, float startHz, float endHz, float seconds, float amplitude = 0.5f,
        float attack = 0.005f, float release = 0.05f, int seed = 1)
    {
        int n = SamplesFor(seconds);
        var s = new float[n];
        var rng = new Random(seed);
        double phase = 0;
        startHz = MathF.Max(1f, startHz);
        endHz = MathF.Max(1f, endHz);
        float noiseHold = 0f;
        int holdLeft = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / n;
            double hz = startHz * Math.Pow(endHz / startHz, t);
            phase += hz / Rate;
            phase -= Math.Floor(phase);
            float p = (float)phase;
            float v = wave switch
            {
                Waveform.Sine => MathF.Sin(p * MathF.Tau),
                Waveform.Square => p < 0.5f ? 1f : -1f,
                Waveform.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
                Waveform.Saw => 2f * p - 1f,
                _ => NextNoise(rng, ref noiseHold, ref holdLeft, hz),
            };
            s[i] = v * amplitude * Envelope(i, n, attack, release);
        }
        return s;
    }

    // noise "pitch": hold each random value for a while, so lower frequencies sound darker
    private static float NextNoise(Random rng, ref float hold, ref int left, double hz)
    {
        if (left <= 0)
        {
            hold = (float)(rng.NextDouble() * 2 - 1);
            left = Math.Max(1, (int)(Rate / Math.Max(1.0, hz)));
        }
        left--;
        return hold;
    }

    private static float Envelope(int i, int n, float attack, float release)
    {
        float t = (float)i / Rate;
        float left = (float)(n - i) / Rate;
        float a = attack > 0f ? MathF.Min(1f, t / attack) : 1f;
        float r = release > 0f ? MathF.Min(1f, left / release) : 1f;
        return a * r * r;
    }

    /// <summary>Multiplies by a decay curve: amplitude falls to about 1 % after <paramref name="seconds"/>.</summary>
    public static float[] Decay(float[] samples, float seconds)
    {
        var s = (float[])samples.Clone();
        float k = seconds > 0f ? MathF.Log(100f) / (seconds * Rate) : 0f;
        for (int i = 0; i < s.Length; i++) s[i] *= MathF.Exp(-k * i);
        return s;
    }

    /// <summary>Simple one-pole low-pass filter.</summary>
    public static float[] LowPass(float[] samples, float cutoffHz)
    {
        var s = (float[])samples.Clone();
        float rc = 1f / (MathF.Tau * MathF.Max(1f, cutoffHz));
        float dt = 1f / Rate;
        float alpha = dt / (rc + dt);
        float y = 0f;
        for (int i = 0; i < s.Length; i++) { y += alpha * (s[i] - y); s[i] = y; }
        return s;
    }

    /// <summary>Adds parts together, each starting at its offset in seconds.</summary>
    public static float[] Mix(params (float[] Samples, float Offset)[] parts)
    {
        int n = 0;
        foreach (var (p, off) in parts) n = Math.Max(n, SamplesFor(off) + p.Length);
        var s = new float[n];
        foreach (var (p, off) in parts)
        {
            int o = SamplesFor(off);
            for (int i = 0; i < p.Length; i++) s[o + i] += p[i];
        }
        return s;
    }

    /// <summary>Joins parts one after the other.</summary>
    public static float[] Concat(params float[][] parts)
    {
        var s = new float[parts.Sum(p => p.Length)];
        int o = 0;
        foreach (var p in parts) { p.CopyTo(s, o); o += p.Length; }
        return s;
    }

    /// <summary>Silence.</summary>
    public static float[] Silence(float seconds) => new float[SamplesFor(seconds)];

    /// <summary>Scales so the loudest sample is <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] samples, float peak = 0.9f)
    {
        float max = 0f;
        foreach (var v in samples) max = MathF.Max(max, MathF.Abs(v));
        if (max < 1e-6f) return (float[])samples.Clone();
        var s = new float[samples.Length];
        for (int i = 0; i < s.Length; i++) s[i] = samples[i] * peak / max;
        return s;
    }

    public static AudioClip Clip(string name, float[] samples) => new(name, samples, Rate);
}

/// <summary>Ready-made sound effects and a music loop, built with <see cref="SoundSynth"/>.</summary>
public static class SynthPresets
{
    /// <summary>A dull low impact, as of a tool striking earth.</summary>
    public static AudioClip Thud() => SoundSynth.Clip("thud", SoundSynth.Normalize(SoundSynth.Mix(
        (SoundSynth.Tone(Waveform.Sine, 140f, 45f, 0.22f, 0.8f, 0.002f, 0.08f), 0f),
        (SoundSynth.LowPass(SoundSynth.Decay(SoundSynth.Tone(Waveform.Noise, 4000f, 800f, 0.15f, 0.5f, 0.001f, 0.05f, seed: 11), 0.12f), 1200f), 0f)), 0.8f));

    /// <summary>A crackling hiss, as of a burning fuse.</summary>
    public static AudioClip FuseHiss() => SoundSynth.Clip("fuse", SoundSynth.Normalize(
        SoundSynth.Tone(Waveform.Noise, 9000f, 6000f, 0.9f, 0.35f, 0.02f, 0.15f, seed: 21), 0.45f));

    /// <summary>A deep boom with a rumbling tail.</summary>
    public static AudioClip Explosion() => SoundSynth.Clip("explosion", SoundSynth.Normalize(SoundSynth.Mix(
        (SoundSynth.LowPass(SoundSynth.Decay(SoundSynth.Tone(Waveform.Noise, 2500f, 300f, 1.2f, 1f, 0.002f, 0.3f, seed: 31), 1.0f), 900f), 0f),
        (SoundSynth.Tone(Waveform.Sine, 90f, 30f, 0.8f, 0.9f, 0.002f, 0.4f), 0f)), 0.95f));

    /// <summary>A short upward blip.</summary>
    public static AudioClip Jump() => SoundSynth.Clip("jump", SoundSynth.Normalize(
        SoundSynth.Tone(Waveform.Square, 260f, 620f, 0.14f, 0.3f, 0.003f, 0.05f), 0.5f));

    /// <summary>A bright two-note chime.</summary>
    public static AudioClip Chime() => SoundSynth.Clip("chime", SoundSynth.Normalize(SoundSynth.Mix(
        (SoundSynth.Decay(SoundSynth.Tone(Waveform.Sine, 1318.5f, 1318.5f, 0.35f, 0.6f, 0.002f, 0.1f), 0.3f), 0f),
        (SoundSynth.Decay(SoundSynth.Tone(Waveform.Sine, 1975.5f, 1975.5f, 0.45f, 0.6f, 0.002f, 0.15f), 0.4f), 0.08f)), 0.7f));

    /// <summary>A short wooden click.</summary>
    public static AudioClip Place() => SoundSynth.Clip("place", SoundSynth.Normalize(SoundSynth.Mix(
        (SoundSynth.Tone(Waveform.Triangle, 420f, 180f, 0.09f, 0.7f, 0.001f, 0.04f), 0f),
        (SoundSynth.Decay(SoundSynth.Tone(Waveform.Noise, 6000f, 3000f, 0.04f, 0.4f, 0.001f, 0.02f, seed: 41), 0.03f), 0f)), 0.7f));

    /// <summary>A cascade of small metallic pings, as of coins.</summary>
    public static AudioClip Coins()
    {
        float[] freqs = { 2093f, 2637f, 2349f, 3136f, 2793f };
        var parts = new (float[], float)[freqs.Length];
        for (int i = 0; i < freqs.Length; i++)
            parts[i] = (SoundSynth.Decay(SoundSynth.Tone(Waveform.Sine, freqs[i], freqs[i], 0.18f, 0.5f, 0.001f, 0.05f), 0.15f), i * 0.06f);
        return SoundSynth.Clip("coins", SoundSynth.Normalize(SoundSynth.Mix(parts), 0.7f));
    }

    /// <summary>A rising major arpeggio.</summary>
    public static AudioClip Fanfare()
    {
        float[] notes = { 523.25f, 659.25f, 783.99f, 1046.5f };
        var parts = new (float[], float)[notes.Length];
        for (int i = 0; i < notes.Length; i++)
        {
            float len = i == notes.Length - 1 ? 0.45f : 0.14f;
            parts[i] = (SoundSynth.Tone(Waveform.Square, notes[i], notes[i], len, 0.25f, 0.004f, 0.08f), i * 0.11f);
        }
        return SoundSynth.Clip("fanfare", SoundSynth.Normalize(SoundSynth.LowPass(SoundSynth.Mix(parts), 3500f), 0.6f));
    }

    /// <summary>Two soft beeps: a warning.</summary>
    public static AudioClip Beep() => SoundSynth.Clip("beep", SoundSynth.Concat(
        SoundSynth.Tone(Waveform.Sine, 880f, 880f, 0.12f, 0.4f, 0.005f, 0.03f),
        SoundSynth.Silence(0.08f),
        SoundSynth.Tone(Waveform.Sine, 880f, 880f, 0.12f, 0.4f, 0.005f, 0.03f)));

    /// <summary>Three sharp high beeps: an alarm.</summary>
    public static AudioClip AlarmBeep() => SoundSynth.Clip("alarm", SoundSynth.Concat(
        SoundSynth.Tone(Waveform.Square, 1320f, 1320f, 0.09f, 0.25f, 0.002f, 0.02f),
        SoundSynth.Silence(0.05f),
        SoundSynth.Tone(Waveform.Square, 1320f, 1320f, 0.09f, 0.25f, 0.002f, 0.02f),
        SoundSynth.Silence(0.05f),
        SoundSynth.Tone(Waveform.Square, 1320f, 1320f, 0.09f, 0.25f, 0.002f, 0.02f)));

    /// <summary>
    /// A calm loop of slow pad chords over a soft bass, <paramref name="bars"/> bars of 2 s; its end
    /// joins its start without a click.
    /// </summary>
    public static AudioClip MusicLoop(int bars = 8)
    {
        bars = Math.Clamp(bars, 1, 64);
        // A minor, F major, C major, G major
        float[][] chords =
        {
            new[] { 220.00f, 261.63f, 329.63f },
            new[] { 174.61f, 220.00f, 261.63f },
            new[] { 196.00f, 261.63f, 329.63f },
            new[] { 196.00f, 246.94f, 293.66f },
        };
        const float bar = 2f;
        var parts = new List<(float[], float)>();
        for (int b = 0; b < bars; b++)
        {
            var chord = chords[b % chords.Length];
            foreach (var f in chord)
                parts.Add((SoundSynth.Tone(Waveform.Triangle, f, f, bar, 0.12f, 0.4f, 0.6f), b * bar));
            parts.Add((SoundSynth.Tone(Waveform.Sine, chord[0] / 2f, chord[0] / 2f, bar, 0.2f, 0.05f, 0.5f), b * bar));
            float[] arp = { chord[0] * 2f, chord[1] * 2f, chord[2] * 2f, chord[1] * 2f };
            for (int k = 0; k < arp.Length; k++)
                parts.Add((SoundSynth.Decay(SoundSynth.Tone(Waveform.Sine, arp[k], arp[k], 0.45f, 0.06f, 0.01f, 0.2f), 0.4f), b * bar + k * 0.5f));
        }
        var mixed = SoundSynth.Mix(parts.ToArray());
        Array.Resize(ref mixed, SoundSynth.SamplesFor(bars * bar));
        return SoundSynth.Clip("music", SoundSynth.Normalize(SoundSynth.LowPass(mixed, 2500f), 0.5f));
    }
}

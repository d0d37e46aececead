/*
 * Tests how AudioSystem keeps its voices, how mixer decibels reach their volume, and how
 * synthesised and background-made clips turn out. Voices are timed by frames, so playback can be
 * checked with no device at all; where device calls matter, a FakeDevice records them or throws.
 * The device is shared by the whole process: a test sets it through UseDevice, and Dispose closes
 * it before the fixture's own teardown, so it does not leak into the next test.
 */
using Strata.Audio;
using Strata.Engine;

namespace UI.Tests;

public class AudioTests : UiFixture
{
    /// <summary>
    /// Writes each call it logs as text for the tests to search, with at most three decimals for
    /// volumes. The opens flag is what Open reports, and throwOnPlay makes PlayVoice fail before it
    /// logs anything.
    /// </summary>
    private sealed class FakeDevice(bool opens = true, bool throwOnPlay = false) : IAudioDevice
    {
        public readonly List<string> Calls = new();
        private int _next;
        public bool Open() { Calls.Add("open"); return opens; }
        public int PlayVoice(AudioClip clip, float volume, bool loop)
        {
            if (throwOnPlay) throw new InvalidOperationException("device gone");
            Calls.Add($"play {clip.Name} {volume:0.###} {loop}");
            // The counter is raised before it is returned, so the first voice is 1; the mixer test
            // relies on that when it looks for "volume 1 0".
            return ++_next;
        }
        public void StopVoice(int voice) => Calls.Add($"stop {voice}");
        public void SetVoiceVolume(int voice, float volume) => Calls.Add($"volume {voice} {volume:0.###}");
        public void Update() { }
        public void Close() => Calls.Add("close");
    }

    public override void Dispose()
    {
        AudioSystem.CloseDevice();
        base.Dispose();
    }

    /// <summary>
    /// The samples are all zero, which is enough where only the duration counts. The cast drops a
    /// fraction of a sample.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * AudioClip.DefaultSampleRate)]);

    private static AudioSource Source(AudioMixerGroup? group = null)
    {
        var src = new GameObject("sound").AddComponent<AudioSource>();
        src.outputAudioMixerGroup = group;
        return src;
    }

    [Fact]
    public void One_shots_overlap_and_play_for_their_clip_length_without_a_device()
    {
        var src = Source();
        src.PlayOneShot(Clip("dig", 0.25f));
        Frame();
        src.PlayOneShot(Clip("ore", 0.5f));
        Assert.True(src.IsPlaying);
        Assert.Equal(2, AudioSystem.VoiceCount);
        // After these, "dig" has had four frames and "ore" three, so the test depends on a frame
        // step of roughly 0.07 to 0.16 s.
        Frames(3);
        Assert.Equal(1, AudioSystem.VoiceCount); // the first ended after its 0.25 s
        Frames(6);
        Assert.False(src.IsPlaying);
        src.PlayOneShot(null); // a missing clip plays nothing
        Assert.False(src.IsPlaying);
        Assert.Empty(LogLines.Entries);
    }

    [Fact]
    public void A_looping_source_plays_while_its_object_is_active_and_starts_again_on_enable()
    {
        var src = Source();
        src.clip = Clip("steps", 0.25f);
        src.loop = true;
        src.playOnEnable = true;
        // The source was already active when playOnEnable was set, so the object goes off and on
        // to trigger it.
        src.GameObject.SetActive(false);
        src.GameObject.SetActive(true);
        // Eight times the clip's length, so only looping can explain that it still plays.
        Run(2f);
        Assert.True(src.IsPlaying);
        src.GameObject.SetActive(false);
        Assert.False(src.IsPlaying);
        src.GameObject.SetActive(true);
        Assert.True(src.IsPlaying);
        src.Stop();
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Mixer_parameters_in_decibels_set_the_volume_of_their_groups()
    {
        var mixer = new AudioMixer("Main");
        var music = mixer.AddGroup("Music", "Music");
        var sound = mixer.AddGroup("Sound", "Sound");
        var device = new FakeDevice();
        Assert.True(AudioSystem.UseDevice(device));

        var src = Source(sound);
        src.volume = 0.5f;
        src.PlayOneShot(Clip("sell", 2f));
        Assert.Contains("play sell 0.5 False", device.Calls);

        // -80 dB must count as full silence: the plain formula would give 10^(-80/20) = 0.0001,
        // but the voice's volume has to be exactly 0.
        Assert.True(mixer.SetFloat("Sound", -80f));
        Frame();
        Assert.Equal(0f, AudioSystem.GetVoices().Single().Volume);
        Assert.Contains("volume 1 0", device.Calls);
        mixer.SetFloat("Sound", -6f);
        Frame();
        // The source's volume and the group's gain multiply: 0.5 * 10^(-0.3) is about 0.251. The
        // Music group must be untouched, at 0 dB and gain 1.
        Assert.Equal(0.5f * MathF.Pow(10f, -6f / 20f), AudioSystem.GetVoices().Single().Volume, 5);
        Assert.True(mixer.GetFloat("Music", out var db) && db == 0f);
        Assert.Equal(1f, music.Gain);

        // An unknown parameter name and a NaN value are both refused, with one warning each.
        Assert.False(mixer.SetFloat("Voices", 0f));
        Assert.False(mixer.SetFloat("Music", float.NaN));
        Assert.Equal(2, LogLines.Warnings.Count());
        Assert.Equal(0f, AudioMixer.DecibelsToLinear(-120f));
    }

    [Fact]
    public void A_device_that_does_not_open_or_fails_leaves_the_game_silent_but_running()
    {
        Assert.False(AudioSystem.UseDevice(new FakeDevice(opens: false)));
        Assert.Null(AudioSystem.Device);

        // This device opens and then throws on the first play. The exception must not reach the
        // caller: it is logged, the device is dropped, and the voice runs on by time alone.
        Assert.True(AudioSystem.UseDevice(new FakeDevice(throwOnPlay: true)));
        var src = Source();
        src.PlayOneShot(Clip("boom", 0.5f));
        Assert.Null(AudioSystem.Device);
        Assert.True(src.IsPlaying); // still timed
        Assert.Contains(LogLines.Warnings, w => w.Contains("device gone"));
        Run(1f);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Synthesised_presets_are_audible_mono_clips_and_the_music_loops_seamlessly()
    {
        var clips = new[]
        {
            SynthPresets.Thud(), SynthPresets.FuseHiss(), SynthPresets.Explosion(), SynthPresets.Jump(), SynthPresets.Chime(),
            SynthPresets.Place(), SynthPresets.Coins(), SynthPresets.Fanfare(), SynthPresets.Beep(), SynthPresets.AlarmBeep(),
        };
        foreach (var c in clips)
        {
            Assert.Equal(44100, c.SampleRate);
            Assert.InRange(c.Length, 0.05f, 2f);
            Assert.True(c.Samples.Max(MathF.Abs) > 0.1f, c.Name + " is silent");
            Assert.All(c.Samples, s => Assert.InRange(s, -1f, 1f));
        }
        var music = SynthPresets.MusicLoop(4);
        Assert.Equal(8f, music.Length, 3);
        // The music wraps from its last sample to its first. With both below 0.05 in size the jump
        // is under 0.1, too small for a clear click.
        Assert.True(MathF.Abs(music.Samples[0]) < 0.05f && MathF.Abs(music.Samples[^1]) < 0.05f);
        Assert.Equal(clips.Length, clips.Select(c => c.Id).Distinct().Count());
    }

    [Fact]
    public void A_clip_made_in_the_background_has_the_makers_samples_and_a_failing_maker_gives_silence()
    {
        // The gate holds the maker back, so the IsReady check cannot race with it. It has to be
        // set before Samples is read, because that read waits for the maker.
        using var gate = new ManualResetEventSlim();
        var clip = AudioClip.InBackground("later", () => { gate.Wait(); return new AudioClip("x", new[] { 0.5f, 2f, float.NaN }); });
        Assert.False(clip.IsReady);
        Assert.Equal("later", clip.Name);
        gate.Set();
        // Samples are brought into range on the way in: 2 becomes 1 and NaN becomes 0.
        Assert.Equal(new[] { 0.5f, 1f, 0f }, clip.Samples); // the first read waits
        Assert.True(clip.IsReady);
        Assert.Equal(3f / 44100, clip.Length, 6);

        using var capture = Log.Capture();
        var broken = AudioClip.InBackground("broken", () => throw new InvalidOperationException("no synth"));
        // Read before the warnings are checked, which relies on the maker having run and failed by
        // the time the count comes back.
        Assert.Equal(0, broken.SampleCount);
        Assert.Contains(capture.Warnings, l => l.Contains("broken") && l.Contains("no synth"));
    }
}

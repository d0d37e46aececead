/*
 * Runs the settings and audio code against a fresh engine sandbox and checks that a stored value,
 * the in-memory setting, its icon, the raised event and the mixer level agree. Each test starts
 * the game manager first, because its creation reads the store, and then the audio manager, which
 * brings the mixer into line during its first frame. From then on a toggle through the setting
 * data is expected to reach the store, the event list and the mixer in the same call, with no
 * frame run in between. A stored 0 goes with 0 dB and a stored 1 with -80 dB.
 */
using Strata.Audio;
using Strata.Engine;
using Tervalo.Core.Runtime.EventManager;

namespace Game.Tests;

/// <summary>Settings stored under "Music", "Sound", "Vibrator" (1 means off) and the audio manager's mixer following them.</summary>
public sealed class SettingsAudioTests : IDisposable
{
    private readonly EngineSandbox _sandbox = new("settings");
    private readonly Sprite _on = new(new Texture2D(2, 2)) { Name = "on" };
    private readonly Sprite _off = new(new Texture2D(2, 2)) { Name = "off" };
    private readonly List<SettingChangeEvent> _events = new();
    private AudioMixer _mixer = null!;
    private AudioSource _sound = null!;

    public SettingsAudioTests()
    {
        // Registered before any test body runs, so an event raised while the settings load or are
        // first applied would be recorded too.
        EventManager.Instance.AddListener<SettingChangeEvent>(_events.Add);
    }

    public void Dispose() => _sandbox.Dispose();

    private SettingData NewSettings() => new()
    {
        name = "Setting Data",
        SettingUnits =
        {
            new SettingUnit { settingType = SettingType.Music, icon = new[] { _on, _off } },
            new SettingUnit { settingType = SettingType.Sound, icon = new[] { _on, _off } },
            new SettingUnit { settingType = SettingType.Vibrator, icon = new[] { _on, _off } },
        },
    };

    /// <summary>The kept game manager, whose creation loads the settings.</summary>
    private static SettingData StartGame(SettingData settings)
    {
        var go = new GameObject("GameManager");
        // The object stays inactive until the setting data is assigned, so the manager already
        // holds it when activation wakes the component. Anything a test wants in the store must
        // therefore be written before this method is called.
        go.SetActive(false);
        go.AddComponent<GameManager>().SettingData = settings;
        go.SetActive(true);
        return settings;
    }

    /// <summary>A game scene's audio manager with a clip for the dig only; its first frame applies the settings.</summary>
    private AudioManager StartAudio()
    {
        // Each call replaces the mixer and sound fields, so after a second call the level checks
        // read the new manager's mixer and not the old one's.
        _mixer = new AudioMixer("Main");
        var music = _mixer.AddGroup("Music", "Music");
        var sound = _mixer.AddGroup("Sound", "Sound");
        _mixer.SetFloat("Music", -3f); // something the manager must overwrite
        _mixer.SetFloat("Sound", -3f);
        var go = new GameObject("AudioManager");
        go.SetActive(false);
        _sound = go.AddComponent<AudioSource>();
        _sound.outputAudioMixerGroup = sound;
        var manager = go.AddComponent<AudioManager>();
        manager.Setup(_mixer, _sound, new Dictionary<SoundType, AudioClip> { [SoundType.Digger] = SynthPresets.Thud() });
        var bgm = new GameObject("Music").AddComponent<AudioSource>();
        bgm.outputAudioMixerGroup = music;
        go.SetActive(true);
        // One frame has to run before the levels are read; until then both groups still hold the
        // -3 dB set above.
        Engine.Step(1f / 60f);
        return manager;
    }

    /// <summary>
    /// A parameter the mixer doesn't know yields NaN, which equals neither 0 nor -80, so a wrong
    /// name fails the check instead of passing as silence.
    /// </summary>
    private float Db(string name) => _mixer.GetFloat(name, out var v) ? v : float.NaN;

    [Fact]
    public void With_an_empty_store_every_setting_is_on_and_both_groups_are_at_0_dB()
    {
        var settings = StartGame(NewSettings());
        StartAudio();
        Assert.All(settings.SettingUnits, u => Assert.True(u.isOn));
        Assert.All(settings.SettingUnits, u => Assert.Same(_on, u.Icon));
        Assert.Equal(0f, Db("Music"));
        Assert.Equal(0f, Db("Sound"));
        // Loading falls back to "on" without writing that default, and neither loading nor
        // applying raises an event.
        Assert.False(Prefs.HasKey("Music"));
        Assert.Empty(_events);
    }

    [Theory]
    [InlineData(SettingType.Music, "Music")]
    [InlineData(SettingType.Sound, "Sound")]
    public void Toggling_stores_1_for_off_mutes_its_group_and_raises_one_event(SettingType type, string key)
    {
        var settings = StartGame(NewSettings());
        StartAudio();
        string other = key == "Music" ? "Sound" : "Music";

        settings.Change(type);
        // The fallback of -1 tells a missing key apart from a stored 0. First toggle: on to off,
        // store 1, level -80. Second toggle: off to on, store 0, level 0, and the key stays.
        Assert.Equal(1, Prefs.GetInt(key, -1));
        Assert.Equal(-80f, Db(key));
        Assert.Equal(0f, Db(other));
        // The event carries the same unit object the settings hold, not a copy, so a listener
        // reads the state after the change.
        Assert.Same(settings.GetSettingUnit(type), Assert.Single(_events).settingUnit);
        Assert.Same(_off, settings.GetSettingUnit(type).Icon);

        settings.Change(type);
        Assert.Equal(0, Prefs.GetInt(key, -1));
        Assert.Equal(0f, Db(key));
        Assert.Equal(2, _events.Count);
        Assert.Same(_on, settings.GetSettingUnit(type).Icon);
    }

    [Fact]
    public void Vibration_is_stored_and_announced_but_leaves_the_mixer_alone()
    {
        var settings = StartGame(NewSettings());
        StartAudio();
        settings.Change(SettingType.Vibrator);
        Assert.Equal(1, Prefs.GetInt("Vibrator", -1));
        Assert.Single(_events);
        Assert.Equal(0f, Db("Music"));
        Assert.Equal(0f, Db("Sound"));
        settings.Change(SettingType.Vibrator);
        Assert.Equal(0, Prefs.GetInt("Vibrator", -1));
        // Vibration has no mixer group, so a change to it must not even try to set one, which
        // would show up as a warning about the mixer.
        Assert.DoesNotContain(_sandbox.LogLines.Warnings, w => w.Contains("mixer"));
        Assert.Empty(_sandbox.LogLines.Errors);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(5, false)]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    public void Any_stored_value_other_than_0_reads_as_off_and_is_applied_at_the_first_frame(int stored, bool on)
    {
        // Stored before the game starts, since the value is read once at load. For 5 the test is
        // "not 0", so the unit is off and the group goes to -80 dB; only 0 gives on.
        Prefs.SetInt("Sound", stored);
        var settings = StartGame(NewSettings());
        StartAudio();
        Assert.Equal(on, settings.GetSettingUnit(SettingType.Sound).isOn);
        Assert.Equal(on ? 0f : -80f, Db("Sound"));
        Assert.Equal(0f, Db("Music"));
    }

    [Fact]
    public void Sound_off_still_plays_clips_through_the_muted_group_and_a_kind_without_a_clip_plays_nothing()
    {
        var settings = StartGame(NewSettings());
        var audio = StartAudio();
        settings.Change(SettingType.Sound);

        // Muting works on the group and not on the play call: the two voices exist, with volume 0,
        // so a clip already running would become audible again once the setting is turned on.
        audio.PlaySound(SoundType.Digger);
        audio.PlaySound(SoundType.Digger); // one-shots overlap
        Assert.Equal(2, AudioSystem.GetVoices().Count(v => v.Source == _sound));
        Assert.All(AudioSystem.GetVoices(), v => Assert.Equal(0f, v.Volume));

        // No clip was set up for this kind, so the count stays at 2 and no error is logged.
        audio.PlaySound(SoundType.Upgrade);
        Assert.Equal(2, AudioSystem.VoiceCount);
        Assert.Empty(_sandbox.LogLines.Errors);
    }

    [Fact]
    public void After_the_store_is_wiped_the_settings_keep_their_state_and_a_new_audio_manager_applies_it()
    {
        var settings = StartGame(NewSettings());
        StartAudio();
        settings.Change(SettingType.Music);
        // Wiping the store leaves the setting data in memory as it was. The new audio manager must
        // take its state from there, because the missing key would read as on.
        Prefs.DeleteAll();

        // the reloaded game scene: a fresh audio manager, the kept settings
        EngineObject.DestroyImmediate(GameObject.Find("AudioManager"));
        // This drops every listener, including the one that fills the event list, so the list
        // can't be used for checks after this point.
        EventManager.Instance.RemoveAllListener();
        StartAudio();
        Assert.False(settings.GetSettingUnit(SettingType.Music).isOn);
        Assert.Equal(-80f, Db("Music"));
        // Applying the kept state doesn't write it back; the key returns only with the next
        // toggle, which goes from off to on and so stores 0.
        Assert.False(Prefs.HasKey("Music"));

        settings.Change(SettingType.Music);
        Assert.Equal(0, Prefs.GetInt("Music", -1));
        Assert.Equal(0f, Db("Music"));
    }

    [Fact]
    public void A_settings_asset_without_one_unit_per_setting_in_order_is_reported_when_loaded()
    {
        var wrong = NewSettings();
        // Reversed, the units run Vibrator, Sound, Music. All three are present, so it is the
        // order alone that gets reported.
        wrong.SettingUnits.Reverse();
        wrong.Init();
        Assert.Contains(_sandbox.LogLines.Errors, e => e.Contains("Music, Sound, Vibrator"));
        // Cleared so that the error of the wrong asset isn't counted against the correct one.
        _sandbox.LogLines.Clear();
        NewSettings().Init();
        Assert.Empty(_sandbox.LogLines.Errors);
    }

    [Fact]
    public void A_play_sound_component_plays_its_kind_every_time_its_object_becomes_active()
    {
        StartGame(NewSettings());
        StartAudio();
        var go = new GameObject("BatteryLow");
        go.SetActive(false);
        // The kind is set while the object is inactive, so the first activation already knows what
        // to play.
        go.AddComponent<PlaySound>().Setup(SoundType.Digger);
        go.SetActive(true);
        Assert.Single(AudioSystem.GetVoices());
        // Off and on again adds a second voice while the first still counts, as no frame has run
        // between them.
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(2, AudioSystem.VoiceCount);

        var silent = new GameObject("Place");
        silent.SetActive(false);
        silent.AddComponent<PlaySound>().Setup(SoundType.Place);
        // This kind has no clip, so activation adds no voice and the count remains 2.
        silent.SetActive(true);
        Assert.Equal(2, AudioSystem.VoiceCount);
    }
}

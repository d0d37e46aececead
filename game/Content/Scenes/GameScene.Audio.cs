using Strata.Audio;
using Strata.Engine;

namespace DeepMine.Content;

public static partial class GameScene
{
    // made once per process: synthesising is not free and the clips never change
    private static Dictionary<SoundType, AudioClip>? _clips;
    private static AudioClip? _music;
    private static AudioMixer? _mixer;

    /// <summary>The clip of every sound kind, made on first use.</summary>
    public static IReadOnlyDictionary<SoundType, AudioClip> SoundClips => _clips ??= new Dictionary<SoundType, AudioClip>
    {
        [SoundType.Digger] = SynthPresets.Thud(),
        [SoundType.Dynamite] = SynthPresets.FuseHiss(),
        [SoundType.Explode] = SynthPresets.Explosion(),
        [SoundType.Jump] = SynthPresets.Jump(),
        [SoundType.Ore] = SynthPresets.Chime(),
        [SoundType.Place] = SynthPresets.Place(),
        [SoundType.Sell] = SynthPresets.Coins(),
        [SoundType.Upgrade] = SynthPresets.Fanfare(),
        [SoundType.Battery_low] = SynthPresets.Beep(),
        [SoundType.Battery_critical] = SynthPresets.AlarmBeep(),
    };

    /// <summary>The mixer with its "Music" and "Sound" groups, whose levels the settings drive.</summary>
    public static AudioMixer Mixer
    {
        get
        {
            if (_mixer != null) return _mixer;
            var mixer = new AudioMixer("Main");
            mixer.AddGroup("Music", "Music");
            mixer.AddGroup("Sound", "Sound");
            return _mixer = mixer;
        }
    }

    /// <summary>The audio manager with its one-shot source, and the looping music.</summary>
    public static void BuildAudio(Parts parts)
    {
        var mixer = Mixer;
        var go = new GameObject("AudioManager");
        go.SetActive(false);
        var sound = go.AddComponent<AudioSource>();
        sound.outputAudioMixerGroup = mixer.FindGroup("Sound");
        go.AddComponent<AudioManager>().Setup(mixer, sound, new Dictionary<SoundType, AudioClip>(SoundClips));

        var music = new GameObject("Music");
        music.Transform.SetParent(go.Transform, false);
        var source = music.AddComponent<AudioSource>();
        source.clip = _music ??= SynthPresets.MusicLoop();
        source.loop = true;
        source.playOnEnable = true;
        source.volume = 0.35f;
        source.outputAudioMixerGroup = mixer.FindGroup("Music");
        go.SetActive(true);
    }
}

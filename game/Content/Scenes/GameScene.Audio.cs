using Strata.Audio;
using Strata.Engine;

namespace DeepMine.Content;

public static partial class GameScene
{
    // made once per process: synthesising is not free and the clips never change
    private static Dictionary<SoundType, AudioClip>? _clips;
    private static AudioClip? _music;
    private static AudioMixer? _mixer;

    /// <summary>The clip of every sound kind; the first use starts making them on worker threads.</summary>
    public static IReadOnlyDictionary<SoundType, AudioClip> SoundClips => _clips ??= new Dictionary<SoundType, AudioClip>
    {
        [SoundType.Digger] = AudioClip.InBackground("thud", SynthPresets.Thud),
        [SoundType.Dynamite] = AudioClip.InBackground("fuse", SynthPresets.FuseHiss),
        [SoundType.Explode] = AudioClip.InBackground("explosion", SynthPresets.Explosion),
        [SoundType.Jump] = AudioClip.InBackground("jump", SynthPresets.Jump),
        [SoundType.Ore] = AudioClip.InBackground("chime", SynthPresets.Chime),
        [SoundType.Place] = AudioClip.InBackground("place", SynthPresets.Place),
        [SoundType.Sell] = AudioClip.InBackground("coins", SynthPresets.Coins),
        [SoundType.Upgrade] = AudioClip.InBackground("fanfare", SynthPresets.Fanfare),
        [SoundType.Battery_low] = AudioClip.InBackground("beep", SynthPresets.Beep),
        [SoundType.Battery_critical] = AudioClip.InBackground("alarm", SynthPresets.AlarmBeep),
    };

    /// <summary>The looping music, made on a worker thread from its first use.</summary>
    public static AudioClip Music => _music ??= AudioClip.InBackground("music", () => SynthPresets.MusicLoop());

    /// <summary>Starts making the sounds and the music now, so they are done long before the game scene plays them.</summary>
    public static void PrepareSounds()
    {
        _ = SoundClips;
        _ = Music;
    }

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
        source.clip = Music;
        source.loop = true;
        source.playOnEnable = true;
        source.volume = 0.35f;
        source.outputAudioMixerGroup = mixer.FindGroup("Music");
        go.SetActive(true);
    }
}

using Strata.Audio;
using Strata.Engine;
using Tervalo.Core.Runtime.EventManager;
using Tervalo.Core.Runtime.Singleton;

/// <summary>
/// Turns the music and sound settings into the levels of their mixer groups, and plays the game's
/// one-shot sounds by kind. Muting is the mixer's job: sounds are played whatever the settings.
/// </summary>
public class AudioManager : SerializedSingleton<AudioManager>
{
    [SerializeField] private AudioMixer audioMixer = null!;
    [SerializeField] private AudioSource audioSourceSound = null!;
    [SerializeField] private Dictionary<SoundType, AudioClip> audioClips = new();

    public override void Init()
    {
    }

    /// <summary>The editor's values: the mixer, the one-shot source and the clip of each sound kind.</summary>
    public void Setup(AudioMixer mixer, AudioSource soundSource, IDictionary<SoundType, AudioClip> clips)
    {
        audioMixer = mixer;
        audioSourceSound = soundSource;
        audioClips = new Dictionary<SoundType, AudioClip>(clips);
    }

    protected override void Start()
    {
        EventManager.Instance.AddListener<SettingChangeEvent>(SettingChange);
        var settings = GameManager.Instance!.SettingData;
        SetChange(settings.GetSettingUnit(SettingType.Music));
        SetChange(settings.GetSettingUnit(SettingType.Sound));
    }

    private void SettingChange(SettingChangeEvent e)
    {
        SetChange(e.settingUnit);
    }

    private void SetChange(SettingUnit settingUnit)
    {
        if (settingUnit.settingType == SettingType.Music || settingUnit.settingType == SettingType.Sound)
        {
            audioMixer.SetFloat(settingUnit.settingType.ToString(), settingUnit.isOn ? 0f : -80f);
        }
    }

    /// <summary>Plays the clip of the kind once over whatever is playing; nothing when the kind has no clip.</summary>
    public void PlaySound(SoundType soundType)
    {
        if (audioClips.TryGetValue(soundType, out var clip) && clip != null)
        {
            audioSourceSound.PlayOneShot(clip, 1f);
        }
    }
}

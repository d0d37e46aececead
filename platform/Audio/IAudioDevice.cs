namespace Strata.Audio;

/// <summary>
/// A sound output, implemented by the window backend. The layer decides what plays and for how long;
/// the device only makes it audible. Voice ids are the device's own; -1 means "could not play".
/// </summary>
public interface IAudioDevice
{
    /// <summary>Opens the output; false when there is none (then the layer runs silently).</summary>
    bool Open();

    /// <summary>Starts a clip at a linear volume (0..1), once or looping; returns a voice id or -1.</summary>
    int PlayVoice(AudioClip clip, float volume, bool loop);

    /// <summary>Stops a voice; unknown or finished ids are ignored.</summary>
    void StopVoice(int voice);

    /// <summary>Changes the linear volume of a playing voice.</summary>
    void SetVoiceVolume(int voice, float volume);

    /// <summary>Called once per frame (stream refills and the like).</summary>
    void Update();

    /// <summary>Releases the output.</summary>
    void Close();
}

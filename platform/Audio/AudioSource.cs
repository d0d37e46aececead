using Strata.Engine;

namespace Strata.Audio;

/// <summary>
/// Plays clips on its object. <see cref="Play"/> runs the source's own clip (restarting it, looping
/// when <see cref="loop"/> is set); <see cref="PlayOneShot"/> adds an overlapping voice that does not
/// interrupt anything. With <see cref="playOnEnable"/> the clip starts every time the source is
/// enabled; disabling the source or its object stops all of its voices.
/// </summary>
public sealed class AudioSource : Behaviour, IAudioPlayback
{
    public AudioClip? clip;
    /// <summary>Linear volume 0..1.</summary>
    public float volume = 1f;
    public bool loop;
    public bool playOnEnable;
    public bool mute;
    /// <summary>The mixer group this source plays through (none: straight to the output).</summary>
    public AudioMixerGroup? outputAudioMixerGroup;

    /// <summary>True while any voice of this source is playing (its own clip or a one-shot).</summary>
    public bool IsPlaying => AudioSystem.IsPlaying(this);

    /// <summary>Plays <see cref="clip"/> from the start; nothing when there is no clip or the source is not active.</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled) return;
        AudioSystem.Stop(this, mainOnly: true);
        if (clip == null) return;
        AudioSystem.Play(this, clip, 1f, loop, oneShot: false);
    }

    /// <summary>Stops the source's own clip and its one-shots.</summary>
    public void Stop() => AudioSystem.Stop(this, mainOnly: false);

    /// <summary>Plays a clip once over whatever is playing; nothing for a missing clip or an inactive source.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || !IsActiveAndEnabled) return;
        AudioSystem.Play(this, oneShot, volumeScale, loop: false, oneShot: true);
    }

    protected override void OnEnable()
    {
        if (playOnEnable) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();
}

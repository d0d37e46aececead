using Strata.Engine;

/// <summary>Plays one sound kind every time its object becomes active.</summary>
public class PlaySound : Behaviour
{
    [SerializeField] private SoundType audioType;

    /// <summary>The editor's value: which sound kind to play.</summary>
    public void Setup(SoundType soundType)
    {
        audioType = soundType;
    }

    protected override void OnEnable()
    {
        var audio = AudioManager.Instance;
        if (IsAlive(audio))
        {
            audio!.PlaySound(audioType);
        }
    }
}

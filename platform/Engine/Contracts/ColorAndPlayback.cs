namespace Strata.Engine;

/// <summary>A drawn element whose colour, alpha included, can be read and written (for example a UI graphic).</summary>
public interface IColorGraphic
{
    Color Color { get; set; }
}

/// <summary>A sound player that tells whether it is playing (for example an audio source).</summary>
public interface IAudioPlayback
{
    bool IsPlaying { get; }
}

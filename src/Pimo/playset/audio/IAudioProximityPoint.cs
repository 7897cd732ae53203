namespace PimoPlayset.Audio;

/// <summary>A playset music point heard by nearness; its volume is what followers of the scene fade.</summary>
public interface IAudioProximityPoint
{
    float Volume { get; set; }
}

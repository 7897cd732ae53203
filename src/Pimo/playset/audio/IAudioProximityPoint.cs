using Engine;
using PimoPlayset.Core;

namespace PimoPlayset.Audio;

/// <summary>
/// A music track's place: the body it follows, and its loudness by horizontal distance from the middle of the world.
/// Its volume is also what the scene's followers (the time of day) fade.
/// </summary>
public interface IAudioProximityPoint
{
    Moveable? Moveable { get; }

    float AudioRolloffDistance { get; }

    float Volume { get; set; }

    AnimationCurve RolloffCurve { get; }

    float EvaluateVolume(float position);
}

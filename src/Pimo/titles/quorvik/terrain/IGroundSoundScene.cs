using PimoAudio;

namespace Quorvik.Terrain;

/// <summary>
/// The scene above a ground that lends it its sounds (the loop of sliding dirt). A ground finds it among its
/// ancestors; outside such a scene the ground stays silent.
/// </summary>
public interface IGroundSoundScene
{
    AudioSet? AudioSet { get; }
}

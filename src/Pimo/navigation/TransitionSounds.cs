using Engine;
using Engine.Audio;

namespace PimoNavigation;

/// <summary>
/// Where the transitions play their sounds: the app's audio manager installs its player here (the clip, and the
/// transform to hang the player under so the sound outlives the transition; it answers the player's source, or
/// none). Until an audio manager is installed the transitions run silently.
/// </summary>
public static class TransitionSounds
{
    public static Func<AudioClip, Transform?, AudioSource?>? Play { get; set; }
}

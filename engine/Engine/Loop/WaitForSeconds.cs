using System.Collections;

namespace Engine;

/// <summary>Resumes the routine once this many seconds of game (scaled) time have passed, measured from the yield.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public WaitForSeconds(float seconds) { this.seconds = seconds; }

    public float seconds { get; }
}

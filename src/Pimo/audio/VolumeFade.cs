using System.Collections;
using Engine;
using PimoEasing;

namespace PimoAudio;

/// <summary>What one volume fade does: from, to, over how many seconds, and whom to tell at the end.</summary>
public sealed class VolumeFadeParameters
{
    public float From;
    public float To;
    public float Duration;
    public AudioPlayer.Delegate? Completion;
}

/// <summary>
/// The steps of a volume fade, shared by the manager (the listener volume) and by players (their source's volume).
/// A fade counts frames at the target frame rate, not seconds, and eases quadratically in and out.
/// </summary>
internal static class VolumeFade
{
    /// <summary>Frames per second a fade counts with: the target frame rate, or 60 when none is set.</summary>
    public static int FrameRate => Application.targetFrameRate < 1 ? 60 : Application.targetFrameRate;

    /// <summary>
    /// Sets <paramref name="set"/> to From at once, then one eased step per frame until To, then calls
    /// <paramref name="complete"/>. A duration of 0 reaches To on the next frame. A negative (or undefined)
    /// duration takes no time: To at once and the completion with it.
    /// </summary>
    public static IEnumerator Run(VolumeFadeParameters p, Action<float> set, Action complete)
    {
        if (!(p.Duration >= 0))
        {
            set(p.To);
            complete();
            yield break;
        }
        // t is worked out from the frame count rather than summed, so a fade of n frames ends in frame n exactly.
        double frames = (double)FrameRate * p.Duration;
        set(p.From);
        float t = 0;
        for (int frame = 1; t < 1; frame++)
        {
            yield return null;
            t = frames > 0 ? (float)Math.Clamp(frame / frames, 0, 1) : 1;
            // The curve's end is To itself, not To give or take a rounding.
            set(t < 1 ? Quadratic.EaseInOut(p.From, p.To, t) : p.To);
        }
        complete();
    }
}

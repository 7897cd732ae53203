#pragma warning disable CS0649 // written by scene data
using System.Collections;
using Engine;
using PimoPlayset.Audio;

namespace PimoPlayset.Time;

/// <summary>A volume for a time of day: what the music fades to then.</summary>
[Serializable]
public sealed class TimeStateVolumeTarget
{
    [SerializeField] public TimeState TimeState;
    [SerializeField] public float VolumeTarget;
}

/// <summary>
/// Fades a music point's volume to the volume of the current time of day (the last entry for it wins): each frame
/// the volume covers the fade response's share of the gap, until the gap is tiny; a fade to silence ends at exactly 0.
/// </summary>
public class TimeStateAudioController : TimeStateFollower
{
    [SerializeField] private ScriptComponent? m_AudioProximityPoint;
    [SerializeField] public List<TimeStateVolumeTarget> VolumeTargets = new();
    [SerializeField] public float FadeResponse;

    /// <summary>The faded point; only a component that is an <see cref="IAudioProximityPoint"/> is kept.</summary>
    public IAudioProximityPoint? AudioProximityPoint
    {
        get => m_AudioProximityPoint as IAudioProximityPoint;
        set => m_AudioProximityPoint = value as ScriptComponent;
    }

    public float TargetVolume { get; private set; }

    protected override bool ChooseGoal(TimeState state)
    {
        for (int i = VolumeTargets.Count - 1; i >= 0; i--)
        {
            if (VolumeTargets[i] is { } entry && entry.TimeState == state)
            {
                TargetVolume = entry.VolumeTarget;
                break;
            }
        }
        return true;
    }

    protected override IEnumerator Follow()
    {
        if (AudioProximityPoint is not { } point) yield break;
        float delta = TargetVolume - point.Volume;
        while (MathF.Abs(delta) > 1e-4f)
        {
            point.Volume += delta * FadeResponse;
            delta = TargetVolume - point.Volume;
            yield return null;
        }
        if (TargetVolume == 0f) point.Volume = 0f;
    }
}

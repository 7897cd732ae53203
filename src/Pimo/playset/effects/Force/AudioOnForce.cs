/*
 * Turns a push received as an IForceable into a sound: ApplyForce filters by direction, then
 * PlayAudio, which can also be called directly without that filter, starts the sound and
 * attenuates it by position.
 */
#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Audio;
using PimoPlayset.Core;

namespace PimoPlayset.Effects.Force;

/// <summary>Plays its sound when a force hits (optionally only a force with a part along its direction).</summary>
public class AudioOnForce : ScriptComponent, IForceable
{
    [SerializeField] private SceneObject? m_Audio;
    [SerializeField] private ForceUtil.ForceDirection m_Direction = ForceUtil.ForceDirection.Up;
    /// <summary>
    /// While true, m_Direction has no effect and even a zero force plays the sound.
    /// </summary>
    [SerializeField] private bool m_IgnoreDirection = true;
    [SerializeField] private Moveable? m_Moveable;
    [SerializeField] private float m_RolloffDistance = 5f;
    [SerializeField] private Vector2 m_RolloffOrigin;

    public SceneObject? Audio { get => m_Audio; set => m_Audio = value; }

    public Moveable? Moveable { get => m_Moveable; set => m_Moveable = value; }

    public ForceUtil.ForceDirection Direction { get => m_Direction; set => m_Direction = value; }

    public bool IgnoreDirection { get => m_IgnoreDirection; set => m_IgnoreDirection = value; }

    public float RolloffDistance { get => m_RolloffDistance; set => m_RolloffDistance = value; }

    public Vector2 RolloffOrigin { get => m_RolloffOrigin; set => m_RolloffOrigin = value; }

    public void ApplyForce(Vector2 force)
    {
        // Only the sign counts: with Up, (3, 0.1) gives 0.1 and plays, while (3, 0) gives 0 and
        // stays silent.
        if (!m_IgnoreDirection && Vector2.Dot(force, ForceUtil.GetForceVector(m_Direction)) <= 0f) return;
        PlayAudio();
    }

    public void PlayAudio()
    {
        if (!AudioOnEnable.IsEnabled) return;
        var player = AudioUtil.PlayAudio(m_Audio);
        // Without a moveable there is no position to measure from, so the player is left as it
        // started.
        if (player != null && m_Moveable != null) PlaysetAudioSwitch.Attenuate(player, m_Moveable.Position.x, m_RolloffOrigin, m_RolloffDistance);
    }
}

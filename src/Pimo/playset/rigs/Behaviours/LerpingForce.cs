/*
 * Pushes the force routings on its object with a force that changes linearly over a set time.
 * Activation puts the elapsed time back to 0; each update then adds one physics step and applies
 * the force for the new time, until the ramp is complete. Angles and magnitudes are read again at
 * each push, so changing them takes effect in the middle of a ramp.
 */
#pragma warning disable CS0649 // designer data written by scene data
using Engine;
using PimoPlayset.Core;

namespace PimoPlayset.Rigs.Behaviours;

/// <summary>A force ramp from each activation: from the start force to the end force over its duration (physics steps), then nothing.</summary>
public class LerpingForce : ScriptComponent, IRigBehaviour
{
    [SerializeField] private float m_Duration = 0.15f;
    [SerializeField] private float m_StartAngle = 90f;
    [SerializeField] private float m_EndAngle = 90f;
    [SerializeField] private float m_StartMagnitude = 0.0045f;
    [SerializeField] private float m_EndMagnitude = 0.0045f;

    private ForceRouting[]? _targets;
    private bool _warned;

    public float Duration { get => m_Duration; set => m_Duration = value; }

    public float StartAngle { get => m_StartAngle; set => m_StartAngle = value; }

    public float EndAngle { get => m_EndAngle; set => m_EndAngle = value; }

    public float StartMagnitude { get => m_StartMagnitude; set => m_StartMagnitude = value; }

    public float EndMagnitude { get => m_EndMagnitude; set => m_EndMagnitude = value; }

    public float ElapsedTime { get; set; }

    public ForceRouting[] Targets => _targets ??= sceneObject.GetComponents<ForceRouting>();

    public Vector2 StartForce => BodyForces.Direction(m_StartAngle) * m_StartMagnitude;

    public Vector2 EndForce => BodyForces.Direction(m_EndAngle) * m_EndMagnitude;

    /// <summary>How far the ramp is, 0 to 1. A ramp of no duration is over at once (said once), never divided by 0.</summary>
    public float Progress
    {
        get
        {
            if (m_Duration > 0f) return Mathf.Clamp01(ElapsedTime / m_Duration);
            if (!_warned) Debug.LogWarning($"[LerpingForce] {name} has a duration of 0; it pushes nothing.", this);
            _warned = true;
            return 1f;
        }
    }

    /// <summary>
    /// Blends the two vectors, not their angles: opposite directions of equal magnitude cancel to
    /// zero half way instead of turning round.
    /// </summary>
    public Vector2 Force => StartForce + (EndForce - StartForce) * Progress;

    public void ResetElapsedTime() => ElapsedTime = 0f;

    public void UpdateElapsedTime() => ElapsedTime += Engine.Time.fixedDeltaTime;

    public void Activate() => ResetElapsedTime();

    public void Deactivate() { }

    public void UpdateBehaviour()
    {
        // Tested before the time advances, so the step that completes the ramp still pushes, with
        // the full end force. With a duration of 0.15 and a step of 0.02, the eighth update
        // reaches 0.16, pushes at progress 1, and the ninth does nothing.
        if (Progress >= 1f) return;
        UpdateElapsedTime();
        ApplyForce();
    }

    public void ApplyForce() => BodyForces.Apply(Targets, Force);
}

#pragma warning disable CS0649 // designer data written by scene data
using Engine;
using PimoPlayset.Core;

namespace PimoPlayset.Rigs.Behaviours;

/// <summary>Two pushes a period along an axis (the first duty cycle of each half, the second against it) through the force routings on its object and below.</summary>
public class PeriodicForce : PeriodicPulse
{
    [SerializeField] private float m_AxisAngle;

    private Vector2 _axis;
    private ForceRouting[]? _targets;

    public float AxisAngle { get => m_AxisAngle; set => m_AxisAngle = value; }

    /// <summary>The push direction, taken from the angle the first time it is needed.</summary>
    public Vector2 Axis
    {
        get
        {
            if (_axis.sqrMagnitude < 1e-10f) _axis = BodyForces.Direction(m_AxisAngle);
            return _axis;
        }
    }

    public ForceRouting[] Targets => _targets ??= sceneObject.GetComponentsInChildren<ForceRouting>();

    protected override void ApplyPulse(float strength) => BodyForces.Apply(Targets, strength * Axis);
}

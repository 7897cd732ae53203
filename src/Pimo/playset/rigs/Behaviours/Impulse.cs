/*
 * Applies a single force when activated, built from an angle and a magnitude and handed to the
 * force routings on the same object; updates do nothing, so another kick needs another activation.
 */
#pragma warning disable CS0649 // designer data written by scene data
using Engine;
using PimoPlayset.Core;

namespace PimoPlayset.Rigs.Behaviours;

/// <summary>One kick through the force routings on its object each time it is activated.</summary>
public class Impulse : ScriptComponent, IRigBehaviour
{
    [SerializeField] private float m_Angle;
    [SerializeField] private float m_Magnitude;

    private ForceRouting[]? _targets;

    public float Angle { get => m_Angle; set => m_Angle = value; }

    public float Magnitude { get => m_Magnitude; set => m_Magnitude = value; }

    public Vector2 Force => BodyForces.Direction(m_Angle) * m_Magnitude;

    /// <summary>
    /// Looked up on first use and then kept, so a routing added to the object later is not pushed.
    /// </summary>
    public ForceRouting[] Targets => _targets ??= sceneObject.GetComponents<ForceRouting>();

    public void Activate() => BodyForces.Apply(Targets, Force);

    public void Deactivate() { }

    public void UpdateBehaviour() { }
}

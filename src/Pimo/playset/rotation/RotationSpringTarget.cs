using Engine;
using PimoPlayset.Core;

namespace PimoPlayset.Rotation;

/// <summary>A spring that turns a body so that it points away from this component's position (its rest angle is the direction from the target to the pivot).</summary>
public class RotationSpringTarget : ScriptComponent
{
    [SerializeField] public Rotatable? Rotatable;
    [SerializeField] public float Stiffness;
    [SerializeField] public float Damping;

    public void UpdateTarget()
    {
        if (Rotatable == null) return;
        Vector2 pivot = Rotatable.Position;
        Vector3 target = transform.position;
        float angle = MathF.Atan2(pivot.y - target.y, pivot.x - target.x) * (180f / MathF.PI);
        RotationSpring.ApplyDamping(Rotatable, Damping);
        RotationSpring.ApplySpringForce(Rotatable, Stiffness, angle, false);
        Rotatable.ApplyVelocity();
    }
}

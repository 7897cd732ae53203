#pragma warning disable CS0649 // written by scene data
using Engine;

namespace PimoPlayset.Core;

/// <summary>Carries a grabbed body toward the finger: its velocity is a fraction of the gap between the grab point and the touch.</summary>
public class Dragger : ScriptComponent
{
    [SerializeField] private float m_Stiffness;
    [SerializeField] private float m_GrabOffsetDecayRate;

    public float Stiffness
    {
        get => m_Stiffness;
        set => m_Stiffness = value;
    }

    public float GrabOffsetDecayRate
    {
        get => m_GrabOffsetDecayRate;
        set => m_GrabOffsetDecayRate = value;
    }

    /// <summary>clamp(stiffness, 0, 1) × (touch − grabbable position − grab offset); zero without a grabbable.</summary>
    public static Vector2 CalculateDragVelocity(IDraggable? item, float stiffness)
    {
        if (GrabbableUtil.GetGrabbable(item) is not { } grabbable) return Vector2.zero;
        return Mathf.Clamp(stiffness, 0f, 1f) * (grabbable.TouchPosition - grabbable.Position - grabbable.GrabOffset);
    }

    /// <summary>Sets the body's velocity toward the finger and steps it once.</summary>
    public void ApplyDragger(IDraggable? item)
    {
        if (MoveableUtil.GetMoveable(item) is not { } body) return;
        body.Velocity = CalculateDragVelocity(item, m_Stiffness);
        body.ApplyVelocity();
    }

    /// <summary>Shrinks the grab offset by |velocity| × decay rate (at most all of it), so a fast body drifts under the finger.</summary>
    public void DecayGrabOffset(IDraggable? item)
    {
        if (GrabbableUtil.GetGrabbable(item) is not { } grabbable || MoveableUtil.GetMoveable(item) is not { } body) return;
        float k = Mathf.Clamp(body.Velocity.magnitude * m_GrabOffsetDecayRate, 0f, 1f);
        grabbable.GrabOffset *= 1f - k;
    }
}

/// <summary>Gravity for falling bodies: velocity += (0, −gravity), then one step.</summary>
public class Dropper : ScriptComponent
{
    [SerializeField] private float m_Gravity;

    public Vector2 Gravity => new(0f, -m_Gravity);

    public float GravityAmount
    {
        get => m_Gravity;
        set => m_Gravity = value;
    }

    public static void ApplyDropForce(IMoveable? item, Vector2 gravity)
    {
        if (MoveableUtil.GetMoveable(item) is not { } body) return;
        body.Velocity += gravity;
    }

    public void ApplyDropper(IMoveable? item)
    {
        if (MoveableUtil.GetMoveable(item) is not { } body) return;
        ApplyDropForce(item, new Vector2(0f, -m_Gravity));
        body.ApplyVelocity();
    }
}

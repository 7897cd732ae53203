using Engine;
using Engine.Physics2D;

namespace Quorvik.Driving;

/// <summary>An axle body of the truck: it slides up and down on its slider joint, held by its spring.</summary>
public class VehicleAxle : ScriptComponent
{
    private Rigidbody2D? m_Rigidbody2D;
    private SliderJoint2D? m_SliderJoint2D;
    private SpringJoint2D? m_SpringJoint2D;
    private Transform? m_Transform;

    public Rigidbody2D? Rigidbody => m_Rigidbody2D != null ? m_Rigidbody2D : m_Rigidbody2D = GetComponent<Rigidbody2D>();

    public SliderJoint2D? SliderJoint => m_SliderJoint2D != null ? m_SliderJoint2D : m_SliderJoint2D = GetComponent<SliderJoint2D>();

    public SpringJoint2D? SpringJoint => m_SpringJoint2D != null ? m_SpringJoint2D : m_SpringJoint2D = GetComponent<SpringJoint2D>();

    public Transform Transform => m_Transform ??= transform;
}

using Engine;
using Engine.Physics2D;

namespace Quorvik;

/// <summary>Sets the suspension angle of every wheel joint below it to upright when its object starts.</summary>
public class WheelJointFixer : ScriptComponent
{
    protected override void Start()
    {
        foreach (var joint in GetComponentsInChildren<WheelJoint2D>())
        {
            var s = joint.suspension;
            s.angle = 90f;
            joint.suspension = s;
        }
    }
}

#pragma warning disable CS0649 // settings are written by scene data
using Engine;

namespace Quorvik.Machines.Crane;

/// <summary>The cab's rumble: its drawing is pulled about its resting place by a small random kick on a damped spring.</summary>
public class CabShake : ScriptComponent
{
    [SerializeField] public Transform? Stationary_Container;
    [SerializeField] public Transform? Shake_Target;
    [SerializeField] public float Radius;
    [SerializeField] public float Speed;
    [SerializeField] public float Damping;

    public Vector2 Velocity { get; set; }

    protected override void Update()
    {
        if (Stationary_Container == null || Shake_Target == null) return;
        var rest = Stationary_Container.position;
        var at = Shake_Target.position;
        Velocity += (Engine.Random.insideUnitCircle * Radius + new Vector2(rest.x - at.x, rest.y - at.y)) * Speed;
        Shake_Target.position = new Vector3(at.x + Velocity.x, at.y + Velocity.y, at.z);
        Velocity *= Damping;
    }
}

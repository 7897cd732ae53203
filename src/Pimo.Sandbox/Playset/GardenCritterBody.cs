using Engine;
using PimoPlayset.Core;
using PimoPlayset.Rigs;

namespace Pimo.Sandbox;

/// <summary>A demo character's hop, one of its rig's part drivers: a push up lifts it, and it falls back onto the lawn (heights in the world's frame).</summary>
public sealed class GardenCritterBody : RigPartDriver, IForceable
{
    public const float HopSpeed = 9f, Gravity = 0.9f;

    private float _vy;

    public Moveable? Body { get; set; }

    public float Ground { get; set; }

    protected override int Priority => 9;

    public void ApplyForce(Vector2 force)
    {
        if (force.y > 0f) _vy = HopSpeed * force.y;
    }

    public override void UpdateDriver()
    {
        if (Body == null) return;
        float y = Body.LocalPosition.y;
        if (_vy == 0f && y <= Ground) return;
        _vy -= Gravity;
        float next = y + _vy;
        if (next <= Ground)
        {
            next = Ground;
            _vy = 0f;
        }
        Body.Move(new Vector2(0f, next - y));
    }
}

using Engine;
using PimoPlayset.Core;
using PimoPlayset.Looking;
using PimoPlayset.Rigs;
using PimoPlayset.Rigs.Behaviours;

namespace Pimo.Sandbox;

/// <summary>
/// The bird's legs, one of its rig's part drivers: while it looks at something it walks toward it (not further than
/// its reach from home), otherwise back home; its walk cycle follows the body's motion. Places are in the world's frame.
/// </summary>
public sealed class GardenWalker : RigPartDriver
{
    public const float Speed = 1.6f, Reach = 90f;

    public Moveable? Body { get; set; }

    public LookBehaviour? Look { get; set; }

    public RigBehaviourDriver? Behaviours { get; set; }

    public IRigBehaviour? LookState { get; set; }

    public float Home { get; set; }

    protected override int Priority => 8;

    public override void UpdateDriver()
    {
        if (Body == null) return;
        float goal = Home;
        if (Behaviours != null && LookState != null && ReferenceEquals(Behaviours.Behaviour, LookState) && Look?.Target is ILookTarget target)
        {
            // In the world's own frame: the world slides under the camera as the view pans.
            Vector2 at = target.Position;
            float local = Body.transform.parent is { } world ? world.InverseTransformPoint(new Vector3(at.x, at.y, 0f)).x : at.x;
            goal = Mathf.Clamp(local, Home - Reach, Home + Reach);
        }
        float x = Body.LocalPosition.x;
        float step = Mathf.Clamp(goal - x, -Speed, Speed);
        if (MathF.Abs(goal - x) < 30f && goal != Home) step = 0f;
        Body.LocalVelocity = new Vector2(step, 0f);
        Body.ApplyVelocity();
    }
}

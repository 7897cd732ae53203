using Engine;

namespace Quorvik.Machines.Crane;

/// <summary>
/// The marker whose height against the claw opens its jaws: it rests <see cref="RestHeight"/> above the claw and trails
/// behind it, so the jaws gape wide as the claw drops and close as it rises.
/// </summary>
public class JawMarker : ScriptComponent
{
    public Transform? Claw;

    /// <summary>Height over the claw at rest (0.5 or more is wide open, level is half open).</summary>
    public float RestHeight = 0.4f;

    /// <summary>The share of the gap to its resting place closed each frame.</summary>
    public float Response = 0.2f;

    protected override void Update()
    {
        if (Claw == null) return;
        var at = transform.position;
        var rest = Claw.position.y + RestHeight;
        transform.position = new Vector3(Claw.position.x, at.y + (rest - at.y) * Response, at.z);
    }
}

/*
 * Measures the two segment lengths once, from the pose the machine is built in, then passes them
 * with the shovel's place to TwoBoneArm each time the controller's Update calls UpdateIK.
 */
#pragma warning disable CS0649 // settings are written by scene data
using Engine;

namespace Quorvik.Machines.Excavator;

/// <summary>The excavator's two-segment boom, posed every frame so that its tip reaches the shovel.</summary>
public class ExcavatorIKHandler : ScriptComponent
{
    [SerializeField] public Transform? BaseArm;
    [SerializeField] public Transform? SecondArm;

    private ExcavatorController? _controller;

    public float BaseArmLength { get; set; }

    public float SecondArmLength { get; set; }

    public ExcavatorController? Controller => _controller != null ? _controller : _controller = GetComponentInParent<ExcavatorController>();

    protected override void Awake()
    {
        if (BaseArm == null || SecondArm == null) return;
        // Depth is dropped, so the segments' differing z doesn't lengthen them: the template's
        // joints at (3.3, 1.5) and (6.82, 4.46) give about 4.6.
        BaseArmLength = Vector2.Distance(Flat(BaseArm.position), Flat(SecondArm.position));
        if (Controller?.Shovel is { } shovel) SecondArmLength = Vector2.Distance(Flat(SecondArm.position), Flat(shovel.transform.position));
    }

    public void UpdateIK()
    {
        if (Controller?.Shovel is not { } shovel) return;
        // Reads the shovel's own position, which only moves on physics steps, rather than the
        // controller's EndPoint, so the stick meets the bucket where it is.
        TwoBoneArm.Pose(BaseArm, SecondArm, BaseArmLength, SecondArmLength, Flat(shovel.transform.position));
    }

    internal static Vector2 Flat(Vector3 p) => new(p.x, p.y);
}

#pragma warning disable CS0649 // settings are written by scene data
using Engine;

namespace Quorvik.Machines.Excavator2;

/// <summary>The second excavator's two-segment boom, posed every frame so that its tip reaches the shovel.</summary>
public class ExcavatorIKHandler : ScriptComponent
{
    [SerializeField] public Transform? BaseArm;
    [SerializeField] public Transform? SecondArm;

    private ExcavatorController? _controller;

    public float BaseArmLength { get; set; }

    public float SecondArmLength { get; set; }

    public float TotalArmLength => BaseArmLength + SecondArmLength;

    public ExcavatorController? Controller => _controller != null ? _controller : _controller = GetComponentInParent<ExcavatorController>();

    protected override void Awake()
    {
        if (BaseArm == null || SecondArm == null) return;
        BaseArmLength = TwoBoneArm.Length(BaseArm.position, SecondArm.position);
        if (Controller?.Shovel is { } shovel) SecondArmLength = TwoBoneArm.Length(SecondArm.position, shovel.transform.position);
    }

    public void UpdateIK()
    {
        if (Controller?.Shovel is not { } shovel) return;
        var p = shovel.transform.position;
        TwoBoneArm.Pose(BaseArm, SecondArm, BaseArmLength, SecondArmLength, new Vector2(p.x, p.y));
    }
}

using Engine;

namespace Quorvik.Machines.Excavator2;

/// <summary>The second excavator's two-segment boom, posed every frame so that its tip reaches the shovel.</summary>
public class ExcavatorIKHandler : TwoBoneArmIK
{
    private ExcavatorController? _controller;

    public ExcavatorController? Controller => _controller != null ? _controller : _controller = GetComponentInParent<ExcavatorController>();

    public float TotalArmLength => BaseArmLength + SecondArmLength;

    protected override Transform? Tip => Controller?.Shovel is { } shovel ? shovel.transform : null;
}

#pragma warning disable CS0649 // settings are written by scene data
using Engine;

namespace Quorvik.Machines;

/// <summary>
/// A machine's two-segment boom, posed by its machine every frame (<see cref="UpdateIK"/>) so that its tip reaches
/// the tool the kind names (<see cref="Tip"/>). The segments' lengths are measured when it wakes: the base segment's
/// from its origin to the second's, the second's from its origin to the tool.
/// </summary>
public abstract class TwoBoneArmIK : ScriptComponent
{
    [SerializeField] public Transform? BaseArm;
    [SerializeField] public Transform? SecondArm;

    public float BaseArmLength { get; set; }

    public float SecondArmLength { get; set; }

    /// <summary>The tool the tip reaches; none while the machine has none.</summary>
    protected abstract Transform? Tip { get; }

    protected override void Awake()
    {
        if (BaseArm == null || SecondArm == null) return;
        BaseArmLength = TwoBoneArm.Length(BaseArm.position, SecondArm.position);
        if (Tip is { } tip) SecondArmLength = TwoBoneArm.Length(SecondArm.position, tip.position);
    }

    public void UpdateIK()
    {
        if (Tip is not { } tip) return;
        var p = tip.position;
        TwoBoneArm.Pose(BaseArm, SecondArm, BaseArmLength, SecondArmLength, new Vector2(p.x, p.y));
    }
}

using Engine;
using Quorvik.Machines.MachineOperators;

namespace Pimo.Sandbox;

public static partial class MachineSandbox
{
    /// <summary>The title's operator set: the three operators' templates by name.</summary>
    public const string OperatorSetPath = "Quorvik/Machines/MachineOperatorSet";

    /// <summary>The title's operator set; without it (a broken package) the machine gets no operator, and the log says why.</summary>
    public static MachineOperatorSet? Operators()
    {
        var set = Resources.Load<MachineOperatorSet>(OperatorSetPath);
        if (set == null) Debug.LogError("[MachineSandbox] No operator set at " + OperatorSetPath);
        return set;
    }
}

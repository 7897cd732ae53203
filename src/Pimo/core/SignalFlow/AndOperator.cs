#pragma warning disable CS0649 // wiring and settings are written by scene data
using Engine;

namespace PimoSignalFlow;

/// <summary>True unless some bool operand is false (read in order, stopping at the first false); true when empty.</summary>
public sealed class AndOperator : ScriptComponent, IBoolProvider
{
    [SerializeField, DataReceiver(typeof(ScriptComponent), typeof(IBoolProvider))]
    private List<ScriptComponent?>? m_Operands;

    public List<ScriptComponent?> Operands => m_Operands ??= [];

    [DataProvider]
    public bool Value
    {
        get
        {
            foreach (var operand in Operands)
                if (!ReferenceEquals(operand, this) && operand is IBoolProvider provider && !provider.Value) return false;
            return true;
        }
    }

    public void Validate() => BoolOperands.Validate(Operands);
}

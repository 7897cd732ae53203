#pragma warning disable CS0649 // wiring and settings are written by scene data
using Engine;

namespace PimoSignalFlow;

/// <summary>False unless some bool operand is true (read in order, stopping at the first true); false when empty.</summary>
public sealed class OrOperator : ScriptComponent, IBoolProvider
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
                if (!ReferenceEquals(operand, this) && operand is IBoolProvider provider && provider.Value) return true;
            return false;
        }
    }

    public void Validate() => BoolOperands.Validate(Operands);
}

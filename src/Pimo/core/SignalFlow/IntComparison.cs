/*
 * Turns two int providers into a condition that is computed anew on each read, with nothing
 * cached. The providers are stored as components and cast to IIntProvider on access, so a
 * component of another type counts as unset.
 */
#pragma warning disable CS0649 // wiring and settings are written by scene data
using Engine;

namespace PimoSignalFlow;

/// <summary>Compares two counts; false when either is unset.</summary>
public sealed class IntComparison : ScriptComponent, IBoolProvider
{
    public enum Modes
    {
        Equals = 0,
        GreaterThan = 1,
        LessThan = 2,
    }

    /// <summary>
    /// Scene data stores the number, so renumbering Modes would change saved comparisons; the
    /// default 0 is Equals.
    /// </summary>
    [SerializeField] private Modes m_Mode;
    [SerializeField, Implements(typeof(ScriptComponent), typeof(IIntProvider))] private ScriptComponent? m_IntProviderA;
    [SerializeField, Implements(typeof(ScriptComponent), typeof(IIntProvider))] private ScriptComponent? m_IntProviderB;

    public Modes Mode
    {
        get => m_Mode;
        set => m_Mode = value;
    }

    public IIntProvider? IntProviderA
    {
        get => m_IntProviderA as IIntProvider;
        set => m_IntProviderA = Wiring.AsComponent(value);
    }

    public IIntProvider? IntProviderB
    {
        get => m_IntProviderB as IIntProvider;
        set => m_IntProviderB = Wiring.AsComponent(value);
    }

    [DataProvider]
    public bool Value
    {
        get
        {
            // A is the left operand: with A = 3 and B = 5, LessThan is true and GreaterThan false.
            // A mode outside the enum gives false.
            if (IntProviderA is not { } a || IntProviderB is not { } b) return false;
            int va = a.Value, vb = b.Value;
            return m_Mode switch
            {
                Modes.Equals => va == vb,
                Modes.GreaterThan => va > vb,
                Modes.LessThan => va < vb,
                _ => false,
            };
        }
    }
}

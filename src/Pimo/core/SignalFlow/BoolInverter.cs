/*
 * Negates another provider's bool afresh on each read of Value, keeping no copy.
 */
#pragma warning disable CS0649 // wiring and settings are written by scene data
using Engine;

namespace PimoSignalFlow;

/// <summary>The opposite of its provider; false (not true) without one.</summary>
public sealed class BoolInverter : ScriptComponent, IBoolProvider
{
    [SerializeField, DataReceiver(typeof(ScriptComponent), typeof(IBoolProvider))]
    private ScriptComponent? m_BoolProvider;

    public IBoolProvider? BoolProvider
    {
        get => m_BoolProvider as IBoolProvider;
        // A provider that is not a ScriptComponent is stored as null, which clears the wiring.
        set => m_BoolProvider = Wiring.AsComponent(value);
    }

    [DataProvider] public bool Value => BoolProvider is { } provider && !provider.Value;
}

/*
 * Copies a bool into another component's enabled flag when OnSignal runs. The bool is read from
 * the provider at that moment, and the mode decides whether it may be applied. Signal then goes
 * out after a change, or also without one when relaying is always on.
 */
#pragma warning disable CS0649 // wiring and settings are written by scene data
using Engine;

namespace PimoSignalFlow;

/// <summary>Switches another component's enabled flag to its condition on a signal.</summary>
public sealed class ComponentEnabler : SignalReceiver, ISignalProvider
{
    public enum Modes
    {
        EnableAndDisable = 0,
        EnableOnly = 1,
        DisableOnly = 2,
    }

    [SerializeField, OlderKey("m_Target")] private ScriptComponent? m_Component;
    [SerializeField, Implements(typeof(ScriptComponent), typeof(IBoolProvider))] private ScriptComponent? m_BoolProvider;
    [SerializeField] private Modes m_Mode;
    [SerializeField] private bool m_IsSignalAlwaysRelayed;

    [Signal] public event Action? Signal;

    public ScriptComponent? Component
    {
        get => m_Component;
        set => m_Component = value;
    }

    public IBoolProvider? BoolProvider
    {
        get => m_BoolProvider as IBoolProvider;
        set => m_BoolProvider = Wiring.AsComponent(value);
    }

    public Modes Mode
    {
        get => m_Mode;
        set => m_Mode = value;
    }

    public bool IsSignalAlwaysRelayed
    {
        get => m_IsSignalAlwaysRelayed;
        set => m_IsSignalAlwaysRelayed = value;
    }

    public override void OnSignal()
    {
        // Without a target or a usable provider nothing is relayed, even with
        // m_IsSignalAlwaysRelayed set.
        if (m_Component == null || BoolProvider is not { } provider) return;
        bool v = provider.Value;
        // EnableOnly with a false value does not act: the target keeps its state and Signal stays
        // silent, whatever the relay flag says.
        bool acts = m_Mode == Modes.EnableAndDisable || (m_Mode == Modes.EnableOnly && v) || (m_Mode == Modes.DisableOnly && !v);
        if (!acts) return;
        if (m_Component.enabled != v)
        {
            m_Component.enabled = v;
            // Raised after the flag is written, so handlers run with the new state in place.
            Signal?.Invoke();
        }
        else if (m_IsSignalAlwaysRelayed)
        {
            Signal?.Invoke();
        }
    }
}

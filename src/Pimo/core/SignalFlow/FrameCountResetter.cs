/*
 * Zeroes a FrameCounter when a signal arrives, unless a wired condition reads false; an unset
 * condition lets the reset through. The counter's setter only stores the number, so the counter's
 * own Signal stays silent.
 */
#pragma warning disable CS0649 // wiring and settings are written by scene data
using Engine;

namespace PimoSignalFlow;

/// <summary>Sets a counter back to 0 on a signal, when its optional condition holds, and signals.</summary>
public sealed class FrameCountResetter : SignalReceiver, ISignalProvider
{
    [SerializeField] private FrameCounter? m_FrameCounter;
    [SerializeField, Implements(typeof(ScriptComponent), typeof(IBoolProvider))] private ScriptComponent? m_BoolProvider;

    [Signal] public event Action? Signal;

    public FrameCounter? FrameCounter
    {
        get => m_FrameCounter;
        set => m_FrameCounter = value;
    }

    public IBoolProvider? BoolProvider
    {
        get => m_BoolProvider as IBoolProvider;
        set => m_BoolProvider = Wiring.AsComponent(value);
    }

    public override void OnSignal()
    {
        if (BoolProvider is { } condition && !condition.Value) return;
        if (m_FrameCounter == null) return;
        m_FrameCounter.Count = 0;
        // Raised after the write so listeners read 0, and raised even if the count was already 0.
        Signal?.Invoke();
    }
}

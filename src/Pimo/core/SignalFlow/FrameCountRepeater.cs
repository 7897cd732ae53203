/*
 * Listens to a FrameCounter while enabled and writes the wrapped count back into it, so the
 * counter itself holds the position within the interval. OnEnable and OnDisable add and remove the
 * handler, and OnCount does the wrapping and signals only when the count changed.
 */
#pragma warning disable CS0649 // wiring and settings are written by scene data
using Engine;

namespace PimoSignalFlow;

/// <summary>
/// Divides a counter: after each counter step the count is wrapped by the interval, so the repeater signals once
/// every interval steps. Its float value is the progress through the interval, its int value the interval.
/// </summary>
public sealed class FrameCountRepeater : ScriptComponent, ISignalProvider, IFloatProvider, IIntProvider
{
    [SerializeField] private FrameCounter? m_FrameCounter;
    [SerializeField] private int m_RepeatInterval;

    private Action? _onCount;

    [Signal] public event Action? Signal;

    private Action CountHandler => _onCount ??= OnCount;

    public FrameCounter? FrameCounter
    {
        get => m_FrameCounter;
        set
        {
            // Must precede the assignment, because Unsubscribe finds the old counter through the
            // field.
            Unsubscribe();
            m_FrameCounter = value;
            Subscribe();
        }
    }

    public int RepeatInterval
    {
        get => m_RepeatInterval;
        set => m_RepeatInterval = value;
    }

    public float Progress => m_FrameCounter != null ? (float)m_FrameCounter.Count / m_RepeatInterval : 0f;

    [DataProvider] float IFloatProvider.Value => Progress;

    [DataProvider] int IIntProvider.Value => m_RepeatInterval;

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable() => Unsubscribe();

    private void Subscribe()
    {
        if (m_FrameCounter == null) return;
        ISignalProvider counter = m_FrameCounter;
        // Removing first keeps the handler attached once even when OnEnable follows the property
        // setter.
        counter.Signal -= CountHandler;
        counter.Signal += CountHandler;
    }

    private void Unsubscribe()
    {
        if (m_FrameCounter is null) return;
        ((ISignalProvider)m_FrameCounter).Signal -= CountHandler;
    }

    private void OnCount()
    {
        var counter = m_FrameCounter;
        if (counter is null) return;
        float c = counter.Count, n = m_RepeatInterval;
        // With interval 5, count 3 gives 3 and returns below without a signal; count 5 gives 0, is
        // stored and signals.
        float r = c - MathF.Floor(c / n) * n;
        if (r > n) r = n;
        if (r < 0f) r = 0f;
        // Interval 0 makes r NaN, which becomes 0, so any nonzero count is reset and signalled.
        int wrapped = float.IsNaN(r) ? 0 : (int)r;
        if (wrapped == counter.Count) return;
        counter.Count = wrapped;
        Signal?.Invoke();
    }
}

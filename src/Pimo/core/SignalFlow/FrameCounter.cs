#pragma warning disable CS0649 // wiring and settings are written by scene data
using Engine;

namespace PimoSignalFlow;

/// <summary>Counts the signals it receives (fed by a per-frame source it counts frames) and signals after each.</summary>
public class FrameCounter : SignalReceiver, ISignalProvider, IIntProvider
{
    [SerializeField] private int m_Count;

    [Signal] public event Action? Signal;

    public int Count
    {
        get => m_Count;
        set => m_Count = value;
    }

    public override void OnSignal()
    {
        m_Count++;
        Signal?.Invoke();
    }

    [DataProvider] public virtual int Value => m_Count;
}

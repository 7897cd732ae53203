#pragma warning disable CS0649 // designer data written by scene data
using Engine;
using PimoSignalFlow;

namespace PimoPlayset.Walking;

/// <summary>
/// On each signal advances its cycle by the provided distance over the distance of one full cycle, then passes the
/// signal on (also without a cycle), so chains continue after it.
/// </summary>
public class CycleDriver : SignalReceiver, ISignalProvider
{
    /// <summary>The cycle to advance.</summary>
    [SerializeField] private ScriptComponent? m_Cycle;
    /// <summary>Provides the input distance.</summary>
    [SerializeField] private ScriptComponent? m_DistanceProvider;
    /// <summary>The input distance that results in one full cycle.</summary>
    [SerializeField] private float m_DistancePerCycle = 1f;

    [Signal] public event Action? Signal;

    public ICycle? Cycle
    {
        get => m_Cycle as ICycle;
        set => m_Cycle = value as ScriptComponent;
    }

    public IFloatProvider? DistanceProvider
    {
        get => m_DistanceProvider as IFloatProvider;
        set => m_DistanceProvider = value as ScriptComponent;
    }

    public float DistancePerCycle
    {
        get => m_DistancePerCycle;
        set => m_DistancePerCycle = value;
    }

    internal float Distance => DistanceProvider?.Value ?? 0f;

    public override void OnSignal()
    {
        if (Cycle is { } cycle && m_DistancePerCycle != 0f) cycle.Phase += Distance / m_DistancePerCycle;
        Signal?.Invoke();
    }
}

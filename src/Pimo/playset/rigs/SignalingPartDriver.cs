using Engine;
using PimoSignalFlow;

namespace PimoPlayset.Rigs;

/// <summary>Raises its signal once per rig update, so a signal-flow chain runs as one of the rig's part drivers.</summary>
public class SignalingPartDriver : RigPartDriver, ISignalProvider
{
    [SerializeField] private int m_DriverPriority;

    [Signal] public event Action? Signal;

    public int DriverPriority
    {
        get => m_DriverPriority;
        set => ChangePriority(ref m_DriverPriority, value);
    }

    protected override int Priority => m_DriverPriority;

    protected override void Reset() => RigDriver = RigDriver.Find(this);

    public override void UpdateDriver() => Signal?.Invoke();
}

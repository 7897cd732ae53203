#pragma warning disable CS0649 // designer data written by scene data
using Engine;

namespace PimoPlayset.Rigs.Behaviours;

/// <summary>
/// Runs a rig's one current behaviour as one of its part drivers, and is the rig's message hub: a message sent from
/// below reaches every receiver on the driver's object and its active descendants (found at the first dispatch).
/// </summary>
public class RigBehaviourDriver : RigPartDriver, IRigBehaviourMessageDispatcher, IAssignableRigBehaviour
{
    [SerializeField] private ScriptComponent? m_Behaviour;
    [SerializeField] private int m_DriverPriority;

    private IRigBehaviour? _current;
    private bool _currentRead;
    private IRigBehaviourMessageReceiver[]? _receivers;

    public int DriverPriority
    {
        get => m_DriverPriority;
        set => ChangePriority(ref m_DriverPriority, value);
    }

    protected override int Priority => m_DriverPriority;

    /// <summary>When the current behaviour was last set, on the game clock.</summary>
    public float TimeBehaviourActivated { get; set; }

    public float TimeSinceBehaviourActivated => Engine.Time.time - TimeBehaviourActivated;

    /// <summary>The current behaviour (none when there is none); setting it is an unforced <see cref="SetBehaviour"/>.</summary>
    public IRigBehaviour? Behaviour
    {
        get
        {
            if (!_currentRead)
            {
                _currentRead = true;
                _current = m_Behaviour as IRigBehaviour;
            }
            return _current;
        }
        set => SetBehaviour(value, false);
    }

    public void Assign(IRigBehaviour value) => SetBehaviour(value, false);

    /// <summary>
    /// Makes a behaviour current: unless forced, the current one again changes nothing. The old one is deactivated,
    /// the new one activated, and the time noted. A behaviour that is not a component is kept as current as well,
    /// so it is deactivated when replaced.
    /// </summary>
    public void SetBehaviour(IRigBehaviour? behaviour, bool force)
    {
        var current = Behaviour;
        if (!force && ReferenceEquals(behaviour, current)) return;
        current?.Deactivate();
        _current = behaviour;
        m_Behaviour = behaviour as ScriptComponent;
        behaviour?.Activate();
        TimeBehaviourActivated = Engine.Time.time;
    }

    public override void UpdateDriver() => Behaviour?.UpdateBehaviour();

    public void DispatchMessage(RigBehaviourMessage message)
    {
        var receivers = _receivers ??= sceneObject.GetComponentsInChildren<IRigBehaviourMessageReceiver>();
        for (int i = 0; i < receivers.Length; i++) receivers[i].ReceiveMessage(message);
    }

    protected override void OnEnable()
    {
        SetBehaviour(Behaviour, true);
        base.OnEnable();
    }

    protected override void OnDisable()
    {
        Behaviour?.Deactivate();
        base.OnDisable();
    }
}

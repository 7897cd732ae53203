#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Rigs.Behaviours;

namespace PimoPlayset.Time;

/// <summary>Sends the characters below its dispatcher to sleep at night and wakes them at day, at every change of time.</summary>
public class TimeStateSleeper : ScriptComponent, ITimeStateListener
{
    [SerializeField] private ScriptComponent? m_MessageDispatcher;

    private TimeStateManager? _registered;

    /// <summary>The rig's message hub; only a component that is an <see cref="IRigBehaviourMessageDispatcher"/> is kept.</summary>
    public IRigBehaviourMessageDispatcher? MessageDispatcher
    {
        get => m_MessageDispatcher as IRigBehaviourMessageDispatcher;
        set => m_MessageDispatcher = value as ScriptComponent;
    }

    protected override void Reset() => m_MessageDispatcher = GetComponentInChildren<IRigBehaviourMessageDispatcher>() as ScriptComponent;

    protected override void OnEnable()
    {
        _registered = TimeStateManager.Of(this);
        _registered?.Add(this);
    }

    protected override void OnDisable()
    {
        _registered?.Remove(this);
        _registered = null;
    }

    public void TimeStateChanged(TimeState state) => MessageDispatcher?.DispatchMessage(new TriggerSleepMessage(state == TimeState.Night));
}

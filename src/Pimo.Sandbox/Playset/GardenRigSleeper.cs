using Engine;
using PimoPlayset.Rigs.Behaviours;
using PimoPlayset.Time;

namespace Pimo.Sandbox;

/// <summary>Sends a demo character to sleep at night and wakes it in the day.</summary>
public sealed class GardenRigSleeper : ScriptComponent, ITimeStateListener
{
    public RigBehaviourDriver? Behaviours { get; set; }

    protected override void OnEnable() => TimeStateManager.Instance?.Add(this);

    protected override void OnDisable() => TimeStateManager.Instance?.Remove(this);

    public void TimeStateChanged(TimeState state) => Behaviours?.DispatchMessage(new TriggerSleepMessage(state == TimeState.Night));
}

/*
 * Turns each touch its sensor reports into two messages for the character's behaviour driver,
 * listening only while the component is enabled, whichever of sensor or enabling comes first.
 */
using Engine;
using PimoPlayset.Rigs.Behaviours;
using PimoPlayset.Sensing;
using Touch = PimoTouch.Touch;

namespace Pimo.Sandbox;

/// <summary>A touch on a demo character pokes it: it pulls a face (when idle) and hops.</summary>
public sealed class GardenPoke : ScriptComponent
{
    private PassiveTouchSensor? _sensor;

    public RigBehaviourDriver? Behaviours { get; set; }

    public PassiveTouchSensor? Sensor
    {
        get => _sensor;
        set
        {
            if (_sensor != null) _sensor.DidTouch -= OnTouched;
            _sensor = value;
            // While disabled, the sensor is only stored; OnEnable subscribes later.
            if (_sensor != null && isActiveAndEnabled) _sensor.DidTouch += OnTouched;
        }
    }

    protected override void OnEnable()
    {
        if (_sensor == null) return;
        // The setter may have subscribed already; removing first keeps one subscription, so a
        // touch isn't handled twice.
        _sensor.DidTouch -= OnTouched;
        _sensor.DidTouch += OnTouched;
    }

    protected override void OnDisable()
    {
        if (_sensor != null) _sensor.DidTouch -= OnTouched;
    }

    private void OnTouched(PassiveTouchSensor sensor, Touch touch)
    {
        // Without a driver, touches are ignored.
        if (Behaviours == null) return;
        Behaviours.DispatchMessage(new TriggerFaceReactionMessage());
        Behaviours.DispatchMessage(new TriggerBodyReactionMessage());
    }
}

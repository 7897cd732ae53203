#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Core;
using Touch = PimoTouch.Touch;

namespace PimoPlayset.Sensing;

/// <summary>
/// Turns what a passive sensor sees into grabs of a grabbable. Each frame it releases the touches it grabbed with
/// that have ended or been cancelled (the grabbable lets go only for the touch that holds it).
/// </summary>
public class PassiveTouchGrabber : ScriptComponent
{
    public enum Modes
    {
        /// <summary>A new touch grabs only while the grabbable is free.</summary>
        FirstTouch = 0,

        /// <summary>Every new touch grabs, taking the grab over.</summary>
        LastTouch = 1,
    }

    [SerializeField] private PassiveTouchSensor? m_Sensor;
    [SerializeField] private Grabbable? m_Grabbable;
    [SerializeField] private Modes m_Mode;

    private HashSet<Touch>? m_Touches;
    private List<Touch>? m_CopiedTouches;
    private Action<PassiveTouchSensor, Touch>? _onTouch;
    private PassiveTouchSensor? _subscribed;

    public PassiveTouchSensor? Sensor { get => m_Sensor; set => m_Sensor = value; }

    public Grabbable? Grabbable { get => m_Grabbable; set => m_Grabbable = value; }

    public Modes Mode { get => m_Mode; set => m_Mode = value; }

    public IReadOnlyCollection<Touch> Touches => m_Touches ??= new HashSet<Touch>(ReferenceEqualityComparer.Instance);

    protected override void OnEnable()
    {
        Unsubscribe();
        if (m_Sensor == null) return;
        _onTouch ??= OnSensorTouch;
        m_Sensor.DidTouch += _onTouch;
        _subscribed = m_Sensor;
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void Update() => ReleaseEndedTouches();

    public void Grab(Engine.Rendering.Camera? camera, Touch touch)
    {
        if (m_Grabbable == null) return;
        if (m_Mode != Modes.LastTouch && m_Grabbable.IsGrabbed) return;
        (m_Touches ??= new HashSet<Touch>(ReferenceEqualityComparer.Instance)).Add(touch);
        m_Grabbable.Grab(camera, touch);
    }

    public void Release(Touch touch)
    {
        if (m_Grabbable != null) m_Grabbable.Release(touch);
        m_Touches?.Remove(touch);
    }

    /// <summary>Lets go of every touch it grabbed with that has ended or was cancelled.</summary>
    public void ReleaseEndedTouches()
    {
        if (m_Touches == null || m_Touches.Count == 0) return;
        var copy = m_CopiedTouches ??= new List<Touch>();
        copy.Clear();
        copy.AddRange(m_Touches);
        foreach (var touch in copy)
            if (touch.IsCancelledOrEnded) Release(touch);
        copy.Clear();
    }

    private void OnSensorTouch(PassiveTouchSensor sensor, Touch touch) => Grab(sensor.Camera, touch);

    private void Unsubscribe()
    {
        if (_subscribed is { } sensor && _onTouch != null) sensor.DidTouch -= _onTouch;
        _subscribed = null;
    }
}

#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Core;
using PimoPlayset.Sensing;
using PimoPlayset.Utils.PropertyAttributes;

namespace PimoPlayset.Toggles;

/// <summary>Switches its toggle when a touch lifts as a tap on its sensor.</summary>
public class ToggleOnPassiveTap : ScriptComponent
{
    [SerializeField] private Toggle? m_Toggle;
    [SerializeField] private PassiveTouchSensor? m_Sensor;

    private Action? _onTap;
    private PassiveTouchSensor? _subscribed;

    public Toggle? Toggle { get => m_Toggle; set => m_Toggle = value; }

    public PassiveTouchSensor? Sensor { get => m_Sensor; set => m_Sensor = value; }

    protected override void Reset()
    {
        if (m_Toggle == null) m_Toggle = GetComponent<Toggle>();
        if (m_Sensor == null) m_Sensor = GetComponent<PassiveTouchSensor>();
    }

    protected override void OnEnable()
    {
        Unsubscribe();
        if (m_Sensor == null) return;
        _onTap ??= OnTap;
        m_Sensor.OnTap += _onTap;
        _subscribed = m_Sensor;
    }

    protected override void OnDisable() => Unsubscribe();

    private void OnTap()
    {
        if (m_Toggle != null) m_Toggle.ToggleNext();
    }

    private void Unsubscribe()
    {
        if (_subscribed is { } sensor && _onTap != null) sensor.OnTap -= _onTap;
        _subscribed = null;
    }
}

/// <summary>Switches its toggle when a touch begins on its sensor.</summary>
public class ToggleOnPassiveTouch : ScriptComponent
{
    [SerializeField] private Toggle? m_Toggle;
    [SerializeField] private PassiveTouchSensor? m_Sensor;

    private Action? _onTrigger;
    private PassiveTouchSensor? _subscribed;

    /// <summary>The one set in scene data, else the toggle on its own object (then kept).</summary>
    public Toggle? Toggle
    {
        get
        {
            if (m_Toggle == null) m_Toggle = GetComponent<Toggle>();
            return m_Toggle;
        }
        set => m_Toggle = value;
    }

    public PassiveTouchSensor? Sensor
    {
        get
        {
            if (m_Sensor == null) m_Sensor = GetComponent<PassiveTouchSensor>();
            return m_Sensor;
        }
        set => m_Sensor = value;
    }

    protected override void OnEnable()
    {
        Unsubscribe();
        if (Sensor is not { } sensor) return;
        _onTrigger ??= OnTrigger;
        sensor.OnTrigger += _onTrigger;
        _subscribed = sensor;
    }

    protected override void OnDisable() => Unsubscribe();

    private void OnTrigger() => Toggle?.ToggleNext();

    private void Unsubscribe()
    {
        if (_subscribed is { } sensor && _onTrigger != null) sensor.OnTrigger -= _onTrigger;
        _subscribed = null;
    }
}

/// <summary>
/// Switches its toggle on every frame in which its turning body's angle lies in [k × interval, k × interval + 1)
/// degrees for a whole k ≥ 0 (negative angles only on exact multiples); an interval of 0 never switches.
/// </summary>
public class ToggleWithRotation : ScriptComponent
{
    [SerializeField] private Toggle? m_Toggle;
    [SerializeField] private Rotatable? m_Rotatable;
    [SerializeField] private float m_RotationInterval;

    public Toggle? Toggle { get => m_Toggle; set => m_Toggle = value; }

    public Rotatable? Rotatable { get => m_Rotatable; set => m_Rotatable = value; }

    public float RotationInterval { get => m_RotationInterval; set => m_RotationInterval = value; }

    protected override void Reset() => m_RotationInterval = 0f;

    protected override void Update()
    {
        if (m_Rotatable == null || m_Toggle == null) return;
        if (MathF.Floor(m_Rotatable.Degrees % m_RotationInterval) == 0f) m_Toggle.ToggleNext();
    }
}

/// <summary>Each time it becomes enabled, switches the toggles of its key on its router.</summary>
public class ToggleRouterKeyOnEnable : ScriptComponent
{
    [SerializeField] private ToggleRouter? m_Router;
    [SerializeField, Subclass(typeof(ToggleIdentifier))] private string? m_Key;

    public ToggleRouter? Router { get => m_Router; set => m_Router = value; }

    public string? Key { get => m_Key; set => m_Key = value; }

    protected override void OnEnable()
    {
        if (m_Router != null && m_Key != null) m_Router.ToggleNext(m_Key);
    }
}

using Engine;
using Engine.Canvas;
using Engine.Physics;
using Engine.Physics2D;
using Engine.Rendering;

namespace Quorvik;

/// <summary>
/// A trigger area that fires its events, one at a time in turn, when objects of chosen layers enter, stay in or
/// leave it (2D or 3D).
/// </summary>
public class SimpleSensor : ScriptComponent
{
    public enum EventTriggerMode
    {
        OnEnter = 0,
        OnExit = 1,
        OnEnterAndExit = 2,
        WhileIn = 3,
    }

    [SerializeField] private bool m_DoEventsAtStartup;
    [SerializeField] private EventTriggerMode m_EventTrigger = EventTriggerMode.OnEnter;
    [SerializeField] private float m_MinTimeInterval;
    [SerializeField] private Engine.LayerMask m_LayerMask;
    [SerializeField] private List<UIEvent> m_Events = [];
    private int m_CurrentEventIndex;
    private Transform? m_Transform;

    public SimpleSensor() => m_LayerMask = -1;

    public virtual bool DoEventsAtStartup { get => m_DoEventsAtStartup; set => m_DoEventsAtStartup = value; }

    public virtual List<UIEvent> Events => m_Events;

    public virtual EventTriggerMode EventTrigger { get => m_EventTrigger; set => m_EventTrigger = value; }

    /// <summary>When the sensor last fired; never, at first.</summary>
    public virtual float LastInvokeTime { get; set; } = float.NegativeInfinity;

    public virtual Engine.LayerMask LayerMask { get => m_LayerMask; set => m_LayerMask = value; }

    public virtual float MinTimeInterval { get => m_MinTimeInterval; set => m_MinTimeInterval = value; }

    public virtual Transform Transform => m_Transform ??= transform;

    public bool TriggersOnEnter => m_EventTrigger is EventTriggerMode.OnEnter or EventTriggerMode.OnEnterAndExit;

    public bool TriggersOnExit => m_EventTrigger is EventTriggerMode.OnExit or EventTriggerMode.OnEnterAndExit;

    public bool TriggersOnStay => m_EventTrigger == EventTriggerMode.WhileIn;

    /// <summary>The event that fires next; written modulo the number of events.</summary>
    public int CurrentEventIndex
    {
        get => m_CurrentEventIndex;
        set => m_CurrentEventIndex = m_Events.Count > 0 ? ((value % m_Events.Count) + m_Events.Count) % m_Events.Count : 0;
    }

    /// <summary>
    /// Fires the next event, unless the last firing was less than the minimum interval ago (the interval is counted
    /// from the last firing, so a positive interval spaces the firings out and 0 or less never holds one back). With
    /// no events nothing fires.
    /// </summary>
    public virtual void InvokeEvents()
    {
        var now = Time.time;
        if (now < LastInvokeTime + m_MinTimeInterval || m_Events.Count == 0) return;
        var index = Math.Clamp(m_CurrentEventIndex, 0, m_Events.Count - 1);
        m_Events[index]?.Invoke();
        CurrentEventIndex = index + 1;
        LastInvokeTime = now;
    }

    /// <summary>Back to the defaults, then set up as a sensor: a kinematic body, a trigger collider, layer 0.</summary>
    protected override void Reset()
    {
        m_DoEventsAtStartup = false;
        m_EventTrigger = EventTriggerMode.OnEnter;
        m_MinTimeInterval = 0f;
        m_LayerMask = -1;
        SetUpSensor();
    }

    /// <summary>Gives the object a kinematic 2D body and a trigger 2D collider, and puts it on layer 0.</summary>
    public void SetUpSensor()
    {
        var body = GetComponent<Rigidbody2D>() ?? sceneObject.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Kinematic;
        var collider = GetComponentInChildren<Collider2D>(true) ?? sceneObject.AddComponent<CircleCollider2D>();
        collider.isTrigger = true;
        sceneObject.layer = 0;
    }

    private bool Passes(SceneObject other) => (m_LayerMask.value & (1 << other.layer)) != 0;

    protected override void OnTriggerEnter2D(Collider2D other) => Enter(other.sceneObject);

    protected override void OnTriggerEnter(Collider other) => Enter(other.sceneObject);

    protected override void OnTriggerStay2D(Collider2D other) => Stay(other.sceneObject);

    protected override void OnTriggerStay(Collider other) => Stay(other.sceneObject);

    protected override void OnTriggerExit2D(Collider2D other) => Exit(other.sceneObject);

    protected override void OnTriggerExit(Collider other) => Exit(other.sceneObject);

    private void Enter(SceneObject other)
    {
        if (TriggersOnEnter && Passes(other)) InvokeEvents();
    }

    private void Stay(SceneObject other)
    {
        if (TriggersOnStay && Passes(other)) InvokeEvents();
    }

    private void Exit(SceneObject other)
    {
        if (TriggersOnExit && Passes(other)) InvokeEvents();
    }

    protected override void Start()
    {
        if (m_DoEventsAtStartup) InvokeEvents();
    }
}

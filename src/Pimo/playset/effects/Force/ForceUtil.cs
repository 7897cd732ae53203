#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Core;
using PimoPlayset.Sensing;
using PimoPlayset.Sockets;
using ImplementsAttribute = PimoPlayset.Utils.PropertyAttributes.ImplementsAttribute;
using Random = Engine.Random;

namespace PimoPlayset.Effects.Force;

/// <summary>Unit vectors of the four push directions, and a push of one target.</summary>
public static class ForceUtil
{
    public enum ForceDirection
    {
        Right = 0,
        Left = 1,
        Up = 2,
        Down = 3,
    }

    public static Vector2 GetForceVector(ForceDirection direction) => direction switch
    {
        ForceDirection.Down => new Vector2(0f, -1f),
        ForceDirection.Left => new Vector2(-1f, 0f),
        ForceDirection.Right => new Vector2(1f, 0f),
        _ => new Vector2(0f, 1f),
    };

    /// <summary>Pushes every target that is forceable with the force, in list order; others are skipped.</summary>
    public static void PushAll(List<ScriptComponent?>? targets, Vector2 force)
    {
        if (targets == null) return;
        foreach (var target in targets)
        {
            if (target != null && target.IsAlive() && target is IForceable forceable) forceable.ApplyForce(force);
        }
    }

    /// <summary>A target pushed in a direction with a strength.</summary>
    [Serializable]
    public struct ForceTarget
    {
        [SerializeField, Implements(typeof(ScriptComponent), typeof(IForceable))] public ScriptComponent? m_ReactionTarget;
        [SerializeField] public float m_Strength;
        [SerializeField] public ForceDirection m_Direction;

        public readonly void ApplyForce(float magnitude)
        {
            if (m_ReactionTarget is IForceable forceable && m_ReactionTarget.IsAlive())
                forceable.ApplyForce(GetForceVector(m_Direction) * m_Strength * magnitude);
        }
    }
}

/// <summary>Common part of the random pushes: a direction, a range of magnitudes and the targets.</summary>
public abstract class RandomPush : ScriptComponent
{
    [SerializeField] private Vector2 m_ForceMagnitude = new(0.25f, 2f);
    [SerializeField] private List<ScriptComponent?>? m_Targets;
    [SerializeField] private ForceUtil.ForceDirection m_Direction = ForceUtil.ForceDirection.Up;

    /// <summary>x the smallest, y the largest magnitude.</summary>
    public Vector2 ForceMagnitude { get => m_ForceMagnitude; set => m_ForceMagnitude = value; }

    public List<ScriptComponent?> Targets => m_Targets ??= [];

    public ForceUtil.ForceDirection Direction { get => m_Direction; set => m_Direction = value; }

    /// <summary>One push of a random magnitude within the range.</summary>
    public void ApplyTapForce() =>
        OnForceAt(ForceUtil.GetForceVector(m_Direction) * Random.Range(m_ForceMagnitude.x, m_ForceMagnitude.y));

    public void OnForceAt(Vector2 force) => ForceUtil.PushAll(m_Targets, force);
}

/// <summary>Pushes its targets each time a piece goes into its socket or a socket nested below it.</summary>
public class ForceOnAttach : RandomPush
{
    [SerializeField] private Socket? m_Socket;

    private Socket? _subscribed;
    private Action<Socket, ISocketable>? _onAttach;

    public Socket? Socket { get => m_Socket; set => m_Socket = value; }

    private Action<Socket, ISocketable> Handler => _onAttach ??= OnAttachInChildren;

    protected override void OnEnable()
    {
        if (m_Socket == null) return;
        m_Socket.OnDidAttachInChildren -= Handler;
        m_Socket.OnDidAttachInChildren += Handler;
        _subscribed = m_Socket;
    }

    protected override void OnDisable()
    {
        if (_subscribed != null) _subscribed.OnDidAttachInChildren -= Handler;
        _subscribed = null;
    }

    public void OnAttachInChildren(Socket socket, ISocketable piece) => ApplyTapForce();
}

/// <summary>Pushes its targets each time a touch begins on its sensor.</summary>
public class ForceOnTouch : RandomPush
{
    [SerializeField] private PassiveTouchSensor? m_PassiveTouchSensor;

    private PassiveTouchSensor? _subscribed;
    private Action? _onTrigger;

    public PassiveTouchSensor? PassiveTouchSensor
    {
        get => m_PassiveTouchSensor != null ? m_PassiveTouchSensor : m_PassiveTouchSensor = GetComponent<PassiveTouchSensor>();
        set => m_PassiveTouchSensor = value;
    }

    private Action Handler => _onTrigger ??= ApplyTapForce;

    protected override void OnEnable()
    {
        if (PassiveTouchSensor is not { } sensor) return;
        sensor.OnTrigger -= Handler;
        sensor.OnTrigger += Handler;
        _subscribed = sensor;
    }

    protected override void OnDisable()
    {
        if (_subscribed != null) _subscribed.OnTrigger -= Handler;
        _subscribed = null;
    }
}

/// <summary>Passes forces on at most once per cool-down (on the physics clock), no longer than its clamp.</summary>
public class ForceInputTimeGate : ScriptComponent, IForceable
{
    [SerializeField] private float m_ForceClamp;
    [SerializeField] private float m_InputCoolDown;
    [SerializeField] private List<ScriptComponent?>? m_Targets;

    public float ForceClamp { get => m_ForceClamp; set => m_ForceClamp = value; }

    /// <summary>Seconds.</summary>
    public float InputCoolDown { get => m_InputCoolDown; set => m_InputCoolDown = value; }

    public List<ScriptComponent?> Targets => m_Targets ??= [];

    /// <summary>The physics-clock time of the last force passed on.</summary>
    public float TimePlayed { get; set; }

    public float TimeSincePlayed => Engine.Time.fixedTime - TimePlayed;

    public bool CanPlay => TimeSincePlayed >= m_InputCoolDown;

    public void ApplyForce(Vector2 force)
    {
        if (!CanPlay) return;
        ForceUtil.PushAll(m_Targets, Vector2.ClampMagnitude(force, m_ForceClamp));
        TimePlayed = Engine.Time.fixedTime;
    }
}

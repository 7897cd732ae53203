#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Core;
using PimoPlayset.Paths;
using PimoSignalFlow;
using PimoUtils;
using ImplementsAttribute = PimoPlayset.Utils.PropertyAttributes.ImplementsAttribute;

namespace PimoPlayset.PathMotion;

public interface IPathBodyProvider
{
    PathBody? Value { get; }
}

public interface IPathBodiesProvider
{
    IEnumerable<PathBody> Value { get; }
}

/// <summary>A step of a path chain: acts on each signal while enabled, then passes the signal on.</summary>
public abstract class PathStep : SignalReceiver, ISignalProvider
{
    [Signal] public event Action? Signal;

    protected void Relay() => Signal?.Invoke();
}

/// <summary>A step on one body tangent.</summary>
public abstract class PathTangentStep : PathStep
{
    [SerializeField] private PathBodyTangent? m_PathBodyTangent;

    public PathBodyTangent? PathBodyTangent
    {
        get => m_PathBodyTangent;
        set => m_PathBodyTangent = value;
    }

    public override void OnSignal()
    {
        if (m_PathBodyTangent != null) Step(m_PathBodyTangent);
        Relay();
    }

    protected abstract void Step(PathBodyTangent tangent);
}

/// <summary>Pulls the tangent down its slope: uphill slows, downhill speeds up, level changes nothing.</summary>
public class PathTangentGravity : PathTangentStep
{
    [SerializeField] private float m_Gravity;

    public float GravityStrength
    {
        get => m_Gravity;
        set => m_Gravity = value;
    }

    public Vector2 Gravity => m_Gravity * Vector2.down;

    protected override void Step(PathBodyTangent tangent) => tangent.ApplyForce(tangent.InverseTransformVector(Gravity).x);
}

/// <summary>Scales both velocities by 1 − friction.</summary>
public class PathTangentFriction : PathTangentStep
{
    [SerializeField] private float m_Friction;

    public float Friction
    {
        get => m_Friction;
        set => m_Friction = Mathf.Clamp01(value);
    }

    protected override void Step(PathBodyTangent tangent) => tangent.ScaleVelocity(1f - m_Friction);
}

/// <summary>While the grabbable is held, the velocity closes a share of the gap to the finger along the path.</summary>
public class PathTangentDragger : PathTangentStep
{
    [SerializeField] private Grabbable? m_Grabbable;
    [SerializeField] private float m_DragStrength = 0.15f;

    public Grabbable? Grabbable
    {
        get => m_Grabbable;
        set => m_Grabbable = value;
    }

    public float DragStrength
    {
        get => m_DragStrength;
        set => m_DragStrength = Mathf.Clamp01(value);
    }

    protected override void Step(PathBodyTangent tangent)
    {
        if (m_Grabbable == null || !m_Grabbable.IsGrabbed) return;
        var d = (m_Grabbable.TouchPosition - m_Grabbable.Position - m_Grabbable.GrabOffset) * m_DragStrength;
        tangent.SetVelocity(tangent.InverseTransformVector(d).x);
    }
}

/// <summary>
/// Keeps the tangent on its path and publishes the correction, and the body at the end it met. Relays always, or
/// only on a correction.
/// </summary>
public class PathTangentConfiner : PathStep, IPathBodyProvider, IFloatProvider, IBoolProvider
{
    [SerializeField] private PathBodyTangent? m_PathBodyTangent;
    [SerializeField] private bool m_IsSignalAlwaysRelayed;

    /// <summary>The path-body-tangent to confine to its path.</summary>
    public PathBodyTangent? PathBodyTangent
    {
        get => m_PathBodyTangent;
        set => m_PathBodyTangent = value;
    }

    /// <summary>When false, the signal is only relayed when a confining force is applied.</summary>
    public bool IsSignalAlwaysRelayed
    {
        get => m_IsSignalAlwaysRelayed;
        set => m_IsSignalAlwaysRelayed = value;
    }

    public float ConfiningForce { get; set; }

    public PathBody? PathBody { get; set; }

    PathBody? IPathBodyProvider.Value => PathBody;

    [DataProvider] float IFloatProvider.Value => ConfiningForce;

    [DataProvider] bool IBoolProvider.Value => ConfiningForce != 0f;

    public override void OnSignal()
    {
        if (m_PathBodyTangent != null)
        {
            ConfiningForce = m_PathBodyTangent.ApplyBounds();
            if (ConfiningForce != 0f) PathBody = ConfiningForce < 0f ? m_PathBodyTangent.LeftBody : m_PathBodyTangent.RightBody;
        }
        if (m_IsSignalAlwaysRelayed || ConfiningForce != 0f) Relay();
    }
}

/// <summary>Moves both bodies by their velocities.</summary>
public class PathTangentMover : PathTangentStep
{
    protected override void Step(PathBodyTangent tangent) => tangent.ApplyVelocity();
}

/// <summary>Puts a body on the tangent's midpoint.</summary>
public class PathTangentPositionBinding : PathStep
{
    [SerializeField] private PathBodyTangent? m_Tangent;
    [SerializeField] private Moveable? m_Moveable;

    public PathBodyTangent? Tangent { get => m_Tangent; set => m_Tangent = value; }

    public Moveable? Moveable { get => m_Moveable; set => m_Moveable = value; }

    public override void OnSignal()
    {
        if (m_Tangent != null && m_Moveable != null)
        {
            m_Moveable.Velocity = m_Tangent.Midpoint - m_Moveable.Position;
            m_Moveable.ApplyVelocity();
        }
        Relay();
    }
}

/// <summary>Turns a body to the tangent's angle by the shorter way.</summary>
public class PathTangentRotationBinding : PathStep
{
    [SerializeField] private PathBodyTangent? m_Tangent;
    [SerializeField] private Rotatable? m_Rotatable;

    public PathBodyTangent? Tangent { get => m_Tangent; set => m_Tangent = value; }

    public Rotatable? Rotatable { get => m_Rotatable; set => m_Rotatable = value; }

    public override void OnSignal()
    {
        if (m_Tangent != null && m_Rotatable != null)
        {
            m_Rotatable.AngularVelocity = MathUtil.WrappedAngle(m_Tangent.Degrees - m_Rotatable.Degrees) * (MathF.PI / 180f);
            m_Rotatable.ApplyVelocity();
        }
        Relay();
    }
}

/// <summary>Rolls a wheel of the rotatable's length by a body's path velocity; relays only when both are set.</summary>
public class PathVelocityToRotation : PathStep
{
    [SerializeField] private PathBody? m_PathBody;
    [SerializeField] private Rotatable? m_Rotatable;

    /// <summary>This path-body's path-velocity is mapped to rotation.</summary>
    public PathBody? PathBody { get => m_PathBody; set => m_PathBody = value; }

    /// <summary>This is rotated based on path-velocity.</summary>
    public Rotatable? Rotatable { get => m_Rotatable; set => m_Rotatable = value; }

    public override void OnSignal()
    {
        if (m_PathBody == null || m_Rotatable == null) return;
        RollWheel(m_Rotatable, m_PathBody.PathVelocity);
        Relay();
    }

    /// <summary>ω = −distance / radius: a positive distance turns the wheel clockwise. A wheel of no radius stays still.</summary>
    public static void RollWheel(Rotatable wheel, float distance)
    {
        float radius = wheel.Length;
        wheel.AngularVelocity = radius > 0f ? -distance / radius : 0f;
        wheel.ApplyVelocity();
    }
}

/// <summary>Rolls a wheel by a provided distance.</summary>
public class DistanceToRotation : PathStep
{
    [SerializeField, Implements(typeof(ScriptComponent), typeof(IFloatProvider))] private ScriptComponent? m_DistanceProvider;
    [SerializeField] private Rotatable? m_Rotatable;

    public IFloatProvider? DistanceProvider
    {
        get => m_DistanceProvider as IFloatProvider;
        set => m_DistanceProvider = value as ScriptComponent;
    }

    public Rotatable? Rotatable { get => m_Rotatable; set => m_Rotatable = value; }

    public override void OnSignal()
    {
        if (DistanceProvider is { } provider && m_Rotatable != null) PathVelocityToRotation.RollWheel(m_Rotatable, provider.Value);
        Relay();
    }
}

/// <summary>One path body from a field.</summary>
public class SerializedPathBody : ScriptComponent, IPathBodyProvider
{
    [SerializeField] private PathBody? m_PathBody;

    public PathBody? Value
    {
        get => m_PathBody;
        set => m_PathBody = value;
    }
}

/// <summary>The path bodies on active objects under a root, the root included, in hierarchy order.</summary>
public class PathBodiesSearch : ScriptComponent, IPathBodiesProvider
{
    [SerializeField] private Transform? m_SearchRoot;
    [SerializeField] private bool m_IsSearchCached;

    private PathBody[]? _result;

    /// <summary>Location in hierarchy to search, including children.</summary>
    public Transform? SearchRoot { get => m_SearchRoot; set => m_SearchRoot = value; }

    /// <summary>When selected, the search is only performed once.</summary>
    public bool IsSearchCached { get => m_IsSearchCached; set => m_IsSearchCached = value; }

    public IEnumerable<PathBody> Value
    {
        get
        {
            if (m_IsSearchCached && _result != null) return _result;
            return _result = m_SearchRoot != null ? m_SearchRoot.sceneObject.GetComponentsInChildren<PathBody>(false) : [];
        }
    }
}

/// <summary>The path velocity of a provided body; 0 without one.</summary>
public class PathBodyVelocityProvider : ScriptComponent, IFloatProvider
{
    [SerializeField, Implements(typeof(ScriptComponent), typeof(IPathBodyProvider))] private ScriptComponent? m_PathBodyProvider;

    /// <summary>Provides the path-body to read the path-velocity from.</summary>
    public IPathBodyProvider? PathBodyProvider
    {
        get => m_PathBodyProvider as IPathBodyProvider;
        set => m_PathBodyProvider = value as ScriptComponent;
    }

    public PathBody? PathBody => PathBodyProvider?.Value;

    [DataProvider] public float Value => PathBody is { } body ? body.PathVelocity : 0f;
}

#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Core;
using PimoPlayset.Paths;
using PimoSignalFlow;
using PimoUtils;
using ImplementsAttribute = PimoPlayset.Utils.PropertyAttributes.ImplementsAttribute;

namespace PimoPlayset.PathMotion;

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

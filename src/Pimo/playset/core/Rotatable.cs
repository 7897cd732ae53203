#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoUtils;

namespace PimoPlayset.Core;

/// <summary>An object that has a turning body.</summary>
public interface IRotatable
{
    Rotatable? Rotatable { get; }
}

public static class RotatableUtil
{
    public static Rotatable? GetRotatable(object? item) => item is IRotatable r && r.Rotatable is { } body && body.IsAlive() ? body : null;
}

/// <summary>
/// A body that turns about its pivot (its transform position) with an angular velocity in radians per step, always
/// wrapped into (−π, π]. Its radius runs from the pivot to an end point in its own space; forces act on that end
/// point. Every write of the angle raises <see cref="OnDidRotate"/>, even an unchanged one.
/// </summary>
public class Rotatable : ScriptComponent, IForceable, ITorqueable, IMass
{
    public const float MinMass = 0.1f;
    private const float TwoPi = MathF.PI * 2f;

    [SerializeField] private float m_Mass = 1f;
    [SerializeField] private Vector2 m_LocalEndPoint = new(0f, 1f);
    [SerializeField] private Color m_GizmoColor = Color.white;
    [SerializeField] private float m_GizmoSize = 0.2f;

    private Vector2 m_LocalRadialAxis;
    private float m_AngularVelocity;

    public event Action<Rotatable>? OnDidRotate;

    public float Mass
    {
        get => m_Mass;
        set => m_Mass = MathF.Max(value, MinMass);
    }

    /// <summary>The local angle about z in degrees, wrapped into (−180, 180]; setting keeps the x and y angles.</summary>
    public float Degrees
    {
        get => Wrap180(transform.localEulerAngles.z);
        set
        {
            Vector3 e = transform.localEulerAngles;
            transform.localEulerAngles = new Vector3(e.x, e.y, value);
            OnDidRotate?.Invoke(this);
        }
    }

    public float Radians
    {
        get => Degrees * (MathF.PI / 180f);
        set => Degrees = value * (180f / MathF.PI);
    }

    /// <summary>The world angle about z in degrees, wrapped.</summary>
    public float GlobalDegrees
    {
        get => Wrap180(transform.eulerAngles.z);
        set
        {
            Vector3 e = transform.eulerAngles;
            transform.eulerAngles = new Vector3(e.x, e.y, value);
            OnDidRotate?.Invoke(this);
        }
    }

    /// <summary>A rotation about z by <see cref="Degrees"/>; setting writes the world rotation directly, with no notice.</summary>
    public Quaternion Rotation
    {
        get => Quaternion.Euler(0f, 0f, Degrees);
        set => transform.rotation = value;
    }

    public Vector2 Position
    {
        get
        {
            Vector3 p = transform.position;
            return new Vector2(p.x, p.y);
        }
    }

    /// <summary>From the pivot to the end point in world space: it turns and scales with the body.</summary>
    public Vector2 RadialVector
    {
        get
        {
            Vector3 w = transform.TransformVector(new Vector3(m_LocalEndPoint.x, m_LocalEndPoint.y, 0f));
            return new Vector2(w.x, w.y);
        }
    }

    public Vector2 EndPoint => Position + RadialVector;

    public Vector2 LocalEndPoint
    {
        get => m_LocalEndPoint;
        set
        {
            if ((value - m_LocalEndPoint).sqrMagnitude > Moveable.Tolerance) m_LocalRadialAxis = Vector2.zero;
            m_LocalEndPoint = value;
        }
    }

    public Vector2 LocalRadialVector => m_LocalEndPoint;

    /// <summary>The unit direction of the local end point (computed on first use after a change).</summary>
    public Vector2 LocalRadialAxis
    {
        get
        {
            if (m_LocalRadialAxis == Vector2.zero) m_LocalRadialAxis = m_LocalEndPoint.normalized;
            return m_LocalRadialAxis;
        }
    }

    /// <summary>The world length of the radius. Setting keeps the radius's direction on the body and gives it that world length.</summary>
    public float Length
    {
        get => RadialVector.magnitude;
        set
        {
            Vector2 axis = LocalRadialAxis;
            Vector3 w = transform.TransformVector(new Vector3(axis.x, axis.y, 0f));
            float unit = new Vector2(w.x, w.y).magnitude;
            if (unit <= 0f) return;
            LocalEndPoint = axis * (value / unit);
        }
    }

    public float LocalLength
    {
        get => m_LocalEndPoint.magnitude;
        set => LocalEndPoint = LocalRadialAxis * value;
    }

    public float AngularVelocity
    {
        get => m_AngularVelocity;
        set => m_AngularVelocity = Wrap(value);
    }

    /// <summary>The end point's velocity: the tangent of the radius times the angular velocity.</summary>
    public Vector2 LinearVelocity
    {
        get => CalculateLinearVelocity(RadialVector, m_AngularVelocity);
        set => m_AngularVelocity = Wrap(CalculateAngularVelocity(RadialVector, value));
    }

    public Color GizmoColor => m_GizmoColor;

    public float GizmoSize => m_GizmoSize;

    public void ApplyForce(Vector2 force) => LinearVelocity += force / m_Mass;

    public void ApplyTorque(float torque) => m_AngularVelocity = Wrap(m_AngularVelocity + torque / m_Mass);

    /// <summary>One step: the angle advances by the angular velocity.</summary>
    public void ApplyVelocity() => Degrees = (m_AngularVelocity + Degrees * (MathF.PI / 180f)) * (180f / MathF.PI);

    /// <summary>r turned by +90 degrees: (−r.y, r.x).</summary>
    public static Vector2 CalculateTangentVector(Vector2 r) => new(-r.y, r.x);

    public static float CalculateAngularVelocity(Vector2 r, Vector2 v)
    {
        float sqr = r.x * r.x + r.y * r.y;
        return sqr == 0f ? 0f : (r.x * v.y - r.y * v.x) / sqr;
    }

    public static Vector2 CalculateLinearVelocity(Vector2 r, float angularVelocity) => CalculateTangentVector(r) * angularVelocity;

    /// <summary>Radians into (−π, π].</summary>
    public static float Wrap(float radians) => MathUtil.WrappedPeriodic(radians, TwoPi);

    /// <summary>Degrees into (−180, 180].</summary>
    public static float Wrap180(float degrees) => MathUtil.WrappedAngle(degrees);
}

#pragma warning disable CS0649 // written by scene data
using Engine;

namespace PimoPlayset.Core;

/// <summary>
/// What the stretching and the scaling body share: a scale s (the local y scale), a scale velocity σ per step, an
/// unscaled size U (the body's length at scale 1) and a mass. Forces act along <see cref="Axis"/>; operations that
/// would divide by a zero size do nothing, and a zero scale is never written.
/// </summary>
public abstract class ScaleBody : ScriptComponent, IForceable, IMass
{
    [SerializeField] private float m_Mass = 1f;

    public float Mass
    {
        get => m_Mass;
        set => m_Mass = MathF.Max(value, Rotatable.MinMass);
    }

    /// <summary>The change of scale per step.</summary>
    public float ScaleVelocity { get; set; }

    /// <summary>U, the length at scale 1.</summary>
    public abstract float Size { get; set; }

    /// <summary>The world direction forces are measured along.</summary>
    public abstract Vector2 Axis { get; }

    /// <summary>s, the local y scale.</summary>
    public float CurrentScale
    {
        get => transform.localScale.y;
        set
        {
            if (value == 0f) return;
            WriteScale(value);
            RaiseDidChange();
        }
    }

    /// <summary>U × (s − 1); setting d gives s = (U + d) / U.</summary>
    public float Distance
    {
        get => Size * (CurrentScale - 1f);
        set
        {
            if (Size == 0f) return;
            CurrentScale = (Size + value) / Size;
        }
    }

    /// <summary>U × σ.</summary>
    public float DistanceVelocity
    {
        get => Size * ScaleVelocity;
        set
        {
            if (Size == 0f) return;
            ScaleVelocity = value / Size;
        }
    }

    public Vector2 Position
    {
        get
        {
            Vector3 p = transform.position;
            return new Vector2(p.x, p.y);
        }
    }

    protected Vector2 WorldUp
    {
        get
        {
            Vector3 up = transform.rotation * new Vector3(0f, 1f, 0f);
            return new Vector2(up.x, up.y);
        }
    }

    public void ApplyForce(Vector2 force)
    {
        float u = Size;
        if (u == 0f) return;
        ScaleVelocity = (Vector2.Dot(force, Axis) / m_Mass + u * ScaleVelocity) / u;
    }

    /// <summary>One step: s += σ.</summary>
    public void ApplyVelocity() => CurrentScale += ScaleVelocity;

    protected abstract void WriteScale(float s);

    protected abstract void RaiseDidChange();
}

/// <summary>An object that has a stretching body.</summary>
public interface IStretchable
{
    Stretchable? Stretchable { get; }
}

/// <summary>An object that has a scaling body.</summary>
public interface IScaleable
{
    Scaleable? Scaleable { get; }
}

public static class StretchableUtil
{
    public static Stretchable? GetStretchable(object? item) => item is IStretchable s && s.Stretchable is { } body && body.IsAlive() ? body : null;
}

public static class ScaleableUtil
{
    public static Scaleable? GetScaleable(object? item) => item is IScaleable s && s.Scaleable is { } body && body.IsAlive() ? body : null;
}

/// <summary>Squash and stretch along the body's own up axis: a stretch scale s writes the local scale (1/s, s, z), so the body thins as it lengthens.</summary>
public class Stretchable : ScaleBody
{
    [SerializeField] private float m_UnstretchedSize = 1f;
    [SerializeField] private bool m_IsInverted;
    [SerializeField] private Color m_GizmoColor = Color.white;
    [SerializeField] private float m_GizmoSize = 0.2f;

    public event Action<Stretchable>? OnDidStretch;

    public float UnstretchedSize
    {
        get => m_UnstretchedSize;
        set => m_UnstretchedSize = value;
    }

    public bool IsInverted
    {
        get => m_IsInverted;
        set => m_IsInverted = value;
    }

    public float Sign => m_IsInverted ? -1f : 1f;

    public Vector2 StretchAxis => WorldUp * Sign;

    public float StretchScale
    {
        get => CurrentScale;
        set => CurrentScale = value;
    }

    public float StretchDistance
    {
        get => Distance;
        set => Distance = value;
    }

    public override float Size
    {
        get => m_UnstretchedSize;
        set => m_UnstretchedSize = value;
    }

    public override Vector2 Axis => StretchAxis;

    public Color GizmoColor => m_GizmoColor;

    public float GizmoSize => m_GizmoSize;

    protected override void WriteScale(float s)
    {
        float z = transform.localScale.z;
        transform.localScale = new Vector3(1f / s, s, z);
    }

    protected override void RaiseDidChange() => OnDidStretch?.Invoke(this);
}

/// <summary>Uniform growth and shrinking: a scale s writes the local scale (s, s, z).</summary>
public class Scaleable : ScaleBody
{
    [SerializeField] private float m_UnscaledSize = 1f;

    public event Action<Scaleable>? OnDidScale;

    public float UnscaledSize
    {
        get => m_UnscaledSize;
        set => m_UnscaledSize = value;
    }

    public float Scale
    {
        get => CurrentScale;
        set => CurrentScale = value;
    }

    public float ScaleDistance
    {
        get => Distance;
        set => Distance = value;
    }

    public Vector2 ScaleAxis => WorldUp;

    public override float Size
    {
        get => m_UnscaledSize;
        set => m_UnscaledSize = value;
    }

    public override Vector2 Axis => ScaleAxis;

    protected override void WriteScale(float s)
    {
        float z = transform.localScale.z;
        transform.localScale = new Vector3(s, s, z);
    }

    protected override void RaiseDidChange() => OnDidScale?.Invoke(this);
}

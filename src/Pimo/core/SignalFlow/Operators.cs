#pragma warning disable CS0649 // wiring and settings are written by scene data
using Engine;

namespace PimoSignalFlow;

/// <summary>True unless some bool operand is false (read in order, stopping at the first false); true when empty.</summary>
public sealed class AndOperator : ScriptComponent, IBoolProvider
{
    [SerializeField, DataReceiver(typeof(ScriptComponent), typeof(IBoolProvider))]
    private List<ScriptComponent?>? m_Operands;

    public List<ScriptComponent?> Operands => m_Operands ??= [];

    [DataProvider]
    public bool Value
    {
        get
        {
            foreach (var operand in Operands)
                if (!ReferenceEquals(operand, this) && operand is IBoolProvider provider && !provider.Value) return false;
            return true;
        }
    }

    public void Validate() => BoolOperands.Validate(Operands);
}

/// <summary>False unless some bool operand is true (read in order, stopping at the first true); false when empty.</summary>
public sealed class OrOperator : ScriptComponent, IBoolProvider
{
    [SerializeField, DataReceiver(typeof(ScriptComponent), typeof(IBoolProvider))]
    private List<ScriptComponent?>? m_Operands;

    public List<ScriptComponent?> Operands => m_Operands ??= [];

    [DataProvider]
    public bool Value
    {
        get
        {
            foreach (var operand in Operands)
                if (!ReferenceEquals(operand, this) && operand is IBoolProvider provider && provider.Value) return true;
            return false;
        }
    }

    public void Validate() => BoolOperands.Validate(Operands);
}

internal static class BoolOperands
{
    /// <summary>Editor validation: an entry that is not a bool provider takes the first one on its object, or none.</summary>
    internal static void Validate(List<ScriptComponent?> list)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i] is { } entry && entry.IsAlive() && entry is not IBoolProvider)
                list[i] = entry.sceneObject.GetComponent<IBoolProvider>() as ScriptComponent;
    }
}

/// <summary>The opposite of its provider; false (not true) without one.</summary>
public sealed class BoolInverter : ScriptComponent, IBoolProvider
{
    [SerializeField, DataReceiver(typeof(ScriptComponent), typeof(IBoolProvider))]
    private ScriptComponent? m_BoolProvider;

    public IBoolProvider? BoolProvider
    {
        get => m_BoolProvider as IBoolProvider;
        set => m_BoolProvider = Wiring.AsComponent(value);
    }

    [DataProvider] public bool Value => BoolProvider is { } provider && !provider.Value;
}

/// <summary>Compares two counts; false when either is unset.</summary>
public sealed class IntComparison : ScriptComponent, IBoolProvider
{
    public enum Modes
    {
        Equals = 0,
        GreaterThan = 1,
        LessThan = 2,
    }

    [SerializeField] private Modes m_Mode;
    [SerializeField, Implements(typeof(ScriptComponent), typeof(IIntProvider))] private ScriptComponent? m_IntProviderA;
    [SerializeField, Implements(typeof(ScriptComponent), typeof(IIntProvider))] private ScriptComponent? m_IntProviderB;

    public Modes Mode
    {
        get => m_Mode;
        set => m_Mode = value;
    }

    public IIntProvider? IntProviderA
    {
        get => m_IntProviderA as IIntProvider;
        set => m_IntProviderA = Wiring.AsComponent(value);
    }

    public IIntProvider? IntProviderB
    {
        get => m_IntProviderB as IIntProvider;
        set => m_IntProviderB = Wiring.AsComponent(value);
    }

    [DataProvider]
    public bool Value
    {
        get
        {
            if (IntProviderA is not { } a || IntProviderB is not { } b) return false;
            int va = a.Value, vb = b.Value;
            return m_Mode switch
            {
                Modes.Equals => va == vb,
                Modes.GreaterThan => va > vb,
                Modes.LessThan => va < vb,
                _ => false,
            };
        }
    }
}

/// <summary>Counts the signals it receives (fed by a per-frame source it counts frames) and signals after each.</summary>
public class FrameCounter : SignalReceiver, ISignalProvider, IIntProvider
{
    [SerializeField] private int m_Count;

    [Signal] public event Action? Signal;

    public int Count
    {
        get => m_Count;
        set => m_Count = value;
    }

    public override void OnSignal()
    {
        m_Count++;
        Signal?.Invoke();
    }

    [DataProvider] public virtual int Value => m_Count;
}

/// <summary>
/// Divides a counter: after each counter step the count is wrapped by the interval, so the repeater signals once
/// every interval steps. Its float value is the progress through the interval, its int value the interval.
/// </summary>
public sealed class FrameCountRepeater : ScriptComponent, ISignalProvider, IFloatProvider, IIntProvider
{
    [SerializeField] private FrameCounter? m_FrameCounter;
    [SerializeField] private int m_RepeatInterval;

    private Action? _onCount;

    [Signal] public event Action? Signal;

    private Action CountHandler => _onCount ??= OnCount;

    public FrameCounter? FrameCounter
    {
        get => m_FrameCounter;
        set
        {
            Unsubscribe();
            m_FrameCounter = value;
            Subscribe();
        }
    }

    public int RepeatInterval
    {
        get => m_RepeatInterval;
        set => m_RepeatInterval = value;
    }

    public float Progress => m_FrameCounter != null ? (float)m_FrameCounter.Count / m_RepeatInterval : 0f;

    [DataProvider] float IFloatProvider.Value => Progress;

    [DataProvider] int IIntProvider.Value => m_RepeatInterval;

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable() => Unsubscribe();

    private void Subscribe()
    {
        if (m_FrameCounter == null) return;
        ISignalProvider counter = m_FrameCounter;
        counter.Signal -= CountHandler;
        counter.Signal += CountHandler;
    }

    private void Unsubscribe()
    {
        if (m_FrameCounter is null) return;
        ((ISignalProvider)m_FrameCounter).Signal -= CountHandler;
    }

    private void OnCount()
    {
        var counter = m_FrameCounter;
        if (counter is null) return;
        float c = counter.Count, n = m_RepeatInterval;
        float r = c - MathF.Floor(c / n) * n;
        if (r > n) r = n;
        if (r < 0f) r = 0f;
        int wrapped = float.IsNaN(r) ? 0 : (int)r;
        if (wrapped == counter.Count) return;
        counter.Count = wrapped;
        Signal?.Invoke();
    }
}

/// <summary>Sets a counter back to 0 on a signal, when its optional condition holds, and signals.</summary>
public sealed class FrameCountResetter : SignalReceiver, ISignalProvider
{
    [SerializeField] private FrameCounter? m_FrameCounter;
    [SerializeField, Implements(typeof(ScriptComponent), typeof(IBoolProvider))] private ScriptComponent? m_BoolProvider;

    [Signal] public event Action? Signal;

    public FrameCounter? FrameCounter
    {
        get => m_FrameCounter;
        set => m_FrameCounter = value;
    }

    public IBoolProvider? BoolProvider
    {
        get => m_BoolProvider as IBoolProvider;
        set => m_BoolProvider = Wiring.AsComponent(value);
    }

    public override void OnSignal()
    {
        if (BoolProvider is { } condition && !condition.Value) return;
        if (m_FrameCounter == null) return;
        m_FrameCounter.Count = 0;
        Signal?.Invoke();
    }
}

/// <summary>Switches another component's enabled flag to its condition on a signal.</summary>
public sealed class ComponentEnabler : SignalReceiver, ISignalProvider
{
    public enum Modes
    {
        EnableAndDisable = 0,
        EnableOnly = 1,
        DisableOnly = 2,
    }

    [SerializeField, OlderKey("m_Target")] private ScriptComponent? m_Component;
    [SerializeField, Implements(typeof(ScriptComponent), typeof(IBoolProvider))] private ScriptComponent? m_BoolProvider;
    [SerializeField] private Modes m_Mode;
    [SerializeField] private bool m_IsSignalAlwaysRelayed;

    [Signal] public event Action? Signal;

    public ScriptComponent? Component
    {
        get => m_Component;
        set => m_Component = value;
    }

    public IBoolProvider? BoolProvider
    {
        get => m_BoolProvider as IBoolProvider;
        set => m_BoolProvider = Wiring.AsComponent(value);
    }

    public Modes Mode
    {
        get => m_Mode;
        set => m_Mode = value;
    }

    public bool IsSignalAlwaysRelayed
    {
        get => m_IsSignalAlwaysRelayed;
        set => m_IsSignalAlwaysRelayed = value;
    }

    public override void OnSignal()
    {
        if (m_Component == null || BoolProvider is not { } provider) return;
        bool v = provider.Value;
        bool acts = m_Mode == Modes.EnableAndDisable || (m_Mode == Modes.EnableOnly && v) || (m_Mode == Modes.DisableOnly && !v);
        if (!acts) return;
        if (m_Component.enabled != v)
        {
            m_Component.enabled = v;
            Signal?.Invoke();
        }
        else if (m_IsSignalAlwaysRelayed)
        {
            Signal?.Invoke();
        }
    }
}

/// <summary>Whether a component is enabled (its own flag); false without one.</summary>
public sealed class IsEnabledProvider : ScriptComponent, IBoolProvider
{
    [SerializeField] private ScriptComponent? m_Component;

    public ScriptComponent? Component
    {
        get => m_Component;
        set => m_Component = value;
    }

    [DataProvider] public bool Value => m_Component != null && m_Component.enabled;
}

/// <summary>A transform (or the fallback provider's); as a vector, its world position.</summary>
public sealed class TransformProvider : ScriptComponent, ITransformProvider, IVectorProvider
{
    [SerializeField] private Transform? m_Transform;
    [SerializeField, DataReceiver(typeof(ScriptComponent), typeof(ITransformProvider))] private ScriptComponent? m_FallbackProvider;

    public Transform? Transform => m_Transform != null ? m_Transform : FallbackProvider?.Value;

    public ITransformProvider? FallbackProvider => m_FallbackProvider as ITransformProvider;

    [DataProvider] Transform? ITransformProvider.Value => Transform;

    [DataProvider] Vector3 IVectorProvider.Value => Transform is { } t && t != null ? t.position : Vector3.zero;
}

/// <summary>A vector of a magnitude at an angle (degrees, counter-clockwise from +x), kept in [-180, 180).</summary>
public sealed class PolarVectorProvider : ScriptComponent, IVectorProvider
{
    [SerializeField] private float m_Magnitude;
    [SerializeField] private float m_Degrees;
    [SerializeField] private Color m_GizmoColor;
    [SerializeField] private float m_GizmoSize;
    [SerializeField] private float m_GizmoScale;

    protected override void Reset()
    {
        m_GizmoColor = new Color(1f, 0f, 1f, 1f);
        m_GizmoSize = 0.1f;
        m_GizmoScale = 5f;
    }

    public float Magnitude
    {
        get => m_Magnitude;
        set => m_Magnitude = value;
    }

    public float Degrees
    {
        get => m_Degrees;
        set => m_Degrees = Wrap360(value + 180f) - 180f;
    }

    public float Radians
    {
        get => m_Degrees * 0.017453292f;
        set => m_Degrees = Wrap360(180f + value * 57.29578f) - 180f;
    }

    [DataProvider]
    public Vector3 Value
    {
        get
        {
            float d = m_Degrees * 0.017453292f;
            return new Vector3(m_Magnitude * MathF.Cos(d), m_Magnitude * MathF.Sin(d), 0f);
        }
    }

    private static float Wrap360(float x) => Math.Clamp(x - MathF.Floor(x / 360f) * 360f, 0f, 360f);

    public Color GizmoColor => m_GizmoColor;

    /// <summary>
    /// The preview arrow as line segments, from the object along the value's direction: a shaft, and a head whose
    /// base ends sit 0.35 of the head's length to either side of the shaft's end.
    /// </summary>
    public void GetGizmoLines(List<(Vector3 from, Vector3 to)> lines)
    {
        var origin = transform.position;
        var direction = Value.normalized;
        float length = MathF.Abs(m_Magnitude * m_GizmoScale);
        float shaft = MathF.Max(0f, length - m_GizmoSize);
        var shaftEnd = origin + direction * shaft;
        var tip = origin + direction * length;
        var side = new Vector3(-direction.y, direction.x, 0f) * (0.35f * (length - shaft));
        lines.Add((origin, shaftEnd));
        lines.Add((shaftEnd + side, tip));
        lines.Add((shaftEnd - side, tip));
    }
}

/// <summary>A cubic Bezier path through four control transforms; an absent control is this component's own transform.</summary>
public sealed class CubicBezierCurve : ScriptComponent, IParametricVector3
{
    [SerializeField] private Transform? m_Control0;
    [SerializeField] private Transform? m_Control1;
    [SerializeField] private Transform? m_Control2;
    [SerializeField] private Transform? m_Control3;
    [SerializeField] private Color m_GizmoColor;
    [SerializeField] private int m_GizmoPoints;

    protected override void Reset() => m_GizmoPoints = 24;

    public Transform? Control0 => m_Control0;
    public Transform? Control1 => m_Control1;
    public Transform? Control2 => m_Control2;
    public Transform? Control3 => m_Control3;

    public Vector3 Evaluate(float t)
    {
        Vector3 P(Transform? control) => (control != null ? control : transform).position;
        float u = 1f - t;
        return u * u * u * P(m_Control0) + 3f * u * u * t * P(m_Control1) + 3f * u * t * t * P(m_Control2) + t * t * t * P(m_Control3);
    }

    public Color GizmoColor => m_GizmoColor;

    /// <summary>The preview polyline: points at t = 0, 1/n, 2/n, … up to 1, with n = max(1, gizmo points).</summary>
    public void GetGizmoPoints(List<Vector3> points)
    {
        int n = Math.Max(1, m_GizmoPoints);
        for (int i = 0; i <= n; i++) points.Add(Evaluate(MathF.Min(1f, (float)i / n)));
    }
}

/// <summary>An animation curve, scaled and shifted.</summary>
public sealed class SerializedAnimationCurve : ScriptComponent, IParametricFloat
{
    [SerializeField] private AnimationCurve? m_Curve;
    [SerializeField] private float m_OutputScale;
    [SerializeField] private float m_OutputShift;

    protected override void Reset() => m_OutputScale = 1f;

    public AnimationCurve? Curve
    {
        get => m_Curve;
        set => m_Curve = value;
    }

    public float Evaluate(float t) => m_OutputShift + m_OutputScale * (m_Curve?.Evaluate(t) ?? 0f);
}

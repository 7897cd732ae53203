#pragma warning disable CS0649 // designer data written by scene data
using Engine;

namespace PimoPlayset.Rigs.Behaviours;

/// <summary>
/// Copies a curve behaviour's value, scaled about an offset, into one value of a target while the curve plays; saves
/// the target's value when the curve starts and puts it back when it stops.
/// </summary>
public abstract class CurveDrivenValue<TTarget> : ScriptComponent where TTarget : class
{
    [SerializeField] private CurveBehaviour? m_Curve;
    [SerializeField] private TTarget? m_Target;
    [SerializeField] private float m_Scale;
    [SerializeField] private float m_Offset;

    private CurveBehaviour? _subscribed;

    private protected CurveDrivenValue(float scale) => m_Scale = scale;

    public CurveBehaviour? Curve
    {
        get => m_Curve;
        set
        {
            Unsubscribe();
            m_Curve = value;
            if (isActiveAndEnabled) Subscribe();
        }
    }

    public TTarget? Target { get => m_Target; set => m_Target = value; }

    public float Scale { get => m_Scale; set => m_Scale = value; }

    public float Offset { get => m_Offset; set => m_Offset = value; }

    /// <summary>The value the curve drives on the target.</summary>
    private protected abstract float this[TTarget target] { get; set; }

    /// <summary>The target's value as it was when the curve started.</summary>
    private protected float Saved { get; set; }

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable() => Unsubscribe();

    private protected void Store()
    {
        if (m_Target != null) Saved = this[m_Target];
    }

    private protected void Restore()
    {
        if (m_Target != null) this[m_Target] = Saved;
    }

    private protected void Drive(CurveBehaviour curve)
    {
        if (m_Target != null) this[m_Target] = m_Scale * (m_Offset + curve.Value);
    }

    private void OnCurveActivated(CurveBehaviour curve) => Store();

    private void OnCurveDeactivated(CurveBehaviour curve) => Restore();

    private void Subscribe()
    {
        Unsubscribe();
        if (m_Curve == null) return;
        m_Curve.DidActivate += OnCurveActivated;
        m_Curve.DidDeactivate += OnCurveDeactivated;
        m_Curve.DidUpdate += Drive;
        _subscribed = m_Curve;
    }

    private void Unsubscribe()
    {
        if (_subscribed == null) return;
        _subscribed.DidActivate -= OnCurveActivated;
        _subscribed.DidDeactivate -= OnCurveDeactivated;
        _subscribed.DidUpdate -= Drive;
        _subscribed = null;
    }
}

/*
 * Three events of the curve behaviour drive the spring: activation saves the rest angle, each
 * update overwrites it, and deactivation writes the saved angle back. The restore therefore relies
 * on a store having come first. The handlers are attached only while the component is enabled.
 */
#pragma warning disable CS0649 // designer data written by scene data
using Engine;
using PimoPlayset.Core;

namespace PimoPlayset.Rigs.Behaviours;

/// <summary>Copies a curve behaviour's value into a rotation spring's rest angle while it plays; puts the saved angle back when it stops.</summary>
public class AnimatedRestAngle : ScriptComponent
{
    [SerializeField] private CurveBehaviour? m_Curve;
    [SerializeField] private RotationSpring? m_Target;
    [SerializeField] private float m_Scale = 15f;
    [SerializeField] private float m_Offset;

    /// <summary>
    /// The curve that holds the handlers now, kept apart from m_Curve so that they are removed from
    /// the same object they were added to.
    /// </summary>
    private CurveBehaviour? _subscribed;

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

    public RotationSpring? Target { get => m_Target; set => m_Target = value; }

    public float Scale { get => m_Scale; set => m_Scale = value; }

    public float Offset { get => m_Offset; set => m_Offset = value; }

    public float InitalRestAngle { get; set; }

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable() => Unsubscribe();

    public void StoreRestAngle(CurveBehaviour curve)
    {
        if (m_Target != null) InitalRestAngle = m_Target.RestAngle;
    }

    public void RestoreRestAngle(CurveBehaviour curve)
    {
        if (m_Target != null) m_Target.RestAngle = InitalRestAngle;
    }

    public void UpdateRestAngle(CurveBehaviour curve)
    {
        // The offset is added before scaling, so it is in the curve's units: scale 15, offset 0.5
        // and value 1 give 22.5. The result replaces the rest angle and does not add to the saved
        // one.
        if (m_Target != null) m_Target.RestAngle = m_Scale * (m_Offset + curve.Value);
    }

    private void Subscribe()
    {
        Unsubscribe();
        if (m_Curve == null) return;
        m_Curve.DidActivate += StoreRestAngle;
        m_Curve.DidDeactivate += RestoreRestAngle;
        m_Curve.DidUpdate += UpdateRestAngle;
        _subscribed = m_Curve;
    }

    private void Unsubscribe()
    {
        if (_subscribed == null) return;
        _subscribed.DidActivate -= StoreRestAngle;
        _subscribed.DidDeactivate -= RestoreRestAngle;
        _subscribed.DidUpdate -= UpdateRestAngle;
        _subscribed = null;
    }
}

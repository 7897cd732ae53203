/*
 * While enabled, it listens to a curve behaviour and overwrites the spring's rest offset at each
 * curve update. The offset found at activation is held in InitialRestOffset and written back at
 * deactivation, so a store has to precede the restore.
 */
#pragma warning disable CS0649 // designer data written by scene data
using Engine;
using PimoPlayset.Core;

namespace PimoPlayset.Rigs.Behaviours;

/// <summary>Copies a curve behaviour's value into a stretch spring's rest offset while it plays; puts the saved offset back when it stops.</summary>
public class AnimatedStretchOffset : ScriptComponent
{
    [SerializeField] private CurveBehaviour? m_Curve;
    [SerializeField] private StretchSpring? m_Target;
    [SerializeField] private float m_Scale = 0.1f;
    [SerializeField] private float m_Offset;

    private CurveBehaviour? _subscribed;

    public CurveBehaviour? Curve
    {
        get => m_Curve;
        set
        {
            Unsubscribe();
            m_Curve = value;
            // When disabled, the new curve is only remembered; OnEnable attaches the handlers
            // later.
            if (isActiveAndEnabled) Subscribe();
        }
    }

    public StretchSpring? Target { get => m_Target; set => m_Target = value; }

    public float Scale { get => m_Scale; set => m_Scale = value; }

    public float Offset { get => m_Offset; set => m_Offset = value; }

    public float InitialRestOffset { get; set; }

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable() => Unsubscribe();

    public void StoreStretchOffset(CurveBehaviour curve)
    {
        if (m_Target != null) InitialRestOffset = m_Target.RestOffset;
    }

    public void RestoreStretchOffset(CurveBehaviour curve)
    {
        if (m_Target != null) m_Target.RestOffset = InitialRestOffset;
    }

    /// <summary>
    /// Despite its name this writes the rest offset. With scale 0.1, offset 0.5 and value 2 the
    /// spring gets 0.1 × 2.5 = 0.25, whatever offset was saved.
    /// </summary>
    public void UpdateRestAngle(CurveBehaviour curve)
    {
        if (m_Target != null) m_Target.RestOffset = m_Scale * (m_Offset + curve.Value);
    }

    private void Subscribe()
    {
        // Detaching first keeps a repeated call from adding the handlers twice, which would run
        // each of them twice per event.
        Unsubscribe();
        if (m_Curve == null) return;
        m_Curve.DidActivate += StoreStretchOffset;
        m_Curve.DidDeactivate += RestoreStretchOffset;
        m_Curve.DidUpdate += UpdateRestAngle;
        _subscribed = m_Curve;
    }

    private void Unsubscribe()
    {
        if (_subscribed == null) return;
        _subscribed.DidActivate -= StoreStretchOffset;
        _subscribed.DidDeactivate -= RestoreStretchOffset;
        _subscribed.DidUpdate -= UpdateRestAngle;
        _subscribed = null;
    }
}

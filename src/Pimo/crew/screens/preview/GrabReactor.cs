using Engine;
using PimoPlayset.Core;
using PimoTouch;

namespace PimoCrew.Creator.Views.Controls;

/// <summary>
/// Makes the preview character react: when the child taps it (a grab released as a tap), when a random greeting is
/// due and when the child leaves. A reaction is a hop of the preview's body (its scale spring is kicked, so it
/// squashes and springs back); a minimum interval keeps reactions apart.
/// </summary>
public sealed class GrabReactor : ScriptComponent
{
    [SerializeField] private Grabbable? m_Grabbable;
    [SerializeField] private ScaleSpring? m_BodySpring;
    [SerializeField] private float m_BodyReactionInterval = 0.35f;
    [SerializeField] private float m_BodyReactionStrength = 0.08f;

    private Grabbable? _subscribed;

    public event Action<GrabReactor>? DidReact;

    public Grabbable? Grabbable { get => m_Grabbable; set => m_Grabbable = value; }

    public ScaleSpring? BodySpring { get => m_BodySpring; set => m_BodySpring = value; }

    public float BodyReactionInterval { get => m_BodyReactionInterval; set => m_BodyReactionInterval = value; }

    public float BodyReactionStrength { get => m_BodyReactionStrength; set => m_BodyReactionStrength = value; }

    public float TimeEnabled { get; private set; }

    public float TimeLastTriggered { get; private set; }

    public float TimeSinceEnabled => Time.time - TimeEnabled;

    public float TimeSinceTriggered => Time.time - TimeLastTriggered;

    public bool CanTriggerBodyReaction => m_BodySpring != null && m_BodySpring.Scaleable != null && Time.time - TimeLastTriggered > m_BodyReactionInterval;

    public void TriggerReaction() => TriggerBodyReaction();

    /// <summary>A hop (squash and spring back), when the interval since the last one has passed.</summary>
    public void TriggerBodyReaction()
    {
        if (!CanTriggerBodyReaction) return;
        m_BodySpring!.Scaleable!.ScaleVelocity -= m_BodyReactionStrength;
        TimeLastTriggered = Time.time;
        DidReact?.Invoke(this);
    }

    protected override void OnEnable()
    {
        TimeEnabled = Time.time;
        Unsubscribe();
        if (m_Grabbable == null) return;
        m_Grabbable.OnRelease += OnRelease;
        _subscribed = m_Grabbable;
    }

    protected override void OnDisable() => Unsubscribe();

    private void Unsubscribe()
    {
        if (_subscribed != null) _subscribed.OnRelease -= OnRelease;
        _subscribed = null;
    }

    private void OnRelease(Grabbable grabbable, Touch touch)
    {
        if (touch.IsTap) TriggerReaction();
    }
}

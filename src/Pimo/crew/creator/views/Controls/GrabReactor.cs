using Engine;
using PimoPlayset.Core;
using PimoPlayset.Rigs;
using PimoPlayset.Rigs.Behaviours;
using PimoTouch;

namespace PimoCrew.Creator.Views.Controls;

/// <summary>
/// Makes the preview character react: when the child taps it (a grab released as a tap), when a random greeting is
/// due, when the child leaves and when a voice sample plays (an expression picked by a word). It sends the rig's
/// messages to every message dispatcher below it (the shown copy's behaviour driver): a face reaction first, and a
/// body reaction when the face cannot react. A minimum interval keeps reactions apart.
/// </summary>
public sealed class GrabReactor : ScriptComponent
{
    public const string NoExpressionMessage = "No expression including the word {0} found";

    [SerializeField] private Grabbable? m_Grabbable;
    [SerializeField] private Face? m_Face;
    [SerializeField] private FaceBehaviour? m_FaceBehaviour;
    [SerializeField] private float m_BodyReactionInterval = 0.35f;

    private IRigBehaviourMessageDispatcher[]? _dispatchers;
    private Grabbable? _subscribed;

    /// <summary>The grabbable whose releases are watched; a new one takes over the subscription while the reactor is enabled.</summary>
    public Grabbable? Grabbable
    {
        get => m_Grabbable;
        set
        {
            m_Grabbable = value;
            if (isActiveAndEnabled) Subscribe();
        }
    }

    public Face? Face { get => m_Face; set => m_Face = value; }

    public FaceBehaviour? FaceBehaviour { get => m_FaceBehaviour; set => m_FaceBehaviour = value; }

    public float BodyReactionInterval { get => m_BodyReactionInterval; set => m_BodyReactionInterval = value; }

    public float TimeEnabled { get; private set; }

    /// <summary>When the last body reaction was sent (frame clock) or face reaction accepted (physics-step clock).</summary>
    public float TimeLastTriggered { get; private set; }

    public float TimeSinceEnabled => Time.time - TimeEnabled;

    public float TimeSinceTriggered => Time.time - TimeLastTriggered;

    /// <summary>
    /// Every message dispatcher on this object and below (inactive ones too), gathered again whenever none was found
    /// or one of the kept ones is gone: each new preview copy brings its own driver.
    /// </summary>
    public IRigBehaviourMessageDispatcher[] MessageDispatchers
    {
        get
        {
            if (_dispatchers == null || _dispatchers.Length == 0 || Array.Exists(_dispatchers, d => d is not Component c || !c.IsAlive()))
                _dispatchers = GetComponentsInChildren<IRigBehaviourMessageDispatcher>(true);
            return _dispatchers;
        }
    }

    public bool CanDispatchMessages => MessageDispatchers.Length > 0;

    public bool CanTriggerBodyReaction => CanDispatchMessages && Time.time - TimeLastTriggered > m_BodyReactionInterval;

    public bool CanTriggerFaceReaction => CanTriggerBodyReaction && m_Face != null;

    public bool CanTriggerExpression => CanTriggerFaceReaction && m_FaceBehaviour != null;

    public void TriggerReaction()
    {
        if (!TriggerFaceReaction()) TriggerBodyReaction();
    }

    public void TriggerExpression(string keyword)
    {
        if (!TriggerFaceExpression(keyword)) TriggerBodyReaction();
    }

    /// <summary>A face reaction with the face behaviour's own choice of expression, with its sound.</summary>
    public bool TriggerFaceReaction()
    {
        if (!CanTriggerFaceReaction) return false;
        if (m_FaceBehaviour != null) m_FaceBehaviour.IgnoreAudio = false;
        return SendFaceReaction();
    }

    /// <summary>A silent face reaction with the first expression whose name holds the word (the caller plays its own sound).</summary>
    public bool TriggerFaceExpression(string keyword)
    {
        if (!CanTriggerExpression) return false;
        var behaviour = m_FaceBehaviour!;
        FaceExpression? found = null;
        foreach (var expression in behaviour.Expressions)
            if (expression != null && expression.name.Contains(keyword ?? "", StringComparison.Ordinal))
            {
                found = expression;
                break;
            }
        if (found != null) behaviour.Expression = found;
        else Debug.LogWarning(string.Format(NoExpressionMessage, keyword), this);
        behaviour.IgnoreAudio = true;
        return SendFaceReaction();
    }

    /// <summary>A body reaction, when the interval has passed; the time is noted whether or not a receiver acted.</summary>
    public void TriggerBodyReaction()
    {
        if (!CanTriggerBodyReaction) return;
        Dispatch(new TriggerBodyReactionMessage());
        TimeLastTriggered = Time.time;
    }

    protected override void OnEnable()
    {
        TimeEnabled = Time.time;
        Subscribe();
    }

    protected override void OnDisable() => Unsubscribe();

    private bool SendFaceReaction()
    {
        var message = new TriggerFaceReactionMessage();
        Dispatch(message);
        if (!message.Success) return false;
        TimeLastTriggered = Time.fixedTime;
        return true;
    }

    private void Dispatch(RigBehaviourMessage message)
    {
        foreach (var dispatcher in MessageDispatchers) dispatcher.DispatchMessage(message);
    }

    private void Subscribe()
    {
        Unsubscribe();
        if (m_Grabbable == null) return;
        m_Grabbable.OnRelease += OnRelease;
        _subscribed = m_Grabbable;
    }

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

/*
 * Collects what a player did on the creator's steps and writes it into the analytics event sent on
 * leaving the creator. Each observer registers itself as a decorator while enabled, gathers its
 * values from view and step events, and adds them only when the exit event passes through
 * DecorateEventInfo. Timed observers measure the span between a screen's show and hide and attach
 * their pick handlers only for that span, while the voice observer stays attached and filters by
 * the shown flag. Every subscriber remembers the object it subscribed to, so it detaches from that
 * one even if its property has changed since.
 */
using Engine;
using PimoCore.Analytics;
using PimoCrew.Analytics;
using PimoCrew.Content;
using PimoCrew.Creator.Outfits;
using PimoCrew.Creator.Views;

namespace PimoCrew.Creator;

/// <summary>What the three step observers share: the priority, the step name, the property names and the hub registration.</summary>
public abstract class StepAnalyticsObserver : ScriptComponent, IAnalyticsEventInfoDecorator
{
    public const string PropertyPrefix = "Crew Step ";
    /// <summary>
    /// Recorded for a deliberate empty pick. It differs from a null choice, which means that
    /// nothing has been recorded yet.
    /// </summary>
    public const string None = "none";

    [SerializeField] private int m_DecorateEventInfoPriority;
    [SerializeField] private string? m_StepName;

    public int DecorateEventInfoPriority { get => m_DecorateEventInfoPriority; set => m_DecorateEventInfoPriority = value; }

    /// <summary>The step's name; by default the object's name without its spaces and "Step" ("Hair Step": "Hair").</summary>
    public string StepName
    {
        // The default is worked out on first read and then kept, so renaming the object later does
        // not change the property names.
        get => m_StepName ??= DefaultStepName(name);
        set => m_StepName = value;
    }

    /// <summary>
    /// Spaces go first, then each "Step", matching case: "Head Covering Step" becomes
    /// "HeadCoveringStep" and then "HeadCovering". A null name gives an empty string.
    /// </summary>
    public static string DefaultStepName(string? objectName) => (objectName ?? "").Replace(" ", "", StringComparison.Ordinal).Replace("Step", "", StringComparison.Ordinal);

    public bool IsViewActive { get; protected set; }

    /// <summary>
    /// The step name sits between prefix and suffix, so "Hair" gives "Crew Step Hair Duration". Two
    /// observers with the same step name would write to the same key.
    /// </summary>
    public static string GetDurationPropertyName(string stepName) => PropertyPrefix + stepName + " Duration";

    public static string GetChoicePropertyName(string stepName) => PropertyPrefix + stepName + " Choice";

    public static string GetLeftChoicePropertyName(string stepName) => PropertyPrefix + stepName + " Left Choice";

    public static string GetRightChoicePropertyName(string stepName) => PropertyPrefix + stepName + " Right Choice";

    public Dictionary<string, object?> DecorateEventInfo(string eventName, Dictionary<string, object?> eventInfo)
    {
        // Other events pass through unchanged. The dictionary is edited in place and the same
        // instance is returned.
        if (eventName == CrewAnalytics.CreatorExitEventName) Decorate(eventInfo);
        return eventInfo;
    }

    /// <summary>
    /// Called only for the exit event. An override further down calls its base first, so the
    /// duration is written before the choices.
    /// </summary>
    protected abstract void Decorate(Dictionary<string, object?> eventInfo);

    protected override void OnEnable()
    {
        // Unregistering first keeps a repeated enable from registering this observer twice.
        // Overrides must call the base method, or their values never reach the event.
        AnalyticsService.UnregisterEventInfoDecorator(this);
        AnalyticsService.RegisterEventInfoDecorator(this);
    }

    protected override void OnDisable() => AnalyticsService.UnregisterEventInfoDecorator(this);
}

/// <summary>
/// An observer of a step's time on screen: from the screen's "did show" to its "will hide", added up over the visit.
/// While the step is shown it listens to what the step picks (<see cref="StartListening"/>, <see cref="StopListening"/>).
/// </summary>
public abstract class TimedStepAnalyticsObserver : StepAnalyticsObserver
{
    [SerializeField] private Component? m_View;

    /// <summary>
    /// The view whose events are attached, or null. It is stored because View is resolved again on
    /// each read and may give another object later.
    /// </summary>
    private ICharacterCreatorStepView? _subscribedView;

    public ICharacterCreatorStepView? View
    {
        // An assigned component counts only if it is a step view and still alive; otherwise the
        // children are searched at each read.
        get => m_View is ICharacterCreatorStepView v && m_View.IsAlive() ? v : GetComponentInChildren<ICharacterCreatorStepView>(true);
        // A view that is not a Component is stored as null, and the getter then falls back to the
        // child search.
        set => m_View = value as Component;
    }

    public float StartTimeInView { get; private set; }

    /// <summary>
    /// Grows only when the screen hides, and is not reset here. Shown from 10 to 14 and again from
    /// 20 to 23 seconds, the step totals 4 + 3 = 7.
    /// </summary>
    public float TotalTimeInView { get; private set; }

    public string StepDurationPropertyName => GetDurationPropertyName(StepName);

    protected override void Decorate(Dictionary<string, object?> eventInfo) => eventInfo[StepDurationPropertyName] = TotalTimeInView;

    /// <summary>Listens to the step's picks while it is shown (whatever it listened to before is let go first).</summary>
    protected abstract void StartListening();

    protected abstract void StopListening();

    protected override void OnEnable()
    {
        base.OnEnable();
        LeaveView();
        if (View is { } view)
        {
            view.DidShow += OnViewDidShow;
            view.WillHide += OnViewWillHide;
            _subscribedView = view;
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        LeaveView();
        // The step can be disabled while its screen is shown, and since the view is already let
        // go, no hide event would come to detach the pick handlers.
        StopListening();
    }

    private void LeaveView()
    {
        if (_subscribedView is not { } view) return;
        view.DidShow -= OnViewDidShow;
        view.WillHide -= OnViewWillHide;
        _subscribedView = null;
    }

    private void OnViewDidShow(ICharacterCreatorStepView view)
    {
        // A repeated show event must not restart the clock, or the time since the first one would
        // be lost.
        if (IsViewActive) return;
        IsViewActive = true;
        // Stopping first guards against handlers left attached, which would otherwise be added a
        // second time.
        StopListening();
        StartListening();
        StartTimeInView = Time.time;
    }

    private void OnViewWillHide(ICharacterCreatorStepView view)
    {
        // A hide without a matching show is ignored, since it would add a span measured from an
        // old start time.
        if (!IsViewActive) return;
        IsViewActive = false;
        TotalTimeInView += Time.time - StartTimeInView;
        StopListening();
    }
}

/// <summary>
/// A step's time on screen and its last choice (an outfit's name, a mount's or a rig's asset name, "none" for no
/// wheelchair), added to the creator exit event. Choices are taken only while the step is shown.
/// </summary>
public sealed class CreatorStepAnalyticsObserver : TimedStepAnalyticsObserver
{
    [SerializeField] private CharacterCreatorController? m_CharacterCreator;

    private CharacterCreatorController? _subscribedCreator;

    public CharacterCreatorController? CharacterCreator { get => m_CharacterCreator; set => m_CharacterCreator = value; }

    public string? ChoiceName { get; private set; }

    public string StepChoicePropertyName => GetChoicePropertyName(StepName);

    protected override void Decorate(Dictionary<string, object?> eventInfo)
    {
        base.Decorate(eventInfo);
        // The key is written even when no choice was made, with a null value.
        eventInfo[StepChoicePropertyName] = ChoiceName;
    }

    protected override void StartListening()
    {
        if (m_CharacterCreator == null) return;
        m_CharacterCreator.WillApplyOutfit += OnWillApplyOutfit;
        m_CharacterCreator.WillApplyMount += OnWillApplyMount;
        m_CharacterCreator.WillApplyRig += OnWillApplyRig;
        // Remembered because the CharacterCreator property can be reassigned while the screen is
        // shown, and the handlers must come off this instance.
        _subscribedCreator = m_CharacterCreator;
    }

    protected override void StopListening()
    {
        if (_subscribedCreator == null) return;
        _subscribedCreator.WillApplyOutfit -= OnWillApplyOutfit;
        _subscribedCreator.WillApplyMount -= OnWillApplyMount;
        _subscribedCreator.WillApplyRig -= OnWillApplyRig;
        _subscribedCreator = null;
    }

    private void OnWillApplyOutfit(CrewCharacterDefinition definition, IOutfit outfit)
    {
        // A null outfit leaves the previous choice standing.
        if (outfit != null) ChoiceName = outfit.Name;
    }

    /// <summary>
    /// An empty mount is a choice in itself and is recorded as "none". Otherwise the asset's own
    /// name is reported rather than the key it is loaded by, so the choice changes only when the
    /// load calls back with an asset; a null result keeps the earlier choice.
    /// </summary>
    private void OnWillApplyMount(CrewCharacterDefinition definition, string? mount)
    {
        if (string.IsNullOrEmpty(mount))
        {
            ChoiceName = None;
            return;
        }
        CrewAssetCatalog.Load<EngineObject>(mount, asset =>
        {
            if (asset != null) ChoiceName = asset.name;
        });
    }

    /// <summary>
    /// Works like the mount handler but has no "none" case.
    /// </summary>
    private void OnWillApplyRig(CrewCharacterDefinition definition, string rig) =>
        CrewAssetCatalog.Load<EngineObject>(rig, asset =>
        {
            if (asset != null) ChoiceName = asset.name;
        });
}

/// <summary>The accessories step's time on screen and the names of the outfits last picked in its left and right rows.</summary>
public sealed class AccessoriesStepAnalyticsObserver : TimedStepAnalyticsObserver
{
    [SerializeField] private AccessoriesStepController? m_AccessoriesStepController;
    [SerializeField] private OutfitStepSubcontroller? m_LeftSubcontroller;
    [SerializeField] private OutfitStepSubcontroller? m_RightSubcontroller;

    /// <summary>
    /// The step controller the handler is attached to, kept apart from the replaceable property.
    /// Null while not listening.
    /// </summary>
    private AccessoriesStepController? _subscribedStep;

    public AccessoriesStepController? AccessoriesStepController { get => m_AccessoriesStepController; set => m_AccessoriesStepController = value; }

    public OutfitStepSubcontroller? LeftSubcontroller { get => m_LeftSubcontroller; set => m_LeftSubcontroller = value; }

    public OutfitStepSubcontroller? RightSubcontroller { get => m_RightSubcontroller; set => m_RightSubcontroller = value; }

    public string? LeftChoiceName { get; private set; }

    public string? RightChoiceName { get; private set; }

    public string StepLeftChoicePropertyName => GetLeftChoicePropertyName(StepName);

    public string StepRightChoicePropertyName => GetRightChoicePropertyName(StepName);

    protected override void Decorate(Dictionary<string, object?> eventInfo)
    {
        base.Decorate(eventInfo);
        eventInfo[StepLeftChoicePropertyName] = LeftChoiceName;
        eventInfo[StepRightChoicePropertyName] = RightChoiceName;
    }

    protected override void StartListening()
    {
        if (m_AccessoriesStepController == null) return;
        m_AccessoriesStepController.AccessoryOptionDidChange += OnAccessoryOptionDidChange;
        _subscribedStep = m_AccessoriesStepController;
    }

    protected override void StopListening()
    {
        if (_subscribedStep != null) _subscribedStep.AccessoryOptionDidChange -= OnAccessoryOptionDidChange;
        _subscribedStep = null;
    }

    private void OnAccessoryOptionDidChange(OutfitStepSubcontroller subcontroller, IOutfit? outfit)
    {
        // Clearing a row passes no outfit and does not erase the name recorded before it.
        if (outfit is null) return;
        // The row is recognised by comparing the sender with the two assigned subcontrollers. A
        // sender that is neither is ignored, and if both fields held the same one, only the left
        // name would change.
        if (subcontroller == m_LeftSubcontroller) LeftChoiceName = outfit.Name;
        else if (subcontroller == m_RightSubcontroller) RightChoiceName = outfit.Name;
    }
}

/// <summary>The voice last picked on the voice step (its asset's name, "none" for an option without a voice).</summary>
public sealed class VoiceStepAnalyticsObserver : StepAnalyticsObserver
{
    [SerializeField] private VoiceStepView? m_VoiceStepView;
    [SerializeField] private VoiceSubcontroller? m_VoiceSubcontroller;

    private VoiceStepView? _subscribed;

    /// <summary>
    /// The priority starts at 1 here, while the other observers in this group start at 0.
    /// </summary>
    public VoiceStepAnalyticsObserver() => DecorateEventInfoPriority = 1;

    public VoiceStepView? VoiceStepView { get => m_VoiceStepView; set => m_VoiceStepView = value; }

    public VoiceSubcontroller? VoiceSubcontroller { get => m_VoiceSubcontroller; set => m_VoiceSubcontroller = value; }

    public string? ChoiceName { get; private set; }

    public string StepChoicePropertyName => GetChoicePropertyName(StepName);

    protected override void Decorate(Dictionary<string, object?> eventInfo) => eventInfo[StepChoicePropertyName] = ChoiceName;

    protected override void OnEnable()
    {
        base.OnEnable();
        // Drops any earlier subscription before the null check, so enabling without a view also
        // leaves nothing attached to the old one.
        Leave();
        if (m_VoiceStepView == null) return;
        m_VoiceStepView.DidShow += OnDidShow;
        m_VoiceStepView.WillHide += OnWillHide;
        // Unlike the timed observers, the pick handler stays attached while the component is
        // enabled, and the shown flag decides whether a pick counts.
        m_VoiceStepView.VoiceOptionDidChange += OnVoiceOptionDidChange;
        _subscribed = m_VoiceStepView;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Leave();
    }

    private void Leave()
    {
        if (_subscribed == null) return;
        _subscribed.DidShow -= OnDidShow;
        _subscribed.WillHide -= OnWillHide;
        _subscribed.VoiceOptionDidChange -= OnVoiceOptionDidChange;
        _subscribed = null;
    }

    private void OnDidShow(ICharacterCreatorStepView view) => IsViewActive = true;

    private void OnWillHide(ICharacterCreatorStepView view) => IsViewActive = false;

    private void OnVoiceOptionDidChange(ICharacterCreatorStepView view, int index)
    {
        // Option changes raised while the screen is not shown are not counted as picks. Without a
        // subcontroller the index cannot be resolved, so the earlier choice stays.
        if (!IsViewActive || m_VoiceSubcontroller == null) return;
        // An index that yields no voice is recorded as "none", so a voiceless option replaces the
        // earlier name instead of keeping it.
        ChoiceName = m_VoiceSubcontroller.GetVoiceInfo(index) is { } voice ? voice.name : None;
    }
}

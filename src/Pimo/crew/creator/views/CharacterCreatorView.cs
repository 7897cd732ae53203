/*
 * Drives the creator's screens as a small state machine: CurrentView is what is up, NextView is
 * what waits for its turn. Show only records the request and hides the current view; the views'
 * own WillHide, DidHide, WillShow and DidShow events then carry the change forward through the
 * private handlers. Between two steps the next view waits for DidHide, while a change to or from
 * the hub starts the next view already at WillHide, so the two animations overlap. SetUpViews must
 * have attached the handlers first, which OnEnable or SetStepViewDetail sees to, and OnDisable
 * detaches them again.
 */
using Engine;
using PimoCrew.Creator.Views.Controls;
using PimoCrew.UI;

namespace PimoCrew.Creator.Views;

/// <summary>
/// What the creator shows: the hub or exactly one step view, moving between them with animated hides and shows,
/// placing the preview for each view, running the back button from a step to the hub, and telling the scene when
/// the hub starts and ends showing.
/// </summary>
public sealed class CharacterCreatorView : ScriptComponent, ICharacterCreatorView
{
    public enum PreviewSetting
    {
        /// <summary>
        /// Zero, so an option whose setting was never chosen gets this one; OnWillShow handles it
        /// in its default branch.
        /// </summary>
        Side = 0,
        Hub = 1,
        None = 2,
    }

    /// <summary>One view the root view manages: the view, its icon on the hub (none for the hub itself), the preview's place.</summary>
    [Serializable]
    public struct ViewOptionData
    {
        [SerializeField] public Component? m_StepView;
        [SerializeField] public SceneObject? m_HubIconTemplate;
        [SerializeField] public PreviewSetting m_CharacterPreview;

        /// <summary>
        /// The type match alone does not tell whether the component still lives, so IsAlive is
        /// asked as well and a dead view reads as none.
        /// </summary>
        public readonly ICharacterCreatorStepView? StepView => m_StepView is ICharacterCreatorStepView view && m_StepView.IsAlive() ? view : null;

        public readonly SceneObject? HubIconTemplate => m_HubIconTemplate;

        public readonly PreviewSetting CharacterPreview => m_CharacterPreview;
    }

    [SerializeField] private BouncyScalingButton? m_BackButton;
    [SerializeField] private Component? m_HubStepView;
    [SerializeField] private CharacterPreview? m_CharacterPreview;
    [SerializeField] private List<ViewOptionData> m_ViewOptions = [];

    /// <summary>
    /// The views whose events are attached now, kept apart from m_ViewOptions so that OnDisable can
    /// detach them even if that list was replaced meanwhile.
    /// </summary>
    private readonly List<ICharacterCreatorStepView> _subscribed = [];
    private IHubStepView? _subscribedHub;

    public event Action? RootViewWillShow;

    public event Action? RootViewDidShow;

    public event Action? RootViewWillHide;

    public event Action? RootViewDidHide;

    public BouncyScalingButton? BackButton { get => m_BackButton; set => m_BackButton = value; }

    public Component? HubStepViewComponent { get => m_HubStepView; set => m_HubStepView = value; }

    public IHubStepView? HubStepView => m_HubStepView is IHubStepView hub && m_HubStepView.IsAlive() ? hub : null;

    public CharacterPreview? CharacterPreview { get => m_CharacterPreview; set => m_CharacterPreview = value; }

    public List<ViewOptionData> ViewOptions { get => m_ViewOptions; set => m_ViewOptions = value ?? []; }

    public ICharacterCreatorStepView? CurrentView { get; private set; }

    /// <summary>
    /// The view waiting to be shown; a later Show overwrites it, so the last request wins.
    /// </summary>
    public ICharacterCreatorStepView? NextView { get; private set; }

    public bool NextViewIsAnimated { get; private set; }

    public bool IsInititialized { get; private set; }

    public void ShowCharacterHub()
    {
        if (HubStepView is { } hub) Show(hub, true);
    }

    public void SetStepViewDetail(ICharacterCreatorStepView? stepView, StepViewDetail detail)
    {
        // The hub gets its icons during set-up, so this runs first in case a detail arrives before
        // OnEnable.
        SetUpViews();
        HubStepView?.SetStepViewDetail(stepView, detail);
    }

    public void Show(ICharacterCreatorStepView? view, bool animated)
    {
        if (view == null || ReferenceEquals(view, CurrentView)) return;
        NextView = view;
        NextViewIsAnimated = animated;
        // With a view up, its hide events bring in the next one. With none there is no event to
        // wait for, so OnDidHide is called by hand with null and goes straight to ShowNextView.
        if (CurrentView is { } current) current.Hide(animated);
        else OnDidHide(null);
    }

    public bool IsRootView(ICharacterCreatorStepView? view) => view != null && ReferenceEquals(view, HubStepView);

    public void BackButtonAction()
    {
        if (m_BackButton != null) m_BackButton.Bounce();
        if (HubStepView is { } hub) Show(hub, true);
    }

    public void SetBackButtonVisible(bool visible)
    {
        if (m_BackButton == null) return;
        if (visible) m_BackButton.Show(1f, false);
        else m_BackButton.Hide(false);
    }

    protected override void OnEnable()
    {
        SetUpViews();
        if (m_BackButton != null) m_BackButton.SetButtonAction(BackButtonAction);
    }

    protected override void OnDisable()
    {
        foreach (var view in _subscribed) Unsubscribe(view);
        _subscribed.Clear();
        if (_subscribedHub != null) _subscribedHub.DidSelectViewOption -= OnDidSelectViewOption;
        _subscribedHub = null;
        IsInititialized = false;
    }

    private void SetUpViews()
    {
        // OnEnable and SetStepViewDetail both come here; the flag lets the first call do the work
        // until OnDisable clears it.
        if (IsInititialized) return;
        IsInititialized = true;
        var hub = HubStepView;
        foreach (var option in m_ViewOptions)
        {
            if (option.StepView is not { } view) continue;
            // Hidden before the handlers are attached, so that this first hide does not run the
            // transition logic.
            view.Hide(false);
            // Detaching first keeps one handler per event even when the same view is listed twice.
            // The hub's own show and hide events are followed only if it is listed here too.
            Unsubscribe(view);
            view.WillHide += OnWillHide;
            view.DidHide += OnDidHide;
            view.WillShow += OnWillShow;
            view.DidShow += OnDidShow;
            if (!_subscribed.Contains(view)) _subscribed.Add(view);
            // The hub replaces an icon it already holds for the view, so setting up again adds no second icon.
            if (option.HubIconTemplate != null && hub != null) hub.AddViewOption(view, Instantiate(option.HubIconTemplate));
        }
        if (_subscribedHub != null) _subscribedHub.DidSelectViewOption -= OnDidSelectViewOption;
        _subscribedHub = hub;
        if (hub != null) hub.DidSelectViewOption += OnDidSelectViewOption;
    }

    private void Unsubscribe(ICharacterCreatorStepView view)
    {
        view.WillHide -= OnWillHide;
        view.DidHide -= OnDidHide;
        view.WillShow -= OnWillShow;
        view.DidShow -= OnDidShow;
    }

    private void OnDidSelectViewOption(ICharacterCreatorStepView view) => Show(view, true);

    private void ShowNextView()
    {
        if (NextView is not { } next) return;
        // Both fields are settled before Show is called, because Show may raise its events at once
        // and the handlers read them.
        CurrentView = next;
        NextView = null;
        next.Show(NextViewIsAnimated);
    }

    private void OnWillHide(ICharacterCreatorStepView view)
    {
        SetBackButtonVisible(false);
        if (IsRootView(view)) RootViewWillHide?.Invoke();
        // When the hub is on either side the next view starts now. CurrentView then already names
        // the new view when the old one reports DidHide, so OnDidHide leaves it alone and finds
        // nothing waiting.
        if (IsRootView(view) || IsRootView(NextView)) ShowNextView();
    }

    private void OnDidHide(ICharacterCreatorStepView? view)
    {
        if (view != null && ReferenceEquals(view, CurrentView)) CurrentView = null;
        if (IsRootView(view)) RootViewDidHide?.Invoke();
        ShowNextView();
    }

    private void OnWillShow(ICharacterCreatorStepView view)
    {
        if (IsRootView(view)) RootViewWillShow?.Invoke();
        // A view missing from the options leaves the preview as it is.
        int index = m_ViewOptions.FindIndex(o => ReferenceEquals(o.StepView, view));
        if (index < 0 || m_CharacterPreview == null) return;
        switch (m_ViewOptions[index].CharacterPreview)
        {
            case PreviewSetting.None:
                m_CharacterPreview.Hide();
                break;
            case PreviewSetting.Hub:
                m_CharacterPreview.Show();
                m_CharacterPreview.MoveToRightSide(true);
                break;
            default:
                m_CharacterPreview.Show();
                m_CharacterPreview.MoveToLeftSide(true);
                break;
        }
    }

    private void OnDidShow(ICharacterCreatorStepView view)
    {
        // An overlap or a quick change of mind can leave another view current; it is hidden
        // without animation so that one view remains.
        if (CurrentView is { } other && !ReferenceEquals(other, view)) other.Hide(false);
        CurrentView = view;
        if (IsRootView(view))
        {
            SetBackButtonVisible(false);
            RootViewDidShow?.Invoke();
        }
        else
        {
            SetBackButtonVisible(true);
        }
        // A request for the view that has just appeared is already met. Any other one, made while
        // this view was coming in, is taken out of NextView and started afresh through Show, which
        // hides this view again.
        if (ReferenceEquals(NextView, view)) NextView = null;
        else if (NextView is { } waiting)
        {
            NextView = null;
            Show(waiting, NextViewIsAnimated);
        }
    }
}

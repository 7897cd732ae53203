/*
 * Runs a creator screen whose rows of items and colours are divided among tabs, with the tab's
 * position in the array serving as the view index throughout. Show activates the screen,
 * initializes the tab selector and starts the slide; each selection the selector reports then
 * switches the visible tab. Calls from the owner travel down through delegates that look up their
 * tab when run, and tab events travel back up with the tab's position added. Both directions share
 * the tab array, the current index and the set of loaded tabs. Subscriptions last only while the
 * component is enabled, so a tab's events reach the owner only in that time.
 */
using Engine;
using PimoCrew.Creator.Views.Controls;

namespace PimoCrew.Creator.Views;

/// <summary>A step screen split into tabs, each a whole coloured item view; one tab on screen at a time.</summary>
public interface IMultiTabColoredItemStepView : ICharacterCreatorStepView
{
    /// <summary>
    /// The four tab events pass the tab itself, not this screen, along with its view index.
    /// </summary>
    event Action<ICharacterCreatorStepView, int>? TabWillHide;

    event Action<ICharacterCreatorStepView, int>? TabDidHide;

    event Action<ICharacterCreatorStepView, int>? TabWillShow;

    event Action<ICharacterCreatorStepView, int>? TabDidShow;

    /// <summary>
    /// Raised in place of a new Show when a tab that is already loaded is selected again, so a
    /// listener that refreshes on TabWillShow or TabDidShow needs this one too.
    /// </summary>
    event Action<ICharacterCreatorStepView, int>? LoadedViewWasEnabled;

    Action<Color[], int>? GetInitializeColorOptions(int viewIndex);

    Action<CreatorOptionDetail[], int>? GetInitializeItemOptions(int viewIndex);

    Action<int, int, Action<int, SceneObject?>>? GetRequestItemOption(int viewIndex);

    void SetRequestItemOption(int viewIndex, Action<int, int, Action<int, SceneObject?>>? func);

    void ClearRequestItemOption(int viewIndex);

    Action<int, bool>? GetSelectColorOption(int viewIndex);

    Action<int, bool>? GetSelectItemOption(int viewIndex);

    Action<int>? GetItemOptionWasModified(int viewIndex);

    Action? GetClearAllItemOptions(int viewIndex);

    Action? GetClearAllColorOptions(int viewIndex);

    /// <summary>
    /// Arguments are (view index, option index); a pick of colour 3 in the second tab arrives as
    /// (1, 3).
    /// </summary>
    event Action<int, int>? ColorOptionDidChange;

    event Action<int, int>? ItemOptionDidChange;

    ColoredItemStepView[] ColoredItemStepViews { get; }

    bool HasBeenViewed(int viewIndex);
}

/// <summary>
/// Tabs of coloured item views behind a tab selector: operations go to the tab at the view index, picks come back
/// with it. A tab shown once since the screen last started hiding is only switched on again (and says so with
/// <see cref="LoadedViewWasEnabled"/>) when it is selected anew.
/// </summary>
public sealed class MultiTabColoredItemStepView : ScriptComponent, IMultiTabColoredItemStepView
{
    public enum Waypoint
    {
        Hide = 0,
        Show = 1,
    }

    [SerializeField] private ColoredItemStepView[] m_ColoredItemStepViews = [];
    [SerializeField] private WaypointMover? m_WaypointMover;
    [SerializeField] private TabSelector? m_TabSelector;

    /// <summary>
    /// Holds the array as it was when OnEnable subscribed, so Unsubscribe detaches from those same
    /// tabs even if ColoredItemStepViews is replaced in between. Tabs set while enabled are not
    /// followed until the next OnEnable.
    /// </summary>
    private ColoredItemStepView[] _subscribedTabs = [];
    private TabSelector? _subscribedSelector;
    private readonly StepViewSlide _slide;

    public MultiTabColoredItemStepView() => _slide = new StepViewSlide(ShowView, HideView);

    public event Action<ICharacterCreatorStepView>? WillHide;

    public event Action<ICharacterCreatorStepView>? DidHide;

    public event Action<ICharacterCreatorStepView>? WillShow;

    public event Action<ICharacterCreatorStepView>? DidShow;

    public event Action<ICharacterCreatorStepView, int>? TabWillHide;

    public event Action<ICharacterCreatorStepView, int>? TabDidHide;

    public event Action<ICharacterCreatorStepView, int>? TabWillShow;

    public event Action<ICharacterCreatorStepView, int>? TabDidShow;

    public event Action<ICharacterCreatorStepView, int>? LoadedViewWasEnabled;

    public event Action<int, int>? ColorOptionDidChange;

    public event Action<int, int>? ItemOptionDidChange;

    /// <summary>
    /// Tabs that have raised DidShow since Hide last emptied the set. Membership decides in
    /// OnTabSelected between a full Show and merely switching the object on; tabs are compared by
    /// reference.
    /// </summary>
    public HashSet<ColoredItemStepView> LoadedViews { get; } = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// -1 means no tab has been selected since the component was enabled.
    /// </summary>
    public int CurrentTabIndex { get; private set; } = -1;

    public WaypointMover? WaypointMover { get => m_WaypointMover; set => m_WaypointMover = value; }

    public TabSelector? TabSelector { get => m_TabSelector; set => m_TabSelector = value; }

    public ColoredItemStepView[] ColoredItemStepViews
    {
        // A non-empty search result is kept, so tabs added below later are not found; an empty one
        // is searched for again on each read. Setting null or an empty array brings the search
        // back.
        get => m_ColoredItemStepViews.Length > 0 ? m_ColoredItemStepViews : m_ColoredItemStepViews = GetComponentsInChildren<ColoredItemStepView>();
        set => m_ColoredItemStepViews = value ?? [];
    }

    public ColoredItemStepView? CurrentView => CurrentTabIndex >= 0 && CurrentTabIndex < ColoredItemStepViews.Length ? ColoredItemStepViews[CurrentTabIndex] : null;

    public bool AllowRandomCharacterPreviewReactions => true;

    /// <summary>
    /// Throws when the index is out of range. The Get methods call it inside the lambda they
    /// return, so a bad index fails when the delegate runs, not when it is fetched.
    /// </summary>
    private ColoredItemStepView Tab(int viewIndex) => ColoredItemStepViews[viewIndex];

    public Action<Color[], int>? GetInitializeColorOptions(int viewIndex) => (colors, selected) => Tab(viewIndex).InitializeColorOptions(colors, selected);

    public Action<CreatorOptionDetail[], int>? GetInitializeItemOptions(int viewIndex) => (details, selected) => Tab(viewIndex).InitializeItemOptions(details, selected);

    /// <summary>
    /// The first argument is ignored in favour of the captured view index. With no request handler
    /// on the tab, nothing happens and the completion is not called.
    /// </summary>
    public Action<int, int, Action<int, SceneObject?>>? GetRequestItemOption(int viewIndex) =>
        (_, option, done) => Tab(viewIndex).RequestItemOption?.Invoke(option, done);

    /// <summary>
    /// Adds the view index in front, so one handler can serve several tabs: option 4 wanted by tab
    /// 2 calls func(2, 4, done). A null func removes the tab's handler instead of wrapping null.
    /// </summary>
    public void SetRequestItemOption(int viewIndex, Action<int, int, Action<int, SceneObject?>>? func) =>
        Tab(viewIndex).RequestItemOption = func == null ? null : (option, done) => func(viewIndex, option, done);

    public void ClearRequestItemOption(int viewIndex) => Tab(viewIndex).RequestItemOption = null;

    public Action<int, bool>? GetSelectColorOption(int viewIndex) => (index, animated) => Tab(viewIndex).SelectColorOption(index, animated);

    public Action<int, bool>? GetSelectItemOption(int viewIndex) => (index, animated) => Tab(viewIndex).SelectItemOption(index, animated);

    public Action<int>? GetItemOptionWasModified(int viewIndex) => index => Tab(viewIndex).ItemOptionWasModified(index);

    public Action? GetClearAllItemOptions(int viewIndex) => () => Tab(viewIndex).ClearAllItemOptions();

    public Action? GetClearAllColorOptions(int viewIndex) => () => Tab(viewIndex).ClearAllColorOptions();

    public bool HasBeenViewed(int viewIndex) => Tab(viewIndex).HasBeenViewed;

    public void Show(bool animated)
    {
        // Activation must come before Initialize: OnEnable resets the tab index and subscribes to
        // the selector, and a selection raised earlier would be missed.
        sceneObject.SetActive(true);
        WillShow?.Invoke(this);
        m_TabSelector?.Initialize();
        _slide.Show(m_WaypointMover, animated);
    }

    public void Hide(bool animated)
    {
        WillHide?.Invoke(this);
        _slide.Hide(m_WaypointMover, animated);
        // Emptied as soon as hiding is requested, without waiting for HideView, so the next
        // selection of each tab goes through Show again.
        LoadedViews.Clear();
    }

    protected override void OnEnable()
    {
        // Without this reset, selecting the same tab as last time would be dropped by the equality
        // check in OnTabSelected.
        CurrentTabIndex = -1;
        // Detaching first keeps handlers from being attached twice, which would report each pick
        // twice.
        Unsubscribe();
        _subscribedTabs = ColoredItemStepViews;
        foreach (var tab in _subscribedTabs)
        {
            if (tab == null) continue;
            tab.WillShow += OnTabWillShow;
            tab.DidShow += OnTabDidShow;
            tab.WillHide += OnTabWillHide;
            tab.DidHide += OnTabDidHide;
            tab.ColorOptionDidChange += OnTabColorOptionDidChange;
            tab.ItemOptionDidChange += OnTabItemOptionDidChange;
        }
        _subscribedSelector = m_TabSelector;
        if (_subscribedSelector != null) _subscribedSelector.TabSelected += OnTabSelected;
        _slide.Follow(m_WaypointMover);
    }

    protected override void OnDisable() => Unsubscribe();

    private void Unsubscribe()
    {
        foreach (var tab in _subscribedTabs)
        {
            if (tab == null) continue;
            tab.WillShow -= OnTabWillShow;
            tab.DidShow -= OnTabDidShow;
            tab.WillHide -= OnTabWillHide;
            tab.DidHide -= OnTabDidHide;
            tab.ColorOptionDidChange -= OnTabColorOptionDidChange;
            tab.ItemOptionDidChange -= OnTabItemOptionDidChange;
        }
        if (_subscribedSelector != null) _subscribedSelector.TabSelected -= OnTabSelected;
        _slide.Unfollow();
        _subscribedTabs = [];
        _subscribedSelector = null;
    }

    /// <summary>
    /// Gives -1 when the tab is no longer in the current array, and that value is passed on to
    /// listeners.
    /// </summary>
    private int PositionOf(ICharacterCreatorStepView tab) => Array.IndexOf(ColoredItemStepViews, tab as ColoredItemStepView);

    private void OnTabWillShow(ICharacterCreatorStepView tab) => TabWillShow?.Invoke(tab, PositionOf(tab));

    private void OnTabDidShow(ICharacterCreatorStepView tab)
    {
        // Recorded before the event goes out, so listeners already find the tab in LoadedViews.
        if (tab is ColoredItemStepView view) LoadedViews.Add(view);
        TabDidShow?.Invoke(tab, PositionOf(tab));
    }

    private void OnTabWillHide(ICharacterCreatorStepView tab) => TabWillHide?.Invoke(tab, PositionOf(tab));

    private void OnTabDidHide(ICharacterCreatorStepView tab) => TabDidHide?.Invoke(tab, PositionOf(tab));

    private void OnTabColorOptionDidChange(ICharacterCreatorStepView tab, int index) => ColorOptionDidChange?.Invoke(PositionOf(tab), index);

    private void OnTabItemOptionDidChange(ICharacterCreatorStepView tab, int index) => ItemOptionDidChange?.Invoke(PositionOf(tab), index);

    private void OnTabSelected(int index)
    {
        if (index == CurrentTabIndex) return;
        // The old tab is only switched off, not hidden through Hide, so this step itself raises no
        // TabWillHide or TabDidHide and leaves the tab in LoadedViews.
        if (CurrentView is { } current) current.sceneObject.SetActive(false);
        CurrentTabIndex = index;
        // An index outside the array is still stored, leaving the previous tab off and no tab
        // shown.
        if (CurrentView is not { } next) return;
        // Selecting 0, 1, then 0 calls Show on both tabs in turn; once each has raised DidShow,
        // the third selection only activates tab 0 and raises LoadedViewWasEnabled with index 0.
        if (!LoadedViews.Contains(next))
        {
            next.Show(false);
            return;
        }
        next.sceneObject.SetActive(true);
        LoadedViewWasEnabled?.Invoke(next, CurrentTabIndex);
    }

    private void ShowView() => DidShow?.Invoke(this);

    private void HideView()
    {
        // Hides every tab, not just the current one, because switching tabs never calls Hide. This
        // precedes deactivating the screen, whose OnDisable unsubscribes, so tab hide events
        // raised here are still forwarded, and they come before DidHide.
        foreach (var tab in ColoredItemStepViews)
            if (tab != null) tab.Hide(false);
        DidHide?.Invoke(this);
        sceneObject.SetActive(false);
    }
}

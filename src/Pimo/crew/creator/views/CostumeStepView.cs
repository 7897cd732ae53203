/*
 * Puts costume names over one MultiTabColoredItemStepView and keeps no option data of its own.
 * Nearly all calls go through Tabs, which finds the inner view when needed and logs a warning if
 * there is none; the caller then gets null or a default. Events flow the other way: OnEnable
 * attaches the handlers and OnDisable detaches them, so inner events aren't passed on while the
 * component is disabled, though calls still are. A view index picks the tab and is handed on as it
 * is.
 */
using Engine;

namespace PimoCrew.Creator.Views;

/// <summary>The costume step's screen: one tab per kind of costume part.</summary>
public interface ICostumeStepView : ICharacterCreatorStepView
{
    /// <summary>
    /// The int is the tab index. CostumeStepView sends itself as the view in the four tab show and
    /// hide events, not the tab.
    /// </summary>
    event Action<ICharacterCreatorStepView, int>? CostumeTabWillHide;

    event Action<ICharacterCreatorStepView, int>? CostumeTabDidHide;

    event Action<ICharacterCreatorStepView, int>? CostumeTabWillShow;

    event Action<ICharacterCreatorStepView, int>? CostumeTabDidShow;

    /// <summary>
    /// Here the sender is the one the inner event named, so a listener mustn't take it for the
    /// costume view.
    /// </summary>
    event Action<ICharacterCreatorStepView, int>? LoadedCostumeViewWasEnabled;

    /// <summary>
    /// Returns the tab's delegate instead of doing the work. CostumeStepView returns null when it
    /// has no inner view, so test the result before invoking it; the same goes for the other
    /// getters that return delegates.
    /// </summary>
    Action<Color[], int>? GetInitializeCostumeColorOptions(int viewIndex);

    Action<CreatorOptionDetail[], int>? GetInitializeCostumeOutfitOptions(int viewIndex);

    Action<int, int, Action<int, SceneObject?>>? GetRequestCostumeOutfitOption(int viewIndex);

    void SetRequestCostumeOutfitOption(int viewIndex, Action<int, int, Action<int, SceneObject?>>? func);

    void ClearRequestCostumeOption(int viewIndex);

    Action<int, bool>? GetSelectCostumeColorOption(int viewIndex);

    Action<int, bool>? GetSelectCostumeOutfitOption(int viewIndex);

    Action<int>? GetCostumeOutfitOptionWasModified(int viewIndex);

    Action? GetClearAllCostumeColorOptions(int viewIndex);

    Action? GetClearAllCostumeOutfitOptions(int viewIndex);

    event Action<int, int>? CostumeColorOptionDidChange;

    event Action<int, int>? CostumeOutfitOptionDidChange;

    bool HasBeenViewed(int viewIndex);
}

/// <summary>The costume step's screen over a multi-tab coloured item view: every operation handed on, every event
/// raised again under the costume names (the tab show and hide events naming this view).</summary>
public sealed class CostumeStepView : ScriptComponent, ICostumeStepView
{
    public const string MissingViewMessage = "No multi-tab item view to show for ";

    [SerializeField] private MultiTabColoredItemStepView? m_MultiTabColoredItemStepView;

    /// <summary>
    /// The view whose events are attached now. It is kept apart from the settable property so that
    /// detaching reaches the same instance even after the property has changed.
    /// </summary>
    private MultiTabColoredItemStepView? _subscribed;

    public event Action<ICharacterCreatorStepView>? WillHide;

    public event Action<ICharacterCreatorStepView>? DidHide;

    public event Action<ICharacterCreatorStepView>? WillShow;

    public event Action<ICharacterCreatorStepView>? DidShow;

    public event Action<ICharacterCreatorStepView, int>? CostumeTabWillHide;

    public event Action<ICharacterCreatorStepView, int>? CostumeTabDidHide;

    public event Action<ICharacterCreatorStepView, int>? CostumeTabWillShow;

    public event Action<ICharacterCreatorStepView, int>? CostumeTabDidShow;

    public event Action<ICharacterCreatorStepView, int>? LoadedCostumeViewWasEnabled;

    public event Action<int, int>? CostumeColorOptionDidChange;

    public event Action<int, int>? CostumeOutfitOptionDidChange;

    public MultiTabColoredItemStepView? MultiTabColoredItemStepView
    {
        // Searches the children only while no view is set, and keeps what it finds. Nothing is
        // logged here, so code that reads the property directly stays quiet where Tabs would warn.
        get => m_MultiTabColoredItemStepView != null ? m_MultiTabColoredItemStepView : m_MultiTabColoredItemStepView = GetComponentInChildren<MultiTabColoredItemStepView>(true);
        set => m_MultiTabColoredItemStepView = value;
    }

    private MultiTabColoredItemStepView? Tabs()
    {
        // Looked up anew on each call, so a missing view is logged each time and one that turns up
        // later is used from then on.
        var view = MultiTabColoredItemStepView;
        if (view == null) Debug.LogWarning(MissingViewMessage + name, this);
        return view;
    }

    /// <summary>
    /// Without an inner view the answer is true, so a missing view doesn't hold the reactions back.
    /// </summary>
    public bool AllowRandomCharacterPreviewReactions => Tabs()?.AllowRandomCharacterPreviewReactions ?? true;

    public void Show(bool animated) => Tabs()?.Show(animated);

    public void Hide(bool animated) => Tabs()?.Hide(animated);

    public Action<Color[], int>? GetInitializeCostumeColorOptions(int viewIndex) => Tabs()?.GetInitializeColorOptions(viewIndex);

    public Action<CreatorOptionDetail[], int>? GetInitializeCostumeOutfitOptions(int viewIndex) => Tabs()?.GetInitializeItemOptions(viewIndex);

    public Action<int, int, Action<int, SceneObject?>>? GetRequestCostumeOutfitOption(int viewIndex) => Tabs()?.GetRequestItemOption(viewIndex);

    public void SetRequestCostumeOutfitOption(int viewIndex, Action<int, int, Action<int, SceneObject?>>? func) => Tabs()?.SetRequestItemOption(viewIndex, func);

    /// <summary>
    /// Reads the property and not Tabs, so clearing with no inner view does nothing and logs
    /// nothing.
    /// </summary>
    public void ClearRequestCostumeOption(int viewIndex) => MultiTabColoredItemStepView?.ClearRequestItemOption(viewIndex);

    public Action<int, bool>? GetSelectCostumeColorOption(int viewIndex) => Tabs()?.GetSelectColorOption(viewIndex);

    public Action<int, bool>? GetSelectCostumeOutfitOption(int viewIndex) => Tabs()?.GetSelectItemOption(viewIndex);

    public Action<int>? GetCostumeOutfitOptionWasModified(int viewIndex) => Tabs()?.GetItemOptionWasModified(viewIndex);

    public Action? GetClearAllCostumeColorOptions(int viewIndex) => Tabs()?.GetClearAllColorOptions(viewIndex);

    public Action? GetClearAllCostumeOutfitOptions(int viewIndex) => Tabs()?.GetClearAllItemOptions(viewIndex);

    /// <summary>
    /// Without an inner view no tab counts as viewed.
    /// </summary>
    public bool HasBeenViewed(int viewIndex) => Tabs()?.HasBeenViewed(viewIndex) ?? false;

    protected override void OnEnable()
    {
        // Detaching first keeps a repeated call from attaching the handlers twice, which would
        // raise each event double.
        Unsubscribe();
        // With no view, nothing is attached until the next OnEnable. A view assigned while enabled
        // also has its events attached only then, although calls reach it at once.
        if (MultiTabColoredItemStepView is not { } view) return;
        view.WillShow += OnWillShow;
        view.DidShow += OnDidShow;
        view.WillHide += OnWillHide;
        view.DidHide += OnDidHide;
        view.TabWillShow += OnTabWillShow;
        view.TabDidShow += OnTabDidShow;
        view.TabWillHide += OnTabWillHide;
        view.TabDidHide += OnTabDidHide;
        view.LoadedViewWasEnabled += OnLoadedViewWasEnabled;
        view.ColorOptionDidChange += OnColorOptionDidChange;
        view.ItemOptionDidChange += OnItemOptionDidChange;
        _subscribed = view;
    }

    protected override void OnDisable() => Unsubscribe();

    private void Unsubscribe()
    {
        // Covers a disable after an OnEnable that found no view, and the first OnEnable, when
        // nothing is attached yet.
        if (_subscribed is not { } view) return;
        view.WillShow -= OnWillShow;
        view.DidShow -= OnDidShow;
        view.WillHide -= OnWillHide;
        view.DidHide -= OnDidHide;
        view.TabWillShow -= OnTabWillShow;
        view.TabDidShow -= OnTabDidShow;
        view.TabWillHide -= OnTabWillHide;
        view.TabDidHide -= OnTabDidHide;
        view.LoadedViewWasEnabled -= OnLoadedViewWasEnabled;
        view.ColorOptionDidChange -= OnColorOptionDidChange;
        view.ItemOptionDidChange -= OnItemOptionDidChange;
        // Forgetting the view makes a second call return early.
        _subscribed = null;
    }

    /// <summary>
    /// The inner view is swapped for this one as sender, so listeners see the object they
    /// subscribed to.
    /// </summary>
    private void OnWillShow(ICharacterCreatorStepView view) => WillShow?.Invoke(this);

    private void OnDidShow(ICharacterCreatorStepView view) => DidShow?.Invoke(this);

    private void OnWillHide(ICharacterCreatorStepView view) => WillHide?.Invoke(this);

    private void OnDidHide(ICharacterCreatorStepView view) => DidHide?.Invoke(this);

    /// <summary>
    /// The tab that raised the event is dropped; the index is what tells listeners which tab it
    /// was.
    /// </summary>
    private void OnTabWillShow(ICharacterCreatorStepView tab, int index) => CostumeTabWillShow?.Invoke(this, index);

    private void OnTabDidShow(ICharacterCreatorStepView tab, int index) => CostumeTabDidShow?.Invoke(this, index);

    private void OnTabWillHide(ICharacterCreatorStepView tab, int index) => CostumeTabWillHide?.Invoke(this, index);

    private void OnTabDidHide(ICharacterCreatorStepView tab, int index) => CostumeTabDidHide?.Invoke(this, index);

    /// <summary>
    /// Passes the original sender through, unlike the handlers above, so the listener gets the view
    /// that the inner event reported.
    /// </summary>
    private void OnLoadedViewWasEnabled(ICharacterCreatorStepView tab, int index) => LoadedCostumeViewWasEnabled?.Invoke(tab, index);

    /// <summary>
    /// No sender is involved, so both numbers go on unchanged, the tab first.
    /// </summary>
    private void OnColorOptionDidChange(int tab, int index) => CostumeColorOptionDidChange?.Invoke(tab, index);

    private void OnItemOptionDidChange(int tab, int index) => CostumeOutfitOptionDidChange?.Invoke(tab, index);
}

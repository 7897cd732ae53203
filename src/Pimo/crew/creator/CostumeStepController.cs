/*
 * Runs the costume screen by tab number: tab i of the view is served by entry i of the
 * subcontroller array. Picks travel from the view's events to the tab's subcontroller, which names
 * an outfit, and that outfit goes to the character creator. Colours, styles and selections travel
 * back through forwarding delegates subscribed to the subcontroller's events. OnEnable wires both
 * directions and records what it wired, and Unsubscribe takes down exactly that record, so the two
 * methods must be changed together.
 */
using Engine;
using PimoCrew.Creator.Views;

namespace PimoCrew.Creator;

/// <summary>
/// The costume step: tab i of the costume screen is run by coloured part subcontroller i. The controller wires each
/// subcontroller to its tab through forwarding callbacks bound to the tab, and applies picked costume parts.
/// </summary>
public sealed class CostumeStepController : CreatorStepController, ICostumeStep
{
    /// <summary>
    /// The array position is the tab number, so reordering entries moves them to other tabs. Null
    /// entries are allowed and leave their tab without a subcontroller.
    /// </summary>
    [SerializeField] private ColoredPartSubcontroller?[]? m_Subcontrollers = [];

    /// <summary>
    /// The view, tab count and subcontrollers as they were when wired. Teardown uses these rather
    /// than the live properties, because the view or the array can be replaced in between and the
    /// handlers would then stay on the old objects.
    /// </summary>
    private ICostumeStepView? _subscribedView;
    private int _subscribedTabs;
    private readonly List<ColoredPartSubcontroller?> _subscribedSubcontrollers = [];

    /// <summary>
    /// This list and the six after it hold, at index tab, the delegate instances subscribed in
    /// OnEnable. Removing a lambda from an event needs the same instance, so without these lists
    /// Unsubscribe could not detach them.
    /// </summary>
    public List<Action<Color[], int>?> InitializeViewColorOptionsCallbacks { get; } = [];

    public List<Action<CreatorOptionDetail[], int>?> InitializeViewOutfitOptionsCallbacks { get; } = [];

    public List<Action<int, bool>?> SelectViewColorOptionCallbacks { get; } = [];

    public List<Action<int, bool>?> SelectViewOutfitOptionCallbacks { get; } = [];

    public List<Action<int>?> ViewOutfitOptionWasModifiedCallbacks { get; } = [];

    public List<Action?> ClearViewColorOptionsCallbacks { get; } = [];

    public List<Action?> ClearViewOutfitOptionsCallbacks { get; } = [];

    public ICostumeStepView? CostumeView => ViewAs<ICostumeStepView>();

    public ICharacterCreatorStepView? View => CostumeView;

    public ColoredPartSubcontroller?[] Subcontrollers
    {
        get => m_Subcontrollers ??= [];
        set => m_Subcontrollers = value;
    }

    public bool HasContent => Subcontrollers.Any(s => s != null && s.HasContent(Session));

    public bool HasNewContent => Subcontrollers.Any(s => s != null && s.HasUpdatedContent(Session));

    /// <summary>
    /// Gives null both for a tab outside the array and for an empty entry, so callers need only one
    /// null check.
    /// </summary>
    private ColoredPartSubcontroller? At(int tab) => tab >= 0 && tab < Subcontrollers.Length ? Subcontrollers[tab] : null;

    protected override void OnEnable()
    {
        // Enabling again must first drop the earlier wiring, otherwise each pick would be handled
        // twice.
        Unsubscribe();
        FollowCreator(previews: false);
        if (CostumeView is { } view)
        {
            view.CostumeTabWillShow += OnTabWillShow;
            view.CostumeTabWillHide += OnTabWillHide;
            view.CostumeOutfitOptionDidChange += OnCostumeOutfitOptionDidChange;
            view.CostumeColorOptionDidChange += OnCostumeColorOptionDidChange;
            view.LoadedCostumeViewWasEnabled += OnLoadedCostumeViewWasEnabled;
            // The count is kept so that teardown clears the same tabs even if the array has since
            // changed length.
            _subscribedTabs = Subcontrollers.Length;
            for (int i = 0; i < _subscribedTabs; i++) view.SetRequestCostumeOutfitOption(i, OnRequestOption);
            _subscribedView = view;
        }
        for (int i = 0; i < Subcontrollers.Length; i++)
        {
            var sub = Subcontrollers[i];
            // Added before the null check so that positions in this list stay equal to tab
            // numbers; Unsubscribe uses one index for it and for the callback lists.
            _subscribedSubcontrollers.Add(sub);
            if (sub == null) continue;
            // A for loop has a single variable shared by all its lambdas. Without this copy each
            // callback would read the final value of i, and with three tabs they would all address
            // tab 3.
            int tab = i;
            // The forwarders look up CostumeView at each call instead of capturing it, so they
            // follow a replaced view and do nothing while there is none.
            Action<Color[], int> initColors = (colors, selected) => CostumeView?.GetInitializeCostumeColorOptions(tab)?.Invoke(colors, selected);
            Action<CreatorOptionDetail[], int> initOutfits = (details, selected) =>
            {
                if (CostumeView is not { } v) return;
                // Whether this tab was already viewed is read when the options are delivered, not
                // when the callback is wired.
                v.GetInitializeCostumeOutfitOptions(tab)?.Invoke(Refill(details, v.HasBeenViewed(tab)), selected);
            };
            Action<int, bool> selectColor = (index, animated) => CostumeView?.GetSelectCostumeColorOption(tab)?.Invoke(index, animated);
            Action<int, bool> selectOutfit = (index, animated) => CostumeView?.GetSelectCostumeOutfitOption(tab)?.Invoke(index, animated);
            Action<int> modified = index => CostumeView?.GetCostumeOutfitOptionWasModified(tab)?.Invoke(index);
            Action clearColors = () => CostumeView?.GetClearAllCostumeColorOptions(tab)?.Invoke();
            Action clearOutfits = () => CostumeView?.GetClearAllCostumeOutfitOptions(tab)?.Invoke();
            sub.InitializeViewColorOptions += initColors;
            sub.InitializeViewOutfitOptions += initOutfits;
            sub.SelectViewColorOption += selectColor;
            sub.SelectViewOutfitOption += selectOutfit;
            sub.ViewOutfitOptionWasModified += modified;
            sub.ClearViewColorOptions += clearColors;
            sub.ClearViewOutfitOptions += clearOutfits;
            sub.NoMatchingOutfitFound += OnNoMatchingOutfitFound;
            Put(InitializeViewColorOptionsCallbacks, tab, initColors);
            Put(InitializeViewOutfitOptionsCallbacks, tab, initOutfits);
            Put(SelectViewColorOptionCallbacks, tab, selectColor);
            Put(SelectViewOutfitOptionCallbacks, tab, selectOutfit);
            Put(ViewOutfitOptionWasModifiedCallbacks, tab, modified);
            Put(ClearViewColorOptionsCallbacks, tab, clearColors);
            Put(ClearViewOutfitOptionsCallbacks, tab, clearOutfits);
        }
    }

    protected override void OnDisable() => Unsubscribe();

    private void Unsubscribe()
    {
        UnfollowCreator();
        if (_subscribedView is { } view)
        {
            view.CostumeTabWillShow -= OnTabWillShow;
            view.CostumeTabWillHide -= OnTabWillHide;
            view.CostumeOutfitOptionDidChange -= OnCostumeOutfitOptionDidChange;
            view.CostumeColorOptionDidChange -= OnCostumeColorOptionDidChange;
            view.LoadedCostumeViewWasEnabled -= OnLoadedCostumeViewWasEnabled;
            for (int i = 0; i < _subscribedTabs; i++) view.ClearRequestCostumeOption(i);
        }
        for (int i = 0; i < _subscribedSubcontrollers.Count; i++)
        {
            if (_subscribedSubcontrollers[i] is not { } sub) continue;
            // The bounds checks cover lists shorter than the subcontroller list, for example when
            // the last entries are null and stored no callback.
            if (i < InitializeViewColorOptionsCallbacks.Count) sub.InitializeViewColorOptions -= InitializeViewColorOptionsCallbacks[i];
            if (i < InitializeViewOutfitOptionsCallbacks.Count) sub.InitializeViewOutfitOptions -= InitializeViewOutfitOptionsCallbacks[i];
            if (i < SelectViewColorOptionCallbacks.Count) sub.SelectViewColorOption -= SelectViewColorOptionCallbacks[i];
            if (i < SelectViewOutfitOptionCallbacks.Count) sub.SelectViewOutfitOption -= SelectViewOutfitOptionCallbacks[i];
            if (i < ViewOutfitOptionWasModifiedCallbacks.Count) sub.ViewOutfitOptionWasModified -= ViewOutfitOptionWasModifiedCallbacks[i];
            if (i < ClearViewColorOptionsCallbacks.Count) sub.ClearViewColorOptions -= ClearViewColorOptionsCallbacks[i];
            if (i < ClearViewOutfitOptionsCallbacks.Count) sub.ClearViewOutfitOptions -= ClearViewOutfitOptionsCallbacks[i];
            sub.NoMatchingOutfitFound -= OnNoMatchingOutfitFound;
        }
        // Cleared only after the loop above, which still needs the stored instances. Empty lists
        // also make a second call harmless.
        InitializeViewColorOptionsCallbacks.Clear();
        InitializeViewOutfitOptionsCallbacks.Clear();
        SelectViewColorOptionCallbacks.Clear();
        SelectViewOutfitOptionCallbacks.Clear();
        ViewOutfitOptionWasModifiedCallbacks.Clear();
        ClearViewColorOptionsCallbacks.Clear();
        ClearViewOutfitOptionsCallbacks.Clear();
        _subscribedSubcontrollers.Clear();
        _subscribedView = null;
        _subscribedTabs = 0;
    }

    protected override void OnNewCharacter(CrewCharacterDefinition definition)
    {
        foreach (var sub in Subcontrollers) sub?.InitializeNewRig(definition);
    }

    /// <summary>
    /// The rig name is not used, since the definition alone is enough to initialize the
    /// subcontrollers again.
    /// </summary>
    protected override void OnNewRig(CrewCharacterDefinition definition, string rig) => OnNewCharacter(definition);

    private void OnRequestOption(int tab, int index, Action<int, SceneObject?> completed)
    {
        // Without a subcontroller the request is still completed, with a null object, so the
        // requester is not left waiting.
        if (At(tab) is { } sub) sub.CreateOutfitOption(index, completed);
        else completed?.Invoke(index, null);
    }

    private void OnTabWillShow(ICharacterCreatorStepView view, int tab) => At(tab)?.OnViewWillShow(view);

    private void OnTabWillHide(ICharacterCreatorStepView view, int tab)
    {
        // Clearing the flag makes the subcontroller ignore generated previews until OnViewWillShow
        // sets it again.
        if (At(tab) is { } sub) sub.IsActiveEditingStep = false;
    }

    private void OnLoadedCostumeViewWasEnabled(ICharacterCreatorStepView view, int tab) => At(tab)?.OnLoadedViewWillEnable();

    private void OnCostumeColorOptionDidChange(int tab, int index)
    {
        // The index counts colours within the tab's selected style: with style 1 selected, index 2
        // applies that style's third outfit. Picks are dropped until the colours are initialized
        // and while this step is not the one being edited.
        if (At(tab) is { AreColorsInitialized: true } sub && IsActiveEditingStep) CharacterCreator?.ApplyOutfit(sub.GetOutfitWithColorIndex(index));
    }

    private void OnCostumeOutfitOptionDidChange(int tab, int index)
    {
        // A change of style keeps the colour as near as it can: the new style's outfit closest to
        // the selected colour is applied, or closest to white when nothing is selected.
        if (At(tab) is { AreOutfitsInitialized: true } sub && IsActiveEditingStep) CharacterCreator?.ApplyOutfit(sub.GetOutfitWithClosestToSelectedColor(index));
    }

    /// <summary>
    /// The colour index is not needed. The subcontroller raises this while showing, after an
    /// inexact match has left its selection null, so the style handler searches from white just as
    /// the subcontroller did. A subcontroller no longer in the array gives index -1, which At turns
    /// into no action.
    /// </summary>
    private void OnNoMatchingOutfitFound(ColoredPartSubcontroller subcontroller, int option, int color) =>
        OnCostumeOutfitOptionDidChange(Array.IndexOf(Subcontrollers, subcontroller), option);
}

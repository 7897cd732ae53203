/*
 * Connects one view to an array of row controllers, in both directions. Enabling gives the view a
 * request handler for each row and gives each subcontroller four closures that address its own row
 * in whatever view is current. The closures are stored by row index, because disabling has to
 * remove the very same delegate instances. When the view shows, the shared start index is drawn
 * before the subcontrollers hear of it, so that rows filled from then on open there. A pick
 * travels from the view through the row's outfit collection to the creator, and then out through
 * the event.
 */
using Engine;
using PimoCrew.Creator.Outfits;
using PimoCrew.Creator.Views;

namespace PimoCrew.Creator;

/// <summary>
/// The accessories step: several rows on one screen, row i run by subcontroller i, all opened at one shared random
/// position. A pick applies the row's outfit and is announced with the row's subcontroller.
/// </summary>
public sealed class AccessoriesStepController : CreatorStepController, IAccessoriesStep
{
    [SerializeField] private OutfitStepSubcontroller?[]? m_Subcontrollers = [];

    /// <summary>
    /// The view and the row count as they were at subscription, so Unsubscribe clears what was
    /// really set even if the view has been replaced since.
    /// </summary>
    private IAccessoriesStepView? _subscribedView;
    private int _subscribedRows;

    public event Action<OutfitStepSubcontroller, IOutfit?>? AccessoryOptionDidChange;

    public List<Action<CreatorOptionDetail[], int>?> InitializeViewOutfitOptionsCallbacks { get; } = [];

    public List<Action<int, bool>?> SelectViewOutfitOptionCallbacks { get; } = [];

    public List<Action<int>?> ViewOutfitOptionWasModifiedCallbacks { get; } = [];

    public List<Action?> ClearViewOutfitOptionsCallbacks { get; } = [];

    /// <summary>
    /// A value of 0 or more overrides the selection a row asks for; -1 means no draw has been made
    /// since enabling, and the row's own selection holds.
    /// </summary>
    public int RandomOutfitIndex { get; set; } = -1;

    public IAccessoriesStepView? AccessoriesView => ViewAs<IAccessoriesStepView>();

    public ICharacterCreatorStepView? View => AccessoriesView;

    public OutfitStepSubcontroller?[] Subcontrollers
    {
        get => m_Subcontrollers ??= [];
        set => m_Subcontrollers = value;
    }

    public bool HasContent => Subcontrollers.Any(s => s != null && s.HasContent(Session));

    public bool HasNewContent => Subcontrollers.Any(s => s != null && s.HasUpdatedContent(Session));

    protected override void OnEnable()
    {
        RandomOutfitIndex = -1;
        // Dropping earlier handlers first keeps a repeated enable from attaching them twice.
        Unsubscribe();
        FollowCreator(previews: false);
        if (AccessoriesView is { } view)
        {
            view.WillShow += OnViewWillShow;
            view.WillHide += OnViewWillHide;
            view.AccessoryOptionDidChange += OnAccessoryOptionDidChange;
            _subscribedRows = Subcontrollers.Length;
            for (int i = 0; i < _subscribedRows; i++) view.SetRequestAccessoryOption(i, OnViewDidRequestOption);
            _subscribedView = view;
        }
        for (int i = 0; i < Subcontrollers.Length; i++)
        {
            if (Subcontrollers[i] is not { } sub) continue;
            // A for loop has one variable for all its passes, so closures over i would all see its
            // final value, the array length; the copy gives each row its own number.
            int row = i;
            Action<CreatorOptionDetail[], int> init = (details, selected) =>
            {
                if (AccessoriesView is not { } v) return;
                // With a shared index of 4 and a selected value of 1 the row opens at 4; with a
                // shared index of -1 it opens at 1.
                v.GetInitializeAccessoryOptions(row)?.Invoke(Refill(details, v.HasBeenViewed(row)), RandomOutfitIndex >= 0 ? RandomOutfitIndex : selected);
            };
            Action<int, bool> select = (index, animated) => AccessoriesView?.GetSelectAccessoryOption(row)?.Invoke(index, animated);
            Action<int> modified = index => AccessoriesView?.GetAccessoryOptionWasModified(row)?.Invoke(index);
            Action clear = () => AccessoriesView?.GetClearAllAccessoryOptions(row)?.Invoke();
            sub.InitializeViewOutfitOptions += init;
            sub.SelectViewOutfitOption += select;
            sub.ViewOutfitOptionWasModified += modified;
            sub.ClearViewOutfitOptions += clear;
            Put(InitializeViewOutfitOptionsCallbacks, row, init);
            Put(SelectViewOutfitOptionCallbacks, row, select);
            Put(ViewOutfitOptionWasModifiedCallbacks, row, modified);
            Put(ClearViewOutfitOptionsCallbacks, row, clear);
        }
    }

    protected override void OnDisable() => Unsubscribe();

    private void Unsubscribe()
    {
        UnfollowCreator();
        // A screen gone with its scene (this step is disabled as the scene ends) has no wrapped view left to clear.
        if (_subscribedView is { } view && view.IsAlive())
        {
            view.WillShow -= OnViewWillShow;
            view.WillHide -= OnViewWillHide;
            view.AccessoryOptionDidChange -= OnAccessoryOptionDidChange;
            for (int i = 0; i < _subscribedRows; i++) view.ClearRequestAccessoryOption(i);
        }
        // The lists are empty before the first enable and after each clear, hence the bounds check
        // on each index. Removing a null entry from an event does nothing.
        for (int i = 0; i < Subcontrollers.Length; i++)
        {
            if (Subcontrollers[i] is not { } sub) continue;
            if (i < InitializeViewOutfitOptionsCallbacks.Count) sub.InitializeViewOutfitOptions -= InitializeViewOutfitOptionsCallbacks[i];
            if (i < SelectViewOutfitOptionCallbacks.Count) sub.SelectViewOutfitOption -= SelectViewOutfitOptionCallbacks[i];
            if (i < ViewOutfitOptionWasModifiedCallbacks.Count) sub.ViewOutfitOptionWasModified -= ViewOutfitOptionWasModifiedCallbacks[i];
            if (i < ClearViewOutfitOptionsCallbacks.Count) sub.ClearViewOutfitOptions -= ClearViewOutfitOptionsCallbacks[i];
        }
        InitializeViewOutfitOptionsCallbacks.Clear();
        SelectViewOutfitOptionCallbacks.Clear();
        ViewOutfitOptionWasModifiedCallbacks.Clear();
        ClearViewOutfitOptionsCallbacks.Clear();
        _subscribedView = null;
        _subscribedRows = 0;
    }

    protected override void OnNewCharacter(CrewCharacterDefinition definition)
    {
        foreach (var sub in Subcontrollers) sub?.OnNewCharacter(definition);
    }

    protected override void OnNewRig(CrewCharacterDefinition definition, string rig)
    {
        foreach (var sub in Subcontrollers) sub?.OnNewRig(definition, rig);
    }

    /// <summary>
    /// A row that is out of range or empty is answered at once with a null object, so the view's
    /// request still completes.
    /// </summary>
    private void OnViewDidRequestOption(int row, int index, Action<int, SceneObject?> completed)
    {
        if (row >= 0 && row < Subcontrollers.Length && Subcontrollers[row] is { } sub) sub.OnViewDidRequestOutfitOption(index, completed);
        else completed?.Invoke(index, null);
    }

    private void OnViewWillShow(ICharacterCreatorStepView view)
    {
        // The shortest row bounds the draw, so that the shared index exists in each row: counts of
        // 5, 3 and 8 draw from Range(0, 3). A row with no outfits, or no subcontroller at all,
        // gives 0.
        int smallest = int.MaxValue;
        foreach (var sub in Subcontrollers)
            if (sub != null) smallest = Math.Min(smallest, sub.CurrentOutfitCount());
        RandomOutfitIndex = smallest > 0 && smallest < int.MaxValue ? Engine.Random.Range(0, smallest) : 0;
        // Passed on after the draw, since a subcontroller may fill its row while handling this
        // call and the fill reads RandomOutfitIndex.
        foreach (var sub in Subcontrollers) sub?.OnViewWillShow(view);
    }

    private void OnViewWillHide(ICharacterCreatorStepView view)
    {
        foreach (var sub in Subcontrollers) sub?.OnViewWillHide(view);
    }

    private void OnAccessoryOptionDidChange(int row, int index)
    {
        // Ignores picks for a missing row, picks raised before the row's outfits are initialized,
        // and picks made while this step is not the one being edited.
        if (row < 0 || row >= Subcontrollers.Length || Subcontrollers[row] is not { } sub || !sub.AreOutfitsInitialized || !IsActiveEditingStep) return;
        // The index is resolved with the creator's outfit filter and may yield null. The event
        // below is raised in that case too, so listeners must accept a null outfit.
        var outfit = sub.CurrentOutfitCollection?.GetOutfit(index, CharacterCreator?.OutfitFilter);
        CharacterCreator?.ApplyOutfit(outfit);
        AccessoryOptionDidChange?.Invoke(sub, outfit);
    }
}

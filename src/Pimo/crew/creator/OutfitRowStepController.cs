using Engine;
using PimoCrew.Creator.Outfits;
using PimoCrew.Creator.Views;
using PimoCrew.Rigs;

namespace PimoCrew.Creator;

/// <summary>
/// A step of one outfit row run by a subcontroller, with or without a colour row (the outfit steps and the coloured
/// part steps): it wires the creator, the screen and the subcontroller together, hands the row's fill and selection
/// to the screen (new marks only until the screen was seen once), and leaves what a pick of a style or a colour
/// applies to the step. The screen is reached through the step's own view interface <typeparamref name="TView"/>,
/// whose names each step gives.
/// </summary>
public abstract class OutfitRowStepController<TSubcontroller, TView> : CreatorStepController, ICharacterCreatorStep
    where TSubcontroller : Component, IOutfitRowSubcontroller
    where TView : class, ICharacterCreatorStepView
{
    [SerializeField] private TSubcontroller? m_Subcontroller;

    private TView? _subscribedView;
    private TSubcontroller? _subscribedSubcontroller;

    public bool HasNewContentBeenViewed { get; set; }

    public TSubcontroller? Subcontroller
    {
        get => m_Subcontroller;
        set => m_Subcontroller = value;
    }

    public ICharacterCreatorStepView? View => Binding();

    public bool HasContent => m_Subcontroller != null && m_Subcontroller.HasContent(Session);

    public bool HasNewContent => m_Subcontroller != null && m_Subcontroller.HasUpdatedContent(Session);

    public bool AreOutfitsInitialized => m_Subcontroller != null && m_Subcontroller.AreOutfitsInitialized;

    public bool IsOkToSetOutfit => AreOutfitsInitialized && IsActiveEditingStep;

    /// <summary>Whether the step follows the rebuilt preview.</summary>
    protected virtual bool FollowsPreview => true;

    /// <summary>The step's screen as the step's view type, none when the view set is not one.</summary>
    protected TView? Binding() => ViewAs<TView>();

    protected override void OnEnable()
    {
        FollowCreator(FollowsPreview);
        SubscribeView();
        SubscribeSubcontroller();
    }

    protected override void OnDisable()
    {
        UnfollowCreator();
        UnsubscribeView();
        UnsubscribeSubcontroller();
    }

    private void SubscribeView()
    {
        UnsubscribeView();
        if (Binding() is not { } view) return;
        view.WillShow += OnViewWillShow;
        view.DidShow += OnViewDidShow;
        view.WillHide += OnViewWillHide;
        FollowView(view);
        _subscribedView = view;
    }

    private void UnsubscribeView()
    {
        if (_subscribedView is not { } view) return;
        _subscribedView = null;
        // A screen gone with its scene (this step is disabled as the scene ends) has no wrapped view left to clear.
        if (!view.IsAlive()) return;
        view.WillShow -= OnViewWillShow;
        view.DidShow -= OnViewDidShow;
        view.WillHide -= OnViewWillHide;
        UnfollowView(view);
    }

    private void SubscribeSubcontroller()
    {
        UnsubscribeSubcontroller();
        if (m_Subcontroller is not { } sub) return;
        sub.ClearViewOutfitOptions += OnClearViewOutfitOptions;
        sub.InitializeViewOutfitOptions += OnInitializeViewOutfitOptions;
        sub.SelectViewOutfitOption += OnSelectViewOutfitOption;
        sub.ViewOutfitOptionWasModified += OnViewOutfitOptionWasModified;
        Follow(sub);
        _subscribedSubcontroller = sub;
    }

    private void UnsubscribeSubcontroller()
    {
        if (_subscribedSubcontroller is not { } sub) return;
        sub.ClearViewOutfitOptions -= OnClearViewOutfitOptions;
        sub.InitializeViewOutfitOptions -= OnInitializeViewOutfitOptions;
        sub.SelectViewOutfitOption -= OnSelectViewOutfitOption;
        sub.ViewOutfitOptionWasModified -= OnViewOutfitOptionWasModified;
        Unfollow(sub);
        _subscribedSubcontroller = null;
    }

    /// <summary>
    /// Follows the screen's picks under the step's names (the style event, then the colour event where there is one)
    /// and sets its request callback to <see cref="OnViewDidRequestOutfitOption"/>.
    /// </summary>
    protected abstract void FollowView(TView view);

    /// <summary>Leaves the screen's picks and sets its request callback to none.</summary>
    protected abstract void UnfollowView(TView view);

    /// <summary>The screen's operations on its style row, by the step's names.</summary>
    protected abstract void ClearOutfitOptions(TView view);

    protected abstract void InitializeOutfitOptions(TView view, CreatorOptionDetail[] details, int selected);

    protected abstract void SelectOutfitOption(TView view, int index, bool animated);

    protected abstract void OutfitOptionWasModified(TView view, int index);

    /// <summary>Follows what else the step's subcontroller says (a colour row, a missing match).</summary>
    protected virtual void Follow(TSubcontroller subcontroller) { }

    protected virtual void Unfollow(TSubcontroller subcontroller) { }

    protected override void OnNewCharacter(CrewCharacterDefinition definition) => m_Subcontroller?.OnNewCharacter(definition);

    protected override void OnCharacterPreviewGenerated(CrewCharacter character) => m_Subcontroller?.OnCharacterPreviewGenerated(character);

    protected override void OnNewRig(CrewCharacterDefinition definition, string rig) => m_Subcontroller?.OnNewRig(definition, rig);

    protected virtual void OnViewWillShow(ICharacterCreatorStepView view) => m_Subcontroller?.OnViewWillShow(view);

    private void OnViewDidShow(ICharacterCreatorStepView view) => HasNewContentBeenViewed = true;

    private void OnViewWillHide(ICharacterCreatorStepView view) => m_Subcontroller?.OnViewWillHide(view);

    /// <summary>Applies the style the child picked in the row.</summary>
    protected abstract void OnOutfitOptionDidChange(ICharacterCreatorStepView? view, int index);

    /// <summary>Applies the colour the child picked in the colour row.</summary>
    protected abstract void OnColorOptionDidChange(ICharacterCreatorStepView? view, int index);

    protected void OnViewDidRequestOutfitOption(int index, Action<int, SceneObject?> completed) => m_Subcontroller?.OnViewDidRequestOutfitOption(index, completed);

    private void OnClearViewOutfitOptions()
    {
        if (Binding() is { } view) ClearOutfitOptions(view);
    }

    private void OnInitializeViewOutfitOptions(CreatorOptionDetail[] details, int selected)
    {
        if (Binding() is { } view) InitializeOutfitOptions(view, Refill(details, HasNewContentBeenViewed), selected);
    }

    private void OnSelectViewOutfitOption(int index, bool animated)
    {
        if (Binding() is { } view) SelectOutfitOption(view, index, animated);
    }

    private void OnViewOutfitOptionWasModified(int index)
    {
        if (Binding() is { } view) OutfitOptionWasModified(view, index);
    }
}

using Engine;
using PimoCrew.Creator.Outfits;
using PimoCrew.Creator.Providers;
using PimoCrew.Creator.Views;
using PimoCrew.Rigs;

namespace PimoCrew.Creator;

/// <summary>
/// An outfit step: one row run by an <see cref="OutfitStepSubcontroller"/> (hair, skin features, head shape, hat,
/// footwear, accessory), and for the hair and skin-feature steps a colour row served by a swatch provider. A pick
/// applies the outfit at its index, or the swatch's property; new marks are shown only until the screen was seen once.
/// </summary>
public abstract class OutfitStepController : CreatorStepController, ICharacterCreatorStep
{
    [SerializeField] private OutfitStepSubcontroller? m_Subcontroller;
    [SerializeField] private CharacterSwatchOptionProvider? m_ColorProvider;

    private IItemStepView? _subscribedView;
    private OutfitStepSubcontroller? _subscribedSubcontroller;

    public bool HasNewContentBeenViewed { get; set; }

    public OutfitStepSubcontroller? Subcontroller
    {
        get => m_Subcontroller;
        set => m_Subcontroller = value;
    }

    public CharacterSwatchOptionProvider? ColorProvider
    {
        get => m_ColorProvider;
        set => m_ColorProvider = value;
    }

    public ICharacterCreatorStepView? View => Binding();

    public bool HasContent => m_Subcontroller != null && m_Subcontroller.HasContent(Session);

    public bool HasNewContent => m_Subcontroller != null && m_Subcontroller.HasUpdatedContent(Session);

    public bool AreOutfitsInitialized => m_Subcontroller != null && m_Subcontroller.AreOutfitsInitialized;

    public bool AreAllColorsInitialized => m_ColorProvider != null && m_ColorProvider.AreAllColorsInitialized;

    public bool IsOkToSetOutfit => AreOutfitsInitialized && IsActiveEditingStep;

    public bool IsOkToSetColor => AreAllColorsInitialized && IsActiveEditingStep;

    /// <summary>Whether the step follows the rebuilt preview (the footwear and hat steps do not).</summary>
    protected virtual bool FollowsPreview => true;

    /// <summary>The step's screen: the item view set (a coloured one for a step with a colour row), none when the view set is not one.</summary>
    protected IItemStepView? Binding() => ViewAs<IItemStepView>();

    protected override void OnEnable()
    {
        UnsubscribeAll();
        FollowCreator(FollowsPreview);
        if (Binding() is { } view)
        {
            view.WillShow += OnViewWillShow;
            view.DidShow += OnViewDidShow;
            view.WillHide += OnViewWillHide;
            view.ItemOptionDidChange += OnOutfitOptionDidChange;
            if (view is IColoredItemStepView colored) colored.ColorOptionDidChange += OnColorOptionDidChange;
            view.RequestItemOption = OnViewDidRequestOutfitOption;
            _subscribedView = view;
        }
        if (m_Subcontroller is { } sub)
        {
            sub.ClearViewOutfitOptions += OnClearViewOutfitOptions;
            sub.InitializeViewOutfitOptions += OnInitializeViewOutfitOptions;
            sub.SelectViewOutfitOption += OnSelectViewOutfitOption;
            sub.ViewOutfitOptionWasModified += OnViewOutfitOptionWasModified;
            _subscribedSubcontroller = sub;
        }
    }

    protected override void OnDisable() => UnsubscribeAll();

    private void UnsubscribeAll()
    {
        UnfollowCreator();
        if (_subscribedView is { } view)
        {
            view.WillShow -= OnViewWillShow;
            view.DidShow -= OnViewDidShow;
            view.WillHide -= OnViewWillHide;
            view.ItemOptionDidChange -= OnOutfitOptionDidChange;
            if (view is IColoredItemStepView colored) colored.ColorOptionDidChange -= OnColorOptionDidChange;
            view.RequestItemOption = null;
        }
        if (_subscribedSubcontroller is { } sub)
        {
            sub.ClearViewOutfitOptions -= OnClearViewOutfitOptions;
            sub.InitializeViewOutfitOptions -= OnInitializeViewOutfitOptions;
            sub.SelectViewOutfitOption -= OnSelectViewOutfitOption;
            sub.ViewOutfitOptionWasModified -= OnViewOutfitOptionWasModified;
        }
        _subscribedView = null;
        _subscribedSubcontroller = null;
    }

    /// <summary>The colour row, filled by the swatch provider from the character's property.</summary>
    private void InitializeColorOptions()
    {
        if (m_ColorProvider == null || CharacterCreator?.CharacterDefinition is not { } definition || Binding() is not IColoredItemStepView colored) return;
        m_ColorProvider.Initialize(definition, colored.InitializeColorOptions);
    }

    protected override void OnNewCharacter(CrewCharacterDefinition definition)
    {
        InitializeColorOptions();
        m_Subcontroller?.OnNewCharacter(definition);
    }

    protected override void OnCharacterPreviewGenerated(CrewCharacter character) => m_Subcontroller?.OnCharacterPreviewGenerated(character);

    protected override void OnNewRig(CrewCharacterDefinition definition, string rig) => m_Subcontroller?.OnNewRig(definition, rig);

    private void OnViewWillShow(ICharacterCreatorStepView view)
    {
        InitializeColorOptions();
        m_Subcontroller?.OnViewWillShow(view);
    }

    private void OnViewDidShow(ICharacterCreatorStepView view) => HasNewContentBeenViewed = true;

    private void OnViewWillHide(ICharacterCreatorStepView view) => m_Subcontroller?.OnViewWillHide(view);

    private void OnOutfitOptionDidChange(ICharacterCreatorStepView view, int index)
    {
        if (!IsOkToSetOutfit || m_Subcontroller == null) return;
        CharacterCreator?.ApplyOutfit(m_Subcontroller.CurrentOutfitCollection?.GetOutfit(index, CharacterCreator.OutfitFilter));
    }

    private void OnColorOptionDidChange(ICharacterCreatorStepView view, int index)
    {
        if (!IsOkToSetColor || m_ColorProvider == null || CharacterCreator is not { } creator) return;
        m_ColorProvider.ApplyProperty(index, creator.ApplyProperties);
    }

    private void OnViewDidRequestOutfitOption(int index, Action<int, SceneObject?> completed) => m_Subcontroller?.OnViewDidRequestOutfitOption(index, completed);

    private void OnClearViewOutfitOptions() => Binding()?.ClearAllItemOptions();

    private void OnInitializeViewOutfitOptions(CreatorOptionDetail[] details, int selected) => Binding()?.InitializeItemOptions(Refill(details, HasNewContentBeenViewed), selected);

    private void OnSelectViewOutfitOption(int index, bool animated) => Binding()?.SelectItemOption(index, animated);

    private void OnViewOutfitOptionWasModified(int index) => Binding()?.ItemOptionWasModified(index);
}

/// <summary>The hair step: hair styles and the hair colour.</summary>
public sealed class HairStepController : OutfitStepController, IHairStep
{
    public IColoredItemStepView? HairView => ViewAs<IColoredItemStepView>();

    public bool AreHairStylesInitialized => AreOutfitsInitialized;

    public bool AreAllHairColorsInitialized => AreAllColorsInitialized;

    public bool IsOkToSetHairStyle => IsOkToSetOutfit;

    public bool IsOkToSetHairColor => IsOkToSetColor;

}

/// <summary>The skin-feature step: freckles, cheeks and the like, and the skin colour.</summary>
public sealed class SkinFeatureStepController : OutfitStepController, ISkinFeatureStep
{
    public IColoredItemStepView? SkinFeatureView => ViewAs<IColoredItemStepView>();

}

/// <summary>The accessory step: one row of accessories.</summary>
public sealed class AccessoryStepController : OutfitStepController, IAccessoryStep
{
    public IPlainItemStepView? AccessoryView => ViewAs<IPlainItemStepView>();

}

/// <summary>The head shape step.</summary>
public sealed class HeadShapeStepController : OutfitStepController, IHeadShapeStep
{
    public IPlainItemStepView? HeadShapeView => ViewAs<IPlainItemStepView>();

}

/// <summary>The footwear step (its option characters are not re-dressed after a pick).</summary>
public sealed class FootwearStepController : OutfitStepController, IFootwearStep
{
    public IPlainItemStepView? FootwearView => ViewAs<IPlainItemStepView>();

    protected override bool FollowsPreview => false;

}

/// <summary>The hat step (its option characters are not re-dressed after a pick).</summary>
public sealed class HatStepController : OutfitStepController, IHatStep
{
    public IPlainItemStepView? HatView => ViewAs<IPlainItemStepView>();

    protected override bool FollowsPreview => false;

}

using Engine;
using PimoCrew.Creator.Outfits;
using PimoCrew.Creator.Providers;
using PimoCrew.Creator.Views;
using PimoCrew.Rigs;

namespace PimoCrew.Creator;

/// <summary>One row of an outfit step's screen under the step's own names, as the step controllers call it.</summary>
public sealed class OutfitRowBinding
{
    public required ICharacterCreatorStepView View { get; init; }

    public required Action<CreatorOptionDetail[], int> InitializeOutfits { get; init; }

    public required Action<int, bool> SelectOutfit { get; init; }

    public required Action<int> OutfitWasModified { get; init; }

    public required Action ClearOutfits { get; init; }

    public required Action<Action<int, Action<int, SceneObject?>>?> SetRequest { get; init; }

    public required Action<bool, Action<ICharacterCreatorStepView, int>> OutfitPicked { get; init; }

    /// <summary>For a step with a colour row (hair, skin features): its filler, and its pick event.</summary>
    public Action<Color[], int>? InitializeColors { get; init; }

    public Action<bool, Action<ICharacterCreatorStepView, int>>? ColorPicked { get; init; }
}

/// <summary>
/// An outfit step: one row run by an <see cref="OutfitStepSubcontroller"/> (hair, skin features, head shape, hat,
/// footwear, accessory), and for the hair and skin-feature steps a colour row served by a swatch provider. A pick
/// applies the outfit at its index, or the swatch's property; new marks are shown only until the screen was seen once.
/// </summary>
public abstract class OutfitStepController : CreatorStepController, ICharacterCreatorStep
{
    [SerializeField] private OutfitStepSubcontroller? m_Subcontroller;
    [SerializeField] private CharacterSwatchOptionProvider? m_ColorProvider;

    private OutfitRowBinding? _subscribedView;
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

    public ICharacterCreatorStepView? View => Binding()?.View;

    public bool HasContent => m_Subcontroller != null && m_Subcontroller.HasContent(Session);

    public bool HasNewContent => m_Subcontroller != null && m_Subcontroller.HasUpdatedContent(Session);

    public bool AreOutfitsInitialized => m_Subcontroller != null && m_Subcontroller.AreOutfitsInitialized;

    public bool AreAllColorsInitialized => m_ColorProvider != null && m_ColorProvider.AreAllColorsInitialized;

    public bool IsOkToSetOutfit => AreOutfitsInitialized && IsActiveEditingStep;

    public bool IsOkToSetColor => AreAllColorsInitialized && IsActiveEditingStep;

    /// <summary>Whether the step follows the rebuilt preview (the footwear and hat steps do not).</summary>
    protected virtual bool FollowsPreview => true;

    protected abstract OutfitRowBinding? Bind(Component? view);

    private OutfitRowBinding? Binding() => ViewAs<Component>() is { } view ? Bind(view) : null;

    protected override void OnEnable()
    {
        UnsubscribeAll();
        FollowCreator(FollowsPreview);
        if (Binding() is { } view)
        {
            view.View.WillShow += OnViewWillShow;
            view.View.DidShow += OnViewDidShow;
            view.View.WillHide += OnViewWillHide;
            view.OutfitPicked(true, OnOutfitOptionDidChange);
            view.ColorPicked?.Invoke(true, OnColorOptionDidChange);
            view.SetRequest(OnViewDidRequestOutfitOption);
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
            view.View.WillShow -= OnViewWillShow;
            view.View.DidShow -= OnViewDidShow;
            view.View.WillHide -= OnViewWillHide;
            view.OutfitPicked(false, OnOutfitOptionDidChange);
            view.ColorPicked?.Invoke(false, OnColorOptionDidChange);
            view.SetRequest(null);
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
        if (m_ColorProvider == null || CharacterCreator?.CharacterDefinition is not { } definition || Binding()?.InitializeColors is not { } fill) return;
        m_ColorProvider.Initialize(definition, fill);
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

    private void OnClearViewOutfitOptions() => Binding()?.ClearOutfits();

    private void OnInitializeViewOutfitOptions(CreatorOptionDetail[] details, int selected) => Binding()?.InitializeOutfits(Refill(details, HasNewContentBeenViewed), selected);

    private void OnSelectViewOutfitOption(int index, bool animated) => Binding()?.SelectOutfit(index, animated);

    private void OnViewOutfitOptionWasModified(int index) => Binding()?.OutfitWasModified(index);
}

/// <summary>The hair step: hair styles and the hair colour.</summary>
public sealed class HairStepController : OutfitStepController, IHairStep
{
    public IHairStepView? HairView => ViewComponent is IHairStepView v && ViewComponent.IsAlive() ? v : null;

    public bool AreHairStylesInitialized => AreOutfitsInitialized;

    public bool AreAllHairColorsInitialized => AreAllColorsInitialized;

    public bool IsOkToSetHairStyle => IsOkToSetOutfit;

    public bool IsOkToSetHairColor => IsOkToSetColor;

    protected override OutfitRowBinding? Bind(Component? view) => view is not IHairStepView v ? null : new OutfitRowBinding
    {
        View = v,
        InitializeOutfits = v.InitializeHairStyleOptions,
        SelectOutfit = v.SelectHairStyleOption,
        OutfitWasModified = v.HairStyleOptionWasModified,
        ClearOutfits = v.ClearAllHairStyleOptions,
        SetRequest = r => v.RequestHairStyleOption = r,
        OutfitPicked = (add, h) => { if (add) v.HairStyleOptionDidChange += h; else v.HairStyleOptionDidChange -= h; },
        InitializeColors = v.InitializeHairColorOptions,
        ColorPicked = (add, h) => { if (add) v.HairColorOptionDidChange += h; else v.HairColorOptionDidChange -= h; },
    };
}

/// <summary>The skin-feature step: freckles, cheeks and the like, and the skin colour.</summary>
public sealed class SkinFeatureStepController : OutfitStepController, ISkinFeatureStep
{
    public ISkinFeatureStepView? SkinFeatureView => ViewComponent is ISkinFeatureStepView v && ViewComponent.IsAlive() ? v : null;

    protected override OutfitRowBinding? Bind(Component? view) => view is not ISkinFeatureStepView v ? null : new OutfitRowBinding
    {
        View = v,
        InitializeOutfits = v.InitializeSkinFeatureOptions,
        SelectOutfit = v.SelectSkinFeatureOption,
        OutfitWasModified = v.SkinFeatureOptionWasModified,
        ClearOutfits = v.ClearAllSkinFeatureOptions,
        SetRequest = r => v.RequestSkinFeatureOption = r,
        OutfitPicked = (add, h) => { if (add) v.SkinFeatureOptionDidChange += h; else v.SkinFeatureOptionDidChange -= h; },
        InitializeColors = v.InitializeSkinColorOptions,
        ColorPicked = (add, h) => { if (add) v.SkinColorOptionDidChange += h; else v.SkinColorOptionDidChange -= h; },
    };
}

/// <summary>The accessory step: one row of accessories.</summary>
public sealed class AccessoryStepController : OutfitStepController, IAccessoryStep
{
    public IAccessoryStepView? AccessoryView => ViewComponent is IAccessoryStepView v && ViewComponent.IsAlive() ? v : null;

    protected override OutfitRowBinding? Bind(Component? view) => view is not IAccessoryStepView v ? null : new OutfitRowBinding
    {
        View = v,
        InitializeOutfits = v.InitializeAccessoryOptions,
        SelectOutfit = v.SelectAccessoryOption,
        OutfitWasModified = v.AccessoryOptionWasModified,
        ClearOutfits = v.ClearAllAccessoryOptions,
        SetRequest = r => v.RequestAccessoryOption = r,
        OutfitPicked = (add, h) => { if (add) v.AccessoryOptionDidChange += h; else v.AccessoryOptionDidChange -= h; },
    };
}

/// <summary>The head shape step.</summary>
public sealed class HeadShapeStepController : OutfitStepController, IHeadShapeStep
{
    public IHeadShapeStepView? HeadShapeView => ViewComponent is IHeadShapeStepView v && ViewComponent.IsAlive() ? v : null;

    protected override OutfitRowBinding? Bind(Component? view) => view is not IHeadShapeStepView v ? null : new OutfitRowBinding
    {
        View = v,
        InitializeOutfits = v.InitializeHeadOptions,
        SelectOutfit = v.SelectHeadOption,
        OutfitWasModified = v.HeadOptionWasModified,
        ClearOutfits = v.ClearAllHeadOptions,
        SetRequest = r => v.RequestHeadOption = r,
        OutfitPicked = (add, h) => { if (add) v.HeadOptionDidChange += h; else v.HeadOptionDidChange -= h; },
    };
}

/// <summary>The footwear step (its option characters are not re-dressed after a pick).</summary>
public sealed class FootwearStepController : OutfitStepController, IFootwearStep
{
    public IFootwearStepView? FootwearView => ViewComponent is IFootwearStepView v && ViewComponent.IsAlive() ? v : null;

    protected override bool FollowsPreview => false;

    protected override OutfitRowBinding? Bind(Component? view) => view is not IFootwearStepView v ? null : new OutfitRowBinding
    {
        View = v,
        InitializeOutfits = v.InitializeFootwearOptions,
        SelectOutfit = v.SelectFootwearOption,
        OutfitWasModified = v.FootwearOptionWasModified,
        ClearOutfits = v.ClearAllFootwearOptions,
        SetRequest = r => v.RequestFootwearOption = r,
        OutfitPicked = (add, h) => { if (add) v.FootwearOptionDidChange += h; else v.FootwearOptionDidChange -= h; },
    };
}

/// <summary>The hat step (its option characters are not re-dressed after a pick).</summary>
public sealed class HatStepController : OutfitStepController, IHatStep
{
    public IHatStepView? HatView => ViewComponent is IHatStepView v && ViewComponent.IsAlive() ? v : null;

    protected override bool FollowsPreview => false;

    protected override OutfitRowBinding? Bind(Component? view) => view is not IHatStepView v ? null : new OutfitRowBinding
    {
        View = v,
        InitializeOutfits = v.InitializeHatOptions,
        SelectOutfit = v.SelectHatOption,
        OutfitWasModified = v.HatOptionWasModified,
        ClearOutfits = v.ClearAllHatOptions,
        SetRequest = r => v.RequestHatOption = r,
        OutfitPicked = (add, h) => { if (add) v.HatOptionDidChange += h; else v.HatOptionDidChange -= h; },
    };
}

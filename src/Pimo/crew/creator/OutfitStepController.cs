/*
 * Connects the single-row outfit screens of the character creator to the shared outfit row logic,
 * and adds a colour row for the steps that have one. The generic base holds the swatch provider
 * and the two pick handlers; the sealed steps are adapters that translate the base's calls into
 * the differently named members of their view interface. Picks travel from a view event through a
 * handler to the creator, while options travel from the row subcontroller or the swatch provider
 * to the view. FollowView and UnfollowView must mirror each other, or a handler stays attached to
 * a view the step has let go.
 */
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
public abstract class OutfitStepController<TView> : OutfitRowStepController<OutfitStepSubcontroller, TView>
    where TView : class, ICharacterCreatorStepView
{
    /// <summary>
    /// May be unset: the colour members of this class test it first, so a step without a provider
    /// ignores colours instead of failing.
    /// </summary>
    [SerializeField] private CharacterSwatchOptionProvider? m_ColorProvider;

    public CharacterSwatchOptionProvider? ColorProvider
    {
        get => m_ColorProvider;
        set => m_ColorProvider = value;
    }

    public bool AreAllColorsInitialized => m_ColorProvider != null && m_ColorProvider.AreAllColorsInitialized;

    /// <summary>
    /// The gate for colour picks. A change event that arrives before the provider has its colours,
    /// or while another step is being edited, is dropped in OnColorOptionDidChange and leaves the
    /// character as it was.
    /// </summary>
    public bool IsOkToSetColor => AreAllColorsInitialized && IsActiveEditingStep;

    /// <summary>The screen's filler of its colour row (colours, selected index) for a step with one; none otherwise.</summary>
    protected virtual Action<Color[], int>? ColorOptionsFiller(TView view) => null;

    /// <summary>The colour row, filled by the swatch provider from the character's property.</summary>
    private void InitializeColorOptions()
    {
        // Needs a provider, a character definition, a bound view and that view's filler, all at
        // once. If one is missing, the row is left alone without an error and the next new
        // character or showing tries again; a character that arrives before its view is bound gets
        // its colours when the view is about to show.
        if (m_ColorProvider == null || CharacterCreator?.CharacterDefinition is not { } definition || Binding() is not { } view || ColorOptionsFiller(view) is not { } fill) return;
        // The filler is a delegate bound to the current view, so another view needs another
        // Initialize call.
        m_ColorProvider.Initialize(definition, fill);
    }

    protected override void OnNewCharacter(CrewCharacterDefinition definition)
    {
        // The colours and selected index in the row came from the previous character's property,
        // so they are filled again from the new definition.
        InitializeColorOptions();
        base.OnNewCharacter(definition);
    }

    protected override void OnViewWillShow(ICharacterCreatorStepView view)
    {
        // Filled at each showing, so the selected swatch matches the definition as it is now, not
        // as it was when the view was last shown.
        InitializeColorOptions();
        base.OnViewWillShow(view);
    }

    protected override void OnOutfitOptionDidChange(ICharacterCreatorStepView? view, int index)
    {
        if (!IsOkToSetOutfit || Subcontroller == null) return;
        // The index counts only the outfits the filter includes, so the lookup must use the filter
        // the row was built with. If the filter hides the second of four outfits, row index 1
        // means the third one. Without a creator, the whole call is skipped, its argument
        // included, which is why the inner OutfitFilter read needs no null test.
        CharacterCreator?.ApplyOutfit(Subcontroller.CurrentOutfitCollection?.GetOutfit(index, CharacterCreator.OutfitFilter));
    }

    protected override void OnColorOptionDidChange(ICharacterCreatorStepView? view, int index)
    {
        if (!IsOkToSetColor || m_ColorProvider == null || CharacterCreator is not { } creator) return;
        // The provider turns the index into a swatch's property and hands it to the creator
        // through this callback, so the step needs no knowledge of which property its colours
        // belong to.
        m_ColorProvider.ApplyProperty(index, creator.ApplyProperties);
    }
}

/// <summary>The hair step: hair styles and the hair colour.</summary>
public sealed class HairStepController : OutfitStepController<IHairStepView>, IHairStep
{
    public IHairStepView? HairView => Binding();

    /// <summary>
    /// This and the next three properties give the general row and colour state the names IHairStep
    /// uses; they store nothing, so they cannot drift from the base's answers.
    /// </summary>
    public bool AreHairStylesInitialized => AreOutfitsInitialized;

    public bool AreAllHairColorsInitialized => AreAllColorsInitialized;

    public bool IsOkToSetHairStyle => IsOkToSetOutfit;

    public bool IsOkToSetHairColor => IsOkToSetColor;

    protected override void FollowView(IHairStepView view)
    {
        view.HairStyleOptionDidChange += OnOutfitOptionDidChange;
        view.HairColorOptionDidChange += OnColorOptionDidChange;
        // A single delegate slot rather than an event: assigning replaces whatever answered option
        // requests before, so one step at a time serves the view.
        view.RequestHairStyleOption = OnViewDidRequestOutfitOption;
    }

    protected override void UnfollowView(IHairStepView view)
    {
        // The removals must name the same methods as FollowView, because removing a handler that
        // was not added does nothing and gives no error.
        view.HairStyleOptionDidChange -= OnOutfitOptionDidChange;
        view.HairColorOptionDidChange -= OnColorOptionDidChange;
        view.RequestHairStyleOption = null;
    }

    /// <summary>
    /// From here on, four adapters pass the subcontroller's events to the view: clear on a new rig,
    /// initialize when the row is filled, select when the controls are matched to the character,
    /// and modified when one option changed.
    /// </summary>
    protected override void ClearOutfitOptions(IHairStepView view) => view.ClearAllHairStyleOptions();

    protected override void InitializeOutfitOptions(IHairStepView view, CreatorOptionDetail[] details, int selected) => view.InitializeHairStyleOptions(details, selected);

    protected override void SelectOutfitOption(IHairStepView view, int index, bool animated) => view.SelectHairStyleOption(index, animated);

    protected override void OutfitOptionWasModified(IHairStepView view, int index) => view.HairStyleOptionWasModified(index);

    protected override Action<Color[], int>? ColorOptionsFiller(IHairStepView view) => view.InitializeHairColorOptions;
}

/// <summary>The skin-feature step: freckles, cheeks and the like, and the skin colour.</summary>
public sealed class SkinFeatureStepController : OutfitStepController<ISkinFeatureStepView>, ISkinFeatureStep
{
    public ISkinFeatureStepView? SkinFeatureView => Binding();

    /// <summary>
    /// The same wiring as the hair step with two events, since this view also has a colour row.
    /// </summary>
    protected override void FollowView(ISkinFeatureStepView view)
    {
        view.SkinFeatureOptionDidChange += OnOutfitOptionDidChange;
        view.SkinColorOptionDidChange += OnColorOptionDidChange;
        view.RequestSkinFeatureOption = OnViewDidRequestOutfitOption;
    }

    protected override void UnfollowView(ISkinFeatureStepView view)
    {
        view.SkinFeatureOptionDidChange -= OnOutfitOptionDidChange;
        view.SkinColorOptionDidChange -= OnColorOptionDidChange;
        view.RequestSkinFeatureOption = null;
    }

    protected override void ClearOutfitOptions(ISkinFeatureStepView view) => view.ClearAllSkinFeatureOptions();

    protected override void InitializeOutfitOptions(ISkinFeatureStepView view, CreatorOptionDetail[] details, int selected) => view.InitializeSkinFeatureOptions(details, selected);

    protected override void SelectOutfitOption(ISkinFeatureStepView view, int index, bool animated) => view.SelectSkinFeatureOption(index, animated);

    protected override void OutfitOptionWasModified(ISkinFeatureStepView view, int index) => view.SkinFeatureOptionWasModified(index);

    /// <summary>
    /// Returning a filler is what gives the step a colour row. Steps that do not override this
    /// return null, and InitializeColorOptions then stops even if a provider is set.
    /// </summary>
    protected override Action<Color[], int>? ColorOptionsFiller(ISkinFeatureStepView view) => view.InitializeSkinColorOptions;
}

/// <summary>The accessory step: one row of accessories.</summary>
public sealed class AccessoryStepController : OutfitStepController<IAccessoryStepView>, IAccessoryStep
{
    public IAccessoryStepView? AccessoryView => Binding();

    /// <summary>
    /// Only outfit picks are wired, so OnColorOptionDidChange is not reached from this view.
    /// </summary>
    protected override void FollowView(IAccessoryStepView view)
    {
        view.AccessoryOptionDidChange += OnOutfitOptionDidChange;
        view.RequestAccessoryOption = OnViewDidRequestOutfitOption;
    }

    protected override void UnfollowView(IAccessoryStepView view)
    {
        view.AccessoryOptionDidChange -= OnOutfitOptionDidChange;
        view.RequestAccessoryOption = null;
    }

    protected override void ClearOutfitOptions(IAccessoryStepView view) => view.ClearAllAccessoryOptions();

    protected override void InitializeOutfitOptions(IAccessoryStepView view, CreatorOptionDetail[] details, int selected) => view.InitializeAccessoryOptions(details, selected);

    protected override void SelectOutfitOption(IAccessoryStepView view, int index, bool animated) => view.SelectAccessoryOption(index, animated);

    protected override void OutfitOptionWasModified(IAccessoryStepView view, int index) => view.AccessoryOptionWasModified(index);
}

/// <summary>The head shape step.</summary>
public sealed class HeadShapeStepController : OutfitStepController<IHeadShapeStepView>, IHeadShapeStep
{
    public IHeadShapeStepView? HeadShapeView => Binding();

    protected override void FollowView(IHeadShapeStepView view)
    {
        // A head shape counts as an outfit here: a pick goes through the same index lookup and
        // ApplyOutfit call as a hat or a hair style.
        view.HeadOptionDidChange += OnOutfitOptionDidChange;
        view.RequestHeadOption = OnViewDidRequestOutfitOption;
    }

    protected override void UnfollowView(IHeadShapeStepView view)
    {
        view.HeadOptionDidChange -= OnOutfitOptionDidChange;
        view.RequestHeadOption = null;
    }

    protected override void ClearOutfitOptions(IHeadShapeStepView view) => view.ClearAllHeadOptions();

    protected override void InitializeOutfitOptions(IHeadShapeStepView view, CreatorOptionDetail[] details, int selected) => view.InitializeHeadOptions(details, selected);

    protected override void SelectOutfitOption(IHeadShapeStepView view, int index, bool animated) => view.SelectHeadOption(index, animated);

    protected override void OutfitOptionWasModified(IHeadShapeStepView view, int index) => view.HeadOptionWasModified(index);
}

/// <summary>The footwear step (its option characters are not re-dressed after a pick).</summary>
public sealed class FootwearStepController : OutfitStepController<IFootwearStepView>, IFootwearStep
{
    public IFootwearStepView? FootwearView => Binding();

    /// <summary>
    /// Only the footwear and hat steps override this; the other steps here keep the base class's
    /// value.
    /// </summary>
    protected override bool FollowsPreview => false;

    protected override void FollowView(IFootwearStepView view)
    {
        view.FootwearOptionDidChange += OnOutfitOptionDidChange;
        view.RequestFootwearOption = OnViewDidRequestOutfitOption;
    }

    protected override void UnfollowView(IFootwearStepView view)
    {
        view.FootwearOptionDidChange -= OnOutfitOptionDidChange;
        view.RequestFootwearOption = null;
    }

    protected override void ClearOutfitOptions(IFootwearStepView view) => view.ClearAllFootwearOptions();

    protected override void InitializeOutfitOptions(IFootwearStepView view, CreatorOptionDetail[] details, int selected) => view.InitializeFootwearOptions(details, selected);

    protected override void SelectOutfitOption(IFootwearStepView view, int index, bool animated) => view.SelectFootwearOption(index, animated);

    protected override void OutfitOptionWasModified(IFootwearStepView view, int index) => view.FootwearOptionWasModified(index);
}

/// <summary>The hat step (its option characters are not re-dressed after a pick).</summary>
public sealed class HatStepController : OutfitStepController<IHatStepView>, IHatStep
{
    public IHatStepView? HatView => Binding();

    protected override bool FollowsPreview => false;

    /// <summary>
    /// A further step of this kind needs the same set of overrides: follow, unfollow and the four
    /// row adapters, plus a colour filler only if its view has colours.
    /// </summary>
    protected override void FollowView(IHatStepView view)
    {
        view.HatOptionDidChange += OnOutfitOptionDidChange;
        view.RequestHatOption = OnViewDidRequestOutfitOption;
    }

    protected override void UnfollowView(IHatStepView view)
    {
        view.HatOptionDidChange -= OnOutfitOptionDidChange;
        view.RequestHatOption = null;
    }

    protected override void ClearOutfitOptions(IHatStepView view) => view.ClearAllHatOptions();

    protected override void InitializeOutfitOptions(IHatStepView view, CreatorOptionDetail[] details, int selected) => view.InitializeHatOptions(details, selected);

    protected override void SelectOutfitOption(IHatStepView view, int index, bool animated) => view.SelectHatOption(index, animated);

    protected override void OutfitOptionWasModified(IHatStepView view, int index) => view.HatOptionWasModified(index);
}

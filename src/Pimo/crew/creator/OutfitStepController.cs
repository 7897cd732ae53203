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
public abstract class OutfitStepController : OutfitRowStepController<OutfitStepSubcontroller, IItemStepView>
{
    [SerializeField] private CharacterSwatchOptionProvider? m_ColorProvider;

    public CharacterSwatchOptionProvider? ColorProvider
    {
        get => m_ColorProvider;
        set => m_ColorProvider = value;
    }

    public bool AreAllColorsInitialized => m_ColorProvider != null && m_ColorProvider.AreAllColorsInitialized;

    public bool IsOkToSetColor => AreAllColorsInitialized && IsActiveEditingStep;

    /// <summary>The colour row, filled by the swatch provider from the character's property.</summary>
    private void InitializeColorOptions()
    {
        if (m_ColorProvider == null || CharacterCreator?.CharacterDefinition is not { } definition || Binding() is not IColoredItemStepView colored) return;
        m_ColorProvider.Initialize(definition, colored.InitializeColorOptions);
    }

    protected override void OnNewCharacter(CrewCharacterDefinition definition)
    {
        InitializeColorOptions();
        base.OnNewCharacter(definition);
    }

    protected override void OnViewWillShow(ICharacterCreatorStepView view)
    {
        InitializeColorOptions();
        base.OnViewWillShow(view);
    }

    protected override void OnOutfitOptionDidChange(ICharacterCreatorStepView? view, int index)
    {
        if (!IsOkToSetOutfit || Subcontroller == null) return;
        CharacterCreator?.ApplyOutfit(Subcontroller.CurrentOutfitCollection?.GetOutfit(index, CharacterCreator.OutfitFilter));
    }

    protected override void OnColorOptionDidChange(ICharacterCreatorStepView? view, int index)
    {
        if (!IsOkToSetColor || m_ColorProvider == null || CharacterCreator is not { } creator) return;
        m_ColorProvider.ApplyProperty(index, creator.ApplyProperties);
    }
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

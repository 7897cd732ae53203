using Engine;
using PimoCrew.Creator.Outfits;
using PimoCrew.Creator.Views;
using PimoCrew.Rigs;
using static PimoCrew.CrewCharacterDefinition;

namespace PimoCrew.Creator;

/// <summary>
/// The coloured part subcontroller's twin for a mount (the wheelchair): the worn wheelchair is matched by the mount
/// part, option characters are seated by mounting, and a preferred colour decides which colour of a style is taken
/// whenever the selection has to be chosen rather than read. A selection exists whenever the rig has options.
/// </summary>
public sealed class ColoredMountSubcontroller : ColoredOptionSubcontroller
{
    public const string OptionNameFormat = "#{0}";

    /// <summary>(option index, colour index): the character sat in no option exactly; these were chosen instead.</summary>
    public event Action<int, int>? NoMatchingOutfitFound;

    public Func<Color>? PreferredColorFunc { get; set; }

    public Color PreferredColor => PreferredColorFunc != null ? PreferredColorFunc() : GetDefaultColor();

    /// <summary>The first outfit's colour of the first option; white when the rig offers none.</summary>
    public Color GetDefaultColor() => AllCurrentRigOptions is { Count: > 0 } options && options[0].OutfitDatas.Count > 0 ? options[0].OutfitDatas[0].Color : Color.white;

    public Color GetSelectedOutfitColor() => SelectedOutfitData?.Color ?? GetDefaultColor();

    public Color GetSelectedOutfitColor(int colorIndex) => SelectedOutfit(colorIndex)?.Color ?? GetSelectedOutfitColor();

    public void DispatchNoMatchingOutfitFound(int optionIndex, int colorIndex) => NoMatchingOutfitFound?.Invoke(optionIndex, colorIndex);

    private OutfitData? SelectedOutfit(int colorIndex)
    {
        var options = AllCurrentRigOptions;
        if (SelectedOutfitData is not { } selected || options is null || selected.OutfitCollectionIndex < 0 || selected.OutfitCollectionIndex >= options.Count) return null;
        var outfits = options[selected.OutfitCollectionIndex].OutfitDatas;
        return colorIndex >= 0 && colorIndex < outfits.Count ? outfits[colorIndex] : null;
    }

    private static (string? part, string? slot, IDictionary<string, string?>? properties) Mount(List<CrewSlotDefinition> slots) =>
        slots.Count > 0 ? (slots[0].Part?.Identifier, slots[0].Identifier, slots[0].Part?.Properties) : (null, null, null);

    /// <summary>The worn wheelchair's option: the no-wheelchair style for an unmounted character, else the fewest differing mount properties.</summary>
    public OutfitData? GetBestOutfitFromAllCurrentRigOptions(CrewCharacterDefinition? definition, Color preferredColor, out bool isPerfectMatch)
    {
        isPerfectMatch = false;
        var creator = CharacterCreator;
        var basePart = definition?.Parts is { Count: > 0 } parts ? parts[0] : null;
        bool unmounted = creator != null && basePart != null && creator.IsCharacterRigPart(basePart.Identifier);
        int bestScore = -1;
        OutfitData? best = null;
        foreach (var option in AllCurrentRigOptions ?? [])
        {
            foreach (var outfit in option.OutfitDatas)
            {
                var (mount, _, properties) = Mount(outfit.OutfitSlotDefinitions);
                if (unmounted && string.IsNullOrEmpty(mount))
                {
                    isPerfectMatch = true;
                    return GetBestOutfit(option.Index, preferredColor);
                }
                int score = CrewCharacterDefinitionUtil.CompareMountParts(basePart, CurrentRigIdentifier, mount, properties);
                if (bestScore < 0 || score < bestScore)
                {
                    bestScore = score;
                    best = outfit;
                }
                if (score == 0) break;
            }
        }
        isPerfectMatch = best != null && bestScore == 0;
        return best;
    }

    /// <summary>The worn option; an inexact match selects the nearest style in the colour nearest <see cref="PreferredColor"/>.</summary>
    public OutfitData? CalculateSelectedOutfitData(CrewCharacterDefinition? definition, Color preferredColor, bool applyIfInvalid)
    {
        var best = GetBestOutfitFromAllCurrentRigOptions(definition, preferredColor, out bool perfect);
        if (perfect || best is null) return best;
        var chosen = GetBestOutfit(best.OutfitCollectionIndex, PreferredColor);
        if (chosen is null) return null;
        if (applyIfInvalid) NoMatchingOutfitFound?.Invoke(chosen.OutfitCollectionIndex, chosen.OutfitIndex);
        return chosen;
    }

    public override void OnViewWillShow(ICharacterCreatorStepView? view)
    {
        var creator = CharacterCreator;
        var preview = creator?.CharacterPreview;
        var definition = creator?.CharacterDefinition;
        if (preview != null && definition != null)
        {
            InitializeNewRig(definition);
            SelectedOutfitData = CalculateSelectedOutfitData(definition, PreferredColor, false);
            CreateProcessedPreview(preview, definition);
            InitializeStyleOptions();
            InitializeColorOptions();
            SelectedOutfitData = CalculateSelectedOutfitData(definition, GetSelectedOutfitColor(), true);
        }
        IsActiveEditingStep = true;
        SetControlsToSelected(false);
    }

    public override void OnCharacterPreviewGenerated(CrewCharacter? character)
    {
        if (character == null || !IsActiveEditingStep) return;
        var definition = CharacterCreator?.CharacterDefinition;
        if (definition is null)
        {
            SelectedOutfitData = null;
            return;
        }
        var now = CalculateSelectedOutfitData(definition, PreferredColor, false);
        var old = SelectedOutfitData;
        if (now?.OutfitCollectionIndex != old?.OutfitCollectionIndex) AreColorsInitialized = false;
        SelectedOutfitData = now;
        CreateProcessedPreview(character, definition);
        AddOrUpdateOptions(character, definition);
    }

    public override IOutfit? GetOutfitWithColorIndex(int colorIndex) => SelectedOutfit(colorIndex)?.ColoredPartOutfit.Outfit;

    public override IOutfit? GetOutfitWithClosestToSelectedColor(int optionIndex) =>
        SelectedOutfitData is null ? null : GetBestOutfit(optionIndex, SelectedOutfitData.Color)?.ColoredPartOutfit.Outfit;

    public override void SetControlsToSelected(bool animated)
    {
        if (SelectedOutfitData is not { } selected) return;
        RaiseSelectColor(selected.OutfitIndex, animated);
        RaiseSelectOutfit(selected.OutfitCollectionIndex, animated);
    }

    /// <summary>
    /// The no-wheelchair style offers no colours: while it is selected the colour row is empty (there is no chair to
    /// paint), and choosing a wheelchair style fills the row with its colours again.
    /// </summary>
    protected override bool OffersColors(OutfitCollectionData option) => !IsNoMountOption(option);

    /// <summary>A style whose outfits name no mount part: it takes the character out of the wheelchair.</summary>
    public static bool IsNoMountOption(OutfitCollectionData option) =>
        option.OutfitDatas.Count > 0 && string.IsNullOrEmpty(Mount(option.OutfitDatas[0].OutfitSlotDefinitions).part);

    /// <summary>No fallback to style 0: without a selection the colour row is empty.</summary>
    protected override (Color[] colors, int index) UnselectedColors(List<OutfitCollectionData>? options) => ([], -1);

    protected override void NameOptionObject(SceneObject copy, int optionIndex) =>
        copy.name += string.Format(System.Globalization.CultureInfo.InvariantCulture, OptionNameFormat, optionIndex);

    protected override (CrewCharacterDefinition definition, List<CrewSlotDefinition> slots, CrewPartDefinition? part)? MakeOptionDefinition(int optionIndex)
    {
        if (GetBestOutfit(optionIndex, GetSelectedOutfitColor()) is not { } outfit) return null;
        var slots = outfit.OutfitSlotDefinitions;
        var (mount, mountSlot, properties) = Mount(slots);
        var definition = new CrewCharacterDefinition(ProcessedPreviewDefinition);
        var part = CharacterCreator?.GetCharacterPart(definition);
        if (part?.Identifier is { } id)
        {
            CrewCharacterDefinitionUtil.UnmountPart(definition, id);
            CrewCharacterDefinitionUtil.MountPart(definition, id, mount, mountSlot,
                properties == null ? null : new Dictionary<string, string?>(properties));
        }
        ProcessFinal(definition);
        return (definition, slots, part);
    }
}

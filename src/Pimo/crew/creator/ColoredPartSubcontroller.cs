using Engine;
using PimoCrew.Creator.Outfits;
using PimoCrew.Creator.Views;
using PimoCrew.Rigs;
using static PimoCrew.CrewCharacterDefinition;

namespace PimoCrew.Creator;

/// <summary>
/// The work of a coloured part step (clothing, eyewear, head covering, a costume tab): the styles of the character's
/// rig and their colours, which one the character wears, the option characters, and the outfit of a chosen style or
/// colour. It never edits the character itself: its step applies what it names.
/// </summary>
public sealed class ColoredPartSubcontroller : ColoredOptionSubcontroller
{
    [SerializeField] private bool m_ForceSelection = true;

    /// <summary>(this, option index, colour index): the character wore no option exactly; these were chosen instead.</summary>
    public event Action<ColoredPartSubcontroller, int, int>? NoMatchingOutfitFound;

    public bool ForceSelection
    {
        get => m_ForceSelection;
        set => m_ForceSelection = value;
    }

    public Color SelectedOutfitDataColor => SelectedOutfitData?.Color ?? Color.white;

    /// <summary>The option outfit the definition wears: the lowest difference score, the earliest on a tie.</summary>
    public OutfitData? GetBestOutfitFromAllCurrentRigOptions(CrewCharacterDefinition? definition, out bool isPerfectMatch)
    {
        isPerfectMatch = false;
        var lookup = CrewCharacterDefinitionUtil.CreateSlotLookup(CharacterCreator?.GetCharacterPart(definition));
        int bestScore = -1;
        OutfitData? best = null;
        foreach (var option in AllCurrentRigOptions ?? [])
        {
            foreach (var outfit in option.OutfitDatas)
            {
                int score = CrewCharacterDefinitionUtil.CompareSlottedParts(lookup, outfit.OutfitSlotDefinitions);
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

    /// <summary>The worn option; else, with <paramref name="applyIfInvalid"/>, the nearest style in its colour nearest white (raising <see cref="NoMatchingOutfitFound"/>).</summary>
    public OutfitData? CalculateSelectedOutfitData(CrewCharacterDefinition? definition, bool applyIfInvalid)
    {
        var best = GetBestOutfitFromAllCurrentRigOptions(definition, out bool perfect);
        if (perfect) return best;
        if (!applyIfInvalid || best is null) return null;
        var chosen = GetBestOutfit(best.OutfitCollectionIndex, Color.white);
        if (chosen is null) return null;
        NoMatchingOutfitFound?.Invoke(this, chosen.OutfitCollectionIndex, chosen.OutfitIndex);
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
            SelectedOutfitData = CalculateSelectedOutfitData(definition, false);
            CreateProcessedPreview(preview, definition);
            InitializeStyleOptions();
            InitializeColorOptions();
            if (m_ForceSelection)
            {
                IsActiveEditingStep = true;
                SelectedOutfitData = CalculateSelectedOutfitData(definition, true);
            }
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
        var now = CalculateSelectedOutfitData(definition, false);
        var old = SelectedOutfitData;
        if (now is null || old is null || now.OutfitCollectionIndex != old.OutfitCollectionIndex) AreColorsInitialized = false;
        SelectedOutfitData = now;
        if (old is null && now != null) SetControlsToSelected(false);
        CreateProcessedPreview(character, definition);
        AddOrUpdateOptions(character, definition);
    }

    public void OnLoadedViewWillEnable()
    {
        var creator = CharacterCreator;
        if (creator?.CharacterPreview != null && creator.CharacterDefinition != null) SelectedOutfitData = CalculateSelectedOutfitData(creator.CharacterDefinition, false);
        SetControlsToSelected(false);
    }

    /// <summary>The outfit at the colour index in the selected style (style 0 when nothing is selected); none when there is no such outfit.</summary>
    public override IOutfit? GetOutfitWithColorIndex(int colorIndex)
    {
        var options = AllCurrentRigOptions;
        int style = SelectedOutfitData?.OutfitCollectionIndex ?? 0;
        if (options is null || style < 0 || style >= options.Count) return null;
        var outfits = options[style].OutfitDatas;
        return colorIndex >= 0 && colorIndex < outfits.Count ? outfits[colorIndex].ColoredPartOutfit.Outfit : null;
    }

    /// <summary>The style's outfit nearest the selected colour (white when nothing is selected).</summary>
    public override IOutfit? GetOutfitWithClosestToSelectedColor(int optionIndex) => GetBestOutfit(optionIndex, SelectedOutfitDataColor)?.ColoredPartOutfit.Outfit;

    public override void SetControlsToSelected(bool animated)
    {
        RaiseSelectColor(SelectedOutfitData?.OutfitIndex ?? -1, animated);
        RaiseSelectOutfit(SelectedOutfitData?.OutfitCollectionIndex ?? -1, animated);
    }

    /// <summary>Style 0's colours; none (and no selection) when the rig has no style, rather than a style that is not there.</summary>
    protected override (Color[] colors, int index) UnselectedColors(List<OutfitCollectionData>? options) =>
        options is { Count: > 0 } ? (options[0].Colors, 0) : ([], -1);

    protected override (CrewCharacterDefinition definition, List<CrewSlotDefinition> slots, CrewPartDefinition? part)? MakeOptionDefinition(int optionIndex)
    {
        if (GetBestOutfit(optionIndex, SelectedOutfitDataColor) is not { } outfit) return null;
        var slots = outfit.OutfitSlotDefinitions;
        var definition = new CrewCharacterDefinition(ProcessedPreviewDefinition);
        var part = CharacterCreator?.GetCharacterPart(definition);
        CrewCharacterDefinitionUtil.UpdateDefinition(part, slots);
        ProcessFinal(definition);
        return (definition, slots, part);
    }
}

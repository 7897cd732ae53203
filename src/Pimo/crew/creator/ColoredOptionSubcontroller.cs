using Engine;
using PimoCrew.Content;
using PimoCrew.Creator.Outfits;
using PimoCrew.Creator.Providers;
using PimoCrew.Creator.Views;
using PimoCrew.Rigs;
using static PimoCrew.CrewCharacterDefinition;

namespace PimoCrew.Creator;

/// <summary>
/// What the coloured part subcontroller and the coloured mount subcontroller share: styles per rig, each offered in the
/// colours of its outfits; the option list of the current rig; the processed preview and the option characters, built
/// when the view first asks for them and re-dressed in place after every change. The two differ in how the worn
/// choice is matched and how an option character is dressed.
/// </summary>
public abstract class ColoredOptionSubcontroller : ScriptComponent, IOutfitRowSubcontroller
{
    [Serializable]
    public sealed class RigColoredPartOutfitCollection
    {
        [SerializeField] private PartInfo? m_RigPartInfo;
        [SerializeField] private ScriptableAsset? m_ColoredPartOutfitCollectionSet;

        public PartInfo? RigPartInfo
        {
            get => m_RigPartInfo;
            set => m_RigPartInfo = value;
        }

        public string? RigIdentifier => m_RigPartInfo != null ? m_RigPartInfo.Identifier : null;

        public IColoredPartOutfitCollectionSet? ColoredPartOutfitCollectionSet
        {
            get => m_ColoredPartOutfitCollectionSet is IColoredPartOutfitCollectionSet set && m_ColoredPartOutfitCollectionSet.IsAlive() ? set : null;
            set => m_ColoredPartOutfitCollectionSet = value as ScriptableAsset;
        }
    }

    /// <summary>One style option: its outfits (one per colour) and their colours, and its option character once asked for.</summary>
    public sealed class OutfitCollectionData
    {
        public int Index { get; set; }

        public Color[] Colors { get; set; } = [];

        public List<OutfitData> OutfitDatas { get; set; } = [];

        public OutfitCollectionIconData? IconData { get; set; }
    }

    public sealed class OutfitCollectionIconData
    {
        public CrewCharacter? CrewCharacter { get; set; }

        public CrewCharacterDefinition? CharacterDefinition { get; set; }

        public List<CrewSlotDefinition> OutfitSlotDefinitions { get; set; } = [];

        public CrewPartDefinition? RigPartDefinition { get; set; }

        public string? ActiveAssemblyHandle { get; set; }

        public Action<SceneObject?>? AssemblyCompleted { get; set; }
    }

    /// <summary>One outfit of a style, that is one style in one colour.</summary>
    public sealed class OutfitData
    {
        private List<CrewSlotDefinition>? _slots;

        public OutfitData(int outfitCollectionIndex, int outfitIndex, ColoredPartOutfit coloredPartOutfit)
        {
            OutfitCollectionIndex = outfitCollectionIndex;
            OutfitIndex = outfitIndex;
            ColoredPartOutfit = coloredPartOutfit;
            Color = SwatchColor(coloredPartOutfit);
        }

        public int OutfitCollectionIndex { get; set; }

        public int OutfitIndex { get; set; }

        public ColoredPartOutfit ColoredPartOutfit { get; set; }

        public Color Color { get; set; }

        public List<CrewSlotDefinition> OutfitSlotDefinitions => _slots ??= OutfitUtil.GetDefinitions(ColoredPartOutfit.Outfit);

        /// <summary>The first colour of the outfit's swatch; the palette's missing colour when there is no swatch or it has no colours.</summary>
        private static Color SwatchColor(ColoredPartOutfit outfit)
        {
            var swatches = outfit.Palette?.Swatches;
            if (swatches is null || outfit.SwatchIndex < 0 || outfit.SwatchIndex >= swatches.Count) return ColorPaletteInfo.MissingColor;
            var colors = swatches[outfit.SwatchIndex]?.Colors;
            return colors is { Length: > 0 } ? colors[0] : ColorPaletteInfo.MissingColor;
        }
    }

    [SerializeField] private Component? m_StepController;
    [SerializeField] private RigColoredPartOutfitCollection?[]? m_RigOutfitCollections = [];

    private Dictionary<string, IColoredPartOutfitCollectionSet>? _rigMap;
    private List<OutfitCollectionData>? _options;
    private ICharacterCreator? _creator;
    private ICreatorPreviewProcessor[]? _previewProcessors;
    private ICreatorOptionPostProcessor[]? _optionPostProcessors;

    public event Action<CreatorOptionDetail[], int>? InitializeViewOutfitOptions;

    public event Action<Color[], int>? InitializeViewColorOptions;

    public event Action? ClearViewOutfitOptions;

    public event Action? ClearViewColorOptions;

    public event Action<int>? ViewOutfitOptionWasModified;

    public event Action<int, bool>? SelectViewOutfitOption;

    public event Action<int, bool>? SelectViewColorOption;

    public Component? StepControllerComponent
    {
        get => m_StepController;
        set => m_StepController = value;
    }

    public ICharacterCreatorStep? StepController => m_StepController is ICharacterCreatorStep step && m_StepController.IsAlive() ? step : null;

    public RigColoredPartOutfitCollection?[] RigOutfitCollections
    {
        get => m_RigOutfitCollections ??= [];
        set
        {
            m_RigOutfitCollections = value;
            _rigMap = null;
            _options = null;
        }
    }

    public bool AreColorsInitialized { get; set; }

    public bool AreOutfitsInitialized { get; set; }

    public string? CurrentRigIdentifier { get; set; }

    public SceneObject? ProcessedPreview { get; set; }

    public CrewCharacterDefinition? ProcessedPreviewDefinition { get; set; }

    public OutfitData? SelectedOutfitData { get; set; }

    public bool IsActiveEditingStep
    {
        get => StepController?.IsActiveEditingStep ?? false;
        set
        {
            if (StepController is { } step) step.IsActiveEditingStep = value;
        }
    }

    public bool IsOkToSetOutfit => AreOutfitsInitialized && IsActiveEditingStep;

    public bool IsOkToSetColor => AreColorsInitialized && IsActiveEditingStep;

    public ICharacterCreator? CharacterCreator
    {
        get => CharacterCreatorUtil.FindCreator(this, ref _creator);
        set => _creator = value;
    }

    public ICreatorPreviewProcessor[] PreviewProcessors => _previewProcessors ??= GetComponents<ICreatorPreviewProcessor>();

    public ICreatorOptionPostProcessor[] OptionPostProcessors => _optionPostProcessors ??= GetComponents<ICreatorOptionPostProcessor>();

    /// <summary>Rig identifier to its collection set, built once (entries without a set or a rig are left out; a later entry wins).</summary>
    public IReadOnlyDictionary<string, IColoredPartOutfitCollectionSet> RigOutfitCollectionMap
    {
        get
        {
            if (_rigMap != null) return _rigMap;
            _rigMap = new Dictionary<string, IColoredPartOutfitCollectionSet>(StringComparer.Ordinal);
            foreach (var entry in RigOutfitCollections)
            {
                if (entry?.ColoredPartOutfitCollectionSet is not { } set) continue;
                if (string.IsNullOrEmpty(entry.RigIdentifier))
                {
                    Debug.LogWarning("[" + GetType().Name + "] A collection set has no rig; it is left out", this);
                    continue;
                }
                _rigMap[entry.RigIdentifier] = set;
            }
            return _rigMap;
        }
    }

    /// <summary>The current rig's set; none for no rig or a rig the map does not hold.</summary>
    public IColoredPartOutfitCollectionSet? CurrentRigOutfitCollections =>
        string.IsNullOrEmpty(CurrentRigIdentifier) ? null : RigOutfitCollectionMap.GetValueOrDefault(CurrentRigIdentifier);

    /// <summary>The current rig's style options, built on first use (none while the rig has no set).</summary>
    public List<OutfitCollectionData>? AllCurrentRigOptions
    {
        get
        {
            if (_options != null) return _options;
            if (CurrentRigOutfitCollections is not { } set) return null;
            var filter = CharacterCreator?.OutfitFilter;
            var definition = CharacterCreator?.CharacterDefinition;
            var options = new List<OutfitCollectionData>();
            int count = set.GetColoredPartOutfitCollectionCount(filter);
            for (int i = 0; i < count; i++)
            {
                var collection = set.GetColoredPartOutfitCollection(i, filter);
                int outfits = collection?.GetOutfitCount(filter) ?? 0;
                if (collection is null || outfits <= 0) continue;
                var option = new OutfitCollectionData { Index = options.Count };
                var colors = new List<Color>();
                for (int j = 0; j < outfits; j++)
                {
                    var data = new OutfitData(option.Index, j, collection.GetColoredPartOutfit(j, filter));
                    data.Color = CharacterColorRemapUtil.GetRemappedColor(data.Color, definition);
                    option.OutfitDatas.Add(data);
                    colors.Add(data.Color);
                }
                option.Colors = [.. colors];
                options.Add(option);
            }
            _options = options;
            return _options;
        }
    }

    public int OptionCount => AllCurrentRigOptions?.Count ?? 0;

    public void ClearAllCurrentRigOptions() => _options = null;

    public static float GetDistanceScore(Color a, Color b) => (a.r - b.r) * (a.r - b.r) + (a.g - b.g) * (a.g - b.g) + (a.b - b.b) * (a.b - b.b);

    /// <summary>The style's outfit nearest the colour (the earlier on a tie); none for a style that does not exist or has no colours.</summary>
    public OutfitData? GetBestOutfit(int optionIndex, Color color)
    {
        var options = AllCurrentRigOptions;
        if (options is null || optionIndex < 0 || optionIndex >= options.Count) return null;
        var option = options[optionIndex];
        int best = -1;
        float bestScore = 0f;
        for (int i = 0; i < option.Colors.Length && i < option.OutfitDatas.Count; i++)
        {
            float score = GetDistanceScore(option.Colors[i], color);
            if (best < 0 || score < bestScore)
            {
                best = i;
                bestScore = score;
            }
        }
        return best < 0 ? null : option.OutfitDatas[best];
    }

    /// <summary>Whether the character's own rig has a style (any rig when the character's rig is not known yet).</summary>
    public bool HasContent(CreatorSessionDetail sessionDetail)
    {
        var filter = CharacterCreator?.OutfitFilter;
        if (CharacterRig() is { } rig) return RigOutfitCollectionMap.TryGetValue(rig, out var own) && own.GetColoredPartOutfitCollectionCount(filter) > 0;
        return RigOutfitCollectionMap.Values.Any(set => set.GetColoredPartOutfitCollectionCount(filter) > 0);
    }

    /// <summary>Whether some rig's sets hold an outfit that is new in this session.</summary>
    public bool HasUpdatedContent(CreatorSessionDetail sessionDetail)
    {
        var filter = CharacterCreator?.OutfitFilter;
        foreach (var set in RigOutfitCollectionMap.Values)
        {
            int count = set.GetColoredPartOutfitCollectionCount(filter);
            for (int i = 0; i < count; i++)
            {
                if (set.GetColoredPartOutfitCollection(i, filter) is not { } collection) continue;
                int outfits = collection.GetOutfitCount(filter);
                for (int j = 0; j < outfits; j++)
                    if (OutfitUtil.IsNew(collection.GetOutfit(j, filter), sessionDetail.PreviousSessionDateTime, sessionDetail.SessionDateTime)) return true;
            }
        }
        return false;
    }

    /// <summary>The rig of the creator's working character, none when it has no character part.</summary>
    protected string? CharacterRig()
    {
        var creator = CharacterCreator;
        if (creator is null) return null;
        var part = creator.GetCharacterPart(creator.CharacterDefinition);
        return string.IsNullOrEmpty(part?.Identifier) ? null : part.Identifier;
    }

    /// <summary>Resets everything for the definition's rig: rows cleared, no list, no processed preview, nothing selected.</summary>
    public void InitializeNewRig(CrewCharacterDefinition? definition)
    {
        ClearViewColorOptions?.Invoke();
        ClearViewOutfitOptions?.Invoke();
        AreColorsInitialized = false;
        AreOutfitsInitialized = false;
        DestroyProcessedPreview();
        _options = null;
        SelectedOutfitData = null;
        if (definition is null) return;
        // A definition without a character part has no rig: no options, rather than the rows of a rig it does not wear.
        var part = CharacterCreator?.GetCharacterPart(definition);
        CurrentRigIdentifier = part?.Identifier;
        if (IsActiveEditingStep) SetControlsToSelected(false);
    }

    public void OnViewWillHide(Views.ICharacterCreatorStepView? view) => IsActiveEditingStep = false;

    public void OnNewCharacter(CrewCharacterDefinition definition) => InitializeNewRig(definition);

    public void OnNewRig(CrewCharacterDefinition definition, string? rigPartIdentifier) => InitializeNewRig(definition);

    public void OnViewDidRequestOutfitOption(int optionIndex, Action<int, SceneObject?>? completed) => CreateOutfitOption(optionIndex, completed);

    /// <summary>Fills the style row (once per reset): one detail per style, new when one of its outfits is.</summary>
    protected void InitializeStyleOptions()
    {
        if (AreOutfitsInitialized) return;
        var session = CharacterCreator?.SessionDetail ?? default;
        var options = AllCurrentRigOptions ?? [];
        var details = new CreatorOptionDetail[options.Count];
        for (int i = 0; i < options.Count; i++)
            details[i].IsNew = options[i].OutfitDatas.Any(o => OutfitUtil.IsNew(o.ColoredPartOutfit.Outfit, session.PreviousSessionDateTime, session.SessionDateTime));
        InitializeViewOutfitOptions?.Invoke(details, SelectedOutfitData?.OutfitCollectionIndex ?? -1);
        AreOutfitsInitialized = true;
    }

    /// <summary>Fills the colour row (once per reset) with the selected style's colours, or <see cref="UnselectedColors"/>.</summary>
    protected void InitializeColorOptions()
    {
        if (AreColorsInitialized) return;
        if (InitializeViewColorOptions is { } initialize)
        {
            var options = AllCurrentRigOptions;
            if (SelectedOutfitData is { } selected && options != null && selected.OutfitCollectionIndex >= 0 && selected.OutfitCollectionIndex < options.Count)
            {
                var option = options[selected.OutfitCollectionIndex];
                if (OffersColors(option)) initialize(option.Colors, selected.OutfitIndex);
                else initialize([], -1);
            }
            else
            {
                var (colors, index) = UnselectedColors(options);
                initialize(colors, index);
            }
        }
        AreColorsInitialized = true;
    }

    /// <summary>Whether the colour row shows the style's colours while it is selected (else the row stays empty).</summary>
    protected virtual bool OffersColors(OutfitCollectionData option) => true;

    /// <summary>The colour row when nothing is selected.</summary>
    protected abstract (Color[] colors, int index) UnselectedColors(List<OutfitCollectionData>? options);

    protected void RaiseSelectColor(int index, bool animated) => SelectViewColorOption?.Invoke(index, animated);

    protected void RaiseSelectOutfit(int index, bool animated) => SelectViewOutfitOption?.Invoke(index, animated);

    /// <summary>Prepares the rows and the selection before the step's view shows, and makes the step active.</summary>
    public abstract void OnViewWillShow(Views.ICharacterCreatorStepView? view);

    /// <summary>Follows a change of the character while the step is active.</summary>
    public abstract void OnCharacterPreviewGenerated(CrewCharacter? character);

    /// <summary>The outfit at a colour index of the selected style.</summary>
    public abstract IOutfit? GetOutfitWithColorIndex(int colorIndex);

    /// <summary>The style's outfit nearest the selected colour.</summary>
    public abstract IOutfit? GetOutfitWithClosestToSelectedColor(int optionIndex);

    /// <summary>Tells the view what is selected.</summary>
    public abstract void SetControlsToSelected(bool animated);

    public void DestroyProcessedPreview()
    {
        if (ProcessedPreview != null) Destroy(ProcessedPreview);
        ProcessedPreview = null;
        ProcessedPreviewDefinition = null;
    }

    /// <summary>A processed copy of the preview, the source of every option character.</summary>
    public void CreateProcessedPreview(CrewCharacter? preview, CrewCharacterDefinition? definition)
    {
        DestroyProcessedPreview();
        ProcessedPreview = CharacterCreatorUtil.Duplicate(preview != null ? preview.sceneObject : null);
        if (ProcessedPreview != null)
        {
            ProcessedPreview.SetActive(false);
            ProcessedPreview.transform.SetParent(transform, false);
        }
        ProcessedPreviewDefinition = new CrewCharacterDefinition(definition);
        var character = ProcessedPreview != null ? ProcessedPreview.GetComponent<CrewCharacter>() : null;
        if (character == null) return;
        foreach (var processor in PreviewProcessors)
            if (processor is Component c && c.IsAlive()) processor.ProcessPreviewCharacter(character, ProcessedPreviewDefinition);
    }

    /// <summary>The definition of style <paramref name="optionIndex"/>'s option character, with its outfit's slots and the character part; none without a style.</summary>
    protected abstract (CrewCharacterDefinition definition, List<CrewSlotDefinition> slots, CrewPartDefinition? part)? MakeOptionDefinition(int optionIndex);

    protected void ProcessFinal(CrewCharacterDefinition definition)
    {
        foreach (var processor in PreviewProcessors)
            if (processor is Component c && c.IsAlive()) processor.ProcessFinalPreviewDefinition(definition);
    }

    protected void PostProcess(CrewCharacter? character)
    {
        if (character == null) return;
        foreach (var processor in OptionPostProcessors)
            if (processor is Component c && c.IsAlive()) processor.PostProcessCharacterOption(character);
    }

    /// <summary>Builds style <paramref name="optionIndex"/>'s option character; the completion gets it once, when its first build completes.</summary>
    public void CreateOutfitOption(int optionIndex, Action<int, SceneObject?>? completed)
    {
        var options = AllCurrentRigOptions;
        var factory = CharacterCreator?.CharacterFactory;
        if (options is null || optionIndex < 0 || optionIndex >= options.Count || ProcessedPreview == null || factory == null
            || MakeOptionDefinition(optionIndex) is not { } made)
        {
            completed?.Invoke(optionIndex, null);
            return;
        }
        var copy = CharacterCreatorUtil.Duplicate(ProcessedPreview)!;
        NameOptionObject(copy, optionIndex);
        var character = copy.GetComponent<CrewCharacter>();
        if (character == null)
        {
            Destroy(copy);
            completed?.Invoke(optionIndex, null);
            return;
        }
        var icon = new OutfitCollectionIconData
        {
            CrewCharacter = character,
            CharacterDefinition = made.definition,
            OutfitSlotDefinitions = made.slots,
            RigPartDefinition = made.part,
        };
        icon.AssemblyCompleted = o =>
        {
            icon.ActiveAssemblyHandle = null;
            completed?.Invoke(optionIndex, o);
            icon.AssemblyCompleted = null;
            if (o != null) o.SetActive(true);
        };
        options[optionIndex].IconData = icon;
        factory.Retrofit(character, made.definition, h => icon.ActiveAssemblyHandle = h, (_, built) =>
        {
            PostProcess(built);
            if (icon.AssemblyCompleted is { } first) first(character != null ? character.sceneObject : null);
        });
    }

    protected virtual void NameOptionObject(SceneObject copy, int optionIndex) { }

    /// <summary>Re-dresses every option character that was asked for (a processed preview made first when there is none).</summary>
    public void UpdateOutfitOptions(CrewCharacter? preview, CrewCharacterDefinition? definition)
    {
        if (ProcessedPreview == null) CreateProcessedPreview(preview, definition);
        foreach (var option in AllCurrentRigOptions ?? []) UpdateOutfitOption(option);
    }

    private void UpdateOutfitOption(OutfitCollectionData option)
    {
        if (option.IconData is not { } icon || icon.CrewCharacter == null) return;
        var factory = CharacterCreator?.CharacterFactory;
        if (factory == null || MakeOptionDefinition(option.Index) is not { } made) return;
        string? previous = icon.ActiveAssemblyHandle;
        icon.ActiveAssemblyHandle = null;
        icon.CharacterDefinition = made.definition;
        icon.OutfitSlotDefinitions = made.slots;
        icon.RigPartDefinition = made.part;
        var character = icon.CrewCharacter;
        int index = option.Index;
        factory.Retrofit(character, new CrewCharacterFactory.Options
        {
            Definition = made.definition,
            PreviousHandle = previous,
            ShouldDestroyPreviousHandle = false,
            HandleAssigned = h => icon.ActiveAssemblyHandle = h,
            Assembled = (_, built) =>
            {
                icon.ActiveAssemblyHandle = null;
                PostProcess(built);
                if (icon.AssemblyCompleted is { } first) first(character != null ? character.sceneObject : null);
                ViewOutfitOptionWasModified?.Invoke(index);
            },
        });
    }

    protected void AddOrUpdateOptions(CrewCharacter character, CrewCharacterDefinition definition)
    {
        InitializeColorOptions();
        InitializeStyleOptions();
        UpdateOutfitOptions(character, definition);
    }
}

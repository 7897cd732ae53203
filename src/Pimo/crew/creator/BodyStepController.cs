/*
 * Offers bodies and skin colours for the working character and turns picks into edits on the
 * creator. Showing the screen or starting a new character clears both lists and, while the step is
 * active, rebuilds them; each generated preview after that copies the working properties into the
 * options and retrofits their live characters. An option's character is assembled when the view
 * first asks for it and then kept until the next rebuild. The two added flags decide between
 * building and updating, and each option's assembly handle links a new factory request to the one
 * before it.
 */
using Engine;
using PimoCrew.Content;
using PimoCrew.Creator.Outfits;
using PimoCrew.Creator.Providers;
using PimoCrew.Creator.Views;
using PimoCrew.Identifiers;
using PimoCrew.Rigs;
using PimoCrew.Utils;
using static PimoCrew.CrewCharacterDefinition;

namespace PimoCrew.Creator;

/// <summary>
/// The body step: a fixed list of bodies (a base rig worn with a base outfit), each shown as a small live character
/// that keeps the working character's look, and the swatches of the skin palette. A body pick changes the rig and
/// outfit, a swatch pick the skin property.
/// </summary>
public sealed class BodyStepController : ScriptComponent, IBodyStep
{
    [Serializable]
    public sealed class BodyOption
    {
        [SerializeField] private PartInfo? m_RigPartInfo;
        [SerializeField] private ScriptableAsset? m_BaseOutfit;

        public PartInfo? RigPartInfo
        {
            get => m_RigPartInfo;
            set => m_RigPartInfo = value;
        }

        public IOutfit? BaseOutfit
        {
            // An asset that has been destroyed or is not an outfit reads as null, so callers need
            // no check of their own.
            get => m_BaseOutfit is IOutfit outfit && m_BaseOutfit.IsAlive() ? outfit : null;
            set => m_BaseOutfit = value as ScriptableAsset;
        }

        /// <summary>
        /// The live character shown for this option: null until a request has been assembled, then
        /// reused for later requests and destroyed when the options are rebuilt.
        /// </summary>
        public CrewCharacter? CrewCharacter { get; set; }

        public CrewCharacterDefinition? CharacterDefinition { get; set; }

        /// <summary>
        /// The rig part inside CharacterDefinition, not a separate definition: dressing it in the
        /// base outfit changes what the factory assembles. Null when the creator finds no base rig
        /// there.
        /// </summary>
        public CrewPartDefinition? RigPartDefinition { get; set; }

        /// <summary>
        /// Set while a factory request is under way and cleared when it completes. The next request
        /// passes it on as the previous handle.
        /// </summary>
        public string? ActiveAssemblyHandle { get; set; }
    }

    [SerializeField] private Component? m_View;
    [SerializeField] private List<BodyOption>? m_BodyOptions = [];
    [SerializeField] private CharacterPropertyIdentifierInfo? m_SkinPropertyIdentifier;
    [SerializeField] private ColorPaletteInfo? m_SkinColorPalette;

    private ICharacterCreator? _creator;
    private ICreatorOptionPostProcessor[]? _optionPostProcessors;
    private ICharacterCreator? _subscribedCreator;
    private IBodyStepView? _subscribedView;

    public bool IsActiveEditingStep { get; set; }

    /// <summary>
    /// Chooses between a rebuild and an update in AddOrUpdateOptions, and blocks body picks until
    /// the view has been filled.
    /// </summary>
    public bool AreAllBodiesAdded { get; private set; }

    public bool AreAllSkinColorsAdded { get; private set; }

    public Component? ViewComponent
    {
        get => m_View;
        set => m_View = value;
    }

    public IBodyStepView? BodyView => m_View is IBodyStepView view && m_View.IsAlive() ? view : null;

    public ICharacterCreatorStepView? View => BodyView;

    public bool HasContent => true;

    public bool HasNewContent => false;

    public List<BodyOption> BodyOptions
    {
        get => m_BodyOptions ??= [];
        set => m_BodyOptions = value;
    }

    public CharacterPropertyIdentifierInfo? SkinPropertyIdentifierInfo
    {
        get => m_SkinPropertyIdentifier;
        set => m_SkinPropertyIdentifier = value;
    }

    public string? SkinPropertyIdentifier => m_SkinPropertyIdentifier != null ? m_SkinPropertyIdentifier.Identifier : null;

    public ColorPaletteInfo? SkinColorPalette
    {
        get => m_SkinColorPalette;
        set => m_SkinColorPalette = value;
    }

    public ICharacterCreator? CharacterCreator
    {
        get => CharacterCreatorUtil.FindCreator(this, ref _creator);
        set => _creator = value;
    }

    public CrewCharacterFactory? CharacterFactory => CharacterCreator?.CharacterFactory;

    /// <summary>
    /// Looked up once and then cached, so processors added later are not seen, and ones destroyed
    /// later remain in the array.
    /// </summary>
    public ICreatorOptionPostProcessor[] OptionPostProcessors => _optionPostProcessors ??= GetComponents<ICreatorOptionPostProcessor>();

    protected override void OnEnable()
    {
        Unsubscribe();
        // Subscribes to both or to neither: without a creator or a live view the step stays
        // unconnected until it is next enabled.
        if (CharacterCreator is not { } creator || BodyView is not { } view) return;
        creator.DidStartNewCharacter += OnNewCharacter;
        creator.CharacterPreviewGenerated += OnCharacterPreviewGenerated;
        _subscribedCreator = creator;
        view.WillShow += OnViewWillShow;
        view.WillHide += OnViewWillHide;
        view.BodyOptionDidChange += OnBodyOptionDidChange;
        view.SkinColorOptionDidChange += OnSkinColorOptionDidChange;
        // A single delegate slot rather than an event, so it is assigned here and set back to null
        // on unsubscribing.
        view.RequestBodyOption = OnViewDidRequestBodyOption;
        _subscribedView = view;
    }

    protected override void OnDisable() => Unsubscribe();

    private void Unsubscribe()
    {
        // Works on the creator and view remembered at subscription, because the current ones may
        // differ by now.
        if (_subscribedCreator is { } creator)
        {
            creator.DidStartNewCharacter -= OnNewCharacter;
            creator.CharacterPreviewGenerated -= OnCharacterPreviewGenerated;
        }
        // A screen gone with its scene (this step is disabled as the scene ends) has no wrapped view left to clear.
        if (_subscribedView is { } view && view.IsAlive())
        {
            view.WillShow -= OnViewWillShow;
            view.WillHide -= OnViewWillHide;
            view.BodyOptionDidChange -= OnBodyOptionDidChange;
            view.SkinColorOptionDidChange -= OnSkinColorOptionDidChange;
            view.RequestBodyOption = null;
        }
        _subscribedCreator = null;
        _subscribedView = null;
    }

    private void OnViewWillShow(ICharacterCreatorStepView view)
    {
        // Must come before the call below, which fills the lists only while the step is active.
        IsActiveEditingStep = true;
        OnNewCharacter(CharacterCreator?.CharacterDefinition);
    }

    private void OnViewWillHide(ICharacterCreatorStepView view) => IsActiveEditingStep = false;

    /// <summary>
    /// Clears the lists and flags even while the step is hidden, so nothing of the previous
    /// character remains; the options are then built when the view next shows.
    /// </summary>
    private void OnNewCharacter(CrewCharacterDefinition? definition)
    {
        BodyView?.ClearAllBodyOptions();
        BodyView?.ClearAllSkinColorOptions();
        AreAllBodiesAdded = false;
        AreAllSkinColorsAdded = false;
        if (definition != null && IsActiveEditingStep) AddOrUpdateOptions(definition);
    }

    /// <summary>
    /// Previews follow each edit, so this is how a skin or outfit change reaches the options. The
    /// character passed in is not used; the definition is the source.
    /// </summary>
    private void OnCharacterPreviewGenerated(CrewCharacter character)
    {
        if (IsActiveEditingStep && CharacterCreator?.CharacterDefinition is { } definition) AddOrUpdateOptions(definition);
    }

    private void AddOrUpdateOptions(CrewCharacterDefinition definition)
    {
        if (AreAllBodiesAdded) UpdateBodyOptions(definition);
        else
        {
            InitializeBodyOptions(definition);
            InitializeSkinColors(definition);
        }
    }

    private void InitializeBodyOptions(CrewCharacterDefinition definition)
    {
        AreAllBodiesAdded = false;
        foreach (var option in BodyOptions)
        {
            // An assembly still under way was started for the definition that is about to be
            // replaced, so it is cancelled before the new one is made.
            if (!string.IsNullOrEmpty(option.ActiveAssemblyHandle)) CharacterFactory?.Cancel(option.ActiveAssemblyHandle, true);
            option.ActiveAssemblyHandle = null;
            var rig = option.RigPartInfo;
            option.CharacterDefinition = CrewCharacterDefinitionUtil.CreateEmptyRigDefinition(rig != null ? rig.Identifier : null, rig != null ? rig.name : null);
            option.RigPartDefinition = CharacterCreator?.GetCharacterPart(option.CharacterDefinition);
            // Dresses the bare rig definition in place, which needs the rig part found on the line
            // above.
            CrewCharacterDefinitionUtil.UpdateDefinition(option.RigPartDefinition, OutfitUtil.GetDefinitions(option.BaseOutfit));
            if (option.CrewCharacter != null) CharacterCreatorUtil.Destroy(option.CrewCharacter.sceneObject);
            option.CrewCharacter = null;
        }
        // Several bodies can share a rig, so the matching ones are ranked by outfit and the winner
        // is mapped back to its place in the full list. With rigs r1, r2, r2 and a character on
        // r2, the candidates are options 1 and 2; if the second fits best, selected is 2. With no
        // match the first body is selected.
        int selected = 0;
        if (CharacterCreator?.GetCharacterPart(definition) is { } part)
        {
            var candidates = BodyOptions.Where(o => o.RigPartDefinition != null && o.RigPartDefinition.Identifier == part.Identifier).ToList();
            if (candidates.Count > 0) selected = BodyOptions.IndexOf(candidates[BestCandidate(definition, candidates)]);
        }
        BodyView?.InitializeBodyOptions(BodyOptions.Count, selected);
        // Set after the view is filled, so a change event the view raises during the fill is not
        // taken for a pick.
        AreAllBodiesAdded = true;
    }

    /// <summary>The candidate whose base outfit differs least from the character's slots (the first exact one, the earlier on a tie); −1 for none.</summary>
    public int BestCandidate(CrewCharacterDefinition definition, IReadOnlyList<BodyOption> candidates)
    {
        // Built once, as the character's slots are the same for each comparison.
        var lookup = CrewCharacterDefinitionUtil.CreateSlotLookup(CharacterCreator?.GetCharacterPart(definition));
        int best = -1;
        int bestScore = 0;
        for (int i = 0; i < candidates.Count; i++)
        {
            int score = CrewCharacterDefinitionUtil.CompareSlottedParts(lookup, OutfitUtil.GetDefinitions(candidates[i].BaseOutfit));
            // Zero means no difference and ends the search. Otherwise scores of 3, 1, 1 return
            // index 1, since a later candidate has to be strictly lower to replace the best so
            // far.
            if (score == 0) return i;
            if (best < 0 || score < bestScore)
            {
                best = i;
                bestScore = score;
            }
        }
        return best;
    }

    /// <summary>
    /// Fills the swatches once per character; the flag keeps a second call from adding them again.
    /// </summary>
    private void InitializeSkinColors(CrewCharacterDefinition? definition)
    {
        if (definition is null || m_SkinColorPalette == null || AreAllSkinColorsAdded) return;
        int selected = 0;
        // Without a stored skin value the selection stays 0. A stored value that no swatch carries
        // makes FindIndex return -1, and that is what the view receives.
        if (definition.Properties is { } properties && SkinPropertyIdentifier is { } key && properties.TryGetValue(key, out var value))
            selected = m_SkinColorPalette.Swatches.FindIndex(s => s != null && s.Identifier == value);
        // The index was found in Swatches but selects among PrimaryColors, and a pick is read back
        // through Swatches, so both have to run in the same order.
        BodyView?.InitializeSkinColorOptions(m_SkinColorPalette.PrimaryColors, selected);
        AreAllSkinColorsAdded = true;
    }

    /// <summary>
    /// Copies the working character's properties over the option's own. Keys that exist only in the
    /// option stay, so removing a property from the working character does not remove it here.
    /// </summary>
    private static void MergeProperties(BodyOption option, CrewCharacterDefinition? definition)
    {
        if (definition?.Properties is not { } properties || option.CharacterDefinition is not { } own) return;
        own.Properties ??= NewProperties();
        foreach (var (key, value) in properties) own.Properties[key] = value;
    }

    private void UpdateBodyOptions(CrewCharacterDefinition definition)
    {
        foreach (var option in BodyOptions)
        {
            if (definition.Properties is null) continue;
            // Done even for an option with no live character yet, so its definition is already up
            // to date when it is assembled.
            MergeProperties(option, definition);
            if (option.CrewCharacter == null || CharacterFactory is not { } factory) continue;
            string? previous = option.ActiveAssemblyHandle;
            // Cleared before the call, not after it, so a handle assigned during the call is not
            // wiped.
            option.ActiveAssemblyHandle = null;
            var body = option;
            // Changes the existing character instead of building another, so the object the view
            // already holds stays in use.
            factory.Retrofit(option.CrewCharacter, new CrewCharacterFactory.Options
            {
                Definition = option.CharacterDefinition,
                PreviousHandle = previous,
                ShouldDestroyPreviousHandle = false,
                HandleAssigned = h => body.ActiveAssemblyHandle = h,
                Assembled = (_, character) =>
                {
                    body.ActiveAssemblyHandle = null;
                    PostProcess(character);
                },
            });
        }
    }

    private void PostProcess(CrewCharacter? character)
    {
        if (character == null) return;
        // The array is cached, so a processor may have been destroyed since; the check skips it.
        foreach (var processor in OptionPostProcessors)
            if (processor is Component c && c.IsAlive()) processor.PostProcessCharacterOption(character);
    }

    /// <summary>
    /// Answers the view with an object for the index. An index out of range, a missing factory or a
    /// failed assembly gives null; a character built earlier is returned at once; otherwise the
    /// answer comes when the factory finishes.
    /// </summary>
    private void OnViewDidRequestBodyOption(int index, Action<int, SceneObject?>? completed)
    {
        if (index < 0 || index >= BodyOptions.Count)
        {
            completed?.Invoke(index, null);
            return;
        }
        var option = BodyOptions[index];
        if (option.CrewCharacter != null)
        {
            completed?.Invoke(index, option.CrewCharacter.sceneObject);
            return;
        }
        if (CharacterFactory is not { } factory)
        {
            completed?.Invoke(index, null);
            return;
        }
        // Brings in the current look before the first assembly, so a body requested late still
        // matches the working character.
        MergeProperties(option, CharacterCreator?.CharacterDefinition);
        string? previous = option.ActiveAssemblyHandle;
        option.ActiveAssemblyHandle = null;
        factory.Assemble(new CrewCharacterFactory.Options
        {
            Definition = option.CharacterDefinition,
            PreviousHandle = previous,
            ShouldDestroyPreviousHandle = true,
            HandleAssigned = h => option.ActiveAssemblyHandle = h,
            Assembled = (_, character) =>
            {
                option.ActiveAssemblyHandle = null;
                if (character == null)
                {
                    completed?.Invoke(index, null);
                    return;
                }
                PostProcess(character);
                // Stored before completed runs, so a request made from inside that callback finds
                // this character instead of starting another assembly.
                option.CrewCharacter = character;
                character.sceneObject.SetLayer(sceneObject.layer);
                completed?.Invoke(index, character.sceneObject);
                // Comes after completed, so the view has been handed the object before it is
                // switched on.
                character.sceneObject.SetActive(true);
            },
        });
    }

    private void OnBodyOptionDidChange(ICharacterCreatorStepView view, int index)
    {
        if (!IsActiveEditingStep || !AreAllBodiesAdded || index < 0 || index >= BodyOptions.Count) return;
        var option = BodyOptions[index];
        // The creator decides how much changes: if the rig is already in the definition, just the
        // outfit is applied. A null rig identifier or outfit is ignored there.
        CharacterCreator?.ApplyCharacterRigAndOutfit(option.RigPartDefinition?.Identifier, option.BaseOutfit);
    }

    private void OnSkinColorOptionDidChange(ICharacterCreatorStepView view, int index)
    {
        if (!IsActiveEditingStep || m_SkinColorPalette == null || SkinPropertyIdentifier is not { } key) return;
        var swatches = m_SkinColorPalette.Swatches;
        if (index < 0 || index >= swatches.Count || swatches[index] is not { } swatch) return;
        // Sends a dictionary holding the skin key alone, so the character's other properties are
        // left as they are. The preview refresh that follows leads back to UpdateBodyOptions,
        // which recolours the bodies.
        var properties = NewProperties();
        properties[key] = swatch.Identifier;
        CharacterCreator?.ApplyProperties(properties);
    }
}

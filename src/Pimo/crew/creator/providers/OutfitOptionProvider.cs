/*
 * Keeps an inactive, processed copy of the preview as the template for option characters, and one
 * record per option index in a shared map. Initialize must come first: it sets the collection and
 * makes the template, without which GetOutfitOption answers null. GetOutfitOption then dresses a
 * copy of the definition, clones the template and lets the creator's factory retrofit the clone,
 * unless an impersonator supplies a ready object. UpdateOutfitOptions retrofits the existing
 * objects in place, and Drop is the common way out for records that are replaced or cleared.
 */
using Engine;
using PimoCrew.Creator.Outfits;
using PimoCrew.Rigs;
using static PimoCrew.CrewCharacterDefinition;

namespace PimoCrew.Creator.Providers;

/// <summary>
/// Makes an outfit step's option characters: copies of a processed copy of the preview, each retrofitted to the
/// preview's definition wearing one outfit. Asking again for an index, clearing and initialising cancel the builds
/// still running for the options they drop (their requesters get null) and destroy those options.
/// </summary>
public sealed class OutfitOptionProvider : ScriptComponent
{
    /// <summary>
    /// What is needed to update, cancel or destroy one option after it was requested.
    /// </summary>
    public sealed class OutfitData
    {
        public int OutfitIndex { get; init; }

        public CrewCharacter? CrewCharacter { get; init; }

        public CrewCharacterDefinition CharacterDefinition { get; init; } = null!;

        public List<CrewSlotDefinition> OutfitSlotDefinitions { get; init; } = [];

        public CrewPartDefinition? RigPartDefinition { get; init; }

        /// <summary>
        /// Set while a factory build is under way, so Drop knows what to cancel; null once the
        /// build has delivered its character.
        /// </summary>
        public string? ActiveAssemblyHandle { get; set; }

        /// <summary>
        /// The answer still owed to the requester. It is set to null before it is answered, so a
        /// non-null value means the requester is still waiting.
        /// </summary>
        public Action<SceneObject?>? AssemblyCompleted { get; set; }
    }

    [SerializeField] private Component? m_CharacterCreator;

    private ICreatorOptionSource? _creator;
    private IOutfitOptionImpersonator[]? m_Impersonators;
    private ICreatorPreviewProcessor[]? m_PreviewProcessors;
    private ICreatorOptionPostProcessor[]? m_OptionPostProcessors;
    private Dictionary<int, OutfitData>? m_OutfitDataMap;

    public ICreatorOptionSource? CharacterCreator
    {
        get
        {
            // A found creator is kept only while its component lives; after that the one set in
            // the scene is tried, then the parents, inactive ones included.
            if (_creator is Component c && c.IsAlive()) return _creator;
            _creator = m_CharacterCreator is ICreatorOptionSource set && m_CharacterCreator.IsAlive() ? set : GetComponentInParent<ICreatorOptionSource>(true);
            return _creator;
        }
        set
        {
            _creator = value;
            m_CharacterCreator = value as Component;
        }
    }

    public IOutfitCollection? OutfitCollection { get; set; }

    public SceneObject? ProcessedPreview { get; private set; }

    public CrewCharacterDefinition? ProcessedPreviewDefinition { get; private set; }

    public IReadOnlyDictionary<int, OutfitData> OutfitDataMap => m_OutfitDataMap ??= [];

    public IOutfitOptionImpersonator[] Impersonators => m_Impersonators ??= GetComponents<IOutfitOptionImpersonator>();

    public ICreatorPreviewProcessor[] PreviewProcessors => m_PreviewProcessors ??= GetComponents<ICreatorPreviewProcessor>();

    public ICreatorOptionPostProcessor[] OptionPostProcessors => m_OptionPostProcessors ??= GetComponents<ICreatorOptionPostProcessor>();

    private Dictionary<int, OutfitData> Map => m_OutfitDataMap ??= [];

    /// <summary>
    /// The old options go before the new collection is set, so their requesters hear null before
    /// any index refers to the new outfits. A null preview or definition leaves the provider
    /// without a template.
    /// </summary>
    public void Initialize(IOutfitCollection? collection, CrewCharacter? preview, CrewCharacterDefinition? previewDefinition)
    {
        ClearRecords();
        DestroyProcessedPreview();
        OutfitCollection = collection;
        MakeProcessedPreview(preview, previewDefinition);
    }

    public void Clear()
    {
        ClearRecords();
        DestroyProcessedPreview();
    }

    /// <summary>Makes the option character of an index; <paramref name="completed"/> gets (index, its object), or null when the option is dropped first.</summary>
    public void GetOutfitOption(int index, Action<int, SceneObject?>? completed)
    {
        var creator = CharacterCreator;
        if (ProcessedPreview == null || ProcessedPreviewDefinition is null || creator is null)
        {
            Debug.LogWarning("[OutfitOptionProvider] An option was asked for before the provider was initialised", this);
            completed?.Invoke(index, null);
            return;
        }
        var outfit = OutfitCollection?.GetOutfit(index, creator.OutfitFilter);
        var slots = OutfitUtil.GetDefinitions(outfit);
        // Works on a copy, so the outfit and the final processors change this option only and the
        // next one starts from the plain preview definition again.
        var definition = new CrewCharacterDefinition(ProcessedPreviewDefinition);
        // Looked up in the copy, not in ProcessedPreviewDefinition, because the next call writes
        // the outfit's slots into this part.
        var rigPart = creator.GetCharacterPart(definition);
        CrewCharacterDefinitionUtil.UpdateDefinition(rigPart, slots);
        SceneObject? impersonator = null;
        // The search stops at the first object returned, since an impersonator may create a new
        // object for each answer.
        foreach (var candidate in Impersonators)
            if ((impersonator = candidate.GetImpersonator(rigPart?.Identifier, outfit)) != null) break;
        foreach (var processor in PreviewProcessors) processor.ProcessFinalPreviewDefinition(definition);

        var optionObject = impersonator ?? Instantiate(ProcessedPreview);
        if (impersonator == null) optionObject.transform.SetParent(transform, false);
        // An impersonator gets a CrewCharacter too, because Drop reaches the object to destroy
        // through the record's character.
        var character = optionObject.GetComponent<CrewCharacter>() ?? optionObject.AddComponent<CrewCharacter>();
        // An option already made for this index is dropped with any build still running for it.
        if (Map.TryGetValue(index, out var earlier)) Drop(earlier);
        // Declared before it is filled so that the callback below can capture the record and clear
        // its fields.
        OutfitData record = null!;
        record = new OutfitData
        {
            OutfitIndex = index,
            CrewCharacter = character,
            CharacterDefinition = definition,
            OutfitSlotDefinitions = slots,
            RigPartDefinition = rigPart,
            AssemblyCompleted = built =>
            {
                // Both fields are cleared before the requester is called, so a requester that asks
                // for the same index again, and thereby drops this record, is not answered twice.
                record.ActiveAssemblyHandle = null;
                record.AssemblyCompleted = null;
                completed?.Invoke(index, built);
                // Activated after the requester has run, which lets it place the object while it
                // is still hidden.
                if (built != null) built.SetActive(true);
            },
        };
        // Stored before the build starts, so the record can already be found and dropped if the
        // build calls back at once.
        Map[index] = record;
        if (impersonator != null)
        {
            // A ready object skips the factory and the post processors. It is hidden first so that
            // the requester receives it inactive, as it does a clone of the inactive template.
            impersonator.SetActive(false);
            record.AssemblyCompleted?.Invoke(impersonator);
            impersonator.SetActive(true);
            return;
        }
        creator.CharacterFactory?.Retrofit(character, new CrewCharacterFactory.Options
        {
            Definition = definition,
            HandleAssigned = h => record.ActiveAssemblyHandle = h,
            Assembled = (_, c) =>
            {
                if (c == null) return;
                foreach (var post in OptionPostProcessors) post.PostProcessCharacterOption(c);
                record.AssemblyCompleted?.Invoke(c.sceneObject);
            },
        });
    }

    /// <summary>Gives every option the preview's character-wide properties again (their parts stay as they were made).</summary>
    public void UpdateOutfitOptions(CrewCharacter? preview, CrewCharacterDefinition? previewDefinition, Action<int>? optionWasUpdated)
    {
        // Renews the template as well, so options requested later start from the new preview; the
        // existing options keep their objects.
        MakeProcessedPreview(preview, previewDefinition);
        if (previewDefinition?.Properties is not { } properties || CharacterCreator?.CharacterFactory is not { } factory) return;
        foreach (var record in Map.Values.ToArray())
        {
            if (record.CrewCharacter == null || !record.CrewCharacter.IsAlive()) continue;
            // The running build is passed on as PreviousHandle instead of going through Drop,
            // which would answer the requester with null and destroy the object. The field is
            // emptied first because HandleAssigned writes the new handle into it.
            string? previous = record.ActiveAssemblyHandle;
            record.ActiveAssemblyHandle = null;
            record.CharacterDefinition.Properties ??= NewProperties();
            // Merges rather than replaces: an option with a=1, b=2 and a preview with a=3 gives
            // a=3, b=2.
            foreach (var (key, value) in properties) record.CharacterDefinition.Properties[key] = value;
            foreach (var processor in PreviewProcessors) processor.ProcessFinalPreviewDefinition(record.CharacterDefinition);
            factory.Retrofit(record.CrewCharacter, new CrewCharacterFactory.Options
            {
                Definition = record.CharacterDefinition,
                PreviousHandle = previous,
                HandleAssigned = h => record.ActiveAssemblyHandle = h,
                Assembled = (_, c) =>
                {
                    record.ActiveAssemblyHandle = null;
                    if (c == null) return;
                    foreach (var post in OptionPostProcessors) post.PostProcessCharacterOption(c);
                    // Answers a requester whose first build was overtaken by this update. If it
                    // was answered before, the callback is null and only optionWasUpdated is
                    // called.
                    record.AssemblyCompleted?.Invoke(c.sceneObject);
                    optionWasUpdated?.Invoke(record.OutfitIndex);
                },
            });
        }
    }

    /// <summary>
    /// Compares with the definition as the preview processors left it, not as it was passed to
    /// Initialize.
    /// </summary>
    public int GetBestOutfitIndex(out bool isPerfectMatch) => GetBestOutfitIndex(ProcessedPreviewDefinition, out isPerfectMatch);

    /// <summary>The option closest to the definition (the lowest index among equal scores); −1 for an empty collection.</summary>
    public int GetBestOutfitIndex(CrewCharacterDefinition? definition, out bool isPerfectMatch)
    {
        isPerfectMatch = false;
        var creator = CharacterCreator;
        if (OutfitCollection is null || creator is null) return -1;
        var lookup = CrewCharacterDefinitionUtil.CreateSlotLookup(creator.GetCharacterPart(definition));
        int count = OutfitCollection.GetOutfitCount(creator.OutfitFilter);
        int bestScore = -1, bestIndex = -1;
        for (int i = 0; i < count; i++)
        {
            int score = CrewCharacterDefinitionUtil.CompareSlottedParts(lookup, OutfitUtil.GetDefinitions(OutfitCollection.GetOutfit(i, creator.OutfitFilter)));
            // A lower score is closer and −1 means no score yet. Scores 3, 1, 1, 2 give index 1,
            // since an equal score does not replace the earlier one; scores 3, 0 end the search at
            // index 1 as a perfect match.
            if (bestScore >= 0 && score >= bestScore) continue;
            if (score == 0)
            {
                isPerfectMatch = true;
                return i;
            }
            (bestScore, bestIndex) = (score, i);
        }
        return bestIndex;
    }

    /// <summary>
    /// Copies both object and definition, so the processors never alter the caller's preview.
    /// </summary>
    private void MakeProcessedPreview(CrewCharacter? preview, CrewCharacterDefinition? previewDefinition)
    {
        DestroyProcessedPreview();
        if (preview == null || previewDefinition is null) return;
        var copy = Instantiate(preview.sceneObject);
        // Active while the processors run, because one that searches the children without asking
        // for inactive objects, as UnmountPreviewProcessor does, could otherwise miss the parts.
        copy.SetActive(true);
        copy.transform.SetParent(transform, false);
        ProcessedPreviewDefinition = new CrewCharacterDefinition(previewDefinition);
        var character = copy.GetComponent<CrewCharacter>() ?? copy.AddComponent<CrewCharacter>();
        foreach (var processor in PreviewProcessors) processor.ProcessPreviewCharacter(character, ProcessedPreviewDefinition);
        // Hidden again, so the template is not seen and its clones start inactive until their
        // build is done.
        copy.SetActive(false);
        ProcessedPreview = copy;
    }

    private void DestroyProcessedPreview()
    {
        if (ProcessedPreview != null) Destroy(ProcessedPreview);
        ProcessedPreview = null;
        ProcessedPreviewDefinition = null;
    }

    private void ClearRecords()
    {
        // Goes through a snapshot, because Drop calls requesters, and one that asks for an option
        // would change the map during the loop.
        foreach (var record in Map.Values.ToArray()) Drop(record);
        Map.Clear();
    }

    /// <summary>Cancels the option's build (destroying what it built), tells its requester null, and destroys the option.</summary>
    private void Drop(OutfitData record)
    {
        if (record.ActiveAssemblyHandle is { } handle) CharacterCreator?.CharacterFactory?.Cancel(handle, true);
        record.ActiveAssemblyHandle = null;
        // Taken out of the record before the call, so a requester that causes another drop does
        // not get a second null.
        var pending = record.AssemblyCompleted;
        record.AssemblyCompleted = null;
        pending?.Invoke(null);
        if (record.CrewCharacter != null && record.CrewCharacter.IsAlive()) Destroy(record.CrewCharacter.sceneObject);
    }
}

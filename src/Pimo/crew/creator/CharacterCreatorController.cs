/*
 * Holds the character being edited and passes each change on to the listening steps and to the
 * preview. EditCharacter starts the work: it drops the old preview, opens the session once, sets
 * the definition and requests an assembly. The Apply methods then change that same definition
 * object in place, between a will event and a did event, and end with a preview request. A rig
 * change also swaps the parts and properties below the rig for their equivalents. Requests are
 * chained through ActiveAssemblyHandle, and their results arrive in OnPreviewAssembled, which
 * announces the preview and releases the waiting ready callback.
 */
using Engine;
using PimoCore.Depth;
using PimoCrew.Content;
using PimoCrew.Creator.Outfits;
using PimoCrew.Creator.Views;
using PimoCrew.Creator.Views.Controls;
using PimoCrew.Rigs;
using PimoCrew.Utils;
using static PimoCrew.CrewCharacterDefinition;

namespace PimoCrew.Creator;

/// <summary>
/// The heart of the creator: the working definition the child edits, its one preview character (an inactive master),
/// and every edit (outfit, properties, rig, rig and outfit, mount): will event, edit in place, did event, preview
/// refresh (a retrofit, or a new assembly for a new character or rig). Only the latest preview request is followed.
/// </summary>
public sealed class CharacterCreatorController : ScriptComponent, ICharacterCreator
{
    /// <summary>
    /// Reactions are allowed when there is no view or no current step view to ask.
    /// </summary>
    bool ICharacterPreviewSource.AllowRandomCharacterPreviewReactions => View?.CurrentView is not { } view || view.AllowRandomCharacterPreviewReactions;

    public const string NoDefaultCharacterMessage = "Unable to make a proper default character";
    public const string NoCharacterPartMessage = "No character part found in definition";

    [SerializeField] private Component? m_View;
    [SerializeField] private CrewCharacterFactory? m_CharacterFactory;
    [SerializeField] private Component? m_OutfitFilter;
    [SerializeField] private ReleaseAfterOutfitFilter? m_ReleaseAfterFilter;
    [SerializeField] private Layer? m_CharacterPreviewLayer;
    [SerializeField] private List<Component?>? m_Steps = [];
    [SerializeField] private ResourceEquivalenceInfo? m_ResourceEquivalenceInfo;
    [SerializeField] private RandomCharacter? m_RandomCharacter;

    private CrewCharacterDefinition? _definition;
    /// <summary>
    /// Built on first use from the equivalence asset and dropped when that asset is replaced
    /// through its property.
    /// </summary>
    private HashSet<string>? _rigParts;
    private Action<CrewCharacterDefinition>? _readyToEdit;
    /// <summary>
    /// Whether the latest ApplyProperties call altered a value. It is worked out before the write
    /// and read by the handler added in Awake, which runs inside DidApplyProperties.
    /// </summary>
    private bool _propertiesChanged;

    public event Action<CrewCharacterDefinition>? DidStartNewCharacter;

    public event Action<CrewCharacter>? CharacterPreviewGenerated;

    public event Action<CrewCharacterDefinition, string>? WillApplyRig;

    public event Action<CrewCharacterDefinition, string>? DidApplyRig;

    public event Action<CrewCharacterDefinition, IOutfit>? WillApplyOutfit;

    public event Action<CrewCharacterDefinition, IOutfit>? DidApplyOutfit;

    public event Action<CrewCharacterDefinition, IDictionary<string, string?>>? WillApplyProperties;

    public event Action<CrewCharacterDefinition, IDictionary<string, string?>>? DidApplyProperties;

    public event Action<CrewCharacterDefinition, string?>? WillApplyMount;

    public event Action<CrewCharacterDefinition, string?>? DidApplyMount;

    public event Action<CrewCharacterDefinition>? DidChangeCharacter;

    /// <summary>Called once, on the first preview that completes after an <see cref="EditCharacter"/> (which replaces its handlers).</summary>
    public event Action<CrewCharacterDefinition>? ReadyToEdit
    {
        add => _readyToEdit += value;
        remove => _readyToEdit -= value;
    }

    public Component? ViewComponent
    {
        get => m_View;
        set => m_View = value;
    }

    public ICharacterCreatorView? View => m_View is ICharacterCreatorView view && m_View.IsAlive() ? view : null;

    public CrewCharacterFactory? CharacterFactory
    {
        get => m_CharacterFactory;
        set => m_CharacterFactory = value;
    }

    public Component? OutfitFilterComponent
    {
        get => m_OutfitFilter;
        set => m_OutfitFilter = value;
    }

    public IOutfitFilter? OutfitFilter => m_OutfitFilter is IOutfitFilter filter && m_OutfitFilter.IsAlive() ? filter : null;

    public ReleaseAfterOutfitFilter? ReleaseAfterFilter
    {
        get => m_ReleaseAfterFilter;
        set => m_ReleaseAfterFilter = value;
    }

    public Layer? CharacterPreviewLayer
    {
        get => m_CharacterPreviewLayer;
        set => m_CharacterPreviewLayer = value;
    }

    public List<Component?> Steps
    {
        get => m_Steps ??= [];
        set => m_Steps = value;
    }

    public ResourceEquivalenceInfo? ResourceEquivalenceInfo
    {
        get => m_ResourceEquivalenceInfo;
        set
        {
            m_ResourceEquivalenceInfo = value;
            // The cached rig set came from the previous asset, so it has to be rebuilt on next
            // use.
            _rigParts = null;
        }
    }

    public RandomCharacter? RandomCharacter
    {
        get => m_RandomCharacter;
        set => m_RandomCharacter = value;
    }

    /// <summary>
    /// Kept inactive between refreshes. Null before the first assembly finishes and again from the
    /// start of each EditCharacter until the next one does.
    /// </summary>
    public CrewCharacter? CharacterPreview { get; private set; }

    public CreatorSessionDetail SessionDetail { get; private set; }

    public bool IsSessionInitialized { get; private set; }

    /// <summary>
    /// The handle of the preview request under way, or null when there is none; passed to the
    /// factory as the previous handle of the next request.
    /// </summary>
    public string? ActiveAssemblyHandle { get; private set; }

    /// <summary>The working definition; made (the default character) and kept, without an event, when there is none yet.</summary>
    public CrewCharacterDefinition CharacterDefinition => _definition ??= DefaultDefinition();

    /// <summary>
    /// Empty identifiers are dropped and the comparison is ordinal. Without an equivalence asset
    /// the set is empty: no part then counts as a rig, and edits that need the character part stop
    /// early.
    /// </summary>
    private HashSet<string> RigParts => _rigParts ??= new HashSet<string>(
        (m_ResourceEquivalenceInfo != null ? m_ResourceEquivalenceInfo.RigPartIdentifiers : []).Where(id => !string.IsNullOrEmpty(id)).Select(id => id!),
        StringComparer.Ordinal);

    protected override void Awake()
    {
        CrewAssetCatalog.IsResourceCacheEnabled = true;
        // Gathers the four kinds of edit into one event. A combined rig and outfit edit raises it
        // twice, once for each did event; a property edit raises it only if a value changed.
        DidApplyOutfit += (d, _) => DidChangeCharacter?.Invoke(d);
        DidApplyRig += (d, _) => DidChangeCharacter?.Invoke(d);
        DidApplyMount += (d, _) => DidChangeCharacter?.Invoke(d);
        DidApplyProperties += (d, _) =>
        {
            if (_propertiesChanged) DidChangeCharacter?.Invoke(d);
        };
        DidChangeCharacter += CrewProjectConfig.NotifyCharacterEdited;
    }

    public void CreateNewCharacter(Action<CrewCharacterDefinition>? readyToEdit) => EditCharacter(null, readyToEdit);

    public void EditCharacter(CrewCharacterDefinition? definition, Action<CrewCharacterDefinition>? readyToEdit)
    {
        // Removing the old preview first means that an edit made by a handler below assembles a
        // new character instead of retrofitting the old one.
        DestroyPreview();
        OpenSession();
        definition ??= DefaultDefinition();
        // Compared by reference: editing the very same definition object again rebuilds the
        // preview but does not announce a new character.
        bool isNew = !ReferenceEquals(definition, _definition);
        // Set before the event, so handlers that read CharacterDefinition get the new character.
        _definition = definition;
        if (isNew) DidStartNewCharacter?.Invoke(definition);
        // Stored before the assembly is requested, so the callback is in place even if the factory
        // completes during the call.
        _readyToEdit = readyToEdit;
        AssemblePreview();
        View?.ShowCharacterHub();
    }

    public void ApplyOutfit(IOutfit? outfit)
    {
        // An outfit that is null or has no parts is ignored without any event or preview work.
        if (outfit?.OutfitParts is not { Count: > 0 }) return;
        var definition = CharacterDefinition;
        if (CharacterPartOrError(definition) is not { } part) return;
        WillApplyOutfit?.Invoke(definition, outfit);
        // The part is a reference into the working definition, so updating it edits the character
        // directly.
        CrewCharacterDefinitionUtil.UpdateDefinition(part, OutfitUtil.GetDefinitions(outfit));
        DidApplyOutfit?.Invoke(definition, outfit);
        RetrofitPreview();
    }

    public void ApplyProperties(IDictionary<string, string?>? properties)
    {
        if (properties is not { Count: > 0 }) return;
        var definition = CharacterDefinition;
        WillApplyProperties?.Invoke(definition, properties);
        // Has to run before the write, when the old values are still there. If skin is already
        // "a", applying "a" gives false, and DidChangeCharacter stays silent although
        // DidApplyProperties and the preview refresh still happen. A missing key counts as a
        // change, even for a null value.
        _propertiesChanged = definition.Properties is null
            || properties.Any(p => !definition.Properties.TryGetValue(p.Key, out var value) || !string.Equals(value, p.Value, StringComparison.Ordinal));
        definition.Properties ??= NewProperties();
        foreach (var (key, value) in properties) definition.Properties[key] = value;
        DidApplyProperties?.Invoke(definition, properties);
        RetrofitPreview();
    }

    /// <summary>
    /// Puts the character on another base rig; an identifier that is not a known rig is ignored.
    /// The preview is assembled anew here, not retrofitted.
    /// </summary>
    public void ApplyCharacterRig(string? rigPartIdentifier)
    {
        if (rigPartIdentifier is null || !IsCharacterRigPart(rigPartIdentifier)) return;
        var definition = CharacterDefinition;
        if (CharacterPartOrError(definition) is not { } part) return;
        WillApplyRig?.Invoke(definition, rigPartIdentifier);
        ChangeRig(definition, part, rigPartIdentifier);
        DidApplyRig?.Invoke(definition, rigPartIdentifier);
        AssemblePreview();
    }

    public void ApplyCharacterRigAndOutfit(string? rigPartIdentifier, IOutfit? outfit)
    {
        if (outfit is null || rigPartIdentifier is null || !IsCharacterRigPart(rigPartIdentifier) || outfit.OutfitParts is not { Count: > 0 }) return;
        var definition = CharacterDefinition;
        if (CharacterPartOrError(definition) is not { } part) return;
        // The rig is already worn, so this becomes a plain outfit edit: no rig events, no
        // remapping, and a retrofit in place of a new assembly.
        if (CrewCharacterDefinitionUtil.FindPart(definition, rigPartIdentifier) != null)
        {
            ApplyOutfit(outfit);
            return;
        }
        WillApplyRig?.Invoke(definition, rigPartIdentifier);
        WillApplyOutfit?.Invoke(definition, outfit);
        // The rig goes first: it swaps the old parts for their equivalents, and the outfit is then
        // laid over the result. In the other order the new outfit's parts would be remapped too.
        ChangeRig(definition, part, rigPartIdentifier);
        CrewCharacterDefinitionUtil.UpdateDefinition(part, OutfitUtil.GetDefinitions(outfit));
        DidApplyRig?.Invoke(definition, rigPartIdentifier);
        DidApplyOutfit?.Invoke(definition, outfit);
        // One assembly covers both changes, which is why this does not simply call the two single
        // edits in turn.
        AssemblePreview();
    }

    public void ApplyMount(string? mountPartIdentifier, string? mountSlotIdentifier, IDictionary<string, string?>? mountProperties)
    {
        var definition = CharacterDefinition;
        if (CharacterPartOrError(definition) is not { } part) return;
        WillApplyMount?.Invoke(definition, mountPartIdentifier);
        // Takes the character off its present mount before the new one is put on, so that mounts
        // do not nest. Both calls find the character by its rig identifier, which a mount change
        // leaves alone.
        CrewCharacterDefinitionUtil.UnmountPart(definition, part.Identifier);
        CrewCharacterDefinitionUtil.MountPart(definition, part.Identifier, mountPartIdentifier, mountSlotIdentifier, mountProperties);
        DidApplyMount?.Invoke(definition, mountPartIdentifier);
        RetrofitPreview();
    }

    /// <summary>The first part, depth first, that is a base rig (so a rig riding a mount is found in the mount's slot).</summary>
    public CrewPartDefinition? GetCharacterPart(CrewCharacterDefinition? definition)
    {
        if (definition?.Parts is not { } parts) return null;
        foreach (var part in parts)
            if (FindRigPart(part) is { } found) return found;
        return null;
    }

    /// <summary>The live character part of a character: its first own part (inactive ones too) that is a base rig.</summary>
    public CrewPart? GetCharacterPart(CrewCharacter? character)
    {
        if (character == null) return null;
        foreach (var part in character.GetComponentsInChildrenUntilAnother<CrewPart, CrewCharacter>(true))
            if (IsCharacterRigPart(part.Identifier)) return part;
        return null;
    }

    public bool IsCharacterRigPart(string? partIdentifier) => partIdentifier != null && RigParts.Contains(partIdentifier);

    /// <summary>
    /// Matches by reference, so two equal-looking steps stay distinct; a null or unlisted step
    /// gives -1.
    /// </summary>
    public int GetStepIndex(ICharacterCreatorStep? step)
    {
        for (int i = 0; step != null && i < Steps.Count; i++)
            if (ReferenceEquals(Steps[i], step)) return i;
        return -1;
    }

    /// <summary>
    /// Tests the part itself before its slots, so an outer rig wins over one nested below it. The
    /// part tree must be free of loops for the recursion to end.
    /// </summary>
    private CrewPartDefinition? FindRigPart(CrewPartDefinition? part)
    {
        if (part is null) return null;
        if (IsCharacterRigPart(part.Identifier)) return part;
        foreach (var slot in part.Slots ?? [])
            if (FindRigPart(slot?.Part) is { } found) return found;
        return null;
    }

    /// <summary>
    /// Logs the whole definition when no rig part is found. Callers return on null before raising a
    /// will event, so a failed edit leaves no unmatched event behind.
    /// </summary>
    private CrewPartDefinition? CharacterPartOrError(CrewCharacterDefinition definition)
    {
        var part = GetCharacterPart(definition);
        if (part is null) Debug.LogError(NoCharacterPartMessage + "\n" + definition.ToJson(true), this);
        return part;
    }

    /// <summary>
    /// Without a generator the result is an empty definition: it has no parts, so outfit, rig and
    /// mount edits on it stop with the logged error, while property edits still work.
    /// </summary>
    private CrewCharacterDefinition DefaultDefinition()
    {
        if (m_RandomCharacter != null) return m_RandomCharacter.Generate(OutfitFilter);
        Debug.LogWarning(NoDefaultCharacterMessage, this);
        return new CrewCharacterDefinition();
    }

    private void OpenSession()
    {
        // Runs once per controller, so later EditCharacter calls keep the same session times and
        // step details.
        if (IsSessionInitialized) return;
        IsSessionInitialized = true;
        var now = m_ReleaseAfterFilter != null ? m_ReleaseAfterFilter.CurrentDateTime : DateTime.UtcNow;
        // The previous session's time is read here and overwritten at the end of the method;
        // writing it earlier would make the session compare with itself.
        SessionDetail = new CreatorSessionDetail(CharacterCreatorUtil.GetLastSessionDateTime(), OutfitUtil.Utc(now));
        Debug.Log(SessionDetail.ToString(), this);
        foreach (var entry in Steps)
        {
            if (entry is not ICharacterCreatorStep step || !entry.IsAlive()) continue;
            // Asked after SessionDetail is set, so a step that judges new content by the session
            // sees the current one.
            bool isNew = step.HasNewContent;
            bool hasContent = step.HasContent;
            View?.SetStepViewDetail(step.View, new StepViewDetail(isNew, !hasContent));
        }
        CharacterCreatorUtil.SetLastSessionDateTime(SessionDetail.SessionDateTime);
    }

    /// <summary>
    /// Renames the rig part in place, then converts the character's properties and the parts below
    /// for that rig. Callers have already checked that the rig is a known one.
    /// </summary>
    private void ChangeRig(CrewCharacterDefinition definition, CrewPartDefinition part, string rig)
    {
        part.Identifier = rig;
        RemapProperties(definition.Properties, rig);
        RemapSubtree(part, rig);
    }

    /// <summary>Every part below swapped for its equivalent on the rig, depth first; the equivalents' own subtrees are remapped too.</summary>
    private void RemapSubtree(CrewPartDefinition part, string rig)
    {
        foreach (var slot in part.Slots ?? [])
        {
            // A slot with no part, or a part with no identifier, is passed over together with
            // anything below it.
            if (slot?.Part is not { Identifier: { Length: > 0 } id } child) continue;
            RemapProperties(child.Properties, rig);
            string? found = null;
            bool known = m_ResourceEquivalenceInfo != null && m_ResourceEquivalenceInfo.TryGetResourceForRig(id, rig, out found);
            if (!known)
            {
                Debug.LogWarning("No part found to replace " + id + " in for rig " + rig, this);
                // With no equivalent on this rig the part loses its identifier but keeps its place
                // in the slot. Its own slots are not visited, while its properties were already
                // converted above.
                child.Identifier = null;
                continue;
            }
            if (found != id) child.Identifier = found;
            // A part that is its own equivalent may hold parts that are not: its slots are remapped as well.
            RemapSubtree(child, rig);
        }
    }

    private void RemapProperties(IDictionary<string, string?>? properties, string rig)
    {
        if (properties is null || m_ResourceEquivalenceInfo == null) return;
        // The keys are copied first, so writing values inside the loop does not disturb the
        // enumeration.
        foreach (string key in properties.Keys.ToArray())
        {
            if (!m_ResourceEquivalenceInfo.IsPropertyRigEquivalenceResource(key)) continue;
            // The key decides whether a property depends on the rig, but the value is what gets
            // translated: a value "hairA" with the equivalent "hairB" becomes "hairB". A value
            // with no equivalent is left as it was.
            if (m_ResourceEquivalenceInfo.TryGetResourceForRig(properties[key], rig, out var found)) properties[key] = found;
        }
    }

    private void AssemblePreview()
    {
        if (m_CharacterFactory == null) return;
        string? previous = ActiveAssemblyHandle;
        // Cleared before the call so that the new handle, which may be assigned during it, is not
        // lost.
        ActiveAssemblyHandle = null;
        m_CharacterFactory.Assemble(new CrewCharacterFactory.Options
        {
            Definition = CharacterDefinition,
            Assembled = OnPreviewAssembled,
            PreviousHandle = previous,
            ShouldDestroyPreviousHandle = true,
            HandleAssigned = h => ActiveAssemblyHandle = h,
        });
    }

    private void RetrofitPreview()
    {
        // With no preview to change, as after DestroyPreview or before the first result, the
        // request becomes a full assembly. Without a factory that call does nothing.
        if (CharacterPreview == null || m_CharacterFactory == null)
        {
            AssemblePreview();
            return;
        }
        string? previous = ActiveAssemblyHandle;
        ActiveAssemblyHandle = null;
        m_CharacterFactory.Retrofit(CharacterPreview, new CrewCharacterFactory.Options
        {
            Definition = CharacterDefinition,
            Assembled = OnPreviewAssembled,
            PreviousHandle = previous,
            ShouldDestroyPreviousHandle = false,
            HandleAssigned = h => ActiveAssemblyHandle = h,
        });
    }

    private void OnPreviewAssembled(CrewCharacterDefinition? definition, CrewCharacter? character)
    {
        // A failed request leaves the present preview in place and keeps the ready callback
        // waiting for a later one that succeeds.
        if (character == null) return;
        // A retrofit can hand back the character already shown, which must not be destroyed; a
        // fresh assembly replaces it.
        if (CharacterPreview != null && CharacterPreview != character) Destroy(CharacterPreview.sceneObject);
        ActiveAssemblyHandle = null;
        CharacterPreview = character;
        var layer = character.GetComponent<Layer>() ?? character.sceneObject.AddComponent<Layer>();
        Layer.RefreshTree(layer);
        // The character is active while it joins the layer and is placed, then inactive again
        // before listeners are told, so they receive it switched off.
        character.sceneObject.SetActive(true);
        if (m_CharacterPreviewLayer != null && layer.Parent != m_CharacterPreviewLayer) m_CharacterPreviewLayer.Add(layer);
        // Set after the layer has taken the character in, so the zero position is relative to the
        // parent it has by then.
        character.transform.localPosition = Vector3.zero;
        character.sceneObject.SetActive(false);
        // Steps hear of the preview before the ready callback runs, so their options have had a
        // chance to refresh by then.
        CharacterPreviewGenerated?.Invoke(character);
        if (_readyToEdit is { } ready)
        {
            // Cleared before the call: if the callback starts another EditCharacter, the handler
            // stored by that call must survive.
            _readyToEdit = null;
            ready(definition ?? CharacterDefinition);
        }
    }

    private void DestroyPreview()
    {
        if (CharacterPreview != null) Destroy(CharacterPreview.sceneObject);
        // Cleared along with the object, so the next refresh takes the assembly path and no caller
        // holds on to a destroyed character through this property.
        CharacterPreview = null;
    }
}

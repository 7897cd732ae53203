using System.Collections;
using System.Globalization;
using Engine;
using PimoCore.Depth;
using PimoCrew.Content;
using PimoCrew.Utils.Coroutines;
using static PimoCrew.CrewCharacterDefinition;

namespace PimoCrew.Rigs;

/// <summary>
/// Builds live characters from definitions: a root with a <see cref="CrewCharacter"/>, its properties applied, every
/// part loaded through the asset catalog and placed depth first in its slot, then the post-processors, then the
/// caller's callback. Each assembly (or retrofit) runs in a routine group of its own handle, which cancels it.
/// </summary>
public sealed partial class CrewCharacterFactory : ScriptComponent
{
    public const string HandleFormat = "{0}_{1}";

    /// <summary>What to build and whom to tell. The definition is used in place: its property tables become the character's.</summary>
    public readonly record struct Options
    {
        public CrewCharacterDefinition? Definition { get; init; }
        public Action<CrewCharacterDefinition?, CrewCharacter?>? Assembled { get; init; }
        public string? PreviousHandle { get; init; }
        public bool ShouldDestroyPreviousHandle { get; init; }
        public Action<string>? HandleAssigned { get; init; }
        public IReadOnlySet<string>? SlotsToAllow { get; init; }
        public IReadOnlySet<string>? SlotsToIgnore { get; init; }
        public IReadOnlySet<string>? PartsToAllow { get; init; }
        public IReadOnlySet<string>? PartsToIgnore { get; init; }
    }

    /// <summary>"To substitute parts with items that are particular to your scene. Use a higher priority to have them found first."</summary>
    [SerializeField] private ScriptableAsset?[] m_RemappingCatalogs = [];

    /// <summary>"Each loaded character, and all its parts, will be placed in one of these".</summary>
    [SerializeField] private SceneObject? m_BaseCharacterTemplate;

    [SerializeField] private string? m_TestCharacterDefinition;

    private Dictionary<string, SceneObject>? _activeAssemblySceneObjects;
    private readonly HashSet<string> _handles = new(StringComparer.Ordinal);
    private int _handleCounter;

    public ScriptableAsset?[] RemappingCatalogs
    {
        get => m_RemappingCatalogs;
        set => m_RemappingCatalogs = value ?? [];
    }

    public SceneObject? BaseCharacterTemplate
    {
        get => m_BaseCharacterTemplate;
        set => m_BaseCharacterTemplate = value;
    }

    public string? TestCharacterDefinition
    {
        get => m_TestCharacterDefinition;
        set => m_TestCharacterDefinition = value;
    }

    /// <summary>The root (or, for a retrofit, the character) of every assembly in progress, by handle.</summary>
    public Dictionary<string, SceneObject> ActiveAssemblySceneObjects => _activeAssemblySceneObjects ??= new(StringComparer.Ordinal);

    public void Assemble(CrewCharacterDefinition? definition, Action<CrewCharacterDefinition?, CrewCharacter?>? assembled) =>
        Assemble(new Options { Definition = definition, Assembled = assembled });

    public void Assemble(CrewCharacterDefinition? definition, Action<string>? handleAssigned, Action<CrewCharacterDefinition?, CrewCharacter?>? assembled) =>
        Assemble(new Options { Definition = definition, Assembled = assembled, HandleAssigned = handleAssigned });

    /// <summary>Starts the assembly under a new handle; its first steps (and all of it, when nothing waits) run before this returns.</summary>
    public void Assemble(Options options)
    {
        if (Runner() is not { } runner) return;
        string handle = NextHandle();
        runner.StartGroupedCoroutine(handle, Run(handle, AssembleRoutine(handle, options)));
    }

    /// <summary>Loads the part's template in the handle's group; the callback gets it or null.</summary>
    public void LoadPartTemplate(string handle, string? partId, Action<SceneObject?> loaded)
    {
        if (Runner() is { } runner) runner.StartGroupedCoroutine(handle, TemplateLoad(partId, loaded));
        else loaded(null);
    }

    /// <summary>Stops the handle's assembly or retrofit and every step of it; with destroy, destroys its object too.</summary>
    public void Cancel(string? handle, bool destroy)
    {
        if (string.IsNullOrEmpty(handle)) return;
        var runner = CoroutineRunner.Instance;
        runner?.StopGroupedCoroutine(handle);
        if (destroy && ActiveAssemblySceneObjects.TryGetValue(handle, out var target) && target != null) Destroy(target);
        ActiveAssemblySceneObjects.Remove(handle);
        _handles.Remove(handle);
    }

    public static bool IsSlotIncluded(string? slotId, Options options) => Included(slotId, options.SlotsToAllow, options.SlotsToIgnore);

    public static bool IsPartIncluded(string? partId, Options options) => Included(partId, options.PartsToAllow, options.PartsToIgnore);

    public static bool IsSlotDefPartValid(CrewSlotDefinition? slot) => !string.IsNullOrEmpty(slot?.Part?.Identifier);

    /// <summary>Tells every post-processor at or below the character, in hierarchy order, once each.</summary>
    public void DoAssemblyWillComplete(CrewCharacter character)
    {
        foreach (var processor in character.GetComponentsInChildren<ICrewCharacterFactoryPostProcessor>(true))
            processor.OnAssemblyWillComplete(character);
    }

    /// <summary>The object's name without a trailing "(Clone)"; "&lt;null&gt;" for none.</summary>
    public static string GetCleanName(EngineObject? o)
    {
        if (o == null) return "<null>";
        string name = o.name;
        return name.EndsWith("(Clone)", StringComparison.Ordinal) ? name[..^7] : name;
    }

    /// <summary>Assembles the test text's definition.</summary>
    public void TestAssemble(Action<CrewCharacterDefinition?, CrewCharacter?>? assembled) => Assemble(FromJson(m_TestCharacterDefinition), assembled);

    /// <summary>"Test Deserialize": builds the test text's character under the factory.</summary>
    public void CreateTestCharacter()
    {
        TestAssemble((_, character) =>
        {
            if (character == null)
            {
                Debug.LogError("Failed to deserialize", this);
                return;
            }
            character.name = "Test Deserialized Character";
            character.transform.SetParent(transform, false);
        });
    }

    protected override void OnEnable()
    {
        foreach (var entry in m_RemappingCatalogs)
            if (entry != null && entry is ICrewAssetCatalog catalog) CrewAssetCatalog.AddCatalog(catalog);
    }

    // Only this factory's work stops: the runner is shared, and other factories' callers still wait for theirs.
    protected override void OnDisable()
    {
        foreach (string handle in _handles.ToArray()) Cancel(handle, false);
        foreach (var entry in m_RemappingCatalogs)
            if (entry != null && entry is ICrewAssetCatalog catalog) CrewAssetCatalog.RemoveCatalog(catalog);
    }

    private CoroutineRunner? Runner()
    {
        var runner = CoroutineRunner.Instance;
        if (runner == null) Debug.LogWarning("[CrewCharacterFactory] No coroutine runner; nothing is assembled.", this);
        return runner;
    }

    private string NextHandle()
    {
        string handle = string.Format(CultureInfo.InvariantCulture, HandleFormat, GetInstanceID(), ++_handleCounter);
        _handles.Add(handle);
        return handle;
    }

    // The whole assembly, then the handle is no longer this factory's to stop.
    private IEnumerator Run(string handle, IEnumerator body)
    {
        yield return body;
        _handles.Remove(handle);
    }

    private IEnumerator AssembleRoutine(string handle, Options options)
    {
        options.HandleAssigned?.Invoke(handle);
        if (!string.IsNullOrEmpty(options.PreviousHandle))
        {
            Cancel(options.PreviousHandle, options.ShouldDestroyPreviousHandle);
            yield return null;
        }
        var definition = options.Definition;
        var root = m_BaseCharacterTemplate != null ? Instantiate(m_BaseCharacterTemplate) : new SceneObject();
        ActiveAssemblySceneObjects[handle] = root;
        root.name = "CrewCharacter-v" + (definition?.Version ?? 0).ToString(CultureInfo.InvariantCulture);
        root.SetActive(false);
        var rootLayer = root.GetComponent<Layer>() ?? root.AddComponent<Layer>();
        var character = root.GetComponent<CrewCharacter>() ?? root.AddComponent<CrewCharacter>();
        character.Properties = definition?.Properties ?? NewProperties();
        yield return Step(handle, done => ApplyCharacterProperties(root, character.Properties, done));
        if (definition?.Parts is { } parts)
        {
            foreach (var part in parts.ToArray())
                yield return Step(handle, done => AssembleRootPart(handle, part, rootLayer, options, done));
        }
        DoAssemblyWillComplete(character);
        options.Assembled?.Invoke(definition, character);
        ActiveAssemblySceneObjects.Remove(handle);
    }

    /// <summary>Starts a step in the handle's group and waits (not at all when it completed at once) for its completion.</summary>
    private static IEnumerator Step(string handle, Func<Action, IEnumerator> step)
    {
        bool done = false;
        CoroutineRunner.Instance?.StartGroupedCoroutine(handle, step(() => done = true));
        while (!done) yield return null;
    }

    private IEnumerator AssembleRootPart(string handle, CrewPartDefinition? definition, Layer rootLayer, Options options, Action done)
    {
        if (definition is null || !IsPartIncluded(definition.Identifier, options))
        {
            done();
            yield break;
        }
        SceneObject? template = null;
        yield return Step(handle, finished => TemplateLoad(definition.Identifier, t =>
        {
            template = t;
            finished();
        }));
        if (template == null || rootLayer == null)
        {
            Debug.LogError("No part prefab found for partId:" + definition.Identifier, this);
            done();
            yield break;
        }
        var clone = Instantiate(template, rootLayer.transform.position, rootLayer.transform.rotation, rootLayer.transform);
        var part = PartOf(clone);
        if (clone.GetComponent<Layer>() is { } layer)
        {
            part.Layer = layer;
            clone.SetActive(false);
            rootLayer.Add(layer);
            clone.SetActive(true);
        }
        yield return Step(handle, finished => AssemblePart(handle, definition, part, options, finished));
        done();
    }

    private IEnumerator AssemblePart(string handle, CrewPartDefinition definition, CrewPart part, Options options, Action done)
    {
        part.Identifier = definition.Identifier;
        part.Properties = definition.Properties ?? NewProperties();
        if (!IsPartIncluded(part.Identifier, options))
        {
            done();
            yield break;
        }
        bool applied = false;
        part.Assemble(definition, _ => applied = true);
        while (!applied) yield return null;
        if (definition.Slots is null || part == null)
        {
            done();
            yield break;
        }
        foreach (var slotDefinition in definition.Slots.ToArray())
        {
            if (slotDefinition is null) continue;
            if (string.IsNullOrEmpty(slotDefinition.Identifier) || !part.SlotLookup.TryGetValue(slotDefinition.Identifier, out var slot))
            {
                Debug.LogWarning("Slot not found.  Part:" + part.Identifier + ", Slot:" + slotDefinition.Identifier, part);
                continue;
            }
            if (IsSlotIncluded(slotDefinition.Identifier, options) && IsSlotDefPartValid(slotDefinition) && IsPartIncluded(slotDefinition.Part!.Identifier, options))
                yield return Step(handle, finished => AssembleSlot(handle, slotDefinition, slot, options, finished));
        }
        done();
    }

    private IEnumerator AssembleSlot(string handle, CrewSlotDefinition definition, CrewSlot slot, Options options, Action done)
    {
        if (!IsSlotDefPartValid(definition) || !IsPartIncluded(definition.Part!.Identifier, options))
        {
            done();
            yield break;
        }
        string? partId = definition.Part.Identifier;
        SceneObject? template = null;
        yield return Step(handle, finished => TemplateLoad(partId, t =>
        {
            template = t;
            finished();
        }));
        if (template == null || slot == null)
        {
            Debug.LogError("No part prefab found for partId:" + partId, this);
            done();
            yield break;
        }
        var clone = Instantiate(template);
        var part = PartOf(clone);
        part.Layer = clone.GetComponent<Layer>();
        clone.SetActive(false);
        slot.SetPart(part);
        clone.SetActive(true);
        yield return Step(handle, finished => AssemblePart(handle, definition.Part, part, options, finished));
        done();
    }

    private static IEnumerator ApplyCharacterProperties(SceneObject root, IDictionary<string, string?>? properties, Action done)
    {
        foreach (var property in root.GetComponentsInChildren<ICrewCharacterProperty>(true))
        {
            bool applied = false;
            property.ApplyProperties(properties, _ => applied = true);
            while (!applied) yield return null;
        }
        done();
    }

    private IEnumerator TemplateLoad(string? partId, Action<SceneObject?> loaded)
    {
        bool answered = false;
        SceneObject? template = null;
        CrewAssetCatalog.Load<SceneObject>(partId, t =>
        {
            template = t;
            answered = true;
        });
        while (!answered) yield return null;
        if (template == null) Debug.LogWarning("Part prefab not found.  Part:" + partId, this);
        loaded(template);
    }

    private static CrewPart PartOf(SceneObject clone) => clone.GetComponentInChildren<CrewPart>(true) ?? clone.AddComponent<CrewPart>();

    private static bool Included(string? id, IReadOnlySet<string>? allow, IReadOnlySet<string>? ignore)
    {
        if (allow is { Count: > 0 }) return id is not null && allow.Contains(id);
        if (ignore is not null) return id is null || !ignore.Contains(id);
        return true;
    }
}

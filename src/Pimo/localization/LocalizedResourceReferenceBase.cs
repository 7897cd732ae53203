using Engine;
using Engine.Scenes;
using PimoCore.Resources;

namespace PimoLocalization;

/// <summary>
/// An asset that exists once per language: a map from language identifiers to asset GUIDs, resolved through a
/// locale's preferred languages. It is itself an asset reference, naming the asset of the current locale.
/// </summary>
public abstract class LocalizedResourceReferenceBase : ScriptableAsset, IResourceReference, ISerializationCallbacks
{
    /// <summary>One language's asset.</summary>
    public readonly struct Info
    {
        public Info(string? identifier, string? guid, ResourceReference? resourceReference)
        {
            Identifier = identifier;
            Guid = guid;
            ResourceReference = resourceReference;
        }

        public string? Identifier { get; }
        public string? Guid { get; }
        public ResourceReference? ResourceReference { get; }

        public bool IsValid => !string.IsNullOrEmpty(Identifier) && !string.IsNullOrEmpty(Guid);
    }

    /// <summary>One language's row as the asset stores it: the language and its asset's GUID.</summary>
    [Serializable]
    public sealed class Entry
    {
        [SerializeField] private string? m_Language;
        [SerializeField] private string? m_Guid;

        public Entry() { }

        public Entry(string? language, string? guid)
        {
            m_Language = language;
            m_Guid = guid;
        }

        public string? Language => m_Language;

        public string? Guid => m_Guid;
    }

    /// <summary>The languages the asset has, one row each: the only list of them, so a language is added in one place.</summary>
    [SerializeField] private List<Entry?>? m_Entries;

    private Dictionary<string, Info>? m_Dictionary;

    /// <summary>The GUID of each row, in row order.</summary>
    public string?[] Guids => m_Entries?.Select(e => e?.Guid).ToArray() ?? [];

    /// <summary>The language of each row, in row order: the languages this asset speaks.</summary>
    public string?[] Identifiers => m_Entries?.Select(e => e?.Language).ToArray() ?? [];

    /// <summary>Sets the languages and their GUIDs and rebuilds the index.</summary>
    public void SetEntries(IEnumerable<(string identifier, string? guid)> entries)
    {
        m_Entries = [.. entries.Select(e => new Entry(e.identifier, e.guid))];
        OnAfterDeserialize();
    }

    public virtual string? Guid => GetInfo(Locale.Current).Guid;

    public virtual string? AssetBundleName => ResourceMap.GetAssetBundleName(Guid);

    public virtual string? AssetPath => ResourceMap.GetAssetPath(Guid);

    public virtual string? ResourcePath => ResourceMap.GetResourcePath(Guid);

    public virtual void OnBeforeSerialize() { }

    /// <summary>Rebuilds the index from the rows: a repeated language takes the later GUID; a row without a language is left out.</summary>
    public virtual void OnAfterDeserialize()
    {
        m_Entries ??= [];
        var index = m_Dictionary ??= new Dictionary<string, Info>(StringComparer.Ordinal);
        index.Clear();
        foreach (var entry in m_Entries)
            if (entry?.Language is { } id) index[id] = new Info(id, entry.Guid, null);
    }

    /// <summary>Editor defaults: no languages; the asset's data lists the ones it has.</summary>
    protected override void Reset()
    {
        m_Entries = [];
        (m_Dictionary ??= new Dictionary<string, Info>(StringComparer.Ordinal)).Clear();
    }

    public virtual Type GetResourceType() => typeof(EngineObject);

    private Dictionary<string, Info> Index
    {
        get
        {
            if (m_Dictionary is null) OnAfterDeserialize();
            return m_Dictionary!;
        }
    }

    public Info GetInfo(string? identifier) =>
        !string.IsNullOrEmpty(identifier) && Index.TryGetValue(identifier, out var info) ? info : default;

    public Info GetInfo(Language language) => GetInfo(language.Identifier);

    /// <summary>The first valid entry along the locale's preferred languages; else the last language's (invalid) entry.</summary>
    public Info GetInfo(Locale locale)
    {
        Info last = default;
        foreach (var language in locale.PreferredLanguages)
        {
            last = GetInfo(language);
            if (last.IsValid) return last;
        }
        return last;
    }

    public ResourceReference? GetResourceReference(string? identifier) => GetResourceReference(GetInfo(identifier));

    public ResourceReference? GetResourceReference(Language language) => GetResourceReference(GetInfo(language));

    public ResourceReference? GetResourceReference(Locale locale) => GetResourceReference(GetInfo(locale));

    /// <summary>The entry's run-time reference, made once and kept, so later calls return the same object.</summary>
    public ResourceReference? GetResourceReference(Info info)
    {
        if (!info.IsValid) return null;
        if (info.ResourceReference is { } made) return made;
        if (Index.TryGetValue(info.Identifier!, out var stored) && stored.ResourceReference is { } kept && stored.Guid == info.Guid) return kept;
        var reference = CreateInstance<ResourceReference>();
        reference.Guid = info.Guid;
        Index[info.Identifier!] = new Info(info.Identifier, info.Guid, reference);
        return reference;
    }
}

using Engine.Scenes;

namespace Engine;

/// <summary>
/// Template files (".template"): a scene document with exactly one root object. Loaded as a resource, a template is a
/// prototype object that belongs to no scene and never wakes (it sits under an inactive holder of its own);
/// <see cref="EngineObject.Instantiate{T}(T)"/> copies it.
/// Scenes that place an instance of a template build it from the template's document.
/// </summary>
internal static class TemplateAssets
{
    public const string Extension = ".template";

    private static readonly Dictionary<string, SceneDocument> Documents = new(StringComparer.Ordinal);

    /// <summary>The parsed template at a resource path, or null when there is no such template file.</summary>
    public static SceneDocument? GetDocument(string path)
    {
        ResourceFile? file = Resources.FindFile(path, Extension);
        return file == null ? null : GetDocument(file);
    }

    private static SceneDocument GetDocument(ResourceFile file)
    {
        lock (Documents)
        {
            if (Documents.TryGetValue(file.FullPath, out SceneDocument? cached))
            {
                return cached;
            }
        }
        SceneDocument document = SceneDocument.Parse(file.ReadAllText(), file.ResourcePath);
        if (document.Objects.Count != 1)
        {
            throw new SceneDataException(file.ResourcePath, null, "objects", $"a template holds exactly one root object, not {document.Objects.Count}");
        }
        lock (Documents)
        {
            Documents[file.FullPath] = document;
        }
        return document;
    }

    /// <summary>Forgets the parsed templates of every file whose full path begins with the prefix (an unloaded bundle's).</summary>
    public static void ForgetDocuments(string fullPathPrefix)
    {
        lock (Documents)
        {
            foreach (string key in Documents.Keys.Where(k => k.StartsWith(fullPathPrefix, StringComparison.Ordinal)).ToArray())
            {
                Documents.Remove(key);
            }
        }
    }

    public static EngineObject LoadPrototype(ResourceFile file)
    {
        SceneDocument document = GetDocument(file);
        SceneBuilder.Result built = SceneBuilder.Build(document, null, reset: true);
        SceneObject prototype = built.Roots[0];
        // Kept under an inactive holder that belongs to no scene, a prototype can never wake, whatever its own active
        // flag is set to (code that deactivates a template to make inactive copies sets it back afterwards). Each has
        // a holder of its own that nothing else holds: a prototype the resources forget (a new world, an unloaded
        // bundle, unused assets let go) goes with the last reference to it, and loading it again adds no copy.
        var holder = new SceneObject("Templates", activeSelf: false, scene: null) { hideFlags = HideFlags.HideAndDontSave };
        prototype.transform.SetParent(holder.transform, false);
        return prototype;
    }

    public static void Forget()
    {
        lock (Documents)
        {
            Documents.Clear();
        }
    }
}

/// <summary>
/// Settings asset files (".asset"): <c>{ "guid": …, "type": "TypeName", "fields": { … } }</c>. The asset gets its
/// editor defaults (<c>Reset</c>) and then the file's field values; references in it name other assets.
/// </summary>
internal static class SettingsAssets
{
    public const string Extension = ".asset";

    private static readonly string[] Keys = ["guid", "type", "fields"];

    public static EngineObject Load(ResourceFile file) => Load(DataJson.Parse(file.ReadAllText(), file.ResourcePath), file.ResourcePath, file.Name);

    /// <summary>Builds a settings asset from its document.</summary>
    public static ScriptableAsset Load(DataNode root, string fileLabel, string name)
    {
        DataObject top = root as DataObject ?? throw new SceneDataException(fileLabel, null, null, "a settings asset file must hold a JSON object");
        SceneDocument.CheckKeys(top, Keys, fileLabel, null, "");
        string? typeName = SceneDocument.ReadText(top, "type", fileLabel, null, "");
        if (string.IsNullOrEmpty(typeName))
        {
            throw new SceneDataException(fileLabel, null, "type", "a settings asset needs a type");
        }
        Type type;
        try
        {
            type = TypeRegistry.Resolve(typeName);
        }
        catch (KeyNotFoundException e)
        {
            throw new SceneDataException(fileLabel, null, "type", e.Message);
        }
        if (!typeof(ScriptableAsset).IsAssignableFrom(type))
        {
            throw new SceneDataException(fileLabel, null, "type", $"{type.Name} is not a settings asset type");
        }
        var asset = (ScriptableAsset)ValueCodecs.CreateInstance(type);
        asset.name = name;
        asset.assetGuid = SceneDocument.ReadText(top, "guid", fileLabel, null, "");
        asset.InvokeReset();
        Resources.PublishWhileLoading(asset);
        if (top.Get("fields") is { } fields)
        {
            if (fields is not DataObject members)
            {
                throw new SceneDataException(fileLabel, name, "fields", "expected an object");
            }
            ValueCodecs.ReadFields(asset, members, new ReadContext(fileLabel, AssetsOnly.Instance) { ObjectName = name });
        }
        (asset as ISerializationCallbacks)?.OnAfterDeserialize();
        return asset;
    }

    /// <summary>A settings asset has no objects of its own: it may name other assets, never ids.</summary>
    private sealed class AssetsOnly : IReferenceResolver
    {
        public static readonly AssetsOnly Instance = new();

        public object? ResolveRef(long id, Type wanted, ReadContext context, string field) =>
            throw context.Error(field, "a settings asset holds no objects to refer to; name another asset with { \"asset\": path }");

        public object? ResolveAsset(string pathOrGuid, Type wanted, ReadContext context, string field) =>
            SceneBuilder.ResolveAssetReference(pathOrGuid, wanted, context, field);
    }
}

using Engine;
using Engine.Scenes;
using PimoCore.AssetBundles;
using PimoCore.Resources;
using PimoCore.Scenes;
using PimoCore.Submodules;

namespace Pimo.ContentTool;

/// <summary>Something in the asset tree that stops the content build, located at a file.</summary>
public sealed record ContentProblem(string File, string Code, string Message)
{
    public override string ToString() => $"{File}: error {Code}: {Message}";
}

/// <summary>One authored asset file and the GUID it carries.</summary>
public sealed record ContentAsset(string FilePath, string AssetPath, string? Guid);

/// <summary>A file to place in the build output: its path relative to the output folder, and where it comes from.</summary>
public sealed record ContentFile(string OutputPath, string? SourcePath, string? Text, bool IsSidecar = false, byte[]? Bytes = null)
{
    /// <summary>A map the build generates (no source file, a text).</summary>
    public bool IsGeneratedMap => SourcePath == null && Text != null;
}

/// <summary>What the content build will write: the three maps' rows, the files, and the problems found on the way.</summary>
public sealed partial class ContentPlan
{
    public List<ContentAsset> Assets { get; } = [];
    public List<ResourceMapValue> Resources { get; } = [];
    public List<SceneMapValue> Scenes { get; } = [];
    public List<SubmoduleMapElement> Submodules { get; } = [];
    public List<ContentFile> Files { get; } = [];
    public List<ContentProblem> Problems { get; } = [];

    /// <summary>SVG files compiled in this run, and those whose compiled form came from the cache unchanged.</summary>
    public int ArtCompiled { get; set; }
    public int ArtCached { get; set; }

    /// <summary>The cache files this plan's art came from or went into; the others are stale.</summary>
    public HashSet<string> ArtCacheFiles { get; } = new(StringComparer.Ordinal);
}

public readonly record struct ContentWriteResult(int Written, int Removed);

/// <summary>
/// The content build. It walks the asset tree, takes each asset's GUID (a JSON asset's own "guid", a sidecar ".meta"
/// for any other file), and produces the resource, scene and submodule maps and the packaged files:
/// <list type="bullet">
/// <item>every asset in a "_Resources_" or "Resources" folder is a packaged resource, listed in the resource map;
/// inside a "Resources" folder its resource path is its path below that folder, inside a "_Resources_" folder its path
/// below the asset root (both without extension);</item>
/// <item>every scene file is listed in the scene map and placed under the scenes folder at its scene path;</item>
/// <item>every settings asset whose type is a submodule marker makes a row of the submodule map for its folder.</item>
/// </list>
/// Asset paths begin with the top asset folder "Assets", whatever the tree's folder is called on disk.
/// </summary>
public static partial class ContentBuilder
{
    /// <summary>The top folder of every project asset path.</summary>
    public const string AssetRoot = SceneCatalog.AssetRoot;

    public const string ResourcesFolder = "Resources";
    public const string ScenesFolder = "Scenes";

    /// <summary>The list of files the last build wrote, kept beside the output folders so stale ones can be removed.</summary>
    public const string ManifestName = "content-files.txt";

    private const string SceneExtension = SceneCatalog.Extension;

    // Files in the engine's own JSON document formats carry their GUID inside; everything else has a sidecar.
    private static readonly HashSet<string> DocumentExtensions = new(StringComparer.OrdinalIgnoreCase) { ".asset", ".template", ".scene" };

    private const string MetaExtension = ".meta";

    /// <summary>The extension of vector art, compiled into vector images when packaged.</summary>
    public const string ArtExtension = ".svg";

    /// <param name="assetsFolder">The authored tree.</param>
    /// <param name="artCacheFolder">
    /// Where compiled art is kept by content hash, so an unchanged SVG is not compiled again; null compiles every one.
    /// </param>
    /// <param name="soundCacheFolder">Where built sound clips are kept by content hash; null builds every one.</param>
    public static ContentPlan Plan(string assetsFolder, string? artCacheFolder = null, string? soundCacheFolder = null)
    {
        var plan = new ContentPlan();
        string root = Path.GetFullPath(assetsFolder);
        if (!Directory.Exists(root))
        {
            plan.Problems.Add(new ContentProblem(root, "CONTENT000", "the asset folder does not exist"));
            return plan;
        }

        var markerTypes = new Dictionary<ContentAsset, Type>();
        foreach (string file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string name = Path.GetFileName(file);
            if (name.StartsWith('.') || name.EndsWith(MetaExtension, StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }
            string assetPath = AssetRoot + "/" + Path.GetRelativePath(root, file).Replace('\\', '/');
            DataObject? document = null;
            string? guid = ReadGuid(file, plan, ref document);
            var asset = new ContentAsset(file, assetPath, guid);
            plan.Assets.Add(asset);
            if (document != null && MarkerType(document) is { } marker)
            {
                markerTypes[asset] = marker;
            }
        }

        CheckKeys(plan);
        PlanResources(plan, artCacheFolder, soundCacheFolder);
        PlanScenes(plan);
        PlanSubmodules(plan, markerTypes);
        PlanMaps(plan);
        CheckOutputs(plan);
        if (plan.Problems.Count == 0)
        {
            // Bundling moves files and map rows; the maps are written again from the rows it leaves.
            PlanBundles(plan, root);
            plan.Files.RemoveAll(f => f.IsGeneratedMap);
            PlanMaps(plan);
        }
        return plan;
    }

    private static string? ReadGuid(string file, ContentPlan plan, ref DataObject? document)
    {
        bool isDocument = IsDocument(file);
        string source = isDocument ? file : file + MetaExtension;
        if (!isDocument && !File.Exists(source))
        {
            plan.Problems.Add(new ContentProblem(file, "CONTENT001",
                $"the asset has no GUID: add the sidecar file \"{Path.GetFileName(source)}\" holding {{ \"guid\": \"<32 lower-case hex digits>\" }}"));
            return null;
        }
        DataObject top;
        try
        {
            top = ReadMeta(File.ReadAllText(source), source);
        }
        catch (Exception e) when (e is SceneDataException or IOException or UnauthorizedAccessException)
        {
            plan.Problems.Add(new ContentProblem(source, "CONTENT005", $"cannot read the GUID: {e.Message}"));
            return null;
        }
        if (isDocument)
        {
            document = top;
        }
        switch (top.Get("guid"))
        {
            case DataString { Value: var text } when text.Length > 0:
                if (!AssetGuids.IsGuid(text))
                {
                    plan.Problems.Add(new ContentProblem(source, "CONTENT002",
                        $"the GUID \"{text}\" is not 32 lower-case hexadecimal characters"));
                }
                return text;
            case null or DataString or DataNull:
                plan.Problems.Add(new ContentProblem(source, "CONTENT001",
                    $"the asset has no GUID: give {(isDocument ? "the file" : "its sidecar")} a \"guid\" of 32 lower-case hex digits"));
                return null;
            default:
                plan.Problems.Add(new ContentProblem(source, "CONTENT002", "the \"guid\" must be a text of 32 lower-case hexadecimal characters"));
                return null;
        }
    }

    /// <summary>GUIDs and asset paths share one key space in the maps: each may occur once in the whole tree.</summary>
    private static void CheckKeys(ContentPlan plan)
    {
        var owners = new Dictionary<string, (ContentAsset Asset, bool IsGuid)>(StringComparer.Ordinal);
        foreach (ContentAsset asset in plan.Assets)
        {
            owners.TryAdd(asset.AssetPath, (asset, false));
        }
        foreach (ContentAsset asset in plan.Assets)
        {
            if (asset.Guid == null)
            {
                continue;
            }
            if (!owners.TryGetValue(asset.Guid, out (ContentAsset Asset, bool IsGuid) owner))
            {
                owners.Add(asset.Guid, (asset, true));
                continue;
            }
            string file = GuidFile(asset);
            plan.Problems.Add(owner.IsGuid
                ? new ContentProblem(file, "CONTENT003",
                    $"duplicate GUID \"{asset.Guid}\": both {GuidFile(owner.Asset)} and {file} carry it; give one of them a new GUID")
                : new ContentProblem(file, "CONTENT004",
                    $"the GUID \"{asset.Guid}\" equals the asset path of {owner.Asset.FilePath}; GUIDs and asset paths must differ"));
        }
    }

    /// <summary>
    /// Reads a sidecar (or a JSON asset's top level) with the scene format's reader: the same errors, naming the
    /// file and field, as any other engine data file.
    /// </summary>
    /// <exception cref="SceneDataException">The text is not JSON, or its top level is not an object.</exception>
    public static DataObject ReadMeta(string text, string file) =>
        DataJson.Parse(text, file) as DataObject ?? throw new SceneDataException(file, null, null, "the file must hold a JSON object");

    private static bool IsDocument(string file) => DocumentExtensions.Contains(Path.GetExtension(file));

    private static string GuidFile(ContentAsset asset) => IsDocument(asset.FilePath) ? asset.FilePath : asset.FilePath + MetaExtension;

    private static bool IsScene(ContentAsset asset) => asset.AssetPath.EndsWith(SceneExtension, StringComparison.OrdinalIgnoreCase);

    private static void PlanResources(ContentPlan plan, string? artCacheFolder, string? soundCacheFolder)
    {
        foreach (ContentAsset asset in plan.Assets)
        {
            if (IsScene(asset) || !ResourceAssetUtility.IsValidResourceAsset(asset.AssetPath))
            {
                continue;
            }
            bool isSound = Sound.SoundCompiler.IsRecipe(asset.AssetPath);
            bool isAnimation = Animation.MeshAnimationRecipe.IsRecipe(asset.AssetPath);
            string resourcePath = isSound ? Sound.SoundCompiler.ClipResourcePath(ResourcePathOf(asset.AssetPath))
                : isAnimation ? Animation.MeshAnimationRecipe.AnimationResourcePath(ResourcePathOf(asset.AssetPath))
                : ResourcePathOf(asset.AssetPath);
            plan.Resources.Add(new ResourceMapValue(asset.AssetPath, asset.Guid, "", resourcePath));
            string packaged = $"{ResourcesFolder}/{resourcePath}{Path.GetExtension(asset.AssetPath)}";
            if (Path.GetExtension(asset.AssetPath).Equals(ArtExtension, StringComparison.OrdinalIgnoreCase))
            {
                // Art is packaged compiled: the app loads the triangles, never the SVG text.
                packaged = $"{ResourcesFolder}/{resourcePath}{PimoVectorGraphics.VectorImage.Extension}";
                if (CompileArt(plan, asset, artCacheFolder) is not { } compiled)
                {
                    continue;
                }
                plan.Files.Add(new ContentFile(packaged, asset.FilePath, null, Bytes: compiled));
            }
            else if (isAnimation)
            {
                // An animation recipe is packaged as the animation it builds from its art.
                if (CompileAnimation(plan, asset, artCacheFolder) is not { } animation)
                {
                    continue;
                }
                packaged = $"{ResourcesFolder}/{resourcePath}{animation.Extension}";
                plan.Files.Add(new ContentFile(packaged, asset.FilePath, null, Bytes: animation.Bytes));
            }
            else if (isSound)
            {
                // A sound recipe is packaged as the clip it builds.
                packaged = $"{ResourcesFolder}/{resourcePath}{Sound.SoundCompiler.ClipExtension}";
                if (CompileSound(plan, asset, soundCacheFolder) is not { } clip)
                {
                    continue;
                }
                plan.Files.Add(new ContentFile(packaged, asset.FilePath, null, Bytes: clip));
            }
            else
            {
                plan.Files.Add(new ContentFile(packaged, asset.FilePath, null));
            }
            if (!IsDocument(asset.FilePath))
            {
                // The sidecar travels with its file: besides the GUID it holds how the file is imported (a
                // picture's filtering, for one), which the engine's loaders read beside the packaged file.
                plan.Files.Add(new ContentFile(packaged + MetaExtension, asset.FilePath + MetaExtension, null, IsSidecar: true));
            }
        }
    }

    private static byte[]? CompileArt(ContentPlan plan, ContentAsset asset, string? cacheFolder)
    {
        string meta = asset.FilePath + MetaExtension;
        ArtSettings settings;
        byte[] svg;
        try
        {
            svg = File.ReadAllBytes(asset.FilePath);
            settings = File.Exists(meta) ? ArtSettings.FromMeta(File.ReadAllText(meta), meta) : new ArtSettings();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SceneDataException)
        {
            plan.Problems.Add(new ContentProblem(meta, "CONTENT010", $"cannot read the art's import settings: {e.Message}"));
            return null;
        }
        string? cached = cacheFolder == null ? null : Path.Combine(cacheFolder, ArtCompiler.ContentHash(svg, settings) + PimoVectorGraphics.VectorImage.Extension);
        if (cached != null)
        {
            plan.ArtCacheFiles.Add(Path.GetFullPath(cached));
        }
        if (cached != null && File.Exists(cached))
        {
            plan.ArtCached++;
            return File.ReadAllBytes(cached);
        }
        byte[] compiled;
        try
        {
            compiled = ArtCompiler.Compile(System.Text.Encoding.UTF8.GetString(svg), settings);
        }
        catch (ArtCompileException e)
        {
            string where = e.Line > 0 ? $"{asset.FilePath}({e.Line})" : asset.FilePath;
            plan.Problems.Add(new ContentProblem(where, "CONTENT011", $"the art does not compile: {e.Message}"));
            return null;
        }
        catch (Exception e)
        {
            CompilerFault(plan, asset, e);
            return null;
        }
        plan.ArtCompiled++;
        if (cached != null)
        {
            StoreInCache(cached, compiled);
        }
        return compiled;
    }

    /// <summary>
    /// A fault of a compiler itself (not a problem it reports in the file) stops that file, not the build: the rest
    /// is still checked and reported.
    /// </summary>
    private static void CompilerFault(ContentPlan plan, ContentAsset asset, Exception e) =>
        plan.Problems.Add(new ContentProblem(asset.FilePath, "CONTENT012",
            $"compiling this file failed ({e.GetType().Name}: {e.Message}); please report it with the file"));

    /// <summary>
    /// The packaged path of a resource asset: below its innermost "Resources" folder, or for the libraries' own
    /// "_Resources_" folders, below the asset root (so two libraries' resources never meet); no extension.
    /// </summary>
    public static string ResourcePathOf(string assetPath)
    {
        string packagedFolder = $"/{ResourceAssetUtility.ResourceFolderName.Packaged}/";
        int packaged = assetPath.LastIndexOf(packagedFolder, StringComparison.Ordinal);
        string relative = packaged >= 0
            ? assetPath[(packaged + packagedFolder.Length)..]
            : assetPath[(AssetRoot.Length + 1)..];
        int nameStart = relative.LastIndexOf('/') + 1;
        int dot = relative.LastIndexOf('.');
        return dot > nameStart ? relative[..dot] : relative;
    }

    private static void PlanScenes(ContentPlan plan)
    {
        foreach (ContentAsset asset in plan.Assets.Where(IsScene))
        {
            plan.Scenes.Add(new SceneMapValue(asset.AssetPath, asset.Guid, ""));
            string scenePath = SceneMap.AssetPathToScenePath(asset.AssetPath)!;
            plan.Files.Add(new ContentFile($"{ScenesFolder}/{scenePath}{SceneExtension}", asset.FilePath, null));
        }
    }

    /// <summary>The submodule marker type a settings asset names, or null when it is no marker.</summary>
    private static Type? MarkerType(DataObject document)
    {
        if (document.Get("type") is not DataString { Value: var typeName } || document.Get("objects") != null)
        {
            return null;
        }
        // The markers live in the app's library; touching one of its types loads it into the type registry.
        _ = typeof(SubmoduleInfo);
        Type? type = TypeRegistry.Find(typeName);
        return type != null && typeof(SubmoduleInfo).IsAssignableFrom(type) ? type : null;
    }

    private static void PlanSubmodules(ContentPlan plan, Dictionary<ContentAsset, Type> markerTypes)
    {
        var byType = new Dictionary<Type, ContentAsset>();
        var byFolder = new Dictionary<string, ContentAsset>(StringComparer.Ordinal);
        foreach ((ContentAsset asset, Type type) in markerTypes.OrderBy(m => m.Key.AssetPath, StringComparer.Ordinal))
        {
            string folder = MarkerFolder(asset.AssetPath);
            if (byType.TryGetValue(type, out ContentAsset? other))
            {
                plan.Problems.Add(new ContentProblem(asset.FilePath, "CONTENT007",
                    $"the submodule marker type {type.FullName} is used by both {other.FilePath} and {asset.FilePath}; each submodule has its own marker type"));
                continue;
            }
            if (byFolder.TryGetValue(folder, out other))
            {
                plan.Problems.Add(new ContentProblem(asset.FilePath, "CONTENT007",
                    $"the folder {folder} holds two submodule markers, {other.FilePath} and {asset.FilePath}"));
                continue;
            }
            byType[type] = asset;
            byFolder[folder] = asset;
            plan.Submodules.Add(new SubmoduleMapElement(folder[(folder.LastIndexOf('/') + 1)..], folder, type.FullName));
        }
    }

    /// <summary>
    /// The submodule folder of a marker: the folder it lies in, or, for a marker inside a "Resources" folder (a
    /// title's descriptor, which the app also loads by a fixed path), the folder that holds that "Resources" folder.
    /// </summary>
    private static string MarkerFolder(string assetPath)
    {
        int resources = assetPath.IndexOf("/Resources/", StringComparison.Ordinal);
        return resources >= 0 ? assetPath[..resources] : assetPath[..assetPath.LastIndexOf('/')];
    }

    private static void PlanMaps(ContentPlan plan)
    {
        var bundleMap = new AssetBundleMap.JsonRecord { assetBundles = plan.Bundles.Select(b => b.Metadata.ToJson()).ToList() };
        plan.Files.Add(new ContentFile($"{ResourcesFolder}/{AssetBundleMap.FileName}", null, JsonUtility.ToJson(bundleMap, prettyPrint: true) + "\n"));
        plan.Files.Add(new ContentFile($"{ResourcesFolder}/{ResourceMap.ResourceName}.asset", null, MapDocument(typeof(ResourceMap), "m_Values",
            plan.Resources.Select(v => Row(("AssetPath", v.AssetPath), ("Guid", v.Guid), ("AssetBundleName", v.AssetBundleName), ("ResourcePath", v.ResourcePath))))));
        plan.Files.Add(new ContentFile($"{ResourcesFolder}/{SceneMap.ResourceName}.asset", null, MapDocument(typeof(SceneMap), "m_Values",
            plan.Scenes.Select(v => Row(("AssetPath", v.AssetPath), ("Guid", v.Guid), ("AssetBundleName", v.AssetBundleName))))));
        plan.Files.Add(new ContentFile($"{ResourcesFolder}/{SubmoduleMap.ResourceName}.asset", null, MapDocument(typeof(SubmoduleMap), "m_Elements",
            plan.Submodules.Select(v => Row(("SubmoduleName", v.SubmoduleName), ("SubmodulePath", v.SubmodulePath), ("SubmoduleType", v.SubmoduleType))))));
    }

    private static DataObject Row(params (string Key, string? Value)[] fields)
    {
        var row = new DataObject();
        foreach ((string key, string? value) in fields)
        {
            row.Add(key, value == null ? DataNull.Instance : new DataString(value));
        }
        return row;
    }

    private static string MapDocument(Type mapType, string field, IEnumerable<DataObject> rows)
    {
        var fields = new DataObject();
        fields.Add(field, new DataArray(rows.Cast<DataNode>().ToList()));
        var top = new DataObject();
        top.Add("type", new DataString(mapType.FullName!));
        top.Add("fields", fields);
        return DataJson.Write(top, indented: true) + "\n";
    }

    /// <summary>Two files may not land on one output file; packaged paths match without regard to case.</summary>
    private static void CheckOutputs(ContentPlan plan)
    {
        var taken = new Dictionary<string, ContentFile>(StringComparer.OrdinalIgnoreCase);
        // A sidecar lands beside its file, so it collides exactly when its file does; that is reported once.
        foreach (ContentFile file in plan.Files.Where(f => !f.IsSidecar).OrderBy(f => f.SourcePath == null ? 0 : 1))
        {
            if (taken.TryGetValue(file.OutputPath, out ContentFile? other))
            {
                string first = other.SourcePath ?? $"the generated {Path.GetFileNameWithoutExtension(other.OutputPath)}";
                plan.Problems.Add(new ContentProblem(file.SourcePath ?? file.OutputPath, "CONTENT006",
                    $"{first} and {file.SourcePath} would both be packaged as {file.OutputPath}; rename or move one of them"));
                continue;
            }
            taken[file.OutputPath] = file;
        }
    }

    /// <summary>
    /// Writes the planned files into the output folder, rewriting only those whose contents changed, and removes the
    /// files that an earlier build wrote and this one no longer has. Refuses a plan with problems.
    /// </summary>
    public static ContentWriteResult Write(ContentPlan plan, string outputFolder)
    {
        if (plan.Problems.Count > 0)
        {
            throw new InvalidOperationException("A content plan with problems is not written.");
        }
        string root = Path.GetFullPath(outputFolder);
        Directory.CreateDirectory(root);
        string manifest = Path.Combine(root, ManifestName);
        string[] previous = File.Exists(manifest) ? File.ReadAllLines(manifest) : [];

        int written = 0;
        var current = new HashSet<string>(StringComparer.Ordinal);
        foreach (ContentFile file in plan.Files)
        {
            current.Add(file.OutputPath);
            string target = Path.Combine(root, file.OutputPath);
            byte[] contents = file.Bytes ?? (file.Text != null ? System.Text.Encoding.UTF8.GetBytes(file.Text) : File.ReadAllBytes(file.SourcePath!));
            if (File.Exists(target) && File.ReadAllBytes(target).AsSpan().SequenceEqual(contents))
            {
                continue;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            string temporary = target + ".tmp";
            File.WriteAllBytes(temporary, contents);
            File.Move(temporary, target, overwrite: true);
            written++;
        }

        int removed = 0;
        foreach (string stale in previous.Where(p => p.Length > 0 && !current.Contains(p)))
        {
            string target = Path.Combine(root, stale);
            // Only files below the folders this tool fills are ever removed.
            if (!IsInsideOutputFolders(root, target) || !File.Exists(target))
            {
                continue;
            }
            File.Delete(target);
            removed++;
            RemoveEmptyFolders(root, Path.GetDirectoryName(target)!);
        }

        File.WriteAllLines(manifest, plan.Files.Select(f => f.OutputPath).Order(StringComparer.Ordinal));
        return new ContentWriteResult(written, removed);
    }

    /// <summary>Removes compiled art from the cache that no file of the plan needs any more; returns how many went.</summary>
    public static int PruneArtCache(ContentPlan plan, string cacheFolder) => PruneCache(cacheFolder, plan.ArtCacheFiles);

    private static bool IsInsideOutputFolders(string root, string target)
    {
        string full = Path.GetFullPath(target);
        return new[] { ResourcesFolder, ScenesFolder, StreamingAssetsFolder }
            .Any(folder => full.StartsWith(Path.Combine(root, folder) + Path.DirectorySeparatorChar, StringComparison.Ordinal));
    }

    private static void RemoveEmptyFolders(string root, string folder)
    {
        while (IsInsideOutputFolders(root, folder + Path.DirectorySeparatorChar + "x") && Directory.Exists(folder)
               && !Directory.EnumerateFileSystemEntries(folder).Any())
        {
            Directory.Delete(folder);
            folder = Path.GetDirectoryName(folder)!;
        }
    }
}

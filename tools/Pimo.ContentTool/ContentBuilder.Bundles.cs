using Engine;
using Engine.Scenes;
using PimoCore.AssetBundles;
using PimoCore.Resources;
using PimoCore.Scenes;

namespace Pimo.ContentTool;

/// <summary>A folder of the tree whose assets and scenes are packaged as one bundle.</summary>
public sealed record ContentBundle(string FolderAssetPath, string Name, string LabelFile);

public sealed partial class ContentPlan
{
    /// <summary>The bundles the plan builds, with their map records, in name order.</summary>
    public List<(ContentBundle Bundle, AssetBundleMetadata Metadata)> Bundles { get; } = [];
}

/// <summary>
/// Bundling. A folder is made a bundle by a label beside it: "Lib/_Resources_.meta" holding
/// <c>{ "assetBundleName": "lib_resources" }</c> puts everything the app would package from "Lib/_Resources_"
/// into the bundle "lib_resources" (an inner label wins over an outer one). Bundled assets leave the loose package:
/// their resource-map rows name the bundle and no resource path, scene-map rows name the bundle, and the bundle
/// file goes into the packaged streaming folder, described in the bundle map "AssetBundleMap.json".
/// </summary>
public static partial class ContentBuilder
{
    /// <summary>The packaged streaming folder, where bundles that come with the app are placed.</summary>
    public const string StreamingAssetsFolder = "StreamingAssets";

    private const string BundleNameKey = "assetBundleName";

    private static void PlanBundles(ContentPlan plan, string root)
    {
        List<ContentBundle> bundles = FindBundleLabels(plan, root);
        var byName = new Dictionary<string, ContentBundle>(StringComparer.Ordinal);
        foreach (ContentBundle bundle in bundles)
        {
            if (!BundleWriter.IsValidName(bundle.Name))
            {
                plan.Problems.Add(new ContentProblem(bundle.LabelFile, "CONTENT030",
                    $"the bundle name \"{bundle.Name}\" may hold only letters, digits, '-', '_' and '.', and not start with '.'"));
            }
            else if (!byName.TryAdd(bundle.Name, bundle))
            {
                plan.Problems.Add(new ContentProblem(bundle.LabelFile, "CONTENT031",
                    $"the bundle \"{bundle.Name}\" is named by both {byName[bundle.Name].LabelFile} and {bundle.LabelFile}; each bundle is one folder"));
            }
        }
        // Innermost label first, so an inner bundle takes its files before the outer one sees them.
        var taken = new HashSet<ContentFile>();
        foreach (ContentBundle bundle in byName.Values.OrderByDescending(b => b.FolderAssetPath.Length))
        {
            BundleWriter.BundleContents contents = BundleWriter.Collect(plan, bundle.FolderAssetPath + "/");
            foreach (ContentFile file in contents.Files.Where(taken.Contains).ToList())
            {
                contents.Files.Remove(file);
            }
            RemoveTaken(contents, taken);
            taken.UnionWith(contents.Files);
            (byte[] bytes, AssetBundleManifest manifest) = BundleWriter.Build(bundle.Name, contents);
            plan.Files.Add(new ContentFile($"{StreamingAssetsFolder}/{bundle.Name}", null, null, Bytes: bytes));
            var metadata = new AssetBundleMetadata(bundle.Name, manifest.hash, manifest.crc, "", manifest.size,
                [AssetBundleAdaptorType.StreamingAssets], installTimeDelivery: true);
            plan.Bundles.Add((bundle, metadata));
            MoveRowsIntoBundle(plan, contents, bundle.Name);
        }
        plan.Files.RemoveAll(taken.Contains);
        plan.Bundles.Sort((a, b) => string.CompareOrdinal(a.Bundle.Name, b.Bundle.Name));
    }

    // A file an inner bundle took is not the outer bundle's.
    private static void RemoveTaken(BundleWriter.BundleContents contents, HashSet<ContentFile> taken)
    {
        foreach (ContentFile file in taken)
        {
            if (contents.Entries.Remove(file.OutputPath))
            {
                contents.Assets.RemoveAll(i => i.file == file.OutputPath);
                contents.Scenes.RemoveAll(i => i.file == file.OutputPath);
            }
        }
    }

    private static void MoveRowsIntoBundle(ContentPlan plan, BundleWriter.BundleContents contents, string bundleName)
    {
        var assetPaths = new HashSet<string>(contents.Assets.Select(i => i.path), StringComparer.Ordinal);
        var scenePaths = new HashSet<string>(contents.Scenes.Select(i => i.path), StringComparer.Ordinal);
        for (int i = 0; i < plan.Resources.Count; i++)
        {
            ResourceMapValue row = plan.Resources[i];
            if (row.AssetPath != null && assetPaths.Contains(row.AssetPath))
            {
                plan.Resources[i] = new ResourceMapValue(row.AssetPath, row.Guid, bundleName, "");
            }
        }
        for (int i = 0; i < plan.Scenes.Count; i++)
        {
            SceneMapValue row = plan.Scenes[i];
            if (row.AssetPath != null && scenePaths.Contains(row.AssetPath))
            {
                plan.Scenes[i] = new SceneMapValue(row.AssetPath, row.Guid, bundleName);
            }
        }
    }

    /// <summary>
    /// Every folder label ("Folder.meta" naming a bundle, beside its folder) in the tree. A label whose folder does
    /// not exist yet makes an empty bundle, so a title's bundle is there before its first asset is.
    /// </summary>
    private static List<ContentBundle> FindBundleLabels(ContentPlan plan, string root)
    {
        var labels = new List<ContentBundle>();
        foreach (string label in Directory.EnumerateFiles(root, "*" + MetaExtension, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string folder = label[..^MetaExtension.Length];
            if (File.Exists(folder))
            {
                continue; // a file's sidecar
            }
            DataObject top;
            try
            {
                top = ReadMeta(File.ReadAllText(label), label);
            }
            catch (Exception e) when (e is SceneDataException or IOException or UnauthorizedAccessException)
            {
                plan.Problems.Add(new ContentProblem(label, "CONTENT030", $"cannot read the folder's label: {e.Message}"));
                continue;
            }
            switch (top.Get(BundleNameKey))
            {
                case null:
                    continue;
                case DataString { Value: var name }:
                    labels.Add(new ContentBundle(AssetRoot + "/" + Path.GetRelativePath(root, folder).Replace('\\', '/'), name, label));
                    break;
                default:
                    plan.Problems.Add(new ContentProblem(label, "CONTENT030", $"\"{BundleNameKey}\" must be a text"));
                    break;
            }
        }
        return labels;
    }
}

using System.IO.Compression;
using System.Text;
using Engine;

namespace Pimo.ContentTool;

/// <summary>What a bundle build wrote: the bundle file, the manifest beside it, and the manifest itself.</summary>
public sealed record BundleWriteResult(string BundlePath, string ManifestPath, AssetBundleManifest Manifest);

/// <summary>
/// Writes the assets and scenes of one folder of the asset tree as an asset bundle: a zip archive holding the files
/// packaged as the app build packages them (resources under "Resources/", scenes under "Scenes/", compiled art in
/// place of SVG, sidecars beside their files) and a manifest (name, content hash, asset and scene paths). Beside the
/// bundle goes the same manifest with the file's CRC-32 and size, from which the bundle map is made. The same
/// content always makes the same bytes: entries are sorted and carry a fixed date.
/// </summary>
public static class BundleWriter
{
    private static readonly DateTimeOffset EntryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>A bundle name is a plain file name: letters, digits, '-', '_' and '.', not starting with a dot.</summary>
    public static bool IsValidName(string name) =>
        name.Length > 0 && name[0] != '.' && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.');

    /// <summary>
    /// Builds the bundle <paramref name="bundleName"/> from <paramref name="folderAssetPath"/> ("Assets/Lib/Bundled")
    /// of a planned tree, into <paramref name="outputFolder"/>. Problems (a bad name, an empty folder) are added to the
    /// returned list and nothing is written.
    /// </summary>
    public static BundleWriteResult? Write(ContentPlan plan, string folderAssetPath, string bundleName, string outputFolder, List<ContentProblem> problems)
    {
        if (plan.Problems.Count > 0)
        {
            problems.AddRange(plan.Problems);
            return null;
        }
        if (!IsValidName(bundleName))
        {
            problems.Add(new ContentProblem(bundleName, "CONTENT020", "a bundle name may hold only letters, digits, '-', '_' and '.', and not start with '.'"));
            return null;
        }
        string prefix = folderAssetPath.Replace('\\', '/').TrimEnd('/') + "/";
        BundleContents contents = Collect(plan, prefix);
        if (contents.Assets.Count == 0 && contents.Scenes.Count == 0)
        {
            problems.Add(new ContentProblem(folderAssetPath, "CONTENT021", "the folder holds no resource or scene to bundle"));
            return null;
        }
        (byte[] bytes, AssetBundleManifest outer) = Build(bundleName, contents);
        Directory.CreateDirectory(outputFolder);
        string bundlePath = Path.Combine(Path.GetFullPath(outputFolder), bundleName);
        string temporary = bundlePath + ".tmp";
        File.WriteAllBytes(temporary, bytes);
        File.Move(temporary, bundlePath, overwrite: true);
        string manifestPath = bundlePath + AssetBundleManifest.SidecarExtension;
        File.WriteAllText(manifestPath, outer.ToJson());
        return new BundleWriteResult(bundlePath, manifestPath, outer);
    }

    /// <summary>The packaged files of a bundle (by their place in it) and its asset and scene rows.</summary>
    public sealed class BundleContents
    {
        public SortedDictionary<string, byte[]> Entries { get; } = new(StringComparer.Ordinal);
        public List<AssetBundleManifest.Item> Assets { get; } = [];
        public List<AssetBundleManifest.Item> Scenes { get; } = [];

        /// <summary>The plan's files that went into the bundle (sidecars included).</summary>
        public List<ContentFile> Files { get; } = [];
    }

    /// <summary>What the app would package from the assets whose asset paths begin with the prefix ("Assets/Lib/Bundled/").</summary>
    public static BundleContents Collect(ContentPlan plan, string prefix)
    {
        var contents = new BundleContents();
        var packagedBySource = new Dictionary<string, ContentFile>(StringComparer.Ordinal);
        var sidecarsBySource = new Dictionary<string, ContentFile>(StringComparer.Ordinal);
        foreach (ContentFile file in plan.Files.Where(f => f.SourcePath != null))
        {
            (file.IsSidecar ? sidecarsBySource : packagedBySource).TryAdd(file.SourcePath!, file);
        }
        foreach (ContentAsset asset in plan.Assets.Where(a => a.AssetPath.StartsWith(prefix, StringComparison.Ordinal)))
        {
            if (!packagedBySource.TryGetValue(asset.FilePath, out ContentFile? packaged))
            {
                // Not a resource or a scene: the app would not package it either.
                continue;
            }
            contents.Entries[packaged.OutputPath] = Contents(packaged);
            contents.Files.Add(packaged);
            if (sidecarsBySource.TryGetValue(asset.FilePath + ".meta", out ContentFile? sidecar))
            {
                contents.Entries[sidecar.OutputPath] = Contents(sidecar);
                contents.Files.Add(sidecar);
            }
            var item = new AssetBundleManifest.Item(asset.AssetPath, packaged.OutputPath);
            (packaged.OutputPath.StartsWith(ContentBuilder.ScenesFolder + "/", StringComparison.Ordinal) ? contents.Scenes : contents.Assets).Add(item);
        }
        contents.Assets.Sort((a, b) => string.CompareOrdinal(a.path, b.path));
        contents.Scenes.Sort((a, b) => string.CompareOrdinal(a.path, b.path));
        return contents;
    }

    /// <summary>The bundle file's bytes, and its manifest with the file's CRC and size filled in.</summary>
    public static (byte[] Bytes, AssetBundleManifest Manifest) Build(string bundleName, BundleContents contents)
    {
        var manifest = new AssetBundleManifest(bundleName, AssetBundleContentHash.Compute(bundleName, contents.Entries), contents.Assets, contents.Scenes);
        var memory = new MemoryStream();
        using (var archive = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            AddEntry(archive, AssetBundleManifest.EntryName, Encoding.UTF8.GetBytes(manifest.ToJson()));
            foreach ((string entry, byte[] bytes) in contents.Entries)
            {
                AddEntry(archive, entry, bytes);
            }
        }
        byte[] file = memory.ToArray();
        uint crc = Crc32.Compute(file);
        return (file, manifest.WithFile(crc, file.Length));
    }

    private static byte[] Contents(ContentFile file) =>
        file.Bytes ?? (file.Text != null ? Encoding.UTF8.GetBytes(file.Text) : File.ReadAllBytes(file.SourcePath!));

    private static void AddEntry(ZipArchive archive, string name, byte[] bytes)
    {
        ZipArchiveEntry entry = archive.CreateEntry(name, CompressionLevel.Optimal);
        entry.LastWriteTime = EntryTime;
        using Stream stream = entry.Open();
        stream.Write(bytes);
    }
}

using System.IO.Compression;
using System.Security.Cryptography;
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
        var byOutput = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        var assets = new List<AssetBundleManifest.Item>();
        var scenes = new List<AssetBundleManifest.Item>();
        foreach (ContentAsset asset in plan.Assets.Where(a => a.AssetPath.StartsWith(prefix, StringComparison.Ordinal)))
        {
            ContentFile? packaged = plan.Files.FirstOrDefault(f => !f.IsSidecar && f.SourcePath == asset.FilePath);
            if (packaged == null)
            {
                // Not a resource or a scene: the app would not package it either.
                continue;
            }
            byOutput[packaged.OutputPath] = Contents(packaged);
            if (plan.Files.FirstOrDefault(f => f.IsSidecar && f.SourcePath == asset.FilePath + ".meta") is { } sidecar)
            {
                byOutput[sidecar.OutputPath] = Contents(sidecar);
            }
            var item = new AssetBundleManifest.Item(asset.AssetPath, packaged.OutputPath);
            if (packaged.OutputPath.StartsWith(ContentBuilder.ScenesFolder + "/", StringComparison.Ordinal))
            {
                scenes.Add(item);
            }
            else
            {
                assets.Add(item);
            }
        }
        if (assets.Count == 0 && scenes.Count == 0)
        {
            problems.Add(new ContentProblem(folderAssetPath, "CONTENT021", "the folder holds no resource or scene to bundle"));
            return null;
        }
        assets.Sort((a, b) => string.CompareOrdinal(a.path, b.path));
        scenes.Sort((a, b) => string.CompareOrdinal(a.path, b.path));

        var manifest = new AssetBundleManifest(bundleName, ContentHash(bundleName, byOutput), assets, scenes);
        Directory.CreateDirectory(outputFolder);
        string bundlePath = Path.Combine(Path.GetFullPath(outputFolder), bundleName);
        string temporary = bundlePath + ".tmp";
        using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write))
        using (var archive = new ZipArchive(file, ZipArchiveMode.Create))
        {
            AddEntry(archive, AssetBundleManifest.EntryName, Encoding.UTF8.GetBytes(manifest.ToJson()));
            foreach ((string entry, byte[] bytes) in byOutput)
            {
                AddEntry(archive, entry, bytes);
            }
        }
        uint crc;
        long size;
        using (var written = File.OpenRead(temporary))
        {
            size = written.Length;
            crc = Crc32.Compute(written);
        }
        File.Move(temporary, bundlePath, overwrite: true);
        AssetBundleManifest outer = manifest.WithFile(crc, size);
        string manifestPath = bundlePath + AssetBundleManifest.SidecarExtension;
        File.WriteAllText(manifestPath, outer.ToJson());
        return new BundleWriteResult(bundlePath, manifestPath, outer);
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

    /// <summary>The first 128 bits of a SHA-256 over the name and every entry's path and bytes, in path order.</summary>
    private static Hash128 ContentHash(string name, SortedDictionary<string, byte[]> entries)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        byte[] length = new byte[8];
        void Add(ReadOnlySpan<byte> bytes)
        {
            System.Buffers.Binary.BinaryPrimitives.WriteInt64LittleEndian(length, bytes.Length);
            hash.AppendData(length);
            hash.AppendData(bytes);
        }
        Add(Encoding.UTF8.GetBytes(name));
        foreach ((string entry, byte[] bytes) in entries)
        {
            Add(Encoding.UTF8.GetBytes(entry));
            Add(bytes);
        }
        return Hash128.FromBytes(hash.GetHashAndReset());
    }
}

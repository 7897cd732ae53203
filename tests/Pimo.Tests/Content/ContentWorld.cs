using System.IO.Compression;
using Engine;
using Engine.Scenes;
using Engine.Testing;
using Pimo.ContentTool;
using Pimo.Tests.Tools;
using PimoCore.AssetBundles;
using PimoCore.DownloadRegion;
using PimoCore.Resources;

namespace Pimo.Tests.Content;

/// <summary>
/// A small title built by the content tool as the app build does (its resources and scenes in two bundles, one loose
/// resource), with the engine pointed at the output: packaged resources, scenes, the streaming folder of bundles, a
/// temporary preference file and download cache.
/// </summary>
public sealed class ContentWorld : IDisposable
{
    public const string SignGuid = "c0000000000000000000000000000001";
    public const string CrateGuid = "c0000000000000000000000000000002";
    public const string YardGuid = "c0000000000000000000000000000003";
    public const string LooseGuid = "c0000000000000000000000000000004";
    public const string SignPath = "Assets/Title/_Resources_/Texts/Sign.txt";
    public const string YardPath = "Assets/Title/_Scenes_/Yard.scene";
    public const string Resources = "title_resources";
    public const string Scenes = "title_scenes";

    public ContentWorld()
    {
        Tree.Text("Title/_Resources_.meta", $$"""{ "assetBundleName": "{{Resources}}" }""")
            .Text("Title/_Scenes_.meta", $$"""{ "assetBundleName": "{{Scenes}}" }""")
            .File("Title/_Resources_/Texts/Sign.txt", "dig here", SignGuid)
            .Text("Title/_Resources_/Props/Crate.template", $$"""{ "guid": "{{CrateGuid}}", "objects": [ { "id": 1, "name": "Crate" } ] }""")
            .Text("Title/_Scenes_/Yard.scene", $$"""{ "guid": "{{YardGuid}}", "objects": [ { "id": 1, "name": "Yard Root" } ] }""")
            .File("Title/Resources/Loose.txt", "packaged loose", LooseGuid)
            // The region lookup a map with both remote sources starts asks nobody: no service is set up.
            .Text("Title/Resources/IpApiPrefs_Generated.asset",
                """{ "guid": "c00000000000000000000000000000a2", "type": "PimoCore.DownloadRegion.IpApiPrefs_Generated", "fields": {} }""");
        Build();
        Scope.host.SetPersistentDataPath(Path.Combine(Tree.Root, "data"));
        Caching.cacheRoot = Path.Combine(Tree.Root, "cache");
        AssetBundleMap.StreamingAssetsPathOverride = StreamingFolder;
        // The test device is in a region without download restrictions.
        DownloadRegionOperation.GetDeviceRegionCodeFunc = () => "DE";
    }

    public EngineTestScope Scope { get; } = new();

    public AssetTree Tree { get; } = new();

    public string StreamingFolder => Path.Combine(Tree.Output, ContentBuilder.StreamingAssetsFolder);

    /// <summary>Plans and writes the tree, and points the engine at the output.</summary>
    public ContentWriteResult Build()
    {
        ContentPlan plan = Tree.Plan();
        Assert.Empty(plan.Problems);
        ContentWriteResult written = ContentBuilder.Write(plan, Tree.Output);
        Engine.Resources.rootFolder = Path.Combine(Tree.Output, ContentBuilder.ResourcesFolder);
        SceneCatalog.rootFolder = Path.Combine(Tree.Output, ContentBuilder.ScenesFolder);
        return written;
    }

    /// <summary>Expects the warning every reference logs when it is disposed.</summary>
    public void ExpectDisposed(string name) => Scope.log.Expect(LogType.Log, $"AssetBundleReference.Dispose(): {name}");

    /// <summary>
    /// Runs frames until the condition holds. Bundle files are read on worker threads while headless frames take no
    /// time, so each frame also gives the workers a moment.
    /// </summary>
    public void RunUntil(Func<bool> done, int maxFrames = 600)
    {
        for (int n = 0; !done(); n++)
        {
            if (n == maxFrames)
            {
                throw new TimeoutException($"The condition did not hold within {maxFrames} frames.");
            }
            Scope.host.RunFrames(1);
            Thread.Sleep(1);
        }
    }

    public void Step(int frames = 1) => Scope.host.RunFrames(frames);

    /// <summary>
    /// The bundle file with the same packaged files under another bundle name: its manifest names it and carries the
    /// content hash of that name and those files, as the content tool would have written it.
    /// </summary>
    public static byte[] Renamed(byte[] bundle, string name)
    {
        var entries = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        AssetBundleManifest manifest;
        using (var archive = new ZipArchive(new MemoryStream(bundle), ZipArchiveMode.Read))
        {
            foreach (ZipArchiveEntry entry in archive.Entries)
            {
                using var bytes = new MemoryStream();
                using (Stream stream = entry.Open())
                {
                    stream.CopyTo(bytes);
                }
                entries[entry.FullName] = bytes.ToArray();
            }
            manifest = AssetBundleManifest.Parse(System.Text.Encoding.UTF8.GetString(entries[AssetBundleManifest.EntryName]));
        }
        entries.Remove(AssetBundleManifest.EntryName);
        var renamed = new AssetBundleManifest(name, AssetBundleContentHash.Compute(name, entries), manifest.assets, manifest.scenes);
        using var memory = new MemoryStream();
        using (var archive = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach ((string entry, byte[] bytes) in entries.Prepend(KeyValuePair.Create(AssetBundleManifest.EntryName, System.Text.Encoding.UTF8.GetBytes(renamed.ToJson()))))
            {
                using Stream stream = archive.CreateEntry(entry).Open();
                stream.Write(bytes);
            }
        }
        return memory.ToArray();
    }

    /// <summary>The map's record of a bundle file: its name, content hash, CRC and size.</summary>
    public static AssetBundleMetadata RecordOf(byte[] bundle, string path, params AssetBundleAdaptorType[] types)
    {
        using var archive = new ZipArchive(new MemoryStream(bundle), ZipArchiveMode.Read);
        using var reader = new StreamReader(archive.GetEntry(AssetBundleManifest.EntryName)!.Open());
        AssetBundleManifest manifest = AssetBundleManifest.Parse(reader.ReadToEnd());
        return new AssetBundleMetadata(manifest.name, manifest.hash, Crc32.Compute(bundle), path, bundle.Length, types,
            types.Contains(AssetBundleAdaptorType.StreamingAssets));
    }

    public void Dispose()
    {
        try
        {
            Scope.Dispose();
        }
        finally
        {
            Tree.Dispose();
        }
    }
}

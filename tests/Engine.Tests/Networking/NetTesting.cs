using System.IO.Compression;
using System.Text;
using Engine.Hosting;
using Engine.Networking;
using Engine.Testing;

namespace Engine.Tests.Networking;

internal static class NetTesting
{
    /// <summary>Sends the request and runs frames until it is done.</summary>
    public static HttpRequest Finish(this HeadlessHost host, HttpRequest request, double seconds = 10)
    {
        HttpRequestOperation operation = request.SendWebRequest();
        host.Pump(() => operation.isDone, seconds);
        Assert.True(request.isDone);
        return request;
    }

    /// <summary>A bundle file as <see cref="MakeBundle(string, Hash128, (string, string)[])"/> makes it, with its true content hash.</summary>
    public static byte[] MakeBundle(string name, params (string Entry, string Text)[] files) =>
        MakeBundle(name, HashOf(name, files), files);

    /// <summary>The content hash of a bundle of that name holding those files.</summary>
    public static Hash128 HashOf(string name, params (string Entry, string Text)[] files) =>
        AssetBundleContentHash.Compute(name, files.Select(f => KeyValuePair.Create(f.Entry, Encoding.UTF8.GetBytes(f.Text))));

    /// <summary>
    /// A bundle file made by hand in the layout the content tool writes: the manifest (with the hash given) plus the
    /// given packaged files (entry name → text), each listed as an asset under "Assets/" + its entry name below
    /// "Resources/" (or "Scenes/").
    /// </summary>
    public static byte[] MakeBundle(string name, Hash128 hash, params (string Entry, string Text)[] files)
    {
        var assets = files.Where(f => f.Entry.StartsWith("Resources/", StringComparison.Ordinal) && !f.Entry.EndsWith(".meta", StringComparison.Ordinal))
            .Select(f => new AssetBundleManifest.Item("Assets/" + f.Entry["Resources/".Length..], f.Entry)).ToArray();
        var scenes = files.Where(f => f.Entry.StartsWith("Scenes/", StringComparison.Ordinal))
            .Select(f => new AssetBundleManifest.Item("Assets/" + f.Entry["Scenes/".Length..], f.Entry)).ToArray();
        var manifest = new AssetBundleManifest(name, hash, assets, scenes);
        using var memory = new MemoryStream();
        using (var archive = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            Add(archive, AssetBundleManifest.EntryName, manifest.ToJson());
            foreach ((string entry, string text) in files)
            {
                Add(archive, entry, text);
            }
        }
        return memory.ToArray();
    }

    private static void Add(ZipArchive archive, string entry, string text)
    {
        using Stream stream = archive.CreateEntry(entry).Open();
        stream.Write(Encoding.UTF8.GetBytes(text));
    }
}

/// <summary>A cache root of its own for one test, removed afterwards; the user's cache is never touched.</summary>
public sealed class TemporaryCache : IDisposable
{
    public TemporaryCache()
    {
        Root = Path.Combine(Path.GetTempPath(), "pimo-cache-" + Guid.NewGuid().ToString("N"));
        Caching.cacheRoot = Root;
    }

    public string Root { get; }

    /// <summary>Every file under the cache root.</summary>
    public string[] Files => Directory.Exists(Root) ? Directory.GetFiles(Root, "*", SearchOption.AllDirectories) : [];

    public void Dispose()
    {
        Caching.cacheRoot = null;
        if (Directory.Exists(Root))
        {
            Directory.Delete(Root, recursive: true);
        }
    }
}

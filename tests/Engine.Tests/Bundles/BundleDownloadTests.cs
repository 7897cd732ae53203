/*
 * Checks bundles downloaded over HTTP into the cache: what is accepted, what is refused, and what
 * is then served without the network. A loopback server picks its reply by request target,
 * Download sends a request through the headless host until it finishes, and the tests look at the
 * result, the cache files and the server's request list. The central rule is that bytes are kept
 * only if they are the bundle of the name and hash asked for, even when their CRC is right. Cache,
 * loaded bundles and log are shared state that Dispose clears away after each test.
 */
using System.IO.Compression;
using System.Text;
using Engine.Networking;
using Engine.Testing;
using Engine.Tests.Networking;

namespace Engine.Tests.Bundles;

[Collection(EngineCollection.Name)]
public sealed class BundleDownloadTests : IDisposable
{
    // Three versions of the bundle "yard" (each hash is that of its content) and a bundle of another name.
    private static readonly (string, string) Sign = ("Resources/Yard/Sign.txt", "dig here");
    private static readonly (string, string) Sign2 = ("Resources/Yard/Sign.txt", "dig there");
    private static readonly (string, string) Sign3 = ("Resources/Yard/Sign.txt", "dig everywhere");
    private static readonly Hash128 V1 = NetTesting.HashOf("yard", Sign);
    private static readonly Hash128 V2 = NetTesting.HashOf("yard", Sign2);
    private static readonly Hash128 V3 = NetTesting.HashOf("yard", Sign3);

    private readonly EngineTestScope _scope = new();
    private readonly TemporaryCache _cache = new();
    /// <summary>
    /// These are both the bytes served at /yard and the source of the CRC that the tests ask for.
    /// </summary>
    private readonly byte[] _bundle = NetTesting.MakeBundle("yard", Sign);
    private readonly LoopbackServer _server;

    public BundleDownloadTests()
    {
        // The arms run for each request, not at construction, so a test can add to _forged just
        // before it downloads. Targets that match nothing, such as /gone, get a 404.
        _server = new LoopbackServer((request, reply) => request.Target switch
        {
            "/yard" => reply.Send(200, _bundle),
            "/yard2" => reply.Send(200, NetTesting.MakeBundle("yard", Sign2)),
            "/yard3" => reply.Send(200, NetTesting.MakeBundle("yard", Sign3)),
            "/page" => reply.Send(200, "<html>maintenance</html>"),
            "/cut" => CutHalfway(reply),
            _ when request.Target.StartsWith("/named?", StringComparison.Ordinal) =>
                reply.Send(200, NetTesting.MakeBundle(Uri.UnescapeDataString(request.Target["/named?".Length..]), Sign)),
            _ when _forged.TryGetValue(request.Target, out byte[]? forged) => reply.Send(200, forged),
            _ => reply.Send(404, "no such bundle"),
        });
    }

    /// <summary>
    /// Field initializers run before the constructor body, so the dictionary exists by the time the
    /// server starts, although it is declared below it.
    /// </summary>
    private readonly Dictionary<string, byte[]> _forged = new(StringComparer.Ordinal);

    public void Dispose()
    {
        // The order runs from user to used: bundles, then the server, then the cache folder, and
        // the engine scope last.
        AssetBundle.UnloadAllAssetBundles(false);
        _server.Dispose();
        _cache.Dispose();
        _scope.Dispose();
    }

    private async Task CutHalfway(ServerReply reply)
    {
        // The header promises the full length and only half follows, so the client can tell a
        // broken transfer from a short file.
        await reply.SendHead(200, _bundle.Length);
        await reply.Write(_bundle[..(_bundle.Length / 2)]);
        reply.Cut();
    }

    /// <summary>
    /// Runs the host until the request is finished, whether it succeeded or failed, and hands it to
    /// the caller to dispose. A crc of 0 means that no CRC is checked.
    /// </summary>
    private HttpRequest Download(string target, Hash128 hash, uint crc, string name = "yard") =>
        _scope.host.Finish(HttpRequest.GetAssetBundle(_server.Url(target), new CachedAssetBundle(name, hash), crc));

    private static AssetBundle? BundleOf(HttpRequest request) => ((DownloadHandlerAssetBundle)request.downloadHandler).assetBundle;

    [Fact]
    public void A_download_checked_by_its_crc_is_cached_loaded_and_then_served_without_the_network()
    {
        uint crc = Crc32.Compute(_bundle);
        using (HttpRequest first = Download("/yard", V1, crc))
        {
            Assert.Equal((HttpRequestResult.Success, null), (first.result, first.error));
            Assert.True(Caching.IsVersionCached("yard", V1));
            AssetBundle bundle = BundleOf(first)!;
            Assert.Equal("dig here", bundle.LoadAsset<TextAsset>("Assets/Yard/Sign.txt")!.text);
            // A second bundle of the same name is refused while one is loaded, so this one must go
            // before the cached copy can load below.
            bundle.Unload(false);
        }

        using HttpRequest second = Download("/yard", V1, crc);

        Assert.Equal(HttpRequestResult.Success, second.result);
        Assert.Single(_server.Requests); // the cached copy was used
        Assert.Equal("dig here", BundleOf(second)!.LoadAsset<TextAsset>("Sign")!.text);
    }

    /// <summary>
    /// The rows fail at different stages: wrong CRC, a 200 reply that is no bundle, an HTTP error
    /// and a transfer that breaks off. The server sends the true bundle for /yard, so there only
    /// the CRC of 12345 is at fault.
    /// </summary>
    public static TheoryData<string, uint, HttpRequestResult, string> Refused => new()
    {
        { "/yard", 12345u, HttpRequestResult.DataProcessingError, "CRC mismatch" },
        { "/page", 0u, HttpRequestResult.DataProcessingError, "not a readable asset bundle" },
        { "/gone", 0u, HttpRequestResult.ProtocolError, "404" },
        { "/cut", 0u, HttpRequestResult.ConnectionError, "cut" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_download_that_fails_its_checks_is_never_cached_or_loaded(string target, uint crc, HttpRequestResult result, string error)
    {
        using HttpRequest request = Download(target, V1, crc);

        Assert.Equal(result, request.result);
        Assert.Contains(error, request.error);
        Assert.Null(BundleOf(request));
        Assert.False(Caching.IsVersionCached("yard", V1));
        Assert.Empty(_cache.Files); // no half file is left behind either
    }

    public static TheoryData<string, bool> NotAskedFor => new()
    {
        // what the server sends in place of "yard" (V1), whether the request gives the map's CRC
        { "another bundle, its CRC forged to match", true },
        { "another bundle, no CRC to check", false },
        { "another version of the bundle", false },
        { "other content under the bundle's name and hash, its CRC forged to match", true },
        { "a second entry of one path after the true one", false },
        { "the true files, the sign listed as the manifest itself (which the hash leaves out), its CRC forged to match", true },
    };

    /// <summary>
    /// Builds the bytes for each NotAskedFor row. WithCrc gives a bundle the CRC of the true one,
    /// so that the CRC check passes and only name, hash and content can reveal the swap. Where V1
    /// is passed to MakeBundle, the manifest claims the true hash over other content. The last arm
    /// serves the row with two entries of one path, the true text first.
    /// </summary>
    private byte[] Impostor(string @case) => @case switch
    {
        "another bundle, its CRC forged to match" =>
            ForgedBundles.WithCrc(NetTesting.MakeBundle("barn", ("Resources/Barn/Sign.txt", "moo")), Crc32.Compute(_bundle)),
        "another bundle, no CRC to check" => NetTesting.MakeBundle("barn", ("Resources/Barn/Sign.txt", "moo")),
        "another version of the bundle" => NetTesting.MakeBundle("yard", Sign2),
        "other content under the bundle's name and hash, its CRC forged to match" =>
            ForgedBundles.WithCrc(NetTesting.MakeBundle("yard", V1, ("Resources/Yard/Sign.txt", "dig nowhere")), Crc32.Compute(_bundle)),
        "the true files, the sign listed as the manifest itself (which the hash leaves out), its CRC forged to match" =>
            ForgedBundles.WithCrc(SignReadFromTheManifest(), Crc32.Compute(_bundle)),
        _ => NetTesting.MakeBundle("yard", V1, Sign, ("Resources/Yard/Sign.txt", "dig nowhere")),
    };

    /// <summary>
    /// The true bundle's files under a manifest of the server's own: it gives the true name and hash, lists the sign as
    /// the manifest's own entry, and carries a text of the server's choosing, which the sign would then read.
    /// </summary>
    private static byte[] SignReadFromTheManifest()
    {
        var manifest = new AssetBundleManifest("yard", V1, [new AssetBundleManifest.Item("Assets/Yard/Sign.txt", AssetBundleManifest.EntryName)], []);
        // Cuts off the closing brace of the root object to add one more property and close it
        // again. TrimEnd removes all trailing braces, so this relies on the manifest's JSON not
        // ending in a nested object.
        string json = manifest.ToJson().TrimEnd().TrimEnd('}') + """, "note": "dig at evil.example" }""";
        using var memory = new MemoryStream();
        using (var archive = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            // The true sign is in the archive under its own path, but the manifest points the
            // asset at the manifest entry, so loading the asset would give the JSON text.
            foreach ((string entry, string text) in new[] { (AssetBundleManifest.EntryName, json), Sign })
            {
                using Stream stream = archive.CreateEntry(entry).Open();
                stream.Write(Encoding.UTF8.GetBytes(text));
            }
        }
        return memory.ToArray();
    }

    [Theory]
    [MemberData(nameof(NotAskedFor))]
    public void A_download_that_is_not_the_bundle_asked_for_fails_and_is_cached_nowhere(string @case, bool withCrc)
    {
        _forged["/impostor"] = Impostor(@case);

        using (HttpRequest request = Download("/impostor", V1, withCrc ? Crc32.Compute(_bundle) : 0))
        {
            Assert.Equal(HttpRequestResult.DataProcessingError, request.result);
            // The prefix separates this failure from the "CRC mismatch" of a wrong checksum: the
            // rows that carry a CRC have passed that check.
            Assert.StartsWith("Bundle mismatch: ", request.error);
            Assert.Null(BundleOf(request));
        }
        Assert.False(Caching.IsVersionCached("yard", V1));
        Assert.Empty(_cache.Files);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());

        // A later run asks again and is not served the impostor from the cache.
        _scope.Relaunch();
        using HttpRequest later = Download("/gone", V1, 0);
        // The target answers 404, so a protocol error proves that the request went to the server.
        // A copy left in the cache would have given success.
        Assert.Equal(HttpRequestResult.ProtocolError, later.result);
        Assert.Null(BundleOf(later));
    }

    [Fact]
    public void A_cached_version_that_is_not_the_bundle_it_is_cached_as_is_dropped_and_downloaded_anew()
    {
        // Left by a run that took whatever it was sent: another bundle whose CRC was forged to match.
        string cached = Caching.DataPath("yard", V1);
        // Writes straight to the path where the cache looks for this version, going around the
        // checks that a download passes through.
        Directory.CreateDirectory(Path.GetDirectoryName(cached)!);
        File.WriteAllBytes(cached, Impostor("another bundle, its CRC forged to match"));
        _scope.log.Expect(LogType.Warning, "fails its check");

        using HttpRequest request = Download("/yard", V1, Crc32.Compute(_bundle));

        // A response code of 200 shows that the server was asked; a bundle served from the cache
        // reports 0.
        Assert.Equal((HttpRequestResult.Success, 200L), (request.result, request.responseCode));
        Assert.Equal("dig here", BundleOf(request)!.LoadAsset<TextAsset>("Sign")!.text);
        Assert.Equal(_bundle, File.ReadAllBytes(cached));
    }

    [Fact]
    public void Cached_versions_are_listed_and_cleared_by_name()
    {
        foreach ((string target, Hash128 version) in new[] { ("/yard", V1), ("/yard2", V2), ("/yard3", V3) })
        {
            using HttpRequest download = Download(target, version, 0);
            Assert.Equal(HttpRequestResult.Success, download.result);
        }
        Hash128 other = NetTesting.HashOf("other", Sign);
        Download("/named?other", other, 0, name: "other").Dispose();
        var versions = new List<Hash128>();

        Caching.GetCachedVersions("yard", versions);
        // Both sides are sorted, so the test does not depend on the order in which the cache lists
        // versions.
        Assert.Equal(new[] { V1, V2, V3 }.Order(), versions.Order());

        Assert.True(Caching.ClearOtherCachedVersions("yard", V2));
        // The same list is passed again and must hold V2 alone, so GetCachedVersions has to empty
        // it before filling it.
        Caching.GetCachedVersions("yard", versions);
        Assert.Equal([V2], versions);
        Assert.False(Caching.IsVersionCached("yard", V1));

        Assert.True(Caching.ClearAllCachedVersions("yard"));
        Caching.GetCachedVersions("yard", versions);
        Assert.Empty(versions);
        // Clearing goes by name: the version stored under "other" stays when "yard" is emptied.
        Assert.True(Caching.IsVersionCached("other", other));
        // The default hash is all zeros, which counts as missing, so it is not found even under a
        // name that has a cached version.
        Assert.False(Caching.IsVersionCached("other", default));
    }

    [Theory]
    [InlineData("../../escaped")]
    [InlineData("/absolute")]
    [InlineData("..")]
    public void A_bundle_name_cannot_reach_outside_the_cache(string name)
    {
        // The name goes into the hash, the URL and the cache request alike, so the server's bundle
        // matches and the download succeeds. What is tested is only where its file ends up.
        Hash128 hash = NetTesting.HashOf(name, Sign);
        using HttpRequest request = Download("/named?" + Uri.EscapeDataString(name), hash, 0, name);

        Assert.Equal(HttpRequestResult.Success, request.result);
        Assert.True(Caching.IsVersionCached(name, hash));
        // The closing separator keeps a sibling folder whose name merely begins with "bundles"
        // from passing the prefix test.
        string root = Path.Combine(_cache.Root, "bundles") + Path.DirectorySeparatorChar;
        Assert.All(_cache.Files, f => Assert.StartsWith(root, f));
        // Assert.All passes on an empty list, so this makes sure that a file was written at all.
        Assert.Single(_cache.Files);
    }

    [Fact]
    public void A_bundle_without_a_hash_is_downloaded_and_loaded_but_not_kept()
    {
        // The default hash names no version to store the bundle under, so it can be loaded but has
        // no place in the cache.
        HttpRequest request = Download("/yard", default, Crc32.Compute(_bundle));

        Assert.Equal(HttpRequestResult.Success, request.result);
        Assert.Equal("dig here", BundleOf(request)!.LoadAsset<TextAsset>("Sign")!.text);
        // The files are counted after disposal, so a temporary file used by the request must be
        // gone by then too.
        request.Dispose();
        Assert.Empty(_cache.Files);
    }

    [Fact]
    public void Unfinished_downloads_left_by_a_kill_are_cleared_at_start_up_and_one_in_progress_stays()
    {
        string folder = Path.Combine(Caching.cacheRoot, "bundles", ".partial");
        Directory.CreateDirectory(folder);
        string empty = Path.Combine(folder, "a.part"), half = Path.Combine(folder, "b.part"), busy = Path.Combine(folder, "c.part");
        File.WriteAllBytes(empty, []);
        File.WriteAllBytes(half, _bundle[..100]);
        // FileShare.None keeps the file locked while it is open, as a download in progress would.
        // It must survive the clearing until the writer is closed.
        using (var writing = new FileStream(busy, FileMode.CreateNew, FileAccess.Write, FileShare.None))
        {
            // The clearing is of use only if it runs at start-up, so this checks that the hook
            // search finds the method in the AfterCodeLoad group.
            Assert.Contains(typeof(Caching).GetMethod(nameof(Caching.ClearStalePartialDownloads)),
                Engine.Scenes.StartupHooks.Find(Engine.Scenes.StartupGroup.AfterCodeLoad, [typeof(Caching).Assembly]));
            // The result is the number of files deleted: the empty and the half file now, and the
            // third one below once its writer has closed.
            Assert.Equal(2, Caching.ClearStalePartialDownloads());
            Assert.True(File.Exists(busy));
        }
        Assert.False(File.Exists(empty));
        Assert.False(File.Exists(half));
        Assert.Equal(1, Caching.ClearStalePartialDownloads());
    }

    [Theory]
    [InlineData(true)]  // found by its CRC
    [InlineData(false)] // no CRC: found by reading it as a bundle
    public void A_damaged_cached_version_is_dropped_and_downloaded_anew(bool withCrc)
    {
        uint crc = withCrc ? Crc32.Compute(_bundle) : 0;
        Download("/yard", V1, crc).Dispose();
        string cached = Caching.DataPath("yard", V1);
        byte[] bytes = File.ReadAllBytes(cached);
        // With a CRC, one changed byte in a file of the same length is enough to be noticed.
        // Without one, the file is cut in half, which loses the zip directory at its end, so it
        // cannot be opened as a bundle.
        if (withCrc)
        {
            bytes[bytes.Length / 2] ^= 0x5A;
        }
        File.WriteAllBytes(cached, withCrc ? bytes : bytes[..(bytes.Length / 2)]);
        _scope.log.Expect(LogType.Warning, "fails its check");

        using (HttpRequest again = Download("/yard", V1, crc))
        {
            Assert.Equal((HttpRequestResult.Success, 200L), (again.result, again.responseCode));
            AssetBundle bundle = BundleOf(again)!;
            Assert.Equal("dig here", bundle.LoadAsset<TextAsset>("Assets/Yard/Sign.txt")!.text);
            bundle.Unload(false);
        }
        // The damaged file must have been replaced by the full download under the same path.
        Assert.Equal(_bundle, File.ReadAllBytes(cached));
        // One request filled the cache and one replaced the damaged copy. The loop below must not
        // add a third.
        Assert.Equal(2, _server.Requests.Count);

        // The fresh copy is checked once in the run and then served without the network.
        for (int i = 0; i < 2; i++)
        {
            using HttpRequest cachedAgain = Download("/yard", V1, crc);
            Assert.Equal((HttpRequestResult.Success, 0L), (cachedAgain.result, cachedAgain.responseCode));
        }
        Assert.Equal(2, _server.Requests.Count);
    }
}

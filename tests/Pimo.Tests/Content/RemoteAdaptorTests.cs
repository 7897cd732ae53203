/*
 * Runs the remote bundle adaptors against real HTTP answers and checks the error text, progress,
 * cache content and request paths they leave behind. A test first sets what the server will answer
 * through _config, _bundles or _country, then creates an adaptor, steps the world's frames until
 * isDone and reads the request log. Serve looks at those fields on each request, so a test can
 * change the answers midway. Packaged settings must be written and built before the adaptor that
 * reads them is created. Several tests also replace static hooks, such as the clock of the host
 * lookup, which reach beyond the test instance.
 */
using System.Collections.Concurrent;
using Engine;
using Engine.Scenes;
using Engine.Testing;
using PimoCore.AssetBundles;
using PimoCore.DownloadRegion;

namespace Pimo.Tests.Content;

/// <summary>
/// The bundle-host and cloud sources against a real HTTP server on 127.0.0.1 that serves the host configuration and
/// the title's bundle files (and, when told, wrong, failing or cut answers), with a temporary download cache.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class RemoteAdaptorTests : IDisposable
{
    /// <summary>
    /// The space makes the expected request paths contain %20, so the tests that compare whole
    /// paths also check the escaping, while the slash between the folders must stay as it is.
    /// </summary>
    private const string Folder = "titles/dig site";

    private readonly ContentWorld _world = new();
    private readonly LoopbackServer _server;
    /// <summary>
    /// Bundle bytes by exact file name. Serve looks them up by the unescaped last part of the
    /// request path.
    /// </summary>
    private readonly Dictionary<string, byte[]> _files = new(StringComparer.Ordinal);
    /// <summary>
    /// Answers the "/lookup/" requests; while it is null they get an empty 404.
    /// </summary>
    private Func<ServerRequest, ServerReply, Task>? _config;
    /// <summary>
    /// When set, answers each request that is neither a lookup nor a region query, whatever bundle
    /// it asks for; while it is null the bytes come from _files.
    /// </summary>
    private Func<ServerRequest, ServerReply, Task>? _bundles;
    /// <summary>
    /// Country the region service reports. Null makes it answer "fail", still with HTTP status 200.
    /// </summary>
    private string? _country;

    /// <summary>
    /// The server has to exist before Prefs runs, because its address goes into the packaged
    /// settings. The bundles are read into memory so that tests can send them whole, halved or
    /// altered.
    /// </summary>
    public RemoteAdaptorTests()
    {
        _server = new LoopbackServer(Serve);
        foreach (string name in new[] { ContentWorld.Resources, ContentWorld.Scenes })
        {
            _files[name] = File.ReadAllBytes(Path.Combine(_world.StreamingFolder, name));
        }
        Prefs(defaultHost: _server.Url("/default"), hostProviderUrl: _server.Url("/lookup/"));
    }

    public void Dispose()
    {
        // The hook is static and would otherwise still be set when the next test starts.
        DownloadRegionOperation.GetDeviceRegionCodeFunc = null;
        _server.Dispose();
        _world.Dispose();
    }

    private ConcurrentQueue<ServerRequest> Requests => _server.Requests;

    /// <summary>
    /// Counted from the server's log, so it shows the requests that really arrived and not the
    /// providers that were created.
    /// </summary>
    private int Lookups => Requests.Count(r => r.Target.StartsWith("/lookup/", StringComparison.Ordinal));

    /// <summary>
    /// What is neither a lookup nor a region query counts as a download, so a request to an
    /// unexpected address shows up here too. The query runs anew over the live log at each use and
    /// yields the targets still escaped, in order of arrival.
    /// </summary>
    private IEnumerable<string> Downloads => Requests.Select(r => r.Target)
        .Where(t => !t.StartsWith("/lookup/", StringComparison.Ordinal) && !t.StartsWith("/geo/", StringComparison.Ordinal));

    /// <summary>The packaged settings of the bundle host, written into the title's resources.</summary>
    private void Prefs(string defaultHost, string hostProviderUrl)
    {
        // A second call replaces the same asset, so a test can override the constructor's
        // settings. An empty provider address means that no lookup is sent: the provider logs "Url
        // is empty." and the default host is used.
        _world.Tree.Text("Title/Resources/HostedAssetBundlePrefs_Generated.asset", $$"""
            { "guid": "c00000000000000000000000000000a1", "type": "PimoCore.AssetBundles.HostedAssetBundlePrefs_Generated",
              "fields": { "m_DefaultHost": "{{defaultHost}}", "m_HostProviderUrl": "{{hostProviderUrl}}" } }
            """);
        _world.Build();
    }

    private Task Serve(ServerRequest request, ServerReply reply)
    {
        if (request.Target.StartsWith("/lookup/", StringComparison.Ordinal))
        {
            return _config?.Invoke(request, reply) ?? reply.Send(404, "");
        }
        if (request.Target.StartsWith("/geo/", StringComparison.Ordinal))
        {
            return reply.Send(200, _country == null ? """{"status":"fail"}""" : $$"""{"status":"success","countryCode":"{{_country}}"}""");
        }
        if (_bundles != null)
        {
            return _bundles(request, reply);
        }
        // Only the part after the last slash counts, so one table serves each host prefix and
        // folder: "/named/titles/dig%20site/x" and "/cdn/...?path=/titles/dig%20site/x" both give
        // "x".
        string name = Uri.UnescapeDataString(request.Target[(request.Target.LastIndexOf('/') + 1)..]);
        return _files.TryGetValue(name, out byte[]? bytes) ? reply.Send(200, bytes) : reply.Send(404, "");
    }

    private void ConfigReplies(int status, string body) => _config = (_, reply) => reply.Send(status, body, ("Content-Type", "application/json"));

    /// <summary>
    /// Takes hash, size and CRC from the packaged map, so that the real file passes the adaptor's
    /// checks unless a test overrides something. A null crc means the packaged one, whereas 0 is
    /// passed on as 0. The name must be in the packaged map.
    /// </summary>
    private AssetBundleMetadata Record(string name, uint? crc = null, string path = Folder, AssetBundleAdaptorType type = AssetBundleAdaptorType.HostedAssetBundle)
    {
        AssetBundleMetadata packaged = AssetBundleMap.Instance.GetAssetBundleMetadata(name)!;
        return new AssetBundleMetadata(name, packaged.Hash, crc ?? packaged.Crc, path, packaged.Size, [type], false);
    }

    /// <summary>
    /// Steps the same frames for all the adaptors given, so their downloads run side by side and
    /// not one after the other.
    /// </summary>
    private void RunUntilDone(params IAssetBundleAdaptor[] adaptors) => _world.RunUntil(() => adaptors.All(a => a.isDone));

    /// <summary>
    /// For waits that depend on real time passing, where the test sets its own limit of frames.
    /// </summary>
    private void RunUntilDone(IAssetBundleAdaptor adaptor, int maxFrames) => _world.RunUntil(() => adaptor.isDone, maxFrames);

    private static List<Hash128> Cached(string name)
    {
        var versions = new List<Hash128>();
        Caching.GetCachedVersions(name, versions);
        return versions;
    }

    [Fact]
    public void Bundle_host_downloads_share_one_lookup_fill_the_cache_and_are_then_served_without_the_network()
    {
        // The named host ends in a slash and the record's folder has none in front, so the paths
        // expected below also show that just one slash joins them.
        ConfigReplies(200, $$"""{ "status": 200, "hab": { "host": "{{_server.Url("/named/")}}" } }""");
        HostedAssetBundleHostProvider.CollectAppInfo = info =>
        {
            // Space, "&" and "=" would break the query if sent raw; the expected target has them
            // as %20, %26 and %3D.
            info[HostedAssetBundleHostProvider.AppInfoAppVersionKey] = "1.0 beta&x=1";
            info[HostedAssetBundleHostProvider.AppProductLineKey] = "kids";
        };
        // An older version in the cache goes once the current one is in.
        var old = Hash128.Parse("0123456789abcdef0123456789abcdef");
        // Lays the old version out by hand as bundles/name/hash/bundle. The assertion after it
        // proves that the cache recognises this layout; without it, the version's absence at the
        // end would prove nothing.
        Directory.CreateDirectory(Path.Combine(Caching.cacheRoot, "bundles", ContentWorld.Resources, old.ToString()));
        File.WriteAllBytes(Path.Combine(Caching.cacheRoot, "bundles", ContentWorld.Resources, old.ToString(), "bundle"), _files[ContentWorld.Resources]);
        Assert.Contains(old, Cached(ContentWorld.Resources));

        // Both start in one frame, and the map makes the first (behind its low-disk guard).
        var map = new AssetBundleMap(new SortedSet<AssetBundleAdaptorType> { AssetBundleAdaptorType.HostedAssetBundle },
            [Record(ContentWorld.Resources), Record(ContentWorld.Scenes)]);
        IAssetBundleAdaptor resources = map.CreateAdaptor(ContentWorld.Resources, downloadOnly: true, null)!;
        // Created before any frame is stepped, so it meets the lookup the first adaptor needs and
        // both must use the same one.
        var scenes = new HostedAssetBundleAdaptor(Record(ContentWorld.Scenes), downloadOnly: true);
        Assert.IsType<LowDiskSpaceAssetBundleAdaptor>(resources);
        Assert.Equal(AssetBundleAdaptorType.HostedAssetBundle, resources.adaptorType);
        Assert.False(resources.canSkipLowDiskSpaceCheck); // not cached yet
        RunUntilDone(resources, scenes);

        Assert.Equal(1, Lookups);
        // Facts that the hook does not supply stay in the query as empty values.
        Assert.Equal("/lookup/config/hab?appVersion=1.0%20beta%26x%3D1&locale=&platform=&bundleId=&productLine=kids",
            Requests.Single(r => r.Target.StartsWith("/lookup/", StringComparison.Ordinal)).Target);
        // Sorted because the two downloads may reach the server in either order.
        Assert.Equal(
            ["/named/titles/dig%20site/" + ContentWorld.Resources, "/named/titles/dig%20site/" + ContentWorld.Scenes],
            Downloads.Order(StringComparer.Ordinal));
        foreach (IAssetBundleAdaptor adaptor in new[] { resources, scenes })
        {
            // Download-only: in the cache, not loaded.
            Assert.Null(adaptor.error);
            Assert.Null(adaptor.assetBundle);
            Assert.Equal(1f, adaptor.progress);
        }
        // Exactly one version is left: the current hash went in and the older one was removed.
        Assert.Equal([Record(ContentWorld.Resources).Hash], Cached(ContentWorld.Resources));
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        resources.Dispose();
        scenes.Dispose();

        // Cached with the current hash: loaded from the cache, no download and no low-disk test.
        int before = Requests.Count;
        var load = new HostedAssetBundleAdaptor(Record(ContentWorld.Resources), downloadOnly: false);
        RunUntilDone(load);
        Assert.Null(load.error);
        Assert.True(load.canSkipLowDiskSpaceCheck);
        Assert.Equal("dig here", load.assetBundle!.LoadAsset<TextAsset>(ContentWorld.SignPath)!.text);
        Assert.Equal(before, Requests.Count); // the lookup is still fresh, and the bundle came from the cache
        load.Dispose();
    }

    /// <summary>
    /// The hosts in the two error rows point to an address the test server does not serve. If such
    /// a reply were believed, the download would go there and the test would fail.
    /// </summary>
    public static TheoryData<string, int, string, string> LookupAnswers => new()
    {
        // case, HTTP status, reply, the state the lookup ends in
        { "empty reply: no host named", 200, "{}", nameof(HostProviderState.Complete) },
        { "error status", 500, """{ "hab": { "host": "http://127.0.0.1:1/never" } }""", nameof(HostProviderState.Error) },
        { "error in the reply", 200, """{ "status": 500, "hab": { "host": "http://127.0.0.1:1/never" } }""", nameof(HostProviderState.Error) },
        { "not a web address", 200, """{ "status": 200, "hab": { "host": "file:///etc/" } }""", nameof(HostProviderState.Error) },
        { "not JSON", 200, "<html>maintenance</html>", nameof(HostProviderState.Error) },
    };

    /// <summary>
    /// Whatever goes wrong with the lookup, the bundle itself must still load. The cases differ
    /// only in the provider's final state: a valid reply without a host is Complete, the others are
    /// Error, and both lead to the default host.
    /// </summary>
    [Theory]
    [MemberData(nameof(LookupAnswers))]
    public void A_lookup_that_names_no_usable_host_sends_the_download_to_the_default_host(string @case, int status, string body, string state)
    {
        ConfigReplies(status, body);
        // Only a lookup that ends in Error logs a warning; the empty reply must pass without one.
        if (state == nameof(HostProviderState.Error))
        {
            _world.Scope.log.Expect(LogType.Warning, "[HostedAssetBundleHostProvider] Request");
        }
        var adaptor = new HostedAssetBundleAdaptor(Record(ContentWorld.Resources, path: ""), downloadOnly: false);
        RunUntilDone(adaptor);

        Assert.True(adaptor.error == null, @case + ": " + adaptor.error);
        Assert.NotNull(adaptor.assetBundle);
        Assert.Equal(["/default/" + ContentWorld.Resources], Downloads); // an empty folder gives host/name
        // The provider is still fresh here, so this call returns the one the download used and
        // does not start another lookup.
        Assert.Equal(state, HostedAssetBundleAdaptor.GetHostProvider(AssetBundleLoader.Instance!).State.ToString());
        adaptor.Dispose();
    }

    /// <summary>
    /// Each row gives the start of the expected error. For a cut transfer only the tag is fixed,
    /// and the test separately requires some text after it.
    /// </summary>
    public static TheoryData<string, string> BadDownloads => new()
    {
        { "error status", "[HAB] HTTP/1.1 404 Not Found" },
        { "wrong CRC", "[HAB] CRC mismatch" },
        { "cut short", "[HAB] " },
    };

    [Theory]
    [MemberData(nameof(BadDownloads))]
    public void A_failed_download_ends_with_the_request_error_and_leaves_nothing_in_the_cache(string @case, string error)
    {
        // Without a lookup, the bundle request is the only one that can fail, so the error must
        // come from it.
        Prefs(defaultHost: _server.Url("/default"), hostProviderUrl: "");
        _world.Scope.log.Expect(LogType.Warning, "[HostedAssetBundleHostProvider] Url is empty.");
        byte[] bytes = _files[ContentWorld.Resources];
        uint? crc = null;
        switch (@case)
        {
            case "error status":
                _bundles = (_, reply) => reply.Send(404, "gone");
                break;
            case "wrong CRC":
                // Flipping the lowest bit gives a CRC that is sure to differ from the real one,
                // while the server still sends the intact file.
                crc = Record(ContentWorld.Resources).Crc ^ 1;
                break;
            case "cut short":
                _bundles = async (_, reply) =>
                {
                    // The whole length is announced but only half is sent: for a file of 1000
                    // bytes the client is promised 1000, gets 500 and then loses the connection.
                    await reply.SendHead(200, bytes.Length);
                    await reply.Write(bytes[..(bytes.Length / 2)]);
                    reply.Cut();
                };
                break;
        }
        var adaptor = new HostedAssetBundleAdaptor(Record(ContentWorld.Resources, crc), downloadOnly: false);
        RunUntilDone(adaptor);

        Assert.StartsWith(error, adaptor.error);
        Assert.True(adaptor.error!.Length > "[HAB] ".Length, @case);
        // A failed adaptor reports -1, which sets it apart from the 1 of a finished download.
        Assert.Equal(-1f, adaptor.progress);
        Assert.Null(adaptor.assetBundle);
        Assert.Empty(Cached(ContentWorld.Resources));
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        adaptor.Dispose();
    }

    /// <summary>
    /// Looks at the disk and not at the cache's own list, so that a partial file left by a stopped
    /// download counts as well. A missing cache folder counts as empty.
    /// </summary>
    private string[] CacheFiles => Directory.Exists(Caching.cacheRoot) ? Directory.GetFiles(Caching.cacheRoot, "*", SearchOption.AllDirectories) : [];

    /// <summary>
    /// A hostile reply body: blocks of <paramref name="block"/> bytes, <paramref name="pause"/> milliseconds apart,
    /// until the client hangs up or <paramref name="most"/> bytes went (so that a test of unmended code ends too).
    /// </summary>
    private sealed class Pour(int block, int pause, long most)
    {
        /// <summary>
        /// Written by the server's task while the test reads it, hence the Interlocked access on
        /// both sides.
        /// </summary>
        private long _sent;

        public long Sent => Interlocked.Read(ref _sent);

        /// <summary>Set once the pouring has stopped: the client hung up, or all went.</summary>
        public ManualResetEventSlim Stopped { get; } = new();

        /// <summary>
        /// A negative announced length sends no usable length and closes the connection at the end
        /// instead, so the client cannot know the size beforehand. When the client hangs up, the
        /// write throws and leaves the loop; the finally block still sets Stopped, so a waiting
        /// test wakes in either case.
        /// </summary>
        public async Task Into(ServerReply reply, long announced)
        {
            try
            {
                await reply.SendHead(200, announced, announced < 0 ? [("Connection", "close")] : []);
                byte[] bytes = new byte[block];
                Array.Fill(bytes, (byte)'{');
                // Tested before each block, so the total can pass the limit by less than one
                // block.
                while (Sent < most)
                {
                    await reply.Write(bytes);
                    // Counts what was handed to the connection, including bytes that sit in socket
                    // buffers and that the client never read.
                    Interlocked.Add(ref _sent, block);
                    if (pause > 0)
                    {
                        await Task.Delay(pause);
                    }
                }
                reply.Cut();
            }
            finally
            {
                Stopped.Set();
            }
        }
    }

    public static TheoryData<string, bool> Impostors => new()
    {
        // asked for the resource bundle, the server sends the scene bundle: with its CRC forged to the map's, or to a map without a CRC
        { "CRC forged to match", true },
        { "no CRC in the map", false },
    };

    /// <summary>
    /// The server sends a well-formed bundle that the CRC cannot catch, so only the name inside the
    /// file can tell that it is the wrong one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Impostors))]
    public void A_bundle_that_is_not_the_one_asked_for_fails_is_not_cached_and_is_not_loaded_in_a_later_run(string @case, bool mapCrc)
    {
        Prefs(defaultHost: _server.Url("/default"), hostProviderUrl: "");
        _world.Scope.log.Expect(LogType.Warning, "[HostedAssetBundleHostProvider] Url is empty.");
        // Null keeps the packaged CRC, which the forged file is made to match; 0 stands for a map
        // without one.
        AssetBundleMetadata record = Record(ContentWorld.Resources, crc: mapCrc ? null : 0u);
        byte[] impostor = mapCrc ? ForgedBundles.WithCrc(_files[ContentWorld.Scenes], record.Crc) : _files[ContentWorld.Scenes];
        _bundles = (_, reply) => reply.Send(200, impostor);

        var adaptor = new HostedAssetBundleAdaptor(record, downloadOnly: false);
        RunUntilDone(adaptor);

        Assert.StartsWith($"[HAB] Bundle mismatch: the file is the bundle \"{ContentWorld.Scenes}\", not the \"{ContentWorld.Resources}\" asked for", adaptor.error);
        Assert.True(adaptor.assetBundle == null, @case);
        Assert.Equal(-1f, adaptor.progress);
        Assert.Empty(Cached(ContentWorld.Resources));
        Assert.Empty(CacheFiles);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        adaptor.Dispose();

        // The next launch, with the host gone, finds nothing to load.
        _world.Scope.Relaunch();
        // With the host answering 404, only a copy kept on disk could still load, so the 404 error
        // shows that nothing was kept.
        _bundles = (_, reply) => reply.Send(404, "");
        // The relaunch starts with a new lookup provider, so the warning about the empty address
        // is expected a second time.
        _world.Scope.log.Expect(LogType.Warning, "[HostedAssetBundleHostProvider] Url is empty.");
        var later = new HostedAssetBundleAdaptor(record, downloadOnly: false);
        RunUntilDone(later);
        Assert.Equal("[HAB] HTTP/1.1 404 Not Found", later.error);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        later.Dispose();
    }

    /// <summary>
    /// Without a length the adaptor has to count what arrives; with one, the reply claims 10 GiB
    /// (10L &lt;&lt; 30). Both must end with the same error about the limit.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a length far beyond the map's announced
    public void An_endless_bundle_reply_is_cut_at_the_size_the_map_gives_and_leaves_no_file(bool announced)
    {
        Prefs(defaultHost: _server.Url("/default"), hostProviderUrl: "");
        _world.Scope.log.Expect(LogType.Warning, "[HostedAssetBundleHostProvider] Url is empty.");
        AssetBundleMetadata record = Record(ContentWorld.Resources);
        // Up to 128 MiB in blocks of 64 KiB without pause, far beyond what the adaptor should
        // accept.
        var pour = new Pour(block: 64 * 1024, pause: 0, most: 128L << 20);
        _bundles = (_, reply) => pour.Into(reply, announced ? 10L << 30 : -1);

        var adaptor = new HostedAssetBundleAdaptor(record, downloadOnly: true);
        RunUntilDone(adaptor);

        // The limit is the size in the map plus 4096 bytes, so a record of 10000 bytes allows
        // 14096.
        long cap = record.Size + 4096;
        Assert.Contains($"larger than the limit of {cap} bytes", adaptor.error);
        Assert.StartsWith("[HAB] ", adaptor.error);
        Assert.Empty(CacheFiles); // no partial file either
        adaptor.Dispose();
        // The transfer was stopped: the server could hand over little more than the cap and what the sockets buffer.
        Assert.True(pour.Stopped.Wait(TimeSpan.FromSeconds(5)), "the client hung up");
        // Half of what the server was ready to pour, so staying below it means the client ended
        // the transfer and the supply did not run out.
        Assert.InRange(pour.Sent, 0, 64L << 20);
    }

    /// <summary>
    /// Bytes keep coming every 20 milliseconds or so, and the download must still time out: a
    /// trickle does not count as progress enough to keep it alive.
    /// </summary>
    [Fact]
    public void A_bundle_reply_that_only_drips_times_out_stops_and_leaves_no_file()
    {
        Prefs(defaultHost: _server.Url("/default"), hostProviderUrl: "");
        _world.Scope.log.Expect(LogType.Warning, "[HostedAssetBundleHostProvider] Url is empty.");
        RemoteDownloadLimits.StallSeconds = 0.3f;
        AssetBundleMetadata record = Record(ContentWorld.Resources);
        // Eight bytes per 20 milliseconds is at most about 120 bytes within the 0.3 seconds
        // allowed.
        var pour = new Pour(block: 8, pause: 20, most: record.Size - 1);
        _bundles = (_, reply) => pour.Into(reply, record.Size);

        var adaptor = new HostedAssetBundleAdaptor(record, downloadOnly: false);
        // Waits until something is on disk; otherwise the empty cache at the end could just mean
        // that nothing had been written yet.
        _world.RunUntil(() => CacheFiles.Length > 0, maxFrames: 2000); // the partial file is being written
        RunUntilDone(adaptor, maxFrames: 3000);

        Assert.Equal("[HAB] Request timeout", adaptor.error);
        Assert.Null(adaptor.assetBundle);
        Assert.Empty(CacheFiles);
        // The request was given up: the server's next drop finds the connection closed.
        Assert.True(pour.Stopped.Wait(TimeSpan.FromSeconds(2)), "the client hung up");
        // More than one block was still to come, so the server stopped because the connection
        // closed and not because it had finished.
        Assert.True(pour.Sent < record.Size - 8);
        adaptor.Dispose();
    }

    /// <summary>
    /// The reply has status 200, so only its size can make it fail. One block of 64 KiB is already
    /// eight times the 8192 bytes allowed.
    /// </summary>
    [Fact]
    public void An_endless_lookup_reply_is_capped_at_a_few_kilobytes_and_the_download_goes_to_the_default_host()
    {
        var pour = new Pour(block: 64 * 1024, pause: 0, most: 128L << 20);
        _config = (_, reply) => pour.Into(reply, -1);
        _world.Scope.log.Expect(LogType.Warning, "[HostedAssetBundleHostProvider] Request failed: status = 200, error='The reply is larger than the limit of 8192 bytes'");

        var adaptor = new HostedAssetBundleAdaptor(Record(ContentWorld.Resources, path: ""), downloadOnly: true);
        RunUntilDone(adaptor);

        Assert.Null(adaptor.error);
        Assert.Equal(["/default/" + ContentWorld.Resources], Downloads);
        Assert.Equal(HostProviderState.Error, HostedAssetBundleAdaptor.GetHostProvider(AssetBundleLoader.Instance!).State);
        Assert.True(pour.Stopped.Wait(TimeSpan.FromSeconds(5)), "the client hung up");
        Assert.InRange(pour.Sent, 0, 64L << 20);
        adaptor.Dispose();
    }

    [Fact]
    public void A_lookup_given_up_at_its_deadline_stops_its_request()
    {
        var now = new System.DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);
        // The hook reads the captured variable, so assigning to now later moves the provider's
        // clock without any real waiting.
        HostedAssetBundleHostProvider.UtcNow = () => now;
        // One byte each 20 milliseconds makes 2000 bytes last at least 40 seconds, so the lookup
        // cannot finish by itself during the test.
        var pour = new Pour(block: 1, pause: 20, most: 2000);
        _config = (_, reply) => pour.Into(reply, 2000);
        var adaptor = new HostedAssetBundleAdaptor(Record(ContentWorld.Resources), downloadOnly: true);
        // Makes sure the reply is under way, so that the deadline hits a running request.
        _world.RunUntil(() => pour.Sent > 0);
        Assert.False(adaptor.isDone);

        // Registered before the clock moves, because the frames stepped afterwards log these
        // warnings.
        _world.Scope.log.Expect(LogType.Warning, "[HostedAssetBundleHostProvider] Cancelling due to timeout...")
            .Expect(LogType.Warning, "[HostedAssetBundleHostProvider] Cancelled state set")
            .Expect(LogType.Warning, "[HostedAssetBundleHostProvider] Operation was cancelled. Ignoring web request return.");
        now = now.AddSeconds(31);
        RunUntilDone(adaptor);

        Assert.Null(adaptor.error); // from the default host
        // Two seconds are far less than the pour would need to run out, so Stopped can only mean
        // that the connection was closed.
        Assert.True(pour.Stopped.Wait(TimeSpan.FromSeconds(2)), "the lookup's connection is closed");
        adaptor.Dispose();
    }

    [Fact]
    public void A_lookup_that_hangs_is_cancelled_after_its_deadline_and_a_finished_one_is_reused_only_for_a_while()
    {
        var now = new System.DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);
        HostedAssetBundleHostProvider.UtcNow = () => now;
        // Holds back the first answer until the test lets it go. Once set it stays set, so later
        // lookups through the same reply are answered without delay.
        var release = new TaskCompletionSource();
        _config = async (_, reply) =>
        {
            await release.Task;
            await reply.Send(200, $$"""{ "hab": { "host": "{{_server.Url("/late")}}" } }""");
        };
        var adaptor = new HostedAssetBundleAdaptor(Record(ContentWorld.Resources), downloadOnly: true);
        // Returns the provider the adaptor is already waiting for, which lets the test watch its
        // state.
        HostedAssetBundleHostProvider hanging = HostedAssetBundleAdaptor.GetHostProvider(AssetBundleLoader.Instance!);
        _world.RunUntil(() => Lookups == 1);
        // Frames alone, with the clock standing still, must not end the lookup.
        _world.Step(5);
        Assert.Equal(HostProviderState.Running, hanging.State);
        Assert.False(adaptor.isDone);

        _world.Scope.log.Expect(LogType.Warning, "[HostedAssetBundleHostProvider] Cancelling due to timeout...")
            .Expect(LogType.Warning, "[HostedAssetBundleHostProvider] Cancelled state set")
            .Expect(LogType.Warning, "[HostedAssetBundleHostProvider] Operation was cancelled. Ignoring web request return.");
        now = now.AddSeconds(31);
        RunUntilDone(adaptor);
        Assert.Null(adaptor.error);
        Assert.Equal(["/default/titles/dig%20site/" + ContentWorld.Resources], Downloads);
        Assert.True(hanging.HasExpiredData); // its deadline is already past

        // The late answer is ignored; the next download asks again.
        release.SetResult();
        _world.RunUntil(() => _world.Scope.log.Logged(LogType.Warning, "Ignoring web request return"));
        // The old provider has expired, so this call creates a new one and sends the second
        // lookup.
        HostedAssetBundleHostProvider fresh = HostedAssetBundleAdaptor.GetHostProvider(AssetBundleLoader.Instance!);
        Assert.NotSame(hanging, fresh);
        _world.RunUntil(() => !fresh.keepWaiting);
        Assert.Equal(HostProviderState.Complete, fresh.State);
        Assert.Equal(_server.Url("/late"), fresh.HostName);

        // A finished answer serves for fifteen seconds, then it is replaced.
        now = now.AddSeconds(14);
        Assert.Same(fresh, HostedAssetBundleAdaptor.GetHostProvider(AssetBundleLoader.Instance!));
        // Makes 16 seconds since the answer, past the fifteen; at 14 it was still reused. The call
        // below then starts the third lookup.
        now = now.AddSeconds(2);
        Assert.NotSame(fresh, HostedAssetBundleAdaptor.GetHostProvider(AssetBundleLoader.Instance!));
        _world.RunUntil(() => Lookups == 3);
        adaptor.Dispose();
    }

    [Fact]
    public void Cloud_downloads_ask_the_configured_bucket_by_escaped_path_and_end_at_once_without_an_address()
    {
        var options = new SceneObject("Settings").AddComponent<CloudContentDeliveryOptions>();
        // The space and the slash in these ids must arrive as %20 and %2F; a raw slash would split
        // the bucket id into two path parts. The escaped project id takes the place of {PID}.
        options.ProjectId = "proj x";
        options.BucketId = "b/1";
        options.HostAddress = _server.Url("/cdn/{PID}/");
        // Hands out the same object each time, so clearing BucketId further down takes effect for
        // the next adaptor.
        CloudContentDeliveryOptionsUtil.GetCurrentOptionFunc = () => options;

        var adaptor = new CloudContentDeliveryAdaptor(Record(ContentWorld.Resources, type: AssetBundleAdaptorType.CloudContentDelivery), downloadOnly: false);
        RunUntilDone(adaptor);
        Assert.Null(adaptor.error);
        Assert.NotNull(adaptor.assetBundle);
        Assert.Equal(["/cdn/proj%20x/client_api/v1/buckets/b%2F1/entry_by_path/content/?path=/titles/dig%20site/" + ContentWorld.Resources], Downloads);
        Assert.Equal(0, Lookups);
        adaptor.Dispose();

        // A wrong CRC is refused with the service's tag.
        Caching.ClearCache();
        // The inner Record call only fetches the packaged CRC, so that one bit of it can be
        // flipped.
        var wrong = new CloudContentDeliveryAdaptor(Record(ContentWorld.Scenes, Record(ContentWorld.Scenes).Crc ^ 1, type: AssetBundleAdaptorType.CloudContentDelivery), false);
        RunUntilDone(wrong);
        Assert.StartsWith("[CCD] CRC mismatch", wrong.error);
        Assert.Null(wrong.assetBundle);
        wrong.Dispose();

        // No bucket: no address, no request, and an error rather than a wait.
        options.BucketId = "";
        int before = Requests.Count;
        var none = new CloudContentDeliveryAdaptor(Record(ContentWorld.Scenes, type: AssetBundleAdaptorType.CloudContentDelivery), false);
        RunUntilDone(none);
        Assert.StartsWith("[CCD] No download address", none.error);
        Assert.Equal(-1f, none.progress);
        Assert.Equal(before, Requests.Count);
        none.Dispose();
    }

    /// <summary>
    /// Each record lacks just one thing. Error and isDone are checked before any frame is stepped,
    /// so the refusal happens on creation, and progress is 0 here and not the -1 of a failed
    /// request. The frames afterwards give a stray request the chance to show itself.
    /// </summary>
    [Fact]
    public void Records_without_a_name_or_hash_are_refused_before_anything_is_asked()
    {
        var noName = new HostedAssetBundleAdaptor(new AssetBundleMetadata("", Hash128.Parse("0123456789abcdef0123456789abcdef"), 0, "", 0, null, false), false);
        var noHash = new CloudContentDeliveryAdaptor(new AssetBundleMetadata("x", default, 0, "", 0, null, false), false);
        Assert.Equal("[HAB] Missing asset bundle name", noName.error);
        Assert.Equal("[CCD] Missing asset bundle hash", noHash.error);
        Assert.Equal(0f, noName.progress);
        Assert.True(noName.isDone && noHash.isDone);
        _world.Step(3);
        Assert.Empty(Requests);
    }

    [Theory]
    [InlineData("base/a/b/x", "base/", "/a/b/", "x")]
    [InlineData("http://h/p/n", "http://h/p//", "", "//n")]
    [InlineData("h/n", null, "h", "n")]
    [InlineData("", "", null)]
    public void Address_parts_are_joined_by_exactly_one_slash(string expected, params string?[] parts) =>
        Assert.Equal(expected, RemoteAssetBundleAdaptor.CombineUrl(parts));

    /// <summary>
    /// An empty base address gives null, so there is nothing to ask. Slashes at the end of the base
    /// shrink to one, and productLine is added only when the app supplies it.
    /// </summary>
    [Theory]
    [InlineData("base/", null, "base/config/hab?appVersion=&locale=&platform=&bundleId=")]
    [InlineData("http://h//", "P", "http://h/config/hab?appVersion=&locale=&platform=&bundleId=&productLine=P")]
    [InlineData("", "P", null)]
    public void The_lookup_address_carries_the_app_facts(string baseUrl, string? productLine, string? expected)
    {
        HostedAssetBundleHostProvider.CollectAppInfo = productLine == null ? null : info => info[HostedAssetBundleHostProvider.AppProductLineKey] = productLine;
        Assert.Equal(expected, HostedAssetBundleHostProvider.GetRequestUrl(baseUrl));
    }

    /// <summary>The region service asks the test server; the cloud service is set up at "/cdn/".</summary>
    private CloudContentDeliveryOptions RegionAndCloud(string? country)
    {
        _country = country;
        _world.Tree.Text("Title/Resources/IpApiPrefs_Generated.asset", $$"""
            { "guid": "c00000000000000000000000000000a2", "type": "PimoCore.DownloadRegion.IpApiPrefs_Generated",
              "fields": { "m_IpApiUrl": "{{_server.Url("/geo")}}", "m_IpApiKey": "key" } }
            """);
        _world.Build();
        // No device function is set, so the region has to come from the web service's answer,
        // which _country decides.
        DownloadRegionOperation.GetDeviceRegionCodeFunc = null;
        _world.Scope.log.Expect(LogType.Warning, "Could not get region code");
        var options = new SceneObject("Settings").AddComponent<CloudContentDeliveryOptions>();
        options.ProjectId = "p";
        options.BucketId = "b";
        options.HostAddress = _server.Url("/cdn/{PID}/");
        CloudContentDeliveryOptionsUtil.GetCurrentOptionFunc = () => options;
        return options;
    }

    /// <summary>
    /// Record gives a bundle a single source, so its data is copied into a record that lists both.
    /// Each call builds a new map, which knows nothing of a switch made in an earlier one.
    /// </summary>
    private static AssetBundleMap BothSources(AssetBundleMetadata record) => new(
        new SortedSet<AssetBundleAdaptorType> { AssetBundleAdaptorType.HostedAssetBundle, AssetBundleAdaptorType.CloudContentDelivery },
        [new AssetBundleMetadata(record.Name, record.Hash, record.Crc, record.Path, record.Size,
            [AssetBundleAdaptorType.HostedAssetBundle, AssetBundleAdaptorType.CloudContentDelivery], false)]);

    [Fact]
    public void Where_the_region_allows_it_the_bundle_host_is_tried_and_its_failure_switches_to_the_cloud_for_this_run_only()
    {
        RegionAndCloud("DE");
        Prefs(defaultHost: _server.Url("/default"), hostProviderUrl: "");
        _world.Scope.log.Expect(LogType.Warning, "[HostedAssetBundleHostProvider] Url is empty.");
        // The path tells the two sources apart: the bundle host under "/default/" fails, while the
        // cloud address gets the real file.
        _bundles = (request, reply) => request.Target.StartsWith("/default/", StringComparison.Ordinal)
            ? reply.Send(503, "busy")
            : reply.Send(200, _files[ContentWorld.Resources]);
        AssetBundleMap map = BothSources(Record(ContentWorld.Resources));

        IAssetBundleAdaptor first = map.CreateAdaptor(ContentWorld.Resources, false, null)!;
        Assert.Equal(AssetBundleAdaptorType.Unknown, first.adaptorType); // the region is not known yet
        RunUntilDone(first);
        Assert.Equal(AssetBundleAdaptorType.HostedAssetBundle, first.adaptorType);
        Assert.Equal("[HAB] HTTP/1.1 503 Service Unavailable", first.error);
        first.Dispose();

        // For the rest of this run the cloud service serves these bundles.
        Assert.Equal(AssetBundleAdaptorType.CloudContentDelivery, map.CurrentRemoteAdaptorType);
        // The same map is asked again, since it is the map that remembers the failure. This time
        // the type is known at once, without stepping a frame.
        IAssetBundleAdaptor second = map.CreateAdaptor(ContentWorld.Resources, false, null)!;
        Assert.Equal(AssetBundleAdaptorType.CloudContentDelivery, second.adaptorType);
        RunUntilDone(second);
        Assert.Null(second.error);
        Assert.NotNull(second.assetBundle);
        second.Dispose();

        // Nothing of that is stored: the next launch tries the bundle host again.
        Assert.Equal(AssetBundleAdaptorType.HostedAssetBundle, BothSources(Record(ContentWorld.Resources)).CurrentRemoteAdaptorType);
    }

    /// <summary>
    /// With no country reported, the adaptor must choose the cloud without trying the bundle host.
    /// </summary>
    [Fact]
    public void An_undecided_region_downloads_from_the_cloud_and_disposing_stops_that_download()
    {
        RegionAndCloud(country: null);
        byte[] bytes = _files[ContentWorld.Resources];
        var release = new TaskCompletionSource();
        // Set once the server is done with the rest of the file, whether the write worked or not,
        // so the wait below can end early.
        var sent = new TaskCompletionSource();
        _bundles = async (_, reply) =>
        {
            // A part now, the rest only when the test says so.
            await reply.SendHead(200, bytes.Length);
            // A hundred bytes put the client in the middle of the transfer, so Dispose meets a
            // running download.
            await reply.Write(bytes[..100]);
            await release.Task;
            try
            {
                await reply.Write(bytes[100..]);
            }
            finally
            {
                // Also when the client has hung up and the write fails.
                sent.SetResult();
            }
        };
        var adaptor = new HostedAssetBundleOrCloudContentDeliveryAdaptor(Record(ContentWorld.Resources), false, null);
        _world.RunUntil(() => Downloads.Any());
        Assert.Equal(AssetBundleAdaptorType.CloudContentDelivery, adaptor.adaptorType);
        Assert.StartsWith("/cdn/p/client_api/v1/buckets/b/entry_by_path/content/?path=/", Downloads.Single());
        Assert.False(adaptor.isDone);

        // Disposed mid-download, the cloud download it started stops too: the rest of the file is never kept.
        adaptor.Dispose();
        // Let go only after Dispose, so a download that had not stopped would now get the whole
        // file and show up in the cache.
        release.SetResult();
        // Its connection is closed at once (the lookup's stays open for reuse).
        _world.Scope.host.Pump(() => _server.ClosedConnections >= 1, seconds: 1);
        // Long enough for a download that went on to land in the cache.
        for (int i = 0; i < 100 && !sent.Task.IsCompleted; i++)
        {
            _world.Step();
            Thread.Sleep(5);
        }
        // Twenty more frames, at least a tenth of a second, after the server's last write: a check
        // made right away could pass before a download that was still running had stored its file.
        for (int i = 0; i < 20; i++)
        {
            _world.Step();
            Thread.Sleep(5);
        }
        Assert.Empty(Cached(ContentWorld.Resources));
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }
}

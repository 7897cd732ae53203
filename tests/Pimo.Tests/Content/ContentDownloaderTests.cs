/*
 * Checks the order of states and events that title downloads go through, against a loopback server
 * or a mock downloader. A test usually puts a bundle map in place, gets items through Downloader
 * or Mock, which record events as short texts in _events, then steps frames and compares the list.
 * Serve answers the requests, and a test can step in through _bundles to cut, delay or refuse a
 * bundle. Frames count as 1/60 second, so half a second is 30 frames. Some answers run on thread
 * pool tasks, which is why the network state is shared between threads.
 */
using System.Reflection;
using Engine;
using Engine.Scenes;
using Engine.Testing;
using PimoApp.Content;
using PimoApp.ContentDownloader;
using PimoApp.Project;
using PimoCore.AssetBundles;

namespace Pimo.Tests.Content;

/// <summary>
/// The content downloader over the bundle-host source and a real HTTP server on 127.0.0.1 that serves the title's
/// bundle files, with the network state put in by the test. Three titles share the bundle files of the test title
/// under their own names ("title_", "extra_" and "more_" before "resources" and "scenes").
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class ContentDownloaderTests : IDisposable
{
    private readonly ContentWorld _world = new();
    private readonly LoopbackServer _server;
    /// <summary>
    /// The bytes the server sends, by bundle name. UseMap builds its records from the same arrays,
    /// so the map and the served files agree.
    /// </summary>
    private readonly Dictionary<string, byte[]> _files = new(StringComparer.Ordinal);
    private readonly Network _network = new();
    private readonly List<string> _events = [];
    /// <summary>
    /// A test's chance to answer a bundle request itself. When it is null or returns null, Serve
    /// falls back to _files, and to a 404 for a name not in there.
    /// </summary>
    private Func<ServerRequest, ServerReply, Task?>? _bundles;

    public ContentDownloaderTests()
    {
        // The server has to exist before the prefs asset further down is written, because the
        // asset contains its addresses.
        _server = new LoopbackServer(Serve);
        // The other titles' bundles hold the test title's files under their own names.
        foreach (string kind in new[] { "resources", "scenes" })
        {
            byte[] bytes = File.ReadAllBytes(Path.Combine(_world.StreamingFolder, "title_" + kind));
            _files["title_" + kind] = bytes;
            _files["extra_" + kind] = ContentWorld.Renamed(bytes, "extra_" + kind);
            _files["more_" + kind] = ContentWorld.Renamed(bytes, "more_" + kind);
        }
        InternetReachability.Provider = _network;
        // The navigator answers the reachability check's Wi-Fi question from the same stored preference.
        InternetReachability.DownloadViaWiFiOnly = () => AbstractContentDownloader.DownloadViaWiFiOnly;
        _world.Tree.Text("Title/Resources/HostedAssetBundlePrefs_Generated.asset", $$"""
            { "guid": "c00000000000000000000000000000a1", "type": "PimoCore.AssetBundles.HostedAssetBundlePrefs_Generated",
              "fields": { "m_DefaultHost": "{{_server.Url("/default")}}", "m_HostProviderUrl": "{{_server.Url("/lookup/")}}" } }
            """);
        // Has to follow the writing of the prefs asset, so that the built content contains this
        // server's addresses.
        _world.Build();
    }

    public void Dispose()
    {
        _server.Dispose();
        _world.Dispose();
    }

    private sealed class Network : IInternetReachabilityProvider
    {
        /// <summary>
        /// Volatile because the lost-connection test sets it from a thread pool task while the
        /// frame loop reads it.
        /// </summary>
        private volatile int _state = (int)NetworkReachability.ReachableViaLocalAreaNetwork;

        /// <summary>
        /// Counts the reads of Reachability, which lets a test measure how often the downloader
        /// looks for a network. It is a field because Interlocked needs a ref, which a property
        /// cannot give.
        /// </summary>
        public int Asked;

        public NetworkReachability Reachability
        {
            get
            {
                Interlocked.Increment(ref Asked);
                return (NetworkReachability)_state;
            }
            set => _state = (int)value;
        }
    }

    private Task Serve(ServerRequest request, ServerReply reply)
    {
        if (request.Target.StartsWith("/lookup/", StringComparison.Ordinal))
        {
            // The lookup names a host under /named, different from the default host under
            // /default. The path of a later request therefore shows which of the two the source
            // used.
            return reply.Send(200, $$"""{ "hab": { "host": "{{_server.Url("/named")}}" } }""");
        }
        string name = Uri.UnescapeDataString(request.Target[(request.Target.LastIndexOf('/') + 1)..]);
        if (_bundles?.Invoke(request, reply) is { } answered)
        {
            return answered;
        }
        return _files.TryGetValue(name, out byte[]? bytes) ? reply.Send(200, bytes) : reply.Send(404, "");
    }

    private static string BundleOf(ServerRequest request) => request.Target[(request.Target.LastIndexOf('/') + 1)..];

    /// <summary>
    /// Evaluated anew at each use, so it shows the requests up to that moment. Only those to the
    /// looked-up host count, and a retried bundle appears once per attempt.
    /// </summary>
    private IEnumerable<string> Downloads => _server.Requests.Where(r => r.Target.StartsWith("/named/", StringComparison.Ordinal)).Select(BundleOf);

    /// <summary>The map of the three titles: the test title packaged or on the bundle host, the other two on the host.</summary>
    private void UseMap(bool packagedTitle)
    {
        // Three titles with two bundles apiece make six records. With packagedTitle set, the two
        // of the test title come from StreamingAssets and the other four from the bundle host.
        var records = new List<AssetBundleMetadata>();
        foreach (string prefix in new[] { "title_", "extra_", "more_" })
        {
            foreach (string kind in new[] { "resources", "scenes" })
            {
                AssetBundleAdaptorType type = prefix == "title_" && packagedTitle ? AssetBundleAdaptorType.StreamingAssets : AssetBundleAdaptorType.HostedAssetBundle;
                records.Add(ContentWorld.RecordOf(_files[prefix + kind], "titles", type));
            }
        }
        AssetBundleMap.Instance = new AssetBundleMap(new SortedSet<AssetBundleAdaptorType> { AssetBundleAdaptorType.HostedAssetBundle }, records.ToArray());
    }

    /// <summary>
    /// Makes a descriptor in memory, without an asset file. The name prefix is also what Short cuts
    /// out again for the recorded events.
    /// </summary>
    internal static ContentInfo Title(string prefix)
    {
        ContentInfo info = ScriptableAsset.CreateInstance<global::Quorvik.ContentInfo>();
        info.name = prefix + "info";
        SetField(info, "m_ResourceAssetBundleName", prefix + "resources");
        SetField(info, "m_SceneAssetBundleName", prefix + "scenes");
        return info;
    }

    /// <summary>
    /// The field is looked up on ContentInfo itself because reflection does not return a base
    /// type's private fields through a derived type. If a field is renamed, GetField gives null and
    /// the call throws here.
    /// </summary>
    private static void SetField(ContentInfo info, string field, string value) =>
        typeof(ContentInfo).GetField(field, BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(info, value);

    private static List<Hash128> Cached(string name)
    {
        var versions = new List<Hash128>();
        Caching.GetCachedVersions(name, versions);
        return versions;
    }

    /// <summary>Records every state change of the items and every event of the downloader, as short texts.</summary>
    private void Watch(AbstractContentDownloader downloader, params ContentDownloadItem[] items)
    {
        // Item events are subscribed per item, downloader events once per call. Watching the same
        // downloader twice would record its start, finish, cancel and error events double.
        foreach (ContentDownloadItem item in items)
        {
            // The error is added only when there is one: "extra Queued", but "extra
            // Error/LostInternet".
            item.OnDownloadStateChange += i => _events.Add($"{Short(i)} {i.State}" + (i.Error == ContentDownloadError.None ? "" : "/" + i.Error));
            item.OnRefreshStateChange += i => _events.Add($"{Short(i)} refreshed {i.State}");
        }
        downloader.OnDownloaderDownloadStart += i => _events.Add($"start {Short(i)}");
        downloader.OnDownloaderDownloadFinish += (i, ok) => _events.Add($"finish {Short(i)} {ok}");
        downloader.OnDownloaderDownloadCancel += i => _events.Add($"cancel {Short(i)}");
        downloader.OnDownloaderDownloadError += (error, message, bundle, source, i) =>
            _events.Add($"error {error} '{message}' {bundle} {source} {(i == null ? "-" : Short(i))}");
    }

    /// <summary>
    /// Takes the part before the first underscore, so title_resources becomes title.
    /// </summary>
    private static string Short(ContentDownloadItem item) => item.ContentInfo!.ResourceAssetBundleName.Split('_')[0];

    private (ContentDownloader downloader, ContentDownloadItem[] items) Downloader(params string[] prefixes)
    {
        // The items are watched before the first frame, so nothing the downloader does from its
        // start on is missed in _events.
        ContentDownloader downloader = ContentDownloader.Instance!;
        ContentDownloadItem[] items = downloader.GetContentDownloadItems(prefixes.Select(Title).ToArray());
        Watch(downloader, items);
        _world.Step(); // the downloader starts
        return (downloader, items);
    }

    [Fact]
    public void Titles_download_one_at_a_time_and_a_lost_connection_puts_the_title_back_first_until_the_network_returns()
    {
        UseMap(packagedTitle: false);
        int cuts = 0;
        _bundles = (request, reply) =>
        {
            // The counter goes up only for extra_resources, because || stops at the first true
            // part. The first request makes it 1 and is cut; the retry makes it 2, returns null
            // and gets the whole file from Serve.
            if (BundleOf(request) != "extra_resources" || Interlocked.Increment(ref cuts) > 1)
            {
                return null;
            }
            // The network goes away in the middle of the transfer.
            return Task.Run(async () =>
            {
                byte[] bytes = _files["extra_resources"];
                await reply.SendHead(200, bytes.Length);
                await reply.Write(bytes[..(bytes.Length / 2)]);
                // The network must be gone before the connection is cut. A transport error is
                // judged by the network at that moment: with the local network still up it would
                // become UnknownError instead of LostInternet.
                _network.Reachability = NetworkReachability.NotReachable;
                reply.Cut();
            });
        };
        _world.Scope.log.Expect(LogType.Error, "[DownloadAssetBundleReference] [HAB] ").Expect(LogType.Error, "[HAB] ")
            .Expect(LogType.Log, "DownloadAssetBundleReference.Dispose(): extra_resources");
        (ContentDownloader downloader, ContentDownloadItem[] items) = Downloader("title_", "extra_", "more_");
        ContentDownloadItem title = items[0], extra = items[1], more = items[2];
        foreach (ContentDownloadItem item in items)
        {
            item.RequestDownload("home");
        }
        Assert.Equal([title, extra, more], downloader.QueuedItems);

        // The title is already Queued without an error right after its request, so the state alone
        // would end the wait too early. The finish event proves that the attempt was made and
        // failed.
        _world.RunUntil(() => extra.State == ContentDownloadState.Queued && extra.Error == ContentDownloadError.None && _events.Contains("finish extra False"), 2000);
        Assert.Equal([extra, more], downloader.QueuedItems); // back ahead of the title queued after it
        int asked = _network.Asked;
        _world.Step(90); // 1.5 s without a network: tested again and again, reported never
        // With a test every half second, 90 frames give about 3. The range leaves room for where
        // in the interval the count begins and for more than one read per test.
        Assert.InRange(_network.Asked - asked, 2, 5);
        Assert.Equal(ContentDownloadState.Queued, extra.State);
        _network.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        _world.RunUntil(() => more.State == ContentDownloadState.Complete, 2000);

        Assert.Equal(
        [
            "title Queued", "extra Queued", "more Queued",
            "start title", "title Downloading", "title Complete", "finish title True",
            "start extra", "extra Downloading", "extra Error/LostInternet",
        ], _events[..10]);
        // The middle of this text is the transport's own wording for the cut connection, so only
        // its beginning and end are compared, apart from the fixed events before and after it.
        string error = _events[10];
        Assert.StartsWith("error LostInternet '[HAB] ", error);
        Assert.EndsWith("' extra_resources HostedAssetBundle extra", error);
        Assert.Equal(
        [
            "finish extra False", "extra Queued",
            "start extra", "extra Downloading", "extra Complete", "finish extra True",
            "start more", "more Downloading", "more Complete", "finish more True",
        ], _events[11..]);
        // extra_resources stands here twice, for the cut attempt and the retry. The finished title
        // is not fetched again.
        Assert.Equal(["title_resources", "title_scenes", "extra_resources", "extra_resources", "extra_scenes", "more_resources", "more_scenes"], Downloads);
        Assert.Equal("home", extra.DownloadContext);

        // Each title holds both of its bundles: in the download cache, not loaded.
        _world.Step(3);
        foreach (ContentDownloadItem item in items)
        {
            Assert.Equal(1f, item.DownloadProgress);
            Assert.Equal(1, item.ResourceAssetBundle!.referenceCount);
            Assert.Equal(1, item.SceneAssetBundle!.referenceCount);
            Assert.Single(Cached(item.ContentInfo!.ResourceAssetBundleName));
            Assert.Single(Cached(item.ContentInfo!.SceneAssetBundleName));
        }
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        Assert.Null(AssetBundleReference.FindReference("title_resources")); // the two kinds of reference are kept apart

        // Requests for titles that are not Unknown change nothing.
        _events.Clear();
        title.RequestDownload("again");
        Assert.Empty(_events);
        Assert.Empty(downloader.QueuedItems);

        // A complete title on the bundle host can be removed: its cached files go and its bundles are let go.
        _world.Scope.log.Expect(LogType.Log, "DownloadAssetBundleReference.Dispose(): more_resources")
            .Expect(LogType.Log, "DownloadAssetBundleReference.Dispose(): more_scenes");
        more.RequestRefresh(); // what tells that a title came from a remote source
        _world.RunUntil(() => more.IsRemovable && more.State == ContentDownloadState.Complete);
        more.RemoveDownload(0.5f);
        Assert.Equal(ContentDownloadState.Removal, more.State);
        _world.Step(60 + 60); // the delay and most of the two seconds
        // The 0.5 s delay and the two seconds make 150 frames. After 120 of them the removal is
        // still pending, so the files must still be in the cache.
        Assert.Single(Cached("more_resources"));
        _world.RunUntil(() => more.State == ContentDownloadState.Unknown, 120);
        Assert.Empty(Cached("more_resources"));
        Assert.Empty(Cached("more_scenes"));
        // Removing one title must leave the cached files of the others alone.
        Assert.Single(Cached("title_resources"));
        Assert.Null(more.ResourceAssetBundle);
        Assert.Null(DownloadAssetBundleReference.FindReference("more_scenes"));
    }

    [Fact]
    public void Running_out_of_disk_space_fails_every_queued_title_and_empties_the_queue()
    {
        UseMap(packagedTitle: false);
        _bundles = (request, _) =>
        {
            if (BundleOf(request) == "title_scenes")
            {
                // Set while the second bundle is being requested, so the first has already passed
                // the check and the title fails halfway through.
                LowDiskSpaceAssetBundleAdaptor.IsDiskSpaceLow = () => true; // the disk fills while the scene bundle comes
            }
            return null;
        };
        _world.Scope.log.Expect(LogType.Error, "[DownloadAssetBundleReference] " + LowDiskSpaceAssetBundleAdaptor.LowDiskSpaceError)
            .Expect(LogType.Error, LowDiskSpaceAssetBundleAdaptor.LowDiskSpaceError);
        // Both bundles are let go, also the resource bundle that had arrived: a title that fails
        // keeps neither.
        _world.Scope.log.Expect(LogType.Log, "DownloadAssetBundleReference.Dispose(): title_resources")
            .Expect(LogType.Log, "DownloadAssetBundleReference.Dispose(): title_scenes");
        (ContentDownloader downloader, ContentDownloadItem[] items) = Downloader("title_", "extra_", "more_");
        foreach (ContentDownloadItem item in items)
        {
            item.RequestDownload(null);
        }
        _world.RunUntil(() => items[2].State == ContentDownloadState.Error, 2000);
        _world.Step(10);

        // The waiting titles go from Queued straight to Error without a start event, and the
        // downloader reports the error once, for the title that was downloading.
        Assert.Equal(
        [
            "title Queued", "extra Queued", "more Queued",
            "start title", "title Downloading", "title Error/RunOutOfDiskSpace",
            $"error RunOutOfDiskSpace '{LowDiskSpaceAssetBundleAdaptor.LowDiskSpaceError}' title_scenes HostedAssetBundle title",
            "finish title False",
            "extra Error/RunOutOfDiskSpace", "more Error/RunOutOfDiskSpace",
        ], _events);
        Assert.Empty(downloader.QueuedItems);
        Assert.Equal(["title_resources", "title_scenes"], Downloads);
        Assert.Null(items[0].ResourceAssetBundle);

        // A failed title stays failed until a cancel puts it back.
        items[1].RequestDownload(null);
        Assert.Equal(ContentDownloadState.Error, items[1].State);
        items[1].CancelDownload(false);
        Assert.Equal(ContentDownloadState.Unknown, items[1].State);
    }

    public static TheoryData<NetworkReachability, bool, ContentDownloadError> NoConnection => new()
    {
        // the network, the stored Wi-Fi-only preference, the error of a download asked for now
        { NetworkReachability.NotReachable, true, ContentDownloadError.NoInternet }, // no network: nothing to turn Wi-Fi on for
        { NetworkReachability.NotReachable, false, ContentDownloadError.NoInternet },
        { NetworkReachability.ReachableViaCarrierDataNetwork, true, ContentDownloadError.NoWifi },
        { NetworkReachability.ReachableViaCarrierDataNetwork, false, ContentDownloadError.None },
        { NetworkReachability.ReachableViaLocalAreaNetwork, true, ContentDownloadError.None },
    };

    [Theory]
    [MemberData(nameof(NoConnection))]
    public void A_download_asked_for_without_a_usable_connection_fails_at_once_with_the_reason(
        NetworkReachability network, bool wifiOnly, ContentDownloadError error)
    {
        // Written to the stored preference, because the downloader and the reachability check both
        // take their Wi-Fi answer from there.
        PlayerPrefs.SetInt(AbstractContentDownloader.DownloadViaWiFiOnlyKey, wifiOnly ? 1 : 0);
        _network.Reachability = network;
        (ContentDownloader downloader, ContentDownloadItem[] items) = Downloader("extra_");
        // No frame follows the request, so what is checked is its immediate answer. The download
        // never starts, which is why this test needs no bundle map.
        items[0].RequestDownload(null);
        if (error == ContentDownloadError.None)
        {
            Assert.Equal(["extra Queued"], _events);
            Assert.Equal(items, downloader.QueuedItems);
            items[0].CancelDownload(false); // a queued title leaves quietly
            Assert.Equal(["extra Queued", "extra Unknown"], _events);
        }
        else
        {
            Assert.Equal([$"extra Error/{error}"], _events);
            Assert.Empty(downloader.QueuedItems);
        }
        Assert.Empty(downloader.QueuedItems);
    }

    [Theory]
    [InlineData(NetworkReachability.NotReachable, "NoInternet")]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, "NoWifi")]
    public void A_batch_that_starts_without_a_network_reports_it_once_and_waits_for_it(NetworkReachability network, string error)
    {
        UseMap(packagedTitle: false);
        (ContentDownloader downloader, ContentDownloadItem[] items) = Downloader("title_", "extra_");
        items[0].RequestDownload(null);
        items[1].RequestDownload(null);
        // The requests were accepted while the network was up. It goes before the next frame, so
        // the failure comes from the queue and not from RequestDownload.
        _network.Reachability = network; // gone before the queue looks at it
        _world.Step();
        // The titles show the error and are queued again in their old order, then the downloader
        // reports once for the first of them. No bundle or source was involved, so those two
        // places are empty and three spaces stand before the title.
        Assert.Equal(
        [
            "title Queued", "extra Queued",
            $"title Error/{error}", $"extra Error/{error}", "title Queued", "extra Queued",
            $"error {error} 'Internet is not reachable.'   title",
        ], _events);

        int asked = _network.Asked;
        _world.Step(60);
        // 60 frames are one second, so two tests, or three when the interval falls that way. The
        // event count below stays at the seven listed above.
        Assert.InRange(_network.Asked - asked, 2, 3); // every half second, silently
        Assert.Equal(7, _events.Count);
        Assert.Empty(Downloads);

        _network.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        _world.RunUntil(() => items[1].State == ContentDownloadState.Complete, 2000);
        Assert.Equal(["title_resources", "title_scenes", "extra_resources", "extra_scenes"], Downloads);
        Assert.Equal(ContentDownloadError.None, downloader.DownloaderError);
    }

    /// <summary>
    /// The rows show what takes precedence. The disk space text wins even without a network, and
    /// the source's own no-internet text means LostInternet even on Wi-Fi. For other texts the
    /// network decides, and mobile data counts as lost Wi-Fi only while the Wi-Fi-only preference
    /// is on.
    /// </summary>
    public static TheoryData<string, NetworkReachability, bool, ContentDownloadError> ErrorTexts => new()
    {
        // a source's error text, the network at that moment, Wi-Fi only, the title's error
        { LowDiskSpaceAssetBundleAdaptor.LowDiskSpaceError, NetworkReachability.NotReachable, true, ContentDownloadError.RunOutOfDiskSpace },
        { AssetBundleAdaptorError.NoInternet, NetworkReachability.ReachableViaLocalAreaNetwork, true, ContentDownloadError.LostInternet },
        { "[HAB] Cannot connect to destination host", NetworkReachability.NotReachable, true, ContentDownloadError.LostInternet },
        { "[HAB] Cannot connect to destination host", NetworkReachability.ReachableViaCarrierDataNetwork, true, ContentDownloadError.LostWifi },
        { "[HAB] Cannot connect to destination host", NetworkReachability.ReachableViaCarrierDataNetwork, false, ContentDownloadError.UnknownError },
        { "[HAB] HTTP/1.1 404 Not Found", NetworkReachability.ReachableViaLocalAreaNetwork, true, ContentDownloadError.UnknownError },
    };

    [Theory]
    [MemberData(nameof(ErrorTexts))]
    public void A_source_error_maps_to_the_title_error_by_its_text_and_the_network_at_that_moment(
        string text, NetworkReachability network, bool wifiOnly, ContentDownloadError expected)
    {
        PlayerPrefs.SetInt(AbstractContentDownloader.DownloadViaWiFiOnlyKey, wifiOnly ? 1 : 0);
        _network.Reachability = network;
        Assert.Equal(expected, AbstractDownloaderYieldInstruction.GetContentDownloadErrorFromString(text));
    }

    [Fact]
    public void A_download_reports_half_the_progress_per_bundle_and_a_failed_resource_bundle_stops_it_before_the_scene_bundle()
    {
        UseMap(packagedTitle: false);
        ContentDownloader downloader = ContentDownloader.Instance!;
        _world.Step();
        _bundles = (request, reply) => Task.Run(async () =>
        {
            // Sent in two halves a little apart, so the progress can be seen in between.
            byte[] bytes = _files[BundleOf(request)];
            await reply.SendHead(200, bytes.Length);
            await reply.Write(bytes[..(bytes.Length / 2)]);
            // Real time, not frames: it gives the frame loop a chance to sample the progress while
            // half of the bundle is there.
            await Task.Delay(300);
            await reply.Write(bytes[(bytes.Length / 2)..]);
        });
        var samples = new List<(int index, float total)>();
        // Made directly, not through the queue, so there are no items or events here and the test
        // owns the instruction and has to dispose it.
        var download = new DownloadYieldInstruction(downloader, "title_resources", "title_scenes");
        _world.RunUntil(() =>
        {
            samples.Add((download.ProgressReport.Index, download.ProgressReport.TotalProgress));
            return download.IsDone;
        }, 2000);
        Assert.Equal(ContentDownloadError.None, download.DownloadError);
        // The resource bundle has index 0 and fills the first half, the scene bundle has index 1
        // and fills the second. A bundle that is half received thus stands for about 0.25 or 0.75
        // in total.
        Assert.All(samples.Where(s => s.index == 0), s => Assert.InRange(s.total, 0f, 0.5f));
        Assert.All(samples.Where(s => s.index == 1), s => Assert.InRange(s.total, 0.5f, 1f));
        // These two need a value strictly inside each half; the ranges above would also accept a
        // progress that jumps from end to end.
        Assert.Contains(samples, s => s.index == 0 && s.total is > 0f and < 0.5f);
        Assert.Contains(samples, s => s.index == 1 && s.total is > 0.5f and < 1f);
        Assert.Equal(-1, download.ProgressReport.Index); // reset when done
        Assert.NotNull(download.SceneAssetBundle);
        _world.Scope.log.Expect(LogType.Log, "DownloadAssetBundleReference.Dispose(): title_resources")
            .Expect(LogType.Log, "DownloadAssetBundleReference.Dispose(): title_scenes")
            .Expect(LogType.Log, "DownloadAssetBundleReference.Dispose(): extra_resources");
        download.Dispose();
        _world.Step(2);
        Assert.Empty(DownloadAssetBundleReference.References); // nobody else held them

        // From here on the server refuses every bundle, though the map still lists them, so the
        // failure comes from the transfer and not from a missing record.
        _bundles = (_, reply) => reply.Send(404, "");
        _world.Scope.log.Expect(LogType.Error, "[DownloadAssetBundleReference] [HAB] HTTP/1.1 404 Not Found")
            .Expect(LogType.Error, "[HAB] HTTP/1.1 404 Not Found");
        var failed = new DownloadYieldInstruction(downloader, "extra_resources", "extra_scenes");
        _world.RunUntil(() => failed.IsDone);
        Assert.Equal(ContentDownloadError.UnknownError, failed.DownloadError);
        Assert.Equal("extra_resources", failed.DownloadErrorAssetBundleName);
        Assert.Equal("HostedAssetBundle", failed.DownloadErrorAdaptorType);
        Assert.Equal("[HAB] HTTP/1.1 404 Not Found", failed.DownloadErrorMessage);
        Assert.Null(failed.SceneAssetBundle);
        Assert.Null(DownloadAssetBundleReference.FindReference("extra_scenes"));
        Assert.Equal(["title_resources", "title_scenes", "extra_resources"], Downloads);
        failed.Dispose();
    }

    [Fact]
    public void Five_seconds_after_the_first_scene_every_title_of_the_project_is_checked_without_downloading()
    {
        // The order in m_ContentInfo decides the order of the items below: the packaged title
        // first, the hosted one second.
        _world.Tree.Text("Title/Resources/ProjectInfo.asset", """
            { "guid": "c00000000000000000000000000000b0", "type": "PimoApp.Project.ProjectInfo",
              "fields": { "m_ContentInfo": [ { "asset": "c00000000000000000000000000000b1" }, { "asset": "c00000000000000000000000000000b2" } ] } }
            """)
            .Text("Packaged/Resources/Packaged/ContentInfo.asset", """
            { "guid": "c00000000000000000000000000000b1", "type": "Quorvik.ContentInfo",
              "fields": { "m_ResourceAssetBundleName": "title_resources", "m_SceneAssetBundleName": "title_scenes" } }
            """)
            .Text("Extra/Resources/Extra/ContentInfo.asset", """
            { "guid": "c00000000000000000000000000000b2", "type": "Pimo.Tests.Content.ExtraTitleInfo",
              "fields": { "m_ResourceAssetBundleName": "extra_resources", "m_SceneAssetBundleName": "extra_scenes" } }
            """);
        _world.Build();
        UseMap(packagedTitle: true);
        // The second title's resource bundle is in the download cache already; its scene bundle is not.
        Hash128 hash = AssetBundleMap.Instance.GetAssetBundleHash("extra_resources");
        // The folder is named after the hash in the map, so UseMap has to run first. Under another
        // hash the file would not count as the cached version of this bundle.
        Directory.CreateDirectory(Path.Combine(Caching.cacheRoot, "bundles", "extra_resources", hash.ToString()));
        File.WriteAllBytes(Path.Combine(Caching.cacheRoot, "bundles", "extra_resources", hash.ToString(), "bundle"), _files["extra_resources"]);

        RefreshAllContent.OnRefreshAllContent();
        ContentDownloader downloader = ContentDownloader.Instance!;
        // These have to be the project's own descriptors, since the refresh works on them; their
        // items are the ones whose events are watched.
        ContentDownloadItem[] items = downloader.GetContentDownloadItems(ProjectInfo.Instance!.ContentInfo!.Select(t => t!).ToArray());
        Watch(downloader, items);
        // 290 frames are about 4.8 s, just short of the five seconds, so nothing may have happened
        // yet. The next wait allows 30 more, enough to pass frame 300.
        _world.Step(290);
        Assert.Empty(_events);
        _world.RunUntil(() => _events.Count == 4, 30);
        // The second title ends as Unknown because one of its two bundles is missing from the
        // cache; half a title does not count as complete.
        Assert.Equal(["title Refreshing", "title refreshed Complete", "extra Refreshing", "extra refreshed Unknown"], _events);

        _world.Step(3);
        ContentDownloadItem packaged = items[0], extra = items[1];
        Assert.False(packaged.IsRemovable);
        Assert.Equal(1, packaged.ResourceAssetBundle!.referenceCount);
        Assert.Equal(1, packaged.SceneAssetBundle!.referenceCount);
        // Removable although it is not complete: this tells that the title comes from a remote
        // source, not that it is on the device.
        Assert.True(extra.IsRemovable);
        Assert.Null(extra.ResourceAssetBundle);
        Assert.Equal(["title_resources", "title_scenes"], DownloadAssetBundleReference.References.Keys.Order(StringComparer.Ordinal));
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        // Looks at the whole request list and not at Downloads, so that even a host lookup would
        // be noticed.
        Assert.Empty(_server.Requests);

        // Asked again, a refreshed title only hears its result once more.
        packaged.RequestRefresh();
        _world.Step(5);
        // The first four events are those of the check above. A single new one means that there
        // was no second Refreshing.
        Assert.Equal("title refreshed Complete", Assert.Single(_events.Skip(4)));
    }

    private (MockContentDownloader downloader, ContentDownloadItem[] items) Mock(params string[] prefixes)
    {
        MockContentDownloader downloader = MockContentDownloader.Instance!;
        ContentDownloadItem[] items = downloader.GetContentDownloadItems(prefixes.Select(Title).ToArray());
        Watch(downloader, items);
        _world.Step();
        return (downloader, items);
    }

    [Fact]
    public void Cancelling_a_downloading_title_reports_it_at_once_and_finishes_it_later_while_a_queued_one_leaves_quietly()
    {
        (MockContentDownloader downloader, ContentDownloadItem[] items) = Mock("title_", "extra_", "more_");
        // The mock takes its time from this value, so a download lasts 60 frames. After the 31
        // frames below it is about halfway, hence the range of 0.4 to 0.6.
        downloader.MockDownloadTime = 1f;
        ContentDownloadItem title = items[0], extra = items[1], more = items[2];
        foreach (ContentDownloadItem item in items)
        {
            item.RequestDownload(null);
        }
        _world.Step(31);
        Assert.Equal(ContentDownloadState.Downloading, title.State);
        Assert.InRange(title.DownloadProgress, 0.4f, 0.6f);

        _events.Clear();
        more.CancelDownload(false);
        Assert.Equal(["more Unknown"], _events);
        // The state and the cancel event come within the call, but the finish event waits for the
        // next frame, in which the next queued title also starts. A caller must not take the
        // cancel event for the end of the work.
        title.CancelDownload(false);
        Assert.Equal(["more Unknown", "title Unknown", "cancel title"], _events);
        Assert.Equal(0f, title.DownloadProgress);
        _world.Step();
        Assert.Equal(["more Unknown", "title Unknown", "cancel title", "finish title False", "start extra", "extra Downloading"], _events);

        _world.RunUntil(() => extra.State == ContentDownloadState.Complete, 120);
        Assert.Equal(1f, extra.DownloadProgress);
        Assert.Null(extra.ResourceAssetBundle); // the mock brings no bundles
        Assert.Equal(ContentDownloadState.Unknown, more.State);
        // Without the flag a complete title is left as it is; with true it is put back to Unknown.
        extra.CancelDownload(false);
        Assert.Equal(ContentDownloadState.Complete, extra.State);
        extra.CancelDownload(true);
        Assert.Equal(ContentDownloadState.Unknown, extra.State);
        Assert.Equal("finish extra True", _events[^2]);
        Assert.Equal("extra Unknown", _events[^1]); // no cancel event: it was not downloading
    }

    [Fact]
    public void A_title_that_keeps_losing_its_connection_stays_first_in_line_and_is_retried_every_half_second()
    {
        (MockContentDownloader downloader, ContentDownloadItem[] items) = Mock("title_", "extra_");
        downloader.MockError = ContentDownloadError.LostWifi;
        items[0].RequestDownload(null);
        items[1].RequestDownload(null);
        // The mock error ends the download at once, so a whole attempt of six events fits into
        // this one frame.
        _world.Step();
        string[] attempt = ["start title", "title Downloading", "title Error/LostWifi", "error LostWifi ''   title", "finish title False", "title Queued"];
        Assert.Equal(["title Queued", "extra Queued", .. attempt], _events);
        Assert.Equal(items, downloader.QueuedItems);
        // 28 frames are less than the half second between attempts, so the count stays at 2 + 6 =
        // 8. The three frames after them pass the 30, and the second attempt makes it 14.
        _world.Step(28);
        Assert.Equal(8, _events.Count);
        _world.Step(3); // half a second after the failure
        Assert.Equal(["title Queued", "extra Queued", .. attempt, .. attempt], _events);
        _world.Step(27);
        Assert.Equal(14, _events.Count);

        // Once the error is lifted the first title gets through, and only then is the second one's
        // turn.
        downloader.MockError = ContentDownloadError.None;
        downloader.MockDownloadTime = 0f;
        _world.RunUntil(() => items[1].State == ContentDownloadState.Complete, 120);
        Assert.Equal(ContentDownloadState.Complete, items[0].State);
    }

    [Fact]
    public void Mock_work_without_time_is_done_when_made_and_work_without_a_host_ends_at_once()
    {
        (MockContentDownloader downloader, ContentDownloadItem[] items) = Mock("title_");
        // No frame is stepped before the check: with zero time the constructor itself finishes the
        // work, and the report stands at its reset values.
        var instant = new MockDownloadYieldInstruction(downloader, 0f, ContentDownloadError.None);
        Assert.True(instant.IsDone);
        Assert.Equal(-1, instant.ProgressReport.Index);
        Assert.Equal(0f, instant.ProgressReport.TotalProgress);

        _world.Scope.log.Expect(LogType.Error, "ContentDownloader-> MockDownloadYieldInstruction: the host reference passed is null.");
        // Without a host there is nothing to run the work on, so it logs an error and counts as
        // done despite its time of 1 s. Code that waits for IsDone is then not stuck.
        var hostless = new MockDownloadYieldInstruction(null, 1f, ContentDownloadError.None);
        Assert.True(hostless.IsDone);
        hostless.Dispose();
        hostless.Dispose();
        Assert.True(hostless.IsDisposed);
        Assert.Same(PimoApp.DebugContext.PimoApp, _world.Scope.log.messages.Single(m => m.type == LogType.Error).context); // the shell's log group
        // Null and empty names are refused alike, and the parameter name is checked along with the
        // exception type.
        Assert.Throws<ArgumentNullException>("assetBundleName", () => DownloadAssetBundleReference.FindOrCreateReference(""));
        Assert.Throws<ArgumentNullException>("assetBundleName", () => DownloadAssetBundleReference.FindReference(null));

        // The mock's refresh takes its queued time and finds nothing on the device.
        downloader.MockQueuedTime = 0.5f;
        items[0].RequestRefresh();
        Assert.Equal(ContentDownloadState.Refreshing, items[0].State);
        // 25 frames are about 0.42 s of the 0.5 s, so the refresh is still running. The ten frames
        // after them bring it past 30.
        _world.Step(25);
        Assert.Equal(["title Refreshing"], _events);
        _world.Step(10);
        Assert.Equal(["title Refreshing", "title refreshed Unknown"], _events);
        Assert.False(items[0].IsRemovable);
        items[0].RemoveDownload(0f); // not complete: ignored
        Assert.Equal(ContentDownloadState.Unknown, items[0].State);

        // A cancelled refresh goes back to Unknown quietly, and the downloader still counts it as refreshed.
        int refreshed = 0;
        downloader.OnDownloaderRefreshComplete += () => refreshed++;
        ContentDownloadItem other = downloader.GetContentDownloadItem(Title("extra_"));
        // This subscribes to the downloader's own events a second time, which does not show here
        // because a refresh raises none of those that Watch records.
        Watch(downloader, other);
        downloader.RequestRefresh(other);
        // Ten of the 30 frames, so the cancel comes while the refresh is still under way. The 40
        // frames after it are more than the rest would have taken.
        _world.Step(10);
        other.CancelRefresh();
        Assert.Equal(ContentDownloadState.Unknown, other.State);
        _world.Step(40);
        Assert.Equal(1, refreshed);
        // The last recorded event is still the start of the refresh: the way back to Unknown
        // raised neither of the item's events, so listeners do not hear of a cancelled refresh
        // through them.
        Assert.Equal("extra Refreshing", _events[^1]);
    }
}



/// <summary>A second title's descriptor, for a project of two titles.</summary>
public sealed class ExtraTitleInfo : ContentInfo;


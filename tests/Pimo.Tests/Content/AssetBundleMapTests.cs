/*
 * Tests how AssetBundleMap reads its packaged file, picks a source for a bundle and answers for
 * names it lacks, and how RefreshAssetBundlesOperation and the adaptors behave on top of it. Each
 * test works in a ContentWorld with its own folders; WriteMapFile replaces the map there and Cache
 * lays out downloaded bundles. The constructor installs a remote factory that records the type it
 * was asked for, so no test needs a network. AssetBundleMap.Instance, RemoteAdaptors,
 * IsDiskSpaceLow and PlayerPrefs are static, so what one test sets there is visible to the whole
 * process.
 */
using Engine;
using Engine.Testing;
using PimoCore.AssetBundles;

namespace Pimo.Tests.Content;

[Collection(EngineCollection.Name)]
public sealed class AssetBundleMapTests : IDisposable
{
    /// <summary>
    /// Short names for the source types, so that the rows of Choices stay readable. None is the
    /// Unknown type: as an expected result it means the combined remote source, while null means
    /// that no source is made.
    /// </summary>
    private const AssetBundleAdaptorType Streaming = AssetBundleAdaptorType.StreamingAssets;
    private const AssetBundleAdaptorType OnDemand = AssetBundleAdaptorType.OnDemandResources;
    private const AssetBundleAdaptorType Hosted = AssetBundleAdaptorType.HostedAssetBundle;
    private const AssetBundleAdaptorType Cloud = AssetBundleAdaptorType.CloudContentDelivery;
    private const AssetBundleAdaptorType Delivery = AssetBundleAdaptorType.PlayAssetDelivery;
    private const AssetBundleAdaptorType None = AssetBundleAdaptorType.Unknown;

    /// <summary>
    /// Current is the hash that the maps in these tests give their bundles. Older is a different
    /// one, for a cached copy that no longer matches its record.
    /// </summary>
    private static readonly Hash128 Current = Hash128.Parse("00000000000000000000000000000abc");
    private static readonly Hash128 Older = Hash128.Parse("00000000000000000000000000000123");

    private readonly ContentWorld _world = new();
    /// <summary>
    /// Filled by the factory set in the constructor; a test reads it to see which remote type was
    /// requested and how often.
    /// </summary>
    private readonly List<AssetBundleAdaptorType> _remoteAsked = [];

    /// <summary>
    /// Field initializers run before this body, so _world and its streaming folder exist when the
    /// factory is installed.
    /// </summary>
    public AssetBundleMapTests()
    {
        // A stand-in for the remote library: it records which remote source was asked for ("Unknown" is the
        // source that tries the bundle host and the cloud service by region).
        AssetBundleMap.RemoteAdaptors = (type, record, downloadOnly, map) =>
        {
            // Recorded before the adaptor is made. The returned adaptor is download-only, so it
            // finishes without opening a bundle.
            _remoteAsked.Add(type);
            return new StreamingAssetsAdaptor(record.Name, new StreamingAssetsAdaptorOptions(_world.StreamingFolder), downloadOnly: true);
        };
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The tests that use this look at the name, the source types and the install-time flag; the
    /// CRC of 7 and the size of 1234 are arbitrary.
    /// </summary>
    private static AssetBundleMetadata Bundle(string name, bool installTime, params AssetBundleAdaptorType[] types) =>
        new(name, Current, 7, "bundles", 1234, types, installTime);

    /// <summary>Writes the packaged map file and reads it as the app's map, as a new launch would.</summary>
    private void WriteMapFile(string json)
    {
        // The file has to be written before the folder is indexed, and the folder indexed before
        // the map is loaded. In another order the load would miss the new text. A file that cannot
        // be parsed leaves an empty map as Instance and logs it.
        File.WriteAllText(Path.Combine(Engine.Resources.rootFolder, AssetBundleMap.FileName), json);
        Engine.Resources.rootFolder = Engine.Resources.rootFolder; // index the folder again
        AssetBundleMap.Instance = AssetBundleMap.LoadFromResourcesOrDefault();
    }

    /// <summary>
    /// With both remote sources offered, the automatic type matters: Cloud is taken as it is, while
    /// Hosted and None both lead to the combined source.
    /// </summary>
    public static TheoryData<AssetBundleAdaptorType[], bool, AssetBundleAdaptorType, AssetBundleAdaptorType, AssetBundleAdaptorType?> Choices => new()
    {
        // sources, automatic choice on, automatic type, custom type -> the source made (null: none)
        { [Streaming], true, Cloud, None, Streaming },
        { [Hosted], true, Cloud, Cloud, Hosted },                     // one source wins whatever the preferences say
        { [Streaming, Hosted, Cloud], true, Cloud, None, Streaming }, // the packaged copy always wins
        { [Hosted, Cloud], true, None, None, None },                  // both remote sources: the combined source
        { [Hosted, Cloud], true, Hosted, None, None },
        { [Hosted, Cloud], true, Cloud, None, Cloud },
        { [OnDemand, Hosted, Cloud], false, Cloud, Hosted, Hosted },  // the custom choice when automatic is off
        { [OnDemand, Cloud], true, Hosted, None, OnDemand },          // the current type is not offered: the first one
        { [None], true, None, None, null },                           // only "Unknown": no source
        { [Delivery], true, None, None, null },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_source_of_a_bundle_is_chosen_from_its_sources_and_the_stored_choice(
        AssetBundleAdaptorType[] types, bool useAuto, AssetBundleAdaptorType auto, AssetBundleAdaptorType custom, AssetBundleAdaptorType? expected)
    {
        // The map supports both remote types, so the preference setters below accept either; a
        // type outside this set would be refused with an error.
        var map = new AssetBundleMap(new SortedSet<AssetBundleAdaptorType> { Hosted, Cloud }, [Bundle(ContentWorld.Resources, false, types)]);
        map.UseAutoRemoteAdaptorType = useAuto;
        map.AutoRemoteAdaptorType = auto;
        // Rows without a custom type have automatic choice on, so the Hosted used in its place
        // does not affect their result.
        map.CustomRemoteAdaptorType = custom == None ? Hosted : custom;
        // A bundle with just this type logs an error because no adaptor can be made for it. The
        // row with just Unknown also ends in null, but no error is expected there.
        if (types is [Delivery])
        {
            _world.Scope.log.Expect(LogType.Error, "Could not create PlayAssetDelivery adaptor");
        }

        IAssetBundleAdaptor? adaptor = map.CreateAdaptor(ContentWorld.Resources, downloadOnly: true, null);

        // Tells the combined source (None, with Hosted among the types) from the single ones. A
        // null expectation makes both halves false, so those rows go to the first branch below.
        bool remote = expected is Hosted or Cloud || (expected == None && types.Contains(Hosted));
        if (expected == null)
        {
            Assert.Null(adaptor);
        }
        else if (remote)
        {
            // Exactly one request, for the expected type. The result is wrapped in the low-disk
            // guard, since a download writes to storage.
            Assert.Equal([expected.Value], _remoteAsked);
            Assert.IsType<LowDiskSpaceAssetBundleAdaptor>(adaptor);
        }
        else
        {
            // A packaged or on-demand source must not reach the remote factory at all.
            Assert.Empty(_remoteAsked);
            Assert.Equal(expected, adaptor!.adaptorType);
            // Only reading the package skips the low-disk guard.
            Assert.Equal(expected == Streaming, adaptor is StreamingAssetsAdaptor);
        }
        // Rows that expect no source leave this null.
        adaptor?.Dispose();
    }

    [Fact]
    public void Two_bundles_of_one_name_make_the_whole_file_be_refused()
    {
        // Two messages are expected in this order: the refusal of the file, then the fall back to
        // an empty map.
        _world.Scope.log.Expect(LogType.Error, "[AssetBundleMap] Could not parse file AssetBundleMap from resources.");
        _world.Scope.log.Expect(LogType.Warning, "[AssetBundleMap] Could not load map. Using default empty map.");
        // The two records differ in their hash, so neither can be preferred; the whole file is
        // dropped instead of keeping the first one.
        WriteMapFile("""
            { "remoteAdaptorTypes": [], "assetBundles": [
              { "name": "twice", "hash": "00000000000000000000000000000abc", "adaptorTypes": ["StreamingAssets"] },
              { "name": "twice", "hash": "00000000000000000000000000000def", "adaptorTypes": ["StreamingAssets"] } ] }
            """);

        Assert.Empty(AssetBundleMap.Instance.AssetBundleNamesToMetadata);
        Assert.Null(AssetBundleMap.Instance.GetAssetBundleMetadata("twice"));
    }

    /// <summary>
    /// Broken JSON, a wrong type and a plain null share one reason, while a bad record is named by
    /// its zero-based position: in the fifth row "bundle 1" is the second entry. A missing name and
    /// a null name count as the same mistake.
    /// </summary>
    [Theory]
    [InlineData("{ \"assetBundles\": [ { \"name\": ", "not a bundle map")]
    [InlineData("{ \"assetBundles\": 5 }", "not a bundle map")]
    [InlineData("null", "not a bundle map")]
    [InlineData("{ \"assetBundles\": [ null ] }", "bundle 0 of the map has no record")]
    [InlineData("{ \"assetBundles\": [ { \"name\": \"a\" }, { \"hash\": \"00000000000000000000000000000abc\" } ] }", "bundle 1 of the map has no name")]
    [InlineData("{ \"assetBundles\": [ { \"name\": \"a\" }, { \"name\": null } ] }", "bundle 1 of the map has no name")]
    [InlineData("{ \"assetBundles\": [ { \"name\": \"a\" }, { \"name\": \"a\" } ] }", "two bundles of the map are named \"a\"")]
    public void A_map_text_that_does_not_describe_bundles_is_refused_as_damaged_data(string text, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => AssetBundleMap.Parse(text));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void The_built_map_file_reads_back_with_unknown_source_names_ignored()
    {
        // The map that the content world starts with, read before WriteMapFile replaces Instance
        // further down.
        AssetBundleMap built = AssetBundleMap.Instance;
        AssetBundleMetadata resources = built.GetAssetBundleMetadata(ContentWorld.Resources)!;
        byte[] file = File.ReadAllBytes(Path.Combine(_world.StreamingFolder, ContentWorld.Resources));
        // CRC and size are worked out again from the bundle file itself, so the map is checked
        // against the real bytes.
        Assert.Equal((Crc32.Compute(file), (long)file.Length), (resources.Crc, resources.Size));
        Assert.Equal([Streaming], resources.AdaptorTypes);
        Assert.True(resources.InstallTimeDelivery);
        Assert.False(built.IsRemote(ContentWorld.Resources));

        // "Hosted" is not a known source name (the type is HostedAssetBundle), so it is dropped
        // and the cloud source remains. The same happens to "Teleport", and the repeated on-demand
        // entry collapses into one. The CRC is the largest uint and the size is beyond the range
        // of an int, which would expose a reader using narrower types.
        WriteMapFile("""
            { "remoteAdaptorTypes": ["Hosted", "CloudContentDelivery"], "assetBundles": [
              { "name": "odd", "hash": "00000000000000000000000000000abc", "crc": 4294967295, "size": 5000000000,
                "adaptorTypes": ["Teleport", "OnDemandResources", "OnDemandResources"], "installTimeDelivery": false } ] }
            """);
        AssetBundleMap map = AssetBundleMap.Instance;
        AssetBundleMetadata odd = map.GetAssetBundleMetadata("odd")!;
        Assert.Equal([OnDemand], odd.AdaptorTypes);
        Assert.Equal((uint.MaxValue, 5_000_000_000L), (odd.Crc, odd.Size));
        Assert.True(map.IsRemote("odd")); // on demand and not delivered with the install
        Assert.Equal([Cloud], map.SupportedRemoteAdaptorTypes);
        Assert.Equal(Cloud, map.AutoRemoteAdaptorType); // one remote source: it is the automatic one
        // Writing the map out again gives the cleaned list, without the unknown name or the
        // duplicate.
        Assert.Contains("\"adaptorTypes\":[\"OnDemandResources\"]", map.ToJsonString());
    }

    [Fact]
    public void Stored_choices_read_safely_and_names_the_map_lacks_give_empty_answers()
    {
        var map = new AssetBundleMap();
        Assert.Equal(None, map.AutoRemoteAdaptorType); // no remote sources
        // A number already in the preferences is not taken on trust: this map has no remote
        // sources, so the answer stays None.
        PlayerPrefs.SetInt(AssetBundleMap.AutoRemoteAdaptorTypeKey, 7);
        Assert.Equal(None, map.AutoRemoteAdaptorType);

        _world.Scope.log.Expect(LogType.Error, "Cannot set custom remote adaptor as CloudContentDelivery, as it is not supported in current build.");
        // The setter logs an error and stores nothing, so reading the value back still gives None.
        map.CustomRemoteAdaptorType = Cloud;
        Assert.Equal(None, map.CustomRemoteAdaptorType);

        // Asking for the size of an unknown name logs a warning and gives UnknownFileSize; its
        // hash comes back invalid and the cache reports it as absent. None of these throws.
        _world.Scope.log.Expect(LogType.Warning, "Asset bundle nothing was not found, no size can be returned.");
        Assert.Equal(AssetBundleMap.UnknownFileSize, map.GetFileSize("nothing"));
        Assert.False(map.GetAssetBundleHash("nothing").isValid);
        Assert.False(AssetBundleCache.IsAssetBundleCached("nothing"));
    }

    [Fact]
    public void A_refresh_finds_packaged_and_current_cached_bundles_available_and_lists_the_rest_to_download()
    {
        // In this raw string double braces insert a value and single braces are plain JSON, so
        // {{Current}} becomes the hash text.
        WriteMapFile($$"""
            { "remoteAdaptorTypes": ["HostedAssetBundle", "CloudContentDelivery"], "assetBundles": [
              { "name": "packaged", "hash": "{{Current}}", "adaptorTypes": ["StreamingAssets", "HostedAssetBundle"] },
              { "name": "fresh", "hash": "{{Current}}", "adaptorTypes": ["HostedAssetBundle", "CloudContentDelivery"] },
              { "name": "stale", "hash": "{{Current}}", "adaptorTypes": ["HostedAssetBundle", "CloudContentDelivery"] } ] }
            """);
        // "fresh" is cached under the hash in its record and "stale" under another one. "packaged"
        // is not cached, because its copy comes with the app.
        Cache("fresh", Current);
        Cache("stale", Older);
        var host = new SceneObject("Host").AddComponent<Pimo.Tests.Core.LoadWaiter>();
        _world.Scope.log.Expect(LogType.Warning, "[AssetBundleMap] No information found for asset bundle absent.");

        // A name without a record is still listed for download, with a warning. Nothing is cached
        // for it, so there is nothing to remove.
        var onlyMissing = new RefreshAssetBundlesOperation(host, ["absent"]);
        _world.RunUntil(() => !onlyMissing.keepWaiting);
        Assert.Equal(["absent"], onlyMissing.AssetBundlesToDownload);
        Assert.False(onlyMissing.HasRemovableAssetBundles);

        var refresh = new RefreshAssetBundlesOperation(host, ["packaged", "fresh", "stale"]);
        // The outcome is not there when the constructor returns; frames have to run first.
        Assert.True(refresh.keepWaiting);
        _world.RunUntil(() => !refresh.keepWaiting);
        Assert.Equal(OperationState.Complete, refresh.AssetBundleOperationState);
        // A cached copy counts when its hash matches the record. "stale" has just the older hash,
        // so it is downloaded again, and its old folder is what makes removable bundles true.
        Assert.Equal(["stale"], refresh.AssetBundlesToDownload);
        Assert.True(refresh.HasRemovableAssetBundles);

        _world.Scope.log.Expect(LogType.Error, "[RefreshAssetBundlesOperation] Error-> assetBundleNames list passed is null.");
        // A null list fails at once: the state is already Error before any frame has run.
        Assert.Equal(OperationState.Error, new RefreshAssetBundlesOperation(host, null).AssetBundleOperationState);
    }

    /// <summary>
    /// The looking (the map's records, the download cache's folders) is done off the frames: the frames that wait for
    /// a refresh of packaged and cached bundles allocate nothing, however many names it has, and it ends a frame per name later.
    /// </summary>
    [Fact]
    public void The_frames_that_wait_for_a_refresh_allocate_nothing()
    {
        // The remainder of i by 3 picks the kind, giving packaged0, fresh1, stale2, packaged3 and
        // so on, four names of each kind.
        string[] names = [.. Enumerable.Range(0, 12).Select(i => (i % 3 == 0 ? "packaged" : i % 3 == 1 ? "fresh" : "stale") + i)];
        WriteMapFile($$"""
            { "remoteAdaptorTypes": ["HostedAssetBundle"], "assetBundles": [
              {{string.Join(",\n", names.Select(n => $$"""{ "name": "{{n}}", "hash": "{{Current}}", "adaptorTypes": [{{(n.StartsWith("packaged", StringComparison.Ordinal) ? "\"StreamingAssets\"" : "\"HostedAssetBundle\"")}}] }"""))}} ] }
            """);
        // Packaged names get no cache folder; their record alone has to make them available.
        foreach (string name in names)
        {
            if (name.StartsWith("fresh", StringComparison.Ordinal)) Cache(name, Current);
            if (name.StartsWith("stale", StringComparison.Ordinal)) Cache(name, Older);
        }
        var host = new SceneObject("Host").AddComponent<Pimo.Tests.Core.LoadWaiter>();
        // A full refresh of the same names first, so that one-time costs of first calls do not
        // count in the measured run.
        var warm = new RefreshAssetBundlesOperation(host, names);
        _world.RunUntil(() => !warm.keepWaiting);

        var refresh = new RefreshAssetBundlesOperation(host, names);
        long waiting = 0;
        int frames = 0;
        // The limit of 600 frames turns a refresh that never ends into a failed assertion instead
        // of a hanging test.
        for (; frames < 600 && refresh.keepWaiting; frames++)
        {
            // Measured around the step and the keepWaiting read alone; the sleep stays outside.
            // The counter is per thread, so the lookups done by a worker are left out.
            long before = GC.GetAllocatedBytesForCurrentThread();
            _world.Step();
            _ = refresh.keepWaiting;
            waiting += GC.GetAllocatedBytesForCurrentThread() - before;
            // Gives the worker real time to run between frames, which the stepped frames alone may
            // not do.
            Thread.Sleep(1);
        }
        Assert.False(refresh.keepWaiting, "the refresh never ended");
        // One frame per name, however quick or slow the worker: the frame the outcome comes in does not depend on the load.
        Assert.Equal(names.Length, frames);
        Assert.Equal(0, waiting);
        // The download list keeps the order of the names passed in: stale2, stale5, stale8,
        // stale11.
        Assert.Equal(names.Where(n => n.StartsWith("stale", StringComparison.Ordinal)), refresh.AssetBundlesToDownload);
        Assert.True(refresh.HasRemovableAssetBundles);
    }

    /// <summary>
    /// Lays out a cached bundle as cache root, "bundles", name, hash, with one file inside. The
    /// content is plain text and no real bundle, which is enough for a refresh because it goes by
    /// the folders.
    /// </summary>
    private static void Cache(string name, Hash128 hash)
    {
        string folder = Path.Combine(Caching.cacheRoot, "bundles", name, hash.ToString());
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "bundle"), "cached");
    }

    [Fact]
    public void Packaged_download_only_on_demand_and_empty_guard_sources_end_as_their_kinds_say()
    {
        // With the packaged file gone, a download-only adaptor still finishes without an error,
        // which shows that it does not open the file.
        File.Delete(Path.Combine(_world.StreamingFolder, ContentWorld.Resources));
        var fetchOnly = new StreamingAssetsAdaptor(ContentWorld.Resources, new StreamingAssetsAdaptorOptions(_world.StreamingFolder), downloadOnly: true);
        Assert.True(fetchOnly.isDone);
        Assert.Equal((1f, null, null), (fetchOnly.progress, fetchOnly.error, fetchOnly.assetBundle));

        // Finished from the start, with a progress of -1 and an error text instead of an
        // exception.
        var onDemand = new OnDemandResourcesAdaptor(ContentWorld.Resources, false, null);
        Assert.True(onDemand.isDone);
        Assert.Equal(-1f, onDemand.progress);
        Assert.StartsWith("OnDemandResources is not available on the current platform: ", onDemand.error);

        _world.Scope.log.Expect(LogType.Warning, "adaptor instance passed to constructor is null.");
        // A guard around nothing logs a warning and counts as done, so a caller waiting on it is
        // not held up. Its error is an empty string, not null.
        var empty = new LowDiskSpaceAssetBundleAdaptor(null);
        Assert.True(empty.isDone);
        Assert.Equal(("", None), (empty.error, empty.adaptorType));

        // A guard cancels a source that writes to storage once space runs low.
        var guarded = new LowDiskSpaceAssetBundleAdaptor(new RemoteLike());
        // The probe is static, so the finally block has to reset it; otherwise guards in later
        // tests would find the disk low as well.
        LowDiskSpaceAssetBundleAdaptor.IsDiskSpaceLow = () => true;
        try
        {
            // The inner source would wait for ever, so false can come from the guard alone. The
            // error is read after this because asking keepWaiting is what gives the guard its
            // chance to check the space.
            Assert.False(guarded.keepWaiting);
            Assert.Equal(LowDiskSpaceAssetBundleAdaptor.LowDiskSpaceError, guarded.error);
        }
        finally
        {
            LowDiskSpaceAssetBundleAdaptor.IsDiskSpaceLow = null;
            guarded.Dispose();
        }
        // Disposing takes the guard off the static list, so a finished one is not kept alive
        // there.
        Assert.DoesNotContain(guarded, LowDiskSpaceAssetBundleAdaptor.LiveGuards);
    }

    /// <summary>A source that writes to storage and never finishes by itself.</summary>
    private sealed class RemoteLike : IAssetBundleAdaptor
    {
        /// <summary>
        /// No bundle, no error and never done: whatever ends the wait in the test has to come from
        /// the guard around this source.
        /// </summary>
        public AssetBundle? assetBundle => null;
        public AssetBundleAdaptorType adaptorType => Hosted;
        public string? assetBundleName => "remote";
        public string? error => null;
        public bool isDone => false;
        public bool keepWaiting => true;
        public float progress => 0.5f;
        /// <summary>
        /// False makes the guard check the disk for this source; a source that writes nothing could
        /// answer true.
        /// </summary>
        public bool canSkipLowDiskSpaceCheck => false;
        public void Dispose()
        {
        }
    }
}

/*
 * Tests how the resource reference loader fetches assets out of bundles, using an in-memory bundle
 * service in place of real ones. The service measures loading time in engine frames and counts
 * open requests per bundle, so a test can see when a bundle is requested, ready and released. Each
 * test maps two GUIDs to one bundle, of which the bundle holds just the truck, and installs the
 * service as the current bundle access. Tests then load by reference, run frames until the request
 * is done, and compare its result with the bundle's counters.
 */
using Engine;
using Engine.Testing;
using PimoCore.Resources;

namespace Pimo.Tests.Core;

/// <summary>
/// Bundle services as the loader sees them: bundles that load over a few frames (or fail), hand out assets by asset
/// path and count the requests that hold them.
/// </summary>
public sealed class TestBundleServices : IAssetBundleAccess
{
    /// <summary>
    /// A bundle whose state is open to the tests: they set Loaded and Count to pretend that
    /// somebody already holds it, or Error to make its load fail.
    /// </summary>
    public sealed class Bundle(string name) : IAssetBundleContents
    {
        public string Name { get; } = name;
        public Dictionary<string, object> Assets { get; } = [];
        public bool Loaded { get; set; }
        public int Count { get; set; }
        public string? Error { get; set; }
        public List<Type> AskedTypes { get; } = [];

        public object? LoadAsset(string assetPath, Type type)
        {
            // Recorded before the lookup, so a request that finds nothing still shows up in
            // AskedTypes.
            AskedTypes.Add(type);
            // An asset of another type counts as absent, just like an unknown path.
            return Assets.TryGetValue(assetPath, out object? asset) && type.IsInstanceOfType(asset) ? asset : null;
        }

        /// <summary>
        /// The lookup happens at the call and its result is withheld until the next frame, so even
        /// an asset of a loaded bundle is not there at once.
        /// </summary>
        public IAssetBundleAssetRequest LoadAssetAsync(string assetPath, Type type) =>
            new AssetRequest(LoadAsset(assetPath, type), Time.frameCount + 1);
    }

    private sealed class AssetRequest(object? loaded, int readyOnFrame) : IAssetBundleAssetRequest
    {
        public bool keepWaiting => Time.frameCount < readyOnFrame;
        public object? asset => keepWaiting ? null : loaded;
    }

    /// <summary>
    /// Holds its bundle from construction until the first Dispose.
    /// </summary>
    private sealed class BundleRequest : IAssetBundleRequest
    {
        private readonly Bundle _bundle;
        private readonly int _readyOnFrame;
        private bool _disposed;

        public BundleRequest(Bundle bundle, int readyOnFrame)
        {
            _bundle = bundle;
            _readyOnFrame = readyOnFrame;
            // Counted at construction rather than on completion, so a bundle that is still loading
            // already has a holder.
            bundle.Count++;
        }

        /// <summary>
        /// Reading this property is what completes the load: the first read on or after the due
        /// frame sets Loaded, or leaves it false when the bundle has an error. Started on frame 10
        /// with two frames to load, it returns true on frames 10 and 11 and false from frame 12.
        /// </summary>
        public bool keepWaiting
        {
            get
            {
                if (Time.frameCount < _readyOnFrame)
                {
                    return true;
                }
                _bundle.Loaded = _bundle.Error == null;
                return false;
            }
        }

        /// <summary>
        /// keepWaiting must be evaluated first, since it sets the Loaded flag that the second
        /// operand reads.
        /// </summary>
        public IAssetBundleContents? assetBundle => !keepWaiting && _bundle.Loaded ? _bundle : null;
        public string? error => keepWaiting ? null : _bundle.Error;

        public void Dispose()
        {
            // The guard makes a repeated Dispose harmless; without it one request could take away
            // another holder's count.
            if (!_disposed)
            {
                _disposed = true;
                _bundle.Count--;
                if (_bundle.Count == 0)
                {
                    _bundle.Loaded = false; // the last holder let go: the bundle is unloaded
                }
            }
        }
    }

    public Dictionary<string, Bundle> Bundles { get; } = [];
    public int FramesToLoad { get; set; } = 2;
    public bool UseAssetDatabaseInEditor => false;

    public Bundle Add(string name)
    {
        var bundle = new Bundle(name);
        Bundles[name] = bundle;
        return bundle;
    }

    /// <summary>
    /// Starts no load: a bundle that is unknown or not loaded gives null.
    /// </summary>
    public IAssetBundleContents? FindLoadedBundle(string assetBundleName) =>
        Bundles.TryGetValue(assetBundleName, out Bundle? bundle) && bundle.Loaded ? bundle : null;

    /// <summary>
    /// A name that was not added throws KeyNotFoundException here, unlike in FindLoadedBundle.
    /// </summary>
    public IAssetBundleRequest LoadAsync(string assetBundleName) =>
        new BundleRequest(Bundles[assetBundleName], Time.frameCount + FramesToLoad);
}

[Collection(EngineCollection.Name)]
public sealed class AssetBundleLoadTests : IDisposable
{
    private const string TruckGuid = "20000000000000000000000000000001";
    /// <summary>
    /// Mapped to the bundle like the truck but never put into its assets, which makes it the case
    /// of a bundle lacking an asset its map promises.
    /// </summary>
    private const string MissingGuid = "20000000000000000000000000000002";
    private const string TruckPath = "Assets/Title/_Resources_/Truck.template";
    private const string MissingPath = "Assets/Title/_Resources_/Missing.template";

    private readonly EngineTestScope _scope = new();
    private readonly PackagedFiles _files = new();
    private readonly TestBundleServices _services = new();
    private readonly TestBundleServices.Bundle _bundle;
    private readonly SceneObject _truck;

    public AssetBundleLoadTests()
    {
        _files.ResourceMap(
            (TruckPath, TruckGuid, "title-resources", ""),
            (MissingPath, MissingGuid, "title-resources", ""));
        _bundle = _services.Add("title-resources");
        _truck = new SceneObject("Truck");
        // The size is a marker, read back later to show that the component still works after its
        // bundle was let go.
        _truck.AddComponent<TestTile>().m_Size = 7;
        _bundle.Assets[TruckPath] = _truck;
        AssetBundleAccess.Current = _services;
    }

    public void Dispose()
    {
        // The access point is static and would otherwise carry this test's service into the next
        // test.
        AssetBundleAccess.Current = null;
        _files.Dispose();
        _scope.Dispose();
    }

    private static IResourceReference Ref(string guid) => ResourceReferenceGuidUtil.GetResourceReference(guid);

    [Fact]
    public void A_synchronous_load_from_a_bundle_never_loaded_fails_quietly_and_an_asynchronous_one_loads_the_bundle_first()
    {
        ResourceReferenceLoaderRequest now = ResourceReferenceLoader.Load<TestTile>(Ref(TruckGuid));
        Assert.True(now.isDone);
        Assert.Null(now.asset);
        Assert.Equal("Could not load asset from asset bundle: asset bundle not loaded: title-resources", now.error);
        Assert.Equal(0, _bundle.Count); // no bundle request was made

        int frame = Time.frameCount;
        ResourceReferenceLoaderRequest later = ResourceReferenceLoader.LoadAsync<TestTile>(Ref(TruckGuid));
        Assert.True(later.keepWaiting);
        Assert.Equal(1, _bundle.Count);
        _scope.host.RunUntil(() => later.isDone, maxFrames: 10);

        // The bundle takes two frames and the asset request one more, so completion comes on the
        // third frame at the earliest. The strict comparison would fail if the loader skipped
        // either wait.
        Assert.True(Time.frameCount > frame + _services.FramesToLoad);
        Assert.Null(later.error);
        // A component kind: the template's component, asked of the bundle as the template.
        Assert.Same(_truck.GetComponent<TestTile>(), later.asset);
        Assert.Equal([typeof(SceneObject)], _bundle.AskedTypes);
        // The request was the bundle's only holder: it let go once done, and the asset is still usable.
        Assert.Equal(0, _bundle.Count);
        Assert.False(_bundle.Loaded);
        Assert.Equal(7, ((TestTile)later.asset!).m_Size);
    }

    [Theory]
    [InlineData(typeof(TestTile), false)]
    [InlineData(typeof(SceneObject), false)]
    [InlineData(typeof(TestTile), true)]
    [InlineData(typeof(SceneObject), true)]
    public void An_asset_of_a_loaded_bundle_is_there_on_return_of_a_synchronous_load(Type type, bool async)
    {
        _bundle.Loaded = true;
        _bundle.Count = 1; // someone else holds the bundle, as the project navigator does for an open title

        ResourceReferenceLoaderRequest request = async
            ? ResourceReferenceLoader.LoadAsync(Ref(TruckGuid), type)
            : ResourceReferenceLoader.Load(Ref(TruckGuid), type);
        // With the bundle loaded, a synchronous request is finished on return. The asynchronous
        // one still waits a frame for its asset request.
        Assert.Equal(!async, request.isDone);
        _scope.host.RunUntil(() => request.isDone, maxFrames: 10);

        Assert.Null(request.error);
        Assert.Same(type == typeof(SceneObject) ? _truck : _truck.GetComponent<TestTile>(), request.asset);
        // Holds for both requested types: a component is asked for as its template, and the loader
        // then takes the component from that template.
        Assert.Equal([typeof(SceneObject)], _bundle.AskedTypes);
        Assert.Equal(1, _bundle.Count); // the holder's count is untouched
        Assert.True(_bundle.Loaded);
    }

    /// <summary>
    /// Two ways to fail: the path is not in the bundle, or the template is there without the
    /// requested component. In both, the message must name the type the caller asked for and not
    /// the template type the bundle was asked for.
    /// </summary>
    public static TheoryData<string, Type, string> Missing => new()
    {
        { MissingGuid, typeof(TestTile), $"asset path = {MissingPath}, asset type = TestTile" },
        { TruckGuid, typeof(LoadWaiter), $"asset path = {TruckPath}, asset type = LoadWaiter" }, // the template lacks the component
    };

    [Theory]
    [MemberData(nameof(Missing))]
    public void An_asset_the_bundle_lacks_is_an_error_that_is_also_logged(string guid, Type type, string detail)
    {
        string error = "Could not load asset from asset bundle: asset bundle name = title-resources, " + detail;
        _bundle.Loaded = true;
        _bundle.Count = 1;
        _scope.log.Expect(LogType.Error, error);
        ResourceReferenceLoaderRequest now = ResourceReferenceLoader.Load(Ref(guid), type);
        Assert.Equal(error, now.error);
        Assert.Null(now.asset);

        // Expected a second time because each of the two loads logs its own error.
        _scope.log.Expect(LogType.Error, error);
        ResourceReferenceLoaderRequest later = ResourceReferenceLoader.LoadAsync(Ref(guid), type);
        _scope.host.RunUntil(() => later.isDone, maxFrames: 10);
        Assert.Equal(error, later.error);
        Assert.Null(later.asset);
        Assert.Equal(1, _bundle.Count);
    }

    [Fact]
    public void A_bundle_that_fails_to_load_gives_its_own_error_logs_it_and_is_let_go()
    {
        _bundle.Error = "The download was cut off.";
        // The log line adds the bundle's name to the reason, while the request's error below is
        // the bare reason.
        _scope.log.Expect(LogType.Error, "Failed to load AssetBundle title-resources: The download was cut off.");

        ResourceReferenceLoaderRequest request = ResourceReferenceLoader.LoadAsync<TestTile>(Ref(TruckGuid));
        _scope.host.RunUntil(() => request.isDone, maxFrames: 10);

        Assert.Equal("The download was cut off.", request.error);
        Assert.Null(request.asset);
        Assert.Equal(0, _bundle.Count);
        // With an error the fake bundle never becomes loaded, so the loader must stop before
        // asking it for an asset.
        Assert.Empty(_bundle.AskedTypes);
    }
}

/*
 * Checks ResourceReferenceLoader, which finds a reference's row in the resource map and loads the
 * asset from packaged resources or from a bundle, either at once or over later frames. The outcome
 * is read from the request, through isDone, asset and error; the failures tested here are reported
 * there and not thrown. The constructor writes five map rows but files for only two of them, so
 * the others fail in different ways. Asynchronous tests have to run frames themselves, through
 * host.RunUntil with an upper limit.
 */
using System.Collections;
using Engine;
using Engine.Testing;
using PimoCore.Resources;

namespace Pimo.Tests.Core;

/// <summary>A component stored on a packaged object template.</summary>
public sealed class TestTile : ScriptComponent
{
    /// <summary>
    /// The template stores 3 here, so reading 3 back shows that the component came with its stored
    /// fields.
    /// </summary>
    [SerializeField] public int m_Size;
}

/// <summary>Waits in a routine for a load and notes the frame on which it came back.</summary>
public sealed class LoadWaiter : ScriptComponent
{
    public ResourceReferenceLoaderRequest? request;
    /// <summary>
    /// Stays at -1 until the routine comes back, so a value of zero or more means that the wait is
    /// over.
    /// </summary>
    public int doneOnFrame = -1;

    public void Wait(ResourceReferenceLoaderRequest r)
    {
        request = r;
        StartCoroutine(Routine());
    }

    private IEnumerator Routine()
    {
        // The request itself is yielded, so the routine goes on only once the request no longer
        // keeps it waiting.
        yield return request;
        doneOnFrame = Time.frameCount;
    }
}

[Collection(EngineCollection.Name)]
public sealed class ResourceReferenceLoaderTests : IDisposable
{
    private const string NoteGuid = "10000000000000000000000000000001";
    private const string TileGuid = "10000000000000000000000000000002";
    private const string LostGuid = "10000000000000000000000000000003";
    private const string LooseGuid = "10000000000000000000000000000004";
    private const string BundledGuid = "10000000000000000000000000000005";
    private const string UnknownGuid = "1000000000000000000000000000000f";

    private readonly EngineTestScope _scope = new();
    private readonly PackagedFiles _files = new();

    public ResourceReferenceLoaderTests()
    {
        // Welcome and Tile have files below. Lost has a resource path but no file, Loose has
        // neither bundle nor resource path, and Truck is in a bundle only. UnknownGuid is left out
        // of the map altogether.
        _files.ResourceMap(
                ("Assets/Lib/Resources/Notes/Welcome.txt", NoteGuid, "", "Notes/Welcome"),
                ("Assets/Lib/_Resources_/Tile.template", TileGuid, "", "Lib/_Resources_/Tile"),
                ("Assets/Lib/_Resources_/Lost.txt", LostGuid, "", "Lib/_Resources_/Lost"),
                ("Assets/Lib/Loose.txt", LooseGuid, "", ""),
                ("Assets/Title/_Resources_/Truck.template", BundledGuid, "title-resources", ""))
            .Resource("Notes/Welcome.txt", "hello")
            .Resource("Lib/_Resources_/Tile.template", """
                { "objects": [ { "id": 1, "name": "Tile",
                    "components": [ { "id": 2, "type": "Pimo.Tests.Core.TestTile", "fields": { "m_Size": 3 } } ] } ] }
                """);
    }

    public void Dispose()
    {
        _files.Dispose();
        _scope.Dispose();
    }

    private static IResourceReference Ref(string? guid) => ResourceReferenceGuidUtil.GetResourceReference(guid);

    /// <summary>
    /// Several causes share one text. A null and an empty GUID read alike, as do an unknown GUID
    /// and a row with neither bundle nor path. A missing file, a wrong type and a template without
    /// the component all name the resource path and the asked type.
    /// </summary>
    public static TheoryData<string, string?, Type, string> Failures => new()
    {
        // case, GUID, asked type, error
        { "no reference", null, typeof(TextAsset), "Invalid resource reference: " },
        { "no GUID", null, typeof(TextAsset), "Invalid resource reference: guid = " },
        { "empty GUID", "", typeof(TextAsset), "Invalid resource reference: guid = " },
        { "not in the map", UnknownGuid, typeof(TextAsset), "The referenced asset is not in an asset bundle or resources folder." },
        { "neither bundle nor resources", LooseGuid, typeof(TextAsset), "The referenced asset is not in an asset bundle or resources folder." },
        { "resource file missing", LostGuid, typeof(TextAsset), "Could not load asset from resources: resource path = Lib/_Resources_/Lost, resource type = TextAsset" },
        { "resource of another type", NoteGuid, typeof(ResourceMap), "Could not load asset from resources: resource path = Notes/Welcome, resource type = ResourceMap" },
        { "template without that component", TileGuid, typeof(LoadWaiter), "Could not load asset from resources: resource path = Lib/_Resources_/Tile, resource type = LoadWaiter" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Failures_are_the_requests_error_text(string @case, string? guid, Type type, string error)
    {
        // Two rows have a null GUID, and only the case name tells a null reference from a
        // reference without a GUID.
        IResourceReference? reference = @case == "no reference" ? null : Ref(guid);

        ResourceReferenceLoaderRequest now = ResourceReferenceLoader.Load(reference, type);
        Assert.True(now.isDone);
        Assert.Equal(error, now.error);
        Assert.Null(now.asset);

        // The asynchronous way may need frames to finish, yet must end with the same error text as
        // the synchronous one.
        ResourceReferenceLoaderRequest later = ResourceReferenceLoader.LoadAsync(reference, type);
        _scope.host.RunUntil(() => later.isDone, maxFrames: 3);
        Assert.Equal(error, later.error);
        Assert.Null(later.asset);
    }

    [Fact]
    public void Without_a_resource_map_the_adaptor_cannot_be_created()
    {
        // These files hold no map and take the place of the constructor's. Both requests are then
        // done on return, the asynchronous one too, without a frame being run.
        using var empty = new PackagedFiles();
        foreach (ResourceReferenceLoaderRequest request in new[]
                 { ResourceReferenceLoader.Load<TextAsset>(Ref(NoteGuid)), ResourceReferenceLoader.LoadAsync<TextAsset>(Ref(NoteGuid)) })
        {
            Assert.True(request.isDone);
            Assert.StartsWith("Could not create adaptor: System.InvalidOperationException: Could not load resource map.", request.error);
            Assert.Contains(" at ", request.error); // the full description carries the trace
        }
    }

    [Fact]
    public void A_synchronous_load_is_done_on_return_within_the_frame()
    {
        // The frame number is compared before and after, to show that the load did not run a frame
        // to finish.
        int frame = Time.frameCount;
        ResourceReferenceLoaderRequest request = ResourceReferenceLoader.Load<TextAsset>(Ref(NoteGuid));

        Assert.False(request.keepWaiting);
        Assert.Null(request.error);
        Assert.Equal("hello", Assert.IsType<TextAsset>(request.asset).text);
        Assert.Equal(frame, Time.frameCount);
    }

    [Fact]
    public void An_asynchronous_load_is_done_on_a_later_frame()
    {
        var waiter = new SceneObject("Waiter").AddComponent<LoadWaiter>();
        int frame = Time.frameCount;
        ResourceReferenceLoaderRequest request = ResourceReferenceLoader.LoadAsync<TextAsset>(Ref(NoteGuid));
        waiter.Wait(request);

        // No frame has run since the request was made, so it must still be pending and without an
        // asset.
        Assert.True(request.keepWaiting);
        Assert.Null(request.asset);
        _scope.host.RunUntil(() => waiter.doneOnFrame >= 0, maxFrames: 5);

        Assert.True(waiter.doneOnFrame > frame);
        Assert.Null(request.error);
        Assert.Equal("hello", Assert.IsType<TextAsset>(request.asset).text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_component_kind_is_the_templates_component(bool async)
    {
        // The map row leads to an object template, but the asked type is a component, so the asset
        // must be the TestTile on that template and not the object. One wait serves both ways of
        // loading.
        ResourceReferenceLoaderRequest request = async
            ? ResourceReferenceLoader.LoadAsync<TestTile>(Ref(TileGuid))
            : ResourceReferenceLoader.Load<TestTile>(Ref(TileGuid));
        _scope.host.RunUntil(() => request.isDone, maxFrames: 3);

        Assert.Null(request.error);
        Assert.Equal(3, Assert.IsType<TestTile>(request.asset).m_Size);
    }

    [Fact]
    public void The_loader_is_one_host_kept_across_scene_loads()
    {
        // The instance is read after a synchronous load and again after an asynchronous one, since
        // both must go through the same host object.
        ResourceReferenceLoader.Load<TextAsset>(Ref(NoteGuid));
        ResourceReferenceLoader? loader = ResourceReferenceLoader.Instance;
        ResourceReferenceLoader.LoadAsync<TextAsset>(Ref(NoteGuid));

        Assert.NotNull(loader);
        Assert.Same(loader, ResourceReferenceLoader.Instance);
        Assert.Equal("ResourceReferenceLoader", loader.sceneObject.name);
        // An object in this scene is not destroyed when ordinary scenes are loaded or unloaded.
        Assert.Equal("DontDestroyOnLoad", loader.sceneObject.scene.name);
    }

    [Fact]
    public void While_the_app_quits_requests_are_done_with_neither_asset_nor_error()
    {
        // A load before quitting makes sure that the loader exists, so Instance being null
        // afterwards is the effect of the quit.
        ResourceReferenceLoader.Load<TextAsset>(Ref(NoteGuid));
        _scope.host.Quit();
        Assert.True(ResourceReferenceLoader._IsQuitting);
        Assert.Null(ResourceReferenceLoader.Instance);

        // A request can therefore be done with both asset and error null, and callers must not
        // take a missing error for a loaded asset.
        foreach (ResourceReferenceLoaderRequest request in new[]
                 { ResourceReferenceLoader.Load<TextAsset>(Ref(NoteGuid)), ResourceReferenceLoader.LoadAsync<TextAsset>(Ref(NoteGuid)) })
        {
            Assert.True(request.isDone);
            Assert.Null(request.asset);
            Assert.Null(request.error);
        }
    }

    [Fact]
    public void A_bundled_asset_needs_the_bundle_services()
    {
        // The downloadable-content library installs the bundle services; without them no bundle is ever loaded.
        IAssetBundleAccess? installed = AssetBundleAccess.Current;
        AssetBundleAccess.Current = null;
        // The services are static, so they are put back on leaving the test even when an assertion
        // throws.
        using var restore = new Restore(() => AssetBundleAccess.Current = installed);
        ResourceReferenceLoaderRequest now = ResourceReferenceLoader.Load<TestTile>(Ref(BundledGuid));
        Assert.True(now.isDone);
        Assert.Equal("Could not load asset from asset bundle: asset bundle not loaded: title-resources", now.error);

        // The two ways differ here. The synchronous load only reports that the bundle is not
        // loaded, while the asynchronous one tries to load it, so an error is logged and the
        // request carries the reason from that attempt.
        _scope.log.Expect(LogType.Error, "Failed to load AssetBundle title-resources: No asset bundle loader is installed.");
        ResourceReferenceLoaderRequest later = ResourceReferenceLoader.LoadAsync<TestTile>(Ref(BundledGuid));
        _scope.host.RunUntil(() => later.isDone, maxFrames: 3);
        Assert.Equal("No asset bundle loader is installed.", later.error);
        Assert.Null(later.asset);
    }

    /// <summary>
    /// Runs the given action at the end of a using scope.
    /// </summary>
    private sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}

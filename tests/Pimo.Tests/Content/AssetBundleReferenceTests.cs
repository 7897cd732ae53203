/*
 * Drives bundle references and the loaders built on them through a ContentWorld, stepping frames
 * until a load ends and then checking hold counts, errors and the loaded bundles. A reference
 * starts with temporary holds that fall away by themselves, so the tests step extra frames before
 * they count holds or make the final release. The table of references and the engine's list of
 * loaded bundles are static, which is why the tests let go of what they hold. Dispose expectations
 * are registered before the call or frame that triggers the disposal.
 */
using Engine;
using Engine.Scenes;
using Engine.Testing;
using PimoCore.AssetBundles;
using PimoCore.Resources;

namespace Pimo.Tests.Content;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters because
/// the reference table and the loaded bundles are static state shared by them.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class AssetBundleReferenceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for a test case, so a case gets its own world and
    /// Dispose takes it down afterwards.
    /// </summary>
    private readonly ContentWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static IResourceReference Ref(string guid) => ResourceReferenceGuidUtil.GetResourceReference(guid);

    [Fact]
    public void A_retained_reference_counts_its_holds_and_unloads_the_bundle_at_the_last_release_keeping_what_was_loaded()
    {
        // The exact counts below need a start without a reference for this name; one left over
        // would be found instead of created.
        Assert.Null(AssetBundleReference.FindReference(ContentWorld.Resources));
        Assert.Empty(AssetBundleReference.References);

        AssetBundleReference reference = AssetBundleReference.FindOrCreateReference(ContentWorld.Resources)!;
        reference.Retain();
        // Creation, the load routine, the find and the caller's own hold.
        Assert.Equal(4, reference.referenceCount);
        Assert.True(reference.keepWaiting);

        _world.RunUntil(() => reference.isDone);
        _world.Step();
        // Both automatic releases ran a frame after the find, and the load let go of its hold when it ended.
        Assert.Equal(1, reference.referenceCount);
        Assert.Null(reference.error);
        Assert.Equal(1f, reference.progress);
        AssetBundle bundle = reference.assetBundle!;
        TextAsset sign = bundle.LoadAsset<TextAsset>(ContentWorld.SignPath)!;

        // Must come before Release: the count is 1 here, so that call disposes the bundle at once,
        // without waiting for a frame.
        _world.ExpectDisposed(ContentWorld.Resources);
        reference.Release();

        // The count goes from 1 to -1 rather than 0, so -1 is the mark of a disposed reference,
        // and the next test waits for it.
        Assert.Equal(-1, reference.referenceCount);
        Assert.Null(reference.assetBundle);
        Assert.Null(AssetBundleReference.FindReference(ContentWorld.Resources));
        Assert.DoesNotContain(bundle, AssetBundle.GetAllLoadedAssetBundles());
        Assert.Equal("dig here", sign.text); // objects loaded from it outlive the bundle

        // One release too many is a caller's fault: it is reported, and the count stays at the disposed mark.
        _world.Scope.log.Expect(LogType.Warning, "released more times than it was held");
        reference.Release();
        Assert.Equal(-1, reference.referenceCount);

        // The name can be asked for again: a new reference and a new load.
        AssetBundleReference again = AssetBundleReference.FindOrCreateReference(ContentWorld.Resources)!;
        again.Retain();
        Assert.NotSame(reference, again);
        _world.RunUntil(() => again.isDone);
        Assert.NotNull(again.assetBundle);
        _world.ExpectDisposed(ContentWorld.Resources);
        // Lets the automatic releases run first. Without this frame the Release below would not be
        // the last one, and the table would not be empty yet.
        _world.Step();
        again.Release();
        Assert.Empty(AssetBundleReference.References);
    }

    [Fact]
    public void Finds_in_one_frame_share_one_load_and_a_reference_nobody_retains_goes_a_frame_after_its_load()
    {
        AssetBundleReference first = AssetBundleReference.FindOrCreateReference(ContentWorld.Resources)!;
        AssetBundleReference second = AssetBundleReference.FindOrCreateReference(ContentWorld.Resources)!;
        Assert.Same(first, second);
        // Creation and the load routine take one hold apiece and the two finds one apiece: 4, with
        // no Retain involved.
        Assert.Equal(4, first.referenceCount);

        // Nobody keeps it: once its load has ended and the automatic releases have run, it is gone.
        _world.ExpectDisposed(ContentWorld.Resources);
        _world.RunUntil(() => first.referenceCount == -1);
        Assert.Equal(1f, first.progress); // it loaded, and went at the end of its load
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        Assert.Null(AssetBundleReference.FindReference(ContentWorld.Resources));
    }

    [Fact]
    public void A_loader_request_holds_its_bundle_until_disposed_and_a_second_dispose_releases_nothing()
    {
        AssetBundleLoaderRequest request = AssetBundleLoader.LoadAsync(ContentWorld.Scenes);
        _world.RunUntil(() => request.isDone);
        // After these frames the temporary holds are gone, so the single hold counted below is the
        // request's own.
        _world.Step(2);
        AssetBundleReference reference = request.reference!;
        Assert.Equal(1, reference.referenceCount);

        // While the scene bundle is held its scenes load like any other.
        SceneManager.LoadScene(ContentWorld.YardPath);
        Assert.NotNull(SceneObject.Find("Yard Root"));

        _world.ExpectDisposed(ContentWorld.Scenes);
        request.Dispose();
        // A release past the end logs a warning, as the first test shows, and none is expected
        // here: the request has to remember that it let go.
        request.Dispose();
        Assert.Equal(-1, reference.referenceCount);
        Assert.Null(request.assetBundle);
        // Assert.Throws matches the exact type, so an empty name must give ArgumentNullException
        // and not its base ArgumentException.
        Assert.Throws<ArgumentNullException>(() => AssetBundleLoader.LoadAsync(""));
    }

    public static TheoryData<string, string> Failures => new()
    {
        { "corrupted", "the CRC of the file is" },
        { "missing", "Could not load the asset bundle" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_packaged_bundle_that_is_damaged_or_missing_is_refused_with_the_sources_error(string damage, string engineLog)
    {
        string file = Path.Combine(_world.StreamingFolder, ContentWorld.Resources);
        if (damage == "corrupted")
        {
            byte[] bytes = File.ReadAllBytes(file);
            // XOR with a non-zero value is sure to change the byte while the file keeps its
            // length, so the damage shows in the checksum and not in the size.
            bytes[bytes.Length / 2] ^= 0x5a;
            File.WriteAllBytes(file, bytes);
        }
        else
        {
            File.Delete(file);
        }
        // The engine's log is what tells the two cases apart; the reference reports the same error
        // text for both.
        _world.Scope.log.Expect(LogType.Error, engineLog);

        AssetBundleReference reference = AssetBundleReference.FindOrCreateReference(ContentWorld.Resources)!;
        reference.Retain();
        _world.RunUntil(() => reference.isDone);

        Assert.Equal("Could not load asset bundle from file: " + file, reference.error);
        Assert.Equal(AssetBundleAdaptorType.StreamingAssets, reference.errorAdaptorType);
        // A failed load shows as -1, outside the 0 to 1 range of a running or finished one.
        Assert.Equal(-1f, reference.progress);
        Assert.Null(reference.assetBundle);
        Assert.Null(reference.adaptor);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        // A failed reference is still held by its caller and has to be released like a loaded one.
        _world.ExpectDisposed(ContentWorld.Resources);
        _world.Step(2);
        reference.Release();
    }

    [Fact]
    public void A_bundle_the_map_does_not_hold_fails_at_once_and_is_gone_a_frame_later()
    {
        _world.Scope.log.Expect(LogType.Warning, "[AssetBundleMap] No information found for asset bundle nowhere.");
        _world.Scope.log.Expect(LogType.Error, "[AssetBundleMap] Could not find metadata for asset bundle nowhere");

        AssetBundleReference reference = AssetBundleReference.FindOrCreateReference("nowhere")!;

        // True without a single frame stepped: with no adaptor there is nothing to load, so the
        // failure is known when the find returns.
        Assert.True(reference.isDone);
        Assert.Equal("Could not create adaptor for asset bundle: nowhere", reference.error);
        Assert.Equal(AssetBundleAdaptorType.Unknown, reference.errorAdaptorType);
        _world.ExpectDisposed("nowhere");
        _world.Step();
        Assert.Null(AssetBundleReference.FindReference("nowhere"));
        // An unknown name gives null, as just checked, but a null name is a caller's error and
        // throws.
        Assert.Throws<ArgumentNullException>(() => AssetBundleReference.FindReference(null));
    }

    [Fact]
    public void A_resource_in_a_bundle_loads_through_its_reference_asynchronously_and_synchronously_while_the_bundle_is_held()
    {
        ResourceReferenceLoaderRequest later = ResourceReferenceLoader.LoadAsync<TextAsset>(Ref(ContentWorld.SignGuid));
        Assert.True(later.keepWaiting);
        _world.ExpectDisposed(ContentWorld.Resources);
        _world.RunUntil(() => later.isDone);
        Assert.Null(later.error);
        Assert.Equal("dig here", ((TextAsset)later.asset!).text);
        _world.Step(2);
        Assert.Empty(AssetBundleReference.References); // the request was the only holder

        // The synchronous load does not bring in a bundle by itself. The one loaded above went
        // away with its request, so this ends in an error until somebody holds the bundle again.
        ResourceReferenceLoaderRequest unheld = ResourceReferenceLoader.Load<SceneObject>(Ref(ContentWorld.CrateGuid));
        Assert.Equal("Could not load asset from asset bundle: asset bundle not loaded: " + ContentWorld.Resources, unheld.error);

        AssetBundleReference held = AssetBundleReference.FindOrCreateReference(ContentWorld.Resources)!;
        held.Retain();
        _world.RunUntil(() => held.isDone);
        ResourceReferenceLoaderRequest now = ResourceReferenceLoader.Load<SceneObject>(Ref(ContentWorld.CrateGuid));
        Assert.True(now.isDone);
        Assert.Null(now.error);
        Assert.Equal("Crate", ((SceneObject)now.asset!).name);

        // What stays out of bundles still loads from the package.
        ResourceReferenceLoaderRequest loose = ResourceReferenceLoader.Load<TextAsset>(Ref(ContentWorld.LooseGuid));
        Assert.Equal("packaged loose", ((TextAsset)loose.asset!).text);

        // Temporary holds must be gone before the Release below, or it would not be the one that
        // disposes the bundle.
        _world.Step(2);
        _world.ExpectDisposed(ContentWorld.Resources);
        held.Release();
    }
}

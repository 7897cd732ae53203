/*
 * Checks, against the packaged content beside the program, that one asset's GUID maps to a bundle
 * and to no resource path, and that the asset loads through the reference loader. The constructor
 * installs the bundle services and registers vector images before the test body runs. The test
 * steps the engine frame by frame until the request settles, and Dispose unloads the bundles while
 * the engine scope still exists.
 */
using Engine;
using Engine.Testing;
using PimoCore.AssetBundles;
using PimoCore.Resources;
using PimoVectorGraphics;

namespace Pimo.Tests.Content;

/// <summary>The title's bundles as the app build packages them beside this program.</summary>
[Collection(EngineCollection.Name)]
public sealed class TitleBundleTests : IDisposable
{
    private const string DumpTruckGuid = "97092e9cc35f437f8601cafd2459447f";

    private readonly EngineTestScope _scope = new();

    public TitleBundleTests()
    {
        AssetBundleServices.Install();
        VectorGraphicsAssets.Register();
    }

    public void Dispose()
    {
        AssetBundle.UnloadAllAssetBundles(false);
        _scope.Dispose();
    }

    [Fact]
    public void The_titles_art_is_packaged_only_in_its_bundle_and_loads_from_it_by_reference()
    {
        Assert.Equal("quorvik_resources", ResourceMap.GetAssetBundleName(DumpTruckGuid));
        Assert.Equal("", ResourceMap.GetResourcePath(DumpTruckGuid));
        Assert.True(File.Exists(Path.Combine(Application.streamingAssetsPath, "quorvik_resources")));
        Assert.NotNull(AssetBundleMap.Instance.GetAssetBundleMetadata("quorvik_scenes"));

        _scope.log.Expect(LogType.Log, "AssetBundleReference.Dispose(): quorvik_resources");
        ResourceReferenceLoaderRequest request = ResourceReferenceLoader.LoadAsync<VectorImage>(ResourceReferenceGuidUtil.GetResourceReference(DumpTruckGuid));
        // Bounded at 600 frames, so a load that never settles ends in the asserts below rather
        // than hanging the run.
        for (int frame = 0; frame < 600 && request.keepWaiting; frame++)
        {
            _scope.host.RunFrames(1);
            Thread.Sleep(1);
        }

        Assert.Null(request.error);
        Assert.True(((VectorImage)request.asset!).mesh.vertexCount > 0);
        _scope.host.RunFrames(2);
    }
}

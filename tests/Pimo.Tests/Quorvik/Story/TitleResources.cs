using Engine;
using Engine.Testing;
using PimoCore.AssetBundles;

namespace Pimo.Tests.Quorvik.Story;

/// <summary>
/// Holds the title's resource bundle open, as the project navigator does while the title is open, so that the
/// title's resources load from it at once; the bundle is unloaded at the end.
/// </summary>
internal sealed class TitleResources : IDisposable
{
    private readonly AssetBundleReference _bundle;

    public TitleResources(EngineTestScope scope)
    {
        AssetBundleServices.Install();
        PimoCore.Resources.AssetGuidResolver.Install();
        Engine.Rendering.RenderingAssets.RegisterLoaders();
        PimoVectorGraphics.VectorGraphicsAssets.Register();
        PimoMesh.MeshAnimationFile.Register();
        _bundle = AssetBundleReference.FindOrCreateReference("quorvik_resources")!;
        _bundle.Retain();
        for (int frame = 0; frame < 600 && _bundle.keepWaiting; frame++)
        {
            scope.host.RunFrames(1);
            Thread.Sleep(1);
        }
        Assert.Null(_bundle.error);
        scope.host.RunFrames(2); // the finding's own hold lets go the next frame: only this one holds the bundle from now on
    }

    public void Dispose()
    {
        // The world's reset forgets the reference; the bundle itself is unloaded here.
        AssetBundle.UnloadAllAssetBundles(false);
    }
}

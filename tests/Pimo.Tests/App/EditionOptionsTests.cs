using Engine;
using Engine.Testing;
using Pimo.Tests.Core;
using PimoApp;
using PimoPlatform;

namespace Pimo.Tests.App;

[Collection(EngineCollection.Name)]
public sealed class EditionOptionsTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public EditionOptionsTests() => ForgetLoaded();

    public void Dispose()
    {
        ForgetLoaded();
        _scope.Dispose();
    }

    private static void ForgetLoaded()
    {
        PlatformSettingsMultiplexer.ForgetLoaded();
        PlatformVariantUtil.ForgetLoaded();
    }

    /// <summary>Packaged platform settings whose production template carries the given extra components.</summary>
    private static PackagedFiles Settings(string templateComponents)
    {
        var files = new PackagedFiles();
        files.Resource("Variants/GooglePlay-Default.asset", """{ "type": "PimoPlatform.PlatformVariant" }""");
        files.Resource("Options/Scenes.asset", """
            { "type": "PimoApp.BuildScenesOptionsAsset", "fields": { "m_Scenes": [ { "m_Guid": "aa" }, { "m_Guid": "bb" } ] } }
            """);
        files.Resource("Options/Edition.asset", """
            { "type": "PimoApp.EditionOptionsAsset", "fields": { "m_IntroScene": { "m_Guid": "aa" }, "m_TitleScene": { "m_Guid": "bb" },
              "m_ContentName": "Quorvik", "m_BuildScenes": { "asset": "Options/Scenes" } } }
            """);
        files.Resource("Options/Bare.asset", """{ "type": "PimoApp.EditionOptionsAsset", "fields": { "m_IntroScene": { "m_Guid": "aa" } } }""");
        files.Resource("Settings/Production.template", $$"""
            { "objects": [ { "id": 1, "name": "Production", "components": [
                { "id": 2, "type": "PimoPlatform.PlatformSettingsTemplate", "fields": { "m_Platform": "GooglePlay" } }
                {{templateComponents}} ] } ] }
            """);
        files.Resource("PlatformVariantManager.template", """
            { "objects": [ { "id": 1, "name": "Manager", "components": [ { "id": 2, "type": "PimoPlatform.PlatformVariantManager",
                "fields": { "m_ActivePlatformVariant": { "asset": "Variants/GooglePlay-Default" } } } ] } ] }
            """);
        files.Resource("PlatformSettingsMultiplexer.template", """
            { "objects": [ { "id": 1, "name": "Multiplexer", "components": [ { "id": 2, "type": "PimoPlatform.PlatformSettingsMultiplexer",
                "fields": { "m_Environments": [
                  { "m_Keys": [ { "asset": "Variants/GooglePlay-Default" } ], "m_Values": [ { "asset": "Settings/Production" } ] } ] } } ] } ] }
            """);
        return files;
    }

    [Fact]
    public void TheOptionsOnThePlatformSettingsNameTheScenes()
    {
        using var files = Settings("""
            , { "id": 3, "type": "PimoApp.EditionOptions", "fields": { "m_Options": { "asset": "Options/Edition" } } }
            """);
        EditionOptionsAsset options = EditionOptionsUtil.GetCurrentOptions()!;
        Assert.Equal(("aa", "bb", "Quorvik"), (options.IntroScene.Guid, options.TitleScene.Guid, options.ContentName));
        Assert.Equal(["aa", "bb"], options.Scenes!.Select(s => s.Guid));
    }

    [Fact]
    public void OptionsWithoutABuildScenesAssetHaveNoSceneList()
    {
        using var files = Settings("""
            , { "id": 3, "type": "PimoApp.EditionOptions", "fields": { "m_Options": { "asset": "Options/Bare" } } }
            """);
        EditionOptionsAsset options = EditionOptionsUtil.GetCurrentOptions()!;
        Assert.Null(options.Scenes);
        Assert.Null(options.TitleScene.Guid);
    }

    [Fact]
    public void NoSettingsObjectOrNoOptionsComponentGivesNone()
    {
        using (Settings(""))
        {
            Assert.Null(EditionOptionsUtil.GetCurrentOptions());
        }
        ForgetLoaded();
        using var empty = new PackagedFiles();
        Assert.Null(EditionOptionsUtil.GetCurrentOptions());
    }
}

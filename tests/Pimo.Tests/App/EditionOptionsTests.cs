/*
 * Checks how the edition's options are found: EditionOptionsUtil looks for an EditionOptions
 * component on the packaged platform settings and returns the asset it refers to. Settings writes
 * those files, with the component passed in as text, and each test then asks for the current
 * options.
 */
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

    public void Dispose()
    {
        _scope.Dispose();
    }

    /// <summary>The packaged platform settings of the platform tests, with two edition options assets beside them.</summary>
    private static PackagedFiles Settings(string templateComponents)
    {
        // The text is spliced into a JSON list of components, so it must begin with a comma; an
        // empty string adds no component.
        PackagedFiles files = PlatformSettingsTests.Settings(templateComponents);
        files.Resource("Options/Scenes.asset", """
            { "type": "PimoApp.BuildScenesOptionsAsset", "fields": { "m_Scenes": [ { "m_Guid": "aa" }, { "m_Guid": "bb" } ] } }
            """);
        // Refers to the scene list by its path without the extension, so that file must be written
        // under the same name.
        files.Resource("Options/Edition.asset", """
            { "type": "PimoApp.EditionOptionsAsset", "fields": { "m_IntroScene": { "m_Guid": "aa" }, "m_TitleScene": { "m_Guid": "bb" },
              "m_ContentName": "Quorvik", "m_BuildScenes": { "asset": "Options/Scenes" } } }
            """);
        files.Resource("Options/Bare.asset", """{ "type": "PimoApp.EditionOptionsAsset", "fields": { "m_IntroScene": { "m_Guid": "aa" } } }""");
        return files;
    }

    [Fact]
    public void The_options_on_the_platform_settings_name_the_scenes()
    {
        using var files = Settings("""
            , { "id": 3, "type": "PimoApp.EditionOptions", "fields": { "m_Options": { "asset": "Options/Edition" } } }
            """);
        EditionOptionsAsset options = EditionOptionsUtil.GetCurrentOptions()!;
        Assert.Equal(("aa", "bb", "Quorvik"), (options.IntroScene.Guid, options.TitleScene.Guid, options.ContentName));
        Assert.Equal(["aa", "bb"], options.Scenes!.Select(s => s.Guid));
    }

    [Fact]
    public void Options_without_a_build_scenes_asset_have_no_scene_list()
    {
        using var files = Settings("""
            , { "id": 3, "type": "PimoApp.EditionOptions", "fields": { "m_Options": { "asset": "Options/Bare" } } }
            """);
        EditionOptionsAsset options = EditionOptionsUtil.GetCurrentOptions()!;
        Assert.Null(options.Scenes);
        // The scene reference itself exists even when the asset leaves it out; only its GUID is
        // null.
        Assert.Null(options.TitleScene.Guid);
    }

    [Fact]
    public void No_settings_object_or_no_options_component_gives_none()
    {
        // The block removes these files before the second case sets up its own.
        using (Settings(""))
        {
            Assert.Null(EditionOptionsUtil.GetCurrentOptions());
        }
        // Starts the second case as a new launch, this time with no platform settings at all.
        _scope.Relaunch();
        using var empty = new PackagedFiles();
        Assert.Null(EditionOptionsUtil.GetCurrentOptions());
    }
}

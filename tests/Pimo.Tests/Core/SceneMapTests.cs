/*
 * Checks the scene map, which finds a scene's row by GUID or full asset path, and SceneReference,
 * a value that holds a GUID and asks the map for the rest. The constructor writes one scene
 * without a bundle and one in a bundle; a test without a map opens an empty PackagedFiles over
 * them. The scene path handed to the engine is worked out from the asset path, and the last test
 * follows it through a real load and back to the reference.
 */
using Engine;
using Engine.Scenes;
using Engine.Testing;
using PimoCore.Scenes;

namespace Pimo.Tests.Core;

/// <summary>A settings asset that names a scene, as the navigation settings do.</summary>
public sealed class TestSceneSettings : ScriptableAsset
{
    [SerializeField] public SceneReference m_Scene;
    /// <summary>
    /// Starts as an empty array, so an asset that stores no such field still has a list to go
    /// through.
    /// </summary>
    [SerializeField] public SceneReference[] m_More = [];
}

[Collection(EngineCollection.Name)]
public sealed class SceneMapTests : IDisposable
{
    private const string MainGuid = "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa";
    private const string MainPath = "Assets/Lib/_Scenes_/Main.scene";
    private const string BundledGuid = "bbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbb";
    private const string BundledPath = "Assets/Title/_Scenes_/Site.scene";

    private readonly EngineTestScope _scope = new();
    private readonly PackagedFiles _files = new();

    public SceneMapTests()
    {
        _files.SceneMap((MainPath, MainGuid, ""), (BundledPath, BundledGuid, "title-scenes"));
    }

    public void Dispose()
    {
        _files.Dispose();
        _scope.Dispose();
    }

    /// <summary>
    /// This works on the text alone, without the map. The first folder goes, then the extension,
    /// looked for in the file name only: Assets/Lib.v2/Main keeps its dot because that dot belongs
    /// to a folder. A name without any folder gives "", while null and "" give null.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("", null)]
    [InlineData("Assets/Lib/_Scenes_/Main.scene", "Lib/_Scenes_/Main")]
    [InlineData("Assets/Main.scene", "Main")]
    [InlineData("Assets/Lib.v2/_Scenes_/Main.scene", "Lib.v2/_Scenes_/Main")] // only the file's extension goes
    [InlineData("Assets/Lib/_Scenes_/Main.backup.scene", "Lib/_Scenes_/Main.backup")]
    [InlineData("Assets/Lib.v2/Main", "Lib.v2/Main")]
    [InlineData("Main.scene", "")]
    public void Scene_path_drops_the_top_folder_and_the_extension(string? assetPath, string? scenePath) =>
        Assert.Equal(scenePath, SceneMap.AssetPathToScenePath(assetPath));

    /// <summary>
    /// Main is in no bundle, so its bundle name is "", whereas a key without a row gives null in
    /// each column.
    /// </summary>
    public static TheoryData<string?, string?, string?, string?> Lookups => new()
    {
        // key, asset path, bundle name, scene path
        { MainGuid, MainPath, "", "Lib/_Scenes_/Main" },
        { BundledGuid, BundledPath, "title-scenes", "Title/_Scenes_/Site" },
        { MainGuid.ToUpperInvariant(), null, null, null },
        { MainPath, MainPath, "", "Lib/_Scenes_/Main" },
        { "cccccccccccccccccccccccccccccccc", null, null, null },
        { null, null, null, null },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void Lookups_and_references(string? key, string? assetPath, string? bundle, string? scenePath)
    {
        Assert.Equal(assetPath, SceneMap.GetAssetPath(key));
        Assert.Equal(bundle, SceneMap.GetAssetBundleName(key));
        Assert.Equal(scenePath, SceneMap.GetScenePath(key));
        Assert.Equal(assetPath != null, SceneMap.Contains(key));

        // A reference can be made from any text, even null, and must answer just as the static
        // look-ups do. With MainPath as its key it still finds the row, because paths and GUIDs
        // share one index.
        var reference = new SceneReference(key);
        Assert.Equal(assetPath, reference.AssetPath);
        Assert.Equal(bundle, reference.AssetBundleName);
        Assert.Equal(scenePath, reference.ScenePath);
    }

    /// <summary>
    /// A path that is not found gives a reference with a null GUID and no exception.
    /// </summary>
    [Theory]
    [InlineData(MainPath, MainGuid)]
    [InlineData("Lib/_Scenes_/Main", null)] // the engine's form of the path is no key: the full asset path is
    [InlineData(MainGuid, MainGuid)]
    [InlineData(null, null)]
    public void Get_scene_reference_finds_by_full_asset_path(string? path, string? guid) =>
        Assert.Equal(guid, SceneMap.GetSceneReference(path).Guid);

    [Fact]
    public void References_name_the_same_scene_when_their_guids_are_equal()
    {
        Assert.Equal(new SceneReference(MainGuid), new SceneReference(MainGuid));
        Assert.NotEqual(new SceneReference(MainGuid), new SceneReference(MainGuid.ToUpperInvariant()));
        // A reference made from null equals the default value, so an unset field and a reference
        // that was not found compare as equal.
        Assert.Equal(default, new SceneReference(null));
    }

    [Fact]
    public void References_are_stored_inline_in_their_holders()
    {
        // The last entry of m_More is an empty object: it still takes its place in the array, as a
        // reference whose GUID is null.
        _files.Resource("Settings/Navigation.asset", $$"""
            { "type": "Pimo.Tests.Core.TestSceneSettings",
              "fields": { "m_Scene": { "m_Guid": "{{MainGuid}}" }, "m_More": [ { "m_Guid": "{{BundledGuid}}" }, { } ] } }
            """);
        var settings = Resources.Load<TestSceneSettings>("Settings/Navigation")!;

        Assert.Equal("Lib/_Scenes_/Main", settings.m_Scene.ScenePath);
        Assert.Equal("title-scenes", settings.m_More[0].AssetBundleName);
        Assert.Null(settings.m_More[1].Guid);
    }

    [Fact]
    public void Without_a_map_every_lookup_fails()
    {
        using var empty = new PackagedFiles();
        // Making the reference needs no map; reading its paths does, and then throws like the
        // static look-ups.
        var reference = new SceneReference(MainGuid);
        var lookups = new Func<object?>[]
        {
            () => SceneMap.Instance, () => SceneMap.Contains(MainGuid), () => SceneMap.GetAssetPath(MainGuid),
            () => SceneMap.GetScenePath(MainGuid), () => SceneMap.GetSceneReference(MainPath), () => reference.AssetPath,
            () => reference.ScenePath, () => reference.AssetBundleName,
        };
        foreach (Func<object?> lookup in lookups)
        {
            Assert.Equal("Could not load scene map.", Assert.Throws<InvalidOperationException>(lookup).Message);
        }
    }

    [Fact]
    public void Mode_is_player_and_the_editor_ways_fail()
    {
        Assert.Equal(SceneMapMode.Player, SceneMap.Mode);
        // Reading the mode works, but switching it to Editor throws, and so does a look-up through
        // the editor adaptor.
        Assert.Throws<InvalidOperationException>(() => SceneMap.Mode = SceneMapMode.Editor);
        Assert.Throws<InvalidOperationException>(() => new SceneMapEditorAdaptor().GetScenePath(MainGuid));
    }

    [Fact]
    public void A_scene_loaded_by_its_reference_is_found_again_from_the_loaded_scenes_path()
    {
        // The file lies under the scenes root at the reference's scene path plus .scene, here
        // Lib/_Scenes_/Main.scene, so that loading by ScenePath finds it.
        string file = Path.Combine(_files.ScenesRoot, "Lib", "_Scenes_", "Main.scene");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, """{ "objects": [ { "name": "Main Controller" } ] }""");
        SceneCatalog.rootFolder = _files.ScenesRoot;
        var reference = new SceneReference(MainGuid);

        SceneLoadOperation operation = SceneManager.LoadSceneAsync(reference.ScenePath!, LoadSceneMode.Additive);
        _scope.host.RunUntil(() => operation.isDone, maxFrames: 5);
        // The scene is read only after the operation is done.
        Scene loaded = operation.scene!;
        // The look-up below can succeed only if the loaded scene reports the full path
        // Assets/Lib/_Scenes_/Main.scene, since the shorter path it was loaded by is no key of the
        // map.
        Assert.True(SceneManager.SetActiveScene(loaded));

        // The navigator names the active scene, and the scenes to unload, through the map by the loaded scene's path.
        Assert.Equal(reference, SceneMap.GetSceneReference(SceneManager.GetActiveScene().path));

        // Its content destroyed, the scene stays loaded and keeps its path; loaded again, the second copy maps too.
        EngineObject.DestroyImmediate(loaded.GetRootObjects()[0]);
        // Loading the same path again makes a second scene beside the first and does not refill
        // it: the first stays empty, and the new one has its own Main Controller.
        SceneLoadOperation again = SceneManager.LoadSceneAsync(reference.ScenePath!, LoadSceneMode.Additive);
        _scope.host.RunUntil(() => again.isDone, maxFrames: 5);
        Assert.True(loaded.isLoaded);
        Assert.Empty(loaded.GetRootObjects());
        Assert.Equal(reference, SceneMap.GetSceneReference(again.scene!.path));
        Assert.Equal("Main Controller", Assert.Single(again.scene.GetRootObjects()).name);
    }
}

/*
 * Checks Resources from files on disk to the asset objects it hands out. The constructor writes a
 * small tree of text, binary and settings files and makes it the resource root; single tests add
 * files of their own before loading them. Many checks compare identity rather than content,
 * because a path loaded twice must give the same cached object until it is unloaded or nothing
 * holds it. Async loads and the release of unused assets finish only when the test host runs a
 * frame, so those tests step frames themselves.
 */
using System.Text;
using Engine.Scenes;
using Engine.Testing;
using Engine.Tests.Scenes;

namespace Engine.Tests.ResourceLoading;

/// <summary>An asset kind that a folder outside the core registers its own loader for.</summary>
public sealed class ShapeAsset : EngineObject
{
    /// <summary>
    /// Filled by the test loaders from the file's contents, so its value tells which file, or which
    /// path through a loader, made the asset.
    /// </summary>
    public int corners;
}

/// <summary>
/// xUnit does not run tests of one collection in parallel, which matters here because the resource
/// root, the loaders and the GUID resolver are static.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class ResourcesTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    private readonly SceneFiles _files = new();

    /// <summary>
    /// xUnit makes a new instance for each test, so every test starts with these files freshly
    /// written and the root set again.
    /// </summary>
    public ResourcesTests()
    {
        // Notes begins with a byte order mark to tell its text from its raw bytes. Level names its
        // type by the short name and Fallback by the full one, and both forms must be found.
        _files.Resource("Texts/Notes.txt", "\uFEFFhéllo\nworld")
            .Resource("Texts/Other.json", """{ "a": 1 }""")
            .Resource("Settings/Level.asset", """
                { "guid": "00000000000000000000000000000001", "type": "LevelSettings",
                  "fields": { "m_Title": "Meadow", "m_Fallback": { "asset": "Settings/Fallback" }, "m_Notes": { "asset": "Texts/Notes" } } }
                """)
            .Resource("Settings/Fallback.asset", """{ "type": "Engine.Tests.Scenes.LevelSettings", "fields": { "m_Level": 1 } }""");
        // Written as raw bytes because 255 cannot occur in UTF-8 text. WriteAllBytes creates no
        // folders, so this has to follow the Texts files above.
        File.WriteAllBytes(Path.Combine(_files.ResourcesRoot, "Texts", "Blob.bytes"), [0, 1, 2, 255]);
        Resources.rootFolder = _files.ResourcesRoot;
    }

    public void Dispose()
    {
        _files.Dispose();
        _scope.Dispose();
    }

    [Fact]
    public void Text_files_load_as_text_assets_with_their_text_and_bytes()
    {
        TextAsset notes = Resources.Load<TextAsset>("Texts/Notes")!;
        Assert.Equal("héllo\nworld", notes.text);
        Assert.Equal("Notes", notes.name);
        Assert.Equal(Encoding.UTF8.GetBytes("\uFEFFhéllo\nworld"), notes.bytes);
        Assert.Equal([0, 1, 2, 255], Resources.Load<TextAsset>("Texts/Blob")!.bytes);
        Assert.Same(notes, Resources.Load("texts/NOTES")); // paths match without regard to case
    }

    [Fact]
    public void A_settings_asset_loads_once_with_defaults_fields_and_the_assets_it_names()
    {
        var level = Resources.Load<LevelSettings>("Settings/Level")!;

        // The file gives no m_Level, so 7 is the type's own default, left in place when the other
        // fields were read.
        Assert.Equal(("Level", 7, "Meadow"), (level.name, level.m_Level, level.m_Title));
        Assert.Equal("00000000000000000000000000000001", level.assetGuid);
        Assert.Equal(1, level.m_Fallback!.m_Level);
        // Assets named inside the file come through the same cache, so the reference and a direct
        // Load give one object. Asking by the base type ScriptableAsset finds that cached object
        // too.
        Assert.Same(Resources.Load<TextAsset>("Texts/Notes"), level.m_Notes);
        Assert.Same(level, Resources.Load<ScriptableAsset>("Settings/Level"));
        Assert.Same(level.m_Fallback, Resources.Load<LevelSettings>("Settings/Fallback"));
    }

    [Fact]
    public void A_settings_asset_written_as_text_reads_back_the_same()
    {
        var level = Resources.Load<LevelSettings>("Settings/Level")!;
        // Gives the index something to hold: after reading the copy back, "k" must be found at
        // position 0, though only the key list is set here.
        level.m_Keys = ["k"];

        string written = SceneText.WriteAsset(level);
        _files.Resource("Settings/Copy.asset", written);
        var copy = Resources.Load<LevelSettings>("Settings/Copy")!;

        Assert.Equal(written, SceneText.WriteAsset(copy));
        Assert.Equal(("Meadow", 7, 0), (copy.m_Title, copy.m_Level, copy.index!["k"]));
        Assert.Same(Resources.Load<LevelSettings>("Settings/Fallback"), copy.m_Fallback);
        // Pins the layout, with its indentation and bare line feeds, and shows that a referenced
        // asset is written as its path, not as its contents.
        Assert.Contains("\"m_Notes\": {\n      \"asset\": \"Texts/Notes\"", written);
    }

    /// <summary>
    /// Besides plain misses, the cases cover a folder, a path that includes the extension and one
    /// with a trailing slash: a path must name a file exactly, without its extension. None of them
    /// expects a log entry.
    /// </summary>
    [Theory]
    [InlineData("Nowhere")]
    [InlineData("")]
    [InlineData("Settings")]
    [InlineData("Settings/Level.asset")]
    [InlineData("Texts/Notes/")]
    public void A_missing_path_gives_null_quietly(string path)
    {
        Assert.Null(Resources.Load(path));
        Assert.Null(Resources.Load<TextAsset>(path));
    }

    [Fact]
    public void A_file_of_another_kind_than_asked_gives_null()
    {
        // Each of these paths has a file, so the null comes from the type that was asked for and
        // not from a missing resource.
        Assert.Null(Resources.Load<TextAsset>("Settings/Level"));
        Assert.Null(Resources.Load<SceneObject>("Texts/Notes"));
        Assert.Null(Resources.Load<FieldHolder>("Settings/Level"));
    }

    [Fact]
    public void A_broken_settings_file_is_logged_with_file_and_field_and_gives_null()
    {
        // One unknown field name fails the whole asset; it is not skipped to leave a half-filled
        // object.
        _files.Resource("Settings/Broken.asset", """{ "type": "LevelSettings", "fields": { "m_Levle": 3 } }""");
        _scope.log.Expect(LogType.Error, "Settings/Broken, object \"Broken\", field \"m_Levle\"");

        Assert.Null(Resources.Load<LevelSettings>("Settings/Broken"));
    }

    [Fact]
    public void Settings_assets_that_refer_to_each_other_in_a_ring_both_load()
    {
        // Loading Day leads to Night, whose m_Fallback names Day again before Day is finished.
        // This works only if an asset can be found by others before its own fields are all filled.
        _files.Resource("Ring/Day.asset", """{ "type": "LevelSettings", "fields": { "m_Title": "day", "m_Fallback": { "asset": "Ring/Night" } } }""")
            .Resource("Ring/Night.asset", """{ "type": "LevelSettings", "fields": { "m_Title": "night", "m_Fallback": { "asset": "Ring/Day" } } }""");

        var day = Resources.Load<LevelSettings>("Ring/Day")!;

        Assert.Equal("night", day.m_Fallback!.m_Title);
        Assert.Same(day, day.m_Fallback.m_Fallback);
        Assert.Same(day.m_Fallback, Resources.Load<LevelSettings>("Ring/Night"));
    }

    [Fact]
    public void A_template_that_names_itself_as_an_asset_is_logged_instead_of_recursing()
    {
        _files.Resource("Selfish.template", """{ "objects": [ { "name": "Selfish", "components": [ { "type": "RefHolder", "fields": { "m_Template": { "asset": "Selfish" } } } ] } ] }""");
        // Two errors are expected: the inner request is refused because the template is still
        // loading, and then the field that asked for it finds no asset, which makes the outer load
        // give null.
        _scope.log.Expect(LogType.Error, "refers to itself").Expect(LogType.Error, "no asset \"Selfish\"");

        Assert.Null(Resources.Load<SceneObject>("Selfish"));
    }

    [Fact]
    public void An_async_load_is_done_on_a_later_frame_with_the_same_asset()
    {
        ResourceRequest request = Resources.LoadAsync<LevelSettings>("Settings/Level");
        ResourceRequest missing = Resources.LoadAsync<LevelSettings>("Settings/Nowhere");
        // The request stays open until a frame runs. A path with no file completes in the same
        // way, with a null asset.
        Assert.False(request.isDone);

        _scope.host.RunFrame();

        Assert.True(request.isDone && missing.isDone);
        Assert.Same(Resources.Load<LevelSettings>("Settings/Level"), request.asset);
        Assert.Null(missing.asset);
    }

    [Fact]
    public void An_unloaded_asset_is_read_again_and_unused_ones_are_released_without_losing_held_ones()
    {
        var first = Resources.Load<TextAsset>("Texts/Notes")!;
        Resources.UnloadAsset(first);
        var second = Resources.Load<TextAsset>("Texts/Notes")!;
        Assert.NotSame(first, second);
        // Unloading only makes the cache forget the asset; a caller that still holds the old
        // object can go on using it.
        Assert.Equal("héllo\nworld", first.text);

        AsyncOperation unload = Resources.UnloadUnusedAssets();
        Assert.False(unload.isDone);
        _scope.host.RunFrame();
        Assert.True(unload.isDone);
        Assert.Same(second, Resources.Load<TextAsset>("Texts/Notes")); // still held here, so still the same
    }

    [Fact]
    public void Unused_assets_are_let_go_and_read_again_on_their_next_load()
    {
        WeakReference<TextAsset> loosened = LoadAndForget("Texts/Other");
        var kept = Resources.Load<TextAsset>("Texts/Notes")!;

        AsyncOperation unload = Resources.UnloadUnusedAssets();
        // The release may need more than one frame, so the host runs until it reports done, three
        // at the most.
        _scope.host.RunUntil(() => unload.isDone, maxFrames: 3);

        Assert.False(loosened.TryGetTarget(out _), "nothing held the asset, yet it was kept");
        Assert.Same(kept, Resources.Load<TextAsset>("Texts/Notes"));
        Assert.Equal("""{ "a": 1 }""", Resources.Load<TextAsset>("Texts/Other")!.text);
    }

    /// <summary>
    /// Keeps the only strong reference in this method's own frame. Were it inlined, the asset could
    /// stay reachable from the test method and never be collected.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference<TextAsset> LoadAndForget(string path) => new(Resources.Load<TextAsset>(path)!);

    [Fact]
    public void Load_all_gives_the_assets_of_a_type_in_a_folder_ordered_by_path()
    {
        TextAsset[] texts = Resources.LoadAll<TextAsset>("Texts");
        Assert.Equal(["Blob", "Notes", "Other"], texts.Select(t => t.name));
        // Level and Fallback both lie in the Settings folder, so finding them from the root shows
        // that subfolders are searched.
        Assert.Equal(2, Resources.LoadAll<LevelSettings>("").Length);
    }

    [Fact]
    public void A_registered_loader_serves_its_own_file_kind()
    {
        // The loader sets only corners; the name "Square" expected below is supplied by Resources
        // from the file name.
        Resources.RegisterLoader(new ResourceLoader([".shape"], typeof(ShapeAsset),
            file => new ShapeAsset { corners = int.Parse(file.ReadAllText()) }));
        _files.Resource("Shapes/Square.shape", "4");

        ShapeAsset square = Resources.Load<ShapeAsset>("Shapes/Square")!;

        Assert.Equal((4, "Square"), (square.corners, square.name));
        Assert.Same(square, Resources.Load("Shapes/Square"));
    }

    [Fact]
    public void An_asset_guid_in_a_scene_resolves_through_the_installed_resolver()
    {
        SceneCatalog.Register("Guid/Scene", """{ "objects": [ { "name": "Holder", "components": [ { "type": "RefHolder", "fields": { "m_Settings": { "asset": "0123456789abcdef0123456789abcdef" } } } ] } ] }""");
        AssetGuids.Resolver = guid => guid == "0123456789abcdef0123456789abcdef" ? "Settings/Level" : null;
        try
        {
            Scene scene = SceneManager.LoadScene("Guid/Scene");
            Assert.Equal("Meadow", scene.GetRootObjects()[0].GetComponent<RefHolder>()!.m_Settings!.m_Title);

            // The same scene is loaded again without a resolver and now fails, so the GUID is
            // looked up at each load and the earlier answer is not kept.
            AssetGuids.Resolver = null;
            var e = Assert.Throws<SceneDataException>(() => SceneManager.LoadScene("Guid/Scene"));
            Assert.Contains("no resource has the GUID 0123456789abcdef0123456789abcdef", e.Message);
        }
        finally
        {
            // Both the resolver and the catalog entry are static and would reach later tests if a
            // failed assertion skipped this.
            AssetGuids.Resolver = null;
            SceneCatalog.Unregister("Guid/Scene");
        }
    }
}

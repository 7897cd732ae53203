/*
 * Checks the packaged resource map, whose rows tie an asset path and a GUID to a bundle name and a
 * resource path, and the references that look themselves up in it. The constructor opens an engine
 * scope and writes a map of two rows; a test then uses that map, writes another over it, or opens
 * a second PackagedFiles that takes its place. References hold a GUID and ask the map on each
 * access, so changing the map changes their answers. A key that is not in the map gives null,
 * while a map that cannot be loaded makes the look-up throw.
 */
using Engine;
using Engine.Scenes;
using Engine.Testing;
using PimoCore.Resources;
using PimoCore.Scenes;

namespace Pimo.Tests.Core;

[Collection(EngineCollection.Name)]
public sealed class ResourceMapTests : IDisposable
{
    private const string TileGuid = "0123456789abcdef0123456789abcdef";
    private const string TilePath = "Assets/Lib/_Resources_/Tile.asset";
    private const string HelpGuid = "fedcba9876543210fedcba9876543210";
    private const string HelpPath = "Assets/Lib/Resources/Help.txt";

    /// <summary>
    /// Field initialisers run in textual order, so the engine scope stands before the packaged
    /// files are set up in it. Dispose goes the other way round.
    /// </summary>
    private readonly EngineTestScope _scope = new();
    private readonly PackagedFiles _files = new();

    public ResourceMapTests()
    {
        // One row for each way an asset is delivered: the tile is in a bundle and has an empty
        // resource path, the help text is packaged and has an empty bundle name.
        _files.ResourceMap(
            (TilePath, TileGuid, "lib-resources", ""),
            (HelpPath, HelpGuid, "", "Help"));
    }

    public void Dispose()
    {
        _files.Dispose();
        _scope.Dispose();
    }

    /// <summary>
    /// Null and the empty string mean different things here. TileGuid has a row without a resource
    /// path and gives "", while an unknown key has no row and gives null in all three columns.
    /// </summary>
    public static TheoryData<string?, string?, string?, string?> Lookups => new()
    {
        // key, asset path, bundle name, resource path
        { TileGuid, TilePath, "lib-resources", "" },
        { HelpGuid, HelpPath, "", "Help" },
        { TileGuid.ToUpperInvariant(), null, null, null },  // GUIDs are compared exactly, never normalised
        { TilePath, TilePath, "lib-resources", "" },        // an asset path is a key of the same index
        { HelpPath.ToLowerInvariant(), null, null, null },
        { "00000000000000000000000000000000", null, null, null },
        { "", null, null, null },
        { null, null, null, null },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void Static_lookups_answer_from_one_key_space(string? key, string? assetPath, string? bundle, string? resourcePath)
    {
        Assert.Equal(assetPath, ResourceMap.GetAssetPath(key));
        Assert.Equal(bundle, ResourceMap.GetAssetBundleName(key));
        Assert.Equal(resourcePath, ResourceMap.GetResourcePath(key));
        Assert.Equal(assetPath != null, ResourceMap.Contains(key));
        // The GUID is passed to the asset path methods on purpose: both kinds of key share one
        // index, so ValueForGuid and ValueForAssetPath must return the same row for the same text.
        Assert.Equal(assetPath != null, ResourceMap.Instance.HasValueForAssetPath(key));
        Assert.Equal(ResourceMap.Instance.ValueForGuid(key), ResourceMap.Instance.ValueForAssetPath(key));
    }

    [Fact]
    public void The_maps_outlive_a_freeing_of_unused_assets_and_a_new_folder_reads_them_again()
    {
        const string SceneGuid = "abcdefabcdefabcdefabcdefabcdefab";
        _files.SceneMap(("Assets/Lib/_Scenes_/Main.scene", SceneGuid, ""));
        // Only weak references come back, so the test itself keeps none of the three assets alive
        // while the unused ones are freed.
        var (resourceMap, sceneMap, other) = LoadMapsAndAText();

        AsyncOperation unload = Resources.UnloadUnusedAssets();
        _scope.host.RunUntil(() => unload.isDone, maxFrames: 3);

        // Nothing but the resources holds either map, yet each look-up finds the one loaded before; an ordinary asset
        // nothing holds is let go all the same.
        Assert.True(resourceMap.TryGetTarget(out ResourceMap? keptResources), "the resource map was let go");
        Assert.Same(keptResources, ResourceMap.Instance);
        Assert.True(sceneMap.TryGetTarget(out SceneMap? keptScenes), "the scene map was let go");
        Assert.Same(keptScenes, SceneMap.Instance);
        Assert.False(other.TryGetTarget(out _), "an unused text was kept");

        // Writing the resource map again must make the next look-up read the new rows, so Help
        // becomes Help/Again. The scene map was not rewritten and must still answer for its scene.
        _files.ResourceMap((HelpPath, HelpGuid, "", "Help/Again"));
        Assert.Equal("Help/Again", ResourceMap.GetResourcePath(HelpGuid));
        Assert.Equal("Assets/Lib/_Scenes_/Main.scene", SceneMap.GetAssetPath(SceneGuid));
    }

    // In a frame of its own, so that no local of the test holds what it loaded.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private (WeakReference<ResourceMap>, WeakReference<SceneMap>, WeakReference<TextAsset>) LoadMapsAndAText()
    {
        // The text is the control: it shows that the unloading really frees assets, without which
        // the survival of the maps would prove nothing.
        _files.Resource("Notes.txt", "a note");
        return (new(ResourceMap.Instance), new(SceneMap.Instance), new(Resources.Load<TextAsset>("Notes")!));
    }

    [Fact]
    public void An_empty_map_answers_every_lookup_with_the_absent_row()
    {
        // A map without rows takes the place of the constructor's. It still loads, so look-ups
        // answer with the default row or false, where a missing map would make them throw.
        _files.ResourceMap();
        Assert.Empty(ResourceMap.Instance.Values);
        Assert.Equal(default, ResourceMap.Instance.ValueForGuid(TileGuid));
        Assert.False(ResourceMap.Contains(TileGuid));
        Assert.False(ResourceMap.Instance.HasValueForGuid(TilePath));
    }

    [Fact]
    public void A_repeated_key_leaves_the_rows_before_it_findable()
    {
        // The expected error is announced before the map is written and read, so it is in place
        // whenever the indexing logs it.
        _scope.log.Expect(LogType.Error, "repeats the key \"0123456789abcdef0123456789abcdef\"");
        _files.ResourceMap(
            ("Assets/A/_Resources_/a.asset", TileGuid, "", "A/a"),
            ("Assets/A/_Resources_/b.asset", "11111111111111111111111111111111", "", "A/b"),
            ("Assets/A/_Resources_/c.asset", TileGuid, "", "A/c"),          // the same GUID again
            ("Assets/A/_Resources_/d.asset", "22222222222222222222222222222222", "", "A/d"));

        Assert.Equal("A/a", ResourceMap.GetResourcePath(TileGuid));
        Assert.Equal("A/b", ResourceMap.GetResourcePath("11111111111111111111111111111111"));
        // The repeated row's own path was indexed before its GUID failed; the rows after it are not.
        Assert.Equal("A/c", ResourceMap.GetResourcePath("Assets/A/_Resources_/c.asset"));
        Assert.Null(ResourceMap.GetResourcePath("22222222222222222222222222222222"));
        Assert.Null(ResourceMap.GetResourcePath("Assets/A/_Resources_/d.asset"));
        // The repeated key cuts short the index, not the data: Values still holds all four rows,
        // including the fourth, which no key finds.
        Assert.Equal(4, ResourceMap.Instance.Values.Length);
    }

    [Fact]
    public void A_guid_that_equals_an_earlier_path_is_a_repeated_key()
    {
        _scope.log.Expect(LogType.Error, "repeats the key");
        // Paths and GUIDs share one index, so the second row's GUID clashes with the first row's
        // path. The first row is already indexed and stays findable; indexing ends at the clash,
        // so the third row's HelpGuid gives null.
        _files.ResourceMap(
            ("Assets/A/_Resources_/a.asset", TileGuid, "", "A/a"),
            ("Assets/A/_Resources_/b.asset", "Assets/A/_Resources_/a.asset", "", "A/b"),
            ("Assets/A/_Resources_/c.asset", HelpGuid, "", "A/c"));

        Assert.Equal("A/a", ResourceMap.GetResourcePath("Assets/A/_Resources_/a.asset"));
        Assert.Null(ResourceMap.GetResourcePath(HelpGuid));
    }

    [Fact]
    public void The_map_is_fetched_again_on_every_access()
    {
        // The same reference object is kept across the change of maps. It holds on to no row, or
        // the second read would still give Help.
        ResourceReference reference = Reference(HelpGuid);
        Assert.Equal("Help", reference.ResourcePath);

        // Another packaged map takes the old one's place: the same reference now answers from it.
        using var other = new PackagedFiles();
        other.ResourceMap((HelpPath, HelpGuid, "", "Elsewhere/Help"));
        Assert.Equal("Elsewhere/Help", reference.ResourcePath);
    }

    public static TheoryData<string> MissingMapCases => new() { "none", "another type" };

    [Theory]
    [MemberData(nameof(MissingMapCases))]
    public void Without_a_map_every_lookup_fails(string missingAs)
    {
        // A second PackagedFiles takes the place of the constructor's files and has no map of its
        // own, which is all the case "none" needs.
        using var other = new PackagedFiles();
        if (missingAs == "another type")
        {
            // For the other case a valid scene map is renamed to ResourceMap.asset, so a file of
            // the right name exists but holds an asset of the wrong type. Both cases must end in
            // the same message.
            other.SceneMap(("Assets/Lib/_Scenes_/Main.scene", TileGuid, ""));
            File.Move(Path.Combine(other.ResourcesRoot, "SceneMap.asset"), Path.Combine(other.ResourcesRoot, "ResourceMap.asset"));
            Resources.rootFolder = other.ResourcesRoot;
        }
        // Making a reference from a GUID needs no map; only reading its paths does. That is why
        // this line stands outside the look-ups that are expected to throw.
        ResourceReference reference = Reference(TileGuid);
        // Each look-up is wrapped in a delegate of its own so that each is seen to throw, and one
        // failure does not hide the next.
        var lookups = new Func<object?>[]
        {
            () => ResourceMap.Instance, () => ResourceMap.Contains(TileGuid), () => ResourceMap.GetAssetPath(TileGuid),
            () => ResourceMap.GetAssetBundleName(TileGuid), () => ResourceMap.GetResourcePath(TileGuid),
            () => ResourceMap.GetResourceReference(TilePath), () => reference.AssetPath, () => reference.AssetBundleName,
            () => reference.ResourcePath,
        };
        foreach (Func<object?> lookup in lookups)
        {
            var e = Assert.Throws<InvalidOperationException>(lookup);
            Assert.Equal("Could not load resource map.", e.Message);
        }
    }

    /// <summary>
    /// A path that is not in the map still yields a reference, one whose GUID is null. Callers have
    /// to check the GUID, because a null check on the result tells them nothing.
    /// </summary>
    [Fact]
    public void Get_resource_reference_always_makes_a_new_reference()
    {
        ResourceReference found = ResourceMap.GetResourceReference(HelpPath);
        ResourceReference again = ResourceMap.GetResourceReference(HelpPath);
        ResourceReference missing = ResourceMap.GetResourceReference("Assets/Lib/Resources/Nothing.txt");

        Assert.Equal(HelpGuid, found.Guid);
        Assert.NotSame(found, again);
        Assert.NotNull(missing);
        Assert.Null(missing.Guid);
        Assert.Null(missing.ResourcePath);
    }

    [Fact]
    public void Comparers_compare_guid_texts_exactly()
    {
        // The two comparers take the class and the interface, and must agree on each pair. A null
        // GUID equals another null GUID but not an empty one, and a reference never equals a null
        // reference.
        var byClass = new ResourceReferenceComparer();
        var byInterface = new ResourceReferenceInterfaceComparer();
        (ResourceReference?, ResourceReference?, bool)[] cases =
        [
            (Reference(TileGuid), Reference(TileGuid), true),
            (Reference(TileGuid), Reference(TileGuid.ToUpperInvariant()), false),
            (Reference(null), Reference(null), true),
            (Reference(""), Reference(""), true),
            (Reference(""), Reference(null), false),
            (Reference(TileGuid), null, false),
        ];
        foreach ((ResourceReference? a, ResourceReference? b, bool equal) in cases)
        {
            Assert.Equal(equal, byClass.Equals(a, b));
            Assert.Equal(equal, byInterface.Equals(a, b));
            // Equal pairs must also share a hash code, or a dictionary using the comparer would
            // miss them. The pairs with null and empty GUIDs come through here too, so hashing has
            // to accept a reference whose GUID is null.
            if (equal)
            {
                Assert.Equal(byClass.GetHashCode(a!), byClass.GetHashCode(b!));
                Assert.Equal(byInterface.GetHashCode(a!), byInterface.GetHashCode(b!));
            }
        }
        // Their own equality is identity.
        Assert.False(Reference(TileGuid).Equals(Reference(TileGuid)));
    }

    /// <summary>
    /// With a map present, a reference whose GUID is empty answers null for each path and does not
    /// throw.
    /// </summary>
    [Fact]
    public void A_reference_without_guid_has_no_paths()
    {
        ResourceReference empty = Reference("");
        Assert.Null(empty.AssetPath);
        Assert.Null(empty.AssetBundleName);
        Assert.Null(empty.ResourcePath);
    }

    [Theory]
    [InlineData("\"m_Guid\": \"GUID\"")]
    [InlineData("\"m_AssetGuid\": \"GUID\"")]
    [InlineData("\"m_Guid\": \"GUID\", \"m_AssetGuid\": \"ffffffffffffffffffffffffffffffff\"")] // the current key wins
    [InlineData("\"m_AssetGuid\": \"ffffffffffffffffffffffffffffffff\", \"m_Guid\": \"GUID\"")] // wherever it stands
    public void Stored_references_read_the_guid_under_either_key(string fields)
    {
        // Replace is case-sensitive, so it fills in the word GUID and leaves the key names m_Guid
        // and m_AssetGuid alone.
        _files.Resource("Refs/Help.asset",
            $$"""{ "type": "PimoCore.Resources.ResourceReference", "fields": { {{fields.Replace("GUID", HelpGuid)}} } }""");
        ResourceReference stored = Resources.Load<ResourceReference>("Refs/Help")!;
        Assert.Equal(HelpGuid, stored.Guid);
        Assert.Equal(HelpPath, stored.AssetPath);
    }

    [Fact]
    public void Mode_is_player_and_the_editor_ways_fail()
    {
        Assert.Equal(ResourceMapMode.Player, ResourceMap.Mode);
        Assert.Throws<InvalidOperationException>(() => ResourceMap.Mode = ResourceMapMode.Editor);
        // The editor adaptor can be constructed in a player; it is the calls on it that throw.
        var editor = new ResourceMapEditorAdaptor();
        Assert.Throws<InvalidOperationException>(() => editor.Contains(TileGuid));
        Assert.Throws<InvalidOperationException>(() => editor.GetResourceReference(TilePath));
    }

    /// <summary>
    /// The resolver turns the map's empty resource path into null. TileGuid has a row, and
    /// ResourceMap.GetResourcePath gives "" for it, but as there is no packaged path to load from,
    /// the resolver answers as it does for an unknown GUID.
    /// </summary>
    [Fact]
    public void Guids_in_files_resolve_to_packaged_resource_paths()
    {
        Assert.Equal("Help", AssetGuidResolver.Resolve(HelpGuid));
        Assert.Null(AssetGuidResolver.Resolve(TileGuid)); // in a bundle, not packaged
        Assert.Null(AssetGuidResolver.Resolve("33333333333333333333333333333333"));
    }

    [Fact]
    public void The_guid_resolver_is_installed_right_after_the_code_loads_and_again_in_every_fresh_world()
    {
        // Single also proves that the resolver's class declares exactly one hook in this group.
        var hook = Assert.Single(StartupHooks.Find(StartupGroup.AfterCodeLoad, [typeof(AssetGuidResolver).Assembly]),
            m => m.DeclaringType == typeof(AssetGuidResolver));
        // The resolver is cleared first, so the answer below can come only from the hook just
        // invoked.
        AssetGuids.Resolver = null;
        hook.Invoke(null, null);
        Assert.Equal("Help", AssetGuids.Resolver!(HelpGuid));

        // Cleared again, so that only the relaunch can have installed it. The packaged files
        // outlast the relaunch, which is why HelpGuid still resolves.
        AssetGuids.Resolver = null;
        _scope.Relaunch();
        Assert.Equal("Help", AssetGuids.Resolver!(HelpGuid));
    }

    /// <summary>
    /// The utility is declared to return something the tests must cast to the class, since the
    /// class comparer and the typed pairs above need ResourceReference itself.
    /// </summary>
    private static ResourceReference Reference(string? guid) => (ResourceReference)ResourceReferenceGuidUtil.GetResourceReference(guid);
}

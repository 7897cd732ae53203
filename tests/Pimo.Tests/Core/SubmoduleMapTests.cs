/*
 * Checks how SubmoduleMap leads from an asset path to a marker type, and from a marker type back
 * to a name and a path. The constructor writes a seven-row map through PackagedFiles inside an
 * EngineTestScope, and the tests read it through the static SubmoduleMap or through marker
 * instances. Row order matters: the first row whose path is a prefix of the asked path decides,
 * even when its type can't be used. One test puts an empty set of files in front of that map to
 * see the lookups fail.
 */
using Engine;
using Engine.Testing;
using PimoCore.Submodules;

namespace Pimo.Tests.Core;

/// <summary>A title descriptor's shape: an abstract subclass of the marker, made concrete by each title.</summary>
public abstract class TestContentInfo : SubmoduleInfo;

public sealed class TestTitleInfo : TestContentInfo;

/// <summary>
/// Derives from the marker directly, with no abstract class between, so the map is tried with both
/// depths of inheritance.
/// </summary>
public sealed class TestLibraryInfo : SubmoduleInfo;

[Collection(EngineCollection.Name)]
public sealed class SubmoduleMapTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    private readonly PackagedFiles _files = new();

    public SubmoduleMapTests()
    {
        // Core and Gone must stand before Lib, whose path is a prefix of theirs. With Lib first,
        // Assets/Lib/Core/_Resources_/Tile.asset would give PimoCore.SubmoduleInfo.
        _files.SubmoduleMap(
            ("Core", "Assets/Lib/Core", typeof(TestLibraryInfo).FullName),
            ("Gone", "Assets/Lib/Gone", "Nowhere.SubmoduleInfo"),
            ("Title", "Assets/Title", typeof(TestTitleInfo).FullName),
            ("Lib", "Assets/Lib", typeof(PimoCore.SubmoduleInfo).FullName),
            ("Unnamed", "Assets/Unnamed", ""),
            // Rows may name only submodule markers of the app's own code.
            ("Platform", "Assets/Platform", "System.IO.File, System.Private.CoreLib"),
            ("Unmarked", "Assets/Unmarked", typeof(SubmoduleMapTests).FullName));
    }

    public void Dispose()
    {
        _files.Dispose();
        _scope.Dispose();
    }

    /// <summary>
    /// Assets/Lib/Gone/x stops at the Gone row and gives null instead of going on to Lib, while
    /// Assets/Lib/Other/x matches neither Core nor Gone and so reaches Lib.
    /// </summary>
    [Theory]
    [InlineData("Assets/Lib/Core/_Resources_/Tile.asset", typeof(TestLibraryInfo))]
    [InlineData("Assets/Lib/CoreExtra/Tile.asset", typeof(TestLibraryInfo))] // a plain prefix test, not a folder test
    [InlineData("Assets/Lib/Gone/x", null)]                                    // first match has no such type
    [InlineData("Assets/Lib/Other/x", typeof(PimoCore.SubmoduleInfo))]
    [InlineData("Assets/Title/_Scenes_/Intro.scene", typeof(TestTitleInfo))]
    [InlineData("Assets/Unnamed/x", null)]
    [InlineData("Assets/Platform/x", null)]
    [InlineData("Assets/Unmarked/x", null)]
    [InlineData("Assets/Elsewhere/x", null)]
    [InlineData(null, null)]
    public void Get_submodule_type_takes_the_first_row_whose_path_is_a_prefix(string? path, Type? type) =>
        Assert.Equal(type, SubmoduleMap.GetSubmoduleType(path));

    /// <summary>
    /// The list keeps one entry per row, in row order: index 1 is Gone, and 4 to 6 are Unnamed,
    /// Platform and Unmarked.
    /// </summary>
    [Fact]
    public void Submodule_types_has_a_null_where_the_type_is_gone() =>
        Assert.Equal([typeof(TestLibraryInfo), null, typeof(TestTitleInfo), typeof(PimoCore.SubmoduleInfo), null, null, null], SubmoduleMap.SubmoduleTypes);

    [Fact]
    public void Types_are_looked_up_by_their_concrete_type()
    {
        Assert.Equal("Title", SubmoduleMap.GetSubmoduleName<TestTitleInfo>());
        // An instance finds its row by its runtime type, so the marker needs no path or name of
        // its own.
        Assert.Equal("Assets/Title", ScriptableAsset.CreateInstance<TestTitleInfo>().SubmodulePath);
        Assert.Equal("Title", ScriptableAsset.CreateInstance<TestTitleInfo>().SubmoduleName);
        // The abstract base of a mapped type is not itself mapped, because a lookup doesn't match
        // by inheritance.
        Assert.False(SubmoduleMap.Contains<TestContentInfo>());
        Assert.Null(SubmoduleMap.GetSubmoduleName(typeof(TestContentInfo)));
        Assert.True(SubmoduleMap.Contains(typeof(PimoCore.SubmoduleInfo)));
        Assert.False(SubmoduleMap.Contains<PimoApp.SubmoduleInfo>()); // same short name, another type
        Assert.Null(SubmoduleMap.GetSubmodulePath<PimoApp.SubmoduleInfo>());
        Assert.Null(SubmoduleMap.GetAbsoluteSubmodulePath<PimoApp.SubmoduleInfo>());
        // Row paths already begin with Assets, so they are joined to the parent of the data path,
        // not to the data path.
        Assert.Equal(Path.Combine(Path.GetDirectoryName(Application.dataPath)!, "Assets/Title"), SubmoduleMap.GetAbsoluteSubmodulePath<TestTitleInfo>());
    }

    [Fact]
    public void Without_a_map_every_lookup_fails()
    {
        // While this second set of files is in use, the map written by the constructor is not
        // found.
        using var empty = new PackagedFiles();
        SubmoduleInfo marker = ScriptableAsset.CreateInstance<TestTitleInfo>();
        // Each lookup is wrapped in a lambda so that it runs inside Assert.Throws. A null path
        // fails here too, though it gives null when there is a map.
        var lookups = new Func<object?>[]
        {
            () => SubmoduleMap.Instance, () => SubmoduleMap.SubmoduleTypes, () => SubmoduleMap.Contains<TestTitleInfo>(),
            () => SubmoduleMap.GetSubmodulePath<TestTitleInfo>(), () => SubmoduleMap.GetSubmoduleType("Assets/Title"),
            () => SubmoduleMap.GetSubmoduleType(null), () => SubmoduleMap.GetAbsoluteSubmodulePath<TestTitleInfo>(),
            () => marker.SubmoduleName, () => marker.SubmodulePath,
        };
        foreach (Func<object?> lookup in lookups)
        {
            Assert.Equal("SubmoduleMap not found.", Assert.Throws<InvalidOperationException>(lookup).Message);
        }
    }

    [Fact]
    public void Mode_is_player_and_the_editor_ways_fail()
    {
        Assert.Equal(SubmoduleMapMode.Player, SubmoduleMap.Mode);
        // Asking for the editor mode throws instead of switching, so the mode can't leak into
        // other tests.
        Assert.Throws<InvalidOperationException>(() => SubmoduleMap.Mode = SubmoduleMapMode.Editor);
        Assert.Throws<InvalidOperationException>(() => new SubmoduleMapEditorAdaptor().GetSubmodulePath<TestTitleInfo>());
    }
}

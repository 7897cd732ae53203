/*
 * Checks how ResourceAssetUtility tells the custom folder _Resources_ from the packaged folder
 * Resources, and which paths in them it accepts as resource assets. The table test judges path
 * text, the folder test needs a real directory on disk, and the last test swaps the process-wide
 * predicate. That test sets the predicate back to null in a finally block, because a predicate
 * left behind would answer for tests that run later.
 */
using Engine.Testing;
using PimoCore.Resources;

namespace Pimo.Tests.Core;

// The custom predicate is process-wide, and the content tool's tests ask the same test; keep them apart.
[Collection(EngineCollection.Name)]
public sealed class ResourceAssetUtilityTests
{
    /// <summary>
    /// The custom and packaged columns depend on the folder name alone, while valid also turns away
    /// an Editor folder on either side, the extension .cs, and a lower-case GUID name ending in
    /// .asset. So Editor/_Resources_/Tile.asset is custom but not valid, and Tile.csv stays valid
    /// although it begins like .cs.
    /// </summary>
    [Theory]
    [InlineData("Assets/Lib/_Resources_/Tile.asset", true, false, true)]
    [InlineData("Assets/Lib/Resources/Tile.asset", false, true, true)]
    [InlineData("Assets/Lib/_Resources_", false, false, false)] // the folder name at the end, no separator after it
    [InlineData("Assets/Lib/MyResources/Tile.asset", false, false, false)]
    [InlineData("Assets/Lib/_Resources_Old/Tile.asset", false, false, false)]
    [InlineData("Assets/Lib/resources/Tile.asset", false, false, false)] // folder names are exact
    [InlineData("Assets/Lib/Resources/0123456789abcdef0123456789abcdef.asset", false, true, false)]
    [InlineData("Assets/Lib/Resources/0123456789ABCDEF0123456789ABCDEF.asset", false, true, true)] // only lower case is a GUID name
    [InlineData("Assets/Lib/Resources/0123456789abcdef0123456789abcdef.txt", false, true, true)]
    [InlineData("Assets/Lib/Editor/_Resources_/Tile.asset", true, false, false)]
    [InlineData("Assets/Lib/_Resources_/Editor/Tile.asset", true, false, false)]
    [InlineData("Assets/Lib/_Resources_/Tile.cs", true, false, false)]
    [InlineData("Assets/Lib/_Resources_/Tile.csv", true, false, true)]
    [InlineData("", false, false, false)]
    public void Folder_tests(string path, bool custom, bool packaged, bool valid)
    {
        Assert.Equal(custom, ResourceAssetUtility.IsCustomResourcePath(path));
        Assert.Equal(packaged, ResourceAssetUtility.IsPackagedResourcePath(path));
        Assert.Equal(custom || packaged, ResourceAssetUtility.IsResourcePath(path));
        Assert.Equal(valid, ResourceAssetUtility.IsValidResourceAsset(path));
    }

    [Fact]
    public void Null_path_is_in_no_resource_folder()
    {
        Assert.False(ResourceAssetUtility.IsCustomResourcePath(null));
        Assert.False(ResourceAssetUtility.IsPackagedResourcePath(null));
    }

    [Fact]
    public void A_folder_is_no_resource_asset()
    {
        string folder = Path.Combine(Path.GetTempPath(), "pimo-folder-" + Guid.NewGuid().ToString("N"), "Resources", "Sub");
        Directory.CreateDirectory(folder);
        try
        {
            // The path text already counts as packaged, so the refusal on the next line is not for
            // want of a Resources folder.
            Assert.True(ResourceAssetUtility.IsPackagedResourcePath(folder + "/x"));
            Assert.False(ResourceAssetUtility.IsValidResourceAsset(folder));
        }
        finally
        {
            // Two steps up from Sub, past Resources, reach the uniquely named temporary directory,
            // so the whole tree goes.
            Directory.Delete(Path.GetDirectoryName(Path.GetDirectoryName(folder))!, recursive: true);
        }
    }

    [Fact]
    public void A_custom_predicate_answers_for_every_path()
    {
        ResourceAssetUtility.IsValidResourceAssetFunc = path => path.EndsWith(".png", StringComparison.Ordinal);
        try
        {
            // Both answers are the reverse of the built-in rules: the picture lies in no resource
            // folder and the tile would be valid. The predicate therefore replaces those rules and
            // is not added to them.
            Assert.True(ResourceAssetUtility.IsValidResourceAsset("Assets/Loose/picture.png"));
            Assert.False(ResourceAssetUtility.IsValidResourceAsset("Assets/Lib/_Resources_/Tile.asset"));
        }
        finally
        {
            ResourceAssetUtility.IsValidResourceAssetFunc = null;
        }
    }
}

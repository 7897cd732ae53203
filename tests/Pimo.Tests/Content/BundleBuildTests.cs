/*
 * Lays out a small asset tree, lets the content tool plan and write it, and reads the output back
 * to see which assets went into a bundle and which stayed loose. A label is a .meta file beside a
 * folder that gives an assetBundleName. Planning collects the problems and writing follows, so the
 * tests make sure the plan has none before they write. Repeated builds go to the same output
 * folder, which lets them count what was rewritten or removed.
 */
using Pimo.ContentTool;
using Pimo.Tests.Tools;

namespace Pimo.Tests.Content;

/// <summary>The app build's bundling of labelled folders (no engine needed: only the tool's plan and output).</summary>
public sealed class BundleBuildTests : IDisposable
{
    private readonly AssetTree _tree = new();

    public BundleBuildTests()
    {
        // One tree holds the cases the tests need: a labelled folder with another labelled folder
        // inside it, a label without files, a scene bundle and an unlabelled Resources folder.
        _tree.Text("Title/_Resources_.meta", """{ "assetBundleName": "title_resources" }""")
            .Text("Title/_Scenes_.meta", """{ "assetBundleName": "title_scenes" }""")
            .Text("Title/_Resources_/Inner.meta", """{ "assetBundleName": "title_inner" }""")
            .Text("Title/Later.meta", """{ "assetBundleName": "title_later" }""") // a bundle whose folder has no files yet
            .File("Title/_Resources_/Sign.txt", "dig here", "d0000000000000000000000000000001")
            .File("Title/_Resources_/Inner/Deep.txt", "deeper", "d0000000000000000000000000000002")
            .Scene("Title/_Scenes_/Yard.scene", "d0000000000000000000000000000003")
            .File("Title/Resources/Loose.txt", "loose", "d0000000000000000000000000000004");
    }

    public void Dispose() => _tree.Dispose();

    private string Out(string path) => Path.Combine(_tree.Output, path);

    /// <summary>
    /// Plans afresh from the tree's present files but writes over the previous output, so the
    /// returned counts describe the difference from the last build.
    /// </summary>
    private ContentWriteResult Build()
    {
        ContentPlan plan = _tree.Plan();
        Assert.Empty(plan.Problems);
        return ContentBuilder.Write(plan, _tree.Output);
    }

    [Fact]
    public void Labelled_folders_become_bundles_in_the_streaming_folder_and_leave_the_loose_package()
    {
        ContentPlan plan = _tree.Plan();
        Assert.Empty(plan.Problems);
        // The names come in sorted order, not in the order of the labels, and the bundle without
        // files is planned too.
        Assert.Equal(["title_inner", "title_later", "title_resources", "title_scenes"], plan.Bundles.Select(b => b.Bundle.Name));
        Assert.Contains(plan.Resources, r => r is { AssetPath: "Assets/Title/_Resources_/Sign.txt", AssetBundleName: "title_resources", ResourcePath: "" });
        // The inner label wins over the outer one.
        Assert.Contains(plan.Resources, r => r is { AssetPath: "Assets/Title/_Resources_/Inner/Deep.txt", AssetBundleName: "title_inner" });
        // A loose asset's resource path is what follows the Resources folder, without the
        // extension: Resources/Loose.txt gives Loose. The folder _Resources_ does not count as
        // one, so Sign.txt above has an empty path.
        Assert.Contains(plan.Resources, r => r is { AssetPath: "Assets/Title/Resources/Loose.txt", AssetBundleName: "", ResourcePath: "Loose" });
        Assert.Contains(plan.Scenes, s => s is { AssetPath: "Assets/Title/_Scenes_/Yard.scene", AssetBundleName: "title_scenes" });

        ContentBuilder.Write(plan, _tree.Output);
        Assert.False(File.Exists(Out("Resources/Title/_Resources_/Sign.txt")));
        Assert.False(File.Exists(Out("Scenes/Title/_Scenes_/Yard.scene")));
        Assert.True(File.Exists(Out("Resources/Loose.txt")));
        using (var bundle = System.IO.Compression.ZipFile.OpenRead(Out("StreamingAssets/title_resources")))
        {
            // Ordinal order puts capitals before small letters, hence bundle.json last.
            // Inner/Deep.txt is absent because it went to title_inner.
            Assert.Equal(["Resources/Title/_Resources_/Sign.txt", "Resources/Title/_Resources_/Sign.txt.meta", "bundle.json"],
                bundle.Entries.Select(e => e.FullName).Order(StringComparer.Ordinal));
        }
        string map = File.ReadAllText(Out("Resources/AssetBundleMap.json"));
        Assert.Contains("\"name\": \"title_later\"", map);
        Assert.Contains("\"StreamingAssets\"", map);
    }

    [Fact]
    public void An_unchanged_tree_writes_nothing_a_change_rewrites_its_bundle_and_a_removed_label_puts_the_files_back()
    {
        Build();
        byte[] before = File.ReadAllBytes(Out("StreamingAssets/title_resources"));
        Assert.Equal(0, Build().Written);

        _tree.Text("Title/_Resources_/Sign.txt", "dig over there");
        Assert.Equal(2, Build().Written); // the bundle and the map with its new hash and CRC
        Assert.NotEqual(before, File.ReadAllBytes(Out("StreamingAssets/title_resources")));

        // Only the label goes; the files stay, so the next build has to drop the bundle and write
        // them as loose resources.
        File.Delete(_tree.FullPath("Title/_Resources_.meta"));
        ContentWriteResult unlabelled = Build();
        Assert.True(unlabelled.Removed >= 1);
        Assert.False(File.Exists(Out("StreamingAssets/title_resources")));
        Assert.Equal("dig over there", File.ReadAllText(Out("Resources/Title/_Resources_/Sign.txt")));
    }

    [Theory]
    [InlineData("Other/_Resources_.meta", """{ "assetBundleName": "title_scenes" }""", "CONTENT031")]
    [InlineData("Other/_Resources_.meta", """{ "assetBundleName": "../escape" }""", "CONTENT030")]
    [InlineData("Other/_Resources_.meta", """{ "assetBundleName": 3 }""", "CONTENT030")]
    public void A_bad_or_repeated_bundle_name_stops_the_build_at_its_label(string label, string content, string code)
    {
        // The first case clashes because the constructor already gave title_scenes to
        // Title/_Scenes_. The other two are bad by themselves: a path that climbs out of the
        // folder, and a number where a string belongs.
        _tree.Text(label, content).File("Other/_Resources_/A.txt", "a", "d0000000000000000000000000000009");
        ContentProblem problem = Assert.Single(_tree.Plan().Problems);
        Assert.Equal(code, problem.Code);
        // The label's path may stand in the problem's file or in its message, so both are searched
        // as one text.
        Assert.Contains(_tree.FullPath(label), problem.File + problem.Message);
    }
}

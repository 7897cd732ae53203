/*
 * Checks the content build from an asset tree on disk to the maps and files that the running app
 * reads, and provides AssetTree, the temporary tree that the tests build from. A typical test
 * fills a tree, plans it with ContentBuilder.Plan, looks at the plan's problems, writes the plan,
 * and then points Resources.rootFolder and SceneCatalog.rootFolder at the output before it asks
 * the maps anything. Those root folders are static, so tests that set them must not run side by
 * side. The last tests leave the temporary tree aside and check the repository's own assets, or
 * the content that the build placed beside the test assembly.
 */
using Engine;
using Engine.Scenes;
using Engine.Testing;
using Pimo.ContentTool;
using PimoCore.Resources;
using PimoCore.Scenes;
using PimoCore.Submodules;

namespace Pimo.Tests.Tools;

/// <summary>A small asset tree in a temporary folder, and an output folder to build it into.</summary>
public sealed class AssetTree : IDisposable
{
    public AssetTree()
    {
        // A fresh GUID in the name gives each instance its own folder, so trees in tests that run
        // at the same time cannot collide.
        Root = Path.Combine(Path.GetTempPath(), "pimo-content-" + Guid.NewGuid().ToString("N"));
        // Creates the assets folder but not Output: tests take the absence of Output as proof that
        // nothing was written.
        Directory.CreateDirectory(Assets);
    }

    public string Root { get; }
    public string Assets => Path.Combine(Root, "assets");
    /// <summary>
    /// Output is a sibling of Assets, so built files are never planned as input on the next build.
    /// </summary>
    public string Output => Path.Combine(Root, "out");

    /// <summary>A settings asset (or any engine document) that carries its own GUID.</summary>
    public AssetTree Document(string path, string? guid, string type = "PimoCore.Resources.ResourceReference") =>
        Text(path, guid == null ? $$"""{ "type": "{{type}}" }""" : $$"""{ "guid": "{{guid}}", "type": "{{type}}" }""");

    /// <summary>A scene that carries its own GUID.</summary>
    public AssetTree Scene(string path, string guid) =>
        Text(path, $$"""{ "guid": "{{guid}}", "objects": [ { "id": 1, "name": "Root" } ] }""");

    /// <summary>A plain file with a sidecar ".meta" holding its GUID (none when the GUID is null).</summary>
    public AssetTree File(string path, string content, string? metaGuid)
    {
        Text(path, content);
        if (metaGuid != null)
        {
            // The suffix goes after the full file name: Pop.wav gets Pop.wav.meta, not Pop.meta.
            Text(path + ".meta", $$"""{ "guid": "{{metaGuid}}" }""");
        }
        return this;
    }

    /// <summary>
    /// Creates missing folders and overwrites a file that is already there, which is how tests edit
    /// an asset between two builds. Returns the same tree so that calls can be chained.
    /// </summary>
    public AssetTree Text(string path, string content)
    {
        string full = FullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // The name is qualified because File alone means this class's own method here.
        System.IO.File.WriteAllText(full, content);
        return this;
    }

    public string FullPath(string path) => Path.Combine(Assets, path);

    /// <summary>
    /// Reads the disk at the time of the call, so a plan made before an edit does not show that
    /// edit.
    /// </summary>
    public ContentPlan Plan() => ContentBuilder.Plan(Assets);

    public void Dispose()
    {
        // A folder that is already gone or a file still held open raises an IOException, which
        // must not turn a passed test into a failed one.
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

[Collection(EngineCollection.Name)]
public sealed class ContentToolTests : IDisposable
{
    /// <summary>
    /// Valid GUIDs here are 32 lower-case hexadecimal digits. The failure cases derive bad ones
    /// from G1: dropping its first character leaves 31, and upper-casing has an effect only because
    /// it starts with a letter.
    /// </summary>
    private const string G1 = "c0000000000000000000000000000001";
    private const string G2 = "c0000000000000000000000000000002";
    private const string G3 = "c0000000000000000000000000000003";
    private const string G4 = "c0000000000000000000000000000004";
    private const string G5 = "c0000000000000000000000000000005";
    private const string G6 = "c0000000000000000000000000000006";

    private readonly EngineTestScope _scope = new();
    private readonly AssetTree _tree = new();

    public void Dispose()
    {
        _tree.Dispose();
        _scope.Dispose();
    }

    /// <summary>
    /// One asset of each kind that the maps treat differently: a submodule marker (G1), a file
    /// under _Resources_ (G2), one under Resources (G3), a reference asset whose m_Guid points at
    /// G3 (G4), a scene (G5) and a loose file in no resource folder (G6). Changing a path or GUID
    /// here alters the expected values in the tests that use it.
    /// </summary>
    private void AValidTree() => _tree
        .Document("Core/SubmoduleInfo.asset", G1, "PimoCore.SubmoduleInfo")
        .File("Core/_Resources_/Sounds/Pop.wav", "RIFF", G2)
        .File("Core/Resources/Texts/Help.txt", "help text", G3)
        .Text("Core/_Resources_/Refs/Help.asset", $$"""{ "guid": "{{G4}}", "type": "PimoCore.Resources.ResourceReference", "fields": { "m_Guid": "{{G3}}" } }""")
        .Scene("Core/_Scenes_/Main.scene", G5)
        .File("Core/Notes.txt", "not a resource", G6);

    [Fact]
    public void A_tree_builds_maps_that_the_app_reads()
    {
        AValidTree();
        ContentPlan plan = _tree.Plan();
        Assert.Empty(plan.Problems);
        ContentBuilder.Write(plan, _tree.Output);

        // The maps are read from the output through these roots, so both must be set before the
        // first lookup.
        Resources.rootFolder = Path.Combine(_tree.Output, "Resources");
        SceneCatalog.rootFolder = Path.Combine(_tree.Output, "Scenes");

        // Under _Resources_ the packaged path keeps its folders, so
        // Core/_Resources_/Sounds/Pop.wav becomes Core/_Resources_/Sounds/Pop. Under Resources it
        // starts after that folder, so Core/Resources/Texts/Help.txt becomes Texts/Help. Both lose
        // the extension, while the asset path keeps it.
        Assert.Equal("Core/_Resources_/Sounds/Pop", ResourceMap.GetResourcePath(G2));
        Assert.Equal("Assets/Core/_Resources_/Sounds/Pop.wav", ResourceMap.GetAssetPath(G2));
        Assert.Equal("", ResourceMap.GetAssetBundleName(G2));
        Assert.Equal("Texts/Help", ResourceMap.GetResourcePath(G3));
        Assert.False(ResourceMap.Contains(G1)); // the marker and loose files are in no resource folder
        Assert.False(ResourceMap.Contains(G6));
        Assert.False(ResourceMap.Contains(G5)); // scenes are in the scene map only

        Assert.Equal("Core/_Scenes_/Main", SceneMap.GetScenePath(G5));
        Assert.NotNull(SceneCatalog.Find(SceneMap.GetScenePath(G5)!));

        // The marker Core/SubmoduleInfo.asset makes its folder the submodule: Assets/Core is the
        // path and the last segment the name.
        Assert.Equal("Assets/Core", SubmoduleMap.GetSubmodulePath<PimoCore.SubmoduleInfo>());
        Assert.Equal("Core", SubmoduleMap.GetSubmoduleName<PimoCore.SubmoduleInfo>());

        // A packaged reference asset names another packaged asset, and the loader follows both.
        var stored = (ResourceReference)ResourceReferenceLoader.Load<ResourceReference>(
            ResourceReferenceGuidUtil.GetResourceReference(G4)).asset!;
        // The first load went by G4 and gave the reference asset; this one follows the GUID stored
        // in it, G3, to the text.
        ResourceReferenceLoaderRequest request = ResourceReferenceLoader.Load<TextAsset>(stored);
        Assert.Equal("help text", Assert.IsType<TextAsset>(request.asset).text);
    }

    [Fact]
    public void A_marker_in_a_resources_folder_names_the_folder_that_holds_it_and_is_packaged()
    {
        // A title's descriptor is both its submodule's marker and a resource loaded by a fixed path.
        _tree.Document("Title/Resources/Title/ContentInfo.asset", G1, "PimoCore.SubmoduleInfo")
            .Scene("Title/_Scenes_/Intro.scene", G2);
        ContentPlan plan = _tree.Plan();
        Assert.Empty(plan.Problems);
        ContentBuilder.Write(plan, _tree.Output);
        Resources.rootFolder = Path.Combine(_tree.Output, "Resources");

        // The marker lies in Title/Resources/Title, yet the submodule is the folder above
        // Resources. The inner Title counts only towards the resource path below.
        Assert.Equal("Assets/Title", SubmoduleMap.GetSubmodulePath<PimoCore.SubmoduleInfo>());
        Assert.Equal("Title", SubmoduleMap.GetSubmoduleName<PimoCore.SubmoduleInfo>());
        Assert.Equal("Title/ContentInfo", ResourceMap.GetResourcePath(G1));
    }

    [Fact]
    public void A_scene_found_by_its_reference_places_a_template_named_by_guid()
    {
        // The scene object has no name of its own and refers to the template by G1, so the name
        // Crate found at the end can only come from the template.
        _tree.Text("Core/_Resources_/Props/Crate.template", $$"""{ "guid": "{{G1}}", "objects": [ { "id": 1, "name": "Crate" } ] }""")
            .Text("Core/_Scenes_/Yard.scene", $$"""{ "guid": "{{G2}}", "objects": [ { "id": 1, "template": { "asset": "{{G1}}" } } ] }""");
        ContentBuilder.Write(_tree.Plan(), _tree.Output);
        Resources.rootFolder = Path.Combine(_tree.Output, "Resources");
        SceneCatalog.rootFolder = Path.Combine(_tree.Output, "Scenes");
        // Resolving the scene path goes through the scene map, so the reference is used only after
        // the build and the root folders are in place.
        var yard = new SceneReference(G2);
        Scene scene = SceneManager.LoadScene(yard.ScenePath!);

        Assert.Equal("Assets/Core/_Scenes_/Yard.scene", scene.path);
        Assert.Equal(yard, SceneMap.GetSceneReference(scene.path));
        Assert.Equal("Crate", Assert.Single(scene.GetRootObjects()).name);
    }

    /// <summary>
    /// Each row holds a label, an action that fills the test's tree, the expected code and the
    /// fragments that the problem's text must contain. The codes cover a missing GUID (001), a
    /// malformed one (002), one used twice (003), one equal to an asset path (004), an unreadable
    /// sidecar (005), a clash of packaged paths (006) and a marker type used twice (007). Help.txt
    /// against help.txt shows that packaged paths clash even when they differ only in case.
    /// </summary>
    public static TheoryData<string, Action<AssetTree>, string, string[]> Failures => new()
    {
        {
            "duplicate GUID", t => t.Document("A/_Resources_/One.asset", G1).File("B/_Resources_/Two.png", "png", G1),
            "CONTENT003", ["A/_Resources_/One.asset", "B/_Resources_/Two.png.meta", G1]
        },
        { "upper-case GUID", t => t.Document("A/_Resources_/One.asset", G1.ToUpperInvariant()), "CONTENT002", ["One.asset", "not 32 lower-case"] },
        { "short GUID", t => t.File("A/_Resources_/Pop.wav", "wav", G1[1..]), "CONTENT002", ["Pop.wav.meta", "not 32 lower-case"] },
        { "GUID with a dash", t => t.Document("A/_Resources_/One.asset", "c0000000-0000-0000-0000-000000000001"), "CONTENT002", ["One.asset"] },
        { "GUID not a text", t => t.Text("A/_Resources_/One.asset", """{ "guid": 12, "type": "X" }"""), "CONTENT002", ["One.asset"] },
        { "document without GUID", t => t.Document("A/_Resources_/One.asset", null), "CONTENT001", ["One.asset", "no GUID"] },
        { "file without sidecar", t => t.File("A/_Resources_/Pop.wav", "wav", null), "CONTENT001", ["Pop.wav", "Pop.wav.meta"] },
        { "sidecar without GUID", t => t.Text("A/_Resources_/Pop.wav", "wav").Text("A/_Resources_/Pop.wav.meta", "{ }"), "CONTENT001", ["Pop.wav.meta"] },
        { "unreadable sidecar", t => t.Text("A/_Resources_/Pop.wav", "wav").Text("A/_Resources_/Pop.wav.meta", "{ guid: "), "CONTENT005", ["Pop.wav.meta"] },
        {
            "GUID equal to a path", t => t.Document("A/_Resources_/One.asset", G1).Document("A/_Resources_/Two.asset", "Assets/A/_Resources_/One.asset"),
            "CONTENT004", ["Two.asset", "equals the asset path of", "One.asset"]
        },
        {
            "two files on one packaged path", t => t.File("A/Resources/Help.txt", "a", G1).File("B/Resources/help.txt", "b", G2),
            "CONTENT006", ["A/Resources/Help.txt", "B/Resources/help.txt"]
        },
        {
            "a packaged file in place of a map", t => t.Document("A/Resources/ResourceMap.asset", G1),
            "CONTENT006", ["A/Resources/ResourceMap.asset"]
        },
        {
            "one marker type for two submodules", t => t.Document("A/SubmoduleInfo.asset", G1, "PimoCore.SubmoduleInfo").Document("B/SubmoduleInfo.asset", G2, "PimoCore.SubmoduleInfo"),
            "CONTENT007", ["A/SubmoduleInfo.asset", "B/SubmoduleInfo.asset"]
        },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Problems_name_the_files(string @case, Action<AssetTree> build, string code, string[] mentioned)
    {
        build(_tree);
        ContentPlan plan = _tree.Plan();

        // Exactly one problem must have the expected code; problems with other codes may stand
        // beside it.
        ContentProblem problem = Assert.Single(plan.Problems, p => p.Code == code);
        string line = problem.ToString();
        Assert.Contains($": error {code}: ", line);
        foreach (string text in mentioned)
        {
            Assert.True(line.Contains(text, StringComparison.Ordinal), $"{@case}: \"{line}\" does not mention {text}");
        }
        // Write must refuse a plan with problems before it creates anything, so a failed build
        // leaves no partial output.
        Assert.Throws<InvalidOperationException>(() => ContentBuilder.Write(plan, _tree.Output));
        Assert.False(Directory.Exists(_tree.Output));
    }

    [Fact]
    public void Rebuilding_follows_edits_and_removes_what_is_gone()
    {
        AValidTree();
        ContentBuilder.Write(_tree.Plan(), _tree.Output);
        string pop = Path.Combine(_tree.Output, "Resources", "Core", "_Resources_", "Sounds", "Pop.wav");
        Assert.True(System.IO.File.Exists(pop));
        // A sidecar is packaged beside its file: the engine's loaders read import settings from it.
        Assert.Contains("\"guid\"", System.IO.File.ReadAllText(pop + ".meta"));

        // Nothing changed since the first build, so no file is written and none removed.
        Assert.Equal(new ContentWriteResult(0, 0), ContentBuilder.Write(_tree.Plan(), _tree.Output));

        // A new GUID for one asset and a removed asset.
        _tree.File("Core/Resources/Texts/Help.txt", "help text", "d0000000000000000000000000000003");
        // The asset and its sidecar go together, as the sidecar is a file of its own in the output
        // too.
        System.IO.File.Delete(_tree.FullPath("Core/_Resources_/Sounds/Pop.wav"));
        System.IO.File.Delete(_tree.FullPath("Core/_Resources_/Sounds/Pop.wav.meta"));
        ContentWriteResult result = ContentBuilder.Write(_tree.Plan(), _tree.Output);

        // Help.txt was rewritten with the same text, so it does not count as a change; its GUID
        // lives in the sidecar and the map.
        Assert.Equal(new ContentWriteResult(2, 2), result); // the resource map and Help's sidecar; Pop.wav and its sidecar removed
        Assert.False(System.IO.File.Exists(pop));
        Assert.False(System.IO.File.Exists(pop + ".meta"));
        // Pop.wav was the only asset in Sounds, so the emptied output folder must go as well.
        Assert.False(Directory.Exists(Path.GetDirectoryName(pop)));
        Resources.rootFolder = Path.Combine(_tree.Output, "Resources");
        Assert.Equal("Texts/Help", ResourceMap.GetResourcePath("d0000000000000000000000000000003"));
        Assert.Null(ResourceMap.GetResourcePath(G3));
        Assert.Null(ResourceMap.GetResourcePath(G2));
    }

    /// <summary>
    /// Plans the repository's own assets without writing anything. It climbs from the test binaries
    /// to the folder that holds Pimo.slnx; above the root GetDirectoryName returns null, which ends
    /// the search with an exception.
    /// </summary>
    private static ContentPlan AppTree()
    {
        string root = AppContext.BaseDirectory;
        while (!System.IO.File.Exists(Path.Combine(root, "Pimo.slnx")))
        {
            root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException("The repository root was not found.");
        }
        return ContentBuilder.Plan(Path.Combine(root, "assets"));
    }

    [Fact]
    public void The_apps_own_scenes_name_only_packaged_assets_by_guid()
    {
        ContentPlan plan = AppTree();
        Assert.Empty(plan.Problems);
        // Only resources with a packaged path count, since the others cannot be loaded by GUID
        // from the output.
        var packaged = plan.Resources.Where(r => !string.IsNullOrEmpty(r.ResourcePath)).Select(r => r.Guid).ToHashSet();
        // Without this check a plan with no scenes would skip the loop and pass.
        Assert.NotEmpty(plan.Scenes);
        foreach (SceneMapValue scene in plan.Scenes)
        {
            string file = plan.Assets.Single(a => a.AssetPath == scene.AssetPath).FilePath;
            // Matches an "asset" member whose value is exactly 32 lower-case hexadecimal digits
            // and captures the digits. A value in any other form, such as a path, is passed over.
            var named = System.Text.RegularExpressions.Regex.Matches(System.IO.File.ReadAllText(file), "\"asset\"\\s*:\\s*\"([0-9a-f]{32})\"");
            foreach (System.Text.RegularExpressions.Match guid in named)
            {
                Assert.True(packaged.Contains(guid.Groups[1].Value), $"{scene.AssetPath} names {guid.Groups[1].Value}, which is no packaged asset");
            }
        }
    }

    [Fact]
    public void The_build_packages_the_first_scene_under_its_scene_map_path()
    {
        // This test project's build output gets the same content as the desktop executable's.
        string output = Path.GetDirectoryName(typeof(ContentToolTests).Assembly.Location)!;
        Resources.rootFolder = Path.Combine(output, "Resources");
        string? scenePath = new SceneReference("a3f1c7e25b9d4e60812f3c4d5e6f7a81").ScenePath;
        Assert.Equal("Desktop/_Scenes_/FirstScene", scenePath);
        // The scene path from the map has no extension, so the file name needs it added.
        Assert.True(System.IO.File.Exists(Path.Combine(output, "Scenes", scenePath + ".scene")));
    }

    [Fact]
    public void The_apps_own_tree_builds_with_a_marker_for_every_library()
    {
        ContentPlan plan = AppTree();
        Assert.Empty(plan.Problems);

        // Reflection finds the concrete marker classes, so a new library's class is checked
        // without a change here and fails until its marker asset exists.
        Type[] markers = typeof(SubmoduleInfo).Assembly.GetTypes()
            .Where(t => typeof(SubmoduleInfo).IsAssignableFrom(t) && !t.IsAbstract).ToArray();
        Assert.NotEmpty(markers);
        foreach (Type marker in markers)
        {
            // The app carries the descriptor classes of the whole catalogue, but only the titles of this edition
            // are in the tree; every library, and every title that is here, has exactly one marker.
            int count = plan.Submodules.Count(s => s.SubmoduleType == marker.FullName);
            // A title's descriptor may be absent, but neither it nor a library's marker may occur
            // twice.
            if (typeof(PimoApp.Content.ContentInfo).IsAssignableFrom(marker)) Assert.InRange(count, 0, 1);
            else Assert.Equal(1, count);
        }
        Assert.Single(plan.Submodules, s => s.SubmoduleType == typeof(global::Quorvik.ContentInfo).FullName);
    }
}

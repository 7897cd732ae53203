/*
 * Builds a small asset tree on disk, writes its Yard folder as an asset bundle and reads the
 * result back through the engine. The constructor fills the tree and registers the loaders before
 * a test body runs, and Write plans the tree afresh on each call, so edits made between calls are
 * seen. The tests compare the written file with the manifest beside it, load assets and a scene
 * from it, or check that a refused request leaves nothing on disk. Bundles, loaders and scenes are
 * engine-wide state, so the class belongs to the engine collection and unloads its bundles in
 * Dispose.
 */
using Engine;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Testing;
using Pimo.ContentTool;
using PimoVectorGraphics;

namespace Pimo.Tests.Tools;

[Collection(EngineCollection.Name)]
public sealed class BundleWriterTests : IDisposable
{
    private static readonly string Checker = Path.Combine(AppContext.BaseDirectory, "Resources", "Desktop", "_Resources_", "Checker.png");
    private readonly EngineTestScope _scope = new();
    private readonly AssetTree _tree = new();

    public BundleWriterTests()
    {
        // File adds a sidecar holding the GUID, while Text writes one file as given, so the SVG
        // and the PNG get their sidecars by calls of their own. The template and the scene carry
        // their GUIDs inside. Outside.txt lies in a sibling of Yard to show that the bundle takes
        // in the named folder alone.
        _tree.File("Yard/_Resources_/Texts/Sign.txt", "dig here", "a0000000000000000000000000000001")
            .Text("Yard/_Resources_/Art/Star.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="10" height="10"><rect width="10" height="10" fill="#f80"/></svg>""")
            .Text("Yard/_Resources_/Art/Star.svg.meta", """{ "guid": "a0000000000000000000000000000002" }""")
            .Text("Yard/_Resources_/Props/Crate.template", """{ "guid": "a0000000000000000000000000000003", "objects": [ { "id": 1, "name": "Crate" } ] }""")
            .Text("Yard/_Resources_/Art/Checker.png.meta", """{ "guid": "a0000000000000000000000000000004", "filterMode": "Point" }""")
            .Text("Yard/_Scenes_/Dig.scene", """{ "guid": "a0000000000000000000000000000005", "objects": [ { "id": 1, "name": "Dig Site" } ] }""")
            .File("Other/_Resources_/Outside.txt", "not in the bundle", "a0000000000000000000000000000006");
        // File.Copy creates no folders; Art exists because the calls above wrote into it.
        File.Copy(Checker, _tree.FullPath("Yard/_Resources_/Art/Checker.png"));
        RenderingAssets.RegisterLoaders();
        VectorGraphicsAssets.Register();
    }

    public void Dispose()
    {
        // Bundles are unloaded first, since their files lie in the tree that is deleted next.
        AssetBundle.UnloadAllAssetBundles(false);
        _tree.Dispose();
        _scope.Dispose();
    }

    private BundleWriteResult Write(string name = "yard", List<ContentProblem>? problems = null) =>
        BundleWriter.Write(_tree.Plan(), "Assets/Yard", name, _tree.Output, problems ?? [])!;

    [Fact]
    public void A_folder_written_as_a_bundle_loads_its_assets_and_its_scene()
    {
        BundleWriteResult written = Write();
        AssetBundleManifest beside = AssetBundleManifest.Parse(File.ReadAllText(written.ManifestPath));
        byte[] file = File.ReadAllBytes(written.BundlePath);

        Assert.Equal((Crc32.Compute(file), (long)file.Length), (beside.crc, beside.size));
        // Assets are listed sorted by path and scenes apart from them, so index 1 below is
        // Star.svg.
        Assert.Equal(["Assets/Yard/_Resources_/Art/Checker.png", "Assets/Yard/_Resources_/Art/Star.svg",
            "Assets/Yard/_Resources_/Props/Crate.template", "Assets/Yard/_Resources_/Texts/Sign.txt"], beside.assets.Select(a => a.path));
        Assert.Equal("Resources/Yard/_Resources_/Art/Star.vectorimage", beside.assets[1].file); // art goes in compiled
        Assert.Equal(["Assets/Yard/_Scenes_/Dig.scene"], beside.scenes.Select(s => s.path));

        AssetBundle bundle = AssetBundle.LoadFromFile(written.BundlePath, beside.crc)!;
        Assert.Equal((beside.name, beside.hash), (bundle.name, bundle.hash));
        Assert.Equal("dig here", bundle.LoadAsset<TextAsset>("Assets/Yard/_Resources_/Texts/Sign.txt")!.text);
        Assert.Equal(FilterMode.Point, bundle.LoadAsset<Texture2D>("Checker")!.filterMode); // the sidecar came along
        Assert.True(bundle.LoadAsset<VectorImage>("Assets/Yard/_Resources_/Art/Star.svg")!.mesh.vertexCount > 0);
        Assert.Equal("Crate", bundle.LoadAsset<SceneObject>("Crate")!.name);
        Assert.False(bundle.Contains("Outside"));

        // The load completes over frames, so the host has to be run until isDone.
        AsyncOperation load = SceneManager.LoadSceneAsync(bundle.GetAllScenePaths()[0]);
        _scope.host.RunUntil(() => load.isDone);
        Assert.Equal("Assets/Yard/_Scenes_/Dig.scene", SceneManager.GetActiveScene().path);
        Assert.NotNull(SceneObject.Find("Dig Site"));
    }

    [Fact]
    public void The_same_content_makes_the_same_bundle_and_a_change_makes_a_new_hash()
    {
        BundleWriteResult first = Write();
        byte[] firstBytes = File.ReadAllBytes(first.BundlePath);
        BundleWriteResult again = Write();
        Assert.Equal(firstBytes, File.ReadAllBytes(again.BundlePath));
        Assert.Equal(first.Manifest.hash, again.Manifest.hash);

        // Text leaves the sidecar alone: the GUID stays the same and the new content by itself
        // must change the hash.
        _tree.Text("Yard/_Resources_/Texts/Sign.txt", "dig over there");
        BundleWriteResult changed = Write();
        Assert.NotEqual(first.Manifest.hash, changed.Manifest.hash);
        Assert.NotEqual(first.Manifest.crc, changed.Manifest.crc);
    }

    /// <summary>
    /// CONTENT021 answers a folder without assets; CONTENT020 answers a name that climbs out of the
    /// output folder, starts with a dot or contains a slash.
    /// </summary>
    [Theory]
    [InlineData("yard", "Assets/Nowhere", "CONTENT021")]
    [InlineData("../yard", "Assets/Yard", "CONTENT020")]
    [InlineData(".hidden", "Assets/Yard", "CONTENT020")]
    [InlineData("yard/scenes", "Assets/Yard", "CONTENT020")]
    public void A_bad_name_or_an_empty_folder_writes_nothing(string name, string folder, string code)
    {
        var problems = new List<ContentProblem>();

        Assert.Null(BundleWriter.Write(_tree.Plan(), folder, name, _tree.Output, problems));
        Assert.Equal(code, Assert.Single(problems).Code);
        Assert.False(Directory.Exists(_tree.Output));
    }
}

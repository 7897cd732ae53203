/*
 * Checks asset bundles loaded from local files, along with the values they rest on: CRC-32,
 * Hash128 and the manifest. BundleValueTests needs no engine and works on plain values.
 * AssetBundleTests writes zip files to a folder of its own, loads them through AssetBundle and
 * pumps the headless host where a load finishes on a later frame. Loaded bundles and the scene
 * catalog are global state, so each test starts with a new scope and Dispose unloads what is left.
 */
using System.Text;
using Engine.Scenes;
using Engine.Testing;
using Engine.Tests.Networking;

namespace Engine.Tests.Bundles;

public sealed class BundleValueTests
{
    [Theory]
    [InlineData("123456789", 0xCBF43926u)]
    [InlineData("", 0u)]
    [InlineData("The quick brown fox jumps over the lazy dog", 0x414FA339u)]
    public void Crc_32_matches_the_zip_checksum(string text, uint expected)
    {
        // The array and stream overloads must agree; the empty text gives 0 in both.
        Assert.Equal(expected, Crc32.Compute(Encoding.ASCII.GetBytes(text)));
        Assert.Equal(expected, Crc32.Compute(new MemoryStream(Encoding.ASCII.GetBytes(text))));
    }

    [Fact]
    public void Hash_128_reads_and_writes_its_32_digit_text_and_all_zeros_is_missing()
    {
        Hash128 hash = Hash128.Parse("0123456789ABCDEFfedcba9876543210");
        Assert.Equal("0123456789abcdeffedcba9876543210", hash.ToString());
        Assert.True(hash.isValid);
        Assert.Equal(hash, Hash128.Parse(hash.ToString()));
        Assert.False(Hash128.Parse("00000000000000000000000000000000").isValid);
        Assert.Equal("00000000000000000000000000000000", default(Hash128).ToString());
        // The bad texts are empty, too short, 32 characters ending in a non-hex one, and 33 digits
        // long. TryParse returns false for them, while Parse gives an invalid hash instead of
        // throwing.
        foreach (string bad in new[] { "", "123", "0123456789abcdeffedcba987654321g", "0123456789abcdeffedcba98765432100" })
        {
            Assert.False(Hash128.TryParse(bad, out _));
            Assert.False(Hash128.Parse(bad).isValid);
        }
    }

    [Fact]
    public void A_manifest_reads_back_what_it_wrote()
    {
        // The CRC of 4000000000 is above int.MaxValue, so it survives the round trip only if it is
        // read and written as unsigned.
        var written = new AssetBundleManifest("sounds", Hash128.Parse("0123456789abcdef0123456789abcdef"),
            [new("Assets/A/_Resources_/Tap.wav", "Resources/A/_Resources_/Tap.wav")], [new("Assets/A/_Scenes_/S.scene", "Scenes/A/_Scenes_/S.scene")],
            4000000000u, 5000);
        var read = AssetBundleManifest.Parse(written.ToJson());
        Assert.Equal((written.name, written.hash, written.crc, written.size), (read.name, read.hash, read.crc, read.size));
        Assert.Equal(written.assets, read.assets);
        Assert.Equal(written.scenes, read.scenes);
    }

    /// <summary>
    /// The rows cover repeated keys, a lone surrogate, wrong value kinds, a negative CRC, a
    /// fractional format and a root that is no object. Assert.Throws wants the exact type, so a
    /// JSON or format exception escaping from Parse would fail here.
    /// </summary>
    [Theory]
    [InlineData("""{ "format": 1, "name": "a", "name": "b" }""")]
    [InlineData("""{ "format": 1, "name": "\ud800" }""")]
    [InlineData("""{ "format": 1, "name": "a", "assets": [ { "path": "x", "file": "y", "file": "z" } ] }""")]
    [InlineData("""{ "format": 1, "name": "a", "assets": [ 3 ] }""")]
    [InlineData("""{ "format": 1, "name": "a", "scenes": { } }""")]
    [InlineData("""{ "format": 1, "name": "a", "crc": -1 }""")]
    [InlineData("""{ "format": 1.5, "name": "a" }""")]
    [InlineData("""[ 1 ]""")]
    public void A_malformed_manifest_fails_with_the_manifests_error(string json) =>
        Assert.Throws<InvalidDataException>(() => AssetBundleManifest.Parse(json));
}

/// <summary>
/// The shared collection keeps xUnit from running this class in parallel with the others in it,
/// which matters because bundles, scenes and the log belong to the whole process.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class AssetBundleTests : IDisposable
{
    private static readonly Hash128 Hash = Hash128.Parse("000000000000000000000000000000a1");
    private readonly EngineTestScope _scope = new();
    /// <summary>
    /// The GUID keeps test runs on one machine out of each other's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pimo-bundles-" + Guid.NewGuid().ToString("N"));

    public AssetBundleTests()
    {
        Directory.CreateDirectory(_folder);
    }

    public void Dispose()
    {
        // Bundles are unloaded while the engine scope still stands, and the folder goes last,
        // since on Windows a file that is still open cannot be deleted.
        AssetBundle.UnloadAllAssetBundles(false);
        _scope.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private string WriteBundle(string name, byte[] bytes)
    {
        string path = Path.Combine(_folder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// Entries under Resources/ and Scenes/ both appear in the loaded bundle under Assets/:
    /// "Scenes/Bundled/_Scenes_/Yard.scene" becomes "Assets/Bundled/_Scenes_/Yard.scene". The hash
    /// is a fixed label here and is not worked out from the content.
    /// </summary>
    private string SampleBundle(string name = "sample") => WriteBundle(name, NetTesting.MakeBundle(name, Hash,
        ("Resources/Bundled/Texts/Hello.txt", "hello from the bundle"),
        ("Resources/Bundled/Texts/Other.json", "{ \"a\": 1 }"),
        ("Resources/Bundled/Props/Crate.template", """{ "objects": [ { "id": 1, "name": "Crate" } ] }"""),
        ("Scenes/Bundled/_Scenes_/Yard.scene", """{ "objects": [ { "id": 1, "name": "Yard Gate" } ] }""")));

    [Fact]
    public void A_bundle_loads_from_its_file_with_its_assets_and_scenes()
    {
        string path = SampleBundle();
        uint crc = Crc32.Compute(File.ReadAllBytes(path));
        AssetBundleCreateRequest request = AssetBundle.LoadFromFileAsync(path, crc);
        Assert.False(request.isDone);
        // The request finishes only as the host runs frames, so waiting without pumping would
        // never end.
        _scope.host.Pump(() => request.isDone);
        AssetBundle bundle = request.assetBundle!;

        Assert.Equal(("sample", Hash), (bundle.name, bundle.hash));
        Assert.Equal(["Assets/Bundled/Texts/Hello.txt", "Assets/Bundled/Texts/Other.json", "Assets/Bundled/Props/Crate.template"], bundle.GetAllAssetNames());
        Assert.Equal(["Assets/Bundled/_Scenes_/Yard.scene"], bundle.GetAllScenePaths());
        var hello = bundle.LoadAsset<TextAsset>("Assets/Bundled/Texts/Hello.txt")!;
        Assert.Equal(("hello from the bundle", "Hello"), (hello.text, hello.name));
        Assert.Same(hello, bundle.LoadAsset<TextAsset>("hello")); // a bare name, matched without regard to case
        // Hello.txt and Other.json both count as text assets; the template and the scene do not.
        Assert.Equal(2, bundle.LoadAllAssets<TextAsset>().Length);
        Assert.Equal("Crate", bundle.LoadAsset<SceneObject>("Assets/Bundled/Props/Crate.template")!.name);
        // An asset of another type gives null, just as a missing path does.
        Assert.Null(bundle.LoadAsset<SceneObject>("Assets/Bundled/Texts/Hello.txt"));
        Assert.Null(bundle.LoadAsset<TextAsset>("Assets/Bundled/Texts/Missing.txt"));

        // While the bundle is loaded, its scene paths work in SceneManager like any other scene
        // path.
        SceneManager.LoadScene(bundle.GetAllScenePaths()[0]);
        Assert.Equal("Assets/Bundled/_Scenes_/Yard.scene", SceneManager.GetActiveScene().path);
        Assert.NotNull(SceneObject.Find("Yard Gate"));
    }

    [Fact]
    public void An_asset_loads_asynchronously_on_a_later_frame()
    {
        AssetBundle bundle = AssetBundle.LoadFromFile(SampleBundle())!;
        AssetBundleRequest one = bundle.LoadAssetAsync<TextAsset>("Assets/Bundled/Texts/Other.json");
        AssetBundleRequest all = bundle.LoadAllAssetsAsync(typeof(TextAsset));
        Assert.False(one.isDone);

        // One frame must be enough for both the single request and the request for all.
        _scope.host.RunFrame();

        Assert.Equal("{ \"a\": 1 }", ((TextAsset)one.asset!).text);
        Assert.Equal(2, all.allAssets.Length);
    }

    [Fact]
    public void Unloading_keeps_or_destroys_what_was_loaded_and_forgets_the_scenes()
    {
        string path = SampleBundle();
        AssetBundle first = AssetBundle.LoadFromFile(path)!;
        TextAsset kept = first.LoadAsset<TextAsset>("Hello")!;
        first.Unload(false);

        // The variable still holds its object, so this passes through an overloaded == that treats
        // an unloaded bundle as null. The bare Assert.True(kept) likewise asks whether the asset
        // is still alive.
        Assert.True(first == null);
        Assert.True(kept);
        Assert.Equal("hello from the bundle", kept.text);
        Assert.Null(SceneCatalog.Find("Bundled/_Scenes_/Yard"));

        // The same name can be loaded again only because the first bundle was unloaded.
        AssetBundle second = AssetBundle.LoadFromFile(path)!;
        TextAsset copy = second.LoadAsset<TextAsset>("Hello")!;
        Assert.NotSame(kept, copy); // a new load makes new objects
        Assert.NotNull(SceneCatalog.Find("Bundled/_Scenes_/Yard"));
        second.Unload(true);
        Assert.False(copy);
        // Unload(true) destroys what this bundle object loaded. The text kept from the first load
        // came from the same file but is a separate object, so it lives on.
        Assert.True(kept);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    public static TheoryData<string, string> BadFiles => new()
    {
        { "wrong-crc", "CRC of the file" },
        { "missing", "Could not find file" },
        { "not-a-zip", "Could not load the asset bundle" },
        { "no-manifest", "is not an asset bundle" },
        { "missing-entry", "which the bundle does not hold" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_is_not_a_readable_bundle_gives_no_bundle_and_an_error(string kind, string message)
    {
        // Two kinds start from a good bundle and are spoiled below: one by its expected CRC, one
        // by deleting the file. The last arm, "missing-entry", writes a manifest that lists
        // Resources/a.txt in a zip without that entry.
        string path = kind switch
        {
            "wrong-crc" or "missing" => SampleBundle(),
            "not-a-zip" => WriteBundle("junk", Encoding.UTF8.GetBytes("<html>not found</html>")),
            "no-manifest" => WriteBundle("plain", MakeZip(("Resources/a.txt", "a"))),
            _ => WriteBundle("liar", MakeZip((AssetBundleManifest.EntryName,
                new AssetBundleManifest("liar", Hash, [new AssetBundleManifest.Item("Assets/a.txt", "Resources/a.txt")], []).ToJson()))),
        };
        // Flipping the lowest bit makes a CRC certain to differ from the true one. The other kinds
        // pass 0, which asks for no check, so they fail for their own reason.
        uint crc = kind == "wrong-crc" ? Crc32.Compute(File.ReadAllBytes(path)) ^ 1 : 0;
        if (kind == "missing")
        {
            File.Delete(path);
        }
        _scope.log.Expect(LogType.Error, message);

        AssetBundleCreateRequest request = AssetBundle.LoadFromFileAsync(path, crc);
        _scope.host.Pump(() => request.isDone);

        Assert.Null(request.assetBundle);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void A_second_bundle_of_the_same_name_is_refused_while_the_first_is_loaded()
    {
        string path = SampleBundle();
        AssetBundle first = AssetBundle.LoadFromFile(path)!;
        _scope.log.Expect(LogType.Error, "a bundle named \"sample\" is loaded already");

        // The refusal is a null result and a logged error, and it must leave the first bundle
        // loaded and listed.
        Assert.Null(AssetBundle.LoadFromFile(path));
        Assert.True(first);
        Assert.Same(first, AssetBundle.GetAllLoadedAssetBundles().Single());
    }

    private static byte[] MakeZip(params (string Entry, string Text)[] files)
    {
        using var memory = new MemoryStream();
        // The archive writes its directory when disposed, so this block must close before ToArray,
        // and leaveOpen keeps the memory stream usable afterwards. In Create mode only one entry
        // may be open at a time, hence the stream disposed in each turn of the loop.
        using (var archive = new System.IO.Compression.ZipArchive(memory, System.IO.Compression.ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach ((string entry, string text) in files)
            {
                using Stream stream = archive.CreateEntry(entry).Open();
                stream.Write(Encoding.UTF8.GetBytes(text));
            }
        }
        return memory.ToArray();
    }
}

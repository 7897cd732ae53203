/*
 * Checks how asset files become engine objects: materials, meshes, and images with their sidecar
 * settings. The good cases write files into a temporary resource tree and load them through
 * Resources or a scene, while the bad cases hand JSON text straight to the RenderingAssets
 * parsers. A malformed file must surface as a SceneDataException that names the file, and for
 * sidecars also the field. The constructor writes the checker image and the tinted material that
 * several tests load by path without extension.
 */
using Engine.Rendering;
using Engine.Scenes;
using Engine.Testing;
using Engine.Tests.Scenes;

namespace Engine.Tests.Rendering;

[Collection(EngineCollection.Name)]
public sealed class RenderingAssetTests : IDisposable
{
    private readonly RenderFixture _f = new(64, 64);
    private readonly SceneFiles _files = new();

    public RenderingAssetTests()
    {
        var checker = new Texture2D(2, 2);
        // Pixels run along the x axis first, so (0, 0) is white and (1, 0) is black, as the
        // texture test below reads them back.
        checker.SetPixels([Color.white, Color.black, Color.black, Color.white]);
        File.WriteAllBytes(Path.Combine(_files.ResourcesRoot, "Checker.png"), checker.EncodeToPNG());
        // The comment line and the trailing commas are part of the check: the material parser has
        // to accept both.
        _files.Resource("Materials/Tinted.material", """
            // A sprite material drawn half red.
            { "shader": "Pimo/Sprite", "renderQueue": 3100,
              "properties": { "_Color": "#ff0000", "_MainTex": { "asset": "Checker" }, }, }
            """);
    }

    public void Dispose()
    {
        _files.Dispose();
        _f.Dispose();
    }

    [Fact]
    public void A_scene_file_places_a_camera_and_a_sprite_with_a_material_file()
    {
        _files.Scene("Test/Sprites.scene", """
            { "objects": [
                { "id": 1, "name": "Camera", "tag": "MainCamera", "transform": { "position": [0, 0, -10] },
                  "components": [ { "id": 2, "type": "Camera",
                    "fields": { "m_OrthographicSize": 1, "m_BackgroundColor": "#0000ff", "m_CullingMask": 1 } } ] },
                { "id": 3, "name": "Crate",
                  "components": [ { "id": 4, "type": "SpriteRenderer",
                    "fields": { "m_Sprite": { "asset": "Checker" }, "m_Color": [1, 1, 1, 1], "m_Materials": [ { "asset": "Materials/Tinted" } ] } } ] } ] }
            """);

        // The mask value 1 covers layer 0 only, which is where the crate lands when the scene
        // gives no layer.
        SceneManager.LoadScene("Test/Sprites");
        _f.scope.host.RunFrame();

        var camera = Camera.main!;
        Assert.Equal(1f, camera.orthographicSize);
        var draw = Assert.Single(_f.RendererDraws);
        Assert.Equal("Tinted", draw.material!.name);
        // A transparent shader such as this one defaults to queue 3000, so 3100 shows that the
        // file's own value was applied.
        Assert.Equal(3100, draw.queue);
        // The renderer's own colour is white, so the red has to come from the material's _Color.
        Assert.Equal(Color.red, draw.color);
        // The 2x2 checker at 100 pixels a unit is 0.02 units wide: it covers the centre pixels only.
        Assert.Equal(new Color32(0, 0, 255, 255), _f.device.ScreenPixel(2, 2));
    }

    /// <summary>
    /// Each row breaks one rule. In the surrogate row the raw literal keeps the backslash, so it is
    /// the JSON parser that meets the escape for half a character. In the "unknown key" row the
    /// colour sits at the top level instead of under "properties".
    /// </summary>
    public static TheoryData<string, string> BadMaterials => new()
    {
        { "no shader", """{ "properties": {} }""" },
        { "unknown shader", """{ "shader": "Nope/Nothing" }""" },
        { "undeclared property", """{ "shader": "Pimo/Transparent Color", "properties": { "_Wobble": 1 } }""" },
        { "wrong kind", """{ "shader": "Pimo/Transparent Color", "properties": { "_Color": true } }""" },
        { "missing texture", """{ "shader": "Pimo/Sprite", "properties": { "_MainTex": { "asset": "Nowhere" } } }""" },
        { "unknown key", """{ "shader": "Pimo/Sprite", "colour": [1, 1, 1] }""" },
        { "half a surrogate pair", """{ "shader": "Pimo/Sprite", "keywords": [ "\ud800" ] }""" },
        { "not an object", """[ "Pimo/Sprite" ]""" },
    };

    [Theory]
    [MemberData(nameof(BadMaterials))]
    public void Bad_material_files_fail_with_the_file_named(string what, string json)
    {
        // No file is written: the path argument only tells the parser what to name in its error.
        var e = Assert.Throws<SceneDataException>(() => RenderingAssets.ParseMaterial(json, "Materials/Bad", "Bad"));
        Assert.StartsWith("Materials/Bad", e.Message);
        Assert.NotNull(what);
    }

    [Fact]
    public void A_mesh_file_loads_with_colours_uvs_and_sub_meshes()
    {
        // Mixes the accepted forms on purpose: vertices of two or three numbers, and colours as
        // hex with or without alpha or as arrays of three or four numbers.
        _files.Resource("Shapes/Kite.mesh", """
            { "vertices": [[0, 0], [1, 0], [1, 1, 0.5], [0, 1]],
              "colors": ["#ff0000", [0, 1, 0], [0, 0, 1, 0.5], "#ffffff80"],
              "uv": [[0, 0], [1, 0], [1, 1], [0, 1]],
              "subMeshes": [[0, 1, 2], [0, 2, 3]] }
            """);

        var mesh = Resources.Load<Mesh>("Shapes/Kite")!;

        Assert.Equal("Kite", mesh.name);
        Assert.Equal(new Vector3(1, 1, 0.5f), mesh.vertices[2]);
        Assert.Equal(new Color32(255, 0, 0, 255), mesh.colors32[0]);
        // An alpha of 0.5 is 127.5 out of 255 and is expected to round up to 128.
        Assert.Equal(new Color32(0, 0, 255, 128), mesh.colors32[2]);
        Assert.Equal(2, mesh.subMeshCount);
        Assert.Equal([0, 2, 3], mesh.GetTriangles(1));
        Assert.Equal(new Vector3(1, 1, 0.5f), mesh.bounds.max);
    }

    /// <summary>
    /// The numeric rows guard against silent narrowing. 1e39 is past the largest float, about
    /// 3.4e38, and 4294967298 is 2^32 + 2, which would wrap to the valid index 2 if cut to 32 bits.
    /// In the range row three vertices allow indices 0 to 2, so 3 is the first bad one.
    /// </summary>
    public static TheoryData<string, string> BadMeshes => new()
    {
        { "no triangles", """{ "vertices": [[0, 0], [1, 0], [0, 1]] }""" },
        { "index out of range", """{ "vertices": [[0, 0], [1, 0], [0, 1]], "triangles": [0, 1, 3] }""" },
        { "colour count", """{ "vertices": [[0, 0], [1, 0], [0, 1]], "colors": ["#ffffff"], "triangles": [0, 1, 2] }""" },
        { "one-number vertex", """{ "vertices": [[0], [1, 0], [0, 1]], "triangles": [0, 1, 2] }""" },
        { "unknown key", """{ "vertices": [], "triangles": [], "normals": [] }""" },
        { "number beyond a float", """{ "vertices": [[0, 0], [1e39, 0], [0, 1]], "triangles": [0, 1, 2] }""" },
        { "index beyond an int", """{ "vertices": [[0, 0], [1, 0], [0, 1]], "triangles": [0, 1, 4294967298] }""" },
    };

    [Theory]
    [MemberData(nameof(BadMeshes))]
    public void Bad_mesh_files_fail_with_the_file_named(string what, string json)
    {
        var e = Assert.Throws<SceneDataException>(() => RenderingAssets.ParseMesh(json, "Shapes/Bad", "Bad"));
        // Carries the row's label and the actual message into the failure text.
        Assert.True(e.Message.StartsWith("Shapes/Bad", StringComparison.Ordinal), $"{what}: {e.Message}");
    }

    [Fact]
    public void An_images_meta_file_sets_sampling_and_sprite_size()
    {
        // The sidecar is the image's full file name plus ".meta", and it must exist before the
        // image is first loaded.
        _files.Resource("Checker.png.meta", """{ "guid": "0123456789abcdef0123456789abcdef", "filterMode": "Point", "wrapMode": "Repeat", "pixelsPerUnit": 4, "pivot": [0, 0] }""");

        var sprite = Resources.Load<Sprite>("Checker")!;

        Assert.Equal(FilterMode.Point, sprite.texture.filterMode);
        Assert.Equal(TextureWrapMode.Repeat, sprite.texture.wrapMode);
        // Two pixels at 4 pixels a unit make 0.5 units. With the pivot at [0, 0] the sprite's
        // lower corner falls on the origin instead of its middle.
        Assert.Equal(new Vector3(0.5f, 0.5f, 0), sprite.bounds.size);
        Assert.Equal(Vector3.zero, sprite.bounds.min);
    }

    /// <summary>
    /// A null field means the document as a whole is wrong, not one entry. The quoted "7" matters
    /// because .NET enum parsing accepts numeric strings, even for undefined values. An error
    /// inside an array names the element, as in pivot[1].
    /// </summary>
    [Theory]
    [InlineData("[ 1 ]", null)]
    [InlineData("""{ "filterMode": "Blurry" }""", "filterMode")]
    [InlineData("""{ "filterMode": "7" }""", "filterMode")]
    [InlineData("""{ "wrapMode": 3 }""", "wrapMode")]
    [InlineData("""{ "pixelsPerUnit": 1e39 }""", "pixelsPerUnit")]
    [InlineData("""{ "pivot": [0, "\ud800"] }""", "pivot[1]")]
    public void Bad_picture_sidecars_fail_naming_the_field(string json, string? field)
    {
        var e = Assert.Throws<SceneDataException>(() => RenderingAssets.ReadImportSettings(json, "Art/Pic.png.meta"));
        Assert.Equal(("Art/Pic.png.meta", field), (e.File, e.Field));
    }

    [Fact]
    public void A_png_loads_as_a_texture_and_as_a_sprite_sharing_it()
    {
        var texture = Resources.Load<Texture2D>("Checker")!;
        var sprite = Resources.Load<Sprite>("Checker")!;

        Assert.Equal((2, 2), (texture.width, texture.height));
        Assert.Equal(Color.white, texture.GetPixel(0, 0));
        Assert.Equal(Color.black, texture.GetPixel(1, 0));
        // Reference equality: loading the sprite must reuse the texture already loaded from that
        // path, not decode a second one.
        Assert.Same(texture, sprite.texture);
    }
}

/*
 * Tests the way from a JSON mesh animation recipe to an animation the engine can load. The first
 * class calls MeshAnimationRecipe.Build in memory on a small compiled box and checks baked
 * vertices, mesh indices, sounds and error texts. The second plans and writes an asset tree with
 * ContentBuilder, loads the result through Resources or the mesh loader, and feeds damaged bytes
 * to the file reader. Resources.rootFolder is static, so the second class runs in the engine's
 * test collection, and its loading tests set the folder and register the file type before they
 * load.
 */
using Engine;
using Pimo.ContentTool;
using Pimo.ContentTool.Animation;
using Pimo.Tests.Tools;
using PimoMesh;
using PimoVectorGraphics;

namespace Pimo.Tests.MeshAnimations;

/// <summary>Mesh animation recipes: poses baked into metres from the anchor, tweens, holds, sounds, and their errors.</summary>
public sealed class MeshAnimationRecipeTests
{
    // A 20 × 10 box, red on its left half and blue on its right.
    private const string Box = """
        <svg xmlns="http://www.w3.org/2000/svg" width="20" height="10" viewBox="0 0 20 10">
          <rect width="10" height="10" fill="#ff0000"/><rect x="10" width="10" height="10" fill="#0000ff"/>
        </svg>
        """;

    /// <summary>
    /// Compiled once for the class, though xUnit makes a new instance for each test case; the tests
    /// only read it.
    /// </summary>
    private static readonly VectorImage BoxArt = Compile(Box);

    /// <summary>
    /// Sends the SVG through the content tool's compiler and reads the bytes back, so recipes are
    /// tested on art that has been through the compiled format and not on a hand-made mesh.
    /// </summary>
    private static VectorImage Compile(string svg)
    {
        using var stream = new MemoryStream(ArtCompiler.Compile(svg, new ArtSettings()));
        return VectorImage.Read(stream, "box");
    }

    /// <summary>
    /// Fixes the numbers the expectations rest on: a page of 200 × 100 px at 10 px a metre is 20 ×
    /// 10 m, with two layers. The extra text lands straight after the art table, so it must begin
    /// with a comma. Only "Box.svg" resolves to art, and no sound counts as packaged unless a test
    /// passes its own predicate.
    /// </summary>
    private static MeshAnimationData Build(string frames, string extra = "", Func<string, bool>? sounds = null) =>
        MeshAnimationRecipe.Build($$"""
            { "framesPerSecond": 10, "pixelsPerMeter": 10, "size": [200, 100], "layers": 2, "art": { "box": "Box.svg" }{{extra}},
              "frames": [ {{frames}} ] }
            """, "test", p => p == "Box.svg" ? BoxArt : null, sounds ?? (_ => false));

    /// <summary>
    /// Bounding box of a baked mesh in metres. Min and Max throw on an empty sequence, so pass only
    /// meshes that have vertices.
    /// </summary>
    private static (float minX, float maxX, float minY, float maxY) Extent(MeshAnimationMeshData mesh) =>
        (mesh.Positions.Min(p => p.x), mesh.Positions.Max(p => p.x), mesh.Positions.Min(p => p.y), mesh.Positions.Max(p => p.y));

    [Fact]
    public void A_pose_places_the_art_by_its_pivot_in_metres_from_the_anchor_with_y_up()
    {
        // A frame holds one index into data.Meshes for each layer, hence the double lookup below.
        // Page y runs down and mesh y runs up, so y = 20, which is 30 px above the centre, becomes
        // +3 m; the box around it spans 5 ± 2 m by 3 ± 1 m.
        var data = Build("""{ "layers": [ { "art": "box", "at": [150, 20], "scale": 2 }, { "art": "box", "at": [0, 100], "pivot": [0, 1], "color": "#80808080" } ] }""");
        // The page's centre (100, 50) is the anchor: (150, 20) on the page is (5, 3) m; the box doubled is 4 × 2 m.
        Assert.Equal((3f, 7f, 2f, 4f), Extent(data.Meshes[data.Frames[0].Meshes[0]]));
        // Pivot at the art's lower-left corner, placed at the page's lower-left corner.
        Assert.Equal((-10f, -8f, -5f, -4f), Extent(data.Meshes[data.Frames[0].Meshes[1]]));
        var tinted = data.Meshes[data.Frames[0].Meshes[1]];
        // The tint multiplies the art's colour channel by channel: red is 255 × 128 / 255 = 128,
        // green and blue stay 0, and the opaque alpha becomes 128.
        Assert.Contains(tinted.Colors, c => c.r == 128 && c.g == 0 && c.b == 0 && c.a == 128);
        // Red stays on the left after the page is turned upright.
        var left = data.Meshes[data.Frames[0].Meshes[0]];
        // Tells a flip in y from a half turn: both put the art upright in y, but a half turn would
        // bring the blue half to the left.
        int leftmost = Array.IndexOf(left.Positions, left.Positions.MinBy(p => p.x));
        Assert.Equal(255, left.Colors[leftmost].r);
    }

    /// <summary>
    /// A negative x scale reverses the turn of a triangle, so a bake that only moved the vertices
    /// would fail the mirrored case; the order of the indices has to make up for it.
    /// </summary>
    [Theory]
    [InlineData("1")]
    [InlineData("[-1, 1]")]
    public void Triangles_face_the_camera_whether_or_not_the_art_is_mirrored(string scale)
    {
        // The same turn as the compiled art's own mesh, which the renderer draws.
        var art = BoxArt.mesh;
        var artPositions = art.vertices.Select(v => new Vector2(v.x, v.y)).ToArray();
        // The art's first triangle alone sets the expected turn, which takes for granted that the
        // compiled mesh winds its triangles one way.
        bool expected = Clockwise(artPositions, art.triangles, 0);
        var data = Build($$"""{ "layers": [ { "art": "box", "scale": {{scale}} } ] }""");
        var mesh = data.Meshes[0];
        for (int t = 0; t < mesh.Triangles.Length; t += 3) Assert.Equal(expected, Clockwise(mesh.Positions, mesh.Triangles, t));
    }

    /// <summary>
    /// The sign of the cross product of edges ab and ac gives the turn. With y up, (0,0), (0,1),
    /// (1,1) gives 0 × 1 − 1 × 1 = −1, which is clockwise. A triangle without area gives 0 and
    /// counts as not clockwise.
    /// </summary>
    private static bool Clockwise(Vector2[] p, int[] triangles, int t)
    {
        Vector2 a = p[triangles[t]], b = p[triangles[t + 1]], c = p[triangles[t + 2]];
        return (b.x - a.x) * (c.y - a.y) - (b.y - a.y) * (c.x - a.x) < 0;
    }

    [Fact]
    public void Tweens_fill_the_frames_between_key_poses_and_holds_share_their_meshes()
    {
        // The first pose held for 2 frames, 3 tween frames and the last pose make 6: frames 0 and
        // 1 are the hold, 2 to 4 the tween, 5 the end.
        var data = Build("""
            { "layers": [ { "art": "box", "at": [100, 50] }, { "art": "box" } ], "hold": 2, "sounds": ["Lib/Pop"] },
            { "tween": 3, "ease": "linear" },
            { "layers": [ { "art": "box", "at": [140, 50], "rotate": 90 }, null ] }
            """, sounds: p => p == "Lib/Pop");
        Assert.Equal(6, data.Frames.Length);
        Assert.Equal(data.Frames[0].Meshes, data.Frames[1].Meshes);
        Assert.Equal(["Lib/Pop"], data.Frames[0].Sounds);
        // A hold repeats the picture but not the sound: only its first frame carries the clip.
        Assert.Empty(data.Frames[1].Sounds);
        // Skipping frame 0 leaves one frame for each step. The move of 40 px is 4 m, and three
        // frames between the poses cut it into four steps of 1 m. The middle of the extent is
        // compared because the turn changes the box's width but not its centre.
        float[] centres = data.Frames.Skip(1).Select(f => Extent(data.Meshes[f.Meshes[0]])).Select(e => (e.minX + e.maxX) / 2).ToArray();
        Assert.Equal([0f, 1f, 2f, 3f, 4f], centres, new FloatClose());
        // Halfway through the turn the box stands on its corner: 45°.
        var half = Extent(data.Meshes[data.Frames[3].Meshes[0]]);
        // At 45° a box of 20 × 10 px is (20 + 10) × √2 / 2 = 15√2 px wide, about 2.12 m at 10 px a
        // metre.
        Assert.Equal(15f * MathF.Sqrt(2) / 10f, half.maxX - half.minX, 3);
        // The second layer has no pose to go to: it holds its first one, then shows nothing.
        Assert.Equal(data.Frames[0].Meshes[1], data.Frames[4].Meshes[1]);
        // An index of −1 marks a layer that shows nothing in that frame.
        Assert.Equal(-1, data.Frames[5].Meshes[1]);
    }

    [Fact]
    public void A_tween_at_the_end_leads_back_to_the_first_pose_for_a_loop()
    {
        // The last tween has no key frame after it, so it heads for the first one: between 4 m and
        // 0 m its single frame lies at 2 m. The first pose is not added again at the end, hence 4
        // frames and not 5.
        var data = Build("""
            { "layers": [ { "art": "box", "at": [100, 50] } ] }, { "tween": 1, "ease": "linear" },
            { "layers": [ { "art": "box", "at": [140, 50] } ] }, { "tween": 1, "ease": "linear" }
            """);
        Assert.Equal(4, data.Frames.Length);
        float Centre(int f) { var e = Extent(data.Meshes[data.Frames[f].Meshes[0]]); return (e.minX + e.maxX) / 2; }
        Assert.Equal([0f, 2f, 4f, 2f], Enumerable.Range(0, 4).Select(Centre), new FloatClose());
    }

    /// <summary>
    /// Each case breaks one rule and expects the message to open with the path of the faulty field.
    /// Only the start is compared, so text may follow it. In the last case the fault sits outside
    /// the frames, so the path has no frame in it.
    /// </summary>
    [Theory]
    [InlineData("""{ "tween": 2 }, { "layers": [] }""", "", "frames[0]: a tween must stand between two key frames")]
    [InlineData("""{ "layers": [ { "art": "cat" } ] }""", "", "frames[0].layers[0].art: \"cat\" is not in the \"art\" table")]
    [InlineData("""{ "layers": [ null, null, null ] }""", "", "frames[0].layers: 3 layers, but the animation has 2")]
    [InlineData("""{ "layers": [ { "art": "box", "color": "red" } ] }""", "", "frames[0].layers[0].color: must be a colour")]
    [InlineData("""{ "layers": [ { "art": "box", "spin": 1 } ] }""", "", "frames[0].layers[0].spin: unknown member")]
    [InlineData("""{ "layers": [], "sounds": ["Lib/Missing"] }""", "", "frames[0].sounds[0]: no sound is packaged as \"Lib/Missing\"")]
    [InlineData("""{ "layers": [] }, { "tween": 1, "ease": "wobble" }, { "layers": [] }""", "", "frames[1].ease: unknown ease \"wobble\"")]
    [InlineData("""{ "layers": [] }""", """, "anchor": [1]""", "anchor: must be a pair of numbers")]
    public void A_faulty_recipe_names_the_field(string frames, string extra, string message)
    {
        var e = Assert.Throws<AnimationRecipeException>(() => Build(frames, extra));
        Assert.StartsWith(message, e.Message);
    }

    [Fact]
    public void Art_with_gradients_is_refused()
    {
        var gradient = Compile("""
            <svg xmlns="http://www.w3.org/2000/svg" width="10" height="10"><defs><linearGradient id="g"><stop offset="0" stop-color="#f00"/>
            <stop offset="1" stop-color="#00f"/></linearGradient></defs><rect width="10" height="10" fill="url(#g)"/></svg>
            """);
        // The only frame has no layers, so the art is refused for standing in the table, without
        // any pose using it.
        var e = Assert.Throws<AnimationRecipeException>(() => MeshAnimationRecipe.Build(
            """{ "framesPerSecond": 10, "size": [10, 10], "layers": 1, "art": { "g": "G.svg" }, "frames": [ { "layers": [] } ] }""",
            "test", _ => gradient, _ => false));
        Assert.StartsWith("art.g: art with gradients", e.Message);
    }

    /// <summary>
    /// Takes positions within a millimetre as equal, since tweened and rotated vertices carry float
    /// rounding.
    /// </summary>
    private sealed class FloatClose : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-3f;
        /// <summary>
        /// Values that compare equal must share a hash, and nearness cannot be hashed, so every
        /// value gets the same one.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }
}

/// <summary>The content build packages a recipe as a mesh animation that loads with its meshes shared between frames.</summary>
[Collection(Engine.Testing.EngineCollection.Name)]
public sealed class MeshAnimationContentTests : IDisposable
{
    /// <summary>
    /// Each test case has its own instance, and with it its own asset tree and engine scope.
    /// </summary>
    private readonly AssetTree _tree = new();
    private readonly Engine.Testing.EngineTestScope _scope = new();

    public void Dispose()
    {
        // The reverse of the order of creation: the engine scope ends before the tree that holds
        // the files it loaded.
        _scope.Dispose();
        _tree.Dispose();
    }

    private const string Box = """<svg xmlns="http://www.w3.org/2000/svg" width="20" height="10"><rect width="20" height="10" fill="#3080f0"/></svg>""";

    [Fact]
    public void A_recipe_is_packaged_under_its_name_and_loads_as_an_animation()
    {
        // The recipe names its art by a path relative to its own folder, but its sound by the
        // resource path without an extension.
        _tree.File("Lib/_Resources_/Art/Box.svg", Box, "e0000000000000000000000000000001")
            .File("Lib/_Resources_/Sounds/Pop.sound.json", """{ "layers": [ { "pitch": "A4", "length": 0.05 } ] }""", "e0000000000000000000000000000002")
            .File("Lib/_Resources_/Animations/Wave.meshanim.json", """
                { "framesPerSecond": 8, "size": [100, 100], "layers": 1, "art": { "box": "../Art/Box.svg" },
                  "frames": [ { "layers": [ { "art": "box" } ], "sounds": ["Lib/_Resources_/Sounds/Pop"] }, { "tween": 2 },
                              { "layers": [ { "art": "box", "rotate": 30 } ], "hold": 3 } ] }
                """, "e0000000000000000000000000000003");
        ContentPlan plan = ContentBuilder.Plan(_tree.Assets);
        Assert.Empty(plan.Problems);
        Assert.Contains(plan.Resources, r => r.ResourcePath == "Lib/_Resources_/Animations/Wave");
        ContentBuilder.Write(plan, _tree.Output);
        // Both steps must come before the load: the folder tells Resources where the written files
        // lie, and Register makes the mesh animation format known.
        Resources.rootFolder = Path.Combine(_tree.Output, "Resources");
        MeshAnimationFile.Register();
        var animation = Resources.Load<MeshAnimation>("Lib/_Resources_/Animations/Wave")!;
        Assert.NotNull(animation);
        Assert.Equal("Wave", animation.name);
        Assert.NotNull(Assert.Single(animation.GetFrame(0)!.AudioClips!));
        Assert.Empty(animation.GetFrame(1)!.AudioClips!);
        // One key frame, two tween frames and a hold of 3 make 6 frames.
        Assert.Equal((6, 1, 8), (animation.FrameCount, animation.LayerCount, animation.FramesPerSecond));
        // Frames 3 to 5 are the hold and share one mesh object, while frame 1 is already partly
        // turned and needs its own.
        Assert.Same(animation.GetMesh(3, 0), animation.GetMesh(5, 0));
        Assert.NotSame(animation.GetMesh(0, 0), animation.GetMesh(1, 0));
        Assert.Same(animation.GetMesh(4, 0), animation.GetLayer(0)!.GetMesh(4));
        Assert.False(string.IsNullOrEmpty(animation.Version));
    }

    [Fact]
    public void A_single_mesh_recipe_is_packaged_as_a_clip_that_the_mesh_loader_loads_by_guid()
    {
        // Used twice: it gives the recipe file its identity in the tree, and it is the key the
        // mesh loader is asked for.
        const string Guid = "e0000000000000000000000000000005";
        _tree.File("Lib/_Resources_/Art/Box.svg", Box, "e0000000000000000000000000000001")
            .File("Lib/_Resources_/Sounds/Pop.sound.json", """{ "layers": [ { "pitch": "A4", "length": 0.05 } ] }""", "e0000000000000000000000000000002")
            .File("Lib/_Resources_/Animations/Blink.meshanim.json", """
                { "singleMesh": true, "framesPerSecond": 4, "size": [100, 50], "anchor": [25, 25], "layers": 2,
                  "art": { "box": "../Art/Box.svg" },
                  "frames": [ { "layers": [ { "art": "box" }, null ] },
                              { "layers": [ { "art": "box" }, { "art": "box", "at": [80, 25] } ], "sounds": ["Lib/_Resources_/Sounds/Pop"] },
                              { "layers": [ { "art": "box" }, null ] } ] }
                """, Guid);
        ContentPlan plan = ContentBuilder.Plan(_tree.Assets);
        Assert.Empty(plan.Problems);
        ContentBuilder.Write(plan, _tree.Output);
        // The singleMesh flag leads to another file type, with its own extension and its own
        // Register call.
        Assert.True(File.Exists(Path.Combine(_tree.Output, "Resources", "Lib/_Resources_/Animations/Blink" + PimoEngine.MeshAnimationAssetFile.Extension)));
        Resources.rootFolder = Path.Combine(_tree.Output, "Resources");
        PimoEngine.MeshAnimationAssetFile.Register();

        var operation = PimoEngine.MeshLoader.Instance!.Load(Guid);
        // The load is an operation that may need engine frames to finish, so the host runs until
        // it reports Done, and the asset is read only then.
        _scope.host.RunUntil(() => operation.State == PimoEngine.MeshLoadOperationState.Done);
        var clip = operation.Asset!;
        Assert.NotNull(clip);
        // Three frames at 4 a second last 0.75 s.
        Assert.Equal(0.75f, clip.Duration);
        var frames = clip.Meshes!;
        Assert.Equal(3, frames.Length);
        // The two layers of the middle frame are one mesh; the first and last frames show the same box.
        Assert.Same(frames[0]!.Mesh, frames[2]!.Mesh);
        Assert.Equal(2 * frames[0]!.Mesh!.vertexCount, frames[1]!.Mesh!.vertexCount);
        // The page, 1 × 0.5 m, anchored a quarter in from the left and in the middle.
        Assert.Equal(new Vector2(0.25f, 0.5f), clip.AnchorPoint);
        // The anchor is the origin. At 100 px a metre the page reaches 0.25 m to its left, 0.75 m
        // to its right, and 0.25 m above and below.
        Assert.Equal(new Vector3(-0.25f, -0.25f, 0), clip.Crop.min);
        Assert.Equal(new Vector3(0.75f, 0.25f, 0), clip.Crop.max);
        Assert.Equal([1], clip.Audio!.GetFrames());
    }

    [Fact]
    public void A_faulty_recipe_fails_the_build_naming_its_file()
    {
        _tree.File("Lib/_Resources_/Animations/Bad.meshanim.json", """{ "framesPerSecond": 8, "size": [100, 100], "layers": 1, "art": { "box": "Nowhere.svg" }, "frames": [ { "layers": [] } ] }""",
            "e0000000000000000000000000000004");
        // The fault already shows in the plan, before anything is written. Single also fails if
        // this one mistake is reported twice.
        ContentProblem problem = Assert.Single(ContentBuilder.Plan(_tree.Assets).Problems);
        Assert.Equal("CONTENT031", problem.Code);
        Assert.Contains("art.box: no compiled art at \"Nowhere.svg\"", problem.Message);
    }

    /// <summary>
    /// Keeps only the first bytes of a valid file: none, 7 or 30. Each cut must end in
    /// InvalidDataException with the file's name in front. The range itself throws if the whole
    /// file is shorter than the cut, so the sample must stay longer than 30 bytes.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(30)]
    public void A_damaged_file_is_refused_with_its_name(int cut)
    {
        var data = new MeshAnimationData(8, 100, Vector2.zero, Vector2.one, "v", 1,
            [new MeshAnimationMeshData([Vector2.zero, Vector2.right, Vector2.up], [default, default, default], [0, 1, 2])],
            [new MeshAnimationFrameData([0], [])]);
        using var full = new MemoryStream();
        MeshAnimationFile.Write(data, full);
        using var damaged = new MemoryStream(full.ToArray()[..cut]);
        var e = Assert.Throws<InvalidDataException>(() => MeshAnimationFile.Read(damaged, "Anim/Bad"));
        Assert.StartsWith("Anim/Bad:", e.Message);
    }

    [Theory]
    [MemberData(nameof(MeshAnimationAssetFileTests.DamagedTexts), MemberType = typeof(MeshAnimationAssetFileTests))]
    public void A_damaged_text_is_refused_as_damaged_data(byte[] with, string reason)
    {
        var data = new MeshAnimationData(8, 100, Vector2.zero, Vector2.one, "v7", 1,
            [new MeshAnimationMeshData([Vector2.zero, Vector2.right, Vector2.up], [default, default, default], [0, 1, 2])],
            [new MeshAnimationFrameData([0], ["Sounds/Tap"])]);
        using var full = new MemoryStream();
        MeshAnimationFile.Write(data, full);
        // The version and the sound path are the texts in this sample. ToArray gives a fresh copy
        // each time, so each text is spoiled on its own in an otherwise whole file.
        foreach (string text in new[] { "v7", "Sounds/Tap" })
        {
            byte[] damaged = MeshAnimationAssetFileTests.SpoilText(full.ToArray(), text, with);
            var e = Assert.Throws<InvalidDataException>(() => MeshAnimationFile.Read(new MemoryStream(damaged), "Anim/Bad"));
            Assert.StartsWith("Anim/Bad:", e.Message);
            Assert.Contains(reason, e.Message);
        }
    }
}

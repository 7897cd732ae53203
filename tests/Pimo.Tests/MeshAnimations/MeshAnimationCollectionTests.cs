/*
 * Covers the assets around mesh animations: collections with their name table, the array helpers,
 * and marker tracks with their frames. The first class builds them in memory and checks the rules
 * their setters and getters keep. The second writes animation files and JSON assets under the
 * packaged test root and loads them through Resources, to show that the same rules hold for loaded
 * content. It needs the engine scope and must register the animation file format before loading.
 */
using System.Globalization;
using Engine;
using Engine.Testing;
using Pimo.Tests.Core;
using PimoMesh;
using PimoMesh.Internal;

namespace Pimo.Tests.MeshAnimations;

public sealed class MeshAnimationAssetTypesTests
{
    private static MeshAnimation Named(string name)
    {
        var animation = ScriptableAsset.CreateInstance<MeshAnimation>();
        animation.name = name;
        return animation;
    }

    [Fact]
    public void A_collection_drops_nones_and_repeats_and_its_name_table_keeps_the_first_of_a_name()
    {
        MeshAnimation a = Named("Wave"), b = Named("Honk"), twin = Named("Wave");
        var collection = ScriptableAsset.CreateInstance<MeshAnimationCollection>();
        collection.Animations = [a, null, a, b, twin];
        // Repeats are judged by instance, not by name: the null and the second a go, while twin
        // stays although it is also called Wave.
        Assert.Equal([a, b, twin], collection.Animations!);
        Assert.True(collection.Contains(twin));
        Assert.False(collection.Contains(null));
        Assert.False(collection.Contains(Named("Other")));

        var table = collection.Dictionary;
        Assert.Equal(2, table.Count);
        Assert.Same(a, table["Wave"]);
        Assert.Same(b, table["Honk"]);
        // The caller may change the table it was given; the next read must still have Wave and no
        // Skid.
        table.Remove("Wave");
        table["Skid"] = b;
        Assert.Same(a, collection.Dictionary["Wave"]);
        Assert.False(collection.Dictionary.ContainsKey("Skid"));

        // A new array drops the table; an equal one is not stored.
        var stored = collection.Animations;
        collection.Animations = [a, b, twin];
        Assert.Same(stored, collection.Animations);
        collection.Animations = [twin, b];
        // Now twin is the first called Wave. A table kept from the earlier array would still give
        // a.
        Assert.Same(twin, collection.Dictionary["Wave"]);

        // Animations was never set here, and the queries must treat that as an empty collection.
        var empty = ScriptableAsset.CreateInstance<MeshAnimationCollection>();
        Assert.False(empty.Contains(a));
        Assert.Empty(empty.Dictionary);
    }

    /// <summary>
    /// Null equals only null, and both length and order count.
    /// </summary>
    public static TheoryData<string?[]?, string?[]?, bool> EqualCases => new()
    {
        { null, null, true },
        { ["a"], null, false },
        { null, ["a"], false },
        { ["a", "b"], ["a", "b"], true },
        { ["a", "b"], ["b", "a"], false },
        { ["a"], ["a", "a"], false },
        { [], [], true },
    };

    [Theory]
    [MemberData(nameof(EqualCases))]
    public void Arrays_are_equal_element_by_element(string?[]? a, string?[]? b, bool equal) => Assert.Equal(equal, ArrayUtil.Equal(a, b));

    [Fact]
    public void Unique_keeps_the_first_of_each_and_the_same_array_when_nothing_repeats()
    {
        string?[] plain = ["a", null, "b"];
        // A single null is not a repeat, so nothing is removed and no new array is made.
        Assert.Same(plain, ArrayUtil.Unique(plain));
        Assert.Equal(new string?[] { "a", "b" }, ArrayUtil.UniqueAndNotNull(plain));
        // Unique treats null as a value like any other: the first stays in its place and the
        // second goes.
        Assert.Equal(new string?[] { "b", null, "a" }, ArrayUtil.Unique(new string?[] { "b", null, "a", "b", null }));
        Assert.Null(ArrayUtil.Unique<string>(null));
        Assert.Null(ArrayUtil.UniqueAndNotNull<string>(null));
    }

    [Fact]
    public void A_marker_track_gives_an_empty_frame_outside_its_frames_and_keeps_an_equal_array()
    {
        var marker = ScriptableAsset.CreateInstance<MarkerAnimation>();
        marker.name = "Hand";
        var frames = new[]
        {
            new MarkerAnimationFrame { Active = true, Position = new Vector2(1, 2), Scale = Vector2.one },
            new MarkerAnimationFrame { Active = true, Position = new Vector2(3, 4), Rotation = 30, Scale = Vector2.one },
            new MarkerAnimationFrame(),
        };
        marker.Frames = frames;
        marker.FramesPerSecond = 12;
        marker.PixelsPerMeter = 100;
        // Three frames at 12 per second last 3 / 12 = 0.25 seconds, and 100 pixels per meter make
        // a pixel 1 / 100 = 0.01 meters.
        Assert.Equal(0.25f, marker.Duration);
        Assert.Equal(0.01f, marker.MetersPerPixel);
        Assert.Equal(new Vector2(3, 4), marker.FrameAt(1).GetPosition());
        // The nearest indexes outside three frames, one on each side.
        foreach (int outside in new[] { -1, 3 })
        {
            var empty = marker.FrameAt(outside);
            Assert.False(empty.Active);
            Assert.Equal(Vector2.zero, empty.GetPosition());
            Assert.Equal(Vector2.zero, empty.GetScale());
        }

        // The clone is a different array with equal frames, so the setter keeps the one it has.
        marker.Frames = (MarkerAnimationFrame[])frames.Clone();
        Assert.Same(frames, marker.Frames);

        // A tick is 100 nanoseconds, so 10,000 of them make a millisecond. The version reads
        // name_frames_milliseconds, here "Hand_3_" and the time, and the range below allows the
        // call a minute. The split works because the name has no underscore.
        long before = DateTime.Now.Ticks / 10_000;
        marker.ResetVersion();
        string[] parts = marker.Version!.Split('_');
        Assert.Equal(["Hand", "3"], parts[..2]);
        Assert.InRange(long.Parse(parts[2], CultureInfo.InvariantCulture), before, before + 60_000);
    }

    /// <summary>
    /// The two skews are added and divided by 180, and a result that rounds to 1 or -1 means
    /// flipped: 100 / 180 = 0.56 gives 1, -200 / 180 = -1.11 gives -1, while 45 + 45 = 90 gives 0.5
    /// and so 0.
    /// </summary>
    [Theory]
    // skew x, skew y, rotation → flipped
    [InlineData(0f, 180f, 0f, true)]
    [InlineData(100f, 0f, 0f, true)]
    [InlineData(-200f, 0f, 0f, true)]
    [InlineData(45f, 45f, 30f, false)]
    [InlineData(90f, 0f, 0f, false)] // half of a half turn rounds to even: 0
    [InlineData(270f, 0f, 0f, false)] // one and a half rounds to even: 2
    [InlineData(0f, 0f, 30f, false)]
    public void A_skew_summing_to_a_half_turn_flips_the_frame(float skewX, float skewY, float rotation, bool flipped)
    {
        var frame = new MarkerAnimationFrame { Skew = new Vector2(skewX, skewY), Rotation = rotation };
        Assert.Equal(flipped, frame.IsFlipped());
        // A flipped frame takes its z angle from the y skew and not from Rotation.
        Assert.Equal(flipped ? new Vector3(180, 0, skewY) : new Vector3(0, 0, rotation), frame.GetEulerAngles());
    }

    [Fact]
    public void A_flipped_frame_turns_over_about_x_and_z_and_an_unflipped_one_by_its_rotation()
    {
        // The angles are (180, 0, 180). The half turn about z negates x and y, the one about x
        // negates y and z, so up comes back to itself while right and forward are reversed.
        var flipped = new MarkerAnimationFrame { Skew = new Vector2(0, 180) }.GetRotation();
        AssertNear(new Vector3(-1, 0, 0), flipped * Vector3.right);
        AssertNear(new Vector3(0, 1, 0), flipped * Vector3.up);
        AssertNear(new Vector3(0, 0, -1), flipped * Vector3.forward);

        var turned = new MarkerAnimationFrame { Skew = new Vector2(45, 45), Rotation = 90 }.GetRotation();
        AssertNear(new Vector3(0, 1, 0), turned * Vector3.right);
    }

    /// <summary>
    /// Compares within a small distance, since rotating by float angles leaves tiny remainders
    /// where the exact result is 0.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True((expected - actual).magnitude < 1e-4f, $"expected {expected}, got {actual}");
}

[Collection(EngineCollection.Name)]
public sealed class MeshAnimationAssetLoadingTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    private readonly PackagedFiles _files = new();

    /// <summary>
    /// Resources can read the animation files only once their format is registered, so this comes
    /// before each test.
    /// </summary>
    public MeshAnimationAssetLoadingTests() => MeshAnimationFile.Register();

    public void Dispose()
    {
        _files.Dispose();
        _scope.Dispose();
    }

    private void WriteAnimation(string path)
    {
        var data = new MeshAnimationData(12, 100, Vector2.zero, Vector2.one, "v1", 1,
            [PackagedClips.Square(0.5f)], [new MeshAnimationFrameData([0], [])]);
        string full = Path.Combine(_files.ResourcesRoot, path + MeshAnimationFile.Extension);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // The stream is closed at the end of this statement, so the file is complete before it is
        // loaded.
        using (var stream = File.Create(full)) MeshAnimationFile.Write(data, stream);
        Resources.rootFolder = _files.ResourcesRoot;
    }

    [Fact]
    public void Content_can_carry_collections_atlases_and_marker_tracks()
    {
        // Set names both animations by path, so the files have to exist by the time it is loaded.
        WriteAnimation("Anim/Wave");
        WriteAnimation("Anim/Honk");
        _files.Resource("Anim/Set.asset", """
            { "type": "PimoMesh.MeshAnimationCollection",
              "fields": { "m_Animations": [ { "asset": "Anim/Wave" }, null, { "asset": "Anim/Wave" }, { "asset": "Anim/Honk" } ] } }
            """)
            .Resource("Anim/Atlas.asset", """{ "type": "PimoMesh.MeshAnimationAtlas", "fields": {} }""")
            .Resource("Anim/Hand.asset", """
            { "type": "PimoMesh.MarkerAnimation",
              "fields": { "m_Flip": "Vertical", "m_FramesPerSecond": 10, "m_PixelsPerMeter": 50, "m_Version": "hand_2",
                "m_Frames": [ { "Active": true, "Position": [1, 2], "Rotation": 15, "Scale": [1, 1], "Skew": [0, 0] },
                              { "Active": false, "Position": [0, 0], "Rotation": 0, "Scale": [0, 0], "Skew": [0, 180] } ] } }
            """);

        var set = Resources.Load<MeshAnimationCollection>("Anim/Set")!;
        // The file lists Wave, null, Wave and Honk: nulls and repeats are dropped from loaded
        // content as well, and the order stays.
        Assert.Equal(["Wave", "Honk"], set.Animations!.Select(a => a!.name));
        Assert.NotNull(Resources.Load<MeshAnimationAtlas>("Anim/Atlas"));
        var hand = Resources.Load<MarkerAnimation>("Anim/Hand")!;
        Assert.Equal(MarkerAnimationFlip.Vertical, hand.Flip);
        // Two frames at 10 per second.
        Assert.Equal(0.2f, hand.Duration);
        Assert.Equal(new Vector2(1, 2), hand.FrameAt(0).Position);
        Assert.Equal(15f, hand.FrameAt(0).Rotation);
        // The skew of [0, 180] decides this; the frame being inactive makes no difference.
        Assert.True(hand.FrameAt(1).IsFlipped());
        Assert.Equal("hand_2", hand.Version);
    }
}

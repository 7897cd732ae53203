/*
 * Checks how TripBuilder turns an outline of N tile sets and a list of 2N seeds into a road of
 * joined tiles. The tests make templates and sets with TripFixtures, hand them to a builder, then
 * either call GenerateTrip or run frames so that the builder starts by itself, and read the
 * outcome from tile names, road ends, bounds and distances. Parts report through the static lists
 * RecordingPart.Seeds and SlowPart.Finished, which outlive a test and so are emptied before each
 * one. A saved trip is also static, which lets one builder pass its seeds to the next.
 */
using Engine;
using Engine.Testing;
using Quorvik.Terrain;
using static Pimo.Tests.Quorvik.Trips.TripFixtures;

namespace Pimo.Tests.Quorvik.Trips;

[Collection(EngineCollection.Name)]
public sealed class TripBuilderTests : IDisposable
{
    /// <summary>
    /// The initializer runs before the constructor body, so the scope is open when Holder() creates
    /// its scene object. xUnit makes a new instance for each test case, which gives every case its
    /// own scope.
    /// </summary>
    private readonly EngineTestScope _scope = new();
    private readonly Transform _holder;

    public TripBuilderTests()
    {
        RecordingPart.Seeds.Clear();
        SlowPart.Finished.Clear();
        _holder = Holder();
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Hangs the given number of RecordingParts under the foreground of a tile template. Each copy
    /// placed in a trip then logs one (tile name, seed) pair per part, so six placed tiles with the
    /// default two parts log 12.
    /// </summary>
    private SceneObject Recorded(string name, float width, float rise = 0f, int parts = 2) =>
        Tile(_holder, name, width, rise, dress: (foreground, _) =>
        {
            for (var i = 0; i < parts; i++)
            {
                var o = new SceneObject("Part " + i);
                o.transform.SetParent(foreground, false);
                o.AddComponent<RecordingPart>();
            }
        });

    /// <summary>
    /// The index runs over placed tiles, not outline positions. A name holds the outline position
    /// and the template, as in "00_A(Clone)", so equal arrays mean the same tiles in the same
    /// order.
    /// </summary>
    private static string[] Names(TripBuilder b) =>
        Enumerable.Range(0, b.TileCount).Select(i => Child(b, i).name).ToArray();

    [Fact]
    public void The_same_seeds_give_the_same_tiles_and_part_seeds_and_other_seeds_another_trip()
    {
        var set = Set("hills", Recorded("A", 10f), Recorded("B", 12f), Recorded("C", 14f), Recorded("D", 16f));
        // Six positions need 2 × 6 = 12 seeds; a list of another length would be replaced by fresh
        // ones and the runs could not be compared.
        var b = Builder(set, set, set, set, set, set);
        var seeds = Enumerable.Range(1, 12).Select(i => i * 7919).ToList();
        b.GenerateTrip(seeds);
        var names = Names(b);
        // Copied to an array, because the list is cleared and refilled by the next trip.
        var parts = RecordingPart.Seeds.ToArray();

        RecordingPart.Seeds.Clear();
        // A copy of the list shows that the outcome depends on the seed values and not on the list
        // instance.
        b.GenerateTrip(seeds.ToList());
        Assert.Equal(names, Names(b));
        Assert.Equal(parts, RecordingPart.Seeds);
        Assert.Equal(12, parts.Length);
        // Twelve different seeds also prove that the two parts within one tile do not share a
        // seed.
        Assert.Equal(12, parts.Select(p => p.seed).Distinct().Count());

        RecordingPart.Seeds.Clear();
        b.GenerateTrip(Enumerable.Range(1, 12).Select(i => i * 104729).ToList());
        Assert.NotEqual(names, Names(b));
        Assert.NotEqual(parts.Select(p => p.seed), RecordingPart.Seeds.Select(p => p.seed));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    [InlineData(null)]
    public void A_seed_list_of_the_wrong_length_is_replaced_by_2N_fresh_nonzero_seeds(int? off)
    {
        var set = Set("flat", Recorded("A", 10f));
        var b = Builder(set, set, set);
        // Three positions need six seeds: −1 gives a list of five, 1 a list of seven, and null no
        // list at all.
        var given = off is { } o ? Enumerable.Repeat(5, 6 + o).ToList() : null;
        b.GenerateTrip(given);
        Assert.Equal(6, b.TripRandomSeeds.Count);
        Assert.NotSame(given, b.TripRandomSeeds);
        Assert.DoesNotContain(0, b.TripRandomSeeds);
        Assert.Equal(3, b.TileCount);
    }

    [Fact]
    public void The_first_tile_stands_at_the_origin_the_others_join_end_to_start_and_a_zero_seed_still_gives_a_tile()
    {
        var set = Set("slopes", Recorded("Up", 10f, 2f), Recorded("Down", 8f, -3f));
        var b = Builder(set, set, set, set);
        // Four positions, eight seeds: the length is right, so the zero in front must be used as
        // it is.
        var seeds = new List<int> { 0, 11, 12, 13, 1, 2, 3, 4 };
        b.GenerateTrip(seeds);
        // A list of the right length is taken over as the same instance, and its zero is not
        // overwritten.
        Assert.Same(seeds, b.TripRandomSeeds);
        Assert.Equal(0, seeds[0]);
        Assert.Equal(4, b.TileCount);
        Assert.Equal(Vector3.zero, Child(b, 0).transform.position);
        for (var i = 1; i < 4; i++)
        {
            // World positions are compared, so the check covers the placing of the tiles as well
            // as their curves. The templates rise by 2 or fall by 3, which means the y values only
            // meet if each tile is shifted vertically too.
            var (_, end) = Ends(b.GetTile(i - 1)!);
            var (start, _) = Ends(b.GetTile(i)!);
            Assert.Equal(end.x, start.x, 1e-3f);
            Assert.Equal(end.y, start.y, 1e-3f);
        }
        Assert.Equal("00_", Child(b, 0).name[..3]);
    }

    [Fact]
    public void A_set_with_nothing_to_give_leaves_its_position_out_and_the_part_seeds_follow_the_placed_tiles()
    {
        // The set does hold a tile, but weight 0 keeps it from being drawn.
        var empty = Set("empty", (Recorded("Never", 10f), 0, -1));
        var set = Set("one", Recorded("A", 10f, 1f, parts: 1));
        var b = Builder(set, empty, set);
        // The expected warning is registered before the call that logs it.
        _scope.log.Expect(LogType.Warning, "Tile Set 'empty' has no more valid tiles to spawn");
        b.GenerateTrip(new List<int> { 1, 2, 3, 100, 200, 300 });
        Assert.Equal(2, b.TileCount);
        // The number in the name is the outline position, so the skipped position 1 leaves a gap
        // between 00 and 02.
        Assert.Equal(["00_A(Clone)", "02_A(Clone)"], Names(b));
        // Part seeds come from the seeds N + k of the placed tiles k = 0, 1: the first draws of generators seeded 100 and 200.
        Assert.Equal([new TripRandom(100).Next(), new TripRandom(200).Next()], RecordingPart.Seeds.Select(s => s.seed));
        // GetTile counts placed tiles: index 1 is the tile from outline position 2, and it must
        // join directly to the tile before the gap.
        var (_, end) = Ends(b.GetTile(0)!);
        var (start, _) = Ends(b.GetTile(1)!);
        Assert.Equal(end.x, start.x, 1e-3f);
        Assert.Equal(end.y, start.y, 1e-3f);
    }

    [Fact]
    public void The_road_bounds_span_the_markers_of_the_trip()
    {
        var set = Set("known", (Recorded("Up", 10f, 2f), 100, -1));
        var b = Builder(set, set, set);
        b.GenerateTrip(new List<int> { 1, 2, 3, 4, 5, 6 });
        var bounds = b.RoadBounds;
        // The first tile stands at the origin, so the road starts at its curve's first anchor.
        Assert.Equal(-5f, bounds.min.x, 1e-4f);
        // Three tiles of width 10 and rise 2 run from x −5 to −5 + 30 = 25 and from y 0 to 3 × 2 =
        // 6.
        Assert.Equal(25f, bounds.max.x, 1e-4f);
        Assert.Equal(0f, bounds.min.y, 1e-4f);
        Assert.Equal(6f, bounds.max.y, 1e-4f);
        // The length is the horizontal extent; measured along the slope it would be 3 × √104,
        // about 30.6.
        Assert.Equal(30f, b.GetLength(), 1e-4f);
        var curves = b.GetTripCurveBounds();
        Assert.Equal(30f, curves.size.x, 1e-3f);
    }

    [Theory]
    [InlineData("no markers", 10f, false, "has no RoadMarker")]
    [InlineData("no length", 0f, true, "has a road of no length")]
    public void A_tile_without_road_markers_or_length_is_refused_by_name_and_the_bounds_stay_finite(string because, float width, bool markers, string message)
    {
        // With width 0 both markers exist but stand on the same point, which is a different
        // refusal from having no markers.
        var bad = Tile(_holder, "Broken", width, markers: markers);
        var b = Builder(Set("bad", bad), Set("bad too", bad));
        _scope.log.Expect(LogType.Error, "Tile 00_Broken(Clone) " + message);
        _scope.log.Expect(LogType.Error, "Tile 01_Broken(Clone) " + message);
        b.GenerateTrip(new List<int> { 1, 2, 3, 4 });
        Assert.Equal(0, b.TileCount);
        var bounds = b.RoadBounds;
        Assert.True(float.IsFinite(bounds.min.x) && float.IsFinite(bounds.max.x) && float.IsFinite(bounds.size.y), because);
        // No tile was placed, so there is no marker to span and the bounds must shrink to size
        // zero.
        Assert.Equal(Vector3.zero, bounds.size);
        Assert.True(float.IsFinite(b.GetLength()));
    }

    /// <summary>
    /// A length of zero or less gives a period of 0. Otherwise the period is stretched until a
    /// whole number fits: 10 / 0.5 = 20 and 10.3 / 0.515 = 20.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(10f, 0.5f)]
    [InlineData(10.3f, 0.515f)]
    public void A_line_of_no_length_has_no_dashes_instead_of_a_period_of_0_over_0(float length, float period) =>
        Assert.Equal(period, Line.GetSpacing(length, Line.Spacing), 1e-5f);

    [Fact]
    public void Distances_skip_the_last_tile_in_the_total_measure_the_first_from_its_dock_and_give_the_last_its_end()
    {
        // The tile is 20 wide and centred on its origin, so its road runs from x −10 to 10 and the
        // dock lies 14 along it.
        var machine = Tile(_holder, "Machine", 20f, dress: (foreground, _) =>
        {
            var dock = new SceneObject("Dock");
            dock.transform.SetParent(foreground, false);
            dock.transform.localPosition = new Vector3(4f, 0f, 0f);
            foreground.sceneObject.AddComponent<DockedMachine>().LoadingDock = dock.transform;
        });
        var b = Builder(Set("machine", machine), Set("road", Tile(_holder, "Road", 10f)), Set("end", Tile(_holder, "End", 30f)));
        b.GenerateTrip(new List<int> { 1, 2, 3, 4, 5, 6 });
        // From the dock (x 4 of a tile running to x 10) 6, then 10; the destination is not counted.
        Assert.Equal(16f, b.GetDistances(0, out var s0, out var e0), 1e-4f);
        Assert.Equal((0f, 6f), (s0, e0));
        b.GetDistances(1, out var s1, out var e1);
        Assert.Equal((6f, 16f), (s1, e1));
        // The last tile still gets its own range, 16 to 16 + 30 = 46, although its 30 is missing
        // from the total.
        b.GetDistances(2, out var s2, out var e2);
        Assert.Equal((16f, 46f), (s2, e2));
    }

    [Fact]
    public void The_trip_is_complete_once_the_non_waiting_parts_ended_and_the_waiting_ones_start_half_a_second_after_the_machine_stop()
    {
        var template = Tile(_holder, "Slow", 10f, dress: (foreground, _) =>
        {
            var now = new SceneObject("Now");
            now.transform.SetParent(foreground, false);
            now.AddComponent<SlowPart>().Frames = 3;
            var later = new SceneObject("Later");
            later.transform.SetParent(foreground, false);
            var part = later.AddComponent<SlowPart>();
            part.WaitsForTruck = true;
            part.Frames = 1;
        });
        var b = Builder(Set("slow", template));
        b.GenerateTrip(new List<int> { 1, 2 });
        // "Now" needs three frames, so the trip cannot be complete straight after GenerateTrip.
        Assert.False(b.IsGeneratedTripComplete);
        _scope.host.RunUntil(() => b.IsGeneratedTripComplete, 20);
        Assert.Equal(["Now"], SlowPart.Finished);

        // Without a driving scene "Later" stays unstarted however many frames pass; a scene that
        // has not stopped yet, added below, must not start it either.
        _scope.host.RunFrames(40);
        Assert.Equal(["Now"], SlowPart.Finished);
        var scene = new SceneObject("Driving").AddComponent<FakeDrivingScene>();
        _scope.host.RunFrames(10);
        Assert.Equal(["Now"], SlowPart.Finished);
        scene.HasStoppedAtMachine = true;
        var stoppedAt = Time.time;
        _scope.host.RunUntil(() => SlowPart.Finished.Count == 2, 120);
        // Looked up under the builder, because the copy in the trip ran and the template under the
        // inactive holder did not.
        var later = b.GetComponentsInChildren<SlowPart>().Single(p => p.WaitsForTruck);
        // The upper limit leaves 0.05 seconds for the wait to end on a frame boundary.
        Assert.InRange(later.StartedAt - stoppedAt, 0.5f, 0.55f);
    }

    [Fact]
    public void With_only_waiting_parts_the_trip_is_complete_at_once()
    {
        // The trip does not count waiting parts as outstanding, so it is complete without a single
        // frame being run.
        var template = Tile(_holder, "Later", 10f, dress: (foreground, _) => foreground.sceneObject.AddComponent<SlowPart>().WaitsForTruck = true);
        var b = Builder(Set("later", template));
        b.GenerateTrip(new List<int> { 1, 2 });
        Assert.True(b.IsGeneratedTripComplete);
    }

    [Fact]
    public void A_saved_trip_is_restored_once_and_the_next_start_builds_a_new_one()
    {
        var set = Set("hills", Recorded("A", 10f), Recorded("B", 12f), Recorded("C", 14f));
        var first = Builder(set, set, set, set);
        // Nobody calls GenerateTrip here: the first frame makes the builder generate its trip with
        // fresh seeds, 2 × 4 = 8.
        _scope.host.RunFrames(1);
        var seeds = first.TripRandomSeeds.ToList();
        Assert.Equal(8, seeds.Count);
        Assert.True(TripBuilder.SaveTrip(new Vector2(12f, 3f)));
        EngineObject.Destroy(first.sceneObject);
        // Lets the destruction take effect, so that the first builder is gone before the next one
        // starts.
        _scope.host.RunFrames(1);

        var driving = new SceneObject("Driving");
        var scene = driving.AddComponent<FakeDrivingScene>();
        var again = new SceneObject("Trip");
        again.transform.SetParent(driving.transform, false);
        var restored = again.AddComponent<TripBuilder>();
        // The outline is filled before the frame in which the builder starts, and has four
        // positions again so that the eight saved seeds fit.
        restored.TripOutline.AddRange([set, set, set, set]);
        _scope.host.RunFrames(1);
        Assert.Equal(seeds, restored.TripRandomSeeds);
        Assert.Equal(1, scene.Restores);
        // The scene read this position inside OnRestoreSavedTrip, so the saved values must be
        // cleared only after that call; the next two asserts check that they are.
        Assert.Equal(new Vector2(12f, 3f), scene.RestoredAt);
        Assert.Null(TripBuilder.RestoreTileRandomSeeds);
        Assert.Equal(Vector2.zero, TripBuilder.RestoreVehiclePosition);

        var third = Builder(set, set, set, set);
        _scope.host.RunFrames(1);
        Assert.NotEqual(seeds, third.TripRandomSeeds);
    }

    [Fact]
    public void Saving_without_a_builder_or_with_saving_suppressed_keeps_nothing()
    {
        // No builder exists in this test's scope yet, so there is no trip to save.
        Assert.False(TripBuilder.SaveTrip(Vector2.one));
        var b = Builder(Set("one", Recorded("A", 10f)));
        b.SuppressTripSave = true;
        Assert.False(TripBuilder.SaveTrip(Vector2.one));
        Assert.Null(TripBuilder.RestoreTileRandomSeeds);
    }
}

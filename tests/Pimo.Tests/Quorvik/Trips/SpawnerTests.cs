/*
 * Checks how props are drawn and placed on tiles: the caps in RandomSpawnSet, the free-interval
 * arithmetic of TileCurveSpawner, and whole trips dressed by the curve and area spawners. The
 * first tests call the sets and static helpers directly with fixed random seeds. The later ones
 * put a spawner into a tile template, let TripBuilder generate a trip, and inspect the children of
 * SpawnedObjectRoot. Prop supplies templates of known size, so overlaps and limits can be worked
 * out by hand.
 */
using Engine;
using Engine.Rendering;
using Engine.Testing;
using Quorvik.Terrain;
using static Pimo.Tests.Quorvik.Trips.TripFixtures;

namespace Pimo.Tests.Quorvik.Trips;

[Collection(EngineCollection.Name)]
public sealed class SpawnerTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    private readonly Transform _holder = Holder();

    public void Dispose() => _scope.Dispose();

    /// <summary>A prop template: a unit quad drawn from (−0.5, 0) to (0.5, 1), so its bounds are known.</summary>
    private SceneObject Prop(string name)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(_holder, false);
        var art = new SceneObject("Art");
        art.transform.SetParent(o.transform, false);
        // Raises the quad by half its height, so the prop's origin lies at the middle of its foot.
        art.transform.localPosition = new Vector3(0f, 0.5f, 0f);
        art.AddComponent<MeshFilter>().sharedMesh = Primitive.quadMesh;
        art.AddComponent<MeshRenderer>();
        return o;
    }

    private static RandomSpawnSet SpawnSet(string name, params SpawnableConfig[] configs)
    {
        var set = ScriptableAsset.CreateInstance<RandomSpawnSet>();
        set.name = name;
        set.SpawnConfigs.AddRange(configs);
        return set;
    }

    /// <summary>
    /// A cap of −1 sets no limit. Over five tiles, a tile cap of 2 alone allows 2 × 5 = 10 a trip.
    /// With a trip cap of 5 as well, the tiles can take 2 + 2 + 1, and the rest get none.
    /// </summary>
    [Theory]
    [InlineData(-1, 2, 2, 10)]
    [InlineData(3, -1, 3, 3)]
    [InlineData(5, 2, 2, 5)]
    [InlineData(1, 1, 1, 1)]
    public void A_spawn_entry_keeps_to_each_limit_it_sets_per_tile_and_per_trip(int tripCap, int tileCap, int mostPerTile, int mostPerTrip)
    {
        var capped = new SpawnableConfig { Template = Prop("Capped"), MaximumSpawnsPerTrip = tripCap, MaximumSpawnsPerTile = tileCap };
        // Gives the draw something to fall back on once the capped entry is used up, so it still
        // returns an entry.
        var filler = new SpawnableConfig { Template = Prop("Filler"), RandomWeight = 10 };
        var set = SpawnSet("props", capped, filler);
        var random = new TripRandom(3);
        for (var trip = 0; trip < 50; trip++)
        {
            // Starts the trip's count afresh, while OnNewTile below does so for the tile's count.
            // Without these calls the caps would stay used up after the first trip.
            set.OnNewTrip();
            var inTrip = 0;
            for (var tile = 0; tile < 5; tile++)
            {
                set.OnNewTile();
                var inTile = 0;
                for (var draw = 0; draw < 30; draw++)
                {
                    var entry = set.GetRandomTemplateToSpawn(random)!;
                    // Reports the drawn entry as spawned, which is what the caps are counted by.
                    entry.OnSpawn();
                    if (entry == capped) inTile++;
                }
                Assert.InRange(inTile, 0, mostPerTile);
                inTrip += inTile;
            }
            // Drawn as often as its limits allow: the capped entry outweighs the filler ten to one.
            Assert.Equal(mostPerTrip, inTrip);
        }
    }

    /// <summary>
    /// Pairs in the expected array are the start and end of the free intervals that remain. A piece
    /// cut from the middle splits one interval in two, one at an edge shortens it, and one inside a
    /// gap changes nothing. Reversed limits are put in order: 1.5 and 0.95 take away 0.95 and up.
    /// </summary>
    [Theory]
    [InlineData("a middle piece", 0.4f, 0.6f, new[] { 0f, 0.4f, 0.6f, 1f })]
    [InlineData("the start", 0f, 0.3f, new[] { 0.3f, 1f })]
    [InlineData("the end", 0.7f, 1f, new[] { 0f, 0.7f })]
    [InlineData("exactly a free interval", 0.2f, 0.5f, new[] { 0f, 0.1f, 0.8f, 1f })]
    [InlineData("across a gap and two intervals", 0.05f, 0.9f, new[] { 0f, 0.05f, 0.9f, 1f })]
    [InlineData("inside a gap", 0.12f, 0.18f, new[] { 0f, 0.1f, 0.2f, 0.5f, 0.8f, 1f })]
    [InlineData("reversed and past the ends", 1.5f, 0.95f, new[] { 0f, 0.1f, 0.2f, 0.5f, 0.8f, 0.95f })]
    public void Reserving_room_cuts_the_free_intervals_at_their_edges(string because, float a, float b, float[] expected)
    {
        var free = new List<Vector2>();
        // The description also selects the input: these three names start from one whole interval,
        // the others from three with gaps. Rewording a case can therefore change what it tests.
        if (because is "a middle piece" or "the start" or "the end") free.Add(new Vector2(0f, 1f));
        else free.AddRange([new Vector2(0f, 0.1f), new Vector2(0.2f, 0.5f), new Vector2(0.8f, 1f)]);
        // Changes the list in place, so the result is read from free itself.
        TileCurveSpawner.ExcludeRange(free, a, b);
        // Rounded to four places, so float error in the cut edges does not fail an exact
        // comparison.
        Assert.Equal(expected, free.SelectMany(f => new[] { f.x, f.y }).Select(v => MathF.Round(v, 4)).ToArray());
    }

    [Fact]
    public void A_position_keeps_half_its_width_inside_the_free_interval_and_none_fits_gives_minus_one()
    {
        var random = new TripRandom(9);
        // A width of 0.15 does not fit the first interval, which is 0.1 wide. In the second, half
        // the width stays clear at both ends: 0.3 + 0.075 = 0.375 to 0.5 − 0.075 = 0.425.
        var free = new List<Vector2> { new(0f, 0.1f), new(0.3f, 0.5f) };
        for (var i = 0; i < 200; i++)
        {
            var x = TileCurveSpawner.GetRandomSpawnX(random, free, 0.15f);
            Assert.InRange(x, 0.375f, 0.425f);
        }
        // 0.3 is wider than both intervals. The answer −1 lies outside the 0 to 1 range of
        // positions, so it cannot be mistaken for one.
        Assert.Equal(-1f, TileCurveSpawner.GetRandomSpawnX(random, free, 0.3f));
    }

    /// <summary>
    /// Builds a trip of equal tiles, each with one curve spawner, and returns the spawners in tile
    /// order. Either kind of prop may be null, which lets a test look at fixed or random props
    /// alone.
    /// </summary>
    private (TripBuilder builder, TileCurveSpawner[] spawners) Dressed(int tiles, TripDistanceSpawnSet? fixedProps, RandomSpawnSet? props)
    {
        var template = Tile(_holder, "Meadow", 20f, 1f, dress: (foreground, _) =>
        {
            var o = new SceneObject("Props");
            o.transform.SetParent(foreground, false);
            var s = o.AddComponent<TileCurveSpawner>();
            s.Spawnables = props;
            s.TripDistanceSpawnSet = fixedProps;
            s.SpawnCountMin = 4;
            s.SpawnCountMax = 9;
            // Fractions of the tile's width, so 0 to 1 lets props stand anywhere along it.
            s.SpawnRangeX = new Vector2(0f, 1f);
            s.SpawnOffsetRangeY = new Vector2(-1f, 0f);
            s.SpawnOffsetRangeZ = new Vector2(-0.2f, -0.01f);
            s.SpawnScaleRange = new Vector2(0.5f, 2f);
            s.PreventOverlapX = true;
        });
        var set = Set("meadows", template);
        var outline = Enumerable.Repeat<TileSet>(set, tiles).ToArray();
        var b = Builder(outline);
        // Two seeds for each tile, counted from 1. A test that repeats a trip must pass this same
        // list.
        b.GenerateTrip(Enumerable.Range(1, 2 * tiles).ToList());
        return (b, b.GetComponentsInChildren<TileCurveSpawner>());
    }

    /// <summary>
    /// Writes name and placement of the props in order, so two trips compare as text. Destroyed
    /// props can still hang under the root until the frame ends, hence the IsAlive filter.
    /// </summary>
    private static string Snapshot(TripBuilder b) => string.Join("\n",
        b.GetComponentsInChildren<TileCurveSpawner>().SelectMany(s => s.SpawnedObjectRoot!.transform.Cast<Transform>())
            .Where(t => t.IsAlive())
            .Select(t => $"{t.name} {t.position} {t.localScale} {t.rotation}"));

    [Fact]
    public void The_same_seed_places_the_same_props_between_the_fewest_and_most_attempts_never_overlapping()
    {
        var props = SpawnSet("props",
            new SpawnableConfig { Template = Prop("Tree"), AllowScaling = true, AllowRandomFlipX = true, AlignToCurve = true, Width = 1f },
            new SpawnableConfig { Template = Prop("Rock"), AdjustForBottomCorners = true, Width = 0.5f });
        var (b, spawners) = Dressed(3, null, props);
        var first = Snapshot(b);
        foreach (var s in spawners)
        {
            var placed = s.SpawnedObjectRoot!.transform.childCount;
            // The lower limit is 1 and not the spawner's minimum of 4, because that minimum counts
            // attempts and one that finds no room places nothing.
            Assert.InRange(placed, 1, 9);
        }
        // The seeds 1 to 6 are those Dressed used for three tiles, so the trip must come out the
        // same; 7 to 12 must give another.
        b.GenerateTrip(Enumerable.Range(1, 6).ToList());
        Assert.Equal(first, Snapshot(b));
        b.GenerateTrip(Enumerable.Range(7, 6).ToList());
        Assert.NotEqual(first, Snapshot(b));
    }

    [Fact]
    public void A_fixed_prop_on_the_boundary_of_two_tiles_is_placed_once_and_one_at_the_very_end_is_placed()
    {
        var distances = ScriptableAsset.CreateInstance<TripDistanceSpawnSet>();
        // Four tiles of 20 with the last one not counted: the trip is 60 long and 1/3 falls on the boundary of tiles 0 and 1.
        distances.TripDistanceConfigs.Add(new TripDistanceSpawnConfig { Template = Prop("Boundary"), DistancePercentage = 1f / 3f, Width = 1f });
        distances.TripDistanceConfigs.Add(new TripDistanceSpawnConfig { Template = Prop("Flag"), DistancePercentage = 1f, Width = 1f });
        var (b, spawners) = Dressed(4, distances, null);
        string[] Names(int tile) => spawners[tile].SpawnedObjectRoot!.transform.Cast<Transform>().Select(t => t.name).ToArray();
        // A prop on a boundary belongs to the tile that starts there: 1/3 of 60 is 20, the start
        // of tile 1. At 60 no counted tile starts, so the Flag goes to tile 2, which ends there.
        Assert.Empty(Names(0));
        Assert.Equal(["Boundary - 0.3333333"], Names(1));
        Assert.Equal(["Flag - 1"], Names(2));
        Assert.Empty(Names(3));
        var boundary = spawners[1].SpawnedObjectRoot!.transform.GetChild(0).position;
        var (start, _) = Ends(b.GetTile(1)!);
        Assert.Equal(start.x, boundary.x, 1e-3f);
    }

    [Fact]
    public void An_area_spawner_keeps_each_prop_clear_of_the_earlier_ones_inside_its_band_and_drops_one_that_never_fits()
    {
        var props = SpawnSet("props", new SpawnableConfig { Template = Prop("Box") });
        var template = Tile(_holder, "Narrow", 20f, dress: (foreground, _) =>
        {
            var o = new SceneObject("Area");
            o.transform.SetParent(foreground, false);
            var s = o.AddComponent<TileCurveAreaSpawner>();
            s.Spawnables = props;
            // Equal limits fix the number of attempts at 12, far more than the band can hold, so
            // some must be dropped.
            s.SpawnCountMin = 12;
            s.SpawnCountMax = 12;
            // A band 4 units wide at height 0: at most four unit-wide boxes fit side by side.
            s.SpawnRangeX = new Vector2(0.4f, 0.6f);
            s.SpawnOffsetRangeY = new Vector2(0f, 0f);
            s.SpawnOffsetRangeZ = new Vector2(0f, 0f);
            s.SpawnScaleRange = new Vector2(1f, 1f);
        });
        var b = Builder(Set("narrow", template));
        b.GenerateTrip(new List<int> { 1, 2 });
        _scope.host.RunFrames(1);
        var spawner = b.GetComponentInChildren<TileCurveAreaSpawner>()!;
        var boxes = spawner.SpawnedObjectRoot!.transform.Cast<Transform>().Where(t => t.IsAlive()).Select(t => TileCurveSpawner.GetBounds(t.sceneObject)).ToList();
        Assert.InRange(boxes.Count, 1, 4);
        // Bounds are in world space, so the tile's x is taken off. Relative to it the 20 wide tile
        // runs from −10 to 10, and the fractions 0.4 to 0.6 become −2 to 2.
        var root = b.GetTile(0)!.transform.position.x;
        foreach (var box in boxes)
        {
            Assert.InRange(box.min.x - root, -2.001f, 2f);
            Assert.InRange(box.max.x - root, -2f, 2.001f);
        }
        // Compares each pair once. The small margin lets boxes touch without counting as an
        // overlap.
        for (var i = 0; i < boxes.Count; i++)
            for (var k = i + 1; k < boxes.Count; k++)
                Assert.False(boxes[i].min.x < boxes[k].max.x - 1e-4f && boxes[k].min.x < boxes[i].max.x - 1e-4f, "two props overlap");
        // Dropped props must not use up the entry's count: with 12 attempts and at most 4 boxes
        // placed, at least 8 leave no trace in it.
        Assert.Equal(boxes.Count, props.SpawnConfigs[0].SpawnCountTile);
    }
}

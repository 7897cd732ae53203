/*
 * Checks how tile sets choose a template and how a tile finds its main curve. DrawTrips plays many
 * trips against a StandardTileSet with a fixed seed and returns the counts, from which the tests
 * read weights, caps and exhaustion. The other tests cover the slow-device switch, resource paths,
 * the choice by the story's machine, and the lookup of the foreground child.
 */
using Engine;
using Engine.Testing;
using Quorvik;
using Quorvik.Terrain;
using Quorvik.Utils;
using static Pimo.Tests.Quorvik.Trips.TripFixtures;

namespace Pimo.Tests.Quorvik.Trips;

[Collection(EngineCollection.Name)]
public sealed class TileSetTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    private readonly Transform _holder = Holder();

    public void Dispose() => _scope.Dispose();

    /// <summary>Draws from the set over many trips of <paramref name="positions"/> positions; counts per entry and trip.</summary>
    private static List<int[]> DrawTrips(StandardTileSet set, int trips, int positions)
    {
        var random = new TripRandom(17);
        var result = new List<int[]>();
        for (var trip = 0; trip < trips; trip++)
        {
            // Begins a new trip for the set, which makes capped tiles available again; leaving it
            // out would carry the caps over from trip to trip.
            set.OnGenerateStart();
            var counts = new int[set.TileConfigs.Count];
            for (var p = 0; p < positions; p++)
            {
                var template = set.GetTemplateToSpawn(random);
                // No tile is left to draw, so the position goes uncounted and the trip's sum falls
                // short of positions.
                if (template == null) continue;
                // The entry is found by its template, so the entries of a set need different
                // templates for the counts to be right.
                counts[set.TileConfigs.FindIndex(c => c.Template == template)]++;
            }
            result.Add(counts);
        }
        return result;
    }

    [Theory]
    [InlineData(new[] { 100, 100, 0 }, new[] { -1, -1, -1 }, 6)]
    [InlineData(new[] { 100, 50, 25 }, new[] { 1, 2, -1 }, 8)]
    [InlineData(new[] { 10, 500, 100 }, new[] { -1, 1, 3 }, 5)]
    [InlineData(new[] { 100, 100 }, new[] { 2, 2 }, 4)]
    public void Weighted_capped_tiles_never_pass_their_caps_in_a_trip_and_come_back_in_the_next(int[] weights, int[] caps, int positions)
    {
        var set = Set("weighted", weights.Select((w, i) => (Tile(_holder, "T" + i, 10f), w, caps[i])).ToArray());
        // 400 trips give even the lightest entry, 10 beside 500 and 100, ample chances to be
        // drawn.
        var trips = DrawTrips(set, 400, positions);
        for (var i = 0; i < weights.Length; i++)
        {
            var total = trips.Sum(t => t[i]);
            // A weight of 0 rules an entry out even though it has no cap.
            if (weights[i] < 1) Assert.Equal(0, total);
            else Assert.True(total > 0, $"entry {i} was never drawn");
            if (caps[i] >= 0) Assert.All(trips, t => Assert.InRange(t[i], 0, caps[i]));
        }
        // Every position got a tile as long as the caps left any weight.
        var room = caps.Select((c, i) => weights[i] < 1 ? 0 : c < 0 ? positions : c).Sum();
        // Room adds up the caps, with an uncapped entry able to fill all positions by itself.
        // Weights 10, 500, 100 with caps −1, 1, 3 and 5 positions give 5 + 1 + 3 = 9, so all 5 are
        // filled. Caps 2 and 2 give exactly the 4 that are needed.
        Assert.All(trips, t => Assert.Equal(Math.Min(room, positions), t.Sum()));
    }

    [Fact]
    public void Equal_weights_share_the_draws_and_a_weight_of_0_is_never_drawn()
    {
        var set = Set("halves", (Tile(_holder, "A", 10f), 100, -1), (Tile(_holder, "B", 10f), 100, -1), (Tile(_holder, "C", 10f), 0, -1));
        Assert.Equal(200, set.TotalWeight);
        var counts = DrawTrips(set, 1, 4000)[0];
        Assert.Equal(0, counts[2]);
        // Half of 4000 draws is 2000; the range allows a tenth either way for chance.
        Assert.InRange(counts[0], 1800, 2200);
    }

    [Fact]
    public void A_set_whose_only_tile_reached_its_cap_gives_none_with_its_name()
    {
        var set = Set("capped", (Tile(_holder, "A", 10f), 100, 1));
        // The cap is 1 and two positions are drawn, so the second draw finds nothing, logs this
        // with the set's name and returns null.
        _scope.log.Expect(LogType.Warning, "Tile Set 'capped' has no more valid tiles to spawn");
        var counts = DrawTrips(set, 1, 2)[0];
        Assert.Equal(1, counts[0]);
    }

    [Fact]
    public void On_a_slow_device_the_tiles_kept_off_slow_devices_leave_the_draw_and_the_total()
    {
        var set = Set("mixed", (Tile(_holder, "Light", 10f), 100, -1), (Tile(_holder, "Heavy", 10f), 300, -1));
        set.TileConfigs[1].DisabledOnSlowAndroid = true;
        Assert.Equal(400, set.TotalWeight);
        // The total must follow the switch although it was already read as 400: Heavy's 300 drops
        // out and 100 remains. The draws below then go to Light alone.
        DeviceUtil.ForceSlowDevice = true;
        Assert.Equal(100, set.TotalWeight);
        Assert.Equal([200, 0], DrawTrips(set, 1, 200)[0]);
    }

    /// <summary>
    /// The last Resources folder counts, so A/Resources/B/Tile.template gives B/Tile. A path with
    /// no such folder comes back unchanged, extension included.
    /// </summary>
    [Theory]
    [InlineData("Assets/Art/Resources/Hills/Hill 2.asset", "Hills/Hill 2")]
    [InlineData("Assets/Resources/A/Resources/B/Tile.template", "B/Tile")]
    [InlineData("Assets/Resources/Plain", "Plain")]
    [InlineData("Assets/Art/Hills/Hill 2.asset", "Assets/Art/Hills/Hill 2.asset")]
    public void The_resource_path_is_the_part_after_the_last_resources_folder_without_its_extension(string assetPath, string expected) =>
        Assert.Equal(expected, TileSet.ResourcePath(assetPath));

    [Fact]
    public void A_machine_tile_set_gives_the_storys_machine_or_warns_and_gives_its_first_tile()
    {
        var excavator = Tile(_holder, "Excavator Tile", 20f);
        var crane = Tile(_holder, "Crane Tile", 20f);
        var set = ScriptableAsset.CreateInstance<MachineTileSet>();
        set.name = "machines";
        set.TileConfigs.Add(new MachineTileConfig { Template = excavator, MachineType = MachineType.Excavator });
        set.TileConfigs.Add(new MachineTileConfig { Template = crane, MachineType = MachineType.Crane });
        var story = StoryManager.Instance!;
        story.Machine = MachineType.Crane;
        Assert.Same(crane, set.GetTemplateToSpawn(new TripRandom(1)));
        // The set has no Drill entry, so the choice falls back to the first in the list, whatever
        // the random source holds.
        story.Machine = MachineType.Drill;
        _scope.log.Expect(LogType.Warning, "No tile for Drill in machines.  Using first one in list (Excavator)");
        Assert.Same(excavator, set.GetTemplateToSpawn(new TripRandom(1)));
    }

    [Fact]
    public void A_tile_takes_the_curve_of_its_child_named_foreground_in_any_case_even_after_another_curve()
    {
        var root = new SceneObject("Tile");
        var tile = root.AddComponent<Tile>();
        // This curve comes first among the children, so taking the first one found would give the
        // wrong answer. The name must decide, and its odd capitals show that case is ignored.
        var first = new SceneObject("Hill");
        first.transform.SetParent(root.transform, false);
        first.AddComponent<TileCurve>();
        var road = new SceneObject("FOREground");
        road.transform.SetParent(root.transform, false);
        var roadCurve = road.AddComponent<TileCurve>();
        Assert.Same(roadCurve, tile.PrimaryCurve);
        // The secondary curve is also the road's; the Hill's curve is not picked up for it.
        Assert.Same(roadCurve, tile.SecondaryCurve);
    }
}

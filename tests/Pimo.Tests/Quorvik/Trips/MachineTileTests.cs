/*
 * Checks that a generated trip's first tile follows the machine held by StoryManager. Recorded
 * puts a RecordingPart into the tile templates, and that part's static Seeds list logs the parts
 * that get built. Trip builds one machine tile and three road tiles from such templates. The tests
 * clear Seeds, change the machine or toggle the builder, and read from the list how much was
 * rebuilt.
 */
using Engine;
using Engine.Testing;
using Quorvik;
using Quorvik.Terrain;
using static Pimo.Tests.Quorvik.Trips.TripFixtures;

namespace Pimo.Tests.Quorvik.Trips;

/// <summary>The trip follows the story's machine: its first tile is the machine's, changed in place, built once per change.</summary>
[Collection(EngineCollection.Name)]
public sealed class MachineTileTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    private readonly Transform _holder = Holder();

    /// <summary>
    /// Seeds is static and outlives a test, so entries left by an earlier one would spoil the
    /// counts here.
    /// </summary>
    public MachineTileTests() => RecordingPart.Seeds.Clear();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The dress callback hangs the recording part under the template's foreground, so a clone of
    /// the tile carries it too and one built tile adds one entry to Seeds.
    /// </summary>
    private SceneObject Recorded(string name, float width) =>
        Tile(_holder, name, width, dress: (foreground, _) =>
        {
            var o = new SceneObject("Part");
            o.transform.SetParent(foreground, false);
            o.AddComponent<RecordingPart>();
        });

    /// <summary>
    /// The machine is chosen before GenerateTrip, so tile 0 starts as the Excavator. Eight seeds
    /// serve four tiles, two for each.
    /// </summary>
    private TripBuilder Trip(StoryManager story)
    {
        var machines = ScriptableAsset.CreateInstance<MachineTileSet>();
        machines.TileConfigs.Add(new MachineTileConfig { Template = Recorded("Excavator", 20f), MachineType = MachineType.Excavator });
        machines.TileConfigs.Add(new MachineTileConfig { Template = Recorded("Crane", 30f), MachineType = MachineType.Crane });
        var road = Set("road", Recorded("Hill", 10f), Recorded("Dip", 12f));
        story.Machine = MachineType.Excavator;
        var b = Builder(machines, road, road, road);
        b.GenerateTrip(Enumerable.Range(1, 8).ToList());
        return b;
    }

    [Fact]
    public void A_machine_change_puts_the_new_machines_tile_in_place_and_keeps_the_rest_of_the_road()
    {
        var story = StoryManager.Instance!;
        var b = Trip(story);
        Assert.Equal("00_Excavator(Clone)", Child(b, 0).name);
        var road = Enumerable.Range(1, 3).Select(i => Child(b, i)).ToArray();
        var seeds = b.TripRandomSeeds.ToList();
        // What the three road tiles measure: the whole trip less the Excavator's 20. Hill and Dip
        // differ in width, so the sum depends on the draw and has to be measured.
        var roadLength = b.GetLength() - 20f;
        // Drops the entries of the first build, leaving those that the machine change causes.
        RecordingPart.Seeds.Clear();

        story.Machine = MachineType.Crane;
        Assert.Equal(4, b.TileCount);
        Assert.Equal("00_Crane(Clone)", Child(b, 0).name);
        Assert.Equal(road, Enumerable.Range(1, 3).Select(i => Child(b, i)));
        Assert.Equal(seeds, b.TripRandomSeeds);
        // Only the new tile's parts were built, with the seed of the first placed tile.
        Assert.Equal([("00_Crane(Clone)", new TripRandom(seeds[4]).Next())], RecordingPart.Seeds);
        // The Crane is 10 wider than the Excavator, so the swap must also make the new tile's end
        // meet the start of the kept road again.
        var (_, end) = Ends(b.GetTile(0)!);
        var (start, _) = Ends(b.GetTile(1)!);
        Assert.Equal(end.x, start.x, 1e-3f);
        // The stored bounds must match a fresh calculation, which fails if the swap leaves them at
        // the old width.
        Assert.Equal(b.CalculateRoadBounds().max.x, b.RoadBounds.max.x);
        Assert.Equal(roadLength + 30f, b.GetLength(), 1e-3f);
    }

    [Fact]
    public void Enabling_a_builder_whose_machine_changed_rebuilds_its_trip_once()
    {
        var story = StoryManager.Instance!;
        var b = Trip(story);
        b.enabled = false;
        story.Machine = MachineType.Crane;
        // Cleared right before enabling, so the count belongs to the enable alone: four tiles give
        // four entries, and a second rebuild would make it eight.
        RecordingPart.Seeds.Clear();
        b.enabled = true;
        Assert.Equal(4, RecordingPart.Seeds.Count);
        Assert.Equal("00_Crane(Clone)", Child(b, 0).name);
    }

    [Fact]
    public void A_trip_built_before_the_machine_is_chosen_takes_the_first_tile_without_a_warning_and_follows_the_choice()
    {
        // The scope's log watcher fails the test on any warning ("No tile for Unknown …").
        var story = StoryManager.Instance!;
        var machines = ScriptableAsset.CreateInstance<MachineTileSet>();
        machines.TileConfigs.Add(new MachineTileConfig { Template = Recorded("Excavator", 20f), MachineType = MachineType.Excavator });
        machines.TileConfigs.Add(new MachineTileConfig { Template = Recorded("Crane", 30f), MachineType = MachineType.Crane });
        Assert.Equal(MachineType.Unknown, story.Machine);
        var b = Builder(machines, Set("road", Recorded("Hill", 10f)));
        b.GenerateTrip(Enumerable.Range(1, 4).ToList());
        Assert.Equal("00_Excavator(Clone)", Child(b, 0).name);
        // Toggling the builder with the machine still Unknown must keep the fallback tile and log
        // no warning either.
        b.enabled = false;
        b.enabled = true;
        Assert.Equal("00_Excavator(Clone)", Child(b, 0).name);

        story.Machine = MachineType.Crane;
        Assert.Equal("00_Crane(Clone)", Child(b, 0).name);
    }

    [Fact]
    public void Without_a_trip_a_machine_change_builds_nothing()
    {
        var story = StoryManager.Instance!;
        var machines = ScriptableAsset.CreateInstance<MachineTileSet>();
        machines.TileConfigs.Add(new MachineTileConfig { Template = Recorded("Excavator", 20f), MachineType = MachineType.Excavator });
        // GenerateTrip is not called here, so the change of machine finds no first tile to
        // replace.
        var b = Builder(machines);
        story.Machine = MachineType.Crane;
        Assert.False(b.HasGeneratedTrip);
        Assert.Empty(RecordingPart.Seeds);
    }
}

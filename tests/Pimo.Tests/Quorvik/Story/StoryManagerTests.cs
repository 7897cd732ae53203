/*
 * Checks the single story object that holds the chosen machine, blueprint, vehicle and building
 * progress. StoryManager.Instance makes it on first read, so the tests get it through Story and
 * then watch its setters, events and rules. The progress setter is the intricate part, because it
 * clamps, raises a first delivery and completes a building near its end. StoryHelper, tested near
 * the end, fills a story from values set on a scene object and passes through the same setters.
 */
using Engine;
using Engine.Hosting;
using Engine.Testing;
using Quorvik;
using Quorvik.Machines.MachineOperators;

namespace Pimo.Tests.Quorvik.Story;

[Collection(EngineCollection.Name)]
public sealed class StoryManagerTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private static StoryManager Story() => StoryManager.Instance!;

    [Fact]
    public void The_first_read_makes_one_kept_story_and_a_second_placed_story_gives_way()
    {
        var story = Story();
        Assert.Equal(StoryManager.ObjectName, story.sceneObject.name);
        Assert.Same(story, StoryManager.Instance);
        Assert.Equal((MachineType.Unknown, BlueprintType.Unknown, VehicleType.Unknown, 0f), (story.Machine, story.Blueprint, story.Vehicle, story.BuildingSiteProgress));

        var second = new SceneObject("Another story").AddComponent<StoryManager>();
        // The surplus story is given a frame to remove itself; the first one must survive.
        _scope.host.RunFrames(1);
        Assert.False(second.IsAlive());
        Assert.Same(story, StoryManager.Instance);

        StoryManager.Destroy();
        Assert.NotSame(story, StoryManager.Instance);
    }

    [Fact]
    public void A_story_placed_in_a_scene_becomes_the_story_when_none_exists()
    {
        // Placed before Instance is first read, so that read must adopt this story and not make
        // another.
        var placed = new SceneObject("Placed").AddComponent<StoryManager>();
        Assert.Same(placed, StoryManager.Instance);
        Assert.True(placed.IsAlive());
    }

    [Fact]
    public void After_the_application_quits_no_story_is_made()
    {
        // Set by hand here; the last test shows that quitting the engine sets the same state.
        StoryManager.State = StoryManager.StoryManagerState.Quit;
        Assert.Null(StoryManager.Instance);
    }

    [Fact]
    public void Each_setter_raises_will_then_did_with_the_story_and_an_equal_value_raises_nothing()
    {
        var story = Story();
        var heard = new List<string>();
        // The will handlers read the old value and the did handlers the new one, so the texts
        // prove when each event is raised relative to the store.
        story.OnMachineWillChange += s => heard.Add($"machine will {s.Machine}");
        story.OnMachineDidChange += s => heard.Add($"machine did {s.Machine}");
        story.OnBlueprintWillChange += s => heard.Add($"blueprint will {s.Blueprint}");
        story.OnBlueprintDidChange += s => heard.Add($"blueprint did {s.Blueprint}");
        story.OnVehicleDidChange += s => heard.Add($"vehicle did {s.Vehicle}");
        story.OnBuildingSiteProgressWillChange += s => heard.Add($"progress will {s.BuildingSiteProgress}");
        story.OnBuildingSiteProgressDidChange += s => heard.Add($"progress did {s.BuildingSiteProgress}");

        story.Machine = MachineType.Crane;
        story.Machine = MachineType.Crane;
        story.Blueprint = BlueprintType.Castle;
        story.Blueprint = BlueprintType.Castle;
        story.Vehicle = VehicleType.DumpTruck;
        story.Vehicle = VehicleType.DumpTruck;
        // Progress is already 0 in a new story, so this assignment must raise nothing.
        story.BuildingSiteProgress = 0f;
        story.BuildingSiteProgress = 0.5f;
        story.BuildingSiteProgress = 0.5f;

        Assert.Equal([
            "machine will Unknown", "machine did Crane", "blueprint will Unknown", "blueprint did Castle", "vehicle did DumpTruck",
            "progress will 0", "progress did 0.5"], heard);
    }

    [Theory]
    [InlineData(0f, 0.05f, 0.95f, 0.2f)]   // the first delivery shows at least a fifth
    [InlineData(0f, -1f, 0.95f, 0f)]       // clamped to 0: unchanged
    [InlineData(0f, 0.9f, 0.8f, 1f)]       // the first delivery past the mark completes the building
    [InlineData(0.6f, 0.85f, 0.8f, 1f)]    // growing past the mark completes it
    [InlineData(0.6f, 0.75f, 0.8f, 0.75f)] // growing below the mark
    [InlineData(0.9f, 0.85f, 0.8f, 0.85f)] // a lower value is stored as it is
    [InlineData(0.6f, 0.97f, 0f, 1f)]      // a mark of 0 counts as 0.95
    [InlineData(0.6f, 0.93f, 0f, 0.93f)]
    [InlineData(0.5f, 0f, 0.95f, 0f)]      // 0 resets the building
    [InlineData(0.5f, 7f, 0.95f, 1f)]      // clamped to 1
    public void Progress_follows_the_first_delivery_and_auto_complete_rules(float from, float set, float mark, float stored)
    {
        var story = Story();
        // Stored before the mark is changed: with a mark of 0.8 in force, a start of 0.9 would be
        // completed to 1 and spoil that row.
        story.BuildingSiteProgress = from;
        if (from > 0f) Assert.Equal(from, story.BuildingSiteProgress); // the fixture: a start of 0.2 or more is stored as is
        StoryManager.BuildingAutoCompletePercent = mark;
        story.BuildingSiteProgress = set;
        Assert.Equal(stored, story.BuildingSiteProgress);
    }

    [Fact]
    public void Without_a_building_the_auto_complete_mark_is_0_95()
    {
        Assert.Equal(0.95f, StoryManager.BuildingProgressAutoCompletePercent);
        // Zero means no mark is set, so the default applies; 0.7 is then used as given.
        StoryManager.BuildingAutoCompletePercent = 0f;
        Assert.Equal(0.95f, StoryManager.BuildingProgressAutoCompletePercent);
        StoryManager.BuildingAutoCompletePercent = 0.7f;
        Assert.Equal(0.7f, StoryManager.BuildingProgressAutoCompletePercent);
    }

    [Fact]
    public void The_operator_table_deals_all_three_in_each_group_of_three_and_is_drawn_again_for_a_new_blueprint()
    {
        var story = Story();
        // The deal is random, so it is repeated over 40 tables.
        for (int round = 0; round < 40; round++)
        {
            var table = story.MachineOperators;
            Assert.Same(table, story.MachineOperators);
            Assert.Equal(Enum.GetValues<MachineType>(), table.Keys.OrderBy(k => k));
            var dealt = Enum.GetValues<MachineType>().Select(t => table[t]).ToArray();
            // Neighbours must differ across the border between two groups as well, which the group
            // checks below would not notice.
            for (int i = 1; i < dealt.Length; i++) Assert.NotEqual(dealt[i - 1], dealt[i]);
            Assert.Equal(3, dealt.Take(3).Distinct().Count());
            Assert.Equal(3, dealt.Skip(3).Take(3).Distinct().Count());

            // Alternates between 1 and 2, so the value really changes from round to round; an
            // equal value would count as no change.
            story.Blueprint = (BlueprintType)(round % 2 + 1);
            Assert.NotSame(table, story.MachineOperators);
        }
    }

    [Fact]
    public void A_new_game_clears_the_story_and_draws_a_paint_from_0_to_4()
    {
        var story = Story();
        var seen = new HashSet<int>();
        // If the five paints are equally likely, the chance that 200 draws miss one is negligible.
        // The comparison also fails on an index outside 0 to 4.
        for (int i = 0; i < 200; i++)
        {
            story.Machine = MachineType.Drill;
            story.Blueprint = BlueprintType.Barn;
            story.BuildingSiteProgress = 0.5f;
            story.NewGame();
            Assert.Equal((MachineType.Unknown, BlueprintType.Unknown, 0f), (story.Machine, story.Blueprint, story.BuildingSiteProgress));
            seen.Add(story.BuildingPaintIndex);
        }
        Assert.Equal([0, 1, 2, 3, 4], seen.Order());
    }

    [Fact]
    public void A_story_helper_fills_only_what_the_story_lacks()
    {
        var story = Story();
        story.Machine = MachineType.Grinder;
        story.BuildingSiteProgress = 0.3f;
        var host = new SceneObject("Helper");
        // Kept inactive while its values are set, because the helper copies them when it wakes.
        host.SetActive(false);
        var helper = host.AddComponent<StoryHelper>();
        helper.Machine = MachineType.Drill;
        helper.Blueprint = BlueprintType.Pyramid;
        helper.Vehicle = VehicleType.DumpTruckWinter;
        helper.BuildingSiteProgress = 0.6f;
        helper.BuildingPaintIndex = 3;
        host.SetActive(true);

        // Machine and progress were already set and stay. Blueprint and vehicle were Unknown and
        // are filled. The paint index stays 0 although the helper holds 3.
        Assert.Equal((MachineType.Grinder, BlueprintType.Pyramid, VehicleType.DumpTruckWinter, 0.3f, 0),
            (story.Machine, story.Blueprint, story.Vehicle, story.BuildingSiteProgress, story.BuildingPaintIndex));
    }

    [Fact]
    public void A_story_helper_copies_its_progress_into_a_fresh_story_through_the_rules()
    {
        var host = new SceneObject("Helper");
        host.SetActive(false);
        host.AddComponent<StoryHelper>().BuildingSiteProgress = 0.1f;
        host.SetActive(true);
        // The helper's 0.1 counts as a first delivery and is raised to 0.2, which shows that it
        // went through the progress setter.
        Assert.Equal(0.2f, Story().BuildingSiteProgress);
    }

    [Fact]
    public void The_story_declines_every_touch()
    {
        Assert.False(Story().OnTouchBegan(new PimoTouch.Touch()));
    }

    [Fact]
    public void Quitting_marks_the_story_quit()
    {
        // The story must exist before the engine quits, so that there is one to be told of it.
        _ = Story();
        EngineRuntime.Quit();
        Assert.Equal(StoryManager.StoryManagerState.Quit, StoryManager.State);
    }
}

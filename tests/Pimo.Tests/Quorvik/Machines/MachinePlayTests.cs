using Engine;
using Engine.Audio;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.Testing;
using Pimo.Sandbox;
using Pimo.Tests.Quorvik.Story;
using PimoMesh;
using PimoTouch;
using Quorvik;
using Quorvik.Machines;
using Quorvik.Machines.MachineOperators;
using Quorvik.UI;

namespace Pimo.Tests.Quorvik.Machines;

/// <summary>Each machine played at its stop by a scripted finger, as a child would: dirt from its ground lands in the bed.</summary>
[Collection(EngineCollection.Name)]
public sealed class MachinePlayTests : IDisposable
{
    private readonly StopWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData("bulldozer", 2)]
    [InlineData("crane", 3)]
    [InlineData("excavator", 3)]
    [InlineData("excavator2", 3)]
    [InlineData("spinner", 3)]
    [InlineData("drill", 2)]
    [InlineData("spinner2", 3)]
    public void A_dragged_machine_gets_dirt_from_its_ground_into_the_bed_and_the_continue_button_shows(string kind, int rounds)
    {
        var stop = MachineSandbox.Build(kind, false, false);
        _world.Host.RunFrames(30);
        var pitBefore = stop.Pit?.CalculateTargetTotalArea() ?? 0f;
        Assert.False(stop.Driver.CanLeave);
        _world.Input.Next.TouchDown(1, StopWorld.Screen(stop, stop.Finger(0f)));
        _world.Host.RunFrames(1);
        // The finger plays the stop's own round (the one --play shows) until dirt has landed, a few rounds at most.
        var frames = 0;
        for (; frames < rounds * 8 * 60 && stop.Bed.Delivered <= 0.1f; frames++)
        {
            _world.Input.Next.TouchMove(1, StopWorld.Screen(stop, stop.Finger(frames / 60f)));
            _world.Host.RunFrames(1);
        }
        var dug = pitBefore - (stop.Pit?.CalculateTargetTotalArea() ?? 0f);
        _world.Input.Next.TouchUp(1);
        _world.Host.RunFrames(5);
        Assert.True(stop.Bed.Delivered > 0.1f, $"{kind}: dirt landed in the bed: {stop.Bed.Delivered} after {frames} frames");
        // The spinner's pile is topped up as it goes and the bulldozer pushes piles of its own; the excavators' and the
        // drill's pits only refill slowly (the drill's only out of sight).
        if (kind.StartsWith("excavator", StringComparison.Ordinal) || kind == "drill") Assert.True(dug > 0.1f, $"{kind}: the machine dug its own ground ({dug})");
        Assert.True(stop.Driver.CanLeave);
        Assert.True(ContinueButton.Current!.IsShowing || ContinueButton.Current.State != ContinueButton.States.Hidden);
    }

    [Fact]
    public void The_worlds_operator_set_places_each_operator_with_all_its_clips_and_it_waves_when_the_truck_arrives()
    {
        var set = MachineSandbox.Operators();
        Assert.NotNull(set);
        Assert.Equal(Enum.GetValues<MachineOperatorName>(), set.Operators.Select(o => o.OperatorName));
        string[] clips = ["Idle", "WorkingMachineLoop", "SingleLeverPull", "Bored", "SleepIn", "SleepLoop", "SleepOut", "Wave", "Giggle", "Vocalize", "VocalizeAlt", "Whoa"];
        foreach (var data in set.Operators)
        {
            var template = data.PlaceholderTemplate;
            Assert.NotNull(template);
            Assert.NotNull(template.GetComponent<MachineOperator>());
            var animators = template.GetComponentsInChildren<MeshAnimator>(true);
            Assert.Equal(clips, animators.Select(a => a.name));
            Assert.All(animators, a => Assert.True(a.GetComponent<MeshAnimationSource>()?.Animation != null, $"{data.OperatorName}: {a.name} has its clip"));
            Assert.Equal(["Idle", "WorkingMachineLoop", "SleepLoop"], animators.Where(a => a.IsLoop).Select(a => a.name));
        }

        var stop = MachineSandbox.Build("excavator", false, false);
        _world.Host.RunFrames(10);
        var placed = stop.Machine.PlaceholderOperator;
        Assert.NotNull(placed);
        Assert.Same(placed.GetComponent<MachineOperator>(), MachineOperator.Current);
        Assert.Equal("Wave", MachineOperator.Current!.Mux!.Animator?.name);
    }

    /// <summary>
    /// A child's steep drag, from high over the heap straight down past the road into the grass, fast and then slow:
    /// each excavator's shovel stays over the road (the first's no deeper than its pit's floor, the second's bucket lip
    /// on the road at the lowest).
    /// </summary>
    [Theory]
    [InlineData("excavator", 12)]
    [InlineData("excavator", 90)]
    [InlineData("excavator2", 12)]
    [InlineData("excavator2", 90)]
    public void A_steep_drag_down_past_the_road_keeps_the_shovel_above_the_road(string kind, int frames)
    {
        var stop = MachineSandbox.Build(kind, false, false);
        _world.Host.RunFrames(30);
        var from = new Vector2(stop.DigAt.x, MachineSandbox.RoadLevel + 4f);
        var to = new Vector2(stop.DigAt.x + 0.3f, MachineSandbox.RoadLevel - 2.5f);
        _world.Input.Next.TouchDown(1, StopWorld.Screen(stop, from));
        _world.Host.RunFrames(1);
        Func<float> lowest = stop.Machine switch
        {
            global::Quorvik.Machines.Excavator.ExcavatorController first => () => first.Shovel!.transform.position.y,
            global::Quorvik.Machines.Excavator2.ExcavatorController second =>
                () => second.Shovel!.transform.position.y - global::Quorvik.Machines.Excavator2.ExcavatorController.ShovelDepth,
            _ => throw new InvalidOperationException(kind),
        };
        var low = float.MaxValue;
        for (var i = 1; i <= frames + 120; i++)
        {
            _world.Input.Next.TouchMove(1, StopWorld.Screen(stop, Vector2.Lerp(from, to, Math.Min(1f, i / (float)frames))));
            _world.Host.RunFrames(1);
            low = Math.Min(low, lowest());
        }
        _world.Input.Next.TouchUp(1);
        _world.Host.RunFrames(60);
        low = Math.Min(low, lowest());
        Assert.True(low >= MachineSandbox.RoadLevel - 0.02f, $"{kind}: the shovel went down to {low}, the road is at {MachineSandbox.RoadLevel}");
    }
}

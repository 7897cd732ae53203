/*
 * Follows a machine operator through its states: waving, idling, working, bored, asleep and
 * reacting. Operator builds one with a child object for each clip, and ActiveMachine seats it
 * below a HeldMachine and starts that machine's activation. The tests then set Held or call the
 * static PositiveReaction and Goodbye, run frames, and read State, IdleTime and the clip playing.
 * State and clip are checked separately because the clip can lag behind the state.
 */
using Engine;
using Engine.Testing;
using Pimo.Tests.MeshAnimations;
using PimoMesh;
using Quorvik.Machines;
using Quorvik.Machines.MachineOperators;
using S = Quorvik.Machines.MachineOperators.MachineOperatorState;

namespace Pimo.Tests.Quorvik.Machines;

/// <summary>
/// MachineOperator.Current and the engine's systems are static. xUnit runs the classes of one
/// collection one after another, so they do not disturb each other's engine.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class MachineOperatorTests : IDisposable
{
    private readonly MachineWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Replaces the touch handling behind IsGrabbed with a plain field, so a test can hold and
    /// release the machine without a finger.
    /// </summary>
    private sealed class HeldMachine : MachineController
    {
        public bool Held;

        public override bool IsGrabbed => Held;
    }

    /// <summary>The operator's clips: loops where the name says so or for idling and working, one second each.</summary>
    private static readonly string[] Clips =
        ["Idle", "WorkingMachineLoop", "SingleLeverPull", "Bored", "SleepIn", "SleepLoop", "SleepOut", "Wave", "Giggle", "Vocalize", "VocalizeAlt", "Whoa"];

    private static MachineOperator Operator(bool withSleepOut = true)
    {
        var root = new SceneObject("Operator");
        // Inactive until the clips and the multiplexer are in place, so the operator does not
        // start on a half-built character.
        root.SetActive(false);
        var character = new SceneObject("Character");
        character.transform.SetParent(root.transform, false);
        foreach (var name in Clips)
        {
            // Leaves the operator without a waking clip, for the goodbye that has to manage
            // without one.
            if (!withSleepOut && name == "SleepOut") continue;
            var clip = new SceneObject(name);
            clip.transform.SetParent(character.transform, false);
            clip.AddComponent<MeshAnimationSource>().Animation = MeshAnimatorTests.MakeAnimation(4, 1, 4, name);
            // Clips that do not loop end after their second, and the operator's return to idle
            // depends on that end.
            clip.AddComponent<MeshAnimator>().IsLoop = name is "Idle" or "WorkingMachineLoop" or "SleepLoop";
        }
        character.AddComponent<MeshAnimatorMultiplexer>();
        var op = root.AddComponent<MachineOperator>();
        root.SetActive(true);
        return op;
    }

    /// <summary>A machine with the operator in its seat (as the machine places it, below itself), the truck parked at it.</summary>
    private static HeldMachine ActiveMachine(MachineOperator op)
    {
        var machine = new SceneObject("Machine").AddComponent<HeldMachine>();
        op.transform.SetParent(machine.transform, false);
        machine.BeginActivation();
        return machine;
    }

    /// <summary>
    /// Turns seconds into frames at 60 a second, rounded so that a float just under a whole number
    /// does not lose a frame: 1.1 seconds give 66.
    /// </summary>
    private void Seconds(float s) => _world.Run((int)MathF.Round(s * 60f));

    private static readonly S[] Reactions = [S.Giggle, S.Vocalize, S.VocalizeAlt];

    private static string Playing(MachineOperator op) => op.Mux!.Animator?.name ?? "none";

    [Fact]
    public void Without_an_active_machine_a_new_operator_stays_unknown_and_never_waves()
    {
        var op = Operator();
        Seconds(3);
        Assert.Equal(S.Unknown, op.State);
        Assert.Same(op, MachineOperator.Current);
        op.sceneObject.SetActive(false);
        Assert.Null(MachineOperator.Current);
    }

    [Fact]
    public void An_operator_watches_its_own_machine_not_another_that_the_truck_is_parked_at()
    {
        var op = Operator();
        var own = new SceneObject("Own Machine").AddComponent<HeldMachine>();
        op.transform.SetParent(own.transform, false);
        // A second operator sits at this machine, which is active and held. The first must ignore
        // both facts, since its own machine has not begun activation.
        var other = ActiveMachine(Operator());
        other.Held = true;
        Seconds(3);
        Assert.Equal(S.Unknown, op.State);
        Assert.Null(op.Machine);
        own.BeginActivation();
        _world.Run(2);
        Assert.Same(own, op.Machine);
        Assert.Equal(S.Wave, op.State);
    }

    [Fact]
    public void At_a_machine_the_operator_waves_works_while_held_then_gets_bored_and_falls_asleep_and_wakes_to_work()
    {
        var op = Operator();
        var machine = ActiveMachine(op);
        _world.Run(2);
        Assert.Equal(S.Wave, op.State);
        Assert.Equal("Wave", Playing(op));
        // Just past the one-second wave, so the operator has gone back to idle.
        Seconds(1.1f);
        Assert.Equal(S.Idle, op.State);
        Assert.Equal("Idle", Playing(op));
        machine.Held = true;
        _world.Run(2);
        Assert.Equal(S.Working, op.State);
        Assert.Equal("WorkingMachineLoop", Playing(op));
        machine.Held = false;
        _world.Run(2);
        Assert.Equal(S.Idle, op.State);

        // Left alone: bored a little after 7 s, back to idle when the clip ends, asleep once 10 s have passed.
        var states = new List<(S State, float IdleTime)>();
        // Records a state only when it changes, with the idle time at that moment. The idle time
        // runs on through the bored clip: bored at about 7, idle again at about 8, asleep at about
        // 10, all within the 14 seconds watched.
        for (var f = 0; f < 60 * 14; f++)
        {
            _world.Run(1);
            if (states.Count == 0 || states[^1].State != op.State) states.Add((op.State, op.IdleTime));
        }
        Assert.Equal([S.Idle, S.Bored, S.Idle, S.Sleeping], states.Select(s => s.State));
        Assert.InRange(states[1].IdleTime, 7f, 7.1f);
        Assert.InRange(states[3].IdleTime, 10f, 10.2f);
        Assert.Equal("SleepLoop", Playing(op));

        machine.Held = true;
        _world.Run(2);
        Assert.Equal(S.Working, op.State);
        // The state turns to working at once, but the waking clip plays to its end before the
        // working loop starts.
        Assert.Equal("SleepOut", Playing(op));
        Seconds(1.1f);
        Assert.Equal("WorkingMachineLoop", Playing(op));
        Assert.Equal(S.Working, op.State);
    }

    [Fact]
    public void Unforced_positive_reactions_come_at_most_every_eight_seconds_and_a_forced_one_always_reacts()
    {
        var op = Operator();
        ActiveMachine(op);
        Seconds(1.5f);
        Assert.Equal(S.Idle, op.State);
        MachineOperator.PositiveReaction(false);
        var first = op.State;
        Assert.Contains(first, Reactions);
        Seconds(1.5f);
        Assert.Equal(S.Idle, op.State);
        // Now 5 seconds after the first reaction, which is too soon for an unforced one, so the
        // operator stays idle.
        Seconds(3.5f);
        MachineOperator.PositiveReaction(false);
        Assert.Equal(S.Idle, op.State);
        MachineOperator.PositiveReaction(true);
        Assert.Contains(op.State, Reactions);
        Seconds(1.5f);
        // Together with the 1.5 seconds before, this makes 8.1 since the forced reaction, just
        // over the limit of eight.
        Seconds(8.1f - 1.5f);
        op.IdleTime = 0f;
        MachineOperator.PositiveReaction(false);
        Assert.Contains(op.State, Reactions);
    }

    [Fact]
    public void Dirt_landing_while_held_makes_the_operator_react_then_idle_then_work_again()
    {
        var op = Operator();
        var machine = ActiveMachine(op);
        Seconds(1.1f);
        machine.Held = true;
        Seconds(2);
        Assert.Equal(S.Working, op.State);
        MachineOperator.PositiveReaction(false);
        Assert.Contains(op.State, Reactions);
        Assert.Equal(0f, op.IdleTime);
        var seen = new List<S>();
        // 80 frames are about 1.3 seconds: the one-second reaction, a short idle, then work again
        // because the machine is still held. The last two states recorded show that order.
        for (var f = 0; f < 80; f++)
        {
            _world.Run(1);
            if (seen.Count == 0 || seen[^1] != op.State) seen.Add(op.State);
        }
        Assert.Equal(S.Idle, seen[^2]);
        Assert.Equal(S.Working, seen[^1]);
    }

    [Theory]
    [InlineData(true, new[] { "SleepOut", "Wave", "Idle" })]
    [InlineData(false, new[] { "Wave", "Idle" })]
    public void A_goodbye_to_a_sleeping_operator_wakes_it_and_then_it_waves(bool withSleepOut, string[] clips)
    {
        var op = Operator(withSleepOut);
        ActiveMachine(op);
        // Long enough for the wave, ten seconds of idling and falling asleep.
        Seconds(14);
        Assert.Equal(S.Sleeping, op.State);
        MachineOperator.Goodbye();
        // The list starts with the clip playing before another frame has run, so Goodbye itself
        // must already have left the sleep loop.
        var seen = new List<string> { Playing(op) };
        // 150 frames are 2.5 seconds, enough for waking and waving at one second each.
        for (var f = 0; f < 150; f++)
        {
            _world.Run(1);
            if (seen[^1] != Playing(op)) seen.Add(Playing(op));
        }
        Assert.Equal(clips, seen);
        Assert.Equal(S.Idle, op.State);
    }

    /// <summary>
    /// In, Out and Loop are dropped from the end of a name, so a clip and its companions share one
    /// root. A name that is nothing but a suffix, such as "In", stays whole.
    /// </summary>
    [Theory]
    [InlineData("SleepIn", "Sleep")]
    [InlineData("SleepOut", "Sleep")]
    [InlineData("WorkingMachineLoop", "WorkingMachine")]
    [InlineData("Idle", "Idle")]
    [InlineData("In", "In")]
    public void A_clips_root_name_drops_one_companion_suffix(string name, string root) =>
        Assert.Equal(root, MachineOperator.RootName(name));
}

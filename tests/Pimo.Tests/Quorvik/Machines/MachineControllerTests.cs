/*
 * Pins down what the base machine controller promises to each kind of machine: who gets a touch,
 * which hooks run in which order, and what activation changes and restores. Probe logs its hooks
 * as text, and Below sits under it in the touch dispatcher to show whether a touch got through.
 * Machine() returns the pair inactive, and a test activates it when needed, then sends fingers and
 * runs frames. The last test leaves touches aside and follows the idle sound's fade frame by
 * frame.
 */
using Engine;
using Engine.Audio;
using Engine.Testing;
using PimoTouch;
using Quorvik.Machines;
using Quorvik.Terrain;
using Touch = PimoTouch.Touch;

namespace Pimo.Tests.Quorvik.Machines;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters because the active machine,
/// the dirt destroy level and the touch dispatcher are static.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class MachineControllerTests : IDisposable
{
    private readonly MachineWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>A machine kind that writes down the hooks the base calls.</summary>
    private sealed class Probe : MachineController
    {
        public readonly List<string> Calls = [];

        public override void BecomeActive()
        {
            base.BecomeActive();
            Calls.Add("active");
        }

        public override void BecomeInactive()
        {
            base.BecomeInactive();
            Calls.Add("inactive");
        }

        /// <summary>
        /// The position is written into the entry, so the log also proves that TouchPosition is
        /// already set when the hook runs.
        /// </summary>
        public override void TouchBegan() => Calls.Add("began " + TouchPosition);

        public override void TouchEnded() => Calls.Add("ended");
    }

    /// <summary>An observer under the machine that claims whatever reaches it.</summary>
    private sealed class Below : ISingleTouchObserver
    {
        public int Began;

        public bool OnTouchBegan(Touch touch)
        {
            Began++;
            return true;
        }

        public void OnTouchMoved(Touch touch) { }

        public void OnTouchEnded(Touch touch) { }

        public void OnTouchCancelled(Touch touch) { }
    }

    private (Probe Machine, Below Below) Machine()
    {
        var machine = new SceneObject("Machine").AddComponent<Probe>();
        var below = new Below();
        // The priority of −10 places this observer behind the machine, so it counts only the
        // touches the machine leaves unclaimed. The frame run next lets the new machine start
        // before a finger comes down.
        TouchDispatcher.Instance!.Add(below, -10, true);
        _world.Run(1);
        return (machine, below);
    }

    /// <summary>
    /// An inactive machine lets the touch fall through, so Below counts 1 and the log stays empty;
    /// an active one keeps it, so Below counts 0.
    /// </summary>
    [Theory]
    [InlineData(false, 1, new string[0])]
    [InlineData(true, 0, new[] { "active", "began (1.00, 2.00)" })]
    public void Only_an_active_machine_claims_a_touch_and_swallows_it(bool active, int belowSees, string[] calls)
    {
        var (machine, below) = Machine();
        if (active) machine.BeginActivation();
        _world.Down(1, new Vector2(1, 2));
        _world.Run(2);
        Assert.Equal(belowSees, below.Began);
        Assert.Equal(active, machine.IsGrabbed);
        Assert.Equal(calls, machine.Calls);
    }

    [Fact]
    public void A_second_touch_ends_the_held_one_first_and_is_then_held()
    {
        var (machine, _) = Machine();
        machine.BeginActivation();
        _world.Down(1, new Vector2(1, 2));
        _world.Run(2);
        _world.Down(2, new Vector2(-2, 0));
        _world.Run(2);
        // "ended" has to come before the second "began": a machine holds one touch at a time, and
        // a subclass can rely on each hold being closed before the next opens.
        Assert.Equal(["active", "began (1.00, 2.00)", "ended", "began (-2.00, 0.00)"], machine.Calls);
        Assert.True(Vector2.Distance(new Vector2(-2, 0), machine.TouchPosition) < 1e-4f);
        _world.Up(1);
        _world.Run(2);
        Assert.True(machine.IsGrabbed, "the end of the first finger, already let go, is ignored");
    }

    [Fact]
    public void Deactivation_drops_the_held_touch_without_an_end_and_its_later_end_is_ignored()
    {
        var (machine, _) = Machine();
        machine.BeginActivation();
        // The second call must change nothing, which is why "active" appears only once in the
        // expected log.
        machine.BeginActivation();
        _world.Down(1, new Vector2(1, 2));
        _world.Run(2);
        // Deactivated with the finger still down: the touch is forgotten at once and its position
        // reset to zero, and "ended" is never logged, so a subclass must do its clean-up in
        // BecomeInactive.
        machine.Deactivate();
        Assert.False(machine.IsGrabbed);
        Assert.Equal(Vector2.zero, machine.TouchPosition);
        _world.Up(1);
        _world.Run(2);
        Assert.Equal(["active", "began (1.00, 2.00)", "inactive"], machine.Calls);
        Assert.True(machine.IsDisabling);
        Assert.Equal(MachineControllerState.World, machine.State);
    }

    [Fact]
    public void While_active_the_machine_sets_the_beds_exchange_and_the_dirt_destroy_level_and_puts_them_back_after()
    {
        var bed = new SceneObject("Bed").AddComponent<FakeTruckBed>();
        var (machine, _) = Machine();
        Assert.Null(MachineController.ActiveMachine);
        // Both values are set before activation, which is when they are applied to the bed and to
        // the static dirt level.
        machine.DirtAddedToDumpTruckScale = 2f;
        machine.DirtAutoDestroyLevel = -4f;
        machine.BeginActivation();
        Assert.Equal(2f, bed.DirtForeignExchange);
        Assert.Equal(-4f, Dirt.AutoDestroyLevel);
        Assert.Same(machine, MachineController.ActiveMachine);
        machine.Deactivate();
        Assert.Equal(1f, bed.DirtForeignExchange);
        Assert.Equal(Dirt.DefaultAutoDestroyLevel, Dirt.AutoDestroyLevel);
        Assert.Null(MachineController.ActiveMachine);
    }

    [Fact]
    public void The_idle_loop_fades_in_while_idle_and_stops_only_once_faded_to_a_hundredth()
    {
        var so = new SceneObject("Sound");
        // Kept inactive until the clip and volume are set, so the controller wakes with both in
        // place.
        so.SetActive(false);
        var audio = so.AddComponent<MachineAudioController>();
        audio.EngineIdle = Pimo.Tests.Audio.AudioTestWorld.Clip(1f, "Idle");
        audio.IdleVolume = 0.5f;
        so.SetActive(true);
        _world.Run(1);
        var player = audio.IdlePlayer!;
        Assert.False(player.IsPlaying, "silent at first: stopped");
        audio.PlayIdle();
        _world.Run(1);
        Assert.True(player.IsPlaying);
        Assert.Equal(0.2f, player.Volume, 3);
        _world.Run(20);
        Assert.Equal(0.5f, player.Volume, 3);
        audio.StopIdle();
        var frames = 0;
        while (player.IsPlaying && frames < 60)
        {
            // While the loop still plays after a frame, it must be above the silent level, so it
            // may stop neither early nor a frame late. The first pass is exempt because no frame
            // has run since StopIdle.
            Assert.True(player.Volume > MachineAudioController.SilentVolume || frames == 0);
            _world.Run(1);
            frames++;
        }
        Assert.False(player.IsPlaying);
        Assert.True(player.Volume <= MachineAudioController.SilentVolume);
        // The first fade-in step, 0 to 0.2 of 0.5, closes 0.4 of the gap. Fading out at that rate
        // leaves 0.5 × 0.6⁷ ≈ 0.014 after seven frames and about 0.008 after eight, just under a
        // hundredth.
        Assert.InRange(frames, 7, 10);
    }
}

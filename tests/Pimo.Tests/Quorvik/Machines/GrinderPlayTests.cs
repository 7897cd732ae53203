/*
 * Plays the grinder from touch to bin: each test builds the sandbox stop, waits for the hook to
 * hang still with an object, pulls the object off, carries it to the hopper and lifts the finger.
 * Touches are put on the host's input and take effect as frames run, so each step is followed by a
 * run of frames or a glide. The results are read from the grinder, the object and the bed's
 * delivered total.
 */
using Engine;
using Engine.Audio;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.Testing;
using Pimo.Sandbox;
using Pimo.Tests.Quorvik.Story;
using PimoTouch;
using Quorvik.Machines.Grinder;
using Quorvik.UI;

namespace Pimo.Tests.Quorvik.Machines;

/// <summary>The grinder played at its stop by a scripted finger, as a child would: objects pulled off the hook and dropped into the hopper.</summary>
[Collection(EngineCollection.Name)]
public sealed class GrinderPlayTests : IDisposable
{
    private readonly StopWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Objects_pulled_off_the_hook_and_dropped_over_the_hopper_are_ground_into_the_bin_and_the_continue_button_shows()
    {
        var stop = MachineSandbox.Build("grinder", false, false);
        var hook = stop.Hook!;
        var grinder = (GrinderController)stop.Machine;
        for (var round = 0; round < 2; round++)
        {
            // Both distance and speed are checked, because a swinging hook passes through its rest
            // point while still moving. Starting from a still hook makes the pull below begin at
            // the rest position.
            _world.Host.RunUntil(() => hook.HasObject && Vector2.Distance(hook.Position, hook.RestingPosition) < 0.02f && hook.Velocity.magnitude < 0.002f, 900);
            // Kept before the pull, since the hook holds no object afterwards and the waits below
            // need this one.
            var item = hook.CurrentObject!;
            var at = hook.Position;
            _world.Input.Next.TouchDown(1, StopWorld.Screen(stop, at));
            _world.Host.RunFrames(1);
            Assert.True(stop.Machine.IsGrabbed, "the finger took the hook");
            _world.Glide(stop, 1, at, at + new Vector2(0.2f, -1.5f), 20);
            Assert.False(hook.HasObject);
            _world.Glide(stop, 1, at + new Vector2(0.2f, -1.5f), stop.DumpAt, 40);
            _world.Host.RunFrames(40);
            _world.Input.Next.TouchUp(1);
            _world.Host.RunFrames(1);
            _world.Host.RunUntil(() => grinder.IsGrinding, 200);
            // The object is switched off once it is used up, so this ends the round; the 90 frames
            // after it give the last dirt time to land before the bin is read.
            _world.Host.RunUntil(() => !item.sceneObject.activeSelf, 400);
            _world.Host.RunFrames(90);
        }
        Assert.True(grinder.PortionsPoured > 10, $"portions poured: {grinder.PortionsPoured}");
        Assert.True(stop.Bed.Delivered > 0.2f, $"dirt landed in the bin: {stop.Bed.Delivered}");
        Assert.True(stop.Driver.CanLeave);
        Assert.True(ContinueButton.Current!.IsShowing || ContinueButton.Current.State != ContinueButton.States.Hidden);
    }

    /// <summary>
    /// A child pushes the object down into the hopper, past the grinder and the road, holds it there and lets go: the
    /// hopper held it up, so it is tossed in and ground into the bin instead of falling out of the world.
    /// </summary>
    [Theory]
    [InlineData(-1.5f, 30)]
    [InlineData(-4f, 80)]
    public void An_object_pushed_deep_into_the_hopper_and_let_go_is_ground_not_lost(float below, int holdFrames)
    {
        var stop = MachineSandbox.Build("grinder", false, false);
        var hook = stop.Hook!;
        var grinder = (GrinderController)stop.Machine;
        _world.Host.RunUntil(() => hook.HasObject && Vector2.Distance(hook.Position, hook.RestingPosition) < 0.02f && hook.Velocity.magnitude < 0.002f, 900);
        var item = hook.CurrentObject!;
        var at = hook.Position;
        _world.Input.Next.TouchDown(1, StopWorld.Screen(stop, at));
        _world.Host.RunFrames(1);
        _world.Glide(stop, 1, at, at + new Vector2(0.2f, -1.5f), 20);
        // This is where the finger goes, not the object: 1.5 or 4 units under the road, while the
        // object must stay above road level.
        var deep = new Vector2(stop.DumpAt.x, MachineSandbox.RoadLevel + below);
        _world.Glide(stop, 1, at + new Vector2(0.2f, -1.5f), deep, 30);
        _world.Host.RunFrames(holdFrames);
        Assert.True(item.Position.y > MachineSandbox.RoadLevel, $"the held object went down to {item.Position.y}");
        _world.Input.Next.TouchUp(1);
        _world.Host.RunFrames(1);
        // Either outcome ends the wait, ground or switched off, so the next assertion can tell a
        // lost object from a slow one.
        _world.Host.RunUntil(() => grinder.IsGrinding || !item.sceneObject.activeSelf, 300);
        Assert.True(grinder.IsGrinding, $"the object was lost at {item.Position}");
        _world.Host.RunUntil(() => !item.sceneObject.activeSelf, 400);
        _world.Host.RunFrames(90);
        Assert.True(stop.Bed.Delivered > 0.1f, $"dirt landed in the bin: {stop.Bed.Delivered}");
    }
}

/*
 * Plays a headless trip to the machine, brings up the continue button with a first drop of dirt,
 * arms it, and checks that further dirt leaves it armed until firing it sets the scene driving.
 */
using Engine;
using Engine.Testing;
using Quorvik.Driving;
using Quorvik.UI;

namespace Pimo.Tests.Quorvik.Scene;

/// <summary>Dirt that goes on landing in the bed after the child's first tap on the continue button.</summary>
[Collection(EngineCollection.Name)]
public sealed class ArmedContinueButtonTests
{
    [Fact]
    public void Dirt_landing_while_the_button_is_armed_leaves_it_armed_so_the_second_tap_sends_the_truck_off()
    {
        using var world = new DrivingWorld();
        world.RunUntilAtMachine();
        // Scripted touches are booked for the coming frame, so frames must run after the press and
        // again after the release for each to be taken in.
        world.input.At(Time.frameCount + 1).TouchDown(1, world.Screen(world.Machine.Transform.position + new Vector3(8f, 2f, 0f)));
        world.host.RunFrames(3);
        world.input.At(Time.frameCount + 1).TouchUp(1);
        world.host.RunFrames(2);
        world.DropDirtInBed();
        var button = ContinueButton.Current!;
        Assert.True(button.IsShowing);

        button.Arm();
        world.host.RunFrames(20);
        world.DropDirtInBed();
        world.DropDirtInBed();
        Assert.Equal(ContinueButton.States.Armed, button.State);
        button.Fire();
        Assert.Equal(DrivingState.Driving, world.Scene.State);
    }
}

using Engine;
using Engine.Input;
using Engine.Rendering;
using Engine.Testing;
using Pimo.Sandbox;
using Quorvik;
using Quorvik.Driving;
using Quorvik.Machines.Crane;

namespace Pimo.Tests.Quorvik.Play;

/// <summary>
/// The crane's monster on the road, pulled out by two fingers: the scripted child's second finger, and the desktop's
/// fingers pinned with the right button beside the left one.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class CraneRoadPlayTests
{
    private static readonly int Seed = 1000 + (int)MachineType.Crane;

    /// <summary>Through the menus to the crane, and on until the truck stands at it and the camera has settled.</summary>
    private static CraneController ToTheCrane(TitlePlay play)
    {
        play.Do(play.child.ToTitleScreen());
        TitlePlayTests.ToTheMachineMenu(play);
        TitlePlayTests.Choose(play, MachineType.Crane);
        for (var f = 0; f < 900 && ScriptedChild.Scene.State != DrivingState.StoppedAtMachine; f++) play.host.RunFrame();
        play.host.RunFrames(100);
        return Assert.IsType<CraneController>(ScriptedChild.Scene.ActiveMachine);
    }

    [Theory]
    [InlineData(ThemeType.Summer)]
    [InlineData(ThemeType.Winter)]
    public void The_childs_second_finger_pulls_the_monster_out_and_two_lifts_later_it_lets_go_and_the_bed_is_filled(ThemeType theme)
    {
        using var play = new TitlePlay(theme, Seed);
        var crane = ToTheCrane(play);
        var claw = crane.Claw!;
        float? grabbedAt = null, droppedAt = null;
        var clock = 0f;
        Assert.True(ScriptedChild.Run(play.child.PlayTheMachine(), () =>
        {
            var going = play.host.RunFrame();
            clock += Time.deltaTime;
            if (claw.HasMonster) grabbedAt ??= clock;
            else if (grabbedAt != null) droppedAt ??= clock;
            return going;
        }), "the app quit during the play");

        Assert.Same(crane, play.child.Machine);
        // The child's finger starts 100 frames in. The second finger goes down 1 s into the second round and the claw,
        // emptied over the bed in the first round, dips under the heap's lowest line with it.
        var start = 100f / 60f;
        Assert.True(grabbedAt - start is > 8f and < 9.5f, $"the monster was pulled out at {grabbedAt - start}");
        // Let go when the third round's finger is lifted, over the bed.
        Assert.True(droppedAt - start is > 20.8f and < 21.1f, $"the monster was let go at {droppedAt - start}");
        Assert.False(claw.HasMonster);
        Assert.Empty(claw.Touches);
    }

    /// <summary>The scripted devices with the desktop's pinned fingers on top, as the window's input applies them.</summary>
    private sealed class Pinning(ScriptedInputBackend devices, PinnedFingers pins) : IInputBackend
    {
        public void Poll(InputSnapshot snapshot)
        {
            devices.Poll(snapshot);
            pins.Apply(snapshot);
        }
    }

    [Fact]
    public void A_finger_pinned_with_the_right_button_beside_the_left_one_pulls_the_monster_out()
    {
        using var play = new TitlePlay(ThemeType.Summer, Seed);
        var crane = ToTheCrane(play);
        var claw = crane.Claw!;
        var pins = new PinnedFingers();
        Input.backend = new Pinning(play.app.input, pins);
        var finger = MachineFingers.For(crane, ScriptedChild.Truck);
        var camera = ScriptedChild.Scene.Camera!.GetComponent<Camera>()!;
        Vector2 Screen(Vector3 world)
        {
            var p = camera.WorldToScreenPoint(world);
            return new Vector2(p.x, p.y);
        }

        // The left button plays the crane's rounds; in the second, 1 s in, a right click pins a finger where the
        // pointer is, and pinned it stays until a right click on it lifts it at the round's end.
        var held = false;
        var clock = 0f;
        var grabbed = false;
        for (var f = 0; f < 60 * 22; f++)
        {
            var step = play.app.input.At(Time.frameCount + 1);
            var at = finger(clock);
            if (at is { } p)
            {
                step.Move(Screen(p));
                if (!held) step.Press(Screen(p));
            }
            else if (held) step.Release();
            held = at != null;
            var round = (int)(clock / MachineFingers.CraneRound);
            var t = clock % MachineFingers.CraneRound;
            var pinned = pins.pins.Count > 0;
            var pinHere = round == 1 && t >= MachineFingers.CraneSecondDown && t < MachineFingers.CraneRound - 0.2f;
            if (pinHere != pinned && at is { } q)
            {
                // A right click, pressed this frame and let go the next: it pins or lifts at the pointer.
                step.Press(pinned ? pins.pins[0].position : Screen(q), 1);
                play.app.input.At(Time.frameCount + 2).Release(1);
            }
            play.host.RunFrame();
            clock += Time.deltaTime;
            grabbed |= claw.HasMonster;
            if (round == 1 && t > 2.4f) Assert.True(grabbed, $"no monster at {clock} with {claw.Touches.Count} touches on the claw");
        }

        Assert.True(grabbed);
        Assert.Empty(pins.pins);
        // The pinned finger's lift and the third round's end let the monster go.
        Assert.False(claw.HasMonster, $"the monster still hangs from the claw ({crane.MonsterTaps} taps to go)");
    }
}

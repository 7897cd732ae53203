using Engine;
using Engine.Audio;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.Testing;
using Pimo.Sandbox;
using Pimo.Tests.Quorvik.Story;
using PimoTouch;
using Quorvik.UI;

namespace Pimo.Tests.Quorvik.Machines;

/// <summary>The explosions played at their stop by scripted fingers, as a child would: bombs on the field, the hose sucking and spraying.</summary>
[Collection(EngineCollection.Name)]
public sealed class ExplosionsPlayTests : IDisposable
{
    private readonly StopWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Bombs_held_on_the_field_and_the_hose_sucking_and_spraying_fill_the_bin_and_the_continue_button_shows()
    {
        var stop = MachineSandbox.Build("explosions", false, false);
        _world.Host.RunFrames(30);
        var fieldBefore = stop.Pit!.CalculateTargetTotalArea();

        // Two bombs held on the field until they blast.
        foreach (var at in new[] { stop.DigAt, stop.DigAt + new Vector2(1.5f, -0.2f) })
        {
            _world.Input.Next.TouchDown(1, StopWorld.Screen(stop, at));
            _world.Host.RunFrames(130);
            _world.Input.Next.TouchUp(1);
            _world.Host.RunFrames(60);
        }
        var afterBlasts = stop.Pit!.CalculateTargetTotalArea();
        Assert.True(afterBlasts < fieldBefore - 1f, $"the blasts carved the field: {fieldBefore} → {afterBlasts}");

        // The hose: into the field to suck, let go; then over the bin to spray.
        var hose = stop.Hose!;
        var rest = hose.NozzlePosition + new Vector2(0f, -0.3f);
        _world.Input.Next.TouchDown(2, StopWorld.Screen(stop, rest));
        _world.Host.RunFrames(1);
        Assert.True(hose.IsDragging, "the finger took the nozzle");
        _world.Glide(stop, 2, rest, new Vector2(-3.6f, -2.1f), 40);
        _world.Host.RunFrames(60);
        _world.Input.Next.TouchUp(2);
        _world.Host.RunFrames(90);
        Assert.True(hose.TotalSucked > 0.05f, $"the hose sucked the field: {hose.TotalSucked}");

        rest = hose.NozzlePosition + new Vector2(0f, -0.3f);
        _world.Input.Next.TouchDown(3, StopWorld.Screen(stop, rest));
        _world.Host.RunFrames(1);
        _world.Glide(stop, 3, rest, stop.DumpAt, 60);
        _world.Host.RunFrames(180);
        _world.Input.Next.TouchUp(3);
        _world.Host.RunFrames(120);
        Assert.True(hose.TotalSprayed > 20, $"the hose sprayed: {hose.TotalSprayed}");

        Assert.True(stop.Bed.Delivered > 0.5f, $"dirt landed in the bin: {stop.Bed.Delivered}");
        Assert.True(stop.Driver.CanLeave);
        Assert.True(ContinueButton.Current!.IsShowing || ContinueButton.Current.State != ContinueButton.States.Hidden);
    }

    /// <summary>
    /// A bomb held still until it blasts, on the field or on the machine itself (its cab, ten units from the bin, where
    /// there is no dirt to carve): each of three blasts throws a heap into the bin, in both looks.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Each_bomb_held_on_the_field_or_on_the_machine_throws_a_heap_into_the_bin(bool winter, bool onTheMachine)
    {
        var stop = MachineSandbox.Build("explosions", false, winter);
        _world.Host.RunFrames(30);
        var cab = stop.Machine.OperatorPosition!.position;
        var at = onTheMachine ? new Vector2(cab.x, cab.y) : stop.DigAt;
        var blasts = new List<float>();
        for (var i = 0; i < 3; i++)
        {
            Engine.Random.InitState(i + 1);
            var before = stop.Bed.Delivered;
            _world.Input.Next.TouchDown(1, StopWorld.Screen(stop, at));
            _world.Host.RunFrames(130);
            _world.Input.Next.TouchUp(1);
            _world.Host.RunFrames(150);
            blasts.Add(stop.Bed.Delivered - before);
        }
        Assert.All(blasts, a => Assert.True(a >= 0.15f, $"the blasts left {string.Join(", ", blasts.Select(b => b.ToString("0.00")))} in the bin"));
        Assert.True(stop.Driver.CanLeave);
    }
}

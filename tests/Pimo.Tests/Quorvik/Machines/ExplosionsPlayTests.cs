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
    private readonly EngineTestScope _scope = new();
    private readonly ScriptedInputBackend _input = new();
    private readonly TitleResources _title;

    public ExplosionsPlayTests()
    {
        EngineRuntime.AddSystem(new InputSystem(_input));
        EngineRuntime.AddSystem(new AudioSystem());
        AudioSystem.device = new SilentAudioDevice();
        RenderingSystem.Install(new RecordingGraphicsDevice(1280, 720) { rasterize = false });
        _scope.host.SetScreenSize(1280, 720);
        _title = new TitleResources(_scope);
        _ = TouchDispatcher.Instance;
    }

    public void Dispose()
    {
        _title.Dispose();
        _scope.Dispose();
    }

    private static Vector2 Screen(MachineSandbox.Stop stop, Vector2 world)
    {
        var p = stop.Camera.WorldToScreenPoint(new Vector3(world.x, world.y, 0f));
        return new Vector2(p.x, p.y);
    }

    private void Glide(MachineSandbox.Stop stop, int id, Vector2 from, Vector2 to, int frames)
    {
        for (var i = 1; i <= frames; i++)
        {
            _input.Next.TouchMove(id, Screen(stop, Vector2.Lerp(from, to, i / (float)frames)));
            _scope.host.RunFrames(1);
        }
    }

    [Fact]
    public void Bombs_held_on_the_field_and_the_hose_sucking_and_spraying_fill_the_bin_and_the_continue_button_shows()
    {
        var stop = MachineSandbox.Build("explosions", false, false);
        _scope.host.RunFrames(30);
        var fieldBefore = stop.Pit!.CalculateTargetTotalArea();

        // Two bombs held on the field until they blast.
        foreach (var at in new[] { stop.DigAt, stop.DigAt + new Vector2(1.5f, -0.2f) })
        {
            _input.Next.TouchDown(1, Screen(stop, at));
            _scope.host.RunFrames(130);
            _input.Next.TouchUp(1);
            _scope.host.RunFrames(60);
        }
        var afterBlasts = stop.Pit!.CalculateTargetTotalArea();
        Assert.True(afterBlasts < fieldBefore - 1f, $"the blasts carved the field: {fieldBefore} → {afterBlasts}");

        // The hose: into the field to suck, let go; then over the bin to spray.
        var hose = stop.Hose!;
        var rest = hose.NozzlePosition + new Vector2(0f, -0.3f);
        _input.Next.TouchDown(2, Screen(stop, rest));
        _scope.host.RunFrames(1);
        Assert.True(hose.IsDragging, "the finger took the nozzle");
        Glide(stop, 2, rest, new Vector2(-3.6f, -2.1f), 40);
        _scope.host.RunFrames(60);
        _input.Next.TouchUp(2);
        _scope.host.RunFrames(90);
        Assert.True(hose.TotalSucked > 0.05f, $"the hose sucked the field: {hose.TotalSucked}");

        rest = hose.NozzlePosition + new Vector2(0f, -0.3f);
        _input.Next.TouchDown(3, Screen(stop, rest));
        _scope.host.RunFrames(1);
        Glide(stop, 3, rest, stop.DumpAt, 60);
        _scope.host.RunFrames(180);
        _input.Next.TouchUp(3);
        _scope.host.RunFrames(120);
        Assert.True(hose.TotalSprayed > 20, $"the hose sprayed: {hose.TotalSprayed}");

        Assert.True(stop.Bed.Delivered > 0.5f, $"dirt landed in the bin: {stop.Bed.Delivered}");
        Assert.True(stop.Driver.CanLeave);
        Assert.True(ContinueButton.Current!.IsShowing || ContinueButton.Current.State != ContinueButton.States.Hidden);
    }
}

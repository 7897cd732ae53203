using Engine;
using Engine.Audio;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.Testing;
using Pimo.Sandbox;
using Pimo.Tests.Quorvik.Story;
using PimoTouch;
using Quorvik.Machines;
using Quorvik.UI;

namespace Pimo.Tests.Quorvik.Machines;

/// <summary>Each machine played at its stop by a scripted finger, as a child would: dirt from its ground lands in the bed.</summary>
[Collection(EngineCollection.Name)]
public sealed class MachinePlayTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    private readonly ScriptedInputBackend _input = new();
    private readonly TitleResources _title;

    public MachinePlayTests()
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

    private Vector2 Screen(MachineSandbox.Stop stop, Vector2 world)
    {
        var p = stop.Camera.WorldToScreenPoint(new Vector3(world.x, world.y, 0f));
        return new Vector2(p.x, p.y);
    }

    private void Glide(MachineSandbox.Stop stop, Vector2 from, Vector2 to, int frames)
    {
        for (var i = 1; i <= frames; i++)
        {
            _input.Next.TouchMove(1, Screen(stop, Vector2.Lerp(from, to, i / (float)frames)));
            _scope.host.RunFrames(1);
        }
    }

    [Theory]
    [InlineData("excavator2")]
    public void A_dragged_machine_gets_dirt_from_its_ground_into_the_bed_and_the_continue_button_shows(string kind)
    {
        var stop = MachineSandbox.Build(kind, false, false);
        _scope.host.RunFrames(30);
        var pitBefore = stop.Pit.CalculateTargetTotalArea();
        var high = new Vector2((stop.DigAt.x + stop.DumpAt.x) / 2f, stop.DumpAt.y + 0.8f);
        _input.Next.TouchDown(1, Screen(stop, high));
        _scope.host.RunFrames(1);
        for (var round = 0; round < 3 && stop.Bed.Delivered <= 0f; round++)
        {
            Glide(stop, high, stop.DigAt, 60);
            Glide(stop, stop.DigAt, stop.DigAt + new Vector2(0.6f, -0.3f), 30);
            Glide(stop, stop.DigAt + new Vector2(0.6f, -0.3f), high, 60);
            Glide(stop, high, stop.DumpAt, 60);
            _scope.host.RunFrames(90);
        }
        _input.Next.TouchUp(1);
        _scope.host.RunFrames(5);
        Assert.True(stop.Pit.CalculateTargetTotalArea() < pitBefore - 0.1f, "the machine dug its own ground");
        Assert.True(stop.Bed.Delivered > 0.1f, $"dirt landed in the bed: {stop.Bed.Delivered}");
        Assert.True(stop.Driver.CanLeave);
        Assert.True(ContinueButton.Current!.IsShowing || ContinueButton.Current.State != ContinueButton.States.Hidden);
    }
}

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
    private readonly EngineTestScope _scope = new();
    private readonly ScriptedInputBackend _input = new();
    private readonly TitleResources _title;

    public GrinderPlayTests()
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
    public void Objects_pulled_off_the_hook_and_dropped_over_the_hopper_are_ground_into_the_bin_and_the_continue_button_shows()
    {
        var stop = MachineSandbox.Build("grinder", false, false);
        var hook = stop.Hook!;
        var grinder = (GrinderController)stop.Machine;
        for (var round = 0; round < 2; round++)
        {
            _scope.host.RunUntil(() => hook.HasObject && Vector2.Distance(hook.Position, hook.RestingPosition) < 0.02f && hook.Velocity.magnitude < 0.002f, 900);
            var item = hook.CurrentObject!;
            var at = hook.Position;
            _input.Next.TouchDown(1, Screen(stop, at));
            _scope.host.RunFrames(1);
            Assert.True(stop.Machine.IsGrabbed, "the finger took the hook");
            Glide(stop, 1, at, at + new Vector2(0.2f, -1.5f), 20);
            Assert.False(hook.HasObject);
            Glide(stop, 1, at + new Vector2(0.2f, -1.5f), stop.DumpAt, 40);
            _scope.host.RunFrames(40);
            _input.Next.TouchUp(1);
            _scope.host.RunFrames(1);
            _scope.host.RunUntil(() => grinder.IsGrinding, 200);
            _scope.host.RunUntil(() => !item.sceneObject.activeSelf, 400);
            _scope.host.RunFrames(90);
        }
        Assert.True(grinder.PortionsPoured > 10, $"portions poured: {grinder.PortionsPoured}");
        Assert.True(stop.Bed.Delivered > 0.2f, $"dirt landed in the bin: {stop.Bed.Delivered}");
        Assert.True(stop.Driver.CanLeave);
        Assert.True(ContinueButton.Current!.IsShowing || ContinueButton.Current.State != ContinueButton.States.Hidden);
    }
}

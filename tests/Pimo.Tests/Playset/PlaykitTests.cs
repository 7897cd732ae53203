/*
 * Checks the playkit steps, components that change a Moveable's velocity or position when
 * signalled and then signal on. Step builds one receiver wired to one body; a test calls OnSignal
 * by hand, so no frames need to run, and then reads the body. Constant feeds the steps that take
 * an amount from a provider. The dragger test also sets up a camera and a screen size, because it
 * turns a finger's pixels into world units.
 */
using Engine;
using Engine.Rendering;
using Engine.Testing;
using PimoPlayset.Core;
using PimoPlayset.Playkit;
using PimoSignalFlow;
using Touch = PimoTouch.Touch;

namespace Pimo.Tests.Playset;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters because the
/// engine keeps static state such as the installed rendering device.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class PlaykitTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own
    /// scope, made before the test body runs and disposed after it.
    /// </summary>
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// One component serves as both kinds of provider, so the same object can feed the accelerator
    /// a vector and the scaler a float. An Amount of 0.5 reads as 0.5 or as (0.5, -0.5, 5); the
    /// opposite signs show up swapped axes, and the z of 5 must not reach the 2D velocity.
    /// </summary>
    private sealed class Constant : ScriptComponent, IFloatProvider, IVectorProvider
    {
        public float Amount;
        float IFloatProvider.Value => Amount;
        Vector3 IVectorProvider.Value => new(Amount, -Amount, 5f);
    }

    /// <summary>A receiver of type T on a body at height y moving at velocity v, and a count of its signals.</summary>
    private static (T step, Moveable body, Func<int> signals) Step<T>(float y, Vector2 v) where T : MoveableSignalReceiver
    {
        var so = new SceneObject(typeof(T).Name);
        so.transform.position = new Vector3(0f, y, 0f);
        var body = so.AddComponent<Moveable>();
        body.Velocity = v;
        var step = new SceneObject("Step").AddComponent<T>();
        step.MoveableProvider = body;
        int count = 0;
        step.Signal += () => count++;
        // The count is handed back as a function because the local keeps changing after the
        // return; a plain int would stay at 0.
        return (step, body, () => count);
    }

    /// <summary>
    /// The floor is at 0, the floorer's own height. From 0.2 a velocity of -0.5 would end at -0.3,
    /// so it is cut to -0.2 and the body lands exactly on the floor. From 1 with 0.5 it ends at 1.5
    /// and is left alone. Ending exactly on the floor, as in the first row, does not count as
    /// caught.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, false)]
    [InlineData(0.2f, -0.5f, -0.2f, true)]
    [InlineData(1f, 0.5f, 0.5f, false)]
    [InlineData(1f, -2f, -1f, true)]
    public void The_floorer_lifts_only_a_body_that_would_pass_through_the_floor(float y, float vy, float vyAfter, bool caught)
    {
        var (floorer, body, _) = Step<MoveableFloorer>(y, new Vector2(0.5f, vy));
        floorer.OnSignal();
        Assert.True(MathF.Abs(body.Velocity.y - vyAfter) < 1e-5f, $"{body.Velocity.y}");
        Assert.Equal(0.5f, body.Velocity.x);
        Assert.Equal(caught, floorer.BoolValue);
    }

    [Fact]
    public void The_floor_is_the_providers_height_or_else_the_floorers_own()
    {
        var (floorer, body, _) = Step<MoveableFloorer>(0f, Vector2.zero);
        // With no provider set, raising the floorer raises the floor to 1. The resting body at 0
        // is then below it and gets a velocity of 1, enough to reach the floor in one step.
        floorer.transform.position = new Vector3(0f, 1f, 0f);
        floorer.OnSignal();
        Assert.Equal(1f, body.Velocity.y);
        var floor = floorer.sceneObject.AddComponent<Constant>();
        floor.Amount = -3f;
        floorer.FloorLevelProvider = floor;
        Assert.Equal(-3f, floorer.FloorLevel);
    }

    [Fact]
    public void Accelerators_scalers_and_updaters_step_the_body_and_fall_back_without_providers()
    {
        var (accelerator, body, _) = Step<MoveableAccelerator>(0f, new Vector2(1f, 1f));
        // No provider yet, so the velocity must come through unchanged. With the provider, (0.5,
        // -0.5) is added once, giving (1.5, 0.5).
        accelerator.OnSignal();
        Assert.Equal(new Vector2(1f, 1f), body.Velocity);
        var amount = accelerator.sceneObject.AddComponent<Constant>();
        amount.Amount = 0.5f;
        accelerator.AccelerationProvider = amount;
        accelerator.OnSignal();
        Assert.Equal(new Vector2(1.5f, 0.5f), body.Velocity);

        var (scaler, scaled, _) = Step<MoveableVelocityScaler>(0f, new Vector2(2f, 0f));
        scaler.OnSignal();
        Assert.Equal(new Vector2(2f, 0f), scaled.Velocity);
        // The provider made for the accelerator is used again, now read as the float 0.5, so 2
        // becomes 1.
        scaler.ScalarProvider = amount;
        scaler.OnSignal();
        Assert.Equal(new Vector2(1f, 0f), scaled.Velocity);

        var (updater, moved, _) = Step<MoveablePositionUpdater>(2f, new Vector2(0.25f, 0f));
        updater.OnSignal();
        // The whole velocity is added in one signal, (0, 2) plus (0.25, 0), with no scaling by a
        // time step.
        Assert.Equal(new Vector2(0.25f, 2f), moved.Position);
    }

    [Fact]
    public void Every_step_signals_on_even_without_a_body()
    {
        // No MoveableProvider is set on these. A step that returned early without a body would
        // break the chain of signals behind it, so each must still signal exactly once.
        foreach (var step in new MoveableSignalReceiver[]
        {
            new SceneObject("a").AddComponent<MoveableFloorer>(), new SceneObject("b").AddComponent<MoveableAccelerator>(),
            new SceneObject("c").AddComponent<MoveablePositionUpdater>(), new SceneObject("d").AddComponent<MoveableVelocityScaler>(),
            new SceneObject("e").AddComponent<GrabbedMoveableDragger>(),
        })
        {
            int signals = 0;
            step.Signal += () => signals++;
            step.OnSignal();
            Assert.Equal(1, signals);
        }
    }

    /// <summary>
    /// The finger moves 2 world units from the body. A held body gets that distance times the
    /// response, 2 * 0.5 = 1, in place of its old 0.3 and not on top of it, so a response of 0
    /// stops it. A free body keeps 0.3.
    /// </summary>
    [Theory]
    [InlineData(0.25f, false, 0.3f)]
    [InlineData(0f, true, 0f)]
    [InlineData(0.5f, true, 1f)]
    public void The_dragger_pulls_a_held_body_toward_the_finger_and_leaves_a_free_one_alone(float response, bool grabbed, float vxAfter)
    {
        RenderingSystem.Install(new RecordingGraphicsDevice(1280, 720) { rasterize = false });
        _scope.host.SetScreenSize(1280, 720);
        var cameraObject = new SceneObject("Camera");
        cameraObject.transform.position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographic = true;
        // A half height of 5 shows 10 units over 720 pixels, so 72 pixels are one unit.
        camera.orthographicSize = 5;

        var (dragger, body, signals) = Step<GrabbedMoveableDragger>(0f, new Vector2(0.3f, 0f));
        var grabbable = body.sceneObject.AddComponent<Grabbable>();
        dragger.GrabbableProvider = grabbable;
        dragger.DefaultResponse = response;
        // The screen centre lies over the body at the world origin. The grab has to come before
        // the finger moves, so that the later offset is a pull and not part of the grip.
        var finger = new Touch { Position = new Vector2(640, 360) };
        if (grabbed) grabbable.Grab(camera, finger);
        finger.Position = new Vector2(640 + 2 * 72, 360);
        dragger.OnSignal();
        Assert.True(MathF.Abs(body.Velocity.x - vxAfter) < 1e-4f, $"{body.Velocity.x}");
        Assert.Equal(1, signals());

        var tap = body.sceneObject.AddComponent<IsGrabbableTap>();
        tap.GrabbableProvider = grabbable;
        // The expected value asks the touch itself, so the test ties the tap to a held body
        // without fixing how far a finger may move and still be tapping.
        Assert.Equal(grabbed && finger.IsTap, tap.Value);
    }
}

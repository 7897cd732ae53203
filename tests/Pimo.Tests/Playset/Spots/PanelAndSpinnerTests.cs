/*
 * Checks three things a player can move by hand: a panel sliding between two stops, a spinner
 * turned by its driver, and a spring ride pulled by a finger. Each is built inactive or switched
 * off while it is wired, then activated and stepped by direct update calls. The static angle and
 * falloff functions are tested on their own. The spring ride is compared with a twin body that
 * receives the expected force by hand, so the test does not repeat the physics of turning and
 * stretching.
 */
using Engine;
using Engine.Testing;
using PimoPlayset.Core;
using PimoPlayset.Spots.Common;

namespace Pimo.Tests.Playset.Spots;

[Collection(EngineCollection.Name)]
public sealed class PanelAndSpinnerTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private static SlidingPanel MakePanel(float x, float friction = 0.2f)
    {
        var so = new SceneObject("Panel");
        so.transform.position = new Vector3(x, 0f, 0f);
        so.SetActive(false);
        so.AddComponent<Moveable>();
        so.AddComponent<Grabbable>();
        var panel = so.AddComponent<SlidingPanel>();
        // The stops set the axis of travel, here x from -2 to 2, so halfway is 0.
        panel.StopA = new Vector2(-2f, 0f);
        panel.StopB = new Vector2(2f, 0f);
        panel.Friction = friction;
        panel.TapStrength = 1f;
        so.SetActive(true);
        return panel;
    }

    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(1f, -2f)]
    [InlineData(-1.5f, 2f)]
    public void A_tap_sends_the_panel_to_the_farther_stop_and_halfway_to_stop_b(float from, float to)
    {
        var panel = MakePanel(from);
        panel.ApplyTap();
        // Enough updates for the panel to reach its stop and come to rest there.
        for (int i = 0; i < 200; i++) panel.UpdateSlider();
        Assert.Equal(to, panel.Moveable!.LocalPosition.x, 3);
        Assert.True(panel.IsStopped);
        Assert.Equal(Vector2.zero, panel.Moveable.LocalVelocity);
    }

    [Fact]
    public void A_drag_against_a_stop_clamps_there_and_never_carries_the_panel_past_it()
    {
        var panel = MakePanel(0f, friction: 0f);
        // Ten drags of 0.7 add up to 7, far more than the 2 units to the stop. The 0.3 in y lies
        // across the axis and must have no effect.
        for (int i = 0; i < 10; i++) panel.UpdateSlider(true, new Vector2(-0.7f, 0.3f));
        Assert.Equal(-2f, panel.Moveable!.LocalPosition.x, 4);
        Assert.Equal(0f, panel.Moveable.LocalPosition.y, 4);
        Assert.True(panel.IsStopped);
        panel.ApplyForce(new Vector2(3f, 5f));
        // Only the part along the axis is kept, so 5 in y is dropped. The result is exactly 3
        // because the stop had taken away the speed of the drags.
        Assert.Equal(new Vector2(3f, 0f), panel.Moveable.LocalVelocity);
        // Progress counts from StopA, and a force alone does not move the panel before the next
        // update.
        Assert.Equal(0f, panel.Progress);
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 90f)]
    [InlineData(0f, 1f, 1f, 0f, -90f)]
    [InlineData(0f, 0f, 1f, 0f, 0f)]
    public void Signed_angles_are_counter_clockwise_positive_and_zero_for_a_zero_vector(float ax, float ay, float bx, float by, float degrees)
    {
        // The angle runs from the first vector to the second. A zero vector has no direction, so
        // the expected result is 0 and not NaN.
        float radians = SpinnerDriver.GetSignedAngle(new Vector2(ax, ay), new Vector2(bx, by));
        Assert.Equal(degrees * MathF.PI / 180f, radians, 4);
    }

    /// <summary>
    /// Between radius 1 and 2 the torque fades: at 1.5, half of the band is left and the factor is
    /// 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(1.5f, 0.5f)]
    [InlineData(2.5f, 0f)]
    public void Torque_is_full_within_the_spindle_and_gone_beyond_twice_it(float radius, float falloff) =>
        Assert.Equal(falloff, SpinnerDriver.GetFalloff(new Vector2(radius, 0f), new Vector2(0f, 0.1f), 1f, 2f), 4);

    [Fact]
    public void A_spin_above_the_limit_is_pulled_back_and_friction_slows_it()
    {
        var driverObject = new SceneObject("Fan");
        driverObject.SetActive(false);
        var spindle = new SceneObject("Spindle");
        spindle.transform.SetParent(driverObject.transform, false);
        var rotatable = spindle.AddComponent<Rotatable>();
        spindle.AddComponent<Spinner>();
        var driver = driverObject.AddComponent<SpinnerDriver>();
        // The driver warns about its unset parts when it wakes, so the expectations must be
        // registered before activation.
        _scope.log.Expect(LogType.Warning, "SpinnerDriver.Spindle.Camera is missing!");
        _scope.log.Expect(LogType.Warning, "SpinnerDriver.AirSocket is missing!");
        _scope.log.Expect(LogType.Warning, "SpinnerDriver.HandSocket is missing!");
        driverObject.SetActive(true);
        rotatable.AngularVelocity = 30f * MathF.PI / 180f;
        driver.UpdateDriver();
        // The spin of 30 degrees is first brought to 15, then friction leaves 0.99 of it, 14.85.
        // AngularVelocity is in radians, hence the conversions.
        Assert.Equal(15f * 0.99f, rotatable.AngularVelocity * 180f / MathF.PI, 3);
    }

    /// <summary>A body on a spring ride's neck: it turns and stretches; the finger holds it from the origin.</summary>
    private static (Rotatable turn, Stretchable stretch) RideBody(string name)
    {
        var so = new SceneObject(name);
        var turn = so.AddComponent<Rotatable>();
        // The end point is the lever arm: a force across it turns the body, while one along it
        // only stretches the neck.
        turn.LocalEndPoint = new Vector2(0f, 1f);
        var neck = new SceneObject(name + " Neck");
        neck.transform.SetParent(so.transform, false);
        var stretch = neck.AddComponent<Stretchable>();
        return (turn, stretch);
    }

    // The limit is 0.5: a pull of 2 units gives the force of a 0.5-unit pull; a pull of 0.3 its own.
    [Theory]
    [InlineData(2f, 0f, 0.5f, 0f)]
    [InlineData(0.3f, 0f, 0.3f, 0f)]
    [InlineData(0f, -2f, 0f, -0.5f)]
    public void A_spring_ride_pulls_its_body_toward_the_finger_but_never_more_than_its_limit_from_where_the_grab_began(float toX, float toY, float pullX, float pullY)
    {
        var camObject = new SceneObject("Camera");
        camObject.transform.position = new Vector3(0f, 0f, -10f);
        var camera = camObject.AddComponent<Engine.Rendering.Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 5f;
        // The camera needs a device and a screen size to turn touch positions into world points,
        // but no pixels are read, so rasterizing is off.
        Engine.Rendering.RenderingSystem.Install(new Engine.Rendering.RecordingGraphicsDevice(1280, 720) { rasterize = false });
        _scope.host.SetScreenSize(1280, 720);

        var (turn, stretch) = RideBody("Horse");
        var rideObject = turn.sceneObject;
        rideObject.SetActive(false);
        var grabbable = rideObject.AddComponent<Grabbable>();
        var dragger = rideObject.AddComponent<SpringRideDragger>();
        dragger.Rotatable = turn;
        dragger.Stretchable = stretch;
        dragger.Grabbable = grabbable;
        dragger.Limit = 0.5f;
        var driver = rideObject.AddComponent<SpringRideDriver>();
        rideObject.SetActive(true);

        driver.UpdateDriver(); // not held: no pull
        Assert.Equal(0f, turn.AngularVelocity);
        var finger = new PimoTouch.Touch { Identifier = 1, Position = new Vector2(640f, 360f) };
        grabbable.Grab(camera, finger);
        Assert.Equal(Vector2.zero, dragger.GrabOrigin);
        // The view is 10 units over 720 pixels, so 72 pixels make one unit and the screen centre
        // is the world origin. The held Touch itself is moved, so the dragger has to read its
        // position at the update.
        finger.Position = new Vector2(640f + toX * 72f, 360f + toY * 72f);
        driver.UpdateDriver();

        // The same body given the force of the limited pull by hand, damped by the default 0.2.
        var (twinTurn, twinStretch) = RideBody("Twin");
        // The pull is scaled by 0.2, so the limited pull of 0.5 becomes a force of 0.1. Force
        // comes before damping, in the same order as in the driver, or the speeds would differ.
        var force = 0.2f * new Vector2(pullX, pullY);
        twinStretch.ApplyForce(force);
        twinStretch.DistanceVelocity *= 0.8f;
        twinTurn.ApplyForce(force);
        twinTurn.AngularVelocity *= 0.8f;
        Assert.Equal(twinTurn.AngularVelocity, turn.AngularVelocity, 5);
        Assert.Equal(twinStretch.DistanceVelocity, stretch.DistanceVelocity, 5);
        // Two resting bodies would also compare equal, so at least one speed must be non-zero. The
        // downward pull runs along the neck and cannot turn the body, hence the choice between the
        // two.
        Assert.True(twinTurn.AngularVelocity != 0f || twinStretch.DistanceVelocity != 0f, "the pull moves nothing");
    }
}

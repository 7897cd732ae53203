/*
 * Checks sensors that notice touches without claiming them, what reacts to them, and touch areas
 * that colliders can block. Touches are scripted by frame and delivered while RunFrames runs, so a
 * test schedules its input first and reads the logs afterwards. Sensors report a touch that begins
 * over their collider, and toggles, pushes and grabbers subscribe to those reports. Components are
 * wired on inactive objects and then activated, because they pick up their settings and neighbours
 * on enable. Logs carry touch identifiers, which shows both the order of events and the finger
 * that caused them.
 */
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Testing;
using PimoCore.Depth;
using PimoPlayset.Core;
using PimoPlayset.Sensing;
using PimoTouch;
using Touch = PimoTouch.Touch;

namespace Pimo.Tests.Playset;

[Collection(EngineCollection.Name)]
public sealed class PassiveTouchTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    private readonly ScriptedInputBackend _input = new();
    private readonly Camera _camera;

    public PassiveTouchTests()
    {
        EngineRuntime.AddSystem(new InputSystem(_input));
        RenderingSystem.Install(new RecordingGraphicsDevice(1280, 720) { rasterize = false });
        _scope.host.SetScreenSize(1280, 720);
        var so = new SceneObject("Camera") { tag = "MainCamera" };
        so.transform.position = new Vector3(0, 0, -10);
        _camera = so.AddComponent<Camera>();
        _camera.orthographic = true;
        // A half height of 5 shows 10 units over 720 pixels, hence the 72 pixels a unit used by
        // Screen.
        _camera.orthographicSize = 5;
    }

    public void Dispose() => _scope.Dispose();

    private static Vector2 Screen(float x, float y) => new(640 + x * 72, 360 + y * 72);

    /// <summary>A sensor with a unit box collider at (x, y), and a log of what it raised.</summary>
    private (PassiveTouchSensor sensor, List<string> log) Sensor(float x, float y, bool taps = true)
    {
        var so = new SceneObject("Sensor");
        so.transform.position = new Vector3(x, y, 0f);
        // Inactive while the collider, the tap setting and the listeners are added, so the sensor
        // first wakes with them all in place.
        so.SetActive(false);
        so.AddComponent<BoxCollider2D>().size = new Vector2(1f, 1f);
        var sensor = so.AddComponent<PassiveTouchSensor>();
        sensor.IsTapEnabled = taps;
        var log = new List<string>();
        sensor.OnTrigger += () => log.Add("trigger");
        sensor.DidTouch += (_, t) => log.Add("touch " + t.Identifier);
        sensor.OnTap += () => log.Add("tap");
        so.SetActive(true);
        return (sensor, log);
    }

    /// <summary>
    /// Logs what a touch area on the same object receives. Enter, exit and cancel are left empty
    /// because the tests compare downs and ups.
    /// </summary>
    private sealed class Claims : ScriptComponent, ITouchAreaObserver
    {
        public readonly List<string> log = new();
        public void OnTouchCancelled(TouchArea a, Touch t) { }
        public void OnTouchDown(TouchArea a, Touch t) => log.Add("down " + t.Identifier);
        public void OnTouchEnter(TouchArea a, Touch t) { }
        public void OnTouchExit(TouchArea a, Touch t) { }
        public void OnTouchUp(TouchArea a, Touch t) => log.Add("up " + t.Identifier);
    }

    [Fact]
    public void A_touch_on_the_sensor_is_seen_and_still_reaches_the_area_beneath()
    {
        var (sensor, log) = Sensor(0f, 0f, taps: false);
        // The active sensor has switched its collider off, yet touches over the collider's shape
        // are still noticed below.
        Assert.False(sensor.Colliders[0].enabled);
        var below = new SceneObject("Below");
        below.SetActive(false);
        var area = below.AddComponent<TouchArea>();
        area.Camera = _camera;
        area.UseRendererBounds = false;
        area.Extents = new Vector2(3f, 3f);
        area.Priority = -5;
        var claims = below.AddComponent<Claims>();
        below.SetActive(true);

        _input.At(2).TouchDown(1, Screen(0.2f, 0.2f));
        _input.At(3).TouchUp(1);
        // The second touch begins at x = 2, outside the sensor's half width of 0.5 but inside the
        // area's 3, and then slides onto the sensor. It adds nothing to the sensor's log, because
        // what counts is where a touch begins.
        _input.At(5).TouchDown(2, Screen(2f, 0f));
        _input.At(6).TouchMove(2, Screen(0f, 0f));
        _input.At(7).TouchUp(2);
        _scope.host.RunFrames(8);
        Assert.Equal(["trigger", "touch 1"], log);
        Assert.Equal(["down 1", "up 1", "down 2", "up 2"], claims.log);
    }

    [Fact]
    public void A_quick_lift_is_one_tap_and_a_long_press_or_a_drag_is_none()
    {
        var (_, log) = Sensor(0f, 0f);
        // Touch 1 lifts after 4 frames and is a tap. Touch 2 is held for 30 frames, and touch 3
        // lifts after 4 but has moved a whole unit, so neither adds a tap.
        _input.At(2).TouchDown(1, Screen(0f, 0f));
        _input.At(6).TouchUp(1);
        _input.At(10).TouchDown(2, Screen(0f, 0f));
        _input.At(40).TouchUp(2); // half a second
        _input.At(50).TouchDown(3, Screen(0f, 0f));
        _input.At(52).TouchMove(3, Screen(0f, 1f));
        _input.At(54).TouchUp(3);
        _scope.host.RunFrames(60);
        Assert.Equal(["trigger", "touch 1", "tap", "trigger", "touch 2", "trigger", "touch 3"], log);

        var (_, quiet) = Sensor(3f, 0f, taps: false);
        // Frame numbers count on from the start of the test and not from the last RunFrames, so
        // input after the first 60 frames starts at 62.
        _input.At(62).TouchDown(4, Screen(3f, 0f));
        _input.At(63).TouchUp(4);
        _scope.host.RunFrames(5);
        Assert.Equal(["trigger", "touch 4"], quiet);
    }

    [Fact]
    public void A_touch_trigger_switches_the_toggle_on_its_own_object_as_a_touch_begins_on_the_sensor()
    {
        var (sensor, _) = Sensor(0f, 0f, taps: false);
        var so = sensor.sceneObject;
        // Three children give the toggle something to switch between.
        for (int i = 0; i < 3; i++) new SceneObject("Look" + i).transform.SetParent(so.transform, false);
        var toggle = so.AddComponent<PimoPlayset.Toggles.Toggle>();
        // Switched off while the trigger is added, so that on enable it finds the toggle and the
        // sensor on its own object. The last two assertions check that it did.
        so.SetActive(false);
        var trigger = so.AddComponent<PimoPlayset.Toggles.ToggleOnPassiveTouch>();
        so.SetActive(true);
        _input.At(2).TouchDown(1, Screen(0.2f, 0f));
        _scope.host.RunFrames(3);
        Assert.Equal(1, toggle.ActiveIndex); // at the touch's start, with the finger still down
        _input.At(5).TouchUp(1);
        _input.At(6).TouchDown(2, Screen(3f, 0f)); // beside the sensor
        _input.At(7).TouchUp(2);
        _scope.host.RunFrames(6);
        Assert.Equal(1, toggle.ActiveIndex);
        Assert.Same(toggle, trigger.Toggle);
        Assert.Same(sensor, trigger.Sensor);
    }

    [Fact]
    public void A_touch_push_pushes_its_targets_once_at_each_touch_that_begins_on_its_sensor_while_it_is_on()
    {
        var (sensor, _) = Sensor(0f, 0f, taps: false);
        var so = sensor.sceneObject;
        // The push is given no sensor and must find the one on its own object when enabled, so it
        // is set up while inactive.
        so.SetActive(false);
        var push = so.AddComponent<PimoPlayset.Effects.Force.ForceOnTouch>();
        push.Direction = PimoPlayset.Effects.Force.ForceUtil.ForceDirection.Left;
        push.ForceMagnitude = new Vector2(2f, 2f);
        var target = new SceneObject("Ball").AddComponent<Pimo.Tests.Playset.Spots.ForceRecorder>();
        push.Targets.Add(target);
        so.SetActive(true);
        Assert.Same(sensor, push.PassiveTouchSensor);
        _input.At(2).TouchDown(1, Screen(0.2f, 0f));
        _input.At(3).TouchUp(1);
        _input.At(4).TouchDown(2, Screen(3f, 0f)); // beside it
        _input.At(5).TouchUp(2);
        _scope.host.RunFrames(6);
        // Left takes the x magnitude as -2 and leaves y at 0. The second touch, beside the sensor,
        // adds no force.
        Assert.Equal([new Vector2(-2f, 0f)], target.Forces);
        // The third touch lands on the sensor, so the unchanged count shows that a disabled push
        // no longer listens.
        push.enabled = false;
        _input.At(8).TouchDown(3, Screen(0f, 0f));
        _input.At(9).TouchUp(3);
        _scope.host.RunFrames(5);
        Assert.Single(target.Forces);
    }

    /// <summary>
    /// Touch 2 begins while touch 1 is down. In first-touch mode it is ignored, and it does not
    /// take over when touch 1 lifts. In last-touch mode it takes the body with no release logged
    /// for touch 1, whose own lift then changes nothing.
    /// </summary>
    [Theory]
    [InlineData(PassiveTouchGrabber.Modes.FirstTouch, "grab 1 release 1")]
    [InlineData(PassiveTouchGrabber.Modes.LastTouch, "grab 1 grab 2 release 2")]
    public void The_passive_grabber_hands_the_body_over_only_in_last_touch_mode(PassiveTouchGrabber.Modes mode, string expected)
    {
        var (sensor, _) = Sensor(0f, 0f, taps: false);
        var log = new List<string>();
        var grabbable = GrabberOn(sensor, mode, log);
        _input.At(2).TouchDown(1, Screen(0f, 0f));
        _input.At(4).TouchDown(2, Screen(0.2f, 0f));
        _input.At(6).TouchUp(1);
        _input.At(8).TouchUp(2);
        _scope.host.RunFrames(10);
        Assert.Equal(expected, string.Join(" ", log));
        Assert.False(grabbable.IsGrabbed);
    }

    /// <summary>
    /// The piece has no collider of its own; the grabber listens to a sensor on another object.
    /// That sensor, the grabbable and the mode are set before the piece is activated.
    /// </summary>
    private static Grabbable GrabberOn(PassiveTouchSensor sensor, PassiveTouchGrabber.Modes mode, List<string> log)
    {
        var piece = new SceneObject("Piece");
        var grabbable = piece.AddComponent<Grabbable>();
        piece.SetActive(false);
        var grabber = piece.AddComponent<PassiveTouchGrabber>();
        grabber.Sensor = sensor;
        grabber.Grabbable = grabbable;
        grabber.Mode = mode;
        piece.SetActive(true);
        grabbable.OnGrab += (_, t) => log.Add("grab " + t.Identifier);
        grabbable.OnRelease += (_, t) => log.Add("release " + t.Identifier);
        return grabbable;
    }

    [Fact]
    public void A_cancelled_touch_lets_go_of_the_passive_grab()
    {
        var (sensor, _) = Sensor(0f, 0f, taps: false);
        var log = new List<string>();
        var grabbable = GrabberOn(sensor, PassiveTouchGrabber.Modes.FirstTouch, log);
        _input.At(2).TouchDown(1, Screen(0f, 0f));
        // Losing focus cancels the touch. No lift is scripted, so the logged release comes from
        // the cancel alone.
        _input.At(4).Focus(false);
        _scope.host.RunFrames(7);
        Assert.Equal(["grab 1", "release 1"], log);
        Assert.False(grabbable.IsGrabbed);
    }

    /// <summary>A 4 × 4 blockable area at the origin under a root layer, and a unit blocker at (1, 0).</summary>
    private (BlockableTouchArea area, Claims claims, SceneObject blocker) Blocked(bool blockerInFront, bool blockerHasLayer = true)
    {
        const int BlockerLayerIndex = 8;
        var root = new SceneObject("Layers").AddComponent<Layer>();
        var areaObject = new SceneObject("Area");
        areaObject.SetActive(false);
        var area = areaObject.AddComponent<BlockableTouchArea>();
        area.Camera = _camera;
        area.UseRendererBounds = false;
        area.Extents = new Vector2(2f, 2f);
        // The mask holds one bit per layer, so index 8 becomes 1 << 8, while the blocker's own
        // layer property takes the plain index.
        area.BlockerLayer = new LayerMask(1 << BlockerLayerIndex);
        var claims = areaObject.AddComponent<Claims>();
        var areaLayer = areaObject.AddComponent<Layer>();
        var blocker = new SceneObject("Blocker") { layer = BlockerLayerIndex };
        blocker.transform.position = new Vector3(1f, 0f, 0f);
        blocker.AddComponent<BoxCollider2D>().size = new Vector2(1f, 1f);
        if (blockerHasLayer)
        {
            var blockerDepth = blocker.AddComponent<Layer>();
            // Order under the root decides depth: the layer added later lies in front. This is the
            // Layer component and is separate from the engine layer index that the mask selects.
            if (blockerInFront)
            {
                root.Add(areaLayer);
                root.Add(blockerDepth);
            }
            else
            {
                root.Add(blockerDepth);
                root.Add(areaLayer);
            }
        }
        else root.Add(areaLayer);
        areaObject.SetActive(true);
        return (area, claims, blocker);
    }

    [Theory]
    [InlineData(true, "down 2 up 2")]
    [InlineData(false, "down 1 up 1 down 2 up 2")]
    public void A_blocker_in_front_of_the_area_stops_touches_over_it_and_one_behind_does_not(bool inFront, string expected)
    {
        var (_, claims, _) = Blocked(inFront);
        // The first touch is at the blocker's centre. The second, at x = -1, is inside the area
        // but clear of the blocker, which spans 0.5 to 1.5, so it gets through in both cases.
        _input.At(2).TouchDown(1, Screen(1f, 0f));
        _input.At(3).TouchUp(1);
        _input.At(5).TouchDown(2, Screen(-1f, 0f));
        _input.At(6).TouchUp(2);
        _scope.host.RunFrames(7);
        Assert.Equal(expected, string.Join(" ", claims.log));
    }

    [Fact]
    public void A_blocker_without_a_depth_layer_does_not_block_and_is_named_once()
    {
        // The expected warning is registered once, before the run, although three separate touches
        // then meet the blocker.
        _scope.log.Expect(LogType.Warning, "Collider2D Blocker is missing a Layer component. It will not block BlockableTouchArea Area");
        var (_, claims, _) = Blocked(true, blockerHasLayer: false);
        for (int i = 0; i < 3; i++)
        {
            _input.At(2 + 3 * i).TouchDown(1 + i, Screen(1f, 0f));
            _input.At(3 + 3 * i).TouchUp(1 + i);
        }
        _scope.host.RunFrames(12);
        Assert.Equal("down 1 up 1 down 2 up 2 down 3 up 3", string.Join(" ", claims.log));
    }
}

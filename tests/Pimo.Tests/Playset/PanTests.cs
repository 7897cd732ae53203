/*
 * Drives a whole pan rig frame by frame and also calls its parts directly to check their
 * arithmetic. A scripted touch is grabbed, the dragger pulls the world body after the finger, and
 * the limiter and damper act on the body once it is let go or past an edge. Panning moves the
 * world and not the camera, so dragging left makes the body's x fall. The tracker adds a pull from
 * targets, and the confiner and sky gradients derive their values from the same bounds and body.
 * Tests share the constructor's rig, and some change its settings before measuring.
 */
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.Testing;
using PimoPlayset.Core;
using PimoPlayset.Panning;
using PimoPlayset.Parallax;
using PimoPlayset.Scene;

namespace Pimo.Tests.Playset;

/// <summary>A pan rig: a world 20 units wide (edges −10 and +10) seen through a camera 16 units wide, dragged by scripted touches.</summary>
[Collection(EngineCollection.Name)]
public sealed class PanTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    private readonly ScriptedInputBackend _input = new();
    private readonly Camera _camera;
    private readonly SceneObject _root;
    private readonly PanController _pan;
    private readonly PanBounds _bounds;
    private readonly PanGrabber _grabber;
    private readonly PanDragger _dragger;
    private readonly PanLimiter _limiter;
    private readonly PanTargetTracker _tracker;
    private readonly Moveable _body;

    public PanTests()
    {
        EngineRuntime.AddSystem(new InputSystem(_input));
        // Drawing is recorded without rasterizing. The screen size matters, though: 1280 × 720
        // gives the camera its 16:9 aspect.
        RenderingSystem.Install(new RecordingGraphicsDevice(1280, 720) { rasterize = false });
        _scope.host.SetScreenSize(1280, 720);
        _root = new SceneObject("Playset");
        // The root stays inactive until the rig is wired, so its components wake with their
        // references and limits already set.
        _root.SetActive(false);
        _root.AddComponent<PlaysetSceneController>();
        var cameraObject = new SceneObject("Camera");
        cameraObject.transform.SetParent(_root.transform, false);
        cameraObject.transform.position = new Vector3(0, 0, -10);
        _camera = cameraObject.AddComponent<Camera>();
        _camera.orthographic = true;
        // The 720 pixel height shows 9 units, so 80 pixels make one unit when a world point is
        // turned into a touch position.
        _camera.orthographicSize = 4.5f; // 8 units of half width at 16:9

        var world = new SceneObject("Pan Body");
        world.transform.SetParent(_root.transform, false);
        _body = world.AddComponent<Moveable>();
        world.AddComponent<ParallaxTransform>();
        world.AddComponent<ParallaxProjector>().FocalLength = 1f;

        var rig = _root;
        _bounds = rig.AddComponent<PanBounds>();
        _bounds.LeftEdge = -10f;
        _bounds.RightEdge = 10f;
        _bounds.BleedLimit = 1f;
        rig.AddComponent<Grabbable>();
        _grabber = rig.AddComponent<PanGrabber>();
        _grabber.Camera = _camera;
        _grabber.DragOverAllowance = 0.2f;
        _dragger = rig.AddComponent<PanDragger>();
        _dragger.Stiffness = 0.5f;
        _dragger.MotionScale = 0.25f;
        _limiter = rig.AddComponent<PanLimiter>();
        _limiter.Grabbable = rig.GetComponent<Grabbable>();
        _limiter.SpringStiffness = 0.1f;
        _limiter.SpringDamping = 0.3f;
        _limiter.BleedStepLimit = 0.5f;
        rig.AddComponent<PanDamper>().Damping = 0.1f;
        _tracker = rig.AddComponent<PanTargetTracker>();
        _tracker.Camera = _camera;
        // The view's half width is 8, so later targets at 8 and -8 sit exactly on its borders,
        // well outside the safe area.
        _tracker.SafeArea = 0.5f;
        _tracker.Strength = 0.1f;
        _dragger.TargetTracker = _tracker;
        _pan = rig.AddComponent<PanController>();
        _root.SetActive(true);
        // One frame lets the rig start up before a test schedules its touches.
        _scope.host.RunFrames(1);
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>72 pixels a unit at the centre of the screen.</summary>
    private static Vector2 Screen(float x, float y) => new(640 + x * 80, 360 + y * 80);

    /// <summary>
    /// The world body's x is the pan itself: negative once the finger has dragged it left.
    /// </summary>
    private float X => _body.Position.x;

    [Fact]
    public void A_drag_pulls_the_world_after_the_finger_and_a_release_glides_on_and_slows()
    {
        _input.At(3).TouchDown(1, Screen(2f, 0f));
        // Ten moves of 0.3 carry the finger from 2 to -1, 3 units in all.
        for (int i = 1; i <= 10; i++) _input.At(3 + i).TouchMove(1, Screen(2f - 0.3f * i, 0f));
        _scope.host.RunFrames(13);
        Assert.True(_grabber.IsGrabbed);
        Assert.NotNull(_grabber.Touch); // claimed once it dragged past the allowance
        Assert.InRange(X, -3f, -1.5f); // trailing the finger's 3 units
        _input.At(14).TouchUp(1);
        _scope.host.RunFrames(2);
        float afterRelease = X;
        var steps = new List<float>();
        for (int i = 0; i < 10; i++)
        {
            float before = X;
            _scope.host.RunFrames(1);
            // Taken as before minus after, so a glide to the left gives positive steps.
            steps.Add(before - X);
        }
        Assert.True(X < afterRelease, "the world glides on after the release");
        // The last step must be shorter than the first yet not negative: damping slows the glide
        // and must not reverse it.
        Assert.True(steps[^1] < steps[0] && steps[^1] >= 0f, string.Join(" ", steps));
        Assert.False(_grabber.IsGrabbed);
    }

    [Fact]
    public void Dragged_past_an_edge_the_world_stops_at_the_bleed_limit_and_springs_back_when_let_go()
    {
        // The finger runs from 7.5 to -7.5, so it stays within the view's 8 units either side for
        // the whole drag.
        _input.At(3).TouchDown(1, Screen(7.5f, 0f));
        for (int i = 1; i <= 40; i++) _input.At(3 + i).TouchMove(1, Screen(7.5f - 0.375f * i, 0f)); // the finger goes 15 units left
        _scope.host.RunFrames(80);
        // The body's left limit is −10; one unit of bleed is allowed.
        Assert.InRange(X, -11.001f, -10.5f);
        // The finger asks for -15, but the target is held at the edge of -10 less the bleed limit
        // of 1.
        Assert.Equal(-11f, _dragger.TargetPosition.x, 3);
        _input.At(84).TouchUp(1);
        _scope.host.RunFrames(120);
        // Back inside the edge, where the spring lets go and the damping ends the glide.
        Assert.InRange(X, -10f, -7f);
        float settled = X;
        // Ten further frames without movement show that the world has come to rest and is not
        // still drifting.
        _scope.host.RunFrames(10);
        Assert.Equal(settled, X, 3);
    }

    [Fact]
    public void A_short_tap_grabs_the_world_but_is_never_claimed()
    {
        _input.At(3).TouchDown(1, Screen(0f, 0f));
        // The sideways move of 0.1 is below the drag allowance of 0.2, so the touch holds the grab
        // without being claimed.
        _input.At(4).TouchMove(1, Screen(0.1f, 0.5f));
        _scope.host.RunFrames(2);
        Assert.True(_grabber.IsGrabbed);
        Assert.Null(_grabber.Touch);
        _input.At(5).TouchUp(1);
        _scope.host.RunFrames(2);
        Assert.False(_grabber.IsGrabbed);
    }

    /// <summary>
    /// With edges at ±10 and a bleed limit of 1, x = 12 is 2 past the edge and 1 past the limit.
    /// The bleed keeps the sign of its side, and a position exactly on the edge has none.
    /// </summary>
    [Theory]
    [InlineData(12f, 2f, 1f)]
    [InlineData(10.5f, 0.5f, 0f)]
    [InlineData(-10.5f, -0.5f, 0f)]
    [InlineData(3f, 0f, 0f)]
    [InlineData(10f, 0f, 0f)]
    [InlineData(13f, 3f, 2f)]
    public void The_bleed_is_the_distance_past_an_edge_and_the_overbleed_what_lies_past_the_limit(float x, float bleed, float overbleed)
    {
        Assert.Equal(bleed, _bounds.GetBleed(new Vector2(x, 0f)).x);
        Assert.Equal(overbleed, _bounds.GetOverbleed(new Vector2(x, 0f)).x, 4);
        Assert.Equal((new Vector2(-10f, 0f), new Vector2(10f, 0f)), (_bounds.MarginLeft, _bounds.MarginRight));
    }

    /// <summary>
    /// The target has no parent, so moving the world body in a test does not carry it along.
    /// </summary>
    private Moveable Target(float x)
    {
        var so = new SceneObject("Target");
        so.transform.position = new Vector3(x, 0f, 0f);
        return so.AddComponent<Moveable>();
    }

    [Fact]
    public void Targets_pull_only_outside_the_safe_area_and_only_as_they_move_out_from_their_closest_approach()
    {
        // With no fade the response depends on the target's place alone: none at 3, and the full
        // -1 at 8. The sign is the way the world is pulled, so a target on the right pulls it
        // left.
        _tracker.ResponseFade = 0f;
        var inside = Target(3f);
        _tracker.Add(inside, Vector2.zero);
        Assert.Equal(0f, _tracker.CalculateTrackingResponse(inside));
        var atEdge = Target(8f);
        _tracker.Add(atEdge, Vector2.zero);
        Assert.Equal(-1f, _tracker.CalculateTrackingResponse(atEdge), 4);
        var opposite = Target(-8f);
        _tracker.Add(opposite, Vector2.zero);
        // Targets on opposite borders pull equally hard in opposite directions and cancel out.
        Assert.Equal(0f, _tracker.GetTrackingResponse(atEdge) + _tracker.GetTrackingResponse(opposite), 4);

        _tracker.Remove(opposite);
        _tracker.Remove(inside);
        _tracker.ResponseFade = 2f;
        // Anchors are taken again at the targets' present places, here 8, so the next response is
        // zero even at the border.
        _tracker.RecalculateAnchors();
        Assert.Equal(0f, _tracker.CalculateTrackingResponse(atEdge), 4); // it has not moved out since the anchor was set
        atEdge.Position = new Vector2(7f, 0f);
        // Coming closer gives no pull but brings the anchor in to 7, from which the move back out
        // to 8 is then measured.
        Assert.Equal(0f, _tracker.CalculateTrackingResponse(atEdge), 4);
        atEdge.Position = new Vector2(8f, 0f);
        Assert.Equal(new Vector2(7f, 0f), _tracker.Anchors[atEdge]); // measured from the closer point it reached
        // One unit out against a fade of 2 gives only part of the full -1 seen with no fade.
        Assert.InRange(_tracker.CalculateTrackingResponse(atEdge), -0.55f, -0.2f);
    }

    [Fact]
    public void Past_an_edge_a_target_cannot_push_the_world_further_out_and_the_glide_is_held_to_the_edge()
    {
        _tracker.ResponseFade = 0f;
        var left = Target(-8f);
        _tracker.Add(left, Vector2.zero);
        // Past the right edge, this target's rightward pull would widen the gap, so it is dropped.
        // Past the left edge the same pull leads back inside and counts in full.
        _body.Position = new Vector2(10.5f, 0f);
        Assert.Equal(0f, _tracker.GetTrackingResponse(left));
        _body.Position = new Vector2(-10.5f, 0f);
        Assert.Equal(1f, _tracker.GetTrackingResponse(left), 4);

        _body.Position = new Vector2(9.5f, 0f);
        // The velocity is cleared so that the glide comes from the force alone.
        _body.Velocity = Vector2.zero;
        // Damping 0.1: a force of 0.1 would glide 1 unit, past the edge half a unit away; it is cut to stop at the edge.
        Vector2 force = _tracker.ClampTrackingForce(new Vector2(0.1f, 0f));
        // A force f glides f / 0.1 units, so the half unit left before the edge at 10 allows 0.05.
        Assert.Equal(0.05f, force.x, 4);
        // The force here is -0.1, which leads away from the near edge and passes uncut. The factor
        // of -1 only flips the sign for the comparison.
        Assert.Equal(0.1f, _tracker.ClampTrackingForce(new Vector2(0.1f, 0f) with { x = -0.1f }).x * -1f, 4);
    }

    [Fact]
    public void The_confiner_keeps_bodies_inside_and_measures_the_view_again_when_the_window_is_resized()
    {
        var confiner = _root.AddComponent<Confiner>();
        confiner.Bounds = _bounds;
        confiner.Projector = _body.GetComponent<ParallaxProjector>();
        confiner.Camera = _camera;
        confiner.BoundaryInset = 0.5f;
        // The pan reaches 10 either way and the view shows 8 beyond that. Taking off the inset of
        // 0.5 leaves 17.5 on both sides.
        Assert.Equal(new Vector2(-17.5f, 17.5f), confiner.CalculateBoundary(0f));

        var body = Target(17f);
        body.Velocity = new Vector2(1f, 0.5f);
        // At 17 with a velocity of 1 the body would pass 17.5 on its next step, so it is put on
        // the boundary and its x velocity is turned back at half size by the 0.5 passed in. Its y
        // stays 0, so the confiner does not apply the velocity itself.
        Confiner.ApplyConfiner(new Item(body), confiner.CalculateBoundary(0f), 0.5f);
        Assert.Equal((new Vector2(17.5f, 0f), new Vector2(-0.5f, 0.5f)), (body.Position, body.Velocity));

        _camera.aspect = 4f / 3f; // the window made 4:3: six units of half width
        // The extents were measured at 16:9 by the boundary call above, so a value kept from then
        // would give 8 here.
        Assert.Equal(6f, confiner.ScreenExtents.x, 3);
    }

    private sealed class Item(Moveable body) : IMoveable
    {
        public Moveable? Moveable => body;
    }

    /// <summary>
    /// Progress is (10 - x) / 20 held between 0 and 1: x = 0 gives 0.5, while 14 would give -0.2
    /// and is held at 0.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f)] // the world's left edge at the view centre
    [InlineData(-10f, 1f)]
    [InlineData(0f, 0.5f)]
    [InlineData(14f, 0f)]
    [InlineData(-13f, 1f)]
    public void Sky_gradients_follow_the_pan_from_the_left_edge_to_the_right(float x, float progress)
    {
        var skies = Enumerable.Range(0, 2).Select(i => new SceneObject("Sky " + i).AddComponent<PimoUtils.SkyGradient>()).ToList();
        var controller = _root.AddComponent<PanGradientController>();
        controller.PanDragger = _dragger;
        controller.PanBounds = _bounds;
        // The empty entry must be passed over without stopping the sky after it from being
        // updated.
        controller.GradientList = [skies[0], null, skies[1]];
        _body.Position = new Vector2(x, 0f);
        _scope.host.RunFrames(1);
        Assert.All(skies, sky => Assert.Equal(progress, sky.Progress, 4));

        // With both edges at one place the range has no width, and progress must come out as 0 and
        // not as a division by zero.
        _bounds.LeftEdge = _bounds.RightEdge = 3f;
        Assert.Equal(0f, controller.PanProgress);
    }

    /// <summary>
    /// A flag the test sets by hand; the target reads it when signalled.
    /// </summary>
    private sealed class Flag : ScriptComponent, PimoSignalFlow.IBoolProvider
    {
        public bool Value { get; set; }
    }

    /// <summary>
    /// Its value starts as null, which lets the test signal before a tracker exists.
    /// </summary>
    private sealed class TrackerOf : ScriptComponent, IPanTargetTrackerProvider
    {
        public PanTargetTracker? Value { get; set; }
    }

    [Fact]
    public void A_conditional_target_is_tracked_from_a_signal_with_its_flag_up_until_a_signal_with_it_down()
    {
        var so = new SceneObject("Cart");
        var cart = so.AddComponent<Moveable>();
        var flag = so.AddComponent<Flag>();
        var trackerOf = so.AddComponent<TrackerOf>();
        var target = so.AddComponent<ConditionalPanTarget>();
        target.BoolProvider = flag;
        target.TrackerProvider = trackerOf;
        target.Moveable = cart;

        flag.Value = true;
        target.OnSignal(); // no tracker yet: nothing changes, not even what it believes
        Assert.False(target.IsAdded);
        trackerOf.Value = _tracker;
        target.OnSignal();
        Assert.True(target.IsAdded);
        Assert.Equal(Vector2.zero, _tracker.Targets[cart]);
        // A repeated signal with the flag still up must not add the cart twice.
        target.OnSignal();
        Assert.Single(_tracker.Targets);

        flag.Value = false;
        target.OnSignal();
        Assert.False(target.IsAdded);
        Assert.Empty(_tracker.Targets);
    }
}

/*
 * Checks vertical panning, with its bounds, dragging, target tracking and paging, on a full pan
 * rig. The constructor installs scripted input and a recording graphics device, builds the rig
 * inactive, activates it and runs one frame. Tests then either script touches and run frames on
 * the host, or set the body's position and velocity and call a component directly. The tilt
 * components work through the pan ones: they share its grabber, dragger, limiter and target list.
 * The world body moves while the camera stays put, so looking higher means a lower body.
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
using PimoPlayset.Scene.Restoring;

namespace Pimo.Tests.Playset;

/// <summary>
/// A pan rig with the tilt added: a world 20 units wide and, by default, 2 units taller than the view (its body may
/// stand between −1 and +1 vertically, a unit of bleed each way), dragged by scripted touches.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class TiltTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    /// <summary>
    /// Touches are queued by frame number and played back as the host runs, so a test must script
    /// them before it runs those frames.
    /// </summary>
    private readonly ScriptedInputBackend _input = new();
    private readonly Camera _camera;
    private readonly SceneObject _root;
    private readonly PanGrabber _grabber;
    private readonly PanDragger _dragger;
    private readonly PanTargetTracker _tracker;
    private readonly TiltBounds _tiltBounds;
    private readonly TiltDragger _tiltDragger;
    private readonly TiltTargetTracker _tiltTracker;
    private readonly Moveable _body;

    public TiltTests()
    {
        // Input, graphics and screen size are in place before the rig exists, since it uses a
        // camera and reads touches as soon as it runs.
        EngineRuntime.AddSystem(new InputSystem(_input));
        RenderingSystem.Install(new RecordingGraphicsDevice(1280, 720) { rasterize = false });
        _scope.host.SetScreenSize(1280, 720);
        _root = new SceneObject("Playset");
        // Everything below is added to an inactive root, so the components can be linked to each
        // other in any order before they first become active.
        _root.SetActive(false);
        _root.AddComponent<PlaysetSceneController>();
        var cameraObject = new SceneObject("Camera");
        cameraObject.transform.SetParent(_root.transform, false);
        cameraObject.transform.position = new Vector3(0, 0, -10);
        _camera = cameraObject.AddComponent<Camera>();
        _camera.orthographic = true;
        // Half the view height: 9 units over 720 pixels makes 80 pixels per unit, and the view is
        // 16 units wide. Screen relies on this scale.
        _camera.orthographicSize = 4.5f;

        var world = new SceneObject("Pan Body");
        world.transform.SetParent(_root.transform, false);
        _body = world.AddComponent<Moveable>();
        world.AddComponent<ParallaxTransform>();
        world.AddComponent<ParallaxProjector>().FocalLength = 1f;

        var rig = _root;
        var bounds = rig.AddComponent<PanBounds>();
        bounds.LeftEdge = -10f;
        bounds.RightEdge = 10f;
        bounds.BleedLimit = 1f;
        var grabbable = rig.AddComponent<Grabbable>();
        _grabber = rig.AddComponent<PanGrabber>();
        _grabber.Camera = _camera;
        // A finger must travel further than this before the pan grabber claims the touch.
        _grabber.DragOverAllowance = 0.2f;
        _dragger = rig.AddComponent<PanDragger>();
        _dragger.Stiffness = 0.5f;
        _dragger.MotionScale = 0.25f;
        var limiter = rig.AddComponent<PanLimiter>();
        limiter.Grabbable = grabbable;
        limiter.SpringStiffness = 0.1f;
        limiter.SpringDamping = 0.3f;
        limiter.BleedStepLimit = 0.5f;
        rig.AddComponent<PanDamper>().Damping = 0.1f;
        _tracker = rig.AddComponent<PanTargetTracker>();
        _tracker.Camera = _camera;
        _tracker.SafeArea = 0.5f;
        _tracker.Strength = 0.1f;
        _dragger.TargetTracker = _tracker;
        rig.AddComponent<PanController>();

        _tiltBounds = rig.AddComponent<TiltBounds>();
        // With the edges at 1 and −1, the body's free band runs from −1 to 1, and the bleed limit
        // of 1 extends it to 2 and −2.
        _tiltBounds.TopEdge = 1f;
        _tiltBounds.BottomEdge = -1f;
        _tiltBounds.BleedLimit = 1f;
        rig.AddComponent<TiltGrabber>().PanGrabber = _grabber;
        _tiltDragger = rig.AddComponent<TiltDragger>();
        _tiltDragger.PanDragger = _dragger;
        _tiltDragger.Bounds = _tiltBounds;
        var tiltLimiter = rig.AddComponent<TiltLimiter>();
        tiltLimiter.PanLimiter = limiter;
        tiltLimiter.Bounds = _tiltBounds;
        _tiltTracker = rig.AddComponent<TiltTargetTracker>();
        _tiltTracker.PanTargetTracker = _tracker;
        _tiltTracker.Bounds = _tiltBounds;
        _tiltTracker.SafeArea = 0.5f;
        _root.SetActive(true);
        // This frame counts toward the scripted frame numbers, which is one reason Drag starts
        // later, on frame 3.
        _scope.host.RunFrames(1);
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Turns an offset in world units from the view centre into pixels; (0, 1) becomes (640, 440).
    /// </summary>
    private static Vector2 Screen(float x, float y) => new(640 + x * 80, 360 + y * 80);

    /// <summary>A finger put down at the centre on frame 3 and moved in even steps to the given offset over the given frames.</summary>
    private void Drag(Vector2 to, int steps)
    {
        _input.At(3).TouchDown(1, Screen(0f, 0f));
        // Multiplies before dividing, so the last step lands on the full offset. A drag of 5 over
        // 20 steps moves 0.25 a frame and ends on frame 23; the finger stays down afterwards.
        for (int i = 1; i <= steps; i++) _input.At(3 + i).TouchMove(1, Screen(to.x * i / steps, to.y * i / steps));
    }

    /// <summary>
    /// Bleed is the distance past the edge at 1 or −1, and overbleed is what exceeds the limit of
    /// 1. A height of 3 gives a bleed of 2 and an overbleed of 1, while 1.5 gives 0.5 and 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.5f, 0.5f, 0f)]
    [InlineData(0f, 3f, 2f, 1f)]
    [InlineData(0f, -1.5f, -0.5f, 0f)]
    [InlineData(0f, 0.5f, 0f, 0f)]
    [InlineData(9f, 1.5f, 0.5f, 0f)] // panned far sideways: the same vertical bleed
    [InlineData(-9f, 3f, 2f, 1f)]
    public void The_vertical_bleed_and_overbleed_depend_on_the_height_alone(float x, float y, float bleed, float overbleed)
    {
        var p = new Vector2(x, y);
        Assert.Equal(new Vector2(0f, bleed), _tiltBounds.GetBleed(p));
        Assert.Equal(overbleed, _tiltBounds.GetOverbleed(p).y, 4);
        Assert.Equal(0f, _tiltBounds.GetOverbleed(p).x);
        // Inside the edges the remainder is 0, not the whole limit. Outside it is the gap between
        // the bleed and the limit: 0.5 for a bleed of 0.5, and 1 for a bleed of 2.
        Assert.Equal(bleed == 0f ? 0f : MathF.Abs(MathF.Abs(bleed) - 1f), _tiltBounds.GetBleedRemaining(p).magnitude, 4);
        Assert.Equal((new Vector2(0f, 1f), new Vector2(0f, -1f)), (_tiltBounds.MarginUp, _tiltBounds.MarginDown));
    }

    [Fact]
    public void A_vertical_drag_is_claimed_past_the_allowance_and_the_world_follows_up_to_the_bleed_limit_then_springs_back()
    {
        Drag(new Vector2(0f, 5f), 20);
        _scope.host.RunFrames(40);
        Assert.NotNull(_grabber.Touch); // no sideways distance at all: the tilt grabber forced the claim
        // The finger went 5 units up, but the target stops at the edge plus the bleed limit, 1 + 1
        // = 2.
        Assert.Equal(2f, _tiltDragger.TargetPosition.y, 3);
        Assert.InRange(_body.Position.y, 1.5f, 2.001f);
        Assert.Equal(0f, _body.Position.x, 4);

        // Released well after the last move, so the body has had time to catch up with its target.
        _input.At(44).TouchUp(1);
        _scope.host.RunFrames(200);
        // Sprung back inside; the return glides on through the free band (only the damper slows it there).
        Assert.InRange(_body.Position.y, -1.001f, 1.001f);
        // Read after 200 frames and compared 10 frames later, to show that the body has really
        // stopped and is not just passing through the band.
        float settled = _body.Position.y;
        _scope.host.RunFrames(10);
        Assert.Equal(settled, _body.Position.y, 3);
        Assert.Equal(0f, _body.Position.x, 4);
    }

    /// <summary>
    /// The last two values are the pan and tilt stiffness while dragging: the chosen axis keeps its
    /// own, 0.5 or 0.2, and the other drops to 0. While undecided, both are 0.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 0.5f, 0f)]
    [InlineData(-0.5f, 2f, 0f, 0.2f)]
    [InlineData(0.05f, -0.05f, 0f, 0f)] // within the threshold: undecided
    public void Each_drag_locks_to_the_axis_it_moved_along_and_the_release_gives_both_stiffnesses_back(float dx, float dy, float pan, float tilt)
    {
        var axis = _root.AddComponent<SingleAxisDragging>();
        axis.TiltDragger = _tiltDragger;
        // The rig is already active, so the component started as soon as it was added, before its
        // tilt dragger was set. Switching it off and on starts it again with the link in place.
        axis.enabled = false;
        axis.enabled = true;
        Drag(new Vector2(dx, dy), 4);
        _scope.host.RunFrames(8);
        Assert.True(_dragger.IsGrabbed);
        Assert.Equal(new Vector2(pan, tilt), axis.Response);

        _input.At(9).TouchUp(1);
        _scope.host.RunFrames(2);
        Assert.Equal(new Vector2(0.5f, 0.2f), axis.Response);
        // The saved stiffnesses are cleared once given back, so the next drag does not start from
        // old values.
        Assert.Equal(Vector2.zero, axis.CachedResponse);
    }

    [Fact]
    public void A_drag_exactly_diagonal_locks_sideways()
    {
        var axis = _root.AddComponent<SingleAxisDragging>();
        axis.TiltDragger = _tiltDragger;
        axis.enabled = false;
        axis.enabled = true;
        var grabbable = _root.GetComponent<Grabbable>()!;
        // A finger at the view centre is exactly at the world origin; the grab offset makes the move (0.5, 0.5) exactly.
        grabbable.Grab(_camera, new PimoTouch.Touch { Position = Screen(0f, 0f) });
        Assert.Equal(Vector2.zero, axis.Response);
        grabbable.GrabOffset = new Vector2(-0.5f, -0.5f);
        // Called directly instead of through scripted moves, so that no pixel rounding can tip the
        // tie between the axes.
        axis.OnDrag();
        // An equal distance on both axes goes to panning: its stiffness of 0.5 returns and tilt
        // stays at 0.
        Assert.Equal(new Vector2(0.5f, 0f), axis.Response);
    }

    private Moveable Target(float x, float y)
    {
        var so = new SceneObject("Target");
        so.transform.position = new Vector3(x, y, 0f);
        return so.AddComponent<Moveable>();
    }

    [Fact]
    public void The_tilt_tracker_follows_the_pan_trackers_targets_and_pulls_only_beyond_the_safe_band()
    {
        // No fade here, so the response is simply full or zero in this first half.
        _tracker.ResponseFade = 0f;
        var high = Target(0f, 4.5f);
        var inside = Target(0f, 1f);
        // Targets are added to and removed from the pan tracker only; the tilt tracker must pick
        // up both changes.
        _tracker.Add(high, Vector2.zero);
        _tracker.Add(inside, Vector2.zero);
        Assert.Equal(2, _tiltTracker.Targets.Count);
        // Negative because the world has to move down to bring a target at the top of the view
        // back toward the centre.
        Assert.Equal(-1f, _tiltTracker.GetTrackingResponse(high), 4);
        Assert.Equal(0f, _tiltTracker.GetTrackingResponse(inside), 4);
        _tracker.Remove(high);
        Assert.False(_tiltTracker.Targets.ContainsKey(high));

        // Moving in toward the centre sets a closer anchor; only moving out again pulls.
        _tracker.ResponseFade = 2f;
        inside.Position = new Vector2(0f, -4f);
        _tracker.RecalculateAnchors();
        Assert.Equal(new Vector2(0f, -4f), _tiltTracker.Anchors[inside]);
        // One unit nearer the centre: there is no pull, and the anchor moves along to −3, so a
        // later move outward is measured from there.
        inside.Position = new Vector2(0f, -3f);
        Assert.Equal(0f, _tiltTracker.GetTrackingResponse(inside), 4);
        Assert.Equal(new Vector2(0f, -3f), _tiltTracker.Anchors[inside]);
    }

    [Fact]
    public void A_tracking_force_whose_glide_would_pass_the_edge_ahead_is_cut_to_stop_there()
    {
        _body.Position = new Vector2(0f, 0.5f);
        _body.Velocity = Vector2.zero;
        // Damping 0.1: a force of 0.1 would glide 1 unit up, past the upper limit half a unit away.
        Assert.Equal(new Vector2(0f, 0.05f), _tiltTracker.ClampTrackingForce(new Vector2(3f, 0.1f)));
        // Downward there are 1.5 units to the lower edge and the glide is only 1, so this force
        // passes unchanged.
        Assert.Equal(new Vector2(0f, -0.1f), _tiltTracker.ClampTrackingForce(new Vector2(0f, -0.1f)));
    }

    /// <summary>
    /// Builds three pages as children of the world body, so page i is centred when the body stands
    /// at −9i. The bounds are widened first because page 2 needs −18, far outside the default band.
    /// </summary>
    private TiltPaginator Pages()
    {
        _tiltBounds.TopEdge = 22f; // the body may stand between −22 and +4
        _tiltBounds.BottomEdge = -4f;
        var paginator = _root.AddComponent<TiltPaginator>();
        paginator.Grabbable = _root.GetComponent<Grabbable>();
        paginator.Tracker = _tiltTracker;
        paginator.Strength = 0.02f;
        paginator.Damping = 0.2f;
        // The index grows upward through the world: page i stands 9 units above page i − 1.
        paginator.PageAnchors = [.. Enumerable.Range(0, 3).Select(i =>
        {
            var page = new SceneObject("Page " + i);
            page.transform.SetParent(_body.transform, false);
            page.transform.localPosition = new Vector3(0f, 9f * i, 0f);
            return page.transform;
        })];
        // The paginator was added to an active rig, so it is restarted here with its anchors,
        // tracker and grabbable set.
        paginator.enabled = false;
        paginator.enabled = true;
        return paginator;
    }

    /// <summary>
    /// The camera's height in the world is minus the body's: at −8 it stands 8 up, nearest to page
    /// 1 at 9. A body moving up at 0.05 takes the view down, away from page 1, and so on to page 0.
    /// </summary>
    [Theory]
    [InlineData(-1f, -0.01f, 0)] // too slow: back to the nearest page
    [InlineData(-1f, -0.05f, 1)] // a fast flick down with the camera above page 0: page 1
    [InlineData(-1f, 0.05f, 0)] // toward the nearest page: it stays
    [InlineData(-19f, -0.05f, 2)] // past the last page: clamped
    [InlineData(-8f, 0.05f, 0)] // the camera below page 1, the world moving up: page 0
    public void A_release_settles_on_the_nearest_page_or_a_fast_flick_away_goes_one_page_on(float bodyY, float velocityY, int page)
    {
        var paginator = Pages();
        _body.Position = new Vector2(0f, bodyY);
        _body.Velocity = new Vector2(0f, velocityY);
        paginator.RefreshPageIndex(true);
        Assert.Equal(page, paginator.PageIndex);

        // The flick has done its work in choosing the page. Without its speed, only the
        // paginator's pull is left to bring the body to the page.
        _body.Velocity = Vector2.zero;
        _scope.host.RunFrames(400);
        Assert.Equal(-9f * page, _body.Position.y, 1);
    }

    [Fact]
    public void While_a_target_is_tracked_or_the_world_held_the_paginator_leaves_the_world_alone()
    {
        var paginator = Pages();
        // Three units off page 0, so a working paginator would pull; an unchanged speed of zero
        // shows that it does not.
        _body.Position = new Vector2(0f, -3f);
        var target = Target(0f, 0f);
        _tracker.Add(target, Vector2.zero);
        Assert.False(paginator.IsPagingAllowed);
        _body.Velocity = Vector2.zero;
        paginator.ApplyPaginator();
        Assert.Equal(Vector2.zero, _body.Velocity);
        _tracker.Remove(target);
        Assert.True(paginator.IsPagingAllowed);

        // The move of 0.05 is below the drag allowance of 0.2, so the world is merely held, not
        // dragged, and that alone must stop the paging.
        Drag(new Vector2(0.05f, 0f), 1);
        _scope.host.RunFrames(4);
        Assert.False(paginator.IsPagingAllowed);
        // Read only once the finger is down, because paging is allowed again in the frames before
        // the touch and may move the body.
        float y = _body.Position.y;
        _scope.host.RunFrames(20);
        Assert.Equal(y, _body.Position.y, 4);
    }

    [Fact]
    public void A_restored_view_keeps_the_page_it_was_left_on_instead_of_gliding_back_to_the_first()
    {
        var paginator = Pages();
        var restorer = _root.AddComponent<PlaysetSceneRestorer>();
        var keepPan = _root.AddComponent<RestorablePanController>();
        keepPan.Identifier = 1;
        keepPan.PanController = _root.GetComponent<PanController>();
        var projector = _body.GetComponent<ParallaxProjector>()!;
        // Left on page 2: the world lowered by two pages.
        projector.ParallaxPosition = new Vector2(0f, 18f);
        _body.Velocity = Vector2.zero;
        Assert.Equal(-18f, _body.Position.y, 4);
        // The index has to be 2 before saving, as the test expects this page back after the
        // restore.
        paginator.RefreshPageIndex(false);
        Assert.Equal(2, paginator.PageIndex);
        restorer.SaveState();

        // Built again: the view at the start, the paginator on its first page.
        projector.ParallaxPosition = Vector2.zero;
        // Puts both the view and the page back to the start, so the values checked next can come
        // only from the restore.
        paginator.PageIndex = 0;
        restorer.RestoreState();
        Assert.Equal(-18f, _body.Position.y, 4);
        Assert.Equal(2, paginator.PageIndex);
        // Had the index stayed at 0, the paginator would pull the body toward page 0 during these
        // frames; staying at −18 shows that page and view were restored together.
        _scope.host.RunFrames(200);
        Assert.Equal(-18f, _body.Position.y, 1);
    }
}

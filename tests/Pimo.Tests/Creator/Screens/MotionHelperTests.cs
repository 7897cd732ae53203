/*
 * Tests the small motion helpers behind the creator's screens: a mover between waypoints, a
 * springy button, curve-driven scale and rotation animators, and a component that moves a layer to
 * another layer's depth. Each class holds its own engine scope, and time passes only when a test
 * runs frames on that scope's host. Frame counts rest on sixty frames a second, so 30 frames are
 * half a second. Springs are checked against tolerances after they settle, while curves are
 * checked at exact points in time.
 */
using Engine;
using Engine.Testing;
using PimoCrew.Creator.Views.Controls;
using PimoCrew.UI;
using PimoPlayset.Core;
using PimoTouch;
using static Pimo.Tests.Creator.Screens.ScreensFixtures;
using Touch = PimoTouch.Touch;

namespace Pimo.Tests.Creator.Screens;

[Collection(EngineCollection.Name)]
public sealed class MotionHelperTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The body starts at the origin, away from both waypoints: 0 lies at (-5, 0) and 1 at (2, 1).
    /// The arrival listener is attached before any move, so that reports raised inside MoveTo
    /// itself are caught.
    /// </summary>
    private static (WaypointMover mover, Moveable body, Transform[] waypoints, List<(int, Transform?)> arrivals) Mover()
    {
        var root = new SceneObject("Mover");
        var body = Child(root, "Body").AddComponent<Moveable>();
        var hidden = Child(root, "Hidden").transform;
        var shown = Child(root, "Shown").transform;
        hidden.position = new Vector3(-5f, 0f, 0f);
        shown.position = new Vector3(2f, 1f, 0f);
        var mover = root.AddComponent<WaypointMover>();
        mover.Moveable = body;
        mover.Spring = 0.1f;
        mover.Damping = 0.3f;
        mover.WaypointTransforms = [hidden, shown];
        var arrivals = new List<(int, Transform?)>();
        mover.DidReachWaypoint += (i, t) => arrivals.Add((i, t));
        return (mover, body, [hidden, shown], arrivals);
    }

    [Fact]
    public void A_jump_lands_on_the_waypoint_and_reports_its_arrival_before_returning()
    {
        var (mover, body, waypoints, arrivals) = Mover();
        // The leftover speed must be cleared by the jump, or the body would drift off the waypoint
        // in the following frames.
        body.Velocity = new Vector2(3f, 0f);
        mover.MoveTo(1, false);
        Assert.Equal([(1, (Transform?)waypoints[1])], arrivals);
        Assert.Equal(new Vector2(2f, 1f), body.Position);
        Assert.Equal(Vector2.zero, body.Velocity);
        // More frames must not report the same arrival again.
        _scope.host.RunFrames(5);
        Assert.Single(arrivals);
    }

    /// <summary>
    /// With two waypoints, 5 lies past the end and -1 before the start. Both clear the target and
    /// report at once, even though an animated move was asked for.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(-1)]
    public void An_index_outside_the_waypoints_targets_nothing_and_reports_minus_one(int index)
    {
        var (mover, _, _, arrivals) = Mover();
        mover.MoveTo(index, true);
        Assert.Null(mover.TargetTransform);
        Assert.Equal([(-1, (Transform?)null)], arrivals);
    }

    [Fact]
    public void A_glide_arrives_once_and_a_glide_to_where_the_body_rests_arrives_at_once()
    {
        var (mover, body, waypoints, arrivals) = Mover();
        mover.MoveTo(1, true);
        Assert.Empty(arrivals);
        // A spring has no fixed arrival time, so the test waits for the report, for ten seconds at
        // most.
        _scope.host.RunUntil(() => arrivals.Count > 0, maxFrames: 600);
        Assert.Equal([(1, (Transform?)waypoints[1])], arrivals);
        Assert.True((body.Position - new Vector2(2f, 1f)).magnitude < 0.01f);
        // The body already rests at its target, so no frame is needed: the second report comes
        // before MoveTo returns.
        mover.MoveTo(1, true);
        Assert.Equal(2, arrivals.Count);
        _scope.host.RunFrames(3);
        Assert.Equal(2, arrivals.Count);
    }

    [Fact]
    public void The_next_waypoint_without_a_target_is_waypoint_one_and_wraps_after_the_last()
    {
        var (mover, _, waypoints, _) = Mover();
        // Having no target counts as standing at waypoint 0, so the next is (0 + 1) % 2 = 1, and
        // the one after that is (1 + 1) % 2 = 0.
        mover.MoveToNext(false);
        Assert.Same(waypoints[1], mover.TargetTransform);
        mover.MoveToNext(false);
        Assert.Same(waypoints[0], mover.TargetTransform);
    }
}

/// <summary>
/// The button's scale lags behind its TargetScale because a spring carries it there, so the tests
/// check the target at once and the scale only after enough frames.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class BouncyScalingButtonTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    private readonly BouncyScalingButton _button;
    private readonly Scaleable _body;
    private readonly List<string> _sounds;
    private readonly TouchAreaObserver _observer;
    private readonly TouchArea _area;

    public BouncyScalingButtonTests()
    {
        // The density is fixed because the touches below are given in inches and turned into
        // pixels with it.
        _scope.host.SetScreenDpi(160f);
        UseSilentAudio();
        var root = new SceneObject("Button");
        _body = root.AddComponent<Scaleable>();
        _body.UnscaledSize = 1f;
        var spring = root.AddComponent<ScaleSpring>();
        spring.Scaleable = _body;
        spring.Stiffness = 0.1f;
        spring.Damping = 0.2f;
        _area = root.AddComponent<TouchArea>();
        _observer = root.AddComponent<TouchAreaObserver>();
        _button = root.AddComponent<BouncyScalingButton>();
        _button.Spring = spring;
        _button.TouchHandler = _observer;
        _button.BounceStrength = 0.3f;
        // The recorded list holds the names of the show and tap sounds in the order they were
        // played.
        _sounds = Sounds(root, BouncyScalingButton.ButtonShowAudio, BouncyScalingButton.ButtonTapAudio);
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Makes a touch that began the given number of seconds ago and has moved the given distance.
    /// At 160 dots per inch, 0.05 inches are 8 pixels.
    /// </summary>
    private Touch Touch(float seconds, float inches) =>
        new() { Timestamp = Time.time - seconds, DistanceMovedInPixels = inches * Screen.dpi };

    [Fact]
    public void A_hidden_button_springs_back_to_full_size_and_settles_after_a_bounce()
    {
        // The scale drops to HiddenScale at once while the target is 0. The spring then brings it
        // close to zero but keeps it positive.
        _button.Hide(true);
        Assert.Equal(BouncyScalingButton.HiddenScale, _body.Scale, 5);
        Assert.Equal(0f, _button.TargetScale);
        _scope.host.RunFrames(60);
        Assert.True(_body.Scale > 0f && _body.Scale < 0.01f, $"a hidden button rests just above zero, not at {_body.Scale}");

        _button.Show(1f, false);
        Assert.Equal([BouncyScalingButton.ButtonShowAudio], _sounds);
        _scope.host.RunFrames(300);
        Assert.Equal(1f, _body.Scale, 2);

        _button.Bounce();
        float peak = 0f;
        // The overshoot is brief, so the scale is sampled after each frame and the largest value
        // is kept.
        for (int i = 0; i < 60; i++)
        {
            _scope.host.RunFrame();
            peak = MathF.Max(peak, _body.Scale);
        }
        Assert.True(peak > 1.05f, $"a bounce overshoots (peak {peak})");
        _scope.host.RunFrames(400);
        Assert.Equal(1f, _body.Scale, 2);
    }

    [Fact]
    public void A_hide_cancels_a_delayed_show()
    {
        _button.Hide(true);
        int showed = 0;
        _button.ShowAfterDelay(0.5f, () => showed++, false);
        // Ten frames are a third of the half-second delay, so the hide comes while the show is
        // still waiting. The 120 frames after it go well past the moment the show was due.
        _scope.host.RunFrames(10);
        _button.Hide(false);
        _scope.host.RunFrames(120);
        Assert.Equal(0, showed);
        Assert.Equal(0f, _button.TargetScale);
        Assert.True(_body.Scale < 0.01f);

        _button.ShowAfterDelay(0.5f, () => showed++, false);
        // Forty frames pass the 30-frame delay. The callback runs once, which also shows that the
        // earlier hide does not block a later show.
        _scope.host.RunFrames(40);
        Assert.Equal(1, showed);
        Assert.Equal(1f, _button.TargetScale);
        Assert.Empty(_sounds);
    }

    /// <summary>
    /// The first row is short in both time and distance. Each of the others breaks one limit only:
    /// a full second of holding, or half an inch of movement.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.05f, true)]
    [InlineData(1.0f, 0.05f, false)]
    [InlineData(0.1f, 0.5f, false)]
    public void Only_a_quick_tap_fires_the_action_then_the_tap_sound(float seconds, float inches, bool fires)
    {
        var fired = new List<string>();
        // Setting a second action replaces the first, so a tap must never run both.
        _button.SetButtonAction(() => fired.Add("first"));
        _button.SetButtonAction(() => fired.Add("second"));
        _observer.OnTouchDown(_area, Touch(seconds, inches));
        _observer.OnTouchUp(_area, Touch(seconds, inches));
        Assert.Equal(fires ? ["second"] : [], fired);
        Assert.Equal(fires ? [BouncyScalingButton.ButtonTapAudio] : [], _sounds);
    }

    /// <summary>
    /// The action belongs to the release when a tap is required and to the press when it is not, so
    /// the same touch gives a different order of calls in the two cases.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Binding_an_action_replaces_only_what_the_button_bound_on_the_touch_handler(bool requireTap)
    {
        var fired = new List<string>();
        _observer.TouchDownDelegate = (_, _) => fired.Add("other down");
        _observer.TouchUpDelegate = (_, _) => fired.Add("other up");
        // The first action is bound under the opposite setting and so sits on the other delegate.
        // Binding again has to remove it from there, or it would still fire beside the new one.
        _button.RequireTap = !requireTap;
        _button.SetButtonAction(() => fired.Add("first"));
        _button.RequireTap = requireTap;
        _button.SetButtonAction(() => fired.Add("second"));
        _button.SetButtonAction(() => fired.Add("third"));
        _observer.OnTouchDown(_area, Touch(0.1f, 0.05f));
        _observer.OnTouchUp(_area, Touch(0.1f, 0.05f));
        // The outside listeners survive all three bindings and run before the button's own action
        // on the same delegate. "third" appears once, at the release or at the press.
        Assert.Equal(requireTap ? ["other down", "other up", "third"] : ["other down", "third", "other up"], fired);
    }
}

[Collection(EngineCollection.Name)]
public sealed class CurveAnimatorTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>0 at the start and the end, 1 in the middle.</summary>
    private static AnimationCurve Hump() => new(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));

    /// <summary>
    /// The pulse peaks after 15 frames and is back at its start after 30. At 45 frames a looping
    /// one is at its second peak of 1.2, while the other has stayed at 1.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_half_second_scale_pulse_comes_back_to_its_start_each_half_second_and_stops_there_unless_it_loops(bool looping)
    {
        var pulse = new SceneObject("icon").AddComponent<PimoCrew.Utils.UniformScaleAnimator>();
        pulse.Curve = Hump();
        pulse.ScaleLimits = new Vector2(1f, 1.2f);
        pulse.AnimationTime = 0.5f;
        pulse.IsLooping = looping;
        pulse.Play();
        _scope.host.RunFrames(15);
        Assert.Equal(1.2f, pulse.transform.localScale.x, 2);
        // Only the flat axes are scaled; the depth stays 1 even at the peak.
        Assert.Equal(1f, pulse.transform.localScale.z);
        _scope.host.RunFrames(15);
        Assert.Equal(1f, pulse.transform.localScale.x, 2);
        Assert.Equal(looping, pulse.IsPlaying);
        _scope.host.RunFrames(15);
        Assert.Equal(looping ? 1.2f : 1f, pulse.transform.localScale.x, 2);
    }

    [Fact]
    public void A_curve_past_one_holds_the_rotation_at_its_limit_and_scales_past_the_scale_limit()
    {
        // At its end the curve gives 1.5. The rotation holds that to its limit of 30 degrees,
        // whereas the scale carries on past its limit: 1 + 1.5 * (2 - 1) = 2.5.
        var overshoot = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 1.5f));
        var wiggle = new SceneObject("wiggle").AddComponent<PimoCrew.Utils.RotationAnimator>();
        wiggle.Curve = overshoot;
        wiggle.RotationLimits = new Vector2(-10f, 30f);
        var pulse = new SceneObject("pulse").AddComponent<PimoCrew.Utils.UniformScaleAnimator>();
        pulse.Curve = overshoot;
        pulse.ScaleLimits = new Vector2(1f, 2f);
        // A position past the end is the end.
        wiggle.UpdateAnimation(3f);
        pulse.UpdateAnimation(3f);
        Assert.Equal(30f, wiggle.transform.localEulerAngles.z, 3);
        Assert.Equal(2.5f, pulse.transform.localScale.x, 3);
        wiggle.UpdateAnimation(0f);
        // The lower limit of -10 degrees reads back as 350, because Euler angles are reported from
        // 0 to 360.
        Assert.Equal(350f, wiggle.transform.localEulerAngles.z, 3);
    }

    [Fact]
    public void Stop_poses_the_start_a_reset_keeps_playing_no_time_ends_at_once_and_a_manual_one_waits_for_its_owner()
    {
        var pulse = new SceneObject("pulse").AddComponent<PimoCrew.Utils.UniformScaleAnimator>();
        // With a straight line from 0 to 1 over one second, the scale is 1 plus the seconds
        // played, so each check below can be read as a clock.
        pulse.Curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        pulse.ScaleLimits = new Vector2(1f, 2f);
        pulse.AnimationTime = 1f;
        pulse.Play();
        _scope.host.RunFrames(30);
        Assert.Equal(1.5f, pulse.transform.localScale.x, 2);
        // The reset only poses the start. The next frame carries on from 31 of 60 frames, about
        // 1.52, and does not begin again near 1.
        pulse.ResetAnimation();
        Assert.Equal(1f, pulse.transform.localScale.x);
        Assert.True(pulse.IsPlaying);
        _scope.host.RunFrame();
        Assert.True(pulse.transform.localScale.x > 1.5f, "a reset keeps the clock");
        pulse.Stop();
        Assert.False(pulse.IsPlaying);
        Assert.Equal(1f, pulse.transform.localScale.x);
        // Playing after a stop does start the clock afresh: six frames give 1.1.
        pulse.Play();
        _scope.host.RunFrames(6);
        Assert.Equal(1.1f, pulse.transform.localScale.x, 2);

        pulse.Stop();
        // A duration of zero must end on the first frame instead of dividing by it or playing on.
        pulse.AnimationTime = 0f;
        pulse.Play();
        _scope.host.RunFrame();
        Assert.False(pulse.IsPlaying);

        pulse.AnimationTime = 1f;
        // In manual mode frames leave the pose alone even while it plays. Only the owner's call
        // moves it, with a position from 0 to 1, so 0.25 gives 1.25.
        pulse.UseManualUpdate = true;
        pulse.Play();
        _scope.host.RunFrames(10);
        Assert.Equal(1f, pulse.transform.localScale.x);
        pulse.UpdateAnimation(0.25f);
        Assert.Equal(1.25f, pulse.transform.localScale.x, 3);
    }
}

[Collection(EngineCollection.Name)]
public sealed class LayerDepthUpdaterTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Makes a layer on its own object at depth z, so that parents and depths can be set
    /// independently by each test.
    /// </summary>
    private static PimoCore.Depth.Layer Layer(string name, float z)
    {
        var layer = new SceneObject(name).AddComponent<PimoCore.Depth.Layer>();
        layer.transform.position = new Vector3(0f, 0f, z);
        return layer;
    }

    [Fact]
    public void Lifting_moves_the_layer_into_the_target_and_back_and_twice_remembers_the_target_itself()
    {
        var home = Layer("icon layer", 0f);
        var particles = Layer("particles", -4f);
        var own = Layer("sparkles", 0f);
        home.Add(own);
        var updater = own.sceneObject.AddComponent<PimoCrew.Utils.LayerDepthUpdater>();
        // With no target set, lifting does nothing and the layer stays in its home.
        updater.AddToTargetLayer();
        Assert.Same(home, own.Parent);
        updater.SetDepthTarget(particles);
        updater.AddToTargetLayer();
        Assert.Same(particles, own.Parent);
        Assert.Same(home, updater.PreviousLayerParent);
        updater.AddToPreviousLayer();
        Assert.Same(home, own.Parent);
        // Each lift records the parent of that moment. On the second one the layer is already
        // inside the target, so the target replaces home as the previous parent, and going back
        // would no longer lead home.
        updater.AddToTargetLayer();
        updater.AddToTargetLayer();
        Assert.Same(particles, updater.PreviousLayerParent);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_depth_follows_the_target_layers_every_frame_only_when_asked(bool automatic)
    {
        var target = Layer("particles", -4f);
        var own = Layer("sparkles", 2f);
        own.transform.position = new Vector3(1f, 2f, 2f);
        var updater = own.sceneObject.AddComponent<PimoCrew.Utils.LayerDepthUpdater>();
        // Without a target the depth is left at 2.
        updater.UpdateDepth();
        Assert.Equal(2f, own.transform.position.z);
        updater.SetDepthTarget(target);
        updater.UpdateAutomatically = automatic;
        // Only z may follow the target; x and y must keep their 1 and 2.
        _scope.host.RunFrame();
        Assert.Equal(new Vector3(1f, 2f, automatic ? -4f : 2f), own.transform.position);
        // An explicit call applies the depth whether or not automatic updating is on.
        updater.UpdateDepth();
        Assert.Equal(new Vector3(1f, 2f, -4f), own.transform.position);
    }
}

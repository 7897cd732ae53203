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
        body.Velocity = new Vector2(3f, 0f);
        mover.MoveTo(1, false);
        Assert.Equal([(1, (Transform?)waypoints[1])], arrivals);
        Assert.Equal(new Vector2(2f, 1f), body.Position);
        Assert.Equal(Vector2.zero, body.Velocity);
        _scope.host.RunFrames(5);
        Assert.Single(arrivals);
    }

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
        _scope.host.RunUntil(() => arrivals.Count > 0, maxFrames: 600);
        Assert.Equal([(1, (Transform?)waypoints[1])], arrivals);
        Assert.True((body.Position - new Vector2(2f, 1f)).magnitude < 0.01f);
        mover.MoveTo(1, true);
        Assert.Equal(2, arrivals.Count);
        _scope.host.RunFrames(3);
        Assert.Equal(2, arrivals.Count);
    }

    [Fact]
    public void The_next_waypoint_without_a_target_is_waypoint_one_and_wraps_after_the_last()
    {
        var (mover, _, waypoints, _) = Mover();
        mover.MoveToNext(false);
        Assert.Same(waypoints[1], mover.TargetTransform);
        mover.MoveToNext(false);
        Assert.Same(waypoints[0], mover.TargetTransform);
    }
}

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
        _sounds = Sounds(root, BouncyScalingButton.ButtonShowAudio, BouncyScalingButton.ButtonTapAudio);
    }

    public void Dispose() => _scope.Dispose();

    private Touch Touch(float seconds, float inches) =>
        new() { Timestamp = Time.time - seconds, DistanceMovedInPixels = inches * Screen.dpi };

    [Fact]
    public void A_hidden_button_springs_back_to_full_size_and_settles_after_a_bounce()
    {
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
        _scope.host.RunFrames(10);
        _button.Hide(false);
        _scope.host.RunFrames(120);
        Assert.Equal(0, showed);
        Assert.Equal(0f, _button.TargetScale);
        Assert.True(_body.Scale < 0.01f);

        _button.ShowAfterDelay(0.5f, () => showed++, false);
        _scope.host.RunFrames(40);
        Assert.Equal(1, showed);
        Assert.Equal(1f, _button.TargetScale);
        Assert.Empty(_sounds);
    }

    [Theory]
    [InlineData(0.1f, 0.05f, true)]
    [InlineData(1.0f, 0.05f, false)]
    [InlineData(0.1f, 0.5f, false)]
    public void Only_a_quick_tap_fires_the_action_then_the_tap_sound(float seconds, float inches, bool fires)
    {
        var fired = new List<string>();
        _button.SetButtonAction(() => fired.Add("first"));
        _button.SetButtonAction(() => fired.Add("second"));
        _observer.OnTouchDown(_area, Touch(seconds, inches));
        _observer.OnTouchUp(_area, Touch(seconds, inches));
        Assert.Equal(fires ? ["second"] : [], fired);
        Assert.Equal(fires ? [BouncyScalingButton.ButtonTapAudio] : [], _sounds);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Binding_an_action_replaces_only_what_the_button_bound_on_the_touch_handler(bool requireTap)
    {
        var fired = new List<string>();
        _observer.TouchDownDelegate = (_, _) => fired.Add("other down");
        _observer.TouchUpDelegate = (_, _) => fired.Add("other up");
        _button.RequireTap = !requireTap;
        _button.SetButtonAction(() => fired.Add("first"));
        _button.RequireTap = requireTap;
        _button.SetButtonAction(() => fired.Add("second"));
        _button.SetButtonAction(() => fired.Add("third"));
        _observer.OnTouchDown(_area, Touch(0.1f, 0.05f));
        _observer.OnTouchUp(_area, Touch(0.1f, 0.05f));
        Assert.Equal(requireTap ? ["other down", "other up", "third"] : ["other down", "third", "other up"], fired);
    }
}

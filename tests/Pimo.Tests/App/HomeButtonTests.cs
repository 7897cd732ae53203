/*
 * Drives the packaged home button through its states with scripted taps and checks what it shows,
 * hides and fires. The constructor sets up input, a recording graphics device and the asset
 * loaders, which must be in place before Place loads the template, makes a copy and wires its
 * Action to the _fired counter. Centre turns the button's place into screen pixels, and TapAt
 * schedules taps there by frame number and then runs the frames. The tests read State, the
 * activity of the child objects and _fired afterwards.
 */
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.Testing;
using PimoApp;
using PimoTouch;
using PimoVectorGraphics;
using TouchPhase = PimoTouch.TouchPhase;

namespace Pimo.Tests.App;

/// <summary>The packaged home button, tapped with a scripted pointer on a small 4:3 screen (256 × 192: the pictures are drawn in memory).</summary>
[Collection(EngineCollection.Name)]
public sealed class HomeButtonTests : IDisposable
{
    public const string TemplateGuid = "5d6a7b77f8b9424595b82db3dd26c005";

    private readonly EngineTestScope _scope = new();
    private readonly ScriptedInputBackend _input = new();
    /// <summary>
    /// Raised by the Action that Place assigns. xUnit makes a new instance of the class for each
    /// test case, so it starts at 0 every time.
    /// </summary>
    private int _fired;

    public HomeButtonTests()
    {
        EngineRuntime.AddSystem(new InputSystem(_input));
        Engine.Rendering.RenderingSystem.Install(new Engine.Rendering.RecordingGraphicsDevice(256, 192));
        PimoCore.Resources.AssetGuidResolver.Install();
        Engine.Rendering.RenderingAssets.RegisterLoaders();
        VectorGraphicsAssets.Register();
        // The value is thrown away: the getter is read for its effect alone, before a button
        // exists.
        _ = TouchDispatcher.Instance;
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The before callback runs after the default Action is set, so a test can replace it, even
    /// with null. By then Instantiate has already run Awake, so settings that Awake reads come too
    /// late for this copy. Two frames pass before the button is returned.
    /// </summary>
    private HomeButton Place(Action<HomeButton>? before = null)
    {
        var template = Resources.Load<SceneObject>(PimoCore.Resources.ResourceMap.GetResourcePath(TemplateGuid)!)!;
        var copy = EngineObject.Instantiate(template);
        var button = copy.GetComponent<HomeButton>()!;
        button.Action = () => _fired++;
        before?.Invoke(button);
        _scope.host.RunFrames(2);
        return button;
    }

    /// <summary>
    /// Projects the position of Home's parent through the artboard's own camera and drops the
    /// depth, which leaves the pixel position the scripted pointer takes.
    /// </summary>
    private Vector2 Centre(HomeButton button)
    {
        var meshes = button.Home!.transform.parent!;
        var p = button.Artboard!.Camera.WorldToScreenPoint(meshes.position);
        return new Vector2(p.x, p.y);
    }

    // Taps the button at each of the frames counted from now, then runs past the last one.
    private void TapAt(HomeButton button, params int[] framesFromNow)
    {
        // Read once, before frames run, so that all offsets count from the same frame. Offsets 1
        // and 31 run 34 frames, three past the last tap. At least one offset is needed, as Max
        // throws on an empty list.
        int now = Time.frameCount;
        foreach (int f in framesFromNow) _input.Tap(now + f, Centre(button));
        _scope.host.RunFrames(framesFromNow.Max() + 3);
    }

    [Fact]
    public void The_button_sits_in_the_top_left_corner_and_a_tap_arms_it()
    {
        var button = Place();
        // Screen y grows upwards, so the top left corner has a small x and a large y: on 192 rows
        // the centre must lie between 128 and 168, and between 24 and 64 across.
        var centre = Centre(button);
        // A point is a pixel on this plain screen: the corner's margin of 24 points, then the button's half width.
        Assert.True(centre.x is > 24 and < 64 && centre.y is > 192 - 64 and < 192 - 24, $"centre {centre}");

        TapAt(button, 1);
        Assert.Equal(HomeButton.States.Armed, button.State);
        Assert.True(button.Confirm!.activeSelf);
        Assert.False(button.Home!.activeSelf);
    }

    [Theory]
    [InlineData(6, HomeButton.States.Showing, 0)]   // 0.1 s after arming: too soon, it disarms
    [InlineData(30, HomeButton.States.Fired, 1)]    // 0.5 s: fires
    [InlineData(200, HomeButton.States.Armed, 0)]   // after the 3 s time-out disarmed it, the tap arms it again
    public void The_second_tap_fires_only_between_the_guard_and_the_time_out(int framesBetween, HomeButton.States state, int fired)
    {
        var button = Place();
        // The first tap arms at frame 1 and the second follows framesBetween later. With 200 that
        // is frame 201, about 3.3 s on at 60 frames a second, so the time-out has already passed
        // and the tap counts as a first one.
        TapAt(button, 1, 1 + framesBetween);
        Assert.Equal(state, button.State);
        Assert.Equal(fired, _fired);
        if (state == HomeButton.States.Fired) Assert.False(button.TouchArea!.enabled);
    }

    private sealed class Below : ISingleTouchObserver
    {
        public int began;
        /// <summary>
        /// Counts the touch and answers true in one expression, since the count is at least 1 after
        /// the increment.
        /// </summary>
        public bool OnTouchBegan(PimoTouch.Touch touch) => ++began > 0;
        public void OnTouchMoved(PimoTouch.Touch touch) { }
        public void OnTouchEnded(PimoTouch.Touch touch) { }
        public void OnTouchCancelled(PimoTouch.Touch touch) { }
    }

    [Fact]
    public void A_touch_elsewhere_disarms_at_touch_down_and_still_reaches_what_lies_below()
    {
        var button = Place();
        var below = new Below();
        TouchDispatcher.Instance!.Add(below, 0, true);
        TapAt(button, 1);
        // Taken after the arming tap, so that the later comparison counts the press elsewhere and
        // nothing before it.
        int before = below.began;

        int now = Time.frameCount;
        // The point lies well outside the corner that holds the button. The pointer stays down
        // during the next two frames, so the disarming checked below comes from the touch
        // beginning, not from its end.
        _input.At(now + 1).Press(new Vector2(150, 75));
        _scope.host.RunFrames(2);
        Assert.Equal(HomeButton.States.Showing, button.State);
        Assert.Equal(before + 1, below.began);
        _input.Next.Release();
        _scope.host.RunFrames(2);
    }

    [Fact]
    public void A_hidden_button_shrinks_away_to_hidden_and_shows_again_growing_from_nothing()
    {
        var button = Place();
        var rest = button.Home!.transform.localScale;

        button.Show(); // showing already: nothing
        Assert.Equal(HomeButton.States.Showing, button.State);
        button.Hide();
        Assert.Equal(HomeButton.States.Hiding, button.State);
        button.Show(); // hiding: nothing
        Assert.Equal(HomeButton.States.Hiding, button.State);

        // Twelve frames are 0.2 s at 60 a second, by which time the shrinking must have ended in
        // Hidden.
        _scope.host.RunFrames(12);
        Assert.Equal(HomeButton.States.Hidden, button.State);
        Assert.False(button.Home.activeSelf);
        Assert.False(button.TouchArea!.enabled);

        button.Show();
        Assert.Equal(HomeButton.States.Showing, button.State);
        Assert.True(button.Home.activeSelf);
        // No frame has run since Show, so this is the very start of the growth: the scale must be
        // zero to three decimals although Home is already active.
        Assert.Equal(0f, button.Home.transform.localScale.magnitude, 3);
        _scope.host.RunFrames(90);
        Assert.Equal(rest.ToString(), button.Home.transform.localScale.ToString());
    }

    [Fact]
    public void A_button_that_may_not_appear_in_this_project_is_hidden_at_wake_and_never_shows()
    {
        var button = Place(b =>
        {
            // The copy made below takes these values with it, so its own Awake sees them. The
            // Hidden result rests on this project not counting as a composite one.
            b.EnableByProjectType = true;
            b.EnableInStandaloneProject = false;
            b.EnableInCompositeProject = true;
        });
        // Awake ran before the settings above: wake it again as a scene would have it.
        var copy = EngineObject.Instantiate(button.sceneObject);
        var second = copy.GetComponent<HomeButton>()!;
        _scope.host.RunFrames(2);
        Assert.Equal(HomeButton.States.Hidden, second.State);
        second.Show();
        Assert.Equal(HomeButton.States.Hidden, second.State);
    }

    [Fact]
    public void Firing_with_no_action_warns_and_stays_fired()
    {
        var button = Place(b => b.Action = null);
        _scope.log.Expect(LogType.Warning, "HomeButton fired with no Action assigned");
        // Fires straight from Showing with no arming tap. The state must still end as Fired though
        // there is nothing to call.
        button.FireFromShowing();
        Assert.Equal(HomeButton.States.Fired, button.State);
    }
}

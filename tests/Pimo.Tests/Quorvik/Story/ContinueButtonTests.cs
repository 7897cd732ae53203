/*
 * Drives the continue buttons through their states (hidden, showing, armed, fired, hiding) with
 * scripted touches. The constructor installs input, audio and a recording graphics device before
 * it loads the title resources and reads the touch dispatcher. Shown brings a button up with an
 * action that counts in _fired, and TapAt schedules taps on coming frames and runs past them.
 * Waits are given in frames at 60 a second, so the guard and time-out tests depend on how many
 * frames these helpers use.
 */
using Engine;
using Engine.Audio;
using Engine.Hosting;
using Engine.Input;
using Engine.Testing;
using PimoAudio;
using PimoTouch;
using Quorvik.UI;

namespace Pimo.Tests.Quorvik.Story;

/// <summary>The title's packaged continue buttons, tapped with a scripted pointer on a small 4:3 screen (256 × 192) at 60 frames a second.</summary>
[Collection(EngineCollection.Name)]
public sealed class ContinueButtonTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    private readonly ScriptedInputBackend _input = new();
    private readonly TitleResources _title;
    /// <summary>
    /// Counts calls of the action that Shown assigns; a button obtained without Shown does not add
    /// to it.
    /// </summary>
    private int _fired;

    public ContinueButtonTests()
    {
        EngineRuntime.AddSystem(new InputSystem(_input));
        EngineRuntime.AddSystem(new AudioSystem());
        AudioSystem.device = new SilentAudioDevice();
        Engine.Rendering.RenderingSystem.Install(new Engine.Rendering.RecordingGraphicsDevice(256, 192));
        _title = new TitleResources(_scope);
        _ = TouchDispatcher.Instance;
    }

    public void Dispose()
    {
        _title.Dispose();
        _scope.Dispose();
    }

    /// <summary>
    /// Returns the plain button in its showing state. The callback runs before the first frames and
    /// before Show, so options such as SkipArmedPhase are in place by then.
    /// </summary>
    private ContinueButton Shown(Action<ContinueButton>? before = null)
    {
        var button = ContinueButton.Current!;
        button.Action = () => _fired++;
        before?.Invoke(button);
        _scope.host.RunFrames(2);
        button.Show();
        _scope.host.RunFrames(2);
        return button;
    }

    /// <summary>
    /// Converts through the artboard's own camera to get screen pixels, and measures the parent of
    /// the Continue face.
    /// </summary>
    private Vector2 Centre(ContinueButton button)
    {
        var p = button.Artboard!.Camera.WorldToScreenPoint(button.Continue!.parent!.position);
        return new Vector2(p.x, p.y);
    }

    /// <summary>
    /// Frames are relative to the current one. The run goes three frames past the last tap so that
    /// its effects can be seen, and those frames count towards the gap before a following tap.
    /// </summary>
    private void TapAt(ContinueButton button, params int[] framesFromNow)
    {
        int now = Time.frameCount;
        foreach (int f in framesFromNow) _input.Tap(now + f, Centre(button));
        _scope.host.RunFrames(framesFromNow.Max() + 3);
    }

    [Fact]
    public void The_plain_button_is_made_from_its_template_kept_across_loads_and_starts_hidden()
    {
        var button = ContinueButton.Current!;
        Assert.Equal(ContinueButton.ObjectName, button.sceneObject.name);
        Assert.Same(button, ContinueButton.Current);
        Assert.Equal(ContinueButton.States.Hidden, button.State);
        Assert.False(button.TouchArea!.PassTouchesThrough);
        Assert.NotNull(button.SizeInPoints);
        Assert.NotNull(button.Jiggle);
        var centre = Centre(Shown());
        Assert.True(centre.x > 256 - 100 && centre.y < 100, $"the button sits in the bottom-right corner, not at {centre}");
    }

    [Theory]
    [InlineData(6, ContinueButton.States.Showing, 0)]   // 0.1 s after arming: too soon, it disarms
    [InlineData(30, ContinueButton.States.Fired, 1)]    // 0.5 s: fires
    [InlineData(120, ContinueButton.States.Armed, 0)]   // after the 1.75 s time-out disarmed it, the tap arms it again
    public void A_continue_button_fires_on_the_second_tap_between_the_guard_and_the_time_out(int framesBetween, ContinueButton.States state, int fired)
    {
        // The real gap between the two taps is framesBetween plus the three frames TapAt runs
        // after the first: 9, 33 and 123 frames. Only the last exceeds the time-out of 105 frames
        // (1.75 s × 60).
        var button = Shown();
        TapAt(button, 1);
        Assert.Equal(ContinueButton.States.Armed, button.State);
        Assert.True(button.Confirm!.sceneObject.activeSelf);
        Assert.False(button.Continue!.sceneObject.activeSelf);

        TapAt(button, framesBetween);
        Assert.Equal(state, button.State);
        Assert.Equal(fired, _fired);
        if (state == ContinueButton.States.Fired) Assert.False(button.TouchArea!.enabled);
    }

    [Fact]
    public void An_armed_button_left_alone_returns_to_showing_with_a_bounce()
    {
        var button = Shown();
        TapAt(button, 1);
        // With the three frames left over from TapAt this makes 113, about 8 past the time-out. A
        // much longer run could let the bounce settle and fail the IsBouncing check.
        _scope.host.RunFrames(110); // 1.75 s and a bit
        Assert.Equal(ContinueButton.States.Showing, button.State);
        Assert.True(button.IsBouncing);
        Assert.True(button.Continue!.sceneObject.activeSelf);
    }

    private sealed class Below : ISingleTouchObserver
    {
        public int Began;
        /// <summary>
        /// Counts the touch and returns true to accept it, as the count is above zero after the
        /// increment.
        /// </summary>
        public bool OnTouchBegan(PimoTouch.Touch touch) => ++Began > 0;
        public void OnTouchMoved(PimoTouch.Touch touch) { }
        public void OnTouchEnded(PimoTouch.Touch touch) { }
        public void OnTouchCancelled(PimoTouch.Touch touch) { }
    }

    [Fact]
    public void A_touch_elsewhere_disarms_an_armed_button_and_still_reaches_what_lies_below()
    {
        var button = Shown();
        var below = new Below();
        TouchDispatcher.Instance!.Add(below, 0, true);
        TapAt(button, 1);
        // Taken after the arming tap, so that only the touch elsewhere is measured.
        int before = below.Began;
        // This point is well away from the button, whose centre lies beyond x = 156 and below y =
        // 100.
        _input.At(Time.frameCount + 1).Press(new Vector2(40, 150));
        _scope.host.RunFrames(2);
        Assert.Equal(ContinueButton.States.Showing, button.State);
        Assert.Equal(before + 1, below.Began);
        _input.Next.Release();
        _scope.host.RunFrames(2);
    }

    [Fact]
    public void With_the_armed_phase_skipped_one_tap_fires_and_plays_tap_without_the_confirm_face()
    {
        var button = Shown(b => b.SkipArmedPhase = true);
        TapAt(button, 1);
        Assert.Equal((ContinueButton.States.Fired, 1), (button.State, _fired));
        Assert.False(button.Confirm!.sceneObject.activeSelf);
        // Inactive children are searched too, and a player without a clip gives a null name. The
        // check is that a player holds the tap clip, not that it is still sounding.
        var tap = button.GetComponentsInChildren<AudioPlayer>(true).Select(p => p.Source.clip?.name).ToList();
        Assert.Contains(tap, n => n != null && n.Contains("Tap", StringComparison.Ordinal));
    }

    [Fact]
    public void A_drag_that_ends_on_the_button_does_nothing()
    {
        var button = Shown();
        var centre = Centre(button);
        int now = Time.frameCount;
        _input.At(now + 1).Press(centre - new Vector2(60, 0));
        // The finger slides from 60 pixels left of the centre onto it: about 53.7 pixels away at f
        // = 2 and 0 at f = 19. The release at frame 20 is therefore on the button, yet the press
        // began off it, so it must not arm.
        for (int f = 2; f < 20; f++) _input.At(now + f).Press(centre - new Vector2(60 - 60 * f / 19f, 0));
        _input.At(now + 20).Release();
        _scope.host.RunFrames(24);
        Assert.Equal(ContinueButton.States.Showing, button.State);
    }

    [Fact]
    public void Show_and_hide_act_only_from_their_states_and_a_hiding_button_ends_hidden()
    {
        var button = Shown();
        // Repeated or mistimed calls are ignored: Show while showing or hiding, and Hide while
        // hiding or hidden, leave the state as it was.
        button.Show();
        Assert.Equal(ContinueButton.States.Showing, button.State);
        button.Hide();
        Assert.Equal(ContinueButton.States.Hiding, button.State);
        button.Show();
        button.Hide();
        Assert.Equal(ContinueButton.States.Hiding, button.State);
        _scope.host.RunFrames(60); // hidden once the bounce of its showing has settled
        Assert.Equal(ContinueButton.States.Hidden, button.State);
        Assert.False(button.TouchArea!.enabled);
        button.Hide();
        Assert.Equal(ContinueButton.States.Hidden, button.State);

        // The button is hidden at this point, and firing still takes it to Fired, a state that
        // Show does not leave.
        button.FireFromShowing();
        Assert.Equal(ContinueButton.States.Fired, button.State);
        button.Show();
        Assert.Equal(ContinueButton.States.Fired, button.State);
    }

    [Fact]
    public void A_hidden_button_with_automatic_show_comes_up_after_its_delay_unless_shown_or_hidden_meanwhile()
    {
        var button = ContinueButton.Current!;
        button.ShowAfterDelay(0.5f);
        // The delay is 30 frames, so the button is still hidden at 25 and showing at 35.
        _scope.host.RunFrames(25);
        Assert.Equal(ContinueButton.States.Hidden, button.State);
        _scope.host.RunFrames(10);
        Assert.Equal(ContinueButton.States.Showing, button.State);

        button.HideImmediate();
        button.ShowAfterDelay(0.5f);
        // Showing and hiding by hand should drop the pending automatic show; 60 frames is twice
        // its delay, so it would have fallen due by the check.
        button.Show();
        button.Hide();
        _scope.host.RunFrames(60);
        Assert.Equal(ContinueButton.States.Hidden, button.State);
    }

    [Fact]
    public void Firing_without_an_action_warns_and_still_ends_fired()
    {
        // Shown is avoided because it would assign an action. The expected warning is registered
        // before the call that logs it.
        var button = ContinueButton.Current!;
        button.Show();
        _scope.log.Expect(LogType.Warning, "ContinueButton fired with no Action assigned");
        button.FireFromShowing();
        Assert.Equal(ContinueButton.States.Fired, button.State);
    }

    [Fact]
    public void The_site_and_camera_buttons_come_from_their_own_templates_and_the_plain_button_stays_its_own()
    {
        var site = BuildingSiteContinueButton.Current!;
        var camera = CameraButton.Current!;
        Assert.Equal(("Building Site Continue Button", "Camera Button"), (site.sceneObject.name, camera.sceneObject.name));
        // Read last, when the other two buttons exist, and compared by exact type, so a lookup
        // that picked up one of those would fail.
        var plain = ContinueButton.Current!;
        Assert.NotSame(site, plain);
        Assert.Equal(typeof(ContinueButton), plain.GetType());
        Assert.Same(site, BuildingSiteContinueButton.Current);

        // No frame runs between the destruction and the next read, so Current must stop returning
        // the destroyed button at once.
        EngineObject.Destroy(site.sceneObject);
        Assert.NotSame(site, BuildingSiteContinueButton.Current);
    }

    [Fact]
    public void A_button_whose_touch_area_passes_touches_through_is_refused_when_it_wakes()
    {
        var request = PimoCore.Resources.ResourceReferenceLoader.Load<SceneObject>(global::Quorvik.QuorvikResources.GetResourceReference(ContinueButton.TemplatePath));
        var template = (SceneObject)request.asset!;
        // The flag is set on the template itself so that the copy already carries it when it
        // wakes. The finally block puts it back, so later users of the template do not get the
        // altered value.
        template.GetComponentInChildren<TouchArea>(true)!.PassTouchesThrough = true;
        try
        {
            _scope.log.Expect(LogType.Error, "passes its touches through");
            var copy = EngineObject.Instantiate(template);
            var button = copy.GetComponent<ContinueButton>()!;
            Assert.False(button.enabled);
            // Having been refused, the button ignores Show and its touch area stays off.
            button.Show();
            Assert.Equal(ContinueButton.States.Hidden, button.State);
            Assert.False(button.TouchArea!.enabled);
        }
        finally
        {
            template.GetComponentInChildren<TouchArea>(true)!.PassTouchesThrough = false;
        }
    }
}

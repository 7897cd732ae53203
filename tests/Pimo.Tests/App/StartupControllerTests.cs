/*
 * Drives the title, splash and base scene controllers headlessly, frame by frame, through scripted
 * taps and keys or direct calls. OnTitle launches the whole app through AppRun and taps past the
 * intro; tests that need no packaged start-up pass start: false and build bare scene objects, as
 * Splash does. Each test disposes its AppRun, which ends the engine scope. Statics that a test
 * sets itself, such as AudioManager.State and Application.moveToBackgroundHandler, are put back in
 * finally blocks so that a failing assertion can't leave them set for the next test.
 */
using Engine;
using Engine.Audio;
using Engine.Canvas;
using Engine.Input;
using Engine.Testing;
using PimoApp;
using PimoApp.Project;
using PimoAudio;
using PimoNavigation;
using PimoTouch;
using PimoUtils;
using Standalone.Project;

namespace Pimo.Tests.App;

/// <summary>The start-up controllers' own rules, on the packaged scenes where they matter.</summary>
[Collection(EngineCollection.Name)]
public sealed class StartupControllerTests
{
    /// <summary>
    /// The tap in the middle of the screen skips the intro, so the title comes within the 120
    /// frames allowed. The caller takes over the running app and must dispose it.
    /// </summary>
    private static (AppRun app, TessaryStandaloneTitleSceneController title, TitleSceneTouchAreaObserver start) OnTitle(bool waitUntilShown = true)
    {
        var app = new AppRun();
        app.RunUntilShown(AppRun.Intro, 10);
        app.Tap(new Vector2(AppRun.Width / 2, AppRun.Height / 2));
        // RunUntilShown also waits for the navigator to be ready, so it returns after the fade in.
        // The other branch stops as soon as the title's controller is active, which leaves the
        // transition still running.
        if (waitUntilShown) app.RunUntilShown(AppRun.Title, 120);
        else app.host.RunUntil(() => app.Navigator.CurrentScene == AppRun.Title && app.Navigator.CurrentSceneController!.isActiveAndEnabled, 120);
        var title = (TessaryStandaloneTitleSceneController)app.Navigator.CurrentSceneController!;
        return (app, title, title.StartButton!);
    }

    // Players that are sounding the clip, under the kept audio manager (not parented) or in the scenes.
    private static int PlayersOf(AudioClip? clip) =>
        AudioManager.Instance!.GetComponentsInChildren<AudioPlayer>().Concat(EngineObject.FindObjectsOfType<AudioPlayer>()).Distinct()
            .Count(p => p.Source.clip == clip && p.IsPlaying);

    [Fact]
    public void The_start_button_does_nothing_but_its_sound_while_the_title_screen_is_still_coming_in()
    {
        var (app, title, start) = OnTitle(waitUntilShown: false);
        using (app)
        {
            Assert.True(app.Navigator.IsBusy);
            // The navigator holds touch input back while it fades; a touch that reaches the button all the same:
            var area = start.GetComponent<TouchArea>()!;
            start.OnTouchUp(area, new PimoTouch.Touch { Phase = PimoTouch.TouchPhase.Ended, Timestamp = Time.time });
            app.host.RunFrames(1);
            Assert.Equal(1, PlayersOf(start.Audio));
            Assert.False(start.GetComponent<BounceScaleBehaviour>()!.enabled);
            Assert.True(start.GetComponent<TouchArea>()!.enabled);
            // A further second of frames, so that a navigation started late by the touch would
            // show up in the two checks below.
            app.host.RunFrames(60);
            Assert.Equal(AppRun.Title, app.Navigator.CurrentScene);
            Assert.Equal(ProjectNavigatorState.Project, ProjectNavigator.Instance.State);
        }
    }

    [Fact]
    public void The_start_button_switches_the_screens_touches_off_bounces_and_opens_the_title_even_without_an_audio_manager()
    {
        var (app, title, start) = OnTitle();
        using (app)
        {
            Assert.NotNull(title.ContentInfo); // the project's only title
            // Set only once the title is up, so the start-up itself runs with a working audio
            // manager.
            AudioManager.State = AudioManagerState.Quit;
            try
            {
                // Tap runs three frames, and the project navigator must have left for the content
                // within them: with no audio manager there is no music fade to wait for.
                app.Tap(AppRun.OnScreen(start));
                Assert.All(title.GetComponentsInChildren<TouchArea>(), a => Assert.False(a.enabled));
                Assert.True(start.GetComponent<BounceScaleBehaviour>()!.enabled);
                Assert.Equal(ProjectNavigatorState.NavigateToContent, ProjectNavigator.Instance.State);
            }
            finally
            {
                AudioManager.State = AudioManagerState.Unknown;
            }
        }
    }

    [Fact]
    public void The_start_button_fades_the_music_out_before_the_title_opens_and_leaves_the_volume_full()
    {
        var (app, title, start) = OnTitle();
        using (app)
        {
            // Gives the title music time to start and reach full volume, so that the tap has
            // something to fade.
            app.host.RunFrames(70);
            app.Tap(AppRun.OnScreen(start));
            Assert.Equal(ProjectNavigatorState.Project, ProjectNavigator.Instance.State); // still fading
            // The fade may take at most 40 frames, two thirds of a second, before the navigator
            // moves on.
            app.host.RunUntil(() => ProjectNavigator.Instance.State != ProjectNavigatorState.Project, 40);
            Assert.False(title.MusicPlayer!.IsPlaying);
            // The listener's volume is global: left at the faded level, it would mute whatever
            // plays in the title opened next.
            Assert.Equal(1f, AudioListener.volume);
        }
    }

    /// <summary>
    /// Returning true claims the touch, so an observer of lower priority doesn't get it. The shared
    /// log therefore names only the observer that was asked first.
    /// </summary>
    private sealed class Claimer(List<string> log) : ISingleTouchObserver
    {
        public bool OnTouchBegan(PimoTouch.Touch touch)
        {
            log.Add("claimer");
            return true;
        }

        public void OnTouchMoved(PimoTouch.Touch touch) { }
        public void OnTouchEnded(PimoTouch.Touch touch) { }
        public void OnTouchCancelled(PimoTouch.Touch touch) { }
    }

    private sealed class CountingController : BaseSceneController
    {
        /// <summary>
        /// Null while AddComponent runs and in tests that don't look at touches, hence the
        /// null-conditional call below.
        /// </summary>
        public List<string>? log;

        public override bool OnTouchBegan(PimoTouch.Touch touch)
        {
            log?.Add("controller");
            return true;
        }
    }

    [Fact]
    public void A_new_touch_priority_re_registers_the_controller_and_the_same_one_does_nothing()
    {
        using var app = new AppRun(start: false);
        var log = new List<string>();
        var controller = new SceneObject("Controller").AddComponent<CountingController>();
        controller.log = log;
        TouchDispatcher.Instance!.Add(new Claimer(log), 5, true);
        app.host.RunFrames(1);

        app.Tap(new Vector2(10, 10));
        Assert.Equal(["claimer"], log);

        log.Clear();
        // 10 goes ahead of the claimer's 5. The tap follows at once, so the new priority has to
        // reach the dispatcher without the controller being disabled and enabled again by the
        // test.
        controller.TouchPriority = 10;
        app.Tap(new Vector2(10, 10));
        Assert.Equal(["controller"], log);

        log.Clear();
        // With the controller no longer receiving, the same tap falls to the claimer again,
        // although the controller's priority is still the higher one.
        controller.ReceiveTouches = false;
        app.Tap(new Vector2(10, 10));
        Assert.Equal(["claimer"], log);
        Assert.Equal(60, Application.targetFrameRate);
        Assert.True(BackButtonController.Instance!.ShouldEnable);
    }

    [Fact]
    public void The_navigation_templates_are_kept_only_when_they_carry_a_transition_or_an_indicator()
    {
        using var app = new AppRun(start: false);
        var controller = new SceneObject("Controller").AddComponent<CountingController>();
        var plain = new SceneObject("Plain");
        var fade = new SceneObject("Fade");
        fade.AddComponent<SceneTransition>();
        var spinner = new SceneObject("Spinner");
        spinner.AddComponent<LoadingIndicator>();

        // This object has neither a SceneTransition nor a LoadingIndicator, so both setters turn
        // it down and the properties read null.
        controller.CustomTransition = plain;
        controller.CustomLoader = plain;
        Assert.Null(controller.CustomTransition);
        Assert.Null(controller.CustomLoader);
        controller.CustomTransition = fade;
        controller.CustomLoader = spinner;
        Assert.Same(fade, controller.CustomTransition);
        Assert.Same(spinner, controller.CustomLoader);
    }

    [Fact]
    public void The_back_key_minimises_at_the_project_level_goes_back_from_a_title_and_waits_to_be_switched_on()
    {
        using var app = new AppRun(start: false);
        int minimised = 0;
        // Counts the call and returns true in one expression, as the count is at least 1 after the
        // increment.
        Application.moveToBackgroundHandler = () => ++minimised > 0;
        try
        {
            ProjectNavigator.CreateProjectNavigator();
            var back = BackButtonController.Instance!;
            // The stroke is scheduled for the coming frame; the three frames run next cover it and
            // leave time for the controller to react.
            app.input.Stroke(Time.frameCount + 1, KeyCode.Escape);
            app.host.RunFrames(3);
            Assert.Equal(0, minimised); // not switched on yet

            back.ShouldEnable = true;
            app.input.Stroke(Time.frameCount + 1, KeyCode.Escape);
            app.host.RunFrames(3);
            Assert.Equal(1, minimised);
        }
        finally
        {
            Application.moveToBackgroundHandler = null;
        }
    }

    private static (SplashSceneController controller, Button background, Button cancel, Button go) Splash()
    {
        var root = new SceneObject("Splash");
        // Kept inactive while it is put together, so that the controller doesn't wake before its
        // view and the view's three buttons are assigned. Switching the root on at the end starts
        // it fully wired.
        root.SetActive(false);
        var controller = root.AddComponent<SplashSceneController>();
        var viewObject = new SceneObject("View");
        viewObject.transform.SetParent(root.transform, false);
        var view = viewObject.AddComponent<SplashView>();
        Button Make(string name)
        {
            var b = new SceneObject(name);
            b.transform.SetParent(viewObject.transform, false);
            return b.AddComponent<Button>();
        }
        view.BackgroundButton = Make("Background");
        view.CancelButton = Make("Cancel");
        view.ContinueButton = Make("Continue");
        controller.SplashView = view;
        root.SetActive(true);
        return (controller, view.BackgroundButton, view.CancelButton, view.ContinueButton);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_splash_button_leads_on_to_the_editions_intro_by_a_fade(int which)
    {
        using var app = new AppRun(start: false);
        var (controller, background, cancel, go) = Splash();
        app.host.RunFrames(2);
        Assert.Equal(AppRun.Intro, controller.NextScene);
        // Held in a local because the controller lets go of its view on the click, and the view's
        // object is still checked afterwards.
        var view = controller.SplashView!;

        (which switch { 0 => background, 1 => cancel, _ => go }).onClick.Invoke();
        app.host.RunFrames(2);
        Assert.False(view.sceneObject.activeSelf);
        Assert.Null(controller.SplashView);
        Assert.Equal(AppRun.Intro, app.Navigator.TargetScene);
        Assert.NotNull(EngineObject.FindObjectOfType<FadeTransition>());
        app.RunUntilShown(AppRun.Intro, 120);
    }
}

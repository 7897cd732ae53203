using Engine;
using Engine.Audio;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Testing;
using PimoApp;
using PimoApp.Project;
using PimoAudio;
using PimoCore.Analytics;
using PimoCore.Scenes;
using PimoMesh;
using PimoNavigation;
using PimoPlatform;
using PimoTouch;

namespace Pimo.Tests.App;

/// <summary>
/// The app as it launches, headless on a small 4:3 screen at 60 frames a second, with scripted touches: the
/// packaged bootstrap, intro and title scenes, the edition's options and the shell's controllers.
/// </summary>
public sealed class AppRun : IDisposable
{
    public static readonly SceneReference Bootstrap = new("c5be2cb5d4cc4372810c3e0a3892239d");
    public static readonly SceneReference Intro = new("41717376640d4134bfeeac7d80ab73eb");
    public static readonly SceneReference Title = new("01b48aba4948450498c85162af2b3f8f");

    /// <summary>A small screen of the tablet's shape: the pictures are drawn in memory, and every pixel costs.</summary>
    public const int Width = 64, Height = 48;

    public readonly EngineTestScope scope = new();
    public readonly ScriptedInputBackend input = new();
    public readonly Dictionary<string, int> shownAt = new();

    public readonly RecordingGraphicsDevice device;

    /// <summary>The app on the small screen, or on a screen of the given size in pixels.</summary>
    public AppRun(bool start = true, Action<AppRun>? beforeStart = null, (int Width, int Height)? screen = null)
    {
        device = new RecordingGraphicsDevice(screen?.Width ?? Width, screen?.Height ?? Height);
        QualitySettings.antiAliasing = 1;
        RenderingSystem.Install(device);
        EngineRuntime.AddSystem(new InputSystem(input));
        EngineRuntime.AddSystem(new AudioSystem());
        AudioSystem.device = new SilentAudioDevice();
        AudioListener.volume = 1f;
        beforeStart?.Invoke(this);
        if (start) Start();
        // Not started, the app has still loaded its code: the loaders and services its code plugs in are there.
        else StartupHooks.Run(StartupGroup.AfterCodeLoad);
    }

    public void Start()
    {
        EngineBoot.Start(Bootstrap.ScenePath!);
        Navigator.OnSceneDidTransitionIn += (controller, _) =>
        {
            if (controller != null) shownAt[controller.name] = Time.frameCount;
        };
    }

    public HeadlessHost host => scope.host;

    public LogWatcher log => scope.log;

    public SceneNavigator Navigator => SceneNavigator.Instance!;

    public SceneController? Current => Navigator.CurrentSceneController;

    /// <summary>Runs frames until the scene is current and shown; gives the frame it came in.</summary>
    public int RunUntilShown(SceneReference scene, int maxFrames = 900)
    {
        try
        {
            host.RunUntil(() => Navigator.CurrentScene == scene && Navigator.IsReady, maxFrames);
        }
        catch (TimeoutException)
        {
        }
        Assert.True(Navigator.CurrentScene == scene && Navigator.IsReady, $"{scene.ScenePath} was not shown within {maxFrames} frames (current {Navigator.CurrentScene.ScenePath}); log:\n{string.Join("\n", log.messages.Select(m => m.type + ": " + m.text))}");
        return Time.frameCount;
    }

    /// <summary>A tap at a screen point, starting with the next frame.</summary>
    public void Tap(Vector2 at)
    {
        input.Tap(Time.frameCount + 1, at);
        host.RunFrames(3);
    }

    /// <summary>The screen point of an object's world position, through the camera of its scene.</summary>
    public static Vector2 OnScreen(Component c)
    {
        var camera = c.GetComponentInParent<SceneController>(true)!.GetComponentInChildren<Camera>(true)!;
        var p = camera.WorldToScreenPoint(c.transform.position);
        return new Vector2(p.x, p.y);
    }

    public void Dispose() => scope.Dispose();
}

[Collection(EngineCollection.Name)]
public sealed class StartupRoadTests
{
    [Fact]
    public void The_intro_loads_while_the_start_up_scene_shows_its_first_frames()
    {
        using var app = new AppRun();
        app.host.RunFrame();

        // Not yet on the road to it, but already loading (or queued to).
        Assert.NotEqual(AppRun.Intro, app.Navigator.TargetScene);
        Assert.True(app.Navigator.SceneIsLoading(AppRun.Intro) || app.Navigator.SceneIsQueuedForLoading(AppRun.Intro)
            || app.Navigator.SceneIsLoaded(AppRun.Intro));
    }

    [Fact]
    public void The_launch_plays_the_intro_with_its_chime_and_fades_into_the_title_screen_with_its_music_and_no_warning()
    {
        using var app = new AppRun();
        int introShown = app.RunUntilShown(AppRun.Intro, 10);
        var intro = Assert.IsAssignableFrom<IntroSceneController>(app.Current);
        Assert.True(intro.IntroAnimator!.IsPlaying);
        Assert.Equal(AppRun.Title, intro.NextScene);
        Assert.True(BackButtonController.Instance!.ShouldEnable);

        // The chime starts with the frame it belongs to, once.
        var animation = intro.IntroAnimator.Animation!;
        Assert.NotEmpty(animation.Frames![intro.BrandAudioFrame].AudioClips!);
        app.host.RunUntil(() => intro.BrandAudioPlayer != null, 120);
        Assert.Equal(intro.BrandAudioFrame, intro.IntroAnimator.CurrentIndex);
        Assert.Equal("BrandAudio", intro.BrandAudioPlayer!.transform.parent!.name);

        int titleShown = app.RunUntilShown(AppRun.Title);
        // The whole brand animation plays (34 frames at 12 a second, 2.8 s), then the half-second fade out and in.
        Assert.InRange(titleShown - introShown, (int)(60 * 2.8), (int)(60 * 2.8) + 80);
        var title = Assert.IsType<Standalone.Project.TessaryStandaloneTitleSceneController>(app.Current);
        app.host.RunFrames(70);
        Assert.True(title.MusicPlayer!.IsPlaying);
        Assert.True(title.MusicPlayer.Source.loop);
        Assert.Equal(1f, AudioListener.volume, 3);
        Assert.NotNull(title.VersionDisplay);
        Assert.Equal(["Intro", "Title"], app.shownAt.OrderBy(p => p.Value).Select(p => p.Key));
        // The log watcher fails the test on any warning or error on the way.
    }

    [Fact]
    public void A_touch_skips_the_intro_once_fading_the_sound_out_and_the_title_music_brings_it_back()
    {
        using var app = new AppRun();
        app.RunUntilShown(AppRun.Intro, 10);
        app.host.RunFrames(20);
        var intro = (IntroSceneController)app.Current!;
        app.Tap(new Vector2(AppRun.Width / 2, AppRun.Height / 2));
        Assert.False(intro.IsRegisteredForTouches);
        Assert.Equal(PimoNavigation.SceneNavigator.States.Busy, app.Navigator.State);
        app.Tap(new Vector2(AppRun.Width / 2, AppRun.Height / 2)); // a second touch during the fade changes nothing
        float lowest = 1f;
        app.host.RunUntil(() =>
        {
            lowest = Math.Min(lowest, AudioListener.volume);
            return app.Navigator.CurrentScene == AppRun.Title && app.Navigator.IsReady;
        }, 120);
        Assert.True(lowest < 0.01f, $"the sound faded only to {lowest}");

        app.host.RunFrames(80);
        Assert.Equal(1f, AudioListener.volume, 3);
    }

    [Fact]
    public void Without_title_music_the_volume_that_the_intro_touch_faded_out_comes_back_all_the_same()
    {
        using var app = new AppRun();
        app.RunUntilShown(AppRun.Intro, 10);
        app.Tap(new Vector2(AppRun.Width / 2, AppRun.Height / 2));
        // The title screen of this run has no music.
        app.host.RunUntil(() => app.Navigator.SceneControllers.ContainsKey(AppRun.Title), 120);
        ((TitleSceneController)app.Navigator.SceneControllers[AppRun.Title]).Music = null;
        app.RunUntilShown(AppRun.Title, 120);
        app.host.RunFrames(80);
        Assert.Equal(1f, AudioListener.volume, 3);
    }
}

[Collection(EngineCollection.Name)]
public sealed class TitleRoundTripTests
{
    public static readonly SceneReference TitleEntry = new("11287e81a85045d9afc1e2145f9bedf8");

    private static Vector2 OnScreen(HomeButton button)
    {
        var p = button.Artboard!.Camera.WorldToScreenPoint(button.Home!.transform.parent!.position);
        return new Vector2(p.x, p.y);
    }

    [Theory]
    [InlineData(false)] // the home button: arm, then confirm half a second later
    [InlineData(true)]  // the back key
    public void Start_opens_the_titles_entry_scene_and_the_way_back_leads_to_the_title_screen(bool backKey)
    {
        using var app = new AppRun();
        // Leaving the title releases its two bundles, whose references say so as they go.
        app.log.Expect(LogType.Log, "AssetBundleReference.Dispose(): quorvik_resources")
               .Expect(LogType.Log, "AssetBundleReference.Dispose(): quorvik_scenes");
        app.RunUntilShown(AppRun.Intro, 10);
        app.Tap(new Vector2(AppRun.Width / 2, AppRun.Height / 2));
        int titleShown = app.RunUntilShown(AppRun.Title, 120);
        var start = ((TitleSceneController)app.Current!).StartButton!;
        app.Tap(AppRun.OnScreen(start));

        // The fade, the travelling scene, the title's bundles and its entry scene: under three seconds.
        int entryShown = app.RunUntilShown(TitleEntry, 180);
        Assert.InRange(entryShown - titleShown, 30, 180);
        Assert.Equal(ProjectNavigatorState.Content, ProjectNavigator.Instance.State);
        var button = EngineObject.FindObjectOfType<HomeButton>()!;
        Assert.Equal(HomeButton.States.Hidden, button.State);
        // It comes a second after the navigator is done.
        Assert.InRange(app.host.RunUntil(() => button.State == HomeButton.States.Showing, 90), 55, 65);

        if (backKey)
        {
            app.input.Stroke(Time.frameCount + 1, Engine.Input.KeyCode.Escape);
            app.host.RunFrames(2);
        }
        else
        {
            app.Tap(OnScreen(button));
            Assert.Equal(HomeButton.States.Armed, button.State);
            app.host.RunFrames(30);
            app.Tap(OnScreen(button));
            Assert.Equal(HomeButton.States.Fired, button.State);
        }
        Assert.Equal(ProjectNavigatorState.NavigateToProject, ProjectNavigator.Instance.State);

        app.RunUntilShown(AppRun.Title, 180);
        Assert.Equal(ProjectNavigatorState.Project, ProjectNavigator.Instance.State);
        var title = (TitleSceneController)app.Current!;
        app.host.RunFrames(70);
        Assert.True(title.MusicPlayer!.IsPlaying);
        Assert.Equal(1f, AudioListener.volume, 3);
    }
}

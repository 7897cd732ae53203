using System.Globalization;
using System.Text;
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.Testing;
using Pimo.Tests.App;
using PimoApp;
using PimoApp.Project;
using PimoCore.Scenes;
using PimoLayout;
using PimoTouch;
using Quorvik;
using Quorvik.Building;
using Quorvik.Building.Menu;
using Quorvik.Driving;
using Quorvik.Machines;
using Quorvik.Machines.Menu;
using Quorvik.Theme;
using Quorvik.UI;

namespace Pimo.Tests.Quorvik.Play;

/// <summary>
/// The app launched headless and played by a child's scripted touches only: the title screen, the title's intro, its
/// menus, a machine at its stop, the drive and the building site. Every step waits for what a child would wait for and
/// then touches the screen where the thing to touch is drawn. The trace keeps, frame by frame, the scenes that came in,
/// the site's states and every log line, so two runs of the same seed can be compared.
/// </summary>
internal sealed class TitlePlay : IDisposable
{
    public static readonly SceneReference TitleIntro = new("11287e81a85045d9afc1e2145f9bedf8");
    public static readonly SceneReference BlueprintMenuScene = new("3a1167aa51a74080a651fc3d1d8e9a44");

    /// <summary>The title screen's theme setting for winter, as the edition hands it over.</summary>
    public const string WinterTheme = "PimoApp/_Resources_/TitleScreen/WinterTheme";

    public readonly AppRun app;
    public readonly ThemeType theme;
    private readonly StringBuilder _trace = new();
    private BuildingSiteState _siteState;
    private DrivingState _drivingState;

    public TitlePlay(ThemeType theme, int seed)
    {
        this.theme = theme;
        Application.logMessageReceived += OnLog;
        app = new AppRun(beforeStart: run =>
        {
            // A folder of its own: the machine used last, which the menu keeps, starts unset.
            _ = run.scope.UseDataFolder();
            if (theme == ThemeType.Winter)
            {
                var winter = Resources.Load<PimoApp.ContentSettings.ThemeContentSettings>(WinterTheme);
                Assert.NotNull(winter);
                PimoApp.ContentSettings.ContentSettingsUtil.SetContentSettings([winter]);
            }
            Engine.Random.InitState(seed);
        });
        // The pictures are not looked at: only what is drawn is recorded.
        app.device.rasterize = false;
        app.Navigator.OnSceneDidTransitionIn += (controller, _) => Note("in " + (controller != null ? controller.name : "?"));
    }

    public HeadlessHost host => app.host;

    public ScriptedInputBackend input => app.input;

    public string Trace => _trace.ToString();

    private void OnLog(string condition, string stackTrace, LogType type) => Note(type + ": " + condition);

    private void Note(string line) => _trace.Append(Time.frameCount.ToString(CultureInfo.InvariantCulture)).Append(' ').AppendLine(line);

    /// <summary>One frame, noting the site's changes of state.</summary>
    public void Frame()
    {
        host.RunFrame();
        if (DrivingController.Current is { } scene && scene.State != _drivingState)
        {
            _drivingState = scene.State;
            Note("driving " + _drivingState);
        }
        if (DrivingController.Current?.Site is { } site && site.State != _siteState)
        {
            _siteState = site.State;
            Note("site " + _siteState);
        }
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Frame();
    }

    /// <summary>Frames until the condition holds; fails with the trace when it does not within the frames.</summary>
    public void Until(Func<bool> condition, int maxFrames, string what)
    {
        for (var i = 0; i < maxFrames && !condition(); i++) Frame();
        Assert.True(condition(), $"{what}: not within {maxFrames} frames; the play so far:\n{Trace}");
    }

    public void UntilShown(SceneReference scene, int maxFrames, string what) =>
        Until(() => app.Navigator.CurrentScene == scene && app.Navigator.IsReady, maxFrames, what);

    public void Tap(Vector2 at)
    {
        input.Tap(Time.frameCount + 1, at);
        Frames(3);
    }

    private static Vector2 Screen(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.x, p.y);
    }

    private static Vector2 Screen(Artboard? artboard, Transform? face)
    {
        Assert.NotNull(artboard);
        Assert.NotNull(face);
        return Screen(artboard.Camera, face.position);
    }

    // --- the app's own scenes ---

    /// <summary>From launch: the start-up scene, the brand intro (a touch skips it) and the title screen.</summary>
    public void ToTitleScreen()
    {
        Note("step ToTitleScreen");
        UntilShown(AppRun.Intro, 10, "the brand intro");
        Tap(new Vector2(AppRun.Width / 2f, AppRun.Height / 2f));
        UntilShown(AppRun.Title, 180, "the title screen");
    }

    /// <summary>The title screen's start button opens the title at its intro.</summary>
    public void StartTheTitle()
    {
        Note("step StartTheTitle");
        Frames(30);
        Tap(AppRun.OnScreen(((TitleSceneController)app.Current!).StartButton!));
        UntilShown(TitleIntro, 300, "the title's intro");
        Assert.Equal(theme, ThemeSkinner.Instance!.ThemeDefinition!.ThemeType);
    }

    /// <summary>
    /// The way home from the scene that is current: the home button (a tap arms it, a second confirms) or the back key.
    /// Both lead to the title screen.
    /// </summary>
    public void GoHome(bool backKey)
    {
        Note("step GoHome");
        var button = EngineObject.FindObjectOfType<HomeButton>();
        Assert.NotNull(button);
        Until(() => button.State == HomeButton.States.Showing, 200, "the home button shows");
        if (backKey)
        {
            input.Stroke(Time.frameCount + 1, Engine.Input.KeyCode.Escape);
            Frames(2);
        }
        else
        {
            // Read where it is at each tap: it may still be sliding in.
            Tap(Screen(button.Artboard, button.Home!.transform.parent));
            Assert.Equal(HomeButton.States.Armed, button.State);
            Frames(30);
            Tap(Screen(button.Artboard, button.Home!.transform.parent));
        }
        Assert.Equal(ProjectNavigatorState.NavigateToProject, ProjectNavigator.Instance.State);
        UntilShown(AppRun.Title, 300, "the title screen after the way home");
    }

    // --- the title ---

    /// <summary>The intro's play button leads to the blueprint menu.</summary>
    public void PlayFromIntro()
    {
        Note("step PlayFromIntro");
        var play = EngineObject.FindObjectsOfType<TouchArea>().Single(a => a.name == "Play");
        Frames(30);
        Tap(AppRun.OnScreen(play));
        UntilShown(BlueprintMenuScene, 300, "the blueprint menu");
    }

    /// <summary>
    /// In the blueprint menu: once the builder stands idle, a swipe to the next building and a tap on the one in the
    /// middle; the builder waves and the menu leads to the machine menu.
    /// </summary>
    public BlueprintType ChooseBuilding()
    {
        Note("step ChooseBuilding");
        var menu = (BlueprintMenuController)app.Current!;
        var row = menu.GetComponentsInChildren<BlueprintMenu>().Single();
        Until(() => menu.Character is { State: Character.CharacterState.Idle }, 600, "the builder idles");
        input.Drag(Time.frameCount + 1, new Vector2(AppRun.Width * 0.7f, AppRun.Height * 0.6f), new Vector2(AppRun.Width * 0.35f, AppRun.Height * 0.6f), 3);
        Frames(90);
        var centre = row.Buttons.Single(b => row.IsCenter(b.Transform));
        Tap(AppRun.OnScreen(centre));
        Assert.Equal(centre.BlueprintType, StoryManager.Instance!.Blueprint);
        UntilShown(QuorvikResources.GetSceneReference("MachineMenu"), 600, "the machine menu");
        return centre.BlueprintType;
    }

    public MachineMenuController MachineMenu => EngineObject.FindObjectOfType<MachineMenuController>()!;

    /// <summary>The machines the menu offers now, one per button.</summary>
    public IReadOnlyList<MachineType> Offered()
    {
        var menu = MachineMenu;
        Until(() => menu.State == MachineMenuControllerState.AwaitingSelection, 300, "the machine menu awaits a choice");
        return [.. menu.GetComponentsInChildren<MachineMenuButton>().Select(b => b.MachineType)];
    }

    /// <summary>
    /// A tap on the button showing the kind (the explosions, when no button shows them, by three fingers held over the
    /// menu for more than three seconds); false when the menu does not offer the kind. The menu leads to the road.
    /// </summary>
    public bool ChooseMachine(MachineType kind)
    {
        Note("step ChooseMachine");
        var menu = MachineMenu;
        Offered();
        var button = menu.GetComponentsInChildren<MachineMenuButton>().FirstOrDefault(b => b.MachineType == kind);
        if (button != null) Tap(AppRun.OnScreen(button));
        else if (kind == MachineType.Explosions)
        {
            var step = input.At(Time.frameCount + 1);
            for (var f = 0; f < 3; f++) step.TouchDown(10 + f, new Vector2(AppRun.Width * (0.3f + 0.2f * f), AppRun.Height * 0.5f));
            Frames((int)(60 * (MachineMenuController.ManyFingerSeconds + 0.3f)));
            var up = input.At(Time.frameCount + 1);
            for (var f = 0; f < 3; f++) up.TouchUp(10 + f);
            Frame();
        }
        else return false;
        Assert.Equal(kind, StoryManager.Instance!.Machine);
        UntilShown(QuorvikResources.GetSceneReference("Driving"), 900, "the road");
        return true;
    }

    // --- the road ---

    public DrivingController Scene => DrivingController.Current!;

    public VehicleController Truck => Scene.Vehicle!;

    private Vector2 Screen(Vector3 world) => Screen(Scene.Camera!.GetComponent<Camera>()!, world);

    /// <summary>
    /// At the machine: once the truck stands at it and the camera has settled, one finger plays the machine that
    /// stands there by its rounds until the continue button offers the way on; two taps on it send the truck off.
    /// Gives the machine that was played. A child after a good-sized load plays on until the bed holds one.
    /// </summary>
    public MachineController PlayTheMachine(bool goodSizedLoad = false)
    {
        Note("step PlayTheMachine");
        Until(() => Scene.State == DrivingState.StoppedAtMachine, 900, "the truck stops at the machine");
        Frames(100);
        var machine = Scene.ActiveMachine!;
        var finger = MachineFingers.For(machine, Truck);
        var bed = Truck.Bed!.DeformableGround!;
        var before = bed.CalculateHeldDirtArea();
        var clock = 0f;
        var down = false;
        bool Done() => Scene.CanExitMachine && (!goodSizedLoad || Truck.Bed!.HasGoodSizedLoad);
        for (var f = 0; f < 60 * 60 && !Done(); f++)
        {
            var at = finger(clock);
            var step = input.At(Time.frameCount + 1);
            if (at is { } p) step.TouchDown(1, Screen(p));
            else if (down) step.TouchUp(1);
            down = at != null;
            Frame();
            clock += Time.deltaTime;
        }
        Assert.True(Done(), $"not enough dirt reached the bed in 60 s of play at the {machine.GetType().Name} (bed {bed.CalculateHeldDirtArea()})");
        Assert.True(bed.CalculateHeldDirtArea() > before);
        if (down) input.At(Time.frameCount + 1).TouchUp(1);
        Note($"load {bed.CalculateHeldDirtArea().ToString("G4", CultureInfo.InvariantCulture)}");
        Frames(60);

        Press(ContinueButton.Current!);
        Until(() => Scene.State == DrivingState.Driving, 300, "the truck is driven");
        Assert.Equal(MachineControllerState.World, machine.State);
        return machine;
    }

    /// <summary>
    /// A finger held right of the middle drives the truck along the road to the building site, which parks it and tips
    /// the load into the hopper; the building rises. Gives the progress before and after.
    /// </summary>
    public (float Before, float After) DriveToTheSite()
    {
        Note("step DriveToTheSite");
        var story = StoryManager.Instance!;
        var before = story.BuildingSiteProgress;
        input.At(Time.frameCount + 1).TouchDown(3, new Vector2(AppRun.Width * 0.97f, AppRun.Height * 0.2f));
        Until(() => Scene.State == DrivingState.StoppingAtDestination, 9000, "the truck reaches the building site");
        input.At(Time.frameCount + 1).TouchUp(3);
        var site = Scene.Site!;
        Until(() => site.HopperSensor!.HasAddedDirt, 1500, "the load is tipped into the hopper");
        Until(() => site.Building is { IsUpdating: false, HasParticles: false }, 1200, "the building rises and rests");
        Note($"progress {before.ToString("G4", CultureInfo.InvariantCulture)} to {story.BuildingSiteProgress.ToString("G4", CultureInfo.InvariantCulture)}");
        return (before, story.BuildingSiteProgress);
    }

    /// <summary>An unfinished building: a touch once the load is in leads back to the machine menu.</summary>
    public void BackForAnotherLoad()
    {
        Note("step BackForAnotherLoad");
        var site = Scene.Site!;
        Assert.False(site.Building!.IsFinished);
        if (site.State == BuildingSiteState.Dumping) Tap(new Vector2(AppRun.Width * 0.5f, AppRun.Height * 0.5f));
        Assert.Equal(BuildingSiteState.ChooseNextMachine, site.State);
        UntilShown(QuorvikResources.GetSceneReference("MachineMenu"), 900, "the machine menu again");
    }

    /// <summary>
    /// The finished building: a tap on a paint (summer; winter has no painting), the continue button, three stickers
    /// pulled off their hangers onto the building, the continue button, the reveal and the photo, and a touch on the
    /// photo leads to the intro.
    /// </summary>
    public void FinishTheBuilding()
    {
        Note("step FinishTheBuilding");
        var site = Scene.Site!;
        var camera = site.Camera!;
        if (theme == ThemeType.Summer)
        {
            Until(() => site.State == BuildingSiteState.Painting, 900, "the painting");
            var paint = site.PaintController!;
            Until(() => paint is { State: PaintControllerState.Active, IsBouncingButtons: false }, 900, "the palette is out");
            Tap(Screen(camera, paint.ButtonAt(2)!.Transform.position));
            Assert.True(paint.HasBeenTouched);
            PressContinue(site);
        }
        Until(() => site.State == BuildingSiteState.Customizing, 900, "the stickers");
        var stage = site.StickerController!;
        var middle = site.Building!.CustomizationCameraPosition!.position;
        var size = site.Building.CustomizationCameraSize;
        Vector2[] spots = [new(-0.13f, 0.02f), new(0.14f, 0.16f), new(0.03f, -0.16f)];
        var placed = 0;
        for (var i = 0; i < spots.Length; i++)
        {
            var dispenser = stage.Dispensers[(i * 2 + 1) % stage.Dispensers.Count];
            Until(() => stage.IsShowing && dispenser.State == StickerDispenserState.Active && dispenser.AttachedSticker != null
                && Time.time - dispenser.StateStartTime > 0.8f, 900, "a sticker hangs ready");
            var sticker = dispenser.AttachedSticker!;
            var from = Screen(camera, sticker.Transform.position);
            var to = Screen(camera, middle + new Vector3(spots[i].x * size * 2f, spots[i].y * size * 2f, 0f));
            input.At(Time.frameCount + 1).TouchDown(4, from);
            for (var f = 1; f <= 48; f++)
            {
                var t = f / 48f;
                input.At(Time.frameCount + 1).TouchMove(4, Vector2.Lerp(from, to, t * t * (3f - 2f * t)));
                Frame();
            }
            Frames(30);
            input.At(Time.frameCount + 1).TouchUp(4);
            Frames(5);
            if (sticker.IsAttachedToBuilding) placed++;
        }
        Assert.True(placed >= 2, $"only {placed} of three stickers stuck to the building");
        PressContinue(site);
        Until(() => site.State == BuildingSiteState.Reveal, 300, "the reveal");
        Until(() => site.State == BuildingSiteState.Photo, 600, "the photo");
        Until(() => site.PhotoController?.LastPhoto != null && site.StateTime > BuildingSite.PhotoTouchDelay + 0.1f, 600, "the photo is shown");
        Tap(new Vector2(AppRun.Width * 0.5f, AppRun.Height * 0.5f));
        UntilShown(TitleIntro, 900, "the intro after the photo");
    }

    private void PressContinue(BuildingSite site) => Press(site.ContinueButton!);

    /// <summary>
    /// A continue button pressed as a child does: a tap arms it (its face turns to the tick), a second tap fires it. A
    /// tap that found the button busy (bouncing, jiggling) is tried again.
    /// </summary>
    private void Press(ContinueButton button)
    {
        Until(() => button.IsShowing, 600, "the continue button shows");
        for (var tries = 0; tries < 3 && button.State is ContinueButton.States.Showing or ContinueButton.States.Armed; tries++)
        {
            if (button.State == ContinueButton.States.Showing) Tap(Screen(button.Artboard, button.Continue));
            Frames(20);
            if (button.State == ContinueButton.States.Armed) Tap(Screen(button.Artboard, button.Confirm));
            Frames(10);
        }
        Note("continue " + button.State);
    }

    public void Dispose()
    {
        Application.logMessageReceived -= OnLog;
        app.Dispose();
    }
}

using System.Collections;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Engine;
using Engine.Input;
using Engine.Rendering;
using PimoApp;
using PimoApp.Project;
using PimoCore.Scenes;
using PimoLayout;
using PimoNavigation;
using PimoTouch;
using Quorvik;
using Quorvik.Building;
using Quorvik.Building.Menu;
using Quorvik.Driving;
using Quorvik.Machines;
using Quorvik.Machines.Menu;
using Quorvik.UI;

namespace Pimo.Sandbox;

/// <summary>
/// A child playing the app by touch only: the title screen, the title's intro, its menus, a machine at its stop, the
/// drive, the building site and the finished building. Each step is a routine of frames (a null yield is one frame):
/// it waits for what a child would wait for, then touches the screen, through a scripted input backend, where the
/// thing to touch is drawn. A step that does not come about in its time throws <see cref="PlayFailed"/> with the
/// trace, which keeps, frame by frame, the scenes that came in, the road's and the site's states and every log line,
/// so two runs of one seed can be compared. The headless tests and the soak run the steps with <see cref="Run"/>;
/// in the window a routine of a scene object runs them.
/// </summary>
public sealed class ScriptedChild : IDisposable
{
    public sealed class PlayFailed(string message) : Exception(message);

    public static readonly SceneReference Bootstrap = new("c5be2cb5d4cc4372810c3e0a3892239d");
    public static readonly SceneReference BrandIntro = new("41717376640d4134bfeeac7d80ab73eb");
    public static readonly SceneReference TitleScreen = new("01b48aba4948450498c85162af2b3f8f");
    public static readonly SceneReference TitleIntro = new("11287e81a85045d9afc1e2145f9bedf8");
    public static readonly SceneReference BlueprintMenuScene = new("3a1167aa51a74080a651fc3d1d8e9a44");

    /// <summary>The title screen's theme setting for winter, as the edition hands it over.</summary>
    public const string WinterTheme = "PimoApp/_Resources_/TitleScreen/WinterTheme";

    private readonly ScriptedInputBackend _input;
    private readonly StringBuilder _trace = new();
    private readonly bool _keepTrace;
    private SceneNavigator? _navigator;
    private BuildingSiteState _siteState;
    private DrivingState _drivingState;

    /// <param name="input">The backend the touches go through.</param>
    /// <param name="keepTrace">Off for a long soak, whose trace would grow without end; failures still tell their step.</param>
    public ScriptedChild(ScriptedInputBackend input, bool keepTrace = true)
    {
        _input = input;
        _keepTrace = keepTrace;
        // Only a child that keeps a trace listens to the log: a listener makes the engine take every logged
        // line's stack, and the app's frames are measured with the child playing.
        if (keepTrace) Application.logMessageReceived += OnLog;
    }

    /// <summary>Hands the edition's winter theme to the app, as the desktop's --theme winter does; call before it starts.</summary>
    public static void UseWinterTheme()
    {
        var winter = Resources.Load<PimoApp.ContentSettings.ThemeContentSettings>(WinterTheme)
            ?? throw new PlayFailed("the winter theme setting is not packaged at " + WinterTheme);
        PimoApp.ContentSettings.ContentSettingsUtil.SetContentSettings([winter]);
    }

    public string Trace => _trace.ToString();

    /// <summary>The name of the picture a step would like taken of the frame just drawn; the window's player takes it.</summary>
    public string? PictureWanted { get; set; }

    /// <summary>The machines the menu offered when it was last looked at.</summary>
    public IReadOnlyList<MachineType> Offered { get; private set; } = [];

    /// <summary>Whether the last <see cref="ChooseMachine"/> found its kind on offer.</summary>
    public bool Chose { get; private set; }

    /// <summary>The machine played last.</summary>
    public MachineController? Machine { get; private set; }

    /// <summary>The story's progress before and after the last load.</summary>
    public (float Before, float After) Progress { get; private set; }

    /// <summary>Loads driven to the site, and buildings finished.</summary>
    public int Loads { get; private set; }

    public int Buildings { get; private set; }

    /// <summary>Runs a routine of steps to its end, with a frame for each null it yields; false once frames stop.</summary>
    public static bool Run(IEnumerator routine, Func<bool> frame)
    {
        var steps = Steps(routine);
        while (steps.MoveNext())
            if (!frame()) return false;
        return true;
    }

    /// <summary>
    /// A routine of steps with its nested steps run in it, as a routine of the engine runs them: what it yields are
    /// the nulls that end its frames. Its stack has room for the deepest steps, so a step nested deeper than any
    /// before it (the press that ends a dig) makes nothing in the frame it begins.
    /// </summary>
    public static IEnumerator Steps(IEnumerator routine)
    {
        var stack = new Stack<IEnumerator>(16);
        stack.Push(routine);
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            if (!top.MoveNext())
            {
                stack.Pop();
                continue;
            }
            if (top.Current is IEnumerator nested) stack.Push(nested);
            else yield return top.Current;
        }
    }

    private SceneNavigator Navigator => _navigator != null ? _navigator : _navigator = SceneNavigator.Instance ?? throw new PlayFailed("no scene navigator");

    private void OnLog(string condition, string stackTrace, LogType type) => Note(type + ": " + condition);

    private void Note(string line)
    {
        if (!_keepTrace) return;
        _trace.Append(Time.frameCount.ToString(CultureInfo.InvariantCulture)).Append(' ').AppendLine(line);
    }

    /// <summary>A note made into text only when the trace is kept.</summary>
    private void Note([InterpolatedStringHandlerArgument("")] ref Message line)
    {
        if (_keepTrace) Note(line.ToStringAndClear());
    }

    private static string Number(float value) => value.ToString("G4", CultureInfo.InvariantCulture);

    private void Check(bool condition, string what)
    {
        if (!condition) throw new PlayFailed($"{what}; the play so far:\n{Trace}");
    }

    /// <summary>A check whose message is made into text only when it fails.</summary>
    private void Check(bool condition, [InterpolatedStringHandlerArgument(nameof(condition))] ref Message what)
    {
        if (!condition) Check(false, what.ToStringAndClear());
    }

    /// <summary>
    /// The text of a note or a check, made only when it is wanted (a note when the trace is kept, a check when it
    /// fails): its values are not even worked out otherwise, so the child's checks and notes make nothing in the
    /// frames it plays.
    /// </summary>
    [InterpolatedStringHandler]
    private ref struct Message
    {
        private DefaultInterpolatedStringHandler _text;

        public Message(int literalLength, int formattedCount, bool condition, out bool wanted) =>
            _text = (wanted = !condition) ? new DefaultInterpolatedStringHandler(literalLength, formattedCount) : default;

        public Message(int literalLength, int formattedCount, ScriptedChild child, out bool wanted) =>
            _text = (wanted = child._keepTrace) ? new DefaultInterpolatedStringHandler(literalLength, formattedCount) : default;

        public void AppendLiteral(string value) => _text.AppendLiteral(value);

        public void AppendFormatted<T>(T value) => _text.AppendFormatted(value);

        public void AppendFormatted<T>(T value, string? format) => _text.AppendFormatted(value, format);

        public void AppendFormatted(string? value) => _text.AppendFormatted(value);

        public string ToStringAndClear() => _text.ToStringAndClear();
    }

    /// <summary>Notes the changes of the scene shown and of the road's and the site's states since the last frame.</summary>
    private void Watch()
    {
        if (DrivingController.Current is { } scene && scene.State != _drivingState)
        {
            _drivingState = scene.State;
            Note($"driving {_drivingState}");
        }
        if (DrivingController.Current?.Site is { } site && site.State != _siteState)
        {
            _siteState = site.State;
            Note($"site {_siteState}");
        }
    }

    // The waits of a few frames are kept and used again, so the child's waiting makes no garbage in the frames it plays.
    private readonly Stack<FrameWait> _frameWaits = new([new(), new(), new(), new()]);

    /// <summary>Waits <paramref name="count"/> frames, watching the story after each.</summary>
    internal IEnumerator Frames(int count) => (_frameWaits.TryPop(out var wait) ? wait : new FrameWait()).For(this, count);

    /// <summary>A wait of frames, back among the child's waits once it has ended.</summary>
    private sealed class FrameWait : IEnumerator
    {
        private ScriptedChild? _child;
        private int _count, _waited;

        public object? Current => null;

        public FrameWait For(ScriptedChild child, int count)
        {
            (_child, _count, _waited) = (child, count, -1);
            return this;
        }

        public bool MoveNext()
        {
            if (_child is not { } child) return false;
            if (_waited >= 0) child.Watch();
            if (++_waited < _count) return true;
            _child = null;
            child._frameWaits.Push(this);
            return false;
        }

        public void Reset() => _waited = -1;
    }

    private IEnumerator Until(Func<bool> condition, int maxFrames, string what)
    {
        for (var i = 0; i < maxFrames && !condition(); i++)
        {
            yield return null;
            Watch();
        }
        Check(condition(), $"{what}: not within {maxFrames} frames");
    }

    private IEnumerator UntilShown(SceneReference scene, int maxFrames, string what)
    {
        yield return Until(() => Navigator.CurrentScene == scene && Navigator.IsReady, maxFrames, what);
        Note($"in {(Navigator.CurrentSceneController is { } c ? c.name : "?")}");
    }

    /// <summary>Asks for a picture of the next frame drawn, and waits for it.</summary>
    /// <summary>The first step pictured in a run that takes pictures (null: all); the steps before it go unpictured.</summary>
    public string? PicturesFrom { get; set; }

    private bool _picturing;

    private bool Pictured(string name) => PicturesFrom == null || _picturing || (_picturing = name == PicturesFrom);

    private IEnumerator Picture(string name)
    {
        if (!Pictured(name)) yield break;
        PictureWanted = name;
        Note($"picture {name}");
        yield return Frames(1);
        // The player takes it once the frames it draws for it are drawn.
        for (var i = 0; i < 10 && PictureWanted == name; i++) yield return Frames(1);
    }

    /// <summary>Taps at the next frame and waits three; the tap is written as the step that asks for it runs.</summary>
    internal IEnumerator Tap(Vector2 at)
    {
        _input.Tap(Time.frameCount + 1, at);
        return Frames(3);
    }

    private static Vector2 Middle => new(Screen.width * 0.5f, Screen.height * 0.5f);

    private static Vector2 OnScreen(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.x, p.y);
    }

    private Vector2 OnScreen(Artboard? artboard, Transform? face)
    {
        Check(artboard != null && face != null, "a button without its artboard or face");
        return OnScreen(artboard!.Camera, face!.position);
    }

    /// <summary>The screen point of an object through the camera of its scene.</summary>
    private Vector2 OnScreen(Component c)
    {
        var camera = c.GetComponentInParent<PimoNavigation.SceneController>(true)?.GetComponentInChildren<Camera>(true);
        Check(camera != null, $"no camera over {c.name}");
        return OnScreen(camera!, c.transform.position);
    }

    // --- the app's own scenes ---

    /// <summary>From launch: the start-up scene, the brand intro (a touch skips it) and the title screen.</summary>
    public IEnumerator ToTitleScreen()
    {
        Note("step ToTitleScreen");
        yield return UntilShown(BrandIntro, 10, "the brand intro");
        yield return Tap(Middle);
        yield return UntilShown(TitleScreen, 180, "the title screen");
    }

    /// <summary>The title screen's start button opens the title at its intro.</summary>
    public IEnumerator StartTheTitle(ThemeType theme)
    {
        Note("step StartTheTitle");
        yield return Frames(30);
        var start = (Navigator.CurrentSceneController as TitleSceneController)?.StartButton;
        Check(start != null, "no start button on the title screen");
        yield return Tap(OnScreen(start!));
        yield return UntilShown(TitleIntro, 300, "the title's intro");
        Check(ThemeSkinner.Instance?.ThemeDefinition?.ThemeType == theme, $"the title is not dressed for {theme}");
    }

    /// <summary>
    /// The way home from the scene that is current: the home button (a tap arms it, a second confirms) or the back key.
    /// Both lead to the title screen.
    /// </summary>
    public IEnumerator GoHome(bool backKey)
    {
        Note("step GoHome");
        var button = EngineObject.FindObjectOfType<HomeButton>();
        Check(button != null, "no home button");
        yield return Until(() => button!.State == HomeButton.States.Showing, 200, "the home button shows");
        if (backKey)
        {
            _input.Stroke(Time.frameCount + 1, KeyCode.Escape);
            yield return Frames(2);
        }
        else
        {
            // Read where it is at each tap: it may still be sliding in.
            yield return Tap(OnScreen(button!.Artboard, button.Home!.transform.parent));
            Check(button.State == HomeButton.States.Armed, $"the home button is {button.State}, not armed, after a tap");
            yield return Frames(30);
            yield return Tap(OnScreen(button.Artboard, button.Home!.transform.parent));
        }
        Check(ProjectNavigator.Instance.State == ProjectNavigatorState.NavigateToProject, $"the way home was not taken ({ProjectNavigator.Instance.State})");
        yield return UntilShown(TitleScreen, 300, "the title screen after the way home");
    }

    // --- the title ---

    /// <summary>The intro's play button leads to the blueprint menu.</summary>
    public IEnumerator PlayFromIntro(bool pictures = false)
    {
        Note("step PlayFromIntro");
        yield return Frames(pictures ? 150 : 30);
        if (pictures) yield return Picture("intro");
        var play = EngineObject.FindObjectsOfType<TouchArea>().FirstOrDefault(a => a.name == "Play");
        Check(play != null, "no play button at the intro");
        yield return Tap(OnScreen(play!));
        yield return UntilShown(BlueprintMenuScene, 300, "the blueprint menu");
    }

    /// <summary>
    /// In the blueprint menu: once the builder stands idle, a swipe to the next building and a tap on the one in the
    /// middle; the builder waves and the menu leads to the machine menu.
    /// </summary>
    public IEnumerator ChooseBuilding(bool pictures = false)
    {
        Note("step ChooseBuilding");
        var menu = Navigator.CurrentSceneController as BlueprintMenuController;
        Check(menu != null, "the blueprint menu has no controller");
        var row = menu!.GetComponentsInChildren<BlueprintMenu>().Single();
        yield return Until(() => menu.Character is { State: Character.CharacterState.Idle }, 600, "the builder idles");
        if (pictures) yield return Picture("blueprint-menu");
        _input.Drag(Time.frameCount + 1, new Vector2(Screen.width * 0.7f, Screen.height * 0.6f), new Vector2(Screen.width * 0.35f, Screen.height * 0.6f), 3);
        yield return Frames(90);
        var centre = row.Buttons.Single(b => row.IsCenter(b.Transform));
        yield return Tap(OnScreen(centre));
        Check(StoryManager.Instance!.Blueprint == centre.BlueprintType, $"the tap chose {StoryManager.Instance.Blueprint}, not {centre.BlueprintType}");
        Note($"building {centre.BlueprintType}");
        yield return UntilShown(QuorvikResources.GetSceneReference("MachineMenu"), 600, "the machine menu");
    }

    public static MachineMenuController? MachineMenu => EngineObject.FindObjectOfType<MachineMenuController>();

    /// <summary>Waits for the machine menu's choice and looks at what it offers (<see cref="Offered"/>).</summary>
    public IEnumerator LookAtTheMachines()
    {
        var menu = MachineMenu;
        Check(menu != null, "no machine menu");
        yield return Until(() => menu!.State == MachineMenuControllerState.AwaitingSelection, 300, "the machine menu awaits a choice");
        Offered = [.. menu!.GetComponentsInChildren<MachineMenuButton>().Select(b => b.MachineType)];
        Note($"offered {string.Join(", ", Offered)}");
    }

    /// <summary>
    /// A tap on the button showing the kind (the explosions, when no button shows them, by three fingers held over the
    /// menu for more than three seconds); <see cref="Chose"/> is false when the menu does not offer the kind. The menu
    /// leads to the road. With no kind, the first machine on offer, as a child who taps what is nearest.
    /// </summary>
    public IEnumerator ChooseMachine(MachineType kind = MachineType.Unknown, bool pictures = false)
    {
        Note("step ChooseMachine");
        yield return LookAtTheMachines();
        if (pictures) yield return Picture("machine-menu");
        if (kind == MachineType.Unknown) kind = Offered[0];
        var button = MachineMenu!.GetComponentsInChildren<MachineMenuButton>().FirstOrDefault(b => b.MachineType == kind);
        Chose = button != null || kind == MachineType.Explosions;
        if (!Chose) yield break;
        if (button != null) yield return Tap(OnScreen(button));
        else
        {
            var down = _input.At(Time.frameCount + 1);
            for (var f = 0; f < MachineMenuController.ManyFingers; f++) down.TouchDown(10 + f, new Vector2(Screen.width * (0.3f + 0.2f * f), Screen.height * 0.5f));
            yield return Frames((int)(60 * (MachineMenuController.ManyFingerSeconds + 0.3f)));
            var up = _input.At(Time.frameCount + 1);
            for (var f = 0; f < MachineMenuController.ManyFingers; f++) up.TouchUp(10 + f);
            yield return Frames(1);
        }
        Check(StoryManager.Instance!.Machine == kind, $"the menu chose {StoryManager.Instance.Machine}, not {kind}");
        yield return UntilShown(QuorvikResources.GetSceneReference("Driving"), 900, "the road");
    }

    // --- the road ---

    public static DrivingController Scene => DrivingController.Current ?? throw new PlayFailed("not on the road");

    public static VehicleController Truck => Scene.Vehicle ?? throw new PlayFailed("no truck on the road");

    private static Vector2 OnRoadScreen(Vector3 world) => OnScreen(Scene.Camera!.GetComponent<Camera>()!, world);

    /// <summary>When in its first round the crane's claw is pictured carrying its load ("carrying"): lifted out of the pit, on its way over.</summary>
    public const float CarryingPictureAt = 3.3f;

    /// <summary>
    /// At the machine: once the truck stands at it and the camera has settled, one finger plays the machine that
    /// stands there by its rounds until the continue button offers the way on (a second finger joins it where the
    /// machine has a gesture of two, and the child plays on until that has been played out:
    /// <see cref="MachineFingers.Second"/>); two taps on it send the truck off (<see cref="Machine"/> is the machine
    /// played). A child after a good-sized load plays on until the bed holds one. Taking pictures, the child pictures the
    /// machine, its digging, the crane's claw carrying its load (<see cref="CarryingPictureAt"/>), the loaded bed and
    /// the driver getting in.
    /// </summary>
    public IEnumerator PlayTheMachine(bool goodSizedLoad = false, bool pictures = false)
    {
        Note("step PlayTheMachine");
        yield return Until(() => Scene.State == DrivingState.StoppedAtMachine, 900, "the truck stops at the machine");
        yield return Frames(100);
        var machine = Scene.ActiveMachine;
        Check(machine != null, "no machine where the truck stopped");
        Machine = machine;
        if (pictures) yield return Picture("machine");
        var finger = MachineFingers.For(machine!, Truck);
        var second = MachineFingers.Second(machine!, Truck);
        var playsAtLeast = MachineFingers.PlaysAtLeast(machine!);
        var bed = Truck.Bed!.DeformableGround!;
        var before = bed.CalculateHeldDirtArea();
        var clock = 0f;
        var down = false;
        var secondDown = false;
        var carryingPictured = false;
        bool Done() => Scene.CanExitMachine && (!goodSizedLoad || Truck.Bed!.HasGoodSizedLoad) && clock >= playsAtLeast;
        // The press that ends the dig is made now: made at the dig's end, it would be the only garbage of the frames played.
        var press = Press(null, pictures ? "continue-armed" : null, current: true);
        for (var f = 0; f < 60 * 60 && !Done(); f++)
        {
            var at = finger(clock);
            var step = _input.At(Time.frameCount + 1);
            if (at is { } p) step.TouchDown(1, OnRoadScreen(p));
            else if (down) step.TouchUp(1);
            down = at != null;
            var also = second?.Invoke(clock);
            if (also is { } q) step.TouchDown(2, OnRoadScreen(q));
            else if (secondDown) step.TouchUp(2);
            secondDown = also != null;
            if (pictures && f == 210 && Pictured("digging")) PictureWanted = "digging";
            // The crane's claw on its way up out of the pit in the first round, its load in its jaws.
            if (pictures && !carryingPictured && clock >= CarryingPictureAt && machine is Quorvik.Machines.Crane.CraneController { Claw: { IsFull: true, IsAboveTruck: false } }
                && Pictured("carrying"))
            {
                carryingPictured = true;
                PictureWanted = "carrying";
            }
            // A frame without a routine object of its own: the finger moves every frame.
            yield return null;
            Watch();
            clock += Time.deltaTime;
        }
        Check(Done(), $"not enough dirt reached the bed in 60 s of play at the {machine!.GetType().Name} (bed {Number(bed.CalculateHeldDirtArea())})");
        Check(bed.CalculateHeldDirtArea() > before, "the bed holds no more than before");
        if (down) _input.At(Time.frameCount + 1).TouchUp(1);
        if (secondDown) _input.At(Time.frameCount + 1).TouchUp(2);
        Note($"load {Number(bed.CalculateHeldDirtArea())}");
        yield return Frames(60);
        if (pictures) yield return Picture("loaded");

        yield return press;
        if (pictures)
        {
            yield return Until(() => Scene.State == DrivingState.GettingIn, 300, "the driver gets in");
            yield return Frames(20);
            yield return Picture("getting-in");
        }
        yield return Until(() => Scene.State == DrivingState.Driving, 300, "the truck is driven");
        Check(machine!.State == MachineControllerState.World, $"the machine is {machine.State} after the truck left");
    }

    /// <summary>
    /// A finger held right of the middle drives the truck along the road to the building site, which parks it and tips
    /// the load into the hopper; the building rises (<see cref="Progress"/>).
    /// </summary>
    public IEnumerator DriveToTheSite(bool pictures = false)
    {
        Note("step DriveToTheSite");
        var story = StoryManager.Instance!;
        var before = story.BuildingSiteProgress;
        _input.At(Time.frameCount + 1).TouchDown(3, new Vector2(Screen.width * 0.97f, Screen.height * 0.2f));
        if (pictures)
        {
            // Long enough on the road to be seen driving; the truck is then put before the site.
            yield return Frames(Pictured("driving") ? 300 : 30);
            yield return Picture("driving");
        }
        if (pictures && DrivingTour.PutBeforeTheSite(Scene)) Note("put before the site");
        yield return Until(() => Scene.State == DrivingState.StoppingAtDestination, 9000, "the truck reaches the building site");
        _input.At(Time.frameCount + 1).TouchUp(3);
        var site = Scene.Site!;
        yield return Until(() => site.HopperSensor!.HasAddedDirt, 1500, "the load is tipped into the hopper");
        if (pictures) yield return Picture("tipping");
        yield return Until(() => site.Building is { IsUpdating: false, HasParticles: false }, 1200, "the building rises and rests");
        if (pictures) yield return Picture("risen");
        Loads++;
        Progress = (before, story.BuildingSiteProgress);
        Note($"progress {Number(before)} to {Number(story.BuildingSiteProgress)}");
    }

    /// <summary>An unfinished building: a touch once the load is in leads back to the machine menu.</summary>
    public IEnumerator BackForAnotherLoad()
    {
        Note("step BackForAnotherLoad");
        var site = Scene.Site!;
        Check(!site.Building!.IsFinished, "the building stands: there is no next load");
        if (site.State == BuildingSiteState.Dumping) yield return Tap(Middle);
        Check(site.State == BuildingSiteState.ChooseNextMachine, $"the site is {site.State}, not sending the truck back");
        yield return UntilShown(QuorvikResources.GetSceneReference("MachineMenu"), 900, "the machine menu again");
    }

    /// <summary>
    /// The finished building: a tap on a paint (summer; winter has no painting), the continue button, three stickers
    /// pulled off their hangers onto the building, the continue button, the reveal and the photo, and a touch on the
    /// photo leads to the intro.
    /// </summary>
    public IEnumerator FinishTheBuilding(bool pictures = false)
    {
        Note("step FinishTheBuilding");
        var site = Scene.Site!;
        var camera = site.Camera!;
        var winter = ThemeSkinner.Instance?.ThemeDefinition?.ThemeType == ThemeType.Winter;
        if (!winter)
        {
            yield return Until(() => site.State == BuildingSiteState.Painting, 900, "the painting");
            var paint = site.PaintController!;
            yield return Until(() => paint is { State: PaintControllerState.Active, IsBouncingButtons: false }, 900, "the palette is out");
            if (pictures) yield return Picture("palette");
            yield return Tap(OnScreen(camera, paint.ButtonAt(2)!.Transform.position));
            Check(paint.HasBeenTouched, "the tap on a paint missed the palette");
            yield return Press(site.ContinueButton, null);
        }
        yield return Until(() => site.State == BuildingSiteState.Customizing, 900, "the stickers");
        var stage = site.StickerController!;
        var middle = site.Building!.CustomizationCameraPosition!.position;
        var size = site.Building.CustomizationCameraSize;
        Vector2[] spots = [new(-0.13f, 0.02f), new(0.14f, 0.16f), new(0.03f, -0.16f)];
        var placed = 0;
        for (var i = 0; i < spots.Length; i++)
        {
            var dispenser = stage.Dispensers[(i * 2 + 1) % stage.Dispensers.Count];
            yield return Until(() => stage.IsShowing && dispenser.State == StickerDispenserState.Active && dispenser.AttachedSticker != null
                && Time.time - dispenser.StateStartTime > 0.8f, 900, "a sticker hangs ready");
            if (pictures && i == 0) yield return Picture("stickers");
            var sticker = dispenser.AttachedSticker!;
            var from = OnScreen(camera, sticker.Transform.position);
            var to = OnScreen(camera, middle + new Vector3(spots[i].x * size * 2f, spots[i].y * size * 2f, 0f));
            _input.At(Time.frameCount + 1).TouchDown(4, from);
            for (var f = 1; f <= 48; f++)
            {
                var t = f / 48f;
                _input.At(Time.frameCount + 1).TouchMove(4, Vector2.Lerp(from, to, t * t * (3f - 2f * t)));
                yield return Frames(1);
            }
            yield return Frames(30);
            _input.At(Time.frameCount + 1).TouchUp(4);
            yield return Frames(5);
            if (sticker.IsAttachedToBuilding) placed++;
        }
        Check(placed >= 2, $"only {placed} of three stickers stuck to the building");
        if (pictures) yield return Picture("decorated");
        yield return Press(site.ContinueButton, null);
        yield return Until(() => site.State == BuildingSiteState.Reveal, 300, "the reveal");
        if (pictures)
        {
            yield return Frames(60);
            yield return Picture("reveal");
        }
        yield return Until(() => site.State == BuildingSiteState.Photo, 600, "the photo");
        yield return Until(() => site.PhotoController?.LastPhoto != null && site.StateTime > BuildingSite.PhotoTouchDelay + 0.1f, 600, "the photo is shown");
        if (pictures) yield return Picture("photo");
        yield return Tap(Middle);
        yield return UntilShown(TitleIntro, 900, "the intro after the photo");
        Buildings++;
    }

    /// <summary>From the title's intro through its menus to the road: a building chosen and the first machine on offer.</summary>
    public IEnumerator PlayTheMenus(bool pictures = false)
    {
        yield return PlayFromIntro(pictures);
        yield return ChooseBuilding(pictures);
        yield return ChooseMachine(pictures: pictures);
    }

    /// <summary>
    /// On the road: a load dug at the machine (good-sized, unless the run takes pictures: then the first dirt in the bed
    /// will do, and the truck is put just before the site once it is seen driving, to keep the run short) and driven to
    /// the site; when it finishes the building, its paint, stickers, reveal and photo, and back at the intro.
    /// </summary>
    public IEnumerator PlayFromTheRoad(bool pictures = false)
    {
        yield return PlayTheMachine(goodSizedLoad: !pictures, pictures: pictures);
        yield return DriveToTheSite(pictures);
        if (!Scene.Site!.Building!.IsFinished) yield break;
        yield return FinishTheBuilding(pictures);
        if (pictures)
        {
            yield return Frames(60);
            yield return Picture("intro-again");
        }
    }

    /// <summary>
    /// One story from the title's intro back to it: a building chosen, loads by the first machine on offer until it
    /// stands (at most <paramref name="maxLoads"/>), its paint, stickers, reveal and photo.
    /// </summary>
    public IEnumerator PlayAStory(int maxLoads = 12)
    {
        yield return PlayFromIntro();
        yield return ChooseBuilding();
        var built = Buildings;
        for (var load = 0; ; load++)
        {
            Check(load < maxLoads, $"{maxLoads} loads did not finish the building (it stands {Number(StoryManager.Instance!.BuildingSiteProgress)})");
            yield return ChooseMachine();
            yield return PlayFromTheRoad();
            if (Buildings > built) break;
            yield return BackForAnotherLoad();
        }
    }

    /// <summary>
    /// A continue button pressed as a child does: a tap arms it (its face turns to the tick), a second tap fires it. A
    /// tap that found the button busy (bouncing, jiggling) is tried again.
    /// </summary>
    private IEnumerator Press(ContinueButton? button, string? armedPicture) => Press(button, armedPicture, current: false);

    /// <summary>
    /// The same; <paramref name="current"/>: the road's continue button, looked up as the press begins, so that the
    /// routine can be made before it is needed (at the dig's start: pressing then makes nothing in the dig's frames).
    /// </summary>
    private IEnumerator Press(ContinueButton? button, string? armedPicture, bool current)
    {
        if (current) button = ContinueButton.Current;
        Check(button != null, "no continue button");
        // Waited for here, not through a condition of its own, which the press would make as it began.
        for (var i = 0; i < 600 && !button!.IsShowing; i++)
        {
            yield return null;
            Watch();
        }
        Check(button!.IsShowing, "the continue button shows: not within 600 frames");
        for (var tries = 0; tries < 3 && button!.State is ContinueButton.States.Showing or ContinueButton.States.Armed; tries++)
        {
            if (button.State == ContinueButton.States.Showing) yield return Tap(OnScreen(button.Artboard, button.Continue));
            yield return Frames(20);
            if (armedPicture != null && tries == 0) yield return Picture(armedPicture);
            if (button.State == ContinueButton.States.Armed) yield return Tap(OnScreen(button.Artboard, button.Confirm));
            yield return Frames(10);
        }
        Note($"continue {button!.State}");
    }

    public void Dispose()
    {
        if (_keepTrace) Application.logMessageReceived -= OnLog;
    }
}

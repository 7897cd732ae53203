namespace Pimo.Sandbox;

/// <summary>What a sandbox's entry is handed: the value after its option (null when none was given), and which of its own flags were set.</summary>
public sealed record SandboxArguments(string? Value, IReadOnlySet<string> Flags, IReadOnlyDictionary<string, string>? FlagValues = null)
{
    /// <summary>The value given after a flag that takes one, or null when the flag was not given.</summary>
    public string? ValueOf(string flag) => FlagValues != null && FlagValues.TryGetValue(flag, out var v) ? v : null;
}

/// <summary>
/// What a sandbox's entry made of its arguments: the way to open it and the window size it opens at, or why the
/// arguments do not fit (the program then stops with exit code 2, before any window opens).
/// </summary>
public sealed class SandboxStart
{
    /// <summary>The size sandboxes open at unless their entry says: 16:9.</summary>
    public static readonly (int width, int height) DefaultWindowSize = (1280, 720);

    private SandboxStart(Action? open, string? error, (int width, int height) windowSize, bool quiet = false)
    {
        Open = open;
        Error = error;
        WindowSize = windowSize;
        Quiet = quiet;
    }

    /// <summary>
    /// The sandbox opens the app's own road (the title, its building site, the creator that leaves for the title
    /// screen), so it prints as the app does: warnings and errors, the developers' lines (its own account of where the
    /// run went among them) only with --verbose.
    /// </summary>
    public bool Quiet { get; }

    /// <summary>Builds the sandbox's scene; called once the window (or the headless device) is there.</summary>
    public Action? Open { get; }

    /// <summary>Why the arguments do not fit, or null.</summary>
    public string? Error { get; }

    public (int width, int height) WindowSize { get; }

    public static SandboxStart Run(Action open, (int width, int height)? windowSize = null) => new(open, null, windowSize ?? DefaultWindowSize);

    /// <summary>As <see cref="Run"/>, for a sandbox that prints as the app does (<see cref="Quiet"/>).</summary>
    public static SandboxStart RunQuietly(Action open, (int width, int height)? windowSize = null) => new(open, null, windowSize ?? DefaultWindowSize, quiet: true);

    public static SandboxStart Fail(string error) => new(null, error, DefaultWindowSize);
}

/// <summary>
/// One sandbox of the desktop program: its option, the value that may follow it (<c>NAME</c> when it must,
/// <c>[NAME]</c> when it may), the flags of its own that may be given with it, what it shows (as <c>--help</c> and
/// the README say it) and its entry, which reads the arguments and returns how to open it.
/// </summary>
public sealed record Sandbox(string Option, string Value, IReadOnlyList<string> Flags, string Description, Func<SandboxArguments, SandboxStart> Entry,
    IReadOnlyDictionary<string, string>? FlagPlaceholders = null)
{
    /// <summary>The placeholder of the value a flag takes ("KIND" for "--machine KIND"), or null for a plain flag.</summary>
    public string? PlaceholderOf(string flag) => FlagPlaceholders != null && FlagPlaceholders.TryGetValue(flag, out var p) ? p : null;

    /// <summary>Whether a value may follow the option.</summary>
    public bool TakesValue => Value.Length > 0;

    /// <summary>The option with its value, as the option tables show it: "--gallery [FOLDER]".</summary>
    public string Column => TakesValue ? $"{Option} {Value}" : Option;

    /// <summary>The option with its value and flags, as the usage line shows it: "--ground-sandbox [--dig] [--slow-device]".</summary>
    public string Usage => Flags.Count == 0 ? Column : Column + " " + string.Join(" ", Flags.Select(f => PlaceholderOf(f) is { } p ? $"[{f} {p}]" : $"[{f}]"));
}

/// <summary>
/// The one table of the sandboxes: the desktop program's <c>--help</c>, the README's table of sandboxes and the
/// window tests all read it. A new sandbox is one row here and its class beside this file.
/// </summary>
public static class Sandboxes
{
    public static readonly IReadOnlyList<Sandbox> All =
    [
        new("--physics-sandbox", "", ["--drive"],
            "the 2D physics sandbox: a truck driven with the arrow keys; --drive holds \"right\" for scripted runs",
            a => SandboxStart.Run(() => PhysicsSandbox.Build(a.Flags.Contains("--drive")))),
        new("--vector-sandbox", "", [], "the vector art sandbox", _ => SandboxStart.Run(VectorSandbox.Build)),
        new("--gallery", "[FOLDER]", [], "the SVG gallery: a folder's SVG files, then the app's own art (a FOLDER that is not there is refused)",
            a => a.Value is { } folder && !Directory.Exists(folder)
                ? SandboxStart.Fail($"--gallery: there is no folder '{folder}'.")
                : SandboxStart.Run(() => GallerySandbox.Build(a.Value))),
        new("--ui-test", "", [], "the interface page: buttons that count their taps and the other controls", _ => SandboxStart.Run(UiTestPage.Build)),
        new("--sounds", "", [], "the sounds page: click a card to play its sound", _ => SandboxStart.Run(SoundsPage.Build)),
        new("--strings", "", [], "the shell's texts in the current language (try it with --locale ja-JP)", _ => SandboxStart.Run(StringsPage.Build)),
        new("--render-sandbox", "", [], "smooth edges on the screen and in render textures of 1, 4 and 8 samples, and a masked picture",
            _ => SandboxStart.Run(RenderSandbox.Build)),
        new("--artboard", "[WxH]", [],
            "a laid-out meadow: the sun and the home button stay pinned to the top corners as the window is resized (opened at W × H pixels)",
            Artboard),
        new("--nav-test", "", [],
            "two scenes: a tap on the meadow's button fades to the seaside, which goes back by the circle wipe; the mouse is one touch, "
            + "and a right-click pins an extra finger (a right-click beside it lifts it)",
            _ => SandboxStart.Run(NavTest.Load)),
        new("--shell-test", "[home]", [],
            "a project scene whose play button opens the title (its entry scene, the dig site) through the project navigator; "
            + "home takes the road back two seconds after the title came in",
            ShellTestEntry),
        new("--play-animation", "NAME", [], "plays a mesh animation (BrandIntro, TitleLoop, or a resource path), again a second after it ends",
            PlayAnimation),
        new("--machine-sandbox", "[KIND]", ["--play", "--plain"],
            "a machine at work at its stop: its dirt, its operator and a bin standing in for the truck's bed (KIND: " + string.Join(", ", MachineSandbox.Kinds) + "); drag "
            + "the machine with the left button; the continue button shows once dirt is in the bin. --play drives it with a scripted "
            + "finger (the crane's rests a second finger on the screen in its second round, so that the claw pulls out the monster); --plain shows the look of a slow device",
            MachineSandbox.Start),
        new("--ground-sandbox", "", ["--dig", "--slow-device"],
            "dirt on a summer road: drag with the left button to dig, with the right to pour loose dirt; Space blasts under the pointer; "
            + "dig out the buried star. --dig plays a scripted dig, pour and blast; --slow-device draws the dirt as a slow device does "
            + "(flat dirt, plain discs)",
            a => SandboxStart.Run(() =>
            {
                Quorvik.DeviceUtil.ForceSlowDevice = a.Flags.Contains("--slow-device");
                GroundSandbox.Build(a.Flags.Contains("--dig"));
            })),
        new("--truck-sandbox", "[SEED]", ["--autopilot", "--tip", "--panels"],
            "the truck with a full bed on the trip generated from SEED: hold the pointer right of the centre to drive, left to "
            + "reverse or brake; drag the truck to lift it; B tips the bed; D shows the truck's and its wheels' developer panels. "
            + "--autopilot drives to the road's end by itself, --tip drives a little way, parks and tips the bed, --panels shows the panels "
            + "from the start",
            TruckSandbox.Entry),
        new("--site-sandbox", "[NAME]", ["--built", "--autoplay", "--finished"],
            "the building site at a road's end with the building NAME (House; the Snow Fort with --theme winter) and a truck with a "
            + "full bed: hold the pointer right of the centre to drive in; the site parks it, tips the load and raises the building, "
            + "then the finished building is painted, decorated with stickers (drag them off their hangers), admired and photographed; "
            + "an unfinished one gets a new load, and a tap on the photo starts over. --built (0 to 1) sets how much stands before the "
            + "load, --autoplay plays it all with a scripted finger, again and again (the first error logged ends the program with "
            + "exit code 1), --finished starts with the building standing, at the painting",
            SiteSandbox.Entry,
            new Dictionary<string, string> { ["--built"] = "P" }),
        new("--building-gallery", "[PAINT]", [],
            "the finished buildings of the current theme (the sixteen summer ones, the ten winter ones with --theme winter) standing in a grid, each in its paint PAINT (1 to 4; the first when none is given)",
            BuildingGallery.Entry),
        new("--trip-sandbox", "[SEED]", ["--at"],
            "a generated trip of the current theme (--theme winter for winter) that the camera flies over from the machine to the "
            + "destination: the arrow keys scroll and lift the view, N builds the next seed's trip; --at (machine, middle, destination) "
            + "holds the camera there",
            TripSandbox.Entry,
            new Dictionary<string, string> { ["--at"] = "PLACE" }),
        new("--quorvik", "SCENE", ["--machine", "--blueprint", "--progress", "--drive-out", "--scripted-child", "--pictures", "--pictures-from", "--seed"],
            "opens the app straight in the Quorvik title at one of its scenes (" + QuorvikStart.SceneList + ") through the project navigator, "
            + "as the start button does; --machine (" + QuorvikStart.MachineList + "), --blueprint (a building: House, Castle, Cupcake, …, "
            + "WinterWoollyHat) and --progress (0 to 1, how much of the building stands) set the story as the title comes in; "
            + "with Driving, --drive-out plays the stop out (the truck leaves the machine, then is put just before the road's end); "
            + "--scripted-child has a scripted child play on by touch (from Intro through the menus to the road; from Driving a load dug, "
            + "driven and tipped at the site and, once the building stands, its paint, stickers, reveal and photo) and quit, "
            + "--pictures FOLDER writing a picture of each step there (from the step --pictures-from names on, the frames before it not drawn; "
            + "exit code 1 when the folder cannot be made); "
            + "--seed N seeds the engine's generator (the trip's seeds, and so which of a kind's machines its tile shows, come from it)",
            QuorvikStart.Entry,
            new Dictionary<string, string> { ["--machine"] = "KIND", ["--blueprint"] = "NAME", ["--progress"] = "P", ["--pictures"] = "FOLDER", ["--pictures-from"] = "STEP", ["--seed"] = "N" }),
        new("--playset", "", PlaysetDemoOptions.Names,
            "the demo playset: a wide garden panned with a drag (the hills slide slower), whose apple, teacup, lemon and ball are "
            + "grabbed, dragged and flung; a drag up or down tilts it between the garden and the tree's crown above it; a tap changes the tablecloth (what stands on it hops), flowers spring back when touched, the "
            + "lantern swings and lights up at a tap, the sun brings the night and the moon the day, and R leaves and comes back; "
            + "cups and fruit snap onto the dresser's shelves, fall to the lawn and slide, and the basket fills itself again; "
            + "Pip the critter and a long-legged bird breathe, look at what is carried (the bird walks and flaps toward it), eat "
            + "fruit let go at their mouths, pull a face and hop when poked and sleep at night; the crew, three stored characters built by the character factory, stands before the shed, pulls a face and babbles as the garden opens and when tapped, and is carried like any piece; "
            + "--fling plays a scripted grab of the ball, --pan (left or right) drags the view to that end, --night taps the sun, "
            + "--leave presses R at frame 140, --pieces pans to the dresser, drops a lemon on the lawn and holds a cup in the air, --feed carries an apple to Pip and lets it go at Pip's mouth; "
            + "the plate cupboard packs its plates away at a tap and brings them out at the next, the magic hat turns an apple into "
            + "a lemon and a lemon into an apple, and the slide at the left end throws what is put on it onto the lawn; --toys "
            + "switches the cupboard at frame 20 and again a second after it has packed and puts a lemon (frame 90) and an apple (frame 175) on the slide; --tilt drags the view up to the treetop at frame 20; "
            + "--meadow widens the garden with a meadow past the shed and opens the view there (with --pan right at its right end, by the train): a trash can, a cupboard with sliding doors, a pond where fruit floats and cups sink, "
            + "a rain cloud over it (a tap stops and starts the rain), a merry-go-round, a campfire (a tap puts it out or lights it), a car to drag and a toy train, "
            + "with a tune whose parts swell near the pond, the merry-go-round and the fire; "
            + "--arrival holds the garden until the crew is built, then its staging puts the crew in its places and the opening glide presents it",
            PlaysetEntry,
            PlaysetDemoOptions.Placeholders),
        new("--parents-screens", "[SCREEN]", [],
            "the app, and once its title screen is in, a parents' screen opened over it (" + ParentsScreensPage.ScreenList + "): the Connecting "
            + "screen closes again by its transition after a while, the parental gate by a pass, a cancel or the third wrong year in a row "
            + "(which locks it for a minute: reopened within it, the gate waits, a clock in a ring of dots, and then closes as a cancel), "
            + "the update prompt (the next major "
            + "version on offer) by its close button, the support form by its close button (support opens it on its subjects, support-filled on a "
            + "bug report typed in with a mistyped address, so that Send shows the error; no account server is set, so a message that passes the "
            + "checks fails at once); update, support and support-filled open as the developer overlay's \"Parents\" page (a developer run's) opens them, behind "
            + "the gate (type an adult's birth year on its keypad), errors shows the form's six error screens one after another, each for 1.5 s "
            + "(the sixth by about frame 750)",
            ParentsScreensPage.Entry),
        new("--crew-sandbox", "", [],
            "the crew's starter characters (children, one in a wheelchair, and small creatures) built by the character factory on a "
            + "meadow of the current theme; every second each is retrofitted to its next outfit (tops, shoes, hats and eyes pass along the row)",
            _ => SandboxStart.Run(CrewSandbox.Build)),
        new("--creator", "", ["--step", "--open", "--grab"],
            "the character creator on slot 0 (a random child when it is empty): the hub wheel of its fourteen step icons beside the character, "
            + "seven round the rim at a time (drag the wheel to turn it to the others), each step a screen with a scroll row of option characters (and colour samples); leaving saves the slot and goes back to the title "
            + "screen; --step opens the hair screen once the hub is in, --open STEP another step ("
            + string.Join(", ", CreatorSandbox.StepNames) + "), --grab holds the character",
            CreatorSandbox.Entry, new Dictionary<string, string> { ["--open"] = "STEP" }),
        new("--first-scene", "", [], "the engine's first scene: meshes, a picture drawn into a render texture and a photo of it",
            _ => SandboxStart.Run(FirstScene.Load)),
    ];

    /// <summary>The sandbox of an option, or null.</summary>
    public static Sandbox? Find(string option) => All.FirstOrDefault(s => s.Option == option);

    /// <summary>
    /// Reads the arguments the program did not take as its own: at most one sandbox option, the value after it
    /// when it takes one (the next argument that is not an option), and its flags in any place. An unknown
    /// argument, a flag without its sandbox or a second sandbox is an error.
    /// </summary>
    public static SandboxStart Parse(IReadOnlyList<string> args)
    {
        Sandbox? chosen = null;
        string? value = null;
        var flags = new HashSet<string>(StringComparer.Ordinal);
        var flagValues = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            if (Find(args[i]) is { } sandbox)
            {
                if (chosen != null) return SandboxStart.Fail("Choose one sandbox.");
                chosen = sandbox;
                if (sandbox.TakesValue && i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
            }
            else if (All.FirstOrDefault(s => s.Flags.Contains(args[i])) is { } owner)
            {
                flags.Add(args[i]);
                if (owner.PlaceholderOf(args[i]) is { } placeholder)
                {
                    if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return SandboxStart.Fail($"{args[i]} needs a value after it ({args[i]} {placeholder}).");
                    flagValues[args[i]] = args[++i];
                }
            }
            else
            {
                return SandboxStart.Fail($"Unknown option '{args[i]}'.");
            }
        }
        if (chosen == null && flags.Count == 0) return SandboxStart.Fail("No sandbox was named.");
        if (chosen == null)
        {
            var owner = All.First(s => s.Flags.Contains(flags.First()));
            return SandboxStart.Fail(FlagsGoWith(owner));
        }
        if (flags.Any(f => !chosen.Flags.Contains(f)))
        {
            var owner = All.First(s => s.Flags.Contains(flags.First(f => !chosen.Flags.Contains(f))));
            return SandboxStart.Fail(FlagsGoWith(owner));
        }
        return chosen.Entry(new SandboxArguments(value, flags, flagValues));
    }

    private static string FlagsGoWith(Sandbox owner) =>
        $"{string.Join(" and ", owner.Flags)} {(owner.Flags.Count == 1 ? "goes" : "go")} with {owner.Option}.";

    private static SandboxStart Artboard(SandboxArguments a)
    {
        if (a.Value == null) return SandboxStart.Run(() => ArtboardPage.Build());
        var parts = a.Value.Split('x');
        if (parts.Length != 2 || !int.TryParse(parts[0], out int w) || !int.TryParse(parts[1], out int h) || w is < 200 or > 4096 || h is < 200 or > 4096)
            return SandboxStart.Fail("--artboard takes a window size WxH (from 200x200 to 4096x4096).");
        return SandboxStart.Run(() => ArtboardPage.Build(), (w, h));
    }

    private static SandboxStart PlayAnimation(SandboxArguments a)
    {
        if (a.Value is not { } name) return SandboxStart.Fail("--play-animation needs the name of an animation.");
        if (AnimationPage.Find(name) is not { } animation)
            return SandboxStart.Fail($"--play-animation {name}: no mesh animation is packaged as \"{AnimationPage.ResourcePath(name)}\".");
        return SandboxStart.Run(() => AnimationPage.Build(animation));
    }

    private static SandboxStart PlaysetEntry(SandboxArguments a)
    {
        string? pan = a.ValueOf("--pan");
        if (pan is not (null or "left" or "right")) return SandboxStart.Fail($"--pan takes left or right, not '{pan}'.");
        var options = PlaysetDemoOptions.From(a);
        return SandboxStart.Run(() => PlaysetDemo.Build(options));
    }

    private static SandboxStart ShellTestEntry(SandboxArguments a) => a.Value switch
    {
        null => SandboxStart.Run(() => ShellTest.Load(false)),
        "home" => SandboxStart.Run(() => ShellTest.Load(true)),
        _ => SandboxStart.Fail($"--shell-test takes home or nothing, not '{a.Value}'."),
    };
}

using System.Globalization;
using Engine;
using PimoApp.Project;
using PimoCore.Scenes;
using PimoNavigation;
using Quorvik;
using Quorvik.Building;
using Quorvik.Driving;

namespace Pimo.Sandbox;

/// <summary>
/// <c>--quorvik SCENE</c>: opens the Quorvik title through the project navigator (the shell test's project scene,
/// its play button pressed at once, as the start button opens it), sets the story from <c>--machine</c>,
/// <c>--blueprint</c> and <c>--progress</c> once the title has come in, and goes on to SCENE when it is not the
/// title's entry scene. What happens is logged as debug lines (printed with --verbose), so a scripted run can tell
/// where it went.
/// </summary>
public static class QuorvikStart
{
    /// <summary>The title's scenes that can be opened.</summary>
    public static readonly IReadOnlyList<string> Scenes = ["Intro", "BlueprintMenu", "MachineMenu", "Driving"];

    public const string EntryScene = "Intro";

    public static string SceneList => string.Join(", ", Scenes);

    public static string MachineList => string.Join(", ", Enum.GetNames<MachineType>().Skip(1));

    public static SandboxStart Entry(SandboxArguments a)
    {
        if (a.Value is not { } scene || !Scenes.Contains(scene, StringComparer.Ordinal))
            return SandboxStart.Fail($"--quorvik takes one of the title's scenes: {SceneList}.");
        MachineType? machine = null;
        if (a.ValueOf("--machine") is { } m)
        {
            if (!Enum.TryParse<MachineType>(m, false, out var kind) || kind == MachineType.Unknown || !Enum.IsDefined(kind))
                return SandboxStart.Fail($"--machine takes one of {MachineList}, not '{m}'.");
            machine = kind;
        }
        BlueprintType? blueprint = null;
        if (a.ValueOf("--blueprint") is { } b)
        {
            if (!Enum.TryParse<BlueprintType>(b, false, out var name) || name == BlueprintType.Unknown || !Enum.IsDefined(name))
                return SandboxStart.Fail($"--blueprint takes a building of the title (House, Castle, …, WinterWoollyHat), not '{b}'.");
            blueprint = name;
        }
        float? progress = null;
        if (a.ValueOf("--progress") is { } p)
        {
            if (!float.TryParse(p, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || !(value >= 0f && value <= 1f))
                return SandboxStart.Fail($"--progress takes a number from 0 to 1, not '{p}'.");
            progress = value;
        }
        var drive = a.Flags.Contains("--drive-out");
        if (drive && scene != "Driving") return SandboxStart.Fail("--drive-out plays the Driving scene only: use it with --quorvik Driving.");
        var autoplay = a.Flags.Contains("--scripted-child");
        if (autoplay && (drive || scene is not (EntryScene or "Driving")))
            return SandboxStart.Fail("--scripted-child plays from Intro or Driving, without --drive-out.");
        var pictures = a.ValueOf("--pictures");
        if (pictures != null && !autoplay) return SandboxStart.Fail("--pictures FOLDER takes the pictures of --scripted-child: use them together.");
        var from = a.ValueOf("--pictures-from");
        if (from != null && pictures == null) return SandboxStart.Fail("--pictures-from STEP names the first picture of --pictures FOLDER: use them together.");
        int? seed = null;
        if (a.ValueOf("--seed") is { } n)
        {
            if (!int.TryParse(n, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
                return SandboxStart.Fail($"--seed takes a whole number, not '{n}'.");
            seed = value;
        }
        return SandboxStart.RunQuietly(() =>
        {
            Load(scene, machine, blueprint, progress, drive, autoplay, pictures, from);
            // The trip's seeds (and with them which machine of a kind its tile shows) and the menus' draws come from it.
            if (seed is { } s) Engine.Random.InitState(s);
        });
    }

    /// <param name="boot">Boots the app into the shell's scene first; without, the shell's scene is already shown (booted earlier with <see cref="ShellTest.Load"/>).</param>
    public static void Load(string scene, MachineType? machine, BlueprintType? blueprint, float? progress, bool drive = false,
        bool autoplay = false, string? pictures = null, string? picturesFrom = null, bool boot = true)
    {
        if (boot) ShellTest.Load(false);
        var host = new SceneObject("QuorvikStart");
        EngineObject.DontDestroyOnLoad(host);
        var driver = host.AddComponent<QuorvikStartDriver>();
        (driver.Scene, driver.Machine, driver.Blueprint, driver.Progress) = (scene, machine, blueprint, progress);
        if (drive) host.AddComponent<DrivingTour>();
        if (!autoplay) return;
        // The same story every run: the menus' draws and the trips come from the engine's generator.
        Engine.Random.InitState(2026);
        var player = host.AddComponent<ScriptedChildPlayer>();
        (player.Scene, player.PicturesFolder, player.PicturesFrom) = (scene, pictures, picturesFrom);
    }
}

/// <summary>
/// <c>--drive-out</c>: plays the driving scene's states out for tooling. 15 frames after the truck has stopped at the
/// machine it leaves (as if the child had dug enough into the bed); 40 frames into the drive the truck is put at the
/// road's end, rolling, 3 units before the building site's parking place (or just past the arrival without a site),
/// where the site takes it over. Each step, and each state of the site, is logged with its frame.
/// </summary>
public sealed class DrivingTour : ScriptComponent
{
    public const int LeaveAfterFrames = 15, JumpAfterFrames = 40;

    private int _stoppedAt = -1, _drivingAt = -1;
    private bool _jumped, _arrived;
    private Quorvik.Building.BuildingSiteState _siteState;

    /// <summary>
    /// Puts the driving truck at the road's end, rolling, 3 units before the building site's parking place (or just past
    /// the arrival without a site), where the site takes it over; false when there is no truck or road's end yet.
    /// </summary>
    public static bool PutBeforeTheSite(DrivingController scene)
    {
        if (scene.Vehicle is not { } truck || scene.ArrivalX is not { } x) return false;
        truck.SetPosition(scene.Site?.ParkingPosition is { } parking ? Math.Max(x + 0.5f, parking.position.x - 3f) : x + 0.5f);
        if (truck.Rigidbody is { } body) body.velocity = new Vector2(3f, 0f);
        scene.Camera?.UpdatePosition(false);
        return true;
    }

    protected override void Update()
    {
        if (DrivingController.Current is not { } scene) return;
        if (scene.State == DrivingState.StoppedAtMachine && _stoppedAt < 0)
        {
            _stoppedAt = Time.frameCount;
            Debug.Log($"quorvik: stopped at the machine (frame {Time.frameCount})");
        }
        if (_stoppedAt >= 0 && _drivingAt < 0 && scene.State == DrivingState.StoppedAtMachine && Time.frameCount >= _stoppedAt + LeaveAfterFrames)
        {
            scene.CanExitMachine = true;
            scene.ExitActiveMachine();
        }
        if (scene.State == DrivingState.Driving && _drivingAt < 0)
        {
            _drivingAt = Time.frameCount;
            Debug.Log($"quorvik: driving (frame {Time.frameCount})");
        }
        if (_drivingAt >= 0 && !_jumped && Time.frameCount >= _drivingAt + JumpAfterFrames && PutBeforeTheSite(scene))
        {
            _jumped = true;
            Debug.Log($"quorvik: put before the road's end (frame {Time.frameCount})");
        }
        if (scene.Site is { } site && site.State != _siteState)
        {
            _siteState = site.State;
            Debug.Log($"quorvik: the building site is {_siteState} (frame {Time.frameCount})");
        }
        if (scene.State == DrivingState.StoppedAtDestination && _jumped && !_arrived)
        {
            _arrived = true;
            Debug.Log($"quorvik: stopped at the destination (frame {Time.frameCount})");
        }
    }
}

/// <summary>Presses the project scene's play button once it is there, then sets the story and goes on to the scene asked for.</summary>
public sealed class QuorvikStartDriver : ScriptComponent
{
    internal string Scene = QuorvikStart.EntryScene;
    internal MachineType? Machine;
    internal BlueprintType? Blueprint;
    internal float? Progress;

    private bool _pressed, _toldMachine;

    protected override void Update()
    {
        // Which machine the road's first tile built (a kind with two shows the one its seed picks).
        if (!_toldMachine && DrivingController.Current is { State: DrivingState.StoppedAtMachine, ActiveMachine: { } machine })
        {
            _toldMachine = true;
            Debug.Log($"quorvik: the machine is {machine.GetType().FullName}");
        }
        if (_pressed || FindObjectOfType<ShellTestController>() is not { } project) return;
        _pressed = true;
        ProjectNavigator.Instance.DidNavigateToContent += _ => TitleCameIn();
        project.Play();
    }

    private void TitleCameIn()
    {
        if (StoryManager.Instance is { } story)
        {
            if (Machine is { } m) story.Machine = m;
            if (Blueprint is { } b) story.Blueprint = b;
            if (Progress is { } p) story.BuildingSiteProgress = p;
            Debug.Log($"quorvik: the story holds {story.Machine}, {story.Blueprint}, {story.Vehicle}, progress {story.BuildingSiteProgress.ToString("G7", CultureInfo.InvariantCulture)}");
        }
        if (Scene == QuorvikStart.EntryScene)
        {
            Debug.Log($"quorvik: at {Scene} (frame {Time.frameCount})");
            return;
        }
        var reference = QuorvikResources.GetSceneReference(Scene);
        if (SceneNavigator.Instance is { } navigator && navigator.CanNavigateToScene(reference))
        {
            navigator.NavigateToScene(reference, null, null, null, true, true);
            Debug.Log($"quorvik: going on to {Scene} (frame {Time.frameCount})");
        }
    }
}

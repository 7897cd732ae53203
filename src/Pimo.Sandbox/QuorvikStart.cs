using System.Globalization;
using Engine;
using PimoApp.Project;
using PimoCore.Scenes;
using PimoNavigation;
using Quorvik;

namespace Pimo.Sandbox;

/// <summary>
/// <c>--quorvik SCENE</c>: opens the Quorvik title through the project navigator (the shell test's project scene,
/// its play button pressed at once, as the start button opens it), sets the story from <c>--machine</c>,
/// <c>--blueprint</c> and <c>--progress</c> once the title has come in, and goes on to SCENE when it is not the
/// title's entry scene. What happens is printed, so a scripted run can tell where it went.
/// </summary>
public static class QuorvikStart
{
    /// <summary>The title's scenes that can be opened.</summary>
    public static readonly IReadOnlyList<string> Scenes = ["Intro", "BlueprintMenu", "MachineMenu"];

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
        return SandboxStart.Run(() => Load(scene, machine, blueprint, progress));
    }

    public static void Load(string scene, MachineType? machine, BlueprintType? blueprint, float? progress)
    {
        ShellTest.Load(false);
        var host = new SceneObject("QuorvikStart");
        EngineObject.DontDestroyOnLoad(host);
        var driver = host.AddComponent<QuorvikStartDriver>();
        (driver.Scene, driver.Machine, driver.Blueprint, driver.Progress) = (scene, machine, blueprint, progress);
    }
}

/// <summary>Presses the project scene's play button once it is there, then sets the story and goes on to the scene asked for.</summary>
public sealed class QuorvikStartDriver : ScriptComponent
{
    internal string Scene = QuorvikStart.EntryScene;
    internal MachineType? Machine;
    internal BlueprintType? Blueprint;
    internal float? Progress;

    private bool _pressed;

    protected override void Update()
    {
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
            Console.WriteLine($"quorvik: the story holds {story.Machine}, {story.Blueprint}, {story.Vehicle}, progress {story.BuildingSiteProgress.ToString("G7", CultureInfo.InvariantCulture)}");
        }
        if (Scene == QuorvikStart.EntryScene)
        {
            Console.WriteLine($"quorvik: at {Scene} (frame {Time.frameCount})");
            return;
        }
        var reference = QuorvikResources.GetSceneReference(Scene);
        if (SceneNavigator.Instance is { } navigator && navigator.CanNavigateToScene(reference))
        {
            navigator.NavigateToScene(reference, null, null, null, true, true);
            Console.WriteLine($"quorvik: going on to {Scene} (frame {Time.frameCount})");
        }
    }
}

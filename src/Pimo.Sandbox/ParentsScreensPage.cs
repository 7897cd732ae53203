using Engine;
using Engine.Scenes;
using PimoCore.Scenes;
using PimoParents;
using Standalone.Project;

namespace Pimo.Sandbox;

/// <summary>
/// <c>--parents-screens [SCREEN]</c>: the app as it starts, and once its title screen is in, one of the parents'
/// screens opened over it through the screens' task runner: the "Connecting" screen (closed again by its transition
/// after a while), the parental gate (closed by a pass or a cancel) or the update prompt with the next major version
/// on offer (closed by its close button). What happens is printed with its frame, so a
/// scripted run can tell when to look.
/// </summary>
public static class ParentsScreensPage
{
    /// <summary>The screens the page opens, by the value of its option.</summary>
    public static readonly IReadOnlyList<string> Screens = ["connecting", "gate", "update"];

    public static string ScreenList => string.Join(", ", Screens);

    public static SandboxStart Entry(SandboxArguments a)
    {
        string screen = a.Value ?? Screens[0];
        if (!Screens.Contains(screen, StringComparer.Ordinal)) return SandboxStart.Fail($"--parents-screens takes one of {ScreenList}, not '{screen}'.");
        return SandboxStart.Run(() => Load(screen));
    }

    /// <summary>Frames after the title screen came in before the screen opens.</summary>
    public const int OpenAfterFrames = 20;

    /// <summary>Frames the screen stays open once its entrance has ended.</summary>
    public const int OpenForFrames = 90;

    private static readonly SceneReference Bootstrap = new("c5be2cb5d4cc4372810c3e0a3892239d");

    public static void Load(string screen)
    {
        string path = Bootstrap.ScenePath ?? throw new InvalidOperationException($"The scene map holds no scene with the GUID {Bootstrap.Guid}.");
        EngineBoot.Start(path);
        var host = new SceneObject("ParentsScreensPage");
        EngineObject.DontDestroyOnLoad(host);
        host.AddComponent<ParentsScreensPageDriver>().Screen = screen;
    }
}

/// <summary>Opens the screen once the title screen is in; the connecting screen closes a while after it has appeared.</summary>
public sealed class ParentsScreensPageDriver : ScriptComponent
{
    internal string Screen = "connecting";

    private int _titleFrame = -1;
    private int _appearedFrame = -1;
    private bool _opened;
    private bool _closed;

    protected override void Update()
    {
        if (_titleFrame < 0)
        {
            if (FindObjectOfType<TessaryStandaloneTitleSceneController>() == null) return;
            _titleFrame = Time.frameCount;
            Console.WriteLine($"parents-screens: the title screen is in (frame {_titleFrame})");
        }
        if (!_opened && Time.frameCount >= _titleFrame + ParentsScreensPage.OpenAfterFrames)
        {
            _opened = true;
            var runner = ParentsScreens.Runner;
            if (Screen == "gate")
            {
                OpenGate(runner);
                return;
            }
            if (Screen == "update")
            {
                OpenUpdatePrompt(runner);
                return;
            }
            var loader = ParentsScreens.Factory.CreateViewLoader<ActivityIndicatorConnectingView>();
            loader.OnViewDidAppearAction = _ =>
            {
                _appearedFrame = Time.frameCount;
                Console.WriteLine($"parents-screens: the connecting screen is open (frame {_appearedFrame})");
            };
            loader.OnViewDidDisappearAction = _ => Console.WriteLine($"parents-screens: the connecting screen has closed (frame {Time.frameCount})");
            Console.WriteLine($"parents-screens: opening the connecting screen (frame {Time.frameCount})");
            runner.OpenView(loader, true, false);
        }
        if (_appearedFrame >= 0 && !_closed && Time.frameCount >= _appearedFrame + ParentsScreensPage.OpenForFrames)
        {
            _closed = true;
            Console.WriteLine($"parents-screens: closing the connecting screen (frame {Time.frameCount})");
            ParentsScreens.Runner.CloseIfNotBusy(true);
        }
    }

    private static void OpenGate(CoordinatorRunner runner)
    {
        var gate = ParentsScreens.Factory.CreateCoordinator<ParentalLockCoordinator>("ParentsScreensPage");
        gate.IsForced = true;
        gate.PassAction = () => Closing(runner, "gate", "passed");
        gate.CancelAction = () => Closing(runner, "gate", "cancelled");
        gate.FailAction = () => Console.WriteLine($"parents-screens: the gate failed (frame {Time.frameCount})");
        Console.WriteLine($"parents-screens: opening the gate (frame {Time.frameCount})");
        runner.RunNext(gate);
    }

    private static void OpenUpdatePrompt(CoordinatorRunner runner)
    {
        var config = ParentsScreens.Config;
        config.Source = static () => DefineFlowOperation.Offering(UpdateVersionFlow.Presets.UpdateAvailable);
        config.LastUpdateVersionDisplayed = null;
        var prompt = ParentsScreens.Factory.CreateCoordinator<AppUpdateCoordinator>("ParentsScreensPage");
        prompt.ExitAction = () => Console.WriteLine($"parents-screens: the update prompt will not show (frame {Time.frameCount})");
        prompt.ImpressionAction = () => Console.WriteLine($"parents-screens: the update prompt shows {config.LastUpdateVersionDisplayed ?? UpdateVersionFlow.Presets.UpdateAvailable.UpdateVersion.ToString()} (frame {Time.frameCount})");
        prompt.CloseAction = () => Closing(runner, "update prompt", "closed");
        Console.WriteLine($"parents-screens: opening the update prompt (frame {Time.frameCount})");
        runner.RunNext(prompt);
    }

    private static void Closing(CoordinatorRunner runner, string screen, string how)
    {
        Console.WriteLine($"parents-screens: the {screen} {how} (frame {Time.frameCount})");
        runner.CloseIfNotBusy(true);
    }
}

using Engine;
using Engine.Scenes;
using PimoCore.Scenes;
using PimoParents;
using Standalone.Project;

namespace Pimo.Sandbox;

/// <summary>
/// <c>--parents-screens [SCREEN]</c>: the app as it starts, and once its title screen is in, one of the parents'
/// screens opened over it through the screens' task runner: the "Connecting" screen (closed again by its transition
/// after a while), the parental gate (closed by a pass or a cancel; closed by its lock-out, it is opened again to show
/// it waiting), the update prompt with the next major version
/// on offer (closed by its close button), the support form on its list of subjects, the support form of a bug report
/// filled in as a parent might type it (its address mistyped, so that Send shows the error), or the support form's six
/// error screens one after another. What happens is printed with its frame, so a scripted run can tell when to look.
/// </summary>
public static class ParentsScreensPage
{
    /// <summary>The screens the page opens, by the value of its option.</summary>
    public static readonly IReadOnlyList<string> Screens = ["connecting", "gate", "update", "support", "support-filled", "errors"];

    public static string ScreenList => string.Join(", ", Screens);

    public static SandboxStart Entry(SandboxArguments a)
    {
        string screen = a.Value ?? Screens[0];
        if (!Screens.Contains(screen, StringComparer.Ordinal)) return SandboxStart.Fail($"--parents-screens takes one of {ScreenList}, not '{screen}'.");
        return SandboxStart.Run(() => Load(screen));
    }

    /// <summary>Frames after the title screen came in before the screen opens.</summary>
    public const int OpenAfterFrames = 20;

    /// <summary>Frames after the gate was closed by its lock-out before it is opened again (waiting).</summary>
    public const int ReopenAfterFrames = 30;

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
    private int _reopenGateFrame = -1;
    private int _appearedFrame = -1;
    private int _errors = -1;
    private int _errorFrame = -1;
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
            if (Screen is "support" or "support-filled")
            {
                OpenSupportForm(runner, Screen == "support-filled");
                return;
            }
            if (Screen == "errors")
            {
                _errors = 0;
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
        if (_reopenGateFrame >= 0 && Time.frameCount >= _reopenGateFrame && !ParentsScreens.IsBusyOrOpen)
        {
            _reopenGateFrame = -1;
            Console.WriteLine($"parents-screens: opening the gate again (frame {Time.frameCount})");
            ParentsDevUI.OpenParentalGate(gate => Report(ParentsScreens.Runner, gate, "gate"));
        }
        if (_errors >= 0) ShowErrors(ParentsScreens.Runner);
        if (_appearedFrame >= 0 && !_closed && Time.frameCount >= _appearedFrame + ParentsScreensPage.OpenForFrames)
        {
            _closed = true;
            Console.WriteLine($"parents-screens: closing the connecting screen (frame {Time.frameCount})");
            ParentsScreens.Runner.CloseIfNotBusy(true);
        }
    }

    // The screens open as the developer overlay's parents page opens them: the gate, then what lies behind it.
    private void OpenGate(CoordinatorRunner runner)
    {
        Console.WriteLine($"parents-screens: opening the gate (frame {Time.frameCount})");
        ParentsDevUI.OpenParentalGate(gate => Report(runner, gate, "gate", () => _reopenGateFrame = Time.frameCount + ParentsScreensPage.ReopenAfterFrames));
    }

    /// <summary>
    /// Prints what the page's gate does, then does what the page's gate does: a pass closes the gate itself only when
    /// nothing lies behind it, a cancel closes it, and the third wrong year in a row closes it and locks it. A gate
    /// closed by its lock-out is opened again a little later (<paramref name="reopen"/>), so that a scripted run sees
    /// the gate waiting.
    /// </summary>
    private static void Report(CoordinatorRunner runner, ParentalLockCoordinator gate, string? behind, Action? reopen = null)
    {
        if (gate.WaitSeconds > 0f) Console.WriteLine($"parents-screens: the gate opens waiting {gate.WaitSeconds:0} s (frame {Time.frameCount})");
        var pass = gate.PassAction;
        gate.PassAction = () =>
        {
            Console.WriteLine($"parents-screens: the gate passed (frame {Time.frameCount})");
            if (behind != null && behind != "gate") Console.WriteLine($"parents-screens: opening the {behind} (frame {Time.frameCount})");
            pass?.Invoke();
        };
        var cancel = gate.CancelAction;
        gate.CancelAction = () =>
        {
            Console.WriteLine($"parents-screens: the gate cancelled (frame {Time.frameCount})");
            cancel?.Invoke();
        };
        var fail = gate.FailAction;
        gate.FailAction = () =>
        {
            Console.WriteLine($"parents-screens: the gate failed (frame {Time.frameCount})");
            bool locked = ParentalLockOut.IsLockedOut;
            fail?.Invoke();
            if (locked || !ParentalLockOut.IsLockedOut) return;
            Console.WriteLine($"parents-screens: the gate is locked for {ParentalLockOut.SecondsLeft:0} s and closes (frame {Time.frameCount})");
            reopen?.Invoke();
        };
    }

    private static void OpenUpdatePrompt(CoordinatorRunner runner)
    {
        var config = ParentsScreens.Config;
        Console.WriteLine($"parents-screens: opening the gate before the update prompt (frame {Time.frameCount})");
        ParentsDevUI.OpenUpdatePrompt(prompt =>
        {
            prompt.ExitAction = () => Console.WriteLine($"parents-screens: the update prompt will not show (frame {Time.frameCount})");
            prompt.ImpressionAction = () => Console.WriteLine($"parents-screens: the update prompt shows {config.LastUpdateVersionDisplayed ?? UpdateVersionFlow.Presets.UpdateAvailable.UpdateVersion.ToString()} (frame {Time.frameCount})");
            prompt.CloseAction = () => Closing(runner, "update prompt", "closed");
        }, gate => Report(runner, gate, "update prompt"));
    }

    /// <summary>A sample parent's texts, the address mistyped.</summary>
    public const string SampleName = "Sam Parker", SampleEmail = "sam.parker@example", SampleNotes = "The truck does not climb the second hill with a full bed.";

    private static void OpenSupportForm(CoordinatorRunner runner, bool filled)
    {
        Console.WriteLine($"parents-screens: opening the gate before the support form (frame {Time.frameCount})");
        ParentsDevUI.OpenSupportForm<SupportFormPage>(form =>
        {
            form.Filled = filled;
            form.ForceOpenView = filled ? AccountContactUsForm.ForceOpenView.Form : AccountContactUsForm.ForceOpenView.None;
            form.ForceOpenIssueType = AccountContactUsForm.IssueType.ReportBug;
            form.CloseAction = () => Closing(runner, "support form", "closed");
            runner.OnViewDidAppearAction = view =>
            {
                string title = view is AccountContactUsView { TitleText: { } text } ? $" titled \"{text.text}\"" : "";
                Console.WriteLine($"parents-screens: {view.GetType().Name} is open{title} (frame {Time.frameCount})");
            };
        }, gate => Report(runner, gate, "support form"));
    }

    /// <summary>Frames each error screen stays before the next replaces it.</summary>
    public const int ErrorFrames = 90;

    private static readonly Func<IViewLoader>[] ErrorScreens =
    [
        static () => Closable(ParentsScreens.Factory.CreateViewLoader<ErrorAccountMissingEmailView>()),
        static () => Closable(ParentsScreens.Factory.CreateViewLoader<ErrorAccountInvalidEmailView>()),
        static () => Closable(ParentsScreens.Factory.CreateViewLoader<ErrorContactUsMissingDescriptionView>()),
        static () => Closable(ParentsScreens.Factory.CreateViewLoader<ErrorContactUsMissingQuestionView>()),
        static () => Closable(ParentsScreens.Factory.CreateViewLoader<ErrorNoInternetRetryView>()),
        static () => Closable(ParentsScreens.Factory.CreateViewLoader<ErrorTroubleConnectingView>()),
    ];

    private static ViewLoader<T> Closable<T>(ViewLoader<T> loader) where T : ActionView
    {
        loader.OnViewDidLoadAction = view => view.CloseAction = static () => ParentsScreens.Runner.CloseIfNotBusy(true);
        loader.OnViewDidAppearAction = view => Console.WriteLine($"parents-screens: {typeof(T).Name} is open (frame {Time.frameCount})");
        return loader;
    }

    // The error screens one after another, each replacing the last, then none.
    private void ShowErrors(CoordinatorRunner runner)
    {
        if (runner.IsBusy || (_errorFrame >= 0 && Time.frameCount < _errorFrame + ErrorFrames)) return;
        _errorFrame = Time.frameCount;
        if (_errors < ErrorScreens.Length) runner.OpenView(ErrorScreens[_errors++](), true, false);
        else
        {
            _errors = -1;
            runner.CloseIfNotBusy(true);
        }
    }

    private static void Closing(CoordinatorRunner runner, string screen, string how)
    {
        Console.WriteLine($"parents-screens: the {screen} {how} (frame {Time.frameCount})");
        runner.CloseIfNotBusy(true);
    }
}

/// <summary>The support form as a parent opens it, with the sample texts typed into the form when asked.</summary>
public sealed class SupportFormPage : AccountContactUsCoordinator
{
    public bool Filled { get; set; }

    protected override IViewLoader? CreateContactUsForm(Action closed, AccountContactUsForm.ForceOpenView mode, AccountContactUsForm.IssueType issueType,
        string? email, string? name, string? notes)
    {
        if (Filled && mode == AccountContactUsForm.ForceOpenView.Form && email == null && name == null && notes == null)
        {
            Filled = false;
            (email, name, notes) = (ParentsScreensPageDriver.SampleEmail, ParentsScreensPageDriver.SampleName, ParentsScreensPageDriver.SampleNotes);
        }
        return base.CreateContactUsForm(closed, mode, issueType, email, name, notes);
    }
}

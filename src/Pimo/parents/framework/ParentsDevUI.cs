using Engine;
using Engine.Gui;
using Engine.Hosting;
using Engine.Scenes;
using PimoDebug;

namespace PimoParents;

/// <summary>
/// The developer overlay's "Parents" page of a developer run: it opens the parents' screens, which nothing on the
/// child's road opens.
/// The gate opens on its own; the other screens open behind a forced gate, as a parent would reach them.
/// </summary>
public sealed class ParentsDevUI : ScriptComponent
{
    public const string ObjectName = "ParentsDevUI";
    public const string PageName = "Parents";
    public const string DevUIContext = "DevUI";

    private static readonly GUILayoutOption[] ButtonWidth = [GUILayout.Width(300)];

    /// <summary>
    /// After the first scene of a developer run (<see cref="DevUI.IsDeveloperRun"/>: a debug build or --devui) the
    /// page is in the overlay from then on; an ordinary run never offers it. The operations below serve tooling
    /// (--parents-screens) in any run.
    /// </summary>
    [StartupHook(StartupGroup.AfterFirstScene)]
    public static void AddToDevUI()
    {
        if (Application.isQuitting || !DevUI.IsDeveloperRun) return;
        var host = new SceneObject(ObjectName);
        DontDestroyOnLoad(host);
        var page = host.AddComponent<ParentsDevUI>();
        DevUI.AddPage(PageName, page, page.DrawPage, silent: true, availableInRelease: true);
    }

    /// <summary>
    /// Opens the gate; a pass or a cancel closes it again, and so does the third wrong year in a row, which locks it
    /// for a minute (<see cref="ParentalLockOut"/>): opened meanwhile it waits. <paramref name="gate"/> may add to the
    /// gate's set-up.
    /// </summary>
    public static void OpenParentalGate(Action<ParentalLockCoordinator>? gate = null) => RunGate(null, gate);

    /// <summary>
    /// Opens the update prompt behind the gate, with the next major version on offer (this edition has no remote
    /// configuration to offer one). It shows once per offered version, as it would for a parent.
    /// <paramref name="prompt"/> and <paramref name="gate"/> may add to the prompt's and the gate's set-up.
    /// </summary>
    public static void OpenUpdatePrompt(Action<AppUpdateCoordinator>? prompt = null, Action<ParentalLockCoordinator>? gate = null) => RunGate(() =>
    {
        var runner = ParentsScreens.Runner;
        var config = ParentsScreens.Config;
        config.Source = static () => DefineFlowOperation.Offering(UpdateVersionFlow.Presets.UpdateAvailable);
        config.ClearData();
        var coordinator = ParentsScreens.Factory.CreateCoordinator<AppUpdateCoordinator>(DevUIContext);
        coordinator.ShowActivityIndicator = true;
        coordinator.ExitAction = () => runner.CloseIfNotBusy(true);
        coordinator.CloseAction = () => runner.CloseIfNotBusy(true);
        prompt?.Invoke(coordinator);
        runner.RunNext(coordinator);
    }, gate);

    /// <summary>
    /// Opens the support form behind the gate, on its list of subjects. This edition names no account server, so a
    /// message that passes the form's checks ends at once on the trouble-connecting screen.
    /// </summary>
    public static void OpenSupportForm() => OpenSupportForm<AccountContactUsCoordinator>();

    /// <summary>
    /// As <see cref="OpenSupportForm()"/> with a form of the caller's kind; <paramref name="form"/> and
    /// <paramref name="gate"/> may add to the form's and the gate's set-up.
    /// </summary>
    public static void OpenSupportForm<T>(Action<T>? form = null, Action<ParentalLockCoordinator>? gate = null) where T : AccountContactUsCoordinator => RunGate(() =>
    {
        var runner = ParentsScreens.Runner;
        var coordinator = ParentsScreens.Factory.CreateCoordinator<T>(DevUIContext);
        coordinator.CloseAction = () => runner.CloseIfNotBusy(true);
        form?.Invoke(coordinator);
        runner.RunNext(coordinator);
    }, gate);

    private void DrawPage(DevUIPage page)
    {
        bool busy = ParentsScreens.IsBusyOrOpen;
        GUI.enabled = !busy;
        if (GUILayout.Button("Parental gate", ButtonWidth)) OpenParentalGate();
        if (GUILayout.Button("Update prompt (offers the next major version)", ButtonWidth)) OpenUpdatePrompt();
        if (GUILayout.Button("Support form", ButtonWidth)) OpenSupportForm();
        GUI.enabled = true;
        if (GUILayout.Button("Forget the version the prompt showed", ButtonWidth)) ParentsScreens.Config.LastUpdateVersionDisplayed = null;
        GUI.enabled = true;
    }

    // The gate, forced so that it shows even after a pass; then, when it passes, what lies behind it. The gate's
    // lock-out is kept here, where the gate is closed: the third wrong year in a row (counted across openings)
    // closes it, and while the lock-out lasts the gate opens waiting, to close as a cancel when the wait is over.
    private static void RunGate(Action? behind, Action<ParentalLockCoordinator>? prepare)
    {
        var runner = ParentsScreens.Runner;
        var gate = ParentsScreens.Factory.CreateCoordinator<ParentalLockCoordinator>(DevUIContext);
        gate.IsForced = true;
        gate.WaitSeconds = ParentalLockOut.SecondsLeft;
        gate.CancelAction = () => runner.CloseIfNotBusy(true);
        gate.FailAction = () =>
        {
            if (ParentalLockOut.CountWrongYear()) runner.CloseIfNotBusy(true);
        };
        var pass = behind ?? (() => runner.CloseIfNotBusy(true));
        gate.PassAction = () =>
        {
            ParentalLockOut.CountPass();
            pass();
        };
        prepare?.Invoke(gate);
        runner.RunNext(gate);
    }
}

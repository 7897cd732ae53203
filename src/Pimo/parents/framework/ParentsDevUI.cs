using Engine;
using Engine.Gui;
using Engine.Hosting;
using Engine.Scenes;
using PimoDebug;

namespace PimoParents;

/// <summary>
/// The developer overlay's "Parents" page: it opens the parents' screens, which nothing on the child's road opens.
/// The gate opens on its own; the other screens open behind a forced gate, as a parent would reach them.
/// </summary>
public sealed class ParentsDevUI : ScriptComponent
{
    public const string ObjectName = "ParentsDevUI";
    public const string PageName = "Parents";
    public const string DevUIContext = "DevUI";

    private static readonly GUILayoutOption[] ButtonWidth = [GUILayout.Width(300)];

    /// <summary>After the first scene: the page is in the overlay from then on.</summary>
    [StartupHook(StartupGroup.AfterFirstScene)]
    public static void AddToDevUI()
    {
        if (Application.isQuitting) return;
        var host = new SceneObject(ObjectName);
        DontDestroyOnLoad(host);
        var page = host.AddComponent<ParentsDevUI>();
        DevUI.AddPage(PageName, page, page.DrawPage, silent: true, availableInRelease: true);
    }

    /// <summary>Opens the gate; a pass or a cancel closes it again.</summary>
    public static void OpenParentalGate() => RunGate(null);

    /// <summary>
    /// Opens the update prompt behind the gate, with the next major version on offer (this edition has no remote
    /// configuration to offer one). It shows once per offered version, as it would for a parent.
    /// </summary>
    public static void OpenUpdatePrompt() => RunGate(() =>
    {
        var runner = ParentsScreens.Runner;
        var config = ParentsScreens.Config;
        config.Source = static () => DefineFlowOperation.Offering(UpdateVersionFlow.Presets.UpdateAvailable);
        config.ClearData();
        var prompt = ParentsScreens.Factory.CreateCoordinator<AppUpdateCoordinator>(DevUIContext);
        prompt.ShowActivityIndicator = true;
        prompt.ExitAction = () => runner.CloseIfNotBusy(true);
        prompt.CloseAction = () => runner.CloseIfNotBusy(true);
        runner.RunNext(prompt);
    });

    /// <summary>
    /// Opens the support form behind the gate, on its list of subjects. This edition names no account server, so a
    /// message that passes the form's checks ends at once on the trouble-connecting screen.
    /// </summary>
    public static void OpenSupportForm() => RunGate(() =>
    {
        var runner = ParentsScreens.Runner;
        var form = ParentsScreens.Factory.CreateCoordinator<AccountContactUsCoordinator>(DevUIContext);
        form.CloseAction = () => runner.CloseIfNotBusy(true);
        runner.RunNext(form);
    });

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

    // The gate, forced so that it shows even after a pass; then, when it passes, what lies behind it.
    private static void RunGate(Action? behind)
    {
        var runner = ParentsScreens.Runner;
        var gate = ParentsScreens.Factory.CreateCoordinator<ParentalLockCoordinator>(DevUIContext);
        gate.IsForced = true;
        gate.CancelAction = () => runner.CloseIfNotBusy(true);
        gate.PassAction = behind ?? (() => runner.CloseIfNotBusy(true));
        runner.RunNext(gate);
    }
}

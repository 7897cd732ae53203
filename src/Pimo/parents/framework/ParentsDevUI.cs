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

    private void DrawPage(DevUIPage page)
    {
        bool busy = ParentsScreens.IsBusyOrOpen;
        GUI.enabled = !busy;
        if (GUILayout.Button("Parental gate", ButtonWidth)) OpenParentalGate();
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

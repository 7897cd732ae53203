/*
 * Sets up the project that the navigator tests travel through. The constructor writes scenes,
 * templates and assets as text into the content tree, builds them, loads Home, creates the
 * navigator and subscribes to its events, in that order, since each step uses the one before.
 * Scenes, title hooks and navigator events add their entries to one static list, which Trace joins
 * into a single line, so a test can compare the order of everything at once. The remaining methods
 * pump frames, announce expected log messages or change the built files for a fault.
 */
using Engine;
using Engine.Scenes;
using Pimo.Tests.Content;
using Pimo.Tests.Navigation;
using PimoApp.Content;
using PimoApp.Project;
using PimoCore.AssetBundles;
using PimoCore.Scenes;
using PimoNavigation;
using PimoTouch;

namespace Pimo.Tests.App;

/// <summary>
/// A project with one title, built by the content tool: the project's scenes Home (its main scene), ToTitle and
/// ToHome (the travelling scenes) and Oops (the error scene), a spinner template, and the title "Title" with its two
/// packaged bundles, its main scene Main (in the scene bundle) and its engine settings (a longest frame of 0.1 s
/// where the project has 1/3 s). Every scene's root is a tracing controller, and the title's hooks and the
/// navigator's events write to the same trace.
/// </summary>
public sealed class ShellWorld : IDisposable
{
    /// <summary>
    /// The asset texts below refer to each other by these guids, so each has to be unique within
    /// the tree.
    /// </summary>
    public const string ProjectGuid = "d0000000000000000000000000000001";
    public const string TitleInfoGuid = "d0000000000000000000000000000002";
    public const string SpinnerGuid = "d0000000000000000000000000000003";
    public const string FadeGuid = "d0000000000000000000000000000004";

    public static readonly SceneReference Home = new("d00000000000000000000000000000a1");
    public static readonly SceneReference ToTitle = new("d00000000000000000000000000000a2");
    public static readonly SceneReference ToHome = new("d00000000000000000000000000000a3");
    /// <summary>
    /// ErrorSceneText puts this guid into its text, and static fields are initialised from top to
    /// bottom, so the scene references have to stay above it.
    /// </summary>
    public static readonly SceneReference Oops = new("d00000000000000000000000000000a4");
    public static readonly SceneReference Main = new("d00000000000000000000000000000a5");
    /// <summary>
    /// No scene is written under this guid, so it stands for one the built map does not know.
    /// </summary>
    public static readonly SceneReference Nowhere = new("d00000000000000000000000000000ff");

    /// <summary>
    /// The default repeats Main's guid as a literal because a default argument has to be a
    /// compile-time constant, and Main is a static readonly field; the two must be changed
    /// together.
    /// </summary>
    public ShellWorld(string titleMainScene = "d00000000000000000000000000000a5", bool withTimeSettings = true, bool errorButtons = false)
    {
        // The list is static and may still hold entries of an earlier test.
        NavigatorFixture.Trace.Clear();
        var tree = World.Tree;
        foreach (var (name, scene) in new[] { ("Home", Home), ("ToTitle", ToTitle), ("ToHome", ToHome), ("Oops", Oops) })
        {
            tree.Text($"Shell/_Scenes_/{name}.scene", SceneText(name, scene));
        }
        // Uses the same path and guid as the plain Oops scene from the loop, so the project's
        // reference to the error scene holds for both kinds.
        if (errorButtons)
        {
            tree.Text("Shell/_Scenes_/Oops.scene", ErrorSceneText);
        }
        tree.Text("Title/_Scenes_/Main.scene", SceneText("Main", Main));
        // With two dollar signs only double braces insert a value, so the single braces of the
        // JSON can stay as they are.
        tree.Text("Shell/Resources/Spinner.template", $$"""
            { "guid": "{{SpinnerGuid}}", "objects": [ { "id": 1, "name": "Spinner",
              "components": [ { "id": 2, "type": "PimoApp.LoadingSpinner" } ] } ] }
            """);
        // One transition template serves all three roads.
        tree.Text("Shell/Resources/Fade.template", $$"""
            { "guid": "{{FadeGuid}}", "objects": [ { "id": 1, "name": "Fade",
              "components": [ { "id": 2, "type": "PimoNavigation.SceneTransition" } ] } ] }
            """);
        tree.Text("Shell/Resources/ProjectInfo.asset", $$"""
            { "guid": "{{ProjectGuid}}", "type": "PimoApp.Project.ProjectInfo", "fields": {
              "m_ContentInfo": [ { "asset": "{{TitleInfoGuid}}" } ],
              "m_MainScene": { "m_Guid": "{{Home.Guid}}" },
              "m_NavigateToContentScene": { "m_Guid": "{{ToTitle.Guid}}" },
              "m_NavigateToContentTransition": { "asset": "{{FadeGuid}}" },
              "m_NavigateToContentLoadingSpinner": { "asset": "{{SpinnerGuid}}" },
              "m_NavigateToProjectScene": { "m_Guid": "{{ToHome.Guid}}" },
              "m_NavigateToProjectTransition": { "asset": "{{FadeGuid}}" },
              "m_NavigateToProjectLoadingSpinner": { "asset": "{{SpinnerGuid}}" },
              "m_NavigateToErrorScene": { "m_Guid": "{{Oops.Guid}}" },
              "m_NavigateToErrorTransition": { "asset": "{{FadeGuid}}" } } }
            """);
        // The fragment brings its own leading comma, as it follows the last field of the title's
        // JSON. Left out, the text stays valid and the title simply has no time settings; the
        // TimeManager asset is still written, but nothing refers to it.
        string time = withTimeSettings ? """, "m_TimeManager": { "asset": "d0000000000000000000000000000013" }""" : "";
        // The type is the tracing subclass, so the navigator calls hooks that write to the trace.
        // Its main scene is the constructor's argument, through which a test can point the title
        // at an unknown or unsuitable scene.
        tree.Text("Title/Resources/Title/ContentInfo.asset", $$"""
            { "guid": "{{TitleInfoGuid}}", "type": "Pimo.Tests.App.TracingTitleInfo", "fields": {
              "m_ResourceAssetBundleName": "{{ContentWorld.Resources}}", "m_SceneAssetBundleName": "{{ContentWorld.Scenes}}",
              "m_MainScene": { "m_Guid": "{{titleMainScene}}" },
              "m_DynamicsManager": { "asset": "d0000000000000000000000000000011" },
              "m_Physics2DSettings": { "asset": "d0000000000000000000000000000012" }{{time}} } }
            """);
        tree.Text("Title/Resources/Title/DynamicsManager.asset",
            """{ "guid": "d0000000000000000000000000000011", "type": "PimoApp.Content.DynamicsManager", "fields": { "m_Gravity": [0, -9.81, 0] } }""");
        // A gravity of -20 is easily told from a default, so a test can see whose settings are in
        // force.
        tree.Text("Title/Resources/Title/Physics2DSettings.asset",
            """{ "guid": "d0000000000000000000000000000012", "type": "PimoApp.Content.Physics2DSettings", "fields": { "m_Gravity": [0, -20], "m_VelocityIterations": 8, "m_PositionIterations": 3 } }""");
        tree.Text("Title/Resources/Title/TimeManager.asset",
            """{ "guid": "d0000000000000000000000000000013", "type": "PimoApp.Content.TimeManager", "fields": { "m_FixedTimestep": 0.02, "m_MaximumAllowedTimestep": 0.1, "m_TimeScale": 1 } }""");
        // Everything has to be in the tree by now; the files changed later by tests are the built
        // ones.
        World.Build();

        SceneManager.LoadScene("Shell/_Scenes_/Home");
        ProjectNavigator.CreateProjectNavigator();
        Navigator = ProjectNavigator.Instance;
        Title = ProjectInfo.Instance!.GetContentInfo<TracingTitleInfo>()!;
        foreach (var (name, handler) in Handlers())
        {
            Subscribe(name, handler);
        }
        // Drops what Home wrote while it came in, so a test's trace begins with its own first
        // road.
        NavigatorFixture.Trace.Clear();
    }

    /// <summary>
    /// Property initialisers run before the constructor's body, which is why the constructor can
    /// use the tree at once.
    /// </summary>
    public ContentWorld World { get; } = new();

    public ProjectNavigator Navigator { get; }

    public TracingTitleInfo Title { get; }

    public SceneNavigator Scenes => SceneNavigator.Instance!;

    public static string Trace => string.Join(" ", NavigatorFixture.Trace);

    public static bool TouchEnabled => TouchDispatcher.Instance!.enabled;

    /// <summary>
    /// The full path of a built bundle file, which tests overwrite to damage or mend it.
    /// </summary>
    public string StreamingFile(string bundle) => Path.Combine(World.StreamingFolder, bundle);

    /// <summary>Lists the resource bundle as one the bundle host gives, not as packaged.</summary>
    public void HostResourceBundle()
    {
        string map = Path.Combine(Engine.Resources.rootFolder, "AssetBundleMap.json");
        string text = File.ReadAllText(map);
        // Finds the bundle's name first and then the next adaptor name after it, so only this
        // bundle's entry changes and the scene bundle stays packaged. If either text is missing,
        // the index of -1 makes the code throw and not write a wrong map.
        int at = text.IndexOf(ContentWorld.Resources, StringComparison.Ordinal);
        int types = text.IndexOf("StreamingAssets", at, StringComparison.Ordinal);
        File.WriteAllText(map, text[..types] + "HostedAssetBundle" + text[(types + "StreamingAssets".Length)..]);
        Engine.Resources.rootFolder = Engine.Resources.rootFolder;
        // The map in use was read before the file changed, so it is replaced by one read afresh.
        AssetBundleMap.Instance = AssetBundleMap.LoadFromResourcesOrDefault();
    }

    /// <summary>Runs frames until the navigator is idle again (and one more frame for what follows the last event).</summary>
    public void RunUntilIdle(int maxFrames = 600)
    {
        World.Step();
        // A resting state alone is not enough, IsReady has to hold too. Error counts as rest, so a
        // failed road also returns normally and the caller checks where it ended.
        World.RunUntil(() => Navigator.State is ProjectNavigatorState.Project or ProjectNavigatorState.Content or ProjectNavigatorState.Error
                             && Navigator.IsReady, maxFrames);
        World.Step();
    }

    /// <summary>Expects the errors of a damaged bundle file: the engine's and the navigator's.</summary>
    public void ExpectDamaged()
    {
        // One damaged file causes two errors, and both have to be announced before the opening.
        World.Scope.log.Expect(LogType.Error, "the CRC of the file is");
        World.Scope.log.Expect(LogType.Error, "Could not load asset bundle from file");
    }

    /// <summary>Expects the warning each bundle reference logs when it goes.</summary>
    public void ExpectReleased(params string[] bundles)
    {
        foreach (var bundle in bundles)
        {
            World.ExpectDisposed(bundle);
        }
    }

    /// <summary>
    /// The events have handlers of different shapes, so each case turns its own into a plain note.
    /// A name without a case subscribes nothing and raises no error, so a new name in Handlers
    /// needs a case here.
    /// </summary>
    private void Subscribe(string name, Action<string> note)
    {
        var n = Navigator;
        switch (name)
        {
            case "willContent": n.WillNavigateToContent += c => note(""); break;
            case "didContent": n.DidNavigateToContent += c => note(""); break;
            case "willExit": n.WillExitFromContent += c => note(""); break;
            case "didExit": n.DidExitFromContent += c => note(""); break;
            case "willProject": n.WillNavigateToProject += c => note(""); break;
            case "didProject": n.DidNavigateToProject += c => note(""); break;
            case "willBundles": n.NavigateToContentWillLoadAssetBundles += c => note(""); break;
            // The outcome becomes part of the entry, giving nav.didBundles(ok) or
            // nav.didBundles(failed).
            case "didBundles": n.NavigateToContentDidLoadAssetBundles += (c, ok) => note(ok ? "(ok)" : "(failed)"); break;
            case "willMain": n.NavigateToContentWillLoadMainScene += c => note(""); break;
            case "didMain": n.NavigateToContentDidLoadMainScene += (c, ok) => note(ok ? "(ok)" : "(failed)"); break;
            // Writes error, bundle and adaptor but leaves out the message m, as in
            // (UnknownError,title_resources,StreamingAssets). A null prints as nothing, so an
            // error without a bundle reads (NoWifi,,).
            case "willError": n.WillNavigateToError += (c, e, b, a, m) => note($"({e},{b},{a})"); break;
            case "didError": n.DidNavigateToError += (c, e, b, a, m) => note($"({e})"); break;
        }
    }

    /// <summary>
    /// Each handler keeps its own name and puts "nav." before it, so the navigator's entries stand
    /// apart from those of scenes and title.
    /// </summary>
    private static IEnumerable<(string, Action<string>)> Handlers() =>
        new[] { "willContent", "didContent", "willExit", "didExit", "willProject", "didProject", "willBundles", "didBundles", "willMain", "didMain", "willError", "didError" }
            .Select(name => (name, (Action<string>)(detail => NavigatorFixture.Trace.Add("nav." + name + detail))));

    /// <summary>The error scene with its own controller: a message, Retry and Close, highlighting in red, and no string table.</summary>
    private static readonly string ErrorSceneText = $$"""
        { "guid": "{{Oops.Guid}}", "objects": [ { "id": 1, "name": "Oops",
          "components": [ { "id": 2, "type": "PimoApp.Project.NavigateToErrorSceneController", "fields": {
            "m_TextHighlightColor": [1, 0, 0, 1], "m_RetryButton": { "ref": 4 }, "m_CloseButton": { "ref": 6 }, "m_ErrorText": { "ref": 8 } } } ],
          "children": [
            { "id": 3, "name": "Retry", "components": [ { "id": 4, "type": "Engine.Canvas.Button" } ] },
            { "id": 5, "name": "Close", "components": [ { "id": 6, "type": "Engine.Canvas.Button" } ] },
            { "id": 7, "name": "Message", "components": [ { "id": 8, "type": "Engine.Canvas.Text" } ] } ] } ] }
        """;

    /// <summary>
    /// The root object's name is what its controller's entries begin with, as in Home.willOut, so
    /// it has to match the names the tests expect.
    /// </summary>
    private static string SceneText(string name, SceneReference scene) => $$"""
        { "guid": "{{scene.Guid}}", "objects": [ { "id": 1, "name": "{{name}}",
          "components": [ { "id": 2, "type": "Pimo.Tests.Navigation.TracingController" } ] } ] }
        """;

    public void Dispose() => World.Dispose();
}

/// <summary>A title descriptor whose hooks write to the trace.</summary>
public sealed class TracingTitleInfo : ContentInfo
{
    public override void OnProjectNavigatorWillActivateContent() => NavigatorFixture.Trace.Add("title.willActivate");

    public override void OnProjectNavigatorDidActivateContent() => NavigatorFixture.Trace.Add("title.didActivate");

    public override void OnProjectNavigatorWillDeactivateContent() => NavigatorFixture.Trace.Add("title.willDeactivate");

    /// <summary>
    /// Records the longest frame at the very moment of the hook, which lets a test prove that the
    /// project's value was back by then. The format keeps at most three decimals, so 1/3 is written
    /// as 0.333 and 0.1 as 0.1.
    /// </summary>
    public override void OnProjectNavigatorDidDeactivateContent() => NavigatorFixture.Trace.Add($"title.didDeactivate(maxStep={Time.maximumDeltaTime:0.###})");
}

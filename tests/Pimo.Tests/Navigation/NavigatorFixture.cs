/*
 * Builds a small set of scene files on disk, starts an engine on them and records the navigation
 * callbacks in order. The constructor writes the files and the scene map, points the catalog at
 * them, loads scene A and then picks up the navigator. Tests start a navigation, call
 * RunUntilReady and compare the trace. The tracing controller, transition and indicator all write
 * to one static list, so the order between them can be read from a single line of text.
 */
using System.Collections;
using Engine;
using Engine.Scenes;
using Engine.Testing;
using Pimo.Tests.Core;
using PimoCore.Scenes;
using PimoNavigation;

namespace Pimo.Tests.Navigation;

/// <summary>
/// Scene files A, B and C, each a root object with a <see cref="TracingController"/>, and "Bare", which has no
/// controller; A is loaded first and becomes current. Every callback of the navigation is written to <see cref="Trace"/>.
/// </summary>
public sealed class NavigatorFixture : IDisposable
{
    /// <summary>
    /// Static because the scene loader creates the controllers from a type name and they hold no
    /// reference to the fixture. Each new fixture clears it, so two fixtures alive at once would
    /// share one trace.
    /// </summary>
    public static readonly List<string> Trace = new();

    /// <summary>
    /// The guids are written into the scene files and the scene map below, which is how a reference
    /// finds its scene.
    /// </summary>
    public readonly SceneReference A = new("0a0a0a0a0a0a0a0a0a0a0a0a0a0a0a0a");
    public readonly SceneReference B = new("0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b");
    public readonly SceneReference C = new("0c0c0c0c0c0c0c0c0c0c0c0c0c0c0c0c");
    public readonly SceneReference Bare = new("0d0d0d0d0d0d0d0d0d0d0d0d0d0d0d0d");

    private readonly EngineTestScope _scope = new();
    private readonly PackagedFiles _files = new();

    /// <param name="extraScenes">More scene files, "Nav/_Scenes_/Name", each of a scene file's "objects" list.</param>
    public NavigatorFixture(string controllerType = "Pimo.Tests.Navigation.TracingController",
        params (string Name, string Guid, string Objects)[] extraScenes)
    {
        Trace.Clear();
        var rows = new List<(string?, string?, string?)>();
        foreach (var (name, reference, type) in new[] { ("A", A, controllerType), ("B", B, controllerType), ("C", C, controllerType), ("Bare", Bare, null) })
        {
            // Doubled braces stand for literal ones in an interpolated string. The null type of
            // "Bare" yields no components and so no controller.
            string components = type == null ? "" : $"\"components\": [ {{ \"id\": 2, \"type\": \"{type}\" }} ]";
            // CreateDirectory also returns a folder that already exists, so the first pass makes
            // it and the later ones, as well as the extra scenes below, reuse it.
            File.WriteAllText(Path.Combine(Directory.CreateDirectory(Path.Combine(_files.ScenesRoot, "Nav", "_Scenes_")).FullName, name + ".scene"),
                $"{{ \"guid\": \"{reference.Guid}\", \"objects\": [ {{ \"id\": 1, \"name\": \"{name}\", {components} }} ] }}");
            rows.Add(($"Assets/Nav/_Scenes_/{name}.scene", reference.Guid, ""));
        }
        foreach (var (name, guid, objects) in extraScenes)
        {
            // The caller supplies the whole object list here, including any controller, so
            // controllerType does not apply to extra scenes.
            File.WriteAllText(Path.Combine(_files.ScenesRoot, "Nav", "_Scenes_", name + ".scene"), $"{{ \"guid\": \"{guid}\", \"objects\": {objects} }}");
            rows.Add(($"Assets/Nav/_Scenes_/{name}.scene", guid, ""));
        }
        // The map and the root folder have to be in place before LoadScene, which looks for the
        // scene there.
        _files.SceneMap(rows.ToArray());
        SceneCatalog.rootFolder = _files.ScenesRoot;
        SceneManager.LoadScene("Nav/_Scenes_/A");
        // Read only after scene A has been loaded.
        Navigator = SceneNavigator.Instance!;
    }

    public SceneNavigator Navigator { get; }

    public Engine.Hosting.HeadlessHost host => _scope.host;

    public LogWatcher log => _scope.log;

    /// <summary>
    /// Entries are separated by single spaces, for example "A.willOut A.didOut".
    /// </summary>
    public string TraceText => string.Join(" ", Trace);

    public void RunUntilReady(int maxFrames = 300)
    {
        // One frame always runs before the check, so a navigator that still reports ready from
        // before the request does not end the wait at once.
        host.RunFrames(1);
        host.RunUntil(() => Navigator.IsReady, maxFrames);
    }

    public void Dispose()
    {
        // The engine goes down before the files it loaded from. Disposing the scope can throw, and
        // the finally block still removes the files then.
        try
        {
            _scope.Dispose();
        }
        finally
        {
            _files.Dispose();
        }
    }
}

/// <summary>A root controller that writes its callbacks to the trace, "A.willOut" and so on.</summary>
public class TracingController : SceneController
{
    public override void OnSceneWillTransitionOut(SceneController? c, SceneTransition? t) => Note("willOut");
    public override void OnSceneDidTransitionOut(SceneController? c, SceneTransition? t) => Note("didOut");
    public override void OnSceneWillTransitionIn(SceneController? c, SceneTransition? t) => Note("willIn");
    public override void OnSceneDidTransitionIn(SceneController? c, SceneTransition? t) => Note("didIn");
    public override void OnWillBeDestroyed() => Note("willBeDestroyed");

    /// <summary>
    /// Uses the scene object's own name, which the fixture sets to the scene's name.
    /// </summary>
    private void Note(string what) => NavigatorFixture.Trace.Add($"{name}.{what}");
}

/// <summary>A transition that writes its callbacks and its run to the trace under its object's name.</summary>
public class TracingTransition : SceneTransition
{
    public string Label = "";

    /// <summary>
    /// Names the object and the trace entries alike.
    /// </summary>
    public static TracingTransition Make(string label)
    {
        var t = new SceneObject(label).AddComponent<TracingTransition>();
        t.Label = label;
        return t;
    }

    public override void OnSceneWillTransitionOut(SceneController? c, SceneTransition? t) => Note("willOut");
    public override void OnSceneDidTransitionOut(SceneController? c, SceneTransition? t) => Note("didOut");
    public override void OnSceneWillTransitionIn(SceneController? c, SceneTransition? t) => Note("willIn");

    public override void OnSceneDidTransitionIn(SceneController? c, SceneTransition? t)
    {
        // Noted before the base call, so whatever the base method triggers comes later in the
        // trace.
        Note("didIn");
        base.OnSceneDidTransitionIn(c, t);
    }

    /// <summary>
    /// An iterator's body starts at its first step, so "run" is noted when the transition is
    /// actually run and not when the method is called. It then ends after a single yield.
    /// </summary>
    public override IEnumerator Run()
    {
        Note("run");
        yield return null;
    }

    private void Note(string what) => NavigatorFixture.Trace.Add($"{Label}.{what}");
}

/// <summary>
/// Writes under the fixed name "Loader", whatever scene is being left or entered, so its callbacks
/// stand out among those of controllers and transitions.
/// </summary>
public class TracingIndicator : LoadingIndicator
{
    public static TracingIndicator Make() => new SceneObject("Loader").AddComponent<TracingIndicator>();

    public override void OnSceneWillTransitionOut(SceneController? c, SceneTransition? t) => NavigatorFixture.Trace.Add("Loader.willOut");
    public override void OnSceneDidTransitionOut(SceneController? c, SceneTransition? t) => NavigatorFixture.Trace.Add("Loader.didOut");
    public override void OnSceneWillTransitionIn(SceneController? c, SceneTransition? t) => NavigatorFixture.Trace.Add("Loader.willIn");

    public override void OnSceneDidTransitionIn(SceneController? c, SceneTransition? t)
    {
        NavigatorFixture.Trace.Add("Loader.didIn");
        base.OnSceneDidTransitionIn(c, t);
    }
}

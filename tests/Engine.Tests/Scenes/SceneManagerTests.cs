/*
 * Exercises scene loading, unloading and activation on an engine host that the tests step frame by
 * frame. Each test starts with temporary scene files A and B, each holding one object with a
 * WakeRecorder. Scene events are collected in _events and script callbacks in CallbackProbe, so
 * tests compare both what happened and in which order. Direct loads have taken effect when they
 * return, while async loads and unloads move on when the host runs a frame, which is why
 * assertions stand on both sides of RunFrame. The events, the onAwake hook and the root folders
 * are static, so Dispose has to undo them between tests.
 */
using Engine.Scenes;
using Engine.Testing;

namespace Engine.Tests.Scenes;

/// <summary>
/// xUnit runs the tests of one collection one after another, which the static engine state used
/// here depends on.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class SceneManagerTests : IDisposable
{
    /// <summary>
    /// Initializers run in order, so the scope opens before SceneFiles redirects the root folders;
    /// Dispose closes the two in reverse.
    /// </summary>
    private readonly EngineTestScope _scope = new();
    private readonly SceneFiles _files = new();
    /// <summary>
    /// One list for three kinds of event, so that an assertion also fixes their order relative to
    /// each other. Tests clear it once their setup loads are done.
    /// </summary>
    private readonly List<string> _events = [];

    public SceneManagerTests()
    {
        // The scene takes its name from the file and the object from the argument. Both are "A"
        // here, so "loaded A" in _events means the scene and "A.Awake" in the callback log means
        // the object.
        _files.Scene("Levels/A.scene", Scene("A"))
            .Scene("Levels/B.scene", Scene("B"));
        SceneManager.sceneLoaded += OnLoaded;
        SceneManager.sceneUnloaded += OnUnloaded;
        SceneManager.activeSceneChanged += OnActiveChanged;
    }

    /// <summary>
    /// The handlers go first: the events are static and would otherwise keep calling this instance
    /// in later tests, and whatever the teardown raises is no longer recorded.
    /// </summary>
    public void Dispose()
    {
        SceneManager.sceneLoaded -= OnLoaded;
        SceneManager.sceneUnloaded -= OnUnloaded;
        SceneManager.activeSceneChanged -= OnActiveChanged;
        WakeRecorder.onAwake = null;
        _files.Dispose();
        _scope.Dispose();
    }

    private void OnLoaded(Scene s, LoadSceneMode m) => _events.Add($"loaded {s.name} {m}");
    private void OnUnloaded(Scene s) => _events.Add($"unloaded {s.name}");
    /// <summary>
    /// The scene being left comes first, then the new one, as in "active A-&gt;B".
    /// </summary>
    private void OnActiveChanged(Scene a, Scene b) => _events.Add($"active {a.name}->{b.name}");

    /// <summary>
    /// With two dollar signs a hole needs double braces, so the single braces stay literal JSON.
    /// </summary>
    private static string Scene(string controller) =>
        $$"""{ "objects": [ { "name": "{{controller}}", "components": [ { "type": "WakeRecorder" } ] } ] }""";

    [Fact]
    public void An_async_load_finishes_on_a_later_frame_and_the_controller_wakes_before_it_reports_done()
    {
        SceneLoadOperation? operation = null;
        bool? doneAtAwake = null;
        // The lambda reads a variable assigned below it. That works because Awake waits for
        // RunFrame; a load that woke the scene inside LoadSceneAsync would find operation still
        // null here.
        WakeRecorder.onAwake = _ => doneAtAwake = operation!.isDone;

        operation = SceneManager.LoadSceneAsync("Levels/A", LoadSceneMode.Additive);

        Assert.False(operation.isDone);
        Assert.Equal(0f, operation.progress);
        Assert.Null(doneAtAwake);
        Assert.Null(SceneManager.GetSceneByPath("Levels/A"));

        _scope.host.RunFrame();

        Assert.True(operation.isDone);
        Assert.Equal(1f, operation.progress);
        // Null would fail here as well, so this proves both that Awake ran and that the operation
        // was not yet done at that moment.
        Assert.False(doneAtAwake);
        Assert.Equal("Assets/Levels/A.scene", operation.scene!.path);
        // The stored path has the "Assets/" prefix and the extension; lookup accepts this form as
        // well as the short "Levels/A" used above.
        Assert.Same(operation.scene, SceneManager.GetSceneByPath("Assets/Levels/A.scene"));
        Assert.Equal(["A.Awake", "A.OnEnable", "A.Start"], CallbackProbe.Lifecycle());
        Assert.Equal(["loaded A Additive"], _events);
    }

    // A singleton looked up from another root's Awake: every root of the scene is active before the first Awake.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void While_a_scene_wakes_every_root_is_already_active(bool async)
    {
        // The order matters: First wakes while Second and its child still follow in the file, so
        // activating roots one at a time would make the lookups below come back null.
        _files.Scene("Levels/Two.scene", """
            { "objects": [
                { "name": "First", "components": [ { "type": "WakeRecorder" } ] },
                { "name": "Second", "components": [ { "type": "RoutineHost" } ], "children": [ { "name": "Child" } ] } ] }
            """);
        var seen = new List<string>();
        WakeRecorder.onAwake = _ =>
        {
            seen.Add($"find {SceneObject.Find("Second")?.name} {SceneObject.Find("Child")?.name}");
            var host = EngineObject.FindObjectOfType<RoutineHost>();
            seen.Add($"type {host?.name}");
            seen.Add($"routine {host?.StartCoroutine(Nothing()) is not null}");
        };

        // The async variant needs the frame to load at all. The direct one has woken the scene on
        // return, and both get a frame before First.Start is checked.
        if (async) SceneManager.LoadSceneAsync("Levels/Two", LoadSceneMode.Additive);
        else SceneManager.LoadScene("Levels/Two", LoadSceneMode.Additive);
        _scope.host.RunFrame();

        Assert.Equal(["find Second Child", "type Second", "routine True"], seen);
        Assert.Equal(["First.Awake", "First.OnEnable", "First.Start"], CallbackProbe.Lifecycle());

        static System.Collections.IEnumerator Nothing()
        {
            yield return null;
        }
    }

    [Fact]
    public void A_routine_waiting_on_an_async_load_resumes_once_the_scene_is_awake()
    {
        var waiter = new SceneObject("Waiter").AddComponent<RoutineHost>();
        var seen = new List<string>();
        waiter.StartCoroutine(Wait());

        System.Collections.IEnumerator Wait()
        {
            SceneLoadOperation load = SceneManager.LoadSceneAsync("Levels/B", LoadSceneMode.Additive);
            yield return load;
            seen.Add($"frame {Time.frameCount}: {string.Join(",", CallbackProbe.Lifecycle())}");
        }

        // More frames than needed, so a late resume would show up as a higher frame number instead
        // of an empty list.
        _scope.host.RunFrames(3);

        Assert.Equal(["frame 1: B.Awake,B.OnEnable,B.Start"], seen);
    }

    [Fact]
    public void Held_activation_stops_at_nine_tenths_with_the_scene_dormant_until_allowed()
    {
        SceneLoadOperation operation = SceneManager.LoadSceneAsync("Levels/A", LoadSceneMode.Additive);
        // Must be set before the first frame, because a load that is not held finishes within one.
        operation.allowSceneActivation = false;

        _scope.host.RunFrames(3);

        Assert.False(operation.isDone);
        Assert.Equal(0.9f, operation.progress);
        Assert.Empty(CallbackProbe.log);
        Assert.Empty(_events);
        // What queries see meanwhile: the scene is listed, its objects are there but inactive.
        Scene held = SceneManager.GetSceneByPath("Levels/A")!;
        // The scene the engine starts with plus the held one.
        Assert.Equal(2, SceneManager.sceneCount);
        Assert.Null(SceneObject.Find("A"));
        Assert.Null(EngineObject.FindObjectOfType<WakeRecorder>());
        // The same search as the line above, but with inactive objects included: together they
        // show that the component exists and is merely hidden.
        Assert.NotNull(EngineObject.FindObjectOfType<WakeRecorder>(includeInactive: true));
        Assert.False(held.GetRootObjects()[0].activeInHierarchy);

        operation.allowSceneActivation = true;
        _scope.host.RunFrame();

        Assert.True(operation.isDone);
        Assert.Contains("A.Awake", CallbackProbe.log);
    }

    [Fact]
    public void Additive_scenes_load_beside_the_active_one_and_unload_on_a_later_frame()
    {
        Scene a = SceneManager.LoadScene("Levels/A");
        Scene b = SceneManager.LoadScene("Levels/B", LoadSceneMode.Additive);

        Assert.Equal(2, SceneManager.sceneCount);
        Assert.Same(a, SceneManager.GetActiveScene());
        // Index 1 follows load order: the single load of A left A alone at index 0, and B was
        // added after it.
        Assert.Same(b, SceneManager.GetSceneAt(1));
        Assert.Same(b, SceneManager.GetSceneByName("B"));
        Assert.Same(b, SceneManager.GetSceneByPath("Levels/B"));
        // Fetched before the unload, since the test needs the reference to ask afterwards whether
        // the object is still alive.
        SceneObject controllerB = b.GetRootObjects()[0];

        // The call only requests the unload; B's objects live on until the next frame runs.
        AsyncOperation unload = SceneManager.UnloadSceneAsync(b);
        Assert.False(unload.isDone);
        Assert.True(controllerB.IsAlive());

        _scope.host.RunFrame();

        Assert.True(unload.isDone);
        Assert.False(controllerB.IsAlive());
        Assert.Contains("B.OnDestroy", CallbackProbe.log);
        Assert.Equal(1, SceneManager.sceneCount);
        Assert.Null(SceneManager.GetSceneByPath("Levels/B"));
        Assert.False(b.isLoaded);
        // The empty scene the engine starts with is unloaded by the first single load.
        Assert.Equal(["unloaded Untitled", "loaded A Single", "active Untitled->A", "loaded B Additive", "unloaded B"], _events);
    }

    [Fact]
    public void A_single_load_unloads_the_other_scenes_but_keeps_objects_kept_across_loads()
    {
        Scene a = SceneManager.LoadScene("Levels/A");
        SceneManager.LoadScene("Levels/B", LoadSceneMode.Additive);
        // Created in A, the active scene, which the load below unloads, so DontDestroyOnLoad alone
        // decides that it survives.
        var kept = new SceneObject("Kept");
        EngineObject.DontDestroyOnLoad(kept);
        SceneObject controllerA = a.GetRootObjects()[0];
        _events.Clear();

        // B is already loaded additively. The single load does not reuse that copy: it unloads it
        // together with A and loads a new one, hence both "unloaded B" and "loaded B Single"
        // below.
        SceneManager.LoadScene("Levels/B");

        Assert.Equal(1, SceneManager.sceneCount);
        Assert.Equal("B", SceneManager.GetActiveScene().name);
        Assert.False(controllerA.IsAlive());
        Assert.True(kept.IsAlive());
        Assert.Equal(["unloaded A", "unloaded B", "loaded B Single", "active A->B"], _events);
    }

    [Fact]
    public void An_async_single_load_keeps_the_old_scene_running_until_the_new_one_activates()
    {
        Scene a = SceneManager.LoadScene("Levels/A");
        SceneObject controllerA = a.GetRootObjects()[0];
        _events.Clear();

        SceneLoadOperation operation = SceneManager.LoadSceneAsync("Levels/B");
        // Holding the load opens a window in which the new scene is pending and A must still be
        // alive and active. A is unloaded at activation, just before B is reported as loaded.
        operation.allowSceneActivation = false;
        _scope.host.RunFrames(2);

        Assert.True(controllerA.IsAlive());
        Assert.Same(a, SceneManager.GetActiveScene());

        operation.allowSceneActivation = true;
        _scope.host.RunFrame();

        Assert.False(controllerA.IsAlive());
        Assert.Same(operation.scene, SceneManager.GetActiveScene());
        Assert.Equal(["unloaded A", "loaded B Single", "active A->B"], _events);
    }

    [Fact]
    public void The_active_scene_receives_new_objects_and_its_change_is_announced()
    {
        Scene a = SceneManager.LoadScene("Levels/A");
        Scene b = SceneManager.LoadScene("Levels/B", LoadSceneMode.Additive);
        _events.Clear();

        Assert.True(SceneManager.SetActiveScene(b));
        // No scene is named here: a new object goes to whichever scene is active, now B.
        var made = new SceneObject("Made");

        Assert.Same(b, made.scene);
        Assert.Equal(["active A->B"], _events);
        Scene spare = SceneManager.CreateScene("Spare");
        SceneManager.UnloadSceneAsync(spare);
        _scope.host.RunFrame();
        Assert.False(SceneManager.SetActiveScene(spare)); // an unloaded scene cannot become active
        // The refused call returns false and leaves the active scene as it was.
        Assert.Same(b, SceneManager.GetActiveScene());
        Assert.True(a.isLoaded);
    }

    [Fact]
    public void A_scene_built_in_code_owns_what_its_builder_makes_even_when_added()
    {
        Scene a = SceneManager.LoadScene("Levels/A");
        // The builder names no scene for its object either. A stays active throughout the additive
        // load, so the object would land in A if the load did not direct new objects to the scene
        // being built.
        SceneCatalog.Register("Code/Built", scene => new SceneObject("Made in code").AddComponent<WakeRecorder>());
        try
        {
            Scene built = SceneManager.LoadScene("Code/Built", LoadSceneMode.Additive);

            Assert.Equal("Made in code", Assert.Single(built.GetRootObjects()).name);
            Assert.Same(a, SceneManager.GetActiveScene());
            Assert.Contains("Made in code.Awake", CallbackProbe.log);
        }
        finally
        {
            // In a finally block, so a failed assertion does not leave the name registered for
            // later tests.
            SceneCatalog.Unregister("Code/Built");
        }
    }

    [Fact]
    public void An_unknown_scene_fails_a_direct_load_and_is_logged_by_an_async_one()
    {
        Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("Levels/Nowhere"));

        // Expected before the load is requested, so it does not matter whether the error is logged
        // by the call or during the frame.
        _scope.log.Expect(LogType.Error, "\"Levels/Nowhere\" cannot be loaded");
        SceneLoadOperation operation = SceneManager.LoadSceneAsync("Levels/Nowhere");
        _scope.host.RunFrame();

        // Failure still completes the operation, so code waiting on isDone does not hang; a null
        // scene is how it tells failure from success.
        Assert.True(operation.isDone);
        Assert.Null(operation.scene);
    }

    [Fact]
    public void A_broken_scene_in_an_async_load_is_logged_and_the_operation_still_finishes()
    {
        // The file exists and is valid JSON; the load fails on the component type, which the
        // registry cannot resolve.
        _files.Scene("Levels/Broken.scene", """{ "objects": [ { "name": "X", "components": [ { "type": "Nope" } ] } ] }""");
        _scope.log.Expect(LogType.Error, "unknown type \"Nope\"");

        SceneLoadOperation operation = SceneManager.LoadSceneAsync("Levels/Broken", LoadSceneMode.Additive);
        _scope.host.RunFrame();

        Assert.True(operation.isDone);
        // The failed scene must not stay behind in the scene list.
        Assert.Null(SceneManager.GetSceneByName("Broken"));
    }
}

/// <summary>A plain script to run routines on.</summary>
public sealed class RoutineHost : ScriptComponent
{
}

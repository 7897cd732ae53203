using System.Collections;
using Engine;
using Engine.Hosting;
using Engine.Scenes;
using PimoCore.Scenes;

namespace PimoNavigation;

/// <summary>Observer of a navigation's scene: the controller of the scene that comes in.</summary>
public delegate void SceneNavigatorEventHandler(SceneController sceneController);

/// <summary>
/// Moves the app from scene to scene. Scenes load additively, one at a time, from a queue; each registers its root
/// controller here. A navigation covers the current scene with its out transition, waits for the target, swaps,
/// optionally unloads the old scene, activates the new content, waits until it is ready and uncovers it with its in
/// transition, calling the transitions, the loading indicator, the controllers and the observers in a fixed order.
/// </summary>
public class SceneNavigator : ScriptComponent
{
    public const string ObjectName = "SceneNavigator";

    public enum States
    {
        Ready = 0,
        Busy = 1,
    }

    private static bool s_didQuit;
    private static SceneNavigator? s_instance;
    private static bool s_made;

    static SceneNavigator()
    {
        Forget();
        EngineRuntime.RegisterReset(Forget);
    }

    private List<SceneReference>? m_LoadQueue;
    private bool m_NavigationCovers;
    private Dictionary<SceneReference, SceneController>? m_SceneControllers;
    private Transform? m_Transform;

    public event SceneNavigatorEventHandler? OnWillNavigateToScene;
    public event SceneNavigatorEventHandler? OnDidNavigateToScene;
    public event SceneTransitionEventHandler? OnSceneWillTransitionOut;
    public event SceneTransitionEventHandler? OnSceneDidTransitionOut;
    public event SceneTransitionEventHandler? OnSceneWillTransitionIn;
    public event SceneTransitionEventHandler? OnSceneDidTransitionIn;

    /// <summary>How long (real seconds) a navigation waits for its scene to be ready before it shows it anyway.</summary>
    public static float ReadyTimeout { get; set; }

    /// <summary>The navigator, made on first use; none once the app has begun quitting without one.</summary>
    public static SceneNavigator? Instance
    {
        get
        {
            // A navigator of an earlier world (tests start the engine afresh) is gone; make a new one.
            if (!s_made || (s_instance is not null && !s_instance.IsAlive() && !s_didQuit))
            {
                s_instance = CreateInstance();
                s_made = true;
            }
            return s_instance;
        }
    }

    /// <summary>The navigator if one exists; never makes one.</summary>
    public static SceneNavigator? Existing => s_instance != null ? s_instance : null;

    public static SceneNavigator? CreateInstance()
    {
        if (s_didQuit) return null;
        var so = new SceneObject(ObjectName);
        DontDestroyOnLoad(so);
        return so.AddComponent<SceneNavigator>();
    }

    /// <summary>A fresh world: forgets the quitting flag, the instance and the timeout.</summary>
    private static void Forget()
    {
        ReadyTimeout = 30f;
        s_didQuit = false;
        s_instance = null;
        s_made = false;
    }

    public SceneReference CurrentScene { get; private set; }
    public SceneReference PreviousScene { get; private set; }
    public SceneReference TargetScene { get; private set; }
    public AsyncOperation? LoadOperation { get; private set; }
    public SceneReference LoadOperationScene { get; private set; }
    public States State { get; private set; }

    public bool IsBusy => State == States.Busy;
    public bool IsReady => State == States.Ready;

    /// <summary>
    /// Whether the current scene's own picture is on the screen: its content is switched on and no navigation's cover
    /// lies over it. A navigation handed a transition or a loading indicator covers from its start until the navigator is
    /// ready again (its in transition has ended; an element that goes sooner is still counted until then), so a scene it
    /// brings in counts from that frame on. One handed none covers nothing: the scene it brings in counts from the frame
    /// its content wakes, while the navigator still waits for it to be ready.
    /// </summary>
    public bool IsCurrentSceneUncovered =>
        (IsReady || !m_NavigationCovers) && CurrentSceneController is { } controller && controller.Content.activeInHierarchy;

    public List<SceneReference> LoadQueue => m_LoadQueue ??= new List<SceneReference>();

    public Dictionary<SceneReference, SceneController> SceneControllers => m_SceneControllers ??= new Dictionary<SceneReference, SceneController>();

    public Transform Transform => m_Transform ??= transform;

    public SceneController? CurrentSceneController =>
        IsEmpty(CurrentScene) ? null : SceneControllers.TryGetValue(CurrentScene, out var c) && c != null ? c : null;

    public bool SceneIsLoaded(SceneReference scene) => !IsEmpty(scene) && SceneControllers.ContainsKey(scene);

    public bool SceneIsLoading(SceneReference scene) => scene == LoadOperationScene;

    public bool SceneIsQueuedForLoading(SceneReference scene) => LoadQueue.Contains(scene);

    public float SceneLoadProgress(SceneReference scene)
    {
        if (SceneIsLoaded(scene)) return 1f;
        if (LoadOperation != null && !IsEmpty(LoadOperationScene) && scene == LoadOperationScene) return LoadOperation.progress;
        return 0f;
    }

    public float TargetSceneLoadProgress => SceneLoadProgress(TargetScene);

    public void LoadScene(SceneReference scene) => LoadScene(scene, false);

    public void LoadScene(SceneReference scene, bool jumpQueue)
    {
        if (IsEmpty(scene) || SceneIsLoaded(scene) || SceneIsLoading(scene)) return;
        bool queued = LoadQueue.Contains(scene);
        if (jumpQueue)
        {
            LoadQueue.Remove(scene);
            LoadQueue.Insert(0, scene);
        }
        else if (!queued)
        {
            LoadQueue.Add(scene);
        }
        // A scene new in the queue has its pictures, meshes and sounds loaded on a worker while it waits its turn.
        if (!queued && scene.ScenePath is { Length: > 0 } path) SceneManager.LoadAssetsAhead(path);
    }

    public void CancelSceneLoad(SceneReference scene) => LoadQueue.Remove(scene);

    public SceneReference ShiftLoadQueue()
    {
        if (LoadQueue.Count == 0) return default;
        var front = LoadQueue[0];
        LoadQueue.RemoveAt(0);
        return front;
    }

    public IEnumerator RunLoadScene(SceneReference scene)
    {
        LoadOperation = SceneManager.LoadSceneAsync(scene.ScenePath ?? "", LoadSceneMode.Additive);
        LoadOperationScene = scene;
        while (!LoadOperation.isDone) yield return null;
        LoadOperation = null;
        LoadOperationScene = default;
    }

    /// <summary>Registers a controller under the scene of the engine's active scene (or of the load that runs).</summary>
    public void RegisterSceneController(SceneController controller)
    {
        RegisterSceneController(controller, SceneMap.GetSceneReference(SceneManager.GetActiveScene().path));
    }

    public void RegisterSceneController(SceneController controller, SceneReference scene)
    {
        if (!IsEmpty(LoadOperationScene)) scene = LoadOperationScene;
        controller.Scene = scene;
        SceneControllers[scene] = controller;
        if (!IsEmpty(CurrentScene))
        {
            controller.Content.SetActive(false);
            return;
        }
        CurrentScene = scene;
        controller.OnSceneWillTransitionIn(controller, null);
        controller.OnSceneDidTransitionIn(controller, null);
    }

    public bool CanNavigateToScene(SceneReference scene) => scene != CurrentScene && State != States.Busy;

    public void NavigateToScene(SceneReference scene, SceneTransition? transitionOut, SceneTransition? transitionIn,
        LoadingIndicator? loadingIndicator, bool unloadCurrentScene, bool unloadUnusedAssets)
    {
        if (CanNavigateToScene(scene))
        {
            StartCoroutine(RunNavigateToScene(scene, transitionOut, transitionIn, loadingIndicator, unloadCurrentScene, unloadUnusedAssets));
            return;
        }
        DestroyNavigationElements(transitionOut, transitionIn, loadingIndicator);
        Debug.LogWarning($"SceneNavigator : NavigateToScene \"{scene.ScenePath}\" aborted because it is the current scene or a navigation is already in progress.");
    }

    public bool TryNavigateToScene(SceneReference scene, SceneTransition? transitionOut, SceneTransition? transitionIn,
        LoadingIndicator? loadingIndicator, bool unloadCurrentScene, bool unloadUnusedAssets)
    {
        if (!CanNavigateToScene(scene)) return false;
        NavigateToScene(scene, transitionOut, transitionIn, loadingIndicator, unloadCurrentScene, unloadUnusedAssets);
        return true;
    }

    public static void DestroyNavigationElements(SceneTransition? transitionOut, SceneTransition? transitionIn, LoadingIndicator? loadingIndicator)
    {
        if (transitionOut != null) Destroy(transitionOut.sceneObject);
        if (transitionIn != null) Destroy(transitionIn.sceneObject);
        if (loadingIndicator != null) Destroy(loadingIndicator.sceneObject);
    }

    public Coroutine? UnloadScene(SceneReference scene) => UnloadScene(scene, true);

    public Coroutine? UnloadScene(SceneReference scene, bool unloadUnusedAssets) => StartCoroutine(UnloadSceneAsync(scene, unloadUnusedAssets));

    protected override void Awake()
    {
        if (s_instance == null) s_instance = this;
    }

    protected override void Start() => StartCoroutine(LoadLoop());

    protected override void OnApplicationQuit() => s_didQuit = true;

    private IEnumerator LoadLoop()
    {
        while (enabled)
        {
            if (LoadQueue.Count > 0) yield return StartCoroutine(RunLoadScene(ShiftLoadQueue()));
            else yield return null;
        }
    }

    private IEnumerator RunNavigateToScene(SceneReference scene, SceneTransition? transitionOut, SceneTransition? transitionIn,
        LoadingIndicator? loader, bool unloadCurrentScene, bool unloadUnusedAssets)
    {
        m_NavigationCovers = transitionOut != null || transitionIn != null || loader != null;
        State = States.Busy;
        TargetScene = scene;
        LoadScene(scene, true);
        SceneTransition tIn = SetupTransition(transitionIn, SceneTransition.Directions.In);
        SceneTransition tOut = SetupTransition(transitionOut, SceneTransition.Directions.Out);
        LoadingIndicator indicator = SetupLoadingIndicator(loader);
        SceneController? previous = CurrentSceneController;

        yield return StartCoroutine(RunTransitionOut(previous, tOut, tIn, indicator));

        while (!SceneIsLoaded(scene) && (SceneIsLoading(scene) || SceneIsQueuedForLoading(scene))) yield return null;

        SceneReference previousOfPrevious = PreviousScene;
        PreviousScene = CurrentScene;
        CurrentScene = TargetScene;
        SceneController? next = CurrentSceneController;
        if (next == null)
        {
            // The target never registered: say so, put the scene that was current back and uncover it, so the child
            // is not left before a cover that never lifts and the navigator takes the next navigation.
            Debug.LogException(new InvalidOperationException($"SceneNavigator : Scene \"{scene.ScenePath}\" was loaded but did not register with SceneNavigator."));
            CurrentScene = PreviousScene;
            PreviousScene = previousOfPrevious;
            // The out transition may have switched its content off; it comes back whole, as an arriving scene does.
            if (previous != null) previous.Content.SetActive(true);
            yield return StartCoroutine(RunTransitionIn(previous, tOut, tIn, indicator));
            yield break;
        }

        // Without a cover the old content goes and the new one wakes in the same frame, and only then does the
        // navigator wait for the freeing of unused assets: a frame between the two would show no camera's picture (a
        // black flash between the two scenes). Under a cover the freeing is waited for first, as it always was.
        bool uncovered = transitionOut == null;
        Coroutine? unloading = previous != null && unloadCurrentScene ? UnloadScene(previous.Scene, unloadUnusedAssets) : null;
        if (unloading != null && !uncovered) yield return unloading;

        OnWillNavigateToScene?.Invoke(next);
        next.Content.SetActive(true);
        if (unloading != null && uncovered) yield return unloading;

        float deadline = Time.realtimeSinceStartup + ReadyTimeout;
        while (!next.IsReady)
        {
            if (Time.realtimeSinceStartup >= deadline)
            {
                Debug.LogError($"SceneNavigator : Scene \"{scene.ScenePath}\" was not ready after {ReadyTimeout:0.#} s; it is shown all the same.");
                break;
            }
            yield return null;
        }

        SceneManager.SetActiveScene(next.sceneObject.scene);

        yield return StartCoroutine(RunTransitionIn(next, tOut, tIn, indicator));

        OnDidNavigateToScene?.Invoke(next);
    }

    private IEnumerator RunTransitionOut(SceneController? controller, SceneTransition transitionOut, SceneTransition transitionIn, LoadingIndicator loader)
    {
        transitionOut.OnSceneWillTransitionOut(controller, transitionOut);
        transitionIn.OnSceneWillTransitionOut(controller, transitionOut);
        loader.OnSceneWillTransitionOut(controller, transitionOut);
        if (controller != null) controller.OnSceneWillTransitionOut(controller, transitionOut);
        OnSceneWillTransitionOut?.Invoke(controller, transitionOut);

        yield return StartCoroutine(transitionOut.Run());

        OnSceneDidTransitionOut?.Invoke(controller, transitionOut);
        if (controller != null) controller.OnSceneDidTransitionOut(controller, transitionOut);
        loader.OnSceneDidTransitionOut(controller, transitionOut);
        transitionIn.OnSceneDidTransitionOut(controller, transitionOut);
        transitionOut.OnSceneDidTransitionOut(controller, transitionOut);
    }

    private IEnumerator RunTransitionIn(SceneController? controller, SceneTransition transitionOut, SceneTransition transitionIn, LoadingIndicator loader)
    {
        transitionIn.OnSceneWillTransitionIn(controller, transitionIn);
        transitionOut.OnSceneWillTransitionIn(controller, transitionIn);
        loader.OnSceneWillTransitionIn(controller, transitionIn);
        if (controller != null) controller.OnSceneWillTransitionIn(controller, transitionIn);
        OnSceneWillTransitionIn?.Invoke(controller, transitionIn);

        yield return StartCoroutine(transitionIn.Run());

        State = States.Ready;

        OnSceneDidTransitionIn?.Invoke(controller, transitionIn);
        if (controller != null) controller.OnSceneDidTransitionIn(controller, transitionIn);
        loader.OnSceneDidTransitionIn(controller, transitionIn);
        transitionOut.OnSceneDidTransitionIn(controller, transitionIn);
        transitionIn.OnSceneDidTransitionIn(controller, transitionIn);
    }

    private SceneTransition SetupTransition(SceneTransition? transition, SceneTransition.Directions direction)
    {
        SceneTransition t = transition != null ? transition : EmptyTransition.Create();
        t.Direction = direction;
        t.sceneObject.name += direction == SceneTransition.Directions.In ? "In" : "Out";
        t.sceneObject.SetActive(false);
        t.transform.SetParent(Transform, true);
        return t;
    }

    private LoadingIndicator SetupLoadingIndicator(LoadingIndicator? loader)
    {
        LoadingIndicator l = loader != null ? loader : EmptyLoadProgressIndicator.Create();
        l.sceneObject.SetActive(false);
        l.transform.SetParent(Transform, true);
        return l;
    }

    private IEnumerator UnloadSceneAsync(SceneReference scene, bool unloadUnusedAssets)
    {
        if (SceneIsLoaded(scene))
        {
            SceneController controller = SceneControllers[scene];
            if (controller != null) controller.OnWillBeDestroyed();
            SceneControllers.Remove(scene);
            if (controller != null) Destroy(controller.Content);
            if (scene == CurrentScene) CurrentScene = default;
        }
        if (unloadUnusedAssets) yield return Resources.UnloadUnusedAssets();
    }

    private static bool IsEmpty(SceneReference scene) => string.IsNullOrEmpty(scene.Guid);
}

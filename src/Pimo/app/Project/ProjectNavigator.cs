/*
 * Moves the app between the project, a title and the error scene as a state machine whose roads
 * run as coroutines. A public NavigateTo call sets a travelling state and starts a road; the road
 * waits on the scene navigator, then sets a resting state and raises its Did event. The roads
 * share the current title, the progress report and the two bundle references. A failing road hands
 * over to the error road and ends itself. CreateProjectNavigator has to run first, because the
 * initial Unknown state counts as busy and both guards refuse it.
 */
using System.Collections;
using Engine;
using Engine.Hosting;
using Engine.Scenes;
using PimoApp.Content;
using PimoCore.AssetBundles;
using PimoCore.Scenes;
using PimoEngine;
using PimoNavigation;
using PimoTouch;
using PimoUtils;

namespace PimoApp.Project;

/// <summary>Where the project navigator stands: idle at the project, in a title or on the error scene, or travelling.</summary>
public enum ProjectNavigatorState
{
    /// <summary>
    /// The value of a navigator that CreateProjectNavigator has not set up yet; IsBusy treats it
    /// like a travelling state, so no guarded road can start from it.
    /// </summary>
    Unknown = 0,
    Project = 1,
    NavigateToContent = 2,
    Content = 3,
    NavigateToProject = 4,
    NavigateToError = 5,
    Error = 6,
}

/// <summary>
/// The title can be null, for example when a road into a title was started without a descriptor.
/// </summary>
public delegate void ProjectNavigatorEventHandler(ContentInfo? contentInfo);

/// <summary>
/// Success is false when the step failed; the error road then follows, and no later step of that
/// road is announced.
/// </summary>
public delegate void ProjectNavigatorResultEventHandler(ContentInfo? contentInfo, bool success);

/// <summary>
/// The error is the name of the ProjectNavigatorError value. The bundle name and adaptor type are
/// empty when the failure did not come from a bundle, and NavigateToError turns null texts into
/// empty ones, so handlers get no nulls there.
/// </summary>
public delegate void ProjectNavigatorErrorEventHandler(ContentInfo? contentInfo, string error, string assetBundleName, string adaptorType, string errorMessage);

/// <summary>
/// Opens a title and leaves it. The road into a title shows the travelling scene, leaves the title that was open,
/// pushes the title's engine settings, loads its two bundles and its main scene and shows it; the road back shows
/// the other travelling scene, leaves the title (bundles released, default settings back, its scenes unloaded)
/// and shows the project's main scene; a failure on the way in leads to the error scene, from which Retry and
/// Close start one of the other two roads. While a title is open the navigator holds its descriptor and one
/// count on each of its bundles.
/// </summary>
public sealed class ProjectNavigator : ScriptComponent
{
    public const string ObjectName = "ProjectNavigator";
    /// <summary>
    /// Key of a stored player preference: changing it makes devices forget the choice and fall back
    /// to the default of on.
    /// </summary>
    public const string DownloadViaWiFiOnlyKey = "PimoApp.Project.ProjectNavigator.DownloadViaWiFiOnly";
    public const string LogPrefix = "ProjectNavigator-> ";

    public const string NavigateToContentKey = "NavigateToContent";
    public const string NavigateToProjectKey = "NavigateToProject";
    public const string NavigateToErrorKey = "NavigateToError";

    /// <summary>
    /// This text and the next are compared whole with the error of a bundle reference in
    /// MapBundleError; a differing letter turns the failure into UnknownError and so into the
    /// general message.
    /// </summary>
    public const string LowDiskSpaceError = "PimoCore.AssetBundles.LowDiskSpaceAssetBundleAdaptor.LowDiskSpaceError";
    public const string NoInternetError = "PimoCore.AssetBundles.AssetBundleAdaptorError.NoInternet";

    /// <summary>
    /// Filled by Awake or by the Instance getter, whichever comes first, and cleared by Forget.
    /// </summary>
    private static ProjectNavigator? s_instance;

    /// <summary>
    /// Changes only at fixed points: cleared while a title is left, set once the travelling scene
    /// is up and the former title is gone. It stays set after a failed opening, which is what lets
    /// Retry ask for the same title.
    /// </summary>
    [SerializeField] private ContentInfo? m_ContentInfo;
    private CoroutineHelper? m_CoroutineHelper;
    [SerializeField] private ProjectNavigatorState m_State;

    /// <summary>
    /// Four flags in the order portrait, upside down, landscape left, landscape right. Null means
    /// nothing is saved; restoring empties the queue, so one save can be restored only once.
    /// </summary>
    private Queue<bool>? m_SavedAutorotation;
    private ScreenOrientation m_SavedOrientation;

    /// <summary>
    /// A road that succeeds raises WillNavigateToContent, the two exit events if a title was still
    /// held, the bundle pair, the main scene pair and last DidNavigateToContent.
    /// </summary>
    public event ProjectNavigatorEventHandler? DidNavigateToContent;
    public event ProjectNavigatorEventHandler? WillNavigateToContent;
    public event ProjectNavigatorEventHandler? WillExitFromContent;
    public event ProjectNavigatorEventHandler? DidExitFromContent;
    public event ProjectNavigatorEventHandler? DidNavigateToProject;
    public event ProjectNavigatorEventHandler? WillNavigateToProject;
    public event ProjectNavigatorErrorEventHandler? DidNavigateToError;
    public event ProjectNavigatorErrorEventHandler? WillNavigateToError;
    public event ProjectNavigatorEventHandler? NavigateToContentWillLoadAssetBundles;
    /// <summary>
    /// Raised with true once after both bundles, or with false at the first bundle that fails. A
    /// road that fails earlier, for example because the internet is out of reach, raises neither
    /// this nor its Will event.
    /// </summary>
    public event ProjectNavigatorResultEventHandler? NavigateToContentDidLoadAssetBundles;
    public event ProjectNavigatorEventHandler? NavigateToContentWillLoadMainScene;
    public event ProjectNavigatorResultEventHandler? NavigateToContentDidLoadMainScene;

    /// <summary>
    /// How long (real seconds) the road waits for a title's main scene to load before it gives up and shows the
    /// error scene, so a scene that never arrives cannot leave the child before a travelling scene with touch off.
    /// </summary>
    public static float MainSceneLoadTimeout { get; set; }

    static ProjectNavigator()
    {
        // The constructor sets the starting values through the same method that the engine's reset
        // calls, so both begin from one definition.
        Forget();
        EngineRuntime.RegisterReset(Forget);
    }

    /// <summary>A fresh world has no navigator and the default timeout.</summary>
    private static void Forget()
    {
        s_instance = null;
        MainSceneLoadTimeout = 30f;
    }

    /// <summary>The navigator; made (a kept scene object "ProjectNavigator") when there is none.</summary>
    public static ProjectNavigator Instance
    {
        get
        {
            // Creating the object here does not set the state; until CreateProjectNavigator does,
            // a navigator made by this getter is busy.
            if (s_instance == null)
            {
                var so = new SceneObject(ObjectName);
                DontDestroyOnLoad(so);
                s_instance = so.AddComponent<ProjectNavigator>();
            }
            return s_instance;
        }
    }

    /// <summary>The navigator if one exists; never makes one.</summary>
    public static ProjectNavigator? Existing => s_instance != null ? s_instance : null;

    /// <summary>
    /// Setting this starts no road and moves no scene; it changes only what IsBusy and the guards
    /// answer.
    /// </summary>
    public ProjectNavigatorState State
    {
        get => m_State;
        set => m_State = value;
    }

    /// <summary>The last failure of the road into a title; a later success leaves it as it was.</summary>
    public ProjectNavigatorError Error { get; private set; }

    /// <summary>The title that is open, being opened, or whose opening failed; null at the project.</summary>
    public ContentInfo? ContentInfo => m_ContentInfo;

    /// <summary>
    /// Reset when a guarded road starts and when a title has opened; between these the road into a
    /// title moves Index and Item on, and the spinner reads them through ProgressPercent.
    /// </summary>
    public ProgressReport ProgressReport { get; private set; } = new();

    /// <summary>
    /// While this is set the navigator owns one count on the bundle, taken in BeginBundle and given
    /// back in ReleaseBundles; the same holds for SceneAssetBundle.
    /// </summary>
    public AssetBundleReference? ResourceAssetBundle { get; private set; }

    public AssetBundleReference? SceneAssetBundle { get; private set; }

    /// <summary>
    /// In a resting state the answer depends on the scene navigator, and without one the app is not
    /// busy. Travelling states and Unknown are busy whatever the scenes do, which keeps a second
    /// road from starting during the waits of the first.
    /// </summary>
    public bool IsBusy => m_State switch
    {
        ProjectNavigatorState.Project or ProjectNavigatorState.Content or ProjectNavigatorState.Error =>
            SceneNavigator.Existing is { } navigator && navigator.IsBusy,
        _ => true,
    };

    public bool IsReady => !IsBusy;

    /// <summary>Downloads wait for Wi-Fi; stored as 1 or 0, on (1) until something stores otherwise.</summary>
    public bool DownloadViaWiFiOnly
    {
        // Only a stored 1 reads as on; any other stored number reads as off.
        get => PlayerPrefs.GetInt(DownloadViaWiFiOnlyKey, 1) == 1;
        set => PlayerPrefs.SetInt(DownloadViaWiFiOnlyKey, value ? 1 : 0);
    }

    /// <summary>
    /// Made on first use. OnApplicationQuit reads the field instead, so that quitting does not make
    /// a helper just to stop it.
    /// </summary>
    private CoroutineHelper Routines => m_CoroutineHelper ??= new CoroutineHelper(this);

    /// <summary>Takes the default engine settings and makes the navigator, idle at the project.</summary>
    [StartupHook(StartupGroup.AfterFirstScene)]
    public static void CreateProjectNavigator()
    {
        // The defaults are taken before any title pushes its own settings, because
        // RunExitFromContent pushes these defaults to undo what a title changed.
        DynamicsManager.CreateDefaultDynamicsManager();
        Physics2DSettings.CreateDefaultPhysics2DSettings();
        TimeManager.CreateDefaultTimeManager();
        var navigator = Instance;
        navigator.m_ContentInfo = null;
        navigator.ProgressReport = new ProgressReport();
        navigator.m_State = ProjectNavigatorState.Project;
        // The delegate looks the navigator up at each call, so it follows a replaced navigator and
        // answers null when there is none.
        InternetReachability.DownloadViaWiFiOnly = () => Existing?.DownloadViaWiFiOnly;
    }

    // ---------------------------------------------------------------- guards

    public bool CanNavigateToContent(ContentInfo? contentInfo, bool isNavigationFromContentAuthorized)
    {
        // Past this check the state is Project, Content or Error, since IsBusy is true for the
        // others.
        if (IsBusy)
        {
            return false;
        }
        // From the project or the error scene any title passes, even null, which the road itself
        // later turns into an error. From an open title A the caller must be authorized and name a
        // different title: B with true passes, while A again, null, or B with false is refused.
        return m_State switch
        {
            ProjectNavigatorState.Project or ProjectNavigatorState.Error => true,
            ProjectNavigatorState.Content => isNavigationFromContentAuthorized && m_ContentInfo != null && contentInfo != null && contentInfo != m_ContentInfo,
            _ => false,
        };
    }

    public void NavigateToContent(ContentInfo? contentInfo, bool isNavigationFromContentAuthorized)
    {
        // Callers that cannot be sure of the state should ask the guard or use
        // TryNavigateToContent, because a refused call throws here.
        if (!CanNavigateToContent(contentInfo, isNavigationFromContentAuthorized))
        {
            throw new InvalidOperationException(
                $"Cannot navigate to content. Is Ready? {IsReady} | Current State: {m_State} | Content Info: {Describe(contentInfo)}");
        }
        ProgressReport.Reset();
        // Set before the coroutine starts, so IsBusy is true as soon as this call returns and a
        // second tap is refused.
        m_State = ProjectNavigatorState.NavigateToContent;
        Routines.StartCoroutine(NavigateToContentKey, RunNavigateToContent(contentInfo));
    }

    public bool TryNavigateToContent(ContentInfo? contentInfo, bool isNavigationFromContentAuthorized)
    {
        if (!CanNavigateToContent(contentInfo, isNavigationFromContentAuthorized))
        {
            return false;
        }
        NavigateToContent(contentInfo, isNavigationFromContentAuthorized);
        return true;
    }

    /// <summary>
    /// The two states form one pattern, so the busy check applies to both: the answer is true only
    /// when nothing is moving and the state is Content or Error. At the project it is false, as
    /// there is nothing to leave.
    /// </summary>
    public bool CanNavigateToProject() =>
        !IsBusy && m_State is ProjectNavigatorState.Content or ProjectNavigatorState.Error;

    public void NavigateToProject()
    {
        if (!CanNavigateToProject())
        {
            throw new InvalidOperationException(
                $"Cannot navigate to project. Is Ready? {IsReady} | Current State: {m_State} | Content Info: {Describe(m_ContentInfo)}");
        }
        ProgressReport.Reset();
        // As on the way in, the travelling state is set first so that the guards refuse further
        // calls at once.
        m_State = ProjectNavigatorState.NavigateToProject;
        Routines.StartCoroutine(NavigateToProjectKey, RunNavigateToProject());
    }

    public bool TryNavigateToProject()
    {
        if (!CanNavigateToProject())
        {
            return false;
        }
        NavigateToProject();
        return true;
    }

    /// <summary>Shows the error scene. It has no guard and leaves <see cref="Error"/> as it is.</summary>
    public void NavigateToError(ProjectNavigatorError error, string assetBundleName, string adaptorType, string errorMessage)
    {
        // The calling road is still running at this point, so it has to end itself right after
        // this call; otherwise it would go on and overwrite the state that the error road sets.
        m_State = ProjectNavigatorState.NavigateToError;
        Routines.StartCoroutine(NavigateToErrorKey, RunNavigateToError(error, assetBundleName ?? "", adaptorType ?? "", errorMessage ?? ""));
    }

    // ---------------------------------------------------------------- the road into a title

    private IEnumerator RunNavigateToContent(ContentInfo? contentInfo)
    {
        if (SceneNavigator.Instance is not { } sceneNavigator)
        {
            yield break;
        }
        // Touch stays off until the title's main scene has loaded. The failure branches below all
        // go through NavigateToError, whose road turns it on again.
        SetTouchEnabled(false);
        WillNavigateToContent?.Invoke(contentInfo);

        var project = ProjectInfo.Instance;
        if (project == null)
        {
            FailRoad(ProjectNavigatorError.UnknownError, "", $"There is no project descriptor \"{ProjectInfo.ResourcePath}\".");
            yield break;
        }

        // Created before the scene change begins, because the spinner shows itself on that
        // change's transition-out event and would otherwise miss it.
        CreateLoadingSpinner(project.NavigateToContentLoadingSpinner, ProgressPercent);
        Navigate(sceneNavigator, project.NavigateToContentScene, project.NavigateToContentTransition);
        while (sceneNavigator.IsBusy)
        {
            yield return null;
        }

        // A title is still held when going directly from one title to another, and also on Retry
        // after a failed opening. Leaving it first gives back its bundle counts before the road
        // takes new ones.
        if (m_ContentInfo != null)
        {
            yield return StartCoroutine(RunExitFromContent(m_ContentInfo));
        }
        else
        {
            yield return Resources.UnloadUnusedAssets();
        }

        // Set only after the exit, which clears the field, and before the checks below, so that a
        // failing title is the one reported to the error events and offered to Retry.
        m_ContentInfo = contentInfo;
        // Saved before the title's own hook runs, so the error road can bring back the rotation
        // that applied before the title was activated.
        SaveScreenRotation();
        if (contentInfo == null || contentInfo.DynamicsManager == null || contentInfo.Physics2DSettings == null || contentInfo.TimeManager == null)
        {
            // A title that cannot be set up goes to the error scene rather than stopping here with touch off.
            FailRoad(ProjectNavigatorError.UnknownError, "", contentInfo == null
                ? "No title descriptor was given."
                : $"The title descriptor {Describe(contentInfo)} lacks its 3D physics, 2D physics or time settings.");
            yield break;
        }
        contentInfo.OnProjectNavigatorWillActivateContent();
        contentInfo.DynamicsManager.Push();
        contentInfo.Physics2DSettings.Push();
        contentInfo.TimeManager.Push();

        string[] names = [contentInfo.ResourceAssetBundleName, contentInfo.SceneAssetBundleName];
        var refresh = new RefreshAssetBundlesOperation(this, names);
        yield return refresh;

        // The internet is checked only if something has to be downloaded or the refresh could not
        // tell; a title whose bundles need no download opens offline.
        if (refresh.HasAssetBundlesToDownload || refresh.AssetBundleOperationState == OperationState.Unknown)
        {
            using var check = new InternetReachabilityYieldInstruction(this);
            yield return check;
            if (!check.IsInternetReachable)
            {
                // Stored before the error scene is asked for, because that scene picks its message
                // from this property when it starts.
                Error = check.Error;
                NavigateToError(Error, "", "", "Internet is not reachable.");
                yield break;
            }
        }

        NavigateToContentWillLoadAssetBundles?.Invoke(contentInfo);

        // With this option off no bundle is retained, yet the events below still report success,
        // so listeners see the same order of calls in both modes.
        if (AssetBundleOptions.UseAssetBundlesInEditor)
        {
            var resources = BeginBundle(contentInfo.ResourceAssetBundleName, 0);
            // Stored before the wait, so that the count is given back by ReleaseBundles even when
            // the load fails or the app quits meanwhile.
            ResourceAssetBundle = resources;
            yield return resources;
            if (!EndBundle(contentInfo, resources, contentInfo.ResourceAssetBundleName))
            {
                yield break;
            }

            // Begun only after the resource bundle succeeded; if that one fails, the scene bundle
            // is not retained and SceneAssetBundle stays null.
            var scenes = BeginBundle(contentInfo.SceneAssetBundleName, 1);
            SceneAssetBundle = scenes;
            yield return scenes;
            if (!EndBundle(contentInfo, scenes, contentInfo.SceneAssetBundleName))
            {
                yield break;
            }
        }

        NavigateToContentDidLoadAssetBundles?.Invoke(contentInfo, true);
        contentInfo.OnProjectNavigatorDidActivateContent();
        NavigateToContentWillLoadMainScene?.Invoke(contentInfo);

        SceneReference mainScene = contentInfo.MainScene;
        // A scene without a path cannot be loaded, so the road fails at once instead of waiting
        // for the timeout.
        if (string.IsNullOrEmpty(mainScene.ScenePath))
        {
            NavigateToContentDidLoadMainScene?.Invoke(contentInfo, false);
            FailRoad(ProjectNavigatorError.UnknownError, contentInfo.SceneAssetBundleName,
                $"The main scene of {Describe(contentInfo)} (\"{mainScene.Guid}\") could not be loaded: the scene map does not know it.");
            yield break;
        }
        // Has to come before the loop below, which takes a scene that is neither loaded, loading
        // nor queued as failed.
        sceneNavigator.LoadScene(mainScene);
        ProgressReport.Index = 2;
        ProgressReport.Item = new LoadSceneProgressReportItem(mainScene);
        // Measured in real time, so the time settings the title has just pushed do not stretch it.
        // With the default of 30, a load begun at second 12 is given up at the first check from
        // second 42 on.
        float deadline = Time.realtimeSinceStartup + MainSceneLoadTimeout;
        // Loaded is tested before the deadline, so a scene that is ready at the last moment still
        // counts as a success.
        while (!sceneNavigator.SceneIsLoaded(mainScene))
        {
            bool pending = sceneNavigator.SceneIsLoading(mainScene) || sceneNavigator.SceneIsQueuedForLoading(mainScene);
            if (!pending || Time.realtimeSinceStartup >= deadline)
            {
                // Cancelled so that a late scene does not arrive while the error scene is shown.
                sceneNavigator.CancelSceneLoad(mainScene);
                string why = pending
                    ? $"The main scene of {Describe(contentInfo)} did not load within {MainSceneLoadTimeout:0.#} s."
                    : $"The main scene of {Describe(contentInfo)} (\"{mainScene.ScenePath}\") could not be loaded.";
                NavigateToContentDidLoadMainScene?.Invoke(contentInfo, false);
                FailRoad(ProjectNavigatorError.UnknownError, contentInfo.SceneAssetBundleName, why);
                yield break;
            }
            yield return null;
        }

        SetTouchEnabled(true);
        NavigateToContentDidLoadMainScene?.Invoke(contentInfo, true);

        Navigate(sceneNavigator, mainScene, project.NavigateToContentTransition);
        while (!sceneNavigator.IsReady)
        {
            yield return null;
        }

        // The item becomes null, so ProgressPercent reads 0 again and the next road does not begin
        // with old progress.
        ProgressReport.Reset();
        m_State = ProjectNavigatorState.Content;
        DidNavigateToContent?.Invoke(contentInfo);
    }

    private AssetBundleReference? BeginBundle(string name, int index)
    {
        Debug.Log(LogPrefix + $"Finding or creating reference to asset bundle: {name}", DebugContext.PimoApp);
        var reference = AssetBundleReference.FindOrCreateReference(name);
        // Takes the navigator's one count. A null reference is let through: its progress reads as
        // 0 and EndBundle turns it into a failure.
        reference?.Retain();
        ProgressReport.Index = index;
        ProgressReport.Count = 3;
        ProgressReport.Item = new LoadAssetBundleProgressReportItem(reference);
        return reference;
    }

    /// <summary>Logs the end of a bundle's load; on a failure starts the error road and answers false.</summary>
    private bool EndBundle(ContentInfo contentInfo, AssetBundleReference? reference, string name)
    {
        Debug.Log(LogPrefix + $"Completed finding or creating reference to asset bundle: {name}", DebugContext.PimoApp);
        // A missing reference gets an error text of its own, so both kinds of failure take the
        // same path below; a null or empty text means the load succeeded.
        string? error = reference == null ? $"No reference could be made for asset bundle: {name}" : reference.error;
        if (string.IsNullOrEmpty(error))
        {
            return true;
        }
        Debug.LogError(error, DebugContext.PimoApp);
        Error = MapBundleError(error);
        NavigateToContentDidLoadAssetBundles?.Invoke(contentInfo, false);
        // Falls back to the requested name and the Unknown adaptor type when there is no reference
        // to ask.
        NavigateToError(Error, reference?.assetBundleName ?? name, (reference?.errorAdaptorType ?? AssetBundleAdaptorType.Unknown).ToString(), error);
        return false;
    }

    /// <summary>The navigator's error for a bundle's error text (exact comparison).</summary>
    public static ProjectNavigatorError MapBundleError(string? error) => error switch
    {
        LowDiskSpaceError => ProjectNavigatorError.RunOutOfDiskSpace,
        NoInternetError => ProjectNavigatorError.NoInternet,
        _ => ProjectNavigatorError.UnknownError,
    };

    /// <summary>
    /// Common end for failures that do not come from a bundle's load. It stores the error before
    /// starting the error road, and the caller must yield break after it.
    /// </summary>
    private void FailRoad(ProjectNavigatorError error, string assetBundleName, string message)
    {
        Debug.LogError(LogPrefix + message, DebugContext.PimoApp);
        Error = error;
        NavigateToError(Error, assetBundleName, "", message);
    }

    /// <summary>The whole percent the spinner shows: 0 before the first step.</summary>
    internal int ProgressPercent() => ProgressReport.Item == null ? 0 : (int)(ProgressReport.TotalProgress * 100f);

    // ---------------------------------------------------------------- leaving a title

    private IEnumerator RunExitFromContent(ContentInfo contentInfo)
    {
        // The title is passed as a parameter because the field is cleared halfway, while the later
        // hook and DidExitFromContent still need it.
        WillExitFromContent?.Invoke(contentInfo);

        contentInfo.OnProjectNavigatorWillDeactivateContent();
        if (MeshLoader.Instance is { } meshLoader)
        {
            // Mesh loads are cancelled and given a frame before the bundles are released below.
            meshLoader.CancelAllLoadOperations();
            yield return null;
        }
        ReleaseBundles();
        m_ContentInfo = null;
        // Undoes the title's three pushes from RunNavigateToContent by pushing the defaults taken
        // at startup.
        DynamicsManager.DefaultDynamicsManager?.Push();
        Physics2DSettings.DefaultPhysics2DSettings?.Push();
        TimeManager.DefaultTimeManager?.Push();
        // Comes after the release and the clearing of the field, so that assets held only through
        // them count as unused.
        yield return Resources.UnloadUnusedAssets();
        contentInfo.OnProjectNavigatorDidDeactivateContent();
        yield return null;

        string? submodulePath = contentInfo.SubmodulePath;
        if (!string.IsNullOrEmpty(submodulePath) && SceneNavigator.Existing is { } sceneNavigator)
        {
            // Paths are gathered first and unloaded afterwards, because unloading changes the
            // scene count and the indices this loop walks over.
            var paths = new List<string>();
            for (int i = 0; i < SceneManager.sceneCount; i++)
            {
                string path = SceneManager.GetSceneAt(i).path;
                // An exact, case-sensitive prefix test: scenes stored under the title's path are
                // unloaded, others stay.
                if (path.StartsWith(submodulePath, StringComparison.Ordinal))
                {
                    paths.Add(path);
                }
            }
            foreach (string path in paths)
            {
                SceneReference scene = SceneMap.GetSceneReference(path);
                // A path the scene map does not know gives a reference without a Guid, and that
                // scene is skipped.
                if (!string.IsNullOrEmpty(scene.Guid))
                {
                    yield return sceneNavigator.UnloadScene(scene, true);
                }
            }
        }
        yield return null;

        // The saved rotation belongs to the title just left; cleared, it cannot be restored by a
        // later error that has nothing to do with that title.
        m_SavedAutorotation = null;
        DidExitFromContent?.Invoke(contentInfo);
    }

    private void ReleaseBundles()
    {
        // Each reference is cleared after its release, so a second call, such as on quitting after
        // an exit, cannot give the same count back twice.
        if (ResourceAssetBundle != null)
        {
            ResourceAssetBundle.Release();
            ResourceAssetBundle = null;
        }
        if (SceneAssetBundle != null)
        {
            SceneAssetBundle.Release();
            SceneAssetBundle = null;
        }
    }

    // ---------------------------------------------------------------- the road back to the project

    private IEnumerator RunNavigateToProject()
    {
        if (SceneNavigator.Instance is not { } sceneNavigator)
        {
            yield break;
        }
        // Kept in a local because the exit clears the field, while DidNavigateToProject still
        // reports the title that was left.
        ContentInfo? contentInfo = m_ContentInfo;
        SetTouchEnabled(false);
        WillNavigateToProject?.Invoke(contentInfo);

        var project = ProjectInfo.Instance;
        if (project == null)
        {
            FailRoad(ProjectNavigatorError.UnknownError, "", $"There is no project descriptor \"{ProjectInfo.ResourcePath}\".");
            yield break;
        }

        CreateLoadingSpinner(project.NavigateToProjectLoadingSpinner, null);
        Navigate(sceneNavigator, project.NavigateToProjectScene, project.NavigateToProjectTransition);
        while (!sceneNavigator.IsReady)
        {
            yield return null;
        }

        // Null when no title is held, for example when Close is tapped after an earlier way back
        // had already left the title but found no main scene.
        if (contentInfo != null)
        {
            yield return StartCoroutine(RunExitFromContent(contentInfo));
        }

        SceneReference mainScene = project.MainScene;
        if (string.IsNullOrEmpty(mainScene.ScenePath))
        {
            // Nowhere to go back to: the error scene, whose Retry and Close are still there for the child.
            Debug.LogError(LogPrefix + $"The project's main scene (\"{mainScene.Guid}\") is not in the scene map.", DebugContext.PimoApp);
            // Passes on the last stored error, so the error scene shows the message for that one.
            NavigateToError(Error, "", "", "The project's main scene could not be loaded.");
            yield break;
        }
        sceneNavigator.LoadScene(mainScene);
        float deadline = Time.realtimeSinceStartup + MainSceneLoadTimeout;
        // Ends when the scene is loaded, when it is no longer loading or queued, or at the
        // deadline. Unlike the road into a title, none of these leads to the error scene.
        while (!sceneNavigator.SceneIsLoaded(mainScene)
               && (sceneNavigator.SceneIsLoading(mainScene) || sceneNavigator.SceneIsQueuedForLoading(mainScene))
               && Time.realtimeSinceStartup < deadline)
        {
            yield return null;
        }

        // Should the project's scene not have come, the navigation below logs it and uncovers the scene that is
        // shown; touch is on again either way.
        SetTouchEnabled(true);
        Navigate(sceneNavigator, mainScene, project.NavigateToProjectTransition);
        while (!sceneNavigator.IsReady)
        {
            yield return null;
        }

        m_State = ProjectNavigatorState.Project;
        DidNavigateToProject?.Invoke(contentInfo);
    }

    // ---------------------------------------------------------------- the error road

    private IEnumerator RunNavigateToError(ProjectNavigatorError error, string assetBundleName, string adaptorType, string errorMessage)
    {
        // Turned on first, since the road that failed had switched touch off and the error scene
        // needs its buttons.
        SetTouchEnabled(true);
        string name = error.ToString();
        WillNavigateToError?.Invoke(m_ContentInfo, name, assetBundleName, adaptorType, errorMessage);

        var project = ProjectInfo.Instance;
        if (project == null)
        {
            // The road still ends in the Error state without a scene to show, so the guards accept
            // a new road instead of staying busy.
            Debug.LogError(LogPrefix + $"There is no project descriptor \"{ProjectInfo.ResourcePath}\"; the error scene cannot be shown.", DebugContext.PimoApp);
        }
        else if (SceneNavigator.Instance is { } sceneNavigator)
        {
            Navigate(sceneNavigator, project.NavigateToErrorScene, project.NavigateToErrorTransition);
            while (!sceneNavigator.IsReady)
            {
                yield return null;
            }
        }

        // Does something only if the title got as far as SaveScreenRotation; after earlier
        // failures nothing is saved and the screen stays as it is.
        RestoreScreenRotation();
        m_State = ProjectNavigatorState.Error;
        DidNavigateToError?.Invoke(m_ContentInfo, name, assetBundleName, adaptorType, errorMessage);
    }

    // ---------------------------------------------------------------- scene changes, spinner, rotation, touch

    /// <summary>Two fresh copies of the road's transition, no indicator, the current scene and unused assets unloaded.</summary>
    private static void Navigate(SceneNavigator sceneNavigator, SceneReference scene, SceneTransition? transition)
    {
        sceneNavigator.NavigateToScene(scene, CopyTransition(transition), CopyTransition(transition), null, true, true);
    }

    private static SceneTransition? CopyTransition(SceneTransition? transition)
    {
        if (transition == null)
        {
            return null;
        }
        var copy = Instantiate(transition.sceneObject);
        // Instantiate adds a suffix to the name; this puts the template's name back. The copy is
        // also switched off, so it does nothing until it is used.
        copy.name = transition.sceneObject.name;
        copy.SetActive(false);
        return copy.GetComponent<SceneTransition>();
    }

    private void CreateLoadingSpinner(SceneObject? template, Func<int>? progress)
    {
        // Tries the template's spinner first and a built one second; if neither exists, the road
        // goes on without a spinner.
        LoadingSpinner? spinner = null;
        if (template != null)
        {
            var instance = Instantiate(template);
            instance.name = template.name;
            instance.SetActive(false);
            // Passing true includes inactive objects, which is needed because the copy was
            // switched off just above.
            spinner = instance.GetComponentInChildren<LoadingSpinner>(true);
            if (spinner == null)
            {
                Destroy(instance);
            }
        }
        if (spinner == null)
        {
            spinner = LoadingSpinner.Create();
        }
        if (spinner == null)
        {
            return;
        }
        // Placed under the navigator, which lives on a kept object, so the spinner survives the
        // unloading of the departing scene.
        spinner.transform.SetParent(transform, false);
        foreach (var layout in spinner.GetComponentsInChildren<PimoLayout.LayoutComponent>(true))
        {
            layout.ApplyOnUpdate = true;
        }
        // Only the road into a title passes a progress function; the way back shows the spinner
        // without a percentage.
        if (progress != null)
        {
            spinner.IsProgressShown = true;
            spinner.UpdateProgressImpl += progress;
        }
        else
        {
            spinner.IsProgressShown = false;
        }
        SpinnerWatch.Attach(spinner);
    }

    /// <summary>Shows the spinner once the departing scene is covered and removes it as the next scene but one comes in.</summary>
    private sealed class SpinnerWatch
    {
        private readonly LoadingSpinner m_Spinner;
        private readonly SceneNavigator m_Navigator;
        /// <summary>
        /// False until the travelling scene has fully come in; it tells that scene's arrival from
        /// the arrival of the one after it.
        /// </summary>
        private bool m_Armed;

        private SpinnerWatch(LoadingSpinner spinner, SceneNavigator navigator)
        {
            m_Spinner = spinner;
            m_Navigator = navigator;
        }

        public static void Attach(LoadingSpinner spinner)
        {
            if (SceneNavigator.Existing is not { } navigator)
            {
                return;
            }
            // No field holds the watch: its event subscriptions keep it alive, and each handler
            // removes itself when its work is done.
            var watch = new SpinnerWatch(spinner, navigator);
            navigator.OnSceneDidTransitionOut += watch.DidTransitionOut;
            navigator.OnSceneDidTransitionIn += watch.DidTransitionIn;
            navigator.OnSceneWillTransitionIn += watch.WillTransitionIn;
        }

        private void DidTransitionOut(SceneController? controller, SceneTransition? transition)
        {
            // Removed at once, because only the first departure should show the spinner; the
            // travelling scene's own departure comes later.
            m_Navigator.OnSceneDidTransitionOut -= DidTransitionOut;
            if (m_Spinner != null)
            {
                m_Spinner.sceneObject.SetActive(true);
            }
        }

        private void DidTransitionIn(SceneController? controller, SceneTransition? transition)
        {
            m_Navigator.OnSceneDidTransitionIn -= DidTransitionIn;
            // From here on the next scene to come in ends the spinner, whether it is the title,
            // the project or the error scene.
            m_Armed = true;
        }

        private void WillTransitionIn(SceneController? controller, SceneTransition? transition)
        {
            if (m_Spinner == null)
            {
                // Gone with its parent; nothing left to remove.
                m_Navigator.OnSceneWillTransitionIn -= WillTransitionIn;
                return;
            }
            // This is the travelling scene itself arriving, so the spinner stays and the handler
            // waits for the next arrival.
            if (!m_Armed)
            {
                return;
            }
            Destroy(m_Spinner.sceneObject);
            m_Navigator.OnSceneWillTransitionIn -= WillTransitionIn;
        }
    }

    private void SaveScreenRotation()
    {
        // The order must match the Dequeue calls in RestoreScreenRotation.
        m_SavedAutorotation = new Queue<bool>(
        [
            Screen.autorotateToPortrait, Screen.autorotateToPortraitUpsideDown,
            Screen.autorotateToLandscapeLeft, Screen.autorotateToLandscapeRight,
        ]);
        m_SavedOrientation = Screen.orientation;
    }

    private void RestoreScreenRotation()
    {
        // Needs exactly four flags: null means nothing was saved, and an emptied queue means the
        // save was already used.
        if (m_SavedAutorotation is not { Count: 4 } saved)
        {
            return;
        }
        Screen.autorotateToPortrait = saved.Dequeue();
        Screen.autorotateToPortraitUpsideDown = saved.Dequeue();
        Screen.autorotateToLandscapeLeft = saved.Dequeue();
        Screen.autorotateToLandscapeRight = saved.Dequeue();
        Screen.orientation = m_SavedOrientation;
    }

    private static void SetTouchEnabled(bool enabled)
    {
        // Without a dispatcher there is no touch to switch, and the call does nothing.
        if (TouchDispatcher.Instance is { } dispatcher)
        {
            dispatcher.enabled = enabled;
        }
    }

    private static string Describe(ContentInfo? contentInfo) => contentInfo == null ? "null" : contentInfo.ToString() ?? "";

    protected override void Awake()
    {
        // The first navigator to wake stays the shared one; a later one does not replace it.
        if (s_instance == null)
        {
            s_instance = this;
        }
    }

    protected override void OnApplicationQuit()
    {
        // The roads are stopped before the bundles are released, so none of them goes on to use or
        // retain a bundle afterwards.
        m_CoroutineHelper?.StopAllCoroutines();
        ReleaseBundles();
    }
}

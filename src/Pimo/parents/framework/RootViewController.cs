using System.Collections;
using Engine;
using Engine.Rendering;
using EngineInput = Engine.Input.Input;
using KeyCode = Engine.Input.KeyCode;

namespace PimoParents;

/// <summary>
/// The persistent root canvas of the parents' screens, made once from its template (<see cref="CreateInstance"/>)
/// and kept across scenes. Its camera and dimming background are on only while a view is open; it reports the back
/// key and the app's pauses to whoever set it up.
/// </summary>
public sealed class RootViewController : ScriptComponent, IRootViewController
{
    /// <summary>The template's packaged path, in the parents' resource folder.</summary>
    public const string ResourcePath = "PimoParents/RootViewController";

    /// <summary>The name of the kept instance.</summary>
    public const string InstanceName = "PimoParents.RootViewController";

    [SerializeField] private Transform? m_CanvasRoot;

    private Camera? m_Camera;
    private bool m_CameraLooked;

    public Action<bool>? OnApplicationPauseAction { get; set; }

    public Action? OnBackButtonPressedAction { get; set; }

    public SceneObject SceneObject => sceneObject;

    /// <summary>The transform under which views are placed.</summary>
    public Transform CanvasRoot
    {
        get => m_CanvasRoot != null ? m_CanvasRoot : transform;
        set => m_CanvasRoot = value;
    }

    /// <summary>The first camera below the controller (inactive ones included), looked up once.</summary>
    public Camera? Camera
    {
        get
        {
            if (!m_CameraLooked)
            {
                m_CameraLooked = true;
                m_Camera = sceneObject.GetComponentInChildren<Camera>(true);
            }
            return m_Camera;
        }
    }

    /// <summary>Makes the root from its packaged template and keeps it across scene loads; none, with an error, without the template.</summary>
    public static RootViewController? CreateInstance()
    {
        var template = Resources.Load<SceneObject>(ResourcePath);
        if (template == null)
        {
            Debug.LogError($"[RootViewController] The template \"{ResourcePath}\" could not be loaded.", ParentsContext.Store);
            return null;
        }
        var instance = Instantiate(template);
        instance.name = InstanceName;
        DontDestroyOnLoad(instance);
        var controller = instance.GetComponent<RootViewController>();
        if (controller == null)
        {
            Debug.LogError($"[RootViewController] The template \"{ResourcePath}\" holds no RootViewController.", ParentsContext.Store);
            Destroy(instance);
        }
        return controller;
    }

    /// <summary>Brings up the camera and (unless already up) fades the background in; <paramref name="showBackground"/> switches its image.</summary>
    public IEnumerator Appear(bool animated, bool showBackground)
    {
        if (Camera != null) Camera.sceneObject.SetActive(true);
        var background = FindBackground();
        if (background == null) yield break;
        if (showBackground) background.ShowBackgroundGraphic();
        else background.HideBackgroundGraphic();
        if (background.sceneObject.activeSelf) yield break;
        background.sceneObject.SetActive(true);
        yield return background.Disappear(false);
        yield return background.Appear(animated);
    }

    /// <summary>Fades the background out and switches it and the camera off.</summary>
    public IEnumerator Disappear(bool animated)
    {
        var background = FindBackground();
        if (background != null && background.sceneObject.activeSelf)
        {
            yield return background.Disappear(animated);
            background.HideBackgroundGraphic();
            background.sceneObject.SetActive(false);
        }
        if (Camera != null) Camera.sceneObject.SetActive(false);
    }

    protected override void Update()
    {
        if (EngineInput.GetKeyDown(KeyCode.Escape)) OnBackButtonPressedAction?.Invoke();
    }

    protected override void OnApplicationPause(bool pauseStatus) => OnApplicationPauseAction?.Invoke(pauseStatus);

    private BackgroundView? FindBackground() => sceneObject.GetComponentInChildren<BackgroundView>(true);
}

/*
 * Subscribes to the scene navigator and flips the global layer registration switch when this
 * component's own scene leaves or arrives. Awake subscribes and turns registration off if a
 * navigation is already running; the arrival callback turns it on and refreshes the root layers,
 * and OnDestroy unsubscribes. The switch is static, so it affects layers beyond this scene.
 */
using Engine;
using PimoCore.Depth;

namespace PimoNavigation.Depth;

/// <summary>
/// Keeps the depth-layer registration switch off while its scene is loaded or swapped out, and switches it on again
/// (rebuilding the scene's layer trees once) when the scene is about to come in.
/// </summary>
public class LayerRootHelper : ScriptComponent
{
    [SerializeField] private Layer[]? m_RootLayers;
    private SceneController? m_SceneController;

    public SceneController? SceneController => m_SceneController ??= GetComponentInParent<SceneController>(true);

    public static void OnProjectNavigatorWillActivateContent() => Layer.IsLayerRegistrationDisabled = true;

    /// <summary>
    /// Changes only the switch; no layer tree is refreshed here.
    /// </summary>
    public static void OnProjectNavigatorDidDeactivateContent() => Layer.IsLayerRegistrationDisabled = false;

    public void Register()
    {
        // Removing the handlers first keeps a repeated call from subscribing twice.
        Deregister();
        if (SceneNavigator.Existing is not { } navigator) return;
        navigator.OnSceneWillTransitionOut += OnSceneWillTransitionOut;
        navigator.OnSceneWillTransitionIn += OnSceneWillTransitionIn;
    }

    public void Deregister()
    {
        if (SceneNavigator.Existing is not { } navigator) return;
        navigator.OnSceneWillTransitionOut -= OnSceneWillTransitionOut;
        navigator.OnSceneWillTransitionIn -= OnSceneWillTransitionIn;
    }

    public void OnSceneWillTransitionOut(SceneController? controller, SceneTransition? transition)
    {
        // The navigator reports every scene, so other scenes' transitions are ignored.
        if (controller != null && controller == SceneController) DisableCascadingUpdates();
    }

    public void OnSceneWillTransitionIn(SceneController? controller, SceneTransition? transition)
    {
        if (controller != null && controller == SceneController) EnableCascadingUpdates();
    }

    public void EnableCascadingUpdates()
    {
        // If registration is already on, the trees are not refreshed again. Otherwise the switch
        // goes on first, so the refresh runs with registration enabled.
        if (!Layer.IsLayerRegistrationDisabled) return;
        Layer.IsLayerRegistrationDisabled = false;
        if (m_RootLayers == null) return;
        foreach (var root in m_RootLayers)
        {
            if (root != null) Layer.RefreshTree(root);
        }
    }

    public void DisableCascadingUpdates() => Layer.IsLayerRegistrationDisabled = true;

    protected override void Reset()
    {
        // Takes the first direct child of the hierarchy root that is named "Layers" and has a
        // Layer; without a match the list stays as it was.
        Transform root = transform.root;
        for (int i = 0; i < root.childCount; i++)
        {
            Transform child = root.GetChild(i);
            if (child.name == "Layers" && child.GetComponent<Layer>() is { } layer)
            {
                m_RootLayers = [layer];
                return;
            }
        }
    }

    protected override void Awake()
    {
        Register();
        if (SceneNavigator.Existing is { IsBusy: true }) DisableCascadingUpdates();
    }

    protected override void OnDestroy() => Deregister();
}

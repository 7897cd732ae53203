/*
 * Runs the menu scene as a small state machine whose work hangs on the State setter. The end of
 * the transition in sets AwaitingSelection, which lets BlueprintMenu.Select accept a tap; the
 * story's blueprint notice then sets Goodbye, and the character's farewell callback sets
 * Navigating. Navigate either hands over to the scene navigator or falls back to
 * AwaitingSelection, so that the child can choose again.
 */
#pragma warning disable CS0649 // settings are written by scene data
using Engine;
using Engine.Rendering;
using PimoApp;
using PimoNavigation;
using Quorvik.UI;

namespace Quorvik.Building.Menu;

/// <summary>
/// The root of the title's "BlueprintMenu" scene, where the child chooses the building to make: it dresses the scene
/// in the theme's colours, brings the menu character in, and once a blueprint is chosen lets the character wave
/// goodbye and fades (with the loading spinner) to the next scene that the scene names.
/// </summary>
public class BlueprintMenuController : Quorvik.SceneController
{
    /// <summary>
    /// The state is a serialized field, so these numbers can be stored in scene data; renumbering
    /// them would change what stored values mean.
    /// </summary>
    public enum BlueprintMenuControllerState
    {
        Unknown = 0,
        AwaitingSelection = 1,
        Goodbye = 2,
        Navigating = 3,
    }

    public const float FadeDuration = 1f;

    [SerializeField] private string m_NextScene = "";
    [SerializeField] private bool m_PreloadNextScene;
    [SerializeField] private Character? m_CharacterTemplate;
    [SerializeField] private Transform? m_CharacterPosition;
    [SerializeField] private Camera? m_SkinningCamera;
    [SerializeField] private MeshFilter? m_SkinningHomeButton;
    [SerializeField] private MeshFilter? m_SkinningHomeButtonConfirm;
    [SerializeField] private BlueprintMenuControllerState m_State;

    public virtual Transform? CharacterPosition => m_CharacterPosition;

    public virtual string NextScene { get => m_NextScene; set => m_NextScene = value ?? ""; }

    public virtual bool PreloadNextScene => m_PreloadNextScene;

    public Character? CharacterTemplate { get => m_CharacterTemplate; set => m_CharacterTemplate = value; }

    /// <summary>The character made from the template.</summary>
    public Character? Character { get; private set; }

    /// <summary>
    /// BlueprintMenu.Select refuses a choice unless this holds, so taps during the transition in or
    /// the farewell choose nothing.
    /// </summary>
    public bool IsWaiting => m_State == BlueprintMenuControllerState.AwaitingSelection;

    public virtual BlueprintMenuControllerState State
    {
        get => m_State;
        set
        {
            // Setting the present state again does nothing, so a repeated Goodbye does not start a
            // second farewell.
            if (value == m_State) return;
            var old = m_State;
            OnStateWillChange(old, value);
            // Stored before OnStateDidChange because that method may set State again. Without a
            // character, Goodbye moves on to Navigating inside this same call, and storing
            // afterwards would overwrite the newer state with the older one.
            m_State = value;
            OnStateDidChange(old, value);
        }
    }

    protected override void Start()
    {
        base.Start();
        AmbientAudio.StopPlayback();
        // Asks for the scene by the same name that Navigate resolves later, before any blueprint
        // is chosen.
        if (PreloadNextScene && SceneNavigator.Instance is { } navigator) navigator.LoadScene(QuorvikResources.GetSceneReference(NextScene));
    }

    public override void OnBlueprintDidChange(IStory story)
    {
        // Notices that come before the menu has opened, or that carry no known blueprint, are
        // ignored. Without a navigator the menu stays where it is, since there would be no way to
        // leave it after the farewell.
        if (m_State != BlueprintMenuControllerState.Unknown && story.Blueprint != BlueprintType.Unknown && SceneNavigator.Instance != null)
        {
            State = BlueprintMenuControllerState.Goodbye;
        }
    }

    public override void OnSceneWillTransitionIn(PimoNavigation.SceneController? sceneController, SceneTransition? transition)
    {
        base.OnSceneWillTransitionIn(sceneController, transition);
        Reskin();
    }

    public override void OnSceneDidTransitionIn(PimoNavigation.SceneController? sceneController, SceneTransition? transition)
    {
        base.OnSceneDidTransitionIn(sceneController, transition);
        ProjectHomeButtonHandler?.InitHomeButton();
        State = BlueprintMenuControllerState.AwaitingSelection;
    }

    /// <summary>The camera's background and the home button's two faces in the theme's dress.</summary>
    public void Reskin()
    {
        if (ThemeSkinner.Instance?.ThemeDefinition is not { } theme) return;
        if (m_SkinningCamera != null) m_SkinningCamera.backgroundColor = theme.BlueprintSelectionBackground;
        // A mesh filter set in the scene wins; otherwise the first one under the home button's
        // face is used, inactive objects included. Where the filter or the theme's mesh is
        // missing, that face keeps its present look.
        var home = m_SkinningHomeButton != null ? m_SkinningHomeButton : HomeButton?.Home?.GetComponentInChildren<MeshFilter>(true);
        var confirm = m_SkinningHomeButtonConfirm != null ? m_SkinningHomeButtonConfirm : HomeButton?.Confirm?.GetComponentInChildren<MeshFilter>(true);
        if (home != null && theme.BlueprintHomeButton != null) home.sharedMesh = theme.BlueprintHomeButton;
        if (confirm != null && theme.BlueprintHomeButtonConfirm != null) confirm.sharedMesh = theme.BlueprintHomeButtonConfirm;
    }

    public virtual void OnStateWillChange(BlueprintMenuControllerState oldState, BlueprintMenuControllerState newState) { }

    public virtual void OnStateDidChange(BlueprintMenuControllerState oldState, BlueprintMenuControllerState newState)
    {
        switch (newState)
        {
            case BlueprintMenuControllerState.AwaitingSelection:
                // This state is entered again when Navigate fails, so the character made the first
                // time is kept rather than doubled.
                if (m_CharacterTemplate != null && Character == null)
                {
                    Character = Instantiate(m_CharacterTemplate);
                    var t = Character.transform;
                    // Keeps the copy's local values instead of its world place; position and scale
                    // are then reset, while the rotation stays the template's own, relative to the
                    // new parent.
                    t.SetParent(CharacterPosition, false);
                    t.localPosition = Vector3.zero;
                    t.localScale = Vector3.one;
                }
                break;
            case BlueprintMenuControllerState.Goodbye:
                // With nobody to wave, navigation starts at once; otherwise it waits until the
                // farewell calls back.
                if (Character == null) State = BlueprintMenuControllerState.Navigating;
                else UI.Character.Goodbye(() => State = BlueprintMenuControllerState.Navigating);
                break;
            case BlueprintMenuControllerState.Navigating:
                Navigate();
                break;
        }
    }

    private void Navigate()
    {
        var scene = QuorvikResources.GetSceneReference(NextScene);
        // An empty Guid marks a name that resolved to no scene. Going back to AwaitingSelection
        // keeps the menu usable instead of leaving it stuck in Navigating.
        if (string.IsNullOrEmpty(scene.Guid))
        {
            Debug.LogError($"BlueprintMenuController: the next scene \"{NextScene}\" is not a scene of the title; the menu stays.");
            State = BlueprintMenuControllerState.AwaitingSelection;
            return;
        }
        if (SceneNavigator.Instance is not { } navigator || !navigator.CanNavigateToScene(scene))
        {
            State = BlueprintMenuControllerState.AwaitingSelection;
            return;
        }
        var spinner = LoadingSpinner.Create();
        var fadeIn = FadeTransition.Create();
        var fadeOut = FadeTransition.Create();
        // Either fade may be null, so each is set up only if it was made, and a missing one is
        // passed on as null. With both present, this scene fades out for one second and the next
        // fades in for one.
        if (fadeIn != null)
        {
            fadeIn.Direction = SceneTransition.Directions.In;
            fadeIn.Duration = FadeDuration;
        }
        if (fadeOut != null)
        {
            fadeOut.Direction = SceneTransition.Directions.Out;
            fadeOut.Duration = FadeDuration;
        }
        navigator.NavigateToScene(scene, fadeOut, fadeIn, spinner, true, true);
    }
}

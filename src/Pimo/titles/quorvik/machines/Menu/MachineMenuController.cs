#pragma warning disable CS0649 // settings are written by scene data
using System.Collections;
using Engine;
using PimoApp;
using PimoApp.Project;
using PimoCore.Resources;
using PimoMesh;
using PimoNavigation;
using PimoTouch;
using PimoUtils;
using Quorvik.UI;

namespace Quorvik.Machines.Menu;

/// <summary>
/// The machine menu: a few buttons, each showing a machine drawn at random (never the one used last time), and the
/// menu character, who says goodbye when a choice is made. The choice goes into the story and is remembered, and the
/// menu goes on to the driving scene, which it has been loading in the background since it opened. Three or more
/// fingers held for more than 3 s choose the explosions.
/// </summary>
public class MachineMenuController : SceneController, ISingleTouchObserver
{
    public const string LastMachineUsedKey = "Pimo.Content.Quorvik.LastMachineUsed";
    public const string PreloadKey = "PreloadHack";
    public const int TouchPriority = 999;
    public const float ManyFingerSeconds = 3f;
    public const int ManyFingers = 3;
    public const float FadeDuration = 1f;
    public const string NoNextSceneError = "[MachineMenuController] The title has no scene \"{0}\" to go on to; the menu waits for another choice.";

    [SerializeField] private string? m_DrivingScene;
    [SerializeField] private SceneObject? m_CharacterTemplate;
    [SerializeField] private Transform? m_CharacterPosition;
    [SerializeField] private List<ResourceReference>? m_HackPreloadResources;
    [SerializeField] private MeshAnimationSource? m_SkinningBackgroundMesh;

    private MachineMenuControllerState m_State;
    private CoroutineHelper? _routines;
    private TouchDispatcher? _registeredWith;
    private readonly List<MachineMenuButton> _buttons = [];
    private readonly List<IMachine> _children = [];

    public Character? Character { get; private set; }

    /// <summary>The machine types that every button can show.</summary>
    public List<MachineType> ValidMachines { get; } = [];

    /// <summary>The shuffled draw over <see cref="ValidMachines"/>, made once per scene.</summary>
    public RandomArrayIndex? RandomMachineType { get; private set; }

    /// <summary>The touches down anywhere on the screen.</summary>
    public List<Touch> Touches { get; } = [];

    /// <summary>How long three or more fingers have been down.</summary>
    public float TouchTimer { get; private set; }

    public string DrivingScene { get => m_DrivingScene ?? ""; set => m_DrivingScene = value; }

    public SceneObject? CharacterTemplate { get => m_CharacterTemplate; set => m_CharacterTemplate = value; }

    public Transform? CharacterPosition { get => m_CharacterPosition; set => m_CharacterPosition = value; }

    public CoroutineHelper Routines => _routines ??= new CoroutineHelper(this);

    /// <summary>The machine used last, as stored; <see cref="MachineType.Unknown"/> when none was.</summary>
    public static MachineType LastMachineUsed => (MachineType)PlayerPrefs.GetInt(LastMachineUsedKey, 0);

    public MachineMenuControllerState State
    {
        get => m_State;
        set
        {
            if (value == m_State) return;
            var old = m_State;
            OnStateWillChange(old, value);
            m_State = value;
            OnStateDidChange(old, value);
        }
    }

    protected override void Reset() => m_DrivingScene = "Driving";

    protected override void Awake()
    {
        base.Awake();
        if (m_SkinningBackgroundMesh != null && ThemeSkinner.Instance?.ThemeDefinition?.MachineMenuBackgroundMesh is { } background)
            m_SkinningBackgroundMesh.Animation = background;
        Touches.Clear();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!Application.isPlaying || TouchDispatcher.Instance is not { } dispatcher) return;
        dispatcher.Add(this, TouchPriority, false);
        _registeredWith = dispatcher;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_registeredWith != null) _registeredWith.Remove(this);
        _registeredWith = null;
        Touches.Clear();
    }

    protected override void Start()
    {
        base.Start();
        if (State == MachineMenuControllerState.Unknown) State = MachineMenuControllerState.AwaitingSelection;
        if (HomeButton is { } home)
        {
            home.Action = NavigateBack;
            home.Show();
        }
        Routines.StartCoroutine(PreloadKey, Preload(false));
    }

    protected override void Update()
    {
        if (Touches.Count < ManyFingers)
        {
            TouchTimer = 0f;
            return;
        }
        TouchTimer += Time.deltaTime;
        // Once chosen, the fingers must be held again for the next choice.
        if (TouchTimer > ManyFingerSeconds && Navigate(MachineType.Explosions)) TouchTimer = 0f;
    }

    /// <summary>Chooses a machine: refused unless the menu awaits a choice and the story exists.</summary>
    public bool Navigate(MachineType machineType)
    {
        if (State != MachineMenuControllerState.AwaitingSelection || StoryManager.Instance is not { } story) return false;
        story.Machine = machineType;
        State = MachineMenuControllerState.Goodbye;
        PlayerPrefs.SetInt(LastMachineUsedKey, (int)machineType);
        PlayerPrefs.Save();
        return true;
    }

    /// <summary>The home button's action: back to the project, when the navigators can.</summary>
    public void NavigateBack()
    {
        if (!CanGoHome()) return;
        AmbientAudio.StopPlayback();
        if (CanGoHome()) ProjectNavigator.Instance.NavigateToProject();
    }

    private static bool CanGoHome() => SceneNavigator.Instance != null && ProjectNavigator.Instance is { } project && project.CanNavigateToProject();

    /// <summary>Draws the buttons' machines again.</summary>
    public void RefreshButtons() => DrawButtons();

    protected virtual void OnStateWillChange(MachineMenuControllerState oldState, MachineMenuControllerState newState) { }

    protected virtual void OnStateDidChange(MachineMenuControllerState oldState, MachineMenuControllerState newState)
    {
        switch (State)
        {
            case MachineMenuControllerState.AwaitingSelection:
                MakeCharacter();
                DrawButtons();
                AmbientAudio.StartPlayback();
                break;
            case MachineMenuControllerState.Goodbye:
                if (Character == null) State = MachineMenuControllerState.Navigating;
                else Character.Goodbye(() => State = MachineMenuControllerState.Navigating);
                break;
            case MachineMenuControllerState.Navigating:
                if (SceneNavigator.Instance == null)
                {
                    State = MachineMenuControllerState.AwaitingSelection;
                    break;
                }
                Routines.StopCoroutine(PreloadKey);
                Routines.StartCoroutine(PreloadKey, Preload(true));
                break;
        }
    }

    private void MakeCharacter()
    {
        if (m_CharacterTemplate == null || Character != null) return;
        var copy = Instantiate(m_CharacterTemplate, m_CharacterPosition);
        copy.transform.localPosition = Vector3.zero;
        copy.transform.localScale = Vector3.one;
        Character = copy.GetComponentInChildren<Character>(true);
    }

    private List<MachineMenuButton> ActiveButtons()
    {
        _buttons.Clear();
        GetComponentsInChildren(false, _buttons);
        return _buttons;
    }

    /// <summary>
    /// The machines that every active button can show, in the first button's order, and the draw over them, made once.
    /// </summary>
    private void CollectValidMachines()
    {
        ValidMachines.Clear();
        var buttons = ActiveButtons();
        if (buttons.Count == 0) return;
        var sets = new List<HashSet<MachineType>>();
        foreach (var button in buttons)
        {
            _children.Clear();
            button.GetComponentsInChildren(true, _children);
            sets.Add([.. _children.Select(c => c.MachineType)]);
        }
        _children.Clear();
        buttons[0].GetComponentsInChildren(true, _children);
        foreach (var child in _children)
        {
            var type = child.MachineType;
            if (!ValidMachines.Contains(type) && sets.All(s => s.Contains(type))) ValidMachines.Add(type);
        }
        _children.Clear();
        if (ValidMachines.Count > 0) RandomMachineType = new RandomArrayIndex(ValidMachines.Count);
    }

    private void DrawButtons()
    {
        if (RandomMachineType == null) CollectValidMachines();
        if (RandomMachineType == null || ValidMachines.Count == 0) return;
        var last = LastMachineUsed;
        foreach (var button in ActiveButtons()) button.MachineType = Draw(last);
    }

    /// <summary>
    /// The next machine of the shared draw other than the last one used; when every valid machine is the last one used
    /// (a menu offering that one alone), that one.
    /// </summary>
    private MachineType Draw(MachineType last)
    {
        var type = ValidMachines[RandomMachineType!.Advance()];
        for (var tries = 1; type == last && tries <= ValidMachines.Count; tries++) type = ValidMachines[RandomMachineType.Advance()];
        return type;
    }

    /// <summary>
    /// Loads the assets the road needs one after another; then either goes on to the road (navigate) or queues it to
    /// load in the background. Going on waits while the navigator is busy, and gives up only when there is no road.
    /// </summary>
    private IEnumerator Preload(bool navigate)
    {
        foreach (var reference in m_HackPreloadResources ?? [])
        {
            var request = ResourceReferenceLoader.LoadAsync<EngineObject>(reference);
            while (request.keepWaiting) yield return null;
        }
        var next = QuorvikResources.GetSceneReference(DrivingScene);
        if (string.IsNullOrEmpty(next.Guid))
        {
            if (!navigate) yield break;
            Debug.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, NoNextSceneError, DrivingScene));
            State = MachineMenuControllerState.AwaitingSelection;
            yield break;
        }
        if (!navigate)
        {
            SceneNavigator.Instance?.LoadScene(next);
            yield break;
        }
        while (SceneNavigator.Instance is { } navigator && !navigator.CanNavigateToScene(next))
        {
            navigator.LoadScene(next);
            yield return null;
        }
        if (SceneNavigator.Instance is not { } ready) yield break;
        var fadeOut = FadeTransition.Create();
        var fadeIn = FadeTransition.Create();
        if (fadeOut != null) fadeOut.Duration = FadeDuration;
        if (fadeIn != null) fadeIn.Duration = FadeDuration;
        ready.NavigateToScene(next, fadeOut, fadeIn, LoadingSpinner.Create(), true, true);
    }

    public bool OnTouchBegan(Touch touch)
    {
        if (!Touches.Contains(touch)) Touches.Add(touch);
        return true;
    }

    public void OnTouchMoved(Touch touch) { }

    public void OnTouchEnded(Touch touch) => Touches.Remove(touch);

    public void OnTouchCancelled(Touch touch) => Touches.Remove(touch);
}

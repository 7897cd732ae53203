using System.Globalization;
using Engine;
using PimoCrew.Analytics;
using PimoCrew.Creator.Views;
using PimoCrew.Creator.Views.Controls;
using PimoCrew.Storage;
using PimoCrew.UI;
using PimoNavigation;

namespace PimoCrew.Creator;

/// <summary>
/// One visit to the creator: loads the selected slot (a random character for an empty or unreadable one), hands it
/// to the creator for editing, is ready once the first preview is built, fades the music with the transitions,
/// brackets the visit for analytics, and runs the leave button: save a copy into the slot, then ask the host to leave.
/// </summary>
public sealed class CharacterCreatorSceneController : SceneController
{
    public const string StartedMessage = "Character creator scene controller started";
    public const string FailedLoadMessage = "Failed to load character {0}";
    public const string NoSlotMessage = "No character slot to save in ({0}): the character was not saved";

    [SerializeField] private Moments.CreatorMomentsController? m_MomentsController;
    [SerializeField] private Component? m_CharacterCreator;
    [SerializeField] private Component? m_CharacterCreatorView;
    [SerializeField] private CharacterPreviewBehaviour? m_CharacterPreviewBehaviour;
    [SerializeField] private BouncyScalingButton? m_NavigateBackButton;
    [SerializeField] private RandomCharacter? m_RandomCharacterCreator;
    [SerializeField] private CharacterCreatorMusicController? m_MusicController;

    private ICharacterCreatorView? _subscribedView;

    /// <summary>Runs the moment check after the character was saved (none: no moments).</summary>
    public Moments.CreatorMomentsController? MomentsController
    {
        get => m_MomentsController;
        set => m_MomentsController = value;
    }

    public Component? CharacterCreatorComponent { get => m_CharacterCreator; set => m_CharacterCreator = value; }

    public Component? CharacterCreatorViewComponent { get => m_CharacterCreatorView; set => m_CharacterCreatorView = value; }

    public CharacterPreviewBehaviour? CharacterPreviewBehaviour { get => m_CharacterPreviewBehaviour; set => m_CharacterPreviewBehaviour = value; }

    public BouncyScalingButton? NavigateBackButton { get => m_NavigateBackButton; set => m_NavigateBackButton = value; }

    public RandomCharacter? RandomCharacterCreator { get => m_RandomCharacterCreator; set => m_RandomCharacterCreator = value; }

    public CharacterCreatorMusicController? MusicController { get => m_MusicController; set => m_MusicController = value; }

    /// <summary>The scene's season: the first season manager below this controller, which its seasonal parts look up as they are enabled.</summary>
    public SeasonManager? SeasonManager => GetComponentInChildren<SeasonManager>(true);

    public ICharacterCreator? CharacterCreator => m_CharacterCreator is ICharacterCreator creator && m_CharacterCreator.IsAlive() ? creator : null;

    public ICharacterCreatorView? CharacterCreatorView => m_CharacterCreatorView is ICharacterCreatorView view && m_CharacterCreatorView.IsAlive() ? view : null;

    public bool IsSelfReady { get; private set; }

    public override bool IsReady => IsSelfReady;

    public static int SlotIndex => CrewProjectConfig.CreatorConfig?.SelectedCharacterIndex ?? 0;

    public static bool CanNavigate => CrewProjectConfig.ExitCreator != null;

    public CrewCharacterDefinition? CharacterDefinition => CharacterCreator?.CharacterDefinition;

    /// <summary>Whether the slot's stored character could not be read (a new one is being edited in its place).</summary>
    public bool DidLoadFail { get; private set; }

    protected override void Start()
    {
        Debug.Log(StartedMessage, this);
        Application.targetFrameRate = 60;
        IsSelfReady = false;
        if (m_NavigateBackButton != null) m_NavigateBackButton.Hide(true);
        CrewCharacterStorage.Load(SlotIndex, OnCharacterLoaded);
    }

    protected override void OnEnable()
    {
        Unsubscribe();
        if (CharacterCreatorView is not { } view) return;
        view.RootViewWillHide += OnRootViewWillHide;
        view.RootViewDidShow += ShowBackButton;
        _subscribedView = view;
    }

    protected override void OnDisable() => Unsubscribe();

    public override void OnSceneWillTransitionIn(SceneController? sceneController, SceneTransition? transition)
    {
        base.OnSceneWillTransitionIn(sceneController, transition);
        if (m_MusicController != null) m_MusicController.FadeIn(0.5f);
        CrewAnalytics.TrackCreatorStart();
    }

    public override void OnSceneWillTransitionOut(SceneController? sceneController, SceneTransition? transition)
    {
        base.OnSceneWillTransitionOut(sceneController, transition);
        if (m_MusicController != null) m_MusicController.FadeOut(0.5f);
        CrewAnalytics.TrackCreatorExit();
    }

    private void Unsubscribe()
    {
        if (_subscribedView == null) return;
        _subscribedView.RootViewWillHide -= OnRootViewWillHide;
        _subscribedView.RootViewDidShow -= ShowBackButton;
        _subscribedView = null;
    }

    private void OnCharacterLoaded(CrewStorageResult result)
    {
        if (!result.IsSuccessful)
        {
            DidLoadFail = true;
            // The stores keep an unreadable file aside (renamed, or copied under another key) before anything is
            // saved into its slot, so the new character made here never writes over it unseen; an empty file holds
            // nothing to keep and is simply replaced.
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, FailedLoadMessage, result.Character.Index)
                + ": " + (result.ErrorMessage ?? "no reason given")
                + ". A new character is made; when it is saved, an unreadable stored one is kept aside first and an empty one is replaced.", this);
        }
        var definition = result.Character.Definition;
        if (definition == null && m_RandomCharacterCreator != null) definition = m_RandomCharacterCreator.Generate();
        CharacterCreator?.EditCharacter(definition, _ => IsSelfReady = true);
    }

    private void OnRootViewWillHide()
    {
        if (m_NavigateBackButton != null) m_NavigateBackButton.Hide(!CanNavigate);
    }

    private void ShowBackButton()
    {
        if (m_NavigateBackButton == null || !CanNavigate) return;
        m_NavigateBackButton.SetButtonAction(OnBackButton);
        m_NavigateBackButton.Show(1f, false);
    }

    private void OnBackButton()
    {
        if (m_NavigateBackButton == null) return;
        m_NavigateBackButton.Bounce();
        m_NavigateBackButton.SetButtonAction(null);
        if (m_CharacterPreviewBehaviour != null) m_CharacterPreviewBehaviour.React();
        Save(OnSaveCompleted);
    }

    /// <summary>
    /// Stores a copy of the working definition in the slot (an empty one deletes the slot). A negative slot has
    /// nowhere to go: that is a failure, logged, never a success that would lose the edits unseen.
    /// </summary>
    private void Save(Action<CrewStorageResult> completion)
    {
        int slot = SlotIndex;
        if (slot < 0)
        {
            string message = string.Format(CultureInfo.InvariantCulture, NoSlotMessage, slot);
            Debug.LogError(message, this);
            completion(CrewStorageResult.Failure(new CrewStoredCharacter(slot, null), message));
            return;
        }
        if (CharacterDefinition is not { } definition)
        {
            CrewCharacterStorage.Delete(slot, completion);
            return;
        }
        CrewCharacterStorage.Save(new CrewStoredCharacter(slot, new CrewCharacterDefinition(definition)), completion);
    }

    private void OnSaveCompleted(CrewStorageResult result)
    {
        if (!result.IsSuccessful || !CanNavigate)
        {
            ShowBackButton();
            return;
        }
        if (m_MomentsController != null) m_MomentsController.DoMomentCheck(_ => OnMomentCheckCompleted());
        else OnMomentCheckCompleted();
    }

    private void OnMomentCheckCompleted()
    {
        if (CrewProjectConfig.ExitCreator is { } exit && exit())
        {
            if (m_NavigateBackButton != null) m_NavigateBackButton.SetButtonAction(null);
            return;
        }
        ShowBackButton();
    }
}

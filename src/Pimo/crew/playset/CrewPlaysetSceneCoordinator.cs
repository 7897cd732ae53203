#pragma warning disable CS0649 // the staging template is designer data written by scene data
using Engine;
using Engine.Hosting;
using PimoCrew.UI;
using PimoNavigation;
using PimoPlayset.Pieces;
using PimoPlayset.Scene.Restoring;

namespace PimoCrew.Playset;

/// <summary>
/// Ties the crew to a playset scene: holds the scene back until the crew is built, lets stagings and the restored
/// scene find members by SKU, keeps the members' accessories out of the saved scene, presents the members a restored
/// scene has no place for, and shows the crew button when the host can open the creator.
/// </summary>
public sealed class CrewPlaysetSceneCoordinator : ScriptComponent
{
    [SerializeField] private ScriptComponent? m_SceneController;
    [SerializeField] private PlaysetSceneRestorer? m_SceneRestorer;
    [SerializeField] private StagingController? m_StagingController;
    [SerializeField] private Staging? m_CrewStaging;
    [SerializeField] private PlaysetCrewRoster? m_CrewRoster;
    [SerializeField] private PlaysetCrewPresenter? m_CrewPresenter;
    [SerializeField] private BouncyScalingButton? m_CrewButton;
    [SerializeField] private SceneObject? m_CrewStagingTemplate;

    private IDelayableSceneController? _readinessHolder;
    private PlaysetCrewRoster? _pieceLookup;

    static CrewPlaysetSceneCoordinator() => EngineRuntime.RegisterReset(static () => IsCrewStagingForced = false);

    /// <summary>Asks the next coordinator to open on the crew staging. Nothing in the app sets it.</summary>
    public static bool IsCrewStagingForced { get; set; }

    /// <summary>The scene controller read as a delayable one (none when it is not); set before the coordinator wakes.</summary>
    public IDelayableSceneController? SceneController
    {
        get => m_SceneController as IDelayableSceneController;
        set => m_SceneController = value as ScriptComponent;
    }

    public PlaysetSceneRestorer? SceneRestorer
    {
        get => m_SceneRestorer;
        set => m_SceneRestorer = value;
    }

    public StagingController? StagingController
    {
        get => m_StagingController;
        set => m_StagingController = value;
    }

    public Staging? CrewStaging
    {
        get => m_CrewStaging;
        set => m_CrewStaging = value;
    }

    public PlaysetCrewRoster? Roster
    {
        get => m_CrewRoster;
        set => m_CrewRoster = value;
    }

    public PlaysetCrewPresenter? Presenter
    {
        get => m_CrewPresenter;
        set => m_CrewPresenter = value;
    }

    public BouncyScalingButton? CrewButton
    {
        get => m_CrewButton;
        set => m_CrewButton = value;
    }

    public SceneObject? StagingTemplate => m_CrewStagingTemplate;

    public bool HasStateToRestore => m_SceneRestorer != null && m_SceneRestorer.HasStateToRestore;

    public bool IsRosterAssembled => m_CrewRoster == null || m_CrewRoster.IsAssembled;

    public bool IsSceneReady => !HasStateToRestore && IsRosterAssembled;

    public Func<bool>? Navigate => CrewProjectConfig.NavigateToCrewScene;

    public bool CanNavigate => Navigate != null;

    /// <summary>The members, in slot order, that have a piece no socket holds (those a restored scene did not place).</summary>
    public IReadOnlyList<int> IndexesToPresent
    {
        get
        {
            var indexes = new List<int>();
            if (m_CrewRoster == null) return indexes;
            for (int i = 0; i < m_CrewRoster.Size; i++)
                if (PlaysetCrewPresenter.GetMember(m_CrewRoster, i) is { } piece && piece.IsAlive() && piece.Socketable?.Socket == null) indexes.Add(i);
            return indexes;
        }
    }

    protected override void Awake()
    {
        if (SceneController is { } holder)
        {
            _readinessHolder = holder;
            holder.IsReadyCheck += IsSceneReadyCheck;
        }
        RestorableRootSocket.GlobalExcludeFromSaveCheck -= IsCrewAccessory;
        RestorableRootSocket.GlobalExcludeFromSaveCheck += IsCrewAccessory;
        if (m_StagingController != null)
        {
            if (HasStateToRestore)
            {
                // The restored scene takes the staged pieces' places and the opening pan's.
                m_StagingController.DisablePieceAttaching();
                m_StagingController.DisablePanning();
            }
            if (IsCrewStagingForced)
            {
                IsCrewStagingForced = false;
                m_StagingController.DidAttachStagedPieces -= OnDidAttachStagedPieces;
                m_StagingController.DidAttachStagedPieces += OnDidAttachStagedPieces;
            }
        }
        else Debug.LogWarning("[CrewPlaysetSceneCoordinator] No staging controller: members find no staged places", this);
        if (m_CrewRoster != null)
        {
            _pieceLookup = m_CrewRoster;
            PieceAttacherUtil.OverrideGetPiece += _pieceLookup.GetPiece;
        }
    }

    protected override void Start()
    {
        if (m_CrewButton != null) m_CrewButton.Hide(true);
        if (m_CrewRoster != null) m_CrewRoster.Assemble(OnRosterAssembled);
    }

    protected override void OnDestroy()
    {
        RestorableRootSocket.GlobalExcludeFromSaveCheck -= IsCrewAccessory;
        if (_pieceLookup != null) PieceAttacherUtil.OverrideGetPiece -= _pieceLookup.GetPiece;
        _pieceLookup = null;
        if (_readinessHolder is not null && _readinessHolder.IsAlive()) _readinessHolder.IsReadyCheck -= IsSceneReadyCheck;
        _readinessHolder = null;
        if (m_StagingController != null) m_StagingController.DidAttachStagedPieces -= OnDidAttachStagedPieces;
    }

    /// <summary>A crew piece that is not a member (a hat, a wheelchair): it comes back with its character, not on its own.</summary>
    public bool IsCrewAccessory(IPiece? piece) => piece != null && m_CrewRoster != null && m_CrewRoster.IsAccessorySKU(piece.SKU);

    private bool IsSceneReadyCheck() => IsSceneReady;

    private void OnDidAttachStagedPieces(StagingController controller)
    {
        controller.DidAttachStagedPieces -= OnDidAttachStagedPieces;
        controller.Stagings = m_CrewStaging != null ? [m_CrewStaging] : [];
    }

    private void OnRosterAssembled(PlaysetCrewRoster roster)
    {
        if (this == null) return;
        if (!HasStateToRestore)
        {
            ShowCrewButton();
            return;
        }
        m_SceneRestorer!.RestoreState();
        // Without a presenter nothing is presented, and the button stays hidden.
        if (m_CrewPresenter != null) m_CrewPresenter.Present(roster, IndexesToPresent, ShowCrewButton);
    }

    /// <summary>Shows the crew button when there is one and the host can open the creator.</summary>
    public void ShowCrewButton()
    {
        if (m_CrewButton == null || !CanNavigate) return;
        m_CrewButton.SetButtonAction(OnButtonPress);
        m_CrewButton.Show(1f, false);
    }

    private void OnButtonPress()
    {
        if (m_CrewButton != null) m_CrewButton.Bounce();
        if (m_SceneRestorer != null) m_SceneRestorer.SaveState();
        if (Navigate is { } navigate && navigate() && m_CrewButton != null) m_CrewButton.SetButtonAction(null);
    }
}

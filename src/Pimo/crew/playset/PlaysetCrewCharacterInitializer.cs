using Engine;
using PimoCore.Depth;
using PimoCrew.Rigs;
using PimoPlayset.Eating;
using PimoPlayset.Looking;
using PimoPlayset.Pieces;
using PimoPlayset.Rigs;
using PimoPlayset.Rigs.Behaviours;

namespace PimoCrew.Playset;

/// <summary>
/// Links a crew member's face and mouth to the playset's reaction, look and eating components when its piece is made,
/// and keeps the face linked when another face part comes into the face slot.
/// </summary>
public class PlaysetCrewCharacterInitializer : PlaysetCrewBasicInitializer
{
    [SerializeField] private RigBehaviourDriver? m_BehaviourDriver;
    [SerializeField] private EatingMouthActivator? m_EatingMouthActivator;
    [SerializeField] private TriggerRigReaction? m_TriggerRigReaction;
    [SerializeField] private LookTargetFocuser? m_LookTargetFocuser;
    [SerializeField] private LookTargetDefocuser? m_LookTargetDefocuser;
    [SerializeField] private Layer? m_FoodSplatLayer;
    [SerializeField] private CrewSlot? m_FaceSlot;

    private FaceSlotListener? _listener;

    public RigBehaviourDriver? BehaviourDriver { get => m_BehaviourDriver; set => m_BehaviourDriver = value; }

    public EatingMouthActivator? EatingMouthActivator { get => m_EatingMouthActivator; set => m_EatingMouthActivator = value; }

    public TriggerRigReaction? TriggerRigReaction { get => m_TriggerRigReaction; set => m_TriggerRigReaction = value; }

    public LookTargetFocuser? LookTargetFocuser { get => m_LookTargetFocuser; set => m_LookTargetFocuser = value; }

    public LookTargetDefocuser? LookTargetDefocuser { get => m_LookTargetDefocuser; set => m_LookTargetDefocuser = value; }

    public Layer? FoodSplatLayer { get => m_FoodSplatLayer; set => m_FoodSplatLayer = value; }

    public CrewSlot? FaceSlot
    {
        get => m_FaceSlot;
        set
        {
            m_FaceSlot = value;
            if (isActiveAndEnabled) Subscribe();
        }
    }

    public override void OnPlaysetPieceInitialize(Piece piece)
    {
        base.OnPlaysetPieceInitialize(piece);
        if (piece == null) return;
        SetFace(piece.GetComponentInChildren<Face>(true));
        SetEatingMouth(piece.GetComponentInChildren<EatingMouth>(true));
    }

    /// <summary>The face becomes the reaction's, the defocuser's and the focuser's (each when set); none changes nothing.</summary>
    public void SetFace(Face? face)
    {
        if (face == null) return;
        if (m_TriggerRigReaction != null) m_TriggerRigReaction.Face = face;
        if (m_LookTargetDefocuser != null) m_LookTargetDefocuser.Face = face;
        if (m_LookTargetFocuser != null) m_LookTargetFocuser.Face = face;
    }

    /// <summary>The mouth sends its messages to the behaviour driver, draws splats in the splat layer and is the activator's mouth.</summary>
    public void SetEatingMouth(EatingMouth? mouth)
    {
        if (mouth == null) return;
        mouth.MessageDispatcher = m_BehaviourDriver;
        mouth.SplatLayer = m_FoodSplatLayer;
        if (m_EatingMouthActivator != null) m_EatingMouthActivator.Mouth = mouth;
    }

    public void MenuSetFace() => SetFace(GetComponentInChildren<Face>(false));

    protected override void Reset()
    {
        m_BehaviourDriver = GetComponentInChildren<RigBehaviourDriver>(false);
        m_EatingMouthActivator = GetComponentInChildren<EatingMouthActivator>(false);
        m_TriggerRigReaction = GetComponentInChildren<TriggerRigReaction>(false);
        m_LookTargetFocuser = GetComponentInChildren<LookTargetFocuser>(false);
        m_LookTargetDefocuser = GetComponentInChildren<LookTargetDefocuser>(false);
    }

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable() => Unsubscribe();

    private FaceSlotListener Listener => _listener ??= new FaceSlotListener(SetFace);

    private void Subscribe() => Listener.Listen(m_FaceSlot);

    private void Unsubscribe() => _listener?.Stop();
}

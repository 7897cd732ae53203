using Engine;
using PimoCore.Assignables;
using PimoPlayset.Rigs;
using PimoPlayset.Rigs.Behaviours;

namespace PimoCrew.Rigs.PostProcessors;

/// <summary>
/// Binds a body's face behaviours to the face part in its face slot: the character's face when it is complete, and the
/// new face whenever another face part comes into the slot (the creator swaps faces on a live character).
/// </summary>
public sealed class FaceFactoryPostProcessor : ScriptComponent, ICrewCharacterFactoryPostProcessor
{
    [SerializeField] private FaceBehaviour?[]? m_FaceBehaviours = [];
    [SerializeField] private CrewSlot? m_FaceSlot;

    private FaceSlotListener? _listener;

    public FaceBehaviour?[]? FaceBehaviours
    {
        get => m_FaceBehaviours;
        set => m_FaceBehaviours = value;
    }

    public CrewSlot? FaceSlot
    {
        get => m_FaceSlot;
        set
        {
            m_FaceSlot = value;
            if (isActiveAndEnabled) Subscribe();
        }
    }

    public void OnAssemblyWillComplete(CrewCharacter character)
    {
        if (character != null && character.GetComponentInChildren<Face>(true) is { } face) SetFace(face);
    }

    /// <summary>Every listed face behaviour and every face-assignable component below the post-processor get the face.</summary>
    public void SetFace(Face face)
    {
        foreach (var behaviour in m_FaceBehaviours ?? [])
            if (behaviour != null) behaviour.Face = face;
        AssignableUtil.AssignInChildren(face, this, true);
    }

    protected override void Reset() => m_FaceBehaviours = GetComponentsInChildren<FaceBehaviour>();

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable() => Unsubscribe();

    private FaceSlotListener Listener => _listener ??= new FaceSlotListener(OnFaceEnabled);

    private void Subscribe() => Listener.Listen(m_FaceSlot);

    private void Unsubscribe() => _listener?.Stop();

    private void OnFaceEnabled(Face? face)
    {
        if (face != null) SetFace(face);
    }
}

#pragma warning disable CS0649 // designer data written by scene data
using Engine;
using PimoPlayset.Rigs.Behaviours;

namespace PimoCrew.Rigs;

/// <summary>A character's rig behaviours in one place, for whoever sets up its behaviour switcher and body reaction.</summary>
public sealed class CrewBehaviourCatalog : ScriptComponent
{
    [SerializeField] private RigBehaviourDriver? m_RigBehaviourDriver;
    // The behaviours.
    [SerializeField] private CompoundBehaviour? m_BodyReaction;
    [SerializeField] private CompoundBehaviour? m_Idle;
    [SerializeField] private ScriptComponent? m_Look;
    [SerializeField] private CompoundBehaviour? m_EatReaction;
    [SerializeField] private CompoundBehaviour? m_FaceReaction;
    [SerializeField] private CompoundBehaviour? m_PositiveFaceReaction;
    [SerializeField] private CompoundBehaviour? m_Sleep;

    public RigBehaviourDriver? RigBehaviourDriver => m_RigBehaviourDriver;

    public CompoundBehaviour? BodyReaction => m_BodyReaction;

    public CompoundBehaviour? Idle => m_Idle;

    /// <summary>The look entry when it is a compound behaviour; none otherwise.</summary>
    public ICompoundBehaviour? Look => m_Look != null ? m_Look as ICompoundBehaviour : null;

    public CompoundBehaviour? EatReaction => m_EatReaction;

    public CompoundBehaviour? FaceReaction => m_FaceReaction;

    public CompoundBehaviour? PositiveFaceReaction => m_PositiveFaceReaction;

    public CompoundBehaviour? Sleep => m_Sleep;
}

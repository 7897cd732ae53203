/*
 * Answers a ConditionalLookBehaviour that asks which behaviour suits a target; null means it has
 * nothing to add to the current members.
 */
#pragma warning disable CS0649 // designer data written by scene data
using Engine;

namespace PimoPlayset.Rigs.Behaviours;

/// <summary>Offers its face behaviour for targets whose edibility matches its own setting.</summary>
public class EdibleLookBehaviourProvider : ScriptComponent, IConditionalLookBehaviourProvider
{
    [SerializeField] private bool m_IsTargetEdible;
    [SerializeField] private FaceBehaviour? m_FaceBehaviour;

    private bool _warned;

    public bool IsTargetEdible { get => m_IsTargetEdible; set => m_IsTargetEdible = value; }

    public FaceBehaviour? FaceBehaviour { get => m_FaceBehaviour; set => m_FaceBehaviour = value; }

    public IRigBehaviour? GetBehaviour(ILookTarget? target)
    {
        // Tested before the face behaviour, so a provider that does not match the target stays
        // quiet even when it has none.
        if (LookTargetFocusMessage.IsTargetEdible(target) != m_IsTargetEdible) return null;
        if (m_FaceBehaviour == null)
        {
            // Warns once per component, since GetBehaviour runs again on each target change and
            // activation.
            if (!_warned) Debug.LogWarning($"[EdibleLookBehaviourProvider] {name} has no face behaviour to offer.", this);
            _warned = true;
            return null;
        }
        return m_FaceBehaviour;
    }
}

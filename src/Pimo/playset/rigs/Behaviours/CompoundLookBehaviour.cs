/*
 * Groups look behaviours under a shared target and forwards the rig behaviour calls to the members
 * that take them. Members receive the target at the moment Target is set, so one added later keeps
 * its own until the next set.
 */
#pragma warning disable CS0649 // designer data written by scene data
using Engine;

namespace PimoPlayset.Rigs.Behaviours;

/// <summary>Hands one target to all its look members and runs its members as one, in list order.</summary>
public class CompoundLookBehaviour : ScriptComponent, ICompoundBehaviour, ILookBehaviour
{
    [SerializeField] private ScriptComponent? m_Target;
    [SerializeField] private List<ScriptComponent?> m_Behaviours = new();

    public IReadOnlyList<ScriptComponent?> Behaviours => m_Behaviours;

    public virtual ILookTarget? Target
    {
        get => m_Target as ILookTarget;
        set
        {
            m_Target = value as ScriptComponent;
            // Read back through the getter, so members get exactly what Target reports: null when
            // the value is not a ScriptComponent.
            var target = Target;
            for (int i = 0; i < m_Behaviours.Count; i++)
                if (m_Behaviours[i] is ILookBehaviour look) look.Target = target;
        }
    }

    public virtual void AddBehaviour(ScriptComponent? behaviour)
    {
        // Null is refused here, but scene data can still hold empty entries; the type tests in the
        // loops skip those.
        if (behaviour != null) m_Behaviours.Add(behaviour);
    }

    public virtual void RemoveBehaviour(ScriptComponent? behaviour) => m_Behaviours.Remove(behaviour);

    /// <summary>Removes and returns the first member of the kind.</summary>
    public virtual T? RemoveBehaviour<T>() where T : class
    {
        for (int i = 0; i < m_Behaviours.Count; i++)
        {
            if (m_Behaviours[i] is not T match) continue;
            m_Behaviours.RemoveAt(i);
            return match;
        }
        return null;
    }

    public virtual void Activate()
    {
        for (int i = 0; i < m_Behaviours.Count; i++)
            if (m_Behaviours[i] is IRigBehaviour b) b.Activate();
    }

    public virtual void Deactivate()
    {
        for (int i = 0; i < m_Behaviours.Count; i++)
            if (m_Behaviours[i] is IRigBehaviour b) b.Deactivate();
    }

    public virtual void UpdateBehaviour()
    {
        // Walks the live list and reads the count on every turn, so a member added during the pass
        // is updated in that same pass.
        for (int i = 0; i < m_Behaviours.Count; i++)
            if (m_Behaviours[i] is IRigBehaviour b) b.UpdateBehaviour();
    }
}

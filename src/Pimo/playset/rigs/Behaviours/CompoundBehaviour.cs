#pragma warning disable CS0649 // designer data written by scene data
using Engine;

namespace PimoPlayset.Rigs.Behaviours;

/// <summary>
/// Runs a list of behaviours as one, in list order (members that are not behaviours are skipped). A pass walks the
/// list as it was when the pass began. A compound deactivated during its own update pass (its state was replaced
/// by a member) ends that pass there: the members after it were deactivated already and are not updated again.
/// </summary>
public class CompoundBehaviour : ScriptComponent, ICompoundBehaviour
{
    [SerializeField] private ScriptComponent?[] m_Behaviours = [];

    private int _deactivations;

    public ScriptComponent?[] Behaviours => m_Behaviours;

    public virtual void AddBehaviour(ScriptComponent? behaviour) => m_Behaviours = [.. m_Behaviours, behaviour];

    public virtual void RemoveBehaviour(ScriptComponent? behaviour)
    {
        int i = Array.IndexOf(m_Behaviours, behaviour);
        if (i < 0) return;
        var list = m_Behaviours.ToList();
        list.RemoveAt(i);
        m_Behaviours = [.. list];
    }

    /// <summary>Removes and returns the last member of the kind; none when there is none.</summary>
    public virtual T? RemoveBehaviour<T>() where T : class
    {
        for (int i = m_Behaviours.Length - 1; i >= 0; i--)
        {
            if (m_Behaviours[i] is not T match) continue;
            var list = m_Behaviours.ToList();
            list.RemoveAt(i);
            m_Behaviours = [.. list];
            return match;
        }
        return null;
    }

    public virtual void Activate()
    {
        var members = m_Behaviours;
        for (int i = 0; i < members.Length; i++)
            if (members[i] is IRigBehaviour b) b.Activate();
    }

    public virtual void Deactivate()
    {
        _deactivations++;
        var members = m_Behaviours;
        for (int i = 0; i < members.Length; i++)
            if (members[i] is IRigBehaviour b) b.Deactivate();
    }

    public virtual void UpdateBehaviour()
    {
        var members = m_Behaviours;
        int deactivations = _deactivations;
        for (int i = 0; i < members.Length; i++)
        {
            if (members[i] is IRigBehaviour b) b.UpdateBehaviour();
            if (_deactivations != deactivations) return;
        }
    }
}

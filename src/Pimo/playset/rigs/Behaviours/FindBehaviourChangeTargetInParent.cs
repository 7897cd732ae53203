using Engine;

namespace PimoPlayset.Rigs.Behaviours;

/// <summary>Supplies the nearest assignable behaviour holder (the rig's driver) on its object or active ancestors.</summary>
public class FindBehaviourChangeTargetInParent : ScriptComponent, IAssignableRigBehaviourProvider
{
    [SerializeField] private bool m_IsCached;

    private IAssignableRigBehaviour? _found;

    public bool IsCached { get => m_IsCached; set => m_IsCached = value; }

    public IAssignableRigBehaviour? Value
    {
        get
        {
            if (_found != null && m_IsCached) return _found;
            return _found = GetComponentInParent<IAssignableRigBehaviour>();
        }
    }
}

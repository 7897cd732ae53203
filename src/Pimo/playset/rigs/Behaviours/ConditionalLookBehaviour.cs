#pragma warning disable CS0649 // designer data written by scene data
using Engine;

namespace PimoPlayset.Rigs.Behaviours;

/// <summary>
/// Picks its members per target through the providers on its object and below. A target changed while the
/// behaviour is active swaps the members properly: the old ones are deactivated and the new ones activated, so no
/// member is ever updated without having been activated.
/// </summary>
public class ConditionalLookBehaviour : ScriptComponent, ILookBehaviour
{
    [SerializeField] private ScriptComponent? m_Target;

    private List<IRigBehaviour>? _current;
    private IConditionalLookBehaviourProvider[] _providers = [];
    private bool _isActive;

    public List<IRigBehaviour> CurrentBehaviours => _current ??= new List<IRigBehaviour>();

    public IConditionalLookBehaviourProvider[] Providers => _providers;

    public ILookTarget? Target
    {
        get => m_Target as ILookTarget;
        set
        {
            m_Target = value as ScriptComponent;
            if (!_isActive)
            {
                UpdateCurrentBehaviours(Target);
                return;
            }
            var current = CurrentBehaviours;
            for (int i = 0; i < current.Count; i++) current[i].Deactivate();
            UpdateCurrentBehaviours(Target);
            for (int i = 0; i < current.Count; i++) current[i].Activate();
        }
    }

    public void UpdateCurrentBehaviours(ILookTarget? target)
    {
        var current = CurrentBehaviours;
        current.Clear();
        _providers = sceneObject.GetComponentsInChildren<IConditionalLookBehaviourProvider>();
        for (int i = 0; i < _providers.Length; i++)
            if (_providers[i].GetBehaviour(target) is { } behaviour) current.Add(behaviour);
    }

    public void Activate()
    {
        UpdateCurrentBehaviours(Target);
        _isActive = true;
        var current = CurrentBehaviours;
        for (int i = 0; i < current.Count; i++) current[i].Activate();
    }

    public void Deactivate()
    {
        _isActive = false;
        var current = CurrentBehaviours;
        for (int i = 0; i < current.Count; i++) current[i].Deactivate();
    }

    public void UpdateBehaviour()
    {
        var current = CurrentBehaviours;
        for (int i = 0; i < current.Count; i++) current[i].UpdateBehaviour();
    }
}

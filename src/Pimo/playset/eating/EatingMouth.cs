#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoCore.Depth;
using PimoPlayset.Rigs.Behaviours;

namespace PimoPlayset.Eating;

/// <summary>
/// A character's mouth: open (a point of the scene's mouths map) while its character looks at food. Eating tells the
/// eat observers on its object and above it, then asks the character's rig for its eat reaction.
/// </summary>
[RequireComponent(typeof(Layer))]
public class EatingMouth : ScriptComponent, IEater
{
    [SerializeField] private ScriptComponent? m_MessageDispatcher;
    [SerializeField] private Layer? m_SplatLayer;

    private EaterMap? m_EaterMap;
    private IEatObserver[]? m_Observers;
    private Layer? m_MouthLayer;

    /// <summary>Where eat reactions go; a value that is not a dispatcher component counts as none.</summary>
    public IRigBehaviourMessageDispatcher? MessageDispatcher
    {
        get => m_MessageDispatcher as IRigBehaviourMessageDispatcher;
        set => m_MessageDispatcher = value as ScriptComponent;
    }

    public Layer? SplatLayer { get => m_SplatLayer; set => m_SplatLayer = value; }

    public Layer? MouthLayer => m_MouthLayer != null ? m_MouthLayer : m_MouthLayer = GetComponent<Layer>();

    public EaterMap? EaterMap => m_EaterMap != null ? m_EaterMap : m_EaterMap = GetComponentInParent<EaterMap>(true);

    public IEatObserver[] Observers => m_Observers ??= GetComponentsInParent<IEatObserver>(true);

    public Transform Transform => transform;

    public Vector2 Position
    {
        get
        {
            Vector3 p = transform.position;
            return new Vector2(p.x, p.y);
        }
    }

    public bool IsOpen => EaterMap is { } map && map.Contains(this);

    public void Activate() => EaterMap?.AddPoint(this);

    public void Deactivate() => EaterMap?.RemovePoint(this);

    public void Eat(IEdible edible)
    {
        foreach (var observer in Observers) observer.OnDidEat(this, edible);
        MessageDispatcher?.DispatchMessage(new TriggerEatReactionMessage(edible));
    }

    protected override void OnDestroy() => Deactivate();
}

/// <summary>Opens its mouth when the character looks at food, and closes it when it looks away or eats.</summary>
public class EatingMouthActivator : ScriptComponent, IRigBehaviourMessageReceiver
{
    [SerializeField] private EatingMouth? m_Mouth;

    public EatingMouth? Mouth { get => m_Mouth; set => m_Mouth = value; }

    public void ReceiveMessage(RigBehaviourMessage message)
    {
        if (m_Mouth == null) return;
        if (message is LookTargetFocusMessage focus)
        {
            if (focus.IsEdible) m_Mouth.Activate();
        }
        else if (message is LookTargetDefocusMessage or TriggerEatReactionMessage)
        {
            m_Mouth.Deactivate();
        }
    }
}

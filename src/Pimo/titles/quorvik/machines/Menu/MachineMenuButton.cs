#pragma warning disable CS0649 // settings are written by scene data
using Engine;
using PimoAudio;
using PimoTouch;
using PimoUtils;

namespace Quorvik.Machines.Menu;

/// <summary>
/// A button of the machine menu: it shows one of its machine children (each answers a <see cref="Quorvik.MachineType"/>)
/// and chooses that machine when the touch that went down on it is lifted, wherever the finger is then.
/// </summary>
public class MachineMenuButton : ScriptComponent, ITouchAreaObserver
{
    public const string SelectedSound = "Selected";

    [SerializeField] private MachineType m_MachineType;

    private IMachine? m_ActiveMachine;
    private Touch? _touch;
    private TouchArea? _area;
    private AudioSet? _sounds;
    private BounceScaleBehaviour? _bounce;
    private MachineMenuController? _scene;
    private readonly List<IMachine> _children = [];

    public TouchArea? TouchArea => _area != null ? _area : _area = GetComponent<TouchArea>();

    public AudioSet? Sounds => _sounds != null ? _sounds : _sounds = GetComponentInChildren<AudioSet>(true);

    public MachineMenuController? Scene => _scene != null ? _scene : _scene = GetComponentInParent<MachineMenuController>();

    /// <summary>The child that shows the machine; none when no child matches.</summary>
    public IMachine? ActiveMachine => m_ActiveMachine is EngineObject o && !o.IsAlive() ? null : m_ActiveMachine;

    /// <summary>The machine offered; setting it shows the matching child.</summary>
    public MachineType MachineType
    {
        get
        {
            ActivateIfNeeded(m_MachineType);
            return m_MachineType;
        }
        set => Activate(value);
    }

    /// <summary>The press bounce: the one set in the scene or found among the children, else a new one.</summary>
    public BounceScaleBehaviour Bounce
    {
        get
        {
            if (_bounce != null) return _bounce;
            _bounce = GetComponentInChildren<BounceScaleBehaviour>(true);
            if (_bounce != null) return _bounce;
            _bounce = sceneObject.AddComponent<BounceScaleBehaviour>();
            _bounce.AmplitudeInPercent = 20f;
            _bounce.DurationInFrames = 60;
            _bounce.Damping = 0.15f;
            _bounce.Strength = 0.15f;
            return _bounce;
        }
    }

    /// <summary>Shows the children of the type and hides the others, inactive ones included.</summary>
    public void Activate(MachineType machineType)
    {
        m_ActiveMachine = null;
        _children.Clear();
        GetComponentsInChildren(true, _children);
        foreach (var child in _children)
        {
            var match = child.MachineType == machineType;
            if (child is Component c && c.sceneObject != sceneObject) c.sceneObject.SetActive(match);
            if (match) m_ActiveMachine = child;
        }
        _children.Clear();
        m_MachineType = machineType;
    }

    public bool ActivateIsNeeded(MachineType machineType)
    {
        var active = ActiveMachine;
        return machineType != m_MachineType
            || (active != null && active.MachineType != machineType)
            || (active == null && machineType != MachineType.Unknown)
            || (machineType == MachineType.Unknown && active != null);
    }

    public void ActivateIfNeeded(MachineType machineType)
    {
        if (ActivateIsNeeded(machineType)) Activate(machineType);
    }

    public void OnTouchDown(TouchArea touchArea, Touch touch) => _touch ??= touch;

    public void OnTouchUp(TouchArea touchArea, Touch touch)
    {
        if (!ReferenceEquals(touch, _touch)) return;
        _touch = null;
        var type = MachineType;
        if (Scene is not { } scene || !scene.Navigate(type)) return;
        Bounce.Trigger();
        Sounds?.Play(SelectedSound);
    }

    public void OnTouchEnter(TouchArea touchArea, Touch touch) { }

    public void OnTouchExit(TouchArea touchArea, Touch touch) { }

    public void OnTouchCancelled(TouchArea touchArea, Touch touch) { }
}

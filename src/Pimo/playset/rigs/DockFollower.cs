#pragma warning disable CS0618 // the older dock is what these older forms follow
#pragma warning disable CS0649 // designer data written by scene data
using Engine;

namespace PimoPlayset.Rigs;

/// <summary>
/// The shared life of the older followers of a <see cref="PartDock"/>: subscribed to the dock's updates while enabled;
/// a new dock moves the subscription while the component is enabled and active.
/// </summary>
public abstract class DockFollower : ScriptComponent
{
    [SerializeField] private PartDock? m_Dock;

    private PartDock? _subscribed;

    public PartDock? Dock
    {
        get => m_Dock;
        set
        {
            Unsubscribe();
            m_Dock = value;
            if (isActiveAndEnabled) Subscribe();
        }
    }

    public Transform Transform => transform;

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable() => Unsubscribe();

    /// <summary>Follows the dock that has just updated.</summary>
    protected abstract void Follow(Transform dock);

    private void OnDockDidUpdate(IDock dock) => Follow(dock.Transform);

    private void Subscribe()
    {
        Unsubscribe();
        if (m_Dock == null) return;
        m_Dock.OnDidUpdate += OnDockDidUpdate;
        _subscribed = m_Dock;
    }

    private void Unsubscribe()
    {
        if (_subscribed != null) _subscribed.OnDidUpdate -= OnDockDidUpdate;
        _subscribed = null;
    }
}

/// <summary>The older way to turn with a dock: on each dock update its own world rotation becomes the dock's.</summary>
[Obsolete("Use MoveableDock/MoveableAnchor instead")]
public sealed class AlignWithDock : DockFollower
{
    protected override void Follow(Transform dock) => transform.rotation = dock.rotation;
}

/// <summary>The older way to scale with a dock: on each dock update its own local scale becomes the dock's (all three axes).</summary>
[Obsolete("Use MoveableDock/MoveableAnchor instead")]
public sealed class ScaleWithDock : DockFollower
{
    protected override void Follow(Transform dock) => transform.localScale = dock.localScale;
}

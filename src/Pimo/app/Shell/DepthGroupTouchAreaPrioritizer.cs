using Engine;
using PimoTouch;
using PimoUtils;

namespace PimoApp;

/// <summary>
/// Keeps the touch priorities of a depth group's elements in the group's order: an element placed further in
/// front is offered touches earlier.
/// </summary>
public sealed class DepthGroupTouchAreaPrioritizer : ScriptComponent
{
    [SerializeField] private int m_BasePriority;

    private DepthGroup? m_DepthGroup;

    public int BasePriority
    {
        get => m_BasePriority;
        set => m_BasePriority = value;
    }

    public DepthGroup? DepthGroup => m_DepthGroup != null ? m_DepthGroup : m_DepthGroup = GetComponent<DepthGroup>();

    protected override void OnEnable()
    {
        if (DepthGroup is { } group) group.OnSetElementDepth += OnSetElementDepth;
    }

    protected override void OnDisable()
    {
        if (DepthGroup is { } group) group.OnSetElementDepth -= OnSetElementDepth;
    }

    private void OnSetElementDepth(DepthGroup group, IDepthGroupElement element)
    {
        if (element is not Component component || !component.IsAlive()) return;
        var touchArea = component.GetComponent<TouchArea>();
        if (touchArea == null) return;
        touchArea.Priority = group.Elements.IndexOf(element) + m_BasePriority;
    }
}

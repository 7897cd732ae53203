using Engine;

namespace PimoPlayset.Walking;

/// <summary>
/// Sets the pace of the cycles on its direct children: each write of its phase advances every child cycle by the
/// same step (the short way round, so a jump of more than half a cycle counts backwards), scaled by the child's
/// <see cref="CycleSpeedScale"/>. Each child keeps its own phase. Its blend is passed to every child that blends.
/// </summary>
public class CompoundCycle : Cycle
{
    [SerializeField] private float m_PreviousPhase;

    private List<(ICycle cycle, CycleSpeedScale? scale)>? _children;

    private List<(ICycle cycle, CycleSpeedScale? scale)> Children => _children ??= BuildChildren();

    /// <summary>Drops the child map, to be built again on next use (after the children changed).</summary>
    public void RefreshChildren() => _children = null;

    internal override void SetPhase(float value)
    {
        float delta = Wrap(value - m_PreviousPhase + 0.5f) - 0.5f;
        // The half-cycle boundary goes forward: (−0.5, 0.5].
        if (delta <= -0.5f) delta += 1f;
        var children = Children;
        for (int i = 0; i < children.Count; i++)
        {
            var (cycle, scale) = children[i];
            cycle.Phase += delta * (scale != null ? scale.SpeedScale : 1f);
        }
        StorePhase(value);
        m_PreviousPhase = Phase;
    }

    internal override void SetBlend(float value)
    {
        StoreBlend(value);
        float blend = GetBlend();
        var children = Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].cycle is IBlend child) child.Blend = blend;
    }

    protected override void Apply(float phase) { }

    private List<(ICycle, CycleSpeedScale?)> BuildChildren()
    {
        var list = new List<(ICycle, CycleSpeedScale?)>();
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            var scale = child.GetComponent<CycleSpeedScale>();
            foreach (var component in child.GetComponents<ScriptComponent>())
                if (component is ICycle cycle) list.Add((cycle, scale));
        }
        return list;
    }
}

using Engine;

namespace PimoUtils;

/// <summary>Something a depth group can stack: it knows its group and its scene node.</summary>
public interface IDepthGroupElement
{
    DepthGroup? DepthGroup { get; set; }

    Transform Transform { get; }
}

/// <summary>The plain stackable component.</summary>
public class DepthGroupElement : ScriptComponent, IDepthGroupElement
{
    private Transform? _transform;

    public virtual DepthGroup? DepthGroup { get; set; }

    public virtual Transform Transform => _transform ??= transform;
}

/// <summary>
/// Keeps flat objects in a stack along z: each element added goes <see cref="Spacing"/> in front of the last one
/// (smaller z is further in front), so the newest draws over the older ones; the stack can be closed up again.
/// </summary>
public sealed class DepthGroup : ScriptComponent
{
    /// <summary>Whether elements become children of the group's node while they belong to it.</summary>
    public bool IsElementContainer;

    /// <summary>Whether the stack closes up after every removal.</summary>
    public bool CompactOnRemove;

    /// <summary>The z distance between neighbouring elements (0 to 1).</summary>
    public float Spacing;

    private List<IDepthGroupElement>? m_Elements;
    private Transform? _transform;

    public event Action<DepthGroup, IDepthGroupElement>? OnAddElement;
    public event Action<DepthGroup, IDepthGroupElement>? OnRemoveElement;
    public event Action<DepthGroup, IDepthGroupElement>? OnSetElementDepth;

    public List<IDepthGroupElement> Elements => m_Elements ??= [];

    private Transform Node => _transform ??= transform;

    /// <summary>The group's own world z: where the back element sits.</summary>
    public float Back => Node.position.z;

    /// <summary><see cref="Spacing"/> in front of where the last element is now; <see cref="Back"/> when empty.</summary>
    public float Front => Elements.Count == 0 ? Back : GetElementDepth(Elements[^1]) - Spacing;

    public IDepthGroupElement? LastElement => Elements.Count == 0 ? null : Elements[^1];

    /// <summary>Puts the element in front of the stack (taking it out of its old group first, this one included).</summary>
    public void AddElement(IDepthGroupElement element)
    {
        if (element.DepthGroup is { } old && old.IsAlive()) old.RemoveElement(element);
        float front = Front;
        Elements.Add(element);
        element.DepthGroup = this;
        SetElementDepth(element, front);
        ParentElement(element);
        OnAddElement?.Invoke(this, element);
    }

    public void RemoveElement(IDepthGroupElement element)
    {
        if (!Elements.Contains(element)) return;
        DeparentElement(element);
        Elements.Remove(element);
        element.DepthGroup = null;
        if (CompactOnRemove) CompactElements();
        OnRemoveElement?.Invoke(this, element);
    }

    public void SetElementDepth(IDepthGroupElement element, float depth)
    {
        var node = element.Transform;
        var p = node.position;
        node.position = new Vector3(p.x, p.y, depth);
        OnSetElementDepth?.Invoke(this, element);
    }

    public float GetElementDepth(IDepthGroupElement element) => element.Transform.position.z;

    /// <summary>Restacks every element from the back, <see cref="Spacing"/> apart.</summary>
    public void CompactElements()
    {
        float d = Back;
        foreach (var element in Elements.ToArray())
        {
            SetElementDepth(element, d);
            d -= Spacing;
        }
    }

    public void ParentElement(IDepthGroupElement element)
    {
        if (IsElementContainer) element.Transform.SetParent(Node, true);
    }

    public void DeparentElement(IDepthGroupElement element)
    {
        if (IsElementContainer && element.Transform.parent == Node) element.Transform.SetParent(Node.parent, true);
    }
}

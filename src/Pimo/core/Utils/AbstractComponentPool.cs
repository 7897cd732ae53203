#pragma warning disable CS0649 // settings are written by scene data
using Engine;

namespace PimoUtils;

/// <summary>
/// A pool of one kind of component. Idle elements are children of the pool object; the pool always keeps one from
/// which it clones more on demand. Handed-out elements live beside the pool, under its parent.
/// </summary>
public abstract class AbstractComponentPool<T> : ScriptComponent, IComponentPool where T : Component, IComponentPoolElement
{
    /// <summary>The maximum number of elements the pool can create. When the value is zero, the pool can create an unlimited number of elements.</summary>
    [SerializeField] private int m_Maximum;

    private int m_Count = -1;
    private Transform? _transform;

    private Transform Node => _transform ??= transform;

    /// <summary>How many elements the pool made, counted from its idle children on first use.</summary>
    public int Count
    {
        get
        {
            if (m_Count < 0) m_Count = Math.Max(0, Node.childCount - 1);
            return m_Count;
        }
    }

    public int Maximum
    {
        get => m_Maximum;
        set => m_Maximum = value;
    }

    void IComponentPool.Cleanup(IComponentPoolElement element) => Cleanup(element as T);

    IComponentPoolElement? IComponentPool.Depool() => Depool();

    void IComponentPool.Repool(IComponentPoolElement element) => Repool(element as T);

    /// <summary>An element moved beside the pool, or null when the pool has no element or may clone no more.</summary>
    public virtual T? Depool()
    {
        var element = Node.childCount <= 1 ? CloneFirstElement() : GetFirstElement();
        if (element is null) return null;
        element.transform.SetParent(Node.parent, true);
        element.OnDepool(this);
        return element;
    }

    public virtual void Repool(T? element)
    {
        if (element is null) return;
        element.transform.SetParent(Node, true);
        element.OnRepool(this);
    }

    /// <summary>Called when an element is destroyed: the count goes down.</summary>
    public virtual void Cleanup(T? element) => m_Count = Math.Max(Count - 1, 0);

    public T? CloneFirstElement()
    {
        if (Maximum > 0 && Count > Maximum) return null;
        if (Node.childCount == 0) return null;
        var first = Node.GetChild(0);
        var copy = Instantiate(first.sceneObject);
        copy.name = first.name;
        copy.transform.position = first.position;
        m_Count = Count + 1;
        return copy.GetComponent<T>();
    }

    public T? GetFirstElement() => Node.childCount == 0 ? null : Node.GetChild(0).GetComponent<T>();
}

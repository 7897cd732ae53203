using Engine;

namespace Quorvik.Utils;

/// <summary>A flat object kept in a depth group's front-to-back order.</summary>
public interface IDepthGroupElement
{
    /// <summary>The group that holds the element; written only by the group.</summary>
    DepthGroup? DepthGroup { get; set; }

    /// <summary>The element's transform; its world z is the element's depth.</summary>
    Transform Transform { get; }
}

/// <summary>
/// Keeps flat objects in a fixed front-to-back order, each <see cref="Spacing"/> in front of the one before (smaller
/// z is nearer the viewer). An element belongs to one group at a time: adding it elsewhere takes it out first.
/// </summary>
public class DepthGroup : ScriptComponent
{
    [SerializeField] private bool m_IsElementContainer;
    [SerializeField] private bool m_CompactOnRemove;
    [SerializeField] private float m_Spacing = 0.25f;
    private List<IDepthGroupElement>? m_Elements;
    private Transform? m_Transform;

    public List<IDepthGroupElement> Elements => m_Elements ??= [];

    public float Spacing { get => m_Spacing; set => m_Spacing = value; }

    public bool IsElementContainer { get => m_IsElementContainer; set => m_IsElementContainer = value; }

    public bool CompactOnRemove { get => m_CompactOnRemove; set => m_CompactOnRemove = value; }

    public Transform Transform => m_Transform ??= transform;

    /// <summary>The world z of the group's own transform, where the first element lies.</summary>
    public float Back => Transform.position.z;

    public IDepthGroupElement? LastElement => Elements.Count > 0 ? Elements[^1] : null;

    /// <summary>Where the next added element goes: one spacing in front of the last, or at the back when empty.</summary>
    public float Front => LastElement is { } last ? GetElementDepth(last) - m_Spacing : Back;

    public static float GetElementDepth(IDepthGroupElement element) => element.Transform.position.z;

    public static void SetElementDepth(IDepthGroupElement element, float depth)
    {
        var p = element.Transform.position;
        element.Transform.position = new Vector3(p.x, p.y, depth);
    }

    /// <summary>Puts the element in front of all others (re-adding one the group holds moves it to the front).</summary>
    public virtual void AddElement(IDepthGroupElement element)
    {
        element.DepthGroup?.RemoveElement(element);
        SetElementDepth(element, Front);
        Adopt(element);
        Elements.Add(element);
        element.DepthGroup = this;
    }

    /// <summary>Inserts the element at a position (clamped into the list) and gives every element its depth again.</summary>
    public virtual void InsertElement(IDepthGroupElement element, int index)
    {
        element.DepthGroup?.RemoveElement(element);
        Adopt(element);
        Elements.Insert(Math.Clamp(index, 0, Elements.Count), element);
        element.DepthGroup = this;
        CompactElements();
    }

    /// <summary>Takes the element out; an element the group does not hold is left as it is.</summary>
    public virtual void RemoveElement(IDepthGroupElement element)
    {
        if (!Elements.Contains(element)) return;
        var t = element.Transform;
        if (m_IsElementContainer && t.parent == Transform) t.SetParent(Transform.parent, true);
        Elements.Remove(element);
        element.DepthGroup = null;
        if (m_CompactOnRemove) CompactElements();
    }

    /// <summary>Gives the elements, in order, the depths Back, Back − spacing, Back − 2 × spacing, …</summary>
    public virtual void CompactElements()
    {
        var back = Back;
        for (var i = 0; i < Elements.Count; i++) SetElementDepth(Elements[i], back - i * m_Spacing);
    }

    protected override void Reset()
    {
        m_Spacing = 0.25f;
        m_IsElementContainer = false;
        m_CompactOnRemove = false;
    }

    /// <summary>The settings a newly set-up group has: spacing 0.25, both switches off.</summary>
    public void ResetSettings() => Reset();

    private void Adopt(IDepthGroupElement element)
    {
        if (m_IsElementContainer) element.Transform.SetParent(Transform, true);
    }
}

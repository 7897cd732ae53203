using Engine;
using PimoCore.Depth;
using PimoCrew.Identifiers;
using PimoCrew.Utils;
using PimoPlayset.Rigs;

namespace PimoCrew.Rigs;

/// <summary>
/// A named place of a part for one child part: the slot places the child's layer under its own, aligns it on the slot
/// (by an alignment anchor of the kind the slot names, when the part has one) and hangs the part's anchors on its dock.
/// </summary>
public sealed class CrewSlot : ScriptComponent, IIdentifiable
{
    [SerializeField] private SlotIdentifierInfo? m_SlotIdentifier;
    [SerializeField] private Component? m_Dock;
    [SerializeField] private Component? m_AlignableAnchor;

    private Layer? _layer;
    private CrewPart? _parentPart;

    public event Action<CrewPart, CrewSlot>? PartEnabledInSlot;

    public event Action<CrewPart, CrewSlot>? PartDisabledInSlot;

    public SlotIdentifierInfo? SlotIdentifier
    {
        get => m_SlotIdentifier;
        set => m_SlotIdentifier = value;
    }

    public string? Identifier => m_SlotIdentifier != null ? m_SlotIdentifier.Identifier : null;

    public Layer? Layer => _layer != null ? _layer : _layer = GetComponent<Layer>();

    /// <summary>The dock component as a dock; none when it is missing or is no dock.</summary>
    public IDock? Dock
    {
        get => m_Dock != null && m_Dock is IDock dock ? dock : null;
        set => m_Dock = value as Component;
    }

    /// <summary>
    /// An alignment anchor (a foot or butt anchor of the playset, say) whose runtime type names the anchor of a part that
    /// is put on the slot ("If the attached part has one of these, it will be attached at that offset").
    /// </summary>
    public Component? AlignableAnchor
    {
        get => m_AlignableAnchor;
        set => m_AlignableAnchor = value;
    }

    public CrewPart? ParentPart => _parentPart != null ? _parentPart : _parentPart = GetComponentInParent<CrewPart>();

    /// <summary>The first part below the slot whose nearest slot is this one; none for an empty slot.</summary>
    public CrewPart? ChildPart => this.GetComponentInChildrenUntilAnother<CrewPart, CrewSlot>(true);

    public void SetPart(CrewPart? part)
    {
        DestroyAllParts();
        AddPart(part);
    }

    public void AddPart(CrewPart? part)
    {
        if (part == null) return;
        var layer = Layer;
        var partLayer = part.Layer;
        if (layer == null || partLayer == null)
        {
            Debug.LogError($"[CrewSlot] Cannot place {part.name} in {name}: a part and its slot each need a Layer.", this);
            return;
        }
        layer.Add(partLayer);
        AlignPart(part);
        AnchorToDock(part);
    }

    public void RemovePart(CrewPart? part)
    {
        if (part == null || part.Layer is not { } partLayer || Layer is not { } layer || partLayer.Parent != layer) return;
        layer.Remove(partLayer);
        DetachFromDock(part);
    }

    /// <summary>Destroys every part below the slot, at all depths; destruction takes effect at the end of the frame.</summary>
    public void DestroyAllParts()
    {
        foreach (var part in GetComponentsInChildren<CrewPart>(true))
            if (part != null) Destroy(part.sceneObject);
    }

    /// <summary>Puts the part's alignment point on the slot's x and y, its layer unturned and unscaled.</summary>
    public void AlignPart(CrewPart part)
    {
        if (part.Layer is not { } layer) return;
        var l = layer.transform;
        // Unturned and unscaled first, so the point measured next is where the part will stay.
        l.localRotation = Quaternion.identity;
        l.localScale = Vector3.one;
        Vector3 point = GetAlignmentPoint(part);
        Vector3 slot = transform.position;
        Vector3 p = l.position;
        l.position = new Vector3(p.x + slot.x - point.x, p.y + slot.y - point.y, p.z);
    }

    /// <summary>The part's layer position, or that of its anchor of the slot's anchor kind (active objects only); z is 0.</summary>
    public Vector3 GetAlignmentPoint(CrewPart part)
    {
        Vector3 at = part.Layer != null ? part.Layer.transform.position : part.transform.position;
        if (m_AlignableAnchor != null)
        {
            var kind = m_AlignableAnchor.GetType();
            var anchor = part.GetComponentInChildren<Component>(false, a => kind.IsInstanceOfType(a));
            if (anchor != null) at = anchor.transform.position;
        }
        return new Vector3(at.x, at.y, 0f);
    }

    /// <summary>Hangs every anchor of the part on the slot's dock; without a dock they are undocked.</summary>
    public void AnchorToDock(CrewPart part)
    {
        var dock = Dock;
        foreach (var entry in part.MoveableAnchors)
            if (entry != null && entry is IDockableAnchor anchor) anchor.SetDock(dock);
    }

    /// <summary>Takes the part's anchors off the slot's dock; anchors docked elsewhere keep theirs.</summary>
    public void DetachFromDock(CrewPart part)
    {
        var dock = Dock;
        foreach (var entry in part.MoveableAnchors)
            if (entry != null && entry is IDockableAnchor anchor && dock != null && ReferenceEquals(anchor.Dock, dock)) anchor.SetDock(null);
    }

    /// <summary>"Align With Dock": moves the slot onto its dock's x and y.</summary>
    public void AlignWithDock()
    {
        if (Dock is not { } dock) return;
        Vector3 d = dock.Transform.position, p = transform.position;
        transform.position = new Vector3(d.x, d.y, p.z);
    }

    public void OnPartEnable(CrewPart part) => PartEnabledInSlot?.Invoke(part, this);

    public void OnPartDisable(CrewPart part) => PartDisabledInSlot?.Invoke(part, this);
}

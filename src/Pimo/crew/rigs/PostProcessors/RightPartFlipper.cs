using Engine;
using PimoCrew.Identifiers;

namespace PimoCrew.Rigs.PostProcessors;

/// <summary>
/// Mirrors art drawn for the left side when its part sits in a right-hand slot: every listed transform turns half a
/// turn about the vertical axis, and back to the identity in any other slot, at each assembly, retrofit and enable.
/// </summary>
public sealed class RightPartFlipper : ScriptComponent, ICrewCharacterFactoryPostProcessor
{
    [SerializeField] private SlotListInfo? m_RightSlots;
    [SerializeField] private Transform?[]? m_Transforms = [];

    private HashSet<string>? _rightSlots;

    public SlotListInfo? RightSlots
    {
        get => m_RightSlots;
        set
        {
            m_RightSlots = value;
            _rightSlots = null;
        }
    }

    public Transform?[]? Transforms
    {
        get => m_Transforms;
        set => m_Transforms = value;
    }

    /// <summary>Overrides the slot found among the parents; nothing in the app sets it.</summary>
    public CrewSlot? CurrentSlot { get; set; }

    public bool IsInRightSideSlot
    {
        get
        {
            var slot = CurrentSlot != null ? CurrentSlot : GetComponentInParent<CrewSlot>(true);
            return slot != null && slot.Identifier is { } id && RightSlotSet.Contains(id);
        }
    }

    private HashSet<string> RightSlotSet
    {
        get
        {
            if (_rightSlots != null) return _rightSlots;
            _rightSlots = new HashSet<string>(StringComparer.Ordinal);
            if (m_RightSlots == null)
            {
                Debug.LogWarning(name + " has no right-hand slots configured", this);
                return _rightSlots;
            }
            foreach (var slot in m_RightSlots.Slots ?? [])
                if (slot != null && !string.IsNullOrEmpty(slot.Identifier)) _rightSlots.Add(slot.Identifier);
            return _rightSlots;
        }
    }

    protected override void OnEnable() => ApplyAllFlips();

    public void OnAssemblyWillComplete(CrewCharacter character) => ApplyAllFlips();

    public void ApplyAllFlips()
    {
        var rotation = IsInRightSideSlot ? Quaternion.Euler(0f, 180f, 0f) : Quaternion.identity;
        foreach (var t in m_Transforms ?? [])
            if (t != null) t.localRotation = rotation;
    }
}

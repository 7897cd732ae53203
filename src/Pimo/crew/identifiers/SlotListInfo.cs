using Engine;

namespace PimoCrew.Identifiers;

/// <summary>A named group of slots for designer data.</summary>
public sealed class SlotListInfo : ScriptableAsset
{
    [SerializeField] private SlotIdentifierInfo?[]? m_Slots;

    public SlotIdentifierInfo?[]? Slots
    {
        get => m_Slots;
        set => m_Slots = value;
    }
}

using Engine;
using PimoCore.Depth;
using PimoCrew.Creator.Providers;
using PimoCrew.Identifiers;
using PimoCrew.Rigs;
using PimoCrew.Utils;

namespace PimoCrew.Creator.Processors;

/// <summary>
/// Empties the character part's own slots that would hide the option: every slot not in the keep list when there is
/// one ("If there are any slots here, these are the only ones that will be kept"), else those in the empty list ("If
/// there are no slots in Slots To Keep, then these slots will be emptied"). On the processed preview (its objects and
/// its definition), or on each option's definition when set to.
/// </summary>
public sealed class SlotFilterPreviewProcessor : ScriptComponent, ICreatorPreviewProcessor
{
    [SerializeField] private CharacterCreatorController? m_CharacterCreator;
    [SerializeField] private SlotIdentifierInfo?[]? m_SlotsToKeep = [];
    [SerializeField] private SlotIdentifierInfo?[]? m_SlotsToEmpty = [];
    [SerializeField] private bool m_ApplyInFinalDefinition;

    private HashSet<string>? _keep;
    private HashSet<string>? _empty;

    public CharacterCreatorController? CharacterCreator
    {
        get => m_CharacterCreator != null ? m_CharacterCreator : m_CharacterCreator = GetComponentInParent<CharacterCreatorController>(true);
        set => m_CharacterCreator = value;
    }

    public SlotIdentifierInfo?[]? SlotsToKeep
    {
        get => m_SlotsToKeep;
        set
        {
            m_SlotsToKeep = value;
            _keep = null;
        }
    }

    public SlotIdentifierInfo?[]? SlotsToEmpty
    {
        get => m_SlotsToEmpty;
        set
        {
            m_SlotsToEmpty = value;
            _empty = null;
        }
    }

    public bool ApplyInFinalDefinition
    {
        get => m_ApplyInFinalDefinition;
        set => m_ApplyInFinalDefinition = value;
    }

    private static HashSet<string> Set(SlotIdentifierInfo?[]? slots) =>
        new((slots ?? []).Where(s => s != null && !string.IsNullOrEmpty(s.Identifier)).Select(s => s!.Identifier!), StringComparer.Ordinal);

    public bool IsEmptied(string? slotIdentifier)
    {
        _keep ??= Set(m_SlotsToKeep);
        _empty ??= Set(m_SlotsToEmpty);
        if (slotIdentifier is null) return false;
        if (_keep.Count > 0 && !_keep.Contains(slotIdentifier)) return true;
        return _empty.Contains(slotIdentifier);
    }

    public void ProcessPreviewCharacter(CrewCharacter character, CrewCharacterDefinition definition)
    {
        if (m_ApplyInFinalDefinition || CharacterCreator?.GetCharacterPart(definition) is not { } characterPart) return;
        var part = character.GetComponentsInChildren<CrewPart>().FirstOrDefault(p => p.Identifier == characterPart.Identifier);
        if (part != null)
        {
            foreach (var slot in part.GetComponentsInChildrenUntilAnother<CrewSlot, CrewPart>(true))
            {
                if (!IsEmptied(slot.Identifier)) continue;
                if (slot.ChildPart is { } child) Destroy(child.sceneObject);
                if (slot.GetComponent<Layer>() is { } layer) layer.enabled = false;
            }
        }
        EmptySlots(characterPart);
    }

    public void ProcessFinalPreviewDefinition(CrewCharacterDefinition definition)
    {
        if (m_ApplyInFinalDefinition && CharacterCreator?.GetCharacterPart(definition) is { } characterPart) EmptySlots(characterPart);
    }

    private void EmptySlots(CrewCharacterDefinition.CrewPartDefinition characterPart)
    {
        foreach (var slot in characterPart.Slots ?? [])
            if (slot != null && IsEmptied(slot.Identifier)) slot.Part = null;
    }
}

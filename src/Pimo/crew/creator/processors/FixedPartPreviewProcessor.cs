/*
 * Works on the final definition of each option and leaves the preview character alone. It finds
 * the slot by identifier, or adds it to the character part if allowed, then replaces what the slot
 * holds.
 */
using Engine;
using PimoCrew.Content;
using PimoCrew.Creator.Providers;
using PimoCrew.Identifiers;
using PimoCrew.Rigs;
using static PimoCrew.CrewCharacterDefinition;

namespace PimoCrew.Creator.Processors;

/// <summary>Puts a fixed part (or nothing) into one slot of every option's definition, adding the slot when asked to.</summary>
public sealed class FixedPartPreviewProcessor : ScriptComponent, ICreatorPreviewProcessor
{
    public const string NotePrefix = "Swapped by preview processor: ";

    [SerializeField] private CharacterCreatorController? m_CharacterCreator;
    [SerializeField] private SlotIdentifierInfo? m_SlotInfo;
    [SerializeField] private PartInfo? m_PartInfo;
    [SerializeField] private bool m_AddSlotIfMissing;

    public CharacterCreatorController? CharacterCreator
    {
        // An unset creator is searched for among the parents and the result is kept for later
        // reads.
        get => m_CharacterCreator != null ? m_CharacterCreator : m_CharacterCreator = GetComponentInParent<CharacterCreatorController>(true);
        set => m_CharacterCreator = value;
    }

    public SlotIdentifierInfo? SlotInfo
    {
        get => m_SlotInfo;
        set => m_SlotInfo = value;
    }

    public PartInfo? PartInfo
    {
        get => m_PartInfo;
        set => m_PartInfo = value;
    }

    public bool AddSlotIfMissing
    {
        get => m_AddSlotIfMissing;
        set => m_AddSlotIfMissing = value;
    }

    public void ProcessPreviewCharacter(CrewCharacter character, CrewCharacterDefinition definition)
    {
    }

    public void ProcessFinalPreviewDefinition(CrewCharacterDefinition definition)
    {
        if (m_SlotInfo == null) return;
        var slot = CrewCharacterDefinitionUtil.FindSlot(definition, m_SlotInfo.Identifier);
        if (slot is null)
        {
            // The creator is needed only here, to find the character part that receives the new
            // slot; without either, the definition stays unchanged.
            if (!m_AddSlotIfMissing || CharacterCreator is not { } creator || creator.GetCharacterPart(definition) is not { } characterPart) return;
            characterPart.Slots ??= [];
            slot = new CrewSlotDefinition { Identifier = m_SlotInfo.Identifier };
            characterPart.Slots.Add(slot);
        }
        // The whole part definition is replaced, so the former part's properties and nested slots
        // go with it. Without a part asset the slot gets a definition with a null identifier, and
        // the note ends in "(none)".
        slot.Part = new CrewPartDefinition
        {
            Identifier = m_PartInfo != null ? m_PartInfo.Identifier : null,
            Note = NotePrefix + (m_PartInfo != null ? m_PartInfo.name : "(none)"),
        };
    }
}

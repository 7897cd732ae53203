/*
 * Takes the rig part out of the slot that holds it, so that options copied from the preview are
 * built without the mount. ProcessPreviewCharacter finds the part by the identifier in the
 * definition, then walks up from its parent to the enclosing slot. A rig that sits in no slot is
 * left as it is.
 */
using Engine;
using PimoCore.Depth;
using PimoCrew.Creator.Providers;
using PimoCrew.Rigs;
using PimoCrew.Utils;

namespace PimoCrew.Creator.Processors;

/// <summary>Takes the processed preview off its mount (a wheelchair): in its definition and on its objects.</summary>
public sealed class UnmountPreviewProcessor : ScriptComponent, ICreatorPreviewProcessor
{
    [SerializeField] private CharacterCreatorController? m_CharacterCreator;

    public CharacterCreatorController? CharacterCreator
    {
        get => m_CharacterCreator != null ? m_CharacterCreator : m_CharacterCreator = GetComponentInParent<CharacterCreatorController>(true);
        set => m_CharacterCreator = value;
    }

    public void ProcessPreviewCharacter(CrewCharacter character, CrewCharacterDefinition definition)
    {
        if (CharacterCreator?.GetCharacterPart(definition) is not { } characterPart) return;
        var part = character.GetComponentsInChildren<CrewPart>().FirstOrDefault(p => p.Identifier == characterPart.Identifier);
        if (part == null || part.transform.parent is not { } above) return;
        var slot = above.GetComponentInParentUntil<CrewSlot, CrewCharacter>();
        if (slot == null) return;
        // Reached only once part and slot are both found, so an early return leaves definition and
        // objects agreeing with each other.
        CrewCharacterDefinitionUtil.UnmountPart(definition, characterPart.Identifier);
        slot.RemovePart(part);
        // The part's layer is attached to the character's own layer, which is made here when the
        // character has none.
        var root = character.GetComponent<Layer>() ?? character.sceneObject.AddComponent<Layer>();
        if (part.Layer is { } layer) root.Add(layer);
    }

    public void ProcessFinalPreviewDefinition(CrewCharacterDefinition definition)
    {
    }
}

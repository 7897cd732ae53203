/*
 * Walks the object hierarchy and reads values only; nothing in the character is changed. Serialize
 * picks the top parts, and SerializePart and SerializeSlot then call each other down the tree
 * until a slot holds no part. The child searches reach all depths, so each result is kept only if
 * its nearest owner is the object being written; otherwise nested values would also land in the
 * outer tables.
 */
using Engine;
using PimoCrew.Utils;
using static PimoCrew.CrewCharacterDefinition;

namespace PimoCrew.Rigs;

/// <summary>
/// Writes a live character back into a definition: part identifiers, the values its property components hold and the
/// slot tree. Slots without an identifier cannot be named in a definition and are left out.
/// </summary>
public static class CrewCharacterSerializer
{
    public readonly record struct Options(bool IncludeEmptySlots)
    {
        /// <summary>
        /// Differs from default(Options), whose IncludeEmptySlots is false.
        /// </summary>
        public static Options Default => new(true);
    }

    public static CrewCharacterDefinition Serialize(CrewCharacter character) => Serialize(character, Options.Default);

    public static CrewCharacterDefinition Serialize(CrewCharacter character, Options options)
    {
        var definition = new CrewCharacterDefinition();
        // A part on the character's own object is the only top part; others are then reached only
        // through its slots. Without one, parts on direct children are taken, in child order.
        if (character.GetComponent<CrewPart>() is { } own)
        {
            definition.Parts!.Add(SerializePart(own, options));
        }
        else
        {
            var root = character.transform;
            for (int i = 0; i < root.childCount; i++)
            {
                var child = root.GetChild(i);
                if (child != null && child.sceneObject.GetComponent<CrewPart>() is { } part) definition.Parts!.Add(SerializePart(part, options));
            }
        }
        var properties = definition.Properties!;
        foreach (var property in character.GetComponentsInChildren<ICrewCharacterProperty>(true))
        {
            if (property is not Component component || !ReferenceEquals(ComponentExtensions.GetComponentInParent<CrewCharacter>(component, true), character)) continue;
            Put(properties, property, character.sceneObject.name, character);
        }
        return definition;
    }

    public static CrewPartDefinition SerializePart(CrewPart part, Options options)
    {
        var definition = new CrewPartDefinition { Identifier = part.Identifier, Properties = NewProperties(), Slots = [] };
        foreach (var property in part.GetComponentsInChildren<ICrewPartProperty>(true))
        {
            if (property is not Component component || !ReferenceEquals(ComponentExtensions.GetComponentInParent<CrewPart>(component, true), part)) continue;
            Put(definition.Properties, property, part.sceneObject.name, part);
        }
        var stored = new OrderedDictionary<string, CrewSlotDefinition>(StringComparer.Ordinal);
        // Tracks names apart from stored, so a duplicate is reported even when the earlier slot
        // was empty and skipped.
        var taken = new HashSet<string>(StringComparer.Ordinal);
        foreach (var slot in part.GetComponentsInChildren<CrewSlot>(true))
        {
            if (!ReferenceEquals(slot.ParentPart, part)) continue;
            var slotDefinition = SerializeSlot(slot, options);
            if (string.IsNullOrEmpty(slotDefinition.Identifier)) continue;
            if (!taken.Add(slotDefinition.Identifier))
                Debug.LogWarning("Duplicate Slot Found: " + slotDefinition.Identifier + " in " + slot.sceneObject.name, slot);
            // A later duplicate replaces the value but keeps the first one's position. With a
            // filled "hat" followed by an empty "hat", the empty one wins if empty slots are
            // included; otherwise the filled one stays.
            if (options.IncludeEmptySlots || slotDefinition.Part is not null) stored[slotDefinition.Identifier] = slotDefinition;
        }
        definition.Slots.AddRange(stored.Values);
        return definition;
    }

    public static CrewSlotDefinition SerializeSlot(CrewSlot slot, Options options)
    {
        var definition = new CrewSlotDefinition { Identifier = slot.Identifier };
        // Takes the first part found, inactive ones included; Part stays unset for an empty slot,
        // which SerializePart tests.
        if (slot.GetComponentInChildren<CrewPart>(true) is { } part) definition.Part = SerializePart(part, options);
        return definition;
    }

    private static void Put(IDictionary<string, string?> properties, ICrewProperty property, string ownerName, EngineObject context)
    {
        // A property without a name is skipped, while a null value is still written. On a repeated
        // name the last value wins.
        if (property.PropertyName is not { } name) return;
        if (properties.ContainsKey(name)) Debug.LogWarning("Duplicated Property Name " + name + " in " + ownerName, context);
        properties[name] = property.PropertyValue;
    }
}

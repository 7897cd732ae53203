using static PimoCrew.CrewCharacterDefinition;

namespace PimoCrew;

/// <summary>
/// Edits and queries of character definitions: applying an outfit's slots, putting the character into a mount and
/// out again, searching parts and slots, and scoring how far an option is from the current character.
/// </summary>
public static class CrewCharacterDefinitionUtil
{
    /// <summary>What a slot holding another part costs in a difference score.</summary>
    public const int SlotWeight = 10;

    /// <summary>What one differing property costs in a difference score.</summary>
    public const int PropertyWeight = 1;

    /// <summary>The score that stands for "nothing to compare".</summary>
    public const int NothingToCompare = int.MaxValue;

    public const string MountPartNote = "Mount Part";
    public const string MountSlotNote = "Mount Slot";

    /// <summary>Puts a copy of each change into the part: over the first slot of the same identifier, else at the end.</summary>
    public static void UpdateDefinition(CrewPartDefinition? part, IEnumerable<CrewSlotDefinition>? changes)
    {
        if (part is null || changes is null) return;
        part.Slots ??= [];
        foreach (var change in changes)
        {
            if (change is null) continue;
            var copy = new CrewSlotDefinition(change);
            int index = part.Slots.FindIndex(s => s is not null && s.Identifier == change.Identifier);
            if (index >= 0) part.Slots[index] = copy;
            else part.Slots.Add(copy);
        }
    }

    /// <summary>Wraps the part in a new mount part that takes its place, the part sitting in the mount's one slot.</summary>
    public static void MountPart(CrewCharacterDefinition? definition, string? partId, string? mountPartId, string? mountSlotId,
        IDictionary<string, string?>? mountProperties)
    {
        if (definition?.Parts is null || string.IsNullOrEmpty(partId) || string.IsNullOrEmpty(mountPartId) || string.IsNullOrEmpty(mountSlotId)) return;
        var part = FindPart(definition, partId, out var parentSlot);
        if (part is null) return;
        var mount = new CrewPartDefinition
        {
            Identifier = mountPartId,
            Note = MountPartNote,
            Properties = mountProperties ?? NewProperties(),
            Slots = [new CrewSlotDefinition { Identifier = mountSlotId, Note = MountSlotNote, Part = part }],
        };
        if (parentSlot is not null)
        {
            parentSlot.Part = mount;
            return;
        }
        int index = definition.Parts.IndexOf(part);
        if (index >= 0) definition.Parts[index] = mount;
    }

    /// <summary>Makes the part a root part again in place of the root part that holds it; the mount is dropped.</summary>
    public static void UnmountPart(CrewCharacterDefinition? definition, string? partId)
    {
        if (definition?.Parts is null || string.IsNullOrEmpty(partId)) return;
        for (int i = 0; i < definition.Parts.Count; i++)
        {
            var root = definition.Parts[i];
            if (root is null) continue;
            if (root.Identifier == partId) return;
            var found = FindChildPart(root, partId);
            if (found is null) continue;
            definition.Parts[i] = found;
            return;
        }
    }

    public static CrewPartDefinition? FindPart(CrewCharacterDefinition? definition, string? partId) => FindPart(definition, partId, out _);

    public static CrewPartDefinition? FindPart(CrewCharacterDefinition? definition, string? partId, out CrewSlotDefinition? parentSlot)
    {
        parentSlot = null;
        if (definition?.Parts is null || string.IsNullOrEmpty(partId)) return null;
        foreach (var root in definition.Parts)
        {
            if (root is null) continue;
            if (root.Identifier == partId) return root;
            var found = FindChildPart(root, partId, out parentSlot);
            if (found is not null) return found;
        }
        return null;
    }

    public static CrewPartDefinition? FindChildPart(CrewPartDefinition? part, string? childId) => FindChildPart(part, childId, out _);

    /// <summary>A depth-first search of the part's slots, in order; the part itself is never a match.</summary>
    public static CrewPartDefinition? FindChildPart(CrewPartDefinition? part, string? childId, out CrewSlotDefinition? parentSlot)
    {
        parentSlot = null;
        if (part?.Slots is null || string.IsNullOrEmpty(childId)) return null;
        foreach (var slot in part.Slots)
        {
            if (slot?.Part is null) continue;
            if (slot.Part.Identifier == childId)
            {
                parentSlot = slot;
                return slot.Part;
            }
            var found = FindChildPart(slot.Part, childId, out parentSlot);
            if (found is not null) return found;
        }
        parentSlot = null;
        return null;
    }

    public static CrewSlotDefinition? FindSlot(CrewCharacterDefinition? definition, string? slotId)
    {
        if (definition?.Parts is null) return null;
        foreach (var root in definition.Parts)
        {
            var found = FindSlot(root, slotId);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The first slot of that identifier, a slot before the slots of its own part.</summary>
    public static CrewSlotDefinition? FindSlot(CrewPartDefinition? part, string? slotId)
    {
        if (part?.Slots is null) return null;
        foreach (var slot in part.Slots)
        {
            if (slot is null) continue;
            if (slot.Identifier == slotId) return slot;
            if (slot.Part is null) continue;
            var found = FindSlot(slot.Part, slotId);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The part's slots by identifier; a later slot of the same identifier replaces an earlier one.</summary>
    public static Dictionary<string, CrewSlotDefinition> CreateSlotLookup(CrewPartDefinition? part)
    {
        var lookup = new Dictionary<string, CrewSlotDefinition>(StringComparer.Ordinal);
        if (part?.Slots is null) return lookup;
        foreach (var slot in part.Slots)
        {
            if (slot is null || string.IsNullOrEmpty(slot.Identifier)) continue;
            lookup[slot.Identifier] = slot;
        }
        return lookup;
    }

    public static int CompareSlottedParts(CrewPartDefinition? basePart, IEnumerable<CrewSlotDefinition>? slots) =>
        basePart is null || slots is null ? NothingToCompare : CompareSlottedParts(CreateSlotLookup(basePart), slots);

    /// <summary>
    /// How far the slots are from the base part's: <see cref="SlotWeight"/> for each slot holding another part,
    /// <see cref="PropertyWeight"/> for each property of a slot's part that the base part's part lacks or holds
    /// otherwise. Base slots the collection does not name cost nothing; nested slots are not compared.
    /// </summary>
    public static int CompareSlottedParts(IReadOnlyDictionary<string, CrewSlotDefinition>? baseLookup, IEnumerable<CrewSlotDefinition>? slots)
    {
        if (baseLookup is null || slots is null) return NothingToCompare;
        int score = 0;
        foreach (var slot in slots)
        {
            if (slot is null) continue;
            string? newId = slot.Part?.Identifier;
            CrewSlotDefinition? baseSlot = null;
            if (slot.Identifier is not null) baseLookup.TryGetValue(slot.Identifier, out baseSlot);
            string? baseId = baseSlot?.Part?.Identifier;
            if (!string.Equals(baseId, newId, StringComparison.Ordinal)) score += SlotWeight;
            if (slot.Part?.Properties is not { } properties) continue;
            score += PropertyWeight * CountDiffering(properties, baseSlot?.Part?.Properties);
        }
        return score;
    }

    /// <summary>
    /// How far the base part is from riding the mount: 0 or 20 for the no-mount option (not mounted or mounted),
    /// 10 for another mount, else one per mount property that differs.
    /// </summary>
    public static int CompareMountParts(CrewPartDefinition? basePart, string? rigId, string? mountPartId, IDictionary<string, string?>? mountProperties)
    {
        if (basePart is null) return NothingToCompare;
        if (string.IsNullOrEmpty(mountPartId)) return basePart.Identifier == rigId ? 0 : 2 * SlotWeight;
        if (basePart.Identifier != mountPartId) return SlotWeight;
        if (mountProperties is null) return 0;
        return PropertyWeight * CountDiffering(mountProperties, basePart.Properties);
    }

    /// <summary>The identifier of the mount the character part rides, or null when the character is not mounted.</summary>
    public static string? GetMountPartId(CrewCharacterDefinition? definition, CrewPartDefinition? characterPart)
    {
        if (definition?.Parts is not { Count: > 0 } parts) return null;
        foreach (var root in parts)
            if (ReferenceEquals(root, characterPart)) return null;
        return parts[0]?.Identifier;
    }

    /// <summary>A new definition with one root part of the rig and the note, and no slots or properties on it.</summary>
    public static CrewCharacterDefinition CreateEmptyRigDefinition(string? rigId, string? note) => new()
    {
        Parts = [new CrewPartDefinition { Identifier = rigId, Note = note }],
    };

    // Entries of `properties` that `baseProperties` lacks or holds with another value; all of them without a base.
    private static int CountDiffering(IDictionary<string, string?> properties, IDictionary<string, string?>? baseProperties)
    {
        if (baseProperties is null) return properties.Count;
        int count = 0;
        foreach (var (key, value) in properties)
            if (!baseProperties.TryGetValue(key, out var baseValue) || !string.Equals(baseValue, value, StringComparison.Ordinal)) count++;
        return count;
    }
}

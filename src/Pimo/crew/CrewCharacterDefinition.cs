namespace PimoCrew;

/// <summary>
/// A character as a tree: root parts, each part holding slots, each slot holding at most one part, with string
/// properties on the character and on every part. It is what the creator edits, storage keeps as JSON and the
/// factory builds. A definition owns everything below it; sharing is by copying.
/// </summary>
public sealed partial class CrewCharacterDefinition
{
    /// <summary>The version this build reads and writes.</summary>
    public const int CurrentVersion = 1;

    /// <summary>1 for a new definition; after reading, the number the text held.</summary>
    public int Version;

    /// <summary>The root parts, in order. Callers may replace the list, also by null.</summary>
    public List<CrewPartDefinition>? Parts;

    /// <summary>The character-wide properties, keyed by property identifier; written in the map's order.</summary>
    public IDictionary<string, string?>? Properties;

    public CrewCharacterDefinition()
    {
        Version = CurrentVersion;
        Parts = [];
        Properties = NewProperties();
    }

    /// <summary>A deep copy; a copy of no definition has version 0 and no lists.</summary>
    public CrewCharacterDefinition(CrewCharacterDefinition? other)
    {
        if (other is null) return;
        Version = other.Version;
        Parts = other.Parts?.Select(static p => new CrewPartDefinition(p)).ToList();
        Properties = CopyProperties(other.Properties);
    }

    /// <summary>A new, empty property map that keeps the order of its entries and compares keys exactly.</summary>
    public static IDictionary<string, string?> NewProperties() => new OrderedDictionary<string, string?>(StringComparer.Ordinal);

    internal static IDictionary<string, string?>? CopyProperties(IDictionary<string, string?>? source)
    {
        if (source is null) return null;
        var copy = NewProperties();
        foreach (var (key, value) in source) copy[key] = value;
        return copy;
    }

    /// <summary>One part of a character: the identifier of its asset, a free note, its slots and its properties.</summary>
    public sealed class CrewPartDefinition
    {
        public string? Identifier;
        public string? Note;
        public List<CrewSlotDefinition>? Slots;
        public IDictionary<string, string?>? Properties;

        public CrewPartDefinition() { }

        /// <summary>A deep copy; a copy of no part has every member null.</summary>
        public CrewPartDefinition(CrewPartDefinition? other)
        {
            if (other is null) return;
            Identifier = other.Identifier;
            Note = other.Note;
            Slots = other.Slots?.Select(static s => new CrewSlotDefinition(s)).ToList();
            Properties = CopyProperties(other.Properties);
        }

        public string ToJson(bool pretty) => JsonText.Write(pretty, w => w.Part(this));
    }

    /// <summary>A named place of a part; <see cref="Part"/> null leaves it empty.</summary>
    public sealed class CrewSlotDefinition
    {
        public string? Identifier;
        public string? Note;
        public CrewPartDefinition? Part;

        public CrewSlotDefinition() { }

        /// <summary>
        /// A deep copy. An empty slot copies as an empty slot: giving it a part of nothing would turn "no part here"
        /// into a part without an identifier.
        /// </summary>
        public CrewSlotDefinition(CrewSlotDefinition? other)
        {
            if (other is null) return;
            Identifier = other.Identifier;
            Note = other.Note;
            Part = other.Part is null ? null : new CrewPartDefinition(other.Part);
        }

        public string ToJson(bool pretty) => JsonText.Write(pretty, w => w.Slot(this));
    }
}

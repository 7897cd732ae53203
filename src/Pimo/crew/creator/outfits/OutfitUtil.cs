using PimoUtils;
using static PimoCrew.CrewCharacterDefinition;

namespace PimoCrew.Creator.Outfits;

/// <summary>Outfits as slot definitions, and the rule by which an outfit is new.</summary>
public static class OutfitUtil
{
    public static List<CrewSlotDefinition> GetDefinitions(IOutfit? outfit)
    {
        var slots = new List<CrewSlotDefinition>();
        if (outfit?.OutfitParts is not { } parts) return slots;
        foreach (var part in parts) slots.Add(GetDefinition(part));
        return slots;
    }

    /// <summary>A slot of the part's slot identifier holding a new part (no slots) whose properties are the part's own map.</summary>
    public static CrewSlotDefinition GetDefinition(IOutfitPart? part) => new()
    {
        Identifier = part?.SlotIdentifier,
        Part = new CrewPartDefinition { Identifier = part?.PartIdentifier, Properties = part?.Properties, Slots = [] },
    };

    /// <summary>Whether the outfit has a release date at or after <paramref name="from"/> and before <paramref name="to"/>, compared in UTC.</summary>
    public static bool IsNew(IOutfit? outfit, DateTime from, DateTime to)
    {
        if (outfit is null || outfit.ReleaseAfter == default) return false;
        var release = Utc(outfit.ReleaseAfter);
        return Utc(from) <= release && release < Utc(to);
    }

    /// <summary>The value in UTC: a local time converted, any other taken as UTC already (the default stays the default).</summary>
    public static DateTime Utc(DateTime value) => value.Kind == DateTimeKind.Local ? value.ToUniversalTime() : DateTime.SpecifyKind(value, DateTimeKind.Utc);

    /// <summary>A stored date text in UTC (the "u" pattern ends in Z); the default for an empty or unreadable text.</summary>
    public static DateTime ParseDate(string? text) => string.IsNullOrEmpty(text) ? default : Utc(DateTimeUtil.ToDateTime(text));
}

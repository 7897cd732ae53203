/*
 * Placeholder assets look up their real collection or style set here by identifier on every call,
 * so a registration or removal takes effect at the placeholder's next call.
 * ImportedOutfitCollectionSetup fills and empties the two tables. They are separate, so one
 * identifier can stand in both, and keys compare ordinally, case included.
 */
using Engine;
using Engine.Hosting;

namespace PimoCrew.Creator.Outfits;

/// <summary>App-wide: which real collection or set answers for each placeholder identifier (the last registration wins).</summary>
public static class ImportedOutfitCollectionMap
{
    private static readonly Dictionary<string, IOutfitCollection> Collections = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, IColoredPartOutfitCollectionSet> Sets = new(StringComparer.Ordinal);

    /// <summary>
    /// Registered once, on first use of the class; the reset empties both tables so that no entry
    /// outlives it.
    /// </summary>
    static ImportedOutfitCollectionMap() => EngineRuntime.RegisterReset(() =>
    {
        Collections.Clear();
        Sets.Clear();
    });

    public static IReadOnlyDictionary<string, IOutfitCollection> OutfitCollectionMap => Collections;

    public static IReadOnlyDictionary<string, IColoredPartOutfitCollectionSet> ColoredSetMap => Sets;

    public static void AddOutfitCollection(string? identifier, IOutfitCollection? collection)
    {
        // A null on either side is ignored, so an earlier registration under the identifier stays
        // in place.
        if (identifier is null || collection is null) return;
        Collections[identifier] = collection;
    }

    public static bool RemoveOutfitCollection(string? identifier) => identifier != null && Collections.Remove(identifier);

    public static bool TryGetOutfitCollection(string? identifier, out IOutfitCollection? collection)
    {
        collection = null;
        // The null test comes first because a dictionary lookup throws on a null key.
        return identifier != null && Collections.TryGetValue(identifier, out collection);
    }

    public static void AddColoredPartOutfitCollectionSet(string? identifier, IColoredPartOutfitCollectionSet? set)
    {
        if (identifier is null || set is null) return;
        Sets[identifier] = set;
    }

    public static bool RemoveColoredPartOutfitCollectionSet(string? identifier) => identifier != null && Sets.Remove(identifier);

    public static bool TryGetColoredPartOutfitCollectionSet(string? identifier, out IColoredPartOutfitCollectionSet? set)
    {
        set = null;
        return identifier != null && Sets.TryGetValue(identifier, out set);
    }
}

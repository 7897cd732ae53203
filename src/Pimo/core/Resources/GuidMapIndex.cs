using Engine;

namespace PimoCore.Resources;

/// <summary>
/// The one index of a generated GUID map: every row's asset path and GUID as keys of a single dictionary, so a lookup
/// accepts either. Built once per loaded map, after its stored rows have been read.
/// </summary>
internal static class GuidMapIndex
{
    /// <summary>
    /// Indexes the rows in order, asset path first, then GUID. A key that is already present stops the indexing at
    /// that row: the rows before it stay findable, that row and the ones after it are not indexed, and the fault is
    /// logged because the map has to be generated again.
    /// </summary>
    public static Dictionary<string, int> Build<TRow>(TRow[]? rows, Func<TRow, string?> assetPathOf, Func<TRow, string?> guidOf,
        string mapName)
    {
        var indexes = new Dictionary<string, int>(StringComparer.Ordinal);
        if (rows == null)
        {
            return indexes;
        }
        for (int i = 0; i < rows.Length; i++)
        {
            if (!TryAdd(indexes, assetPathOf(rows[i]), i, mapName) || !TryAdd(indexes, guidOf(rows[i]), i, mapName))
            {
                break;
            }
        }
        return indexes;
    }

    private static bool TryAdd(Dictionary<string, int> indexes, string? key, int row, string mapName)
    {
        if (key == null)
        {
            // A none key is never looked up (it counts as not present), so it has nothing to index.
            return true;
        }
        if (indexes.TryAdd(key, row))
        {
            return true;
        }
        Debug.LogError($"The {mapName} repeats the key \"{key}\" (rows {indexes[key]} and {row}); rows from {row} on cannot be "
            + "found until the map is generated again.");
        return false;
    }
}

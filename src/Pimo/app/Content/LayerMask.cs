using Engine;

namespace PimoApp.Content;

/// <summary>
/// Layer lookups through a title's own layer-name table (its tag manager's <c>Layers</c>): the index of a name in
/// the table is the layer number the title's assets use.
/// </summary>
public static class LayerMask
{
    /// <summary>The index of the first entry equal to the name, or −1.</summary>
    public static int NameToLayer(IReadOnlyList<string?> map, string? layerName)
    {
        ArgumentNullException.ThrowIfNull(map);
        for (int i = 0; i < map.Count; i++)
        {
            if (string.Equals(map[i], layerName, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>The table's entry for the layer; the empty text for a number outside the table (logged outside 0 to 31).</summary>
    public static string LayerToName(IReadOnlyList<string?> map, int layer)
    {
        ArgumentNullException.ThrowIfNull(map);
        if (layer is < 0 or > 31)
        {
            Debug.LogErrorFormat("Layer index is out of bounds: {0}", layer);
        }
        return layer >= 0 && layer < map.Count ? map[layer] ?? "" : "";
    }

    /// <summary>
    /// The engine mask of the named title layers: each name's title layer number is turned into the engine's
    /// name for that number, and the engine builds the mask. Names the table lacks, and numbers the engine has no
    /// name for, add nothing.
    /// </summary>
    public static int GetMask(IReadOnlyList<string?> map, params string?[] layerNames)
    {
        ArgumentNullException.ThrowIfNull(map);
        ArgumentNullException.ThrowIfNull(layerNames);
        var engineNames = new List<string>();
        foreach (var layerName in layerNames)
        {
            int layer = NameToLayer(map, layerName);
            if (layer is < 0 or > 31)
            {
                continue;
            }
            string engineName = Engine.LayerMask.LayerToName(layer);
            if (engineName.Length > 0)
            {
                engineNames.Add(engineName);
            }
        }
        return Engine.LayerMask.GetMask(engineNames.ToArray());
    }
}

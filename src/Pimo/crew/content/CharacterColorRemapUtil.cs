using Engine;
using Engine.Hosting;

namespace PimoCrew.Content;

/// <summary>The packaged colour remap table ("PimoCrew/Factory/CharacterColorRemap") and the remapping done through it.</summary>
public static class CharacterColorRemapUtil
{
    public const string ResourcePath = "PimoCrew/Factory/CharacterColorRemap";

    private static CharacterColorRemapInfo? s_table;

    static CharacterColorRemapUtil() => EngineRuntime.RegisterReset(static () => s_table = null);

    /// <summary>The table, loaded on first use; null (after an error, again at the next call) when it cannot be.</summary>
    public static CharacterColorRemapInfo? CharacterColorRemapInfo
    {
        get
        {
            if (s_table != null) return s_table;
            s_table = Resources.Load<CharacterColorRemapInfo>(ResourcePath);
            if (s_table == null) Debug.LogError("Failed to load CharacterColorRemapInfo Resource from " + ResourcePath);
            return s_table;
        }
    }

    public static bool TryGetColorRemapping(Color color, out CharacterColorRemapInfo.ColorRemapEntry entry)
    {
        if (CharacterColorRemapInfo is { } table) return table.TryGetColorRemapping(color, out entry);
        entry = default;
        return false;
    }

    public static Color GetRemappedColor(Color color, CrewCharacterDefinition? definition) =>
        CharacterColorRemapInfo is { } table ? table.GetRemappedColor(color, definition) : color;

    /// <summary>A new swatch of the source's colours, each remapped for the definition.</summary>
    public static ColorSwatch CreateRemappedSwatch(IColorSwatch source, CrewCharacterDefinition? definition)
    {
        ArgumentNullException.ThrowIfNull(source);
        var table = CharacterColorRemapInfo;
        var colors = source.Colors;
        var remapped = new Color[colors.Length];
        for (int i = 0; i < colors.Length; i++) remapped[i] = table != null ? table.GetRemappedColor(colors[i], definition) : colors[i];
        return new ColorSwatch { Colors = remapped };
    }

    public static CharacterColorRemapInfo.ColorRemapEntry[] GetAllEntries() => CharacterColorRemapInfo?.ColorEntries ?? [];
}

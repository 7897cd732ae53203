/*
 * Stores a swatch's colours, an entry's index being its channel number. The remap table loads a
 * swatch by identifier through CrewAssetCatalog and picks one entry by index. Palettes read
 * Entries the same way, while code written for IColorSwatch takes Colors.
 */
using Engine;

namespace PimoCrew.Content;

/// <summary>A swatch asset: the identifier definitions store, and a colour per channel.</summary>
public sealed class ColorSwatchInfo : ScriptableAsset, ICrewResource, IColorSwatch
{
    public enum SwatchEntryType
    {
        Default = 0,
        CharacterColorRemap = 1,
    }

    [Serializable]
    public struct SwatchEntry
    {
        [SerializeField] private Color m_Color;
        [SerializeField] private SwatchEntryType m_SwatchEntryType;

        public SwatchEntry(Color color, SwatchEntryType type = SwatchEntryType.Default)
        {
            m_Color = color;
            m_SwatchEntryType = type;
        }

        public readonly Color Color => m_Color;

        public readonly SwatchEntryType EntryType => m_SwatchEntryType;
    }

    [SerializeField] private string? m_Identifier;
    [SerializeField] private ColorChannelsInfo? m_ChannelsInfo;
    /// <summary>
    /// Order matters: entry 0 is the palette's sample colour, and moving entries changes which
    /// colour a marker's SwatchChannelIndex picks.
    /// </summary>
    [SerializeField] private SwatchEntry[] m_Entries = [];

    public string? Identifier
    {
        get => m_Identifier;
        set => m_Identifier = value;
    }

    public ColorChannelsInfo? ChannelsInfo
    {
        get => m_ChannelsInfo;
        set => m_ChannelsInfo = value;
    }

    public SwatchEntry[] Entries
    {
        get => m_Entries;
        // Null becomes an empty array because Colors enumerates the field without a check.
        set => m_Entries = value ?? [];
    }

    /// <summary>A new array with the entries' colours in order.</summary>
    public Color[] Colors => m_Entries.Select(static e => e.Color).ToArray();
}

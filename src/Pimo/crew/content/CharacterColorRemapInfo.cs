using Engine;
using PimoCrew.Identifiers;

namespace PimoCrew.Content;

/// <summary>
/// The table of marker colours: a marker (a colour with alpha below 1, alpha 10/255 by convention) stands for one
/// channel of the character's swatch of a character-wide property, so a hat can take the hair's colour. A marker
/// matches only its own colour, never a near one; with the alpha filter on, opaque colours are never markers.
/// </summary>
public sealed class CharacterColorRemapInfo : ScriptableAsset, ISerializationCallbacks
{
    public const float DefaultAlpha = 10f / 255f;

    [Serializable]
    public struct ColorRemapEntry
    {
        [SerializeField] private Color m_OriginalColor;
        [SerializeField] private CharacterPropertyIdentifierInfo? m_SwatchCharacterProperty;
        [SerializeField] private int m_SwatchChannelIndex;

        public ColorRemapEntry(Color originalColor, CharacterPropertyIdentifierInfo? property, int channelIndex)
        {
            m_OriginalColor = originalColor;
            m_SwatchCharacterProperty = property;
            m_SwatchChannelIndex = channelIndex;
        }

        public Color OriginalColor
        {
            readonly get => m_OriginalColor;
            set => m_OriginalColor = value;
        }

        public CharacterPropertyIdentifierInfo? SwatchCharacterProperty
        {
            readonly get => m_SwatchCharacterProperty;
            set => m_SwatchCharacterProperty = value;
        }

        public int SwatchChannelIndex
        {
            readonly get => m_SwatchChannelIndex;
            set => m_SwatchChannelIndex = value;
        }

        public readonly string? SwatchCharacterPropertyIdentifier => m_SwatchCharacterProperty != null ? m_SwatchCharacterProperty.Identifier : null;
    }

    /// <summary>Colours equal channel by channel within float rounding; hashed by their 8-bit form.</summary>
    public sealed class ColorEqualityComparer : IEqualityComparer<Color>
    {
        public static readonly ColorEqualityComparer Instance = new();

        public bool Equals(Color x, Color y) => Near(x.r, y.r) && Near(x.g, y.g) && Near(x.b, y.b) && Near(x.a, y.a);

        public int GetHashCode(Color color) => ToInt(color);

        /// <summary>The colour as 0xRRGGBBAA, each channel clamped to 0..1 and rounded to the nearest of 255 steps.</summary>
        public static int ToInt(Color c) => (Byte(c.r) << 24) | (Byte(c.g) << 16) | (Byte(c.b) << 8) | Byte(c.a);

        private static int Byte(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f, MidpointRounding.ToEven);

        private static bool Near(float x, float y) => MathF.Abs(x - y) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(x), MathF.Abs(y)), 8 * float.Epsilon);
    }

    /// <summary>Orders entries by their property asset's name, then by channel.</summary>
    public sealed class ColorRemapEntryComparer : IComparer<ColorRemapEntry>
    {
        public static readonly ColorRemapEntryComparer Instance = new();

        public int Compare(ColorRemapEntry x, ColorRemapEntry y)
        {
            int byName = string.Compare(NameOf(x), NameOf(y), StringComparison.CurrentCulture);
            return byName != 0 ? byName : x.SwatchChannelIndex.CompareTo(y.SwatchChannelIndex);
        }

        private static string? NameOf(ColorRemapEntry e) => e.SwatchCharacterProperty != null ? e.SwatchCharacterProperty.name : null;
    }

    [SerializeField] private bool m_UseAlphaFilter = true;
    [SerializeField] private ColorRemapEntry[] m_ColorEntries = [];

    private Dictionary<Color, ColorRemapEntry>? _lookup;

    public bool UseAlphaFilter
    {
        get => m_UseAlphaFilter;
        set
        {
            m_UseAlphaFilter = value;
            _lookup = null;
        }
    }

    public ColorRemapEntry[] ColorEntries
    {
        get => m_ColorEntries;
        set
        {
            m_ColorEntries = value ?? [];
            _lookup = null;
        }
    }

    public bool ShouldLookupColor(Color color) => !m_UseAlphaFilter || color.a < 1f;

    public bool TryGetColorRemapping(Color color, out ColorRemapEntry entry)
    {
        if (ShouldLookupColor(color) && Lookup().TryGetValue(color, out entry) && entry.SwatchCharacterProperty != null) return true;
        entry = default;
        return false;
    }

    /// <summary>The colour of the marker's channel in the definition's swatch of its property; otherwise the colour itself.</summary>
    public Color GetRemappedColor(Color color, CrewCharacterDefinition? definition)
    {
        if (!TryGetColorRemapping(color, out var entry) || definition?.Properties is not { } properties) return color;
        if (entry.SwatchCharacterPropertyIdentifier is not { } key || !properties.TryGetValue(key, out string? swatchId)) return color;
        var swatch = CrewAssetCatalog.LoadSync<ColorSwatchInfo>(swatchId);
        if (swatch == null) return color;
        var entries = swatch.Entries;
        return entry.SwatchChannelIndex >= 0 && entry.SwatchChannelIndex < entries.Length ? entries[entry.SwatchChannelIndex].Color : color;
    }

    /// <summary>A colour r, g, b each between 0.5 and 1, alpha <see cref="DefaultAlpha"/>: a fresh marker.</summary>
    public static Color GetRandomColor() => new(Engine.Random.Range(0.5f, 1f), Engine.Random.Range(0.5f, 1f), Engine.Random.Range(0.5f, 1f), DefaultAlpha);

    public void MenuSort()
    {
        Array.Sort(m_ColorEntries, ColorRemapEntryComparer.Instance);
        _lookup = null;
    }

    /// <summary>Before the table is written: opaque markers get the marker alpha and repeated markers a colour of their own.</summary>
    public void OnBeforeSerialize()
    {
        _lookup = null;
        var taken = new HashSet<Color>(ColorEqualityComparer.Instance);
        var walked = new List<ColorRemapEntry>(m_ColorEntries.Length);
        foreach (var original in m_ColorEntries)
        {
            var entry = original;
            var color = entry.OriginalColor;
            if (m_UseAlphaFilter && color.a == 1f) color.a = DefaultAlpha;
            if (taken.Contains(color))
            {
                var old = color;
                do color = GetRandomColor();
                while (taken.Contains(color));
                Debug.LogWarning($"{name} already contained an entry with color <color=#{Hex(old)}>#{Hex(old)} / {old}</color>; changing it to <color=#{Hex(color)}>#{Hex(color)} / {color}</color>", this);
            }
            taken.Add(color);
            entry.OriginalColor = color;
            walked.Add(entry);
        }
        m_ColorEntries = [.. walked];
    }

    public void OnAfterDeserialize() => _lookup = null;

    private Dictionary<Color, ColorRemapEntry> Lookup()
    {
        if (_lookup is not null) return _lookup;
        _lookup = new Dictionary<Color, ColorRemapEntry>(ColorEqualityComparer.Instance);
        for (int i = 0; i < m_ColorEntries.Length; i++)
        {
            if (!_lookup.TryAdd(m_ColorEntries[i].OriginalColor, m_ColorEntries[i]))
                Debug.LogWarning($"Duplicate color entry found at index {i}; skipping", this);
        }
        return _lookup;
    }

    private static string Hex(Color c) => ColorUtility.ToHtmlStringRGB(c);
}

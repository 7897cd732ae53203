using Engine;
using PimoCrew.Content;
using PimoCrew.Identifiers;

namespace PimoCrew.Creator.Providers;

/// <summary>
/// The colour options of a character-wide swatch property (hair colour, ...): the palette's swatches, empty ones left
/// out. It works on its own list of the palette's swatches, so the shared palette asset is never changed.
/// </summary>
public sealed class CharacterSwatchOptionProvider : ScriptComponent
{
    [SerializeField] private CharacterPropertyIdentifierInfo? m_CharacterProperty;
    [SerializeField] private ColorPaletteInfo? m_ColorPalette;

    private List<ColorSwatchInfo>? _swatches;
    private ColorPaletteInfo? _swatchesOf;

    public CharacterPropertyIdentifierInfo? CharacterProperty
    {
        get => m_CharacterProperty;
        set => m_CharacterProperty = value;
    }

    public string? CharacterPropertyIdentifier => m_CharacterProperty != null ? m_CharacterProperty.Identifier : null;

    public ColorPaletteInfo? ColorPalette
    {
        get => m_ColorPalette;
        set => m_ColorPalette = value;
    }

    public bool AreAllColorsInitialized { get; private set; }

    /// <summary>The options: the palette's swatches that exist and have an identifier, in order (a copy made per palette).</summary>
    public IReadOnlyList<ColorSwatchInfo> Swatches
    {
        get
        {
            if (m_ColorPalette == null) return [];
            if (_swatches == null || !ReferenceEquals(_swatchesOf, m_ColorPalette))
            {
                _swatches = m_ColorPalette.Swatches.Where(s => s != null && !string.IsNullOrEmpty(s.Identifier)).Select(s => s!).ToList();
                _swatchesOf = m_ColorPalette;
            }
            return _swatches;
        }
    }

    /// <summary>Hands the view the options' colours (each swatch's first) and the selected option: the character's, else 0; −1 when there is none.</summary>
    public void Initialize(CrewCharacterDefinition definition, Action<Color[], int>? initializeColors)
    {
        if (m_ColorPalette == null) return;
        var swatches = Swatches;
        int selected = swatches.Count == 0 ? -1 : Math.Clamp(GetBestColorIndex(definition), 0, swatches.Count - 1);
        var colors = swatches.Select(s => s.Entries is { Length: > 0 } entries ? entries[0].Color : ColorPaletteInfo.MissingColor).ToArray();
        initializeColors?.Invoke(colors, selected);
        AreAllColorsInitialized = true;
    }

    /// <summary>The option whose swatch the character's property names; −1 when it names none of them.</summary>
    public int GetBestColorIndex(CrewCharacterDefinition? definition)
    {
        if (definition?.Properties is not { } properties || CharacterPropertyIdentifier is not { } key || !properties.TryGetValue(key, out var value) || value is null) return -1;
        var swatches = Swatches;
        for (int i = 0; i < swatches.Count; i++)
            if (swatches[i].Identifier == value) return i;
        return -1;
    }

    public ColorSwatchInfo? GetSwatch(int index)
    {
        var swatches = Swatches;
        return index >= 0 && index < swatches.Count ? swatches[index] : null;
    }

    /// <summary>The property change for an option: { property: the swatch's identifier }; nothing for an index without a swatch.</summary>
    public void ApplyProperty(int index, Action<IDictionary<string, string?>>? applyProperties)
    {
        if (GetSwatch(index) is not { } swatch || CharacterPropertyIdentifier is not { } key) return;
        var properties = CrewCharacterDefinition.NewProperties();
        properties[key] = swatch.Identifier;
        applyProperties?.Invoke(properties);
    }

    /// <summary>Removes missing swatches and those without an identifier from a list, from the last to the first.</summary>
    public static void RemoveEmptySwatches(List<ColorSwatchInfo?>? swatches)
    {
        if (swatches is null) return;
        for (int i = swatches.Count - 1; i >= 0; i--)
            if (swatches[i] == null || string.IsNullOrEmpty(swatches[i]!.Identifier)) swatches.RemoveAt(i);
    }
}

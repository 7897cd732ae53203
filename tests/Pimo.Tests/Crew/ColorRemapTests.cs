/*
 * Checks how marker colours in a character's swatches turn into the colours of the swatch the
 * character picked. The constructor builds a remap table in memory and registers an object
 * catalog, so a lookup goes from colour to table entry, from the entry's property identifier to
 * the definition's value, and from that value through the static asset catalog to a swatch
 * channel. Other tests cover the clean-up on save, the colour comparer, palettes and the packaged
 * table read by CharacterColorRemapUtil. The catalog has to be registered before a lookup, as the
 * definition holds just the identifier "brown".
 */
using Engine;
using Engine.Testing;
using Pimo.Tests.Core;
using PimoCrew;
using PimoCrew.Content;
using PimoCrew.Identifiers;
using static PimoCrew.Content.CharacterColorRemapInfo;

namespace Pimo.Tests.Crew;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters because the asset
/// catalogs are static state. It also makes a new instance per test, so the table can be changed
/// freely.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class ColorRemapTests : IDisposable
{
    /// <summary>
    /// The low alpha sets a marker apart from an ordinary opaque colour. In eight-bit channels this
    /// one is FF 80 80 0A.
    /// </summary>
    private static readonly Color HairMarker = new(1, 0.5f, 0.5f, DefaultAlpha);
    private static readonly Color HairShadeMarker = new(0.5f, 1, 0.5f, DefaultAlpha);

    /// <summary>
    /// Field initialisers run in the order written, so the engine scope exists before the assets
    /// below are created. Keep it first.
    /// </summary>
    private readonly EngineTestScope _scope = new();
    private readonly PackagedFiles _files = new();
    private readonly CharacterColorRemapInfo _table = ScriptableAsset.CreateInstance<CharacterColorRemapInfo>();
    private readonly CharacterPropertyIdentifierInfo _hair = ScriptableAsset.CreateInstance<CharacterPropertyIdentifierInfo>();
    private readonly ColorSwatchInfo _brown = ScriptableAsset.CreateInstance<ColorSwatchInfo>();

    public ColorRemapTests()
    {
        _hair.Identifier = "hair";
        _hair.name = "Hair";
        _brown.Identifier = "brown";
        _brown.Entries = [new(new Color(0.4f, 0.2f, 0.1f, 1)), new(new Color(0.3f, 0.1f, 0, 1))];
        // The brown swatch has channels 0 and 1, so the blue entry with channel 5 matches a colour
        // but finds nothing to replace it with.
        _table.ColorEntries = [new(HairMarker, _hair, 0), new(HairShadeMarker, _hair, 1), new(new Color(0, 0, 1, DefaultAlpha), _hair, 5)];
        var swatches = new SceneObject("swatches").AddComponent<CrewObjectCatalog>();
        // The swatch acts as both key and target: its identifier "brown" is looked up and the same
        // object comes back.
        swatches.ObjectRemappings = [new(_brown, _brown)];
        // An empty packaged catalog is enough here. Without one, the asset catalog logs an error
        // when it tries to load its default.
        _files.ResourceMap(("Assets/PimoCrew/Resources/PimoCrew/CrewResourceCatalog.asset", "d0000000000000000000000000000001", "", "PimoCrew/CrewResourceCatalog"))
            .Resource("PimoCrew/CrewResourceCatalog.asset", """{ "type": "PimoCrew.Content.CrewResourceCatalogInfo", "fields": {} }""");
        CrewAssetCatalog.AddCatalog(swatches);
    }

    public void Dispose()
    {
        _files.Dispose();
        _scope.Dispose();
    }

    /// <summary>
    /// The key "hair" must equal the identifier given to _hair, since that string is what joins a
    /// table entry to the definition.
    /// </summary>
    private static CrewCharacterDefinition WithHair(string swatch)
    {
        var definition = new CrewCharacterDefinition();
        definition.Properties!["hair"] = swatch;
        return definition;
    }

    /// <summary>
    /// The near colour has green raised by 1/255, one eight-bit step, and must come back unchanged.
    /// The opaque row differs from the marker in alpha alone.
    /// </summary>
    public static TheoryData<string, Color, Color> Remaps => new()
    {
        { "a marker takes its channel of the character's swatch", HairMarker, new Color(0.4f, 0.2f, 0.1f, 1) },
        { "the second channel", HairShadeMarker, new Color(0.3f, 0.1f, 0, 1) },
        { "an opaque colour is never a marker", new Color(1, 0.5f, 0.5f, 1), new Color(1, 0.5f, 0.5f, 1) },
        { "a near colour is not the marker", new Color(1, 0.5f + 1 / 255f, 0.5f, DefaultAlpha), new Color(1, 0.5f + 1 / 255f, 0.5f, DefaultAlpha) },
        { "a channel the swatch lacks", new Color(0, 0, 1, DefaultAlpha), new Color(0, 0, 1, DefaultAlpha) },
    };

    [Theory]
    [MemberData(nameof(Remaps))]
    public void Marker_colours_are_remapped_by_the_definitions_swatch(string because, Color color, Color expected)
    {
        // Assert.True takes a message where Assert.Equal does not, so a failing row reports its
        // reason.
        Assert.True(expected == _table.GetRemappedColor(color, WithHair("brown")), because);
    }

    [Fact]
    public void Without_the_property_a_known_swatch_or_a_definition_the_colour_stays()
    {
        Assert.Equal(HairMarker, _table.GetRemappedColor(HairMarker, new CrewCharacterDefinition()));
        Assert.Equal(HairMarker, _table.GetRemappedColor(HairMarker, WithHair("green")));
        Assert.Equal(HairMarker, _table.GetRemappedColor(HairMarker, null));
        // With the alpha filter off, opaque white can be a marker. The new entries also have to
        // take effect although lookups were already made with the old ones.
        _table.UseAlphaFilter = false;
        _table.ColorEntries = [new(Color.white, _hair, 0), new(Color.black, null, 0)];
        Assert.Equal(new Color(0.4f, 0.2f, 0.1f, 1), _table.GetRemappedColor(Color.white, WithHair("brown")));
        // An entry without a property is no remapping: black is not found, and the out value has a
        // null property.
        Assert.False(_table.TryGetColorRemapping(Color.black, out var empty));
        Assert.Null(empty.SwatchCharacterProperty);
    }

    [Fact]
    public void Of_two_entries_with_one_marker_the_first_is_used()
    {
        // The channels are swapped so that the result tells which entry won: channel 1 gives (0.3,
        // 0.1, 0), channel 0 would give (0.4, 0.2, 0.1).
        _table.ColorEntries = [new(HairMarker, _hair, 1), new(HairMarker, _hair, 0)];
        _scope.log.Expect(LogType.Warning, "Duplicate color entry found at index 1; skipping");
        Assert.Equal(new Color(0.3f, 0.1f, 0, 1), _table.GetRemappedColor(HairMarker, WithHair("brown")));
    }

    [Fact]
    public void Saving_the_table_makes_markers_translucent_and_unique()
    {
        _table.name = "Remap";
        // The first two entries differ in alpha alone, so they collide once the opaque one is
        // given the marker alpha. The green entry checks that a colour without a clash just loses
        // its opacity.
        _table.ColorEntries = [new(new Color(1, 0, 0, 1), _hair, 0), new(new Color(1, 0, 0, DefaultAlpha), _hair, 1), new(Color.green, _hair, 2)];
        _scope.log.Expect(LogType.Warning, "Remap already contained an entry with color <color=#FF0000>#FF0000 / ");
        _table.OnBeforeSerialize();
        var colors = _table.ColorEntries.Select(e => e.OriginalColor).ToArray();
        Assert.Equal(new Color(1, 0, 0, DefaultAlpha), colors[0]);
        Assert.NotEqual(colors[0], colors[1]);
        // The second red is moved to a free colour that the test does not pin down: red stays
        // within 0.5 to 1 and the alpha stays that of a marker.
        Assert.InRange(colors[1].r, 0.5f, 1f);
        Assert.Equal(DefaultAlpha, colors[1].a);
        Assert.Equal(new Color(0, 1, 0, DefaultAlpha), colors[2]);
        // Entries keep their order and channels, so changing a colour does not shift what it
        // refers to.
        Assert.Equal([0, 1, 2], _table.ColorEntries.Select(e => e.SwatchChannelIndex));
    }

    [Fact]
    public void The_comparer_hashes_by_eight_bit_channels_and_matches_only_the_same_colour()
    {
        // The bytes run red, green, blue, alpha: 1 gives FF, 0.5 gives 80 and the marker alpha
        // gives 0A. The value exceeds int.MaxValue, hence the unchecked cast.
        Assert.Equal(unchecked((int)0xFF80800A), ColorEqualityComparer.ToInt(HairMarker));
        Assert.True(ColorEqualityComparer.Instance.Equals(new Color(0.1f, 0.2f, 0.3f, 0.4f), new Color(0.1f, 0.2f, 0.3f, 0.4f)));
        // The blues differ by 0.0001, far less than the 1/255 step of the hash, so equality has to
        // compare the channels more finely than the hash does.
        Assert.False(ColorEqualityComparer.Instance.Equals(new Color(0.1f, 0.2f, 0.3f, 0.4f), new Color(0.1f, 0.2f, 0.3001f, 0.4f)));
    }

    [Fact]
    public void A_palette_shows_magenta_for_a_missing_swatch_or_channel()
    {
        var palette = ScriptableAsset.CreateInstance<ColorPaletteInfo>();
        palette.Swatches = [_brown, null];
        Assert.Equal([new Color(0.4f, 0.2f, 0.1f, 1), ColorPaletteInfo.MissingColor], palette.PrimaryColors);
        // Brown has two channels, so index 2 is missing for it as well as for the null swatch. The
        // result keeps one colour per swatch, in order.
        Assert.Equal([ColorPaletteInfo.MissingColor, ColorPaletteInfo.MissingColor], palette.GetColors(2)!);
        Assert.Equal([new Color(0.3f, 0.1f, 0, 1), ColorPaletteInfo.MissingColor], palette.GetColors(1)!);
    }

    [Fact]
    public void The_packaged_table_remaps_whole_swatches_and_its_absence_is_reported()
    {
        // The table's resource does not exist yet. The swatch then comes back with its marker
        // still in place.
        _scope.log.Expect(LogType.Error, "Failed to load CharacterColorRemapInfo Resource from PimoCrew/Factory/CharacterColorRemap");
        var source = new ColorSwatch([HairMarker, Color.red]);
        Assert.Equal([HairMarker, Color.red], CharacterColorRemapUtil.CreateRemappedSwatch(source, WithHair("brown")).Colors);

        // Adding the resource after the failed load must be enough for the next access to find it,
        // so a failure may not be remembered.
        _files.Resource("PimoCrew/Factory/CharacterColorRemap.asset", """
            { "type": "PimoCrew.Content.CharacterColorRemapInfo", "fields": { "m_ColorEntries": [] } }
            """);
        Assert.NotNull(CharacterColorRemapUtil.CharacterColorRemapInfo);
        Assert.Empty(CharacterColorRemapUtil.GetAllEntries());
        Assert.Equal(Color.red, CharacterColorRemapUtil.GetRemappedColor(Color.red, null));
        // The casts choose between the two constructors that accept null. Both give an empty list
        // of colours.
        Assert.Empty(new ColorSwatch((Color[]?)null).Colors);
        Assert.Empty(new ColorSwatch((IColorSwatch?)null).Colors);
    }
}

/*
 * Checks three ways the creator picks content: the equivalent of a resource for another rig, the
 * draw of a random character, and the swatches offered for a character property. Assets are built
 * in code with as few candidates as a case needs, so most draws have one possible outcome. Where
 * chance remains, the draw is repeated often enough for a wrong result to show. Expected warnings
 * are registered before the call that logs them.
 */
using Engine;
using Engine.Testing;
using PimoCrew.Content;
using PimoCrew.Creator;
using PimoCrew.Creator.Outfits;
using PimoCrew.Creator.Providers;
using PimoCrew.Identifiers;
using static Pimo.Tests.Creator.CreatorFixtures;

namespace Pimo.Tests.Creator;

[Collection(EngineCollection.Name)]
public sealed class EquivalenceAndRandomTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private static ResourceEquivalenceInfo.ResourceEquivalenceItem Item(PartInfo rig, ICrewResource? resource) => new() { RigPartInfo = rig, ResourceInfo = resource };

    [Fact]
    public void A_resource_has_the_first_usable_equivalent_listed_for_the_rig()
    {
        PartInfo kid = Part("kid"), critter = Part("critter");
        var info = Asset<ResourceEquivalenceInfo>("equivalence");
        // The last rig entry has no part and must not appear among the rig identifiers.
        info.Rigs = [new() { RigPartInfo = kid }, new() { RigPartInfo = critter }, new()];
        info.Equivalences =
        [
            new() { ResourceInfo = Part("shirt"), EquivalenceItems = [Item(kid, null), Item(critter, Part("old-critter-shirt")), Item(critter, Part("critter-shirt"))] },
            new() { ResourceInfo = Part("shirt"), EquivalenceItems = [Item(kid, Part("bad-item")), Item(critter, null), Item(critter, Part("critter-shirt"))] },
            new() { ResourceInfo = Part("hat"), EquivalenceItems = [Item(critter, Part("critter-hat"))] },
        ];
        // The later entry for "shirt" is the one used; its first critter item has no resource.
        Assert.True(info.TryGetResourceForRig("shirt", "critter", out var found));
        Assert.Equal("critter-shirt", found);
        // The first "shirt" entry has no resource for the kid, so finding "bad-item" shows that
        // the later entry replaced it.
        Assert.True(info.TryGetResourceForRig("shirt", "kid", out found));
        Assert.Equal("bad-item", found);
        // The hat has an equivalent for the critter only. A failed lookup returns false but hands
        // back the identifier it was asked for, so a caller can go on with the resource it had; a
        // null identifier stays null.
        Assert.False(info.TryGetResourceForRig("hat", "kid", out found));
        Assert.Equal("hat", found);
        Assert.False(info.TryGetResourceForRig(null, "kid", out found));
        Assert.Null(found);
        Assert.Equal(["kid", "critter"], info.RigPartIdentifiers);
    }

    [Fact]
    public void An_equivalence_asset_without_lists_knows_no_equivalents_and_no_rig_specific_properties()
    {
        // All three lists are null, not just empty: lookups must fail quietly, and the rig
        // collections come back empty instead of null.
        var info = Asset<ResourceEquivalenceInfo>("empty");
        info.Equivalences = null;
        info.RigSpecificProperties = null;
        info.Rigs = null;
        Assert.False(info.TryGetResourceForRig("shirt", "kid", out var found));
        Assert.Equal("shirt", found);
        Assert.False(info.IsPropertyRigEquivalenceResource("skin"));
        Assert.Empty(info.RigPartIdentifiers);
        Assert.Empty(info.RigPartIndexMap);
    }

    private static RandomCharacter Randomizer(params RandomCharacter.RigRandomizationData[] rigs)
    {
        var random = new SceneObject("random").AddComponent<RandomCharacter>();
        random.RigConfigs = rigs;
        return random;
    }

    /// <summary>
    /// The probability belongs to the collection as a whole, and the outfit worn is then drawn from
    /// inside it. Outfits must be assets as well as IOutfit, or the cast throws.
    /// </summary>
    private static RandomCharacter.RandomOutfitCollection Chance(float probability, params IOutfit[] outfits)
    {
        var collection = Asset<OutfitCollectionInfo>("collection");
        collection.Outfits = [.. outfits.Select(o => (ScriptableAsset)o)];
        return new() { Probability = probability, OutfitCollection = collection };
    }

    /// <summary>
    /// Makes an outfit with one part. Without a release the asset's own ReleaseAfter is left
    /// untouched.
    /// </summary>
    private static OutfitInfo Wear(string slot, string part, DateTime release = default)
    {
        var outfit = Asset<OutfitInfo>(part);
        outfit.PlainOutfitParts = [Plain(slot, part)];
        if (release != default) outfit.ReleaseAfter = release;
        return outfit;
    }

    private static VoiceInfo Voice(string id)
    {
        var voice = Asset<VoiceInfo>(id);
        voice.Identifier = id;
        return voice;
    }

    [Fact]
    public void A_random_character_has_a_rig_a_swatch_per_palette_a_voice_and_outfits_by_their_chance()
    {
        var voice = Voice("voice-a");
        var random = Randomizer(new RandomCharacter.RigRandomizationData
        {
            Rig = Part("kid"),
            CharacterPalettes = [new() { CharacterProperty = Id<CharacterPropertyIdentifierInfo>("skin"), Palette = Palette(Swatch("tan")) }],
            CharacterVoice = new() { CharacterProperty = Id<CharacterPropertyIdentifierInfo>("voice"), Voices = [voice] },
            OutfitCollections = [Chance(1f, Wear("top", "tee")), Chance(0f, Wear("hat", "cap")), Chance(1f, Wear("top", "dress"))],
        });
        // Each list has one candidate, so only the collections' chances could vary. Chances of 1
        // and 0 must hold in all twenty rounds.
        for (int i = 0; i < 20; i++)
        {
            var definition = random.Generate();
            var rig = Assert.Single(definition.Parts!);
            // The rig part carries its identifier as its note too.
            Assert.Equal(("kid", "kid"), (rig.Identifier, rig.Note));
            Assert.Equal("tan", definition.Properties!["skin"]);
            Assert.Equal("voice-a", definition.Properties["voice"]);
            // The later collection overrides the earlier in the shared slot; the one of chance 0 never contributes.
            var slot = Assert.Single(rig.Slots!);
            Assert.Equal(("top", "dress"), (slot.Identifier, slot.Part!.Identifier));
        }
    }

    [Fact]
    public void A_random_character_never_wears_what_is_not_released_yet()
    {
        var random = Randomizer(new RandomCharacter.RigRandomizationData
        {
            Rig = Part("kid"),
            OutfitCollections = [Chance(1f, Wear("hat", "cap"), Wear("hat", "future-hat", DateTime.UtcNow.AddYears(1)))],
        });
        // Drawn evenly, two hats would give forty caps in a row about once in 2^40 runs, so a pass
        // means that the future hat is left out before the draw.
        for (int i = 0; i < 40; i++) Assert.Equal("cap", random.Generate().Parts![0].Slots![0].Part!.Identifier);
        // Under a release filter, its date decides.
        var filter = new SceneObject("filter").AddComponent<ReleaseAfterOutfitFilter>();
        // The filter is not handed to the randomizer: it only has to exist for its date to be
        // used. Two years ahead is past the hat's release in one year.
        filter.CurrentDateTime = DateTime.UtcNow.AddYears(2);
        // The cap may still be drawn, so the sixty results are gathered in a set and only the
        // future hat is looked for.
        var seen = Enumerable.Range(0, 60).Select(_ => random.Generate().Parts![0].Slots![0].Part!.Identifier).ToHashSet();
        Assert.Contains("future-hat", seen);
    }

    [Fact]
    public void Empty_palettes_voice_lists_and_collections_are_passed_over_without_a_draw()
    {
        // One warning for the empty palette and one for the empty voice list; the empty
        // collection, despite its chance of 1, has none registered.
        _scope.log.Expect(LogType.Warning, "[RandomCharacter] No swatch to draw for skin");
        _scope.log.Expect(LogType.Warning, "[RandomCharacter] No voice to draw");
        var random = Randomizer(new RandomCharacter.RigRandomizationData
        {
            Rig = Part("kid"),
            CharacterPalettes = [new() { CharacterProperty = Id<CharacterPropertyIdentifierInfo>("skin"), Palette = Palette() }],
            CharacterVoice = new() { CharacterProperty = Id<CharacterPropertyIdentifierInfo>("voice"), Voices = [] },
            OutfitCollections = [Chance(1f)],
        });
        var definition = random.Generate();
        // A property that cannot be drawn is left out, not stored as null.
        Assert.Empty(definition.Properties!);
        // No slot list and an empty one are both accepted here.
        Assert.Empty(definition.Parts![0].Slots ?? []);
        // A voice list without its property sets no voice.
        var unnamed = Randomizer(new RandomCharacter.RigRandomizationData { Rig = Part("kid"), CharacterVoice = new() { Voices = [Voice("voice")] } });
        Assert.Empty(unnamed.Generate().Properties!);
        _scope.log.Expect(LogType.Warning, "[RandomCharacter] No rig to make a character of");
        // Without a rig the result is still a definition, with an empty part list.
        Assert.Empty(Randomizer().Generate().Parts!);
    }

    private static CharacterSwatchOptionProvider Provider(ColorPaletteInfo palette)
    {
        var provider = new SceneObject("swatches").AddComponent<CharacterSwatchOptionProvider>();
        provider.CharacterProperty = Id<CharacterPropertyIdentifierInfo>("hair");
        provider.ColorPalette = palette;
        return provider;
    }

    /// <summary>
    /// A null hair leaves the property out, which is a different case from a hair the palette does
    /// not know.
    /// </summary>
    private static PimoCrew.CrewCharacterDefinition Wearing(string? hair)
    {
        var definition = new PimoCrew.CrewCharacterDefinition();
        if (hair != null) definition.Properties!["hair"] = hair;
        return definition;
    }

    [Fact]
    public void The_swatch_options_leave_out_empty_swatches_without_changing_the_shared_palette()
    {
        // Of the five entries, the null one and the fourth are left out, so A, B and D become
        // options 0, 1 and 2. That is why B is selected at 1 and GetSwatch(2) gives D: indexes
        // count the options, not the palette's entries.
        var palette = Palette(Swatch("A", Color.red), null, Swatch("B", Color.green), Swatch("", Color.blue), Swatch("D", Color.white));
        var provider = Provider(palette);
        Color[]? colours = null;
        // Starts at a value that is not expected as an answer, so a callback that never runs is
        // noticed.
        int selected = -2;
        provider.Initialize(Wearing("B"), (c, i) => (colours, selected) = (c, i));
        Assert.Equal([Color.red, Color.green, Color.white], colours!);
        Assert.Equal(1, selected);
        Assert.Equal("D", provider.GetSwatch(2)!.Identifier);
        // The palette asset is shared, so leaving swatches out must not shorten its own list.
        Assert.Equal(5, palette.Swatches.Count);
        provider.Initialize(Wearing(null), (c, i) => selected = i);
        Assert.Equal(0, selected);
        provider.Initialize(Wearing("gone"), (c, i) => selected = i);
        Assert.Equal(0, selected);
        // The search itself answers -1 for an unknown swatch; Initialize turns that into the first
        // option, 0, when there are options.
        Assert.Equal(-1, provider.GetBestColorIndex(Wearing("gone")));
    }

    [Fact]
    public void A_palette_without_swatches_has_no_selection_and_applies_nothing()
    {
        // Neither entry is usable, so there are no options. The selection is then -1, since 0
        // would point at an option that is not there.
        var provider = Provider(Palette(null, Swatch("")));
        Color[]? colours = null;
        int selected = -2;
        provider.Initialize(Wearing("A"), (c, i) => (colours, selected) = (c, i));
        Assert.Empty(colours!);
        Assert.Equal(-1, selected);
        Assert.True(provider.AreAllColorsInitialized);
        int applied = 0;
        // Index 0 is already out of range here, so the callback must not run.
        provider.ApplyProperty(0, _ => applied++);
        Assert.Equal(0, applied);
    }

    [Fact]
    public void Applying_an_option_sets_the_property_to_its_swatch()
    {
        var provider = Provider(Palette(Swatch("a"), Swatch("b"), Swatch("c"), Swatch("d"), Swatch("e")));
        IDictionary<string, string?>? applied = null;
        // Five swatches have the indexes 0 to 4. Index 5 is one past the end and applies nothing,
        // while 4 gives "e".
        provider.ApplyProperty(5, p => applied = p);
        Assert.Null(applied);
        provider.ApplyProperty(4, p => applied = p);
        Assert.Equal("e", Assert.Single(applied!).Value);
        Assert.Equal("hair", applied!.Keys.Single());
    }
}

/*
 * Checks the outfit collections that offer one outfit per colour, alone, in sets, in compounds and
 * behind placeholders. Each kind answers a count and a lookup by index under an optional filter,
 * and the index runs over the included entries only. Compounds join their members' ranges end to
 * end, so an index is carried over into the member it falls in. Placeholders hold an identifier
 * and look up what is registered for it at each call. Style builds the collections that most tests
 * combine.
 */
using Engine.Testing;
using PimoCrew.Creator.Outfits;
using PimoCrew.Identifiers;
using static Pimo.Tests.Creator.CreatorFixtures;

namespace Pimo.Tests.Creator;

[Collection(EngineCollection.Name)]
public sealed class ColoredOutfitTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Builds a style with predictable names: Style("shirt", 5, parts: 3) has swatches
    /// shirt-swatch0 to shirt-swatch4 and parts shirt-part0 to shirt-part2 in slot0 to slot2. A
    /// default release leaves ReleaseAfter untouched.
    /// </summary>
    private static ColoredPartOutfitCollectionInfo Style(string name, int colours, DateTime release = default, int parts = 1)
    {
        var style = Asset<ColoredPartOutfitCollectionInfo>(name);
        style.PropertyIdentifier = Id<PartPropertyIdentifierInfo>("colour");
        style.Palette = Palette([.. Enumerable.Range(0, colours).Select(i => Swatch($"{name}-swatch{i}"))]);
        style.OutfitParts = [.. Enumerable.Range(0, parts).Select(k => Plain($"slot{k}", $"{name}-part{k}"))];
        if (release != default) style.ReleaseAfter = release;
        return style;
    }

    [Fact]
    public void A_style_is_one_outfit_per_swatch_whose_parts_carry_the_swatch()
    {
        var style = Style("shirt", 5, parts: 3);
        Assert.Equal(5, style.GetOutfitCount(null));
        for (int i = 0; i < 5; i++)
        {
            var outfit = style.GetOutfit(i, null)!;
            Assert.Equal(3, outfit.OutfitParts!.Count);
            // The swatch goes into every part under the style's property identifier, so outfit i
            // is coloured by swatch i throughout.
            Assert.All(outfit.OutfitParts, p => Assert.Equal($"shirt-swatch{i}", p.Properties!["colour"]));
            Assert.Equal("shirt", outfit.Name);
            var record = style.GetColoredPartOutfit(i, null);
            Assert.Equal((i, "colour"), (record.SwatchIndex, record.PartPropertyIdentifier));
            Assert.Same(style.Palette, record.Palette);
        }
    }

    [Fact]
    public void A_style_released_later_has_no_colours_and_its_set_passes_it_over()
    {
        var filter = new Excluding("later");
        var later = Style("later", 3, June.AddDays(1));
        Assert.Equal(0, later.GetOutfitCount(filter));
        Assert.Equal(0, later.GetColoredPartOutfitCollectionCount(filter));
        Assert.Null(later.GetColoredPartOutfitCollection(0, filter));
        var b = Style("b", 2);
        var c = Style("c", 2);
        var set = Asset<ColoredPartOutfitCollectionSetInfo>("set");
        // Indexes skip the filtered style and the null, so b and c, at places 1 and 3 of this
        // list, answer to 0 and 1.
        set.ColoredPartOutfitCollections = [later, b, null, c];
        Assert.Equal(2, set.GetColoredPartOutfitCollectionCount(filter));
        Assert.Same(b, set.GetColoredPartOutfitCollection(0, filter));
        Assert.Same(c, set.GetColoredPartOutfitCollection(1, filter));
        Assert.Null(set.GetColoredPartOutfitCollection(2, filter));
        // Without a filter the later style counts again, but the null entry still doesn't: later,
        // b and c make 3.
        Assert.Equal(3, set.GetColoredPartOutfitCollectionCount(null));
    }

    [Fact]
    public void A_compound_style_answers_with_its_members_own_records()
    {
        var four = Style("four", 4);
        var six = Style("six", 6);
        var compound = Asset<CompoundColoredPartOutfitCollectionInfo>("both");
        // The compound lists itself among its members. That entry adds nothing and starts no
        // endless recursion: 4 and 6 make 10.
        compound.Collections = [four, compound, six];
        Assert.Equal(10, compound.GetOutfitCount(null));
        // Index 5 passes the four outfits of the first member and lands on 5 - 4 = 1 in the
        // second, whose own swatch index and palette are given back.
        var record = compound.GetColoredPartOutfit(5, null);
        Assert.Equal(1, record.SwatchIndex);
        Assert.Same(six.Palette, record.Palette);
        Assert.Equal("six-swatch1", record.Outfit!.OutfitParts![0].Properties!["colour"]);
        // Index 10 is one past the end, which gives a default record and a null outfit instead of
        // throwing.
        Assert.Equal(default, compound.GetColoredPartOutfit(10, null));
        Assert.Null(compound.GetOutfit(10, null));
    }

    [Fact]
    public void A_compound_set_chains_its_member_sets()
    {
        var first = Asset<ColoredPartOutfitCollectionSetInfo>("first");
        first.ColoredPartOutfitCollections = [Style("a", 1), Style("b", 1)];
        var second = Asset<ColoredPartOutfitCollectionSetInfo>("second");
        var c = Style("c", 1);
        second.ColoredPartOutfitCollections = [c];
        var compound = Asset<CompoundColoredPartOutfitCollectionSetInfo>("all");
        // The null member is passed over, so the ranges are 0 to 1 for the first set and 2 for the
        // second, where c is found.
        compound.ColoredPartOutfitCollectionSets = [first, null, second];
        Assert.Equal(3, compound.GetColoredPartOutfitCollectionCount(null));
        Assert.Same(c, compound.GetColoredPartOutfitCollection(2, null));
        Assert.Null(compound.GetColoredPartOutfitCollection(3, null));
        Assert.Null(compound.GetColoredPartOutfitCollection(-1, null));
    }

    [Fact]
    public void A_character_colour_collection_offers_the_same_parts_in_every_swatch()
    {
        var collection = Asset<ColoredCharacterOutfitCollectionInfo>("skin");
        collection.Palette = Palette(Swatch("a"), Swatch("b"), Swatch("c"), Swatch("d"));
        collection.OutfitParts = [Plain("body", "kid")];
        Assert.Equal(4, collection.GetOutfitCount(null));
        var outfits = Enumerable.Range(0, 4).Select(i => collection.GetOutfit(i, null)!).ToArray();
        Assert.All(outfits, o => Assert.Equal(("body", "kid"), (o.OutfitParts![0].SlotIdentifier, o.OutfitParts[0].PartIdentifier)));
        // Unlike a part style, the swatch is not written into the parts; the outfits share one
        // plain part list.
        Assert.All(outfits, o => Assert.Empty(o.OutfitParts![0].Properties!));
        Assert.Null(collection.GetOutfit(4, null));
        collection.ReleaseAfter = June.AddDays(1);
        Assert.Equal(0, collection.GetOutfitCount(new ReleasedBy(June)));
    }

    [Fact]
    public void A_placeholder_answers_with_whatever_is_registered_for_it_now()
    {
        var placeholder = Asset<ImportedColoredPartOutfitCollectionSetInfo>("imported");
        placeholder.Identifier = "imported-hats";
        var listing = Asset<CompoundColoredPartOutfitCollectionSetInfo>("listing");
        // The placeholder is read through a compound listing, which shows that the listing keeps
        // no count from before the registration.
        listing.ColoredPartOutfitCollectionSets = [placeholder];
        Assert.Equal(0, listing.GetColoredPartOutfitCollectionCount(null));

        var real = Asset<ColoredPartOutfitCollectionSetInfo>("real");
        var y = Style("y", 1);
        real.ColoredPartOutfitCollections = [y, Style("z", 1)];
        var other = Asset<ColoredPartOutfitCollectionSetInfo>("other");
        var first = new Engine.SceneObject("setup").AddComponent<ImportedOutfitCollectionSetup>();
        // Two entries share one placeholder and the later one wins, so real answers and not the
        // empty other. The entry without a placeholder is ignored.
        first.RemappedColoredPartOutfitCollectionSets = [Remap(placeholder, other), Remap(placeholder, real), Remap(null, real)];
        first.AddAll();
        Assert.Equal(2, listing.GetColoredPartOutfitCollectionCount(null));
        Assert.Same(y, listing.GetColoredPartOutfitCollection(0, null));

        // Another setup's removal empties the placeholder, whoever registered it.
        var second = new Engine.SceneObject("setup 2").AddComponent<ImportedOutfitCollectionSetup>();
        // This setup never added anything, and its target is not the set now registered. Removal
        // goes by the placeholder alone.
        second.RemappedColoredPartOutfitCollectionSets = [Remap(placeholder, other)];
        second.RemoveAll();
        Assert.Equal(0, listing.GetColoredPartOutfitCollectionCount(null));
        Assert.Null(placeholder.CollectionSet);

        var outfits = Asset<ImportedOutfitCollectionInfo>("imported outfits");
        outfits.Identifier = "imported-shirts";
        Assert.Equal(0, outfits.GetOutfitCount(null));
        // Outfit collections have a map of their own, filled here directly by identifier with no
        // setup component.
        ImportedOutfitCollectionMap.AddOutfitCollection("imported-shirts", new OutfitCollection { Outfits = [O("tee")] });
        Assert.Equal("tee", outfits.GetOutfit(0, null)!.Name);
    }

    private static ImportedOutfitCollectionSetup.ColoredPartOutfitCollectionSetRemap Remap(ImportedColoredPartOutfitCollectionSetInfo? placeholder, IColoredPartOutfitCollectionSet target) =>
        new() { ImportedColoredPartOutfitCollectionSet = placeholder, ColoredPartOutfitCollectionSet = target };

    /// <summary>
    /// The limit is inclusive: an outfit released exactly on the date passes, one released a day
    /// later doesn't. A null outfit is left out.
    /// </summary>
    private sealed class ReleasedBy(DateTime date) : IOutfitFilter
    {
        public bool IsOutfitIncluded(IOutfit? outfit) => outfit != null && outfit.ReleaseAfter <= date;
    }
}

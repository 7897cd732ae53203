/*
 * Checks the outfit data on its own, without a creator: when an outfit counts as new, how its
 * release date is read, how collections count and index under a filter, and how an outfit becomes
 * slot definitions. In the collections a null filter means no filtering, and an index outside the
 * filtered list gives null. Authored collections keep their filtered list between calls, so the
 * tests switch filters and move dates to catch a stale one.
 */
using Engine;
using Engine.Testing;
using PimoCrew.Creator.Outfits;
using static Pimo.Tests.Creator.CreatorFixtures;

namespace Pimo.Tests.Creator;

[Collection(EngineCollection.Name)]
public sealed class OutfitTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The window runs for an hour from June and is half-open, so minutes 0 to 59 are inside and -1
    /// and 60 are outside. A release on the border of two adjoining sessions is therefore new in
    /// just one of them.
    /// </summary>
    [Theory]
    [InlineData(0, true)] // released at the start of the window
    [InlineData(-1, false)]
    [InlineData(59, true)]
    [InlineData(60, false)] // released at its end
    public void An_outfit_is_new_from_the_previous_session_up_to_this_one(int minutesAfterFrom, bool isNew)
    {
        var outfit = O("shirt", June.AddMinutes(minutesAfterFrom));
        Assert.Equal(isNew, OutfitUtil.IsNew(outfit, June, June.AddHours(1)));
    }

    [Fact]
    public void An_outfit_without_a_date_is_never_new_and_dates_compare_as_instants_whatever_their_kind()
    {
        // A default date equals DateTime.MinValue, which lies inside this widest window, so
        // comparing dates alone would call the outfit new; a missing date has to be ruled out
        // separately.
        Assert.False(OutfitUtil.IsNew(O("plain"), DateTime.MinValue, DateTime.MaxValue));
        Assert.False(OutfitUtil.IsNew(null, DateTime.MinValue, DateTime.MaxValue));
        // The session's bounds given in local time are the same instants as in UTC.
        var outfit = O("shirt", June);
        // DateTime comparison looks at ticks and ignores the kind, so bounds in local time must be
        // converted first, or the answer would shift with the machine's time zone.
        Assert.True(OutfitUtil.IsNew(outfit, June.ToLocalTime(), June.AddHours(1).ToLocalTime()));
        Assert.False(OutfitUtil.IsNew(outfit, June.AddSeconds(1).ToLocalTime(), June.AddHours(1).ToLocalTime()));
    }

    [Fact]
    public void Stored_release_dates_are_read_as_utc()
    {
        var info = Asset<OutfitInfo>("cap");
        info.ReleaseAfter = June.ToLocalTime();
        Assert.Equal(June, info.ReleaseAfter);
        // Equality of two DateTime values ignores the kind, so the assertion above cannot prove
        // this part.
        Assert.Equal(DateTimeKind.Utc, info.ReleaseAfter.Kind);
        Assert.Equal(June, OutfitUtil.ParseDate("2021-06-01 00:00:00Z"));
        // Text that cannot be parsed gives the default date instead of throwing, the same value
        // that stands for an outfit without a date.
        Assert.Equal(default, OutfitUtil.ParseDate("not a date"));
    }

    [Fact]
    public void A_filtered_collection_counts_and_indexes_only_what_the_filter_includes()
    {
        var collection = new OutfitCollection { Outfits = [O("A"), O("B"), O("C")] };
        var notA = new Excluding("A");
        Assert.Equal(2, collection.GetOutfitCount(notA));
        Assert.Equal("C", collection.GetOutfit(1, notA)!.Name);
        // The filter leaves B and C, so index 2 is past the end although the unfiltered collection
        // holds three.
        Assert.Null(collection.GetOutfit(2, notA));
        Assert.Null(collection.GetOutfit(-1, null));
        Assert.Equal("B", collection.GetOutfit(1, null)!.Name);
    }

    [Fact]
    public void A_single_outfit_asset_is_a_collection_of_itself()
    {
        var info = Asset<OutfitInfo>("cap");
        // The index is ignored, even one far beyond the count of 1; only the filter can take the
        // outfit away.
        Assert.Same(info, info.GetOutfit(7, null));
        Assert.Null(info.GetOutfit(0, new Excluding("cap")));
        Assert.Equal(0, info.GetOutfitCount(new Excluding("cap")));
        Assert.Equal(1, info.GetOutfitCount(null));
    }

    [Fact]
    public void An_authored_collection_keeps_an_empty_entry_only_without_a_filter_and_refilters_when_the_filter_changes()
    {
        var a = Asset<OutfitInfo>("A");
        var b = Asset<OutfitInfo>("B");
        var collection = Asset<OutfitCollectionInfo>("list");
        collection.Outfits = [a, null, b];
        Assert.Equal(3, collection.GetOutfitCount(null));
        Assert.Null(collection.GetOutfit(1, null));
        var notA = new Excluding("A");
        var notB = new Excluding("B");
        // The filter removes A and the empty entry is dropped with it, which leaves b alone at
        // index 0.
        Assert.Equal(1, collection.GetOutfitCount(notA));
        Assert.Same(b, collection.GetOutfit(0, notA));
        // Going from one filter to the other and back shows that the kept list belongs to the
        // filter being asked, not to whichever one came first.
        Assert.Same(a, collection.GetOutfit(0, notB));
        Assert.Same(b, collection.GetOutfit(0, notA));
        // The same filter asked again is served from the kept list.
        int asked = notA.asked;
        collection.GetOutfitCount(notA);
        Assert.Equal(asked, notA.asked);
    }

    [Fact]
    public void A_collection_filters_again_when_the_release_filters_date_moves()
    {
        var early = Asset<OutfitInfo>("early");
        early.ReleaseAfter = June;
        var late = Asset<OutfitInfo>("late");
        late.ReleaseAfter = June.AddMonths(1);
        var collection = Asset<OutfitCollectionInfo>("list");
        collection.Outfits = [early, late];
        // The same filter object is used throughout, so its identity cannot reveal that the kept
        // list is out of date; the date it filters by has to be compared too.
        var filter = new SceneObject("filter").AddComponent<ReleaseAfterOutfitFilter>();
        filter.CurrentDateTime = June;
        // An outfit is included from the very instant of its release, so early counts at June
        // while late, a month on, does not.
        Assert.Equal(1, collection.GetOutfitCount(filter));
        filter.CurrentDateTime = June.AddMonths(2);
        Assert.Equal(2, collection.GetOutfitCount(filter));
        // This static date wins over the instance's own, which still stands two months after June
        // and would let both outfits through.
        ReleaseAfterOutfitFilter.TestingCurrentDateTime = June.AddDays(-1);
        Assert.Equal(0, collection.GetOutfitCount(filter));
    }

    [Fact]
    public void A_compound_collection_chains_its_members_and_skips_itself_and_strangers()
    {
        OutfitCollectionInfo Members(params string[] names)
        {
            var c = Asset<OutfitCollectionInfo>("c");
            c.Outfits = [.. names.Select(n => Asset<OutfitInfo>(n))];
            return c;
        }
        var compound = Asset<CompoundOutfitCollectionInfo>("all");
        compound.Collections = [Members("a", "b"), Members(), compound, Asset<PimoCrew.Content.PartInfo>("stranger"), Members("c", "d", "e")];
        // The compound itself and the part asset are left out, while the empty collection stays,
        // which makes three. Taking itself in would send the count round in a circle.
        Assert.Equal(3, compound.OutfitCollections.Length);
        Assert.Equal(5, compound.GetOutfitCount(null));
        // Index 4 passes the two outfits of the first member and none of the second, leaving index
        // 2 of the third, which is "e".
        Assert.Equal("e", compound.GetOutfit(4, null)!.Name);
        Assert.Null(compound.GetOutfit(5, null));
        Assert.Null(compound.GetOutfit(-1, null));
        // The filter applies before the index is counted: a, b, d, e remain, so index 2 is "d".
        Assert.Equal("d", compound.GetOutfit(2, new Excluding("c"))!.Name);
    }

    [Fact]
    public void An_outfit_becomes_one_slot_definition_per_part_holding_the_parts_own_properties()
    {
        var outfit = O("suit", default, ("top", "shirt"), ("legs", "trousers"), ("feet", "boots"));
        var properties = outfit.OutfitParts![1].Properties!;
        properties["colour"] = "red";
        var slots = OutfitUtil.GetDefinitions(outfit);
        Assert.Equal(["top", "legs", "feet"], slots.Select(s => s.Identifier));
        Assert.Equal(["shirt", "trousers", "boots"], slots.Select(s => s.Part!.Identifier));
        // The definition holds the outfit's own properties object and not a copy, so a change
        // through one is seen through the other.
        Assert.Same(properties, slots[1].Part!.Properties);
        Assert.All(slots, s => Assert.Empty(s.Part!.Slots!));
        Assert.Empty(OutfitUtil.GetDefinitions(null));
        var plain = Asset<OutfitInfo>("plain");
        plain.PlainOutfitParts = [Plain("hat", "cap")];
        var slot = Assert.Single(OutfitUtil.GetDefinitions(plain));
        Assert.Equal(("hat", "cap"), (slot.Identifier, slot.Part!.Identifier));
        // Plain parts carry no properties, and the definition says so with null instead of an
        // empty set.
        Assert.Null(slot.Part.Properties);
    }
}

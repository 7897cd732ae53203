/*
 * Checks the helpers that edit, search and compare definition trees: updating slots, mounting and
 * unmounting parts, finding parts and slots, and scoring differences. The trees are built in
 * memory with Props, Part and Slot, and Kid supplies a chain of three nested parts. The editing
 * helpers change the definition they are given, so those tests look at the same object afterwards
 * or compare its text with one taken before. The scoring tests pin exact numbers: 10 for a
 * differing part and 1 for each property that differs.
 */
using PimoCrew;
using static PimoCrew.CrewCharacterDefinition;
using static PimoCrew.CrewCharacterDefinitionUtil;

namespace Pimo.Tests.Crew;

public sealed class CrewCharacterDefinitionUtilTests
{
    private static IDictionary<string, string?> Props(params (string Key, string? Value)[] entries)
    {
        var map = NewProperties();
        // Assigning by key instead of adding lets a repeated key overwrite the earlier value.
        foreach (var (key, value) in entries) map[key] = value;
        return map;
    }

    /// <summary>
    /// Slots and Properties are never null here, unlike in a bare new CrewPartDefinition, which the
    /// tests use when null matters.
    /// </summary>
    private static CrewPartDefinition Part(string id, params CrewSlotDefinition[] slots) => new() { Identifier = id, Slots = [.. slots], Properties = NewProperties() };

    private static CrewSlotDefinition Slot(string id, CrewPartDefinition? part = null) => new() { Identifier = id, Part = part };

    /// <summary>A character part "kid" with a torso holding a shirt, as a root part.</summary>
    private static CrewCharacterDefinition Kid()
    {
        var definition = new CrewCharacterDefinition();
        definition.Parts!.Add(Part("kid", Slot("torso", Part("shirt", Slot("badge", Part("star"))))));
        return definition;
    }

    [Fact]
    public void Updating_replaces_a_slot_in_place_appends_a_new_one_and_keeps_an_empty_change_empty()
    {
        var part = Part("body", Slot("a", Part("old")), Slot("b"));
        var replacement = Slot("a", Part("new"));
        // The part's a and b keep their places although the change lists b last, and c, which is
        // new, goes to the end. The change lists b with no part, and b is still empty afterwards.
        UpdateDefinition(part, [replacement, Slot("c", Part("hat")), Slot("b")]);
        var slots = part.Slots!;
        Assert.Equal(["a", "b", "c"], slots.Select(s => s.Identifier));
        Assert.Equal("new", slots[0].Part?.Identifier);
        // The slot and its part are copied in, so later edits to the change do not reach the
        // definition.
        Assert.NotSame(replacement, slots[0]);
        Assert.NotSame(replacement.Part, slots[0].Part);
        Assert.Null(slots[1].Part);

        var bare = new CrewPartDefinition();
        UpdateDefinition(bare, [Slot("x")]);
        Assert.Single(bare.Slots!);
        // A null part or a null change is accepted and does nothing.
        UpdateDefinition(null, [Slot("x")]);
        UpdateDefinition(bare, null);
    }

    [Fact]
    public void Mounting_a_root_part_puts_the_mount_at_its_index()
    {
        var definition = Kid();
        // With balloon in front, kid sits at index 1. The mount must take that index, so a mount
        // put first or last by mistake would show up as balloon or fail the checks on its seat.
        definition.Parts!.Insert(0, Part("balloon"));
        var mountProperties = Props(("colour", "red"));
        MountPart(definition, "kid", "chair", "seat", mountProperties);
        var mount = definition.Parts[1];
        Assert.Equal(("chair", "Mount Part"), (mount.Identifier, mount.Note));
        // The given property map is stored itself and not copied, so the caller and the mount
        // share it.
        Assert.Same(mountProperties, mount.Properties);
        var seat = Assert.Single(mount.Slots!);
        Assert.Equal(("seat", "Mount Slot", "kid"), (seat.Identifier, seat.Note, seat.Part!.Identifier));
        Assert.Equal("chair", GetMountPartId(new CrewCharacterDefinition { Parts = [mount] }, seat.Part));
    }

    [Fact]
    public void Mounting_a_child_part_hangs_the_mount_into_its_slot()
    {
        var definition = Kid();
        // The chain was kid, torso, shirt and becomes kid, torso, cape, inside, shirt. Null mount
        // properties turn into an empty map.
        MountPart(definition, "shirt", "cape", "inside", null);
        var torso = definition.Parts![0].Slots![0];
        Assert.Equal("cape", torso.Part!.Identifier);
        Assert.Empty(torso.Part.Properties!);
        Assert.Equal("shirt", torso.Part.Slots![0].Part!.Identifier);
        // Missing arguments or an absent part change nothing.
        string before = definition.ToJson(false);
        MountPart(definition, "ghost", "cape", "inside", null);
        MountPart(definition, "kid", "", "inside", null);
        MountPart(definition, "kid", "cape", null, null);
        Assert.Equal(before, definition.ToJson(false));
    }

    [Fact]
    public void Unmounting_lifts_the_part_and_drops_the_mount()
    {
        var definition = Kid();
        string before = definition.ToJson(false);
        // kid is already a root part, so there is no mount to drop and the text stays the same.
        UnmountPart(definition, "kid");
        Assert.Equal(before, definition.ToJson(false));

        // star lies two parts deep, under shirt and kid. It takes the root's place and both parts
        // above it go, not just its direct holder.
        UnmountPart(definition, "star");
        var root = Assert.Single(definition.Parts!);
        Assert.Equal("star", root.Identifier);
    }

    [Fact]
    public void Searches_find_parts_with_their_slot_and_slots_before_their_parts()
    {
        var definition = Kid();
        var shirt = FindPart(definition, "shirt", out var holder);
        Assert.NotNull(holder);
        Assert.Equal("torso", holder.Identifier);
        Assert.Same(shirt, holder.Part);
        Assert.Same(definition.Parts![0], FindPart(definition, "kid", out holder));
        Assert.Null(holder);
        Assert.Null(FindPart(definition, "", out _));
        // The search below a part does not count the part itself.
        Assert.Null(FindChildPart(definition.Parts[0], "kid"));
        Assert.Null(FindChildPart(definition.Parts[0], "none", out holder));
        Assert.Null(holder);
        Assert.Equal("badge", FindSlot(definition, "badge")!.Identifier);
        Assert.Null(FindSlot(definition, "nothing"));

        // Two slots are called dup: an empty one inside inner, and one on p that holds outer. The
        // null Part shows that the search goes down through slot s before it looks at p's next
        // slot; a search by levels would have returned outer.
        var twice = Part("p", Slot("s", Part("inner", Slot("dup"))), Slot("dup", Part("outer")));
        Assert.Null(FindSlot(twice, "dup")!.Part);
        // The slot with an empty identifier is left out, and of the two called a the later one
        // wins, so one entry remains.
        var lookup = CreateSlotLookup(Part("q", Slot("a", Part("first")), Slot(""), Slot("a", Part("second"))));
        Assert.Equal("second", Assert.Single(lookup).Value.Part!.Identifier);
        Assert.Empty(CreateSlotLookup(null));
    }

    /// <summary>
    /// Scores are against the base part in the test below, whose cap has a=1 and b=2. For crown, 10
    /// is for the other part, 1 for b=x and 1 for the added c, making 12. Cape is not in the base,
    /// so it costs 10 plus its three properties, 13. Properties that just the base has cost
    /// nothing, as the first and last rows show, and neither do slots the change does not mention.
    /// </summary>
    public static TheoryData<string, CrewSlotDefinition[], int> SlotScores => new()
    {
        { "identical", [Slot("hat", Part("cap")), Slot("shoes")], 0 },
        { "another part with two differing properties", [Slot("hat", new CrewPartDefinition { Identifier = "crown", Properties = Props(("a", "1"), ("b", "x"), ("c", "3")) })], 12 },
        { "a new slot holding a part with three properties", [Slot("cape", new CrewPartDefinition { Identifier = "red", Properties = Props(("a", "1"), ("b", "2"), ("c", "3")) })], 13 },
        { "an empty identifier differs from none", [Slot("shoes", Part(""))], 10 },
        { "a slot emptied", [Slot("hat")], 10 },
    };

    [Theory]
    [MemberData(nameof(SlotScores))]
    public void Slot_differences_are_scored(string because, CrewSlotDefinition[] slots, int score)
    {
        var basePart = Part("kid", Slot("hat", new CrewPartDefinition { Identifier = "cap", Properties = Props(("a", "1"), ("b", "2")) }), Slot("shoes"), Slot("crownless"));
        Assert.True(score == CompareSlottedParts(basePart, slots), because);
    }

    [Fact]
    public void Nothing_to_compare_scores_the_largest_integer()
    {
        // This is int.MaxValue. A 0 would read as a perfect match, so having nothing to compare
        // must give the opposite end of the range.
        Assert.Equal(2147483647, CompareSlottedParts((CrewPartDefinition?)null, []));
        Assert.Equal(2147483647, CompareSlottedParts(Part("a"), null));
        Assert.Equal(2147483647, CompareMountParts(null, "kid", "chair", null));
    }

    /// <summary>
    /// The character part is kid, so a base called kid means unmounted and a base called chair
    /// means mounted. Dropping a mount costs 20, swapping it for another costs 10, and keeping it
    /// costs 1 for each differing property: blue against red is 1, while the equal size adds
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("kid", null, null, 0)]
    [InlineData("chair", null, null, 20)]
    [InlineData("chair", "wagon", null, 10)]
    [InlineData("chair", "chair", "blue", 1)]
    [InlineData("chair", "chair", "red", 0)]
    public void Mount_differences_are_scored(string baseId, string? mountId, string? colour, int score)
    {
        var basePart = new CrewPartDefinition { Identifier = baseId, Properties = Props(("colour", "red"), ("size", "small")) };
        var mountProperties = colour is null ? null : Props(("colour", colour), ("size", "small"));
        Assert.Equal(score, CompareMountParts(basePart, "kid", mountId, mountProperties));
    }

    [Fact]
    public void An_unmounted_character_has_no_mount_and_an_empty_rig_definition_has_one_bare_part()
    {
        var definition = Kid();
        Assert.Null(GetMountPartId(definition, definition.Parts![0]));
        Assert.Null(GetMountPartId(new CrewCharacterDefinition(), null));

        var empty = CreateEmptyRigDefinition("rig", "Child");
        Assert.Equal(1, empty.Version);
        Assert.Empty(empty.Properties!);
        var part = Assert.Single(empty.Parts!);
        Assert.Equal(("rig", "Child"), (part.Identifier, part.Note));
        // The bare part has null Slots and Properties, while the definition around it has an
        // empty, non-null property map.
        Assert.Null(part.Slots);
        Assert.Null(part.Properties);
    }
}

/*
 * Checks the outfit provider against a live preview character: how it scores outfits, builds a
 * dressed copy of the preview per option, drops builds and refreshes options, with the rig
 * provider and the impersonation match tested alongside. The constructor prepares a creator
 * editing one child, and the provider tests hand Initialize a collection, the preview and that
 * child before anything else is asked. Options are built over several frames, so those tests make
 * a request and then run the host until the callback has delivered. xunit constructs the class
 * anew for each test, so the fields carry nothing over between tests.
 */
using Engine;
using Engine.Testing;
using Pimo.Tests.Crew;
using PimoCrew;
using PimoCrew.Creator;
using PimoCrew.Creator.Outfits;
using PimoCrew.Creator.Providers;
using PimoCrew.Rigs;
using static Pimo.Tests.Creator.CreatorFixtures;
using static PimoCrew.CrewCharacterDefinition;

namespace Pimo.Tests.Creator;

[Collection(EngineCollection.Name)]
public sealed class OutfitOptionProviderTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in textual order, so the engine scope exists before the templates are
    /// made, and Dispose takes the two down in the reverse order.
    /// </summary>
    private readonly EngineTestScope _scope = new();
    private readonly CrewTemplates _templates = new();
    private readonly CharacterCreatorController _creator;
    private readonly OutfitOptionProvider _provider;
    private readonly CrewCharacterDefinition _kid;

    public OutfitOptionProviderTests()
    {
        _scope.UseDataFolder();
        var o = new SceneObject("creator");
        _creator = o.AddComponent<CharacterCreatorController>();
        var equivalence = Asset<ResourceEquivalenceInfo>("equivalence");
        // The rig is named after the root part of the child built below, so both sides agree on
        // "body".
        equivalence.Rigs = [new() { RigPartInfo = Part("body") }];
        _creator.ResourceEquivalenceInfo = equivalence;
        _creator.CharacterFactory = new SceneObject("factory").AddComponent<CrewCharacterFactory>();
        var providerObject = new SceneObject("provider");
        providerObject.transform.SetParent(o.transform, false);
        _provider = providerObject.AddComponent<OutfitOptionProvider>();
        _kid = new CrewCharacterDefinition();
        // The child wears a cap in the hat slot, two levels down through neck and head, and boots
        // on the feet. The expected matches and leftovers in the tests are measured against this
        // tree.
        _kid.Parts!.Add(new CrewPartDefinition
        {
            Identifier = "body",
            Slots = [new() { Identifier = "neck", Part = new() { Identifier = "head", Slots = [new() { Identifier = "hat", Part = new() { Identifier = "cap" } }] } },
                new() { Identifier = "feet", Part = new() { Identifier = "boots" } }],
        });
        _creator.EditCharacter(_kid, null);
        // The preview appears only as frames run, and the tests pass it straight to Initialize, so
        // the constructor waits for it here, for at most 30 frames.
        _scope.host.RunUntil(() => _creator.CharacterPreview != null, maxFrames: 30);
    }

    public void Dispose()
    {
        _templates.Dispose();
        _scope.Dispose();
    }

    /// <summary>
    /// Called without arguments it gives a collection with no outfits, which the scoring test uses
    /// for its empty case.
    /// </summary>
    private static OutfitCollection Collection(params Outfit[] outfits) => new() { Outfits = [.. outfits] };

    [Fact]
    public void The_best_option_is_the_first_of_the_lowest_score()
    {
        // The child wears boots, so a and b each differ from it in one slot and c in two; the tie
        // between a and b goes to the lower index, 0.
        _provider.Initialize(Collection(O("a", default, ("feet", "crown")), O("b", default, ("feet", "cap")), O("c", default, ("feet", "crown"), ("neck", "cap"))),
            _creator.CharacterPreview, _kid);
        Assert.Equal(0, _provider.GetBestOutfitIndex(out bool perfect));
        Assert.False(perfect);
        // Replacing the collection is enough for a new score, without another Initialize. Both b
        // and d put the child's own boots on the feet; b at index 1 comes first and d at index 3
        // does not displace it.
        _provider.OutfitCollection = Collection(O("a", default, ("feet", "crown")), O("b", default, ("feet", "boots")), O("c"), O("d", default, ("feet", "boots")));
        Assert.Equal(1, _provider.GetBestOutfitIndex(out perfect));
        Assert.True(perfect);
        // With nothing to choose from the index is -1, and perfect has to come back false instead
        // of keeping the true of the call before.
        _provider.OutfitCollection = Collection();
        Assert.Equal(-1, _provider.GetBestOutfitIndex(out perfect));
        Assert.False(perfect);
    }

    [Fact]
    public void An_option_is_the_preview_wearing_the_outfit_handed_over_before_it_is_shown()
    {
        _provider.Initialize(Collection(O("crowned", default, ("feet", "crown"))), _creator.CharacterPreview, _kid);
        SceneObject? option = null;
        // Starts as true so that the assertion below can pass only if the callback really ran and
        // saw an inactive object.
        bool activeWhenHanded = true;
        // The active state has to be read inside the callback, because by the time the host stops
        // the option has already been switched on.
        _provider.GetOutfitOption(0, (i, o) => (option, activeWhenHanded) = (o, o != null && o.activeSelf));
        _scope.host.RunUntil(() => option != null, maxFrames: 30);
        Assert.False(activeWhenHanded);
        Assert.True(option!.activeSelf);
        var character = option.GetComponent<CrewCharacter>()!;
        // The outfit replaces only the slot it names: the crown takes the place of the boots,
        // while the cap stays from the child's own definition.
        Assert.Equal("crown", CrewCharacterFactory.GetSlot(character, "feet")!.ChildPart!.Identifier);
        Assert.Equal("cap", CrewCharacterFactory.GetSlot(character, "hat")!.ChildPart!.Identifier);
        Assert.Null(_provider.OutfitDataMap[0].ActiveAssemblyHandle);
    }

    [Fact]
    public void Options_dropped_while_they_are_built_are_cancelled_destroyed_and_answered_with_nothing()
    {
        var collection = Collection(O("crowned", default, ("feet", "crown")), O("capped", default, ("feet", "cap")));
        _provider.Initialize(collection, _creator.CharacterPreview, _kid);
        var answers = new List<(int, SceneObject?)>();
        _provider.GetOutfitOption(0, (i, o) => answers.Add((i, o)));
        _provider.GetOutfitOption(1, (i, o) => answers.Add((i, o)));
        // Taken now because the next request for index 0 replaces this map entry, and the
        // character is needed later to see that it was destroyed.
        var first = _provider.OutfitDataMap[0].CrewCharacter!;
        // Asked again for index 0: the first build is dropped.
        _provider.GetOutfitOption(0, (i, o) => answers.Add((i, o)));
        // No frame has run yet, so the dropped build was answered with null within the second
        // request itself.
        Assert.Equal([(0, (SceneObject?)null)], answers);
        var second = _provider.OutfitDataMap[1].CrewCharacter!;
        var third = _provider.OutfitDataMap[0].CrewCharacter!;
        // Initialising again drops both builds still running.
        _provider.Initialize(collection, _creator.CharacterPreview, _kid);
        Assert.Equal([(0, (SceneObject?)null), (0, null), (1, null)], answers);
        // Gives late callbacks and destruction time to happen; the count staying at 3 shows that
        // no dropped build answers a second time.
        _scope.host.RunFrames(20);
        Assert.Equal(3, answers.Count);
        Assert.False(first.IsAlive());
        Assert.False(second.IsAlive());
        Assert.False(third.IsAlive());
        Assert.Empty(_provider.OutfitDataMap);
    }

    [Fact]
    public void A_refresh_gives_the_options_the_characters_properties_and_nothing_without_them()
    {
        _provider.Initialize(Collection(O("crowned", default, ("feet", "crown"))), _creator.CharacterPreview, _kid);
        SceneObject? option = null;
        _provider.GetOutfitOption(0, (_, o) => option = o);
        _scope.host.RunUntil(() => option != null, maxFrames: 30);
        var updated = new List<int>();
        // A definition whose Properties is null gives the refresh nothing to apply, so the
        // callback must stay silent even after several frames.
        _provider.UpdateOutfitOptions(_creator.CharacterPreview, new CrewCharacterDefinition(_kid) { Properties = null }, updated.Add);
        _scope.host.RunFrames(10);
        Assert.Empty(updated);
        var recoloured = new CrewCharacterDefinition(_kid);
        recoloured.Properties!["skin"] = "brown";
        _provider.UpdateOutfitOptions(_creator.CharacterPreview, recoloured, updated.Add);
        _scope.host.RunUntil(() => updated.Count > 0, maxFrames: 30);
        Assert.Equal([0], updated);
        Assert.Equal("brown", _provider.OutfitDataMap[0].CharacterDefinition.Properties!["skin"]);
        // The refresh definition comes from the child, who wears boots, so the crown still being
        // there shows that a refresh leaves the option's outfit on.
        Assert.Equal("crown", CrewCharacterFactory.GetSlot(option!.GetComponent<CrewCharacter>()!, "feet")!.ChildPart!.Identifier);
    }

    [Fact]
    public void An_impersonation_matches_the_same_slots_and_parts_in_any_order()
    {
        var a = O("a", default, ("feet", "boots"), ("hat", "cap"));
        // The name, the release date and the order of the parts all differ here, and none of them
        // counts towards the match.
        Assert.True(OutfitOptionImpersonator.Matches(a, O("b", June, ("hat", "cap"), ("feet", "boots"))));
        // One extra slot is enough to fail, although every pair of a is present; the next case has
        // equal slots but another part in one of them.
        Assert.False(OutfitOptionImpersonator.Matches(a, O("c", default, ("hat", "cap"), ("feet", "boots"), ("neck", "head"))));
        Assert.False(OutfitOptionImpersonator.Matches(a, O("d", default, ("hat", "crown"), ("feet", "boots"))));
        Assert.True(OutfitOptionImpersonator.Matches(null, null));
        Assert.False(OutfitOptionImpersonator.Matches(a, null));
    }

    [Fact]
    public void The_rig_provider_offers_the_current_rigs_collection_and_looks_at_every_rig_for_new_content()
    {
        var rigs = _provider.sceneObject.AddComponent<RigOutfitOptionProvider>();
        rigs.OutfitOptionProvider = _provider;
        OutfitCollectionInfo Of(params OutfitInfo[] outfits)
        {
            var c = Asset<OutfitCollectionInfo>("c");
            c.Outfits = outfits;
            return c;
        }
        var fresh = Asset<OutfitInfo>("fresh");
        fresh.ReleaseAfter = June;
        rigs.RigOutfitCollections =
        [
            new() { RigPartInfo = Part("body"), OutfitCollection = Of(Asset<OutfitInfo>("x"), Asset<OutfitInfo>("y")) },
            new() { OutfitCollection = Of(fresh) },
            new() { RigPartInfo = Part("critter"), OutfitCollection = Of(fresh) },
        ];
        // The second entry has no RigPartInfo and draws this warning. Its outfit is also listed
        // under "critter", so that rig still counts one below.
        _scope.log.Expect(LogType.Warning, "[RigOutfitOptionProvider] An outfit collection has no rig; it is left out");
        Assert.Equal(2, rigs.CurrentOutfitCount("body"));
        // Asking for a count also makes that rig the current one.
        Assert.Equal("body", rigs.CurrentRigIdentifier);
        Assert.Equal(1, rigs.CurrentOutfitCount("critter"));
        Assert.Equal(0, rigs.CurrentOutfitCount("nobody"));
        Assert.True(rigs.HasAnyContent(default));
        // The rig asked for last was "nobody", which has no outfits, so the new content is found
        // under another rig. The window reaches a day either side of the release; the next one
        // opens a day after it and finds nothing.
        Assert.True(rigs.HasUpdatedContent(new CreatorSessionDetail(June.AddDays(-1), June.AddDays(1))));
        Assert.False(rigs.HasUpdatedContent(new CreatorSessionDetail(June.AddDays(1), June.AddDays(2))));
    }
}

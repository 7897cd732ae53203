/*
 * Checks the factory that turns a character definition into live scene objects, and that later
 * retrofits or cancels such work. CrewTemplates packages small part templates, a catalog and slot
 * assets, and Kid describes a character that uses them. Assembly may spread over several frames,
 * so tests start it, let the scope's host run frames and then look at the result; Build wraps
 * those steps. Tests of cancelling package a slower head, so that the work is still under way when
 * they step in. Comparing object references before and after tells parts that were kept from parts
 * that were rebuilt.
 */
using Engine;
using Engine.Testing;
using Pimo.Tests.Core;
using PimoCrew;
using PimoCrew.Rigs;
using PimoCrew.Rigs.PostProcessors;
using static PimoCrew.CrewCharacterDefinition;

namespace Pimo.Tests.Crew;

/// <summary>Counts the factory's calls at the end of an assembly.</summary>
public sealed class CountingPostProcessor : ScriptComponent, ICrewCharacterFactoryPostProcessor
{
    /// <summary>
    /// Public so that a test can read how often this instance was called; the component sits on the
    /// body template.
    /// </summary>
    public int calls;

    public void OnAssemblyWillComplete(CrewCharacter character) => calls++;
}

/// <summary>Packaged part templates for the factory: a body with a neck and feet, a head with a hat slot, hats and boots.</summary>
internal sealed class CrewTemplates : IDisposable
{
    private readonly PackagedFiles _files = new();

    /// <summary>The packaged folder the templates are in, for tests that package more beside them.</summary>
    public PackagedFiles Files => _files;

    /// <summary>
    /// A value above 0 is written into the head's TextProperty and stretches an assembly over
    /// several frames, which gives a test time to cancel it.
    /// </summary>
    public CrewTemplates(int headPropertyFrames = 0)
    {
        var parts = new[] { "body", "head", "cap", "crown", "boots", "tail" };
        var rows = new List<(string?, string?, string?, string?)>
        {
            ("Assets/PimoCrew/Resources/PimoCrew/CrewResourceCatalog.asset", Guid(0), "", "PimoCrew/CrewResourceCatalog"),
        };
        // Guid(0) belongs to the catalog, so part i gets Guid(i + 1). The catalog entries below
        // count the same way, and the two must agree or an identifier would lead to another part's
        // template.
        for (int i = 0; i < parts.Length; i++) rows.Add(($"Assets/Parts/{parts[i]}.template", Guid(i + 1), "", "Parts/" + parts[i]));
        _files.ResourceMap([.. rows]);
        // Taking five leaves out tail. It has a row in the resource map but no catalog entry and
        // no template file, which makes it a part that cannot be found.
        string entries = string.Join(",", parts.Take(5).Select((p, i) => $$"""{ "m_Identifier": "{{p}}", "m_Guid": "{{Guid(i + 1)}}" }"""));
        _files.Resource("PimoCrew/CrewResourceCatalog.asset", $$"""{ "type": "PimoCrew.Content.CrewResourceCatalogInfo", "fields": { "m_Entries": [ {{entries}} ] } }""");
        foreach (string slot in new[] { "neck", "feet", "hat", "spare" })
            _files.Resource($"Slots/{slot}.asset", $$"""{ "type": "PimoCrew.Identifiers.SlotIdentifierInfo", "fields": { "m_Identifier": "{{slot}}" } }""");
        // Each slot uses its id, id + 1 and id + 100, so neck takes 10, 11 and 110 and feet 12, 13
        // and 112. Slot ids must therefore lie at least two apart, and they must avoid 1 to 3 and
        // 20, which the part itself uses.
        _files.Resource("Parts/body.template", Part("Body", """{ "id": 20, "type": "Pimo.Tests.Crew.CountingPostProcessor" }""", Slot(10, "neck", 1), Slot(12, "feet", -1), Slot(14, "spare", 0)));
        _files.Resource("Parts/head.template", Part("Head", $$"""{ "id": 20, "type": "Pimo.Tests.Crew.TextProperty", "fields": { "propertyName": "eyes", "frames": {{headPropertyFrames}} } }""", Slot(10, "hat", 0.5f)));
        foreach (string leaf in new[] { "cap", "crown", "boots" }) _files.Resource($"Parts/{leaf}.template", Part(leaf, null));
    }

    /// <summary>
    /// One letter and 31 hexadecimal digits make the 32 characters of a GUID without dashes;
    /// Guid(1) is e, thirty zeros and 1.
    /// </summary>
    private static string Guid(int i) => "e" + i.ToString("x31", System.Globalization.CultureInfo.InvariantCulture);

    private static string Slot(int id, string slot, float y) => $$"""
        { "id": {{id}}, "name": "Slot {{slot}}", "transform": { "position": [0, {{y}}, 0] },
          "components": [ { "id": {{id + 1}}, "type": "PimoCore.Depth.Layer" },
                          { "id": {{id + 100}}, "type": "PimoCrew.Rigs.CrewSlot", "fields": { "m_SlotIdentifier": { "asset": "Slots/{{slot}}" } } } ] }
        """;

    /// <summary>
    /// A null extra adds neither a component nor the comma before it, and no slots give an empty
    /// children list, so a leaf's text is still valid JSON.
    /// </summary>
    private static string Part(string name, string? extra, params string[] slots) => $$"""
        { "objects": [ { "id": 1, "name": "{{name}}",
            "components": [ { "id": 2, "type": "PimoCore.Depth.Layer" }, { "id": 3, "type": "PimoCrew.Rigs.CrewPart" }{{(extra is null ? "" : ", " + extra)}} ],
            "children": [ {{string.Join(",", slots)}} ] } ] }
        """;

    public void Dispose() => _files.Dispose();
}

[Collection(EngineCollection.Name)]
public sealed class CrewCharacterFactoryTests : IDisposable
{
    /// <summary>
    /// Field initialisers run from top to bottom, so the engine scope and the templates exist
    /// before the factory's scene object is made. Dispose takes the templates away before the
    /// scope.
    /// </summary>
    private readonly EngineTestScope _scope = new();
    private readonly CrewTemplates _templates = new();
    private readonly CrewCharacterFactory _factory = new SceneObject("factory").AddComponent<CrewCharacterFactory>();

    public void Dispose()
    {
        _templates.Dispose();
        _scope.Dispose();
    }

    /// <summary>
    /// Properties stays null here; Kid sets them where a test needs them.
    /// </summary>
    private static CrewPartDefinition P(string id, params CrewSlotDefinition[] slots) => new() { Identifier = id, Slots = [.. slots] };

    private static CrewSlotDefinition S(string id, CrewPartDefinition? part = null) => new() { Identifier = id, Part = part };

    /// <summary>A body whose neck holds a head with a cap and whose feet hold boots; the head's eyes are blue.</summary>
    private static CrewCharacterDefinition Kid(string hat = "cap")
    {
        var head = P("head", S("hat", P(hat)));
        head.Properties = NewProperties();
        head.Properties["eyes"] = "blue";
        var definition = new CrewCharacterDefinition();
        definition.Parts!.Add(P("body", S("neck", head), S("feet", P("boots"))));
        definition.Properties!["skin"] = "tan";
        return definition;
    }

    private CrewCharacter Build(CrewCharacterFactory.Options options)
    {
        CrewCharacter? built = null;
        // The copy made by with replaces an Assembled callback the caller may have set, so a test
        // that needs its own callback calls Assemble directly.
        _factory.Assemble(options with { Assembled = (_, c) => built = c });
        _scope.host.RunUntil(() => built != null, maxFrames: 30);
        return built!;
    }

    /// <summary>
    /// Reads the live character back into a definition and writes it compactly, so it can be
    /// compared with the definition it was built from.
    /// </summary>
    private static string Tree(CrewCharacter character) => CrewCharacterSerializer.Serialize(character, new CrewCharacterSerializer.Options(false)).ToJson(false);

    [Fact]
    public void A_definition_without_parts_is_assembled_before_the_call_returns()
    {
        // Null parts leave nothing to load, so the callback runs inside the call and the assembly
        // is already off the active list when it returns. The character arrives inactive and its
        // caller has to switch it on.
        var definition = new CrewCharacterDefinition { Parts = null };
        var handles = new List<string>();
        CrewCharacter? built = null;
        _factory.Assemble(definition, handles.Add, (d, c) => built = c);
        Assert.NotNull(built);
        Assert.Equal("CrewCharacter-v1", built.name);
        Assert.False(built.sceneObject.activeSelf);
        Assert.NotNull(built.GetComponent<PimoCore.Depth.Layer>());
        Assert.Same(definition.Properties, built.Properties);
        Assert.Empty(_factory.ActiveAssemblySceneObjects);
        _factory.Assemble(definition, handles.Add, null);
        // A handle is the factory's instance id and a number that goes up with each assembly, here
        // 1 and 2. The second call has no callback and still gets a handle.
        Assert.Equal([$"{_factory.GetInstanceID()}_1", $"{_factory.GetInstanceID()}_2"], handles);
    }

    [Fact]
    public void A_character_is_built_depth_first_with_its_properties_and_post_processors()
    {
        var definition = Kid();
        var character = Build(new() { Definition = definition });
        character.sceneObject.SetActive(true);
        // The tree read back: the definition's parts in their slots (the skin has no property component to hold it).
        Assert.Equal(Kid().ToJson(false).Replace("{\"name\":\"skin\",\"value\":\"tan\"}", ""), Tree(character));
        var head = CrewCharacterFactory.GetPart(character, "head")!;
        Assert.Equal("blue", head.GetComponent<TextProperty>()!.value);
        // The part holds the definition's own property map and not a copy, so a change through one
        // shows in the other.
        Assert.Same(head.Properties, definition.Parts![0].Slots![0].Part!.Properties);
        Assert.Equal(1, character.GetComponentInChildren<CountingPostProcessor>(true)!.calls);
        Assert.Equal("neck", CrewCharacterFactory.GetSlot(character, "neck")!.Identifier);
        Assert.Single(CrewCharacterFactory.GetRootParts(character));
        Assert.Equal("Head", CrewCharacterFactory.GetCleanName(head.sceneObject));
        Assert.Equal("<null>", CrewCharacterFactory.GetCleanName(null));
    }

    [Fact]
    public void Parts_are_loaded_one_at_a_time_depth_first()
    {
        var asked = new RecordingCatalog();
        PimoCrew.Content.CrewAssetCatalog.AddCatalog(asked);
        Build(new() { Definition = Kid() });
        // cap comes before boots because the head's slots are finished before the body goes on to
        // feet. Loading by levels would give body, head, boots, cap.
        Assert.Equal(["body", "head", "cap", "boots"], asked.Ids);
    }

    private sealed class RecordingCatalog : PimoCrew.Content.ICrewObjectCatalog
    {
        public readonly List<string> Ids = [];

        public int SearchPriority => 100;

        /// <summary>
        /// Notes the id and answers that it has no such asset, so the search moves on to the
        /// packaged catalog and the parts still load.
        /// </summary>
        public bool TryGetAsset<T>(string assetId, out T? asset) where T : class
        {
            Ids.Add(assetId);
            asset = null;
            return false;
        }
    }

    [Fact]
    public void A_missing_template_or_slot_is_reported_and_the_rest_is_built()
    {
        // Three failures in one build: wizard is unknown to the catalog, tail has no entry there,
        // and the body template has no slot called wings. A part that is not found logs a warning
        // and an error, an absent slot just a warning.
        var definition = Kid(hat: "wizard");
        definition.Parts!.Add(P("tail"));
        definition.Parts[0].Slots!.Insert(0, S("wings", P("cap")));
        _scope.log.Expect(LogType.Warning, "Part prefab not found.  Part:wizard");
        _scope.log.Expect(LogType.Error, "No part prefab found for partId:wizard");
        _scope.log.Expect(LogType.Warning, "Part prefab not found.  Part:tail");
        _scope.log.Expect(LogType.Error, "No part prefab found for partId:tail");
        _scope.log.Expect(LogType.Warning, "Slot not found.  Part:body, Slot:wings");
        var character = Build(new() { Definition = definition });
        // boots comes after the failed hat in build order, so finding it shows that the build went
        // on. The hat slot itself exists and stays empty.
        Assert.NotNull(CrewCharacterFactory.GetPart(character, "boots"));
        Assert.Null(CrewCharacterFactory.GetSlot(character, "hat")!.ChildPart);
    }

    [Fact]
    public void Filters_leave_out_slots_and_parts_at_every_depth()
    {
        // Root parts sit in no slot, so the body passes. neck is not among the allowed slots, so
        // the head is left out, and the hat slot on it is never reached.
        var onlyHats = Build(new() { Definition = Kid(), SlotsToAllow = new HashSet<string> { "hat" }, SlotsToIgnore = new HashSet<string> { "hat" } });
        Assert.NotNull(CrewCharacterFactory.GetPart(onlyHats, "body"));
        Assert.Null(CrewCharacterFactory.GetPart(onlyHats, "head"));

        // Ignoring a part takes its whole subtree along, here the cap, while the boots in the next
        // slot are still built.
        var noHead = Build(new() { Definition = Kid(), PartsToIgnore = new HashSet<string> { "head" } });
        Assert.Null(CrewCharacterFactory.GetPart(noHead, "cap"));
        Assert.NotNull(CrewCharacterFactory.GetPart(noHead, "boots"));

        var noBody = Build(new() { Definition = Kid(), PartsToIgnore = new HashSet<string> { "body" } });
        Assert.Empty(CrewCharacterFactory.GetRootParts(noBody));
        // A part with an empty identifier counts as no part, just like a slot with none.
        Assert.False(CrewCharacterFactory.IsSlotDefPartValid(S("x", P(""))));
        Assert.False(CrewCharacterFactory.IsSlotDefPartValid(S("x")));
    }

    [Fact]
    public void A_previous_handle_is_cancelled_first_and_costs_a_frame()
    {
        string? first = null;
        CrewCharacter? firstBuilt = null;
        using (var slow = new CrewTemplates(headPropertyFrames: 5))
        {
            _factory.Assemble(new CrewCharacterFactory.Options { Definition = Kid(), HandleAssigned = h => first = h, Assembled = (_, c) => firstBuilt = c });
            // The handle is given out and the root registered before Assemble returns, so both can
            // be used straight away.
            var root = _factory.ActiveAssemblySceneObjects[first!];
            CrewCharacter? second = null;
            // This definition has no parts to load, so the one frame it waits comes from
            // cancelling the earlier assembly.
            _factory.Assemble(new CrewCharacterFactory.Options { Definition = new CrewCharacterDefinition(), PreviousHandle = first, ShouldDestroyPreviousHandle = true, Assembled = (_, c) => second = c });
            Assert.Null(second);
            // The local still holds its reference, so == is what reports a destroyed object as
            // null. Assert.Null would look at the reference itself and fail.
            Assert.True(root == null);
            _scope.host.RunFrames(1);
            Assert.NotNull(second);
            // Ten frames are more than the slow head's five, so the first assembly would have
            // called back by now if it were still running.
            _scope.host.RunFrames(10);
            Assert.Null(firstBuilt);
            Assert.False(_factory.ActiveAssemblySceneObjects.ContainsKey(first!));
        }
    }

    [Fact]
    public void Cancelling_without_destroy_leaves_the_partly_built_root_inactive_and_unregistered()
    {
        using var slow = new CrewTemplates(headPropertyFrames: 5);
        string? handle = null;
        bool called = false;
        _factory.Assemble(Kid(), h => handle = h, (_, _) => called = true);
        _scope.host.RunFrames(2);
        var root = _factory.ActiveAssemblySceneObjects[handle!];
        // Without destroy, cancelling stops the work and drops the handle, but the half-built root
        // stays in the scene, inactive, for the caller to deal with.
        _factory.Cancel(handle, false);
        _scope.host.RunFrames(10);
        Assert.False(called);
        Assert.True(root != null);
        Assert.False(root.activeSelf);
        Assert.Empty(_factory.ActiveAssemblySceneObjects);
    }

    [Fact]
    public void Disabling_a_factory_stops_its_own_assemblies_only()
    {
        using var slow = new CrewTemplates(headPropertyFrames: 3);
        var other = new SceneObject("other factory").AddComponent<CrewCharacterFactory>();
        bool mine = false, theirs = false;
        _factory.Assemble(Kid(), (_, _) => mine = true);
        other.Assemble(Kid(), (_, _) => theirs = true);
        // Both factories are part-way through the same work here. The other one finishing shows
        // that running assemblies belong to their own factory.
        _factory.enabled = false;
        _scope.host.RunFrames(15);
        Assert.False(mine);
        Assert.True(theirs);
    }

    [Fact]
    public void Retrofitting_to_the_same_definition_keeps_every_part_and_calls_back_a_frame_after_the_post_processors()
    {
        var character = Build(new() { Definition = Kid() });
        character.sceneObject.SetActive(true);
        var before = character.GetComponentsInChildren<CrewPart>(true).ToList();
        var counter = character.GetComponentInChildren<CountingPostProcessor>(true)!;
        int frameOfPost = -1, frameOfCall = -1;
        CrewCharacter? done = null;
        var again = Kid();
        again.Parts![0].Slots![0].Part!.Properties!["eyes"] = "brown";
        _factory.Retrofit(character, again, (_, c) =>
        {
            done = c;
            frameOfCall = Time.frameCount;
        });
        // Nothing has to be loaded, so the post processors have run a second time before Retrofit
        // returns. If they ran later, frameOfPost would stay -1 and the comparison would expect
        // the callback in frame 0.
        if (counter.calls == 2) frameOfPost = Time.frameCount;
        _scope.host.RunUntil(() => done != null, maxFrames: 10);
        Assert.Equal(frameOfPost + 1, frameOfCall);
        // Comparing the lists checks for the same part objects in the same order, so a part that
        // was rebuilt would fail even with the same identifier.
        Assert.Equal(before, character.GetComponentsInChildren<CrewPart>(true).ToList());
        Assert.Equal("brown", CrewCharacterFactory.GetPart(character, "head")!.GetComponent<TextProperty>()!.value);
        Assert.True(character.sceneObject.activeSelf);
    }

    [Fact]
    public void Retrofitting_one_changed_slot_replaces_only_its_subtree()
    {
        var character = Build(new() { Definition = Kid() });
        var body = CrewCharacterFactory.GetPart(character, "body")!;
        var head = CrewCharacterFactory.GetPart(character, "head")!;
        var boots = CrewCharacterFactory.GetPart(character, "boots")!;
        var cap = CrewCharacterFactory.GetPart(character, "cap")!;
        bool done = false;
        _factory.Retrofit(character, Kid(hat: "crown"), (_, _) => done = true);
        _scope.host.RunUntil(() => done, maxFrames: 10);
        // Just the hat's part differs between the two definitions, so cap is destroyed while body,
        // head and boots stay the same objects.
        Assert.True(cap == null);
        Assert.Same(head, CrewCharacterFactory.GetPart(character, "head"));
        Assert.Same(boots, CrewCharacterFactory.GetPart(character, "boots"));
        Assert.Same(body, CrewCharacterFactory.GetPart(character, "body"));
        Assert.NotNull(CrewCharacterFactory.GetPart(character, "crown"));

        // A slot given no part is emptied; a slot the definition leaves out is emptied too.
        var bare = Kid();
        // feet is replaced at index 1 before neck is removed at index 0. The other way round feet
        // would have moved to 0 and index 1 would be out of range.
        bare.Parts![0].Slots![1] = S("feet");
        bare.Parts[0].Slots!.RemoveAt(0);
        done = false;
        _factory.Retrofit(character, bare, (_, _) => done = true);
        _scope.host.RunUntil(() => done, maxFrames: 10);
        Assert.Null(CrewCharacterFactory.GetPart(character, "boots"));
        Assert.Null(CrewCharacterFactory.GetPart(character, "head"));
    }

    [Fact]
    public void Retrofitting_replaces_dropped_root_parts_and_leaves_ignored_ones()
    {
        var character = Build(new() { Definition = Kid() });
        var body = CrewCharacterFactory.GetPart(character, "body")!;
        var swapped = new CrewCharacterDefinition();
        swapped.Parts!.Add(P("boots"));
        bool done = false;
        // An ignored part is neither built nor removed. The body stays although the new definition
        // lacks it, and boots joins as a second root part.
        _factory.Retrofit(character, new CrewCharacterFactory.Options { Definition = swapped, PartsToIgnore = new HashSet<string> { "body" }, Assembled = (_, _) => done = true });
        _scope.host.RunUntil(() => done, maxFrames: 10);
        Assert.Same(body, CrewCharacterFactory.GetRootParts(character)[0]);
        Assert.Equal(["body", "boots"], CrewCharacterFactory.GetRootParts(character).Select(p => p.Identifier));

        done = false;
        // The same definition without the filter now drops the body and leaves boots as the one
        // root part.
        _factory.Retrofit(character, swapped, (_, _) => done = true);
        _scope.host.RunUntil(() => done, maxFrames: 10);
        Assert.True(body == null);
        Assert.Equal(["boots"], CrewCharacterFactory.GetRootParts(character).Select(p => p.Identifier));
    }

    [Fact]
    public void Cancelling_a_retrofit_with_destroy_destroys_the_character()
    {
        using var slow = new CrewTemplates(headPropertyFrames: 4);
        var character = Build(new() { Definition = Kid() });
        string? handle = null;
        _factory.Retrofit(character, Kid(), h => handle = h, null);
        // Destroying applies to the whole character, although it was complete before the retrofit
        // began, and not just to what the retrofit added.
        _factory.Cancel(handle, true);
        Assert.True(character == null);
    }
}

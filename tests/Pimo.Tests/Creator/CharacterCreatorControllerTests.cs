/*
 * Drives CharacterCreatorController through edits of a character definition and checks the changed
 * definition, the events and their order, the session start and the preview. The constructor sets
 * up a controller with a recording view and a small equivalence table, and every controller event
 * adds its name to one shared list. Most tests open a definition with Edit, which empties that
 * list, then apply an outfit, properties, a rig or a mount. Previews take frames to build, so
 * their test adds a factory and runs the host until the event arrives.
 */
using Engine;
using Engine.Testing;
using Pimo.Tests.Crew;
using PimoCrew;
using PimoCrew.Content;
using PimoCrew.Creator;
using PimoCrew.Creator.Outfits;
using PimoCrew.Creator.Views;
using PimoCrew.Rigs;
using static Pimo.Tests.Creator.CreatorFixtures;
using static PimoCrew.CrewCharacterDefinition;

namespace Pimo.Tests.Creator;

/// <summary>A root view that notes what it was told.</summary>
public sealed class RecordingCreatorView : ScriptComponent, ICharacterCreatorView
{
    /// <summary>
    /// Counts calls, so a test can tell that the hub is shown again for a second character while no
    /// further step details are sent.
    /// </summary>
    public int hubShown;
    public readonly List<StepViewDetail> details = [];

    public void ShowCharacterHub() => hubShown++;

    public void SetStepViewDetail(ICharacterCreatorStepView? stepView, StepViewDetail detail) => details.Add(detail);

    /// <summary>
    /// The interface demands these events, but the empty accessors drop each handler, so nothing
    /// subscribed here is ever called.
    /// </summary>
    public event Action? RootViewWillShow { add { } remove { } }

    public event Action? RootViewDidShow { add { } remove { } }

    public event Action? RootViewWillHide { add { } remove { } }

    public event Action? RootViewDidHide { add { } remove { } }

    public ICharacterCreatorStepView? CurrentView => null;
}

/// <summary>A step with fixed content flags.</summary>
public sealed class FixedStep : ScriptComponent, ICharacterCreatorStep
{
    /// <summary>
    /// Plain fields let a test set what the read-only interface properties answer.
    /// </summary>
    public bool hasContent;
    public bool hasNewContent;

    public ICharacterCreatorStepView? View => null;

    public bool IsActiveEditingStep { get; set; }

    public bool HasContent => hasContent;

    public bool HasNewContent => hasNewContent;
}

[Collection(EngineCollection.Name)]
public sealed class CharacterCreatorControllerTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    private readonly CharacterCreatorController _creator;
    private readonly RecordingCreatorView _view;
    /// <summary>
    /// Names of the controller's events in the order they were raised. Tests compare the whole
    /// list, so an extra event fails them as well as a missing one.
    /// </summary>
    private readonly List<string> _events = [];

    public CharacterCreatorControllerTests()
    {
        _scope.UseDataFolder();
        var o = new SceneObject("creator");
        _creator = o.AddComponent<CharacterCreatorController>();
        _view = o.AddComponent<RecordingCreatorView>();
        _creator.ViewComponent = _view;
        var equivalence = Asset<ResourceEquivalenceInfo>("equivalence");
        PartInfo body = Part("body"), head = Part("head");
        // A definition's part counts as its character part only if it is one of these rigs: body,
        // head or crown.
        equivalence.Rigs = [new() { RigPartInfo = body }, new() { RigPartInfo = head }, new() { RigPartInfo = Part("crown") }];
        // Listing skin here makes a rig change translate its value as it does the parts; see the
        // tan row below.
        equivalence.RigSpecificProperties = [Id<PimoCrew.Identifiers.CharacterPropertyIdentifierInfo>("skin")];
        // Each row says what a resource becomes on a given rig: on head, cap turns into crown and
        // tan into tan-head, while head stays head. Boots have no row at all and head has none for
        // the crown rig, which is why the rig changes below expect warnings.
        equivalence.Equivalences =
        [
            new() { ResourceInfo = Part("head"), EquivalenceItems = [new() { RigPartInfo = head, ResourceInfo = Part("head") }, new() { RigPartInfo = body, ResourceInfo = Part("head") }] },
            new() { ResourceInfo = Part("cap"), EquivalenceItems = [new() { RigPartInfo = head, ResourceInfo = Part("crown") }] },
            new() { ResourceInfo = Swatch("tan"), EquivalenceItems = [new() { RigPartInfo = head, ResourceInfo = Swatch("tan-head") }] },
        ];
        _creator.ResourceEquivalenceInfo = equivalence;
        _creator.WillApplyOutfit += (_, _) => _events.Add("WillApplyOutfit");
        _creator.DidApplyOutfit += (_, _) => _events.Add("DidApplyOutfit");
        _creator.WillApplyProperties += (_, _) => _events.Add("WillApplyProperties");
        _creator.DidApplyProperties += (_, _) => _events.Add("DidApplyProperties");
        _creator.WillApplyRig += (_, _) => _events.Add("WillApplyRig");
        _creator.DidApplyRig += (_, _) => _events.Add("DidApplyRig");
        _creator.WillApplyMount += (_, _) => _events.Add("WillApplyMount");
        _creator.DidApplyMount += (_, _) => _events.Add("DidApplyMount");
        _creator.DidChangeCharacter += _ => _events.Add("DidChangeCharacter");
        _creator.DidStartNewCharacter += _ => _events.Add("DidStartNewCharacter");
        _creator.CharacterPreviewGenerated += _ => _events.Add("CharacterPreviewGenerated");
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Spreads the slots into a collection of the part's own, which an outfit can later extend with
    /// a new slot.
    /// </summary>
    private static CrewPartDefinition P(string id, params CrewSlotDefinition[] slots) => new() { Identifier = id, Slots = [.. slots] };

    private static CrewSlotDefinition S(string id, CrewPartDefinition? part = null) => new() { Identifier = id, Part = part };

    /// <summary>A body whose neck holds a head with a cap and whose feet hold boots, of tan skin.</summary>
    private static CrewCharacterDefinition Kid()
    {
        var definition = new CrewCharacterDefinition();
        definition.Parts!.Add(P("body", S("neck", P("head", S("hat", P("cap")))), S("feet", P("boots"))));
        definition.Properties!["skin"] = "tan";
        return definition;
    }

    /// <summary>
    /// Makes the definition the working one and forgets the events this raised, so a test sees only
    /// those of its own edit.
    /// </summary>
    private void Edit(CrewCharacterDefinition definition)
    {
        _creator.EditCharacter(definition, null);
        _events.Clear();
    }

    /// <summary>
    /// The first value picks a case of the switch in the test. Unchanged properties still raise the
    /// Will and Did pair, but no DidChangeCharacter. A rig with an outfit raises DidChangeCharacter
    /// twice, once for each stage, and both Will events come before the first change. Asking for
    /// the rig already in use leaves out the rig events.
    /// </summary>
    public static TheoryData<string, string[]> Edits() => new()
    {
        { "outfit", ["WillApplyOutfit", "DidChangeCharacter", "DidApplyOutfit"] },
        { "new properties", ["WillApplyProperties", "DidChangeCharacter", "DidApplyProperties"] },
        { "same properties", ["WillApplyProperties", "DidApplyProperties"] },
        { "rig", ["WillApplyRig", "DidChangeCharacter", "DidApplyRig"] },
        { "rig and outfit", ["WillApplyRig", "WillApplyOutfit", "DidChangeCharacter", "DidApplyRig", "DidChangeCharacter", "DidApplyOutfit"] },
        { "outfit on the same rig", ["WillApplyOutfit", "DidChangeCharacter", "DidApplyOutfit"] },
        { "mount", ["WillApplyMount", "DidChangeCharacter", "DidApplyMount"] },
        { "no mount", ["WillApplyMount", "DidChangeCharacter", "DidApplyMount"] },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void Every_edit_raises_its_events_in_order_with_the_working_definition(string edit, string[] expected)
    {
        var definition = Kid();
        Edit(definition);
        var edited = new List<CrewCharacterDefinition>();
        // This event is static, so the handler must come off again in the finally block or it
        // would outlive the test. Writing edited.Add a second time works, since delegates with the
        // same target and method are equal.
        CrewProjectConfig.OnCharacterEdited += edited.Add;
        try
        {
            var hat = O("hat", default, ("hat", "crown"));
            switch (edit)
            {
                case "outfit": _creator.ApplyOutfit(O("boots", default, ("feet", "cap"))); break;
                case "new properties": _creator.ApplyProperties(new Dictionary<string, string?> { ["skin"] = "brown" }); break;
                case "same properties": _creator.ApplyProperties(new Dictionary<string, string?> { ["skin"] = "tan" }); break;
                case "rig":
                    _scope.log.Expect(LogType.Warning, "No part found to replace boots in for rig head");
                    _creator.ApplyCharacterRig("head");
                    break;
                case "rig and outfit":
                    // On the crown rig neither head nor boots has an equivalent, so both are
                    // named. No warning is expected for the cap that the head holds.
                    _scope.log.Expect(LogType.Warning, "No part found to replace head in for rig crown");
                    _scope.log.Expect(LogType.Warning, "No part found to replace boots in for rig crown");
                    _creator.ApplyCharacterRigAndOutfit("crown", hat);
                    break;
                case "outfit on the same rig": _creator.ApplyCharacterRigAndOutfit("body", hat); break;
                case "mount": _creator.ApplyMount("chair", "seat", null); break;
                case "no mount": _creator.ApplyMount("", "seat", null); break;
            }
            Assert.Equal(expected, _events);
            Assert.Same(definition, _creator.CharacterDefinition);
            // The project-wide event keeps pace with the controller's own: two calls for a rig
            // with an outfit, none for unchanged properties.
            Assert.Equal(expected.Count(e => e == "DidChangeCharacter"), edited.Count);
            Assert.All(edited, d => Assert.Same(definition, d));
        }
        finally
        {
            CrewProjectConfig.OnCharacterEdited -= edited.Add;
        }
    }

    [Fact]
    public void Edits_change_the_working_definition_in_place()
    {
        var definition = Kid();
        Edit(definition);
        // Feet exists, so its boots are replaced by the crown. Tail doesn't, so a new slot is
        // added after the others.
        _creator.ApplyOutfit(O("boots", default, ("feet", "crown"), ("tail", "cap")));
        var body = definition.Parts![0];
        Assert.Equal(["neck", "feet", "tail"], body.Slots!.Select(s => s.Identifier));
        Assert.Equal("crown", body.Slots![1].Part!.Identifier);

        // The mount becomes the root part, and the body is then found below it as the same object,
        // not a copy.
        _creator.ApplyMount("chair", "seat", null);
        Assert.Equal("chair", definition.Parts[0].Identifier);
        Assert.Same(body, _creator.GetCharacterPart(definition));
        // An empty mount identifier takes the mount away and puts the very same body back at the
        // root.
        _creator.ApplyMount("", "seat", null);
        Assert.Same(body, definition.Parts[0]);

        // Nothing to apply: no events.
        _events.Clear();
        _creator.ApplyOutfit(O("empty"));
        _creator.ApplyOutfit(null);
        _creator.ApplyProperties(new Dictionary<string, string?>());
        _creator.ApplyCharacterRig("not a rig");
        _creator.ApplyCharacterRig(null);
        Assert.Empty(_events);
    }

    [Fact]
    public void A_rig_change_swaps_every_part_and_rig_specific_value_including_below_parts_that_stay()
    {
        var definition = Kid();
        Edit(definition);
        _scope.log.Expect(LogType.Warning, "No part found to replace boots in for rig head");
        _creator.ApplyCharacterRig("head");
        // The rig's part takes the root's place while the slots carry over in order: index 0 is
        // still neck and index 1 feet.
        var root = definition.Parts![0];
        Assert.Equal("head", root.Identifier);
        // Comes from the tan row, which the change consults because skin is listed as
        // rig-specific.
        Assert.Equal("tan-head", definition.Properties!["skin"]);
        // The head is its own equivalent on the new rig; the cap it holds still becomes the rig's crown.
        var head = root.Slots![0].Part!;
        Assert.Equal("head", head.Identifier);
        Assert.Equal("crown", head.Slots![0].Part!.Identifier);
        // With no equivalent for boots, the feet slot keeps a part object, but one without an
        // identifier.
        Assert.Null(root.Slots[1].Part!.Identifier);
    }

    [Fact]
    public void A_definition_without_a_base_rig_is_refused_with_its_text()
    {
        var definition = new CrewCharacterDefinition();
        // The stranger is not among the rigs of the equivalence table, so the definition has no
        // character part to edit.
        definition.Parts!.Add(P("stranger"));
        Edit(definition);
        // The text is taken before the outfit is applied, so the logged definition must match its
        // state from before the edit.
        _scope.log.Expect(LogType.Error, CharacterCreatorController.NoCharacterPartMessage + "\n" + definition.ToJson(true));
        _creator.ApplyOutfit(O("hat", default, ("hat", "cap")));
        Assert.Empty(_events);
        Assert.Empty(definition.Parts[0].Slots!);
    }

    [Fact]
    public void The_session_opens_once_with_the_previous_start_and_tells_the_hub_each_steps_flags()
    {
        var filter = new SceneObject("filter").AddComponent<ReleaseAfterOutfitFilter>();
        // Pins the creator's clock, so the session start is a fixed date and not the time of the
        // run.
        filter.CurrentDateTime = June;
        _creator.ReleaseAfterFilter = filter;
        // Stored before the first edit, because opening the session reads this date as the
        // previous start and then overwrites it with the current one.
        CharacterCreatorUtil.SetLastSessionDateTime(June.AddDays(-3));
        var steps = new SceneObject("steps");
        var full = steps.AddComponent<FixedStep>();
        full.hasContent = true;
        full.hasNewContent = true;
        var empty = steps.AddComponent<FixedStep>();
        // The list mixes steps with a null and a component that is no step. Those two get no
        // detail call but still hold their places, so the last step has index 3, not 1.
        _creator.Steps = [full, null, steps.transform, empty];
        _scope.log.Expect(LogType.Log, "[CreatorSession] 2021-06-01 00:00:00Z (Previous: 2021-05-29 00:00:00Z)");
        Edit(Kid());
        Assert.Equal(new CreatorSessionDetail(June.AddDays(-3), June), _creator.SessionDetail);
        // The step with both flags set gives (true, false), and the one with neither gives (false,
        // true).
        Assert.Equal([new StepViewDetail(true, false), new StepViewDetail(false, true)], _view.details);
        Assert.Equal(June, CharacterCreatorUtil.GetLastSessionDateTime());
        // A second character shows the hub again, but the session is already open, so the details
        // stay at two.
        Edit(Kid());
        Assert.Equal(2, _view.details.Count);
        Assert.Equal(2, _view.hubShown);
        Assert.Equal(3, _creator.GetStepIndex(empty));
        Assert.Equal(-1, _creator.GetStepIndex(new SceneObject("other").AddComponent<FixedStep>()));
    }

    [Fact]
    public void A_new_character_is_the_random_characters_and_without_one_an_empty_definition_with_a_warning()
    {
        // No RandomCharacter is set yet, so the controller falls back to an empty definition and
        // still raises DidStartNewCharacter.
        _scope.log.Expect(LogType.Warning, "Unable to make a proper default character");
        _creator.CreateNewCharacter(null);
        Assert.Empty(_creator.CharacterDefinition.Parts!);
        Assert.Equal(["DidStartNewCharacter"], _events);

        var random = new SceneObject("random").AddComponent<RandomCharacter>();
        // One rig to choose from makes the random result predictable: the character part has to be
        // body.
        random.RigConfigs = [new() { Rig = Part("body") }];
        _creator.RandomCharacter = random;
        _creator.CreateNewCharacter(null);
        Assert.Equal("body", _creator.GetCharacterPart(_creator.CharacterDefinition)!.Identifier);
        // The definition being edited, given again: no new character.
        _events.Clear();
        _creator.EditCharacter(_creator.CharacterDefinition, null);
        Assert.Empty(_events);
    }

    /// <summary>
    /// Gives the controller the factory and layer it needs to build previews. The caller owns the
    /// returned templates and must dispose them.
    /// </summary>
    private CrewTemplates UseFactory()
    {
        var templates = new CrewTemplates();
        _creator.CharacterFactory = new SceneObject("factory").AddComponent<CrewCharacterFactory>();
        _creator.CharacterPreviewLayer = new SceneObject("previews").AddComponent<PimoCore.Depth.Layer>();
        return templates;
    }

    [Fact]
    public void Only_the_latest_preview_is_made_and_ready_to_edit_is_called_once()
    {
        using var templates = UseFactory();
        var ready = new List<CrewCharacterDefinition>();
        var first = Kid();
        _creator.EditCharacter(first, ready.Add);
        // Replaces the first definition before any frame has run, so the first preview is dropped
        // and its callback never called.
        var second = Kid();
        _creator.EditCharacter(second, ready.Add);
        _scope.host.RunUntil(() => _creator.CharacterPreview != null, maxFrames: 30);
        // Further frames give a preview left over from the first edit time to turn up and spoil
        // the counts below.
        _scope.host.RunFrames(3);
        Assert.Equal(1, _events.Count(e => e == "CharacterPreviewGenerated"));
        Assert.Equal([second], ready);
        var preview = _creator.CharacterPreview!;
        // The finished preview is left inactive, which is why the search below has to include
        // inactive objects.
        Assert.False(preview.sceneObject.activeSelf);
        Assert.Single(SceneObject.FindObjectsOfType<CrewCharacter>(true));

        // An outfit retrofits the same preview; a rig change builds a new one.
        _creator.ApplyOutfit(O("crown", default, ("feet", "crown")));
        // Waits for the second event in all, as the list has not been cleared since the first
        // preview.
        _scope.host.RunUntil(() => _events.Count(e => e == "CharacterPreviewGenerated") == 2, maxFrames: 30);
        Assert.Same(preview, _creator.CharacterPreview);
        Assert.Equal("crown", CrewCharacterFactory.GetSlot(preview, "feet")!.ChildPart!.Identifier);
        Assert.Single(ready);
        // The feet now hold a crown, which has no equivalent for the head rig. The definition
        // keeps its neck and feet slots, but the head part built for the preview has neither, so
        // each is reported too.
        _scope.log.Expect(LogType.Warning, "No part found to replace crown in for rig head");
        _scope.log.Expect(LogType.Warning, "Slot not found.  Part:head, Slot:neck");
        _scope.log.Expect(LogType.Warning, "Slot not found.  Part:head, Slot:feet");
        _creator.ApplyCharacterRig("head");
        _scope.host.RunUntil(() => _events.Count(e => e == "CharacterPreviewGenerated") == 3, maxFrames: 30);
        Assert.NotSame(preview, _creator.CharacterPreview);
        // The old preview may be destroyed or just hidden. Its object is read only after IsAlive
        // has confirmed that it still exists.
        Assert.False(preview.IsAlive() && preview.sceneObject.activeInHierarchy);
    }
}

/*
 * Checks the processors that change a creator preview, either in its definition (a tree of parts
 * and slots) or in the character built from it. Each test puts a processor under a shared creator
 * object, sets its options and calls one of its process methods directly. Definition tests compare
 * the tree or its JSON before and after. Tests that need a built character either assemble one
 * through CrewCharacterFactory and run frames until it arrives, or put the driver components on
 * bare scene objects.
 */
using Engine;
using Engine.Testing;
using Pimo.Tests.Crew;
using PimoCrew;
using PimoCrew.Content;
using PimoCrew.Creator;
using PimoCrew.Creator.Processors;
using PimoCrew.Identifiers;
using PimoCrew.Rigs;
using static Pimo.Tests.Creator.CreatorFixtures;
using static PimoCrew.CrewCharacterDefinition;

namespace Pimo.Tests.Creator;

[Collection(EngineCollection.Name)]
public sealed class CreatorProcessorTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    private readonly CharacterCreatorController _creator;

    /// <summary>
    /// The creator's equivalence asset lists "body" as its only rig, the identifier of the top part
    /// in Kid. The asset is set before a test adds processors below the creator.
    /// </summary>
    public CreatorProcessorTests()
    {
        _scope.UseDataFolder();
        _creator = new SceneObject("creator").AddComponent<CharacterCreatorController>();
        var equivalence = Asset<ResourceEquivalenceInfo>("equivalence");
        equivalence.Rigs = [new() { RigPartInfo = Part("body") }];
        _creator.ResourceEquivalenceInfo = equivalence;
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Makes a fresh tree each time, because processors change the definition they are given. The
    /// body has the slots neck and feet, in that order: neck holds the head, whose hat slot holds
    /// the cap, and feet holds the boots. Tests reach into it by index, so Slots[0] is the neck.
    /// </summary>
    private static CrewCharacterDefinition Kid()
    {
        var definition = new CrewCharacterDefinition();
        definition.Parts!.Add(new CrewPartDefinition
        {
            Identifier = "body",
            Slots = [new() { Identifier = "neck", Part = new() { Identifier = "head", Slots = [new() { Identifier = "hat", Part = new() { Identifier = "cap" } }] } },
                new() { Identifier = "feet", Part = new() { Identifier = "boots" } }],
        });
        return definition;
    }

    /// <summary>
    /// Places the processor below the creator, so that it can find the creator among its parents.
    /// </summary>
    private T On<T>() where T : ScriptComponent
    {
        var o = new SceneObject(typeof(T).Name);
        o.transform.SetParent(_creator.transform, false);
        return o.AddComponent<T>();
    }

    [Fact]
    public void A_fixed_part_goes_into_its_slot_wherever_it_is_and_a_missing_slot_is_added_only_when_asked()
    {
        var fixedPart = On<FixedPartPreviewProcessor>();
        // The hat slot belongs to the head, not to the body, so the search has to go down through
        // the parts to reach it.
        fixedPart.SlotInfo = Id<SlotIdentifierInfo>("hat");
        fixedPart.PartInfo = Part("crown");
        var definition = Kid();
        fixedPart.ProcessFinalPreviewDefinition(definition);
        var hat = definition.Parts![0].Slots![0].Part!.Slots![0].Part!;
        Assert.Equal(("crown", FixedPartPreviewProcessor.NotePrefix + "crown"), (hat.Identifier, hat.Note));

        fixedPart.SlotInfo = Id<SlotIdentifierInfo>("tail");
        fixedPart.PartInfo = null;
        // No slot is called "tail", so with AddSlotIfMissing off the JSON must stay the same to
        // the letter.
        string before = definition.ToJson(false);
        fixedPart.ProcessFinalPreviewDefinition(definition);
        Assert.Equal(before, definition.ToJson(false));
        fixedPart.AddSlotIfMissing = true;
        fixedPart.ProcessFinalPreviewDefinition(definition);
        // The added slot is the last one of the top part. A processor without a PartInfo still
        // puts a part there: its identifier is null and its note says "(none)".
        var tail = definition.Parts[0].Slots![^1];
        Assert.Equal("tail", tail.Identifier);
        Assert.Equal((null, "Swapped by preview processor: (none)"), (tail.Part!.Identifier, tail.Part.Note));
    }

    [Fact]
    public void A_character_property_is_set_on_every_option_and_to_null_without_a_resource()
    {
        var property = On<CharacterPropertyPreviewProcessor>();
        property.CharacterProperty = Id<CharacterPropertyIdentifierInfo>("voice");
        property.NewCrewResource = Swatch("quiet");
        // The definition starts without a property dictionary, so the processor has to make one.
        var definition = new CrewCharacterDefinition { Properties = null };
        property.ProcessFinalPreviewDefinition(definition);
        Assert.Equal("quiet", definition.Properties!["voice"]);
        property.NewCrewResource = null;
        property.ProcessFinalPreviewDefinition(definition);
        // The key stays with a null value, which is not the same as a removed property.
        Assert.True(definition.Properties.ContainsKey("voice"));
        Assert.Null(definition.Properties["voice"]);
    }

    /// <summary>
    /// The expected values are the parts left in neck and feet. With both lists empty nothing is
    /// removed, so an empty keep list means no limit. Keeping feet empties neck, and emptying feet
    /// leaves neck alone. When feet is in both lists it is emptied, so the empty list wins over the
    /// keep list.
    /// </summary>
    [Theory]
    [InlineData(new string[0], new string[0], new[] { "head", "boots" })]
    [InlineData(new[] { "feet" }, new string[0], new[] { null, "boots" })]
    [InlineData(new string[0], new[] { "feet" }, new[] { "head", null })]
    [InlineData(new[] { "feet" }, new[] { "feet" }, new[] { null, (string?)null })]
    public void The_slot_filter_empties_the_character_parts_own_slots_outside_the_keep_list_or_in_the_empty_list(string[] keep, string[] empty, string?[] left)
    {
        var filter = On<SlotFilterPreviewProcessor>();
        filter.SlotsToKeep = [.. keep.Select(Id<SlotIdentifierInfo>)];
        filter.SlotsToEmpty = [.. empty.Select(Id<SlotIdentifierInfo>)];
        // Without this flag the filter works on the processed preview instead, as the next test
        // shows.
        filter.ApplyInFinalDefinition = true;
        var definition = Kid();
        filter.ProcessFinalPreviewDefinition(definition);
        Assert.Equal(left, definition.Parts![0].Slots!.Select(s => s.Part?.Identifier));
        // Slots of deeper parts are never visited.
        if (left[0] != null) Assert.Equal("cap", definition.Parts[0].Slots![0].Part!.Slots![0].Part!.Identifier);
    }

    [Fact]
    public void The_slot_filter_empties_the_processed_previews_slots_and_its_definition()
    {
        using var templates = new CrewTemplates();
        var factory = new SceneObject("factory").AddComponent<CrewCharacterFactory>();
        CrewCharacter? built = null;
        var definition = Kid();
        factory.Assemble(definition, (_, c) => built = c);
        // The character comes through the callback, so frames are run until it is there, thirty at
        // most.
        _scope.host.RunUntil(() => built != null, maxFrames: 30);
        built!.sceneObject.SetActive(true);
        var filter = On<SlotFilterPreviewProcessor>();
        filter.SlotsToKeep = [Id<SlotIdentifierInfo>("feet")];
        filter.ProcessPreviewCharacter(built, definition);
        // A frame passes before the slots are read, so work put off to the end of a frame is done
        // by then.
        _scope.host.RunFrames(1);
        Assert.Null(CrewCharacterFactory.GetSlot(built, "neck")!.ChildPart);
        // The emptied slot's layer is switched off as well, so removing the child part alone is
        // not enough.
        Assert.False(CrewCharacterFactory.GetSlot(built, "neck")!.GetComponent<PimoCore.Depth.Layer>()!.enabled);
        Assert.NotNull(CrewCharacterFactory.GetSlot(built, "feet")!.ChildPart);
        // The definition passed along is changed to match the character: the neck slot stays,
        // without its part.
        Assert.Null(definition.Parts![0].Slots![0].Part);
        // Set to work on final definitions, it leaves the processed preview alone.
        filter.ApplyInFinalDefinition = true;
        filter.ProcessPreviewCharacter(built, Kid());
        Assert.NotNull(CrewCharacterFactory.GetSlot(built, "feet")!.ChildPart);
    }

    [Fact]
    public void Unmounting_takes_the_preview_out_of_its_mount_and_leaves_one_not_mounted_alone()
    {
        using var templates = new CrewTemplates();
        var factory = new SceneObject("factory").AddComponent<CrewCharacterFactory>();
        var mounted = new CrewCharacterDefinition();
        // Here the head is the top part and the whole body sits in its hat slot, so the rig part
        // is mounted inside something else.
        mounted.Parts!.Add(new CrewPartDefinition { Identifier = "head", Slots = [new() { Identifier = "hat", Part = Kid().Parts![0] }] });
        CrewCharacter? built = null;
        factory.Assemble(mounted, (_, c) => built = c);
        _scope.host.RunUntil(() => built != null, maxFrames: 30);
        built!.sceneObject.SetActive(true);
        var unmount = On<UnmountPreviewProcessor>();
        unmount.ProcessPreviewCharacter(built, mounted);
        // The body has moved up to take the head's place as the first part of the definition.
        Assert.Equal("body", mounted.Parts[0].Identifier);
        var body = CrewCharacterFactory.GetPart(built, "body")!;
        // The built character follows: the hat slot no longer holds the body, and the body's layer
        // hangs directly from the character's own layer.
        Assert.NotSame(body, CrewCharacterFactory.GetSlot(built, "hat")!.ChildPart);
        Assert.Same(built.GetComponent<PimoCore.Depth.Layer>(), body.Layer!.Parent);

        // In a plain Kid the body is the top part already, so there is nothing to unmount and the
        // definition must not change.
        string before = Kid().ToJson(false);
        var plain = Kid();
        unmount.ProcessPreviewCharacter(built, plain);
        Assert.Equal(before, plain.ToJson(false));
    }

    [Fact]
    public void The_behaviour_and_rig_driver_processors_switch_off_their_drivers_inactive_ones_too()
    {
        var character = new SceneObject("kid").AddComponent<CrewCharacter>();
        var head = new SceneObject("head");
        head.transform.SetParent(character.transform, false);
        // The head is inactive, so a component search that passes over inactive objects would miss
        // the second driver of each kind.
        head.SetActive(false);
        var behaviours = new[] { character.sceneObject.AddComponent<PimoPlayset.Rigs.Behaviours.RigBehaviourDriver>(), head.AddComponent<PimoPlayset.Rigs.Behaviours.RigBehaviourDriver>() };
        var rigs = new[] { character.sceneObject.AddComponent<PimoPlayset.Rigs.RigDriver>(), head.AddComponent<PimoPlayset.Rigs.RigDriver>() };

        On<RigDriverOptionProcessor>().ProcessPreviewCharacter(character, Kid());
        Assert.All(rigs, d => Assert.False(d.enabled));
        // Checked before the behaviour processor runs, to show that the rig processor leaves
        // drivers of the other kind enabled.
        Assert.All(behaviours, d => Assert.True(d.enabled));
        On<BehaviourPreviewProcessor>().ProcessPreviewCharacter(character, Kid());
        Assert.All(behaviours, d => Assert.False(d.enabled));

        // Switched on again, since the last assertion would otherwise hold even if the post
        // processor did nothing.
        foreach (var d in behaviours) d.enabled = true;
        On<BehaviourOptionPostProcessor>().PostProcessCharacterOption(character);
        Assert.All(behaviours, d => Assert.False(d.enabled));
    }

    [Fact]
    public void The_rotation_limit_processor_gives_every_spring_of_the_preview_its_limit_inactive_ones_too()
    {
        var character = new SceneObject("kid").AddComponent<CrewCharacter>();
        var arm = new SceneObject("arm");
        arm.transform.SetParent(character.transform, false);
        arm.SetActive(false);
        var springs = new[] { character.sceneObject.AddComponent<PimoPlayset.Core.RotationSpring>(), arm.AddComponent<PimoPlayset.Core.RotationSpring>() };
        // One spring starts at 45 and the other at its own default, and both must end at the
        // processor's limit of 3.
        springs[0].RotationLimit = 45f;
        var processor = On<RotationLimitProcessor>();
        Assert.Equal(3f, processor.RotationLimit);
        var definition = Kid();
        string before = definition.ToJson(false);
        processor.ProcessPreviewCharacter(character, definition);
        Assert.All(springs, s => Assert.Equal(3f, s.RotationLimit));
        // The limit concerns only the built character, so the definition step leaves the JSON as
        // it was.
        processor.ProcessFinalPreviewDefinition(definition);
        Assert.Equal(before, definition.ToJson(false));
    }
}

/*
 * Checks the hair step and the body step through a recording view, including which option is
 * preselected, how new marks are shown and how a skin pick reaches options already built. The hair
 * test wires its option providers by hand, while the body tests share the Body helper, which
 * starts the world after all references are set. A showing makes the step fill the view, and picks
 * are then raised by index. Built options and previews take several frames, so tests run the host
 * until a condition holds before reading them.
 */
using Engine;
using Engine.Testing;
using PimoCrew;
using PimoCrew.Creator;
using PimoCrew.Creator.Outfits;
using PimoCrew.Creator.Providers;
using PimoCrew.Creator.Views;
using PimoCrew.Identifiers;
using static Pimo.Tests.Creator.CreatorFixtures;
using static Pimo.Tests.Creator.Steps.StepWorld;

namespace Pimo.Tests.Creator.Steps;

[Collection(EngineCollection.Name)]
public sealed class OutfitStepTests : IDisposable
{
    private StepWorld _world = null!;

    public void Dispose() => _world?.Dispose();

    /// <summary>
    /// The release date decides the new mark: an outfit with the default date counts as old, one
    /// released in June as new.
    /// </summary>
    private static OutfitInfo Info(string name, DateTime release, string slot, string part)
    {
        var outfit = Asset<OutfitInfo>(name);
        outfit.ReleaseAfter = release;
        outfit.PlainOutfitParts = [Plain(slot, part)];
        return outfit;
    }

    private static OutfitCollectionInfo Collection(params OutfitInfo[] outfits)
    {
        var collection = Asset<OutfitCollectionInfo>("collection");
        collection.Outfits = [.. outfits];
        return collection;
    }

    [Fact]
    public void New_marks_reach_the_screen_only_until_it_was_first_shown_also_after_a_rig_change()
    {
        _world = new StepWorld();
        var view = _world.Add<RecordingColoredView>("hair view");
        var step = view.sceneObject.AddComponent<HairStepController>();
        var options = view.sceneObject.AddComponent<OutfitOptionProvider>();
        var rigs = view.sceneObject.AddComponent<RigOutfitOptionProvider>();
        rigs.OutfitOptionProvider = options;
        rigs.RigOutfitCollections = [new() { RigPartInfo = Part("body"), OutfitCollection = Collection(Info("old", default, "feet", "boots"), Info("new", June, "feet", "crown")) }];
        var sub = view.sceneObject.AddComponent<OutfitStepSubcontroller>();
        sub.StepControllerComponent = step;
        sub.RigOutfitOptionProvider = rigs;
        step.ViewComponent = view.sceneObject.AddComponent<HairStepView>();
        step.Subcontroller = sub;
        _world.Start();
        view.Show(false);
        // The row keeps the order of the collection: "old" is unmarked and "new" is marked. The
        // kid wears the boots of "old", hence selection 0 below.
        Assert.Equal([false, true], view.Log.outfitFills[0].details.Select(d => d.IsNew));
        Assert.Equal(0, view.Log.outfitFills[0].selected);
        // The same rig is announced again to force a rebuild of the row, so the next fill has
        // fresh details in which the marks must stay off.
        sub.OnNewRig(_world.creator.CharacterDefinition, "body");
        view.Show(false);
        Assert.Equal([false, false], view.Log.outfitFills[^1].details.Select(d => d.IsNew));
        // Only the marks on the options depend on earlier showings; the step itself still reports
        // new content.
        Assert.True(step.HasNewContent);
        Assert.True(step.HasContent);
        view.PickOutfit(1);
        Assert.Equal("crown", CrewCharacterDefinitionUtil.FindSlot(_world.creator.CharacterDefinition, "feet")!.Part!.Identifier);
        // The row has two options, so 5 is out of range and the crown stays on.
        view.PickOutfit(5);
        Assert.Equal("crown", CrewCharacterDefinitionUtil.FindSlot(_world.creator.CharacterDefinition, "feet")!.Part!.Identifier);
    }

    /// <summary>A body step with options for the body rig: a plain one, one with a cap, one with boots.</summary>
    private (BodyStepController step, RecordingColoredView view) Body()
    {
        _world = new StepWorld(null, "body", "tail");
        var view = _world.Add<RecordingColoredView>("body view");
        var step = view.sceneObject.AddComponent<BodyStepController>();
        step.ViewComponent = view.sceneObject.AddComponent<BodyStepView>();
        var skin = Id<CharacterPropertyIdentifierInfo>("skin");
        step.SkinPropertyIdentifierInfo = skin;
        step.SkinColorPalette = Palette(Red, White, Blue);
        // A null part yields an outfit with no parts at all; the slot argument is then unused.
        static OutfitInfo Wearing(string name, string slot, string? part)
        {
            var outfit = Asset<OutfitInfo>(name);
            outfit.PlainOutfitParts = part == null ? [] : [Plain(slot, part)];
            return outfit;
        }
        // Positions matter here: 0 and 2 belong to the rig "tail", and of the three for "body"
        // only the one at 4 has the boots that the kid wears.
        step.BodyOptions =
        [
            new() { RigPartInfo = Part("tail"), BaseOutfit = Wearing("tail", "feet", null) },
            new() { RigPartInfo = Part("body"), BaseOutfit = Wearing("crowned", "feet", "crown") },
            new() { RigPartInfo = Part("tail"), BaseOutfit = Wearing("tail 2", "feet", null) },
            new() { RigPartInfo = Part("body"), BaseOutfit = Wearing("cap", "feet", "cap") },
            new() { RigPartInfo = Part("body"), BaseOutfit = Wearing("booted", "feet", "boots") },
        ];
        _world.Start();
        return (step, view);
    }

    [Fact]
    public void The_body_of_the_characters_rig_whose_outfit_it_wears_is_selected_else_the_earliest_of_the_lowest_score()
    {
        var (step, view) = Body();
        view.Show(false);
        // Five options were announced with the last one selected. The tail bodies count as options
        // too but do not win, since their rig is not the character's.
        Assert.Equal((5, 4), view.Log.countFills.Single());
        var body = step.BodyOptions;
        // The result is a position in the list passed in, not in BodyOptions. Neither candidate
        // has boots, so they tie and the first wins; in the next call the booted body sits at 1.
        Assert.Equal(0, step.BestCandidate(_world.creator.CharacterDefinition, [body[1], body[3]]));
        Assert.Equal(1, step.BestCandidate(_world.creator.CharacterDefinition, [body[1], body[4]]));
        Assert.Equal(-1, step.BestCandidate(_world.creator.CharacterDefinition, []));
        Assert.Equal(0, view.Log.colorFills.Single().selected);
    }

    [Fact]
    public void Ending_the_creator_scene_while_the_body_step_follows_its_screen_fails_nothing()
    {
        var (_, view) = Body();
        view.Show(false);
        EngineObject.Destroy(_world.root);
        _world.scope.host.RunFrames(1);
        Assert.DoesNotContain(_world.scope.log.messages, m => m.type is LogType.Exception or LogType.Error or LogType.Warning);
    }

    [Fact]
    public void A_skin_pick_redresses_the_built_body_options_with_the_new_colour()
    {
        var (step, view) = Body();
        view.Show(false);
        SceneObject? option = null;
        // Option 1 has to be built before the skin pick, as the test is about redressing an
        // existing object. The callback delivers it some frames later.
        view.Log.request!(1, (_, o) => option = o);
        _world.scope.host.RunUntil(() => option != null, maxFrames: 60);
        Assert.NotNull(option);
        Assert.True(option!.activeSelf);
        view.PickColor(2);
        Assert.Equal("blue", _world.creator.CharacterDefinition.Properties!["skin"]);
        _world.WaitForPreviews();
        Assert.Equal("blue", step.BodyOptions[1].CharacterDefinition!.Properties!["skin"]);
        // The option's definition turns blue before its object does. The object is read only once
        // no assembly is active for this option.
        _world.scope.host.RunUntil(() => step.BodyOptions[1].ActiveAssemblyHandle == null, maxFrames: 60);
        Assert.Equal("blue", option.GetComponent<PimoCrew.Rigs.CrewCharacter>()!.Properties!["skin"]);
        // The palette has colours 0 to 2, so 3 and -1 lie just outside either end and must leave
        // blue in place.
        view.PickColor(3);
        view.PickColor(-1);
        Assert.Equal("blue", _world.creator.CharacterDefinition.Properties!["skin"]);
        view.Hide(false);
        // Option 0 is a body of the other rig, so applying it would change the first part; "body"
        // staying there shows that the hidden step ignored it.
        view.PickOutfit(0);
        Assert.Equal("body", _world.creator.CharacterDefinition.Parts![0].Identifier);
    }
}

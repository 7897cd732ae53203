/*
 * Drives the colour-and-style steps of the character creator through a recording view and checks
 * both what the screen was told and what the character ends up wearing. Clothing and Wheelchair
 * build a StepWorld, put step, subcontroller and view adapter on one scene object, wire them and
 * only then start the world. A test then shows the view, raises picks on it, and reads view.Log
 * and the character definition. Previews are built over later frames, so tests call
 * WaitForPreviews before checking that nothing more was applied. Indices in the assertions are
 * positions in the Style and colour lists given to Rig.
 */
using Engine;
using Engine.Testing;
using PimoCrew;
using PimoCrew.Creator;
using PimoCrew.Creator.Outfits;
using PimoCrew.Creator.Views;
using static Pimo.Tests.Creator.Steps.StepWorld;

namespace Pimo.Tests.Creator.Steps;

[Collection(EngineCollection.Name)]
public sealed class ColoredStepTests : IDisposable
{
    /// <summary>
    /// Filled by the test itself or by its helper, as the starting character differs from test to
    /// test. xUnit makes a new instance for each test, so no world is shared between them.
    /// </summary>
    private StepWorld _world = null!;

    /// <summary>
    /// The null check covers a test that fails before its world was assigned.
    /// </summary>
    public void Dispose() => _world?.Dispose();

    /// <summary>A clothing step over feet styles: crown (red, white, blue) and boots (red, white, blue).</summary>
    private (ClothingStepController step, ColoredPartSubcontroller sub, RecordingColoredView view) Clothing(CrewCharacterDefinition? kid = null, bool force = true, params ColoredOptionSubcontroller.RigColoredPartOutfitCollection[] rigs)
    {
        _world = new StepWorld(kid);
        var view = _world.Add<RecordingColoredView>("clothing view");
        var step = view.sceneObject.AddComponent<ClothingStepController>();
        var sub = view.sceneObject.AddComponent<ColoredPartSubcontroller>();
        sub.StepControllerComponent = step;
        sub.ForceSelection = force;
        // With no rigs passed, the order here fixes the indices that tests use: crown is style 0
        // and boots style 1, red is colour 0, white 1 and blue 2. So the pair (1, 2) means blue
        // boots.
        sub.RigOutfitCollections = rigs.Length > 0 ? rigs : [Rig("body", Set(Style("feet", "crown", Red, White, Blue), Style("feet", "boots", Red, White, Blue)))];
        step.ViewComponent = view.sceneObject.AddComponent<ClothingStepView>();
        step.Subcontroller = sub;
        _world.Start();
        return (step, sub, view);
    }

    [Fact]
    public void A_character_wearing_no_option_is_dressed_once_in_the_nearest_style_in_its_colour_nearest_white()
    {
        var (_, sub, view) = Clothing(KidInBoots("boots", "green"));
        var found = new List<(int, int)>();
        // The event reports style and colour as indices. Green is not on offer, so the kid in
        // green boots gives (1, 1): the boots it already wears, in white.
        sub.NoMatchingOutfitFound += (_, option, color) => found.Add((option, color));
        view.Show(false);
        Assert.Equal([(1, 1)], found);
        Assert.Equal("white", _world.Feet!.Properties![ColorKey]);
        Assert.Equal("boots", _world.Feet.Identifier);
        // Checked again once the previews are done, because a second dressing caused by a finished
        // preview would add another entry to the list.
        _world.WaitForPreviews();
        Assert.Equal([(1, 1)], found);
        Assert.Equal(1, sub.SelectedOutfitData!.OutfitCollectionIndex);
    }

    [Fact]
    public void Without_a_forced_selection_nothing_is_applied_and_both_rows_select_none()
    {
        var (_, sub, view) = Clothing(KidInBoots("boots", "green"), force: false);
        view.Show(false);
        Assert.Equal("green", _world.Feet!.Properties![ColorKey]);
        Assert.Equal(-1, view.Log.outfitFills.Single().selected);
        // The fill and the later select calls differ here: the row is filled with its three
        // colours at position 0, yet the last selection sent is -1, so no colour shows as chosen.
        Assert.Equal((3, 0), (view.Log.colorFills.Single().colors.Length, view.Log.colorFills.Single().selected));
        Assert.Equal(-1, view.Log.selectedOutfits.Last());
        Assert.Equal(-1, view.Log.selectedColors.Last());
        Assert.Null(sub.SelectedOutfitData);
    }

    [Fact]
    public void A_colour_keeps_the_colour_row_and_a_style_refills_it_with_its_own_colours()
    {
        var (_, sub, view) = Clothing(KidInBoots("boots", "red"));
        view.Show(false);
        // Boots are style 1 and red is colour 0, so the worn outfit is found exactly and nothing
        // has to be replaced.
        Assert.Equal((1, 0), (view.Log.outfitFills.Single().selected, view.Log.colorFills.Single().selected));
        view.PickColor(2);
        Assert.Equal("blue", _world.Feet!.Properties![ColorKey]);
        _world.WaitForPreviews();
        // Still the one fill from Show: picking a colour moves the selection but does not rebuild
        // the row, even after the new preview arrives.
        Assert.Single(view.Log.colorFills);
        Assert.Equal((1, 2), (sub.SelectedOutfitData!.OutfitCollectionIndex, sub.SelectedOutfitData.OutfitIndex));
        view.PickOutfit(0);
        Assert.Equal(("crown", "blue"), (_world.Feet!.Identifier, _world.Feet.Properties![ColorKey]));
        _world.WaitForPreviews();
        // Taking the crown causes the second fill. Blue carries over from the boots and is colour
        // 2 in the crown's list too.
        Assert.Equal(2, view.Log.colorFills.Count);
        Assert.Equal(2, view.Log.colorFills[1].selected);
    }

    [Fact]
    public void Ending_the_creator_scene_while_the_step_follows_its_screen_fails_nothing()
    {
        var (_, _, view) = Clothing(KidInBoots("boots", "red"));
        view.Show(false);
        // The view is left showing on purpose, so the step is still subscribed when its scene
        // goes. The frame that follows lets teardown run before the log is read.
        EngineObject.Destroy(_world.root);
        _world.scope.host.RunFrames(1);
        Assert.DoesNotContain(_world.scope.log.messages, m => m.type is LogType.Exception or LogType.Error or LogType.Warning);
    }

    [Fact]
    public void A_pick_while_the_step_is_hidden_applies_nothing()
    {
        var (_, _, view) = Clothing(KidInBoots("boots", "red"));
        view.Show(false);
        view.Hide(false);
        // Both indices are valid, crown and blue, so the unchanged red boots show that being
        // hidden stops the picks, not a range check.
        view.PickOutfit(0);
        view.PickColor(2);
        Assert.Equal(("boots", "red"), (_world.Feet!.Identifier, _world.Feet.Properties![ColorKey]));
    }

    [Fact]
    public void A_rig_without_styles_offers_no_step_and_an_empty_colour_row_rather_than_a_style_that_is_not_there()
    {
        // The only collection belongs to the rig "critter", which is not the character's, so no
        // style is found for it.
        var (step, sub, view) = Clothing(null, true, Rig("critter", Set(Style("feet", "crown", Red))));
        Assert.False(step.HasContent);
        view.Show(false);
        Assert.Empty(view.Log.outfitFills.Single().details);
        Assert.Equal((0, -1), (view.Log.colorFills.Single().colors.Length, view.Log.colorFills.Single().selected));
        // With no styles even index 0 is out of range; both lookups answer null instead of
        // throwing.
        Assert.Null(sub.GetOutfitWithColorIndex(0));
        Assert.Null(sub.GetOutfitWithClosestToSelectedColor(0));
    }

    /// <summary>A wheelchair step: no wheelchair (red, white, blue) and the chair ("crown" as the mount, seat "seat").</summary>
    private (WheelchairStepController step, ColoredMountSubcontroller sub, RecordingColoredView view) Wheelchair()
    {
        _world = new StepWorld();
        var view = _world.Add<RecordingColoredView>("wheelchair view");
        var step = view.sceneObject.AddComponent<WheelchairStepController>();
        var sub = view.sceneObject.AddComponent<ColoredMountSubcontroller>();
        sub.StepControllerComponent = step;
        // The null part is the no-wheelchair style, at index 0. Both styles list the same three
        // colours, so a colour index means the same colour in either.
        sub.RigOutfitCollections = [Rig("body", Set(Style("seat", null, Red, White, Blue), Style("seat", "crown", Red, White, Blue)))];
        step.ViewComponent = view.sceneObject.AddComponent<WheelchairStepView>();
        step.Subcontroller = sub;
        _world.Start();
        return (step, sub, view);
    }

    [Fact]
    public void The_colour_picked_is_kept_for_the_no_wheelchair_style_and_taking_it_unmounts_the_character()
    {
        var (step, sub, view) = Wheelchair();
        // The test's mount part has no seat of its own: the factory says so when it seats the character.
        _world.scope.log.Expect(LogType.Warning, "Slot not found").Expect(LogType.Warning, "Slot not found");
        view.Show(false);
        Assert.Equal(0, sub.SelectedOutfitData!.OutfitCollectionIndex);
        Assert.Equal(Red.Colors[0], step.PreferredColor);
        view.PickOutfit(1);
        // The mount becomes the first part of the definition, in the place where "body" stands
        // again once the wheelchair is taken away.
        Assert.Equal("crown", _world.creator.CharacterDefinition.Parts![0].Identifier);
        _world.WaitForPreviews();
        view.PickColor(2);
        Assert.Equal(Blue.Colors[0], step.PreferredColor);
        Assert.Equal("blue", _world.creator.CharacterDefinition.Parts![0].Properties![ColorKey]);
        _world.WaitForPreviews();
        view.PickOutfit(0);
        // No chair is left to show the colour, so blue survives only as the step's preference; the
        // selected data below keeps it as colour index 2.
        Assert.Equal(Blue.Colors[0], step.PreferredColor);
        Assert.Equal("body", _world.creator.CharacterDefinition.Parts![0].Identifier);
        _world.WaitForPreviews();
        Assert.Equal((0, 2), (sub.SelectedOutfitData!.OutfitCollectionIndex, sub.SelectedOutfitData.OutfitIndex));
    }

    [Fact]
    public void The_colour_row_is_empty_while_no_wheelchair_is_chosen_and_filled_while_a_chair_is()
    {
        // The character is seated once in this test, hence one expected warning. The test above
        // seats it twice, by the style pick and again by the colour pick.
        var (_, sub, view) = Wheelchair();
        // The test's mount part has no seat of its own: the factory says so when it seats the character.
        _world.scope.log.Expect(LogType.Warning, "Slot not found");
        view.Show(false);
        Assert.Equal((0, -1), (view.Log.colorFills.Single().colors.Length, view.Log.colorFills.Single().selected));
        view.PickOutfit(1);
        _world.WaitForPreviews();
        Assert.Equal(2, view.Log.colorFills.Count);
        Assert.Equal((3, 0), (view.Log.colorFills[1].colors.Length, view.Log.colorFills[1].selected));
        view.PickOutfit(0);
        _world.WaitForPreviews();
        Assert.Equal("body", _world.creator.CharacterDefinition.Parts![0].Identifier);
        Assert.Equal(3, view.Log.colorFills.Count);
        // The third fill empties the row again: the no-wheelchair style has three colours of its
        // own, but they are not offered on the screen.
        Assert.Empty(view.Log.colorFills[2].colors);
        Assert.Equal(0, sub.SelectedOutfitData!.OutfitCollectionIndex);
    }

    [Fact]
    public void Without_wheelchair_options_the_default_colour_is_white_and_nothing_is_selected()
    {
        _world = new StepWorld();
        var sub = _world.Add<ColoredMountSubcontroller>("chairs");
        _world.Start();
        // Called by hand because no step controller is attached here to pass the rig on. The
        // subcontroller has no collections, so its default colour falls back to white.
        sub.InitializeNewRig(_world.creator.CharacterDefinition);
        Assert.Equal(Engine.Color.white, sub.GetDefaultColor());
        Assert.Null(sub.GetOutfitWithColorIndex(0));
        Assert.Null(sub.GetOutfitWithClosestToSelectedColor(0));
    }
}

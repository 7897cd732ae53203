/*
 * Exercises the one-row outfit steps, two coloured steps, the accessories rows, the costume tabs
 * and the voice step against recording or fake views. Helpers build a StepWorld, attach step,
 * subcontroller and view, supply the options and call Start last; the tests then show the view and
 * pick by index. Theories run one scenario over several step types, with the AddStep helpers
 * choosing the types from a name. Throughout, a pick raised before the first showing or after
 * hiding must leave the character as it was, and an out-of-range pick must not dress it.
 */
using Engine;
using Engine.Testing;
using PimoCrew;
using PimoCrew.Content;
using PimoCrew.Creator;
using PimoCrew.Creator.Outfits;
using PimoCrew.Creator.Providers;
using PimoCrew.Creator.Views;
using PimoCrew.Identifiers;
using static Pimo.Tests.Creator.CreatorFixtures;
using static Pimo.Tests.Creator.Steps.StepWorld;
using static PimoCrew.CrewCharacterDefinition;

namespace Pimo.Tests.Creator.Steps;

/// <summary>The one-row outfit steps, the several-row accessories step, the costume tabs and the voice step.</summary>
[Collection(EngineCollection.Name)]
public sealed class RowStepTests : IDisposable
{
    private StepWorld _world = null!;

    public void Dispose() => _world?.Dispose();

    /// <summary>
    /// With a null part the outfit still names its slot, which is what makes it a no-item option:
    /// picking it empties that slot.
    /// </summary>
    private static OutfitInfo Wear(string name, string slot, string? part)
    {
        var outfit = Asset<OutfitInfo>(name);
        outfit.PlainOutfitParts = [new OutfitInfo.PlainOutfitPart { Slot = Id<SlotIdentifierInfo>(slot), Part = part == null ? null : Part(part) }];
        return outfit;
    }

    /// <summary>
    /// Gives the object a row of options for the body rig. The order of the outfits is the order of
    /// the options, so a test picks by argument position. Both providers are added to the object
    /// passed in, which is why steps with several rows use one object per row.
    /// </summary>
    private static RigOutfitOptionProvider Row(SceneObject on, params OutfitInfo[] outfits)
    {
        var collection = Asset<OutfitCollectionInfo>("collection");
        collection.Outfits = [.. outfits];
        var rigs = on.AddComponent<RigOutfitOptionProvider>();
        rigs.OutfitOptionProvider = on.AddComponent<OutfitOptionProvider>();
        rigs.RigOutfitCollections = [new() { RigPartInfo = Part("body"), OutfitCollection = collection }];
        return rigs;
    }

    /// <summary>The step of a kind on <paramref name="on"/>, its subcontroller, and its adapter over the recording view there.</summary>
    private static OutfitStepSubcontroller AddStep(SceneObject on, string kind) => kind switch
    {
        "accessory" => AddStep<AccessoryStepController, IAccessoryStepView, AccessoryStepView>(on),
        "head shape" => AddStep<HeadShapeStepController, IHeadShapeStepView, HeadShapeView>(on),
        "footwear" => AddStep<FootwearStepController, IFootwearStepView, FootwearStepView>(on),
        "hat" => AddStep<HatStepController, IHatStepView, HatStepView>(on),
        "skin feature" => AddStep<SkinFeatureStepController, ISkinFeatureStepView, SkinFeatureStepView>(on),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// The constraints tie the three types together: the step expects a TView, and the adapter is a
    /// component that implements it, so it can serve as ViewComponent. The option row is left for
    /// the caller to set before the world starts.
    /// </summary>
    private static OutfitStepSubcontroller AddStep<TStep, TView, TAdapter>(SceneObject on)
        where TStep : OutfitStepController<TView>
        where TView : class, ICharacterCreatorStepView
        where TAdapter : Component, TView
    {
        var step = on.AddComponent<TStep>();
        var sub = on.AddComponent<OutfitStepSubcontroller>();
        sub.StepControllerComponent = step;
        step.Subcontroller = sub;
        step.ViewComponent = on.AddComponent<TAdapter>();
        return sub;
    }

    /// <summary>A one-row step whose feet row is nothing, the boots the kid wears and a crown.</summary>
    private IRecordingView Shoes(string kind)
    {
        _world = new StepWorld();
        // The skin feature step gets the recording view with colours, the other kinds the plain
        // one. Both share IRecordingView, so tests need not know which they got.
        IRecordingView view = kind == "skin feature" ? _world.Add<RecordingColoredView>(kind + " view") : _world.Add<RecordingPlainView>(kind + " view");
        var on = ((Component)view).sceneObject;
        var sub = AddStep(on, kind);
        // Fixes the indices used below: 0 empties the slot, 1 is the boots already worn, 2 is the
        // crown.
        sub.RigOutfitOptionProvider = Row(on, Wear("bare feet", "feet", null), Wear("boots", "feet", "boots"), Wear("crown", "feet", "crown"));
        _world.Start();
        return view;
    }

    /// <summary>
    /// The flag says whether the step redresses its built options after a new preview. Only the
    /// second theory reads it; the first takes the same list and discards it.
    /// </summary>
    public static TheoryData<string, bool> PlainSteps => new()
    {
        { "accessory", true },
        { "head shape", true },
        { "skin feature", true },
        { "footwear", false },
        { "hat", false },
    };

    [Theory]
    [MemberData(nameof(PlainSteps))]
    public void The_no_item_option_empties_the_slot_and_a_pick_while_hidden_or_before_the_row_applies_nothing(string kind, bool _)
    {
        var view = Shoes(kind);
        // No row has been filled yet, so even a valid index must do nothing; option 0 would
        // otherwise take the boots off.
        view.PickOutfit(0);
        Assert.Equal("boots", _world.Feet!.Identifier);
        view.Show(false);
        Assert.Equal(1, view.Log.outfitFills.Single().selected);
        Assert.Equal(1, view.Log.selectedOutfits.Last());
        view.PickOutfit(0);
        // The slot itself remains in the definition, only its part is gone, so Feet is not null
        // while its identifier is.
        Assert.Null(_world.Feet!.Identifier);
        _world.WaitForPreviews();
        // Checks the built preview as well as the definition. Inactive children are included in
        // the search, so the slot is found even if the preview is not active.
        var feet = _world.creator.CharacterPreview!.GetComponentsInChildren<PimoCrew.Rigs.CrewSlot>(true).Single(s => s.Identifier == "feet");
        Assert.Null(feet.ChildPart);
        view.PickOutfit(2);
        Assert.Equal("crown", _world.Feet!.Identifier);
        view.Hide(false);
        view.PickOutfit(1);
        Assert.Equal("crown", _world.Feet!.Identifier);
    }

    [Theory]
    [MemberData(nameof(PlainSteps))]
    public void After_a_pick_the_built_options_are_redressed_only_by_the_steps_that_follow_the_preview(string kind, bool follows)
    {
        var view = Shoes(kind);
        view.Show(false);
        SceneObject? crown = null;
        // Only option 2 is ever requested, so it is the only built option that a later pick could
        // redress.
        view.Log.request!(2, (_, o) => crown = o);
        _world.scope.host.RunUntil(() => crown != null, maxFrames: 60);
        Assert.NotNull(crown);
        view.PickOutfit(0);
        _world.WaitForPreviews();
        // A following step is given up to 30 frames to report its change. For the others there is
        // no event to wait for, so all 30 frames run, giving an unwanted redress time to show up.
        if (follows) _world.scope.host.RunUntil(() => view.Log.modified.Count > 0, maxFrames: 30);
        else _world.scope.host.RunFrames(30);
        // Repeats are dropped because one option may be reported more than once; what counts is
        // that no option but the built one appears.
        Assert.Equal(follows ? [2] : [], view.Log.modified.Distinct());
    }

    [Fact]
    public void A_rig_change_while_the_hat_step_is_hidden_clears_its_row_and_the_next_showing_builds_it_for_the_new_outfit()
    {
        var view = Shoes("hat");
        view.Show(false);
        view.Hide(false);
        // Taken after hiding, so clears made by the showing or the hiding itself are not credited
        // to the rig change.
        int clears = view.Log.clears;
        // The test's equivalence lists no parts for the rig, so the head and the boots are taken off.
        _world.scope.log.Expect(LogType.Warning, "No part found to replace").Expect(LogType.Warning, "No part found to replace");
        // The rig applied is the one the kid already has, and it still counts as a change: the
        // hidden step drops its row.
        _world.creator.ApplyCharacterRig("body");
        Assert.True(view.Log.clears > clears);
        view.Show(false);
        Assert.Null(_world.Feet!.Identifier);
        Assert.Equal(2, view.Log.outfitFills.Count);
        // The boots were taken off with the rig change, so the bare-feet option at 0 now matches
        // where the boots at 1 did before.
        Assert.Equal(0, view.Log.outfitFills[^1].selected);
    }

    public static TheoryData<string> ColoredSteps => ["eyewear", "head covering"];

    /// <summary>
    /// The counterpart of AddStep for steps with a colour row: it uses a ColoredPartSubcontroller,
    /// whose styles the caller sets directly instead of through option providers.
    /// </summary>
    private static ColoredPartSubcontroller AddColoredStep<TStep, TView, TAdapter>(SceneObject on)
        where TStep : ColoredPartStep<TView>
        where TView : class, ICharacterCreatorStepView
        where TAdapter : Component, TView
    {
        var step = on.AddComponent<TStep>();
        var sub = on.AddComponent<ColoredPartSubcontroller>();
        sub.StepControllerComponent = step;
        step.Subcontroller = sub;
        step.ViewComponent = on.AddComponent<TAdapter>();
        return sub;
    }

    [Theory]
    [MemberData(nameof(ColoredSteps))]
    public void A_coloured_step_applies_the_picked_style_in_the_worn_colour_and_nothing_while_hidden(string kind)
    {
        _world = new StepWorld(KidInBoots("boots", "white"));
        var view = _world.Add<RecordingColoredView>(kind + " view");
        // Any name other than "eyewear" builds the head covering step, so a new entry in
        // ColoredSteps needs its own branch here.
        var sub = kind == "eyewear"
            ? AddColoredStep<EyewearStepController, IEyewearStepView, EyewearStepView>(view.sceneObject)
            : AddColoredStep<HeadCoveringStepController, IHeadCoveringStepView, HeadCoveringStepView>(view.sceneObject);
        sub.RigOutfitCollections = [Rig("body", Set(Style("feet", "crown", Red, White, Blue), Style("feet", "boots", Red, White, Blue)))];
        _world.Start();
        view.PickOutfit(0);
        Assert.Equal("boots", _world.Feet!.Identifier);
        view.Show(false);
        // Boots are style 1 and white is colour 1, so the row opens on what the kid wears and the
        // crown picked next comes in white.
        Assert.Equal((1, 1), (view.Log.outfitFills.Single().selected, view.Log.colorFills.Single().selected));
        view.PickOutfit(0);
        Assert.Equal(("crown", "white"), (_world.Feet!.Identifier, _world.Feet.Properties![ColorKey]));
        _world.WaitForPreviews();
        view.Hide(false);
        // Blue is on offer at 2, so white remaining shows that the hidden step ignored the pick.
        view.PickColor(2);
        Assert.Equal("white", _world.Feet!.Properties![ColorKey]);
    }

    /// <summary>The accessories step over a neck row of 12 (the kid's head at 9) and a feet row of 7 (its boots at 4).</summary>
    private (AccessoriesStepController step, FakeAccessoriesView view) Accessories()
    {
        _world = new StepWorld();
        var view = _world.Add<FakeAccessoriesView>("accessories view");
        var step = view.sceneObject.AddComponent<AccessoriesStepController>();
        // Each row lives on its own child object, because Row adds a pair of providers to the
        // object it is given.
        var necks = new SceneObject("necks").AddComponent<OutfitStepSubcontroller>();
        var feet = new SceneObject("feet").AddComponent<OutfitStepSubcontroller>();
        necks.transform.SetParent(view.transform, false);
        feet.transform.SetParent(view.transform, false);
        // Only neck 9 uses the head the kid already has, so it is the single match in the row; the
        // other eleven share the crown.
        necks.RigOutfitOptionProvider = Row(necks.sceneObject, [.. Enumerable.Range(0, 12).Select(i => Wear("neck " + i, "neck", i == 9 ? "head" : "crown"))]);
        // Feet 4 matches the worn boots. Feet 2 has a part that no other option uses, so a test
        // can tell that exactly this one was applied.
        feet.RigOutfitOptionProvider = Row(feet.sceneObject, [.. Enumerable.Range(0, 7).Select(i => Wear("feet " + i, "feet", i == 4 ? "boots" : i == 2 ? "cap" : "crown"))]);
        necks.StepControllerComponent = step;
        feet.StepControllerComponent = step;
        step.ViewComponent = view;
        // The order sets the row numbers that the view uses: necks are row 0 and feet row 1.
        step.Subcontrollers = [necks, feet];
        _world.Start();
        return (step, view);
    }

    [Fact]
    public void Rows_of_12_and_7_open_at_one_shared_position_below_7_with_the_worn_accessories_selected_each_row_once_per_showing()
    {
        var (step, view) = Accessories();
        var positions = new HashSet<int>();
        // The opening position is random, so the loop asks only that each one is in range and that
        // more than one value turns up over 16 showings.
        for (int showing = 0; showing < 16; showing++)
        {
            // Halfway through, the step is disabled and enabled while hidden. Its random index
            // returns to -1, and the exact lists checked below would show doubled entries if
            // re-enabling left two subscriptions behind.
            if (showing == 8)
            {
                step.enabled = false;
                step.enabled = true;
                Assert.Equal(-1, step.RandomOutfitIndex);
            }
            view.outfitFills.Clear();
            view.selectedOutfits.Clear();
            view.Show(false);
            Assert.Equal([0, 1], view.outfitFills.Select(f => f.row));
            Assert.Equal([12, 7], view.outfitFills.Select(f => f.details.Length));
            // The fill carries the shared random position, not the worn option. It must suit the
            // shorter row of 7, so it stays within 0 to 6 even though the necks have 12.
            int position = view.outfitFills[0].selected;
            Assert.InRange(position, 0, 6);
            Assert.Equal(position, view.outfitFills[1].selected);
            // The worn accessories arrive separately, through the select calls: neck 9 and feet 4,
            // once per row in this showing.
            Assert.Equal([(0, 9), (1, 4)], view.selectedOutfits);
            positions.Add(position);
            view.Hide(false);
        }
        Assert.True(positions.Count > 1, "every showing opened at the same position");
        // Both rows still have their request function after the last hiding, so hiding alone does
        // not unregister them.
        Assert.Equal([0, 1], view.requests.Keys.Order());
    }

    [Fact]
    public void A_pick_applies_the_rows_outfit_and_names_its_subcontroller_and_nothing_while_hidden()
    {
        var (step, view) = Accessories();
        var picks = new List<(OutfitStepSubcontroller, string?)>();
        // The outfit is reduced to its name, with null standing for a pick that found none.
        step.AccessoryOptionDidChange += (sub, outfit) => picks.Add((sub, outfit?.Name));
        view.Pick(1, 2);
        Assert.Empty(picks);
        view.Show(false);
        view.Pick(1, 2);
        Assert.Equal("cap", _world.Feet!.Identifier);
        Assert.Equal([(step.Subcontrollers[1]!, "feet 2")], picks);
        // The neck row ends at 11. The event is still raised for such a pick and names the right
        // subcontroller, but carries no outfit.
        view.Pick(0, 40);
        Assert.Equal((step.Subcontrollers[0]!, (string?)null), picks[^1]);
        view.Hide(false);
        view.Pick(1, 0);
        // Two is the count from before hiding, the cap pick and the out-of-range pick, so this
        // last pick raised nothing.
        Assert.Equal(2, picks.Count);
        Assert.Equal("cap", _world.Feet!.Identifier);
    }

    [Fact]
    public void Ending_the_creator_scene_while_the_accessories_step_follows_its_screen_fails_nothing()
    {
        _world = new StepWorld();
        var view = _world.Add<RecordingMultiView>("accessories view");
        var step = view.sceneObject.AddComponent<AccessoriesStepController>();
        var necks = new SceneObject("necks").AddComponent<OutfitStepSubcontroller>();
        necks.transform.SetParent(view.transform, false);
        necks.RigOutfitOptionProvider = Row(necks.sceneObject, Wear("neck", "neck", "crown"));
        necks.StepControllerComponent = step;
        // Uses the AccessoriesStepView adapter over a recording view rather than the fake, so the
        // adapter's own teardown is covered too. The view is still showing when the root is
        // destroyed.
        step.ViewComponent = view.sceneObject.AddComponent<AccessoriesStepView>();
        step.Subcontrollers = [necks];
        _world.Start();
        view.Show(false);
        EngineObject.Destroy(_world.root);
        _world.scope.host.RunFrames(1);
        Assert.DoesNotContain(_world.scope.log.messages, m => m.type is LogType.Exception or LogType.Error or LogType.Warning);
    }

    [Fact]
    public void The_costume_applies_the_best_style_once_when_nothing_matches_with_one_callback_of_each_kind_after_re_enabling()
    {
        _world = new StepWorld(KidInBoots("boots", "green"));
        var view = _world.Add<FakeCostumeView>("costume view");
        var step = view.sceneObject.AddComponent<CostumeStepController>();
        var feet = new SceneObject("feet tab").AddComponent<ColoredPartSubcontroller>();
        var necks = new SceneObject("neck tab").AddComponent<ColoredPartSubcontroller>();
        feet.transform.SetParent(view.transform, false);
        necks.transform.SetParent(view.transform, false);
        feet.RigOutfitCollections = [Rig("body", Set(Style("feet", "crown", Red, White, Blue), Style("feet", "boots", Red, White, Blue)))];
        necks.RigOutfitCollections = [Rig("body", Set(Style("neck", "head", Red, Blue), Style("neck", "crown", Red, Blue)))];
        // The neck tab may stay without a selection, so the forced dressing checked below can only
        // come from the feet tab.
        necks.ForceSelection = false;
        feet.StepControllerComponent = step;
        necks.StepControllerComponent = step;
        step.ViewComponent = view;
        step.Subcontrollers = [feet, necks];
        _world.Start();
        // Disabled and enabled once after Start, so that callbacks registered a second time would
        // be visible in the counts that follow.
        step.enabled = false;
        step.enabled = true;
        // Two tabs give two callbacks of each kind; registering again on enabling without removing
        // the old ones would give four.
        Assert.All(new[] { step.InitializeViewColorOptionsCallbacks.Count, step.InitializeViewOutfitOptionsCallbacks.Count, step.SelectViewColorOptionCallbacks.Count, step.SelectViewOutfitOptionCallbacks.Count, step.ViewOutfitOptionWasModifiedCallbacks.Count, step.ClearViewColorOptionsCallbacks.Count, step.ClearViewOutfitOptionsCallbacks.Count }, n => Assert.Equal(2, n));
        int changes = 0;
        _world.creator.DidChangeCharacter += _ => changes++;
        // The tab has not been shown, so a valid colour index changes nothing.
        view.PickColor(1, 1);
        Assert.Equal(0, changes);
        view.ShowTab(0);
        // Green boots match no option, so opening the tab dresses the kid exactly once, in white
        // boots. The count is checked again after the previews, when a second dressing could
        // follow.
        Assert.Equal(1, changes);
        Assert.Equal(("boots", "white"), (_world.Feet!.Identifier, _world.Feet.Properties![ColorKey]));
        // Showing tab 0 fills only that tab's rows; the neck tab gets nothing until it is opened
        // itself.
        Assert.Equal([0], view.outfitFills.Select(f => f.row));
        Assert.Equal([0], view.colorFills.Select(f => f.row));
        _world.WaitForPreviews();
        Assert.Equal(1, changes);
        view.ShowTab(1);
        view.PickOutfit(1, 1);
        Assert.Equal("crown", CrewCharacterDefinitionUtil.FindSlot(_world.creator.CharacterDefinition, "neck")!.Part!.Identifier);
        view.HideTab(1);
        // Hiding tab 1 hid the whole screen, so a pick for the feet tab is ignored as well,
        // although that tab was never hidden by name.
        view.PickColor(0, 2);
        Assert.Equal("white", _world.Feet!.Properties![ColorKey]);
    }

    /// <summary>A voice step whose rig has two configs: an early one (Chirpy, Sunny) and a later one (Bouncy, Sunny, Chirpy).</summary>
    private FakeVoiceView Voices(string? voice)
    {
        var kid = KidInBoots("boots", "red");
        // With null the property is not written, which stands for a character with no voice
        // chosen.
        if (voice != null) kid.Properties!["voice"] = voice;
        _world = new StepWorld(kid);
        var view = _world.Add<FakeVoiceView>("voice view");
        var step = view.sceneObject.AddComponent<VoiceStepController>();
        var sub = view.sceneObject.AddComponent<VoiceSubcontroller>();
        var icon = new SceneObject("icon");
        icon.SetActive(false);
        // The identifier is set to the plain name, as that is the string stored in the character's
        // voice property. All options share one inactive icon as template.
        VoiceSubcontroller.VoiceOptionConfig Option(string name)
        {
            var info = Asset<VoiceInfo>(name);
            info.Identifier = name;
            return new() { VoiceInfo = info, IconTemplate = icon };
        }
        sub.StepControllerComponent = step;
        sub.VoiceProperty = Id<CharacterPropertyIdentifierInfo>("voice");
        // Both entries are for the same rig, and their lists differ in length and order so that a
        // test can tell them apart: Chirpy is at 0 in the first and at 2 in the second.
        sub.RigVoiceOptionConfigs =
        [
            new() { Rig = Part("body"), VoiceOptionConfigs = [Option("Chirpy"), Option("Sunny")] },
            new() { Rig = Part("body"), VoiceOptionConfigs = [Option("Bouncy"), Option("Sunny"), Option("Chirpy")] },
        ];
        step.ViewComponent = view;
        step.Subcontroller = sub;
        _world.Start();
        return view;
    }

    [Fact]
    public void The_later_config_of_a_rig_fills_the_voices_with_the_stored_voice_selected_and_a_pick_before_the_fill_changes_nothing()
    {
        var view = Voices("Chirpy");
        // In the list that will be used, index 0 is Bouncy, so the stored Chirpy would change if
        // the early pick were accepted.
        view.Pick(0);
        Assert.Equal("Chirpy", _world.creator.CharacterDefinition.Properties!["voice"]);
        view.Show(false);
        var fill = view.outfitFills.Single();
        // Three options with selection 2 can only come from the later entry; the earlier one would
        // give two options and selection 0.
        Assert.Equal((3, 2), (fill.details.Length, fill.selected));
        Assert.All(fill.details, d => Assert.False(d.IsNew));
        Assert.Equal([(0, 2)], view.selectedOutfits);
        view.Pick(0);
        Assert.Equal("Bouncy", _world.creator.CharacterDefinition.Properties!["voice"]);
        view.Hide(false);
        // Index 1 is Sunny, a valid option, so Bouncy staying shows that the hidden step ignored
        // the pick.
        view.Pick(1);
        Assert.Equal("Bouncy", _world.creator.CharacterDefinition.Properties!["voice"]);
    }

    /// <summary>
    /// Covers a voice that is not offered, one that differs from an offered voice only in its
    /// capital letter, which shows that case matters, and no voice at all.
    /// </summary>
    [Theory]
    [InlineData("Whisper")]
    [InlineData("chirpy")]
    [InlineData(null)]
    public void A_voice_the_rig_does_not_offer_selects_nothing(string? voice)
    {
        var view = Voices(voice);
        view.Show(false);
        Assert.Equal(-1, view.outfitFills.Single().selected);
        // The row is still filled, with -1, but no separate select call follows, unlike the
        // matching case, which sends (0, 2).
        Assert.Empty(view.selectedOutfits);
    }
}

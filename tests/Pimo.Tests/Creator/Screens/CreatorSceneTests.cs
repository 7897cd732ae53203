/*
 * Tests a whole visit to the creator: loading a saved character, picking a step on the hub,
 * editing, and leaving with a save. CreatorSceneRig builds the scene inactive, so a test can still
 * write slot files, set hooks or add parts; Start then wakes it, and Ready runs frames until the
 * scene reports that it has loaded. Taps go straight to the touch observers, and results are read
 * from the views, the log and the JSON files in the scope's data folder. The last class checks the
 * analytics calls without a scene. Hooks and configuration are static, so tests set them before
 * the code that reads them.
 */
using Engine;
using Engine.Testing;
using Pimo.Tests.Crew;
using PimoCore.Depth;
using PimoCrew;
using PimoCrew.Analytics;
using PimoCrew.Creator;
using PimoCrew.Creator.Views;
using PimoCrew.Creator.Views.Controls;
using PimoCrew.Rigs;
using PimoCrew.Storage;
using PimoCrew.UI;
using PimoPlayset.Core;
using PimoTouch;
using static Pimo.Tests.Creator.Screens.ScreensFixtures;
using static PimoCrew.CrewCharacterDefinition;
using Touch = PimoTouch.Touch;

namespace Pimo.Tests.Creator.Screens;

/// <summary>A step that is its own screen: shows and hides at once, with fixed content flags.</summary>
public sealed class InstantStep : ScriptComponent, ICharacterCreatorStep, ICharacterCreatorStepView
{
    /// <summary>
    /// These flags are plain fields so that a test can set them after adding the component and
    /// before the scene starts.
    /// </summary>
    public bool hasContent = true;
    public bool hasNewContent;
    public bool allowReactions = true;

    public event Action<ICharacterCreatorStepView>? WillHide;

    public event Action<ICharacterCreatorStepView>? DidHide;

    public event Action<ICharacterCreatorStepView>? WillShow;

    public event Action<ICharacterCreatorStepView>? DidShow;

    /// <summary>
    /// The step returns itself, so the controller's step and the root view's option refer to the
    /// same object.
    /// </summary>
    public ICharacterCreatorStepView? View => this;

    public bool IsActiveEditingStep { get; set; }

    public bool HasContent => hasContent;

    public bool HasNewContent => hasNewContent;

    public bool AllowRandomCharacterPreviewReactions => allowReactions;

    public bool IsShown { get; private set; }

    /// <summary>
    /// Both events are raised before the call returns and the animated flag is ignored, so a switch
    /// to this step needs no frames. IsShown is already true when WillShow is raised.
    /// </summary>
    public void Show(bool animated)
    {
        IsShown = true;
        WillShow?.Invoke(this);
        DidShow?.Invoke(this);
    }

    /// <summary>
    /// IsShown is still true during WillHide and already false during DidHide, so a listener can
    /// tell the two moments apart.
    /// </summary>
    public void Hide(bool animated)
    {
        WillHide?.Invoke(this);
        IsShown = false;
        DidHide?.Invoke(this);
    }
}

/// <summary>
/// A creator scene built in code: the creator with a factory over test templates, the root view with a hub wheel and
/// two steps (one without content), the preview, and the scene's leave button.
/// </summary>
internal sealed class CreatorSceneRig : IDisposable
{
    public readonly CrewTemplates templates = new();
    public readonly CharacterCreatorSceneController scene;
    public readonly CharacterCreatorController creator;
    public readonly CharacterCreatorView root;
    public readonly HubStepView hub;
    public readonly WheelView wheel;
    public readonly InstantStep hair;
    public readonly InstantStep empty;
    public readonly BouncyScalingButton leave;
    public readonly BouncyScalingButton back;
    public readonly CharacterPreview preview;
    public readonly TouchArea leaveArea;
    public readonly TouchAreaObserver leaveObserver;
    public readonly SceneObject sceneObject;

    public CreatorSceneRig()
    {
        // The scene's controller registers with the navigator, which names scenes through the scene map.
        templates.Files.SceneMap();
        sceneObject = new SceneObject("Creator");
        // Inactive until Start, so that no component wakes before its references are set.
        sceneObject.SetActive(false);
        creator = Child(sceneObject, "Controller").AddComponent<CharacterCreatorController>();
        creator.CharacterFactory = Child(sceneObject, "Factory").AddComponent<CrewCharacterFactory>();
        creator.CharacterPreviewLayer = Child(sceneObject, "Masters").AddComponent<Layer>();
        creator.ResourceEquivalenceInfo = Equivalence();

        var hubObject = Child(sceneObject, "Hub");
        hub = hubObject.AddComponent<HubStepView>();
        var wheelObject = Child(hubObject, "Wheel");
        Child(wheelObject, "Signal").AddComponent<Signal>();
        // The wheel gets its content transform and detent count while still asleep, and the hub
        // gets the wheel.
        var content = Child(wheelObject, "Content");
        wheel = wheelObject.AddComponent<WheelView>();
        wheel.ContentTransformSetting = content.transform;
        wheel.DetentCount = 12;
        hub.WheelView = wheel;
        var hubStep = hubObject.AddComponent<HubStepController>();
        hubStep.ViewComponent = hub;

        hair = Child(sceneObject, "Hair").AddComponent<InstantStep>();
        hair.hasNewContent = true;
        // This step reports no content, so its icon is the one that must be gone from the wheel
        // once the scene is ready.
        empty = Child(sceneObject, "Wheelchair").AddComponent<InstantStep>();
        empty.hasContent = false;
        // The hub comes first, followed by the step that stays and the step that is dropped.
        creator.Steps = [hubStep, hair, empty];

        var previewObject = Child(sceneObject, "Preview");
        preview = previewObject.AddComponent<CharacterPreview>();
        preview.Layer = Child(previewObject, "Layer").AddComponent<Layer>();
        preview.CharacterCreatorComponent = creator;

        back = Button(sceneObject, "Back", out _, out _);
        leave = Button(sceneObject, "Leave", out leaveArea, out leaveObserver);

        var rootObject = Child(sceneObject, "Root");
        root = rootObject.AddComponent<CharacterCreatorView>();
        root.HubStepViewComponent = hub;
        root.CharacterPreview = preview;
        root.BackButton = back;
        var icon = new SceneObject("Icon");
        // The icon is a template shared by both steps and stays inactive itself.
        icon.SetActive(false);
        // The hub's own entry has no icon template and gets no place on the wheel. The other two
        // get a holder named after their step, such as "Hair Holder".
        root.ViewOptions =
        [
            new() { m_StepView = hub, m_CharacterPreview = CharacterCreatorView.PreviewSetting.Hub },
            new() { m_StepView = hair, m_HubIconTemplate = icon, m_CharacterPreview = CharacterCreatorView.PreviewSetting.Side },
            new() { m_StepView = empty, m_HubIconTemplate = icon, m_CharacterPreview = CharacterCreatorView.PreviewSetting.Side },
        ];
        creator.ViewComponent = root;

        scene = sceneObject.AddComponent<CharacterCreatorSceneController>();
        scene.CharacterCreatorComponent = creator;
        scene.CharacterCreatorViewComponent = root;
        scene.NavigateBackButton = leave;
        var random = sceneObject.AddComponent<RandomCharacter>();
        // The sole rig is "body", which is why tests that start without a usable save expect
        // "body" as the first part of the saved character.
        random.RigConfigs = [new() { Rig = CreatorFixtures.Part("body") }];
        scene.RandomCharacterCreator = random;
    }

    /// <summary>
    /// Builds a button whose spring carries its visibility: the tests read a TargetScale of 1 as
    /// shown and 0 as hidden. The area and observer are handed out so that a tap can be raised
    /// without a hit test.
    /// </summary>
    private static BouncyScalingButton Button(SceneObject parent, string name, out TouchArea area, out TouchAreaObserver observer)
    {
        var o = Child(parent, name);
        var body = o.AddComponent<Scaleable>();
        var spring = o.AddComponent<ScaleSpring>();
        spring.Scaleable = body;
        spring.Stiffness = 0.1f;
        spring.Damping = 0.2f;
        area = o.AddComponent<TouchArea>();
        observer = o.AddComponent<TouchAreaObserver>();
        var button = o.AddComponent<BouncyScalingButton>();
        button.Spring = spring;
        button.TouchHandler = observer;
        return button;
    }

    /// <summary>
    /// Lists the same "body" rig that the random character and Kid use.
    /// </summary>
    private static ResourceEquivalenceInfo Equivalence()
    {
        var equivalence = CreatorFixtures.Asset<ResourceEquivalenceInfo>("equivalence");
        equivalence.Rigs = [new() { RigPartInfo = CreatorFixtures.Part("body") }];
        return equivalence;
    }

    /// <summary>
    /// Makes a body with a head in its neck slot and the given part in its feet slot. The default
    /// "boots" matters: an outfit with "boots" then changes nothing, while one with "crown" swaps a
    /// part.
    /// </summary>
    public static CrewCharacterDefinition Kid(string feet = "boots")
    {
        var definition = new CrewCharacterDefinition();
        definition.Parts!.Add(new CrewPartDefinition
        {
            Identifier = "body",
            Slots = [new CrewSlotDefinition { Identifier = "neck", Part = new CrewPartDefinition { Identifier = "head" } }, new CrewSlotDefinition { Identifier = "feet", Part = new CrewPartDefinition { Identifier = feet } }],
        });
        return definition;
    }

    /// <summary>
    /// Wakes the whole scene at once. Slot files, hooks and extra components belong before this
    /// call.
    /// </summary>
    public void Start() => sceneObject.SetActive(true);

    /// <summary>
    /// Sends down and up with one touch in the same frame, so it counts as a tap. It reaches the
    /// observer even if the button is scaled away, so a test can also tap after leaving.
    /// </summary>
    public void TapLeave()
    {
        var touch = new Touch { Timestamp = Time.time };
        leaveObserver.OnTouchDown(leaveArea, touch);
        leaveObserver.OnTouchUp(leaveArea, touch);
    }

    /// <summary>
    /// Releases the templates alone. A test's using declaration runs this at the end of the method,
    /// before xUnit disposes the class and with it the scope.
    /// </summary>
    public void Dispose() => templates.Dispose();
}

[Collection(EngineCollection.Name)]
public sealed class CreatorSceneTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    private readonly string _data;

    public CreatorSceneTests()
    {
        // Must come before a rig starts, as the slot files are read from and written to this
        // folder.
        _data = _scope.UseDataFolder();
        _scope.host.SetScreenDpi(160f);
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Repeats the layout the storage uses, so slot 0 is PimoCrew/CharacterStorage/0.json under the
    /// data folder.
    /// </summary>
    private string SlotPath(int slot) => Path.Combine(_data, "PimoCrew", "CharacterStorage", slot + ".json");

    /// <summary>
    /// Writes the text directly instead of going through the storage, so a test can also plant a
    /// file that is no valid character.
    /// </summary>
    private void Store(int slot, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SlotPath(slot))!);
        File.WriteAllText(SlotPath(slot), text);
    }

    /// <summary>
    /// RunUntil gives back the number of frames it ran, so reaching the limit of 60 means the scene
    /// was not ready in time.
    /// </summary>
    private static void Ready(EngineTestScope scope, CreatorSceneRig rig) =>
        Assert.True(scope.host.RunUntil(() => rig.scene.IsReady, maxFrames: 60) < 60, "the creator became ready");

    [Fact]
    public void A_visit_loads_the_slot_opens_the_hub_without_empty_steps_edits_in_a_step_and_leaves_through_the_hook()
    {
        Store(0, CreatorSceneRig.Kid().ToJson(false));
        int exits = 0;
        // The hook counts its calls and returns true from the first one on, which lets the visit
        // end.
        CrewProjectConfig.ExitCreator = () => ++exits > 0;
        using var rig = new CreatorSceneRig();
        rig.Start();
        // Loading takes at least a frame, so the scene must not claim to be ready straight after
        // waking.
        Assert.False(rig.scene.IsReady);
        Ready(_scope, rig);

        Assert.Same(rig.hub, rig.root.CurrentView);
        // The wheelchair step reported no content, so just the hair icon is left.
        Assert.Equal(["Hair Holder"], rig.wheel.Elements.Select(e => e.Element.name));
        Assert.True(_scope.log.Logged(LogType.Log, "Wheelchair has no content, removing it!"));
        Assert.True(_scope.log.Logged(LogType.Log, "Hair has updated content!"));
        Assert.NotNull(rig.preview.PreviewCharacter);
        Assert.True(rig.preview.PreviewCharacter!.sceneObject.activeInHierarchy);
        Assert.Equal(1f, rig.leave.TargetScale);

        // The hair icon is picked; 0.2 s later the hub gives way to the hair step and the leave button hides.
        var holder = rig.hub.Holders[rig.hair];
        var tap = new Touch { Timestamp = Time.time };
        holder.TouchAreaObserver!.OnTouchUp(holder.TouchArea!, tap);
        // The pick alone must not switch the view yet; that happens during the 0.3 s run below.
        Assert.Same(rig.hub, rig.root.CurrentView);
        _scope.host.RunSeconds(0.3f);
        Assert.Same(rig.hair, rig.root.CurrentView);
        Assert.Equal(0f, rig.leave.TargetScale);
        Assert.Equal(1f, rig.back.TargetScale);

        // The stored file has "boots" on the feet, so finding "crown" there later proves that
        // leaving saved the edit.
        rig.creator.ApplyOutfit(CreatorFixtures.O("crown", default, ("feet", "crown")));
        _scope.host.RunFrames(5);
        rig.root.BackButtonAction();
        Assert.Same(rig.hub, rig.root.CurrentView);
        // Back on the hub the leave button is shown again, since leaving is offered there and not
        // inside a step.
        Assert.Equal(1f, rig.leave.TargetScale);

        rig.TapLeave();
        Assert.Equal(1, exits);
        var saved = CrewCharacterDefinition.FromJson(File.ReadAllText(SlotPath(0)));
        Assert.Equal("crown", CrewCharacterDefinitionUtil.FindSlot(saved, "feet")!.Part!.Identifier);
        // The visit is already over, so a second tap must not call the hook again.
        rig.TapLeave();
        Assert.Equal(1, exits);
    }

    /// <summary>
    /// Sets no exit hook and depends on none being set when it starts.
    /// </summary>
    [Fact]
    public void Without_an_exit_hook_the_leave_button_never_shows()
    {
        using var rig = new CreatorSceneRig();
        rig.Start();
        Ready(_scope, rig);
        // Gives the spring time to settle, so the drawn scale can be checked as well as its
        // target.
        _scope.host.RunFrames(30);
        Assert.Same(rig.hub, rig.root.CurrentView);
        Assert.Equal(0f, rig.leave.TargetScale);
        Assert.True(rig.leave.transform.localScale.x < 0.01f);
    }

    [Fact]
    public void A_negative_slot_saves_nothing_says_so_and_keeps_the_child_in_the_creator()
    {
        // A slot of -1 still lets the creator open, but leaves it nowhere to save.
        CrewProjectConfig.CreatorConfig = new CrewCreatorConfig { SelectedCharacterIndex = -1 };
        int exits = 0;
        CrewProjectConfig.ExitCreator = () => ++exits > 0;
        using var rig = new CreatorSceneRig();
        rig.Start();
        Ready(_scope, rig);
        // The error is announced before the tap that logs it.
        _scope.log.Expect(LogType.Error, "No character slot to save in (-1): the character was not saved");
        rig.TapLeave();
        // A save that fails must not call the hook, and the leave button stays shown so that the
        // child can go on or try again.
        Assert.Equal(0, exits);
        Assert.Equal(1f, rig.leave.TargetScale);
        // Passes if the storage folder was never made or holds no files, so a file for another
        // slot would fail it too.
        Assert.False(Directory.Exists(Path.GetDirectoryName(SlotPath(0))) && Directory.EnumerateFiles(Path.GetDirectoryName(SlotPath(0))!).Any());
    }

    [Fact]
    public void An_unreadable_slot_opens_a_new_character_and_is_kept_aside_when_that_one_is_saved()
    {
        Store(0, "{ this is not a character");
        CrewProjectConfig.ExitCreator = () => true;
        using var rig = new CreatorSceneRig();
        // One bad file gives three log entries: the JSON error, the parser's exception and the
        // error naming the slot.
        _scope.log.Expect(LogType.Error, "Failed to load character JSON");
        _scope.log.Expect(LogType.Exception, "JsonReaderException");
        _scope.log.Expect(LogType.Error, "Failed to load character 0: ");
        rig.Start();
        Ready(_scope, rig);
        Assert.True(rig.scene.DidLoadFail);
        // The message about keeping the file is logged while loading, but the copy is looked for
        // after the save below.
        Assert.Contains(_scope.log.messages, m => m.type == LogType.Error && m.text.Contains("kept aside", StringComparison.Ordinal));

        _scope.log.Expect(LogType.Warning, "could not be read");
        rig.TapLeave();
        // The file set aside must hold the original text unchanged, while 0.json now holds the new
        // character.
        var aside = Directory.GetFiles(Path.GetDirectoryName(SlotPath(0))!, "0.json.corrupt-*");
        Assert.Single(aside);
        Assert.Equal("{ this is not a character", File.ReadAllText(aside[0]));
        Assert.Equal("body", CrewCharacterDefinition.FromJson(File.ReadAllText(SlotPath(0))).Parts![0].Identifier);
    }

    [Fact]
    public void An_empty_slot_file_opens_a_new_character_and_the_log_says_the_save_replaces_it()
    {
        Store(0, "");
        CrewProjectConfig.ExitCreator = () => true;
        using var rig = new CreatorSceneRig();
        _scope.log.Expect(LogType.Error, "Failed to load character JSON");
        _scope.log.Expect(LogType.Exception, "");
        _scope.log.Expect(LogType.Error, "Failed to load character 0: ");
        rig.Start();
        Ready(_scope, rig);
        Assert.True(rig.scene.DidLoadFail);
        // There must be exactly one such error, and it has to say that the file will be replaced,
        // not kept.
        var said = Assert.Single(_scope.log.messages, m => m.type == LogType.Error && m.text.StartsWith("Failed to load character 0: ", StringComparison.Ordinal));
        Assert.Contains("an empty one is replaced", said.text);

        rig.TapLeave();
        // An empty file holds nothing worth keeping, so the save writes over it without leaving a
        // copy.
        Assert.Empty(Directory.GetFileSystemEntries(Path.GetDirectoryName(SlotPath(0))!, "0.json.corrupt-*"));
        Assert.Equal("body", CrewCharacterDefinition.FromJson(File.ReadAllText(SlotPath(0))).Parts![0].Identifier);
    }

    [Fact]
    public void A_double_tap_on_the_hub_opens_one_step()
    {
        using var rig = new CreatorSceneRig();
        var second = Child(rig.sceneObject, "Hat").AddComponent<InstantStep>();
        var options = rig.root.ViewOptions;
        // Added to the root view's options before Start, so the hub makes a holder for it. It
        // borrows the icon template of the hair option at index 1.
        options.Add(new() { m_StepView = second, m_HubIconTemplate = options[1].m_HubIconTemplate });
        rig.Start();
        Ready(_scope, rig);
        var picked = new List<ICharacterCreatorStepView>();
        rig.hub.DidSelectViewOption += picked.Add;
        // The second icon is tapped 0.1 s after the first, inside the 0.2 s before the hub gives
        // way, so the first pick is still pending.
        foreach (var step in new ICharacterCreatorStepView[] { rig.hair, second })
        {
            var holder = rig.hub.Holders[step];
            holder.TouchAreaObserver!.OnTouchUp(holder.TouchArea!, new Touch { Timestamp = Time.time });
            _scope.host.RunSeconds(0.1f);
        }
        // By now 0.5 s have passed since the second tap, long enough for its own pick to have come
        // through had it been accepted.
        _scope.host.RunSeconds(0.4f);
        Assert.Equal([(ICharacterCreatorStepView)rig.hair], picked);
        Assert.Same(rig.hair, rig.root.CurrentView);
    }

    [Fact]
    public void A_pressed_icon_draws_the_characters_gaze_and_a_press_that_is_no_tap_only_lets_go()
    {
        using var rig = new CreatorSceneRig();
        // Added before Start so that it wakes with the rest of the scene.
        rig.sceneObject.AddComponent<PimoPlayset.Looking.LookTargetMap>();
        rig.Start();
        Ready(_scope, rig);
        var holder = rig.hub.Holders[rig.hair];
        var press = new Touch { Timestamp = Time.time };
        holder.TouchAreaObserver!.OnTouchDown(holder.TouchArea!, press);
        Assert.True(holder.GrabbedLookTarget!.IsActive);
        // The release reuses the touch stamped at the press, so after 0.5 s it is too old to be a
        // tap.
        _scope.host.RunSeconds(0.5f);
        holder.TouchAreaObserver.OnTouchUp(holder.TouchArea!, press);
        Assert.False(holder.GrabbedLookTarget.IsActive);
        // Longer than the 0.2 s delay of a pick, so a wrongly accepted one would have changed the
        // view by now.
        _scope.host.RunSeconds(0.4f);
        Assert.Same(rig.hub, rig.root.CurrentView);
    }

    /// <summary>
    /// Pairs an edit with whether it must allow the reaction. Colours, the feet already worn and
    /// the mount already ridden must not.
    /// </summary>
    public static TheoryData<string, bool> Edits => new()
    {
        { "colour", false },
        { "same feet", false },
        { "other feet", true },
        { "mount", true },
        { "same mount", false },
        { "off the mount", true },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void Only_a_new_rig_mount_or_swapped_part_lets_the_next_copy_replay_its_body_reaction(string edit, bool allows)
    {
        Store(0, CreatorSceneRig.Kid().ToJson(false));
        using var rig = new CreatorSceneRig();
        var behaviour = rig.preview.sceneObject.AddComponent<CharacterPreviewBehaviour>();
        behaviour.CharacterCreator = rig.creator;
        rig.preview.Behaviours = behaviour;
        rig.Start();
        Ready(_scope, rig);
        // Both cases need a character that is already mounted. The mount itself allows the
        // reaction, so it has to come before the flag is cleared.
        if (edit is "same mount" or "off the mount")
        {
            rig.creator.ApplyMount("head", "hat", null);
            _scope.host.RunFrames(5);
        }
        // A new character allowed it; the copies of this fixture have no behaviour catalog to clear it.
        Assert.True(behaviour.AllowInitialBodyReaction);
        // Cleared by hand so that a true value afterwards can come from the edit alone.
        behaviour.AllowInitialBodyReaction = false;
        switch (edit)
        {
            case "colour": rig.creator.ApplyProperties(new Dictionary<string, string?> { ["eyes"] = "blue" }); break;
            case "same feet": rig.creator.ApplyOutfit(CreatorFixtures.O("boots", default, ("feet", "boots"))); break;
            case "other feet": rig.creator.ApplyOutfit(CreatorFixtures.O("crown", default, ("feet", "crown"))); break;
            // Both cases make the same call; they differ in whether the character was mounted with
            // it beforehand.
            case "mount":
            case "same mount": rig.creator.ApplyMount("head", "hat", null); break;
            case "off the mount": rig.creator.ApplyMount(null, null, null); break;
        }
        // Checked without running a frame, so the edit has to set the flag during its own call.
        Assert.Equal(allows, behaviour.AllowInitialBodyReaction);
    }

    [Fact]
    public void Enabling_the_root_view_again_adds_no_second_icon()
    {
        using var rig = new CreatorSceneRig();
        rig.Start();
        Ready(_scope, rig);
        // Disabling and enabling fills the wheel again from the view options. The wheelchair icon,
        // dropped when the scene became ready, therefore returns, while the hair icon must not
        // appear twice.
        rig.root.enabled = false;
        rig.root.enabled = true;
        Assert.Equal(["Hair Holder", "Wheelchair Holder"], rig.wheel.Elements.Select(e => e.Element.name));
        // The count is taken again after a frame, in case a later step adds or drops a holder.
        _scope.host.RunFrame();
        Assert.Equal(2, rig.hub.Holders.Count);
    }
}

[Collection(EngineCollection.Name)]
public sealed class CreatorAnalyticsTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void The_exit_event_is_timed_and_sent_under_the_hosts_name_with_the_slot()
    {
        var log = new List<string>();
        CrewProjectConfig.CreatorConfig = new CrewCreatorConfig { SelectedCharacterIndex = 2 };
        // This first pair runs before the hooks are set: it must not throw, and it leaves nothing
        // in the log.
        CrewAnalytics.TrackCreatorStart();
        CrewAnalytics.TrackCreatorExit();
        CrewAnalyticsConfig.TimeEventImpl = n => log.Add("time " + n);
        CrewAnalyticsConfig.TrackEventImpl = (n, info) => log.Add("track " + n + " " + CrewAnalytics.DictionaryToString(info));
        // The host's name replaces the default for both the timing and the event, so "Left"
        // appears in each entry.
        CrewAnalytics.CreatorExitEventNameFunc = () => "Left";
        CrewAnalytics.TrackCreatorStart();
        CrewAnalytics.TrackCreatorExit();
        // The timing starts with the visit and the event follows at its end. The slot number 2
        // comes from the configuration above.
        Assert.Equal(["time Left", "track Left { \"Name\" : \"Left\", \"Crew Character Number\" : 2 }"], log);
    }

    /// <summary>
    /// An empty map gives "{}" without spaces. Otherwise null and numbers are written bare and
    /// strings in quotes.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("{ \"a\" : null, \"b\" : 1.5, \"c\" : \"x\" }", "a", null, "b", 1.5, "c", "x")]
    public void A_map_is_written_on_one_line(string expected, params object?[] pairs)
    {
        // A list of pairs keeps the order of the arguments, which the expected text depends on.
        var map = new List<KeyValuePair<string, object?>>();
        // Keys and values alternate, so the arguments must come in twos; a key without a value
        // would run past the end of the array.
        for (int i = 0; i < pairs.Length; i += 2) map.Add(new((string)pairs[i]!, pairs[i + 1]));
        Assert.Equal(expected, CrewAnalytics.DictionaryToString(map));
    }
}

/*
 * Checks what the creator's screens report and what happens around them: costume tab events, the
 * decay of audio bars, the timing of voice samples, when a moment is made and stored, and what the
 * analytics observers add to an exit event. A test builds its own StepWorld, directly or through
 * the Voice and Moments helpers, wires components under the inactive root, and then activates it.
 * Moments, storage and analytics are reached through static hooks, so tests that replace them
 * depend on the clean-up in Dispose and in the finally blocks. Answers that take frames are
 * awaited by running the engine host.
 */
using Engine;
using Engine.Testing;
using PimoCore.Analytics;
using PimoCrew;
using PimoCrew.Analytics;
using PimoCrew.Creator;
using PimoCrew.Creator.Moments;
using PimoCrew.Creator.Outfits;
using PimoCrew.Creator.Views;
using PimoCrew.Creator.Views.Controls;
using PimoCrew.Identifiers;
using PimoCrew.Storage;
using PimoPlayset.Rigs;
using static Pimo.Tests.Creator.CreatorFixtures;

namespace Pimo.Tests.Creator.Steps;

/// <summary>
/// Tests of one xUnit collection run one after another, which the static hooks replaced here rely
/// on.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class ViewAndReportingTests : IDisposable
{
    private StepWorld _world = null!;

    /// <summary>
    /// xUnit calls this after each test. The adaptor factory and the adaptor made from it are
    /// static and would otherwise reach into the next test; the world may be null if a test failed
    /// before building it.
    /// </summary>
    public void Dispose()
    {
        PimoMoments.MomentsAdaptor.CreateMomentsAdaptorImpl = null;
        PimoMoments.MomentsAdaptor.ClearMomentsAdaptorImpl();
        _world?.Dispose();
    }

    /// <summary>
    /// Listens to the events of a two-tab costume screen and compares the whole log, so an extra
    /// event or a changed order fails as surely as a missing one.
    /// </summary>
    [Fact]
    public void Going_back_to_a_tab_shown_before_only_enables_it_and_a_hide_forgets_every_tab()
    {
        _world = new StepWorld();
        var screen = _world.Add<TabSelector>("costume");
        var tabs = new[] { "hats", "glasses" }.Select(n =>
        {
            var o = new SceneObject(n);
            o.transform.SetParent(screen.transform, false);
            return o.AddComponent<ColoredItemStepView>();
        }).ToArray();
        var multi = screen.sceneObject.AddComponent<MultiTabColoredItemStepView>();
        multi.ColoredItemStepViews = tabs;
        multi.TabSelector = screen;
        screen.ActiveTabs = [.. tabs.Select(t => new SceneObject(t.name + " look"))];
        var costume = screen.sceneObject.AddComponent<CostumeStepView>();
        costume.MultiTabColoredItemStepView = multi;
        // Shared log of the handlers below. Where a handler checks its sender, a wrong one appends
        // " ?", which makes the comparison with the expected text fail.
        var said = new List<string>();
        costume.WillShow += _ => said.Add("will show");
        costume.DidShow += _ => said.Add("did show");
        costume.CostumeTabWillShow += (v, i) => said.Add($"tab {i} will show{(ReferenceEquals(v, costume) ? "" : " ?")}");
        costume.CostumeTabDidShow += (_, i) => said.Add($"tab {i} did show");
        costume.CostumeTabWillHide += (_, i) => said.Add($"tab {i} will hide");
        costume.CostumeTabDidHide += (_, i) => said.Add($"tab {i} did hide");
        costume.LoadedCostumeViewWasEnabled += (v, i) => said.Add($"tab {i} enabled{(ReferenceEquals(v, tabs[i]) ? "" : " ?")}");
        costume.CostumeColorOptionDidChange += (t, i) => said.Add($"colour {t},{i}");
        _world.root.SetActive(true);

        // Showing the screen opens tab 0, and that tab's two events fall between the screen's own
        // pair.
        costume.Show(false);
        Assert.Equal(["will show", "tab 0 will show", "tab 0 did show", "did show"], said);
        said.Clear();
        // Three selections give three entries: two for tab 1, shown for the first time, and one
        // for the return to tab 0. Selecting tab 0 again while it is current adds nothing.
        screen.SelectTab(1);
        screen.SelectTab(0);
        screen.SelectTab(0);
        Assert.Equal(["tab 1 will show", "tab 1 did show", "tab 0 enabled"], said);
        Assert.True(tabs[0].sceneObject.activeSelf);
        Assert.False(tabs[1].sceneObject.activeSelf);
        said.Clear();
        // Both tabs get their hide events, in index order, although tab 1 was already inactive:
        // hiding covers the tabs loaded so far, not just the visible one. Afterwards none counts
        // as loaded.
        costume.Hide(false);
        Assert.Equal(["tab 0 will hide", "tab 0 did hide", "tab 1 will hide", "tab 1 did hide"], said);
        Assert.Empty(multi.LoadedViews);
    }

    /// <summary>
    /// Builds a visualiser whose ends lie 10 units apart on the x axis, so the spacing is easy to
    /// predict: 10 bars stand 10 / 10 = 1 apart. The caller still has to call Initialize to create
    /// the bars.
    /// </summary>
    private static AudioVisualizer Bars(int quantity, float ease = 0.96f)
    {
        var o = new SceneObject("visualiser");
        var from = new SceneObject("from");
        from.transform.SetParent(o.transform, false);
        var to = new SceneObject("to");
        to.transform.SetParent(o.transform, false);
        to.transform.position = new Vector3(10f, 0f, 0f);
        var template = new SceneObject("bar");
        template.transform.SetParent(o.transform, false);
        var middle = new SceneObject("middle");
        middle.transform.SetParent(template.transform, false);
        var bar = template.AddComponent<AudioVisualizerBar>();
        bar.Middle = middle.transform;
        bar.Ease = ease;
        bar.MaxVolumeScaleScaler = 3f;
        var visualizer = o.AddComponent<AudioVisualizer>();
        visualizer.From = from.transform;
        visualizer.To = to.transform;
        visualizer.Quantity = quantity;
        visualizer.BarTemplate = bar;
        return visualizer;
    }

    [Fact]
    public void The_bars_stand_one_step_apart_short_of_the_end_jump_up_and_decay_by_the_ease_each_frame()
    {
        _world = new StepWorld();
        var visualizer = Bars(10);
        visualizer.Initialize();
        // The bars stand at 0 to 9, so the last is one step short of the end at 10. Rounding to
        // four places absorbs float error.
        Assert.Equal(Enumerable.Range(0, 10).Select(i => (float)i), visualizer.Bars.Select(b => MathF.Round(b.transform.position.x, 4)));
        Assert.All(visualizer.Bars, b => Assert.Equal(AudioVisualizer.BarName, b.name));
        var bar = visualizer.Bars[0];
        // A magnitude jumps up at once but is not lowered by a smaller value, so 0.3 after 0.5
        // leaves 0.5. Values above 1 are capped, so 2 gives 1, which is also the full scale of the
        // middle piece.
        bar.SetMagnitude(0.5f);
        bar.SetMagnitude(0.3f);
        Assert.Equal(0.5f, bar.Magnitude);
        bar.SetMagnitude(2f);
        Assert.Equal(1f, bar.Magnitude);
        Assert.Equal(bar.MaxScale, bar.Middle!.localScale);
        int frames = 0;
        // From 1, each update multiplies by the ease of 0.96. After 56 updates about 0.102 is left
        // and after 57 about 0.098, the first value under 0.1.
        while (bar.Magnitude >= 0.1f)
        {
            bar.UpdateBar();
            frames++;
        }
        Assert.Equal(57, frames);
    }

    /// <summary>A voice screen whose sample function counts its calls and hands out a short clip at 0.4.</summary>
    private (VoiceStepView view, VoiceIcon first, VoiceIcon second, List<int> samples) Voice()
    {
        _world = new StepWorld();
        var row = _world.Add<PlainItemStepView>("voices");
        var view = row.sceneObject.AddComponent<VoiceStepView>();
        view.PlainItemView = row;
        var samples = new List<int>();
        string wav = Path.Combine(_world.templates.Files.Root, "voice.wav");
        File.WriteAllBytes(wav, Wav(0.2f));
        var clip = Engine.Audio.AudioClip.LoadFromFile(wav);
        // Records the index asked for, so a test can tell both how often a sample was fetched and
        // for which icon.
        view.GetVoiceSample = i =>
        {
            samples.Add(i);
            return new AudioClipWithVolume(clip, 0.4f);
        };
        // Activated once the view has its row and sample function. The icons made below are not
        // children of the root; they serve as tap arguments.
        _world.root.SetActive(true);
        var first = new SceneObject("first").AddComponent<VoiceIcon>();
        first.ElementIndex = 0;
        var second = new SceneObject("second").AddComponent<VoiceIcon>();
        second.ElementIndex = 1;
        return (view, first, second, samples);
    }

    /// <summary>A mono 16-bit WAV of silence lasting <paramref name="seconds"/>.</summary>
    private static byte[] Wav(float seconds)
    {
        // For 0.2 seconds this gives 1600 samples, that is 3200 bytes of data and a RIFF size of
        // 36 + 3200 = 3236.
        int rate = 8000, n = (int)(rate * seconds);
        using var s = new MemoryStream();
        using var w = new BinaryWriter(s);
        // The tags are written as byte arrays because BinaryWriter puts a length before a string,
        // which would break the header.
        w.Write("RIFF"u8.ToArray()); w.Write(36 + n * 2); w.Write("WAVE"u8.ToArray());
        // The casts to short matter: these header fields are two bytes wide, and a plain int would
        // shift everything after it. With one channel of 16 bits, a frame takes 2 bytes, hence
        // rate * 2 bytes per second.
        w.Write("fmt "u8.ToArray()); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8.ToArray()); w.Write(n * 2); w.Write(new byte[n * 2]);
        return s.ToArray();
    }

    /// <summary>
    /// Follows one icon through two taps: the first has to wait for a preview, the second finds it
    /// ready and plays within the call.
    /// </summary>
    [Fact]
    public void A_first_tap_plays_once_the_new_preview_is_in_a_second_at_once_and_at_the_samples_own_volume()
    {
        var (view, first, _, samples) = Voice();
        view.OnVoiceIconTap(first);
        Assert.Empty(samples);
        Assert.True(view.IsWaitingForCharacterPreviewToGenerate);
        // The preview's arrival does not play the sample inside the call; it takes the frames run
        // below, so the list is still empty here.
        view.OnCharacterPreviewDidGenerate(null!);
        Assert.Empty(samples);
        _world.scope.host.RunFrames(2);
        Assert.Equal([0], samples);
        Assert.Equal(0.4f, view.AudioPlayer!.Source.volume);
        view.OnVoiceIconTap(first);
        Assert.Equal([0, 0], samples);
    }

    /// <summary>
    /// Disabling the view between the tap and the preview has to cancel the waiting sample for
    /// good.
    /// </summary>
    [Fact]
    public void A_sample_waiting_for_its_preview_is_dropped_when_the_screen_goes()
    {
        var (view, _, second, samples) = Voice();
        view.OnVoiceIconTap(second);
        view.enabled = false;
        // Enabled again before the preview arrives, so the silence comes from the dropped sample
        // and not from a view that is switched off.
        view.enabled = true;
        view.OnCharacterPreviewDidGenerate(null!);
        _world.scope.host.RunFrames(2);
        Assert.Empty(samples);
        Assert.False(view.AllowRandomCharacterPreviewReactions);
    }

    /// <summary>A storage that keeps definitions in memory and can be told to fail its saves.</summary>
    private sealed class MemoryStorage : ICrewStorageProvider
    {
        public readonly Dictionary<int, CrewCharacterDefinition> slots = [];
        public bool failSaves;
        public int saves;

        public void Save(CrewStoredCharacter character, Action<CrewStorageResult>? completion)
        {
            // Counts attempts, failed ones included, so zero means that no save was tried at all.
            saves++;
            if (failSaves)
            {
                // A failure is reported through the completion and leaves whatever the slot held
                // before.
                completion?.Invoke(CrewStorageResult.Failure(character, "disk full"));
                return;
            }
            // Keeps the very object it is handed, without copying it, and a test may edit it in
            // place to alter the stored character.
            slots[character.Index] = character.Definition!;
            completion?.Invoke(new CrewStorageResult(character, true, null));
        }

        /// <summary>
        /// An empty slot is a successful load with a null definition, not a failure.
        /// </summary>
        public void Load(int index, Action<CrewStorageResult>? completion) =>
            completion?.Invoke(new CrewStorageResult(new CrewStoredCharacter(index, slots.GetValueOrDefault(index)), true, null));

        public void Delete(int index, Action<CrewStorageResult>? completion) => slots.Remove(index);
    }

    /// <summary>
    /// Held in a field so that a test can still change the adaptor after Moments has installed it.
    /// </summary>
    private readonly Moments.TestMomentsAdaptor _adaptor = new();

    /// <summary>
    /// Prepares a running creator with a moments controller that uses the given storage. Slot 2 is
    /// selected, so the tests look for stored data and save times under index 2. Both rigs are
    /// known to the creator, since some cases change body into tail.
    /// </summary>
    private CreatorMomentsController Moments(MemoryStorage storage)
    {
        _world = new StepWorld(null, "body", "tail");
        _adaptor.MomentsFolder = Path.Combine(_world.templates.Files.Root, "Moments");
        PimoMoments.MomentsAdaptor.CreateMomentsAdaptorImpl = () => _adaptor;
        PimoMoments.MomentsCache.Configuration = PimoMoments.MomentsCacheConfiguration.Default;
        CreatorMomentsController.StorageProvider = storage;
        CrewProjectConfig.CreatorConfig = new CrewCreatorConfig { SelectedCharacterIndex = 2 };
        var moments = _world.Add<CreatorMomentsController>("moments");
        moments.CharacterCreator = _world.creator;
        var hat = Id<SlotIdentifierInfo>("neck");
        var feet = Id<SlotIdentifierInfo>("feet");
        // The variable hat holds the neck slot. The feet belong to both groups, so a change there
        // earns 60 - 20 = 40, while a change at the neck alone would earn 60.
        moments.SlotChangeScores = [new() { Slots = [hat, feet], Score = 60 }, new() { Slots = [feet], Score = -20 }];
        _world.Start();
        return moments;
    }

    /// <summary>
    /// The time limit lies between the 10 minutes that are too few and the 16 that suffice. Of the
    /// scores, 40 is not enough and 100 is; a character with nothing stored is due without any
    /// wait.
    /// </summary>
    [Theory]
    [InlineData(false, 0, "body", "boots", null, true)]       // a new character
    [InlineData(true, 10, "tail", "crown", null, false)]      // too soon, whatever changed
    [InlineData(true, 16, "tail", "boots", null, true)]       // the rig alone: 100
    [InlineData(true, 16, "body", "boots", "blue", false)]    // only a colour: 0
    [InlineData(true, 16, "body", "crown", null, false)]      // both groups: 60 - 20
    public void A_moment_is_due_by_the_rule(bool stored, int minutesAgo, string rig, string shoes, string? color, bool due)
    {
        var moments = Moments(new MemoryStorage());
        var now = new DateTime(2026, 12, 1, 12, 0, 0, DateTimeKind.Utc);
        // A fixed clock makes the age of the last save exactly the minutes given by the case.
        moments.Now = () => now;
        PlayerPrefs.SetString(CharacterCreatorUtil.GetMomentLastSaveDateTimeKey(2), PimoUtils.DateTimeUtil.ToString(now.AddMinutes(-minutesAgo)));
        var last = stored ? StepWorld.KidInBoots("boots", "red") : null;
        // A null colour means unchanged, because the stored kid wears red as well.
        var edited = StepWorld.KidInBoots(shoes, color ?? "red");
        edited.Parts![0].Identifier = rig;
        Assert.Equal(due, moments.IsMomentDue(last, edited, 2));
    }

    [Fact]
    public void A_moment_the_service_does_not_keep_leaves_the_history_and_reports_no_moment()
    {
        var storage = new MemoryStorage();
        var moments = Moments(storage);
        _adaptor.AccountId = "";
        // Null means not answered yet, which lets the wait below tell a missing answer from a
        // false one.
        bool? made = null;
        moments.DoMomentCheck(ok => made = ok);
        _world.scope.host.RunUntil(() => made != null, maxFrames: 10);
        Assert.False(made);
        // Neither the stored character nor the time of the last save may change, or the next check
        // would measure itself against a moment that was not kept.
        Assert.Equal(0, storage.saves);
        Assert.Equal(default, CharacterCreatorUtil.GetMomentLastSaveDateTime(2));
    }

    /// <summary>
    /// Runs three checks in a row on one storage: a new character, an edit of it, and a moment
    /// whose history cannot be saved.
    /// </summary>
    [Fact]
    public void A_kept_moment_stores_the_history_and_a_failed_history_save_is_no_success()
    {
        var storage = new MemoryStorage();
        var moments = Moments(storage);
        var activities = new List<string>();
        Action<PimoMoments.Moment> cached = m => activities.Add(m.ActivityType);
        // The event is static, so the handler is taken off again in the finally block even when an
        // assertion fails.
        PimoMoments.MomentsCache.OnMomentWasCached += cached;
        try
        {
            bool? made = null;
            moments.DoMomentCheck(ok => made = ok);
            _world.scope.host.RunUntil(() => made != null, maxFrames: 10);
            Assert.True(made);
            Assert.True(storage.slots.ContainsKey(2));
            Assert.NotEqual(default, CharacterCreatorUtil.GetMomentLastSaveDateTime(2));

            // Later, the same slot with another rig: an edit.
            var start = DateTime.UtcNow;
            // Moves the clock 20 minutes on, past the wait that would hold back a second moment.
            moments.Now = () => start.AddMinutes(20);
            // Altering the stored side is enough: the creator still shows the body rig, so the
            // comparison finds another rig, which scores 100 by itself.
            storage.slots[2].Parts![0].Identifier = "tail";
            made = null;
            moments.DoMomentCheck(ok => made = ok);
            _world.scope.host.RunUntil(() => made != null, maxFrames: 10);
            Assert.True(made);
            Assert.Equal(["crew-character-new", "crew-character-edit"], activities);

            // Clearing the history also resets the save time set by the earlier checks, so the
            // last assertion shows that the failed save did not write a new one.
            CreatorMomentsController.ClearHistory();
            storage.failSaves = true;
            // The warning has to be announced to the log before the check that causes it.
            _world.scope.log.Expect(LogType.Warning, "could not be stored");
            made = null;
            moments.DoMomentCheck(ok => made = ok);
            _world.scope.host.RunUntil(() => made != null, maxFrames: 10);
            Assert.False(made);
            Assert.Equal(default, CharacterCreatorUtil.GetMomentLastSaveDateTime(2));
        }
        finally
        {
            PimoMoments.MomentsCache.OnMomentWasCached -= cached;
            PimoMoments.MomentsAdaptor.CreateMomentsAdaptorImpl = null;
            PimoMoments.MomentsAdaptor.ClearMomentsAdaptorImpl();
        }
    }

    /// <summary>
    /// A missing shot must not block a moment: the capturer answers with a null picture and the
    /// moment is still made.
    /// </summary>
    [Fact]
    public void A_capture_without_a_shot_completes_at_once_without_a_picture()
    {
        var moments = Moments(new MemoryStorage());
        var capturer = _world.Add<CreatorMomentCapturer>("capturer");
        moments.MomentCapturer = capturer;
        _world.scope.log.Expect(LogType.Warning, "No shot with a backdrop");
        bool called = false;
        Engine.Rendering.Texture2D? picture = null;
        // The callback runs inside the call, so both variables can be checked without running a
        // frame.
        capturer.CaptureCharacter(_world.creator.CharacterPreview!.sceneObject, p => (called, picture) = (true, p));
        Assert.True(called);
        Assert.Null(picture);
        bool? made = null;
        // Announced a second time because the moment check makes a capture of its own and logs the
        // warning again.
        _world.scope.log.Expect(LogType.Warning, "No shot with a backdrop");
        moments.DoMomentCheck(ok => made = ok);
        _world.scope.host.RunUntil(() => made != null, maxFrames: 10);
        Assert.True(made);
    }

    /// <summary>
    /// Shows the step twice and adds up its time, with choices made while it is visible and while
    /// it is hidden.
    /// </summary>
    [Fact]
    public void The_exit_event_carries_each_steps_time_on_screen_and_last_choice()
    {
        _world = new StepWorld();
        var view = _world.Add<RecordingColoredView>("Hair Step");
        var observer = view.sceneObject.AddComponent<CreatorStepAnalyticsObserver>();
        observer.View = view;
        observer.CharacterCreator = _world.creator;
        Assert.Equal("Hair", observer.StepName);
        _world.Start();
        var tracked = new List<Dictionary<string, object?>>();
        // Events land in the list instead of being sent, after the observers in the scene have
        // added their entries.
        CrewAnalyticsConfig.TrackEventImpl = (name, info) => tracked.Add(AnalyticsDecorate(name, info));
        try
        {
            view.Show(false);
            _world.scope.host.RunSeconds(3f);
            _world.creator.ApplyOutfit(O("Crown", default, ("feet", "crown")));
            view.Hide(false);
            // Applied while the step is hidden, so it does not count as a choice of this step.
            _world.creator.ApplyOutfit(O("Cap", default, ("feet", "cap")));
            view.Show(false);
            _world.scope.host.RunSeconds(2f);
            // Removing the mount is a choice too and, being the last one made on screen, replaces
            // Crown with "none".
            _world.creator.ApplyMount(null, null, null);
            view.Hide(false);
            CrewAnalytics.TrackCreatorExit();
            var info = tracked.Single();
            // 3 seconds from the first showing and 2 from the second, compared to one decimal
            // because the host advances in whole frames.
            Assert.Equal(5f, (float)info["Crew Step Hair Duration"]!, 1);
            Assert.Equal("none", info["Crew Step Hair Choice"]);
            Assert.Equal("Creator Exit", info["Name"]);
        }
        finally
        {
            CrewAnalyticsConfig.TrackEventImpl = null;
        }
    }

    /// <summary>
    /// Works on a copy, so the caller's dictionary stays as it was, and passes the result of one
    /// observer on to the next.
    /// </summary>
    private static Dictionary<string, object?> AnalyticsDecorate(string name, Dictionary<string, object?> info)
    {
        var decorated = new Dictionary<string, object?>(info);
        foreach (var observer in EngineObject.FindObjectsOfType<StepAnalyticsObserver>()) decorated = observer.DecorateEventInfo(name, decorated);
        return decorated;
    }

    /// <summary>
    /// Raises the step's event for three rows and checks that the third, which is neither left nor
    /// right, leaves no trace.
    /// </summary>
    [Fact]
    public void Only_the_left_and_right_rows_of_the_accessories_step_are_recorded()
    {
        _world = new StepWorld();
        var view = _world.Add<RecordingColoredView>("Accessories");
        var step = view.sceneObject.AddComponent<AccessoriesStepController>();
        var left = view.sceneObject.AddComponent<OutfitStepSubcontroller>();
        var right = view.sceneObject.AddComponent<OutfitStepSubcontroller>();
        var third = view.sceneObject.AddComponent<OutfitStepSubcontroller>();
        var observer = view.sceneObject.AddComponent<AccessoriesStepAnalyticsObserver>();
        observer.View = view;
        observer.AccessoriesStepController = step;
        observer.LeftSubcontroller = left;
        observer.RightSubcontroller = right;
        _world.Start();
        view.Show(false);
        // An event cannot be raised from outside its class, so its private backing field, which
        // has the event's name, is read by reflection. It holds the handlers subscribed by then,
        // hence after Start and Show.
        var raise = typeof(AccessoriesStepController).GetField(nameof(AccessoriesStepController.AccessoryOptionDidChange),
            System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        var handlers = (Action<OutfitStepSubcontroller, IOutfit?>)raise.GetValue(step)!;
        handlers(left, O("Bow"));
        // Sent between the other two, so a mix-up would overwrite Bow or show up as a choice of
        // its own.
        handlers(third, O("Scarf"));
        handlers(right, O("Glasses"));
        var info = observer.DecorateEventInfo("Creator Exit", []);
        Assert.Equal(("Bow", "Glasses"), (info["Crew Step Accessories Left Choice"], info["Crew Step Accessories Right Choice"]));
        // Events other than the creator's exit get nothing added.
        Assert.Empty(observer.DecorateEventInfo("Another Event", []));
    }

    /// <summary>
    /// Picks voices before, during and after the screen is shown, and follows which of them the
    /// observer remembers.
    /// </summary>
    [Fact]
    public void The_voice_choice_is_the_name_of_the_voice_picked_last_while_the_voice_screen_was_shown()
    {
        _world = new StepWorld();
        var row = _world.Add<PlainItemStepView>("Voice Step");
        var view = row.sceneObject.AddComponent<VoiceStepView>();
        view.PlainItemView = row;
        var sub = row.sceneObject.AddComponent<VoiceSubcontroller>();
        VoiceSubcontroller.VoiceOptionConfig Option(string name) => new() { VoiceInfo = Asset<PimoCrew.Content.VoiceInfo>(name) };
        // The picked index is looked up in the list of the current rig: for body, 0 is Chirpy and
        // 1 is Sunny.
        sub.RigVoiceOptionConfigs = [new() { Rig = Part("body"), VoiceOptionConfigs = [Option("Chirpy"), Option("Sunny")] }];
        sub.CurrentRigIdentifier = "body";
        var observer = row.sceneObject.AddComponent<VoiceStepAnalyticsObserver>();
        observer.VoiceStepView = view;
        observer.VoiceSubcontroller = sub;
        _world.root.SetActive(true);
        var raise = typeof(VoiceStepView).GetField(nameof(VoiceStepView.VoiceOptionDidChange),
            System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        // Invokes the event's backing field and does nothing while it is null, that is, without
        // subscribers.
        void Pick(int index) => ((Action<PimoCrew.Creator.Views.ICharacterCreatorStepView, int>?)raise.GetValue(view))?.Invoke(view, index);

        // A pick before the screen is shown is ignored, which leaves null, unlike the "none" of an
        // unknown voice.
        Pick(1);
        Assert.Null(observer.ChoiceName);
        view.Show(false);
        Pick(1);
        Assert.Equal("Sunny", observer.ChoiceName);
        // Index 7 lies beyond the two options and must yield "none" instead of an exception or the
        // former name.
        Pick(7);
        Assert.Equal("none", observer.ChoiceName);
        Pick(0);
        view.Hide(false);
        // Made after hiding, so Chirpy, picked just before, has to remain.
        Pick(1);
        Assert.Equal("Chirpy", observer.ChoiceName);
        Assert.Equal(1, observer.DecorateEventInfoPriority);
        var info = observer.DecorateEventInfo("Creator Exit", []);
        Assert.Equal("Chirpy", Assert.Single(info, p => p.Key == "Crew Step Voice Choice").Value);
        Assert.Empty(observer.DecorateEventInfo("Another Event", []));
    }
}

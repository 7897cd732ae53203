/*
 * Exercises the parental gate from its coordinator down to the keypad view, by typing birth years
 * and letting simulated time pass. Gate and Open show a gate whose callbacks only note their
 * outcome, while OpenAsThePageDoes goes through the developer page, whose own callbacks also close
 * the gate and count wrong years. The outcomes gather in _outcomes and the analytics events in
 * _events, and the tests compare both. The remembered pass and the lock-out are static state that
 * outlives a single gate, so some tests open several gates in a row or relaunch the world to see
 * it reset.
 */
using System.Reflection;
using Engine;
using Engine.Canvas;
using Engine.Hosting;
using Engine.Input;
using Engine.Testing;
using Pimo.ContentTool;
using Pimo.Tests.Tools;
using PimoCore.Analytics;
using PimoParents;
using PimoUI;

namespace Pimo.Tests.Parents;

/// <summary>The parental gate: its age boundaries, its shake, its idle time-out and the pass remembered for the run.</summary>
[Collection(EngineCollection.Name)]
public sealed class ParentalGateTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    private readonly ScriptedInputBackend _input = new();
    private readonly Recorder _events = new();
    /// <summary>
    /// Callback names in the order they fired; tests clear it between stages so that later
    /// assertions see only new outcomes.
    /// </summary>
    private readonly List<string> _outcomes = [];
    /// <summary>
    /// Null unless UseSettingsWithTimeout has run, so Dispose has to allow for it.
    /// </summary>
    private AssetTree? _tree;

    public ParentalGateTests()
    {
        EngineRuntime.AddSystem(new InputSystem(_input));
        AnalyticsService.RegisterTracker(_events);
        PimoLocalization.LocalizationUtil.Initialize();
    }

    public void Dispose()
    {
        _tree?.Dispose();
        _scope.Dispose();
    }

    /// <summary>
    /// Taken from the system clock, so the years typed are relative to today and the age limits
    /// hold whatever the year.
    /// </summary>
    private static int ThisYear => DateTime.Now.Year;

    /// <summary>
    /// The "Tests" context comes back as the action of the analytics event. These callbacks do not
    /// close the gate, so it stays open after an outcome and can report more than one.
    /// </summary>
    private ParentalLockCoordinator Gate(bool forced = false)
    {
        var gate = ParentsScreens.Factory.CreateCoordinator<ParentalLockCoordinator>("Tests");
        gate.IsForced = forced;
        gate.PassAction = () => _outcomes.Add("pass");
        gate.CancelAction = () => _outcomes.Add("cancel");
        gate.FailAction = () => _outcomes.Add("fail");
        return gate;
    }

    /// <summary>
    /// Hands the gate to the registered runner, waits until it has finished opening, and takes the
    /// view on top of its stack. It needs a gate that really shows a screen: one passed over for an
    /// earlier pass leaves no view to peek at.
    /// </summary>
    private T Open<T>(ParentalLockCoordinator gate) where T : ParentalLockView
    {
        var runner = (CoordinatorRunner)ParentsServices.Get<ICoordinatorRunner>()!;
        runner.RunNext(gate);
        _scope.host.RunUntil(() => !runner.IsBusy, 120);
        _scope.host.RunFrames(2);
        return Assert.IsAssignableFrom<T>(runner.ViewLoaders.Peek().View);
    }

    /// <summary>
    /// Pads the year to four digits, so 980 is typed as 0, 9, 8, 0. The fourth digit completes the
    /// year and makes the view judge it at once.
    /// </summary>
    private static void Type(AgeVerificationParentalLockView view, int year)
    {
        foreach (char c in year.ToString("D4")) view.Add(c - '0');
    }

    [Theory]
    [InlineData(-18, AgeVerificationStatus.Pass, 18)]
    [InlineData(-17, AgeVerificationStatus.Fail, 17)]
    [InlineData(-130, AgeVerificationStatus.Pass, 130)]
    [InlineData(-131, AgeVerificationStatus.Fail, 131)]
    [InlineData(1, AgeVerificationStatus.Fail, -1)]
    public void A_year_passes_when_the_age_it_gives_lies_between_18_and_130_both_included(int yearsFromNow, AgeVerificationStatus status, int age)
    {
        var view = Open<AgeVerificationParentalLockView>(Gate());
        Type(view, ThisYear + yearsFromNow);

        // The age is this year minus the typed year: 18 years back gives 18 and passes, while next
        // year gives -1 and fails.
        Assert.Equal((status, age, ThisYear + yearsFromNow), (view.Status, view.Age, view.Year));
        // A pass is reported as soon as the last digit is in, without running a frame. A failure
        // is reported only after the shake, hence the half second in the other branch.
        if (status == AgeVerificationStatus.Pass)
        {
            Assert.Equal(["pass"], _outcomes);
            Assert.True(ParentalLockCoordinator.HasPassedParentalLock);
            Assert.Equal(("Parental Lock Result", "Tests", "Yes"), Assert.Single(_events.Events));
        }
        else
        {
            _scope.host.RunSeconds(0.5f);
            Assert.Equal(["fail"], _outcomes);
            Assert.False(ParentalLockCoordinator.HasPassedParentalLock);
            Assert.Empty(_events.Events);
        }
    }

    [Fact]
    public void Four_zeros_give_this_years_age_and_fail_and_the_slots_show_the_digits_in_the_filled_colour()
    {
        var view = Open<AgeVerificationParentalLockView>(Gate());
        // Read while the slot is still empty, as the reference for the comparisons that follow.
        var emptyColour = view.YearTextAt(1)!.color;
        view.Add(0);
        Assert.Equal("0", view.YearTextAt(0)!.text);
        Assert.Equal(AgeVerificationParentalLockView.EmptySlot, view.YearTextAt(1)!.text);
        Assert.Equal(emptyColour, view.YearTextAt(1)!.color);
        Assert.NotEqual(view.YearTextAt(0)!.color, emptyColour);
        _scope.host.RunFrames(2);
        // The keypad lights in the colour of the slot the next digit fills.
        Assert.Equal(emptyColour, view.KeypadButtonAt(5)!.GetComponentInChildren<EllipseGraphic>(true)!.color);

        // These complete the year 0, whose age is the current year itself, far above the limit of
        // 130.
        view.Add(0);
        view.Add(0);
        view.Add(0);
        Assert.Equal((AgeVerificationStatus.Fail, ThisYear, 0), (view.Status, view.Age, view.Year));
    }

    [Fact]
    public void A_wrong_year_shakes_the_keypad_ignores_keys_meanwhile_and_then_clears_the_digits()
    {
        var view = Open<AgeVerificationParentalLockView>(Gate());
        float x0 = view.ShakeContainer!.localPosition.x;
        Type(view, ThisYear - 5);
        // Two frames are enough for the shake to have begun and moved the container to the left,
        // but not for it to end.
        _scope.host.RunFrames(2);
        Assert.False(view.Group!.interactable);
        Assert.True(view.ShakeContainer.localPosition.x < x0);
        // Neither a digit nor a backspace (-1) gets through during the shake, so the four wrong
        // digits stay.
        view.Add(1);
        view.Add(-1);
        Assert.Equal(4, view.Count);

        _scope.host.RunSeconds(0.4f);
        Assert.Equal(["fail"], _outcomes);
        Assert.Equal(0, view.Count);
        Assert.True(view.Group.interactable);
        Assert.Equal(x0, view.ShakeContainer.localPosition.x);
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(AgeVerificationParentalLockView.EmptySlot, view.YearTextAt(i)!.text));

        // The first slot takes the new digit, which shows the keypad works again after the shake.
        view.Add(2);
        Assert.Equal(2, view.ValueAt(0));
    }

    [Fact]
    public void A_wrong_year_is_a_failure_with_no_result_event_and_the_keypad_never_closes_itself()
    {
        var view = Open<AgeVerificationParentalLockView>(Gate());
        for (int i = 0; i < 5; i++)
        {
            // The ages run from 5 to 9, all too young. The half second after each lets the shake
            // finish, since digits typed during it would be ignored.
            Type(view, ThisYear - 5 - i);
            _scope.host.RunSeconds(0.5f);
        }
        Assert.Equal(Enumerable.Repeat("fail", 5), _outcomes);
        Assert.Empty(_events.Events);

        // What a run of failures leads to is the opener's: the keypad still takes a year.
        Type(view, ThisYear - 40);
        Assert.Equal("pass", _outcomes[^1]);
        Assert.Equal(("Parental Lock Result", "Tests", "Yes"), Assert.Single(_events.Events));
    }

    // The gate as the developer page opens it, its outcomes recorded after the page's own callbacks.
    private AgeVerificationParentalLockView OpenAsThePageDoes()
    {
        // The callback given here runs on the gate after the page has set its own actions, so
        // those can be wrapped rather than replaced.
        ParentsDevUI.OpenParentalGate(gate =>
        {
            foreach (var (name, action) in new[] { ("pass", gate.PassAction), ("cancel", gate.CancelAction), ("fail", gate.FailAction) })
            {
                var own = action;
                // Notes the outcome first and then runs the page's callback, so the list keeps its
                // order even when that callback closes the gate.
                Action recorded = () =>
                {
                    _outcomes.Add(name);
                    own?.Invoke();
                };
                // The loop variable holds only a copy of the delegate, so the wrapper has to be
                // assigned to the matching property by name.
                if (name == "pass") gate.PassAction = recorded;
                else if (name == "cancel") gate.CancelAction = recorded;
                else gate.FailAction = recorded;
            }
        });
        var runner = ParentsScreens.Runner;
        _scope.host.RunUntil(() => !runner.IsBusy, 120);
        _scope.host.RunFrames(2);
        return Assert.IsType<AgeVerificationParentalLockView>(runner.ViewLoaders.Peek().View);
    }

    /// <summary>
    /// Types an age of 5 each time and waits out the shake, so that the failure is reported and the
    /// next year is accepted. The caller must not go past the year that locks the gate, because the
    /// gate then closes.
    /// </summary>
    private void TypeWrong(AgeVerificationParentalLockView view, int count)
    {
        for (int i = 0; i < count; i++)
        {
            Type(view, ThisYear - 5);
            _scope.host.RunSeconds(0.5f);
        }
    }

    [Fact]
    public void The_openers_third_wrong_year_in_a_row_closes_the_gate_and_a_gate_reopened_within_the_minute_waits_and_cancels()
    {
        var runner = ParentsScreens.Runner;
        // Two wrong years, a cancel, and one more: the count goes on across openings.
        TypeWrong(OpenAsThePageDoes(), 2);
        // This second opening is only cancelled. The cancel neither counts as a wrong year nor
        // resets the two before it, so a single further one makes three.
        OpenAsThePageDoes();
        ParentsScreens.Runner.OnEscapeButtonPressed();
        _scope.host.RunUntil(() => !runner.IsBusyOrOpen, 120);
        TypeWrong(OpenAsThePageDoes(), 1);
        _scope.host.RunUntil(() => !runner.IsBusyOrOpen, 120);
        Assert.Equal(["fail", "fail", "cancel", "fail"], _outcomes);
        Assert.True(ParentalLockOut.IsLockedOut);
        // Wrong years send no result event; the cancel sent one.
        Assert.Equal(("Parental Lock Result", "DevUI", "No"), Assert.Single(_events.Events));

        // Opened again at once, the gate waits: no year is taken, an adult's included, and the ring shows instead of the keypad.
        _outcomes.Clear();
        var waiting = OpenAsThePageDoes();
        // A year that would pass at an open gate leaves the count at 0 and the status unknown,
        // because the keypad takes nothing while the gate waits.
        Type(waiting, ThisYear - 40);
        Assert.Equal((0, AgeVerificationStatus.Unknown), (waiting.Count, waiting.Status));
        Assert.Empty(_outcomes);
        Assert.False(ParentalLockCoordinator.HasPassedParentalLock);
        Assert.True(waiting.IsWaiting);
        Assert.False(waiting.EntryRoot!.activeSelf);
        Assert.True(waiting.WaitingRoot!.activeInHierarchy);
        int lit = waiting.LitWaitingDots;
        // A range rather than a number, because a little of the minute has already gone by while
        // the gate opened.
        Assert.InRange(lit, 11, 12);

        // The ring goes out as the wait runs down; at its end the gate cancels, and its opener closes it.
        _scope.host.RunSeconds(30f);
        Assert.InRange(waiting.LitWaitingDots, 5, 7);
        Assert.Empty(_outcomes);
        _scope.host.RunSeconds(31f);
        Assert.Equal(["cancel"], _outcomes);
        _scope.host.RunUntil(() => !runner.IsBusyOrOpen, 120);
        Assert.Equal(("Parental Lock Result", "DevUI", "No"), _events.Events[^1]);

        // After the lock-out the gate takes years again, and a pass forgets the wrong years.
        Assert.False(ParentalLockOut.IsLockedOut);
        var open = OpenAsThePageDoes();
        Assert.False(open.IsWaiting);
        // Two wrong years stay one short of a new lock-out, so the adult's year is still accepted
        // and sets the count back to 0.
        TypeWrong(open, 2);
        Type(open, ThisYear - 40);
        Assert.True(ParentalLockCoordinator.HasPassedParentalLock);
        Assert.Equal(0, ParentalLockOut.WrongYears);
    }

    [Fact]
    public void A_back_key_during_a_wrong_years_shake_still_counts_that_year_so_reopening_does_not_escape_the_lock_out()
    {
        var runner = ParentsScreens.Runner;
        // A child types a wrong year and presses back while the keypad shakes, then opens the gate again.
        for (int round = 0; round < 2; round++)
        {
            var view = OpenAsThePageDoes();
            Type(view, ThisYear - 5);
            // Leaves the shake under way, so the back key arrives before the failure would have
            // been reported by itself.
            _scope.host.RunFrames(2);
            runner.OnEscapeButtonPressed();
            _scope.host.RunUntil(() => !runner.IsBusyOrOpen, 120);
        }
        // The back key settles the pending failure before it cancels, so each round gives "fail"
        // and then "cancel".
        Assert.Equal(["fail", "cancel", "fail", "cancel"], _outcomes);
        Assert.Equal(2, ParentalLockOut.WrongYears);

        // The third such year locks the gate and closes it, with no cancel after the failure.
        _outcomes.Clear();
        var third = OpenAsThePageDoes();
        float x0 = third.ShakeContainer!.localPosition.x;
        Type(third, ThisYear - 5);
        _scope.host.RunFrames(2);
        runner.OnEscapeButtonPressed();
        // No frame has run since the back key, so the container is back at rest and the digits are
        // cleared at once, not by the shake running out.
        Assert.Equal(x0, third.ShakeContainer.localPosition.x);
        Assert.Equal(0, third.Count);
        _scope.host.RunUntil(() => !runner.IsBusyOrOpen, 120);
        Assert.Equal(["fail"], _outcomes);
        Assert.True(ParentalLockOut.IsLockedOut);
        // Both events come from the cancels of the first two rounds; the closing by lock-out adds
        // none.
        Assert.Equal(2, _events.Events.Count);
        Assert.True(OpenAsThePageDoes().IsWaiting);
    }

    [Fact]
    public void The_waiting_gate_cancels_at_once_by_its_button_or_the_back_key_and_a_new_world_forgets_the_lock_out()
    {
        var runner = ParentsScreens.Runner;
        // Three wrong years lock the gate, so the openings below show the waiting screen.
        TypeWrong(OpenAsThePageDoes(), 3);
        _scope.host.RunUntil(() => !runner.IsBusyOrOpen, 120);
        _outcomes.Clear();

        OpenAsThePageDoes().CancelButton!.onClick.Invoke();
        _scope.host.RunUntil(() => !runner.IsBusyOrOpen, 120);
        OpenAsThePageDoes().OnEscapeButtonPressed();
        _scope.host.RunUntil(() => !runner.IsBusyOrOpen, 120);
        Assert.Equal(["cancel", "cancel"], _outcomes);
        // Leaving the waiting screen early does not shorten the lock-out.
        Assert.True(ParentalLockOut.IsLockedOut);

        // The relaunch resets the static lock-out state, so neither the wait nor the count carries
        // over to a new run.
        _scope.Relaunch();
        Assert.False(ParentalLockOut.IsLockedOut);
        Assert.Equal(0, ParentalLockOut.WrongYears);
    }

    [Fact]
    public void A_fifth_digit_and_a_backspace_on_nothing_change_nothing_and_a_bad_key_is_reported()
    {
        var view = Open<AgeVerificationParentalLockView>(Gate());
        view.Add(-1);
        Assert.Equal(0, view.Count);
        view.Add(1);
        view.Add(9);
        view.Add(-1);
        // Of 1, 9 and a backspace only the 1 remains; an empty slot reads as -1.
        Assert.Equal((1, 1, -1), (view.Count, view.ValueAt(0), view.ValueAt(1)));

        _scope.log.Expect(LogType.Error, "Invalid value: 12");
        view.Add(12);
        Type(view, 980);   // 1, 0, 9, 8, 0: the last digit is one too many
        view.Add(0);
        // The slots hold 1, 0, 9, 8. That year is far too long ago and fails, but no frame has
        // run, so the digits are not yet cleared and the count stays at 4.
        Assert.Equal(4, view.Count);
    }

    [Fact]
    public void A_pass_is_remembered_for_the_run_so_an_unforced_gate_passes_without_a_screen_and_a_forced_one_shows_it()
    {
        Type(Open<AgeVerificationParentalLockView>(Gate()), ThisYear - 40);
        var runner = (CoordinatorRunner)ParentsServices.Get<ICoordinatorRunner>()!;
        // The gate's callbacks do not close it here, so the test does, before it hands the runner
        // another one.
        runner.CloseIfNotBusy();
        _scope.host.RunUntil(() => !runner.IsBusyOrOpen, 120);
        _outcomes.Clear();

        runner.RunNext(Gate());
        _scope.host.RunUntil(() => !runner.IsBusy, 120);
        Assert.Equal(["pass"], _outcomes);
        Assert.False(runner.IsOpen);
        // Only the typed pass sent an event; the gate that passed without a screen sent none.
        Assert.Single(_events.Events);

        Open<AgeVerificationParentalLockView>(Gate(forced: true));
        Assert.True(runner.IsOpen);

        // Nothing outside the gate can say it was passed.
        Assert.False(typeof(ParentalLockCoordinator).GetProperty(nameof(ParentalLockCoordinator.HasPassedParentalLock))!.SetMethod!.IsPublic);
        // The pass lasts only for the run: a relaunch forgets it.
        _scope.Relaunch();
        Assert.False(ParentalLockCoordinator.HasPassedParentalLock);
    }

    [Fact]
    public void The_cancel_button_and_the_back_key_report_a_cancel_and_the_gate_never_times_out_without_a_time_out()
    {
        var view = Open<AgeVerificationParentalLockView>(Gate());
        // Twice the time-out the next test configures, yet without one nothing happens.
        _scope.host.RunSeconds(60f);
        Assert.Empty(_outcomes);

        // Both ways out are tried on the same view, which is still there because the cancel
        // callback only notes its outcome.
        view.CancelButton!.onClick.Invoke();
        view.OnEscapeButtonPressed();
        Assert.Equal(["cancel", "cancel"], _outcomes);
        Assert.All(_events.Events, e => Assert.Equal(("Parental Lock Result", "Tests", "No"), e));
    }

    [Fact]
    public void With_a_time_out_of_30_seconds_the_gate_cancels_after_thirty_seconds_without_a_touch_and_a_touch_starts_the_count_again()
    {
        // Comes before the gate is opened, so that the view finds the time-out and the plain
        // template in the packaged settings.
        UseSettingsWithTimeout(30f);
        var canvas = DefaultControls.CreateCanvas("Canvas");
        var runner = new CoordinatorRunner(null);
        // Open fetches its runner from ParentsServices, so the one built here has to be registered
        // first.
        ParentsServices.Register<ICoordinatorRunner>(runner);
        ParentsServices.Register<IParentsFactory>(new ParentsFactory(canvas.transform));
        var gate = new ParentalLockCoordinator { Context = "Tests", CancelAction = () => _outcomes.Add("cancel") };
        var view = Open<ParentalLockView>(gate);

        _scope.host.RunSeconds(29f);
        // Presses in the next frame and releases two frames later; the four frames run below cover
        // both.
        _input.At(_scope.host.framesRun + 1).Press(new Vector2(10, 10));
        _input.At(_scope.host.framesRun + 3).Release();
        _scope.host.RunFrames(4);
        // Compared to one decimal place, since a frame may have passed since the touch.
        Assert.Equal(0f, view.TimeSinceLastInput, 1);
        // Some 58 seconds have now gone by since the opening, but only 29 since the touch, so no
        // cancel is due.
        _scope.host.RunSeconds(29f);
        Assert.Empty(_outcomes);

        // Takes the idle time to just over 30 seconds, and the gate cancels once.
        _scope.host.RunSeconds(1.2f);
        Assert.Equal(["cancel"], _outcomes);
        Assert.False(view.IsTimeoutActive);
        Assert.Equal(("Parental Lock Result", "Tests", "No"), Assert.Single(_events.Events));
    }

    // A settings asset whose gate times out, and a gate template of the plain screen, in a packaged tree of their own.
    private void UseSettingsWithTimeout(float seconds)
    {
        // The same guid stands in the settings' view reference and in the template, which is how
        // the view type leads to this template.
        const string Template = "d0000000000000000000000000000a01";
        string aqn = typeof(ParentalLockView).AssemblyQualifiedName!;
        _tree = new AssetTree()
            .Text("PimoParents/Resources/PimoParents/ParentsPrefs.asset",
                $$"""
                { "guid": "d0000000000000000000000000000a00", "type": "PimoParents.ParentsPrefs", "fields": {
                    "m_Views": { "m_ViewReferences": [ { "m_AssemblyQualifiedName": "{{aqn}}", "m_ResourceGuid": "{{Template}}" } ] },
                    "m_ParentalLockPrefs": { "m_TimeoutInSeconds": {{seconds}} } } }
                """)
            .Text("PimoParents/_Resources_/Views/Gate.template",
                $$"""
                { "guid": "{{Template}}", "objects": [ { "id": 1, "name": "Gate", "components": [
                    { "id": 2, "type": "RectTransform" }, { "id": 3, "type": "Engine.Canvas.CanvasGroup" }, { "id": 4, "type": "PimoParents.ParentalLockView" } ] } ] }
                """);
        ContentPlan plan = _tree.Plan();
        // Checked before writing, so that a mistake in the JSON above shows up here and not later
        // as a missing view.
        Assert.Empty(plan.Problems);
        ContentBuilder.Write(plan, _tree.Output);
        // Resources are read from the packaged output from here on, not from the usual folder.
        Resources.rootFolder = Path.Combine(_tree.Output, ContentBuilder.ResourcesFolder);
    }

    private sealed class Recorder : IAnalyticsTracker
    {
        public List<(string name, string? action, string? status)> Events { get; } = [];

        /// <summary>
        /// Keeps only the two properties the tests compare; one that is missing or not a string is
        /// recorded as null.
        /// </summary>
        public void TrackEvent(string eventName, Dictionary<string, object?> eventInfo) =>
            Events.Add((eventName, eventInfo.GetValueOrDefault("Action") as string, eventInfo.GetValueOrDefault("Status") as string));

        public void TimeEvent(string eventName) { }

        public void SetProperty(string propertyName, object? propertyValue) { }
    }
}

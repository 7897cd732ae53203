/*
 * Tests the static AnalyticsService hub with doubles that write each call into a shared list. A
 * test registers trackers and decorators, calls the hub, and compares the list, which checks
 * order, names and values at once. An event passes through the decorators first and then goes to
 * the trackers; a property goes to the trackers without them. xUnit builds a new instance for each
 * test, so each starts with an empty list and an EngineTestScope of its own. The shared collection
 * keeps these tests from running in parallel with others that use it, which matters because the
 * hub is static.
 */
using Engine;
using Engine.Testing;
using PimoCore.Analytics;

namespace Pimo.Tests.Analytics;

[Collection(EngineCollection.Name)]
public sealed class AnalyticsServiceTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    private readonly List<string> _calls = [];

    public void Dispose()
    {
        _scope.Dispose();
    }

    /// <summary>
    /// Each method records its call before it may throw, so a failing tracker still shows in the
    /// list that the hub reached it.
    /// </summary>
    private sealed class Tracker(string name, List<string> calls, bool fails = false) : IAnalyticsTracker
    {
        /// <summary>
        /// Holds the very dictionary the hub handed over, not a copy, so a test can see whether two
        /// trackers were given the same instance.
        /// </summary>
        public Dictionary<string, object?>? Last;

        public void TrackEvent(string eventName, Dictionary<string, object?> eventInfo)
        {
            // Pairs are written in the dictionary's own order, which here is the order they were
            // added. The text [first=0,second=0,late=5] therefore also shows the order in which
            // the decorators wrote.
            calls.Add($"{name}.Track {eventName} [{string.Join(",", eventInfo.Select(p => p.Key + "=" + p.Value))}]");
            Last = eventInfo;
            // The doubled braces come out as a literal {broken}. The exception text thus holds
            // something that looks like a format placeholder, and it has to reach the log
            // unchanged.
            if (fails) throw new InvalidOperationException($"{name} {{broken}}");
        }

        public void TimeEvent(string eventName)
        {
            calls.Add($"{name}.Time {eventName}");
            if (fails) throw new InvalidOperationException($"{name} broken");
        }

        public void SetProperty(string propertyName, object? propertyValue)
        {
            calls.Add($"{name}.Set {propertyName}={propertyValue}");
            if (fails) throw new InvalidOperationException($"{name} broken");
        }
    }

    /// <summary>
    /// By default it adds its name with its priority as the value to the dictionary it is given and
    /// returns that same instance. With fails set it throws before writing, so its key never
    /// appears; with replaces set it drops what came before.
    /// </summary>
    private sealed class Decorator(string name, int priority, List<string> calls, bool fails = false, bool replaces = false)
        : IAnalyticsEventInfoDecorator
    {
        public int DecorateEventInfoPriority => priority;

        public Dictionary<string, object?> DecorateEventInfo(string eventName, Dictionary<string, object?> eventInfo)
        {
            calls.Add($"{name} sees {eventName}");
            if (fails) throw new InvalidOperationException(name + " broken");
            if (replaces) return new Dictionary<string, object?> { ["only"] = name };
            eventInfo[name] = priority;
            return eventInfo;
        }
    }

    [Fact]
    public void Decorators_run_by_priority_then_registration_and_see_the_name_as_given_while_trackers_get_the_renamed_one()
    {
        AnalyticsService.DecorateEventNameFunc = name => "[Standalone] " + name;
        // The decorator with the highest priority number is registered first, so plain
        // registration order would give a different list. The two with priority 0 then show that a
        // tie is settled by registration.
        AnalyticsService.RegisterEventInfoDecorator(new Decorator("late", 5, _calls));
        AnalyticsService.RegisterEventInfoDecorator(new Decorator("first", 0, _calls));
        AnalyticsService.RegisterEventInfoDecorator(new Decorator("second", 0, _calls));
        var one = new Tracker("one", _calls);
        var two = new Tracker("two", _calls);
        AnalyticsService.RegisterTracker(one);
        AnalyticsService.RegisterTracker(two);

        AnalyticsService.TrackEvent("App Exit");

        Assert.Equal(
        [
            "first sees App Exit", "second sees App Exit", "late sees App Exit",
            "one.Track [Standalone] App Exit [first=0,second=0,late=5]",
            "two.Track [Standalone] App Exit [first=0,second=0,late=5]",
        ], _calls);
        Assert.Same(one.Last, two.Last);
    }

    [Fact]
    public void The_callers_properties_are_copied_and_a_decorator_may_hand_on_another_dictionary()
    {
        var given = new Dictionary<string, object?> { ["Scene"] = "Title" };
        // The swap runs first because 1 is below 2, and its new dictionary no longer holds Scene.
        // The second decorator then writes into that dictionary, so the tracker ends with
        // only=swap and add=2.
        AnalyticsService.RegisterEventInfoDecorator(new Decorator("swap", 1, _calls, replaces: true));
        AnalyticsService.RegisterEventInfoDecorator(new Decorator("add", 2, _calls));
        var tracker = new Tracker("t", _calls);
        AnalyticsService.RegisterTracker(tracker);

        AnalyticsService.TrackEvent("Open", given);

        Assert.Equal(new Dictionary<string, object?> { ["Scene"] = "Title" }, given);
        Assert.Equal(new Dictionary<string, object?> { ["only"] = "swap", ["add"] = 2 }, tracker.Last);
    }

    public static TheoryData<string, string, string[]> FailingCalls => new()
    {
        // call, the message logged for the failing first tracker, the calls that reached the trackers
        { "track", "[PimoCore.Analytics] Could not track event: Go. Exception: bad {broken}", ["bad.Track Go [d=0]", "good.Track Go [d=0]"] },
        { "time", "[PimoCore.Analytics] Could not time event: Go. Exception: bad broken", ["bad.Time Go", "good.Time Go"] },
        { "set", "[PimoCore.Analytics] Could not set property: Go = {x}", ["bad.Set Go={x}", "good.Set Go={x}"] },
    };

    [Theory]
    [MemberData(nameof(FailingCalls))]
    public void A_failing_tracker_is_logged_and_the_next_one_still_runs(string call, string message, string[] expected)
    {
        // This decorator writes to a throwaway list, so _calls holds tracker calls alone. Its d=0
        // appears in the track case only, since timing and properties carry no event info.
        AnalyticsService.RegisterEventInfoDecorator(new Decorator("d", 0, []));
        AnalyticsService.RegisterTracker(new Tracker("bad", _calls, fails: true));
        AnalyticsService.RegisterTracker(new Tracker("good", _calls));
        // A property that fails is logged as a warning, a failed event or timing as an error. The
        // value {x} checks that braces in a property reach the log as they are.
        _scope.log.Expect(call == "set" ? LogType.Warning : LogType.Error, message);

        switch (call)
        {
            case "track": AnalyticsService.TrackEvent("Go"); break;
            case "time": AnalyticsService.TimeEvent("Go"); break;
            default: AnalyticsService.SetProperty("Go", "{x}"); break;
        }

        Assert.Equal(expected, _calls);
    }

    [Fact]
    public void A_failing_decorator_is_logged_and_skipped_and_the_event_still_reaches_the_trackers()
    {
        // The broken decorator runs first and throws before it adds its key. The next one still
        // gets a usable dictionary, and the tracker sees [after=1].
        AnalyticsService.RegisterEventInfoDecorator(new Decorator("broken", 0, _calls, fails: true));
        AnalyticsService.RegisterEventInfoDecorator(new Decorator("after", 1, _calls));
        AnalyticsService.RegisterTracker(new Tracker("t", _calls));
        _scope.log.Expect(LogType.Error, "[PimoCore.Analytics] Could not decorate event: Go. Exception: broken broken");

        AnalyticsService.TrackEvent("Go");

        Assert.Equal(["broken sees Go", "after sees Go", "t.Track Go [after=1]"], _calls);
    }

    [Fact]
    public void Registering_twice_keeps_one_entry_and_warns_and_unregistering_takes_it_out()
    {
        var tracker = new Tracker("t", _calls);
        var decorator = new Decorator("d", 0, _calls);
        _scope.log.Expect(LogType.Warning, "[PimoCore.Analytics] Could not register analytics tracker, it has already been registered.");
        _scope.log.Expect(LogType.Warning, "[PimoCore.Analytics] Could not register analytics event info decorator, it has already been registered.");

        AnalyticsService.RegisterTracker(tracker);
        AnalyticsService.RegisterTracker(tracker);
        AnalyticsService.RegisterEventInfoDecorator(decorator);
        AnalyticsService.RegisterEventInfoDecorator(decorator);
        // Each double was registered twice, so a duplicate entry would show here as a second line
        // for event A.
        AnalyticsService.TrackEvent("A");
        AnalyticsService.UnregisterTracker(tracker);
        AnalyticsService.UnregisterEventInfoDecorator(decorator);
        // Takes out a tracker that is already gone, which must do no harm. Event B then finds
        // neither tracker nor decorator, so the list ends with A.
        AnalyticsService.UnregisterTracker(tracker);
        AnalyticsService.TrackEvent("B");

        Assert.Equal(["d sees A", "t.Track A [d=0]"], _calls);
    }

    [Fact]
    public void Property_names_go_through_their_own_rename_function_only()
    {
        AnalyticsService.RegisterTracker(new Tracker("t", _calls));
        // Set before the first property is sent, so the plain "Level" in the result shows that the
        // event rename function is not applied to properties.
        AnalyticsService.DecorateEventNameFunc = name => "[Standalone] " + name;

        AnalyticsService.SetProperty("Level", 3);
        // Takes effect from the next call on: the first property keeps its name and the second
        // goes out as LEVEL.
        AnalyticsService.DecoratePropertyNameFunc = name => name.ToUpperInvariant();
        AnalyticsService.SetProperty("Level", 4);

        Assert.Equal(["t.Set Level=3", "t.Set LEVEL=4"], _calls);
    }
}

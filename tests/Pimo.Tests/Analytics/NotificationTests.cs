/*
 * Drives the notification service against a recorder that stands in for the device's scheduler,
 * and compares the recorded calls with the IDs in PlayerPrefs or in the service's own list. The
 * constructor puts the recorder in place first, then a test calls Service to initialise the shared
 * instance, then it schedules, resumes or tracks events. The instance, the platform and the badge
 * event name are static, so these tests must not run side by side; xUnit runs the members of one
 * collection in sequence. Smaller tests cover the ID hash, the time and extra data formats, and
 * the badge calls.
 */
using System.Globalization;
using System.Reflection;
using Engine;
using Engine.Testing;
using PimoCore.Analytics;
using PimoNotifications;

namespace Pimo.Tests.Analytics;

[Collection(EngineCollection.Name)]
public sealed class NotificationTests : IDisposable
{
    /// <summary>
    /// The PlayerPrefs key that holds the service's JSON. It starts with the "test" that Service
    /// passes to InitializeService, so the two must change together.
    /// </summary>
    private const string Key = "test.Notifications.NotificationService";

    private readonly EngineTestScope _scope = new();
    private readonly Scheduler _scheduler = new();

    public NotificationTests()
    {
        _scope.UseDataFolder();
        // xUnit builds a new instance of this class for each test case, so each one starts with an
        // empty recorder. It has to be in place before InitializeService, or the "authorize" call
        // would be missed.
        NotificationUtil.Platform = _scheduler;
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>The device's scheduler as the service sees it: what was scheduled and cancelled, by ID.</summary>
    private sealed class Scheduler : INotificationUtilPlatform
    {
        /// <summary>
        /// One list for the three kinds of call, so a test can check their order as well as their
        /// number.
        /// </summary>
        public readonly List<string> Calls = [];

        public void RequestAuthorizationWithOptions() => Calls.Add("authorize");

        public void ScheduleNotification(PimoNotification notification) => Calls.Add("schedule " + notification.ID);

        public void CancelNotification(PimoNotification notification) => Calls.Add("cancel " + notification.ID);
    }

    /// <summary>
    /// Initialises the shared instance and names "App Open" as the event that the campaign test
    /// expects to be decorated.
    /// </summary>
    private static NotificationService Service()
    {
        NotificationService service = NotificationService.Instance;
        service.InitializeService("test", "App Open");
        return service;
    }

    /// <summary>
    /// Reads the saved JSON instead of asking the service, so it shows what would survive a
    /// restart.
    /// </summary>
    private static string[] StoredIds() =>
        JsonUtility.FromJson<PimoNotificationData>(PlayerPrefs.GetString(Key)).notifications.Select(n => n.ID!).ToArray();

    /// <summary>
    /// The expected numbers are literals because string.GetHashCode is seeded anew in each .NET
    /// process and could not give the same ID twice.
    /// </summary>
    [Theory]
    [InlineData("abc", -320589142)]
    [InlineData("", 757602046)]
    [InlineData("ab", 938310215)]
    public void The_id_number_is_the_same_hash_on_every_run(string id, int expected) =>
        Assert.Equal(expected, new PimoNotification(id, System.DateTime.Now, "").IDNumber);

    [Fact]
    public void Past_and_duplicate_notifications_are_not_scheduled()
    {
        NotificationService service = Service();
        System.DateTime now = System.DateTime.Now;

        service.ScheduleNotification(new PimoNotification("past", now.AddSeconds(-1), "Too late"));
        // West of UTC this clock reading is hours ahead of local time, so it counts as past only
        // if the service takes the time's kind into account.
        service.ScheduleNotification(new PimoNotification("past-utc", now.ToUniversalTime().AddSeconds(-1), "Too late too"));
        service.ScheduleNotification(new PimoNotification("dig", now.AddHours(1), "Come dig!"));
        // The ID alone makes it a duplicate: the hour differs, yet the first entry stays and
        // nothing is cancelled.
        service.ScheduleNotification(new PimoNotification("dig", now.AddHours(2), "Again"));
        // The opposite case: at UTC+2 the bare reading looks 1 hour 55 minutes old, yet it must be
        // scheduled.
        service.ScheduleNotification(new PimoNotification("paint", now.ToUniversalTime().AddMinutes(5), "Paint it"));

        Assert.Equal(["authorize", "schedule dig", "schedule paint"], _scheduler.Calls);
        Assert.Equal(["dig", "paint"], StoredIds());
    }

    [Fact]
    public void On_resume_passed_and_unreadable_notifications_are_removed_and_cancelled()
    {
        NotificationService service = Service();
        // Far enough ahead to be accepted now, and past by the end of the 350 ms sleep below.
        service.ScheduleNotification(new PimoNotification("soon", System.DateTime.Now.AddMilliseconds(300), "Soon"));
        service.ScheduleNotification(new PimoNotification("later", System.DateTime.Now.AddHours(1), "Later"));
        var broken = new PimoNotification("broken", System.DateTime.Now.AddHours(1), "Broken");
        // No constructor takes an unreadable time here, so the stored text is overwritten by
        // reflection. The entry then goes straight into the service's list, past the checks in
        // ScheduleNotification.
        typeof(PimoNotification).GetField("m_ScheduledTimeInvariantString", BindingFlags.NonPublic | BindingFlags.Instance)!
            .SetValue(broken, "next Tuesday");
        service.GetCurrentListOfPimoNotifications().Add(broken);
        Thread.Sleep(350);
        // Drops the authorize and schedule calls, so that what follows shows only the effect of
        // pause and resume.
        _scheduler.Calls.Clear();

        _scope.host.Pause();
        Assert.Empty(_scheduler.Calls);
        _scope.host.Resume();

        // The list was soon, later, broken. The cancellations come in the reverse of that order,
        // which fits a walk from the end that removes as it goes.
        Assert.Equal(["cancel broken", "cancel soon"], _scheduler.Calls);
        Assert.Equal(["later"], StoredIds());
    }

    [Fact]
    public void The_opening_campaign_decorates_only_the_first_matching_event()
    {
        NotificationService service = Service();
        var tracked = new List<Dictionary<string, object?>>();
        AnalyticsService.RegisterTracker(new Recorder(tracked));
        service.LastFiredNotification = new PimoNotification("spring", System.DateTime.Now, "Hi",
            new Dictionary<string, string> { ["Action"] = "open-barn" });

        // An event with another name must neither carry the campaign nor use it up.
        AnalyticsService.TrackEvent("Other");
        AnalyticsService.TrackEvent("App Open");
        AnalyticsService.TrackEvent("App Open");

        // The recorder adds one entry per event, so the indexes follow the three calls above. The
        // campaign is the notification's ID, the action comes from its "Action" extra data, and
        // the second "App Open" finds nothing left to add.
        Assert.Empty(tracked[0]);
        Assert.Equal(new Dictionary<string, object?> { ["Notification Campaign"] = "spring", ["Notification Action"] = "open-barn" }, tracked[1]);
        Assert.Empty(tracked[2]);
    }

    private sealed class Recorder(List<Dictionary<string, object?>> tracked) : IAnalyticsTracker
    {
        /// <summary>
        /// Keeps the dictionary it is handed, not a copy, so a test sees it as it stands when the
        /// assertions run.
        /// </summary>
        public void TrackEvent(string eventName, Dictionary<string, object?> eventInfo) => tracked.Add(eventInfo);
        public void TimeEvent(string eventName) { }
        public void SetProperty(string propertyName, object? propertyValue) { }
    }

    [Fact]
    public void Times_and_extra_data_read_back_as_written()
    {
        var plain = new PimoNotification("n", new System.DateTime(2027, 3, 4, 5, 6, 7, DateTimeKind.Local), "Hi");
        Assert.Empty(plain.GetExtraData()!);
        Assert.Equal(DateTimeKind.Local, plain.ScheduledTime.Kind);
        // Day first: 4 March gives "04-03". Day and month differ, so a swap would show.
        Assert.Equal("04-03-2027 05:06:07", plain.ScheduledTimeString);

        // Day 31 cannot be read as a month, so a month-first parse would fail here. DateTime
        // equality compares ticks and ignores the kind.
        plain.ScheduledTime = new System.DateTime(2027, 12, 31, 23, 59, 58);
        Assert.Equal(new System.DateTime(2027, 12, 31, 23, 59, 58), plain.ScheduledTime);

        PimoNotification copy = JsonUtility.FromJson<PimoNotification>(JsonUtility.ToJson(
            new PimoNotification("n", System.DateTime.Now, "Hi", new Dictionary<string, string> { ["a"] = "1", ["b"] = "2" })));
        Assert.Equal(new Dictionary<string, string> { ["a"] = "1", ["b"] = "2" }, copy.GetExtraData());
    }

    [Fact]
    public void A_scheduler_finds_its_definitions_among_the_scheduled_and_cancels_them()
    {
        NotificationService service = Service();
        service.ScheduleNotification(new PimoNotification("a", System.DateTime.Now.AddHours(1), "A"));
        service.ScheduleNotification(new PimoNotification("b", System.DateTime.Now.AddHours(1), "B"));
        service.ScheduleNotification(new PimoNotification("c", System.DateTime.Now.AddHours(1), "C"));
        var scheduler = new SceneObject("Scheduler").AddComponent<DigScheduler>();
        scheduler.Notifications.Add(new Definition("c"));
        scheduler.Notifications.Add(new Definition("a"));
        // The scheduler has its matches only after a frame has run.
        _scope.host.RunFrame();
        // The definitions were added as c, a, but the result follows the order in which the
        // service scheduled them.
        Assert.Equal(["a", "c"], scheduler.ScheduledNotifications.Select(n => n.ID));
        _scheduler.Calls.Clear();

        scheduler.RemovePreviouslyScheduledNotifications();

        Assert.Equal(["cancel c", "cancel a"], _scheduler.Calls);
        Assert.Equal(["b"], service.GetCurrentListOfPimoNotifications().Select(n => n.ID));
        Assert.Empty(scheduler.ScheduledNotifications);
    }

    private sealed class DigScheduler : NotificationSchedulerBase<int>;

    /// <summary>
    /// GetNotification builds a new object on each call, so a definition can match a scheduled
    /// notification only by ID, not by reference.
    /// </summary>
    private sealed class Definition(string id) : INotification<int>
    {
        public bool OnFireNotificationCheck(int argument) => true;
        public PimoNotification GetNotification() => new(id, System.DateTime.Now.AddHours(1), id);
        public string GetUniqueID() => id;
    }

    [Fact]
    public void Badges_are_inert_and_warn_while_the_exit_event_is_unnamed()
    {
        var info = new Dictionary<string, object?> { ["Scene"] = "Title" };
        BadgeNotification.EventAppExit = null;
        _scope.log.Expect(LogType.Warning, "[Badge Notification] Unable to track Analytic event AppExit because BadgeNotification.EventAppExit was never set.");
        // With no exit event name set, the call warns and hands back the same dictionary.
        Assert.Same(info, BadgeNotification.DecorateEventInfo("App Exit", info));

        BadgeNotification.EventAppExit = "App Exit";
        AppIconBadgeUtility.ScheduleBadgeNotification(3, System.DateTime.Now);
        BadgeNotification.ScheduleBadgeNotification(3, System.DateTime.Now);
        Assert.Same(info, BadgeNotification.DecorateEventInfo("App Exit", info));
        Assert.Same(info, BadgeNotification.DecorateEventInfo("Other", info));
        // Assert.Same would still pass if entries had been added in place, so the content is
        // checked too.
        Assert.Equal(new Dictionary<string, object?> { ["Scene"] = "Title" }, info);
        Assert.Equal((0, false, 0), (AppIconBadgeUtility.NumberOfTimesBadgeShown, AppIconBadgeUtility.WasBadgeShown, AppIconBadgeUtility.ElapsedDaysSinceBadgeShown));
        // The name is static and would otherwise carry over into later tests.
        BadgeNotification.EventAppExit = null;
    }
}

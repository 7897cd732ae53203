/*
 * Follows a crash from the unhandled-exception handler to its report at the next launch. The
 * handler writes a JSON record into the data folder; when the binding starts again, the record is
 * sent to the loopback server as "App Crashed" and then deleted. Launch plays an app start, and
 * the AnalyticsWorld keeps the folder and the server alive across several of them. The other tests
 * cover records that cannot be read, a report that fails, and input the handler must pass over
 * without throwing.
 */
using System.Text.Json;
using Engine;
using Engine.Testing;
using PimoCore.Analytics;
using PimoMixpanelBinding;

namespace Pimo.Tests.Analytics;

[Collection(EngineCollection.Name)]
public sealed class CrashReporterTests : IDisposable
{
    private readonly AnalyticsWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Looked up on each use, so after a relaunch it gives the reporter of the current launch. It
    /// fails the test if another platform's reporter is in place.
    /// </summary>
    private static MixpanelCrashReporterAndroidPlatform Reporter =>
        Assert.IsType<MixpanelCrashReporterAndroidPlatform>(MixpanelCrashReporter.CrashReporter);

    /// <summary>Raises and catches an exception on a thread of its own, then hands it to the handler there.</summary>
    private static void CrashOnWorker(bool terminating)
    {
        var worker = new Thread(() =>
        {
            // The exception has to be really thrown: one that is only constructed has no stack
            // trace, and the test later looks for this method's name in the reported trace.
            try
            {
                throw new InvalidDataException("Truck {lost} a wheel");
            }
            catch (InvalidDataException e)
            {
                Reporter.OnUnhandledException(null, new UnhandledExceptionEventArgs(e, terminating));
            }
        });
        worker.Start();
        // Waits for the handler to finish, so the record is on disk before the caller reads it.
        worker.Join();
    }

    /// <summary>
    /// The rename function is set before the tracker is built, because building the tracker starts
    /// the binding and with it the report of an earlier crash. A report named plain "App Crashed"
    /// therefore shows that it bypasses the renaming.
    /// </summary>
    private void Launch()
    {
        _world.Scope.Relaunch();
        AnalyticsService.DecorateEventNameFunc = name => "[Standalone] " + name;
        AnalyticsService.RegisterTracker(new MixpanelAnalyticsTracker());
        _world.Scope.host.RunFrame();
    }

    [Theory]
    [InlineData(true)] // the process is going down: nothing could leave in time
    [InlineData(false)] // reporting from the worker fails, so the crash is recorded instead
    public void A_crash_is_recorded_then_reported_once_at_the_next_launch_without_prefix_and_the_record_is_gone(bool terminating)
    {
        Launch();
        CrashOnWorker(terminating);

        using (JsonDocument record = JsonDocument.Parse(File.ReadAllText(_world.CrashRecord)))
        {
            Assert.Equal(["type", "message", "stackTrace"], record.RootElement.EnumerateObject().Select(p => p.Name));
            Assert.Equal("InvalidDataException", record.RootElement.GetProperty("type").GetString());
        }
        // Gives a request that was wrongly started time to reach the server before the emptiness
        // is checked.
        _world.Scope.host.RunFrames(3);
        Assert.Empty(_world.Server.Requests);

        Launch();
        TrackedEvent crash = Assert.Single(_world.Received(1));
        Assert.Equal("App Crashed", crash.Name);
        Assert.Equal(("InvalidDataException", "Truck {lost} a wheel"), (crash.Text("Exception Type"), crash.Text("Exception Message")));
        Assert.Contains(nameof(CrashOnWorker), crash.Text("Exception StackTrace"));
        Assert.False(File.Exists(_world.CrashRecord));

        // The server's list spans all launches, so a count that is still one after the third
        // launch shows the crash was not reported again.
        Launch();
        _world.Scope.host.RunFrames(5);
        Assert.Single(_world.Server.Requests);
    }

    /// <summary>
    /// A missing or null stackTrace is valid JSON that lacks a needed text. A number in its place,
    /// a cut-off object and an empty text count as damaged. The second value picks which wording
    /// the warning must contain.
    /// </summary>
    public static TheoryData<string, string> DamagedRecords => new()
    {
        { """{"type":"A","message":"b"}""", "lacks" },
        { """{"type":"A","message":"b","stackTrace":null}""", "lacks" },
        { """{"type":"A","message":"b","stackTrace":3}""", "damaged" },
        { "{\"type\":\"A\",", "damaged" },
        { "", "damaged" },
    };

    [Theory]
    [MemberData(nameof(DamagedRecords))]
    public void A_damaged_record_is_dropped_with_a_warning_and_nothing_is_sent(string text, string reason)
    {
        File.WriteAllText(_world.CrashRecord, text);
        _world.Log.Expect(LogType.Warning, "The crash record of the previous launch is damaged and is dropped");

        Launch();
        _world.Scope.host.RunFrames(5);

        // Both kinds of record share the warning expected above. The "lacks" cases must also name
        // what is wrong with that word, while the others are searched for "dropped".
        Assert.Contains(_world.Log.messages, m => m.type == LogType.Warning && m.text.Contains(reason == "lacks" ? "lacks" : "dropped"));
        Assert.False(File.Exists(_world.CrashRecord));
        Assert.Empty(_world.Server.Requests);
    }

    [Fact]
    public void A_record_whose_report_fails_is_kept_and_reported_by_a_later_launch()
    {
        File.WriteAllText(_world.CrashRecord, """{"type":"A","message":"b","stackTrace":"c"}""");
        _world.Scope.host.RunFrame();
        _world.Log.Expect(LogType.Error, "The crash of the previous launch could not be reported; its record is kept for the next launch. Mixpanel events are sent from the main thread.");

        // Started off the main thread, the report cannot be sent.
        var worker = new Thread(MixpanelUtil.Initialize);
        worker.Start();
        worker.Join();
        // The failed report must leave the record in place, since the launch below has nothing
        // else to send.
        Assert.True(File.Exists(_world.CrashRecord));

        Launch();
        Assert.Equal("A", Assert.Single(_world.Received(1)).Text("Exception Type"));
        Assert.False(File.Exists(_world.CrashRecord));
    }

    [Fact]
    public void Only_exceptions_in_the_log_are_reported_and_the_handler_never_throws()
    {
        Launch();
        _world.Log.Expect(LogType.Error, "a red error");
        _world.Log.Expect(LogType.Warning, "a yellow warning");
        Debug.LogError("a red error");
        Debug.LogWarning("a yellow warning");
        Debug.Log("plain");

        // The runtime's event argument carries an object, not an Exception, so the handler has to
        // cope with a plain string.
        Reporter.OnUnhandledException(null, new UnhandledExceptionEventArgs("not an exception", true));
        // A directory under the record's name makes opening it as a file fail. The handler must
        // log that instead of throwing.
        Directory.CreateDirectory(_world.CrashRecord); // the record cannot be written
        Reporter.OnUnhandledException(null, new UnhandledExceptionEventArgs(new InvalidOperationException("x"), true));
        // Works only while the directory is empty, so it also fails the test if something was
        // written inside.
        Directory.Delete(_world.CrashRecord);
        _world.Scope.host.RunFrames(5);

        Assert.Empty(_world.Server.Requests);
        Assert.Contains(_world.Log.messages, m => m.text.StartsWith("[MixpanelCrashReporter] - The crash could not be recorded", StringComparison.Ordinal));
        MixpanelCrashReporter.Initialize();
        Assert.Same(Reporter, MixpanelCrashReporter.CrashReporter);
    }
}

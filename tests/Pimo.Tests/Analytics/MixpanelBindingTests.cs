/*
 * Drives the Mixpanel binding end to end against a loopback server. A test first builds a World,
 * whose settings give the mode, token and server address, because the binding reads them when it
 * starts. It then starts the binding, either with MixpanelUtil.Initialize or by constructing a
 * MixpanelAnalyticsTracker, and sends events. Events through AnalyticsService are renamed and
 * decorated, while those given straight to MixpanelUtil are not. Received runs frames until the
 * requests have arrived and decodes them.
 */
using System.Text.Json;
using Engine;
using Engine.Testing;
using PimoCore.Analytics;
using PimoCore.Resources;
using PimoDeviceInfo;
using PimoMixpanelBinding;

namespace Pimo.Tests.Analytics;

[Collection(EngineCollection.Name)]
public sealed class MixpanelBindingTests : IDisposable
{
    /// <summary>
    /// Null until a test calls World, which lets each test choose the mode and the server's reply.
    /// </summary>
    private AnalyticsWorld? _world;

    public void Dispose() => _world?.Dispose();

    /// <summary>
    /// Stores the world as well as returning it, so Dispose shuts the server and scope down even
    /// when an assertion fails.
    /// </summary>
    private AnalyticsWorld World(string? mode = "Development", string reply = "1") => _world = new AnalyticsWorld(mode, reply);

    /// <summary>Adds "Scene" to the app-exit event, as the shell's decorator does.</summary>
    private sealed class SceneDecorator : IAnalyticsEventInfoDecorator
    {
        public int DecorateEventInfoPriority => 0;

        public Dictionary<string, object?> DecorateEventInfo(string eventName, Dictionary<string, object?> eventInfo)
        {
            if (eventName == "App Exit") eventInfo["Scene"] = "Title";
            return eventInfo;
        }
    }

    [Fact]
    public void Hub_events_arrive_with_the_prefix_and_the_logged_exception_event_without_prefix_or_decorators()
    {
        AnalyticsWorld world = World();
        AnalyticsService.DecorateEventNameFunc = name => "[Standalone] " + name;
        AnalyticsService.RegisterTracker(new MixpanelAnalyticsTracker());
        AnalyticsService.RegisterEventInfoDecorator(new SceneDecorator());

        // Goes through the hub, which applies the rename function and the scene decorator. The
        // exception below enters through the log instead and reaches the server without passing
        // the hub.
        AnalyticsService.TrackEvent("App Exit");
        world.Log.Expect(LogType.Exception, "FormatException: Bad digit");
        Debug.LogException(new FormatException("Bad digit"));

        List<TrackedEvent> events = world.Received(2);
        // The two requests may arrive in either order, so each event is picked by name. Single
        // also fails if one was sent twice.
        TrackedEvent exit = events.Single(e => e.Name == "[Standalone] App Exit");
        Assert.Equal("Title", exit.Text("Scene"));
        TrackedEvent logged = events.Single(e => e.Name == "App Unhandled Exception");
        Assert.Equal(("FormatException", "Bad digit"), (logged.Text("Exception Type"), logged.Text("Exception Message")));
        // The exception was constructed but never thrown, so it has no trace of its own. The trace
        // must come from the place where it was logged, which is this method.
        Assert.Contains(nameof(Hub_events_arrive_with_the_prefix_and_the_logged_exception_event_without_prefix_or_decorators), logged.Text("Exception StackTrace"));
        Assert.Null(logged.Text("Scene"));
        Assert.True(world.Log.Logged(LogType.Log, "[Mixpanel.TrackEvent] eventName = [Standalone] App Exit, eventInfo = { Scene = Title }"));
    }

    [Fact]
    public void The_track_request_carries_the_event_as_escaped_base_64_json_with_the_super_properties_and_exact_doubles()
    {
        AnalyticsWorld world = World();
        MixpanelUtil.Initialize();
        // Gives the event's own Level something to replace: the request must carry 9, not the
        // value set here.
        MixpanelUtil.SetProperty("Level", 2);
        MixpanelUtil.SetProperty("Level", 3);
        // A long text of '?' and '>' characters makes the Base64 text hold '/' and '+'; the event name shares a
        // name with a super property, which the event's value replaces.
        MixpanelUtil.TrackEvent("Dig ✓", new Dictionary<string, object?>
        {
            ["Share"] = 0.1f,
            ["Note"] = new string('?', 30) + new string('>', 30),
            ["Level"] = 9,
            ["Locale"] = "xx",
        });

        TrackedEvent tracked = Assert.Single(world.Received(1));
        // Takes the text still escaped, since the checks below are about the escaping itself and
        // decoding would hide it.
        string data = tracked.Target["/track/?data=".Length..];
        // A bare + in a query is commonly read as a space, which would spoil the Base64 text.
        // Three '?' encode to Pz8/ and three '>' to Pj4+, so the note is sure to produce both
        // characters, and they must appear only as %2F and %2B.
        Assert.DoesNotContain('+', data);
        Assert.DoesNotContain('/', data);
        Assert.DoesNotContain('=', data);
        Assert.Contains("%2F", data);
        Assert.Contains("%2B", data);

        Assert.Equal("Dig ✓", tracked.Name);
        JsonElement p = tracked.Properties;
        Assert.Equal(AnalyticsWorld.Token, p.GetProperty("token").GetString());
        Assert.False(string.IsNullOrEmpty(p.GetProperty("distinct_id").GetString()));
        // The settings name the product "Dig" and the platform GooglePlay; the reported name joins
        // the two.
        Assert.Equal("DigGooglePlay", p.GetProperty("App Name").GetString());
        Assert.Equal("com.example.dig", p.GetProperty("App Id").GetString());
        Assert.Equal("GooglePlay", p.GetProperty("Platform").GetString());
        Assert.Equal(JsonValueKind.Array, p.GetProperty("Installed Apps").ValueKind);
        Assert.True(p.TryGetProperty("$os", out _));
        Assert.Equal(9, p.GetProperty("Level").GetInt32());
        Assert.Equal("xx", p.GetProperty("Locale").GetString());
        // Compares the raw JSON text, because parsing would hide lost digits. The float 0.1f
        // widened to a double is 0.10000000149011612, and that is what has to be sent.
        Assert.Equal("0.10000000149011612", p.GetProperty("Share").GetRawText());
        // The whole event travels in the query of a GET request, so the body stays empty.
        Assert.Empty(world.Server.Requests.Single().Body);
        Assert.Equal("GET", world.Server.Requests.Single().Method);
    }

    /// <summary>
    /// The body "1" means accepted and logs nothing. " 0\n" is a refusal although the status is
    /// 200, and its leading space is kept in the message. "500" makes the server answer with that
    /// status instead of a body.
    /// </summary>
    public static TheoryData<string, LogType?, string?> Replies => new()
    {
        { "1", null, null },
        { " 0\n", LogType.Warning, "Error on mixpanel processing event:  0" },
        { "500", LogType.Warning, "Error sending mixpanel event: HTTP/1.1 500" },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void The_servers_reply_is_judged(string reply, LogType? type, string? message)
    {
        AnalyticsWorld world = World(reply: reply);
        // A row without a type expects no log entry, so nothing is announced for the accepted
        // reply.
        if (type is { } t) world.Log.Expect(t, message!);
        MixpanelUtil.Initialize();

        MixpanelUtil.TrackEvent("Go", null);

        // The request arrives whatever the reply is. Received also runs frames until the pending
        // sends are done, so the reply has been judged before the test ends.
        Assert.Single(world.Received(1));
    }

    [Fact]
    public void An_event_naming_the_token_fails_and_nothing_is_sent()
    {
        AnalyticsWorld world = World();
        MixpanelUtil.Initialize();
        AnalyticsService.RegisterTracker(new MixpanelAnalyticsTracker());
        // The binding refuses the property by throwing, and the hub turns that into this log
        // entry, so the caller of TrackEvent sees no exception.
        world.Log.Expect(LogType.Error, "Could not track event: Go. Exception: An event property cannot be named \"token\".");

        AnalyticsService.TrackEvent("Go", new Dictionary<string, object?> { ["token"] = "other" });
        // Lets a request that was wrongly queued reach the server before the list is checked.
        world.Scope.host.RunFrames(5);

        Assert.Empty(world.Server.Requests);
    }

    [Fact]
    public void The_binding_starts_once_and_a_second_tracker_adds_no_super_properties_twice()
    {
        AnalyticsWorld world = World();
        _ = new MixpanelAnalyticsTracker();
        IMixpanelPlatform? first = MixpanelUtil.Platform;
        // The second tracker must find the binding running: the platform stays the same instance
        // and the start message is logged once.
        _ = new MixpanelAnalyticsTracker();

        Assert.True(MixpanelUtil.IsInitialized);
        Assert.Same(first, MixpanelUtil.Platform);
        Assert.Single(world.Log.messages, m => m.text == "[Mixpanel] Initializing Mixpanel...");
        Assert.Equal(first!.MixpanelId, MixpanelUtil.MixpanelId);
    }

    [Fact]
    public void Without_product_info_the_app_name_is_unknown()
    {
        AnalyticsWorld world = World();
        // Writes the packaged settings again without the product component. This has to come
        // before Initialize, which reads them.
        world.Settings("Development", productInfo: "");
        MixpanelUtil.Initialize();
        MixpanelUtil.TrackEvent("Go", null);

        Assert.Equal("Unknown", Assert.Single(world.Received(1)).Text("App Name"));
    }

    /// <summary>A device backend that cannot answer the app's identifier.</summary>
    private sealed class BrokenDevice : DefaultDeviceInfoPlatform
    {
        /// <summary>
        /// Throws when the value is read, so the start breaks off partway and not when the backend
        /// is assigned.
        /// </summary>
        public override string? BundleId => throw new IOException("no package manager");
    }

    [Fact]
    public void A_failed_start_leaves_the_binding_unstarted_and_the_next_start_tries_again()
    {
        // The class is in use before the world's analytics are on, as it is whatever ran before this test: the
        // start that fails is the tracker's, not the class's first use.
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(MixpanelUtil).TypeHandle);
        AnalyticsWorld world = World();
        // The backend is static and outlives this test, so it is kept here and put back in the
        // finally block even if an assertion fails.
        IDeviceInfoPlatform device = DeviceUtil.Backend;
        try
        {
            DeviceUtil.Backend = new BrokenDevice();
            // The failure passes out of the tracker's constructor to the caller. The checks that
            // follow show that neither the binding nor the crash reporter counts as started.
            Assert.Throws<IOException>(() => new MixpanelAnalyticsTracker());
            Assert.False(MixpanelUtil.IsInitialized);
            Assert.Null(MixpanelUtil.Platform);
            Assert.False(MixpanelCrashReporter.IsInitialized);
            // Sent while the binding is not started, so it is dropped and not kept for later: the
            // server ends up with "Go" alone.
            MixpanelUtil.TrackEvent("Lost", null);
        }
        finally
        {
            DeviceUtil.Backend = device;
        }

        // Runs after the working backend is back, so the second attempt can read the identifier
        // and complete.
        MixpanelUtil.Initialize();
        MixpanelUtil.TrackEvent("Go", null);

        Assert.True(MixpanelUtil.IsInitialized);
        TrackedEvent go = Assert.Single(world.Received(1));
        Assert.Equal("Go", go.Name);
        // The retry reads the device's facts afresh: the half-done start left none of them to be skipped.
        Assert.Equal(DeviceUtil.BundleId, go.Text("App Id"));
    }

    [Fact]
    public void The_shipped_settings_keep_analytics_off_and_nothing_leaves_the_device()
    {
        // A null mode keeps the shipped settings, so the server's address is never handed to the
        // binding by this world.
        AnalyticsWorld world = World(mode: null);
        {
            MixpanelAnalyticsOptions options = PimoPlatform.PlatformUtil.GetSettings<MixpanelAnalyticsOptions>()!;
            Assert.Equal(AnalyticsMode.Disabled, options.mode);
            Assert.Equal(("", ""), (options.TokenDebug, options.TokenRelease));
            // A waiting crash record would be sent and deleted by a working start. Finding it
            // still there at the end shows that the disabled binding leaves it alone.
            File.WriteAllText(world.CrashRecord, """{"type":"A","message":"b","stackTrace":"c"}""");
            world.Log.Expect(LogType.Error, "[Mixpanel] Error: Mixpanel has not been initialized properly.");

            AnalyticsService.RegisterTracker(new MixpanelAnalyticsTracker());
            AnalyticsService.TrackEvent("Go");
            MixpanelUtil.SetProperty("Level", 1);
            // With the binding off there is no identifier to give, and asking for one yields null
            // without throwing.
            Assert.Null(MixpanelUtil.MixpanelId);
            world.Scope.host.RunFrames(5);

            Assert.False(MixpanelUtil.IsInitialized);
            Assert.False(MixpanelCrashReporter.IsInitialized);
            Assert.True(File.Exists(world.CrashRecord));
            Assert.Empty(world.Server.Requests);
            // Looks only at plain log entries, so the expected error with the same prefix does not
            // count against it.
            Assert.DoesNotContain(world.Log.messages, m => m.text.StartsWith("[Mixpanel", StringComparison.Ordinal) && m.type == LogType.Log);
        }
    }
}

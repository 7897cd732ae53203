/*
 * Runs the region lookup against a loopback HTTP server whose answer each test chooses, then
 * checks the result, the request and the analytics event. The constructor builds the content
 * world, starts the server, replaces the operation's clock and device-region hooks, and writes a
 * preference asset that points at the server. A test sets its reply, key or clock first and only
 * then starts a lookup, running frames until it ends. The hooks and the tracker registration are
 * static state, so Dispose has to undo them.
 */
using Engine;
using Engine.Testing;
using PimoCore.Analytics;
using PimoCore.AssetBundles;
using PimoCore.DownloadRegion;

namespace Pimo.Tests.Content;

/// <summary>The region lookup against a geolocation service on 127.0.0.1, and the bundle map's use of its result.</summary>
[Collection(EngineCollection.Name)]
public sealed class DownloadRegionTests : IDisposable
{
    /// <summary>
    /// Expected once for each lookup that has no device region code; a lookup given one, such as
    /// "MO", expects no warning.
    /// </summary>
    private const string NoRegionCode = "Could not get region code";

    private readonly ContentWorld _world = new();
    private readonly LoopbackServer _server;
    private readonly Recorder _events = new();
    /// <summary>
    /// Answers 404 until a test installs its own reply.
    /// </summary>
    private Func<ServerRequest, ServerReply, Task> _reply = (_, r) => r.Send(404, "");
    /// <summary>
    /// The only time the lookup sees, so a test crosses the expiry by adding hours instead of
    /// waiting.
    /// </summary>
    private System.DateTime _now = new(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    public DownloadRegionTests()
    {
        // The lambda reads the field on each request, so a reply assigned after the server has
        // started still takes effect.
        _server = new LoopbackServer((q, r) => _reply(q, r));
        AnalyticsService.RegisterTracker(_events);
        DownloadRegionOperation.UtcNow = () => _now;
        // Clears the "DE" that ContentWorld's constructor installed, leaving the lookup without a
        // device code.
        DownloadRegionOperation.GetDeviceRegionCodeFunc = null;
        // Needs the running server for its address. The space in the key shows up escaped in the
        // request, as k%20ey.
        Prefs(_server.Url("/geo/"), "k ey");
    }

    public void Dispose()
    {
        AnalyticsService.UnregisterTracker(_events);
        // The test's clock lambda holds this instance, so leaving it in place would freeze time
        // for later tests.
        DownloadRegionOperation.UtcNow = () => System.DateTime.UtcNow;
        DownloadRegionOperation.GetDeviceRegionCodeFunc = null;
        _server.Dispose();
        _world.Dispose();
    }

    /// <summary>
    /// Keeps tracked events in call order, which lets a test match them to its lookups by index;
    /// timing and property calls are dropped.
    /// </summary>
    private sealed class Recorder : IAnalyticsTracker
    {
        public List<(string Name, Dictionary<string, object?> Info)> Tracked { get; } = [];

        public void TrackEvent(string eventName, Dictionary<string, object?> eventInfo) => Tracked.Add((eventName, eventInfo));

        public void TimeEvent(string eventName) { }

        public void SetProperty(string propertyName, object? propertyValue) { }
    }

    /// <summary>
    /// Replaces the field-less asset that ContentWorld wrote, under the same guid. Both values go
    /// into the JSON unescaped, so they must not contain quotes or backslashes.
    /// </summary>
    private void Prefs(string url, string key)
    {
        _world.Tree.Text("Title/Resources/IpApiPrefs_Generated.asset", $$"""
            { "guid": "c00000000000000000000000000000a2", "type": "PimoCore.DownloadRegion.IpApiPrefs_Generated",
              "fields": { "m_IpApiUrl": "{{url}}", "m_IpApiKey": "{{key}}" } }
            """);
        // The engine loads from the built output, not the source tree, so the new values need
        // another build.
        _world.Build();
    }

    /// <summary>
    /// Gives the result an expiry five hours past the test clock. A lookup that never finishes ends
    /// in RunUntil's TimeoutException.
    /// </summary>
    private DownloadRegionOperation Run()
    {
        var operation = new DownloadRegionOperation(AssetBundleLoader.Instance, _now.AddHours(5), null);
        _world.RunUntil(() => !operation.keepWaiting);
        return operation;
    }

    /// <summary>
    /// The failure rows carry a country on purpose: "fail" with CN and 403 with DE both give
    /// Unknown, so neither country decides the result.
    /// </summary>
    public static TheoryData<string, int, string, DownloadRegion, string> Replies => new()
    {
        // case, HTTP status, reply, result, the message the event carries ("=" for the reply itself)
        { "restricted", 200, """{"status":"success","countryCode":"HK"}""", DownloadRegion.Restricted, "=" },
        { "codes are exact", 200, """{"status":"success","countryCode":"hk"}""", DownloadRegion.NotRestricted, "=" },
        { "elsewhere", 200, """{"status":"success","countryCode":"DE"}""", DownloadRegion.NotRestricted, "=" },
        { "no country", 200, """{"status":"success"}""", DownloadRegion.NotRestricted, "=" },
        { "service failed", 200, """{"status":"fail","countryCode":"CN"}""", DownloadRegion.Unknown, "=" },
        { "error status", 403, """{"status":"success","countryCode":"DE"}""", DownloadRegion.Unknown, "HTTP/1.1 403" },
        { "not JSON", 200, "<html>", DownloadRegion.Unknown, "JSON" },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void The_lookup_asks_the_service_with_the_key_and_reports_every_outcome(string @case, int status, string body, DownloadRegion result, string message)
    {
        _reply = (_, r) => r.Send(status, body, ("Content-Type", "application/json"));
        _world.Scope.log.Expect(LogType.Warning, NoRegionCode);

        DownloadRegionOperation operation = Run();

        Assert.True(result == operation.Result, @case);
        Assert.Equal(OperationStatus.Complete, operation.Status);
        Assert.Equal("/geo/json/?fields=16386&key=k%20ey", Assert.Single(_server.Requests).Target);
        (string name, Dictionary<string, object?> info) = Assert.Single(_events.Tracked);
        Assert.Equal(DownloadRegionOperation.Event_DownloadRegion, name);
        Assert.Equal(result.ToString(), info["Result"]);
        // This is the device's code, not the service's: it stays empty even when the reply says
        // HK.
        Assert.Equal("", info["RegionCode"]);
        Assert.Contains(message == "=" ? body : message, (string)info["IpApiTestMessage"]!);
        Assert.Equal((long)status, info["IpApiTestResponseCode"]);
    }

    [Fact]
    public void A_restricted_device_region_or_a_missing_key_decides_without_a_request()
    {
        DownloadRegionOperation.GetDeviceRegionCodeFunc = () => "MO";
        Assert.Equal(DownloadRegion.Restricted, Run().Result);

        DownloadRegionOperation.GetDeviceRegionCodeFunc = null;
        Prefs(_server.Url("/geo/"), "");
        _world.Scope.log.Expect(LogType.Warning, NoRegionCode);
        DownloadRegionOperation noKey = Run();
        Assert.Equal(DownloadRegion.Unknown, noKey.Result);
        Assert.Empty(_server.Requests);
        // One event per lookup, in order: the device code decided the first, and the second had
        // none.
        Assert.Equal(["MO", ""], _events.Tracked.Select(e => (string)e.Info["RegionCode"]!));
        Assert.Equal("Wrong ip-api key!", _events.Tracked[1].Info["IpApiTestMessage"]);
        // No HTTP exchange took place, so the code stays 0.
        Assert.Equal(0L, _events.Tracked[1].Info["IpApiTestResponseCode"]);
    }

    [Fact]
    public void The_service_keeps_a_result_for_five_hours_and_the_map_applies_each_new_one()
    {
        // The reply lambda captures this variable, so changing it later changes the next answer.
        string country = "HK";
        _reply = (_, r) => r.Send(200, $$"""{"status":"success","countryCode":"{{country}}"}""");
        _world.Scope.log.Expect(LogType.Warning, NoRegionCode).Expect(LogType.Warning, NoRegionCode);
        DownloadRegionService service = DownloadRegionService.Instance!;
        var both = new SortedSet<AssetBundleAdaptorType> { AssetBundleAdaptorType.HostedAssetBundle, AssetBundleAdaptorType.CloudContentDelivery };

        // The map asks for the region when it is made and applies it when the lookup ends.
        var map = new AssetBundleMap(both, []);
        // Joins the lookup the map started; the single request asserted below shows that no second
        // one began.
        DownloadRegionOperation first = service.DownloadRegionOperation;
        _world.RunUntil(() => !first.keepWaiting);
        Assert.Equal(AssetBundleAdaptorType.CloudContentDelivery, map.AutoRemoteAdaptorType);

        // 4.9 hours is still inside the five, so the same operation comes back; the further 0.2
        // makes 5.1 and passes the expiry.
        _now = _now.AddHours(4.9);
        Assert.Same(first, service.DownloadRegionOperation);
        Assert.Single(_server.Requests);

        // Expired: the next ask looks again. A result that is not restricted does not move the map off the cloud.
        _now = _now.AddHours(0.2);
        country = "DE";
        // Reading the property is what starts the new lookup, so the clock and country must be set
        // before it.
        DownloadRegionOperation second = service.DownloadRegionOperation;
        Assert.NotSame(first, second);
        _world.RunUntil(() => !second.keepWaiting);
        Assert.Equal(DownloadRegion.NotRestricted, second.Result);
        Assert.Equal(2, _server.Requests.Count);
        Assert.Equal(AssetBundleAdaptorType.CloudContentDelivery, map.AutoRemoteAdaptorType);
    }
}

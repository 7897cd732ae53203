/*
 * Runs the reporter's upload against a LoopbackServer and judges it by the log lines, the request
 * the server received and the sending flag. Reporter() readies the overlay and points the static
 * base address at the server; Send() starts an upload and pumps the host until the flag drops. The
 * address is static, and the last test expects it to start out empty, so no earlier test's address
 * may carry over.
 */
using Engine;
using Engine.Testing;
using PimoDebug;

namespace Pimo.Tests.DevTools;

[Collection(EngineCollection.Name)]
public sealed class BugUploadTests : IDisposable
{
    private readonly DevUIWorld _w = new();

    public void Dispose() => _w.Dispose();

    private BugReporter Reporter(LoopbackServer server)
    {
        _ = _w.overlay;
        _w.Frames(1);
        BugReporter.SupportServiceBaseUrl = server.Url("");
        return BugReporter.Instance;
    }

    private void Send(BugReporter reporter)
    {
        reporter.SendBugReport();
        // The flag has to be up as soon as SendBugReport returns; otherwise the pump below would
        // end at once and the caller would look for a result that is not there yet.
        Assert.True(reporter.IsSendingBugReport);
        _w.scope.host.Pump(() => !reporter.IsSendingBugReport, 10);
    }

    /// <summary>
    /// Each row holds the HTTP status, the body, and the level and exact text of the line expected.
    /// Only 200 with status 1 counts as complete; 201 with the same body is a failure. A 200 reply
    /// with an errorTitle is logged as "title: description", so a missing description leaves "Full:
    /// ", and one without a title has its raw body logged. With 500 the body is ignored and the
    /// HTTP status line is logged as a warning.
    /// </summary>
    public static TheoryData<int, string, LogType, string> Replies => new()
    {
        { 200, "{\"status\":1}", LogType.Log, "[Export] Upload complete" },
        { 201, "{\"status\":1}", LogType.Log, "[Export] Request failed: data = {\"status\":1}" },
        { 200, "{\"status\":0,\"errorTitle\":\"Full\",\"errorDescription\":\"Try later\"}", LogType.Log, "[Export] Request failed: error = Full: Try later" },
        { 200, "{\"status\":0,\"errorTitle\":\"Full\"}", LogType.Log, "[Export] Request failed: error = Full: " },
        { 200, "{\"status\":0}", LogType.Log, "[Export] Request failed: data = {\"status\":0}" },
        { 200, "<html>busy</html>", LogType.Log, "[Export] Request failed: data = <html>busy</html>" },
        { 500, "{\"status\":1}", LogType.Warning, "[Export] Upload failed: status = HTTP/1.1 500 Internal Server Error" },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void Each_reply_is_logged_as_what_it_says(int status, string body, LogType type, string logged)
    {
        using var server = new LoopbackServer((request, reply) => reply.Send(status, body));
        var reporter = Reporter(server);
        if (type == LogType.Warning) _w.scope.log.Expect(type, logged);
        Send(reporter);
        // The "Starting upload" line is filtered out, so Single proves that an upload leaves
        // exactly one line about its outcome.
        var line = Assert.Single(_w.scope.log.messages, m => m.text.StartsWith("[Export] ", StringComparison.Ordinal) && !m.text.Contains("Starting", StringComparison.Ordinal));
        Assert.Equal((type, logged), (line.type, line.text));
        Assert.Same(reporter.sceneObject, line.context);
    }

    [Fact]
    public void The_report_is_posted_as_json_to_the_export_address_once_at_a_time()
    {
        using var server = new LoopbackServer(async (request, reply) =>
        {
            // The delay keeps the first upload in flight while the second SendBugReport call is
            // made.
            await Task.Delay(300);
            await reply.Send(200, "{\"status\":1}");
        });
        var reporter = Reporter(server);
        Assert.Equal(server.Url("/api/1.0/support/uploadConsoleLog"), BugReporter.GetExportUrl());
        int reports = 0;
        // The event counts the reports created. The second call must give up before it builds one,
        // so the count stays at 1, as does the number of requests.
        reporter.OnCreateBugReport += _ => reports++;
        reporter.SendBugReport();
        reporter.SendBugReport();
        Assert.True(reporter.IsSendingBugReport);
        _w.scope.host.Pump(() => !reporter.IsSendingBugReport, 10);

        Assert.Equal(1, reports);
        var request = Assert.Single(server.Requests);
        Assert.Equal(("POST", "/api/1.0/support/uploadConsoleLog"), (request.Method, request.Target));
        Assert.Equal("application/json", request.Headers["Content-Type"]);
        Assert.False(request.Headers.ContainsKey("Authorization"));
        Assert.StartsWith("{\n\"appInfo\" : {\"productInfo\":", request.BodyText, StringComparison.Ordinal);
        Assert.True(_w.scope.log.Logged(LogType.Log, "[Export] Starting upload to " + server.Url("/api/1.0/support/uploadConsoleLog") + "..."));
        Assert.True(_w.scope.log.Logged(LogType.Log, "[Export] Upload complete"));
    }

    [Fact]
    public void A_hung_upload_gives_up_after_its_time_out_so_export_is_offered_again()
    {
        Assert.Equal(30, BugReporter.Instance.UploadTimeoutSeconds);
        using var server = new LoopbackServer(async (request, reply) =>
        {
            // The server answers after 5 seconds and the time-out is set to 1, so the time-out
            // comes first and the late reply plays no part.
            await Task.Delay(5000);
            await reply.Send(200, "{\"status\":1}");
        });
        var reporter = Reporter(server);
        reporter.UploadTimeoutSeconds = 1;
        _w.scope.log.Expect(LogType.Warning, "[Export] Upload failed: status = Request timeout");
        Send(reporter);
        Assert.False(reporter.IsSendingBugReport);
    }

    [Fact]
    public void Secrets_in_a_reply_never_reach_the_console()
    {
        // Status 0 without an errorTitle is the case in which the raw body is logged, so this
        // reply's token and signed link would show if they were not removed.
        using var server = new LoopbackServer((request, reply) =>
            reply.Send(200, "{\"status\":0,\"token\":\"abc123\",\"link\":\"https://files.example/log?X-Signature=s3cr3t\"}"));
        var reporter = Reporter(server);
        Send(reporter);
        // The console takes the logged line in during a frame; without this one the list read
        // below would not hold it yet.
        _w.Frames(1);
        var console = string.Join("\n", _w.overlay.ConsoleMessages.Select(m => m.Message));
        Assert.Contains("[Export] Request failed: data = ", console, StringComparison.Ordinal);
        Assert.DoesNotContain("abc123", console, StringComparison.Ordinal);
        Assert.DoesNotContain("s3cr3t", console, StringComparison.Ordinal);
        // Only the secret values go: the link's host and path stay readable.
        Assert.Contains("https://files.example/log", console, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_support_address_nothing_is_sent()
    {
        _ = _w.overlay;
        _w.Frames(1);
        Assert.Equal("", BugReporter.SupportServiceBaseUrl);
        // An empty base address gives an empty export address, not the bare path.
        Assert.Equal("", BugReporter.GetExportUrl());
        int reports = 0;
        BugReporter.Instance.OnCreateBugReport += _ => reports++;
        // The call returns without raising the flag or creating a report, and leaves one log line
        // that says why.
        BugReporter.Instance.SendBugReport();
        Assert.False(BugReporter.Instance.IsSendingBugReport);
        Assert.Equal(0, reports);
        Assert.True(_w.scope.log.Logged(LogType.Log, "[Export] No support service is set"));
        Assert.StartsWith("Export: no support service is set", DevUI.ExportNotice, StringComparison.Ordinal);
        // The notice depends on the address: once one is set, it tells the user that the unique
        // identifier is part of what is sent. No upload is started here.
        BugReporter.SupportServiceBaseUrl = "https://support.example";
        Assert.Contains("unique identifier", DevUI.ExportNotice, StringComparison.Ordinal);
    }
}

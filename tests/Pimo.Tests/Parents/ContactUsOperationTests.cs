using System.Text;
using System.Text.RegularExpressions;
using Engine;
using Engine.Testing;
using Pimo.Tests.WebService;
using PimoParents;
using PimoWebService;

namespace Pimo.Tests.Parents;

/// <summary>The support message on the wire, checked part by part and header by header by a loopback server.</summary>
[Collection(EngineCollection.Name)]
public sealed class ContactUsOperationTests : IDisposable
{
    private readonly WebServiceWorld _world = new();

    public void Dispose() => _world.Dispose();

    private AccountContactUsOperation Send(string email = " parent@example.com ", string? name = " Sam ", string notes = " The truck is stuck. \n")
    {
        var operation = new AccountContactUsOperation(email, nameof(AccountContactUsForm.IssueType.ReportBug), name, notes, _world.config, "kibo");
        _world.scope.host.Pump(() => operation.State != AccountOperationState.Running);
        return operation;
    }

    // The parts of a multipart body: (headers, content) in order.
    private static List<(string headers, byte[] content)> Parts(ServerRequest request)
    {
        string type = request.Headers["Content-Type"];
        string boundary = Regex.Match(type, "^multipart/form-data; boundary=(.+)$").Groups[1].Value;
        Assert.NotEmpty(boundary);
        string body = Encoding.Latin1.GetString(request.Body);
        Assert.EndsWith($"--{boundary}--\r\n", body);
        var parts = new List<(string, byte[])>();
        foreach (string chunk in body.Split($"--{boundary}")[1..^1])
        {
            Assert.StartsWith("\r\n", chunk);
            int split = chunk.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            string content = chunk[(split + 4)..^2];
            parts.Add((chunk[2..split], Encoding.Latin1.GetBytes(content)));
        }
        return parts;
    }

    [Fact]
    public void The_message_is_posted_as_a_multipart_form_with_its_parts_in_order_trimmed_and_the_device_log_as_a_file()
    {
        _world.apiReplies.Enqueue((200, "{}"));
        var operation = Send();

        Assert.Equal((AccountOperationState.Complete, AccountOperationError.None), (operation.State, operation.Error));
        var request = Assert.Single(_world.Requests("/v1/account/support/contactus"));
        Assert.Equal("POST", request.Method);
        Assert.Equal(AccountWebServerConfig.AcceptHeader, request.Headers["Accept"]);
        Assert.Equal("de-AT", request.Headers["Accept-Language"]);
        Assert.False(request.Headers.ContainsKey("Authorization"));

        var parts = Parts(request);
        Assert.Equal(
            ["form-data; name=\"issueType\"", "form-data; name=\"name\"", "form-data; name=\"senderEmail\"", "form-data; name=\"notes\"",
                "form-data; name=\"devicelog.json\"; filename=\"devicelog.json\"", "form-data; name=\"productLine\""],
            parts.Select(p => p.headers.Split("\r\n")[0]["Content-Disposition: ".Length..]));
        Assert.Equal(["ReportBug", "Sam", "parent@example.com", "The truck is stuck."],
            parts.Take(4).Select(p => Encoding.UTF8.GetString(p.content)));
        Assert.Contains("Content-Type: application/octet-stream", parts[4].headers);
        Assert.StartsWith("{", Encoding.UTF8.GetString(parts[4].content).TrimStart());
        Assert.Equal("kibo", Encoding.UTF8.GetString(parts[5].content));
    }

    [Fact]
    public void The_message_keeps_its_line_breaks_without_other_control_characters_and_a_line_break_in_the_name_stays_in_its_part()
    {
        _world.apiReplies.Enqueue((200, "{}"));
        Send(name: "Sam\r\nContent-Disposition: form-data; name=\"productLine\"", notes: "Line one\r\nLine\u0007 two\u001b[0m\u0000\n\tend");

        var parts = Parts(Assert.Single(_world.Requests("/v1/account/support/contactus")));
        Assert.Equal(6, parts.Count);
        Assert.Equal("Sam\r\nContent-Disposition: form-data; name=\"productLine\"", Encoding.UTF8.GetString(parts[1].content));
        Assert.Equal("Line one\r\nLine two[0m\nend", Encoding.UTF8.GetString(parts[3].content));
        Assert.Equal("kibo", Encoding.UTF8.GetString(parts[5].content));
    }

    [Fact]
    public void Without_a_name_no_name_part_is_sent()
    {
        _world.apiReplies.Enqueue((200, "{}"));
        Send(name: "   ");
        var parts = Parts(Assert.Single(_world.Requests("/v1/account/support/contactus")));
        Assert.DoesNotContain(parts, p => p.headers.Contains("name=\"name\""));
        Assert.Equal(5, parts.Count);
    }

    [Theory]
    [InlineData(401, AccountOperationError.AuthorizationFailed)]
    [InlineData(500, AccountOperationError.Unknown)]
    [InlineData(404, AccountOperationError.Unknown)]
    public void A_failed_reply_ends_in_error(int status, AccountOperationError error)
    {
        _world.apiReplies.Enqueue((status, "{\"message\": \"no\"}"));
        _world.scope.log.Expect(LogType.Warning, "[WebService] Request Error");
        var operation = Send();
        Assert.Equal((AccountOperationState.Error, error, (long)status), (operation.State, operation.Error, operation.RequestResponseCode));
        Assert.EndsWith("/v1/account/support/contactus", operation.RequestUrl);
    }

    [Fact]
    public void A_reply_that_never_comes_is_cancelled_at_the_time_out()
    {
        _world.holdApi = new TaskCompletionSource();
        _world.scope.log.Expect(LogType.Warning, "Cancelling operation due to timeout").Expect(LogType.Warning, "Cancelled state set");
        var operation = new AccountContactUsOperation("parent@example.com", "ReportBug", null, "Help", _world.config, "kibo");
        _world.scope.host.Pump(() => !_world.server.Requests.IsEmpty);
        _world.clock.Now += TimeSpan.FromSeconds(31);
        _world.scope.host.Pump(() => operation.State != AccountOperationState.Running);
        Assert.Equal(AccountOperationError.Cancelled, operation.Error);
    }

    // A message the service cannot take ends at once, before any request, with the reason in the log.
    [Theory]
    [InlineData("parent@example.com", "   ", "kibo", "http", "the message is empty")]
    [InlineData("  ", "Help", "kibo", "http", "the e-mail address is empty")]
    [InlineData("parent@example.com", "Help", "", "http", "no product line is set")]
    [InlineData("parent@example.com", "Help", "kibo", "", "no account server is set")]
    public void A_message_that_cannot_be_sent_fails_at_once_with_its_reason(string email, string notes, string productLine, string server, string reason)
    {
        var config = server.Length == 0 ? new AccountWebServerConfig("") : _world.config;
        _world.scope.log.Expect(LogType.Warning, "The support message cannot be sent: " + reason);
        var operation = new AccountContactUsOperation(email, "ReportBug", null, notes, config, productLine);

        Assert.Equal((AccountOperationState.Error, AccountOperationError.RequestError), (operation.State, operation.Error));
        _world.scope.host.RunFrames(3);
        Assert.True(_world.server.Requests.IsEmpty);
    }
}

/*
 * Drives account operations against a loopback web server and checks their state, the requests
 * sent, the stored tokens and the log. A test first sets tokens, queues replies for the API and
 * the token endpoint and announces the warnings or errors it expects; then it starts a
 * ProbeOperation and pumps host frames until the state leaves Running. Server, configuration,
 * clock and captured log all belong to the WebServiceWorld, which xUnit's new class instance per
 * test keeps separate. Expiry is tested by moving that clock rather than by waiting.
 */
using System.Text;
using Engine;
using Engine.Testing;
using PimoParents;
using PimoWebService;
using static PimoWebService.AccountWebServerConfig;

namespace Pimo.Tests.WebService;

/// <summary>
/// xUnit runs the tests of one collection one after another, so the others in this collection do
/// not pump frames or write to the log at the same time.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class AccountOperationTests : IDisposable
{
    /// <summary>
    /// The four values differ and none contains another, so a header or a log line shows exactly
    /// which token it carries.
    /// </summary>
    private const string Access = "acc-tok-1", Refresh = "ref-tok-1", NewAccess = "acc-tok-2", NewRefresh = "ref-tok-2";
    /// <summary>
    /// The complete token reply; the refresh test also compares against it to decide whether a
    /// parse error has to be announced.
    /// </summary>
    private const string NewPair = "{\"access_token\":\"" + NewAccess + "\",\"refresh_token\":\"" + NewRefresh + "\",\"expires_in\":3600}";

    private readonly WebServiceWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Replies must be queued before this call, because it returns once the operation has finished,
    /// including a refresh and a retry.
    /// </summary>
    private ProbeOperation Run()
    {
        var operation = new ProbeOperation(_world.config, _world.server.Url("/v1/thing"));
        operation.RunOperationWithAuth();
        _world.scope.host.Pump(() => operation.State != AccountOperationState.Running);
        return operation;
    }

    /// <summary>
    /// Looks for the old and the new pair in every captured message, so tokens that arrive in a
    /// reply are covered as well as those sent.
    /// </summary>
    private void AssertNoTokenLogged()
    {
        foreach (var message in _world.scope.log.messages)
            foreach (string secret in new[] { Access, Refresh, NewAccess, NewRefresh })
                Assert.DoesNotContain(secret, message.text);
    }

    // Everything the client logs is in the parents' console group, except the one line that a refresh starts.
    private void AssertLoggedUnderTheParentsGroup()
    {
        // Picks the client's own lines by their prefix; messages from elsewhere are not judged.
        var own = _world.scope.log.messages.Where(m => m.text.StartsWith("[WebService]", StringComparison.Ordinal)
            || m.text.StartsWith("[AccountOperation]", StringComparison.Ordinal)
            || m.text.StartsWith("[AccountWebServerConfig]", StringComparison.Ordinal)).ToArray();
        // Without this, a changed prefix would leave the loop nothing to check and the test would
        // still pass.
        Assert.NotEmpty(own);
        foreach (var message in own)
        {
            object? expected = message.text == "[AccountWebServerConfig] Fetching new token" ? null : ParentsContext.Store;
            Assert.True(ReferenceEquals(expected, message.context), $"context of \"{message.text}\"");
        }
    }

    /// <summary>
    /// Columns follow the test's parameters: first API status, token status and body, retry status,
    /// then the final state and error, the number of API requests and the two tokens left in the
    /// configuration.
    /// </summary>
    public static TheoryData<int, int, string, int, AccountOperationState, AccountOperationError, int, string?, string?> Refreshes => new()
    {
        // First answer 401, the refresh gives a new pair, the retry carries the new access token.
        { 401, 200, NewPair, 200, AccountOperationState.Complete, AccountOperationError.None, 2, NewAccess, NewRefresh },
        // The retry is refused again: exactly one refresh and two requests, then the error stands.
        { 401, 200, NewPair, 401, AccountOperationState.Error, AccountOperationError.AuthorizationFailed, 2, NewAccess, NewRefresh },
        // The refresh itself is refused: both tokens are gone and no second request is made.
        { 401, 401, "", 200, AccountOperationState.Error, AccountOperationError.AuthorizationFailed, 1, null, null },
        // The token server fails: both tokens stay, and the retry goes out with the old access token.
        { 401, 500, "", 200, AccountOperationState.Complete, AccountOperationError.None, 2, Access, Refresh },
        // A reply the client cannot read keeps the old tokens too.
        { 401, 200, "not json", 200, AccountOperationState.Complete, AccountOperationError.None, 2, Access, Refresh },
        // So does a reply with only half a pair: the pair is stored whole or not at all.
        { 401, 200, "{\"access_token\":\"" + NewAccess + "\"}", 200, AccountOperationState.Complete, AccountOperationError.None, 2, Access, Refresh },
    };

    [Theory]
    [MemberData(nameof(Refreshes))]
    public void A_401_gets_one_token_refresh_and_one_retry(int first, int tokenStatus, string tokenBody, int second,
        AccountOperationState state, AccountOperationError error, int apiRequests, string? access, string? refresh)
    {
        _world.SetTokens(Access, Refresh);
        _world.apiReplies.Enqueue((first, ""));
        _world.tokenReplies.Enqueue((tokenStatus, tokenBody));
        // Both API answers share one queue. When the refresh is refused this one stays unused,
        // which the expected count of 1 confirms.
        _world.apiReplies.Enqueue((second, "{\"name\":\"ok\"}"));
        if (tokenStatus == 401) _world.scope.log.Expect(LogType.Error, "Fetch token failed with response code 401. Tokens have been invalidated");
        if (tokenStatus == 500) _world.scope.log.Expect(LogType.Error, "Fetch token failed with response code 500");
        // A 200 with anything but the full pair, such as "not json" or a lone access token, is
        // reported as unparsable.
        if (tokenStatus == 200 && tokenBody != NewPair) _world.scope.log.Expect(LogType.Error, "Could not parse new token");

        var operation = Run();

        Assert.Equal((state, error), (operation.State, operation.Error));
        var api = _world.Requests("/v1/thing");
        Assert.Equal(apiRequests, api.Length);
        // Single holds for the row whose retry is also answered 401, so a second refusal does not
        // start a second refresh.
        var token = Assert.Single(_world.Requests("/v1/auth/token"));
        // The refresh authenticates with the refresh token, not with the access token that was
        // just refused.
        Assert.Equal(("POST", "Bearer " + Refresh), (token.Method, token.Headers["Authorization"]));
        Assert.Equal("Bearer " + Access, api[0].Headers["Authorization"]);
        // The retry reads the token stored after the refresh: acc-tok-2 when a new pair was taken,
        // acc-tok-1 when the token server failed.
        if (apiRequests == 2) Assert.Equal("Bearer " + (access ?? ""), api[1].Headers["Authorization"]);
        Assert.Equal((access, refresh), (_world.config.AccessToken, _world.config.RefreshToken));
        // The flag has to drop after failed refreshes too, not just after a new pair.
        Assert.False(_world.config.IsFetchingToken);
        // The first answer had an empty body, so this name can only come from the retry.
        if (state == AccountOperationState.Complete) Assert.Equal("ok", operation.Name);
        AssertNoTokenLogged();
        AssertLoggedUnderTheParentsGroup();
    }

    [Fact]
    public void Requests_carry_exactly_the_account_headers_and_the_body()
    {
        _world.SetTokens(Access, Refresh);
        _world.apiReplies.Enqueue((200, "{\"name\":\"ok\"}"));

        var operation = Run();

        Assert.Equal(AccountOperationState.Complete, operation.State);
        var request = Assert.Single(_world.Requests("/v1/thing"));
        Assert.Equal("POST", request.Method);
        Assert.Equal("application/json", request.Headers["Content-Type"]);
        Assert.Equal("application/vnd.pimopimo.pimo-account-api+json; version=1.0.0", request.Headers["Accept"]);
        Assert.Equal("de-AT", request.Headers["Accept-Language"]);
        Assert.Equal("Bearer " + Access, request.Headers["Authorization"]);
        Assert.Equal("{\"q\":1}", request.BodyText);
        // A first answer of 200 leaves the token endpoint alone.
        Assert.Empty(_world.Requests("/v1/auth/token"));
        AssertNoTokenLogged();
    }

    /// <summary>
    /// A null or empty token leaves the header out altogether instead of sending a bare scheme
    /// name, and a Basic token goes in exactly as given.
    /// </summary>
    [Theory]
    [InlineData(AuthorizationType.None, "tok", null)]
    [InlineData(AuthorizationType.Bearer, "", null)]
    [InlineData(AuthorizationType.Bearer, null, null)]
    [InlineData(AuthorizationType.Basic, "dXNlcg==", "Basic dXNlcg==")]
    [InlineData(AuthorizationType.Bearer, "tok", "Bearer tok")]
    public void The_authorization_header_is_set_only_for_a_scheme_with_a_token(AuthorizationType type, string? token, string? expected)
    {
        // The request is built and inspected but not sent, so nothing has to listen at this
        // address.
        using var request = CreateRequest("http://127.0.0.1/x", "GET", type, token);
        Assert.Equal(expected, request.GetRequestHeader("Authorization"));
        Assert.Equal("application/json", request.GetRequestHeader("Content-Type"));
        // The length is tested first because every string contains the empty string, which would
        // make the check fail for an empty token.
        Assert.DoesNotContain(_world.scope.log.messages, m => token is { Length: > 0 } && m.text.Contains(token));
    }

    /// <summary>
    /// A body that parses does not rescue a 300, and a 200 does not rescue a body that does not
    /// parse; the two end in different errors.
    /// </summary>
    public static TheoryData<int, string, AccountOperationError> Failures => new()
    {
        { 200, "not json at all", AccountOperationError.ResponseParsingFailed },
        { 300, "{\"name\":\"ok\"}", AccountOperationError.Unknown },
        { 500, "", AccountOperationError.Unknown },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Replies_that_are_not_a_readable_success_end_in_error(int status, string body, AccountOperationError error)
    {
        _world.SetTokens(Access, Refresh);
        _world.apiReplies.Enqueue((status, body));
        _world.scope.log.Expect(LogType.Warning, "[WebService] Request Error");

        var operation = Run();

        Assert.Equal((AccountOperationState.Error, error), (operation.State, operation.Error));
        Assert.Equal(status, operation.RequestResponseCode);
        // A failed operation counts as expired at once, unlike a completed one, whose data stay
        // fresh for ten minutes.
        Assert.True(operation.HasExpiredData);
        // Neither a 500 nor an unreadable reply triggers a token refresh.
        Assert.Empty(_world.Requests("/v1/auth/token"));
    }

    /// <summary>
    /// The limit is inclusive: 1 &lt;&lt; 20 = 1048576 bytes pass and 1048577 are refused.
    /// </summary>
    [Theory]
    [InlineData(1 << 20, AccountOperationState.Complete, AccountOperationError.None)]
    [InlineData((1 << 20) + 1, AccountOperationState.Error, AccountOperationError.RequestError)]
    public void A_reply_past_one_megabyte_is_refused_with_a_clear_error(int size, AccountOperationState state, AccountOperationError error)
    {
        _world.SetTokens(Access, Refresh);
        string prefix = "{\"name\":\"big\",\"pad\":\"";
        // Pads the JSON to exactly the wanted size: 21 characters of prefix, the filler and 2
        // closing characters, so 1048553 times x for the smaller case. The text is ASCII, which
        // makes characters and bytes the same count.
        _world.apiReplies.Enqueue((200, prefix + new string('x', size - prefix.Length - 2) + "\"}"));
        if (state == AccountOperationState.Error)
        {
            // A refusal logs two warnings, one naming the size and the limit and then the usual
            // error line.
            _world.scope.log.Expect(LogType.Warning, "refused its reply: The reply of 1048577 bytes is larger than the limit of 1048576 bytes");
            _world.scope.log.Expect(LogType.Warning, "[WebService] Request Error");
        }

        var operation = Run();

        Assert.Equal((state, error), (operation.State, operation.Error));
        Assert.Equal(state == AccountOperationState.Complete ? "big" : null, operation.Name);
        // A refused reply keeps only its length.
        Assert.Equal(state == AccountOperationState.Complete ? size : 0, operation.RequestResult.Length);
        // Zero marks a reply that was kept; otherwise this holds the size that was turned down.
        Assert.Equal(state == AccountOperationState.Complete ? 0 : size, operation.RefusedReplyBytes);
        // A reply the cap takes is kept whole, but the log (and so the next support message's device log) carries
        // only its start and its length.
        var logged = Assert.Single(_world.scope.log.messages, m => m.text.StartsWith($"[WebService] Request {state}", StringComparison.Ordinal));
        // The 400 characters leave room for the rest of the line around the shortened reply.
        Assert.InRange(logged.text.Length, 1, AccountOperation.MaxLoggedReplyCharacters + 400);
        if (state == AccountOperationState.Complete) Assert.Contains($"… ({size} characters in all)", logged.text);
    }

    public enum Hostile
    {
        // A body with no length that never ends.
        Endless,
        // The same in many small writes, each sent on its own.
        SmallPieces,
    }

    [Theory]
    [InlineData(Hostile.Endless)]
    [InlineData(Hostile.SmallPieces)]
    public void A_reply_that_runs_past_the_cap_keeps_and_logs_only_its_length(Hostile kind)
    {
        // Uses a server of its own, since this body has to be written piece by piece instead of
        // coming from the reply queue.
        using var hostile = new LoopbackServer(async (_, reply) =>
        {
            // No Content-Length: the body ends only when the connection does, and it is cut once the client stops reading.
            await reply.SendHead(500, -1, ("Content-Type", "text/plain"), ("Connection", "close"));
            // Blocks of 65536 bytes for Endless and 4096 for SmallPieces.
            byte[] block = Encoding.ASCII.GetBytes(new string('x', kind == Hostile.Endless ? 1 << 16 : 1 << 12));
            // Stops at 64 MB, 1024 large or 16384 small blocks, so the handler ends even if the
            // client keeps reading.
            for (long sent = 0; sent < 64L << 20; sent += block.Length) await reply.Write(block);
            reply.Cut();
        });
        _world.SetTokens(Access, Refresh);
        _world.scope.log.Expect(LogType.Warning, "refused its reply: The reply is larger than the limit of 1048576 bytes");
        _world.scope.log.Expect(LogType.Warning, "[WebService] Request Error");
        var operation = new ProbeOperation(_world.config, hostile.Url("/v1/thing"));
        operation.RunOperationWithAuth();
        _world.scope.host.Pump(() => operation.State != AccountOperationState.Running, 30);

        // The refusal decides the error: a 500 with a short body gives Unknown, the same status
        // past the cap gives RequestError.
        Assert.Equal((AccountOperationState.Error, AccountOperationError.RequestError), (operation.State, operation.Error));
        Assert.Equal("", operation.RequestResult);
        // With no length announced, the count is what had arrived when the client gave up: at
        // least one byte over the limit and at most 65536 over, so 1048577 to 1114112.
        Assert.InRange(operation.RefusedReplyBytes, MaxReplyBytes + 1, MaxReplyBytes + (1 << 16));
        var logged = Assert.Single(_world.scope.log.messages, m => m.text.StartsWith("[WebService] Request Error", StringComparison.Ordinal));
        Assert.Contains($"received data = (not kept: {operation.RefusedReplyBytes} bytes or more, over the limit of 1048576)", logged.text);
        // Holds for every captured line, so the body cannot slip into the log through another
        // message either.
        Assert.All(_world.scope.log.messages, m => Assert.True(m.text.Length < 1000, $"a line of {m.text.Length} characters"));
    }

    [Fact]
    public void A_reply_that_carries_a_token_in_a_form_or_after_a_bearer_word_is_logged_without_it()
    {
        // Mixes letters and digits with - . _ ~ + / and =, so hiding that stops at punctuation
        // would leave a visible tail.
        const string Leaked = "s3cr3t-Tok.en_~+/=";
        _world.SetTokens(Access, Refresh);
        // The token appears as a form field, after a Bearer word in plain text, and inside a JSON
        // string where its slash is escaped as \/.
        _world.apiReplies.Enqueue((500, $"error=invalid_grant&access_token={Leaked}&state=1\nWWW-Authenticate: Bearer {Leaked}\n{{\"detail\":\"Bearer {Leaked.Replace("/", "\\/")} expired\"}}"));
        _world.scope.log.Expect(LogType.Warning, "[WebService] Request Error");

        var operation = Run();

        Assert.Equal(AccountOperationError.Unknown, operation.Error);
        // The operation keeps the reply unchanged; the token is hidden in the log line alone.
        Assert.Contains(Leaked, operation.RequestResult);
        var logged = Assert.Single(_world.scope.log.messages, m => m.text.StartsWith("[WebService] Request Error", StringComparison.Ordinal));
        // The hidden part ends at the ampersand, so the fields around it stay readable.
        Assert.Contains("error=invalid_grant&access_token=(hidden)&state=1", logged.text);
        Assert.Contains("WWW-Authenticate: Bearer (hidden)", logged.text);
        Assert.Contains("\"Bearer (hidden) expired\"", logged.text);
        // Searches for the token's beginning, which also catches a token that was hidden just in
        // part.
        Assert.DoesNotContain("s3cr3t", logged.text);
    }

    [Fact]
    public void Logged_addresses_keep_only_scheme_host_and_path()
    {
        _world.SetTokens(Access, Refresh);
        // Starting with a 401 makes one run produce both lines that name the address, the refresh
        // and the completion.
        _world.apiReplies.Enqueue((401, ""));
        _world.tokenReplies.Enqueue((200, NewPair));
        _world.apiReplies.Enqueue((200, "{\"name\":\"ok\"}"));
        var operation = new ProbeOperation(_world.config, _world.server.Url("/v1/thing?sig=s3cr3t"));
        operation.RunOperationWithAuth();
        _world.scope.host.Pump(() => operation.State != AccountOperationState.Running);

        Assert.Equal(AccountOperationState.Complete, operation.State);
        // The query is replaced by an ellipsis behind the question mark, so a reader still sees
        // that there was one.
        Assert.Contains(_world.scope.log.messages, m => m.text.Contains("Request Complete (" + _world.server.Url("/v1/thing?…)")));
        Assert.Contains(_world.scope.log.messages, m => m.text.Contains("Refreshing tokens for " + _world.server.Url("/v1/thing?…")));
        Assert.DoesNotContain(_world.scope.log.messages, m => m.text.Contains("s3cr3t"));
    }

    [Fact]
    public void Without_a_refresh_token_nothing_is_sent()
    {
        _world.SetTokens(Access, null);
        var operation = new ProbeOperation(_world.config, _world.server.Url("/v1/thing"));
        operation.RunOperationWithAuth();

        // Checked before a frame has run: the operation fails inside the call that starts it,
        // although an access token is present.
        Assert.Equal((AccountOperationState.Error, AccountOperationError.Unknown), (operation.State, operation.Error));
        Assert.True(_world.scope.log.Logged(LogType.Log, "Cannot start an authenticated operation without a token."));
        // Gives a request that was wrongly scheduled a frame to go out before the server's list is
        // checked.
        _world.scope.host.RunFrame();
        Assert.Empty(_world.server.Requests);
    }

    [Fact]
    public void A_request_unanswered_after_30_seconds_is_cancelled_and_its_late_reply_changes_nothing()
    {
        _world.SetTokens(Access, Refresh);
        // The server holds its reply until this is completed. The option keeps SetResult from
        // running the waiting handler on the test's own thread.
        _world.holdApi = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _world.apiReplies.Enqueue((200, "{\"name\":\"late\"}"));
        _world.scope.log.Expect(LogType.Warning, "[WebService] Cancelling operation due to timeout...");
        _world.scope.log.Expect(LogType.Warning, "[[WebService]  Cancelled state set");
        var operation = new ProbeOperation(_world.config, _world.server.Url("/v1/thing"));
        operation.RunOperationWithAuth();
        // While an operation runs, its expiry is the start time plus 30 seconds.
        Assert.Equal(_world.clock.Now.UtcDateTime.AddSeconds(30), operation.ExpiresAt);
        // Waits until the request has reached the server, so the timeout strikes one that is
        // really in flight.
        _world.scope.host.Pump(() => !_world.server.Requests.IsEmpty);

        // One second short of the limit, several frames must leave the operation running.
        _world.clock.Now += TimeSpan.FromSeconds(29);
        for (int i = 0; i < 5; i++) _world.scope.host.RunFrame();
        Assert.Equal(AccountOperationState.Running, operation.State);

        // Now 31 seconds have passed, and a single frame is enough to cancel.
        _world.clock.Now += TimeSpan.FromSeconds(2);
        _world.scope.host.RunFrame();
        Assert.Equal((AccountOperationState.Error, AccountOperationError.Cancelled), (operation.State, operation.Error));

        _world.holdApi.SetResult();
        // The late reply travels over a real socket, so this allows at least 150 ms of real time
        // and 30 frames for it to arrive and do harm.
        for (int i = 0; i < 30; i++)
        {
            _world.scope.host.RunFrame();
            Thread.Sleep(5);
        }
        Assert.Equal((AccountOperationState.Error, AccountOperationError.Cancelled), (operation.State, operation.Error));
        // Response code and name still have their initial values, so nothing of the late reply was
        // read.
        Assert.Equal(0, operation.RequestResponseCode);
        Assert.Null(operation.Name);
    }

    [Fact]
    public void Data_count_as_fresh_for_ten_minutes_after_completion()
    {
        // An operation that was not started has no expiry date, yet does not count as expired
        // despite the minimum date.
        var unstarted = new ProbeOperation(_world.config, "http://127.0.0.1/x");
        Assert.False(unstarted.HasExpiredData);
        Assert.Equal(DateTime.MinValue, unstarted.ExpiresAt);

        _world.SetTokens(Access, Refresh);
        _world.apiReplies.Enqueue((200, "{\"name\":\"ok\"}"));
        var operation = Run();
        // Completion replaces the 30-second deadline with ten minutes from the world's clock,
        // which stands still during the run.
        Assert.Equal(_world.clock.Now.UtcDateTime.AddMinutes(10), operation.ExpiresAt);
        Assert.False(operation.HasExpiredData);
        // One second past the ten minutes; the exact boundary is left unchecked.
        _world.clock.Now += TimeSpan.FromMinutes(10) + TimeSpan.FromSeconds(1);
        Assert.True(operation.HasExpiredData);
    }
}

/*
 * Runs HttpRequest against a loopback HTTP server inside the test process and checks results,
 * codes, errors, progress, redirects and connection closing. A test typically gives Serve a
 * handler that plays the server's side, builds a request and drives it with frames of the headless
 * host. Finish sends and pumps frames until the request is done, while tests that look at a
 * request midway call SendWebRequest and Pump themselves. The order matters because a reply shows
 * up on the request in a frame, not when its bytes arrive. Servers and requests passed through
 * Serve and Own are disposed before the engine scope.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine.Networking;
using Engine.Testing;

namespace Engine.Tests.Networking;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel with each other. Scene objects here
/// are created without naming a host, so tests running side by side would meet in the same engine
/// state.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class HttpRequestTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each theory row gets its
    /// own scope and host.
    /// </summary>
    private readonly EngineTestScope _scope = new();
    /// <summary>
    /// Holds servers and requests in the order they were registered, which is also the order of
    /// their disposal.
    /// </summary>
    private readonly List<IDisposable> _owned = [];

    /// <summary>
    /// The scope goes last, so the host outlives the requests and servers that were used with it.
    /// </summary>
    public void Dispose()
    {
        foreach (IDisposable owned in _owned)
        {
            owned.Dispose();
        }
        _scope.Dispose();
    }

    /// <summary>
    /// The server is registered before it is returned, so it is disposed even when a later
    /// assertion in the test throws.
    /// </summary>
    private LoopbackServer Serve(Func<ServerRequest, ServerReply, Task> handler)
    {
        var server = new LoopbackServer(handler);
        _owned.Add(server);
        return server;
    }

    /// <summary>
    /// Returns its argument so that a request can be registered in the same expression that creates
    /// it.
    /// </summary>
    private T Own<T>(T disposable) where T : IDisposable
    {
        _owned.Add(disposable);
        return disposable;
    }

    // Answers every request with what it received: method, target, chosen headers and body.
    private static Task Echo(ServerRequest request, ServerReply reply)
    {
        // A missing header reads as "-", which keeps it apart from a header that arrived with an
        // empty value.
        string Header(string name) => request.Headers.TryGetValue(name, out string? v) ? v : "-";
        string text = $"{request.Method} {request.Target} ct={Header("Content-Type")} accept={Header("Accept")} "
            + $"lang={Header("Accept-Language")} auth={Header("Authorization")} body={request.BodyText}";
        return reply.Send(200, text, ("X-Echo", "yes"), ("Content-Type", "text/plain; charset=utf-8"));
    }

    /// <summary>
    /// Each row pairs the kind that the test switches on with the full text Echo must return. The
    /// test sets Content-Type on the GET as well, yet the row expects ct=-, because a GET goes out
    /// without that header. The POST with a null body still carries its content type.
    /// </summary>
    public static TheoryData<string, string> Methods => new()
    {
        { "GET", "GET /r ct=- accept=application/json lang=da-DK auth=Bearer t0ken body=" },
        { "POST", "POST /r ct=application/json accept=application/json lang=da-DK auth=Bearer t0ken body={\"a\":1}" },
        { "POST-empty", "POST /r ct=application/json accept=application/json lang=da-DK auth=Bearer t0ken body=" },
        { "PUT", "PUT /r ct=application/json accept=application/json lang=da-DK auth=Bearer t0ken body={\"a\":1}" },
        { "PUT-file", "PUT /r ct=image/png accept=application/json lang=da-DK auth=Bearer t0ken body=file contents ✓" },
    };

    [Theory]
    [MemberData(nameof(Methods))]
    public void Every_method_sends_its_headers_and_body_and_reads_the_reply(string kind, string expected)
    {
        LoopbackServer server = Serve(Echo);
        string url = server.Url("/r");
        byte[] json = Encoding.UTF8.GetBytes("{\"a\":1}");
        // The GUID keeps parallel rows or runs from sharing a file, and the finally block below
        // removes it. The check mark takes several bytes in UTF-8, so the echoed text also shows
        // that the file's bytes arrive unchanged.
        string file = Path.Combine(Path.GetTempPath(), $"pimo-put-{Guid.NewGuid():N}.png");
        File.WriteAllText(file, "file contents ✓");
        try
        {
            HttpRequest request = Own(kind switch
            {
                "GET" => HttpRequest.Get(url),
                "POST" => HttpRequest.Post(url, json, "application/json"),
                "POST-empty" => HttpRequest.Post(url, null, "application/json"),
                "PUT" => HttpRequest.Put(url, json),
                _ => HttpRequest.PutFile(url, file),
            });
            // Put is given no content type, so the PUT row depends on this header. On the GET row
            // it is set to show that it does not reach the server.
            if (kind is "GET" or "PUT")
            {
                request.SetRequestHeader("Content-Type", "application/json");
            }
            if (kind == "PUT-file")
            {
                request.SetRequestHeader("Content-Type", "image/png");
            }
            request.SetRequestHeader("Accept", "application/json");
            request.SetRequestHeader("Accept-Language", "da-DK");
            request.SetRequestHeader("Authorization", "Bearer t0ken");

            _scope.host.Finish(request);

            Assert.Equal((HttpRequestResult.Success, 200L, null), (request.result, request.responseCode, request.error));
            Assert.Equal(expected, request.text);
            // The server sent "X-Echo"; asking in lower case shows that the lookup ignores case.
            Assert.Equal("yes", request.GetResponseHeader("x-echo"));
            // Expected for the rows without a body too: with nothing to upload, a finished request
            // reports full progress rather than zero.
            Assert.Equal(1f, request.uploadProgress);
            Assert.Equal(1f, request.downloadProgress);
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// A reply that has already arrived must not change the request between frames, so script code
    /// sees isDone flip only as a frame runs.
    /// </summary>
    [Fact]
    public void The_request_is_done_only_in_a_frame_after_the_reply_arrived()
    {
        LoopbackServer server = Serve(Echo);
        HttpRequest request = Own(HttpRequest.Get(server.Url("/")));
        HttpRequestOperation operation = request.SendWebRequest();
        var clock = Stopwatch.StartNew();
        // Polls with Sleep rather than Pump, since Pump would run frames and hide what is being
        // tested. The five-second limit keeps a failed connection from hanging the test.
        while (server.Requests.IsEmpty && clock.Elapsed.TotalSeconds < 5)
        {
            Thread.Sleep(5);
        }
        // A recorded request proves only that the server received it. The pause gives the reply
        // time to travel back, so that the single frame below can complete the request.
        Thread.Sleep(200);

        Assert.False(request.isDone); // no frame has run yet
        Assert.Equal(HttpRequestResult.InProgress, request.result);
        _scope.host.RunFrame();
        Assert.True(operation.isDone);
        Assert.Same(request, operation.webRequest);
    }

    private sealed class Fetcher : ScriptComponent
    {
        public string? reply;

        public System.Collections.IEnumerator Fetch(string url)
        {
            // In an iterator the using block ends when the routine runs to its end, so the request
            // is still undisposed when its text is read after the yield.
            using var request = HttpRequest.Get(url);
            yield return request.SendWebRequest();
            reply = request.text;
        }
    }

    [Fact]
    public void A_routine_that_yields_the_operation_goes_on_with_the_reply()
    {
        LoopbackServer server = Serve((_, reply) => reply.Send(200, "hello"));
        var fetcher = new SceneObject("Fetcher").AddComponent<Fetcher>();
        fetcher.StartCoroutine(fetcher.Fetch(server.Url("/hi")));
        Assert.Null(fetcher.reply);

        // The routine resumes during a frame once the operation is done, so frames must run before
        // reply can be set.
        _scope.host.Pump(() => fetcher.reply != null);

        Assert.Equal("hello", fetcher.reply);
    }

    /// <summary>
    /// A complete reply with an error status is neither a success nor a connection error: the error
    /// is the status line with its reason phrase, and the body stays readable for the caller.
    /// </summary>
    [Theory]
    [InlineData(404, "HTTP/1.1 404 Not Found")]
    [InlineData(500, "HTTP/1.1 500 Internal Server Error")]
    [InlineData(503, "HTTP/1.1 503 Service Unavailable")]
    public void An_error_status_is_a_protocol_error_with_its_code_and_body(int status, string error)
    {
        LoopbackServer server = Serve((_, reply) => reply.Send(status, "{\"why\":\"no\"}"));
        HttpRequest request = Own(_scope.host.Finish(HttpRequest.Get(server.Url("/missing"))));

        Assert.Equal((HttpRequestResult.ProtocolError, (long)status, error), (request.result, request.responseCode, request.error));
        Assert.Equal("{\"why\":\"no\"}", request.text);
    }

    [Fact]
    public void A_request_that_times_out_is_a_connection_error_and_never_succeeds_later()
    {
        // Keeps the server silent until the test has seen the timeout, then lets the late reply go
        // out on purpose.
        var release = new TaskCompletionSource();
        LoopbackServer server = Serve(async (_, reply) =>
        {
            await release.Task;
            await reply.Send(200, "late");
        });
        HttpRequest request = Own(HttpRequest.Get(server.Url("/slow")));
        request.timeout = 1;
        var clock = Stopwatch.StartNew();

        _scope.host.Finish(request);

        // The timeout is one second; the lower bound of 0.9 allows for timer granularity and the
        // upper bound for a slow machine.
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.9, 5);
        Assert.Equal((HttpRequestResult.ConnectionError, 0L, "Request timeout"), (request.result, request.responseCode, request.error));
        // The reply is now sent to a request that has already ended. The pause and the three
        // frames give it every chance to overwrite the result, which must stay as it was.
        release.SetResult();
        Thread.Sleep(100);
        _scope.host.RunFrames(3);
        Assert.Equal((HttpRequestResult.ConnectionError, "Request timeout"), (request.result, request.error));
        Assert.Equal("", request.text);
    }

    /// <summary>
    /// The first value selects the handler's branch in the test below, so the strings must match
    /// its case labels; the last row falls to the default branch.
    /// </summary>
    public static TheoryData<string, bool> Transfers => new()
    {
        // how the server answers, whether the request gets through
        { "no reply at all", false },
        { "a reply that stops halfway", false },
        { "a reply that only drips", false },
        { "a reply that keeps coming for longer than the span", true },
    };

    /// <summary>
    /// The limit is 1,000 bytes in each span of 0.5 seconds. Dripping one byte every 10 ms gives
    /// about 50 bytes a span and fails, while 2,000 bytes every 50 ms gives about 20,000 and
    /// passes, although the whole reply takes about a second. So slow progress is cut off, but a
    /// long transfer is not.
    /// </summary>
    [Theory]
    [MemberData(nameof(Transfers))]
    public void A_transfer_that_moves_too_little_in_a_span_times_out_and_stops(string how, bool getsThrough)
    {
        LoopbackServer server = Serve(async (_, reply) =>
        {
            switch (how)
            {
                case "no reply at all":
                    await Task.Delay(5000);
                    break;
                case "a reply that stops halfway":
                    await reply.SendHead(200, 10_000);
                    await reply.Write(new byte[5_000]);
                    await Task.Delay(5000);
                    break;
                case "a reply that only drips":
                    await reply.SendHead(200, 100_000);
                    for (int i = 0; i < 500; i++)
                    {
                        await reply.Write([(byte)'x']);
                        await Task.Delay(10);
                    }
                    break;
                // Twenty pieces of 2,000 bytes make up exactly the 40,000 announced, so the reply
                // ends properly.
                default:
                    await reply.SendHead(200, 40_000);
                    for (int i = 0; i < 20; i++)
                    {
                        await reply.Write(new byte[2_000]);
                        await Task.Delay(50);
                    }
                    break;
            }
        });
        HttpRequest request = Own(HttpRequest.Get(server.Url("/transfer")));
        request.stallTimeout = 0.5f;
        request.stallBytes = 1_000;
        var clock = Stopwatch.StartNew();

        // Four seconds is less than the five the silent handlers wait, so a request that finishes
        // in time was ended by the stall rule and not by the server.
        _scope.host.Finish(request, seconds: 4);

        if (getsThrough)
        {
            Assert.Equal((HttpRequestResult.Success, 40_000), (request.result, request.data.Length));
            // Proves that the transfer outlived the 0.5-second span; otherwise this row would pass
            // without testing the rule.
            Assert.True(clock.Elapsed.TotalSeconds > 0.7, "the transfer took longer than one span");
            return;
        }
        Assert.Equal((HttpRequestResult.ConnectionError, "Request timeout"), (request.result, request.error));
        // The lower bound shows that the request was given roughly its span, the upper one that it
        // ended well before the handlers' five seconds were over.
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.4, 2.5);
        // The other two handlers are sitting in a long delay and write nothing more, so the closed
        // connection is checked for the one that keeps writing.
        if (how == "a reply that only drips")
        {
            // The transfer stopped: its connection is closed rather than read on, and the server's next drop fails.
            _scope.host.Pump(() => server.ClosedConnections == 1, seconds: 2);
        }
    }

    /// <summary>
    /// Once the head has arrived the code stays 200 even though the body was cut at 10 of 1,000
    /// bytes, so callers must judge by result and not by responseCode. A cut before the head leaves
    /// the code at 0.
    /// </summary>
    [Fact]
    public void A_connection_cut_before_the_whole_reply_is_a_connection_error()
    {
        LoopbackServer server = Serve(async (request, reply) =>
        {
            if (request.Target == "/nothing")
            {
                reply.Cut();
                return;
            }
            await reply.SendHead(200, 1000);
            await reply.Write(new byte[10]);
            reply.Cut();
        });

        HttpRequest partial = Own(_scope.host.Finish(HttpRequest.Get(server.Url("/partial"))));
        HttpRequest nothing = Own(_scope.host.Finish(HttpRequest.Get(server.Url("/nothing"))));

        Assert.Equal(HttpRequestResult.ConnectionError, partial.result);
        Assert.Equal(200, partial.responseCode);
        Assert.Equal(HttpRequestResult.ConnectionError, nothing.result);
        Assert.Equal(0, nothing.responseCode);
        Assert.False(string.IsNullOrEmpty(nothing.error));
    }

    [Fact]
    public void No_server_listening_is_a_connection_error_without_a_code()
    {
        // Port 0 lets the system pick a free port. Stopping the listener leaves a port number on
        // which nothing should be listening.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();

        HttpRequest request = Own(_scope.host.Finish(HttpRequest.Get($"http://127.0.0.1:{port}/")));

        Assert.Equal((HttpRequestResult.ConnectionError, 0L, "Cannot connect to destination host"), (request.result, request.responseCode, request.error));
    }

    [Fact]
    public void Download_progress_moves_with_the_reply_and_upload_progress_counts_the_body()
    {
        // Starts without permits, so the handler sends one 1,000-byte piece for each permit the
        // test releases. This lets the test stop the reply at a known point.
        var next = new SemaphoreSlim(0);
        LoopbackServer server = Serve(async (request, reply) =>
        {
            await reply.SendHead(200, 4000);
            for (int i = 0; i < 4; i++)
            {
                await next.WaitAsync();
                await reply.Write(new byte[1000]);
            }
        });
        HttpRequest request = Own(HttpRequest.Put(server.Url("/up"), new byte[300_000]));
        request.SendWebRequest();
        _scope.host.Pump(() => server.Requests.Count == 1);
        // No piece has been released yet, so the progress is zero whether or not the head has
        // arrived.
        Assert.Equal(0f, request.downloadProgress);

        // Two permits let 2,000 of the announced 4,000 bytes through, which gives the progress of
        // 0.5 asserted below.
        next.Release(2);
        _scope.host.Pump(() => request.downloadedBytes == 2000);
        Assert.Equal(0.5f, request.downloadProgress, 3);
        // Upload progress counts the request body alone: all 300,000 bytes are out while the reply
        // is still only half in.
        Assert.Equal(1f, request.uploadProgress);
        Assert.Equal(300_000UL, request.uploadedBytes);
        Assert.False(request.isDone);

        next.Release(2);
        _scope.host.Pump(() => request.isDone);
        Assert.Equal((HttpRequestResult.Success, 1f), (request.result, request.downloadProgress));
        Assert.Equal(4000, request.data.Length);
        Assert.Equal(300_000, server.Requests.Single().Body.Length);
    }

    /// <summary>
    /// Unlike a normal completion, Abort takes effect inside the call: isDone and the error are
    /// checked before any further frame runs.
    /// </summary>
    [Fact]
    public void An_aborted_request_is_done_at_once_never_succeeds_and_closes_its_connection()
    {
        var release = new TaskCompletionSource();
        LoopbackServer server = Serve(async (_, reply) =>
        {
            await release.Task;
            await reply.Send(200, "too late");
        });
        HttpRequest request = Own(HttpRequest.Get(server.Url("/held")));
        HttpRequestOperation operation = request.SendWebRequest();
        // Waits until the server holds the request, so that Abort hits an open connection rather
        // than one still being made.
        _scope.host.Pump(() => server.Requests.Count == 1);

        request.Abort();

        Assert.True(request.isDone);
        Assert.True(operation.isDone);
        Assert.Equal((HttpRequestResult.ConnectionError, "Request aborted"), (request.result, request.error));
        // Lets the held handler go on and write to the aborted connection. The frames that follow
        // show that neither the close nor the late reply changes the result.
        release.SetResult();
        _scope.host.Pump(() => server.ClosedConnections == 1);
        _scope.host.RunFrames(3);
        Assert.Equal((HttpRequestResult.ConnectionError, "Request aborted", ""), (request.result, request.error, request.text));
    }

    [Fact]
    public void A_request_disposed_while_running_frees_its_connection()
    {
        LoopbackServer server = Serve(async (_, reply) =>
        {
            // The body would take 1,000 pieces at 20 ms, at least 20 seconds, so a connection that
            // closes within the five seconds allowed below cannot have reached the reply's natural
            // end.
            await reply.SendHead(200, 1_000_000);
            // Trickles on until a write finds the connection closed.
            for (int i = 0; i < 1000; i++)
            {
                await reply.Write(new byte[1000]);
                await Task.Delay(20);
            }
        });
        var request = HttpRequest.Get(server.Url("/stream"));
        request.SendWebRequest();
        // Waits for the first bytes, so that the disposal lands in the middle of the body.
        _scope.host.Pump(() => request.downloadedBytes > 0);

        request.Dispose();

        _scope.host.Pump(() => server.ClosedConnections == 1, seconds: 5);
        // State stays readable after Dispose, and a request dropped midway counts as a failed
        // connection rather than one still in progress.
        Assert.True(request.isDone);
        Assert.Equal(HttpRequestResult.ConnectionError, request.result);
    }

    // Holds the worker inside its first piece until told, so a disposal lands between two reads of the reply.
    private sealed class HeldHandler : DownloadHandler
    {
        /// <summary>
        /// Set by the worker when the first piece arrives; the test waits on it.
        /// </summary>
        public readonly ManualResetEventSlim Entered = new();
        /// <summary>
        /// Set by the test to let the worker leave Receive.
        /// </summary>
        public readonly ManualResetEventSlim Release = new();

        /// <summary>
        /// Blocks on the first piece alone, since Entered stays set afterwards; later pieces return
        /// at once and are dropped. The ten-second limit frees the worker even if the test fails
        /// before setting Release.
        /// </summary>
        internal override void Receive(ReadOnlySpan<byte> piece)
        {
            if (!Entered.IsSet)
            {
                Entered.Set();
                Release.Wait(TimeSpan.FromSeconds(10));
            }
        }
    }

    [Fact]
    public void A_request_disposed_between_two_reads_closes_its_connection_at_once_rather_than_reading_out_the_reply()
    {
        LoopbackServer server = Serve(async (_, reply) =>
        {
            await reply.SendHead(200, 1_000_000);
            for (int i = 0; i < 1000; i++)
            {
                await reply.Write(new byte[1000]);
                await Task.Delay(20);
            }
        });
        var handler = new HeldHandler();
        var request = new HttpRequest(server.Url("/stream"), HttpRequest.MethodGet, handler);
        request.SendWebRequest();
        // Runs no frames: pieces are handed to the handler off the frame loop, so waiting on the
        // event is enough.
        Assert.True(handler.Entered.Wait(TimeSpan.FromSeconds(5)));

        // The order is the point of the test. The worker is still inside Receive while the request
        // is disposed, and it is let go only afterwards; the other way round it could already be
        // in its next read.
        request.Dispose();
        handler.Release.Set();

        // A dropped reply is not read on to the end for the connection's reuse: the server sees it closed within a moment.
        var clock = Stopwatch.StartNew();
        // Pumps for up to five seconds although one is the limit, so that a late close fails below
        // with the time it took.
        _scope.host.Pump(() => server.ClosedConnections == 1, seconds: 5);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1), $"the connection closed only after {clock.Elapsed.TotalSeconds:0.0} s");
        Assert.Equal(HttpRequestResult.ConnectionError, request.result);
    }

    /// <summary>
    /// The refused request keeps the redirect's own code, 302, beside a connection error, and the
    /// server sees just the first request.
    /// </summary>
    [Theory]
    [InlineData("ftp://127.0.0.1/secret")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    public void A_redirect_to_another_scheme_is_refused(string location)
    {
        LoopbackServer server = Serve((_, reply) => reply.Send(302, "", ("Location", location)));
        HttpRequest request = Own(_scope.host.Finish(HttpRequest.Get(server.Url("/go"))));

        Assert.Equal((HttpRequestResult.ConnectionError, 302L), (request.result, request.responseCode));
        Assert.Contains("refused", request.error);
        Assert.Single(server.Requests);
    }

    /// <summary>
    /// The relative Location is resolved against the address requested. The three-byte body is
    /// dropped along with the method, so the echoed text ends in an empty body.
    /// </summary>
    [Fact]
    public void A_redirect_to_http_is_followed_and_a_post_turns_into_a_get()
    {
        LoopbackServer server = Serve((request, reply) => request.Target == "/old"
            ? reply.Send(302, "", ("Location", "/new?x=1"))
            : Echo(request, reply));
        HttpRequest request = Own(_scope.host.Finish(HttpRequest.Post(server.Url("/old"), [1, 2, 3], "application/octet-stream")));

        Assert.Equal((HttpRequestResult.Success, 200L), (request.result, request.responseCode));
        Assert.StartsWith("GET /new?x=1 ", request.text);
        Assert.EndsWith("body=", request.text);
    }

    // Answers with the credential-like headers that arrived, and the body.
    private static Task EchoCredentials(ServerRequest request, ServerReply reply)
    {
        string Header(string name) => request.Headers.TryGetValue(name, out string? v) ? v : "-";
        return reply.Send(200, $"{request.Method} auth={Header("Authorization")} cookie={Header("Cookie")} "
            + $"key={Header("X-Api-Key")} accept={Header("Accept")} body={request.BodyText}");
    }

    /// <summary>
    /// The three credentials share the text "s3cret", so one search can find a leak in any header.
    /// Accept is the control: it must survive each redirect.
    /// </summary>
    private static HttpRequest WithCredentials(HttpRequest request)
    {
        request.SetRequestHeader("Authorization", "Bearer s3cret");
        request.SetRequestHeader("Cookie", "session=s3cret");
        request.SetRequestHeader("X-Api-Key", "s3cret");
        request.SetRequestHeader("Accept", "text/plain");
        return request;
    }

    /// <summary>
    /// A PUT keeps its method and body under 302 as well as 307, whereas a POST answered with 302
    /// turns into a GET.
    /// </summary>
    [Theory]
    [InlineData(302)]
    [InlineData(307)]
    public void A_redirect_within_the_origin_keeps_the_credentials_and_the_body(int status)
    {
        LoopbackServer server = Serve((request, reply) => request.Target == "/old"
            ? reply.Send(status, "", ("Location", "/new"))
            : EchoCredentials(request, reply));
        HttpRequest request = Own(_scope.host.Finish(WithCredentials(HttpRequest.Put(server.Url("/old"), "payload"u8.ToArray()))));

        Assert.Equal(HttpRequestResult.Success, request.result);
        Assert.Equal("PUT auth=Bearer s3cret cookie=session=s3cret key=s3cret accept=text/plain body=payload", request.text);
    }

    /// <summary>
    /// Without andBack the path is home, then other, which echoes. With it, other redirects to home
    /// again and home echoes. Both rows expect the same text, as credentials once dropped stay
    /// dropped.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_redirect_to_another_origin_leaves_the_credentials_behind(bool andBack)
    {
        // The two handlers refer to each other, so one variable must exist before its server does.
        // The lambda reads home when a request arrives, by which time it has been assigned.
        LoopbackServer home = null!;
        LoopbackServer other = Serve((request, reply) => andBack
            ? reply.Send(302, "", ("Location", home.Url("/back")))
            : EchoCredentials(request, reply));
        home = Serve((request, reply) => request.Target == "/old"
            ? reply.Send(302, "", ("Location", other.Url("/elsewhere?x=1")))
            : EchoCredentials(request, reply));
        HttpRequest request = Own(_scope.host.Finish(WithCredentials(HttpRequest.Get(home.Url("/old")))));

        // Another port is another origin; coming back through it does not bring the credentials back either.
        Assert.Equal(HttpRequestResult.Success, request.result);
        Assert.Equal("GET auth=- cookie=- key=- accept=text/plain body=", request.text);
        // Looks at what the other server received itself, since with andBack the echoed text comes
        // from home and would not show a leak on the way.
        ServerRequest atOther = Assert.Single(other.Requests);
        Assert.DoesNotContain(atOther.Headers, h => h.Value.Contains("s3cret"));
    }

    /// <summary>
    /// 307 and 308 ask for the method and body to be repeated, so following them here would hand
    /// the body to another server. The request ends with the redirect's code, and the other server
    /// is never contacted.
    /// </summary>
    [Theory]
    [InlineData(307)]
    [InlineData(308)]
    public void A_body_is_not_sent_again_to_another_origin(int status)
    {
        LoopbackServer other = Serve(EchoCredentials);
        LoopbackServer home = Serve((_, reply) => reply.Send(status, "", ("Location", other.Url("/take"))));
        HttpRequest request = Own(_scope.host.Finish(HttpRequest.Post(home.Url("/give"), "payload"u8.ToArray(), "text/plain")));

        Assert.Equal((HttpRequestResult.ConnectionError, (long)status), (request.result, request.responseCode));
        Assert.Contains("refused", request.error);
        Assert.Empty(other.Requests);
    }

    /// <summary>
    /// A null refusal means the redirect may be followed. Going from https to http is refused even
    /// without a body. With a body, a change of scheme, host or port counts as another origin;
    /// "A.TEST:443" is still the same one, because host case does not matter and 443 is the https
    /// default. Without a body, changing origin is allowed.
    /// </summary>
    [Theory]
    [InlineData("https://a.test/x", "http://a.test/y", false, "https to http")]
    [InlineData("https://a.test/x", "http://b.test/y", false, "https to http")]
    [InlineData("https://a.test/x", "https://a.test:8443/y", true, "another origin")]
    [InlineData("http://a.test/x", "http://b.test/y", true, "another origin")]
    [InlineData("http://a.test/x", "https://a.test/y", true, "another origin")]
    [InlineData("https://a.test/x", "https://A.TEST:443/y?q", true, null)]
    [InlineData("http://a.test/x", "https://b.test/y", false, null)]
    [InlineData("https://a.test/x", "https://b.test/y", false, null)]
    public void Redirects_never_go_down_to_http_nor_take_a_body_across_origins(string from, string to, bool body, string? refusal)
    {
        string? reason = HttpRequest.RefusedRedirect(new Uri(from), new Uri(to), body);

        if (refusal == null)
        {
            Assert.Null(reason);
        }
        else
        {
            Assert.Contains(refusal, reason);
            Assert.DoesNotContain("?", reason);
        }
    }

    /// <summary>
    /// A bad address does not throw: it comes back as a finished request with code 0, so callers
    /// handle it like any other failure.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("path/name")]
    [InlineData("")]
    public void Only_http_and_https_addresses_are_requested(string url)
    {
        HttpRequest request = Own(_scope.host.Finish(HttpRequest.Get(url)));

        Assert.Equal((HttpRequestResult.ConnectionError, 0L), (request.result, request.responseCode));
        Assert.StartsWith("Only http and https", request.error);
    }

    /// <summary>
    /// With an announced length the excess can be seen from the head. Without one, it shows only as
    /// the bytes are counted.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_reply_over_the_cap_is_not_taken(bool announced)
    {
        LoopbackServer server = Serve(async (_, reply) =>
        {
            // Without a length, the end of the body is marked by closing the connection, hence the
            // Connection header here and the Cut below.
            await reply.SendHead(200, announced ? 5000 : -1, announced ? [] : [("Connection", "close")]);
            await reply.Write(new byte[5000]);
            reply.Cut();
        });
        HttpRequest request = Own(HttpRequest.Get(server.Url("/big")));
        request.maxResponseBytes = 1000;
        _scope.host.Finish(request);

        Assert.Equal(HttpRequestResult.DataProcessingError, request.result);
        Assert.Contains("larger than the limit of 1000 bytes", request.error);
        // What was read before the limit may remain, but never more than the cap.
        Assert.True(request.data.Length <= 1000);
    }

    /// <summary>
    /// A line break in a value would end the header and start another, and a name may hold neither
    /// a space nor a colon. The refusal comes when the header is set, so nothing is sent and no
    /// server is needed.
    /// </summary>
    [Theory]
    [InlineData("X-Test", "a\r\nInjected: yes")]
    [InlineData("X-Test", "a\nb")]
    [InlineData("Bad Name", "v")]
    [InlineData("Bad:Name", "v")]
    public void A_header_that_would_change_the_request_is_refused(string name, string value)
    {
        using var request = HttpRequest.Get("http://127.0.0.1/");
        Assert.Throws<ArgumentException>(() => request.SetRequestHeader(name, value));
    }

    [Theory]
    [InlineData("HEAD", 200)]
    [InlineData("GET", 204)]
    [InlineData("GET", 304)]
    public void A_reply_that_has_no_body_by_rule_is_complete_without_one(string method, int status)
    {
        // The HEAD row announces 1,234 bytes and sends none, which is correct for HEAD. A client
        // that waited for them would not finish successfully.
        LoopbackServer server = Serve((_, reply) => reply.SendHead(status, status == 200 ? 1234 : -1));
        HttpRequest request = Own(_scope.host.Finish(new HttpRequest(server.Url("/"), method)));

        Assert.Equal((HttpRequestResult.Success, (long)status), (request.result, request.responseCode));
        Assert.Empty(request.data);
    }

    /// <summary>
    /// A finished request cannot be reused; sending again means creating a new one.
    /// </summary>
    [Fact]
    public void A_request_is_sent_only_once()
    {
        LoopbackServer server = Serve(Echo);
        HttpRequest request = Own(_scope.host.Finish(HttpRequest.Get(server.Url("/"))));
        Assert.Throws<InvalidOperationException>(() => { request.SendWebRequest(); });
    }
}

using System.Collections;
using System.Collections.Concurrent;
using Engine;
using Engine.Testing;
using PimoLocalization;
using PimoWebService;

namespace Pimo.Tests.WebService;

/// <summary>A clock that only moves when a test moves it.</summary>
public sealed class TestClock : TimeProvider
{
    public DateTimeOffset Now = new(2026, 5, 1, 12, 0, 0, TimeSpan.Zero);
    public override DateTimeOffset GetUtcNow() => Now;
}

/// <summary>
/// A fresh engine and data folder, a test clock, and an HTTP server on 127.0.0.1 playing the account service: the
/// token route "/auth/token" and any other route answer what the test scripted for them, in order, and every
/// request is recorded.
/// </summary>
public sealed class WebServiceWorld : IDisposable
{
    public readonly EngineTestScope scope = new();
    public readonly string data;
    public readonly TestClock clock = new();
    public readonly LoopbackServer server;
    public readonly AccountWebServerConfig config;
    public readonly ConcurrentQueue<(int Status, string Body)> tokenReplies = new();
    public readonly ConcurrentQueue<(int Status, string Body)> apiReplies = new();

    /// <summary>While set, requests to other routes wait for it before they are answered.</summary>
    public TaskCompletionSource? holdApi;

    public WebServiceWorld()
    {
        data = scope.UseDataFolder();
        AccountOperation.Clock = clock;
        Locale.Current = new Locale("de-AT", [new Language("de-AT"), new Language("de")]);
        server = new LoopbackServer(Serve);
        config = new AccountWebServerConfig(server.Url("/v1"));
    }

    private async Task Serve(ServerRequest request, ServerReply reply)
    {
        bool token = request.Target == "/v1/auth/token";
        if (!token && holdApi is { } hold) await hold.Task;
        var queue = token ? tokenReplies : apiReplies;
        var (status, body) = queue.TryDequeue(out var next) ? next : (404, "");
        await reply.Send(status, body, ("Content-Type", "application/json"));
    }

    public ServerRequest[] Requests(string target) => server.Requests.Where(r => r.Target == target).ToArray();

    public void SetTokens(string? access, string? refresh)
    {
        config.AccessToken = access;
        config.RefreshToken = refresh;
    }

    public void Dispose()
    {
        holdApi?.TrySetResult();
        server.Dispose();
        scope.Dispose();
    }
}

/// <summary>An authenticated operation that posts a fixed body to one address and reads a reply member.</summary>
public sealed class ProbeOperation(IAccountWebServerConfig? config, string url) : AccountAuthOperation(config)
{
    [Serializable]
    public sealed class Reply
    {
        public string name = "";
    }

    public string? Name;

    protected override IEnumerator RunOperationImpl()
    {
        m_RequestUrl = url;
        return SendAuthorized(url, "POST", "{\"q\":1}"u8.ToArray(), null, text =>
        {
            Name = JsonUtility.FromJson<Reply>(text).name;
            return true;
        });
    }
}

using System.Collections;
using System.Text;
using Engine;
using Engine.Hosting;
using Engine.Networking;
using PimoCore.Networking;
using PimoParents;

namespace PimoWebService;

public enum AccountOperationState
{
    Unknown = 0,
    Running = 1,
    Complete = 2,
    Error = 3,
}

public enum AccountOperationError
{
    None = 0,
    Unknown = 1,
    AuthorizationFailed = 2,
    ResponseParsingFailed = 3,
    RequestError = 4,
    Cancelled = 5,
}

/// <summary>What callers see of a web-service operation.</summary>
public interface IAccountOperation
{
    AccountOperationError Error { get; }
    AccountOperationState State { get; }
    DateTime ExpiresAt { get; }
    bool HasExpiredData { get; }
    string RequestUrl { get; }
    long RequestResponseCode { get; }
    string RequestResult { get; }
    void Cancel();
}

/// <summary>
/// One request to the account web service, as a record a routine can wait on (it waits while the operation is
/// running). An operation is started once; it ends complete or in error, and a watchdog cancels it when it is
/// still running 30 s after it started. Once an operation has ended, nothing that its request routine learns
/// later (a late reply after a cancel, say) changes its result.
/// </summary>
public class AccountOperation : CustomYieldInstruction, IAccountOperation
{
    public static readonly TimeSpan RunningLifetime = TimeSpan.FromSeconds(30);
    public static readonly TimeSpan CompleteLifetime = TimeSpan.FromMinutes(10);

    /// <summary>The clock of expiries and the watchdog (tests set their own).</summary>
    public static TimeProvider Clock { get; set; }

    static AccountOperation()
    {
        Forget();
        EngineRuntime.RegisterReset(Forget);
    }

    /// <summary>A fresh world reads the system clock.</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(Clock))]
    private static void Forget()
    {
        Clock = TimeProvider.System;
    }

    protected AccountOperationError m_Error;
    protected AccountOperationState m_State;
    protected DateTime m_ExpiresAt;
    protected string m_RequestUrl = "";
    protected long m_ResponseCode;
    protected string m_RequestResult = "";
    // The length of a reply refused for its size (0 when none was), which is all that is kept of it.
    protected long m_RefusedReplyBytes;
    protected IAccountWebServerConfig? m_WebServerConfig;

    // The request in flight, aborted when the operation is cancelled.
    private HttpRequest? m_PendingRequest;

    public AccountOperation(IAccountWebServerConfig? config)
    {
        m_WebServerConfig = config;
    }

    internal static DateTime UtcNow => Clock.GetUtcNow().UtcDateTime;

    public override bool keepWaiting => m_State == AccountOperationState.Running;

    public virtual AccountOperationError Error => m_Error;
    public virtual AccountOperationState State => m_State;
    public virtual DateTime ExpiresAt => m_ExpiresAt;
    public virtual string RequestUrl => m_RequestUrl;
    public virtual long RequestResponseCode => m_ResponseCode;
    /// <summary>The reply's text; empty for a reply refused as over the reply cap (<see cref="RefusedReplyBytes"/>).</summary>
    public virtual string RequestResult => m_RequestResult;

    /// <summary>The length in bytes of a reply refused as over the reply cap (as announced, or as far as it was read); 0 when none was.</summary>
    public virtual long RefusedReplyBytes => m_RefusedReplyBytes;

    /// <summary>An error counts as expired; a completed result is fresh for 10 minutes, a running one until its time-out.</summary>
    public virtual bool HasExpiredData
    {
        get
        {
            if (m_State != AccountOperationState.Running && m_State != AccountOperationState.Complete)
                return m_State == AccountOperationState.Error;
            return m_ExpiresAt > DateTime.MinValue && m_ExpiresAt < UtcNow;
        }
    }

    public static DateTime GetExpiresAt(AccountOperationState state) => state switch
    {
        AccountOperationState.Running => UtcNow + RunningLifetime,
        AccountOperationState.Complete => UtcNow + CompleteLifetime,
        _ => DateTime.MinValue,
    };

    protected bool IsRunning => m_State == AccountOperationState.Running;

    /// <summary>Ends a running operation with a cancel; its request, if one is in flight, is aborted.</summary>
    public virtual void Cancel()
    {
        if (!IsRunning) return;
        Debug.LogWarning("[[WebService]  Cancelled state set", ParentsContext.Store);
        m_Error = AccountOperationError.Cancelled;
        m_State = AccountOperationState.Error;
        m_PendingRequest?.Abort();
    }

    /// <summary>Starts a plain operation: the routine and the time-out watchdog run on the web-service runner.</summary>
    public virtual void RunOperation(IEnumerator routine)
    {
        if (m_State != AccountOperationState.Unknown) return;
        var runner = WebServiceCoroutineRunner.Instance;
        if (runner is null)
        {
            Debug.LogWarning("[WebService] Could not start coroutine", ParentsContext.Store);
            SetEnded(AccountOperationError.Unknown, AccountOperationState.Error);
            return;
        }
        Start(runner, routine);
    }

    protected void Start(WebServiceCoroutineRunner runner, IEnumerator routine)
    {
        m_State = AccountOperationState.Running;
        m_ExpiresAt = GetExpiresAt(AccountOperationState.Running);
        runner.StartCoroutine(routine);
        runner.StartCoroutine(CancelAt(m_ExpiresAt));
    }

    /// <summary>Sets the outcome of an operation that has not started (it cannot start).</summary>
    protected void SetEnded(AccountOperationError error, AccountOperationState state)
    {
        m_Error = error;
        m_State = state;
    }

    /// <summary>Sets the outcome of a running operation; false, and nothing changes, when it has already ended.</summary>
    protected bool Finish(AccountOperationError error, AccountOperationState state)
    {
        if (!IsRunning) return false;
        m_Error = error;
        m_State = state;
        if (state == AccountOperationState.Complete) m_ExpiresAt = GetExpiresAt(AccountOperationState.Complete);
        return true;
    }

    private IEnumerator CancelAt(DateTime expiry)
    {
        while (IsRunning)
        {
            if (UtcNow > expiry)
            {
                Debug.LogWarning("[WebService] Cancelling operation due to timeout...", ParentsContext.Store);
                Cancel();
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>
    /// Sends the request and takes its outcome, when the operation is still running by then: the response code and
    /// reply text are stored; a successful reply is handed to <paramref name="readReply"/> (none: nothing to read),
    /// which gives false when it cannot read it; a 401 asks for a token refresh when <paramref name="refreshOn401"/>
    /// (the state stays running), and anything else ends in error. The request is disposed in every case.
    /// </summary>
    protected IEnumerator SendRequest(HttpRequest request, Func<string, bool>? readReply, bool refreshOn401)
    {
        try
        {
            m_PendingRequest = request;
            yield return request.SendWebRequest();
            m_PendingRequest = null;
            if (!IsRunning) yield break;

            m_ResponseCode = request.responseCode;
            // A reply over the cap: nothing of it is kept, read or logged, only its length (as announced, or as far
            // as it was read).
            bool refused = request.result == HttpRequestResult.DataProcessingError;
            m_RequestResult = refused ? "" : request.text;
            m_RefusedReplyBytes = refused ? RefusedLength(request) : 0;
            if (refused)
            {
                Debug.LogWarning($"[WebService] Request ({DescribeUrl(m_RequestUrl)}) refused its reply: {request.error}", ParentsContext.Store);
                Finish(AccountOperationError.RequestError, AccountOperationState.Error);
            }
            else if (AccountWebServerConfig.IsRequestSuccessful(request))
            {
                bool read;
                try
                {
                    read = readReply?.Invoke(m_RequestResult) ?? true;
                }
                catch (Exception)
                {
                    read = false;
                }
                if (read) Finish(AccountOperationError.None, AccountOperationState.Complete);
                else Finish(AccountOperationError.ResponseParsingFailed, AccountOperationState.Error);
            }
            else if (m_ResponseCode == 401)
            {
                m_Error = AccountOperationError.AuthorizationFailed;
                if (!refreshOn401) m_State = AccountOperationState.Error;
            }
            else
            {
                Finish(AccountOperationError.Unknown, AccountOperationState.Error);
            }
            LogState();
        }
        finally
        {
            m_PendingRequest = null;
            request.Dispose();
        }
    }

    // The length of a refused reply: as its Content-Length announced it, else the bytes read before it was cut.
    private static long RefusedLength(HttpRequest request) =>
        long.TryParse(request.GetResponseHeader("Content-Length"), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long announced)
            ? announced
            : (long)request.downloadedBytes;

    /// <summary>
    /// The most of a reply's text (after redaction) that its state's log line carries: a reply the cap takes may be a
    /// megabyte, and every log line goes into the next support message's device log.
    /// </summary>
    public const int MaxLoggedReplyCharacters = 4096;

    // The redacted reply, cut on a whole character to MaxLoggedReplyCharacters with its length after it.
    private static string LoggedReply(string reply)
    {
        string redacted = LogRedaction.Redact(reply);
        if (redacted.Length <= MaxLoggedReplyCharacters) return redacted;
        return $"{ParentsHelpers.CutToLength(redacted, MaxLoggedReplyCharacters)}… ({reply.Length} characters in all)";
    }

    public virtual void LogState()
    {
        string received = m_RefusedReplyBytes > 0
            ? $"(not kept: {m_RefusedReplyBytes} bytes or more, over the limit of {AccountWebServerConfig.MaxReplyBytes})"
            : LoggedReply(m_RequestResult);
        if (m_State == AccountOperationState.Error)
            Debug.LogWarning($"[WebService] Request {m_State} ({DescribeUrl(m_RequestUrl)}) :\n  error = {m_Error}. \n  response code = {m_ResponseCode}.\n  received data = {received}.", ParentsContext.Store);
        else if (m_ResponseCode > 0 || !string.IsNullOrEmpty(m_RequestResult))
            Debug.Log($"[WebService] Request {m_State} ({DescribeUrl(m_RequestUrl)}) :\n  response code = {m_ResponseCode}.\n  received data = {received}.", ParentsContext.Store);
        else
            Debug.Log($"[WebService] Request {m_State} ({DescribeUrl(m_RequestUrl)})", ParentsContext.Store);
    }

    /// <summary>An address as requests and logs describe it: scheme, host and path, without its query or fragment ("?…" marks that something was left out) or credentials.</summary>
    public static string DescribeUrl(string? url)
    {
        if (string.IsNullOrEmpty(url)) return "";
        var description = new StringBuilder(url.Length + 2);
        LogRedaction.AppendUrl(description, url);
        return description.ToString();
    }
}

/// <summary>
/// An operation that sends the account's bearer access token. When the server answers 401, the configuration
/// fetches a new token pair once and the request is made once more; refresh and retry fall within the same 30 s.
/// </summary>
public abstract class AccountAuthOperation : AccountOperation
{
    protected AccountAuthOperation(IAccountWebServerConfig? config) : base(config) { }

    /// <summary>One attempt of the operation's request.</summary>
    protected abstract IEnumerator RunOperationImpl();

    public void RunOperationWithAuth()
    {
        if (m_State != AccountOperationState.Unknown) return;
        var runner = WebServiceCoroutineRunner.Instance;
        if (runner is null)
        {
            Debug.Log("[AccountOperation][Error] Could not start coroutine", ParentsContext.Store);
            SetEnded(AccountOperationError.Unknown, AccountOperationState.Error);
            return;
        }
        if (m_WebServerConfig is null || string.IsNullOrEmpty(m_WebServerConfig.RefreshToken))
        {
            Debug.Log("[AccountOperation][Error] Cannot start an authenticated operation without a token.", ParentsContext.Store);
            SetEnded(AccountOperationError.Unknown, AccountOperationState.Error);
            return;
        }
        Start(runner, RunWithAuthAsync(m_WebServerConfig));
    }

    /// <summary>
    /// One attempt: a request with the standard headers and the current access token (and, when given, another
    /// Accept media type), sent and judged as <see cref="AccountOperation.SendRequest"/> does.
    /// </summary>
    protected IEnumerator SendAuthorized(string url, string method, byte[]? body, string? accept, Func<string, bool>? readReply)
    {
        HttpRequest request;
        try
        {
            request = AccountWebServerConfig.CreateRequest(url, method, AccountWebServerConfig.AuthorizationType.Bearer,
                m_WebServerConfig?.AccessToken, body);
            if (accept is not null) request.SetRequestHeader("Accept", accept);
        }
        catch (ArgumentException e)
        {
            // A token or address that cannot go into a request: the attempt fails as a whole.
            Debug.LogWarning($"[WebService] Request ({DescribeUrl(url)}) could not be made: {e.GetType().Name}", ParentsContext.Store);
            Finish(AccountOperationError.Unknown, AccountOperationState.Error);
            return Empty();
        }
        return SendRequest(request, readReply, refreshOn401: true);
    }

    private static IEnumerator Empty()
    {
        yield break;
    }

    private bool WantsRefresh => IsRunning && m_Error == AccountOperationError.AuthorizationFailed;

    private IEnumerator RunWithAuthAsync(IAccountWebServerConfig config)
    {
        yield return RunOperationImpl();
        if (!WantsRefresh) yield break;

        Debug.Log($"[AccountOperation][Info] Authorization Failed, Refreshing tokens for {DescribeUrl(m_RequestUrl)}", ParentsContext.Store);
        config.FetchToken();
        while (config.IsFetchingToken) yield return null;
        if (!IsRunning) yield break;

        if (string.IsNullOrEmpty(config.AccessToken))
        {
            Debug.Log($"[AccountOperation][Info] Refreshing token failed for {DescribeUrl(m_RequestUrl)}.", ParentsContext.Store);
            Finish(AccountOperationError.AuthorizationFailed, AccountOperationState.Error);
            yield break;
        }
        Debug.Log($"[AccountOperation][Info] Refreshing token was successful for {DescribeUrl(m_RequestUrl)}", ParentsContext.Store);
        yield return RunOperationImpl();
        if (WantsRefresh) m_State = AccountOperationState.Error;
    }
}

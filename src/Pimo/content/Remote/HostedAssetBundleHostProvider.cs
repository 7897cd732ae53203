using System.Collections;
using System.Text;
using Engine;
using Engine.Hosting;
using Engine.Networking;

namespace PimoCore.AssetBundles;

public enum HostProviderState
{
    Unknown = 0,
    Running = 1,
    Complete = 2,
    Error = 3,
}

/// <summary>
/// One lookup of the bundle host at the configuration service. A routine waits on it until it has an answer (a host,
/// or a failure, after which downloads use the default host). The answer is shared by every bundle-host download for
/// a short while; a lookup that takes too long is cancelled, and its request aborted. The reply is capped at a few
/// kilobytes.
/// </summary>
public sealed class HostedAssetBundleHostProvider : CustomYieldInstruction
{
    public const string AppInfoAppVersionKey = "AppVersion";
    public const string AppInfoLocaleKey = "Locale";
    public const string AppInfoPlatformKey = "Platform";
    public const string AppInfoBundleIdKey = "BundleId";
    public const string AppProductLineKey = "ProductLine";

    private const string LogPrefix = "[HostedAssetBundleHostProvider] ";
    private static readonly TimeSpan RunningLifetime = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan AnswerLifetime = TimeSpan.FromSeconds(15);

    [Serializable]
    private sealed class ReplyJson
    {
        public int status = 0;
        public HostJson? hab = null;
    }

    [Serializable]
    private sealed class HostJson
    {
        public string? host = null;
    }

    /// <summary>Fills in facts about the app for the lookup; none is installed in this edition.</summary>
    public static Action<Dictionary<string, string>>? CollectAppInfo { get; set; }

    /// <summary>The clock the lifetimes are measured on (tests move it).</summary>
    internal static Func<System.DateTime> UtcNow { get; set; }

    static HostedAssetBundleHostProvider()
    {
        Forget();
        EngineRuntime.RegisterReset(Forget);
    }

    /// <summary>A fresh world collects no app facts and reads the system clock.</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(UtcNow))]
    private static void Forget()
    {
        CollectAppInfo = null;
        UtcNow = static () => System.DateTime.UtcNow;
    }

    private HttpRequest? m_Request;

    public HostedAssetBundleHostProvider(ScriptComponent host, string? requestUrl)
    {
        State = HostProviderState.Running;
        ExpiresAt = GetExpiresAt(HostProviderState.Running);
        host.StartCoroutine(Request(requestUrl));
        host.StartCoroutine(TimeOut(ExpiresAt));
    }

    public HostProviderState State { get; private set; }

    public System.DateTime ExpiresAt { get; private set; }

    /// <summary>The host the service named; null or empty when it named none.</summary>
    public string? HostName { get; private set; }

    public override bool keepWaiting => State == HostProviderState.Running;

    public bool HasExpiredData =>
        State is HostProviderState.Complete or HostProviderState.Error && ExpiresAt > System.DateTime.MinValue && ExpiresAt < UtcNow();

    /// <summary>
    /// The lookup address at the service, or null for an empty base address. The app's facts are escaped as query
    /// values.
    /// </summary>
    public static string? GetRequestUrl(string? hostProviderUrl)
    {
        if (string.IsNullOrEmpty(hostProviderUrl))
        {
            return null;
        }
        var info = new Dictionary<string, string>(StringComparer.Ordinal);
        CollectAppInfo?.Invoke(info);
        string Value(string key) => Uri.EscapeDataString(info.TryGetValue(key, out string? v) ? v ?? "" : "");
        var query = new StringBuilder("/config/hab?appVersion=").Append(Value(AppInfoAppVersionKey))
            .Append("&locale=").Append(Value(AppInfoLocaleKey))
            .Append("&platform=").Append(Value(AppInfoPlatformKey))
            .Append("&bundleId=").Append(Value(AppInfoBundleIdKey));
        string productLine = Value(AppProductLineKey);
        if (productLine.Length > 0)
        {
            query.Append("&productLine=").Append(productLine);
        }
        return hostProviderUrl.TrimEnd('/') + query;
    }

    /// <summary>The host a reply of the configuration service names; null when it names none (downloads use the default host).</summary>
    /// <exception cref="InvalidDataException">
    /// The reply is not readable, reports a failure of the service (a status of 400 or above), or names a host that is
    /// not an http(s) address (the answer decides where downloads go). The message is the lookup's failure text.
    /// </exception>
    internal static string? ReadReply(string text)
    {
        ReplyJson? reply;
        try
        {
            reply = JsonUtility.FromJson<ReplyJson>(text);
        }
        catch (Engine.Scenes.SceneDataException)
        {
            reply = null;
        }
        if (reply == null)
        {
            throw new InvalidDataException(string.Format("Request response parsing failed: data = {0}", text));
        }
        if (reply.status >= 400)
        {
            throw new InvalidDataException(string.Format("Request failed: status = {0}, error='{1}'", reply.status, text));
        }
        string? hostName = reply.hab?.host;
        if (!string.IsNullOrEmpty(hostName) && !IsWebAddress(hostName))
        {
            throw new InvalidDataException(string.Format("Request response refused: the host is not an http(s) address: {0}", hostName));
        }
        return hostName;
    }

    public static System.DateTime GetExpiresAt(HostProviderState state) => state switch
    {
        HostProviderState.Running => UtcNow() + RunningLifetime,
        HostProviderState.Complete or HostProviderState.Error => UtcNow() + AnswerLifetime,
        _ => System.DateTime.MinValue,
    };

    /// <summary>Gives up a lookup that is still running (its request stops at once); its waiters go on with the default host.</summary>
    public void Cancel()
    {
        if (State != HostProviderState.Running)
        {
            return;
        }
        Debug.LogWarning(LogPrefix + "Cancelled state set");
        State = HostProviderState.Error;
        m_Request?.Abort();
    }

    private void Fail(string warning)
    {
        ExpiresAt = GetExpiresAt(HostProviderState.Error);
        State = HostProviderState.Error;
        Debug.LogWarning(LogPrefix + warning);
    }

    private IEnumerator Request(string? url)
    {
        if (string.IsNullOrEmpty(url))
        {
            Fail("Url is empty.");
            yield break;
        }
        using HttpRequest request = HttpRequest.Get(url);
        request.maxResponseBytes = RemoteDownloadLimits.LookupMaxBytes;
        RemoteDownloadLimits.ApplyStallRule(request);
        m_Request = request;
        Debug.Log(string.Format(LogPrefix + "Sending request: url = {0}", url));
        yield return request.SendWebRequest();
        m_Request = null;
        if (State != HostProviderState.Running)
        {
            Debug.LogWarning(LogPrefix + "Operation was cancelled. Ignoring web request return.");
            yield break;
        }
        if (request.result is HttpRequestResult.ConnectionError or HttpRequestResult.ProtocolError or HttpRequestResult.DataProcessingError)
        {
            Fail(string.Format("Request failed: status = {0}, error='{1}'", request.responseCode, request.error));
            yield break;
        }
        string text = request.text;
        string? hostName;
        try
        {
            hostName = ReadReply(text);
        }
        catch (InvalidDataException e)
        {
            Fail(e.Message);
            yield break;
        }
        HostName = hostName;
        Debug.Log(string.Format(LogPrefix + "Request complete: hostname = {0} (rawdata = {1})", HostName, text));
        ExpiresAt = GetExpiresAt(HostProviderState.Complete);
        State = HostProviderState.Complete;
    }

    internal static bool IsWebAddress(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out Uri? uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && !string.IsNullOrEmpty(uri.Host);

    private IEnumerator TimeOut(System.DateTime deadline)
    {
        while (State == HostProviderState.Running)
        {
            if (UtcNow() > deadline)
            {
                Debug.LogWarning(LogPrefix + "Cancelling due to timeout...");
                Cancel();
                yield break;
            }
            yield return null;
        }
    }
}

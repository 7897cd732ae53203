using System.Collections;
using Engine;
using Engine.Hosting;
using Engine.Networking;
using PimoCore.Analytics;

namespace PimoCore.DownloadRegion;

public enum DownloadRegion
{
    Unknown = 0,
    Restricted = 1,
    NotRestricted = 2,
}

public enum OperationStatus
{
    Unknown = 0,
    Running = 1,
    Complete = 2,
}

/// <summary>
/// One decision whether the device is in a region that must download from the cloud delivery service: from the
/// device's region code when a provider is installed, else from the country an IP geolocation service gives. A
/// routine waits on it while it runs; every completed lookup is reported as an analytics event.
/// </summary>
public sealed class DownloadRegionOperation : CustomYieldInstruction
{
    public const int RequestsTimeoutInSeconds = 10;
    public const string Event_DownloadRegion = "Core Download Region Operation";

    private const string LogPrefix = "[DownloadRegionOperation] ";
    private static readonly string[] RestrictedRegionCodes = ["CN", "TW", "HK", "MO"];

    private readonly System.DateTime m_ExpiresAt;

    [Serializable]
    private sealed class IpApiResponseJson
    {
        public string status = "";
        public string countryCode = "";
    }

    /// <summary>Gives the device's two-letter region code; none is installed in this edition.</summary>
    public static Func<string>? GetDeviceRegionCodeFunc { get; set; }

    /// <summary>The clock expiry is measured on (tests move it).</summary>
    internal static Func<System.DateTime> UtcNow { get; set; }

    static DownloadRegionOperation()
    {
        Forget();
        EngineRuntime.RegisterReset(Forget);
    }

    /// <summary>A fresh world has no device region hook and reads the system clock.</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(UtcNow))]
    private static void Forget()
    {
        GetDeviceRegionCodeFunc = null;
        UtcNow = static () => System.DateTime.UtcNow;
    }

    /// <param name="host">The component the lookup runs on; without one the operation is complete at once, undecided.</param>
    public DownloadRegionOperation(ScriptComponent? host, System.DateTime expiresAt, Action<DownloadRegionOperation>? onComplete)
    {
        m_ExpiresAt = expiresAt;
        Status = OperationStatus.Unknown;
        if (host == null)
        {
            Status = OperationStatus.Complete;
            return;
        }
        Status = OperationStatus.Running;
        host.StartCoroutine(Lookup(onComplete));
    }

    public OperationStatus Status { get; private set; }

    public DownloadRegion Result { get; private set; }

    public System.DateTime ExpiresAt => m_ExpiresAt;

    public override bool keepWaiting => Status == OperationStatus.Running;

    public bool IsExpired => Status != OperationStatus.Running && m_ExpiresAt > System.DateTime.MinValue && m_ExpiresAt < UtcNow();

    /// <summary>The service key, or the empty text when the settings are missing.</summary>
    public static string IpApiKey => IpApiPrefs_Generated.Instance?.IpApiKey ?? "";

    /// <summary>
    /// What a reply of the region service says: restricted or not when it reports success, undecided otherwise. A
    /// successful reply without a country code counts as not restricted.
    /// </summary>
    /// <exception cref="InvalidDataException">The reply is empty or not readable.</exception>
    internal static DownloadRegion ReadReply(string text)
    {
        IpApiResponseJson? reply;
        try
        {
            reply = JsonUtility.FromJson<IpApiResponseJson>(text);
        }
        catch (Engine.Scenes.SceneDataException e)
        {
            throw new InvalidDataException(e.Message, e);
        }
        if (reply == null) throw new InvalidDataException("the reply is empty");
        if (reply.status != "success") return DownloadRegion.Unknown;
        return string.IsNullOrEmpty(reply.countryCode) || !IsRegionCodeInRestrictedRegion(reply.countryCode)
            ? DownloadRegion.NotRestricted
            : DownloadRegion.Restricted;
    }

    public static bool IsRegionCodeInRestrictedRegion(string? regionCode)
    {
        if (string.IsNullOrEmpty(regionCode))
        {
            Debug.LogWarning(LogPrefix + "Could not get region code. Make sure that GetDeviceRegionCodeFunc is set.");
            return false;
        }
        return Array.IndexOf(RestrictedRegionCodes, regionCode) >= 0;
    }

    private IEnumerator Lookup(Action<DownloadRegionOperation>? onComplete)
    {
        string regionCode = GetDeviceRegionCodeFunc?.Invoke() ?? "";
        if (IsRegionCodeInRestrictedRegion(regionCode))
        {
            Result = DownloadRegion.Restricted;
            Complete(regionCode, "", 0, onComplete);
            yield break;
        }
        IpApiPrefs_Generated? prefs = IpApiPrefs_Generated.Instance;
        string key = prefs?.IpApiKey ?? "";
        if (string.IsNullOrEmpty(key))
        {
            Complete(regionCode, "Wrong ip-api key!", 0, onComplete);
            yield break;
        }
        string baseUrl = prefs?.IpApiUrl ?? "";
        if (string.IsNullOrEmpty(baseUrl))
        {
            Complete(regionCode, "No ip-api address is set!", 0, onComplete);
            yield break;
        }
        string message;
        long responseCode;
        using (HttpRequest request = HttpRequest.Get(baseUrl.TrimEnd('/') + "/json/?fields=16386&key=" + Uri.EscapeDataString(key)))
        {
            request.timeout = RequestsTimeoutInSeconds;
            request.SetRequestHeader("Content-Type", "application/json");
            yield return request.SendWebRequest();
            responseCode = request.responseCode;
            if (request.result is HttpRequestResult.ConnectionError or HttpRequestResult.ProtocolError)
            {
                message = request.error ?? "";
            }
            else
            {
                message = request.text;
                try
                {
                    Result = ReadReply(message);
                }
                catch (InvalidDataException e)
                {
                    message = e.Message;
                }
            }
        }
        Complete(regionCode, message, responseCode, onComplete);
    }

    private void Complete(string regionCode, string message, long responseCode, Action<DownloadRegionOperation>? onComplete)
    {
        if (Result == DownloadRegion.Unknown)
        {
            Debug.Log(LogPrefix + "Ip-Api Message: " + message);
            Debug.Log(string.Format(LogPrefix + "Ip-Api ResponseCode: {0}", responseCode));
        }
        AnalyticsService.TrackEvent(Event_DownloadRegion, new Dictionary<string, object?>
        {
            ["Result"] = Result.ToString(),
            ["RegionCode"] = regionCode,
            ["IpApiTestMessage"] = message,
            ["IpApiTestResponseCode"] = responseCode,
        });
        Debug.Log(LogPrefix + "Result: " + Result);
        Status = OperationStatus.Complete;
        onComplete?.Invoke(this);
    }
}

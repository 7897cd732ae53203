using System.Collections;
using System.Text;
using Engine;
using Engine.Networking;
using PimoCore.Networking;
using PimoDeviceInfo;
using PimoUtils;

namespace PimoMixpanelBinding;

/// <summary>
/// The backend that sends each event itself, as one GET of the service's track endpoint with the event as Base64
/// JSON in the query. It keeps its distinct id across runs in the preferences when none is given. Sending runs as
/// a routine on a kept scene object; nothing is retried or stored for later.
/// </summary>
public sealed class DefaultMixpanelPlatform : IMixpanelPlatform
{
    /// <summary>The path and query of the track endpoint, after the host.</summary>
    public const string APIUrlPath = "/track/?data={0}";

    /// <summary>The preference that keeps a generated distinct id.</summary>
    public const string DistinctIdPreference = "mixpanel_distinct_id";

    private readonly string? _token;
    private readonly string _distinctId;
    private readonly bool _enableLogging;
    private Dictionary<string, object?> _superProperties = new();
    private MixpanelCoroutineRunner? _runner;

    public DefaultMixpanelPlatform(string? token, string? distinctId, bool enableLogging, string? apiHost)
    {
        _token = token;
        _enableLogging = enableLogging;
        APIUrlFormat = (apiHost ?? "").TrimEnd('/') + APIUrlPath;
        if (string.IsNullOrEmpty(distinctId))
        {
            if (!PlayerPrefs.HasKey(DistinctIdPreference))
            {
                PlayerPrefs.SetString(DistinctIdPreference, Guid.NewGuid().ToString("D"));
            }
            distinctId = PlayerPrefs.GetString(DistinctIdPreference);
        }
        _distinctId = distinctId;
    }

    /// <summary>The track endpoint with {0} where the escaped payload goes.</summary>
    public string APIUrlFormat { get; }

    public string? MixpanelId => _distinctId;

    public bool IsDebuggingEnabled => false;

    public IReadOnlyDictionary<string, object?> SuperProperties => _superProperties;

    public void RegisterSuperProperties(Dictionary<string, object?> superProperties)
    {
        _superProperties = new Dictionary<string, object?>(superProperties)
        {
            ["$model"] = DeviceUtil.DeviceModel,
            ["mp_device_model"] = DeviceUtil.DeviceModel,
            ["$os"] = DeviceUtil.OperatingSystem,
        };
    }

    /// <summary>
    /// Sends one event with the distinct id, the token, the super properties and the event's own properties. An
    /// event property replaces a super property of the same name; "distinct_id" and "token" belong to the backend,
    /// and an event that names them fails.
    /// </summary>
    public void TrackEvent(string eventName, Dictionary<string, object?>? properties)
    {
        if (string.IsNullOrEmpty(_token))
        {
            Debug.LogError("Attempted to send an event without setting the Mixpanel.Token variable.");
            return;
        }
        if (!Application.isMainThread)
        {
            throw new InvalidOperationException("Mixpanel events are sent from the main thread.");
        }
        var record = new Dictionary<string, object?>
        {
            ["distinct_id"] = _distinctId,
            ["token"] = _token,
        };
        foreach ((string key, object? value) in _superProperties)
        {
            record.Add(key, Widen(value));
        }
        if (properties != null)
        {
            foreach ((string key, object? value) in properties)
            {
                if (key is "distinct_id" or "token")
                {
                    throw new ArgumentException($"An event property cannot be named \"{key}\".", nameof(properties));
                }
                record[key] = Widen(value);
            }
        }
        string json = JsonConvert.SerializeObject(new Dictionary<string, object?> { ["event"] = eventName, ["properties"] = record });
        if (_enableLogging)
        {
            var shown = new Dictionary<string, object?>(record);
            shown.Remove("token");
            Debug.Log("Sending mixpanel event: " + JsonConvert.SerializeObject(new Dictionary<string, object?> { ["event"] = eventName, ["properties"] = shown }));
        }
        string payload = Convert.ToBase64String(Encoding.UTF8.GetBytes(json));
        string url = string.Format(APIUrlFormat, Uri.EscapeDataString(payload));
        Runner.StartCoroutine(Send(url));
    }

    public void TimeEvent(string eventName) { }

    public void SetAlias(string alias, string existingId) { }

    public void ArchiveEvents() { }

    public void EnableDebugMode() { }

    public void DisableDebugMode() { }

    private MixpanelCoroutineRunner Runner
    {
        get
        {
            if (_runner == null)
            {
                var host = new SceneObject("Mixpanel Coroutines");
                EngineObject.DontDestroyOnLoad(host);
                _runner = host.AddComponent<MixpanelCoroutineRunner>();
            }
            return _runner;
        }
    }

    private IEnumerator Send(string url)
    {
        MixpanelCoroutineRunner runner = Runner;
        HttpRequest request = runner.Hold(HttpRequest.Get(url));
        try
        {
            yield return request.SendWebRequest();
            if (request.IsConnectionError() || request.IsProtocolError())
            {
                Debug.LogWarning("Error sending mixpanel event: " + request.error);
                yield break;
            }
            string body = request.text ?? "";
            if (body.Length > 0 && body.Trim() == "0")
            {
                Debug.LogWarning("Error on mixpanel processing event: " + body);
            }
            else if (_enableLogging)
            {
                Debug.Log("Mixpanel processed event: " + body);
            }
        }
        finally
        {
            runner.Release(request);
        }
    }

    // Single-precision values go out as the double they are exactly, as every other number does.
    private static object? Widen(object? value) => value is float f ? (double)f : value;
}

/// <summary>
/// Hosts the sending routines of <see cref="DefaultMixpanelPlatform"/>. It holds the requests in flight, so that
/// those of routines stopped early (the host destroyed) are released as well.
/// </summary>
public sealed class MixpanelCoroutineRunner : ScriptComponent
{
    private readonly HashSet<HttpRequest> _inFlight = new();

    internal HttpRequest Hold(HttpRequest request)
    {
        _inFlight.Add(request);
        return request;
    }

    internal void Release(HttpRequest request)
    {
        _inFlight.Remove(request);
        request.Dispose();
    }

    protected override void OnDestroy()
    {
        foreach (HttpRequest request in _inFlight.ToArray())
        {
            Release(request);
        }
    }
}

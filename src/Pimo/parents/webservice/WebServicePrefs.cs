using Engine;
using PimoParents;

namespace PimoWebService;

public enum WebServiceEnvironment
{
    Production = 0,
    Staging = 1,
    Development = 2,
}

/// <summary>
/// Where the account web service of one environment lives and which product line the app names to it. The
/// values are deployment data of the parents' settings asset; none is built into the code.
/// </summary>
[Serializable]
public sealed class WebServicePrefs
{
    [SerializeField] private string m_ServerUrl = "";
    [SerializeField] private string m_ConfigProductLine = "";

    public WebServicePrefs() { }

    public WebServicePrefs(string serverUrl, string configProductLine)
    {
        m_ServerUrl = serverUrl;
        m_ConfigProductLine = configProductLine;
    }

    /// <summary>The account API's base address, without a trailing slash. Read-only: the asset is the one source.</summary>
    public string ServerUrl
    {
        get => m_ServerUrl;
        set { }
    }

    /// <summary>The edition's product line when its options name one, else this record's.</summary>
    public string ConfigProductLine =>
        ProductLineOptionsUtil.GetCurrentOptions() is { ProductLine: { Length: > 0 } productLine } ? productLine : m_ConfigProductLine;
}

/// <summary>The server address of each environment, and the environment in use.</summary>
[Serializable]
public sealed class ServerUrlConfiguration : ISerializationCallbacks
{
    [SerializeField] private WebServiceEnvironment m_ServerType;
    [SerializeField] private List<WebServiceEnvironment> m_ServerUrlKeys = [];
    [SerializeField] private List<string> m_ServerUrlValues = [];

    private Dictionary<WebServiceEnvironment, string>? m_ServerUrlDictionary;

    public WebServiceEnvironment ServerType
    {
        get => m_ServerType;
        set => m_ServerType = value;
    }

    private Dictionary<WebServiceEnvironment, string> Urls => m_ServerUrlDictionary ??= FromLists();

    public string? ServerUrl => GetServerUrl(m_ServerType);

    public string? GetServerUrl(WebServiceEnvironment environment) => Urls.TryGetValue(environment, out string? url) ? url : null;

    public void SetServerUrl(WebServiceEnvironment environment, string url)
    {
        if (!Urls.TryGetValue(environment, out string? present) || present != url) Urls[environment] = url;
    }

    void ISerializationCallbacks.OnBeforeSerialize()
    {
        var urls = Urls;
        m_ServerUrlKeys = [.. urls.Keys];
        m_ServerUrlValues = [.. urls.Values];
    }

    void ISerializationCallbacks.OnAfterDeserialize() => m_ServerUrlDictionary = FromLists();

    // Pairs are read index by index; a key without a value (or a value without a key) is dropped.
    private Dictionary<WebServiceEnvironment, string> FromLists()
    {
        var urls = new Dictionary<WebServiceEnvironment, string>();
        int count = Math.Min(m_ServerUrlKeys?.Count ?? 0, m_ServerUrlValues?.Count ?? 0);
        for (int i = 0; i < count; i++) urls[m_ServerUrlKeys![i]] = m_ServerUrlValues![i];
        return urls;
    }
}

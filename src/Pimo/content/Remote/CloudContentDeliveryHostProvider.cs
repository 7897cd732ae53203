using System.Text;
using Engine;
using Engine.Hosting;
using PimoPlatform;

namespace PimoCore.AssetBundles;

/// <summary>
/// The cloud delivery settings of a platform settings template: the project and bucket the bundles are kept in,
/// and the address of the service's client interface. All three are settings, empty in this edition, so no cloud
/// download is made.
/// </summary>
public sealed class CloudContentDeliveryOptions : ScriptComponent
{
    [SerializeField] private string m_ProjectId = "";
    [SerializeField] private string m_BucketId = "";
    [SerializeField] private string m_HostAddress = "";

    public string ProjectId { get => m_ProjectId; set => m_ProjectId = value ?? ""; }

    public string BucketId { get => m_BucketId; set => m_BucketId = value ?? ""; }

    /// <summary>
    /// The https address of the client interface, ending in "/", with <see cref="CloudContentDeliveryHostProvider.ProjectIdAlias"/>
    /// where the project id goes (in front of the service's domain).
    /// </summary>
    public string HostAddress { get => m_HostAddress; set => m_HostAddress = value ?? ""; }
}

/// <summary>How the current cloud delivery options are found; nothing is installed until the start-up hook runs.</summary>
public static class CloudContentDeliveryOptionsUtil
{
    public static Func<CloudContentDeliveryOptions?>? GetCurrentOptionFunc { get; set; }

    static CloudContentDeliveryOptionsUtil() => EngineRuntime.RegisterReset(static () => GetCurrentOptionFunc = null);

    public static CloudContentDeliveryOptions? GetCurrentOptions() => GetCurrentOptionFunc?.Invoke();
}

/// <summary>Builds the address of a bundle at the cloud delivery service.</summary>
public static class CloudContentDeliveryHostProvider
{
    public const string ProjectIdAlias = "{PID}";
    public const string BucketIdAlias = "{BID}";
    public const string ClientApiVersionAlias = "{CAV}";
    public const string ClientApiVersion = "v1";
    public const string ApiCall = "/client_api/{CAV}/buckets/{BID}/entry_by_path/content/?path=";

    /// <summary>The address template of the client interface, from the current options; empty when none is set.</summary>
    public static string HostAddress => CloudContentDeliveryOptionsUtil.GetCurrentOptions()?.HostAddress ?? "";

    /// <summary>
    /// The address that asks the service for an entry by path; the path goes after it. Null when the project, the
    /// bucket or the service address is not set. The ids are escaped, so neither can change the address's shape.
    /// </summary>
    public static string? GetRequestUrl(string? projectId, string? bucketId)
    {
        string hostAddress = HostAddress;
        if (string.IsNullOrEmpty(projectId) || string.IsNullOrEmpty(bucketId) || string.IsNullOrEmpty(hostAddress))
        {
            return null;
        }
        string address = hostAddress.Replace(ProjectIdAlias, Uri.EscapeDataString(projectId), StringComparison.Ordinal).TrimEnd('/');
        return address + ApiCall.Replace(ClientApiVersionAlias, ClientApiVersion, StringComparison.Ordinal)
            .Replace(BucketIdAlias, Uri.EscapeDataString(bucketId), StringComparison.Ordinal);
    }

    /// <summary>A folder path with each of its parts escaped and its "/" kept.</summary>
    internal static string EscapePath(string? path) =>
        string.IsNullOrEmpty(path) ? "" : string.Join('/', path.Split('/').Select(Uri.EscapeDataString));
}

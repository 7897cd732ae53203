using System.Collections;
using System.Text;
using Engine;
using Engine.Hosting;
using Engine.Networking;

namespace PimoCore.AssetBundles;

/// <summary>
/// A bundle downloaded through the download cache, keyed by the bundle's name and hash and checked against its CRC,
/// its name and its content hash (a download that is another bundle fails and is not cached), capped at the map's size
/// and given up when it stalls: a version already cached is served without network traffic. In download-only mode the bundle is put in the cache
/// and not loaded. After a success every other cached version of the name is removed. The two remote sources differ
/// only in where the download comes from and in their texts.
/// </summary>
public abstract class RemoteAssetBundleAdaptor : AssetBundleSource, IAssetBundleAdaptor
{
    private readonly bool m_DownloadOnly;
    private Coroutine? m_Routine;
    private HttpRequest? m_Request;
    private bool m_Cached = true;

    private protected RemoteAssetBundleAdaptor(AssetBundleMetadata metadata, bool downloadOnly)
    {
        m_DownloadOnly = downloadOnly;
        m_Routine = AssetBundleLoader.Run(Download(metadata));
    }

    public abstract AssetBundleAdaptorType adaptorType { get; }

    /// <summary>A bundle cached with the current hash is not downloaded, so the low-disk test does not concern it.</summary>
    public bool canSkipLowDiskSpaceCheck => m_Cached;

    /// <summary>The short tag in front of every error ("HAB", "CCD").</summary>
    private protected abstract string ErrorTag { get; }

    /// <summary>The class name in front of every log line.</summary>
    private protected abstract string LogTag { get; }

    private protected abstract string ClearCacheFailedFormat { get; }

    /// <summary>Gives, through <paramref name="done"/>, the address of the bundle, or null when no address is set.</summary>
    private protected abstract IEnumerator GetDownloadUrl(AssetBundleMetadata metadata, Action<string?> done);

    /// <summary>
    /// Joins address parts: empty parts are skipped, the first is taken whole, each further one is appended with
    /// exactly one "/" between it and what came before.
    /// </summary>
    public static string CombineUrl(params string?[] parts)
    {
        var result = new StringBuilder();
        bool first = true;
        foreach (string? part in parts)
        {
            if (string.IsNullOrEmpty(part))
            {
                continue;
            }
            if (first)
            {
                result.Append(part);
                first = false;
                continue;
            }
            string head = result.ToString().TrimEnd('/');
            result.Clear().Append(head).Append('/').Append(part.TrimStart('/'));
        }
        return result.ToString();
    }

    private IEnumerator Download(AssetBundleMetadata metadata)
    {
        assetBundle = null;
        assetBundleName = metadata.Name;
        error = null;
        m_Cached = true;
        Working = true;
        if (string.IsNullOrEmpty(metadata.Name))
        {
            Working = false;
            error = $"[{ErrorTag}] Missing asset bundle name";
            yield break;
        }
        if (!metadata.Hash.isValid)
        {
            Working = false;
            error = $"[{ErrorTag}] Missing asset bundle hash";
            yield break;
        }
        m_Cached = AssetBundleCache.IsAssetBundleCached(metadata);
        string? url = null;
        yield return GetDownloadUrl(metadata, u => url = u);
        if (string.IsNullOrEmpty(url) && !m_Cached)
        {
            // Without an address there is nothing to ask: the source ends at once instead of waiting.
            Fail($"[{ErrorTag}] No download address is set for asset bundle {metadata.Name}");
            yield break;
        }
        Debug.Log(string.Format("[{0}] Downloading asset bundle {1} from {2}", LogTag, metadata.Name, url));
        // A cached version is served without the network, so the address does not matter then.
        m_Request = HttpRequest.GetAssetBundle(string.IsNullOrEmpty(url) ? "about:cached" : url,
            new CachedAssetBundle(metadata.Name, metadata.Hash), metadata.Crc);
        // No more than the map's size is written into the cache, and a download that stops or only drips is given up.
        m_Request.maxResponseBytes = RemoteDownloadLimits.BundleMaxBytes(metadata.Size);
        RemoteDownloadLimits.ApplyStallRule(m_Request);
        HttpRequestOperation send = m_Request.SendWebRequest();
        while (!send.isDone)
        {
            progress = m_Request.downloadProgress;
            yield return null;
        }
        if (!string.IsNullOrEmpty(m_Request.error))
        {
            Fail($"[{ErrorTag}] {m_Request.error}");
            yield break;
        }
        if (m_DownloadOnly)
        {
            Debug.Log(string.Format("[{0}] Bundle loading skipped : {1}", LogTag, metadata.Name));
        }
        else
        {
            AssetBundle? bundle = ((DownloadHandlerAssetBundle)m_Request.downloadHandler).assetBundle;
            if (bundle == null)
            {
                Debug.Log($"[{LogTag}] Asset Bundle cannot be loaded.");
                Fail($"[{ErrorTag}] Asset Bundle cannot be loaded");
                yield break;
            }
            assetBundle = bundle;
        }
        if (!Caching.ClearOtherCachedVersions(metadata.Name, metadata.Hash))
        {
            Debug.LogWarning(string.Format(ClearCacheFailedFormat, metadata.Name, metadata.Hash.ToString()));
        }
        error = null;
        progress = 1f;
        Working = false;
        DisposeRequest();
        m_Routine = null;
    }

    private void Fail(string message)
    {
        assetBundle = null;
        error = message;
        progress = -1f;
        Working = false;
        DisposeRequest();
        m_Routine = null;
    }

    private void DisposeRequest()
    {
        m_Request?.Dispose();
        m_Request = null;
    }

    public void Dispose()
    {
        AssetBundleLoader.Stop(m_Routine);
        m_Routine = null;
        DisposeRequest();
        assetBundle = null;
        assetBundleName = null;
        error = null;
        Working = false;
    }
}

/// <summary>A bundle from the maker's bundle host, whose address the configuration service names.</summary>
public sealed class HostedAssetBundleAdaptor : RemoteAssetBundleAdaptor
{
    private static HostedAssetBundleHostProvider? s_hostProvider;

    static HostedAssetBundleAdaptor() => EngineRuntime.RegisterReset(static () => s_hostProvider = null);

    public HostedAssetBundleAdaptor(AssetBundleMetadata metadata, bool downloadOnly)
        : base(metadata, downloadOnly)
    {
    }

    public override AssetBundleAdaptorType adaptorType => AssetBundleAdaptorType.HostedAssetBundle;

    private protected override string ErrorTag => "HAB";

    private protected override string LogTag => "HostedAssetBundleAdaptor";

    private protected override string ClearCacheFailedFormat => "[HostedAssetBundleAdaptor] Failed to clear cash for asset bundle name = {0}, hash = {1}";

    /// <summary>
    /// The lookup every bundle-host download shares: a new one when there is none or the last one's answer has
    /// expired.
    /// </summary>
    public static HostedAssetBundleHostProvider GetHostProvider(ScriptComponent host)
    {
        if (s_hostProvider is { HasExpiredData: true } expired)
        {
            expired.Cancel();
            s_hostProvider = null;
        }
        return s_hostProvider ??= new HostedAssetBundleHostProvider(host,
            HostedAssetBundleHostProvider.GetRequestUrl(HostedAssetBundlePrefs_Generated.Instance.HostProviderUrl));
    }

    private protected override IEnumerator GetDownloadUrl(AssetBundleMetadata metadata, Action<string?> done)
    {
        string? baseUrl = null;
        if (AssetBundleLoader.Instance is { } loader)
        {
            HostedAssetBundleHostProvider provider = GetHostProvider(loader);
            yield return provider;
            if (provider.State == HostProviderState.Complete && !string.IsNullOrEmpty(provider.HostName))
            {
                baseUrl = provider.HostName;
            }
        }
        baseUrl ??= HostedAssetBundlePrefs_Generated.Instance.DefaultHost;
        done(string.IsNullOrEmpty(baseUrl)
            ? null
            : CombineUrl(baseUrl, CloudContentDeliveryHostProvider.EscapePath(metadata.Path), Uri.EscapeDataString(metadata.Name)));
    }
}

/// <summary>A bundle from the cloud delivery service, by its folder and name in the configured bucket.</summary>
public sealed class CloudContentDeliveryAdaptor : RemoteAssetBundleAdaptor
{
    public CloudContentDeliveryAdaptor(AssetBundleMetadata metadata, bool downloadOnly)
        : base(metadata, downloadOnly)
    {
    }

    public override AssetBundleAdaptorType adaptorType => AssetBundleAdaptorType.CloudContentDelivery;

    private protected override string ErrorTag => "CCD";

    private protected override string LogTag => "CloudContentDeliveryAdaptor";

    private protected override string ClearCacheFailedFormat => "[CloudContentDeliveryAdaptor] Failed to clear cache for asset bundle name = {0}, hash = {1}";

    private protected override IEnumerator GetDownloadUrl(AssetBundleMetadata metadata, Action<string?> done)
    {
        CloudContentDeliveryOptions? options = CloudContentDeliveryOptionsUtil.GetCurrentOptions();
        string? address = CloudContentDeliveryHostProvider.GetRequestUrl(options?.ProjectId, options?.BucketId);
        // The entry's path is the query value: "/folder/name", each part escaped.
        done(address == null
            ? null
            : address + "/" + CloudContentDeliveryHostProvider.EscapePath(metadata.Path) + "/" + Uri.EscapeDataString(metadata.Name));
        yield break;
    }
}

using System.Collections;
using Engine;
using PimoCore.DownloadRegion;

namespace PimoCore.AssetBundles;

/// <summary>
/// A bundle from the bundle host or the cloud delivery service, whichever the download region calls for: it waits for
/// the region lookup, then runs the chosen source and reports its outcome as its own. An undecided region counts as
/// restricted here (the cloud service can serve every region).
/// </summary>
public sealed class HostedAssetBundleOrCloudContentDeliveryAdaptor : AssetBundleSource, IAssetBundleAdaptor
{
    private readonly bool m_DownloadOnly;
    private Coroutine? m_Routine;
    private IAssetBundleAdaptor? m_Inner;
    private bool m_Cached = true;

    public HostedAssetBundleOrCloudContentDeliveryAdaptor(AssetBundleMetadata metadata, bool downloadOnly, Action<HostedAssetBundleOrCloudContentDeliveryAdaptor>? onComplete)
    {
        adaptorType = AssetBundleAdaptorType.Unknown;
        m_DownloadOnly = downloadOnly;
        m_Routine = AssetBundleLoader.Run(Download(metadata, onComplete));
    }

    /// <summary>The source chosen; <see cref="AssetBundleAdaptorType.Unknown"/> until the region is known.</summary>
    public AssetBundleAdaptorType adaptorType { get; private set; }

    public bool canSkipLowDiskSpaceCheck => m_Cached;

    private IEnumerator Download(AssetBundleMetadata metadata, Action<HostedAssetBundleOrCloudContentDeliveryAdaptor>? onComplete)
    {
        assetBundle = null;
        assetBundleName = metadata.Name;
        error = null;
        m_Cached = true;
        Working = true;
        if (string.IsNullOrEmpty(metadata.Name))
        {
            Working = false;
            error = "[HABorCCD] Missing asset bundle name";
            yield break;
        }
        if (!metadata.Hash.isValid)
        {
            Working = false;
            error = "[HABorCCD] Missing asset bundle hash";
            yield break;
        }
        m_Cached = AssetBundleCache.IsAssetBundleCached(metadata);
        DownloadRegion.DownloadRegion region = DownloadRegion.DownloadRegion.Unknown;
        if (DownloadRegionService.Instance is { } service)
        {
            DownloadRegionOperation operation = service.DownloadRegionOperation;
            yield return operation;
            region = operation.Result;
        }
        if (region == DownloadRegion.DownloadRegion.NotRestricted)
        {
            adaptorType = AssetBundleAdaptorType.HostedAssetBundle;
            m_Inner = new HostedAssetBundleAdaptor(metadata, m_DownloadOnly);
        }
        else
        {
            adaptorType = AssetBundleAdaptorType.CloudContentDelivery;
            m_Inner = new CloudContentDeliveryAdaptor(metadata, m_DownloadOnly);
        }
        while (!m_Inner.isDone)
        {
            progress = m_Inner.progress;
            yield return null;
        }
        error = m_Inner.error;
        assetBundle = m_Inner.assetBundle;
        progress = m_Inner.progress;
        Working = false;
        m_Routine = null;
        onComplete?.Invoke(this);
    }

    /// <summary>Stops the work, the chosen source's download included.</summary>
    public void Dispose()
    {
        AssetBundleLoader.Stop(m_Routine);
        m_Routine = null;
        m_Inner?.Dispose();
        m_Inner = null;
        assetBundle = null;
        assetBundleName = null;
        error = null;
        Working = false;
    }
}

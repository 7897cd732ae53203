using System.Collections;
using Engine;

namespace PimoCore.AssetBundles;

/// <summary>Whether a bundle of a name and hash is in the platform's download cache.</summary>
public static class AssetBundleCache
{
    /// <summary>False for the all-zero hash; otherwise whether the cache holds that version of the name.</summary>
    public static bool IsAssetBundleCached(string assetBundleName, Hash128 hash)
    {
        if (!hash.isValid)
        {
            return false;
        }
        var versions = new List<Hash128>();
        Caching.GetCachedVersions(assetBundleName, versions);
        return versions.Contains(hash);
    }

    /// <summary>The same with the hash the map gives for the name.</summary>
    public static bool IsAssetBundleCached(string assetBundleName) =>
        IsAssetBundleCached(assetBundleName, AssetBundleMap.Instance.GetAssetBundleHash(assetBundleName));

    public static bool IsAssetBundleCached(AssetBundleMetadata metadata) => IsAssetBundleCached(metadata.Name, metadata.Hash);
}

public enum OperationState
{
    Unknown = 0,
    Running = 1,
    Error = 2,
    Complete = 3,
}

/// <summary>
/// Finds which of the named bundles are available without a download (packaged, or cached from a remote source),
/// one name per frame, downloading nothing.
/// </summary>
public sealed class RefreshAssetBundlesOperation : CustomYieldInstruction
{
    private const string LogPrefix = "[RefreshAssetBundlesOperation] Error-> ";

    private List<string>? m_AssetBundlesToDownload;

    public RefreshAssetBundlesOperation(ScriptComponent? host, string[]? assetBundleNames)
    {
        if (!host.IsAlive())
        {
            AssetBundleOperationState = OperationState.Error;
            Debug.LogError(LogPrefix + "host component reference passed is null.");
            return;
        }
        AssetBundleOperationState = OperationState.Running;
        host!.StartCoroutine(Refresh(host, assetBundleNames));
    }

    public OperationState AssetBundleOperationState { get; private set; }

    public override bool keepWaiting => AssetBundleOperationState == OperationState.Running;

    public List<string> AssetBundlesToDownload => m_AssetBundlesToDownload ??= [];

    public bool HasAssetBundlesToDownload => AssetBundlesToDownload.Count > 0;

    /// <summary>At least one bundle has a hosted or cloud source and no packaged copy.</summary>
    public bool HasRemovableAssetBundles { get; private set; }

    private IEnumerator Refresh(ScriptComponent host, string[]? names)
    {
        if (names == null)
        {
            AssetBundleOperationState = OperationState.Error;
            Debug.LogError(LogPrefix + "assetBundleNames list passed is null.");
            yield break;
        }
        AssetBundlesToDownload.Clear();
        foreach (string name in names)
        {
            yield return host.StartCoroutine(Check(name));
        }
        AssetBundleOperationState = OperationState.Complete;
    }

    private IEnumerator Check(string name)
    {
        SortedSet<AssetBundleAdaptorType> types = AssetBundleMap.Instance.GetSupportedAdaptorTypes(name);
        bool available = false;
        if (types.Contains(AssetBundleAdaptorType.StreamingAssets))
        {
            available = true;
        }
        else if (types.Contains(AssetBundleAdaptorType.HostedAssetBundle) || types.Contains(AssetBundleAdaptorType.CloudContentDelivery))
        {
            HasRemovableAssetBundles = true;
            available = AssetBundleCache.IsAssetBundleCached(name);
        }
        if (!available)
        {
            AssetBundlesToDownload.Add(name);
        }
        yield return null;
    }
}

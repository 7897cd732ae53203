/*
 * Loads one asset from the bundle named by a reference, either within a single routine step or by
 * polling over several. The constructor checks its input and hands one of two routines to the
 * inherited Start. Both routines get the bundle through AssetBundleAccess.Current and pass what
 * they loaded to Finish, which sets either the asset or an error. The outcome is reported through
 * the inherited m_Asset, m_Error and m_KeepWaiting, and waiting is cleared only after the outcome
 * is set.
 */
using System.Collections;
using Engine;

namespace PimoCore.Resources;

/// <summary>Loads an asset out of the asset bundle that the resource map names for the reference.</summary>
public sealed class AssetBundleAdaptor : RoutineAdaptor
{
    public AssetBundleAdaptor(IResourceReference resourceReference, Type resourceType, bool async)
    {
        ArgumentNullException.ThrowIfNull(resourceReference);
        ArgumentNullException.ThrowIfNull(resourceType);
        string? bundleName = resourceReference.AssetBundleName;
        if (string.IsNullOrEmpty(bundleName))
        {
            throw new ArgumentException("resourceReference.AssetBundleName cannot be null.");
        }
        // An iterator's body does not run until it is first advanced, so the checks above sit
        // here, where bad input throws straight from the constructor.
        Start(async ? LoadLater(resourceReference, bundleName, resourceType) : LoadNow(resourceReference, bundleName, resourceType));
    }

    // A component kind is stored on an object template: the bundle is asked for the template.
    private static Type AskedType(Type resourceType) =>
        ResourceReferenceLoader.IsComponentKind(resourceType) ? typeof(SceneObject) : resourceType;

    /// <summary>
    /// Has no yield return, so the first advance runs it to the end. It never starts a bundle load:
    /// a bundle that is absent or still loading is an error.
    /// </summary>
    private IEnumerator LoadNow(IResourceReference reference, string bundleName, Type resourceType)
    {
        m_Asset = null;
        m_Error = null;
        m_KeepWaiting = true;
        IAssetBundleContents? bundle = AssetBundleAccess.Current?.FindLoadedBundle(bundleName);
        if (bundle == null)
        {
            m_Error = string.Format("Could not load asset from asset bundle: asset bundle not loaded: {0}", bundleName);
        }
        else
        {
            string? assetPath = reference.AssetPath;
            Finish(assetPath == null ? null : bundle.LoadAsset(assetPath, AskedType(resourceType)), bundleName, assetPath, resourceType);
        }
        m_KeepWaiting = false;
        yield break;
    }

    private IEnumerator LoadLater(IResourceReference reference, string bundleName, Type resourceType)
    {
        m_Asset = null;
        m_Error = null;
        m_KeepWaiting = true;
        IAssetBundleRequest bundleRequest = AssetBundleAccess.Current?.LoadAsync(bundleName) ?? new MissingBundleServices();
        try
        {
            while (bundleRequest.keepWaiting)
            {
                yield return null;
            }
            if (!string.IsNullOrEmpty(bundleRequest.error))
            {
                m_Error = bundleRequest.error;
                Debug.LogError(string.Format("Failed to load AssetBundle {0}: {1}", bundleName, bundleRequest.error));
            }
            else
            {
                string? assetPath = reference.AssetPath;
                object? loaded = null;
                // A missing bundle or asset path leaves loaded null, which Finish turns into the
                // error.
                if (bundleRequest.assetBundle is { } bundle && assetPath != null)
                {
                    IAssetBundleAssetRequest assetRequest = bundle.LoadAssetAsync(assetPath, AskedType(resourceType));
                    while (assetRequest.keepWaiting)
                    {
                        yield return null;
                    }
                    loaded = assetRequest.asset;
                }
                Finish(loaded, bundleName, assetPath, resourceType);
            }
        }
        finally
        {
            // In the finally block, so an exception while polling also ends the wait and releases
            // the bundle.
            m_KeepWaiting = false;
            // Releases this request's count on the bundle; assets already loaded from it stay valid.
            bundleRequest.Dispose();
        }
    }

    private void Finish(object? loaded, string bundleName, string? assetPath, Type resourceType)
    {
        object? result = loaded;
        if (result != null && ResourceReferenceLoader.IsComponentKind(resourceType))
        {
            // The bundle returned the template, so the component is taken from it; a template
            // lacking that component gives null and fails below.
            result = (result as SceneObject)?.GetComponent(resourceType);
        }
        // IsAlive is checked besides null because a non-null reference may be to an object no
        // longer alive.
        if (result == null || !result.IsAlive())
        {
            m_Error = string.Format("Could not load asset from asset bundle: asset bundle name = {0}, asset path = {1}, asset type = {2}",
                bundleName, assetPath, resourceType.Name);
            Debug.LogError(m_Error);
            return;
        }
        m_Asset = result;
    }

    /// <summary>The bundle request of an app that has no bundle services: done at once, with that as its error.</summary>
    private sealed class MissingBundleServices : IAssetBundleRequest
    {
        public bool keepWaiting => false;

        public IAssetBundleContents? assetBundle => null;

        public string? error => AssetBundleAccess.NotInstalledError;

        public void Dispose()
        {
        }
    }
}

using System.Collections;
using Engine;

namespace PimoCore.Resources;

/// <summary>One way of loading a reference's asset: a waitable that ends with the asset or an error text.</summary>
public interface IResourceReferenceAdaptor
{
    object? asset { get; }

    string? error { get; }

    bool isDone { get; }

    bool keepWaiting { get; }
}

/// <summary>A load that failed before it started: done from the start, with its error and no asset.</summary>
public sealed class ErrorAdaptor(string? error) : CustomYieldInstruction, IResourceReferenceAdaptor
{
    private readonly string? m_Error = error;

    public object? asset => null;

    public string? error => m_Error;

    public override bool keepWaiting => false;

    public bool isDone => !keepWaiting;
}

/// <summary>
/// The shared state of the adaptors that run a loading routine on the loader. The routine raises
/// <see cref="m_KeepWaiting"/> when it starts and lowers it when it has finished, after the asset or the error is set.
/// When there is no loader (the app is quitting) nothing starts, and the load is done with neither asset nor error.
/// </summary>
public abstract class RoutineAdaptor : CustomYieldInstruction, IResourceReferenceAdaptor
{
    protected object? m_Asset;
    protected string? m_Error;
    protected bool m_KeepWaiting;

    public object? asset => m_Asset;

    public string? error => m_Error;

    public override bool keepWaiting => m_KeepWaiting;

    public bool isDone => !keepWaiting;

    protected void Start(IEnumerator routine) => ResourceReferenceLoader.Run(routine);
}

/// <summary>Loads a packaged resource by the reference's resource path.</summary>
public sealed class ResourcesAdaptor : RoutineAdaptor
{
    public ResourcesAdaptor(IResourceReference resourceReference, Type resourceType, bool async)
    {
        ArgumentNullException.ThrowIfNull(resourceReference);
        ArgumentNullException.ThrowIfNull(resourceType);
        string? resourcePath = resourceReference.ResourcePath;
        if (string.IsNullOrEmpty(resourcePath))
        {
            throw new ArgumentException("resourceReference.ResourcePath cannot be null.");
        }
        Start(Routine(resourcePath, resourceType, async));
    }

    private IEnumerator Routine(string resourcePath, Type resourceType, bool async)
    {
        m_Asset = null;
        m_Error = null;
        m_KeepWaiting = true;
        object? result;
        if (async)
        {
            ResourceRequest request = Engine.Resources.LoadAsync(resourcePath, resourceType);
            yield return request;
            result = request.asset;
        }
        else
        {
            // The engine hands a component kind over as the template's component of that kind.
            result = Engine.Resources.Load(resourcePath, resourceType);
        }
        if (result == null || !result.IsAlive())
        {
            m_Error = string.Format("Could not load asset from resources: resource path = {0}, resource type = {1}",
                resourcePath, resourceType.Name);
        }
        else
        {
            m_Asset = result;
        }
        m_KeepWaiting = false;
    }
}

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
        Start(async ? LoadLater(resourceReference, bundleName, resourceType) : LoadNow(resourceReference, bundleName, resourceType));
    }

    // A component kind is stored on an object template: the bundle is asked for the template.
    private static Type AskedType(Type resourceType) =>
        ResourceReferenceLoader.IsComponentKind(resourceType) ? typeof(SceneObject) : resourceType;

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
            result = (result as SceneObject)?.GetComponent(resourceType);
        }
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

/// <summary>
/// Reads an asset from the editor's project. The app has no project, so it finishes at once with an error; it is only
/// chosen when the editor switch is on, which it never is in the app.
/// </summary>
public sealed class AssetDatabaseAdaptor : RoutineAdaptor
{
    private readonly string? m_AssetPath;

    public AssetDatabaseAdaptor(IResourceReference resourceReference, Type resourceType)
    {
        ArgumentNullException.ThrowIfNull(resourceReference);
        ArgumentNullException.ThrowIfNull(resourceType);
        if (string.IsNullOrEmpty(resourceReference.Guid))
        {
            throw new ArgumentException("resourceReference.Guid cannot be null.");
        }
        m_AssetPath = resourceReference.AssetPath;
        Start(Routine());
    }

    private IEnumerator Routine()
    {
        m_Asset = null;
        m_Error = null;
        m_KeepWaiting = true;
        m_Error = string.Format("Could not load asset from asset database: asset path = {0}", m_AssetPath);
        m_KeepWaiting = false;
        yield break;
    }
}

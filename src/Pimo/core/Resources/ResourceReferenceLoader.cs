using System.Collections;
using Engine;
using Engine.Hosting;

namespace PimoCore.Resources;

/// <summary>
/// Turns any asset reference into a loaded asset: from the packaged resources or from an asset bundle, chosen by what
/// the resource map says. Failures are never thrown at the caller; they are the request's error text. The loading
/// routines run on this component, on its own object that persists across scene loads.
/// </summary>
public sealed class ResourceReferenceLoader : ScriptComponent
{
    public const string HostName = "ResourceReferenceLoader";

    internal static ResourceReferenceLoader? _Instance;

    // Set once the app quits and kept for the run, so that nothing creates a new loader while objects are torn down.
    internal static bool _IsQuitting;

    static ResourceReferenceLoader() => EngineRuntime.RegisterReset(Forget);

    /// <summary>A fresh world has no loader and is not quitting.</summary>
    private static void Forget()
    {
        _Instance = null;
        _IsQuitting = false;
    }

    /// <summary>The live loader, created on first use; null once the app has begun quitting.</summary>
    public static ResourceReferenceLoader? Instance
    {
        get
        {
            if (!_Instance.IsAlive() && !_IsQuitting && !Application.isQuitting)
            {
                var host = new SceneObject(HostName);
                _Instance = host.AddComponent<ResourceReferenceLoader>();
                DontDestroyOnLoad(host);
            }
            return _Instance.IsAlive() ? _Instance : null;
        }
    }

    /// <summary>Loads now: a packaged resource, or an asset of a bundle that is already loaded, is there on return.</summary>
    public static ResourceReferenceLoaderRequest Load(IResourceReference? resourceReference, Type resourceType) =>
        new(resourceReference, resourceType, async: false);

    /// <summary>Starts loading; wait in a routine until the request is done, then read its error and asset.</summary>
    public static ResourceReferenceLoaderRequest LoadAsync(IResourceReference? resourceReference, Type resourceType) =>
        new(resourceReference, resourceType, async: true);

    public static ResourceReferenceLoaderRequest Load<T>(IResourceReference? resourceReference) => Load(resourceReference, typeof(T));

    public static ResourceReferenceLoaderRequest LoadAsync<T>(IResourceReference? resourceReference) => LoadAsync(resourceReference, typeof(T));

    protected override void OnApplicationQuit()
    {
        _IsQuitting = true;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_Instance, this))
        {
            _Instance = null;
        }
    }

    /// <summary>Starts an adaptor's routine on the loader; false when there is no loader to run it.</summary>
    internal static bool Run(IEnumerator routine)
    {
        ResourceReferenceLoader? loader = Instance;
        if (loader == null)
        {
            return false;
        }
        loader.StartCoroutine(routine);
        return true;
    }

    /// <summary>Whether assets of the type are components, taken from the object template they are stored on.</summary>
    internal static bool IsComponentKind(Type type) => typeof(Component).IsAssignableFrom(type);
}

/// <summary>
/// One load of an asset reference: a waitable that carries either the asset or an error text once done. Used once;
/// it holds nothing after it is done.
/// </summary>
public sealed class ResourceReferenceLoaderRequest : CustomYieldInstruction
{
    private readonly IResourceReferenceAdaptor? m_Adaptor;

    public ResourceReferenceLoaderRequest(IResourceReference? resourceReference, Type resourceType, bool async)
    {
        m_Adaptor = ChooseAdaptor(resourceReference, resourceType, async);
    }

    public object? asset => m_Adaptor?.asset;

    public string? error => m_Adaptor?.error;

    public override bool keepWaiting => m_Adaptor?.keepWaiting ?? false;

    public bool isDone => !keepWaiting;

    private static IResourceReferenceAdaptor ChooseAdaptor(IResourceReference? reference, Type type, bool async)
    {
        try
        {
            if (reference == null || !reference.IsAlive())
            {
                return new ErrorAdaptor(string.Format("Invalid resource reference: {0}", (object?)null));
            }
            string? guid = reference.Guid;
            if (string.IsNullOrEmpty(guid))
            {
                return new ErrorAdaptor(string.Format("Invalid resource reference: guid = {0}", guid));
            }
            if (string.IsNullOrEmpty(reference.AssetBundleName))
            {
                if (!string.IsNullOrEmpty(reference.ResourcePath))
                {
                    return new ResourcesAdaptor(reference, type, async);
                }
                if (AssetBundleAccess.UseAssetDatabaseInEditor)
                {
                    return new AssetDatabaseAdaptor(reference, type);
                }
                return new ErrorAdaptor("The referenced asset is not in an asset bundle or resources folder.");
            }
            if (AssetBundleAccess.UseAssetDatabaseInEditor)
            {
                return new AssetDatabaseAdaptor(reference, type);
            }
            return new AssetBundleAdaptor(reference, type, async);
        }
        catch (Exception e)
        {
            // A missing resource map above all; whatever it is, the caller gets it as the request's error.
            return new ErrorAdaptor(string.Format("Could not create adaptor: {0}", e));
        }
    }
}

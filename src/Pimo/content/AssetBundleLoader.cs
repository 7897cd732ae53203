using System.Collections;
using Engine;
using Engine.Hosting;

namespace PimoCore.AssetBundles;

/// <summary>The persistent component on which every routine of bundle references and their sources runs.</summary>
public sealed class AssetBundleLoader : ScriptComponent
{
    public const string HostName = "AssetBundleLoader";

    internal static AssetBundleLoader? _Instance;

    // Set once the app quits and kept for the run: nothing may make a new loader while objects are torn down.
    internal static bool _IsQuitting;

    static AssetBundleLoader() => EngineRuntime.RegisterReset(Forget);

    /// <summary>A fresh world has no loader and is not quitting.</summary>
    private static void Forget()
    {
        _Instance = null;
        _IsQuitting = false;
    }

    /// <summary>The loader, made on first use; null once the app has begun quitting.</summary>
    public static AssetBundleLoader? Instance
    {
        get
        {
            if (!_Instance.IsAlive() && !_IsQuitting && !Application.isQuitting)
            {
                var host = new SceneObject(HostName);
                DontDestroyOnLoad(host);
                _Instance = host.AddComponent<AssetBundleLoader>();
            }
            return _Instance.IsAlive() ? _Instance : null;
        }
    }

    /// <summary>A new request for the named bundle, holding one count on its reference until disposed.</summary>
    /// <exception cref="ArgumentNullException">The name is null or empty.</exception>
    public static AssetBundleLoaderRequest LoadAsync(string assetBundleName) => new(assetBundleName);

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

    /// <summary>Starts a routine on the loader; null when there is no loader to run it.</summary>
    internal static Coroutine? Run(IEnumerator routine) => Instance is { } loader ? loader.StartCoroutine(routine) : null;

    /// <summary>Stops a routine started by <see cref="Run"/>, when the loader is still there.</summary>
    internal static void Stop(Coroutine? routine)
    {
        if (routine != null && _Instance.IsAlive())
        {
            _Instance!.StopCoroutine(routine);
        }
    }
}

/// <summary>
/// What the resource loader asks for when it takes an asset out of a bundle: it finds or creates the bundle's shared
/// reference and holds one count on it until disposed.
/// </summary>
public sealed class AssetBundleLoaderRequest : CustomYieldInstruction, IDisposable
{
    private AssetBundleReference? m_Reference;

    public AssetBundleLoaderRequest(string assetBundleName)
    {
        m_Reference = AssetBundleReference.FindOrCreateReference(assetBundleName);
        // The request's own hold; the one that finding took is let go by itself next frame.
        m_Reference?.Retain();
    }

    public AssetBundleReference? reference => m_Reference;

    public AssetBundle? assetBundle => m_Reference?.assetBundle;

    public string? error => m_Reference?.error;

    public float progress => m_Reference?.progress ?? 0f;

    public override bool keepWaiting => m_Reference?.keepWaiting ?? false;

    public bool isDone => !keepWaiting;

    public void Dispose()
    {
        m_Reference?.Release();
        m_Reference = null;
    }
}

/// <summary>Build switches of the bundle system. On a device the app always reads bundles, never the editor's project.</summary>
public static class AssetBundleOptions
{
    /// <summary>The name under which the development editor keeps <see cref="UseAssetBundlesInEditor"/>.</summary>
    public const string UseAssetBundlesInEditorKey = "PimoCore.AssetBundles.AssetBundleOptions.UseAssetBundlesInEditor";

    /// <summary>Always true in the app; writes are ignored.</summary>
    public static bool UseAssetBundlesInEditor
    {
        get => true;
        set { }
    }

    /// <summary>Always false in the app; writes are ignored.</summary>
    public static bool UseAssetDatabaseInEditor
    {
        get => false;
        set { }
    }
}

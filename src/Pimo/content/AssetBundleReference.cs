using System.Collections;
using Engine;

namespace PimoCore.AssetBundles;

/// <summary>
/// A loaded bundle shared by name and counted. The first <see cref="FindOrCreateReference"/> of a name makes the
/// reference, which asks the bundle map for a source and waits for it; every find holds the reference one frame
/// (an automatic release follows), so a holder that keeps it longer must <see cref="Retain"/> it and later
/// <see cref="Release"/> it. When the count reaches 0 the bundle is unloaded (what was loaded from it stays usable)
/// and the reference leaves the table; the name can then be asked for again.
/// </summary>
public sealed class AssetBundleReference : CustomYieldInstruction, IDisposable
{
    private const int Disposed = -1;

    private static Dictionary<string, AssetBundleReference>? s_References;

    private int m_RefCount;
    private Coroutine? m_LoadRoutine;
    private bool m_KeepWaiting;

    /// <summary>Every live reference by bundle name; a name has at most one.</summary>
    public static Dictionary<string, AssetBundleReference> References
    {
        get
        {
            if (s_References == null)
            {
                s_References = new Dictionary<string, AssetBundleReference>(StringComparer.Ordinal);
                Engine.Hosting.EngineRuntime.AddSystem(TableReset.Instance);
            }
            return s_References;
        }
    }

    // A fresh engine world (its loaded bundles are all unloaded) starts with no references.
    private sealed class TableReset : Engine.Hosting.IEngineSystem
    {
        public static readonly TableReset Instance = new();

        public void OnReset() => s_References = null;
    }

    /// <summary>Makes the source of a bundle in place of the bundle map; none is installed in this edition.</summary>
    public static Func<string, IAssetBundleAdaptor?>? CreateAdaptor { get; set; }

    private AssetBundleReference(string name)
    {
        if (AssetBundleLoader.Instance == null)
        {
            // The app is quitting: the reference stays blank and loads nothing.
            return;
        }
        assetBundleName = name;
        m_RefCount = 1;
        m_KeepWaiting = true;
        Autorelease();
        m_LoadRoutine = AssetBundleLoader.Run(Load());
    }

    public string? assetBundleName { get; private set; }

    public IAssetBundleAdaptor? adaptor { get; private set; }

    public AssetBundle? assetBundle { get; private set; }

    public string? error { get; private set; }

    /// <summary>The kind of source that failed; <see cref="AssetBundleAdaptorType.Unknown"/> when none did.</summary>
    public AssetBundleAdaptorType errorAdaptorType { get; private set; }

    public float progress { get; private set; }

    public override bool keepWaiting => m_KeepWaiting;

    public bool isDone => !keepWaiting;

    /// <summary>The count of holders, -1 once disposed.</summary>
    public int referenceCount => m_RefCount;

    /// <summary>The reference of the name, made (and loading) when there is none yet; held until the next frame.</summary>
    /// <exception cref="ArgumentNullException">The name is null or empty.</exception>
    public static AssetBundleReference? FindOrCreateReference(string? assetBundleName)
    {
        CheckName(assetBundleName);
        if (!References.ContainsKey(assetBundleName!))
        {
            References[assetBundleName!] = new AssetBundleReference(assetBundleName!);
        }
        return FindReference(assetBundleName);
    }

    /// <summary>The reference of the name, or null; a found one is held until the next frame.</summary>
    /// <exception cref="ArgumentNullException">The name is null or empty.</exception>
    public static AssetBundleReference? FindReference(string? assetBundleName)
    {
        CheckName(assetBundleName);
        if (!References.TryGetValue(assetBundleName!, out AssetBundleReference? reference))
        {
            return null;
        }
        reference.Retain();
        reference.Autorelease();
        return reference;
    }

    private static void CheckName(string? assetBundleName)
    {
        if (string.IsNullOrEmpty(assetBundleName))
        {
            throw new ArgumentNullException(nameof(assetBundleName));
        }
    }

    public void Retain()
    {
        if (m_RefCount == Disposed)
        {
            Debug.LogWarning($"AssetBundleReference.Retain(): {assetBundleName ?? "(disposed)"} is disposed; it is not held.");
            return;
        }
        m_RefCount++;
    }

    /// <summary>Lets go of one hold; the last one disposes the reference. A release of a disposed reference only logs.</summary>
    public void Release()
    {
        if (m_RefCount == Disposed)
        {
            // More releases than holds: a caller's fault, but the count never goes below the disposed mark.
            Debug.LogWarning($"AssetBundleReference.Release(): released more times than it was held.");
            return;
        }
        if (m_RefCount > 0)
        {
            m_RefCount--;
        }
        if (m_RefCount == 0)
        {
            m_RefCount = Disposed;
            Dispose();
        }
    }

    /// <summary>Releases once, one frame from now.</summary>
    public void Autorelease() => AssetBundleLoader.Run(ReleaseNextFrame());

    private IEnumerator ReleaseNextFrame()
    {
        yield return null;
        Release();
    }

    private IEnumerator Load()
    {
        Retain();
        string name = assetBundleName!;
        IAssetBundleAdaptor? source = CreateAdaptor != null ? CreateAdaptor(name) : AssetBundleMap.Instance.CreateAdaptor(name, false, null);
        if (source == null)
        {
            error = string.Format("Could not create adaptor for asset bundle: {0}", name);
            progress = -1f;
            m_KeepWaiting = false;
            Release();
            yield break;
        }
        adaptor = source;
        while (!source.isDone)
        {
            progress = source.progress;
            yield return null;
        }
        if (string.IsNullOrEmpty(source.error))
        {
            assetBundle = source.assetBundle;
            progress = 1f;
        }
        else
        {
            error = source.error;
            errorAdaptorType = source.adaptorType;
            source.Dispose();
            adaptor = null;
            progress = -1f;
        }
        m_LoadRoutine = null;
        m_KeepWaiting = false;
        Release();
    }

    /// <summary>Unloads the bundle (keeping what was loaded from it), drops the source and leaves the table.</summary>
    public void Dispose()
    {
        Debug.LogWarning(string.Format("AssetBundleReference.Dispose(): {0}", assetBundleName));
        m_RefCount = Disposed;
        if (assetBundleName != null && References.TryGetValue(assetBundleName, out AssetBundleReference? entry) && ReferenceEquals(entry, this))
        {
            References.Remove(assetBundleName);
            assetBundleName = null;
        }
        AssetBundleLoader.Stop(m_LoadRoutine);
        m_LoadRoutine = null;
        if (assetBundle != null)
        {
            assetBundle.Unload(false);
            assetBundle = null;
        }
        adaptor?.Dispose();
        adaptor = null;
        error = null;
        m_KeepWaiting = false;
    }
}

using System.Collections;
using Engine;

namespace PimoCore.AssetBundles;

/// <summary>
/// A loaded bundle shared by name and counted: the common part of <see cref="AssetBundleReference"/> and its
/// download-only twin <see cref="DownloadAssetBundleReference"/>. Each kind keeps a table of its own, so one bundle
/// name may have a reference of each kind at the same time. Every find holds the reference one frame (an automatic
/// release follows), so a holder that keeps it longer must <see cref="Retain"/> it and later <see cref="Release"/> it.
/// When the count reaches 0 the bundle is unloaded (what was loaded from it stays usable) and the reference leaves
/// its table; the name can then be asked for again.
/// </summary>
public abstract class CountedAssetBundleReference : CustomYieldInstruction, IDisposable
{
    private const int Disposed = -1;

    private int m_RefCount;
    private Coroutine? m_LoadRoutine;
    private bool m_KeepWaiting;

    private protected CountedAssetBundleReference(string name)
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

    /// <summary>The class name the log lines carry.</summary>
    private protected abstract string KindName { get; }

    /// <summary>The source of the named bundle, or null when none can be made.</summary>
    private protected abstract IAssetBundleAdaptor? CreateSource(string name);

    /// <summary>Takes the reference out of its kind's table when it is the entry there.</summary>
    private protected abstract bool LeaveTable(string name);

    /// <summary>Called once the load has failed, with the error it stored.</summary>
    private protected virtual void OnLoadFailed(string error) { }

    /// <summary>The table's reference of the name, held one frame; null when the table lacks it.</summary>
    private protected static T? Find<T>(Dictionary<string, T> table, string? assetBundleName) where T : CountedAssetBundleReference
    {
        CheckName(assetBundleName);
        if (!table.TryGetValue(assetBundleName!, out T? reference))
        {
            return null;
        }
        reference.Retain();
        reference.Autorelease();
        return reference;
    }

    /// <summary>The table's reference of the name, made (and loading) when there is none yet; held one frame.</summary>
    private protected static T? FindOrCreate<T>(Dictionary<string, T> table, string? assetBundleName, Func<string, T> create)
        where T : CountedAssetBundleReference
    {
        CheckName(assetBundleName);
        if (!table.ContainsKey(assetBundleName!))
        {
            table[assetBundleName!] = create(assetBundleName!);
        }
        return Find(table, assetBundleName);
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
            Debug.LogWarning($"{KindName}.Retain(): {assetBundleName ?? "(disposed)"} is disposed; it is not held.");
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
            Debug.LogWarning($"{KindName}.Release(): released more times than it was held.");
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
        IAssetBundleAdaptor? source = CreateSource(name);
        if (source == null)
        {
            error = string.Format("Could not create adaptor for asset bundle: {0}", name);
            progress = -1f;
            m_KeepWaiting = false;
            OnLoadFailed(error);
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
            m_KeepWaiting = false;
        }
        else
        {
            error = source.error;
            errorAdaptorType = source.adaptorType;
            source.Dispose();
            adaptor = null;
            progress = -1f;
            m_KeepWaiting = false;
            OnLoadFailed(error);
        }
        m_LoadRoutine = null;
        Release();
    }

    /// <summary>Unloads the bundle (keeping what was loaded from it), drops the source and leaves the table.</summary>
    public void Dispose()
    {
        // The end of every reference, as its last holder lets go: developers' news, not a fault.
        Debug.Log(string.Format(KindName + ".Dispose(): {0}", assetBundleName));
        m_RefCount = Disposed;
        if (assetBundleName != null && LeaveTable(assetBundleName))
        {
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

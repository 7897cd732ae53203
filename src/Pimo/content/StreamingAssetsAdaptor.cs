using System.Collections;
using Engine;

namespace PimoCore.AssetBundles;

/// <summary>Where the packaged bundles are.</summary>
public readonly record struct StreamingAssetsAdaptorOptions(string StreamingAssetsPath)
{
    public string GetAssetBundlePath(string assetBundleName) => Path.Combine(StreamingAssetsPath, assetBundleName);
}

/// <summary>
/// Loads a bundle packaged with the app. The file is checked against the CRC the bundle map records for it, so a
/// damaged or replaced file is refused instead of being used.
/// </summary>
public sealed class StreamingAssetsAdaptor : AssetBundleSource, IAssetBundleAdaptor
{
    private readonly bool m_DownloadOnly;
    private readonly uint m_Crc;
    private AssetBundleCreateRequest? m_Load;
    private Coroutine? m_Routine;

    /// <param name="crc">The CRC the file must have; 0 checks nothing.</param>
    public StreamingAssetsAdaptor(string assetBundleName, StreamingAssetsAdaptorOptions options, bool downloadOnly, uint crc = 0)
    {
        m_DownloadOnly = downloadOnly;
        m_Crc = crc;
        m_Routine = AssetBundleLoader.Run(Load(assetBundleName, options));
    }

    public AssetBundleAdaptorType adaptorType => AssetBundleAdaptorType.StreamingAssets;

    public bool canSkipLowDiskSpaceCheck => true;

    private IEnumerator Load(string name, StreamingAssetsAdaptorOptions options)
    {
        if (string.IsNullOrEmpty(name))
        {
            throw new ArgumentException("The bundle name is empty.", "assetBundleName");
        }
        if (string.IsNullOrEmpty(options.StreamingAssetsPath))
        {
            throw new ArgumentException("The folder of packaged bundles is empty.", "options.StreamingAssetsPath");
        }
        assetBundle = null;
        assetBundleName = name;
        error = null;
        Working = true;
        if (m_DownloadOnly)
        {
            Debug.Log(string.Format("[StreamingAssetsAdaptor] Bundle loading skipped : {0}", name));
            Working = false;
            progress = 1f;
            yield break;
        }
        Debug.Log(string.Format("[StreamingAssetsAdaptor] Load asset bundle : {0}", name));
        string path = options.GetAssetBundlePath(name);
        m_Load = AssetBundle.LoadFromFileAsync(path, m_Crc);
        while (!m_Load.isDone)
        {
            progress = m_Load.progress;
            yield return null;
        }
        if (m_Load.assetBundle == null)
        {
            error = string.Format("Could not load asset bundle from file: {0}", path);
            progress = -1f;
        }
        else
        {
            assetBundle = m_Load.assetBundle;
            error = null;
            progress = 1f;
        }
        m_Load = null;
        m_Routine = null;
        Working = false;
    }

    public void Dispose()
    {
        AssetBundleLoader.Stop(m_Routine);
        m_Routine = null;
        if (m_Load is { isDone: false } pending)
        {
            // The file is still being read: a bundle it gives later belongs to no one, so it is unloaded at once
            // (left loaded, it would also block every later load of the name).
            pending.completed += _ => pending.assetBundle?.Unload(true);
        }
        m_Load = null;
        assetBundle = null;
        assetBundleName = null;
        error = null;
        Working = false;
    }
}

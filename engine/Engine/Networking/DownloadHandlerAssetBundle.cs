namespace Engine.Networking;

/// <summary>
/// Downloads an asset bundle into the download cache under its cache entry (name and hash), checks it (the expected
/// CRC-32 when one is given, then that it is a readable bundle and the one asked for: its manifest's name, and its
/// content hash against the entry's) and only then moves it into place. A version that is cached already is served
/// without any network traffic once it passes the same check. An entry without a hash (all zeros) is downloaded and
/// checked the same way (the name only) but kept only until the request is disposed.
/// </summary>
public sealed class DownloadHandlerAssetBundle : DownloadHandler
{
    private readonly object _gate = new();
    private FileStream? _partial;
    private string? _partialPath;
    private Crc32 _crc = new();
    private string? _bundlePath;
    private bool _temporary;
    private AssetBundle? _bundle;
    private bool _bundleLoaded;

    public DownloadHandlerAssetBundle(CachedAssetBundle entry, uint crc)
    {
        ArgumentException.ThrowIfNullOrEmpty(entry.name);
        this.entry = entry;
        this.crc = crc;
    }

    public CachedAssetBundle entry { get; }

    /// <summary>The CRC-32 the downloaded file must have; 0 checks none.</summary>
    public uint crc { get; }

    /// <summary>
    /// The downloaded (or cached) bundle, loaded at the first read once the request succeeded; null before, after a
    /// failure, or when it cannot be loaded (the reason is logged). A download that only fills the cache never reads it.
    /// </summary>
    public AssetBundle? assetBundle
    {
        get
        {
            if (!_bundleLoaded && _bundlePath != null)
            {
                _bundleLoaded = true;
                _bundle = AssetBundle.LoadFromFile(_bundlePath);
            }
            return _bundle;
        }
    }

    /// <summary>The version is in the cache: it may be served without a download once it passes its check.</summary>
    internal bool IsCached => Caching.IsVersionCached(entry);

    /// <summary>
    /// Worker thread: serves the cached version when it passes its check (the CRC when one is given, and that it is a
    /// readable bundle of the entry's name and content hash). The check runs the first time a version is served in a run; a version that fails it is
    /// dropped from the cache with a warning, and false says it must be downloaded anew.
    /// </summary>
    internal bool TryServeFromCache()
    {
        string path = Caching.DataPath(entry.name, entry.hash);
        if (!File.Exists(path))
        {
            return false;
        }
        if (!CheckedVersions.IsChecked(path, crc))
        {
            if (CheckCached(path) is { } failure)
            {
                Debug.LogWarning($"The cached bundle {entry.name} ({entry.hash}) fails its check ({failure}); it is dropped and downloaded anew.");
                Caching.ClearCachedVersion(entry.name, entry.hash);
                return false;
            }
            CheckedVersions.Add(path, crc);
        }
        _bundlePath = path;
        return true;
    }

    /// <summary>Why the cached file is not the bundle it should be, or null when it passes.</summary>
    private string? CheckCached(string path)
    {
        try
        {
            AssetBundle.Open(path, crc, null, entry).Close();
            return null;
        }
        catch (Exception e) when (AssetBundle.IsLoadFailure(e) || e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    /// <summary>The cached files checked in this run, with the CRC they were checked against (cleared with the engine's world).</summary>
    private static class CheckedVersions
    {
        private static readonly HashSet<(string Path, uint Crc)> Checked = [];

        static CheckedVersions()
        {
            Hosting.EngineRuntime.RegisterReset(() =>
            {
                lock (Checked)
                {
                    Checked.Clear();
                }
            });
        }

        public static bool IsChecked(string path, uint crc)
        {
            lock (Checked)
            {
                return Checked.Contains((path, crc)) || (crc == 0 && Checked.Any(c => c.Path == path));
            }
        }

        public static void Add(string path, uint crc)
        {
            lock (Checked)
            {
                Checked.Add((path, crc));
            }
        }
    }

    internal override void Begin(int status, string? charset, long contentLength)
    {
        base.Begin(status, charset, contentLength);
        Reset();
        lock (_gate)
        {
            try
            {
                _partialPath = Caching.NewPartialPath();
                _partial = new FileStream(_partialPath, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new InvalidDataException($"the bundle cannot be written into the cache: {e.Message}", e);
            }
            _crc = new Crc32();
        }
    }

    internal override void Receive(ReadOnlySpan<byte> piece)
    {
        lock (_gate)
        {
            if (_partial == null)
            {
                return;
            }
            try
            {
                _partial.Write(piece);
            }
            catch (IOException e)
            {
                throw new InvalidDataException($"the bundle cannot be written into the cache: {e.Message}", e);
            }
            _crc.Append(piece);
        }
    }

    internal override void Complete()
    {
        lock (_gate)
        {
            if (_partial == null || _partialPath == null)
            {
                throw new InvalidDataException("no bundle was received");
            }
            try
            {
                _partial.Flush(flushToDisk: true);
            }
            catch (IOException e)
            {
                throw new InvalidDataException($"the bundle cannot be written into the cache: {e.Message}", e);
            }
            finally
            {
                _partial.Dispose();
                _partial = null;
            }
            uint actual = _crc.value;
            if (crc != 0 && actual != crc)
            {
                DeletePartial();
                throw new InvalidDataException($"CRC mismatch: the downloaded bundle has CRC {actual}, expected {crc}");
            }
            try
            {
                AssetBundle.Check(_partialPath, entry);
            }
            catch (BundleMismatchException e)
            {
                DeletePartial();
                throw new InvalidDataException($"Bundle mismatch: {e.Message}", e);
            }
            catch (Exception e) when (AssetBundle.IsLoadFailure(e))
            {
                DeletePartial();
                throw new InvalidDataException($"the download is not a readable asset bundle: {e.Message}", e);
            }
            if (entry.hash.isValid)
            {
                try
                {
                    _bundlePath = Caching.Commit(_partialPath, entry.name, entry.hash);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    DeletePartial();
                    throw new InvalidDataException($"the bundle cannot be moved into the cache: {e.Message}", e);
                }
                _partialPath = null;
            }
            else
            {
                _bundlePath = _partialPath;
                _temporary = true;
            }
        }
    }

    /// <summary>The request failed (also after an abort that came while the bundle was being checked): no bundle is handed out.</summary>
    internal override void Discard()
    {
        Reset();
        lock (_gate)
        {
            if (_temporary && _bundlePath != null)
            {
                TryDelete(_bundlePath);
            }
            // A version already moved into the cache was checked in full and stays there.
            _bundlePath = null;
        }
    }

    internal override void Reset()
    {
        lock (_gate)
        {
            _partial?.Dispose();
            _partial = null;
            DeletePartial();
        }
    }

    public override void Dispose()
    {
        Reset();
        if (_temporary && _bundlePath != null)
        {
            // A bundle loaded from it keeps reading the open file; the name goes now.
            TryDelete(_bundlePath);
            _bundlePath = null;
        }
    }

    private void DeletePartial()
    {
        if (_partialPath != null)
        {
            TryDelete(_partialPath);
            _partialPath = null;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Could not remove the unfinished download {path}: {e.Message}");
        }
    }
}

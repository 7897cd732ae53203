namespace Engine;

/// <summary>One packaged resource file found by its resource path.</summary>
public sealed class ResourceFile
{
    private readonly Func<Stream>? _open;
    private readonly Func<string?>? _sidecar;

    internal ResourceFile(string resourcePath, string fullPath)
    {
        ResourcePath = resourcePath;
        FullPath = fullPath;
        Extension = Path.GetExtension(fullPath).ToLowerInvariant();
    }

    /// <summary>A file kept inside an archive (an asset bundle): read through <paramref name="open"/>, not from disk.</summary>
    internal ResourceFile(string resourcePath, string fullPath, Func<Stream> open, Func<string?> sidecar, long length = -1)
        : this(resourcePath, fullPath)
    {
        _open = open;
        _sidecar = sidecar;
        _length = length;
    }

    private readonly long _length = -1;

    /// <summary>The path it is loaded by: relative to the resources folder, "/" separators, no extension.</summary>
    public string ResourcePath { get; }

    /// <summary>The file on disk.</summary>
    public string FullPath { get; }

    /// <summary>The file's extension in lower case, with its dot (".txt").</summary>
    public string Extension { get; }

    /// <summary>The file name without folder and extension; loaded assets take it as their name.</summary>
    public string Name => Path.GetFileNameWithoutExtension(FullPath);

    public byte[] ReadAllBytes()
    {
        if (_open == null)
        {
            return File.ReadAllBytes(FullPath);
        }
        using Stream stream = _open();
        if (_length >= 0 && _length <= Array.MaxLength)
        {
            // The archive knows the size: one array, filled in place.
            byte[] bytes = new byte[_length];
            stream.ReadExactly(bytes);
            return bytes;
        }
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    /// <summary>The file's text; a byte-order mark chooses the encoding, UTF-8 otherwise.</summary>
    public string ReadAllText()
    {
        if (_open == null)
        {
            return File.ReadAllText(FullPath);
        }
        using var reader = new StreamReader(_open(), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>A seekable stream over the file's bytes; the caller disposes it.</summary>
    public Stream OpenRead() => _open != null ? new MemoryStream(ReadAllBytes(), writable: false) : File.OpenRead(FullPath);

    /// <summary>The text of the file's import-settings sidecar (its name with ".meta" added), or null when it has none.</summary>
    public string? ReadSidecarText()
    {
        if (_sidecar != null)
        {
            return _sidecar();
        }
        string meta = FullPath + ".meta";
        return File.Exists(meta) ? File.ReadAllText(meta) : null;
    }
}

/// <summary>
/// Turns resource files of some extensions into assets of one type. Rendering, audio and the other engine folders
/// register theirs with <see cref="Resources.RegisterLoader"/>.
/// </summary>
/// <param name="extensions">The file extensions, with their dot (".png").</param>
/// <param name="assetType">The type of asset produced (or a base of the types produced).</param>
/// <param name="load">
/// Loads one file as an asset of <paramref name="assetType"/> (or a type derived from it). The asset is kept and given
/// to every later request for the file through this loader. A file that cannot be read throws; the failure is logged
/// and the load gives null.
/// </param>
public sealed class ResourceLoader(IReadOnlyList<string> extensions, Type assetType, Func<ResourceFile, EngineObject?> load)
{
    public IReadOnlyList<string> Extensions { get; } = extensions.Select(e => e.ToLowerInvariant()).ToArray();
    public Type AssetType { get; } = assetType;

    /// <summary>
    /// Whether the load may run on a worker thread: it only reads and decodes the file into a new asset (and loads
    /// other files through <see cref="Resources"/>), touching no scene and no state of the main thread. Such files
    /// are the ones <see cref="Resources.LoadAhead"/> loads on its worker.
    /// </summary>
    public bool LoadsOnAnyThread { get; init; }

    internal EngineObject? Load(ResourceFile file) => load(file);

    /// <summary>Whether this loader reads files of the extension (lower case, with its dot) as assets a request for the type accepts.</summary>
    internal bool Serves(string extension, Type asked)
    {
        IReadOnlyList<string> extensions = Extensions;
        for (int i = 0; i < extensions.Count; i++)
        {
            if (extensions[i] == extension)
            {
                return CanServe(asked);
            }
        }
        return false;
    }

    /// <summary>Whether this loader may produce an asset that a request for <paramref name="asked"/> accepts.</summary>
    internal bool CanServe(Type asked) =>
        asked.IsAssignableFrom(AssetType) || AssetType.IsAssignableFrom(asked) || asked.IsInterface;
}

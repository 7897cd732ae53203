using System.Text;

namespace Engine;

/// <summary>
/// The download cache of asset bundles: every version of a bundle that was downloaded and checked, kept by bundle name
/// and 128-bit hash under <see cref="cacheRoot"/>. A version counts as cached only once its whole file has been
/// checked and moved into place, so an interrupted download never leaves a file that is taken for a cached bundle.
/// </summary>
/// <remarks>
/// Layout: <c>{cacheRoot}/bundles/{name}/{hash}/bundle</c>, the name with every character other than letters, digits,
/// '-', '_' and '.' written as %XX of its UTF-8 bytes (a leading '.' too), so no name can reach outside its folder.
/// Files being downloaded wait in <c>{cacheRoot}/bundles/.partial/</c>.
/// </remarks>
public static class Caching
{
    private const string BundlesFolder = "bundles";
    private const string PartialFolder = ".partial";
    private const string DataFile = "bundle";
    private static readonly object Gate = new();
    private static string? s_cacheRoot;

    // A fresh world uses the default cache folder.
    static Caching() => Hosting.EngineRuntime.RegisterReset(static () => s_cacheRoot = null);

    /// <summary>
    /// The folder of the app's cache: by default <c>$XDG_CACHE_HOME/pimo</c>, else <c>~/.cache/pimo</c>. Tests and
    /// tools set their own; null goes back to the default.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static string cacheRoot
    {
        get => s_cacheRoot ??= DefaultRoot();
        set => s_cacheRoot = value is null ? null : Path.GetFullPath(value);
    }

    private static string BundlesRoot => Path.Combine(cacheRoot, BundlesFolder);

    public static string DefaultRoot()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "pimo");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache", "pimo");
    }

    /// <summary>True when that version of the bundle is in the cache. The all-zero hash is never cached.</summary>
    public static bool IsVersionCached(string name, Hash128 hash) =>
        !string.IsNullOrEmpty(name) && hash.isValid && File.Exists(DataPath(name, hash));

    public static bool IsVersionCached(CachedAssetBundle bundle) => IsVersionCached(bundle.name, bundle.hash);

    /// <summary>Fills <paramref name="outCachedVersions"/> with the cached versions of the bundle, oldest first.</summary>
    public static void GetCachedVersions(string name, List<Hash128> outCachedVersions)
    {
        ArgumentNullException.ThrowIfNull(outCachedVersions);
        outCachedVersions.Clear();
        if (string.IsNullOrEmpty(name))
        {
            return;
        }
        string folder = NameFolder(name);
        if (!Directory.Exists(folder))
        {
            return;
        }
        var found = new List<(DateTime Time, Hash128 Hash)>();
        foreach (string versionFolder in Directory.EnumerateDirectories(folder))
        {
            string data = Path.Combine(versionFolder, DataFile);
            if (Hash128.TryParse(Path.GetFileName(versionFolder), out Hash128 hash) && hash.isValid && File.Exists(data))
            {
                found.Add((File.GetLastWriteTimeUtc(data), hash));
            }
        }
        outCachedVersions.AddRange(found.OrderBy(f => f.Time).ThenBy(f => f.Hash).Select(f => f.Hash));
    }

    /// <summary>Removes every cached version of the bundle but <paramref name="keep"/>; false when one could not be removed.</summary>
    public static bool ClearOtherCachedVersions(string name, Hash128 keep) => Clear(name, keep);

    /// <summary>Removes one cached version (a damaged one); false when it could not be removed.</summary>
    internal static bool ClearCachedVersion(string name, Hash128 hash)
    {
        string folder = Path.GetDirectoryName(DataPath(name, hash))!;
        lock (Gate)
        {
            try
            {
                if (Directory.Exists(folder))
                {
                    Directory.Delete(folder, recursive: true);
                }
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"Could not remove the cached bundle {folder}: {e.Message}");
                return false;
            }
        }
    }

    /// <summary>Removes every cached version of the bundle; false when one could not be removed.</summary>
    public static bool ClearAllCachedVersions(string name) => Clear(name, null);

    /// <summary>Removes every cached bundle; false when something could not be removed.</summary>
    public static bool ClearCache()
    {
        lock (Gate)
        {
            try
            {
                if (Directory.Exists(BundlesRoot))
                {
                    Directory.Delete(BundlesRoot, recursive: true);
                }
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"Could not clear the bundle cache {BundlesRoot}: {e.Message}");
                return false;
            }
        }
    }

    private static bool Clear(string name, Hash128? keep)
    {
        if (string.IsNullOrEmpty(name))
        {
            return false;
        }
        string folder = NameFolder(name);
        lock (Gate)
        {
            if (!Directory.Exists(folder))
            {
                return true;
            }
            bool all = true;
            foreach (string versionFolder in Directory.EnumerateDirectories(folder).ToArray())
            {
                if (keep is { } kept && Hash128.Parse(Path.GetFileName(versionFolder)) == kept)
                {
                    continue;
                }
                try
                {
                    Directory.Delete(versionFolder, recursive: true);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Debug.LogWarning($"Could not remove the cached bundle {versionFolder}: {e.Message}");
                    all = false;
                }
            }
            try
            {
                if (!Directory.EnumerateFileSystemEntries(folder).Any())
                {
                    Directory.Delete(folder);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Another version arrived meanwhile: the folder stays.
            }
            return all;
        }
    }

    /// <summary>
    /// Removes what downloads stopped by a kill left in the folder of partial files: every file there that no download
    /// holds open (a download keeps its file locked while it writes). Runs at start-up; returns how many went.
    /// </summary>
    [Engine.Scenes.StartupHook(Engine.Scenes.StartupGroup.AfterCodeLoad)]
    public static int ClearStalePartialDownloads()
    {
        string folder = Path.Combine(BundlesRoot, PartialFolder);
        int removed = 0;
        try
        {
            if (!Directory.Exists(folder))
            {
                return 0;
            }
            foreach (string file in Directory.EnumerateFiles(folder).ToArray())
            {
                if (StaleFiles.TryDelete(file))
                {
                    removed++;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Could not clear the unfinished downloads in {folder}: {e.Message}");
        }
        return removed;
    }

    /// <summary>The file of a cached version (it exists only when the version is cached).</summary>
    internal static string DataPath(string name, Hash128 hash) => Path.Combine(NameFolder(name), hash.ToString(), DataFile);

    /// <summary>A fresh file name for a download in progress, in the cache's own folder for partial files.</summary>
    internal static string NewPartialPath()
    {
        string folder = Path.Combine(BundlesRoot, PartialFolder);
        Directory.CreateDirectory(folder);
        return Path.Combine(folder, Guid.NewGuid().ToString("N") + ".part");
    }

    /// <summary>Moves a checked download into place as that version (replacing an equal copy); the partial file is gone afterwards.</summary>
    internal static string Commit(string partialPath, string name, Hash128 hash)
    {
        string target = DataPath(name, hash);
        lock (Gate)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Move(partialPath, target, overwrite: true);
        }
        return target;
    }

    private static string NameFolder(string name) => Path.Combine(BundlesRoot, EncodeName(name));

    internal static string EncodeName(string name)
    {
        var text = new StringBuilder(name.Length);
        Span<byte> utf8 = stackalloc byte[4];
        foreach (Rune r in name.EnumerateRunes())
        {
            int c = r.Value;
            bool plain = c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '-' or '_' || (c == '.' && text.Length > 0);
            if (plain)
            {
                text.Append((char)c);
                continue;
            }
            int length = r.EncodeToUtf8(utf8);
            foreach (byte b in utf8[..length])
            {
                text.Append('%').Append(b.ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
            }
        }
        return text.ToString();
    }
}

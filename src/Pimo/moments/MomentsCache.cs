using System.Text;
using Engine;
using Engine.Rendering;
using PimoPlatform;
using Environment = PimoPlatform.Environment;

namespace PimoMoments;

/// <summary>
/// The moments kept on the device: each saved moment is a folder of its media and its record ("moment.json")
/// under the account's upload folder, and each account's folders are kept within a size cap by deleting the
/// oldest moments first.
/// </summary>
public sealed partial class MomentsCache : ScriptComponent
{
    public const string MomentFilename = "moment.json";
    public const string CoKeyProcessing = "up";
    public const string PrefKeyDeleteWithoutUploading = "MomentsCache.DeleteWithoutUploading";

    /// <summary>The cap used when the configuration gives none: 100 MiB.</summary>
    public const long DefaultCacheCap = 104_857_600;

    private static MomentsCacheConfiguration? s_configuration;

    /// <summary>Raised with each moment whose record has been written.</summary>
    public static event Action<Moment>? OnMomentWasCached;

    /// <summary>When set, answers true when there is no room for that many bytes; asked before every write.</summary>
    public static Func<long, bool>? IsDiskSpaceLow { get; set; }

    public struct CleanupInfo
    {
        public string MomentFolder;
        public DateTime LastModified;
        public long Size;
    }

    // ------------------------------------------------------------ folders and settings

    public static string UploadFolder => Path.Combine(MomentsAdaptor.MomentsFolder, "Upload");

    public static string GetAccountUploadFolder(string accountId) => Path.Combine(UploadFolder, accountId);

    /// <summary>
    /// True for a name that stays inside the folder it is joined to: not empty, not "." or "..", no path
    /// separator, no drive or root. Account ids and file names come from outside (the host, a server reply, a
    /// record on disk), and the cache deletes whole folders by them.
    /// </summary>
    public static bool IsPlainFileName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name == "." || name == "..") return false;
        if (name.IndexOfAny(['/', '\\', ':', '\0']) >= 0) return false;
        return !Path.IsPathRooted(name) && Path.GetFileName(name) == name;
    }

    public static bool DeleteMomentsWithoutUploading
    {
        get => PlayerPrefs.GetInt(PrefKeyDeleteWithoutUploading,
            PlatformEnvironmentUtil.TargetPlatformEnvironment == Environment.Development ? 1 : 0) != 0;
        set => PlayerPrefs.SetInt(PrefKeyDeleteWithoutUploading, value ? 1 : 0);
    }

    /// <summary>The cache's warnings about moments it refuses; they are not shown in this app.</summary>
    public static void LogWarning(string message) { }

    public static void LogWarning(string format, params object?[] args) { }

    // ------------------------------------------------------------ configuration

    /// <summary>The packaged configuration amended by the host's, loaded on first use and kept for the run.</summary>
    public static MomentsCacheConfiguration Configuration
    {
        get
        {
            if (s_configuration is null)
            {
                LoadDefaultConfiguration();
                UpdateConfiguration();
            }
            return s_configuration!;
        }
        set => s_configuration = value;
    }

    public static void LoadDefaultConfiguration()
    {
        if (Resources.Load<TextAsset>("MomentsCacheConfiguration") is { } asset)
        {
            LoadConfiguration(asset.text);
            return;
        }
        Debug.LogWarning("Failed to load default MomentsCacheConfiguration from 'Resources/MomentsCacheConfiguration'; continuing with empty configuration.");
        LoadConfiguration("{}");
    }

    public static void LoadConfiguration(string text)
    {
        var configuration = MomentsCacheConfiguration.Create(JsonUtility.FromJson<MomentsCacheConfiguration.Json>(text));
        s_configuration = configuration.IsEnabled ? configuration : MomentsCacheConfiguration.Default;
    }

    public static void UpdateConfiguration()
    {
        if (MomentsAdaptor.GetCacheConfiguration() is not { } update) return;
        if (!update.IsEnabled)
        {
            Debug.Log("Updated MomentsCacheConfig is disabled; not applying", DebugContext.Moments);
            return;
        }
        Debug.Log("Applying updated MomentsCacheConfiguration", DebugContext.Moments);
        (s_configuration ??= MomentsCacheConfiguration.Default).Apply(update);
    }

    // ------------------------------------------------------------ saving

    /// <summary>Writes the moment's media and record into the cache. Refusals and failures are logged, never thrown.</summary>
    public static void Save(Moment moment)
    {
        if (string.IsNullOrEmpty(moment.AccountId))
        {
            LogWarning("Moment will not be saved because user is not logged in\n" + moment.ToJson(true));
            return;
        }
        if (!IsPlainFileName(moment.AccountId) || !IsPlainFileName(moment.CacheId))
        {
            // The account folder is cleaned up (deleted) by this name: one that leads elsewhere is refused.
            Debug.LogError($"Moment will not be saved because its account id or cache id is not a plain folder name: '{moment.AccountId}', '{moment.CacheId}'", DebugContext.Moments);
            return;
        }
        var configuration = Configuration;
        if (configuration.AreAllMomentsDisabled)
        {
            LogWarning("Moment will not be saved because saving is disabled in the configuration\n" + moment.ToJson(true));
            return;
        }
        var modifiers = configuration.SaveModifiers.Where(m => m.Affects(moment)).ToList();
        if (modifiers.Any(m => m.IsMomentDiscarded))
        {
            LogWarning("Moment will not be saved because saving is disabled for this moment by a save modifier\n" + moment.ToJson(true));
            return;
        }

        string accountFolder = GetAccountUploadFolder(moment.AccountId);
        string momentFolder = Path.Combine(accountFolder, moment.CacheId);
        string recordPath = Path.Combine(momentFolder, MomentFilename);
        if (File.Exists(recordPath))
        {
            LogWarning("Moment has already been saved ({0})", moment.CacheId);
            return;
        }

        bool wanted = MomentsAdaptor.HasUserRequestedMoments;
        CleanUp(accountFolder, !wanted);
        if (!wanted) return;

        if (modifiers.Any(m => m.AreImagesDiscarded))
        {
            LogWarning("Moment's images will not be saved because images are discarded by a save modifier");
        }
        else
        {
            foreach (var image in moment.Images)
            {
                if (!image) continue;
                if (WriteToUploadCache(image, momentFolder) is { } name)
                    moment.MarkImageAsSaved(image, Path.Combine(momentFolder, name));
            }
        }

        if (modifiers.Any(m => m.AreVideosDiscarded))
        {
            LogWarning("Moment's videos will not be saved because videos are discarded by a save modifier");
        }
        else
        {
            foreach (var video in moment.VideoAssets)
            {
                if (string.IsNullOrEmpty(video.m_SourceVideoPath) || !File.Exists(video.m_SourceVideoPath)) continue;
                if (CopyVideoToUploadCache(video.m_SourceVideoPath, momentFolder) is not { } name) continue;
                string? posterPath = null;
                if (video.m_PosterFrame && WriteToUploadCache(video.m_PosterFrame!, momentFolder) is { } poster)
                    posterPath = Path.Combine(momentFolder, poster);
                moment.MarkVideoAsCopied(video, name, posterPath);
            }
        }

        string text = moment.ToJson(false);
        if (IsDiskSpaceLow is { } low && low(text.Length))
        {
            LogWarning("Moment cannot be saved because there is not enough disk space");
            return;
        }

        try
        {
            // Through a temporary file and a rename: a kill leaves the whole record or none.
            AtomicFile.WriteAllBytes(recordPath, new UTF8Encoding(false).GetBytes(text));
            OnMomentWasCached?.Invoke(moment);
        }
        catch (Exception e)
        {
            Debug.LogError($"Failed to write Moment JSON '{recordPath}'", DebugContext.Moments);
            Debug.LogException(e, DebugContext.Moments);
        }

        Instance?.StartProcessingUpdate();
    }

    /// <summary>Writes the image as a PNG file into the folder; gives the file's name, or null when it was not written.</summary>
    public static string? WriteToUploadCache(Texture2D image, string folder)
    {
        string name = $"image-{Moment.NewId()}.png";
        try
        {
            byte[] bytes = image.EncodeToPNG();
            if (IsDiskSpaceLow is { } low && low(bytes.LongLength)) return null;
            Directory.CreateDirectory(folder);
            using (var stream = new FileStream(Path.Combine(folder, name), FileMode.Create, FileAccess.Write))
                stream.Write(bytes);
            return name;
        }
        catch (Exception e)
        {
            Debug.LogError($"Exception while writing image to upload cache: {name}", DebugContext.Moments);
            Debug.LogException(e, DebugContext.Moments);
            return null;
        }
    }

    /// <summary>Copies the video into the folder; gives the copy's name, or null when it was not copied.</summary>
    public static string? CopyVideoToUploadCache(string sourceVideoPath, string folder)
    {
        if (IsDiskSpaceLow is { } low && low(new FileInfo(sourceVideoPath).Length)) return null;
        string name = $"video-{Moment.NewId()}{Path.GetExtension(sourceVideoPath)}";
        try
        {
            Directory.CreateDirectory(folder);
            File.Copy(sourceVideoPath, Path.Combine(folder, name), overwrite: false);
            return name;
        }
        catch (Exception e)
        {
            Debug.LogError($"Exception while copying video to upload cache: {sourceVideoPath} => {name}", DebugContext.Moments);
            Debug.LogException(e, DebugContext.Moments);
            return null;
        }
    }

    // ------------------------------------------------------------ clean-up

    private const string SetAsideMark = ".corrupt-";

    private static bool HasRecordSetAside(string folder) =>
        Directory.EnumerateFiles(folder, MomentFilename + SetAsideMark + "*").Any();

    /// <summary>Moves a damaged record aside as "moment.json.corrupt-&lt;UTC time&gt;" in its folder; the new path, or null when it could not be moved.</summary>
    internal static string? SetAside(string recordPath)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        string aside = recordPath + SetAsideMark + stamp;
        for (int n = 2; File.Exists(aside); n++) aside = recordPath + SetAsideMark + stamp + "-" + n;
        try
        {
            File.Move(recordPath, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Deletes unfinished moment folders (no record), then, when the account holds more than the cap (or always
    /// when forced), deletes whole moments oldest first until what remains is below the cap (or nothing remains).
    /// </summary>
    public static void CleanUp(string accountFolder, bool forced)
    {
        try
        {
            if (!Directory.Exists(accountFolder)) return;
            var infos = new List<CleanupInfo>();
            long total = 0;
            foreach (var folder in Directory.GetDirectories(accountFolder))
            {
                // A record moved aside as damaged is kept (and counted against the cap like a moment).
                if (!File.Exists(Path.Combine(folder, MomentFilename)) && !HasRecordSetAside(folder))
                {
                    Directory.Delete(folder, recursive: true);
                    continue;
                }
                var info = new CleanupInfo { MomentFolder = folder, LastModified = DateTime.MinValue };
                foreach (var file in new DirectoryInfo(folder).GetFiles())
                {
                    if (file.LastWriteTimeUtc > info.LastModified) info.LastModified = file.LastWriteTimeUtc;
                    info.Size += file.Length;
                }
                total += info.Size;
                infos.Add(info);
            }

            long cap = Configuration.DefaultCacheSize >= 1 ? Configuration.DefaultCacheSize : DefaultCacheCap;
            if (total <= cap && !forced) return;

            foreach (var info in infos.OrderBy(i => i.LastModified))
            {
                Debug.Log($"Deleting old cached Moment data from the Upload queue because it is too full: {info.MomentFolder}", DebugContext.Moments);
                Directory.Delete(info.MomentFolder, recursive: true);
                total -= info.Size;
                if (!forced && total < cap) break;
            }
        }
        catch (Exception e)
        {
            Debug.LogError($"Exception while trying to clean up Moments in '{accountFolder}'", DebugContext.Moments);
            Debug.LogException(e, DebugContext.Moments);
        }
    }
}

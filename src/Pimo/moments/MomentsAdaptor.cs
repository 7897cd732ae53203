using Engine;
using Engine.Hosting;
using Engine.Scenes;
using PimoDebug;
using PimoWebService;
using Debug = Engine.Debug;

namespace PimoMoments;

/// <summary>
/// What moments need to know of the host app: accounts, folders, server addresses and when caching, processing
/// and uploading are allowed. The host implements it and installs a factory on <see cref="MomentsAdaptor"/>.
/// </summary>
public interface IMomentsAdaptor
{
    string MomentsFolder { get; }
    bool IsUserSignedIn { get; }
    bool CanUseMomentsCache { get; }
    bool ReadyToProcessMomentsCache { get; }
    bool IsConnectionOkForUpload { get; }
    string GetCurrentActivityType();
    string GetCurrentActivityId();
    string GetProductLine();
    string GetCurrentTopicId();
    string GetCurrentAccountId();
    string GetCurrentAccountEmail();
    string GetCurrentUserId();
    string? GetUploadUrl();
    string? GetUploadConfirmUrl(string momentId);
    IAccountWebServerConfig? GetCurrentWebServerConfig();
    MomentsCacheConfiguration? GetCacheConfiguration();
    void OnEnableMomentsCache();
    void OnDisableMomentsCache();
}

/// <summary>An adaptor that switches moments off: nobody signed in, nothing cached, processed or uploaded.</summary>
public sealed class DisabledMomentsAdaptor : IMomentsAdaptor
{
    public string MomentsFolder => MomentsAdaptor.DefaultMomentsFolder;
    public bool IsUserSignedIn => false;
    public bool CanUseMomentsCache => false;
    public bool ReadyToProcessMomentsCache => false;
    public bool IsConnectionOkForUpload => false;
    public string GetCurrentActivityType() => "";
    public string GetCurrentActivityId() => "";
    public string GetProductLine() => "";
    public string GetCurrentTopicId() => "";
    public string GetCurrentAccountId() => "";
    public string GetCurrentAccountEmail() => "";
    public string GetCurrentUserId() => "";
    public string? GetUploadUrl() => "";
    public string? GetUploadConfirmUrl(string momentId) => "";
    public IAccountWebServerConfig? GetCurrentWebServerConfig() => null;
    public MomentsCacheConfiguration? GetCacheConfiguration() => null;
    public void OnEnableMomentsCache() { }
    public void OnDisableMomentsCache() { }
}

/// <summary>
/// The one way moments ask the host: every member goes to the installed adaptor and gives a safe answer (false,
/// empty text, none) when there is none. The adaptor is made by <see cref="CreateMomentsAdaptorImpl"/> at the
/// first read after the factory is set, and kept until <see cref="ClearMomentsAdaptorImpl"/>.
/// </summary>
public static class MomentsAdaptor
{
    public const string PrefKeyCanSaveMoments = "MomentsCache.HasUserRequestedMoments";

    private static IMomentsAdaptor? s_momentsAdaptorImpl;

    // Whether the missing factory has been told: an app without a moments account has none, so it is said once.
    private static bool s_toldNoFactory;

    static MomentsAdaptor() => EngineRuntime.RegisterReset(Forget);

    public static Func<IMomentsAdaptor?>? CreateMomentsAdaptorImpl { get; set; }

    public static string DefaultMomentsFolder => Path.Combine(Application.persistentDataPath, "Moments");

    /// <summary>Content types of media files by lower-case extension, dot included.</summary>
    public static readonly IReadOnlyDictionary<string, string> ContentTypes = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        [".jpg"] = "image/jpeg",
        [".jpeg"] = "image/jpeg",
        [".png"] = "image/png",
        [".tif"] = "image/tiff",
        [".tiff"] = "image/tiff",
        [".svg"] = "image/svg+xml",
        [".gif"] = "image/gif",
        [".avi"] = "video/x-msvideo",
        [".flv"] = "video/x-flv",
        [".mp4"] = "video/mp4",
        [".mpeg"] = "video/mpeg",
        [".mov"] = "video/quicktime",
        [".ogv"] = "video/ogv",
        [".ts"] = "video/MP2T",
        [".3gp"] = "video/3gpp",
        [".webm"] = "video/webm",
        [".wmv"] = "video/x-ms-wmv",
    };

    public static IMomentsAdaptor? MomentsAdaptorImpl
    {
        get
        {
            if (s_momentsAdaptorImpl is null)
            {
                if (CreateMomentsAdaptorImpl is { } factory) s_momentsAdaptorImpl = factory();
                else if (!s_toldNoFactory)
                {
                    // No moments account is installed: a developer's line, not a fault of the run.
                    s_toldNoFactory = true;
                    Debug.Log("[Moment] Could not create moment util implementation. Moments will not be set properly");
                }
            }
            return s_momentsAdaptorImpl;
        }
    }

    /// <summary>Forgets the adaptor (and gives it back), so that the next read asks the factory again.</summary>
    public static IMomentsAdaptor? ClearMomentsAdaptorImpl()
    {
        var impl = s_momentsAdaptorImpl;
        s_momentsAdaptorImpl = null;
        return impl;
    }

    /// <summary>A fresh world has neither an adaptor nor a factory.</summary>
    private static void Forget()
    {
        s_momentsAdaptorImpl = null;
        CreateMomentsAdaptorImpl = null;
        s_toldNoFactory = false;
    }

    public static bool IsMomentsEnabled => MomentsAdaptorImpl is not null;

    /// <summary>An adaptor is held or a factory could make one; asks nothing and logs nothing.</summary>
    internal static bool CanHaveMomentsAdaptorImpl => s_momentsAdaptorImpl is not null || CreateMomentsAdaptorImpl is not null;

    public static string MomentsFolder => MomentsAdaptorImpl?.MomentsFolder ?? DefaultMomentsFolder;
    public static bool IsUserSignedIn => MomentsAdaptorImpl?.IsUserSignedIn ?? false;
    public static bool CanUseMomentsCache => MomentsAdaptorImpl?.CanUseMomentsCache ?? false;
    public static bool ReadyToProcessMomentsCache => MomentsAdaptorImpl?.ReadyToProcessMomentsCache ?? false;
    public static bool IsConnectionOkForUpload => MomentsAdaptorImpl?.IsConnectionOkForUpload ?? false;

    public static string GetCurrentAccountId() => MomentsAdaptorImpl?.GetCurrentAccountId() ?? "";
    public static string GetCurrentUserId() => MomentsAdaptorImpl?.GetCurrentUserId() ?? "";
    public static string GetProductLine() => MomentsAdaptorImpl?.GetProductLine() ?? "";
    public static string GetCurrentTopicId() => MomentsAdaptorImpl?.GetCurrentTopicId() ?? "";
    public static string GetCurrentActivityType() => MomentsAdaptorImpl?.GetCurrentActivityType() ?? "";
    public static string GetCurrentActivityId() => MomentsAdaptorImpl?.GetCurrentActivityId() ?? "";
    public static string GetCurrentAccountEmail() => MomentsAdaptorImpl?.GetCurrentAccountEmail() ?? "";
    public static string? GetUploadUrl() => MomentsAdaptorImpl?.GetUploadUrl();
    public static string? GetUploadConfirmUrl(string momentId) => MomentsAdaptorImpl?.GetUploadConfirmUrl(momentId);
    public static IAccountWebServerConfig? GetCurrentWebServerConfig() => MomentsAdaptorImpl?.GetCurrentWebServerConfig();
    public static MomentsCacheConfiguration? GetCacheConfiguration() => MomentsAdaptorImpl?.GetCacheConfiguration();

    public static void OnEnableMomentsCache() => MomentsAdaptorImpl?.OnEnableMomentsCache();
    public static void OnDisableMomentsCache() => MomentsAdaptorImpl?.OnDisableMomentsCache();

    /// <summary>Whether the user wants moments kept (stored as an integer, default 1).</summary>
    public static bool HasUserRequestedMoments
    {
        get => PlayerPrefs.GetInt(PrefKeyCanSaveMoments, 1) != 0;
        set => PlayerPrefs.SetInt(PrefKeyCanSaveMoments, value ? 1 : 0);
    }
}

/// <summary>
/// The context object moments pass with their log lines: the developer overlay's console group "Moments", made on
/// first use, so that the overlay groups them and can toast them.
/// </summary>
public static class DebugContext
{
    public const string GroupName = "Moments";

    private static EngineObject? s_moments;

    static DebugContext() => EngineRuntime.RegisterReset(static () => s_moments = null);

    public static EngineObject? Moments => DevUI.GroupContext(ref s_moments, GroupName);

    /// <summary>After the first scene: makes the context, so that it exists before the first message.</summary>
    [StartupHook(StartupGroup.AfterFirstScene)]
    public static void Init()
    {
        _ = Moments;
    }
}

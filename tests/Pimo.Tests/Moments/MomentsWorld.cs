/*
 * Gives moments tests a host adaptor with settable answers and a world to run it in. The world's
 * constructor starts an engine scope, places the adaptor's moments folder inside the scope's data
 * folder, and then sets the static adaptor factory and cache configuration. The factory returns
 * the same adaptor the test holds, so answers can be changed at any time after construction.
 * Disposing the world disposes the scope.
 */
using Engine;
using Engine.Rendering;
using Engine.Testing;
using PimoMoments;
using PimoWebService;

namespace Pimo.Tests.Moments;

/// <summary>A host adaptor whose answers a test sets.</summary>
public sealed class TestMomentsAdaptor : IMomentsAdaptor
{
    public string MomentsFolder { get; set; } = "";
    public bool IsUserSignedIn { get; set; } = true;
    /// <summary>
    /// This and the next two start as false, so a test has to switch on caching, processing or
    /// uploading itself.
    /// </summary>
    public bool CanUseMomentsCache { get; set; }
    public bool ReadyToProcessMomentsCache { get; set; }
    public bool IsConnectionOkForUpload { get; set; }
    public string AccountId = "account-1";
    public string UserId = "user-1";
    public string TopicId = "topic";
    public string ActivityType = "photo";
    public string ActivityId = "stage-1";
    public MomentsCacheConfiguration? CacheConfiguration;
    public string GetCurrentActivityType() => ActivityType;
    public string GetCurrentActivityId() => ActivityId;
    public string GetProductLine() => "pimo";
    public string GetCurrentTopicId() => TopicId;
    public string GetCurrentAccountId() => AccountId;
    public string GetCurrentAccountEmail() => "";
    public string GetCurrentUserId() => UserId;
    public string? UploadUrl;
    public Func<string, string>? ConfirmUrl;
    public IAccountWebServerConfig? WebServerConfig;
    public string? GetUploadUrl() => UploadUrl;
    /// <summary>
    /// Answers null until a test sets ConfirmUrl.
    /// </summary>
    public string? GetUploadConfirmUrl(string momentId) => ConfirmUrl?.Invoke(momentId);
    public IAccountWebServerConfig? GetCurrentWebServerConfig() => WebServerConfig;
    public MomentsCacheConfiguration? GetCacheConfiguration() => CacheConfiguration;
    public void OnEnableMomentsCache() { }
    public void OnDisableMomentsCache() { }
}

/// <summary>
/// A fresh engine and data folder, with a test adaptor installed whose moments folder is inside the data
/// folder, and the default cache configuration.
/// </summary>
public sealed class MomentsWorld : IDisposable
{
    public readonly EngineTestScope scope = new();
    public readonly string data;
    public readonly TestMomentsAdaptor adaptor = new();

    public MomentsWorld(bool installAdaptor = true)
    {
        data = scope.UseDataFolder();
        adaptor.MomentsFolder = Path.Combine(data, "Moments");
        // A null factory leaves the code under test without a host adaptor.
        MomentsAdaptor.CreateMomentsAdaptorImpl = installAdaptor ? () => adaptor : null;
        MomentsCache.Configuration = MomentsCacheConfiguration.Default;
    }

    /// <summary>
    /// Built on each read, so it follows a later change of the account id or the moments folder.
    /// </summary>
    public string AccountFolder => Path.Combine(adaptor.MomentsFolder, "Upload", adaptor.AccountId);

    public string MomentFolder(Moment m) => Path.Combine(AccountFolder, m.CacheId);

    /// <summary>
    /// Red grows with x and green with y, so a flipped or shifted copy can be noticed. In a 4 by 2
    /// picture, pixel (3, 1) is (0.75, 0.5, 0.5). The float casts matter, as integer division would
    /// give 0 everywhere.
    /// </summary>
    public static Texture2D Picture(int width, int height)
    {
        var texture = new Texture2D(width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                texture.SetPixel(x, y, new Color(x / (float)width, y / (float)height, 0.5f, 1f));
        texture.Apply();
        return texture;
    }

    public void Dispose() => scope.Dispose();
}

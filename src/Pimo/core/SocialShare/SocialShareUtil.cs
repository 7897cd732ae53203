using Engine;
using Engine.Hosting;

namespace PimoSocialShare;

/// <summary>A way to offer a link and a text to the device's share sheet.</summary>
public interface ISocialSharePlatform
{
    void SocialShare(string url, string text, Action<bool>? completionHandler);
}

/// <summary>What the share sheet calls back with, once, on whatever thread it runs.</summary>
public interface ISocialShareListener
{
    void OnComplete(bool success);
}

/// <summary>The device's share sheet: asked to show itself, it answers the listener later.</summary>
public interface ISocialSharePlugin
{
    void Share(string url, string text, ISocialShareListener listener);
}

/// <summary>
/// The desktop has no share sheet: a share is answered at once as not done, so the caller's handler always hears
/// back and never takes a share for sent.
/// </summary>
public sealed class DesktopSocialSharePlugin : ISocialSharePlugin
{
    public void Share(string url, string text, ISocialShareListener listener)
    {
        Debug.Log("This computer has no share sheet; nothing was shared.");
        listener.OnComplete(false);
    }
}

/// <summary>
/// Shares through the device's share sheet. At most one share waits for its result: starting another drops the
/// earlier one's listener, so its late result reaches nobody. The result may come on another thread; one lock
/// guards the held listener and its action.
/// </summary>
public sealed class SocialShareAndroidPlatform : ISocialSharePlatform
{
    private static readonly Lock Gate = new();

    private readonly ISocialSharePlugin _plugin;
    private SocialShareListenerProxy? m_ShareListener;

    public SocialShareAndroidPlatform() : this(new DesktopSocialSharePlugin()) { }

    internal SocialShareAndroidPlatform(ISocialSharePlugin plugin) => _plugin = plugin;

    /// <summary>Whether a share waits for its result.</summary>
    internal bool IsWaiting
    {
        get
        {
            lock (Gate) return m_ShareListener != null;
        }
    }

    public void SocialShare(string url, string text, Action<bool>? completionHandler)
    {
        SocialShareListenerProxy listener;
        lock (Gate)
        {
            m_ShareListener?.Dispose();
            listener = new SocialShareListenerProxy();
            m_ShareListener = listener;
            listener.CompleteAction = success =>
            {
                completionHandler?.Invoke(success);
                lock (Gate)
                {
                    listener.CompleteAction = null;
                    if (ReferenceEquals(m_ShareListener, listener)) m_ShareListener = null;
                }
            };
        }
        _plugin.Share(url, text, listener);
    }

    /// <summary>The listener handed to the share sheet; it delivers at most one result.</summary>
    public sealed class SocialShareListenerProxy : ISocialShareListener
    {
        public Action<bool>? CompleteAction;

        public void OnComplete(bool success)
        {
            Action<bool>? action;
            lock (Gate)
            {
                action = CompleteAction;
                CompleteAction = null;
            }
            action?.Invoke(success);
        }

        public void Dispose()
        {
            lock (Gate) CompleteAction = null;
        }
    }
}

/// <summary>A share that only logs and reports success, for targets without a share sheet of their own.</summary>
public sealed class SocialShareMockPlatform : ISocialSharePlatform
{
    public void SocialShare(string url, string text, Action<bool>? completionHandler)
    {
        Debug.Log($"Social share Mock Platform\nUrl: {url}\nText: {text}");
        completionHandler?.Invoke(true);
    }
}

/// <summary>Opens the share sheet with a link and a text and reports whether the share went through.</summary>
public static class SocialShareUtil
{
    public static ISocialSharePlatform Platform { get; set; }

    static SocialShareUtil()
    {
        Forget();
        EngineRuntime.RegisterReset(Forget);
    }

    /// <summary>A fresh world shares through the platform's own sharer.</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(Platform))]
    private static void Forget()
    {
        Platform = new SocialShareAndroidPlatform();
    }

    public static void SocialShare(string url, string text, Action<bool>? completionHandler) =>
        Platform.SocialShare(url, text, completionHandler);
}

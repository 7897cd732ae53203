using System.Collections;
using Engine;
using Engine.Hosting;
using Engine.Scenes;
using PimoApp.Content;
using PimoApp.Project;

namespace PimoApp.ContentDownloader;

/// <summary>The app's content downloader, on a kept scene object made on first use.</summary>
public sealed class ContentDownloader : AbstractContentDownloader
{
    public const string HostName = "ContentDownloader";

    private static ContentDownloader? s_instance;

    static ContentDownloader() => EngineRuntime.RegisterReset(static () => s_instance = null);

    /// <summary>The live downloader, made when there is none; null once the app has begun quitting.</summary>
    public static ContentDownloader? Instance
    {
        get
        {
            if (!s_instance.IsAlive() && !Application.isQuitting)
            {
                var host = new SceneObject(HostName);
                DontDestroyOnLoad(host);
                s_instance = host.AddComponent<ContentDownloader>();
            }
            return s_instance.IsAlive() ? s_instance : null;
        }
    }

    protected override AbstractDownloaderYieldInstruction CreateRefreshYieldInstruction(string resourceAssetBundleName, string sceneAssetBundleName) =>
        new RefreshYieldInstruction(this, resourceAssetBundleName, sceneAssetBundleName);

    protected override AbstractDownloaderYieldInstruction CreateDownloadYieldInstruction(string resourceAssetBundleName, string sceneAssetBundleName) =>
        new DownloadYieldInstruction(this, resourceAssetBundleName, sceneAssetBundleName);

    protected override AbstractDownloaderYieldInstruction CreateRemoveYieldInstruction(ContentInfo contentInfo) =>
        new RemoveYieldInstruction(this, contentInfo);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (ReferenceEquals(s_instance, this))
        {
            s_instance = null;
        }
    }
}

/// <summary>Five seconds after the first scene, every title of the project is checked for whether it is on the device.</summary>
public static class RefreshAllContent
{
    public const float Delay = 5f;

    [StartupHook(StartupGroup.AfterFirstScene)]
    public static void OnRefreshAllContent()
    {
        if (ContentDownloader.Instance is { } downloader)
        {
            downloader.StartCoroutine(RefreshLater(downloader, Time.time));
        }
    }

    // The titles, their records and the check's routine are made in the frame after the first scene's first one (the
    // first picture does not wait for the project's descriptor to load); five seconds after the first scene the
    // check runs in the frames of play without making them.
    private static IEnumerator RefreshLater(ContentDownloader downloader, float firstScene)
    {
        // Started before the first frame: the first wait ends in that frame's routine pass, before its picture; the
        // second in the next frame.
        yield return null;
        yield return null;
        IEnumerator? refresh = null;
        if (ProjectInfo.Instance is { ContentInfo: { } titles })
        {
            var items = new List<ContentDownloadItem>(titles.Length);
            foreach (ContentInfo? title in titles)
            {
                if (title != null)
                {
                    items.Add(downloader.GetContentDownloadItem(title));
                }
            }
            refresh = downloader.RefreshEach(items.ToArray());
        }
        var wait = new WaitForSeconds(Delay - (Time.time - firstScene));
        yield return wait;
        if (refresh != null)
        {
            yield return refresh;
        }
    }
}

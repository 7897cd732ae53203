/*
 * Simulates refreshes and downloads with timers and a settable error, touching no bundles.
 * Instance keeps one component on a scene object that outlives scene changes, and the Create
 * overrides supply the instructions. Each instruction gets its settings when made and starts at
 * once with this component as its host. Removal is not supported and throws.
 */
using System.Collections;
using Engine;
using Engine.Hosting;
using PimoApp.Content;

#pragma warning disable CS0649 // settings, set in the scene

namespace PimoApp.ContentDownloader;

/// <summary>A content downloader whose work only pretends: refreshes find nothing, downloads take a set time or fail with a set error.</summary>
public sealed class MockContentDownloader : AbstractContentDownloader
{
    public const string HostName = "MockContentDownloader";

    private static MockContentDownloader? s_instance;

    /// <summary>
    /// Drops the static reference on an engine reset, so a later read of Instance makes a new
    /// object.
    /// </summary>
    static MockContentDownloader() => EngineRuntime.RegisterReset(static () => s_instance = null);

    [SerializeField] private ContentDownloadError m_MockError = ContentDownloadError.None;
    [SerializeField] private float m_MockDownloadTime = 2f;
    [SerializeField] private float m_MockQueuedTime = 2f;

    public static MockContentDownloader? Instance
    {
        get
        {
            // IsAlive is used rather than a null test because the static can still point at a
            // destroyed component. While the app quits no new object is made, and the getter may
            // return null.
            if (!s_instance.IsAlive() && !Application.isQuitting)
            {
                var host = new SceneObject(HostName);
                DontDestroyOnLoad(host);
                s_instance = host.AddComponent<MockContentDownloader>();
            }
            return s_instance.IsAlive() ? s_instance : null;
        }
    }

    public ContentDownloadError MockError
    {
        get => m_MockError;
        set => m_MockError = value;
    }

    public float MockDownloadTime
    {
        get => m_MockDownloadTime;
        set => m_MockDownloadTime = value;
    }

    public float MockQueuedTime
    {
        get => m_MockQueuedTime;
        set => m_MockQueuedTime = value;
    }

    /// <summary>
    /// The queued time is how long the pretended refresh takes; the bundle names are not used.
    /// </summary>
    protected override AbstractDownloaderYieldInstruction CreateRefreshYieldInstruction(string resourceAssetBundleName, string sceneAssetBundleName) =>
        new MockRefreshYieldInstruction(this, m_MockQueuedTime);

    /// <summary>
    /// Time and error are copied in here, so changing the settings affects later downloads, not a
    /// running one.
    /// </summary>
    protected override AbstractDownloaderYieldInstruction CreateDownloadYieldInstruction(string resourceAssetBundleName, string sceneAssetBundleName) =>
        new MockDownloadYieldInstruction(this, m_MockDownloadTime, m_MockError);

    protected override AbstractDownloaderYieldInstruction CreateRemoveYieldInstruction(ContentInfo contentInfo) =>
        throw new NotImplementedException("The mock downloader does not remove titles.");

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The static may already point at another instance, so it is cleared only when it holds
        // this one.
        if (ReferenceEquals(s_instance, this))
        {
            s_instance = null;
        }
    }
}

/// <summary>Waits, then reports the title as not on the device.</summary>
public sealed class MockRefreshYieldInstruction : AbstractDownloaderYieldInstruction
{
    private readonly float m_Time;

    public MockRefreshYieldInstruction(ScriptComponent? host, float time)
    {
        m_Time = time;
        Run(host);
    }

    protected override IEnumerator Work()
    {
        yield return new WaitForSeconds(m_Time);
        DownloadState = ContentDownloadState.Unknown;
        IsRemovable = false;
        Complete();
    }
}

/// <summary>Fails at once with the set error, or counts its progress up over the set time and succeeds without bundles.</summary>
public sealed class MockDownloadYieldInstruction : AbstractDownloaderYieldInstruction
{
    private readonly float m_Duration;
    private readonly ContentDownloadError m_Error;

    public MockDownloadYieldInstruction(ScriptComponent? host, float duration, ContentDownloadError error)
    {
        m_Duration = duration;
        m_Error = error;
        Run(host);
    }

    protected override IEnumerator Work()
    {
        // No yield comes before this, so on a running host a set error finishes the instruction
        // inside its own constructor, with no progress shown.
        if (m_Error != ContentDownloadError.None)
        {
            DownloadError = m_Error;
            Complete();
            yield break;
        }
        ProgressReport.Reset();
        var item = new MockProgressReport();
        ProgressReport.Index = 0;
        ProgressReport.Count = 1;
        ProgressReport.Item = item;
        // A duration of zero or less skips the loop, so the division never sees zero and the work
        // ends in its first step.
        for (float elapsed = 0f; elapsed < m_Duration; elapsed += Time.deltaTime)
        {
            // With a duration of 2, an elapsed 0.5 gives 0.25; the value stays below 1, and
            // Complete then resets the report.
            item.UpdateProgress(Math.Clamp(elapsed / m_Duration, 0f, 1f));
            yield return null;
        }
        Complete();
    }
}

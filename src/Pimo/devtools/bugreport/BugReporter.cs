using System.Collections;
using System.Globalization;
using System.Text;
using Engine;
using Engine.Hosting;
using Engine.Networking;
using Engine.Scenes;
using PimoCore.Networking;

namespace PimoDebug;

/// <summary>
/// Builds bug reports from what its subscribers add and uploads them to the support service. One reporter, on a
/// kept object "BugReporter". The upload address is a setting (<see cref="SupportServiceBaseUrl"/>), empty in this
/// edition: then nothing is sent. What the upload logs of a reply passes through the log redaction first, so no
/// token or signed address reaches the console.
/// </summary>
public sealed class BugReporter : ScriptComponent
{
    public const string ObjectName = "BugReporter";
    public const string ExportPath = "/api/1.0/support/uploadConsoleLog";

    /// <summary>How long an upload may take before it is given up, so that Export is never held up for good.</summary>
    public const int DefaultUploadTimeoutSeconds = 30;

    private static BugReporter? s_instance;

    static BugReporter()
    {
        Forget();
        EngineRuntime.RegisterReset(Forget);
    }

    private static void Forget()
    {
        s_instance = null;
        SupportServiceBaseUrl = "";
    }

    /// <summary>
    /// The support service's origin, without a trailing slash ("https://support.example"); empty (this edition's
    /// setting) sends nothing.
    /// </summary>
    public static string SupportServiceBaseUrl { get; set; } = "";

    private bool m_Sending;
    private HttpRequest? m_Request;

    /// <summary>Seconds an upload may take in all; 30 unless changed.</summary>
    public int UploadTimeoutSeconds { get; set; } = DefaultUploadTimeoutSeconds;

    /// <summary>The one reporter; made (a kept object "BugReporter") on first use.</summary>
    public static BugReporter Instance
    {
        get
        {
            if (s_instance != null) return s_instance;
            var so = new SceneObject(ObjectName);
            s_instance = so.AddComponent<BugReporter>();
            DontDestroyOnLoad(so);
            return s_instance;
        }
    }

    /// <summary>The reporter when one exists; made by nothing.</summary>
    public static BugReporter? Existing => s_instance != null ? s_instance : null;

    /// <summary>Each handler adds its sections to a new report, in subscription order.</summary>
    public event Action<BugReport>? OnCreateBugReport;

    public bool IsSendingBugReport => m_Sending;

    /// <summary>The upload address: the support service's origin followed by the export path; empty while no origin is set.</summary>
    public static string GetExportUrl() =>
        string.IsNullOrEmpty(SupportServiceBaseUrl) ? "" : string.Format(CultureInfo.InvariantCulture, "{0}" + ExportPath, SupportServiceBaseUrl);

    /// <summary>A new report with every subscriber's sections; nothing is sent.</summary>
    public BugReport CreateBugReport()
    {
        var report = new BugReport();
        OnCreateBugReport?.Invoke(report);
        return report;
    }

    /// <summary>Creates a report and uploads it; ignored while an upload runs. Without an upload address nothing is sent.</summary>
    public void SendBugReport()
    {
        if (IsSendingBugReport) return;
        string url = GetExportUrl();
        if (url.Length == 0)
        {
            Debug.Log("[Export] No support service is set in this edition; the report is not sent.", sceneObject);
            return;
        }
        string text = CreateBugReport().ToJsonString();
        m_Sending = true;
        if (StartCoroutine(ExportAsync(text, url)) == null) m_Sending = false;
    }

    private IEnumerator ExportAsync(string text, string url)
    {
        var request = HttpRequest.Post(url, Encoding.UTF8.GetBytes(text), "application/json");
        request.timeout = UploadTimeoutSeconds;
        m_Request = request;
        try
        {
            Debug.LogFormat(sceneObject, "[Export] Starting upload to {0}...", LogRedaction.Redact(url));
            yield return request.SendWebRequest();
            if (request.IsConnectionError() || request.IsProtocolError())
            {
                Debug.LogWarningFormat(sceneObject, "[Export] Upload failed: status = {0}", LogRedaction.Redact(request.error));
                yield break;
            }
            string body = request.text ?? "";
            ExportUploadReplyLog(body, request.responseCode);
        }
        finally
        {
            m_Sending = false;
            m_Request = null;
            request.Dispose();
        }
    }

    private void ExportUploadReplyLog(string body, long responseCode)
    {
        Json.ExportUploadResponse? reply;
        try
        {
            reply = JsonUtility.FromJson<Json.ExportUploadResponse>(body);
        }
        catch (Exception e) when (e is SceneDataException or FormatException or OverflowException or InvalidCastException)
        {
            reply = null;
        }
        if (reply != null && reply.status == 1 && responseCode == 200)
            Debug.Log("[Export] Upload complete", sceneObject);
        else if (reply == null || string.IsNullOrEmpty(reply.errorTitle))
            Debug.LogFormat(sceneObject, "[Export] Request failed: data = {0}", LogRedaction.Redact(body));
        else
            Debug.LogFormat(sceneObject, "[Export] Request failed: error = {0}: {1}", LogRedaction.Redact(reply.errorTitle), LogRedaction.Redact(reply.errorDescription));
    }

    protected override void OnDestroy()
    {
        // A reporter that goes mid-upload lets its request go with it.
        m_Request?.Dispose();
        m_Request = null;
        m_Sending = false;
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }
}

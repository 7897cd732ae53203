using System.Collections;
using System.Text;
using Engine;
using Engine.Networking;
using PimoDebug;
using PimoWebService;
using Debug = Engine.Debug;

namespace PimoParents;

/// <summary>
/// Sends a support message: a multipart POST to "{server}/account/support/contactus" of the subject, the sender's name
/// (when there is one), e-mail address and message, the device log (a bug report of the developer tools) and the
/// product line. It starts at once. A message it cannot send (no server, no product line, or a part left empty once
/// trimmed) ends at once in error with a log line that says why, rather than waiting for the time-out.
/// </summary>
public sealed class AccountContactUsOperation : AccountOperation
{
    public const string Path = "{0}/account/support/contactus";
    public const string DeviceLogName = "devicelog.json";

    private readonly string m_SenderEmail;
    private readonly string m_IssueType;
    private readonly string? m_Name;
    private readonly string m_Notes;
    private readonly string? m_ProductLine;

    /// <param name="productLine">The product line sent with the message; none reads it from the parents' settings.</param>
    public AccountContactUsOperation(string senderEmail, string issueType, string? name, string notes, IAccountWebServerConfig? config, string? productLine = null)
        : base(config)
    {
        m_SenderEmail = senderEmail ?? "";
        m_IssueType = issueType ?? "";
        m_Name = name;
        // Control characters other than line breaks are dropped: the message is text for a person to read.
        m_Notes = ParentsHelpers.WithoutControlCharacters(notes ?? "");
        m_ProductLine = productLine ?? SettingsProductLine();
        if (WhyNotSendable() is { } reason)
        {
            Debug.LogWarning($"[WebService] The support message cannot be sent: {reason}.", ParentsContext.Store);
            SetEnded(AccountOperationError.RequestError, AccountOperationState.Error);
            return;
        }
        RunOperation(Send());
    }

    // The message as the service takes it, or why it cannot take it.
    private string? WhyNotSendable()
    {
        if (m_WebServerConfig is null || string.IsNullOrEmpty(m_WebServerConfig.AccountApiServerUrl)) return "no account server is set";
        if (string.IsNullOrEmpty(m_ProductLine)) return "no product line is set";
        if (m_IssueType.Trim().Length == 0) return "the subject is empty";
        if (m_SenderEmail.Trim().Length == 0) return "the e-mail address is empty";
        if (m_Notes.Trim().Length == 0) return "the message is empty";
        return null;
    }

    /// <summary>The parts of the form in the order they are sent (the device log given).</summary>
    public MultipartForm Form(string deviceLog)
    {
        var form = new MultipartForm().AddField("issueType", m_IssueType.Trim());
        if (m_Name?.Trim() is { Length: > 0 } name) form.AddField("name", name);
        form.AddField("senderEmail", m_SenderEmail.Trim())
            .AddField("notes", m_Notes.Trim())
            .AddFile(DeviceLogName, DeviceLogName, "application/octet-stream", Encoding.UTF8.GetBytes(deviceLog))
            .AddField("productLine", m_ProductLine ?? "");
        return form;
    }

    private IEnumerator Send()
    {
        string deviceLog = BugReporter.Instance.CreateBugReport().ToJsonString();
        var (body, contentType) = Form(deviceLog).Build();
        m_RequestUrl = string.Format(Path, m_WebServerConfig!.AccountApiServerUrl);
        LogState();
        var request = AccountWebServerConfig.CreateRequest(m_RequestUrl, HttpRequest.MethodPost, AccountWebServerConfig.AuthorizationType.None, null, body);
        request.SetRequestHeader("Content-Type", contentType);
        yield return SendRequest(request, null, refreshOn401: false);
    }

    private static string? SettingsProductLine()
    {
        try
        {
            return ParentsPrefs.Instance.WebService.ConfigProductLine;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }
}

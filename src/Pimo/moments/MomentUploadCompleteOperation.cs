using System.Collections;
using System.Text;
using Engine;
using PimoWebService;

namespace PimoMoments;

/// <summary>Tells the server that a moment's files are all there ("DONE") or that its upload failed ("FAIL").</summary>
public sealed class MomentUploadCompleteOperation : AccountAuthOperation
{
    [Serializable]
    public sealed class JsonUploadComplete
    {
        public string result = "";
    }

    public string MomentId;
    public bool Success;

    /// <summary>Makes the operation and starts it at once.</summary>
    public MomentUploadCompleteOperation(string momentId, bool success, IAccountWebServerConfig? config) : base(config)
    {
        MomentId = momentId;
        Success = success;
        RunOperationWithAuth();
    }

    public static string? GetUploadConfirmUrl(string momentId) => MomentsAdaptor.GetUploadConfirmUrl(momentId);

    public static string GetConfirmJson(bool success) =>
        JsonUtility.ToJson(new JsonUploadComplete { result = success ? "DONE" : "FAIL" });

    protected override IEnumerator RunOperationImpl()
    {
        m_RequestUrl = GetUploadConfirmUrl(MomentId) ?? "";
        return SendAuthorized(m_RequestUrl, "PUT", Encoding.UTF8.GetBytes(GetConfirmJson(Success)), MomentUploadOperation.AcceptHeader, null);
    }
}

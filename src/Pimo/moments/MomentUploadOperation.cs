using System.Collections;
using System.Text;
using Engine;
using PimoWebService;

namespace PimoMoments;

/// <summary>Posts a moment's record; the reply names the server's id for it and where to put each of its files.</summary>
public sealed class MomentUploadOperation : AccountAuthOperation
{
    public const string AcceptHeader = "application/vnd.pimopimo.pimo-moments-api+json; version=1.0.0";

    [Serializable]
    public sealed class JsonResponsePostMomentAsset
    {
        public string filename = "";
        public string url = "";
    }

    [Serializable]
    public sealed class JsonResponsePostMoment
    {
        public string moment_id = "";
        public JsonResponsePostMomentAsset[] asset_upload_urls = [];
    }

    public string MomentId = "";
    public AssetUploadInfo[] AssetUploadInfos = [];
    public byte[] MomentBytes;

    /// <summary>Makes the operation and starts it at once.</summary>
    public MomentUploadOperation(byte[] momentBytes, IAccountWebServerConfig? config) : base(config)
    {
        MomentBytes = momentBytes;
        RunOperationWithAuth();
    }

    public static string? GetUploadUrl => MomentsAdaptor.GetUploadUrl();

    protected override IEnumerator RunOperationImpl()
    {
        m_RequestUrl = GetUploadUrl ?? "";
        return SendAuthorized(m_RequestUrl, "POST", MomentBytes, AcceptHeader, ReadReply);
    }

    private bool ReadReply(string text)
    {
        // The reply holds signed addresses: they are logged without their signatures.
        Debug.Log(Redact(text), DebugContext.Moments);
        var reply = JsonUtility.FromJson<JsonResponsePostMoment>(text);
        // A moment without an id cannot be confirmed: that reply is as good as unreadable.
        if (reply is null || string.IsNullOrEmpty(reply.moment_id)) return false;
        MomentId = reply.moment_id;
        AssetUploadInfos = (reply.asset_upload_urls ?? [])
            .Select(a => new AssetUploadInfo { Filename = a?.filename ?? "", Url = a?.url ?? "" })
            .ToArray();
        return true;
    }
}

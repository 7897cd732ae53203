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
        Debug.Log(PimoCore.Networking.LogRedaction.Redact(text), DebugContext.Moments);
        if (ParseReply(text) is not { } reply) return false;
        (MomentId, AssetUploadInfos) = reply;
        return true;
    }

    /// <summary>The moment id and the files a reply of the moments service asks for; null when it names no moment id (it cannot be confirmed).</summary>
    /// <exception cref="Engine.Scenes.SceneDataException">The reply is not readable JSON of that shape.</exception>
    internal static (string MomentId, AssetUploadInfo[] Files)? ParseReply(string text)
    {
        var reply = JsonUtility.FromJson<JsonResponsePostMoment>(text);
        if (reply is null || string.IsNullOrEmpty(reply.moment_id)) return null;
        return (reply.moment_id, (reply.asset_upload_urls ?? [])
            .Select(a => new AssetUploadInfo { Filename = a?.filename ?? "", Url = a?.url ?? "" })
            .ToArray());
    }
}

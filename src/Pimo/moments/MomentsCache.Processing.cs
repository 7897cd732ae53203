using System.Collections;
using System.Text;
using Engine;
using Engine.Hosting;
using Engine.Networking;
using PimoCore.Networking;
using PimoUtils;
using PimoWebService;

namespace PimoMoments;

// The cache object: one persistent component that sends the signed-in account's moments to the moments service
// when the host allows it, one run at a time, and deletes each moment once the server has confirmed it.
public sealed partial class MomentsCache
{
    public const string HostName = "MomentsCache";

    private static MomentsCache? s_instance;

    static MomentsCache() => EngineRuntime.RegisterReset(Forget);

    /// <summary>A fresh world has no cache object, no configuration read, no observers and no test of the space.</summary>
    private static void Forget()
    {
        s_instance = null;
        s_configuration = null;
        OnMomentWasCached = null;
        IsDiskSpaceLow = null;
    }

    private CoroutineHelper? m_CoroutineHelper;

    // The file being put, disposed when the run is stopped with it in flight.
    private HttpRequest? m_FileRequest;

    public event Action? OnProcessingWillStart;
    public event Action? OnProcessingDidComplete;

    /// <summary>The live cache object; made (and kept across scenes) only while the host allows the cache.</summary>
    public static MomentsCache? Instance
    {
        get
        {
            if (!s_instance.IsAlive() && MomentsAdaptor.CanUseMomentsCache && !Application.isQuitting)
            {
                var host = new SceneObject(HostName);
                DontDestroyOnLoad(host);
                s_instance = host.AddComponent<MomentsCache>();
            }
            return s_instance.IsAlive() ? s_instance : null;
        }
    }

    /// <summary>Has the cache object made at launch, when the host allows it.</summary>
    public static void OnApplicationStart() => _ = Instance;

    private CoroutineHelper Routines => m_CoroutineHelper ??= new CoroutineHelper(this);

    public bool IsConnectionOkForUpload => MomentsAdaptor.IsConnectionOkForUpload;
    public bool IsProjectStateOkForProcessing => MomentsAdaptor.ReadyToProcessMomentsCache;
    public bool IsUserSignedIn => MomentsAdaptor.IsUserSignedIn;
    public bool CanDoProcessingNow => IsConnectionOkForUpload && IsProjectStateOkForProcessing && IsUserSignedIn;
    public bool IsProcessing => Routines.IsRunningCoroutine(CoKeyProcessing);

    /// <summary>Starts a processing run unless one is under way or the host does not allow one now.</summary>
    public void StartProcessingUpdate()
    {
        if (IsProcessing || !CanDoProcessingNow) return;
        Routines.StartCoroutine(CoKeyProcessing, ProcessingUpdateAsync());
    }

    protected override void OnEnable() => MomentsAdaptor.OnEnableMomentsCache();

    protected override void OnDisable()
    {
        DropFileRequest();
        MomentsAdaptor.OnDisableMomentsCache();
    }

    protected override void OnDestroy() => DropFileRequest();

    private void DropFileRequest()
    {
        m_FileRequest?.Dispose();
        m_FileRequest = null;
    }

    private IEnumerator ProcessingUpdateAsync()
    {
        OnProcessingWillStart?.Invoke();
        yield return ProcessingUpdateAsyncImpl();
        OnProcessingDidComplete?.Invoke();
    }

    private static void DeleteMomentFolder(string momentFolder)
    {
        try
        {
            Directory.Delete(momentFolder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Could not delete Moment folder '{momentFolder}'", DebugContext.Moments);
            Debug.LogException(e, DebugContext.Moments);
        }
    }

    /// <summary>
    /// Whether the record reads as a moment. One that does not (cut short by a kill, damaged) is no moment: it is
    /// moved aside in its folder as "moment.json.corrupt-&lt;UTC time&gt;" with a warning, and the other moments go on.
    /// </summary>
    private static bool IsReadableRecord(string recordPath, byte[] bytes)
    {
        try
        {
            Moment.FromJson(Encoding.UTF8.GetString(bytes));
            return true;
        }
        catch (InvalidDataException e)
        {
            string? aside = SetAside(recordPath);
            Debug.LogWarning(aside is null
                ? $"Moment record {recordPath} is damaged ({e.Message}) and could not be moved aside; it is not uploaded."
                : $"Moment record {recordPath} is damaged ({e.Message}); moved it to {aside}, it is not uploaded.", DebugContext.Moments);
            return false;
        }
    }

    /// <summary>
    /// The upload routine: pass after pass over the current account's moment folders, each one posted, its files
    /// put where the server says and then confirmed. It ends when nothing is left, when the host stops allowing
    /// it, or after a pass that met an error.
    /// </summary>
    private IEnumerator ProcessingUpdateAsyncImpl()
    {
        yield return new WaitForSeconds(1f);
        bool hasError = false;
        while (CanDoProcessingNow && !hasError)
        {
            string accountId = MomentsAdaptor.GetCurrentAccountId();
            if (!IsPlainFileName(accountId))
            {
                // Also empty: nobody's folder is worked on, and no folder outside the cache.
                if (!string.IsNullOrEmpty(accountId))
                    Debug.LogError($"Not uploading Moments: the account id is not a plain folder name: '{accountId}'", DebugContext.Moments);
                yield break;
            }
            string accountFolder = GetAccountUploadFolder(accountId);
            if (!Directory.Exists(accountFolder)) yield break;
            string[] uploadsRequired = Directory.GetDirectories(accountFolder);
            if (uploadsRequired.Length == 0) yield break;

            // A pass that finds no moment to work on (only folders without a readable record) ends the run.
            bool found = false;
            foreach (string momentFolder in uploadsRequired)
            {
                if (hasError || !CanDoProcessingNow) break;
                string recordPath = Path.Combine(momentFolder, MomentFilename);
                if (!File.Exists(recordPath)) continue;

                if (DeleteMomentsWithoutUploading)
                {
                    Debug.Log($"Deleting moment without uploading: '{momentFolder}'", DebugContext.Moments);
                    DeleteMomentFolder(momentFolder);
                    continue;
                }

                byte[] bytes;
                try
                {
                    bytes = File.ReadAllBytes(recordPath);
                }
                catch (Exception e)
                {
                    Debug.LogError($"Exception while reading Moment for upload: {recordPath}", DebugContext.Moments);
                    Debug.LogException(e, DebugContext.Moments);
                    continue;
                }
                if (bytes.Length == 0)
                {
                    Debug.LogWarning($"Read empty Moment file; deleting Moment: {recordPath}", DebugContext.Moments);
                    DeleteMomentFolder(momentFolder);
                    continue;
                }

                if (!IsReadableRecord(recordPath, bytes)) continue;
                found = true;

                var webServerConfig = MomentsAdaptor.GetCurrentWebServerConfig();
                if (webServerConfig is null)
                {
                    Debug.LogError("No web server config found", DebugContext.Moments);
                    hasError = true;
                    break;
                }

                var uploadRequest = new MomentUploadOperation(bytes, webServerConfig);
                yield return uploadRequest;
                if (uploadRequest.State != AccountOperationState.Complete)
                {
                    Debug.LogError($"Error when uploading Moment: {uploadRequest.Error}", DebugContext.Moments);
                    hasError = true;
                    continue;
                }

                string momentId = uploadRequest.MomentId;
                // Only the moment's own files are ever sent: every name of the reply is checked before any file is
                // put, and one that leads elsewhere stops this moment (nothing of it is put or confirmed).
                int escaping = Array.FindIndex(uploadRequest.AssetUploadInfos, i => !IsPlainFileName(i.Filename));
                if (escaping >= 0)
                {
                    Debug.LogError($"Refusing to upload the files of a moment whose reply names a file that is not a plain file name: '{uploadRequest.AssetUploadInfos[escaping].Filename}'", DebugContext.Moments);
                    hasError = true;
                    continue;
                }
                bool allAssetsUploaded = true;
                foreach (var info in uploadRequest.AssetUploadInfos)
                {
                    if (!CanDoProcessingNow) yield break;
                    string assetPath = Path.Combine(momentFolder, info.Filename);
                    if (!File.Exists(assetPath))
                    {
                        // The moment is incomplete on the server: it is confirmed as failed and kept.
                        Debug.LogError($"Could not find requested file to upload: '{assetPath}'", DebugContext.Moments);
                        allAssetsUploaded = false;
                        break;
                    }
                    if (new FileInfo(assetPath).Length == 0)
                    {
                        Debug.LogError($"Requested file to upload is empty: '{assetPath}'", DebugContext.Moments);
                        continue;
                    }

                    string contentType = MomentsAdaptor.ContentTypes.GetValueOrDefault(Path.GetExtension(assetPath).ToLowerInvariant(), "image");
                    HttpRequest request;
                    try
                    {
                        request = HttpRequest.PutFile(info.Url ?? "", assetPath);
                        request.SetRequestHeader("Content-Type", contentType);
                    }
                    catch (ArgumentException e)
                    {
                        Debug.LogError($"Upload of '{assetPath}' could not be made: {e.Message}", DebugContext.Moments);
                        allAssetsUploaded = false;
                        break;
                    }
                    m_FileRequest = request;
                    Debug.Log($"Starting upload: '{assetPath}' ==> '{AccountOperation.DescribeUrl(info.Url)}'", DebugContext.Moments);
                    yield return request.SendWebRequest();
                    bool failed = request.IsConnectionError() || request.IsProtocolError();
                    if (failed) Debug.LogError(request.error ?? "Upload failed", DebugContext.Moments);
                    else Debug.Log($"Upload complete: {assetPath}", DebugContext.Moments);
                    DropFileRequest();
                    if (failed)
                    {
                        allAssetsUploaded = false;
                        break;
                    }
                }

                // Any failed file ends the run after this pass: the moment waits for a later run.
                if (!allAssetsUploaded) hasError = true;

                bool success = allAssetsUploaded;
                var complete = new MomentUploadCompleteOperation(momentId, success, webServerConfig);
                yield return complete;
                if (complete.State == AccountOperationState.Complete)
                {
                    if (success)
                    {
                        Debug.Log($"Successfully uploaded moment {momentFolder}", DebugContext.Moments);
                        DeleteMomentFolder(momentFolder);
                    }
                    else
                    {
                        Debug.Log($"Unsuccessful upload; leaving moment {momentFolder}", DebugContext.Moments);
                    }
                }
                else
                {
                    Debug.LogError(complete.Error.ToString(), DebugContext.Moments);
                    hasError = true;
                }
            }
            if (!found) yield break;
            yield return null;
        }
    }
}

namespace PimoDebug.Json;

/// <summary>The support service's reply to an uploaded report: <c>status</c> 1 means accepted.</summary>
public sealed class ExportUploadResponse
{
    public int status;
    public string errorTitle = "";
    public string errorDescription = "";
}

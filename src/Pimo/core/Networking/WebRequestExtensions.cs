using Engine.Networking;

namespace PimoCore.Networking;

/// <summary>How a finished web request failed, in the two ways callers tell apart.</summary>
public static class WebRequestExtensions
{
    /// <summary>No connection to the server came about (or it was lost before a reply).</summary>
    public static bool IsConnectionError(this HttpRequest request) => request.result == HttpRequestResult.ConnectionError;

    /// <summary>The server answered with an HTTP error status.</summary>
    public static bool IsProtocolError(this HttpRequest request) => request.result == HttpRequestResult.ProtocolError;
}

using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using Engine.Scenes;

namespace Engine.Networking;

/// <summary>How a finished web request ended.</summary>
public enum HttpRequestResult
{
    InProgress = 0,
    Success = 1,
    /// <summary>No usable reply: no connection, the host name not resolved, the time-out, a cut connection, an abort, a refused redirect.</summary>
    ConnectionError = 2,
    /// <summary>The server answered with an error status (400 and above).</summary>
    ProtocolError = 3,
    /// <summary>The reply came but could not be kept: over the size cap, or a download that failed its checks.</summary>
    DataProcessingError = 4,
}

/// <summary>
/// One HTTP request: made, given headers and a body, sent with <see cref="SendWebRequest"/>, and read once done.
/// The transfer runs on worker threads over one shared connection pool; the request becomes done on the main thread,
/// in the frame loop (or at once on <see cref="Abort"/>). Only http and https addresses are fetched, redirects are
/// followed only to http(s) addresses (never from https to http), credential headers and a resent body stay within
/// the origin the caller named, and a reply can be capped in size. Dispose every request: a request disposed
/// before it finishes stops its transfer and closes its connection.
/// </summary>
public class HttpRequest : IDisposable
{
    public const string MethodGet = "GET";
    public const string MethodPost = "POST";
    public const string MethodPut = "PUT";
    public const string MethodDelete = "DELETE";
    public const string MethodHead = "HEAD";

    /// <summary>Redirects followed before a request gives up.</summary>
    public const int DefaultRedirectLimit = 32;

    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        UseCookies = false,
        AutomaticDecompression = DecompressionMethods.All,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        ConnectTimeout = TimeSpan.FromSeconds(30),
        // A reply dropped before its end (an aborted or disposed request) closes its connection at once; reading the
        // rest so the connection could be reused would keep the transfer going for seconds after it was stopped.
        MaxResponseDrainSize = 0,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly object _gate = new();
    private readonly Dictionary<string, string> _requestHeaders = new(StringComparer.OrdinalIgnoreCase);
    private readonly CancellationTokenSource _cancel = new();
    private byte[]? _body;
    private string? _bodyFile;
    private HttpRequestOperation? _operation;
    private Dictionary<string, string> _responseHeaders = new(StringComparer.OrdinalIgnoreCase);
    private long _uploadTotal = -1;
    private long _uploaded;
    private long _downloadTotal = -1;
    private long _downloaded;
    private bool _disposed;

    // What the worker found, copied into the published state when the request becomes done.
    private (HttpRequestResult Result, long Code, string? Error)? _outcome;
    private long _liveCode;

    public HttpRequest(string url, string method = MethodGet, DownloadHandler? downloadHandler = null)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentException.ThrowIfNullOrEmpty(method);
        this.url = url;
        this.method = method.ToUpperInvariant();
        this.downloadHandler = downloadHandler ?? new DownloadHandlerBuffer();
    }

    public static HttpRequest Get(string url) => new(url, MethodGet);

    /// <summary>A POST of raw bytes (none for an empty body) with the given Content-Type, if any.</summary>
    public static HttpRequest Post(string url, byte[]? body, string? contentType = null)
    {
        var request = new HttpRequest(url, MethodPost) { _body = body };
        if (contentType != null)
        {
            request.SetRequestHeader("Content-Type", contentType);
        }
        return request;
    }

    public static HttpRequest Put(string url, byte[] body)
    {
        ArgumentNullException.ThrowIfNull(body);
        return new HttpRequest(url, MethodPut) { _body = body };
    }

    /// <summary>A PUT of a file, streamed from disk as it is sent.</summary>
    public static HttpRequest PutFile(string url, string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        return new HttpRequest(url, MethodPut) { _bodyFile = Path.GetFullPath(filePath) };
    }

    /// <summary>A download of an asset bundle into the download cache; see <see cref="DownloadHandlerAssetBundle"/>.</summary>
    public static HttpRequest GetAssetBundle(string url, CachedAssetBundle entry, uint crc) =>
        new(url, MethodGet, new DownloadHandlerAssetBundle(entry, crc));

    public string url { get; }

    public string method { get; }

    /// <summary>Seconds the whole request may take, from sending to the last byte of the reply; 0 for no limit.</summary>
    public int timeout { get; set; }

    /// <summary>The largest reply body taken, in bytes; a longer one ends the request with a data processing error. 0 for no cap.</summary>
    public long maxResponseBytes { get; set; }

    /// <summary>
    /// Seconds within which the transfer must move at least <see cref="stallBytes"/> bytes (sent and received
    /// together; the wait for the reply's head moves none). A request that moves fewer in any such span, counted from
    /// sending, has stalled and ends as a time-out, so a reply that stops or only drips is given up. 0 for no limit.
    /// </summary>
    public float stallTimeout { get; set; }

    /// <summary>The bytes a transfer must move in every <see cref="stallTimeout"/> span not to count as stalled; at least 1.</summary>
    public long stallBytes { get; set; } = 1;

    public int redirectLimit { get; set; } = DefaultRedirectLimit;

    public DownloadHandler downloadHandler { get; }

    /// <summary>True once the request has ended (done in the frame loop, or at once when aborted).</summary>
    public bool isDone { get; private set; }

    public HttpRequestResult result { get; private set; }

    /// <summary>The HTTP status of the last reply; 0 while none came.</summary>
    public long responseCode { get; private set; }

    /// <summary>Why the request failed; null on success.</summary>
    public string? error { get; private set; }

    /// <summary>The reply's text (see <see cref="DownloadHandler.text"/>).</summary>
    public string text => downloadHandler.text;

    /// <summary>The reply's bytes.</summary>
    public byte[] data => downloadHandler.data;

    public ulong uploadedBytes => (ulong)Interlocked.Read(ref _uploaded);

    public ulong downloadedBytes => (ulong)Interlocked.Read(ref _downloaded);

    /// <summary>The share of the body sent, 0 to 1 (1 once done, or when there is no body and the request has gone).</summary>
    public float uploadProgress
    {
        get
        {
            if (isDone) return 1f;
            long total = Interlocked.Read(ref _uploadTotal);
            if (total < 0) return 0f;
            return total == 0 ? 1f : Math.Clamp((float)Interlocked.Read(ref _uploaded) / total, 0f, 1f);
        }
    }

    /// <summary>The share of the reply received, 0 to 1; 0 while its length is unknown, 1 once done.</summary>
    public float downloadProgress
    {
        get
        {
            if (isDone) return 1f;
            long total = Interlocked.Read(ref _downloadTotal);
            if (total <= 0) return 0f;
            return Math.Clamp((float)Interlocked.Read(ref _downloaded) / total, 0f, 0.999f);
        }
    }

    /// <summary>
    /// Sets a header of the request. Content headers (Content-Type, Content-Language, ...) go with the body. A name that
    /// is not a header token, or a value with a line break, is refused.
    /// </summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        if (name.Any(c => c <= ' ' || c >= 127 || "()<>@,;:\\\"/[]?={}".Contains(c)))
        {
            throw new ArgumentException($"\"{name}\" is not a header name.", nameof(name));
        }
        if (value.Any(c => c is '\r' or '\n' or '\0'))
        {
            throw new ArgumentException($"The value of the header {name} holds a line break.", nameof(value));
        }
        if (_operation != null)
        {
            throw new InvalidOperationException("Headers cannot be changed once the request is sent.");
        }
        _requestHeaders[name] = value;
    }

    public string? GetRequestHeader(string name) => _requestHeaders.TryGetValue(name, out string? value) ? value : null;

    /// <summary>A header of the last reply (several values joined with ", "), or null.</summary>
    public string? GetResponseHeader(string name)
    {
        lock (_gate)
        {
            return _responseHeaders.TryGetValue(name, out string? value) ? value : null;
        }
    }

    public IReadOnlyDictionary<string, string> GetResponseHeaders()
    {
        lock (_gate)
        {
            return new Dictionary<string, string>(_responseHeaders, StringComparer.OrdinalIgnoreCase);
        }
    }

    /// <summary>Sends the request; a routine can yield the operation, which is done once the request is.</summary>
    public HttpRequestOperation SendWebRequest()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_operation != null)
        {
            throw new InvalidOperationException("A web request is sent only once.");
        }
        _operation = new HttpRequestOperation(this);
        PendingOperations.Add(_operation);
        Func<Task> work = RunAsync;
        if (downloadHandler is DownloadHandlerAssetBundle { IsCached: true } bundle)
        {
            // A cached version is checked (once a run) on the worker and served without the network when it passes.
            work = () =>
            {
                if (!bundle.TryServeFromCache())
                {
                    return RunAsync();
                }
                Interlocked.Exchange(ref _uploadTotal, 0);
                SetOutcome(HttpRequestResult.Success, 0, null);
                return Task.CompletedTask;
            };
        }
        var run = Task.Run(work);
        run.ContinueWith(t => SetOutcome(HttpRequestResult.ConnectionError, 0, t.Exception?.GetBaseException().Message),
            TaskContinuationOptions.OnlyOnFaulted);
        return _operation;
    }

    /// <summary>Stops the request: it is done at once, as a connection error "Request aborted", and never reports success afterwards.</summary>
    public void Abort()
    {
        if (_operation == null || isDone)
        {
            return;
        }
        SetOutcome(HttpRequestResult.ConnectionError, Interlocked.Read(ref _liveCode), "Request aborted");
        Cancel();
        Publish();
    }

    /// <summary>Aborts a request still running, frees its connection and its download handler.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        Abort();
        Cancel();
        downloadHandler.Dispose();
        GC.SuppressFinalize(this);
    }

    private void Cancel()
    {
        try
        {
            _cancel.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    /// <summary>The first outcome found is the one kept: a request that was aborted or timed out cannot later succeed.</summary>
    private void SetOutcome(HttpRequestResult result, long code, string? message)
    {
        lock (_gate)
        {
            _outcome ??= (result, code, message);
        }
    }

    /// <summary>Main thread: once the worker has an outcome, the request becomes done with it. True when done.</summary>
    internal bool Publish()
    {
        if (isDone)
        {
            return true;
        }
        (HttpRequestResult Result, long Code, string? Error) outcome;
        lock (_gate)
        {
            if (_outcome is not { } found)
            {
                return false;
            }
            outcome = found;
        }
        result = outcome.Result;
        responseCode = outcome.Code;
        error = outcome.Error;
        isDone = true;
        if (result != HttpRequestResult.Success)
        {
            // Whatever the worker got to keep after the outcome was settled is not handed out.
            downloadHandler.Discard();
        }
        _operation?.Finish();
        return true;
    }

    private async Task RunAsync()
    {
        using var timeoutSource = new CancellationTokenSource();
        if (timeout > 0)
        {
            timeoutSource.CancelAfter(TimeSpan.FromSeconds(timeout));
        }
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(_cancel.Token, timeoutSource.Token);
        CancellationToken token = linked.Token;
        using var watching = new CancellationTokenSource();
        Task stallWatch = stallTimeout > 0 ? WatchForStall(timeoutSource, watching.Token) : Task.CompletedTask;
        HttpResponseMessage? response = null;
        try
        {
            if (!TryAddress(url, null, out Uri? address))
            {
                SetOutcome(HttpRequestResult.ConnectionError, 0, $"Only http and https addresses can be requested: \"{url}\"");
                return;
            }
            string currentMethod = method;
            bool sendBody = true;
            // Credentials go only to the origin the caller named; once a redirect has left it they stay behind.
            bool sendCredentials = true;
            Uri origin = address!;
            for (int redirects = 0; ; redirects++)
            {
                using HttpRequestMessage message = BuildMessage(address!, currentMethod, sendBody, sendCredentials);
                response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
                int status = (int)response.StatusCode;
                Interlocked.Exchange(ref _liveCode, status);
                KeepHeaders(response);
                if (IsRedirect(status) && response.Headers.Location is { } location)
                {
                    if (!TryAddress(location.OriginalString, address, out Uri? next))
                    {
                        SetOutcome(HttpRequestResult.ConnectionError, status, $"Redirect to an address that is not http or https refused: \"{location.OriginalString}\"");
                        return;
                    }
                    if (redirects >= redirectLimit)
                    {
                        SetOutcome(HttpRequestResult.ConnectionError, status, "Too many redirects");
                        return;
                    }
                    // 303 always, and 301/302 after a POST, go on as a GET without a body; 307 and 308 repeat the request.
                    if (status == 303 || (status is 301 or 302 && currentMethod == MethodPost))
                    {
                        currentMethod = MethodGet;
                        sendBody = false;
                    }
                    bool resendsBody = sendBody && (_body != null || _bodyFile != null);
                    if (RefusedRedirect(address!, next!, resendsBody) is { } refusal)
                    {
                        SetOutcome(HttpRequestResult.ConnectionError, status, refusal);
                        return;
                    }
                    sendCredentials &= SameOrigin(origin, next!);
                    response.Dispose();
                    response = null;
                    address = next;
                    continue;
                }
                break;
            }

            int code = (int)response.StatusCode;
            long? length = response.Content.Headers.ContentLength;
            if (maxResponseBytes > 0 && length > maxResponseBytes)
            {
                SetOutcome(HttpRequestResult.DataProcessingError, code, $"The reply of {length} bytes is larger than the limit of {maxResponseBytes} bytes");
                return;
            }
            Interlocked.Exchange(ref _downloadTotal, length ?? -1);
            downloadHandler.Begin(code, response.Content.Headers.ContentType?.CharSet?.Trim('"'), length ?? -1);
            await using (Stream body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false))
            {
                byte[] block = new byte[1 << 16];
                int read;
                while ((read = await body.ReadAsync(block, token).ConfigureAwait(false)) > 0)
                {
                    long total = Interlocked.Add(ref _downloaded, read);
                    if (maxResponseBytes > 0 && total > maxResponseBytes)
                    {
                        downloadHandler.Discard();
                        SetOutcome(HttpRequestResult.DataProcessingError, code, $"The reply is larger than the limit of {maxResponseBytes} bytes");
                        return;
                    }
                    downloadHandler.Receive(block.AsSpan(0, read));
                }
            }
            bool bodyless = response.RequestMessage?.Method == HttpMethod.Head || code is 204 or 304;
            if (!bodyless && length is { } announced && Interlocked.Read(ref _downloaded) < announced)
            {
                downloadHandler.Discard();
                SetOutcome(HttpRequestResult.ConnectionError, code, "The connection was cut before the whole reply arrived");
                return;
            }
            if (code >= 400)
            {
                downloadHandler.Discard();
                SetOutcome(HttpRequestResult.ProtocolError, code, $"HTTP/{response.Version} {code} {response.ReasonPhrase}".TrimEnd());
                return;
            }
            lock (_gate)
            {
                // An abort or the time-out that came first keeps its outcome: the body is not taken.
                if (_outcome != null)
                {
                    downloadHandler.Discard();
                    return;
                }
            }
            downloadHandler.Complete();
            SetOutcome(HttpRequestResult.Success, code, null);
        }
        catch (InvalidDataException e)
        {
            // The download handler could not keep or check what arrived.
            downloadHandler.Discard();
            SetOutcome(HttpRequestResult.DataProcessingError, Interlocked.Read(ref _liveCode), e.Message);
        }
        catch (OperationCanceledException) when (timeoutSource.IsCancellationRequested && !_cancel.IsCancellationRequested)
        {
            downloadHandler.Discard();
            SetOutcome(HttpRequestResult.ConnectionError, Interlocked.Read(ref _liveCode), "Request timeout");
        }
        catch (OperationCanceledException)
        {
            downloadHandler.Discard();
            SetOutcome(HttpRequestResult.ConnectionError, Interlocked.Read(ref _liveCode), "Request aborted");
        }
        catch (Exception e) when (e is HttpRequestException or IOException)
        {
            downloadHandler.Discard();
            SetOutcome(HttpRequestResult.ConnectionError, Interlocked.Read(ref _liveCode), Describe(e));
        }
        catch (Exception e) when (e is UnauthorizedAccessException)
        {
            downloadHandler.Discard();
            SetOutcome(HttpRequestResult.ConnectionError, 0, $"The body cannot be read: {e.Message}");
        }
        finally
        {
            // Disposing a reply whose body was not read to its end closes its connection instead of pooling it.
            response?.Dispose();
            watching.Cancel();
            await stallWatch.ConfigureAwait(false);
        }
    }

    /// <summary>Times the request out (through <paramref name="timeoutSource"/>) at the first span of <see cref="stallTimeout"/> that moved too little.</summary>
    private async Task WatchForStall(CancellationTokenSource timeoutSource, CancellationToken stop)
    {
        TimeSpan span = TimeSpan.FromSeconds(stallTimeout);
        long least = Math.Max(1, stallBytes);
        long last = 0;
        try
        {
            using var timer = new PeriodicTimer(span);
            while (await timer.WaitForNextTickAsync(stop).ConfigureAwait(false))
            {
                long moved = Interlocked.Read(ref _uploaded) + Interlocked.Read(ref _downloaded);
                if (moved - last < least)
                {
                    timeoutSource.Cancel();
                    return;
                }
                last = moved;
            }
        }
        catch (OperationCanceledException)
        {
            // The request ended first.
        }
    }

    private HttpRequestMessage BuildMessage(Uri address, string currentMethod, bool sendBody, bool sendCredentials)
    {
        var message = new HttpRequestMessage(new HttpMethod(currentMethod), address);
        HttpContent? content = null;
        if (sendBody && (_body != null || _bodyFile != null))
        {
            content = new ProgressContent(_body, _bodyFile, this);
        }
        else
        {
            Interlocked.Exchange(ref _uploadTotal, 0);
            bool bodyMethod = currentMethod is not (MethodGet or MethodHead);
            if (bodyMethod && _requestHeaders.Keys.Any(IsContentHeader))
            {
                content = new ByteArrayContent([]);
            }
        }
        foreach ((string name, string value) in _requestHeaders)
        {
            if (!sendCredentials && IsCredentialHeader(name))
            {
                continue;
            }
            if (IsContentHeader(name))
            {
                content?.Headers.TryAddWithoutValidation(name, value);
            }
            else
            {
                message.Headers.TryAddWithoutValidation(name, value);
            }
        }
        message.Content = content;
        return message;
    }

    private static bool IsContentHeader(string name) =>
        name.StartsWith("Content-", StringComparison.OrdinalIgnoreCase) || name.Equals("Expires", StringComparison.OrdinalIgnoreCase)
        || name.Equals("Last-Modified", StringComparison.OrdinalIgnoreCase) || name.Equals("Allow", StringComparison.OrdinalIgnoreCase);

    private void KeepHeaders(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (KeyValuePair<string, IEnumerable<string>> header in response.Headers.Concat(response.Content.Headers))
        {
            headers[header.Key] = string.Join(", ", header.Value);
        }
        lock (_gate)
        {
            _responseHeaders = headers;
        }
    }

    private static readonly string[] CredentialWords = ["auth", "token", "secret", "password", "credential", "session", "signature", "api-key", "apikey"];

    /// <summary>
    /// A header that carries who the caller is: Authorization, Proxy-Authorization, cookies, and any header whose name
    /// speaks of a credential (X-Auth-Token, X-Api-Key, X-Session-Id, ...). These never follow a redirect to another origin.
    /// </summary>
    internal static bool IsCredentialHeader(string name) =>
        name.Equals("Cookie", StringComparison.OrdinalIgnoreCase) || name.Equals("Cookie2", StringComparison.OrdinalIgnoreCase)
        || CredentialWords.Any(word => name.Contains(word, StringComparison.OrdinalIgnoreCase));

    /// <summary>Scheme, host and port are the same: the same origin.</summary>
    internal static bool SameOrigin(Uri a, Uri b) =>
        string.Equals(a.Scheme, b.Scheme, StringComparison.OrdinalIgnoreCase)
        && string.Equals(a.IdnHost, b.IdnHost, StringComparison.OrdinalIgnoreCase)
        && a.Port == b.Port;

    /// <summary>
    /// Why a redirect from one address to the next is not followed, or null when it may be: an https request never
    /// goes on over plain http, and a body is sent again (307, 308) only to the same origin.
    /// </summary>
    internal static string? RefusedRedirect(Uri from, Uri to, bool resendsBody)
    {
        if (from.Scheme == Uri.UriSchemeHttps && to.Scheme == Uri.UriSchemeHttp)
        {
            return $"Redirect from https to http refused: \"{to.GetLeftPart(UriPartial.Path)}\"";
        }
        if (resendsBody && !SameOrigin(from, to))
        {
            return $"Redirect that would send the body to another origin refused: \"{to.GetLeftPart(UriPartial.Path)}\"";
        }
        return null;
    }

    private static bool IsRedirect(int status) => status is 301 or 302 or 303 or 307 or 308;

    /// <summary>An absolute http(s) address, or one relative to <paramref name="baseAddress"/>.</summary>
    private static bool TryAddress(string text, Uri? baseAddress, out Uri? address)
    {
        address = null;
        // Only a text that begins with a scheme is absolute: "/next" is a path on the same server, not a file.
        Uri? absolute;
        if (HasScheme(text))
        {
            if (!Uri.TryCreate(text, UriKind.Absolute, out absolute))
            {
                return false;
            }
        }
        else if (baseAddress == null || !Uri.TryCreate(baseAddress, text, out absolute))
        {
            return false;
        }
        if (absolute.Scheme != Uri.UriSchemeHttp && absolute.Scheme != Uri.UriSchemeHttps)
        {
            return false;
        }
        address = absolute;
        return true;
    }

    private static bool HasScheme(string text)
    {
        int colon = text.IndexOf(':');
        if (colon <= 0 || !char.IsAsciiLetter(text[0]))
        {
            return false;
        }
        for (int i = 1; i < colon; i++)
        {
            if (!char.IsAsciiLetterOrDigit(text[i]) && text[i] is not ('+' or '-' or '.'))
            {
                return false;
            }
        }
        return true;
    }

    private static string Describe(Exception e)
    {
        if (e is HttpRequestException http)
        {
            switch (http.HttpRequestError)
            {
                case HttpRequestError.NameResolutionError:
                    return "Cannot resolve destination host";
                case HttpRequestError.ConnectionError when http.InnerException is SocketException { SocketErrorCode: SocketError.HostNotFound or SocketError.NoData }:
                    return "Cannot resolve destination host";
                case HttpRequestError.ConnectionError:
                    return "Cannot connect to destination host";
                case HttpRequestError.SecureConnectionError:
                    return "Secure connection failed: " + http.Message;
                case HttpRequestError.ResponseEnded:
                    return "The connection was cut before the whole reply arrived";
            }
        }
        if (e is IOException)
        {
            return "The connection was cut before the whole reply arrived";
        }
        return e.Message;
    }

    /// <summary>A body sent in blocks, counting what has gone for the upload progress.</summary>
    private sealed class ProgressContent : HttpContent
    {
        private readonly byte[]? _bytes;
        private readonly string? _file;
        private readonly HttpRequest _owner;

        public ProgressContent(byte[]? bytes, string? file, HttpRequest owner)
        {
            _bytes = bytes;
            _file = file;
            _owner = owner;
            Interlocked.Exchange(ref owner._uploaded, 0);
            Interlocked.Exchange(ref owner._uploadTotal, bytes?.LongLength ?? new FileInfo(file!).Length);
        }

        protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context, CancellationToken cancellationToken)
        {
            Stream source = _bytes != null ? new MemoryStream(_bytes, writable: false) : new FileStream(_file!, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, useAsync: true);
            await using (source.ConfigureAwait(false))
            {
                byte[] block = new byte[1 << 16];
                int read;
                while ((read = await source.ReadAsync(block, cancellationToken).ConfigureAwait(false)) > 0)
                {
                    await stream.WriteAsync(block.AsMemory(0, read), cancellationToken).ConfigureAwait(false);
                    Interlocked.Add(ref _owner._uploaded, read);
                }
            }
        }

        protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context) =>
            SerializeToStreamAsync(stream, context, CancellationToken.None);

        protected override bool TryComputeLength(out long length)
        {
            length = Interlocked.Read(ref _owner._uploadTotal);
            return true;
        }
    }
}

/// <summary>The operation of a sent <see cref="HttpRequest"/>: done once the request is.</summary>
public sealed class HttpRequestOperation : AsyncOperation, IPendingOperation
{
    internal HttpRequestOperation(HttpRequest request) { webRequest = request; }

    public HttpRequest webRequest { get; }

    bool IPendingOperation.Advance()
    {
        SetProgress(webRequest.downloadProgress);
        return webRequest.Publish();
    }

    internal void Finish()
    {
        PendingOperations.Remove(this);
        Complete();
    }
}

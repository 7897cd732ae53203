/*
 * Gives tests a real HTTP endpoint whose replies they script. The constructor starts the listener
 * and the accept loop, and each accepted connection gets its own Serve task. That task reads one
 * request, records it and awaits the handler, then reads the next from the same stream. The
 * handler answers through a ServerReply, which writes straight to the connection. Connections run
 * side by side, so what they share is a concurrent queue and a counter raised by interlocked
 * operations.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Engine.Testing;

/// <summary>A request as the test server read it off the wire.</summary>
public sealed record ServerRequest(string Method, string Target, IReadOnlyDictionary<string, string> Headers, byte[] Body)
{
    public string BodyText => Encoding.UTF8.GetString(Body);
}

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 over a TcpListener, for tests: each request goes to the handler, which writes
/// its reply (or misbehaves: waits, cuts the connection) through <see cref="ServerReply"/>. Several requests may share
/// a connection. It records every request and counts connections as they close.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers in parallel tests don't collide. The
    /// real number is known only once the listener has started, which the constructor sees to
    /// before anyone can read Port.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<ServerRequest, ServerReply, Task> _handler;
    private readonly CancellationTokenSource _stop = new();
    private int _closed;

    public LoopbackServer(Func<ServerRequest, ServerReply, Task> handler)
    {
        _handler = handler;
        _listener.Start();
        _ = AcceptLoop();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public ConcurrentQueue<ServerRequest> Requests { get; } = new();

    /// <summary>Connections the client closed (or that were cut).</summary>
    public int ClosedConnections => Volatile.Read(ref _closed);

    public string Url(string target) => $"http://127.0.0.1:{Port}{target}";

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception)
            {
                // Cancelling the token or stopping the listener makes the pending accept throw, so
                // an exception here is the normal way out of the loop.
                return;
            }
            // Not awaited, so a handler that waits on one connection doesn't hold up the next.
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            NetworkStream stream = client.GetStream();
            try
            {
                while (!_stop.IsCancellationRequested)
                {
                    ServerRequest? request = await ReadRequest(stream);
                    if (request == null)
                    {
                        break;
                    }
                    // Recorded before the handler runs, so a test can see a request whose handler
                    // is still waiting or cuts the connection.
                    Requests.Enqueue(request);
                    var reply = new ServerReply(stream);
                    await _handler(request, reply);
                    if (reply.IsCut)
                    {
                        break;
                    }
                }
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException)
            {
            }
        }
        // Raised after the using block has disposed the client, so a test that sees the new count
        // knows the server's end is closed.
        Interlocked.Increment(ref _closed);
    }

    /// <summary>
    /// Gives null when the client has closed or the first line is empty, which ends Serve's loop.
    /// "GET /a HTTP/1.1" splits into the method "GET" and the target "/a"; the version is dropped.
    /// </summary>
    private static async Task<ServerRequest?> ReadRequest(NetworkStream stream)
    {
        string? line = await ReadLine(stream);
        if (string.IsNullOrEmpty(line))
        {
            return null;
        }
        string[] parts = line.Split(' ');
        // Header names compare without case, as HTTP has them; a repeated name keeps its last
        // value.
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        while (await ReadLine(stream) is { Length: > 0 } header)
        {
            // Splits at the first colon only, so "Host: a:80" keeps the value "a:80".
            int colon = header.IndexOf(':');
            headers[header[..colon].Trim()] = header[(colon + 1)..].Trim();
        }
        byte[] body = [];
        if (headers.TryGetValue("Content-Length", out string? length) && int.Parse(length) is > 0 and int n)
        {
            body = new byte[n];
            // One read may return less than asked for. Taking exactly n bytes leaves the stream at
            // the start of the next request; a body cut short throws an EndOfStreamException,
            // which Serve catches as an IOException.
            await stream.ReadExactlyAsync(body);
        }
        return new ServerRequest(parts[0], parts[1], headers, body);
    }

    /// <summary>
    /// Reads a byte at a time so that nothing after the newline is consumed: a buffering reader
    /// could swallow the body or the next request. Null means the stream ended with nothing read,
    /// while a blank line gives an empty string.
    /// </summary>
    private static async Task<string?> ReadLine(NetworkStream stream)
    {
        var bytes = new List<byte>();
        byte[] one = new byte[1];
        while (true)
        {
            int read = await stream.ReadAsync(one);
            if (read == 0)
            {
                return bytes.Count == 0 ? null : Encoding.ASCII.GetString(bytes.ToArray());
            }
            if (one[0] == '\n')
            {
                return Encoding.ASCII.GetString(bytes.ToArray()).TrimEnd('\r');
            }
            bytes.Add(one[0]);
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}

/// <summary>How the handler answers one request.</summary>
public sealed class ServerReply(NetworkStream stream)
{
    public bool IsCut { get; private set; }

    public Task Send(int status, string body, params (string Name, string Value)[] headers) =>
        Send(status, Encoding.UTF8.GetBytes(body), headers);

    public async Task Send(int status, byte[] body, params (string Name, string Value)[] headers)
    {
        // The length counts encoded bytes, not characters, which is why the string overload
        // encodes first.
        await SendHead(status, body.Length, headers);
        await stream.WriteAsync(body);
    }

    /// <summary>The status line and headers, with a Content-Length (none when negative).</summary>
    public async Task SendHead(int status, long contentLength, params (string Name, string Value)[] headers)
    {
        var head = new StringBuilder($"HTTP/1.1 {status} {Reason(status)}\r\n");
        if (contentLength >= 0)
        {
            head.Append($"Content-Length: {contentLength}\r\n");
        }
        foreach ((string name, string value) in headers)
        {
            head.Append($"{name}: {value}\r\n");
        }
        head.Append("\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()));
    }

    /// <summary>
    /// Sends raw bytes with no framing, so after SendHead a handler can send a body in pieces or
    /// stop short of the announced length.
    /// </summary>
    public async Task Write(byte[] bytes)
    {
        await stream.WriteAsync(bytes);
        await stream.FlushAsync();
    }

    /// <summary>Closes the connection without a further word.</summary>
    public void Cut()
    {
        // Serve checks this flag once the handler returns, and leaves its loop instead of reading
        // from a socket that is shut down.
        IsCut = true;
        stream.Socket.Shutdown(SocketShutdown.Both);
    }

    private static string Reason(int status) => status switch
    {
        200 => "OK",
        301 => "Moved Permanently",
        302 => "Found",
        307 => "Temporary Redirect",
        404 => "Not Found",
        500 => "Internal Server Error",
        503 => "Service Unavailable",
        _ => "Status",
    };
}

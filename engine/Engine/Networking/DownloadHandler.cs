using System.Text;

namespace Engine.Networking;

/// <summary>
/// Where the body of a reply goes while it arrives. The request feeds it on a worker thread; what it offers the
/// caller (<see cref="data"/>, <see cref="text"/>, a bundle) is read once the request is done.
/// </summary>
public abstract class DownloadHandler : IDisposable
{
    private string? _charset;

    /// <summary>The bytes of the reply, when this handler keeps them (empty otherwise).</summary>
    public virtual byte[] data => [];

    /// <summary>The reply as text, decoded by the charset of its Content-Type (UTF-8 when it names none or an unknown one).</summary>
    public string text
    {
        get
        {
            byte[] bytes = data;
            Encoding encoding = Encoding.UTF8;
            if (_charset != null)
            {
                try
                {
                    encoding = Encoding.GetEncoding(_charset);
                }
                catch (ArgumentException)
                {
                    // An unknown charset reads as UTF-8.
                }
            }
            ReadOnlySpan<byte> preamble = encoding.Preamble;
            ReadOnlySpan<byte> body = bytes;
            if (preamble.Length > 0 && body.StartsWith(preamble))
            {
                body = body[preamble.Length..];
            }
            return encoding.GetString(body);
        }
    }

    /// <summary>A reply starts: its status, its Content-Type charset and its announced length (-1 when unknown).</summary>
    internal virtual void Begin(int status, string? charset, long contentLength) => _charset = charset;

    /// <summary>A piece of the body.</summary>
    internal abstract void Receive(ReadOnlySpan<byte> piece);

    /// <summary>
    /// The whole body of a successful reply has arrived: check and keep it. A body that fails its checks throws
    /// <see cref="InvalidDataException"/>, and the request ends with a data processing error.
    /// </summary>
    internal virtual void Complete() { }

    /// <summary>The body of a reply that is not kept (an error status, an interrupted transfer, a redirect).</summary>
    internal virtual void Discard() { }

    /// <summary>Stops taking the body: what arrived so far is dropped (a redirect follows, or the transfer failed).</summary>
    internal virtual void Reset() { }

    public virtual void Dispose() { }
}

/// <summary>Keeps the reply in memory.</summary>
public sealed class DownloadHandlerBuffer : DownloadHandler
{
    private MemoryStream _buffer = new();
    private byte[]? _data;

    public override byte[] data
    {
        get
        {
            lock (this)
            {
                return _data ??= _buffer.ToArray();
            }
        }
    }

    internal override void Begin(int status, string? charset, long contentLength)
    {
        base.Begin(status, charset, contentLength);
        Reset();
    }

    internal override void Receive(ReadOnlySpan<byte> piece)
    {
        lock (this)
        {
            _buffer.Write(piece);
            _data = null;
        }
    }

    internal override void Reset()
    {
        lock (this)
        {
            _buffer = new MemoryStream();
            _data = null;
        }
    }
}

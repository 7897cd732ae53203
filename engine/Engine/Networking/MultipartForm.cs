using System.Security.Cryptography;
using System.Text;

namespace Engine.Networking;

/// <summary>
/// A multipart/form-data body: text fields and file parts in the order they are added, each with its own headers,
/// between boundaries that occur in no part. <see cref="Build"/> gives the bytes and the content type to send them with.
/// </summary>
public sealed class MultipartForm
{
    private readonly List<(string name, string? fileName, string? contentType, byte[] data)> _parts = new();

    /// <summary>The parts' field names, in order.</summary>
    public IEnumerable<string> FieldNames => _parts.Select(p => p.name);

    /// <summary>Adds a text field, sent as UTF-8.</summary>
    /// <exception cref="ArgumentException">The name is empty, or holds a quote or a line break.</exception>
    public MultipartForm AddField(string name, string value)
    {
        CheckName(name, nameof(name));
        _parts.Add((name, null, null, Encoding.UTF8.GetBytes(value ?? "")));
        return this;
    }

    /// <summary>Adds a file part with its file name and content type (an empty one is sent as application/octet-stream).</summary>
    /// <exception cref="ArgumentException">A name is empty, or holds a quote or a line break; the content type holds a line break.</exception>
    public MultipartForm AddFile(string name, string fileName, string contentType, byte[] data)
    {
        CheckName(name, nameof(name));
        CheckName(fileName, nameof(fileName));
        if (contentType != null && contentType.AsSpan().IndexOfAny('\r', '\n') >= 0)
            throw new ArgumentException("A part's content type is a text without line breaks.", nameof(contentType));
        ArgumentNullException.ThrowIfNull(data);
        _parts.Add((name, fileName, string.IsNullOrEmpty(contentType) ? "application/octet-stream" : contentType, data));
        return this;
    }

    /// <summary>The body and its content type ("multipart/form-data; boundary=…").</summary>
    public (byte[] body, string contentType) Build()
    {
        string boundary = Boundary();
        using var body = new MemoryStream();
        void Write(string s)
        {
            var bytes = Encoding.UTF8.GetBytes(s);
            body.Write(bytes, 0, bytes.Length);
        }
        foreach (var (name, fileName, contentType, data) in _parts)
        {
            Write($"--{boundary}\r\n");
            Write(fileName == null
                ? $"Content-Disposition: form-data; name=\"{name}\"\r\n"
                : $"Content-Disposition: form-data; name=\"{name}\"; filename=\"{fileName}\"\r\nContent-Type: {contentType}\r\n");
            Write("\r\n");
            body.Write(data, 0, data.Length);
            Write("\r\n");
        }
        Write($"--{boundary}--\r\n");
        return (body.ToArray(), $"multipart/form-data; boundary={boundary}");

        // A boundary no part contains (drawn again in the unlikely case one does).
        string Boundary()
        {
            while (true)
            {
                string candidate = "----PimoForm" + Convert.ToHexString(RandomNumberGenerator.GetBytes(12));
                var probe = Encoding.ASCII.GetBytes(candidate);
                if (!_parts.Any(p => p.data.AsSpan().IndexOf(probe) >= 0)) return candidate;
            }
        }
    }

    private static void CheckName(string name, string parameter)
    {
        if (string.IsNullOrEmpty(name) || name.IndexOfAny(['"', '\r', '\n']) >= 0)
            throw new ArgumentException("A part's name is a text without quotes or line breaks.", parameter);
    }
}

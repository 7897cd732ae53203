using System.Text;

namespace Engine;

/// <summary>A packaged text or binary file: its bytes, and its text decoded as UTF-8 (a leading byte-order mark dropped).</summary>
public sealed class TextAsset : EngineObject
{
    private readonly byte[] _bytes;
    private string? _text;

    public TextAsset(string text)
    {
        _text = text ?? "";
        _bytes = Encoding.UTF8.GetBytes(_text);
    }

    public TextAsset(byte[] bytes)
    {
        _bytes = bytes ?? [];
    }

    /// <summary>The file's contents as UTF-8 text.</summary>
    public string text => _text ??= Decode(_bytes);

    /// <summary>The file's raw bytes (a copy, so the asset stays unchanged).</summary>
    public byte[] bytes => (byte[])_bytes.Clone();

    /// <summary>The length of the file in bytes.</summary>
    public long dataSize => _bytes.LongLength;

    public override string ToString() => text;

    private static string Decode(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            span = span[3..];
        }
        return Encoding.UTF8.GetString(span);
    }
}

namespace Engine.Testing;

/// <summary>
/// A write-only stream over another that takes only so many bytes, then fails as a full disk does ("No space left on
/// device"). Tests hand it to <c>HeadlessHost.SetFileWriteWrapper</c> to see what a failed save keeps.
/// </summary>
public sealed class FullDiskStream(Stream inner, int room) : Stream
{
    public const string Message = "No space left on device";

    private int _room = room;

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        int fits = Math.Min(_room, buffer.Length);
        inner.Write(buffer[..fits]);
        _room -= fits;
        if (fits < buffer.Length) throw new IOException(Message);
    }

    public override void Flush() => inner.Flush();
    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => inner.Length;
    public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
}

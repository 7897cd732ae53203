namespace Engine;

/// <summary>
/// Replaces a file's contents so that a reader finds either the old bytes or the new ones, never a mix:
/// the bytes go to a temporary file in the same folder, are flushed to the disk, and the temporary file is
/// then renamed over the target. On any failure the temporary file is removed and the target is untouched.
/// </summary>
internal static class AtomicFile
{
    /// <summary>Wraps the temporary file's stream; tests use it to make a write fail part-way, as a full disk does.</summary>
    internal static Func<Stream, Stream>? wrapStreamForTests;

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        var temp = Path.Combine(folder, "." + Path.GetFileName(path) + ".tmp-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                var stream = wrapStreamForTests?.Invoke(file) ?? file;
                stream.Write(bytes);
                stream.Flush();
                // Rename is only atomic for bytes that are on the disk; otherwise a power cut could leave a
                // renamed but empty file in place of the old one.
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}

using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Replaces a file's contents so that a reader finds either the old bytes or the new ones, never a mix:
/// the bytes go to a temporary file in the same folder, are flushed to the disk, and the temporary file is
/// then renamed over the target, and the folder itself is synced so the rename survives a power cut. On any failure
/// the temporary file is removed and the target is untouched. A temporary file is named
/// "." + name + ".tmp-" + 8 characters. It is held open, shared for reading only (which refuses the unshared opening
/// of <see cref="StaleFiles.TryDelete"/>, in this process or another), from its creation until it has been renamed,
/// so one that can be opened unshared is a dead write's. One left by a process that was killed mid-write is removed by
/// <see cref="RemoveLeftovers"/> once it is older than <see cref="LeftoverAge"/>, or by a store's own clearing through
/// <see cref="StaleFiles.TryDelete"/>, which passes over a locked one.
/// </summary>
public static partial class AtomicFile
{
    private const string TemporaryMark = ".tmp-";

    /// <summary>How long a temporary file is left alone after it was last written: another process may be writing it.</summary>
    public static readonly TimeSpan LeftoverAge = TimeSpan.FromMinutes(1);

    /// <summary>
    /// Removes the temporary files that writes of <paramref name="path"/> left behind, those last written longer than
    /// <see cref="LeftoverAge"/> ago; returns how many.
    /// </summary>
    public static int RemoveLeftovers(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        if (!Directory.Exists(folder))
            return 0;
        int removed = 0;
        string[] leftovers;
        try
        {
            leftovers = Directory.GetFiles(folder, "." + Path.GetFileName(path) + TemporaryMark + "*");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
        var before = DateTime.UtcNow - LeftoverAge;
        foreach (var leftover in leftovers)
        {
            DateTime written;
            try
            {
                written = File.GetLastWriteTimeUtc(leftover);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue;
            }
            if (written > before)
                continue;
            if (TryDelete(leftover))
                removed++;
        }
        return removed;
    }

    /// <summary>Wraps the temporary file's stream; tests use it to make a write fail part-way, as a full disk does.</summary>
    internal static Func<Stream, Stream>? wrapStreamForTests;

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        // A span cannot be captured by the writer; the array is the caller's or a copy.
        var copy = bytes.ToArray();
        Write(path, stream => stream.Write(copy));
    }

    /// <summary>As <see cref="WriteAllBytes"/>, the new contents written into the temporary file's stream by <paramref name="write"/>.</summary>
    /// <remarks>
    /// Another process that clears leftovers may, in the instant between the temporary file's creation and its lock,
    /// take the lock and remove the file as dead. The write then begins again in a new temporary file (so
    /// <paramref name="write"/> may run more than once), at most <see cref="Attempts"/> times.
    /// </remarks>
    /// <param name="path">The file to replace.</param>
    /// <param name="write">Writes the new contents into the temporary file's stream.</param>
    /// <param name="unixCreateMode">The permissions the file is made with on POSIX systems (null: the usual ones).</param>
    public static void Write(string path, Action<Stream> write, UnixFileMode? unixCreateMode = null)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = TemporaryShare };
        if (unixCreateMode is { } mode && !OperatingSystem.IsWindows())
            options.UnixCreateMode = mode;
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        for (int attempt = 1; ; attempt++)
        {
            var temp = Path.Combine(folder, "." + Path.GetFileName(path) + TemporaryMark + Guid.NewGuid().ToString("N")[..8]);
            FileStream file;
            try
            {
                file = new FileStream(temp, options);
            }
            catch (IOException e) when (attempt < Attempts && e is not (FileNotFoundException or DirectoryNotFoundException or PathTooLongException))
            {
                // Made, but its lock was taken by a clearer in the instant before ours (the clearer removes it), or
                // refused by the disk, which the next attempts then tell again.
                continue;
            }
            catch
            {
                TryDelete(temp);
                throw;
            }
            try
            {
                using (file)
                {
                    var stream = wrapStreamForTests?.Invoke(file) ?? file;
                    write(stream);
                    stream.Flush();
                    // Rename is only atomic for bytes that are on the disk; otherwise a power cut could leave a
                    // renamed but empty file in place of the old one.
                    file.Flush(flushToDisk: true);
                    // Renamed while still held, so that no clearer finds it unlocked before it has its real name.
                    // Windows renames no open file: there it is closed first, and a clearer that takes it in that
                    // moment is covered by the next attempt.
                    if (OperatingSystem.IsWindows())
                        file.Dispose();
                    try
                    {
                        File.Move(temp, path, overwrite: true);
                    }
                    catch (FileNotFoundException) when (attempt < Attempts && !File.Exists(temp))
                    {
                        // Removed by a clearer that took its lock before this write did.
                        continue;
                    }
                }
            }
            catch
            {
                TryDelete(temp);
                throw;
            }
            break;
        }
        SyncFolder(folder);
    }

    /// <summary>How many times a write begins again in a new temporary file that a clearer removed under it.</summary>
    internal const int Attempts = 5;

    // Shared for reading only: a clearer's unshared opening is refused (on POSIX systems the file holds a shared lock,
    // which refuses the clearer's exclusive one), while a reader of the renamed file in the moment before it is
    // closed is not.
    private const FileShare TemporaryShare = FileShare.Read;

    /// <summary>
    /// Makes a rename in the folder durable. Only POSIX systems need it (elsewhere the file system journals the
    /// rename itself); it is best effort, as the new contents are already in place when it runs.
    /// </summary>
    private static void SyncFolder(string folder)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD()))
            return;
        try
        {
            int fd = PosixOpen(folder, 0);
            if (fd < 0)
                return;
            _ = PosixFsync(fd);
            _ = PosixClose(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int PosixOpen(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int PosixFsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int PosixClose(int fd);

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}

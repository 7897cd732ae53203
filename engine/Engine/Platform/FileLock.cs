namespace Engine;

/// <summary>
/// A lock that copies of the app sharing a data folder take around a read and write of one of its files: an empty
/// file opened unshared, which locks it against every other opening, in this process or another, until it is closed.
/// The system releases it when the process that holds it ends, killed or not. The file holds nothing and is left in
/// place: removing it would let two copies lock two different files.
/// </summary>
public static class FileLock
{
    /// <summary>
    /// Opens the lock file at <paramref name="path"/> unshared (made if it is not there, with
    /// <paramref name="unixCreateMode"/> on POSIX systems), waiting up to <paramref name="wait"/> while another holder
    /// keeps it; disposing the stream releases it.
    /// </summary>
    /// <exception cref="IOException">Another holder kept it for all of <paramref name="wait"/>, or the disk refused it.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be opened (a folder in its place, say).</exception>
    public static FileStream Take(string path, TimeSpan wait, UnixFileMode? unixCreateMode = null)
    {
        // Opened for reading only: the lock needs no more, so a lock file that may not be written (left by a copy run as
        // another user, say, or marked read-only) still locks, where one opened for writing would refuse every save.
        var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.Read, Share = FileShare.None };
        if (unixCreateMode is { } mode && !OperatingSystem.IsWindows())
            options.UnixCreateMode = mode;
        var waitUntil = DateTime.UtcNow + wait;
        while (true)
        {
            try
            {
                return new FileStream(path, options);
            }
            catch (IOException e) when (e is not (FileNotFoundException or DirectoryNotFoundException or PathTooLongException)
                                        && DateTime.UtcNow < waitUntil)
            {
                Thread.Sleep(5);
            }
        }
    }
}

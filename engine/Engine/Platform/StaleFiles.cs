namespace Engine;

/// <summary>Leftovers of a write that a kill stopped: temporary files no process holds open any more.</summary>
public static class StaleFiles
{
    /// <summary>
    /// Deletes the file unless a writer holds it open (writers of temporary files open them unshared, which locks them
    /// against every other opening, in this process or another). True when it was deleted; false when it is in use,
    /// gone already, or cannot be removed (a warning then).
    /// </summary>
    public static bool TryDelete(string path)
    {
        try
        {
            using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            {
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // In use by a writer, or gone.
            return false;
        }
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Could not remove the leftover file {path}: {e.Message}");
            return false;
        }
    }
}

using Engine;

namespace Engine.Tests.Platform;

/// <summary>
/// A fresh, empty data folder for one test: the persistent data path, the preferences and the device id all
/// point into it, and console output is silenced through a <see cref="LogRecorder"/>. Dispose puts the
/// defaults back and deletes the folder.
/// </summary>
internal sealed class DataFolder : IDisposable
{
    public string path { get; } = Path.Combine(Path.GetTempPath(), "pimo-tests-" + Guid.NewGuid().ToString("N"));

    public LogRecorder log { get; } = new();

    public DataFolder()
    {
        Directory.CreateDirectory(path);
        Application.SetPersistentDataPath(path);
        PlayerPrefs.SetStorageFolder(null);
    }

    public string prefsFile => Path.Combine(path, PlayerPrefs.FileName);

    /// <summary>Forgets everything in memory, as a new run of the app would.</summary>
    public static void Restart() => PlayerPrefs.ResetUnsaved();

    public void Dispose()
    {
        AtomicFile.wrapStreamForTests = null;
        PlayerPrefs.lockWaitForTests = null;
        PlayerPrefs.ResetUnsaved();
        Application.SetPersistentDataPath(null);
        log.Dispose();
        try
        {
            Directory.Delete(path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

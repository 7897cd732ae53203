using System.Text;
using System.Text.Json;
using Engine;
using Engine.Scenes;
using PimoParents;

namespace PimoWebService;

/// <summary>
/// Secrets of the signed-in account (the web-service tokens), kept apart from the plain preferences: one small
/// JSON file under the user's data folder, in a folder and file that only the user may read or write. Values are
/// never logged. A write replaces the file whole (<see cref="AtomicFile"/>), so a crash leaves the old file or the new
/// one, not half of one. Two copies of the app may share the data folder: a change reads the file, changes it and
/// writes it under the lock of "keys.json.lock" (<see cref="FileLock"/>), so neither loses the other's keys.
/// </summary>
public static class ProtectedKeyStore
{
    public const string FolderName = "Protected";
    public const string FileName = "keys.json";

    private const UnixFileMode UserOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode UserOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    // The temporary file of the writes of earlier builds, one name for every copy of the app.
    private const string OldTemporaryMark = ".new";
    private const string LockMark = ".lock";

    /// <summary>How long a change waits for another copy of the app to finish its own.</summary>
    private static readonly TimeSpan LockWait = TimeSpan.FromSeconds(5);

    private static readonly object Gate = new();

    public static string FolderPath => Path.Combine(Application.persistentDataPath, FolderName);

    public static string FilePath => Path.Combine(FolderPath, FileName);

    /// <summary>
    /// Removes the temporary files of writes that a kill stopped (".keys.json.tmp-…", and "keys.json.new" of earlier
    /// builds), passing over one a write holds open. Runs at start-up; the store itself is untouched. True when one was
    /// removed.
    /// </summary>
    [StartupHook(StartupGroup.AfterCodeLoad)]
    public static bool ClearStaleTemporary()
    {
        lock (Gate)
        {
            bool removed = false;
            try
            {
                if (!Directory.Exists(FolderPath)) return false;
                foreach (string temporary in Directory.GetFiles(FolderPath, "." + FileName + ".tmp-*").Append(FilePath + OldTemporaryMark))
                    removed |= File.Exists(temporary) && StaleFiles.TryDelete(temporary);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"The unfinished writes of the protected key store could not be cleared ({e.GetType().Name}).", ParentsContext.Store);
            }
            return removed;
        }
    }

    /// <summary>The value stored under the key, or null when there is none (or the store cannot be read).</summary>
    public static string? GetString(string key)
    {
        lock (Gate)
        {
            return Read().TryGetValue(key, out string? value) ? value : null;
        }
    }

    public static bool HasKey(string key) => GetString(key) is not null;

    /// <summary>Stores the value under the key; null or empty deletes the key. False when the store could not be written.</summary>
    public static bool SetString(string key, string? value) => SetStrings((key, value));

    /// <summary>
    /// Stores several values in one write (null or empty deletes a key): a kill leaves either all of them changed or
    /// none. False when the store could not be written.
    /// </summary>
    public static bool SetStrings(params ReadOnlySpan<(string Key, string? Value)> entries)
    {
        lock (Gate)
        {
            string path = FilePath;
            bool deletesOnly = true;
            foreach ((_, string? value) in entries) deletesOnly &= string.IsNullOrEmpty(value);
            // Nothing to delete in a store never written: nothing is made for it.
            if (deletesOnly && !File.Exists(path)) return true;
            FileStream held;
            try
            {
                PrepareFolder();
                held = FileLock.Take(path + LockMark, LockWait, OperatingSystem.IsWindows() ? null : UserOnlyFile);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"The protected key store '{path}' cannot be written ({e.GetType().Name}); the change is lost.", ParentsContext.Store);
                return false;
            }
            using (held)
            {
                // Read again under the lock: what another copy of the app wrote is kept.
                var values = Read();
                bool changed = false;
                foreach ((string key, string? value) in entries)
                {
                    if (string.IsNullOrEmpty(value))
                    {
                        changed |= values.Remove(key);
                    }
                    else if (!values.TryGetValue(key, out string? old) || old != value)
                    {
                        values[key] = value;
                        changed = true;
                    }
                }
                return !changed || Write(values);
            }
        }
    }

    public static bool DeleteKey(string key) => SetString(key, null);

    private static Dictionary<string, string> Read()
    {
        string path = FilePath;
        try
        {
            if (!File.Exists(path)) return new Dictionary<string, string>(StringComparer.Ordinal);
            if (!OperatingSystem.IsWindows() && File.GetUnixFileMode(path) != UserOnlyFile)
            {
                // Someone widened it: narrow it again before reading the secrets out.
                File.SetUnixFileMode(path, UserOnlyFile);
            }
            var values = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path, Encoding.UTF8));
            return values is null
                ? new Dictionary<string, string>(StringComparer.Ordinal)
                : new Dictionary<string, string>(values.Where(kv => !string.IsNullOrEmpty(kv.Value)), StringComparer.Ordinal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Debug.LogError($"The protected key store '{path}' cannot be read ({e.GetType().Name}); its keys count as absent.", ParentsContext.Store);
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }
    }

    private static void PrepareFolder()
    {
        if (OperatingSystem.IsWindows())
        {
            // The user's data folder is the user's own there; no wider rights are given.
            Directory.CreateDirectory(FolderPath);
        }
        else
        {
            Directory.CreateDirectory(FolderPath, UserOnlyFolder);
            File.SetUnixFileMode(FolderPath, UserOnlyFolder);
        }
    }

    private static bool Write(Dictionary<string, string> values)
    {
        string path = FilePath;
        try
        {
            byte[] bytes = JsonSerializer.SerializeToUtf8Bytes(values);
            AtomicFile.Write(path, stream => stream.Write(bytes), OperatingSystem.IsWindows() ? null : UserOnlyFile);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"The protected key store '{path}' cannot be written ({e.GetType().Name}); the change is lost.", ParentsContext.Store);
            return false;
        }
    }
}

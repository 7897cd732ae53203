using System.Text;
using System.Text.Json;
using Engine;
using Engine.Scenes;
using PimoParents;

namespace PimoWebService;

/// <summary>
/// Secrets of the signed-in account (the web-service tokens), kept apart from the plain preferences: one small
/// JSON file under the user's data folder, in a folder and file that only the user may read or write. Values are
/// never logged. A write replaces the file whole, so a crash leaves the old file or the new one, not half of one.
/// </summary>
public static class ProtectedKeyStore
{
    public const string FolderName = "Protected";
    public const string FileName = "keys.json";

    private const UnixFileMode UserOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode UserOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    private static readonly object Gate = new();

    public static string FolderPath => Path.Combine(Application.persistentDataPath, FolderName);

    public static string FilePath => Path.Combine(FolderPath, FileName);

    /// <summary>
    /// Removes the temporary file of a write that a kill stopped ("keys.json.new"), unless a write holds it open. Runs
    /// at start-up; the store itself is untouched.
    /// </summary>
    [StartupHook(StartupGroup.AfterCodeLoad)]
    public static bool ClearStaleTemporary()
    {
        string temporary = FilePath + ".new";
        lock (Gate)
        {
            return File.Exists(temporary) && StaleFiles.TryDelete(temporary);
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
    public static bool SetString(string key, string? value)
    {
        lock (Gate)
        {
            var values = Read();
            if (string.IsNullOrEmpty(value))
            {
                if (!values.Remove(key)) return true;
            }
            else
            {
                values[key] = value;
            }
            return Write(values);
        }
    }

    /// <summary>
    /// Stores several values in one write (null or empty deletes a key): a kill leaves either all of them changed or
    /// none. False when the store could not be written.
    /// </summary>
    public static bool SetStrings(params ReadOnlySpan<(string Key, string? Value)> entries)
    {
        lock (Gate)
        {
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

    private static bool Write(Dictionary<string, string> values)
    {
        string folder = FolderPath, path = FilePath, temporary = path + ".new";
        try
        {
            if (OperatingSystem.IsWindows())
            {
                // The user's data folder is the user's own there; no wider rights are given.
                Directory.CreateDirectory(folder);
            }
            else
            {
                Directory.CreateDirectory(folder, UserOnlyFolder);
                File.SetUnixFileMode(folder, UserOnlyFolder);
            }
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UserOnlyFile;
            File.Delete(temporary);
            using (var stream = new FileStream(temporary, options))
            {
                stream.Write(JsonSerializer.SerializeToUtf8Bytes(values));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"The protected key store '{path}' cannot be written ({e.GetType().Name}); the change is lost.", ParentsContext.Store);
            try { File.Delete(temporary); } catch (Exception) { }
            return false;
        }
    }
}

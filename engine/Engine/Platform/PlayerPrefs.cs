using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The key-value preference store: int, float and string values by key, kept in one JSON file,
/// "prefs.json" in <see cref="Application.persistentDataPath"/>.
/// </summary>
/// <remarks>
/// <para>The file is read on the first access and written by <see cref="Save"/>. The host does not call
/// Save itself: <see cref="Application.NotifyQuitting"/>, which a host calls when the app shuts down, saves
/// whatever changed. Writes are atomic (see <see cref="AtomicFile"/>): a failed write logs an error and keeps
/// both the previous file and the values in memory, so a later Save can try again.</para>
/// <para>Two copies of the app may share the data folder. Save writes only this copy's own changes (the keys it set
/// or deleted since it read the file or last saved): under the lock of "prefs.json.lock" (held unshared, which locks
/// it against every other copy) it reads the file again, applies those changes to what it finds, writes the result and
/// keeps it in memory. So two copies that change different keys keep both, and a key one copy deleted stays deleted
/// when the other saves; for a key both changed, the copy that saved last wins.</para>
/// <para>A damaged file is moved aside as "prefs.json.corrupt-&lt;UTC time&gt;", reported with one warning,
/// and the store starts empty. Each value has one type: a Get of another type answers its default, and a Set
/// of any type replaces what the key held.</para>
/// <para>File shape: <c>{ "version": 1, "entries": { "key": { "type": "int", "value": 3 }, … } }</c>, types
/// "int", "float" and "string"; a float that is not finite is written as the string "NaN", "Infinity" or
/// "-Infinity".</para>
/// </remarks>
public static class PlayerPrefs
{
    internal const string FileName = "prefs.json";
    private const int FormatVersion = 1;

    private static readonly Lock Gate = new();
    private static Dictionary<string, object> s_values = new(StringComparer.Ordinal);
    private static bool s_loaded;

    // This copy's own changes since it read the file or last saved: the value set, or Deleted. Save applies them to
    // the file as it then is, so that another copy's changes are kept.
    private static Dictionary<string, object> s_changes = new(StringComparer.Ordinal);
    private static readonly object Deleted = new();

    /// <summary>How long Save waits for another copy of the app to finish its save.</summary>
    internal static readonly TimeSpan LockWait = TimeSpan.FromSeconds(5);

    /// <summary>Tests shorten the wait for the lock with it (null: <see cref="LockWait"/>).</summary>
    internal static TimeSpan? lockWaitForTests;
    private static string? s_folderOverride;
    private static string? s_loadedPath;

    // Set when the file exists but could not be read (not damaged, just unreadable). Saving would then replace
    // values we never saw, so Save refuses until the store is pointed somewhere else.
    private static bool s_unreadable;

    // Problems found while holding the lock are logged after it is released, so that a log handler may use
    // the preferences itself and no lock is held while foreign code runs.
    private static readonly List<(LogType Type, string Text)> Reports = [];

    private readonly ref struct Held
    {
        public void Dispose()
        {
            Gate.Exit();
            FlushReports();
        }
    }

    private static Held Hold()
    {
        Gate.Enter();
        return new Held();
    }

    private static void Report(LogType type, string text) => Reports.Add((type, text));

    private static void FlushReports()
    {
        if (Gate.IsHeldByCurrentThread)
            return;
        (LogType Type, string Text)[] reports;
        lock (Gate)
        {
            if (Reports.Count == 0)
                return;
            reports = [.. Reports];
            Reports.Clear();
        }
        foreach (var (type, text) in reports)
            Debug.LogFormat(type, null, "{0}", text);
    }

    /// <summary>The full path of the preference file in use.</summary>
    internal static string filePath
    {
        get
        {
            lock (Gate)
                return s_loadedPath ?? Path.Combine(s_folderOverride ?? Application.persistentDataPath, FileName);
        }
    }

    /// <summary>
    /// Points the store at another folder (null: back to <see cref="Application.persistentDataPath"/>).
    /// Values in memory are dropped unsaved and the file there is read on the next access.
    /// </summary>
    internal static void SetStorageFolder(string? folder)
    {
        lock (Gate)
        {
            s_folderOverride = folder;
            ResetUnsaved();
        }
    }

    internal static void OnPersistentDataPathChanged()
    {
        lock (Gate)
        {
            if (s_folderOverride is null)
                ResetUnsaved();
        }
    }

    /// <summary>Forgets the values in memory without saving; the next access reads the file again.</summary>
    internal static void ResetUnsaved()
    {
        lock (Gate)
        {
            s_values = new Dictionary<string, object>(StringComparer.Ordinal);
            s_loaded = false;
            s_changes = new Dictionary<string, object>(StringComparer.Ordinal);
            s_unreadable = false;
            s_loadedPath = null;
        }
    }

    public static int GetInt(string key, int defaultValue = 0) => Get(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => Get(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => Get(key, defaultValue);

    public static void SetInt(string key, int value) => Set(key, value);

    public static void SetFloat(string key, float value) => Set(key, value);

    public static void SetString(string key, string? value) => Set(key, value ?? "");

    /// <summary>
    /// Reads the file now, on the calling thread, unless it was read already: a host calls it on a worker while its
    /// window opens, so that the first read on the main thread finds the values in memory. A problem with the file is
    /// reported as the first read would report it.
    /// </summary>
    public static void ReadAhead()
    {
        using (Hold())
        {
            EnsureLoaded();
        }
    }

    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        using (Hold())
        {
            EnsureLoaded();
            return s_values.ContainsKey(key);
        }
    }

    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        using (Hold())
        {
            EnsureLoaded();
            // Recorded even for a key this copy does not hold: another copy may have saved it since.
            s_values.Remove(key);
            s_changes[key] = Deleted;
        }
    }

    public static void DeleteAll()
    {
        using (Hold())
        {
            EnsureLoaded();
            foreach (var key in s_values.Keys)
                s_changes[key] = Deleted;
            s_values.Clear();
        }
    }

    /// <summary>
    /// Writes this copy's changes since it read the file or last saved, when there are any: under the file's lock the
    /// file is read again, the changes are applied to what it holds (what another copy of the app saved meanwhile is
    /// kept), and the result is written and becomes the values in memory.
    /// </summary>
    /// <returns>True when the file holds this copy's changes afterwards.</returns>
    public static bool Save()
    {
        using (Hold())
        {
            if (s_changes.Count == 0)
                return true;
            var path = CurrentPath();
            if (s_unreadable)
            {
                Report(LogType.Error, $"Preferences not saved: {path} exists but could not be read, and saving would replace it.");
                return false;
            }
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                using (FileLock.Take(path + LockMark, lockWaitForTests ?? LockWait))
                {
                    if (ReadForSave(path) is not { } values)
                        return false;
                    foreach (var (key, value) in s_changes)
                    {
                        if (ReferenceEquals(value, Deleted))
                            values.Remove(key);
                        else
                            values[key] = value;
                    }
                    AtomicFile.WriteAllBytes(path, Serialize(values));
                    s_values = values;
                    s_changes.Clear();
                    return true;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Report(LogType.Error, $"Preferences not saved to {path}: {Sentence(e.Message)} The previous file is kept; the values stay in memory.");
                return false;
            }
        }
    }

    internal const string LockMark = ".lock";

    // The file as it is now, under its lock: what this copy's changes are applied to. A damaged file is set aside first,
    // as on the first read; null (reported) when the file cannot be read or set aside, as saving would then replace it.
    private static Dictionary<string, object>? ReadForSave(string path)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
                return new Dictionary<string, object>(StringComparer.Ordinal);
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report(LogType.Error, $"Preferences not saved: {path} could not be read again ({Sentence(e.Message)}) and saving would replace it. The values stay in memory.");
            return null;
        }
        try
        {
            return Deserialize(bytes);
        }
        catch (JsonException e)
        {
            if (SetAside(path) is not { } aside)
            {
                Report(LogType.Error, $"Preferences not saved: {path} is damaged ({e.Message}) and could not be moved aside. The values stay in memory.");
                return null;
            }
            Report(LogType.Warning, $"Preference file {path} is damaged ({e.Message}); moved it to {aside} before saving.");
            return new Dictionary<string, object>(StringComparer.Ordinal);
        }
    }

    private static T Get<T>(string key, T defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        using (Hold())
        {
            EnsureLoaded();
            return s_values.TryGetValue(key, out var value) && value is T typed ? typed : defaultValue;
        }
    }

    private static void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        using (Hold())
        {
            EnsureLoaded();
            s_values[key] = value;
            s_changes[key] = value;
        }
    }

    private static string CurrentPath() =>
        s_loadedPath ??= Path.Combine(s_folderOverride ?? Application.persistentDataPath, FileName);

    private static void EnsureLoaded()
    {
        if (s_loaded)
            return;
        s_loaded = true;
        var path = CurrentPath();
        // A save killed part-way leaves its temporary file beside the preferences; the file itself is whole.
        AtomicFile.RemoveLeftovers(path);
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
                return;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            s_unreadable = true;
            Report(LogType.Error, $"Preferences could not be read from {path}: {Sentence(e.Message)} Starting with none; the file is left as it is.");
            return;
        }

        try
        {
            s_values = Deserialize(bytes);
        }
        catch (JsonException e)
        {
            var aside = SetAside(path);
            Report(LogType.Warning, aside is null
                ? $"Preference file {path} is damaged ({e.Message}) and could not be moved aside; starting with no preferences."
                : $"Preference file {path} is damaged ({e.Message}); moved it to {aside} and started with no preferences.");
        }
    }

    // A system message as a sentence of the report: ended by one full stop, whether it brought its own or not.
    private static string Sentence(string message)
    {
        var text = message.TrimEnd();
        return text.EndsWith('.') ? text : text + ".";
    }

    private static string? SetAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = path + ".corrupt-" + stamp;
        // Neither a file nor a folder of that name is written over (File.Move would fail on a folder).
        for (var n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Copy(path, aside);
                return aside;
            }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
    }

    internal static byte[] Serialize(IReadOnlyDictionary<string, object> values)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", FormatVersion);
            writer.WriteStartObject("entries");
            foreach (var (key, value) in values.OrderBy(pair => pair.Key, StringComparer.Ordinal))
            {
                writer.WriteStartObject(key);
                switch (value)
                {
                    case int i:
                        writer.WriteString("type", "int");
                        writer.WriteNumber("value", i);
                        break;
                    case float f:
                        writer.WriteString("type", "float");
                        if (float.IsFinite(f))
                            writer.WriteNumber("value", f);
                        else
                            writer.WriteString("value", f.ToString(CultureInfo.InvariantCulture));
                        break;
                    case string s:
                        writer.WriteString("type", "string");
                        writer.WriteString("value", s);
                        break;
                }
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Reads the file's bytes (UTF-8, with or without a byte order mark); anything that cannot be read — bytes that
    /// are not UTF-8, text that is not JSON, a text holding half of a surrogate pair, any departure from the
    /// shape — is a <see cref="JsonException"/>, so that no value is ever lost without the file being set aside.
    /// </summary>
    internal static Dictionary<string, object> Deserialize(byte[] bytes)
    {
        try
        {
            return DeserializeText(bytes);
        }
        catch (Exception e) when (e is DecoderFallbackException or FormatException or InvalidOperationException or ArgumentException)
        {
            throw new JsonException(e.Message, e);
        }
    }

    private static Dictionary<string, object> DeserializeText(byte[] bytes)
    {
        ReadOnlySpan<byte> content = bytes;
        if (content.StartsWith("\uFEFF"u8))
            content = content[3..];
        var text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(content);
        using var document = JsonDocument.Parse(text);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new JsonException("the top level is not an object");
        if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number
            || !version.TryGetInt32(out var number) || number != FormatVersion)
            throw new JsonException("missing or unknown \"version\"");
        if (!root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Object)
            throw new JsonException("missing \"entries\" object");

        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var entry in entries.EnumerateObject())
            values[entry.Name] = ReadValue(entry);
        return values;
    }

    private static object ReadValue(JsonProperty entry)
    {
        var e = entry.Value;
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("type", out var type)
            || type.ValueKind != JsonValueKind.String || !e.TryGetProperty("value", out var value))
            throw new JsonException($"entry \"{entry.Name}\" lacks a type or a value");
        switch (type.GetString())
        {
            case "int" when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i):
                return i;
            case "float" when value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var f) && float.IsFinite(f):
                return f;
            case "float" when value.ValueKind == JsonValueKind.String
                              && value.GetString() is "NaN" or "Infinity" or "-Infinity":
                return float.Parse(value.GetString()!, CultureInfo.InvariantCulture);
            case "string" when value.ValueKind == JsonValueKind.String:
                return value.GetString()!;
            default:
                throw new JsonException($"entry \"{entry.Name}\" has a bad type or value");
        }
    }
}

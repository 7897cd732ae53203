using System.Globalization;
using System.Text;
using Engine;
using Engine.Hosting;

namespace PimoCrew.Storage;

/// <summary>
/// The file work the character stores share: a write that leaves either the old file or the new one (never a half),
/// a read that refuses files too large to be a character, the checks that keep a stored file from being written over
/// unseen, and the folder of the app's data where characters live.
/// </summary>
internal static class CrewCharacterFiles
{
    /// <summary>The folder under the app's data that holds every character store.</summary>
    public const string RootFolderName = "PimoCrew";

    /// <summary>A character's text is a few kilobytes; a file far larger than this is not one and is not read into memory.</summary>
    public const int MaxCharacterBytes = 4 * 1024 * 1024;

    private const string TemporaryMark = ".tmp-";
    private const string CorruptMark = ".corrupt-";

    /// <summary>UTF-8 without a byte order mark; bytes that are no UTF-8 are an error, never replaced unseen.</summary>
    public static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Wraps the stream of a temporary file being written; tests make a write fail part-way with it.</summary>
    internal static Func<Stream, Stream>? WrapStreamForTests { get; set; }

    static CrewCharacterFiles() => EngineRuntime.RegisterReset(static () => WrapStreamForTests = null);

    public static string GetFolderPath(string folderName) => Path.Combine(Application.persistentDataPath, RootFolderName, folderName);

    public static string GetPath(string folder, int index) => Path.Combine(folder, index.ToString(CultureInfo.InvariantCulture) + ".json");

    /// <summary>
    /// Writes the file whole to a temporary file in the same folder, then renames it over the target and syncs the
    /// folder: a failure at any point leaves the old file as it was. <paramref name="write"/> writes the new content
    /// into the stream. A kill part-way leaves a temporary file, which <see cref="ClearStaleTemporaries"/> removes.
    /// </summary>
    public static void WriteWhole(string path, Action<Stream> write) => AtomicFile.Write(path, file =>
    {
        var stream = WrapStreamForTests?.Invoke(file) ?? file;
        write(stream);
        stream.Flush();
    });

    public static void WriteWhole(string path, byte[] bytes) => WriteWhole(path, stream => stream.Write(bytes));

    /// <summary>
    /// The whole file as text; a file above <see cref="MaxCharacterBytes"/> is refused before it is read, and one that
    /// is not strict UTF-8 is refused too. A UTF-8 byte order mark before the text is skipped; no other mark is followed
    /// (a UTF-16 file is bytes that are no UTF-8).
    /// </summary>
    /// <exception cref="InvalidDataException">The file is too large to be a character, or a folder stands at its path.</exception>
    /// <exception cref="DecoderFallbackException">The file holds bytes that are no UTF-8.</exception>
    public static string ReadText(string path)
    {
        if (Directory.Exists(path)) throw new InvalidDataException(FolderInTheWay(path));
        long length = new FileInfo(path).Length;
        if (length > MaxCharacterBytes)
            throw new InvalidDataException($"'{path}' holds {length.ToString(CultureInfo.InvariantCulture)} bytes, too many for a character (at most {MaxCharacterBytes.ToString(CultureInfo.InvariantCulture)}).");
        return DecodeText(File.ReadAllBytes(path));
    }

    /// <summary>The bytes as strict UTF-8 text, a UTF-8 byte order mark before them skipped.</summary>
    /// <exception cref="DecoderFallbackException">The bytes are no UTF-8 (an encoded half of a surrogate pair included).</exception>
    public static string DecodeText(ReadOnlySpan<byte> bytes) =>
        Utf8.GetString(bytes.StartsWith(Utf8Mark) ? bytes[Utf8Mark.Length..] : bytes);

    private static ReadOnlySpan<byte> Utf8Mark => [0xEF, 0xBB, 0xBF];

    /// <summary>Whether a file or a folder stands at the path (a folder where a character should be is damage to set aside).</summary>
    public static bool IsTaken(string path) => File.Exists(path) || Directory.Exists(path);

    private static string FolderInTheWay(string path) => $"'{path}' is a folder, not a character file";

    /// <summary>
    /// Before a stored file is replaced: null when it may be written over (no file, or a readable character of our
    /// version or an older one); the reason when it must be kept (a newer character, which this build would relabel). A file that
    /// cannot be read as a character at all is renamed aside with a warning first, so nothing is lost unseen.
    /// </summary>
    public static string? KeepStoredFile(string path, Func<string> readStored, string owner)
    {
        CrewCharacterDefinition stored;
        try
        {
            string text = readStored();
            // An emptied slot (a reserve file after a delete) holds nothing to keep.
            if (text.Length == 0) return null;
            stored = CrewCharacterDefinition.FromJson(text);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            bool folder = Directory.Exists(path);
            string aside = MoveAside(path, folder);
            Debug.LogWarning(folder
                ? $"[{owner}] A folder stood where the character '{path}' is stored; it was moved to '{aside}'."
                : $"[{owner}] The stored character '{path}' could not be read ({e.Message}); it was kept as '{aside}'.");
            return null;
        }
        if (stored.Version <= CrewCharacterDefinition.CurrentVersion) return null;
        return $"the stored character '{path}' is version {stored.Version.ToString(CultureInfo.InvariantCulture)}, which this app does not write over";
    }

    /// <summary>
    /// Renames the damaged file or folder at <paramref name="path"/> to path + ".corrupt-" + its UTC time to the second,
    /// with "-2", "-3", ... after it when a file or a folder of that name is there already (one set aside earlier in the
    /// same second is neither written over nor merged into); returns the new name.
    /// </summary>
    private static string MoveAside(string path, bool folder)
    {
        string stamp = path + CorruptMark + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        for (int n = 1; ; n++)
        {
            string aside = n == 1 ? stamp : stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
            if (IsTaken(aside)) continue;
            try
            {
                if (folder) Directory.Move(path, aside);
                else File.Move(path, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (IsTaken(aside) && IsTaken(path))
            {
                // Taken in the meantime (another copy of the app set its own damage aside): the next name.
            }
        }
    }

    /// <summary>
    /// As <see cref="KeepStoredFile"/> for a character kept in the stored preferences under <paramref name="key"/>: a value
    /// that cannot be read is copied to the key + ".corrupt" (".corrupt-2", ... when an earlier copy holds that key) with a
    /// warning before it is replaced.
    /// </summary>
    public static string? KeepStoredPreference(string key)
    {
        string text = PlayerPrefs.GetString(key);
        CrewCharacterDefinition stored;
        try
        {
            stored = CrewCharacterDefinition.FromJson(text);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A copy kept from an earlier damage of the slot is not written over.
            string aside = key + ".corrupt";
            for (int n = 2; PlayerPrefs.HasKey(aside); n++) aside = key + ".corrupt-" + n.ToString(CultureInfo.InvariantCulture);
            PlayerPrefs.SetString(aside, text);
            Debug.LogWarning($"[PlayerPrefsCrewStorageProvider] The stored character '{key}' could not be read ({e.Message}); it was kept under '{aside}'.");
            return null;
        }
        if (stored.Version <= CrewCharacterDefinition.CurrentVersion) return null;
        return $"the stored character '{key}' is version {stored.Version.ToString(CultureInfo.InvariantCulture)}, which this app does not write over";
    }

    /// <summary>
    /// Why the definition cannot be stored (null when it can): a newer version would be relabelled as ours, and
    /// a slot without an identifier would make a file that cannot be read back.
    /// </summary>
    public static string? StorageProblem(CrewCharacterDefinition definition)
    {
        if (definition.Version > CrewCharacterDefinition.CurrentVersion)
            return $"it is version {definition.Version.ToString(CultureInfo.InvariantCulture)}, and only version {CrewCharacterDefinition.CurrentVersion} is written";
        if (definition.Parts is null) return null;
        foreach (var part in definition.Parts)
            if (SlotProblem(part, 1) is { } problem) return problem;
        return null;
    }

    private static string? SlotProblem(CrewCharacterDefinition.CrewPartDefinition? part, int level)
    {
        if (part?.Slots is null) return null;
        if (level > CrewCharacterDefinition.MaxPartLevels) return $"its parts nest deeper than {CrewCharacterDefinition.MaxPartLevels} levels";
        foreach (var slot in part.Slots)
        {
            if (slot is null) continue;
            if (string.IsNullOrEmpty(slot.Identifier)) return "a slot has no identifier";
            if (SlotProblem(slot.Part, level + 1) is { } problem) return problem;
        }
        return null;
    }

    /// <summary>The text a definition is stored as: an older version is written as ours (the layout is the same).</summary>
    public static string StoredText(CrewCharacterDefinition definition) =>
        (definition.Version < CrewCharacterDefinition.CurrentVersion ? new CrewCharacterDefinition(definition) { Version = CrewCharacterDefinition.CurrentVersion } : definition).ToJson(false);

    /// <summary>
    /// The save the file stores share. A definition that cannot be stored, an empty one, and a stored file that must
    /// not be written over unseen (<paramref name="storedFile"/>, read through <paramref name="readStored"/>) are
    /// refused with their reason; otherwise <paramref name="write"/> writes the text and answers null, or why it failed.
    /// A failure of the disk is logged with the file's <paramref name="path"/>; nothing stored before is lost.
    /// </summary>
    public static CrewStorageResult Save(CrewStoredCharacter character, string path, string owner, string? storedFile,
                                         Func<string> readStored, Func<string, string?> write)
    {
        try
        {
            string? text = character.Definition is { } definition && StorageProblem(definition) is { } problem
                ? throw new RefusedException($"Failed to save character {character.Index}: {problem}")
                : character.Definition is { } stored ? StoredText(stored) : null;
            if (string.IsNullOrEmpty(text)) return CrewStorageResult.Failure(character, $"Failed to save empty character {character.Index}");
            if (storedFile != null && KeepStoredFile(storedFile, readStored, owner) is { } keep)
                throw new RefusedException($"Failed to save character {character.Index}: {keep}");
            return write(text) is { } failed ? CrewStorageResult.Failure(character, failed) : new CrewStorageResult(character);
        }
        catch (RefusedException e)
        {
            return CrewStorageResult.Failure(character, e.Message);
        }
        catch (Exception e)
        {
            Debug.LogError("Failed to save character JSON '" + path + "'");
            Debug.LogException(e);
            return CrewStorageResult.Failure(character, e.Message);
        }
    }

    /// <summary>
    /// The load the file stores share: the slot's character from <paramref name="readStored"/> when
    /// <paramref name="storedFile"/> exists (an empty text is an empty slot when <paramref name="emptyIsEmptySlot"/>),
    /// none when the file is not there; a file that cannot be read, decoded or parsed, and a folder in its place, are
    /// logged and reported as a failure.
    /// </summary>
    public static CrewStorageResult Load(int index, string path, string storedFile, Func<string> readStored, bool emptyIsEmptySlot)
    {
        try
        {
            CrewCharacterDefinition? definition = null;
            if (Directory.Exists(storedFile)) throw new InvalidDataException(FolderInTheWay(storedFile));
            if (File.Exists(storedFile))
            {
                string text = readStored();
                if (!emptyIsEmptySlot || text.Length > 0) definition = CrewCharacterDefinition.FromJson(text);
                Debug.Log("Loaded character from " + path);
            }
            return new CrewStorageResult(new CrewStoredCharacter(index, definition));
        }
        catch (Exception e)
        {
            Debug.LogError("Failed to load character JSON '" + path + "'");
            Debug.LogException(e);
            return CrewStorageResult.Failure(new CrewStoredCharacter(index, null), e.Message);
        }
    }

    /// <summary>
    /// Removes the temporary files that writes stopped by a kill left in the character stores' folders (every folder
    /// under <see cref="RootFolderName"/>: the local and reserve stores, the moment copies), unless a write holds one
    /// open: a write keeps its temporary file locked until it is renamed (<see cref="AtomicFile.Write"/>), so another
    /// copy of the app saving on the same data folder loses nothing. Runs at start-up; the stored characters are
    /// untouched. Returns how many went.
    /// </summary>
    [Engine.Scenes.StartupHook(Engine.Scenes.StartupGroup.AfterCodeLoad)]
    public static int ClearStaleTemporaries()
    {
        string root = Path.Combine(Application.persistentDataPath, RootFolderName);
        int removed = 0;
        try
        {
            if (!Directory.Exists(root)) return 0;
            foreach (string folder in Directory.GetDirectories(root))
                foreach (string file in Directory.GetFiles(folder, ".*" + TemporaryMark + "*"))
                    if (StaleFiles.TryDelete(file)) removed++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"[CrewCharacterFiles] Could not clear the unfinished writes in '{root}': {e.Message}");
        }
        return removed;
    }
}

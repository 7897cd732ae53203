/*
 * Saves, loads and deletes one character per slot index, working synchronously and handing the
 * outcome to an optional completion callback before returning. Path building, text reading,
 * whole-file writing and the checks before a save are left to CrewCharacterFiles. Inside the try
 * blocks, exceptions become failure results, so callers learn of trouble from the result.
 */
using Engine;

namespace PimoCrew.Storage;

/// <summary>
/// Keeps each slot's character as a compact JSON file, n.json, in a folder of the app's data ("PimoCrew/CharacterStorage"
/// by default). Files are replaced whole, so a failed write leaves the character stored before.
/// </summary>
public sealed class LocalCrewStorageProvider : ICrewStorageProvider
{
    public const string DefaultFolderName = "CharacterStorage";

    public LocalCrewStorageProvider() : this(DefaultFolderName) { }

    public LocalCrewStorageProvider(string folderName) => FolderPath = GetFolderPath(folderName);

    /// <summary>
    /// Read again on each operation, so a change applies from the next call and moves no files
    /// already written.
    /// </summary>
    public string FolderPath { get; set; }

    public static string GetFolderPath(string folderName) => CrewCharacterFiles.GetFolderPath(folderName);

    public static string GetPath(string folder, int index) => CrewCharacterFiles.GetPath(folder, index);

    public void Save(CrewStoredCharacter character, Action<CrewStorageResult>? completion)
    {
        var result = new CrewStorageResult(character);
        string path = GetPath(FolderPath, character.Index);
        try
        {
            // A null definition skips the check and gives null text, which the empty test below
            // turns into a failure without touching the stored file.
            string? text = character.Definition is { } definition && CrewCharacterFiles.StorageProblem(definition) is { } problem
                ? throw new RefusedException($"Failed to save character {character.Index}: {problem}")
                : character.Definition?.ToJson(false);
            if (string.IsNullOrEmpty(text))
            {
                result = CrewStorageResult.Failure(character, $"Failed to save empty character {character.Index}");
            }
            else
            {
                // The file already there has a say: a non-null reason from KeepStoredFile stops
                // the save before anything is written.
                if (File.Exists(path) && CrewCharacterFiles.KeepStoredFile(path, () => CrewCharacterFiles.ReadText(path), nameof(LocalCrewStorageProvider)) is { } keep)
                    throw new RefusedException($"Failed to save character {character.Index}: {keep}");
                CrewCharacterFiles.WriteWhole(path, CrewCharacterFiles.Utf8.GetBytes(text));
                Debug.Log("Wrote character to " + path);
            }
        }
        catch (RefusedException e)
        {
            // Refusals are caught apart from other exceptions so that they reach the caller
            // without being logged as errors.
            result = CrewStorageResult.Failure(character, e.Message);
        }
        catch (Exception e)
        {
            Debug.LogError("Failed to save character JSON '" + path + "'");
            Debug.LogException(e);
            result = CrewStorageResult.Failure(character, e.Message);
        }
        // Called outside the try, so an exception thrown by the callback reaches the caller and is
        // not reported as a failed save.
        completion?.Invoke(result);
    }

    public void Load(int index, Action<CrewStorageResult>? completion)
    {
        string path = GetPath(FolderPath, index);
        CrewStorageResult result;
        try
        {
            // Stays null when the slot has no file, which still counts as success; only a failed
            // read or parse gives a failure result.
            CrewCharacterDefinition? definition = null;
            if (File.Exists(path))
            {
                definition = CrewCharacterDefinition.FromJson(CrewCharacterFiles.ReadText(path));
                Debug.Log("Loaded character from " + path);
            }
            result = new CrewStorageResult(new CrewStoredCharacter(index, definition));
        }
        catch (Exception e)
        {
            Debug.LogError("Failed to load character JSON '" + path + "'");
            Debug.LogException(e);
            result = CrewStorageResult.Failure(new CrewStoredCharacter(index, null), e.Message);
        }
        completion?.Invoke(result);
    }

    public void Delete(int index, Action<CrewStorageResult>? completion)
    {
        var character = new CrewStoredCharacter(index, null);
        CrewStorageResult result;
        try
        {
            string path = GetPath(FolderPath, index);
            // Deleting an empty slot succeeds, so the call can be repeated.
            if (File.Exists(path)) File.Delete(path);
            result = new CrewStorageResult(character);
        }
        catch (Exception e)
        {
            result = CrewStorageResult.Failure(character, e.Message);
        }
        completion?.Invoke(result);
    }
}

/// <summary>A save that the store refuses on purpose (its message is the result's), not a failure of the disk.</summary>
internal sealed class RefusedException(string message) : Exception(message);

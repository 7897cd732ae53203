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

    public string FolderPath { get; set; }

    public static string GetFolderPath(string folderName) => CrewCharacterFiles.GetFolderPath(folderName);

    public static string GetPath(string folder, int index) => CrewCharacterFiles.GetPath(folder, index);

    public void Save(CrewStoredCharacter character, Action<CrewStorageResult>? completion)
    {
        string path = GetPath(FolderPath, character.Index);
        var result = CrewCharacterFiles.Save(character, path, nameof(LocalCrewStorageProvider), CrewCharacterFiles.IsTaken(path) ? path : null,
            () => CrewCharacterFiles.ReadText(path), text =>
            {
                CrewCharacterFiles.WriteWhole(path, CrewCharacterFiles.Utf8.GetBytes(text));
                Debug.Log("Wrote character to " + path);
                return null;
            });
        completion?.Invoke(result);
    }

    public void Load(int index, Action<CrewStorageResult>? completion)
    {
        string path = GetPath(FolderPath, index);
        completion?.Invoke(CrewCharacterFiles.Load(index, path, path, () => CrewCharacterFiles.ReadText(path), emptyIsEmptySlot: false));
    }

    public void Delete(int index, Action<CrewStorageResult>? completion)
    {
        var character = new CrewStoredCharacter(index, null);
        CrewStorageResult result;
        try
        {
            string path = GetPath(FolderPath, index);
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

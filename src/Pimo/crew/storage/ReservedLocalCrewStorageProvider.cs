using System.Text;
using Engine;

namespace PimoCrew.Storage;

/// <summary>
/// Keeps each slot's character in a reserve file, n.json.reserve, whose disk space can be set aside before the child
/// saves; offers <see cref="Reserve"/> for that. With the default folder it shares the local provider's folder
/// without sharing its files.
/// </summary>
public sealed class ReservedLocalCrewStorageProvider : ICrewReservedStorageProvider
{
    public const string DefaultFolderName = LocalCrewStorageProvider.DefaultFolderName;
    public const string WriteFailedMessage = "Failed to write bytes";

    public ReservedLocalCrewStorageProvider() : this(DefaultFolderName) { }

    public ReservedLocalCrewStorageProvider(string folderName) => FolderPath = GetFolderPath(folderName);

    /// <summary>What a host may reserve per slot: room for a large character.</summary>
    public static int RecommendedReserveSizeInBytes => 24_576;

    public string FolderPath { get; set; }

    /// <summary>The content's encoding; UTF-8 without a byte order mark by default.</summary>
    public Encoding Encoding { get; set; } = CrewCharacterFiles.Utf8;

    public static string GetFolderPath(string folderName) => CrewCharacterFiles.GetFolderPath(folderName);

    public static string GetPath(string folder, int index) => CrewCharacterFiles.GetPath(folder, index);

    public void Reserve(int index, int byteCount, Action<CrewStorageResult>? completion)
    {
        bool reserved = ReserveFile.Reserve(GetPath(FolderPath, index), byteCount);
        completion?.Invoke(new CrewStorageResult(new CrewStoredCharacter(index, null), reserved, null));
    }

    public void Save(CrewStoredCharacter character, Action<CrewStorageResult>? completion)
    {
        string path = GetPath(FolderPath, character.Index);
        string reserve = ReserveFile.GetReservePath(path);
        var result = CrewCharacterFiles.Save(character, path, nameof(ReservedLocalCrewStorageProvider), CrewCharacterFiles.IsTaken(reserve) ? reserve : null,
            () => ReadText(path), text =>
            {
                var bytes = Encoding.GetBytes(text);
                // Asked only now: a damaged file was set aside after the save began, and its slot needs a new reserve.
                if (!ReserveFile.Exists(path) && !ReserveFile.Reserve(path, bytes.Length)) return WriteFailedMessage;
                if (!ReserveFile.WriteAllBytes(path, bytes)) return WriteFailedMessage;
                Debug.Log("Wrote character to reserve file at " + path);
                return null;
            });
        completion?.Invoke(result);
    }

    public void Load(int index, Action<CrewStorageResult>? completion)
    {
        string path = GetPath(FolderPath, index);
        completion?.Invoke(CrewCharacterFiles.Load(index, path, ReserveFile.GetReservePath(path), () => ReadText(path), emptyIsEmptySlot: true));
    }

    /// <summary>Empties the slot, keeping its reserve; a slot without a reserve file reports failure.</summary>
    public void Delete(int index, Action<CrewStorageResult>? completion)
    {
        var character = new CrewStoredCharacter(index, null);
        CrewStorageResult result;
        try
        {
            string path = GetPath(FolderPath, index);
            bool done = ReserveFile.Exists(path) && ReserveFile.WriteAllBytes(path, []);
            result = new CrewStorageResult(character, done, null);
        }
        catch (Exception e)
        {
            result = CrewStorageResult.Failure(character, e.Message);
        }
        completion?.Invoke(result);
    }

    private string ReadText(string path) => Encoding.GetString(ReserveFile.ReadAllBytes(path, CrewCharacterFiles.MaxCharacterBytes));
}

namespace PimoCrew.Storage;

/// <summary>
/// Keeps the characters of numbered slots. Each operation calls its completion (when given) exactly once, with
/// success or failure, and reports failures only that way.
/// </summary>
public interface ICrewStorageProvider
{
    void Save(CrewStoredCharacter character, Action<CrewStorageResult>? completion);

    void Load(int index, Action<CrewStorageResult>? completion);

    void Delete(int index, Action<CrewStorageResult>? completion);
}

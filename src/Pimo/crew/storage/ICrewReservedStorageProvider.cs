namespace PimoCrew.Storage;

/// <summary>A storage provider that can set disk space aside for a slot before anything is written to it.</summary>
public interface ICrewReservedStorageProvider : ICrewStorageProvider
{
    void Reserve(int index, int byteCount, Action<CrewStorageResult>? completion);
}

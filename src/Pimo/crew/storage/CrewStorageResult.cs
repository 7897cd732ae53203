namespace PimoCrew.Storage;

/// <summary>
/// The outcome of one storage request. A load carries the loaded definition (null for an empty slot), a save the
/// definition given, a delete or a reserve none. Failures carry a message and no definition of their own.
/// </summary>
public readonly record struct CrewStorageResult(CrewStoredCharacter Character, bool IsSuccessful, string? ErrorMessage)
{
    public CrewStorageResult(CrewStoredCharacter character) : this(character, true, null) { }

    public static CrewStorageResult Failure(CrewStoredCharacter character, string? message) => new(character, false, message);
}

namespace PimoCrew.Storage;

/// <summary>
/// Hands out generated characters, one per roster entry, and keeps nothing that is saved. A host installs it to play
/// with generated characters; each load gives a copy, so one caller's edits never reach another.
/// </summary>
public sealed class RandomCrewCharacterStorageProvider : ICrewStorageProvider
{
    public const string NotInitializedMessage = "RandomCrewCharacterStorageProvider was not initialized correctly. No Definitions are available.";

    /// <summary>Fills <see cref="Definitions"/> with <paramref name="rosterSize"/> characters of the generator, in index order.</summary>
    public RandomCrewCharacterStorageProvider(int rosterSize, Func<CrewCharacterDefinition?> generate)
    {
        Definitions = new CrewCharacterDefinition?[Math.Max(0, rosterSize)];
        for (int i = 0; i < Definitions.Length; i++) Definitions[i] = generate();
    }

    public CrewCharacterDefinition?[]? Definitions { get; set; }

    public void Save(CrewStoredCharacter character, Action<CrewStorageResult>? completion) =>
        completion?.Invoke(new CrewStorageResult(character));

    public void Load(int index, Action<CrewStorageResult>? completion)
    {
        if (Definitions is not { Length: > 0 } definitions)
        {
            completion?.Invoke(CrewStorageResult.Failure(new CrewStoredCharacter(index, null), NotInitializedMessage));
            return;
        }
        int at = ((index % definitions.Length) + definitions.Length) % definitions.Length;
        var definition = definitions[at] is { } source ? new CrewCharacterDefinition(source) : null;
        completion?.Invoke(new CrewStorageResult(new CrewStoredCharacter(index, definition)));
    }

    public void Delete(int index, Action<CrewStorageResult>? completion) =>
        completion?.Invoke(new CrewStorageResult(new CrewStoredCharacter(index, null)));
}

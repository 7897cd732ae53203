namespace PimoCrew.Storage;

/// <summary>The character of one storage slot; <see cref="Definition"/> null for an empty slot.</summary>
public readonly record struct CrewStoredCharacter(int Index, CrewCharacterDefinition? Definition);

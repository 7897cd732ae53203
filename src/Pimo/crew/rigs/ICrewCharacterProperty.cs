namespace PimoCrew.Rigs;

/// <summary>A character-wide property, read from the definition's own property table.</summary>
public interface ICrewCharacterProperty : ICrewProperty;

/// <summary>A typed character-wide property.</summary>
public interface ICrewCharacterProperty<T> : ICrewCharacterProperty, ICrewProperty<T>;

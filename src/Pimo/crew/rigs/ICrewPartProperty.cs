namespace PimoCrew.Rigs;

/// <summary>A per-part property, read from its part definition's property table.</summary>
public interface ICrewPartProperty : ICrewProperty;

/// <summary>A typed per-part property.</summary>
public interface ICrewPartProperty<T> : ICrewPartProperty, ICrewProperty<T>;

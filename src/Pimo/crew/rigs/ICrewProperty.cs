namespace PimoCrew.Rigs;

/// <summary>
/// A property component of an assembled character: reads its value from a property table under
/// <see cref="PropertyName"/>, announces every change, and gives its value back for writing a definition.
/// </summary>
public interface ICrewProperty
{
    /// <summary>
    /// Takes the value under <see cref="PropertyName"/> from the table (none, or no such name: the value stays) and
    /// calls the completion exactly once, with itself, when the value is in place.
    /// </summary>
    void ApplyProperties(IDictionary<string, string?>? properties, Action<ICrewProperty>? completion);

    string? PropertyName { get; }

    string? PropertyValue { get; }

    event Action<ICrewProperty>? ValueDidChange;
}

/// <summary>A property with a typed value.</summary>
public interface ICrewProperty<T> : ICrewProperty
{
    T TypedValue { get; }

    event Action<ICrewProperty<T>>? TypedValueDidChange;
}

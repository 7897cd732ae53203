namespace PimoCrew.Identifiers;

/// <summary>Something named by an identifier string, compared exactly.</summary>
public interface IIdentifiable
{
    string? Identifier { get; }
}

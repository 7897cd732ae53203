using PimoCrew.Identifiers;

namespace PimoCrew.Content;

/// <summary>An asset that catalogs can name.</summary>
public interface ICrewResource : IIdentifiable;

/// <summary>An asset that stands for another: a load that wants another type follows <see cref="ResourceGuid"/>.</summary>
public interface ICrewResourceAlias : ICrewResource
{
    string? ResourceGuid { get; }
}

/// <summary>A part: the identifier a definition stores and the GUID of its object template.</summary>
public interface IPart : IIdentifiable
{
    string? TemplateGuid { get; }
}

namespace PimoCrew.Identifiers;

/// <summary>Names a part property, a key of a part definition's map.</summary>
public sealed class PartPropertyIdentifierInfo : PropertyIdentifierInfo;

namespace PimoCrew.Identifiers;

/// <summary>Names a property: a key of a definition's property maps.</summary>
public abstract class PropertyIdentifierInfo : IdentifierInfo;

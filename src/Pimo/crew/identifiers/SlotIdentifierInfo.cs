namespace PimoCrew.Identifiers;

/// <summary>Names a slot of a part template.</summary>
public sealed class SlotIdentifierInfo : IdentifierInfo;

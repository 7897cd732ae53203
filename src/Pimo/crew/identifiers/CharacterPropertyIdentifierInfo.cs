namespace PimoCrew.Identifiers;

/// <summary>Names a character-wide property, a key of the definition's own map.</summary>
public sealed class CharacterPropertyIdentifierInfo : PropertyIdentifierInfo;

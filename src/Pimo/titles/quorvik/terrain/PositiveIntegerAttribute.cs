namespace Quorvik.Terrain;

/// <summary>Shows an integer field as a positive number, with a label for negative values ("No Limit").</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class PositiveIntegerAttribute(string negativeLabel) : Attribute
{
    public string NegativeLabel { get; } = negativeLabel;
}

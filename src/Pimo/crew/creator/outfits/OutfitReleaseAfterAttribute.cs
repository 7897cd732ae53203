namespace PimoCrew.Creator.Outfits;

/// <summary>Names the serialized field that holds an asset type's release date; only authoring tools read it.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class OutfitReleaseAfterAttribute(string fieldName) : Attribute
{
    public string FieldName { get; } = fieldName;
}

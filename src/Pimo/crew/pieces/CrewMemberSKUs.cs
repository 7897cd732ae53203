namespace PimoCrew.Pieces;

/// <summary>The member SKUs, one per storage slot of the crew, in slot order. Each class is a SKU of the crew family (<see cref="CrewPieceSKU"/>).</summary>
public static class CrewMemberSKUs
{
    public static readonly IReadOnlyList<Type> All =
    [
        typeof(CrewMember00),
        typeof(CrewMember01),
        typeof(CrewMember02),
        typeof(CrewMember03),
        typeof(CrewMember04),
    ];
}

public sealed class CrewMember00 : CrewPieceSKU;

public sealed class CrewMember01 : CrewPieceSKU;

public sealed class CrewMember02 : CrewPieceSKU;

public sealed class CrewMember03 : CrewPieceSKU;

public sealed class CrewMember04 : CrewPieceSKU;

namespace PimoCrew.Pieces;

/// <summary>The wheelchair SKUs. Each class is a SKU of the crew family (<see cref="CrewPieceSKU"/>).</summary>
public static class WheelchairSKUs
{
    public static readonly IReadOnlyList<Type> All =
    [
        typeof(WheelchairManual),
        typeof(WheelchairPowered),
        typeof(WheelchairSport),
    ];
}

public sealed class WheelchairManual : CrewPieceSKU;

public sealed class WheelchairPowered : CrewPieceSKU;

public sealed class WheelchairSport : CrewPieceSKU;

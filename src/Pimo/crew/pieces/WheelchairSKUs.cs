namespace PimoCrew.Pieces;

// The wheelchair SKUs. Each class is a SKU: the piece family names it by its full name (see CrewPieceSKU.All).

public sealed class WheelchairManual : CrewPieceSKU;

public sealed class WheelchairPowered : CrewPieceSKU;

public sealed class WheelchairSport : CrewPieceSKU;

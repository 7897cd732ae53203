namespace PimoCrew.Pieces;

// The member SKUs: one per storage slot of the crew, in slot order. Each class is a SKU: the piece family names it by its full name (see CrewPieceSKU.All).

public sealed class CrewMember00 : CrewPieceSKU;

public sealed class CrewMember01 : CrewPieceSKU;

public sealed class CrewMember02 : CrewPieceSKU;

public sealed class CrewMember03 : CrewPieceSKU;

public sealed class CrewMember04 : CrewPieceSKU;

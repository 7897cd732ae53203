using PimoPlayset.Pieces;

namespace Pimo.Sandbox;

/// <summary>The kinds of pieces in the demo playset.</summary>
public abstract class GardenSKU : PieceSKU;

public sealed class GardenTeacupSKU : GardenSKU;

public sealed class GardenAppleSKU : GardenSKU;

public sealed class GardenLemonSKU : GardenSKU;

public sealed class GardenPlateSKU : GardenSKU;

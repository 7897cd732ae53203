namespace PimoPlayset.Pieces;

/// <summary>
/// The base of the marker types that name kinds of pieces. A SKU field carries
/// <c>[Subclass(typeof(PieceSKU))]</c> and stores the marker type's serialized name
/// (<see cref="PimoPlayset.Utils.PropertyAttributes.SubclassAttribute.GetSerializedName"/>); at run time a SKU is
/// only compared as exact text, and the empty text means no SKU. Other libraries derive their own markers.
/// </summary>
public abstract class PieceSKU
{
}

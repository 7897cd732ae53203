using PimoPlayset.Pieces;
using PimoPlayset.Utils.PropertyAttributes;

namespace PimoCrew.Pieces;

/// <summary>
/// The crew family of piece SKUs: the characters of the crew's storage slots (<see cref="CrewMember00"/> to
/// <see cref="CrewMember04"/>), and their accessories, the wheelchairs and the hats. A SKU is the full name of its
/// class ("PimoCrew.Pieces.CrewMember00"); the playset's stored form of the same class (its serialized type name) names
/// it too.
/// </summary>
public abstract class CrewPieceSKU : PieceSKU
{
    /// <summary>Every class of the family, the family's own base included.</summary>
    public static readonly IReadOnlyList<Type> All =
        [typeof(CrewPieceSKU), .. CrewMemberSKUs.All, .. WheelchairSKUs.All, .. HatSKUs.All];

    private static readonly HashSet<string> Names = new(
        All.Select(t => t.FullName!).Concat(All.Select(SubclassAttribute.GetSerializedName)), StringComparer.Ordinal);

    /// <summary>The member SKUs, one per storage slot, in order.</summary>
    public static readonly IReadOnlyList<string> MemberSKUs = [.. All.Skip(1).Take(5).Select(t => t.FullName!)];

    /// <summary>Whether the SKU names a class of the crew family (a bare class name, or nothing, does not).</summary>
    public static bool IsCrewSKU(string? sku) => sku != null && Names.Contains(sku);

    /// <summary>The SKU text of a class of the family.</summary>
    public static string SKUOf<T>() where T : CrewPieceSKU => typeof(T).FullName!;
}

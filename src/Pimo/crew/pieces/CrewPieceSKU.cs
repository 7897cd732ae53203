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
    [
        typeof(CrewPieceSKU),
        typeof(CrewMember00),
        typeof(CrewMember01),
        typeof(CrewMember02),
        typeof(CrewMember03),
        typeof(CrewMember04),
        typeof(WheelchairManual),
        typeof(WheelchairPowered),
        typeof(WheelchairSport),
        typeof(HatBanana),
        typeof(HatBat),
        typeof(HatBeanie),
        typeof(HatBee),
        typeof(HatBoater),
        typeof(HatBurger),
        typeof(HatCat),
        typeof(HatChef),
        typeof(HatClown),
        typeof(HatCow),
        typeof(HatCrown),
        typeof(HatDragon),
        typeof(HatDrink),
        typeof(HatEasterBunny),
        typeof(HatEgg),
        typeof(HatElf),
        typeof(HatFairy),
        typeof(HatFishing),
        typeof(HatFlower),
        typeof(HatFrog),
        typeof(HatGardening),
        typeof(HatHard),
        typeof(HatHelmet),
        typeof(HatHotChocolate),
        typeof(HatHotDog),
        typeof(HatIceCream),
        typeof(HatKippah),
        typeof(HatKnight),
        typeof(HatLeprechaun),
        typeof(HatMummy),
        typeof(HatOnnel),
        typeof(HatPilot),
        typeof(HatPirate),
        typeof(HatPrincess),
        typeof(HatPumpkin),
        typeof(HatRanger),
        typeof(HatReindeer),
        typeof(HatRibbon),
        typeof(HatSailor),
        typeof(HatSanta),
        typeof(HatSheep),
        typeof(HatSkeleton),
        typeof(HatSports),
        typeof(HatSun),
        typeof(HatTiger),
        typeof(HatToque),
        typeof(HatUmbrella),
        typeof(HatUnicorn),
        typeof(HatVampire),
        typeof(HatWitch),
        typeof(HatWizard),
        typeof(HatZobbin),
        typeof(HatZookeeper),
    ];

    private static readonly HashSet<string> Names = new(
        All.Select(t => t.FullName!).Concat(All.Select(SubclassAttribute.GetSerializedName)), StringComparer.Ordinal);

    /// <summary>The member SKUs, one per storage slot, in order.</summary>
    public static readonly IReadOnlyList<string> MemberSKUs = [.. All.Skip(1).Take(5).Select(t => t.FullName!)];

    /// <summary>Whether the SKU names a class of the crew family (a bare class name, or nothing, does not).</summary>
    public static bool IsCrewSKU(string? sku) => sku != null && Names.Contains(sku);

    /// <summary>The SKU text of a class of the family.</summary>
    public static string SKUOf<T>() where T : CrewPieceSKU => typeof(T).FullName!;
}

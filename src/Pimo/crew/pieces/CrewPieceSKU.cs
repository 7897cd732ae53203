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

public sealed class CrewMember00 : CrewPieceSKU;

public sealed class CrewMember01 : CrewPieceSKU;

public sealed class CrewMember02 : CrewPieceSKU;

public sealed class CrewMember03 : CrewPieceSKU;

public sealed class CrewMember04 : CrewPieceSKU;

public sealed class WheelchairManual : CrewPieceSKU;

public sealed class WheelchairPowered : CrewPieceSKU;

public sealed class WheelchairSport : CrewPieceSKU;

public sealed class HatBanana : CrewPieceSKU;

public sealed class HatBat : CrewPieceSKU;

public sealed class HatBeanie : CrewPieceSKU;

public sealed class HatBee : CrewPieceSKU;

public sealed class HatBoater : CrewPieceSKU;

public sealed class HatBurger : CrewPieceSKU;

public sealed class HatCat : CrewPieceSKU;

public sealed class HatChef : CrewPieceSKU;

public sealed class HatClown : CrewPieceSKU;

public sealed class HatCow : CrewPieceSKU;

public sealed class HatCrown : CrewPieceSKU;

public sealed class HatDragon : CrewPieceSKU;

public sealed class HatDrink : CrewPieceSKU;

public sealed class HatEasterBunny : CrewPieceSKU;

public sealed class HatEgg : CrewPieceSKU;

public sealed class HatElf : CrewPieceSKU;

public sealed class HatFairy : CrewPieceSKU;

public sealed class HatFishing : CrewPieceSKU;

public sealed class HatFlower : CrewPieceSKU;

public sealed class HatFrog : CrewPieceSKU;

public sealed class HatGardening : CrewPieceSKU;

public sealed class HatHard : CrewPieceSKU;

public sealed class HatHelmet : CrewPieceSKU;

public sealed class HatHotChocolate : CrewPieceSKU;

public sealed class HatHotDog : CrewPieceSKU;

public sealed class HatIceCream : CrewPieceSKU;

public sealed class HatKippah : CrewPieceSKU;

public sealed class HatKnight : CrewPieceSKU;

public sealed class HatLeprechaun : CrewPieceSKU;

public sealed class HatMummy : CrewPieceSKU;

public sealed class HatOnnel : CrewPieceSKU;

public sealed class HatPilot : CrewPieceSKU;

public sealed class HatPirate : CrewPieceSKU;

public sealed class HatPrincess : CrewPieceSKU;

public sealed class HatPumpkin : CrewPieceSKU;

public sealed class HatRanger : CrewPieceSKU;

public sealed class HatReindeer : CrewPieceSKU;

public sealed class HatRibbon : CrewPieceSKU;

public sealed class HatSailor : CrewPieceSKU;

public sealed class HatSanta : CrewPieceSKU;

public sealed class HatSheep : CrewPieceSKU;

public sealed class HatSkeleton : CrewPieceSKU;

public sealed class HatSports : CrewPieceSKU;

public sealed class HatSun : CrewPieceSKU;

public sealed class HatTiger : CrewPieceSKU;

public sealed class HatToque : CrewPieceSKU;

public sealed class HatUmbrella : CrewPieceSKU;

public sealed class HatUnicorn : CrewPieceSKU;

public sealed class HatVampire : CrewPieceSKU;

public sealed class HatWitch : CrewPieceSKU;

public sealed class HatWizard : CrewPieceSKU;

public sealed class HatZobbin : CrewPieceSKU;

public sealed class HatZookeeper : CrewPieceSKU;

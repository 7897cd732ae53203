/*
 * Declares one empty class per hat and lists their types, so that a hat is identified by its class
 * alone. CrewPieceSKU joins this list to its own after the members and wheelchairs, then builds
 * from it the set of names that IsCrewSKU accepts. The SKU text is the class's full name, so
 * renaming a class or its namespace changes the SKU, and text stored under the old name no longer
 * matches.
 */
namespace PimoCrew.Pieces;

/// <summary>The hat SKUs. Each class is a SKU of the crew family (<see cref="CrewPieceSKU"/>).</summary>
public static class HatSKUs
{
    /// <summary>
    /// Hats come last in the family's list: after the base class, five members and three
    /// wheelchairs, HatBanana lands at index 9. CrewPieceSKU picks the member SKUs by position,
    /// from indexes 1 to 5, so adding or reordering hats here does not disturb them.
    /// </summary>
    public static readonly IReadOnlyList<Type> All =
    [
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
}

/// <summary>
/// SKUOf gives "PimoCrew.Pieces.HatBanana" for this class.
/// </summary>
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

/// <summary>
/// Names are compared ordinally, so a SKU must match in case as well:
/// "PimoCrew.Pieces.HatHotchocolate" would not be found.
/// </summary>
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

/// <summary>
/// A new hat needs both a class and an entry in the list above. With the class alone the code
/// compiles and SKUOf returns its name, yet IsCrewSKU answers false for it.
/// </summary>
public sealed class HatZookeeper : CrewPieceSKU;

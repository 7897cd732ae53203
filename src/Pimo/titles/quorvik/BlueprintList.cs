
namespace Quorvik;

/// <summary>
/// The title's buildings in the order the blueprint menu and the building site show them: sixteen for summer and
/// ten for winter, each once, with the name a developer reads in logs and tools (the child sees only pictures).
/// </summary>
public static class BlueprintList
{
    /// <summary>The summer buildings, in order.</summary>
    public static readonly IReadOnlyList<BlueprintType> Summer =
    [
        BlueprintType.House, BlueprintType.Castle, BlueprintType.Cupcake, BlueprintType.Barn, BlueprintType.Mushroom,
        BlueprintType.Teacup, BlueprintType.Boot, BlueprintType.Apple, BlueprintType.Spaceship, BlueprintType.Pagoda,
        BlueprintType.Pyramid, BlueprintType.House2, BlueprintType.Chalet, BlueprintType.Gingerbread,
        BlueprintType.TrashCan, BlueprintType.TreeStump,
    ];

    /// <summary>The winter buildings, in order.</summary>
    public static readonly IReadOnlyList<BlueprintType> Winter =
    [
        BlueprintType.WinterSnowfort, BlueprintType.WinterBoot, BlueprintType.WinterIceberg, BlueprintType.WinterIceCastle,
        BlueprintType.WinterMountain, BlueprintType.WinterIceCabin, BlueprintType.WinterSnowball, BlueprintType.WinterSkate,
        BlueprintType.WinterIceHut, BlueprintType.WinterWoollyHat,
    ];

    /// <summary>The buildings of a theme, in order: winter's for Winter, summer's for anything else.</summary>
    public static IReadOnlyList<BlueprintType> ForTheme(ThemeType theme) => theme == ThemeType.Winter ? Winter : Summer;

    /// <summary>
    /// The building built when none was chosen: the first of the theme's (the House in summer, the Snow Fort in winter),
    /// so that a winter road never ends at a summer building the winter menus do not offer.
    /// </summary>
    public static BlueprintType DefaultFor(ThemeType theme) => ForTheme(theme)[0];

    /// <summary>The theme a building belongs to; Unknown and values beyond the list count as summer.</summary>
    public static ThemeType ThemeOf(BlueprintType blueprint) => Winter.Contains(blueprint) ? ThemeType.Winter : ThemeType.Summer;

    /// <summary>The building's name in words ("Ice Castle"); the enumeration's name for a value beyond the list.</summary>
    public static string DisplayName(BlueprintType blueprint) => blueprint switch
    {
        BlueprintType.Unknown => "No building",
        BlueprintType.House => "House",
        BlueprintType.Castle => "Castle",
        BlueprintType.Cupcake => "Cupcake",
        BlueprintType.Barn => "Barn",
        BlueprintType.Mushroom => "Mushroom",
        BlueprintType.Teacup => "Teacup",
        BlueprintType.Boot => "Boot",
        BlueprintType.Apple => "Apple",
        BlueprintType.Spaceship => "Spaceship",
        BlueprintType.Pagoda => "Pagoda",
        BlueprintType.Pyramid => "Pyramid",
        BlueprintType.House2 => "Town House",
        BlueprintType.Chalet => "Chalet",
        BlueprintType.Gingerbread => "Gingerbread House",
        BlueprintType.TrashCan => "Trash Can",
        BlueprintType.TreeStump => "Tree Stump",
        BlueprintType.WinterSnowfort => "Snow Fort",
        BlueprintType.WinterBoot => "Snow Boot",
        BlueprintType.WinterIceberg => "Iceberg",
        BlueprintType.WinterIceCastle => "Ice Castle",
        BlueprintType.WinterMountain => "Mountain",
        BlueprintType.WinterIceCabin => "Ice Cabin",
        BlueprintType.WinterSnowball => "Snowball",
        BlueprintType.WinterSkate => "Skate",
        BlueprintType.WinterIceHut => "Ice Hut",
        BlueprintType.WinterWoollyHat => "Woolly Hat",
        _ => blueprint.ToString(),
    };
}

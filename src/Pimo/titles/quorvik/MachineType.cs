/*
 * Lists the choices the story holds and the multiplexers match to show or hide variants; zero in
 * each enum means nothing chosen.
 */
namespace Quorvik;

/// <summary>The machine that fills the truck.</summary>
public enum MachineType
{
    /// <summary>
    /// Operators are dealt in numeric order from here, so renumbering changes which machines are
    /// neighbours.
    /// </summary>
    Unknown = 0,
    Excavator = 1,
    Bulldozer = 2,
    Grinder = 3,
    Crane = 4,
    Drill = 5,
    Spinner = 6,
    Explosions = 7,
}

/// <summary>The building the child makes.</summary>
public enum BlueprintType
{
    /// <summary>
    /// StoryHelper seeds a blueprint only while the story has this value.
    /// </summary>
    Unknown = 0,
    House = 1,
    Castle = 2,
    Cupcake = 3,
    Barn = 4,
    Mushroom = 5,
    Teacup = 6,
    Boot = 7,
    Apple = 8,
    Spaceship = 9,
    Pagoda = 10,
    Pyramid = 11,
    House2 = 12,
    Chalet = 13,
    Gingerbread = 14,
    TrashCan = 15,
    TreeStump = 16,
    WinterSnowfort = 17,
    WinterBoot = 18,
    WinterIceberg = 19,
    WinterIceCastle = 20,
    WinterMountain = 21,
    WinterIceCabin = 22,
    WinterSnowball = 23,
    WinterSkate = 24,
    WinterIceHut = 25,
    WinterWoollyHat = 26,
}

/// <summary>The truck variant.</summary>
public enum VehicleType
{
    Unknown = 0,
    DumpTruck = 1,
    /// <summary>
    /// NewGame picks this under the Winter theme, DumpTruck otherwise, even with no theme.
    /// </summary>
    DumpTruckWinter = 2,
}

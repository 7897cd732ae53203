namespace Quorvik.Building;

/// <summary>The building site's road from the truck's arrival to the photo.</summary>
public enum BuildingSiteState
{
    Unknown = 0,
    Waiting = 1,
    Parking = 2,
    Dumping = 3,
    ChooseNextMachine = 4,
    Painting = 5,
    Customizing = 6,
    Reveal = 7,
    Photo = 8,
    Exiting = 9,
}

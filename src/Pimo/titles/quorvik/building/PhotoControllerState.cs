/*
 * Phases of taking and showing one photo; Unknown lasts until Start.
 */
namespace Quorvik.Building;

public enum PhotoControllerState
{
    Unknown = 0,
    Idle = 1,
    TakingPhoto = 2,
    ShowingFrame = 3,
}

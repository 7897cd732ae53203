/*
 * Phases of the paint palette; Unknown lasts until the controller's Start.
 */
namespace Quorvik.Building;

public enum PaintControllerState
{
    Unknown = 0,
    Deactivated = 1,
    Activating = 2,
    Active = 3,
    Deactivating = 4,
}

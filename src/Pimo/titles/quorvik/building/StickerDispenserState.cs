/*
 * Names the states of a dispenser; an unassigned field reads as Unknown.
 */
namespace Quorvik.Building;

public enum StickerDispenserState
{
    Unknown = 0,
    Deactivating = 1,
    Idle = 2,
    Respawn = 3,
    Active = 4,
    Swing = 5,
}

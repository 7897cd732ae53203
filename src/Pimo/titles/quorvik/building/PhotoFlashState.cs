/*
 * Lists the phases of a photo flash; an unset field reads Unknown.
 */
namespace Quorvik.Building;

public enum PhotoFlashState
{
    Unknown = 0,
    Black = 1,
    White = 2,
    Fade = 3,
    Complete = 4,
}

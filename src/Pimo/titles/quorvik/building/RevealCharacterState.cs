/*
 * Lists the reveal figure's phases; an unset field reads Unknown.
 */
namespace Quorvik.Building;

public enum RevealCharacterState
{
    Unknown = 0,
    In = 1,
    Idle = 2,
}

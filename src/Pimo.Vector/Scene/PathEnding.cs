/*
 * Selects how a stroke's ends are finished; Chop is PathProperties' default.
 */
using Engine;
using Engine.Rendering;

namespace PimoVectorGraphics;

public enum PathEnding
{
    Chop = 0,
    Square = 1,
    Round = 2,
}

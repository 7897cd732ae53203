/*
 * Selects how stroke corners are joined; Tipped is PathProperties' default.
 */
using Engine;
using Engine.Rendering;

namespace PimoVectorGraphics;

public enum PathCorner
{
    Tipped = 0,
    Round = 1,
    Beveled = 2,
}

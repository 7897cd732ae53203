/*
 * Selects a fill's winding rule; the fills here start with NonZero.
 */
using Engine;
using Engine.Rendering;

namespace PimoVectorGraphics;

public enum FillMode
{
    NonZero = 0,
    OddEven = 1,
}

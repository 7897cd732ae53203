/*
 * Selects a paint's addressing; gradient and texture fills start with Wrap, the zero value.
 */
using Engine;
using Engine.Rendering;

namespace PimoVectorGraphics;

public enum AddressMode
{
    Wrap = 0,
    Clamp = 1,
    Mirror = 2,
}

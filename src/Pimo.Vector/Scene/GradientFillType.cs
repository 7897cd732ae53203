/*
 * Selects the gradient's shape; Linear, the zero value, is GradientFill's default.
 */
using Engine;
using Engine.Rendering;

namespace PimoVectorGraphics;

public enum GradientFillType
{
    Linear = 0,
    Radial = 1,
}

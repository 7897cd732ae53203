/*
 * Pairs a colour with its StopPercentage, one entry of GradientFill.Stops.
 */
using Engine;
using Engine.Rendering;

namespace PimoVectorGraphics;

public struct GradientStop
{
    public Color Color;
    public float StopPercentage;
}

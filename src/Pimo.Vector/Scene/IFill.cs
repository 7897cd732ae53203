/*
 * Lets shapes and strokes hold differing paints through one type.
 */
using Engine;
using Engine.Rendering;

namespace PimoVectorGraphics;

public interface IFill
{
    FillMode Mode { get; set; }
    float Opacity { get; set; }
}

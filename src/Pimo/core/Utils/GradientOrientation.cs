#pragma warning disable CS0649 // settings are written by scene data
using Engine;
using Engine.Rendering;

namespace PimoUtils;

public enum GradientOrientation
{
    Horizontal = 0,
    Vertical = 1,
}

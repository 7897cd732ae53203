using Engine;
using Engine.Rendering;

namespace PimoPhoto.Presets;

/// <summary>Where a drawing goes on a photo: three rows (upper, middle, lower) of three columns (left, centre, right).</summary>
public enum PhotoAnchor
{
    UpperLeft = 0,
    UpperCenter = 1,
    UpperRight = 2,
    MiddleLeft = 3,
    MiddleCenter = 4,
    MiddleRight = 5,
    LowerLeft = 6,
    LowerCenter = 7,
    LowerRight = 8,
}

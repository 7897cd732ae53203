using Engine;
using Engine.Rendering;

namespace PimoVectorGraphics;

/// <summary>
/// One entry of an outline: the start point of a cubic and its two controls; the curve ends at the next
/// entry's <see cref="P0"/> (or the first entry's, for the last entry of a closed outline).
/// </summary>
public struct BezierPathSegment
{
    public Vector2 P0;
    public Vector2 P1;
    public Vector2 P2;
}

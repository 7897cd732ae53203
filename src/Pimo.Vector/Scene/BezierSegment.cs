using Engine;
using Engine.Rendering;

namespace PimoVectorGraphics;

/// <summary>A free-standing cubic from <see cref="P0"/> to <see cref="P3"/>.</summary>
public struct BezierSegment
{
    public Vector2 P0;
    public Vector2 P1;
    public Vector2 P2;
    public Vector2 P3;
}

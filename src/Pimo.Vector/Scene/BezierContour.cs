/*
 * Groups ordered path segments into one outline; Closed joins the last to the first.
 */
using Engine;
using Engine.Rendering;

namespace PimoVectorGraphics;

public struct BezierContour
{
    public BezierPathSegment[] Segments;
    public bool Closed;
}

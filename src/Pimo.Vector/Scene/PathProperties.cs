/*
 * Bundles a shape's stroke with its ends and corners; default(PathProperties) equals new(), since
 * the initialisers are zero values.
 */
using Engine;
using Engine.Rendering;

namespace PimoVectorGraphics;

public struct PathProperties
{
    public PathProperties() { }

    public Stroke? Stroke;
    public PathEnding Head = PathEnding.Chop;
    public PathEnding Tail = PathEnding.Chop;
    public PathCorner Corners = PathCorner.Tipped;
}

using Engine;
using Engine.Hosting;
using Engine.Rendering;

namespace PimoPolygon.Meshes;

/// <summary>Turns fixed-point polygons into meshes in world units in the X-Y plane.</summary>
public interface ITriangulator
{
    Mesh? CreateMesh(Polygon polygon);
    Mesh? CreateMesh(PolygonList polygons);
    Mesh? CreateMesh(PolygonTree polyTree);
}

using Engine;
using Engine.Rendering;

namespace PimoVectorGraphics;

/// <summary>A piece of vector art: a tree (in fact a graph without cycles) of nodes.</summary>
public class Scene
{
    public SceneNode? Root;
}

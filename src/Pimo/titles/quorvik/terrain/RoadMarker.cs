using Engine;
using Engine.Rendering;

namespace Quorvik.Terrain;

/// <summary>Marks a point of the road; a trip's markers span its road bounds.</summary>
public class RoadMarker : ScriptComponent
{
}

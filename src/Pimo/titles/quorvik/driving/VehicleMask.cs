using Engine;

namespace Quorvik.Driving;

/// <summary>Marks the truck's masking object in its scene data; it has no behaviour.</summary>
public class VehicleMask : ScriptComponent
{
}

using Engine;

namespace Quorvik.Driving;

/// <summary>The driver's seat in the truck's cab: where the driver lands and rides.</summary>
public class DriverAnchor : ScriptComponent
{
    private Transform? m_Transform;

    public Transform Transform => m_Transform ??= transform;
}

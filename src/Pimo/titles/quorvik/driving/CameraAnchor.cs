using Engine;

namespace Quorvik.Driving;

/// <summary>The point of the truck that the driving camera follows: the middle of the drawn truck's bottom edge.</summary>
public class CameraAnchor : ScriptComponent
{
    private Transform? m_Transform;

    public Transform Transform => m_Transform ??= transform;

    protected override void Start() => Layout();

    /// <summary>Places the anchor at the bottom centre of the truck's drawn bounds.</summary>
    public virtual void Layout()
    {
        if (GetComponentInParent<VehicleController>() is not { } truck) return;
        var b = truck.Bounds;
        Transform.position = new Vector3(b.center.x, b.min.y, b.center.z);
    }
}

namespace Engine.Physics;

/// <summary>
/// A 3D body. There is no 3D simulation: a body moves only where it is put (its position and rotation are its
/// object's), and what it does is carry its colliders, so that trigger colliders notice them (see
/// <see cref="Collider.attachedRigidbody"/>).
/// </summary>
public sealed class Rigidbody : Component
{
    [SerializeField] private bool m_IsKinematic = true;

    /// <summary>Always moved by its owner; kept so titles can read and write the switch.</summary>
    public bool isKinematic
    {
        get => m_IsKinematic;
        set => m_IsKinematic = value;
    }

    public Vector3 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    public Quaternion rotation
    {
        get => transform.rotation;
        set => transform.rotation = value;
    }

    public void MovePosition(Vector3 position) => this.position = position;

    public void MoveRotation(Quaternion rotation) => this.rotation = rotation;
}

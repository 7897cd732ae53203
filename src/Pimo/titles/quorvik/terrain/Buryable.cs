using Engine;
using Engine.Physics2D;

namespace Quorvik.Terrain;

/// <summary>
/// An object that can lie buried in a ground: while buried it gives up its own physics, rides with the ground's
/// strip and follows the dirt under it, sinking when dirt below it is dug away and rising when the ground is
/// refilled. A free object buries itself in the first ground it touches, except the one it last came out of.
/// </summary>
public class Buryable : ScriptComponent, IBuryable
{
    [SerializeField] private DeformableGround? m_BuryAtStart;

    public Vector3 GroundOffset;
    public float GroundRelativeAngle;
    public float TargetHeight;
    public Vector2 Velocity;
    public DeformableGround? IgnoreGround;

    private Collider2D? _collider;
    private Rigidbody2D? _body;
    private Transform? _transform;

    public DeformableGround? BuryAtStart { get => m_BuryAtStart; set => m_BuryAtStart = value; }

    public virtual BuryableGroundData GroundData { get; set; } = new();

    public virtual Collider2D? Collider => _collider ??= GetComponent<Collider2D>();

    public virtual Rigidbody2D? Rigidbody => _body ??= GetComponent<Rigidbody2D>();

    public virtual Transform Transform => _transform ??= transform;

    public virtual bool IsBuried => GroundData.Ground != null && GroundData.GroundMesh is not null;

    /// <summary>The world z angle; writing it keeps the other two.</summary>
    public virtual float Rotation
    {
        get => Transform.eulerAngles.z;
        set
        {
            var e = Transform.eulerAngles;
            Transform.eulerAngles = new Vector3(e.x, e.y, value);
        }
    }

    /// <summary>How high the object lies above its column's floor.</summary>
    public float HeightInGround => GroundOffset.y - GroundData.LocalFloor;

    public bool DoesGroundMove => GroundData.Ground != null && GroundData.Ground.UseRotation;

    protected override void Awake() => GroundData = new BuryableGroundData();

    protected override void Start()
    {
        if (m_BuryAtStart != null) Bury(m_BuryAtStart);
    }

    /// <summary>Buries the object where it is, after the ground's location constraints had their say.</summary>
    public virtual void Bury(DeformableGround ground)
    {
        ground.Bury(this);
        var strip = GroundData.GroundMesh;
        if (strip is null) return;
        var t = Transform;
        var p = t.position;
        t.position = new Vector3(p.x, p.y, strip.Transform.position.z - 0.01f);
        if (Rigidbody is not null)
        {
            // A kinematic body keeps moving at the speed it had; a buried object rests where it was put.
            Rigidbody.bodyType = RigidbodyType2D.Kinematic;
            Rigidbody.velocity = Vector2.zero;
            Rigidbody.angularVelocity = 0f;
        }
        if (Collider is not null) Collider.enabled = false;
        GroundOffset = strip.Transform.InverseTransformPoint(t.position);
        GroundRelativeAngle = strip.Transform.eulerAngles.z - Rotation;
        TargetHeight = GroundOffset.y;
    }

    /// <summary>Frees the object: it falls under its own physics again and will not go back into the same ground.</summary>
    public virtual void Unbury()
    {
        if (!IsBuried) return;
        var ground = GroundData.Ground!;
        IgnoreGround = ground;
        ground.Unbury(this);
        if (Rigidbody is not null) Rigidbody.bodyType = RigidbodyType2D.Dynamic;
        if (Collider is not null) Collider.enabled = true;
    }

    public virtual void OnSupportingDirtAdded(float minHeight, float maxHeight)
    {
        if (!IsBuried) return;
        var h = HeightInGround;
        if (minHeight <= h) TargetHeight += Math.Min(h - minHeight, maxHeight - minHeight);
    }

    /// <summary>Dirt taken from under the object lowers it by what left below it; dirt taken above leaves it.</summary>
    public virtual void OnSupportingDirtRemoved(float minHeight, float maxHeight)
    {
        if (!IsBuried) return;
        var h = HeightInGround;
        if (minHeight <= h) TargetHeight -= Math.Min(h - minHeight, maxHeight - minHeight);
    }

    public virtual void OnSupportingDirtCollapsed(float minHeight, float maxHeight)
    {
        if (!IsBuried) return;
        if (minHeight <= HeightInGround) Unbury();
    }

    protected override void Update()
    {
        if (IsBuried && Rigidbody is { isKinematic: true })
        {
            var strip = GroundData.GroundMesh!;
            if (DoesGroundMove)
            {
                Transform.position = strip.Transform.TransformPoint(GroundOffset);
                Rotation = strip.Transform.eulerAngles.z - GroundRelativeAngle;
                if (strip.Transform.up.y < 0f)
                {
                    Unbury();
                    return;
                }
            }
            if (GroundOffset.y > TargetHeight)
            {
                var dt = Math.Min(0.1f, Time.deltaTime);
                Velocity += Physics2D.gravity * dt;
                var y = GroundOffset.y + Velocity.y * dt;
                if (y <= TargetHeight)
                {
                    Velocity = Vector2.zero;
                    y = TargetHeight;
                }
                MoveInGround(strip, new Vector3(GroundOffset.x + Velocity.x * dt, y, GroundOffset.z));
            }
            else if (GroundOffset.y < TargetHeight) MoveInGround(strip, new Vector3(GroundOffset.x, TargetHeight, GroundOffset.z));
        }
        if (Transform.position.y < Dirt.AutoDestroyLevel) Destroy(sceneObject);
    }

    private void MoveInGround(DeformableGround.DeformableGroundMesh strip, Vector3 local)
    {
        Transform.position = strip.Transform.TransformPoint(local);
        GroundOffset = local;
        GroundRelativeAngle = strip.Transform.eulerAngles.z - Rotation;
    }

    /// <summary>
    /// Touching a ground buries the object in it. The ground's surface collider may be cut into pieces on child
    /// objects, so the ground is looked for on the touched collider's object and above it.
    /// </summary>
    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var ground = collision.collider.GetComponentInParent<DeformableGround>();
        if (ground != null && ground != IgnoreGround) Bury(ground);
    }

    protected override void Reset() { }

    Rigidbody2D? IBuryable.Rigidbody => Rigidbody;
}

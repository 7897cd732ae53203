namespace Engine.Physics;

/// <summary>
/// A 3D shape that rays can hit. A disabled collider is found by no query, its own <see cref="Raycast"/>
/// included; enable it for the test when it only serves as a hit shape.
/// </summary>
public abstract class Collider : Behaviour
{
    [SerializeField] private bool m_IsTrigger;

    protected Collider() { }

    public bool isTrigger
    {
        get => m_IsTrigger;
        set => m_IsTrigger = value;
    }

    /// <summary>The body on this object or the nearest one above it, or none.</summary>
    public Rigidbody? attachedRigidbody => GetComponentInParent<Rigidbody>();

    /// <summary>The world-space box round the shape.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>Casts the ray against this collider only; true with the hit when it meets it within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        hitInfo = default;
        if (!isActiveAndEnabled || ray.direction == Vector3.zero || float.IsNaN(maxDistance) || maxDistance < 0f) return false;

        // Test in local space, where the shape is simple, then measure the hit again in world space.
        var toLocal = transform.worldToLocalMatrix;
        var localOrigin = toLocal.MultiplyPoint3x4(ray.origin);
        var localDir = toLocal.MultiplyVector(ray.direction);
        if (!RaycastLocal(localOrigin, localDir, out var t, out var localNormal, out var triangle)) return false;

        var toWorld = transform.localToWorldMatrix;
        var point = toWorld.MultiplyPoint3x4(localOrigin + localDir * t);
        var distance = Vector3.Distance(ray.origin, point);
        if (distance > maxDistance) return false;
        // Normals go through the inverse transpose, so non-uniform scale keeps them square to the surface.
        var n = new Vector3(
            toLocal.m00 * localNormal.x + toLocal.m10 * localNormal.y + toLocal.m20 * localNormal.z,
            toLocal.m01 * localNormal.x + toLocal.m11 * localNormal.y + toLocal.m21 * localNormal.z,
            toLocal.m02 * localNormal.x + toLocal.m12 * localNormal.y + toLocal.m22 * localNormal.z).normalized;
        if (Vector3.Dot(n, ray.direction) > 0f) n = -n;
        hitInfo = new RaycastHit { point = point, normal = n, distance = distance, collider = this, triangleIndex = triangle };
        return true;
    }

    /// <summary>
    /// The first parameter t ≥ 0 at which origin + t·direction (local space, direction not normalised) meets the
    /// shape, with the local surface normal there.
    /// </summary>
    internal abstract bool RaycastLocal(Vector3 origin, Vector3 direction, out float t, out Vector3 normal, out int triangle);

    internal override void EngineEnable() => Physics.Register(this);

    internal override void EngineDisable() => Physics.Unregister(this);
}

/// <summary>A box of <see cref="size"/> round <see cref="center"/>, in its object's local space.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField] private Vector3 m_Center;
    [SerializeField] private Vector3 m_Size = Vector3.one;

    public Vector3 center
    {
        get => m_Center;
        set => m_Center = value;
    }

    public Vector3 size
    {
        get => m_Size;
        set => m_Size = value;
    }

    public override Bounds bounds
    {
        get
        {
            var m = transform.localToWorldMatrix;
            var h = m_Size * 0.5f;
            var b = new Bounds(m.MultiplyPoint3x4(m_Center), Vector3.zero);
            for (var i = 0; i < 8; i++)
            {
                var corner = m_Center + new Vector3((i & 1) == 0 ? -h.x : h.x, (i & 2) == 0 ? -h.y : h.y, (i & 4) == 0 ? -h.z : h.z);
                b.Encapsulate(m.MultiplyPoint3x4(corner));
            }
            return b;
        }
    }

    internal override bool RaycastLocal(Vector3 origin, Vector3 direction, out float t, out Vector3 normal, out int triangle)
    {
        triangle = -1;
        normal = Vector3.zero;
        var h = new Vector3(MathF.Abs(m_Size.x), MathF.Abs(m_Size.y), MathF.Abs(m_Size.z)) * 0.5f;
        var min = m_Center - h;
        var max = m_Center + h;
        var tNear = 0f;
        var tFar = float.PositiveInfinity;
        var axis = -1;
        var sign = 0f;
        for (var i = 0; i < 3; i++)
        {
            var o = origin[i];
            var d = direction[i];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < min[i] || o > max[i])
                {
                    t = 0f;
                    return false;
                }
                continue;
            }
            var t1 = (min[i] - o) / d;
            var t2 = (max[i] - o) / d;
            var s = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                s = 1f;
            }
            if (t1 > tNear)
            {
                tNear = t1;
                axis = i;
                sign = s;
            }
            tFar = MathF.Min(tFar, t2);
            if (tNear > tFar)
            {
                t = 0f;
                return false;
            }
        }
        t = tNear;
        if (axis >= 0)
        {
            var n = Vector3.zero;
            n[axis] = sign;
            normal = n;
        }
        else
        {
            // Started inside: report the start with the normal facing back along the ray.
            normal = -direction;
        }
        return true;
    }
}

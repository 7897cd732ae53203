#pragma warning disable CS0649 // written by scene data
using Engine;

namespace PimoPlayset.Paths;

/// <summary>A scene object riding a path: its place is a path point, and it moves by a signed arc length per step.</summary>
public class PathBody : ScriptComponent
{
    [SerializeField] private float m_PathVelocity;
    [SerializeField] private PathPoint m_PathPosition;

    /// <summary>Arc length added at each step; positive moves toward the path's end.</summary>
    public float PathVelocity
    {
        get => m_PathVelocity;
        set => m_PathVelocity = value;
    }

    /// <summary>Setting stores the point and moves the object onto it (its z kept).</summary>
    public PathPoint PathPosition
    {
        get => m_PathPosition;
        set
        {
            m_PathPosition = value;
            var p = value.Position;
            var t = transform;
            t.position = new Vector3(p.x, p.y, t.position.z);
        }
    }

    public float Distance => m_PathPosition.Distance;

    /// <summary>One step along the point's path; the velocity is kept even when the end clamps the distance.</summary>
    public void ApplyVelocity()
    {
        if (m_PathPosition.Path is not { } path) return;
        PathPosition = path.GetPointAt(m_PathPosition.Distance + m_PathVelocity);
    }
}

/// <summary>
/// Two bodies on one path, a rear (left) and a front (right) one, taken as the contact points of one rigid thing:
/// a position between them, a direction, an angle, and velocity operations applied to both.
/// </summary>
public class PathBodyTangent : ScriptComponent
{
    [SerializeField] private PathBody? m_LeftBody;
    [SerializeField] private PathBody? m_RightBody;
    [SerializeField] private float m_MinDistance = 0.01f;

    public PathBody? LeftBody => m_LeftBody;

    public PathBody? RightBody => m_RightBody;

    public float MinDistance
    {
        get => m_MinDistance;
        set => m_MinDistance = value;
    }

    public void SetBodies(PathBody left, PathBody right)
    {
        m_LeftBody = left;
        m_RightBody = right;
    }

    private Vector2 LeftPosition => m_LeftBody != null ? Flat(m_LeftBody.transform.position) : Vector2.zero;

    private Vector2 RightPosition => m_RightBody != null ? Flat(m_RightBody.transform.position) : Vector2.zero;

    private Vector2 FrontTangent => m_RightBody != null ? m_RightBody.PathPosition.Tangent : Vector2.right;

    private static Vector2 Flat(Vector3 v) => new(v.x, v.y);

    public Vector2 GetPosition(float t) => Vector2.Lerp(LeftPosition, RightPosition, Mathf.Clamp01(t));

    public Vector2 Midpoint => GetPosition(0.5f);

    public bool IsDistanceTooSmall =>
        (m_RightBody != null ? m_RightBody.Distance : 0f) - (m_LeftBody != null ? m_LeftBody.Distance : 0f) < m_MinDistance;

    public Vector2 Direction => IsDistanceTooSmall ? FrontTangent : (RightPosition - LeftPosition).normalized;

    public Vector2 Normal
    {
        get
        {
            var d = Direction;
            return new Vector2(-d.y, d.x);
        }
    }

    public float Radians
    {
        get
        {
            if (IsDistanceTooSmall)
            {
                var t = FrontTangent;
                return MathF.Atan2(t.y, t.x);
            }
            var gap = RightPosition - LeftPosition;
            return MathF.Atan2(gap.y, gap.x);
        }
    }

    public float Degrees => Radians * 57.29578f;

    public void ApplyForce(float force)
    {
        if (m_LeftBody != null) m_LeftBody.PathVelocity += force;
        if (m_RightBody != null) m_RightBody.PathVelocity += force;
    }

    public void SetVelocity(float value)
    {
        if (m_LeftBody != null) m_LeftBody.PathVelocity = value;
        if (m_RightBody != null) m_RightBody.PathVelocity = value;
    }

    public void ScaleVelocity(float scale)
    {
        if (m_LeftBody != null) m_LeftBody.PathVelocity *= scale;
        if (m_RightBody != null) m_RightBody.PathVelocity *= scale;
    }

    public void ClampVelocity(float limit)
    {
        if (m_LeftBody != null) m_LeftBody.PathVelocity = Mathf.Clamp(m_LeftBody.PathVelocity, -limit, limit);
        if (m_RightBody != null) m_RightBody.PathVelocity = Mathf.Clamp(m_RightBody.PathVelocity, -limit, limit);
    }

    /// <summary>
    /// Corrects both velocities so that neither body leaves the path on the next step; returns the correction
    /// (positive: pushed back from the start, negative: from the end; the start wins when both would leave).
    /// </summary>
    public float ApplyBounds()
    {
        if (m_LeftBody == null || m_RightBody == null) return 0f;
        float length = m_RightBody.PathPosition.Path?.Data?.Length ?? 0f;
        float left = m_LeftBody.Distance + m_LeftBody.PathVelocity;
        float correction;
        if (left < 0f) correction = -left;
        else
        {
            correction = length - (m_RightBody.Distance + m_RightBody.PathVelocity);
            if (correction >= 0f) return 0f;
        }
        ApplyForce(correction);
        return correction;
    }

    public void ApplyVelocity()
    {
        if (m_LeftBody != null) m_LeftBody.ApplyVelocity();
        if (m_RightBody != null) m_RightBody.ApplyVelocity();
    }

    /// <summary>A world vector's parts along the direction and along the normal.</summary>
    public Vector2 InverseTransformVector(Vector2 v)
    {
        var d = Direction;
        return new Vector2(d.x * v.x + d.y * v.y, d.x * v.y - d.y * v.x);
    }

    public Vector2 InverseTransformPoint(Vector2 p, float t) => InverseTransformVector(p - GetPosition(t));
}

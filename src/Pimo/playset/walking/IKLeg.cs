#pragma warning disable CS0649 // designer data written by scene data
using Engine;
using PimoPlayset.Core;

namespace PimoPlayset.Walking;

/// <summary>
/// A two-bone leg (thigh and shin) posed by inverse kinematics: writing where the foot should be turns the thigh and
/// the knee so the shin's end lands there (straight toward a target out of reach, folded for one at the hip).
/// Each move of the foot target is announced in world space.
/// </summary>
public class IKLeg : ScriptComponent
{
    private const float RadToDeg = 57.29578f;

    [SerializeField] private Rotatable? m_Thigh;
    [SerializeField] private Rotatable? m_Shin;
    [SerializeField] private bool m_IsKneeInverted;
    [SerializeField] private Vector2 m_LocalEndPoint = new(0f, -1f);

    /// <summary>The leg and the foot target's move, in world space.</summary>
    public event Action<IKLeg, Vector2>? EndPointDidMove;

    public Rotatable? Thigh { get => m_Thigh; set => m_Thigh = value; }

    public Rotatable? Shin { get => m_Shin; set => m_Shin = value; }

    public bool IsKneeInverted { get => m_IsKneeInverted; set => m_IsKneeInverted = value; }

    public Vector2 LocalEndPoint
    {
        get => m_LocalEndPoint;
        set => SetLocalEndPoint(value);
    }

    public Vector2 EndPoint
    {
        get
        {
            Vector3 w = transform.TransformPoint(new Vector3(m_LocalEndPoint.x, m_LocalEndPoint.y, 0f));
            return new Vector2(w.x, w.y);
        }
        set
        {
            Vector3 l = transform.InverseTransformPoint(new Vector3(value.x, value.y, 0f));
            SetLocalEndPoint(new Vector2(l.x, l.y));
        }
    }

    public float Length => (m_Thigh != null ? m_Thigh.Length : 0f) + (m_Shin != null ? m_Shin.Length : 0f);

    public Vector2 Position
    {
        get
        {
            Vector3 p = transform.position;
            return new Vector2(p.x, p.y);
        }
    }

    internal void SetLocalEndPoint(Vector2 p)
    {
        if (m_Thigh != null && m_Shin != null)
        {
            float a = m_Thigh.Length;
            float b = m_Shin.Length;
            float k = 0f;
            if (a > 0f && b > 0f) k = MathF.Acos(Mathf.Clamp((p.sqrMagnitude - a * a - b * b) / (2f * a * b), -1f, 1f));
            if (m_IsKneeInverted) k = -k;
            float sk = MathF.Sin(k), ck = MathF.Cos(k);
            float t = MathF.Atan2((a + b * ck) * p.y - b * sk * p.x, b * sk * p.y + (a + b * ck) * p.x);
            SetBoneAngle(m_Thigh, t, new Vector2(1f, 0f));
            Vector2 knee = m_Thigh.Position + m_Thigh.RadialVector;
            Vector2 shift = knee - m_Shin.Position;
            m_Shin.transform.position += new Vector3(shift.x, shift.y, 0f);
            SetBoneAngle(m_Shin, k, m_Thigh.RadialVector);
        }
        Vector2 move = p - m_LocalEndPoint;
        m_LocalEndPoint = p;
        if (move.sqrMagnitude < 1e-10f) return;
        Vector3 w = transform.TransformVector(new Vector3(move.x, move.y, 0f));
        EndPointDidMove?.Invoke(this, new Vector2(w.x, w.y));
    }

    /// <summary>Turns the bone so it points the angle (radians) away from a world axis.</summary>
    private static void SetBoneAngle(Rotatable bone, float radians, Vector2 worldAxis)
    {
        Vector3 axis = new(worldAxis.x, worldAxis.y, 0f);
        var parent = bone.transform.parent;
        if (parent != null) axis = Quaternion.Inverse(parent.rotation) * axis;
        Vector3 direction = Quaternion.Euler(0f, 0f, radians * RadToDeg) * axis;
        bone.Degrees = Vector2.SignedAngle(bone.LocalEndPoint, new Vector2(direction.x, direction.y));
    }
}

#pragma warning disable CS0649 // designer data written by scene data
using Engine;
using PimoPlayset.Core;
using PimoPlayset.Sockets;

namespace PimoPlayset.Rigs.Behaviours;

/// <summary>Changes a head tilt (degrees) before the head takes it: what the character wears, for instance.</summary>
public interface IHeadTiltingModifier
{
    float GetModifiedHeadTilt(float tilt);
}

/// <summary>Halves the head tilt for each piece stacked in its socket (the hats on a head).</summary>
public class OccupiedSocketHeadTiltingModifier : ScriptComponent, IHeadTiltingModifier
{
    [SerializeField] private Socket? m_Socket;

    public Socket? Socket { get => m_Socket; set => m_Socket = value; }

    public float GetModifiedHeadTilt(float tilt) => m_Socket != null ? tilt * MathF.Pow(0.5f, m_Socket.NestedChildCount) : tilt;
}

/// <summary>
/// Looks at its target with the head only: tilts it through its spring, most toward the diagonals, each of the
/// modifiers below it changing the tilt in turn. Its face gives the point the look is measured from.
/// </summary>
public class HeadTiltingLookBehaviour : FaceLookBehaviour
{
    [SerializeField] private RotationSpring? m_HeadSpring;
    [SerializeField] private float m_HeadAngleLimit = 10f;
    [SerializeField] private float m_HeadAngleResponse = 0.2f;

    private bool _toldNoFace;
    private IHeadTiltingModifier[]? _modifiers;

    public RotationSpring? HeadSpring { get => m_HeadSpring; set => m_HeadSpring = value; }

    public float HeadAngleLimit { get => m_HeadAngleLimit; set => m_HeadAngleLimit = value; }

    public float HeadAngleResponse { get => m_HeadAngleResponse; set => m_HeadAngleResponse = value; }

    /// <summary>Every modifier on its object and below it, found once, applied in this order.</summary>
    public IHeadTiltingModifier[] Modifiers => _modifiers ??= GetComponentsInChildren<IHeadTiltingModifier>(true);

    public override void Deactivate() => ResetHeadAngle();

    /// <summary>Looks at the face's own place: the zero look vector, which brings the tilt back toward 0.</summary>
    public override void LookForward() => Tilt(Vector2.zero);

    public override void LookAt(Vector2 point) => Tilt(CalculateLookVector(point));

    private void Tilt(Vector2 look)
    {
        if (m_HeadSpring != null) UpdateHeadAngle(CalculateTargetHeadAngle(look));
    }

    /// <summary>From the face toward the point, at most 1 long; without a face (said once) the zero vector.</summary>
    public Vector2 CalculateLookVector(Vector2 point)
    {
        if (MaxLookDistance == 0f) return Vector2.zero;
        if (Face is not { } face)
        {
            if (!_toldNoFace) Debug.LogWarning($"[HeadTiltingLookBehaviour] {name} has no face to look from; the head stays straight.", this);
            _toldNoFace = true;
            return Vector2.zero;
        }
        return LookMath.CalculateLookVector(face.Position, point, MaxLookDistance);
    }

    public float CalculateTargetHeadAngle(Vector2 look)
    {
        float tilt = LookMath.CalculateTargetHeadAngle(look, m_HeadAngleLimit, 1f);
        foreach (var modifier in Modifiers) tilt = modifier.GetModifiedHeadTilt(tilt);
        return tilt;
    }

    public void UpdateHeadAngle(float targetAngle)
    {
        if (m_HeadSpring != null) LookMath.UpdateHeadAngle(m_HeadSpring, targetAngle, m_HeadAngleResponse);
    }

    public void ResetHeadAngle()
    {
        if (m_HeadSpring != null) m_HeadSpring.RestAngle = 0f;
    }
}

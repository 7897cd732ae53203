/*
 * Turns the target's position into a look vector and, at each update, feeds it to the head spring
 * and to the face's eyes. The expression takes a separate path: it is chosen on activation and
 * when the target is set, so a target that becomes edible while being looked at does not change
 * the face by itself. Deactivation resets only the spring's rest angle; the eyes and the
 * expression stay as they were last set.
 */
#pragma warning disable CS0649 // designer data written by scene data
using Engine;
using PimoPlayset.Core;
using PimoPlayset.Sockets;

namespace PimoPlayset.Rigs.Behaviours;

/// <summary>
/// Looks at its target: tilts the head through its spring (each piece worn on the head halves the tilt), moves the
/// pupils, and chooses the face's expression (hungry for something edible, looking otherwise).
/// </summary>
[RequireComponent(typeof(FaceBehaviour))]
public class LookBehaviour : ScriptComponent, ILookBehaviour
{
    [SerializeField] private FaceExpression? m_HungryExpression;
    [SerializeField] private FaceExpression? m_LookingExpression;
    [SerializeField] private RotationSpring? m_HeadSpring;
    [SerializeField] private Socket? m_HeadSocket;
    [SerializeField] private float m_HeadAngleLimit;
    [SerializeField] private float m_HeadAngleResponse;
    [SerializeField] private EngineObject? m_Target;
    [SerializeField] private float m_MaxLookDistance;

    private FaceBehaviour? _faceBehaviour;

    public FaceExpression? HungryExpression { get => m_HungryExpression; set => m_HungryExpression = value; }

    public FaceExpression? LookingExpression { get => m_LookingExpression; set => m_LookingExpression = value; }

    public RotationSpring? HeadSpring { get => m_HeadSpring; set => m_HeadSpring = value; }

    public Socket? HeadSocket { get => m_HeadSocket; set => m_HeadSocket = value; }

    public float HeadAngleLimit { get => m_HeadAngleLimit; set => m_HeadAngleLimit = value; }

    public float HeadAngleResponse { get => m_HeadAngleResponse; set => m_HeadAngleResponse = value; }

    public float MaxLookDistance { get => m_MaxLookDistance; set => m_MaxLookDistance = value; }

    public FaceBehaviour? FaceBehaviour => _faceBehaviour != null ? _faceBehaviour : _faceBehaviour = GetComponent<FaceBehaviour>();

    public Face? Face => FaceBehaviour?.Face;

    /// <summary>The target; setting it (one that is not a scene or asset object stores none) re-chooses the expression.</summary>
    public ILookTarget? Target
    {
        get => m_Target as ILookTarget;
        set
        {
            m_Target = value as EngineObject;
            // Reads the stored target back instead of using the value, so one that could not be
            // stored counts as no target and gets the looking expression.
            UpdateFaceExpression(Target);
        }
    }

    public void Activate() => UpdateFaceExpression(Target);

    public void Deactivate() => ResetHeadAngle();

    public void UpdateBehaviour()
    {
        if (Target is { } target) LookAt(target.Position);
        else LookForward();
    }

    /// <summary>Looks at the face's own place: the zero look vector.</summary>
    public void LookForward() => Look(Vector2.zero);

    public void LookAt(Vector2 point) => Look(CalculateLookVector(point));

    private void Look(Vector2 look)
    {
        if (m_HeadSpring != null) UpdateHeadAngle(CalculateTargetHeadAngle(look));
        UpdateEyes(look);
    }

    /// <summary>
    /// With a look distance of 4, a point 2 to the right gives (0.5, 0) and a point 10 to the right
    /// gives (1, 0). Without a face the result is zero, the same as looking forward.
    /// </summary>
    public Vector2 CalculateLookVector(Vector2 point) =>
        Face is { } face ? LookMath.CalculateLookVector(face.Position, point, m_MaxLookDistance) : Vector2.zero;

    public float CalculateTargetHeadAngle(Vector2 look)
    {
        // Two nested children give a scale of 0.25, so a limit of 20 and a full-length look at 45
        // degrees tilt the head by 5 instead of 20.
        float scale = m_HeadSocket != null ? MathF.Pow(0.5f, m_HeadSocket.NestedChildCount) : 1f;
        return LookMath.CalculateTargetHeadAngle(look, m_HeadAngleLimit, scale);
    }

    public void UpdateHeadAngle(float targetAngle)
    {
        // Covers a share of the remaining gap at each call, so the tilt closes in gradually: with
        // a response of 0.25 and a target of 20, the rest angle goes 0, 5, 8.75. A response of 1
        // arrives at once.
        if (m_HeadSpring != null) LookMath.UpdateHeadAngle(m_HeadSpring, targetAngle, m_HeadAngleResponse);
    }

    public void UpdateEyes(Vector2 look)
    {
        if (Face is not { } face) return;
        var eyes = face.Eyes;
        for (int i = 0; i < eyes.Length; i++) eyes[i].ApplyLookVector(look);
    }

    public void UpdateFaceExpression(ILookTarget? target)
    {
        var expression = LookTargetFocusMessage.IsTargetEdible(target) ? m_HungryExpression : m_LookingExpression;
        // An expression that is not set leaves the face with the one it already shows.
        if (expression == null || FaceBehaviour is not { } faceBehaviour) return;
        faceBehaviour.Expression = expression;
    }

    public void ResetHeadAngle()
    {
        // Unlike UpdateHeadAngle, this does not turn the head itself; only the angle the spring
        // rests at changes.
        if (m_HeadSpring != null) m_HeadSpring.RestAngle = 0f;
    }
}

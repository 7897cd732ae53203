#pragma warning disable CS0649 // designer data written by scene data
using Engine;

namespace PimoPlayset.Rigs.Behaviours;

/// <summary>
/// Picks an expression when its state starts (a preset one, else the next of its list) and shows it after the
/// face's transition: unchanged for the first half of the duration, the transition expression for the second, then
/// the chosen one.
/// </summary>
public class FaceBehaviour : ScriptComponent, IRigBehaviour, ISerializeFace
{
    public enum FaceExpressionMode
    {
        Cycle = 0,
        Random = 1,
    }

    [SerializeField] private Face? m_Face;
    [SerializeField] private FaceExpressionMode m_ExpressionMode;
    [SerializeField] private bool m_IgnoreAudio;
    [SerializeField] private FaceExpression?[] m_Expressions = [];

    private bool _warnedNoFace;

    /// <summary>The expression this behaviour shows; set before an activation it presets what that activation shows.</summary>
    public FaceExpression? Expression { get; set; }

    public Face? Face { get => m_Face; set => m_Face = value; }

    public FaceExpressionMode ExpressionMode { get => m_ExpressionMode; set => m_ExpressionMode = value; }

    public bool IgnoreAudio { get => m_IgnoreAudio; set => m_IgnoreAudio = value; }

    public int ExpressionIndex { get; set; } = -1;

    /// <summary>When it was last activated, on the physics-step clock.</summary>
    public float TimeActivated { get; set; }

    public float TimeSinceActivated => Engine.Time.fixedTime - TimeActivated;

    public FaceExpression?[] Expressions
    {
        get => m_Expressions;
        set
        {
            if (value == null) return;
            m_Expressions = value;
            // Kept below the new length; −1 (nothing picked yet) stays, so the first pick is still the first expression.
            ExpressionIndex = Math.Min(ExpressionIndex, value.Length - 1);
        }
    }

    public void Activate()
    {
        if (m_Face == null)
        {
            if (!_warnedNoFace) Debug.LogWarning($"[FaceBehaviour] {name} has no face; it shows nothing.", this);
            _warnedNoFace = true;
            return;
        }
        var candidate = Expression ?? Next();
        if (candidate != null) Expression = candidate;
        TimeActivated = Engine.Time.fixedTime;
    }

    public void Deactivate() => Expression = null;

    public void UpdateBehaviour()
    {
        if (Expression == null || m_Face == null) return;
        float duration = m_Face.TransitionDuration;
        float t = duration > 0f ? (Engine.Time.fixedTime - TimeActivated) / duration : float.PositiveInfinity;
        if (t > 1f) m_Face.ApplyExpression(Expression, m_IgnoreAudio);
        else if (t > 0.5f) m_Face.ApplyExpression(m_Face.Transition, m_IgnoreAudio);
    }

    private FaceExpression? Next()
    {
        int n = m_Expressions.Length;
        if (n == 0) return null;
        int step = m_ExpressionMode == FaceExpressionMode.Random && n > 1 ? Engine.Random.Range(1, n) : 1;
        ExpressionIndex = ((ExpressionIndex + step) % n + n) % n;
        return m_Expressions[ExpressionIndex];
    }
}

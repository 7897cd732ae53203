#pragma warning disable CS0649 // designer data written by scene data
using Engine;
using PimoAudio;

namespace PimoPlayset.Rigs;

/// <summary>Marks a component that holds a face reference.</summary>
public interface ISerializeFace;

/// <summary>
/// A character's face: its eyes and mesh parts show the current expression. An expression change runs through the
/// transition expression (a blink) over the transition duration, driven by a face behaviour.
/// </summary>
public class Face : ScriptComponent
{
    [SerializeField] private FaceExpression? m_Transition;
    [SerializeField] private float m_TransitionDuration = 0.3f;

    private Eye[]? m_Eyes;
    private FacePart[]? m_Parts;
    private bool _warnedNone;

    /// <summary>The expression shown now.</summary>
    public FaceExpression? Expression { get; set; }

    public FaceExpression? Transition { get => m_Transition; set => m_Transition = value; }

    public float TransitionDuration { get => m_TransitionDuration; set => m_TransitionDuration = value; }

    /// <summary>When a non-transition expression was last applied, on the game clock.</summary>
    public float ExpressionTimestamp { get; set; }

    public float TimeSinceExpressionChange => Engine.Time.time - ExpressionTimestamp;

    public Eye[] Eyes => m_Eyes ??= sceneObject.GetComponentsInChildren<Eye>(true);

    public FacePart[] Parts => m_Parts ??= sceneObject.GetComponentsInChildren<FacePart>(true);

    public Transform Transform => transform;

    public Vector2 Position
    {
        get
        {
            Vector3 p = transform.position;
            return new Vector2(p.x, p.y);
        }
    }

    /// <summary>
    /// Shows an expression: its voiceover (unless skipped) and its mesh on every part; the current one again does
    /// nothing. None is refused with a warning, said once per face (a face without a transition expression would
    /// otherwise say it at every update of each change).
    /// </summary>
    public void ApplyExpression(FaceExpression? expression, bool skipAudio)
    {
        if (expression == Expression) return;
        if (expression == null)
        {
            if (!_warnedNone) Debug.LogWarning($"Attempt to apply a null FaceExpression was made on Face {name}", this);
            _warnedNone = true;
            return;
        }
        if (!skipAudio)
        {
            var voiceover = expression.GetRandomVoiceover();
            if (voiceover.AudioClip != null && AudioManager.Instance?.Play(voiceover.AudioClip) is { } player) player.Volume = voiceover.Volume;
        }
        var parts = Parts;
        for (int i = 0; i < parts.Length; i++) parts[i].Mesh = expression.GetMesh(parts[i].Key);
        if (expression != m_Transition) ExpressionTimestamp = Engine.Time.time;
        Expression = expression;
    }
}

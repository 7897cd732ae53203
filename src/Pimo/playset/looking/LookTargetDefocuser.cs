#pragma warning disable CS0649 // designer data written by scene data
using Engine;
using PimoPlayset.Rigs;
using PimoPlayset.Rigs.Behaviours;

namespace PimoPlayset.Looking;

/// <summary>
/// Inside a character's look state: every interval (physics-step clock) checks whether the watched target is still
/// held and in view; the time it has been missing grows by one interval per check, and the first check that finds
/// it above the attention span sends a defocus.
/// </summary>
public class LookTargetDefocuser : ScriptComponent, IRigBehaviour, ISerializeFace
{
    [SerializeField] private Face? m_Face;
    [SerializeField] private float m_AttentionSpan;
    [SerializeField] private float m_Interval;
    [SerializeField] private float m_ViewExtent;

    private ILookBehaviour? _lookBehaviour;
    private bool _looked;
    private bool _warnedNoFace;

    public Face? Face { get => m_Face; set => m_Face = value; }

    public float AttentionSpan { get => m_AttentionSpan; set => m_AttentionSpan = Mathf.Clamp(value, 0f, 10f); }

    public float Interval { get => m_Interval; set => m_Interval = Mathf.Clamp01(value); }

    /// <summary>Half the width of the view, in the scene's units (never below 0; a scene counting in pixels needs hundreds).</summary>
    public float ViewExtent { get => m_ViewExtent; set => m_ViewExtent = MathF.Max(0f, value); }

    public float AttentionTime { get; set; }

    public float LastCheckTime { get; set; }

    public float TimeSinceCheck => Engine.Time.fixedTime - LastCheckTime;

    public ILookBehaviour? LookBehaviour
    {
        get
        {
            if (_lookBehaviour == null && !_looked)
            {
                _looked = true;
                _lookBehaviour = GetComponent<ILookBehaviour>();
            }
            return _lookBehaviour;
        }
    }

    public ILookTarget? LookTarget => LookBehaviour?.Target;

    public void ResetAttentionTime() => AttentionTime = 0f;

    public void UpdateAttentionTime() => AttentionTime += m_Interval;

    public void UpdateLastCheckTime() => LastCheckTime = Engine.Time.fixedTime;

    public void RandomizeCheckPhase() => LastCheckTime -= Engine.Random.value * m_Interval;

    public void Activate()
    {
        ResetAttentionTime();
        UpdateLastCheckTime();
        RandomizeCheckPhase();
    }

    public void Deactivate() { }

    public void UpdateBehaviour()
    {
        if (!(m_Interval < TimeSinceCheck)) return;
        UpdateLastCheckTime();
        CheckAttention();
    }

    public void CheckAttention()
    {
        var target = LookTarget;
        if (target == null || m_AttentionSpan < AttentionTime)
        {
            RigBehaviourMessage.Dispatch(this, new LookTargetDefocusMessage());
            return;
        }
        if (IsTargetActive(target) && IsTargetInView(target)) ResetAttentionTime();
        else UpdateAttentionTime();
    }

    public bool IsTargetActive(ILookTarget? target) => target is { IsActive: true };

    /// <summary>Within the view extent of the face horizontally (strictly); without a face nothing is in view (said once).</summary>
    public bool IsTargetInView(ILookTarget target)
    {
        if (m_Face == null)
        {
            if (!_warnedNoFace) Debug.LogWarning($"[LookTargetDefocuser] {name} has no face to look from; its target counts as out of view.", this);
            _warnedNoFace = true;
            return false;
        }
        return MathF.Abs(target.Position.x - m_Face.Position.x) < m_ViewExtent;
    }
}

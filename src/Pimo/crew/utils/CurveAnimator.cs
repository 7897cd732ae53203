/*
 * Turns elapsed time into a 0..1 position, reads the curve there and hands the value to the
 * subclass's Pose. Update drives this each frame while playing. With manual update on, the clock
 * does nothing and callers pose through UpdateAnimation(float).
 */
using Engine;

namespace PimoCrew.Utils;

/// <summary>The timing the curve animators share: play, stop, and one frame of the clock that poses the object.</summary>
public abstract class CurveAnimator : ScriptComponent, ICurveAnimator
{
    [SerializeField] private AnimationCurve? m_Curve;
    [SerializeField] private bool m_IsLooping;
    [SerializeField] private bool m_UseManualUpdate;
    [SerializeField] private float m_AnimationTime = 0.5f;

    private float m_Timer;

    public AnimationCurve? Curve { get => m_Curve; set => m_Curve = value; }

    public bool UseManualUpdate { get => m_UseManualUpdate; set => m_UseManualUpdate = value; }

    public bool IsLooping { get => m_IsLooping; set => m_IsLooping = value; }

    public float AnimationTime { get => m_AnimationTime; set => m_AnimationTime = value; }

    public bool IsPlaying { get; private set; }

    public void Play() => IsPlaying = true;

    public void Stop()
    {
        IsPlaying = false;
        m_Timer = 0f;
        UpdateAnimation(0f);
    }

    /// <summary>
    /// Poses the start only; the timer and IsPlaying stay, so a running animation carries on next
    /// frame.
    /// </summary>
    public void ResetAnimation() => UpdateAnimation(0f);

    public void UpdateAnimation()
    {
        if (!IsPlaying || m_UseManualUpdate) return;
        m_Timer += Time.deltaTime;
        // With 0.5 s, a timer of 0.2 gives 0.4; a time of zero or less goes straight to the end.
        UpdateAnimation(m_AnimationTime > 0f ? Mathf.Clamp01(m_Timer / m_AnimationTime) : 1f);
        if (m_Timer < m_AnimationTime) return;
        // Time past the end is dropped, so a loop restarts from 0.
        m_Timer = 0f;
        if (m_IsLooping) return;
        IsPlaying = false;
        UpdateAnimation(0f);
    }

    public void UpdateAnimation(float curveValue)
    {
        float t = Mathf.Clamp01(curveValue);
        Pose(m_Curve != null ? m_Curve.Evaluate(t) : t);
    }

    /// <summary>Poses the object for the curve's value.</summary>
    protected abstract void Pose(float c);

    protected override void Update() => UpdateAnimation();
}

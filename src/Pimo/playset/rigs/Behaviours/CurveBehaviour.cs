/*
 * Keeps a playback clock for a curve and reports start, step and stop through events, from which
 * listeners such as CurveDrivenValue read Value. Activate rewinds the clock before DidActivate,
 * and UpdateBehaviour advances it before DidUpdate, so the first update reports the value one time
 * step in.
 */
#pragma warning disable CS0649 // designer data written by scene data
using Engine;

namespace PimoPlayset.Rigs.Behaviours;

/// <summary>Plays an animation curve, a fixed time step per update, from each activation (looping or once).</summary>
public class CurveBehaviour : ScriptComponent, IRigBehaviour
{
    [SerializeField] private AnimationCurve? m_Curve;
    [SerializeField] private bool m_IsLoop;
    [SerializeField] private float m_Timestep = 0.016666668f;

    public event Action<CurveBehaviour>? DidActivate;

    public event Action<CurveBehaviour>? DidDeactivate;

    public event Action<CurveBehaviour>? DidUpdate;

    public AnimationCurve? Curve { get => m_Curve; set => m_Curve = value; }

    public bool IsLoop { get => m_IsLoop; set => m_IsLoop = value; }

    public float Timestep { get => m_Timestep; set => m_Timestep = value; }

    public float ElapsedTime { get; set; }

    /// <summary>The last key's time; 0 for a curve without keys.</summary>
    public float Duration => m_Curve is { length: > 0 } c ? c[c.length - 1].time : 0f;

    public bool IsDurationElapsed => ElapsedTime >= Duration;

    public float Value => m_Curve is { length: > 0 } c ? c.Evaluate(ElapsedTime) : 0f;

    public void ResetElapsedTime() => ElapsedTime = 0f;

    public void UpdateElapsedTime()
    {
        ElapsedTime += m_Timestep;
        float duration = Duration;
        // The remainder keeps the overshoot: with a duration of 1, a time of 1.25 becomes 0.25. A
        // duration of 0 is left out because its remainder would be NaN.
        if (m_IsLoop && duration > 0f) ElapsedTime %= duration;
    }

    public void Activate()
    {
        ResetElapsedTime();
        DidActivate?.Invoke(this);
    }

    public void Deactivate() => DidDeactivate?.Invoke(this);

    public void UpdateBehaviour()
    {
        // Ends a one-shot after the step that reaches or passes the duration, which is still
        // reported; DidDeactivate waits for Deactivate.
        if (IsDurationElapsed) return;
        UpdateElapsedTime();
        DidUpdate?.Invoke(this);
    }
}

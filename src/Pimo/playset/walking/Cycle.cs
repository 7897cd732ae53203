#pragma warning disable CS0649 // designer data written by scene data
using Engine;

namespace PimoPlayset.Walking;

/// <summary>
/// A walk cycle: writing its phase (wrapped into [0, 1)) puts its part where that phase says; its blend fades it from
/// the rest pose (0) to the full motion (1). With blending off it behaves as blend 1.
/// </summary>
public abstract class Cycle : ScriptComponent, ICycle, IBlend
{
    [SerializeField] private float m_Phase;
    [SerializeField] private bool m_IsBlendEnabled;
    [SerializeField] private float m_Blend;

    public virtual float Phase
    {
        get => m_Phase;
        set => SetPhase(value);
    }

    public virtual float Blend
    {
        get => GetBlend();
        set => SetBlend(value);
    }

    public bool IsBlendEnabled
    {
        get => m_IsBlendEnabled;
        set => m_IsBlendEnabled = value;
    }

    internal float GetBlend() => m_IsBlendEnabled ? m_Blend : 1f;

    internal virtual void SetBlend(float value)
    {
        m_Blend = Mathf.Clamp01(value);
        Apply(m_Phase);
    }

    internal virtual void SetPhase(float value)
    {
        m_Phase = Wrap(value);
        Apply(m_Phase);
    }

    /// <summary>Puts the part where the phase says, at the current blend.</summary>
    protected abstract void Apply(float phase);

    /// <summary>The value wrapped into [0, 1), negatives wrapping upward.</summary>
    public static float Wrap(float value)
    {
        if (float.IsNaN(value) || float.IsInfinity(value)) return 0f;
        float r = value - MathF.Floor(value);
        return r >= 1f ? 0f : r;
    }

    protected void StorePhase(float value) => m_Phase = Wrap(value);

    protected void StoreBlend(float value) => m_Blend = Mathf.Clamp01(value);
}

#pragma warning disable CS0649 // designer data written by scene data
using Engine;
using PimoEasing;
using PimoPlayset.Core;
using PimoPlayset.Rigs;

namespace PimoPlayset.Walking;

/// <summary>
/// A part driver that fades a walk in while the character is carried (or always, when forced) by the distance it
/// moves, and lets it decay once the body would not slide on for at least the blend distance. It keeps the linear
/// blend; its target gets the sine-eased value.
/// </summary>
public class MotionBasedBlendDriver : RigPartDriver
{
    [SerializeField] private Moveable? m_MotionSource;
    [SerializeField] private Grabbable? m_Grabbable;
    [SerializeField] private ScriptComponent? m_Target;
    /// <summary>Check this if you want blend to happen regardless of the Grabbable state.</summary>
    [SerializeField] private bool m_IsBlendInForced;
    [SerializeField] private float m_Blend;
    [SerializeField] private float m_BlendDistance = 0.3f;
    [SerializeField] private float m_BlendDecay = 0.1f;
    [SerializeField] private float m_MotionSourceFriction = 0.1f;
    [SerializeField] private int m_DriverPriority;

    public int DriverPriority
    {
        get => m_DriverPriority;
        set => ChangePriority(ref m_DriverPriority, value);
    }

    protected override int Priority => m_DriverPriority;

    public bool IsBlendInForced
    {
        get => m_IsBlendInForced;
        set => m_IsBlendInForced = value;
    }

    public Moveable? MotionSource { get => m_MotionSource; set => m_MotionSource = value; }

    public Grabbable? Grabbable { get => m_Grabbable; set => m_Grabbable = value; }

    public IBlend? Target
    {
        get => m_Target as IBlend;
        set => m_Target = value as ScriptComponent;
    }

    public float BlendDistance { get => m_BlendDistance; set => m_BlendDistance = value; }

    public float BlendDecay { get => m_BlendDecay; set => m_BlendDecay = value; }

    public float MotionSourceFriction { get => m_MotionSourceFriction; set => m_MotionSourceFriction = value; }

    /// <summary>The driver's own, linear blend; writing passes the eased value to the target.</summary>
    public float Blend
    {
        get => m_Blend;
        set => SetBlend(value);
    }

    internal bool IsGrabbed => m_Grabbable != null && m_Grabbable.IsGrabbed;

    public override void UpdateDriver()
    {
        if (m_MotionSource == null) return;
        float vx = m_MotionSource.LocalVelocity.x;
        if (m_IsBlendInForced || IsGrabbed) BlendIn(vx);
        // Without friction the body would slide on for ever: the blend is held.
        else BlendOut(m_MotionSourceFriction > 0f ? vx / m_MotionSourceFriction : float.PositiveInfinity);
    }

    internal void BlendIn(float distance)
    {
        if (m_BlendDistance <= 0f) SetBlend(1f);
        else SetBlend(m_Blend + MathF.Abs(distance) / m_BlendDistance);
    }

    internal void BlendOut(float stoppingDistance)
    {
        if (m_BlendDistance > MathF.Abs(stoppingDistance)) SetBlend(m_Blend * (1f - m_BlendDecay));
    }

    internal void SetBlend(float value)
    {
        float clamped = Mathf.Clamp01(value);
        if (Target is { } target) target.Blend = Sine.EaseInOut(0f, 1f, clamped);
        m_Blend = clamped;
    }
}

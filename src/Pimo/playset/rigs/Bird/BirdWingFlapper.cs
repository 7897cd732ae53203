using Engine;
using PimoPlayset.Core;

namespace PimoPlayset.Rigs.Bird;

/// <summary>
/// Swings a wing back and forth, one full swing per period of rig updates, between 0 and twice range × strength
/// degrees (starting at the midpoint); the strength eases toward its target by the response share per update.
/// </summary>
public class BirdWingFlapper : ScriptComponent
{
    [SerializeField] private Rotatable? m_Rotatable;

    [SerializeField] private float m_Amount;
    [SerializeField] private float m_TargetAmount;

    [SerializeField] private bool m_IsInverted;
    [SerializeField] private float m_AmountResponse;
    [SerializeField] private float m_Range;
    [SerializeField] private int m_Period = 1;

    private bool _rotatableLooked;

    internal int FrameCount { get; set; }

    public float Amount
    {
        get => m_Amount;
        set => m_Amount = Mathf.Clamp01(value);
    }

    public float TargetAmount
    {
        get => m_TargetAmount;
        set => m_TargetAmount = Mathf.Clamp01(value);
    }

    public bool IsInverted
    {
        get => m_IsInverted;
        set => m_IsInverted = value;
    }

    public float AmountResponse
    {
        get => m_AmountResponse;
        set => m_AmountResponse = value;
    }

    public float Range
    {
        get => m_Range;
        set => m_Range = value;
    }

    /// <summary>Rig updates per flap; at least 1.</summary>
    public int Period
    {
        get => m_Period;
        set => m_Period = Math.Max(1, value);
    }

    public Rotatable? Rotatable
    {
        get
        {
            if (m_Rotatable == null && !_rotatableLooked)
            {
                _rotatableLooked = true;
                m_Rotatable = GetComponentInParent<Rotatable>(true);
            }
            return m_Rotatable;
        }
        set => m_Rotatable = value;
    }

    public void UpdateFlapper()
    {
        UpdateAmount();
        UpdateRotation();
    }

    internal void UpdateAmount() => m_Amount = Mathf.Clamp01(m_Amount + m_AmountResponse * (m_TargetAmount - m_Amount));

    internal void UpdateRotation()
    {
        int period = Math.Max(1, m_Period);
        FrameCount = (FrameCount + 1) % period;
        if (Rotatable is not { } wing) return;
        float sign = m_IsInverted ? -1f : 1f;
        wing.Degrees = sign * m_Amount * m_Range * (MathF.Sin(2f * MathF.PI * FrameCount / period) + 1f);
    }
}

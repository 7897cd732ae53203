#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Core;
using PimoPlayset.Sockets;

namespace PimoPlayset.Pieces;

/// <summary>Lifts an animal's tail while it sits: the rest angle rises by the raise angle and the swing narrows by the range scale.</summary>
public class RaiseSittingTail : SeatedPieceReaction
{
    [SerializeField] private float m_RaiseAngle;
    [SerializeField] private float m_RangeScale;

    private RotationSpring? m_Spring;

    public float RaiseAngle { get => m_RaiseAngle; set => m_RaiseAngle = value; }

    public float RangeScale { get => m_RangeScale; set => m_RangeScale = value; }

    public bool IsRaised { get; private set; }

    public RotationSpring? Spring => m_Spring != null ? m_Spring : m_Spring = GetComponentInChildren<RotationSpring>(true);

    protected override void OnSeated() => Raise();

    protected override void OnLeftSocket() => Lower();

    public void Raise()
    {
        if (Spring is not { } spring || IsRaised) return;
        spring.RestAngle += m_RaiseAngle;
        spring.RotationLimit *= m_RangeScale;
        IsRaised = true;
    }

    /// <summary>Puts the tail back; a range scale of 0 cannot give the swing back and leaves the limit as it is.</summary>
    public void Lower()
    {
        if (Spring is not { } spring || !IsRaised) return;
        spring.RestAngle -= m_RaiseAngle;
        if (m_RangeScale != 0f) spring.RotationLimit /= m_RangeScale;
        IsRaised = false;
    }
}

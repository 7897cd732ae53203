#pragma warning disable CS0649 // written by scene data
using Engine;

namespace PimoPlayset.Panning;

/// <summary>
/// The world's left and right edges (relative to the pan body's origin) and how far past them it may be dragged.
/// The pan body's own limits are the negated edges: with the world's left edge at the view centre the body stands at
/// −left, so <see cref="MarginLeft"/> (the body's left limit) is (−right edge, 0) and <see cref="MarginRight"/> is (−left edge, 0).
/// </summary>
public class PanBounds : ScriptComponent
{
    [SerializeField] private float m_MarginLeft;
    [SerializeField] private float m_MarginRight;
    [SerializeField] private float m_BleedLimit;

    public float LeftEdge { get => m_MarginLeft; set => m_MarginLeft = value; }

    public float RightEdge { get => m_MarginRight; set => m_MarginRight = value; }

    public float BleedLimit { get => m_BleedLimit; set => m_BleedLimit = value; }

    public Vector2 MarginLeft
    {
        get => new(-m_MarginRight, 0f);
        set => m_MarginRight = -value.x;
    }

    public Vector2 MarginRight
    {
        get => new(-m_MarginLeft, 0f);
        set => m_MarginLeft = -value.x;
    }

    /// <summary>How far the point is past an edge (the right test first); zero inside.</summary>
    public Vector2 GetBleed(Vector2 p)
    {
        if (p.x > MarginRight.x) return p - MarginRight;
        if (p.x < MarginLeft.x) return p - MarginLeft;
        return Vector2.zero;
    }

    public Vector2 GetBleedRemaining(Vector2 p) => Bleed.Remaining(GetBleed(p), m_BleedLimit);

    public Vector2 GetOverbleed(Vector2 p) => Bleed.Over(GetBleed(p), m_BleedLimit);
}

/// <summary>Damps the pan body's velocity each pan update.</summary>
public class PanDamper : ScriptComponent
{
    [SerializeField] private float m_Damping;

    public float Damping
    {
        get => Mathf.Clamp01(m_Damping);
        set => m_Damping = value;
    }

    public void ApplyDamping(PimoPlayset.Core.Moveable? body)
    {
        if (body == null) return;
        body.Velocity *= 1f - Damping;
    }
}

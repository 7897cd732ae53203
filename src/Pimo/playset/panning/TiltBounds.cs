#pragma warning disable CS0649 // written by scene data
using Engine;

namespace PimoPlayset.Panning;

/// <summary>
/// The world's top and bottom edges (relative to the pan body's origin) and how far past them it may be dragged. As
/// with <see cref="PanBounds"/>, the pan body's own limits are the negated edges: <see cref="MarginUp"/> is
/// (0, −bottom edge) and <see cref="MarginDown"/> is (0, −top edge). Bleed is measured on the vertical axis only, so
/// where the world stands sideways never changes how far it may bleed up or down.
/// </summary>
public class TiltBounds : ScriptComponent
{
    [SerializeField] private float m_MarginUp;
    [SerializeField] private float m_MarginDown;
    [SerializeField] private float m_BleedLimit;

    public float TopEdge { get => m_MarginUp; set => m_MarginUp = value; }

    public float BottomEdge { get => m_MarginDown; set => m_MarginDown = value; }

    public float BleedLimit { get => m_BleedLimit; set => m_BleedLimit = value; }

    public Vector2 MarginUp => new(0f, -m_MarginDown);

    public Vector2 MarginDown => new(0f, -m_MarginUp);

    /// <summary>How far the point is above the upper limit or below the lower one (the upper test first); zero inside.</summary>
    public Vector2 GetBleed(Vector2 p)
    {
        if (p.y > MarginUp.y) return new Vector2(0f, p.y - MarginUp.y);
        if (p.y < MarginDown.y) return new Vector2(0f, p.y - MarginDown.y);
        return Vector2.zero;
    }

    public Vector2 GetBleedRemaining(Vector2 p) => Bleed.Remaining(GetBleed(p), m_BleedLimit);

    public Vector2 GetOverbleed(Vector2 p) => Bleed.Over(GetBleed(p), m_BleedLimit);
}

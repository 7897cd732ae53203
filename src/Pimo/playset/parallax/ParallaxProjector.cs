#pragma warning disable CS0649 // written by scene data
using Engine;

namespace PimoPlayset.Parallax;

/// <summary>
/// The 2D perspective of a playset world: a depth d is first turned into the distance max(0.001, f + d), and a
/// parallax point p is seen at c + p × f / distance, c the focal point and f the focal length. It sits on the pan body,
/// whose parallax position is the negated place of the view.
/// </summary>
public class ParallaxProjector : ScriptComponent
{
    public const float MinDistance = 0.001f;

    [SerializeField] private float m_FocalLength = 1f;
    [SerializeField] private Vector2 m_FocalPoint;
    [SerializeField] private ParallaxTransform? m_ParallaxTransform;

    protected override void Reset() => m_FocalLength = 1f;

    public float FocalLength
    {
        get => m_FocalLength;
        set => m_FocalLength = value;
    }

    public Vector2 FocalPoint
    {
        get => m_FocalPoint;
        set => m_FocalPoint = value;
    }

    public ParallaxTransform? ParallaxTransform
    {
        get
        {
            if (m_ParallaxTransform == null) m_ParallaxTransform = GetComponent<ParallaxTransform>();
            return m_ParallaxTransform;
        }
    }

    /// <summary>The view's place in parallax space; setting it re-projects the world.</summary>
    public Vector2 ParallaxPosition
    {
        get => ParallaxTransform is { } t ? -t.ParallaxPosition : Vector2.zero;
        set
        {
            if (ParallaxTransform is not { } t) return;
            t.ParallaxPosition = -value;
            t.ApplyParallaxPosition();
        }
    }

    public float CalculateDistance(float depth) => MathF.Max(MinDistance, m_FocalLength + depth);

    public float CalculateParallaxRatio(float depth) => m_FocalLength / CalculateDistance(depth);

    public float CalculateInverseParallaxRatio(float depth) => CalculateDistance(depth) / m_FocalLength;

    public Vector2 ProjectPoint(Vector2 p, float depth) => m_FocalPoint + p * (m_FocalLength / CalculateDistance(depth));

    public Vector2 InverseProjectPoint(Vector2 q, float depth) => (q - m_FocalPoint) * (CalculateDistance(depth) / m_FocalLength);

    public Vector2 ProjectVector(Vector2 v, float depth) => v * (m_FocalLength / CalculateDistance(depth));

    public Vector2 InverseProjectVector(Vector2 v, float depth) => v * (CalculateDistance(depth) / m_FocalLength);
}

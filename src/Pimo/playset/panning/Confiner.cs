#pragma warning disable CS0649 // written by scene data
using Engine;
using Engine.Rendering;
using PimoPlayset.Core;
using PimoPlayset.Parallax;

namespace PimoPlayset.Panning;

/// <summary>
/// The left and right boundaries of the pannable world as seen at a parallax depth from the current pan position:
/// half a screen (less an inset) beyond each edge. Bodies about to cross a boundary are stopped on it and bounce back.
/// The view's half size is measured once and again whenever the camera's view changes shape or size (the desktop window
/// is resizable).
/// </summary>
public class Confiner : ScriptComponent
{
    [SerializeField] private PanBounds? m_Bounds;
    [SerializeField] private ParallaxProjector? m_Projector;
    [SerializeField] private Camera? m_Camera;
    [SerializeField] private float m_BoundaryInset;

    private Vector2 m_ScreenExtents;
    private Vector2 _measuredView;

    public PanBounds? Bounds { get => m_Bounds; set => m_Bounds = value; }

    public ParallaxProjector? Projector { get => m_Projector; set => m_Projector = value; }

    public float BoundaryInset { get => m_BoundaryInset; set => m_BoundaryInset = value; }

    public Camera? Camera
    {
        get
        {
            if (m_Camera == null) m_Camera = Camera.main;
            return m_Camera;
        }
        set
        {
            m_Camera = value;
            m_ScreenExtents = Vector2.zero;
        }
    }

    /// <summary>Half the view's size in world units.</summary>
    public Vector2 ScreenExtents
    {
        get
        {
            if (Camera is not { } camera) return m_ScreenExtents;
            // The view is measured again when its shape or size changed (a resized window changes the aspect).
            var view = new Vector2(camera.aspect, camera.orthographicSize);
            if (view != _measuredView) m_ScreenExtents = Vector2.zero;
            if (m_ScreenExtents.sqrMagnitude < Moveable.Tolerance)
            {
                Vector3 a = camera.ViewportToWorldPoint(new Vector3(0f, 0f, 0f)), b = camera.ViewportToWorldPoint(new Vector3(1f, 1f, 0f));
                m_ScreenExtents = new Vector2(b.x - a.x, b.y - a.y) * 0.5f;
                _measuredView = view;
            }
            return m_ScreenExtents;
        }
    }

    /// <summary>(left boundary, right boundary) at the parallax depth.</summary>
    public Vector2 CalculateBoundary(float depth)
    {
        if (m_Bounds == null || m_Projector == null) return new Vector2(float.NegativeInfinity, float.PositiveInfinity);
        Vector2 q = m_Projector.ParallaxPosition;
        Vector2 lo = Vector2.Min(-m_Bounds.MarginRight - q, Vector2.zero);
        Vector2 hi = Vector2.Max(Vector2.zero, -m_Bounds.MarginLeft - q);
        lo = m_Projector.ProjectVector(lo, depth);
        hi = m_Projector.ProjectVector(hi, depth);
        float e = ScreenExtents.x - m_BoundaryInset;
        return new Vector2(lo.x - e, hi.x + e);
    }

    /// <summary>Stops a body that would cross a boundary on it, bouncing its horizontal motion back.</summary>
    public static void ApplyConfiner(IMoveable? item, Vector2 boundary, float bounciness)
    {
        if (MoveableUtil.GetMoveable(item) is not { } body) return;
        Vector2 p = body.Position, v = body.Velocity;
        float n = p.x + v.x, x = p.x;
        if (n < boundary.x)
        {
            x = boundary.x;
            if (v.x < 0f) v.x = -v.x * bounciness;
        }
        else if (n > boundary.y)
        {
            x = boundary.y;
            if (v.x > 0f) v.x = -v.x * bounciness;
        }
        body.Position = new Vector2(x, p.y);
        body.Velocity = v;
    }
}

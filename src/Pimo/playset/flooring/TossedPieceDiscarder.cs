#pragma warning disable CS0649 // written by scene data
using Engine;
using Engine.Rendering;
using PimoPlayset.Sockets;

namespace PimoPlayset.Flooring;

/// <summary>
/// The off-screen tests for falling pieces, against the view of a camera widened sideways by a padding, and a discard
/// hook that keeps every piece. The view is measured again whenever the camera's size, aspect or place changes (the
/// desktop window can be resized), not only once.
/// </summary>
public class TossedPieceDiscarder : ScriptComponent
{
    [SerializeField] private Camera? m_Camera;
    [SerializeField] private float m_ScreenRectPadding;

    private Camera? _mainCamera;
    private Rect m_ScreenRect;
    private (float Size, float Aspect, Vector3 Position) _measuredFor;

    /// <summary>The camera set in scene data, else the scene's main camera (kept).</summary>
    public Camera? Camera
    {
        get
        {
            if (m_Camera != null) return m_Camera;
            if (_mainCamera == null) _mainCamera = Camera.main;
            return _mainCamera;
        }
        set => m_Camera = value;
    }

    public float ScreenRectPadding
    {
        get => m_ScreenRectPadding;
        set
        {
            m_ScreenRectPadding = value;
            m_ScreenRect = default;
        }
    }

    /// <summary>The designer-set camera's view at depth 0, widened by the padding on both sides; empty without a camera.</summary>
    public Rect ScreenRect
    {
        get
        {
            var camera = m_Camera;
            var key = camera != null ? (camera.orthographicSize, camera.aspect, camera.transform.position) : default;
            if (m_ScreenRect.size.sqrMagnitude < 1e-10f || key != _measuredFor)
            {
                _measuredFor = key;
                m_ScreenRect = Measure(camera);
            }
            return m_ScreenRect;
        }
    }

    private Rect Measure(Camera? camera)
    {
        Vector2 min = Vector2.zero, max = Vector2.zero;
        if (camera != null)
        {
            Vector3 lo = camera.ViewportToWorldPoint(new Vector3(0f, 0f, 0f));
            Vector3 hi = camera.ViewportToWorldPoint(new Vector3(1f, 1f, 0f));
            min = new Vector2(lo.x, lo.y);
            max = new Vector2(hi.x, hi.y);
        }
        min.x -= m_ScreenRectPadding;
        max.x += m_ScreenRectPadding;
        return Rect.MinMaxRect(min.x, min.y, max.x, max.y);
    }

    /// <summary>Never discards.</summary>
    public bool ApplyDiscarder(ISocketable? piece) => false;

    public bool IsOffscreenSide(ISocketable? piece)
    {
        if (piece?.Moveable is not { } body) return false;
        var r = ScreenRect;
        return body.Position.x < r.xMin || body.Position.x > r.xMax;
    }

    public bool IsOffscreenTop(ISocketable? piece) =>
        FloorableUtil.GetFloorable(piece)?.FootAnchor is { } foot && foot.Position.y > ScreenRect.yMax;

    public bool IsOffscreenBottom(ISocketable? piece) => piece?.Moveable is { } body && body.Position.y < ScreenRect.yMin;

    public bool IsOffscreen(ISocketable? piece) => IsOffscreenSide(piece) || IsOffscreenTop(piece) || IsOffscreenBottom(piece);
}

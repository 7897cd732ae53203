#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Core;

namespace PimoPlayset.Core.Parallax;

/// <summary>
/// Keeps a body on a point of a parallax layer: each time the layer parallaxes the body lands on its anchor point,
/// and its velocity reports that step scaled by the motion scale (so motion rigs feel a fraction of the pan).
/// </summary>
public class ParallaxAnchor : ScriptComponent, IMoveable
{
    [SerializeField] private PimoPlayset.Parallax.ParallaxTransform? m_Dock;
    [SerializeField] private float m_MotionScale = 1f;
    [SerializeField] private Moveable? m_Moveable;

    private Action<PimoPlayset.Parallax.ParallaxTransform>? _onParallax;
    private PimoPlayset.Parallax.ParallaxTransform? _subscribed;

    public event Action<ParallaxAnchor>? OnDidApplyAnchor;

    public Moveable? Moveable
    {
        get
        {
            if (m_Moveable == null) m_Moveable = GetComponent<Moveable>();
            return m_Moveable;
        }
    }

    public PimoPlayset.Parallax.ParallaxTransform? Dock
    {
        get => m_Dock;
        set => m_Dock = value;
    }

    public float MotionScale
    {
        get => m_MotionScale;
        set => m_MotionScale = value;
    }

    /// <summary>The body's place in the dock's local space.</summary>
    public Vector2 AnchorPoint { get; set; }

    protected override void OnEnable()
    {
        RefreshAnchorPoint();
        Unsubscribe();
        if (m_Dock == null) return;
        _onParallax ??= _ => ApplyAnchor();
        m_Dock.OnDidParallax += _onParallax;
        _subscribed = m_Dock;
    }

    protected override void OnDisable() => Unsubscribe();

    public void RefreshAnchorPoint()
    {
        if (m_Dock == null || Moveable is not { } body) return;
        Vector2 p = body.Position;
        Vector3 local = m_Dock.transform.InverseTransformPoint(new Vector3(p.x, p.y, 0f));
        AnchorPoint = new Vector2(local.x, local.y);
    }

    public Vector2 CalculateVelocity(float scale)
    {
        if (m_Dock == null || Moveable is not { } body) return Vector2.zero;
        Vector3 w = m_Dock.transform.TransformPoint(new Vector3(AnchorPoint.x, AnchorPoint.y, 0f));
        return (new Vector2(w.x, w.y) - body.Position) * scale;
    }

    public void ApplyAnchor()
    {
        if (m_Dock == null || Moveable is not { } body) return;
        body.Velocity = CalculateVelocity(m_MotionScale);
        body.Position += CalculateVelocity(1f);
        OnDidApplyAnchor?.Invoke(this);
    }

    private void Unsubscribe()
    {
        if (_subscribed is { } dock && _onParallax != null) dock.OnDidParallax -= _onParallax;
        _subscribed = null;
    }
}

#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Core;
using PimoPlayset.Parallax;

namespace PimoPlayset.Panning;

/// <summary>
/// The pan of a playset world. The camera never moves: one body, the pan body, carries the world and the parallax
/// projector, and the world slides under the fixed camera. Once per playset frame: tracking force, damping, the drag
/// (while held), the spring back past the edges (while free), then the pan step, which moves the pan body by its
/// velocity divided by the motion scale, through its parallax transform (every layer follows at its own depth).
/// </summary>
public class PanController : ScriptComponent
{
    [SerializeField] private PanDamper? m_Damper;
    [SerializeField] private PanDragger? m_Dragger;
    [SerializeField] private PanLimiter? m_Limiter;
    [SerializeField] private PanTargetTracker? m_Tracker;
    [SerializeField] private ParallaxTransform? m_ParallaxTransform;

    public PanDamper? Damper => m_Damper != null ? m_Damper : m_Damper = GetComponent<PanDamper>();

    public PanDragger? Dragger => m_Dragger != null ? m_Dragger : m_Dragger = GetComponent<PanDragger>();

    public PanLimiter? Limiter => m_Limiter != null ? m_Limiter : m_Limiter = GetComponent<PanLimiter>();

    public PanTargetTracker? Tracker => m_Tracker != null ? m_Tracker : m_Tracker = GetComponent<PanTargetTracker>();

    public Moveable? Moveable => Dragger?.Moveable;

    public ParallaxTransform? ParallaxTransform
    {
        get
        {
            if (m_ParallaxTransform == null && Moveable is { } body) m_ParallaxTransform = body.GetComponent<ParallaxTransform>();
            return m_ParallaxTransform;
        }
        set => m_ParallaxTransform = value;
    }

    /// <summary>One pan update, called by the playset frame loop.</summary>
    public void UpdatePan()
    {
        Tracker?.ApplyTrackingForce();
        Damper?.ApplyDamping(Moveable);
        Dragger?.ApplyDragForce();
        Limiter?.ApplyLimiter();
        ApplyPan();
    }

    /// <summary>The pan step: goal = position + velocity / motion scale, taken into parallax space at the body's depth.</summary>
    public void ApplyPan()
    {
        if (Moveable is not { } body || Dragger is not { } dragger || ParallaxTransform is not { } parallax || parallax.Projector is not { } projector) return;
        float scale = dragger.MotionScale;
        if (scale == 0f) return;
        Vector2 goal = body.Position + body.Velocity / scale;
        float ratio = MathF.Max(ParallaxProjector.MinDistance, parallax.ParallaxDepth + projector.FocalLength) / projector.FocalLength;
        parallax.ParallaxPosition = (goal - projector.FocalPoint) * ratio;
        parallax.ApplyParallaxPosition();
    }
}

#pragma warning disable CS0649 // written by scene data
using Engine;
using Engine.Rendering;
using PimoPlayset.Core;
using PimoPlayset.Rigs;
using PimoPlayset.Sockets;

namespace PimoPlayset.Pieces;

/// <summary>
/// Tilts a character's legs outward while it sits on a seat (a socket whose snapper takes the butt anchor): legs right
/// of the body's centre rest at the tilt angle, those left of it at its opposite. Locking freezes them in that pose.
/// </summary>
public class TiltSittingLegs : SeatedPieceReaction
{
    [SerializeField] private float m_TiltAngle;
    [SerializeField] private List<SceneObject?>? m_LegVisualsRoots;

    private RotationSpring[]? m_Springs;
    private RotatingMotionReactor[]? m_Reactors;
    private List<MeshRenderer>? m_Renderers;

    public float TiltAngle { get => m_TiltAngle; set => m_TiltAngle = value; }

    /// <summary>The objects whose mesh renderers are the legs' visuals (its own object when empty); setting forgets those found.</summary>
    public List<SceneObject?> LegVisualsRoots
    {
        get => m_LegVisualsRoots ??= [];
        set
        {
            m_LegVisualsRoots = value;
            m_Renderers = null;
        }
    }

    public RotationSpring[] Springs => m_Springs ??= GetComponentsInChildren<RotationSpring>(true);

    public RotatingMotionReactor[] Reactors => m_Reactors ??= GetComponentsInChildren<RotatingMotionReactor>(true);

    public List<MeshRenderer> Renderers
    {
        get
        {
            if (m_Renderers != null) return m_Renderers;
            m_Renderers = new List<MeshRenderer>();
            if (LegVisualsRoots.Count == 0) m_Renderers.AddRange(GetComponentsInChildren<MeshRenderer>(true));
            foreach (var root in LegVisualsRoots)
                if (root != null) m_Renderers.AddRange(root.GetComponentsInChildren<MeshRenderer>(true));
            return m_Renderers;
        }
    }

    public static TiltSittingLegs? FindInstance(ISocketable? piece)
    {
        if (SocketableUtil.GetSocketable(piece) is not { } socketable) return null;
        foreach (var legs in socketable.GetComponentsInChildren<TiltSittingLegs>(true))
            if (ReferenceEquals(legs.Piece, piece)) return legs;
        return null;
    }

    protected override void OnSeated() => Tilt();

    protected override void OnLeftSocket() => Untilt();

    public void Tilt()
    {
        float centre = MoveableUtil.GetMoveable(Piece) is { } body ? body.Position.x : transform.position.x;
        foreach (var spring in Springs)
        {
            float x = spring.Rotatable is { } r ? r.Position.x : spring.transform.position.x;
            spring.RestAngle = (x - centre < 0f ? -1f : 1f) * m_TiltAngle;
        }
    }

    public void Untilt()
    {
        foreach (var spring in Springs) spring.RestAngle = 0f;
    }

    public void Lock()
    {
        foreach (var spring in Springs)
        {
            if (spring.Rotatable is not { } r) continue;
            r.AngularVelocity = 0f;
            r.Degrees = spring.RestAngle;
        }
        foreach (var reactor in Reactors) reactor.enabled = false;
    }

    public void Unlock()
    {
        foreach (var reactor in Reactors) reactor.enabled = true;
    }

    public void Hide()
    {
        foreach (var renderer in Renderers) renderer.enabled = false;
    }

    public void Show()
    {
        foreach (var renderer in Renderers) renderer.enabled = true;
    }
}

/// <summary>How legs read the socket they are in: a seat takes the butt anchor, a place to stand the foot anchor.</summary>
public static class LegsUtil
{
    public static bool IsSeat(Socket? socket) => SocketSnapper.FindInstance(socket)?.AnchorType == typeof(ButtAnchor);

    public static bool IsStand(Socket? socket) => SocketSnapper.FindInstance(socket)?.AnchorType == typeof(FootAnchor);
}

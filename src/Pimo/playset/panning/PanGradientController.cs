#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoUtils;

namespace PimoPlayset.Panning;

/// <summary>
/// Tints sky gradients by where the world is panned: every frame each gradient's progress is the pan body's place
/// between its limits, 0 with the world's left edge at the view centre and 1 with its right edge there.
/// </summary>
public class PanGradientController : ScriptComponent
{
    [SerializeField] private PanDragger? m_PanDragger;
    [SerializeField] private PanBounds? m_PanBounds;
    [SerializeField] private List<SkyGradient?>? m_GradientList;

    public PanDragger? PanDragger { get => m_PanDragger; set => m_PanDragger = value; }

    public PanBounds? PanBounds { get => m_PanBounds; set => m_PanBounds = value; }

    public List<SkyGradient?> GradientList { get => m_GradientList ??= []; set => m_GradientList = value; }

    /// <summary>The pan body's place between the world's edges, clamped to 0..1 (0 when the edges coincide).</summary>
    public float PanProgress
    {
        get
        {
            if (m_PanDragger?.Moveable is not { } body || m_PanBounds is not { } bounds) return 0f;
            float from = -bounds.LeftEdge, to = -bounds.RightEdge;
            return from == to ? 0f : Mathf.Clamp01((body.Position.x - from) / (to - from));
        }
    }

    protected override void Update()
    {
        if (m_GradientList == null || m_GradientList.Count == 0 || m_PanDragger?.Moveable == null || m_PanBounds == null) return;
        float t = PanProgress;
        foreach (var gradient in m_GradientList)
            if (gradient != null) gradient.Progress = t;
    }
}

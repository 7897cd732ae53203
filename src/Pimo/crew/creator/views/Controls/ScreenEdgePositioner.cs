using Engine;
using Engine.Rendering;

namespace PimoCrew.Creator.Views.Controls;

/// <summary>
/// Pins an object to a corner, an edge's middle or the centre of a camera's view (its own depth kept), when the
/// scene starts and every frame, so screens fit any shape of window.
/// </summary>
public sealed class ScreenEdgePositioner : ScriptComponent
{
    public enum HorizontalAlign
    {
        Left = 0,
        Centre = 1,
        Right = 2,
    }

    public enum VerticalAlign
    {
        Top = 0,
        Middle = 1,
        Bottom = 2,
    }

    /// <summary>View fractions across, by <see cref="HorizontalAlign"/>.</summary>
    public static readonly float[] HorizontalAlignPositions = [0f, 0.5f, 1f];

    /// <summary>View fractions up, by <see cref="VerticalAlign"/>.</summary>
    public static readonly float[] VerticalAlignPositions = [1f, 0.5f, 0f];

    [SerializeField] private Transform? m_TargetTransform;
    [SerializeField] private Camera? m_Camera;
    [SerializeField] private HorizontalAlign m_Horizontal;
    [SerializeField] private VerticalAlign m_Vertical;

    public Camera? Camera { get => m_Camera; set => m_Camera = value; }

    /// <summary>The object to place: the one set, else this object (then kept).</summary>
    public Transform TargetTransform
    {
        get => m_TargetTransform != null ? m_TargetTransform : m_TargetTransform = transform;
        set => m_TargetTransform = value;
    }

    public HorizontalAlign Horizontal { get => m_Horizontal; set => m_Horizontal = value; }

    public VerticalAlign Vertical { get => m_Vertical; set => m_Vertical = value; }

    /// <summary>Places the object at once; nothing without a camera.</summary>
    public void UpdatePosition()
    {
        if (m_Camera == null) return;
        var view = new Vector3(HorizontalAlignPositions[(int)m_Horizontal], VerticalAlignPositions[(int)m_Vertical], 0f);
        Vector3 p = m_Camera.ViewportToWorldPoint(view);
        var target = TargetTransform;
        target.position = new Vector3(p.x, p.y, target.position.z);
    }

    protected override void Start() => UpdatePosition();

    protected override void Update() => UpdatePosition();
}

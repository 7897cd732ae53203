#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Core;

namespace PimoPlayset.Utils.Motion;

/// <summary>
/// A body that follows its grabbable's touch: each frame it covers the fraction <see cref="DragResponse"/> of the gap
/// to its target, which is the point under the finger while held and the last such point after a release.
/// </summary>
public class SimpleDragger : ScriptComponent
{
    [SerializeField] private Moveable? m_Moveable;
    [SerializeField] private Grabbable? m_Grabbable;
    [SerializeField] private float m_DragResponse = 0.25f;

    public Vector2 Target { get; set; }

    public Moveable? Moveable
    {
        get => m_Moveable;
        set => m_Moveable = value;
    }

    public Grabbable? Grabbable
    {
        get => m_Grabbable;
        set => m_Grabbable = value;
    }

    public float DragResponse
    {
        get => m_DragResponse;
        set => m_DragResponse = value;
    }

    protected override void Start()
    {
        Application.targetFrameRate = 60;
        if (m_Moveable != null) Target = m_Moveable.Position;
    }

    protected override void Update()
    {
        if (m_Moveable == null) return;
        if (m_Grabbable != null && m_Grabbable.IsGrabbed) Target = m_Grabbable.TouchPosition - m_Grabbable.GrabOffset;
        m_Moveable.Velocity = m_DragResponse * (Target - m_Moveable.Position);
        m_Moveable.ApplyVelocity();
    }
}

#pragma warning disable CS0649 // designer data written by scene data
using Engine;
using Engine.Rendering;

namespace PimoPlayset.Rigs;

/// <summary>An eye: its pupil moves a share of the way toward where a look vector puts it inside the eye shape.</summary>
public class Eye : ScriptComponent
{
    [SerializeField] private FacePart? m_Shape;
    [SerializeField] private FacePart? m_Pupil;
    [SerializeField] private float m_PupilResponse = 0.3f;

    public FacePart? Shape { get => m_Shape; set => m_Shape = value; }

    public FacePart? Pupil { get => m_Pupil; set => m_Pupil = value; }

    public float PupilResponse { get => m_PupilResponse; set => m_PupilResponse = value; }

    public void SetShapeMesh(Mesh? mesh)
    {
        if (m_Shape != null) m_Shape.Mesh = mesh;
    }

    /// <summary>Moves the pupil the response share of the way to its goal for the look vector (world space, length at most 1).</summary>
    public void ApplyLookVector(Vector2 look)
    {
        if (m_Pupil == null) return;
        Vector2 goal = CalculateTargetPupilOffset(look);
        Vector2 old = m_Pupil.LocalPosition;
        m_Pupil.LocalPosition = old + m_PupilResponse * (goal - old);
    }

    /// <summary>Where the look vector puts the pupil, in its parent's space: the shape's centre pushed toward its edges by the room the pupil leaves.</summary>
    public Vector2 CalculateTargetPupilOffset(Vector2 look)
    {
        Vector3 l3 = new(look.x, look.y, 0f);
        if (m_Pupil != null && m_Pupil.transform.parent is { } parent) l3 = Quaternion.Inverse(parent.rotation) * l3;
        Bounds s = m_Shape != null ? m_Shape.MeshBounds : new Bounds(Vector3.zero, Vector3.zero);
        Bounds p = m_Pupil != null ? m_Pupil.MeshBounds : new Bounds(Vector3.zero, Vector3.zero);
        float pupilHalf = p.extents.x;
        float x = s.center.x + l3.x * (s.extents.x - pupilHalf);
        float half = l3.y > 0f ? s.max.y - s.center.y : s.center.y - s.min.y;
        float room = MathF.Max(0f, half - pupilHalf);
        float y = s.center.y + l3.y * room;
        return new Vector2(x, y);
    }
}

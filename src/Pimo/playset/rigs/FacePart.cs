#pragma warning disable CS0649 // designer data written by scene data
using Engine;
using Engine.Rendering;

namespace PimoPlayset.Rigs;

/// <summary>One mesh part of a face (an eye white, a pupil, a mouth), showing the current expression's mesh for its key.</summary>
public class FacePart : ScriptComponent
{
    [SerializeField] private FacePartKey m_Key;

    private MeshFilter? m_MeshFilter;

    public FacePartKey Key { get => m_Key; set => m_Key = value; }

    public Transform Transform => transform;

    private MeshFilter? MeshFilter => m_MeshFilter != null ? m_MeshFilter : m_MeshFilter = GetComponentInChildren<MeshFilter>(true);

    public Mesh? Mesh
    {
        get => MeshFilter?.sharedMesh;
        set
        {
            if (MeshFilter is { } filter) filter.sharedMesh = value;
        }
    }

    /// <summary>The mesh's local bounds; zero centre and size without a mesh.</summary>
    public Bounds MeshBounds => Mesh is { } mesh ? mesh.bounds : new Bounds(Vector3.zero, Vector3.zero);

    public Vector2 LocalPosition
    {
        get
        {
            Vector3 p = transform.localPosition;
            return new Vector2(p.x, p.y);
        }
        set => transform.localPosition = new Vector3(value.x, value.y, transform.localPosition.z);
    }
}

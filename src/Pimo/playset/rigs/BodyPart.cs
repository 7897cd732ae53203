#pragma warning disable CS0649 // designer data written by scene data
using Engine;
using Engine.Rendering;

namespace PimoPlayset.Rigs;

/// <summary>What a body mesh of a rig is: a designer's tag.</summary>
public enum BodyPartKey
{
    Torso = 0,
    Skull = 1,
    Leg = 2,
    Arm = 3,
    Ear = 4,
    Tail = 5,
}

/// <summary>A designer's tag of a rig's body mesh: which part it is, with its mesh, bounds and local place.</summary>
public class BodyPart : ScriptComponent
{
    [SerializeField] private BodyPartKey m_Key;

    private MeshFilter? m_MeshFilter;
    private bool _filterLooked;

    public BodyPartKey Key => m_Key;

    public Transform Transform => transform;

    private MeshFilter? MeshFilter
    {
        get
        {
            if (!_filterLooked)
            {
                _filterLooked = true;
                m_MeshFilter = GetComponentInChildren<MeshFilter>(true);
            }
            return m_MeshFilter;
        }
    }

    public Mesh? Mesh
    {
        get => MeshFilter?.sharedMesh;
        set
        {
            if (MeshFilter is { } filter) filter.sharedMesh = value;
        }
    }

    /// <summary>The mesh's bounds; zero centre and zero size without a mesh.</summary>
    public Bounds MeshBounds => Mesh is { } mesh ? mesh.bounds : new Bounds(Vector3.zero, Vector3.zero);

    /// <summary>The local x and y; writing keeps the local z.</summary>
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

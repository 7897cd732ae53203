using Engine;
using Engine.Audio;
using Engine.Rendering;

namespace PimoEngine;

/// <summary>
/// One frame of a single-mesh animation: its mesh and the content rectangle it was drawn on, with the anchor (a
/// fraction of that rectangle) at the mesh's origin.
/// </summary>
public sealed class MeshAsset : ScriptableAsset
{
    [SerializeField] private Vector2 m_AnchorPoint;
    [SerializeField] private Vector2 m_ContentSize;
    [SerializeField] private bool m_IsOpaque;
    [SerializeField] private Mesh? m_Mesh;

    public Vector2 AnchorPoint { get => m_AnchorPoint; set => m_AnchorPoint = value; }

    public Vector2 ContentSize { get => m_ContentSize; set => m_ContentSize = value; }

    /// <summary>Carried for content; nothing reads it at run time.</summary>
    public bool IsOpaque { get => m_IsOpaque; set => m_IsOpaque = value; }

    public Mesh? Mesh { get => m_Mesh; set => m_Mesh = value; }

    /// <summary>The mesh's own bounds; a zero box without a mesh.</summary>
    public Bounds Bounds => m_Mesh != null ? m_Mesh.bounds : new Bounds(Vector3.zero, Vector3.zero);

    /// <summary>The content rectangle placed so that the anchor lies at the origin.</summary>
    public Bounds Crop
    {
        get
        {
            var box = new Bounds();
            box.SetMinMax(
                new Vector3((0f - m_AnchorPoint.x) * m_ContentSize.x, (0f - m_AnchorPoint.y) * m_ContentSize.y, 0f),
                new Vector3((1f - m_AnchorPoint.x) * m_ContentSize.x, (1f - m_AnchorPoint.y) * m_ContentSize.y, 0f));
            return box;
        }
    }

    public static implicit operator Mesh?(MeshAsset? asset) => asset != null && asset.m_Mesh != null ? asset.m_Mesh : null;
}

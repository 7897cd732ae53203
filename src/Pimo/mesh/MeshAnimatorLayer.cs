/*
 * Draws one animation layer as a scene mesh: MeshAnimator.Build makes the child through
 * CreateLayer, and each Jump then passes the frame's mesh to ApplyMesh.
 */
using System.Text.RegularExpressions;
using Engine;
using Engine.Canvas;
using Engine.Rendering;
using PimoUI;

namespace PimoMesh;

/// <summary>A layer drawn in the world by a mesh filter and renderer; the mesh is shared, never copied.</summary>
[RequireComponent(typeof(MeshFilter), typeof(MeshRenderer))]
public class MeshAnimatorLayer : AbstractMeshAnimatorLayer
{
    private MeshFilter? m_MeshFilter;
    private MeshRenderer? m_Renderer;

    /// <summary>
    /// Looked up on first use and kept; a lookup that finds nothing is repeated at the next call.
    /// </summary>
    private MeshFilter? Filter => m_MeshFilter != null ? m_MeshFilter : m_MeshFilter = GetComponent<MeshFilter>();

    public MeshRenderer? Renderer => m_Renderer != null ? m_Renderer : m_Renderer = GetComponent<MeshRenderer>();

    public override bool IsVisible => Renderer is { } r && r.isVisible;

    /// <summary>
    /// The zero size makes MeshAnimator.Bounds take the child's position as the centre instead.
    /// </summary>
    public override Bounds Bounds => Renderer is { } r ? r.bounds : new Bounds(Vector3.zero, Vector3.zero);

    public override void ApplyMesh(Mesh? mesh)
    {
        if (Filter is { } filter) filter.sharedMesh = mesh;
    }

    public static MeshAnimatorLayer CreateLayer(Transform parent, int index, Material? material)
    {
        var child = CreateChild(parent, index);
        var layer = child.AddComponent<MeshAnimatorLayer>();
        // RequireComponent has added the renderer along with the layer, so it can be set up at
        // once.
        var renderer = layer.Renderer!;
        renderer.shadowCastingMode = ShadowCastingMode.Off;
        renderer.receiveShadows = false;
        // Null unless a MeshAnimator subclass overrides FindDefaultMaterial.
        renderer.sharedMaterial = material;
        return layer;
    }
}

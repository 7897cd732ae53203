using System.Text.RegularExpressions;
using Engine;
using Engine.Canvas;
using Engine.Rendering;
using PimoUI;

namespace PimoMesh;

/// <summary>
/// A layer drawn inside canvas UI by a mesh graphic in the mesh's own colours (the animator sets how many canvas
/// units a mesh unit spans); the mesh is shared, never copied.
/// </summary>
[RequireComponent(typeof(MeshGraphic))]
public class MeshAnimatorCanvasLayer : AbstractMeshAnimatorLayer
{
    private MeshGraphic? m_Renderer;

    public MeshGraphic? Renderer => m_Renderer != null ? m_Renderer : m_Renderer = GetComponent<MeshGraphic>();

    public override bool IsVisible => sceneObject.activeSelf;

    /// <summary>The bounds of the graphic's mesh in the mesh's own coordinates; a zero box without one.</summary>
    public override Bounds Bounds =>
        Renderer is { } graphic && graphic.Mesh is { } mesh ? mesh.bounds : new Bounds(Vector3.zero, Vector3.zero);

    public override void ApplyMesh(Mesh? mesh)
    {
        if (Renderer is { } graphic) graphic.Mesh = mesh;
    }

    public static MeshAnimatorCanvasLayer CreateLayer(Transform parent, int index, bool raycastTarget)
    {
        var child = CreateChild(parent, index, rectangle: true);
        child.layer = parent.sceneObject.layer;
        var layer = child.AddComponent<MeshAnimatorCanvasLayer>();
        var graphic = layer.Renderer!;
        graphic.AlignMode = MeshGraphicAlignMode.None;
        graphic.ScaleMode = MeshGraphicScaleMode.None;
        graphic.ColorMode = MeshGraphicColorMode.VertexColor;
        graphic.raycastTarget = raycastTarget;
        return layer;
    }
}

using System.Text.RegularExpressions;
using Engine;
using Engine.Canvas;
using Engine.Rendering;
using PimoUI;

namespace PimoMesh;

/// <summary>The component on each layer child of a <see cref="MeshAnimator"/>: shows the frame's mesh of its layer.</summary>
public abstract partial class AbstractMeshAnimatorLayer : ScriptComponent
{
    public abstract bool IsVisible { get; }

    public abstract Bounds Bounds { get; }

    public abstract void ApplyMesh(Mesh? mesh);

    /// <summary>The child name of layer <paramref name="index"/>: "L0000", "L0012"; none for a negative index.</summary>
    public static string? IndexToName(int index) =>
        index < 0 ? null : string.Format(System.Globalization.CultureInfo.InvariantCulture, "L{0:0000}", index);

    /// <summary>The layer index a child name stands for, or −1 when it is not a layer name.</summary>
    public static int NameToIndex(string? name)
    {
        if (name == null || !LayerName().IsMatch(name)) return -1;
        return int.Parse(name.AsSpan(name.Length - 4), System.Globalization.NumberStyles.None,
            System.Globalization.CultureInfo.InvariantCulture);
    }

    [GeneratedRegex(@"^L(\d{4})$", RegexOptions.CultureInvariant)]
    private static partial Regex LayerName();

    /// <summary>A new child object named for layer <paramref name="index"/>, at identity under <paramref name="parent"/>.</summary>
    protected static SceneObject CreateChild(Transform parent, int index, bool rectangle = false)
    {
        string name = IndexToName(index) ?? throw new ArgumentOutOfRangeException(nameof(index));
        var child = rectangle ? new SceneObject(name, typeof(RectTransform)) : new SceneObject(name);
        child.transform.SetParent(parent, false);
        child.transform.localPosition = Vector3.zero;
        child.transform.localRotation = Quaternion.identity;
        child.transform.localScale = Vector3.one;
        return child;
    }
}

/// <summary>A layer drawn in the world by a mesh filter and renderer; the mesh is shared, never copied.</summary>
[RequireComponent(typeof(MeshFilter), typeof(MeshRenderer))]
public class MeshAnimatorLayer : AbstractMeshAnimatorLayer
{
    private MeshFilter? m_MeshFilter;
    private MeshRenderer? m_Renderer;

    private MeshFilter? Filter => m_MeshFilter != null ? m_MeshFilter : m_MeshFilter = GetComponent<MeshFilter>();

    public MeshRenderer? Renderer => m_Renderer != null ? m_Renderer : m_Renderer = GetComponent<MeshRenderer>();

    public override bool IsVisible => Renderer is { } r && r.isVisible;

    public override Bounds Bounds => Renderer is { } r ? r.bounds : new Bounds(Vector3.zero, Vector3.zero);

    public override void ApplyMesh(Mesh? mesh)
    {
        if (Filter is { } filter) filter.sharedMesh = mesh;
    }

    public static MeshAnimatorLayer CreateLayer(Transform parent, int index, Material? material)
    {
        var child = CreateChild(parent, index);
        var layer = child.AddComponent<MeshAnimatorLayer>();
        var renderer = layer.Renderer!;
        renderer.shadowCastingMode = ShadowCastingMode.Off;
        renderer.receiveShadows = false;
        renderer.sharedMaterial = material;
        return layer;
    }
}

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

/*
 * Builds a four-corner quad mesh on the first Update and hands it to the mesh filter, then colours
 * its vertices so that the renderer can blend between them. Later updates compare the settings
 * with those last written and touch the mesh only on a difference. The component owns the mesh and
 * destroys it with itself.
 */
using Engine;
using Engine.Rendering;

namespace PimoUtils;

/// <summary>A unit quad on its object's mesh filter, coloured from one colour to another across or down.</summary>
[RequireComponent(typeof(MeshFilter), typeof(MeshRenderer))]
public sealed class Gradient : ScriptComponent
{
    public GradientOrientation Orientation;
    public Color From;
    public Color To;

    private Mesh? m_Mesh;
    private Vector3[]? m_Vertices;
    private int[]? m_Triangles;
    private Color32[]? m_Colors;
    /// <summary>
    /// Needed because the default _shown can equal real settings, such as Horizontal with two
    /// all-zero colours, which would otherwise never be written.
    /// </summary>
    private bool _coloured;
    private (GradientOrientation orientation, Color from, Color to) _shown;

    protected override void Reset()
    {
        Orientation = GradientOrientation.Vertical;
        From = Color.black;
        To = Color.white;
    }

    protected override void Update()
    {
        if (m_Mesh is null)
        {
            // Corners run top left, top right, bottom right, bottom left; the triangle indices and
            // colour slots rely on this order.
            m_Vertices = [new(-0.5f, 0.5f, 0f), new(0.5f, 0.5f, 0f), new(0.5f, -0.5f, 0f), new(-0.5f, -0.5f, 0f)];
            m_Triangles = [0, 1, 2, 0, 2, 3];
            m_Colors = new Color32[4];
            m_Mesh = new Mesh { name = "Gradient", hideFlags = HideFlags.HideAndDontSave, vertices = m_Vertices, triangles = m_Triangles };
            m_Mesh.RecalculateBounds();
            m_Mesh.RecalculateNormals();
            GetComponent<MeshFilter>()!.sharedMesh = m_Mesh;
        }
        // The colours are written again only when a setting changed; the picture is the same as writing them each frame.
        var wanted = (Orientation, From, To);
        if (_coloured && wanted == _shown) return;
        Color32 from = From, to = To;
        var colors = m_Colors!;
        if (Orientation == GradientOrientation.Vertical)
        {
            // Slots 0 and 1 are the top edge, so From is above To.
            colors[0] = from; colors[1] = from; colors[2] = to; colors[3] = to;
        }
        else
        {
            // Slots 0 and 3 are the left edge, so From is left of To.
            colors[0] = from; colors[1] = to; colors[2] = to; colors[3] = from;
        }
        m_Mesh.colors32 = colors;
        _shown = wanted;
        _coloured = true;
    }

    protected override void OnDestroy()
    {
        if (m_Mesh is null) return;
        if (Application.isPlaying) Destroy(m_Mesh);
        else DestroyImmediate(m_Mesh);
        m_Mesh = null;
    }
}

/*
 * Paints a gradient by giving the four corners of a generated quad vertex colours, which are
 * interpolated across its two triangles. The mesh is built on the first colour update and reused
 * from then on. Colours are rewritten every frame, so changed settings show without a further
 * call, unless the component is set to paint once in Start and switch itself off.
 */
using Engine;
using Engine.Canvas;
using Engine.Physics;
using Engine.Physics2D;
using Engine.Rendering;

namespace Quorvik.Utils;

/// <summary>Fills a unit quad with a two-colour gradient, top to bottom or left to right.</summary>
public class Gradient : ScriptComponent
{
    [SerializeField] private GradientOrientation m_Orientation = GradientOrientation.Vertical;
    [SerializeField] private Color m_From = Color.black;
    [SerializeField] private Color m_To = Color.white;
    [SerializeField] private bool m_DisableAfterInit;
    private Mesh? m_Mesh;
    private Vector3[]? m_Vertices;
    private int[]? m_Triangles;
    private Color32[]? m_Colors;

    public virtual bool DisableAfterInit { get => m_DisableAfterInit; set => m_DisableAfterInit = value; }

    public virtual Color From { get => m_From; set => m_From = value; }

    public virtual GradientOrientation Orientation { get => m_Orientation; set => m_Orientation = value; }

    public virtual Color To { get => m_To; set => m_To = value; }

    public Mesh? Mesh => m_Mesh;

    /// <summary>Writes the two colours to the quad's corners (building the quad first when needed).</summary>
    public virtual void UpdateColors()
    {
        if (m_Mesh is null || m_Colors is null) Build();
        Color32 from = m_From, to = m_To;
        var vertical = m_Orientation == GradientOrientation.Vertical;
        // Top left, top right, bottom right, bottom left.
        m_Colors![0] = from;
        // Corners 0 and 2 are the same either way; only 1 and 3 swap. Vertical gives from, from,
        // to, to; horizontal gives from, to, to, from.
        m_Colors[1] = vertical ? from : to;
        m_Colors[2] = to;
        m_Colors[3] = vertical ? to : from;
        m_Mesh!.colors32 = m_Colors;
    }

    public virtual void ReverseColors()
    {
        (m_From, m_To) = (m_To, m_From);
        UpdateColors();
    }

    protected override void Reset()
    {
        m_Orientation = GradientOrientation.Vertical;
        m_From = Color.black;
        m_To = Color.white;
        m_DisableAfterInit = false;
    }

    protected override void Start()
    {
        // The flag is read only here, so setting it after Start does not stop the per-frame
        // updates.
        if (!m_DisableAfterInit) return;
        UpdateColors();
        enabled = false;
    }

    protected override void Update() => UpdateColors();

    protected override void OnDestroy()
    {
        // The mesh is created by this component and flagged HideAndDontSave, so it has to be
        // destroyed explicitly.
        if (m_Mesh is not null) Destroy(m_Mesh);
    }

    private void Build()
    {
        // Corner order must match the colour indices in UpdateColors and the triangle indices
        // below.
        m_Vertices = [new(-0.5f, 0.5f, 0f), new(0.5f, 0.5f, 0f), new(0.5f, -0.5f, 0f), new(-0.5f, -0.5f, 0f)];
        m_Triangles = [0, 1, 2, 0, 2, 3];
        m_Colors = new Color32[4];
        m_Mesh = new Mesh { name = "Gradient", hideFlags = HideFlags.HideAndDontSave };
        m_Mesh.vertices = m_Vertices;
        m_Mesh.triangles = m_Triangles;
        m_Mesh.RecalculateNormals();
        var filter = GetComponent<MeshFilter>() ?? sceneObject.AddComponent<MeshFilter>();
        filter.sharedMesh = m_Mesh;
        if (GetComponent<MeshRenderer>() is null) sceneObject.AddComponent<MeshRenderer>();
    }
}

using Engine.Rendering;

namespace Engine.Canvas;

/// <summary>One vertex of an interface graphic: position in the graphic's local space, colour and uv.</summary>
public struct UIVertex
{
    public Vector3 position;
    public Color32 color;
    public Vector2 uv0;

    public UIVertex(Vector3 position, Color32 color, Vector2 uv0)
    {
        this.position = position;
        this.color = color;
        this.uv0 = uv0;
    }
}

/// <summary>The vertex stream a graphic fills: vertices and triangles, which mesh modifiers may then rework.</summary>
public sealed class VertexHelper
{
    private readonly List<UIVertex> _vertices = new();
    private readonly List<int> _indices = new();

    public int currentVertCount => _vertices.Count;
    public int currentIndexCount => _indices.Count;

    internal List<UIVertex> vertices => _vertices;
    internal List<int> indices => _indices;

    public void Clear()
    {
        _vertices.Clear();
        _indices.Clear();
    }

    public void AddVert(Vector3 position, Color32 color, Vector2 uv0) => _vertices.Add(new UIVertex(position, color, uv0));

    public void AddVert(UIVertex v) => _vertices.Add(v);

    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>Adds four vertices (bottom-left, top-left, top-right, bottom-right) and their two triangles.</summary>
    public void AddUIVertexQuad(UIVertex v0, UIVertex v1, UIVertex v2, UIVertex v3)
    {
        int i = _vertices.Count;
        _vertices.Add(v0);
        _vertices.Add(v1);
        _vertices.Add(v2);
        _vertices.Add(v3);
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i + 2, i + 3, i);
    }

    public void PopulateUIVertex(ref UIVertex vertex, int index) => vertex = _vertices[index];

    public void SetUIVertex(UIVertex vertex, int index) => _vertices[index] = vertex;

    internal void AddQuad(float x0, float y0, float x1, float y1, Color32 color, Vector2 uv0, Vector2 uv1)
    {
        AddUIVertexQuad(new UIVertex(new Vector3(x0, y0, 0), color, uv0), new UIVertex(new Vector3(x0, y1, 0), color, new Vector2(uv0.x, uv1.y)),
            new UIVertex(new Vector3(x1, y1, 0), color, uv1), new UIVertex(new Vector3(x1, y0, 0), color, new Vector2(uv1.x, uv0.y)));
    }
}

/// <summary>A component that reworks a graphic's vertex stream (outlines, shadows, bends) each time it is built.</summary>
public interface IMeshModifier
{
    void ModifyMesh(VertexHelper vertices);
}

/// <summary>The base of the interface's components: a script with a rect transform.</summary>
public abstract class UIBehaviour : ScriptComponent
{
    /// <summary>The object's rect transform (the object gets one when it has a plain transform).</summary>
    public RectTransform rectTransform =>
        transform as RectTransform ?? (RectTransform)sceneObject.AddComponent(typeof(RectTransform));

    /// <summary>True while enabled on an active object.</summary>
    public bool IsActive() => isActiveAndEnabled;
}

/// <summary>
/// Something the canvas draws: it fills its own vertex stream (<see cref="OnPopulateMesh"/>), which mesh
/// modifiers on the same object may rework. Change what it draws, then <see cref="SetVerticesDirty"/>; the
/// canvas rebuilds it before the next draw.
/// </summary>
public abstract class Graphic : UIBehaviour
{
    [SerializeField] private Color m_Color = Color.white;
    [SerializeField] private bool m_RaycastTarget = true;
    [SerializeField] private Material? m_Material;

    private static readonly List<IMeshModifier> Modifiers = new();
    private readonly VertexHelper _helper = new();
    private bool _dirty = true;
    private Color _tint = Color.white;
    private Color _tintFrom = Color.white, _tintTo = Color.white;
    private float _tintStart, _tintDuration;

    /// <summary>Counts rebuilds of the vertex stream.</summary>
    internal int meshVersion { get; private set; }

    /// <summary>The base colour; vertex colours are multiplied by it.</summary>
    public Color color
    {
        get => m_Color;
        set { if (m_Color != value) { m_Color = value; SetVerticesDirty(); } }
    }

    /// <summary>Whether pointer rays stop at this graphic.</summary>
    public bool raycastTarget
    {
        get => m_RaycastTarget;
        set => m_RaycastTarget = value;
    }

    /// <summary>A material of one's own; null draws with the canvas's default (texture × vertex colour, blended).</summary>
    public Material? material
    {
        get => m_Material;
        set { m_Material = value; SetVerticesDirty(); }
    }

    /// <summary>The texture the vertices' uvs look into.</summary>
    public virtual Texture mainTexture => Font.defaultFont.texture;

    /// <summary>The nearest canvas above (or on) this object.</summary>
    public Canvas? canvas => sceneObject.GetComponentInParent<Canvas>();

    /// <summary>The transition tint (button states) that multiplies the colour.</summary>
    public Color tint => _tint;

    /// <summary>The graphic's place in its canvas's drawing order (0 first), as of the last draw.</summary>
    public int depth { get; internal set; } = -1;

    public void SetVerticesDirty() => _dirty = true;

    public void SetAllDirty() => SetVerticesDirty();

    /// <summary>Fades the tint to <paramref name="target"/> over <paramref name="duration"/> seconds of unscaled time.</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale = true)
    {
        if (duration <= 0f || !isActiveAndEnabled)
        {
            _tintDuration = 0f;
            _tintTo = target;
            if (_tint != target) { _tint = target; SetVerticesDirty(); }
            return;
        }
        _tintFrom = _tint;
        _tintTo = target;
        _tintStart = Time.unscaledTime;
        _tintDuration = duration;
    }

    /// <summary>Where the graphic's rectangle is hit by a screen point (overridable for shapes that are not rectangles).</summary>
    public virtual bool Raycast(Vector2 localPoint) => rectTransform.rect.Contains(localPoint);

    /// <summary>Fills the vertex stream; the default is one quad over the rectangle in the graphic's colour.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        var r = rectTransform.rect;
        var white = Font.defaultFont.whiteUv;
        vh.AddQuad(r.xMin, r.yMin, r.xMax, r.yMax, (Color32)m_Color, white, white);
    }

    protected override void OnEnable()
    {
        rectTransform.rectChanged += OnRectChanged;
        SetVerticesDirty();
    }

    protected override void OnDisable()
    {
        if (transform is RectTransform rt) rt.rectChanged -= OnRectChanged;
    }

    private void OnRectChanged(RectTransform _)
    {
        _dirty = true;
        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    internal bool isDirty => _dirty;

    /// <summary>Moves a running tint fade on; true when the tint changed.</summary>
    internal void AdvanceTint()
    {
        if (_tintDuration <= 0f) return;
        float t = (Time.unscaledTime - _tintStart) / _tintDuration;
        if (t >= 1f) { _tintDuration = 0f; t = 1f; }
        _tint = Color.Lerp(_tintFrom, _tintTo, t);
        _dirty = true;
    }

    /// <summary>The vertex stream, rebuilt first when dirty.</summary>
    internal VertexHelper Mesh()
    {
        if (!_dirty) return _helper;
        _dirty = false;
        _helper.Clear();
        OnPopulateMesh(_helper);
        _atlasVersion = Font.defaultFont.version;
        Modifiers.Clear();
        sceneObject.GetComponents(Modifiers);
        foreach (var m in Modifiers)
            if (m is not Behaviour b || b.isActiveAndEnabled) m.ModifyMesh(_helper);
        meshVersion++;
        return _helper;
    }

    private int _atlasVersion = -1;

    /// <summary>
    /// Rebuilds when the default font's atlas was rebuilt since the last build: plain shapes take the atlas's
    /// white texel, which moves with every rebuild (text checks its own font as well).
    /// </summary>
    internal virtual void CheckExternalChanges()
    {
        if (_atlasVersion != Font.defaultFont.version) SetVerticesDirty();
    }
}

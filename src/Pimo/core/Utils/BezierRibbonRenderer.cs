#pragma warning disable CS0649 // settings are written by scene data
using System.Collections;
using Engine;
using Engine.Rendering;

namespace PimoUtils;

/// <summary>
/// A flat ribbon drawn along a cubic Bezier curve through four control transforms (start, start control, end control,
/// end). Its width is constant, linear from start to end, or read from a curve; its vertex colours are none, one colour,
/// or a gradient along the curve. The mesh is made by <see cref="RebuildMesh"/>; <see cref="ManualUpdate"/> redraws it
/// in place (its vertex and colour arrays and the mesh are reused, so a redraw allocates nothing). The renderers of the
/// machines and of the playset's limbs derive from it; the beaded tube form of each uses the knob-and-tube steps here.
/// </summary>
public abstract class BezierRibbonRenderer : ScriptComponent
{
    public enum UpdateMode
    {
        Manual = 0,
        Once = 1,
        Continuous = 2,
    }

    public enum ThicknessMode
    {
        Constant = 0,
        Linear = 1,
        Curve = 2,
    }

    public enum ColourMode
    {
        None = 0,
        Constant = 1,
        Gradient = 2,
    }

    public const string MeshName = "Dynamic Curve Mesh";
    public const string MeshObjectName = "Mesh";

    [SerializeField] protected UpdateMode m_UpdateMode = UpdateMode.Continuous;
    [SerializeField] protected int m_SampleCount = 24;
    [SerializeField] protected Transform? m_StartPoint;
    [SerializeField] protected Transform? m_StartControl;
    [SerializeField] protected Transform? m_EndControl;
    [SerializeField] protected Transform? m_EndPoint;
    [SerializeField] protected ThicknessMode m_ThicknessMode;
    [SerializeField] protected float m_ConstantThickness = 0.25f;
    [SerializeField] protected Vector2 m_LinearThickness = new(0.1f, 0.2f);
    [SerializeField] protected AnimationCurve? m_ThicknessCurve = AnimationCurve.Linear(0f, 0.1f, 1f, 0.2f);
    [SerializeField] protected Material? m_SharedMaterial;
    [SerializeField] protected ColourMode m_ColourMode = ColourMode.Constant;
    [SerializeField] protected Color m_ConstantColour = Color.red;
    [SerializeField] protected Engine.Gradient? m_ColourGradient;
    [SerializeField] protected bool m_ColourIsDynamic;

    protected Vector3[]? m_CurvePoints;
    protected Vector3[]? m_CurveTangents;
    protected MeshRenderer? m_MeshRenderer;
    private SceneObject? _meshObject;
    private Transform? _transform;

    public Mesh? Mesh { get; protected set; }

    public Vector3[]? MeshVertices { get; protected set; }

    public Color32[]? MeshColours { get; protected set; }

    /// <summary>The sampled curve points, in the renderer's local space (made by the first curve update).</summary>
    public IReadOnlyList<Vector3>? CurvePoints => m_CurvePoints;

    public UpdateMode Redraw { get => m_UpdateMode; set => m_UpdateMode = value; }

    public int SampleCount { get => m_SampleCount; set => m_SampleCount = value; }

    public float ConstantThickness { get => m_ConstantThickness; set => m_ConstantThickness = value; }

    public Vector2 LinearThickness { get => m_LinearThickness; set => m_LinearThickness = value; }

    public AnimationCurve? ThicknessCurve { get => m_ThicknessCurve; set => m_ThicknessCurve = value; }

    public Material? SharedMaterial { get => m_SharedMaterial; set => m_SharedMaterial = value; }

    public Color ConstantColour { get => m_ConstantColour; set => m_ConstantColour = value; }

    public Engine.Gradient? ColourGradient { get => m_ColourGradient; set => m_ColourGradient = value; }

    public bool ColourIsDynamic { get => m_ColourIsDynamic; set => m_ColourIsDynamic = value; }

    public ColourMode Colour { get => m_ColourMode; set => m_ColourMode = value; }

    public ThicknessMode Thickness { get => m_ThicknessMode; set => m_ThicknessMode = value; }

    public virtual Transform? StartPoint { get => m_StartPoint; set => m_StartPoint = value; }

    public virtual Transform? StartControl { get => m_StartControl; set => m_StartControl = value; }

    public virtual Transform? EndControl { get => m_EndControl; set => m_EndControl = value; }

    public virtual Transform? EndPoint { get => m_EndPoint; set => m_EndPoint = value; }

    public virtual Transform Transform => _transform ??= transform;

    /// <summary>Two vertices per curve point, one to either side.</summary>
    public virtual int VertexCount => 2 * m_SampleCount;

    /// <summary>The mesh renderer that shows the ribbon (made by <see cref="RebuildMesh"/>).</summary>
    public MeshRenderer? MeshRenderer => m_MeshRenderer;

    /// <summary>The Bezier point at <paramref name="t"/> of the four control points, in the renderer's local space.</summary>
    public virtual Vector3 PointAt(float t)
    {
        var tr = Transform;
        return MathUtil.Bezier(tr.InverseTransformPoint(m_StartPoint!.position), tr.InverseTransformPoint(m_StartControl!.position),
            tr.InverseTransformPoint(m_EndControl!.position), tr.InverseTransformPoint(m_EndPoint!.position), t);
    }

    public virtual PathEnumerator GetPointsEnumerator() => new(this, m_SampleCount);

    public virtual PathEnumerator GetPointsEnumerator(int count) => new(this, count);

    public virtual PathEnumerator GetPointsEnumerator(int count, Vector2 range) => new(this, count, range);

    public virtual bool IsCurveInputValid() =>
        m_SampleCount > 1 && m_StartPoint != null && m_StartControl != null && m_EndControl != null && m_EndPoint != null;

    /// <summary>A renderer placed in the editor gets its four control points as children.</summary>
    protected override void Reset() => MenuAddControlPoints();

    /// <summary>Adds any missing control point as a child at its default place.</summary>
    public void MenuAddControlPoints()
    {
        m_StartPoint ??= ControlPoint("Start", new Vector3(-2f, 0f, 0f));
        m_StartControl ??= ControlPoint("Start Control", new Vector3(-1f, 1f, 0f));
        m_EndControl ??= ControlPoint("End Control", new Vector3(1f, 1f, 0f));
        m_EndPoint ??= ControlPoint("End", new Vector3(2f, 0f, 0f));
    }

    private Transform ControlPoint(string name, Vector3 local)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(Transform, false);
        o.transform.localPosition = local;
        o.transform.localRotation = Quaternion.identity;
        o.transform.localScale = Vector3.one;
        return o.transform;
    }

    protected override void Start()
    {
        switch (m_UpdateMode)
        {
            case UpdateMode.Continuous:
                RebuildMesh();
                break;
            case UpdateMode.Once:
                RebuildMesh();
                ManualUpdate();
                enabled = false;
                break;
            default:
                enabled = false;
                break;
        }
    }

    protected override void Update() => ManualUpdate();

    protected override void OnDestroy()
    {
        if (Mesh != null) Destroy(Mesh);
    }

    /// <summary>Makes the mesh anew from the current settings; needs valid curve input.</summary>
    public virtual void RebuildMesh()
    {
        if (Mesh != null)
        {
            if (Application.isPlaying) Destroy(Mesh);
            else DestroyImmediate(Mesh);
        }
        if (_meshObject != null)
        {
            if (Application.isPlaying) Destroy(_meshObject);
            else DestroyImmediate(_meshObject);
        }
        Mesh = null;
        _meshObject = null;
        m_MeshRenderer = null;
        m_CurvePoints = null;
        m_CurveTangents = null;
        MeshVertices = null;
        MeshColours = null;

        UpdateCurveData();
        var mesh = new Mesh { name = MeshName };
        mesh.MarkDynamic();
        MeshVertices = new Vector3[VertexCount];
        if (m_ColourMode != ColourMode.None) MeshColours = new Color32[VertexCount];
        UpdateMeshVertices();
        UpdateMeshColours();
        var triangles = BuildTriangles();
        mesh.Clear();
        mesh.vertices = MeshVertices;
        mesh.triangles = triangles;
        if (MeshColours != null) mesh.colors32 = MeshColours;
        mesh.RecalculateBounds();
        Mesh = mesh;

        var meshObject = new SceneObject(MeshObjectName) { layer = sceneObject.layer };
        meshObject.transform.SetParent(Transform, false);
        meshObject.transform.localPosition = Vector3.zero;
        meshObject.transform.localScale = new Vector3(1f, 1f, 1.001f);
        var renderer = meshObject.AddComponent<MeshRenderer>();
        renderer.shadowCastingMode = ShadowCastingMode.Off;
        renderer.receiveShadows = false;
        renderer.sharedMaterial = m_SharedMaterial;
        meshObject.AddComponent<MeshFilter>().sharedMesh = mesh;
        m_MeshRenderer = renderer;
        _meshObject = meshObject;
    }

    /// <summary>Redraws the existing mesh from the control points' current places (nothing with invalid input).</summary>
    public virtual void ManualUpdate()
    {
        if (!IsCurveInputValid()) return;
        UpdateCurveData();
        UpdateMeshVertices();
        if (m_ColourIsDynamic) UpdateMeshColours();
        UpdateMesh();
    }

    /// <summary>Samples the curve: its points and unit tangents, in the renderer's local space.</summary>
    protected virtual void UpdateCurveData()
    {
        m_CurvePoints ??= new Vector3[m_SampleCount];
        m_CurveTangents ??= new Vector3[m_SampleCount];
        var tr = Transform;
        var p0 = tr.InverseTransformPoint(m_StartPoint!.position);
        var p1 = tr.InverseTransformPoint(m_StartControl!.position);
        var p2 = tr.InverseTransformPoint(m_EndControl!.position);
        var p3 = tr.InverseTransformPoint(m_EndPoint!.position);
        var n = m_CurvePoints.Length;
        var step = n > 1 ? 1f / (n - 1) : 0f;
        var t = 0f;
        for (var i = 0; i < n; i++)
        {
            m_CurvePoints[i] = MathUtil.Bezier(p0, p1, p2, p3, t);
            m_CurveTangents[i] = MathUtil.BezierTangent(p0, p1, p2, p3, t).normalized;
            t += step;
        }
    }

    /// <summary>The half-width of the ribbon at <paramref name="t"/> (0 at the start, 1 at the end).</summary>
    public float HalfWidthAt(float t) => m_ThicknessMode switch
    {
        ThicknessMode.Linear => Mathf.Lerp(m_LinearThickness.x, m_LinearThickness.y, t) / 2f,
        ThicknessMode.Curve => m_ThicknessCurve?.Evaluate(t) ?? 0f,
        _ => m_ConstantThickness / 2f,
    };

    /// <summary>The ribbon's side at a tangent: the tangent turned a quarter turn clockwise.</summary>
    protected static Vector3 Side(Vector3 tangent) => new(tangent.y, -tangent.x, 0f);

    protected virtual void UpdateMeshVertices()
    {
        if (MeshVertices is not { } vertices || m_CurvePoints is not { } points || m_CurveTangents is not { } tangents) return;
        var n = points.Length;
        for (var i = 0; i < n && 2 * i + 1 < vertices.Length; i++)
        {
            var w = HalfWidthAt(n > 1 ? i / (float)(n - 1) : 0f);
            var s = Side(tangents[i]);
            vertices[2 * i] = points[i] + w * s;
            vertices[2 * i + 1] = points[i] - w * s;
        }
    }

    protected virtual int[] BuildTriangles()
    {
        var n = m_CurvePoints?.Length ?? 0;
        if (n < 2) return [];
        var indices = new int[6 * n - 6];
        for (var k = 0; k < n - 1; k++)
        {
            var b = 2 * k;
            var o = 6 * k;
            indices[o] = b;
            indices[o + 1] = b + 1;
            indices[o + 2] = b + 2;
            indices[o + 3] = b + 2;
            indices[o + 4] = b + 1;
            indices[o + 5] = b + 3;
        }
        return indices;
    }

    protected virtual void UpdateMeshColours()
    {
        if (MeshColours is not { } colours || m_CurvePoints is not { } points) return;
        switch (m_ColourMode)
        {
            case ColourMode.Gradient:
                var n = points.Length;
                for (var i = 0; i < n && 2 * i + 1 < colours.Length; i++)
                {
                    Color32 c = m_ColourGradient?.Evaluate(n > 1 ? i / (float)(n - 1) : 0f) ?? Color.white;
                    colours[2 * i] = c;
                    colours[2 * i + 1] = c;
                }
                break;
            case ColourMode.Constant:
                Color32 constant = m_ConstantColour;
                Array.Fill(colours, constant);
                break;
        }
    }

    /// <summary>Hands the current vertices (and colours) to the mesh, in place, and recomputes its bounds.</summary>
    protected virtual void UpdateMesh()
    {
        if (Mesh == null || MeshVertices is null) return;
        Mesh.SetVertices(MeshVertices);
        if (MeshColours is not null) Mesh.SetColors(MeshColours);
    }

    /// <summary>The beaded tube's vertex count: a knob per sample and a quad per segment.</summary>
    protected int KnobAndTubeVertexCount(int k) => (k + 5) * m_SampleCount - 4;

    /// <summary>The beaded tube's vertices: per segment a straight quad, per sample a knob of a centre and <paramref name="k"/> rim vertices.</summary>
    protected void UpdateKnobAndTubeVertices(int k)
    {
        if (MeshVertices is not { } vertices || m_CurvePoints is not { } points) return;
        var n = points.Length;
        var last = Mathf.Max(n - 1, 1);
        var a = HalfWidthAt(0f);
        var s = new Vector3(0f, 1f, 0f);
        var v = 0;
        for (var i = 0; i < n; i++)
        {
            var c = m_ThicknessMode == ThicknessMode.Constant ? a : HalfWidthAt((i + 1) / (float)last);
            if (i < n - 1)
            {
                var d = (points[i + 1] - points[i]).normalized;
                s = Side(d);
                if (v + 4 > vertices.Length) return;
                vertices[v++] = points[i] + a * s;
                vertices[v++] = points[i] - a * s;
                vertices[v++] = points[i + 1] + c * s;
                vertices[v++] = points[i + 1] - c * s;
            }
            if (v + 1 + k > vertices.Length) return;
            vertices[v++] = points[i];
            var start = MathF.Atan2(s.y, s.x);
            for (var j = 0; j < k; j++)
            {
                var theta = start + 2f * MathF.PI * j / k;
                vertices[v++] = points[i] + a * new Vector3(MathF.Cos(theta), MathF.Sin(theta), 0f);
            }
            a = c;
        }
    }

    /// <summary>The beaded tube's triangles: two per quad and a fan per knob.</summary>
    protected int[] BuildKnobAndTubeTriangles(int k)
    {
        var n = m_CurvePoints?.Length ?? 0;
        if (n < 1 || k < 1) return [];
        var indices = new int[Math.Max(0, 3 * (k * n + 2 * n) - 6)];
        var o = 0;
        var b = 0;
        for (var i = 0; i < n; i++)
        {
            if (i < n - 1)
            {
                indices[o++] = b;
                indices[o++] = b + 1;
                indices[o++] = b + 2;
                indices[o++] = b + 2;
                indices[o++] = b + 1;
                indices[o++] = b + 3;
                b += 4;
            }
            var m = b;
            for (var j = 0; j < k - 1; j++)
            {
                indices[o++] = m + 1 + j;
                indices[o++] = m;
                indices[o++] = m + 2 + j;
            }
            indices[o++] = m + k;
            indices[o++] = m;
            indices[o++] = m + 1;
            b += 1 + k;
        }
        return indices;
    }

    /// <summary>One colour for the whole tube: the constant one, or the gradient's at the start.</summary>
    protected void UpdateKnobAndTubeColours()
    {
        if (MeshColours is not { } colours) return;
        switch (m_ColourMode)
        {
            case ColourMode.Constant:
                Color32 constant = m_ConstantColour;
                Array.Fill(colours, constant);
                break;
            case ColourMode.Gradient:
                Color32 first = m_ColourGradient?.Evaluate(0f) ?? Color.white;
                Array.Fill(colours, first);
                break;
        }
    }

    /// <summary>Walks points of a renderer's curve: <c>Count</c> of them, evenly over a range of its parameter.</summary>
    public sealed class PathEnumerator : IEnumerator<Vector3>, IEnumerable<Vector3>
    {
        private Vector2 _range = new(0f, 1f);

        public PathEnumerator(BezierRibbonRenderer path, int count)
        {
            Path = path;
            Count = count;
        }

        public PathEnumerator(BezierRibbonRenderer path, int count, Vector2 range) : this(path, count) => Range = range;

        public BezierRibbonRenderer Path { get; }

        public int Count { get; set; }

        public int Index { get; private set; } = -1;

        /// <summary>The part of the curve walked: both ends clamped to 0 … 1, the smaller first.</summary>
        public Vector2 Range
        {
            get => _range;
            set
            {
                var a = Mathf.Clamp01(value.x);
                var b = Mathf.Clamp01(value.y);
                _range = b < a ? new Vector2(b, a) : new Vector2(a, b);
            }
        }

        public Vector3 Current =>
            Path.PointAt(Mathf.Lerp(_range.x, _range.y, Count > 1 ? Mathf.Clamp01(Index / (float)(Count - 1)) : 0f));

        object IEnumerator.Current => Current;

        public bool MoveNext() => ++Index < Count;

        public void Reset() => Index = -1;

        public void Dispose() { }

        public IEnumerator<Vector3> GetEnumerator() => this;

        IEnumerator IEnumerable.GetEnumerator() => this;
    }
}

/*
 * Turns touches into strokes painted over a surface's existing picture. The touch handlers find
 * the Line for the touch's identifier and hand it the finger's position in the space of the
 * surface's parent; a move or end with no line under that identifier is ignored. OnRender gathers
 * what the lines have not yet drawn into one shared LineGeometry, copies it to one shared Mesh and
 * draws that inside surface.Invoke, where GetMeshMatrix and GetProjectionMatrix map the positions
 * onto the whole target.
 */
using Engine;
using Engine.Rendering;
using PimoTouch;
using Touch = PimoTouch.Touch;

namespace PimoDrawing;

/// <summary>
/// Paints soft-edged strokes whose width follows the finger's speed, one line per finger. Each render draws
/// only the new pieces of every line, in one mesh, into the surface's picture.
/// </summary>
public sealed class LineDrawingTool : ScriptComponent, IDrawingTool
{
    [SerializeField] private Color m_Color = Color.black;
    [SerializeField] private Material? m_Material;
    /// <summary>
    /// A line reads the overdraw and speed range when it begins but the weights at each move, so a
    /// change in mid-stroke alters the width at once and the rest from the next stroke.
    /// </summary>
    [SerializeField] private LineOptions m_Options = LineOptions.Defaults;

    private LineGeometry? m_Geometry;
    private Dictionary<int, Line>? m_Lines;
    private Mesh? m_Mesh;

    public Color Color { get => m_Color; set => m_Color = value; }
    public Material Material { get => m_Material ??= new Material(Shader.Find(Shader.Names.VertexColorTransparent)!); set => m_Material = value; }
    /// <summary>
    /// The getter returns a copy of the struct, so a changed copy must be assigned back to take
    /// effect.
    /// </summary>
    public LineOptions Options { get => m_Options; set => m_Options = value; }
    public LineGeometry Geometry => m_Geometry ??= new LineGeometry();
    public Dictionary<int, Line> Lines => m_Lines ??= new Dictionary<int, Line>();

    public Mesh Mesh
    {
        get
        {
            if (m_Mesh == null)
            {
                m_Mesh = new Mesh { name = "Lines" };
                m_Mesh.MarkDynamic();
            }
            return m_Mesh!;
        }
    }

    public Line? FindLine(int identifier) => Lines.GetValueOrDefault(identifier);

    public Line CreateLine(int identifier) => Lines[identifier] = new Line();

    public Line FindOrCreateLine(int identifier) => FindLine(identifier) ?? CreateLine(identifier);

    public void SetLine(int identifier, Line? line)
    {
        if (line is null) Lines.Remove(identifier);
        else Lines[identifier] = line;
    }

    public void RemoveLine(int identifier) => SetLine(identifier, null);

    public Vector2 GetLastRenderedPoint(Touch touch) => FindLine(touch.Identifier)?.LastRenderedPoint ?? Vector2.zero;

    /// <summary>The touch's screen position in the space of the surface's parent (the view's centre is its origin).</summary>
    public static Vector2 TouchPositionToWorldPoint(ITouch touch, Transform transform, Camera camera)
    {
        var world = CameraUtils.ScreenToWorldPoint(touch.Position, transform, camera);
        var local = transform.parent is { } parent ? parent.InverseTransformPoint(world) : world;
        return new Vector2(local.x, local.y);
    }

    private bool TryPoint(DrawingSurface surface, Touch touch, out Vector2 point)
    {
        point = default;
        if (surface.Camera is not { } camera || camera == null) return false;
        point = TouchPositionToWorldPoint(touch, surface.Transform, camera);
        return true;
    }

    public bool OnTouchBegan(DrawingSurface surface, Touch touch)
    {
        // A known identifier reuses its Line, because Begin resets the counts, speed and joint
        // state of the earlier stroke.
        var line = FindOrCreateLine(touch.Identifier);
        if (TryPoint(surface, touch, out var p)) line.Begin(p, m_Color, m_Options);
        return true;
    }

    public void OnTouchMoved(DrawingSurface surface, Touch touch)
    {
        if (FindLine(touch.Identifier) is { } line && TryPoint(surface, touch, out var p)) line.Move(p, m_Color, m_Options, Time.deltaTime);
    }

    /// <summary>
    /// The line stays in Lines, since its last points and end cap are not drawn until the next
    /// OnRender.
    /// </summary>
    public void OnTouchEnded(DrawingSurface surface, Touch touch)
    {
        if (FindLine(touch.Identifier) is { } line && TryPoint(surface, touch, out var p)) line.End(p, m_Color, m_Options, Time.deltaTime);
    }

    /// <summary>
    /// A cancelled touch keeps its stroke and finishes it like a lifted finger.
    /// </summary>
    public void OnTouchCancelled(DrawingSurface surface, Touch touch) => OnTouchEnded(surface, touch);

    public void OnRender(DrawingSurface surface)
    {
        var geometry = Geometry;
        geometry.Reset();
        foreach (var line in Lines.Values) line.OnRender(geometry);
        var mesh = Mesh;
        geometry.CopyToMesh(mesh);
        if (geometry.VertexCount == 0 || surface.RenderTexture == null) return;
        surface.Invoke(() =>
        {
            // New pieces are added on top of earlier strokes, so the target's old contents have to
            // be kept rather than discarded.
            surface.RenderTexture.MarkRestoreExpected();
            Material.SetPass(0);
            GL.PushMatrix();
            GL.LoadProjectionMatrix(GetProjectionMatrix());
            Graphics.DrawMeshNow(mesh, GetMeshMatrix(surface), 0);
            GL.PopMatrix();
        });
    }

    /// <summary>The unit square as the whole target, undoing the view of whichever camera is drawing.</summary>
    public static Matrix4x4 GetProjectionMatrix()
    {
        var ortho = Matrix4x4.Ortho(0, 1, 0, 1, -1, 1);
        // Drawing still applies the current camera's view matrix; multiplying by its inverse here
        // cancels it, so mesh coordinates reach the unit square unchanged.
        return Camera.current is { } camera ? ortho * camera.cameraToWorldMatrix : ortho;
    }

    /// <summary>Maps the camera's view (centred on the origin) onto the whole picture, (0, 0) to (1, 1).</summary>
    public static Matrix4x4 GetMeshMatrix(DrawingSurface surface)
    {
        var camera = surface.Camera;
        float s = camera != null ? camera!.orthographicSize : 1, aspect = camera != null ? camera!.aspect : 1;
        // The scale acts first, then the shift. With size 5 and aspect 0.5 the view reaches from
        // (-2.5, -5) to (2.5, 5); the scales 0.2 and 0.1 make that -0.5 to 0.5, and the shift
        // makes it 0 to 1.
        return Matrix4x4.Translate(new Vector3(0.5f, 0.5f, 0)) * Matrix4x4.Scale(new Vector3(1 / (2 * s * aspect), 1 / (2 * s), 0));
    }
}

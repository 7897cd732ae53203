using Engine;
using Engine.Rendering;
using PimoTouch;
using Touch = PimoTouch.Touch;

namespace PimoDrawing;

/// <summary>What the drawing controller drives: it is told of touches and asked to draw once per render.</summary>
public interface IDrawingTool
{
    void OnRender(DrawingSurface surface);
    bool OnTouchBegan(DrawingSurface surface, Touch touch);
    void OnTouchMoved(DrawingSurface surface, Touch touch);
    void OnTouchEnded(DrawingSurface surface, Touch touch);
    void OnTouchCancelled(DrawingSurface surface, Touch touch);
}

public enum DrawingControllerRenderMode
{
    AfterRender = 0,
    AfterUpdate = 1,
    Manual = 2,
}

/// <summary>
/// Turns the touches that reach it into calls of its drawing tool, and makes the tool draw into the surface
/// once per frame. It claims every touch it is offered; a touch that may not draw yet is asked again at its
/// next move.
/// </summary>
public sealed class DrawingController : ScriptComponent, ISingleTouchObserver
{
    [SerializeField] private int m_Priority;
    [SerializeField] private bool m_SwallowTouches = true;
    [SerializeField] private DrawingControllerRenderMode m_RenderMode = DrawingControllerRenderMode.AfterUpdate;

    private DrawingSurface? m_Surface;
    private IDrawingTool? m_Tool;
    private List<Touch>? m_Touches;
    private Transform? m_Transform;
    private readonly List<Touch> m_Ending = new();

    public int Priority { get => m_Priority; set => m_Priority = value; }
    public bool SwallowTouches { get => m_SwallowTouches; set => m_SwallowTouches = value; }
    public DrawingControllerRenderMode RenderMode { get => m_RenderMode; set => m_RenderMode = value; }
    public Transform Transform => m_Transform ??= transform;
    public List<Touch> Touches => m_Touches ??= new List<Touch>();

    /// <summary>When set, a touch draws only once this answers true for it.</summary>
    public Func<Touch, bool>? IsAllowedToDrawWithTouch { get; set; }

    public event Action<DrawingController>? DrawingBegan;
    public event Action<DrawingController>? DrawingEnded;

    public DrawingSurface? Surface => m_Surface != null ? m_Surface : m_Surface = GetComponentInChildren<DrawingSurface>();

    public IDrawingTool? Tool
    {
        get
        {
            if (m_Tool is null || (m_Tool is EngineObject o && o == null)) m_Tool = GetComponentInChildren<IDrawingTool>();
            return m_Tool;
        }
        set => m_Tool = value;
    }

    protected override void OnEnable()
    {
        if (TouchDispatcher.Instance is { } dispatcher) dispatcher.Add(this, m_Priority, m_SwallowTouches);
        Camera.onPostRender += OnCameraRendered;
    }

    protected override void OnDisable()
    {
        Camera.onPostRender -= OnCameraRendered;
        m_Ending.Clear();
        m_Ending.AddRange(Touches);
        foreach (var touch in m_Ending) OnTouchEnded(touch);
        m_Ending.Clear();
        if (TouchDispatcher.Existing is { } dispatcher) dispatcher.Remove(this);
    }

    public bool OnTouchBegan(Touch touch)
    {
        OnTouchMoved(touch);
        return true;
    }

    public void OnTouchMoved(Touch touch)
    {
        var surface = Surface;
        var tool = Tool;
        if (Touches.Contains(touch))
        {
            if (surface != null && tool is not null) tool.OnTouchMoved(surface, touch);
            return;
        }
        if (IsAllowedToDrawWithTouch is { } allowed && !allowed(touch)) return;
        if (surface == null || tool is null) return;
        Touches.Add(touch);
        if (Touches.Count == 1) DrawingBegan?.Invoke(this);
        tool.OnTouchBegan(surface, touch);
    }

    public void OnTouchEnded(Touch touch)
    {
        var surface = Surface;
        var tool = Tool;
        if (Touches.Contains(touch) && surface != null && tool is not null) tool.OnTouchEnded(surface, touch);
        Touches.Remove(touch);
        if (Touches.Count == 0) DrawingEnded?.Invoke(this);
    }

    public void OnTouchCancelled(Touch touch) => OnTouchEnded(touch);

    /// <summary>Lets the tool draw what is new into the surface.</summary>
    public void Render()
    {
        if (Surface is { } surface && surface != null && Tool is { } tool) tool.OnRender(surface);
    }

    protected override void LateUpdate()
    {
        if (m_RenderMode == DrawingControllerRenderMode.AfterUpdate) Render();
    }

    private void OnCameraRendered(Camera _)
    {
        if (m_RenderMode == DrawingControllerRenderMode.AfterRender) Render();
    }
}

using Engine;
using Engine.Physics2D;
using Engine.Rendering;

namespace PimoTouch;

/// <summary>
/// A hit region with a camera and a touch priority. While enabled it is registered with the touch dispatcher; it
/// claims the contacts that begin inside its region and reports down, enter, exit, up and cancelled to the
/// <see cref="ITouchAreaObserver"/> components on its own object. The region is the bounds of the renderers below
/// it or a rectangle in its local space.
/// </summary>
public class TouchArea : ScriptComponent, IUnboundSingleTouchObserver
{
    [SerializeField] public Camera? Camera;
    [SerializeField] private int m_Priority;
    [SerializeField] public bool UseUnboundTouches;
    [SerializeField] private bool m_PassTouchesThrough;
    [SerializeField] public bool DetectTouchExit;
    [SerializeField] public bool TouchAnywhere;
    [SerializeField] public bool UseRendererBounds = true;
    [SerializeField] public Transform? RendererSearchRoot;
    [SerializeField] public Vector2 Center;
    [SerializeField] public Vector2 Extents;

    private Transform? m_Transform;
    // Made with the area: its first registration and its first touch make no garbage.
    private readonly List<ITouchAreaObserver> m_Observers = new(4);
    private readonly SingleTouchBinding m_Binding;
    private static readonly Action<ITouchAreaObserver, TouchArea, Touch> Down = static (o, a, t) => o.OnTouchDown(a, t);
    private static readonly Action<ITouchAreaObserver, TouchArea, Touch> Up = static (o, a, t) => o.OnTouchUp(a, t);
    private static readonly Action<ITouchAreaObserver, TouchArea, Touch> Cancelled = static (o, a, t) => o.OnTouchCancelled(a, t);
    private static readonly Action<ITouchAreaObserver, TouchArea, Touch> Enter = static (o, a, t) => o.OnTouchEnter(a, t);
    private static readonly Action<ITouchAreaObserver, TouchArea, Touch> Exit = static (o, a, t) => o.OnTouchExit(a, t);

    // Explicit, so that the notifications above are made as the first area is, not at the first touch.
    static TouchArea()
    {
    }

    public TouchArea() => m_Binding = new SingleTouchBinding(this);

    // The renderers its region is found from, gathered at each hit test; with room for a button's from the start, so
    // that its first touch makes none.
    private readonly List<Renderer> m_Renderers = new(8);

    public int Priority
    {
        get => m_Priority;
        set
        {
            if (m_Priority == value) return;
            m_Priority = value;
            Register();
        }
    }

    public bool PassTouchesThrough
    {
        get => m_PassTouchesThrough;
        set
        {
            if (m_PassTouchesThrough == value) return;
            m_PassTouchesThrough = value;
            Register();
        }
    }

    public Transform Transform => m_Transform ??= transform;

    /// <summary>The region in world space (see the class summary); z spans only the area's own world z.</summary>
    public Bounds Bounds
    {
        get => UseRendererBounds ? RendererBounds() : RectangleBounds();
        set
        {
            Vector3 c = Transform.InverseTransformPoint(value.center);
            Vector3 m = Transform.InverseTransformPoint(value.max);
            Center = new Vector2(c.x, c.y);
            Extents = new Vector2(m.x - c.x, m.y - c.y);
        }
    }

    public Bounds LocalBounds
    {
        get
        {
            Bounds world = Bounds;
            Vector3 c = Transform.InverseTransformPoint(world.center);
            Vector3 m = Transform.InverseTransformPoint(world.max);
            return new Bounds(c, (m - c) * 2f);
        }
        set
        {
            Center = new Vector2(value.center.x, value.center.y);
            Extents = new Vector2(value.extents.x, value.extents.y);
        }
    }

    public void MatchRendererBounds()
    {
        Bounds = RendererBounds();
    }

    public bool HitTest(Touch touch) => HitTest(new Vector3(touch.Position.x, touch.Position.y, 0f));

    /// <summary>Whether the screen point (pixels) falls in the region, seen through <see cref="Camera"/>.</summary>
    public virtual bool HitTest(Vector3 screenPoint)
    {
        if (!isActiveAndEnabled) return false;
        if (TouchAnywhere) return true;
        if (Camera == null) return false;
        Bounds region = Bounds;
        float depth = region.center.z - Camera.transform.position.z;
        Vector3 world = Camera.ScreenToWorldPoint(new Vector3(screenPoint.x, screenPoint.y, depth));
        Vector3 min = region.min, max = region.max;
        return world.x >= min.x && world.x <= max.x && world.y >= min.y && world.y <= max.y;
    }

    /// <summary>Priority 0 and swallowing (registering again for each that changed), then the region defaults.</summary>
    protected override void Reset()
    {
        Priority = 0;
        PassTouchesThrough = false;
        TouchAnywhere = false;
        UseRendererBounds = true;
    }

    /// <summary>Restores the defaults at run time (areas made by code).</summary>
    public void ResetArea() => Reset();

    protected override void OnEnable() => Register();

    protected override void OnDisable() => ExistingDispatcher()?.Remove(this);

    protected override void OnDestroy() => ExistingDispatcher()?.Remove(this);

    public virtual bool OnUnboundTouchBegan(Touch touch) => false;

    public virtual bool OnUnboundTouchMoved(Touch touch)
    {
        if (!UseUnboundTouches || !HitTest(touch)) return false;
        Notify(touch, Enter);
        return true;
    }

    public virtual bool OnUnboundTouchEnded(Touch touch) => false;

    public virtual bool OnUnboundTouchCancelled(Touch touch) => false;

    public virtual bool OnTouchBegan(Touch touch)
    {
        if (!HitTest(touch)) return false;
        Notify(touch, Down);
        return true;
    }

    public virtual void OnTouchMoved(Touch touch)
    {
        if (!DetectTouchExit) return;
        if (!HitTest(touch) && HitTest(new Vector3(touch.PreviousPosition.x, touch.PreviousPosition.y, 0f)))
        {
            Notify(touch, Exit);
        }
    }

    public virtual void OnTouchEnded(Touch touch) => Notify(touch, Up);

    public virtual void OnTouchCancelled(Touch touch) => Notify(touch, Cancelled);

    private void Register()
    {
        if (!isActiveAndEnabled) return;
        ExistingDispatcher(create: true)?.Add(this, m_Priority, !m_PassTouchesThrough, m_Binding);
    }

    /// <summary>The dispatcher; areas that only leave never make one.</summary>
    private static TouchDispatcher? ExistingDispatcher(bool create = false) =>
        create ? TouchDispatcher.Instance : TouchDispatcher.Existing;

    private void Notify(Touch touch, Action<ITouchAreaObserver, TouchArea, Touch> call)
    {
        m_Observers.Clear();
        GetComponents(m_Observers);
        for (int i = 0; i < m_Observers.Count; i++) call(m_Observers[i], this, touch);
        m_Observers.Clear();
    }

    private Bounds RendererBounds()
    {
        Transform root = RendererSearchRoot != null ? RendererSearchRoot : Transform;
        m_Renderers.Clear();
        root.GetComponentsInChildren(false, m_Renderers);
        Vector3 position = Transform.position;
        float minX, minY, maxX, maxY;
        if (m_Renderers.Count == 0)
        {
            minX = maxX = position.x;
            minY = maxY = position.y;
        }
        else
        {
            minX = minY = float.PositiveInfinity;
            maxX = maxY = float.NegativeInfinity;
            foreach (var renderer in m_Renderers)
            {
                Bounds b = renderer.bounds;
                if (b.size == Vector3.zero) b = new Bounds(renderer.transform.position, Vector3.zero);
                minX = Mathf.Min(minX, b.min.x);
                minY = Mathf.Min(minY, b.min.y);
                maxX = Mathf.Max(maxX, b.max.x);
                maxY = Mathf.Max(maxY, b.max.y);
            }
        }
        m_Renderers.Clear();
        return new Bounds(new Vector3((minX + maxX) / 2f, (minY + maxY) / 2f, position.z), new Vector3(maxX - minX, maxY - minY, 0f));
    }

    private Bounds RectangleBounds()
    {
        Transform t = Transform;
        Vector2 lo = Center - Extents, hi = Center + Extents;
        Vector3 a = t.TransformPoint(new Vector3(lo.x, lo.y, 0f));
        Vector3 b = t.TransformPoint(new Vector3(lo.x, hi.y, 0f));
        Vector3 c = t.TransformPoint(new Vector3(hi.x, hi.y, 0f));
        Vector3 d = t.TransformPoint(new Vector3(hi.x, lo.y, 0f));
        float minX = Mathf.Min(Mathf.Min(a.x, b.x), Mathf.Min(c.x, d.x)), maxX = Mathf.Max(Mathf.Max(a.x, b.x), Mathf.Max(c.x, d.x));
        float minY = Mathf.Min(Mathf.Min(a.y, b.y), Mathf.Min(c.y, d.y)), maxY = Mathf.Max(Mathf.Max(a.y, b.y), Mathf.Max(c.y, d.y));
        float z = t.position.z;
        var bounds = new Bounds();
        bounds.SetMinMax(new Vector3(minX, minY, z), new Vector3(maxX, maxY, z));
        return bounds;
    }
}


/// <summary>A touch area that hits only where its colliders (3D first, then 2D) lie under the point.</summary>
public class ColliderTouchArea : TouchArea
{
    public bool IsDirty;
    private List<Engine.Physics.Collider>? m_Colliders;
    private List<Collider2D>? m_Colliders2D;

    public override bool HitTest(Vector3 screenPoint) =>
        base.HitTest(screenPoint) && (HitTest3D(screenPoint) || HitTest2D(screenPoint));

    private bool HitTest3D(Vector3 screenPoint)
    {
        if (Camera == null) return false;
        if (m_Colliders == null || IsDirty) m_Colliders = new List<Engine.Physics.Collider>(GetComponentsInChildren<Engine.Physics.Collider>());
        Ray ray = Camera.ScreenPointToRay(new Vector3(screenPoint.x, screenPoint.y, 0f));
        float distance = Camera.farClipPlane * 2f;
        bool hit = false;
        foreach (var collider in m_Colliders)
        {
            if (collider == null) continue;
            bool wasEnabled = collider.enabled;
            collider.enabled = true;
            hit = collider.Raycast(ray, out _, distance);
            collider.enabled = wasEnabled;
            if (hit) break;
        }
        return hit;
    }

    private bool HitTest2D(Vector3 screenPoint)
    {
        if (Camera == null) return false;
        if (m_Colliders2D == null || IsDirty) m_Colliders2D = new List<Collider2D>(GetComponentsInChildren<Collider2D>());
        Vector3 world = Camera.ScreenToWorldPoint(new Vector3(screenPoint.x, screenPoint.y, 0f));
        foreach (var collider in m_Colliders2D)
        {
            // A 2D collider answers the overlap whether or not it is enabled, so nothing needs switching on.
            if (collider != null && collider.OverlapPoint(new Vector2(world.x, world.y))) return true;
        }
        return false;
    }
}

/// <summary>A touch area that hits only where one of the meshes below it lies under the point.</summary>
public class MeshTouchArea : TouchArea
{
    public bool IsDirty;
    private List<MeshFilter>? m_MeshFilters;

    public override bool HitTest(Vector3 screenPoint) => base.HitTest(screenPoint) && HitTestMeshes(screenPoint);

    private bool HitTestMeshes(Vector3 screenPoint)
    {
        if (Camera == null) return false;
        if (m_MeshFilters == null || IsDirty) m_MeshFilters = new List<MeshFilter>(GetComponentsInChildren<MeshFilter>());
        Ray ray = Camera.ScreenPointToRay(new Vector3(screenPoint.x, screenPoint.y, 0f));
        var colliders = new List<Engine.Physics.MeshCollider>(m_MeshFilters.Count);
        try
        {
            // Each mesh is placed by the area's own transform, as its temporary collider sits on the area's object.
            foreach (var filter in m_MeshFilters)
            {
                if (filter == null) continue;
                var collider = sceneObject.AddComponent<Engine.Physics.MeshCollider>();
                collider.sharedMesh = filter.sharedMesh;
                colliders.Add(collider);
            }
            foreach (var collider in colliders)
            {
                if (collider.Raycast(ray, out _, Camera.farClipPlane)) return true;
            }
            return false;
        }
        finally
        {
            foreach (var collider in colliders) DestroyImmediate(collider);
        }
    }
}

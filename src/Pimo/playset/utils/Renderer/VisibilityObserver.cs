#pragma warning disable CS0649 // written by scene data
using Engine;
using Engine.Rendering;

namespace PimoPlayset.Utils.Renderer;

using RendererComponent = Engine.Rendering.Renderer;

/// <summary>Tells when the renderer on its object becomes visible or invisible to the cameras.</summary>
public class VisibilityObserver : ScriptComponent
{
    [SerializeField] private RendererComponent? m_Renderer;

    public event Action<VisibilityObserver>? OnVisibilityChange;

    /// <summary>The one set in scene data, else the renderer on its own object (then kept).</summary>
    public RendererComponent? Renderer
    {
        get
        {
            if (m_Renderer == null) m_Renderer = GetComponent<RendererComponent>();
            return m_Renderer;
        }
    }

    public void Notify() => OnVisibilityChange?.Invoke(this);

    protected override void OnBecameVisible() => Notify();

    protected override void OnBecameInvisible() => Notify();
}

/// <summary>
/// One visible/invisible state for the renderers of an object and its children: visible while at least one of its
/// observers' renderers is seen. Its notice fires only when the first renderer becomes visible or the last one invisible.
/// </summary>
public class CompoundVisibilityObserver : ScriptComponent
{
    [SerializeField] private VisibilityObserver?[]? m_Observers;

    private HashSet<RendererComponent>? m_VisibleRenderers;
    private Action<VisibilityObserver>? _onChange;
    private VisibilityObserver?[]? _subscribed;

    public event Action<CompoundVisibilityObserver>? OnVisibilityChange;

    public IReadOnlyList<VisibilityObserver?> Observers => m_Observers ?? [];

    public HashSet<RendererComponent> VisibleRenderers => m_VisibleRenderers ??= new HashSet<RendererComponent>();

    public bool IsVisible => VisibleRenderers.Count > 0;

    protected override void OnEnable()
    {
        VisibleRenderers.Clear();
        Unsubscribe();
        _onChange ??= OnObserverChanged;
        if (m_Observers == null) return;
        foreach (var observer in m_Observers)
        {
            if (observer == null) continue;
            Track(observer);
            observer.OnVisibilityChange += _onChange;
        }
        _subscribed = m_Observers;
    }

    protected override void OnDisable() => Unsubscribe();

    /// <summary>One observer per renderer on the object or below (active objects, hierarchy order); they are connected at the next enable.</summary>
    public void CreateAndConnectObservers()
    {
        var renderers = GetComponentsInChildren<RendererComponent>();
        var observers = new VisibilityObserver?[renderers.Length];
        for (int i = 0; i < renderers.Length; i++) observers[i] = AddObserver(renderers[i]);
        m_Observers = observers;
    }

    /// <summary>Leaves exactly one observer on the renderer's object (the first; extra ones are destroyed) and answers it.</summary>
    public static VisibilityObserver AddObserver(RendererComponent renderer)
    {
        var existing = renderer.sceneObject.GetComponents<VisibilityObserver>();
        for (int i = existing.Length - 1; i >= 1; i--) DestroyImmediate(existing[i]);
        return existing.Length > 0 ? existing[0] : renderer.sceneObject.AddComponent<VisibilityObserver>();
    }

    private void Track(VisibilityObserver observer)
    {
        if (observer.Renderer is not { } renderer || renderer == null) return;
        if (renderer.isVisible) VisibleRenderers.Add(renderer);
        else VisibleRenderers.Remove(renderer);
    }

    private void OnObserverChanged(VisibilityObserver observer)
    {
        bool was = IsVisible;
        Track(observer);
        if (IsVisible != was) OnVisibilityChange?.Invoke(this);
    }

    private void Unsubscribe()
    {
        if (_subscribed == null || _onChange == null) return;
        foreach (var observer in _subscribed)
            if (observer is not null) observer.OnVisibilityChange -= _onChange;
        _subscribed = null;
    }
}

/// <summary>Enables a list of components only while the compound observer beside it is visible.</summary>
public class DisableInvisibleBehaviours : ScriptComponent
{
    [SerializeField] private ScriptComponent?[]? m_Behaviours;
    [SerializeField] private bool m_IsDebugEnabled;
    [SerializeField] private CompoundVisibilityObserver? m_Observer;

    private Action<CompoundVisibilityObserver>? _onChange;
    private CompoundVisibilityObserver? _subscribed;

    public IReadOnlyList<ScriptComponent?> Behaviours => m_Behaviours ?? [];

    public CompoundVisibilityObserver? Observer
    {
        get
        {
            if (m_Observer == null) m_Observer = GetComponent<CompoundVisibilityObserver>();
            return m_Observer;
        }
    }

    public void SetBehaviours(params ScriptComponent?[] behaviours) => m_Behaviours = behaviours;

    protected override void OnEnable()
    {
        if (Observer is not { } observer) return;
        SetBehavioursEnabled(observer.IsVisible);
        Unsubscribe();
        _onChange ??= OnObserverChanged;
        observer.OnVisibilityChange += _onChange;
        _subscribed = observer;
    }

    protected override void OnDisable() => Unsubscribe();

    public void SetBehavioursEnabled(bool value)
    {
        if (m_Behaviours == null) return;
        foreach (var behaviour in m_Behaviours)
        {
            if (behaviour != null) behaviour.enabled = value;
            if (m_IsDebugEnabled) Debug.LogFormat(behaviour, "{0} {1}", behaviour, value);
        }
    }

    private void OnObserverChanged(CompoundVisibilityObserver observer) => SetBehavioursEnabled(observer.IsVisible);

    private void Unsubscribe()
    {
        if (_subscribed is { } observer && _onChange != null) observer.OnVisibilityChange -= _onChange;
        _subscribed = null;
    }
}

/// <summary>An authoring aid: measures the combined bounds of the object's renderers.</summary>
public class RendererBoundsConsole : ScriptComponent
{
    [SerializeField] private Vector2 m_Center;
    [SerializeField] private Vector2 m_Extents;

    public Transform Transform => transform;

    public Vector2 Center => m_Center;

    public Vector2 Extents => m_Extents;

    public Bounds CalculateBounds()
    {
        Vector3 own = transform.position;
        float minX = own.x, minY = own.y, maxX = own.x, maxY = own.y;
        var renderers = GetComponentsInChildren<RendererComponent>();
        if (renderers.Length > 0)
        {
            minX = minY = float.PositiveInfinity;
            maxX = maxY = float.NegativeInfinity;
            foreach (var renderer in renderers)
            {
                Bounds b = renderer.bounds;
                if (b.size == Vector3.zero) b = new Bounds(renderer.transform.position, Vector3.zero);
                minX = MathF.Min(minX, b.min.x);
                minY = MathF.Min(minY, b.min.y);
                maxX = MathF.Max(maxX, b.max.x);
                maxY = MathF.Max(maxY, b.max.y);
            }
        }
        float w = maxX - minX, h = maxY - minY;
        return new Bounds(new Vector3(minX + w / 2f, minY + h / 2f, own.z), new Vector3(w, h, 0f));
    }
}

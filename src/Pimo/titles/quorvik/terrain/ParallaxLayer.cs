using Engine;
using Engine.Hosting;

namespace Quorvik.Terrain;

/// <summary>
/// Scenery that follows the camera by a fraction: a move factor of 1 keeps it fixed in the world like the road,
/// 0 keeps it fixed to the camera like the sky at infinity. Its items wrap within the trip's width.
/// </summary>
public class ParallaxLayer : ScriptComponent
{
    [SerializeField] private ParallaxLayerType m_PresetLayer;
    [SerializeField] private float m_MoveFactor;
    [SerializeField] private Transform? m_CameraTransform;
    private Transform? m_Transform;

    private static readonly List<ParallaxLayer> All = new();

    static ParallaxLayer() => EngineRuntime.RegisterReset(static () => All.Clear());

    protected override void Reset() => m_MoveFactor = 1f;

    public virtual float MoveFactor { get => m_MoveFactor; set => m_MoveFactor = value; }

    /// <summary>The preset type; set before the layer wakes, as scene data does.</summary>
    public virtual ParallaxLayerType PresetLayer { get => m_PresetLayer; internal set => m_PresetLayer = value; }

    public virtual Transform Transform => m_Transform ??= transform;

    /// <summary>The camera followed: the set one, else the driving scene's camera.</summary>
    public Transform? CameraTransform
    {
        get
        {
            if (m_CameraTransform == null) m_CameraTransform = TripScene.DrivingScene?.CameraTransform;
            return m_CameraTransform;
        }
        set => m_CameraTransform = value;
    }

    /// <summary>The layer's position when the camera stood at <see cref="CameraStartPosition"/>; moved by <see cref="Translate"/>.</summary>
    public Vector3 StartPosition { get; private set; }

    public Vector3 CameraStartPosition { get; private set; }

    public bool IsInitialized { get; private set; }

    public List<IParallaxItem> RegisteredChildren { get; private set; } = new();

    /// <summary>The trip's bounds, taken once the trip is complete.</summary>
    public Bounds WorldBounds { get; private set; }

    private bool _started;

    /// <summary>The first live layer with that preset; none for Unknown.</summary>
    public static ParallaxLayer? Get(ParallaxLayerType preset)
    {
        if (preset == ParallaxLayerType.Unknown) return null;
        foreach (var layer in All)
            if (layer != null && layer.m_PresetLayer == preset) return layer;
        return null;
    }

    /// <summary>Registers the item with the layer of that preset; none, with a log line, when there is none.</summary>
    public static ParallaxLayer? Register(IParallaxItem item, ParallaxLayerType preset)
    {
        var layer = Get(preset);
        if (layer != null)
        {
            layer.Register(item);
            return layer;
        }
        Debug.Log(string.Format("{0} couldn't find parallax layer {1}", item.Transform.name, preset));
        return null;
    }

    /// <summary>Makes the layer the item's parent, keeping its world position.</summary>
    public virtual void Register(IParallaxItem item)
    {
        item.Transform.SetParent(Transform, true);
        RegisteredChildren.Add(item);
    }

    public virtual void Deregister(IParallaxItem item) => RegisteredChildren.Remove(item);

    /// <summary>Moves the layer's rest position (the wind); kept within the trip's width once the trip is measured.</summary>
    public virtual void Translate(Vector2 delta)
    {
        var p = StartPosition + new Vector3(delta.x, delta.y, 0f);
        if (IsInitialized)
        {
            var width = WorldBounds.size.x;
            if (p.x < WorldBounds.min.x) p.x += width;
            else if (p.x > WorldBounds.max.x) p.x -= width;
        }
        StartPosition = p;
    }

    protected override void Awake()
    {
        RegisteredChildren = new List<IParallaxItem>();
        if (m_PresetLayer != ParallaxLayerType.Unknown && Get(m_PresetLayer) != null)
        {
            Debug.LogWarning(string.Format("Tried to register preset parallax layer more than once: {0}", m_PresetLayer), this);
            return;
        }
        All.Add(this);
    }

    protected override void Start() => TakeStartPositions();

    private void TakeStartPositions()
    {
        StartPosition = Transform.position;
        if (CameraTransform is { } camera) CameraStartPosition = camera.position;
        _started = CameraTransform != null;
    }

    protected override void LateUpdate()
    {
        var builder = GetComponentInParent<TripBuilder>() ?? TripBuilder.Current;
        if (builder == null || !builder.IsGeneratedTripComplete) return;
        if (!IsInitialized)
        {
            WorldBounds = builder.GetTripCurveBounds();
            IsInitialized = true;
        }
        var camera = CameraTransform;
        var moved = Vector3.zero;
        if (camera != null)
        {
            // A camera found only now (the driving scene came later) counts from where it is.
            if (!_started)
            {
                CameraStartPosition = camera.position;
                _started = true;
            }
            moved = (camera.position - CameraStartPosition) * (1f - m_MoveFactor);
        }
        var t = Transform;
        t.position = new Vector3(StartPosition.x + moved.x, StartPosition.y + moved.y, t.position.z);
        var minX = WorldBounds.min.x;
        var maxX = WorldBounds.max.x;
        for (var i = 0; i < RegisteredChildren.Count; i++) RegisteredChildren[i].UpdateParallaxWrap(minX, maxX);
    }

    protected override void OnDestroy() => All.Remove(this);
}

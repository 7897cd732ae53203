/*
 * Ties a piece of scenery to one parallax layer and keeps it inside the trip's width. Start
 * measures the drawn extent, then registers with a layer, which makes the item its child. From
 * then on the layer's LateUpdate moves the item along with itself and calls UpdateParallaxWrap
 * with the trip's left and right edges. OnDestroy takes the item off the layer's list again.
 */
using Engine;
using Engine.Rendering;
using PimoUtils;

namespace Quorvik.Terrain;

/// <summary>Scenery on a parallax layer (a preset one, a given one, or the first above it) that wraps within the trip.</summary>
public class ParallaxItem : ScriptComponent, IParallaxItem
{
    [SerializeField] private ParallaxLayerType m_PresetParallaxLayer;
    [SerializeField] private ParallaxLayer? m_CustomParallaxLayer;
    private Transform? m_Transform;

    public virtual Transform Transform => m_Transform ??= transform;

    /// <summary>The item's drawn extent, taken once when it starts.</summary>
    public virtual Bounds Bounds { get; set; }

    public virtual ParallaxLayer? CustomParallaxLayer { get => m_CustomParallaxLayer; set => m_CustomParallaxLayer = value; }

    public virtual ParallaxLayerType PresetParallaxLayer { get => m_PresetParallaxLayer; set => m_PresetParallaxLayer = value; }

    /// <summary>The layer the item is registered with.</summary>
    public ParallaxLayer? ParallaxLayer { get; private set; }

    /// <summary>The item's world x and y; setting them keeps its world z.</summary>
    public virtual Vector2 Position
    {
        get
        {
            var p = Transform.position;
            return new Vector2(p.x, p.y);
        }
        set => Transform.position = new Vector3(value.x, value.y, Transform.position.z);
    }

    protected override void Start()
    {
        Bounds = MeasureBounds();
        if (ParallaxLayer != null) return;
        // A preset type wins outright: if no layer has it, ParallaxLayer stays null and neither
        // the custom nor the parent layer is tried.
        if (m_PresetParallaxLayer != ParallaxLayerType.Unknown) ParallaxLayer = ParallaxLayer.Register(this, m_PresetParallaxLayer);
        else if (m_CustomParallaxLayer != null)
        {
            m_CustomParallaxLayer.Register(this);
            ParallaxLayer = m_CustomParallaxLayer;
        }
        else if (GetComponentInParent<ParallaxLayer>() is { } above)
        {
            above.Register(this);
            ParallaxLayer = above;
        }
    }

    private Bounds MeasureBounds()
    {
        var any = false;
        var bounds = new Bounds(Transform.position, Vector3.zero);
        foreach (var renderer in GetComponentsInChildren<MeshRenderer>(true))
        {
            var b = renderer.GetBounds();
            // The first box replaces the zero-size one, so the pivot does not stretch the result;
            // without renderers the extent stays 0.
            if (!any) bounds = b;
            else bounds.Encapsulate(b);
            any = true;
        }
        return bounds;
    }

    public virtual void UpdateParallaxWrap(float minX, float maxX)
    {
        var p = Position;
        var e = Bounds.extents.x;
        // Wraps only once the whole item is past an edge: with edges 0 and 100 and extent 5, x =
        // 106 becomes 6.
        if (maxX < p.x - e) p.x -= maxX - minX;
        else if (minX > p.x + e) p.x += maxX - minX;
        else return;
        Position = p;
    }

    protected override void OnDestroy()
    {
        if (ParallaxLayer != null) ParallaxLayer.Deregister(this);
        ParallaxLayer = null;
    }
}

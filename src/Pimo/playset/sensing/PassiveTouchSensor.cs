#pragma warning disable CS0649 // written by scene data
using System.Collections;
using Engine;
using Engine.Physics2D;
using Engine.Rendering;
using PimoCore.Depth;
using PimoTouch;
using Touch = PimoTouch.Touch;

namespace PimoPlayset.Sensing;

/// <summary>
/// Notices touches that begin on its 2D colliders without taking them: it is a single-touch observer at its depth
/// layer's rank that never claims or swallows, so the touch goes on to whatever lies below (a piece is still grabbed).
/// Its colliders serve only its own hit tests and are kept out of the physics. With taps enabled, a touch that began
/// on it and lifts while still a tap raises <see cref="OnTap"/> once.
/// </summary>
public class PassiveTouchSensor : ScriptComponent, ISingleTouchObserver
{
    [SerializeField] private Camera? m_Camera;
    [SerializeField] private Layer? m_Layer;
    [SerializeField] private bool m_IsTapEnabled;

    private Collider2D[]? m_Colliders;
    private Action<Layer>? _onDepthChange;
    private Layer? _watchedLayer;

    /// <summary>A touch began on it.</summary>
    public event Action? OnTrigger;

    /// <summary>A touch that began on it lifted as a tap.</summary>
    public event Action? OnTap;

    /// <summary>(the sensor, the touch) for a touch that began on it.</summary>
    public event Action<PassiveTouchSensor, Touch>? DidTouch;

    /// <summary>The one set in scene data, else the scene's main camera (then kept).</summary>
    public Camera? Camera
    {
        get
        {
            if (m_Camera == null) m_Camera = Camera.main;
            return m_Camera;
        }
        set => m_Camera = value;
    }

    /// <summary>The one set in scene data, else the nearest layer on its object or above (then kept).</summary>
    public Layer? Layer
    {
        get
        {
            if (m_Layer == null) m_Layer = GetComponentInParent<Layer>();
            return m_Layer;
        }
        set => m_Layer = value;
    }

    public Collider2D[] Colliders => m_Colliders ??= GetComponentsInChildren<Collider2D>(true);

    public int Priority => Layer is { } layer ? layer.Rank : 0;

    public bool IsTapEnabled
    {
        get => m_IsTapEnabled;
        set => m_IsTapEnabled = value;
    }

    protected override void OnEnable()
    {
        foreach (var collider in Colliders)
            if (collider != null) collider.enabled = false;
        StopWatchingLayer();
        if (Layer is { } layer)
        {
            _onDepthChange ??= OnDepthChanged;
            layer.OnDepthDidChange += _onDepthChange;
            _watchedLayer = layer;
        }
        Register();
    }

    protected override void OnDisable()
    {
        StopWatchingLayer();
        TouchDispatcher.Existing?.Remove(this);
    }

    public bool OnTouchBegan(Touch touch)
    {
        if (HitTest(touch))
        {
            OnTrigger?.Invoke();
            DidTouch?.Invoke(this, touch);
            DetectTap(touch);
        }
        return false;
    }

    public void OnTouchMoved(Touch touch) { }

    public void OnTouchEnded(Touch touch) { }

    public void OnTouchCancelled(Touch touch) { }

    /// <summary>Whether the touch's point, seen through the camera, lies on one of its colliders (false without a camera).</summary>
    public bool HitTest(Touch touch)
    {
        if (Camera is not { } camera) return false;
        Vector3 world = camera.ScreenToWorldPoint(new Vector3(touch.Position.x, touch.Position.y, 0f));
        var point = new Vector2(world.x, world.y);
        // A 2D collider answers an overlap whether or not it is enabled, so the colliders stay out of the physics.
        foreach (var collider in Colliders)
            if (collider != null && collider.OverlapPoint(point)) return true;
        return false;
    }

    public void DetectTap(Touch touch)
    {
        if (!m_IsTapEnabled || !sceneObject.activeInHierarchy) return;
        StartCoroutine(TapRoutine(touch));
    }

    private IEnumerator TapRoutine(Touch touch)
    {
        while (true)
        {
            if (!touch.IsTap) yield break;
            if (touch.IsEnded)
            {
                OnTap?.Invoke();
                yield break;
            }
            yield return null;
        }
    }

    private void Register()
    {
        if (!isActiveAndEnabled) return;
        TouchDispatcher.Instance?.Add(this, Priority, false);
    }

    private void OnDepthChanged(Layer _) => Register();

    private void StopWatchingLayer()
    {
        if (_watchedLayer is { } layer && _onDepthChange != null) layer.OnDepthDidChange -= _onDepthChange;
        _watchedLayer = null;
    }
}

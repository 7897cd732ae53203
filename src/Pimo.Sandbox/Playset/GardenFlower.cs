using Engine;
using PimoPlayset.Core;
using PimoPlayset.Proximity;
using PimoPlayset.Sensing;
using PimoPlayset.Time;
using Random = Engine.Random;
using Touch = PimoTouch.Touch;

namespace Pimo.Sandbox;

/// <summary>
/// A flower on a springy stem: it sways by itself, and springs back when touched or brushed by a flying thing. A
/// sleeping flower droops at night (its rest angle leans) and its little snore shows.
/// </summary>
public sealed class GardenFlower : ScriptComponent, IProximityPoint, ITimeStateListener
{
    private Rotatable? _stem;
    private RotationSpring? _spring;
    private PassiveTouchSensor? _sensor;
    private FlowerMap? _map;
    private float _side = 1f;
    private int _quietUntil;

    /// <summary>Where its head is.</summary>
    public Vector2 Position => _stem != null ? _stem.EndPoint : Vector2.zero;

    public Rotatable? Stem => _stem;

    /// <summary>The snore of a flower that sleeps at night; none for a flower that stays awake.</summary>
    public SceneObject? Sleeper { get; set; }

    public bool IsAsleep { get; private set; }

    public void Setup(FlowerMap map, Rotatable stem, RotationSpring spring, PassiveTouchSensor sensor, float side)
    {
        _map = map;
        _stem = stem;
        _spring = spring;
        _sensor = sensor;
        _side = side;
    }

    protected override void OnEnable()
    {
        _map?.AddPoint(this);
        if (_sensor != null) _sensor.DidTouch += OnTouched;
        TimeStateManager.Instance?.Add(this);
    }

    protected override void OnDisable()
    {
        if (_sensor != null) _sensor.DidTouch -= OnTouched;
        TimeStateManager.Instance?.Remove(this);
    }

    public void TimeStateChanged(TimeState state)
    {
        if (Sleeper == null || _spring == null) return;
        IsAsleep = state == TimeState.Night;
        _spring.RestAngle = IsAsleep ? -28f * _side : 0f;
    }

    protected override void OnDestroy() => _map?.RemovePoint(this);

    /// <summary>One frame: the stem's spring pulls the head back toward upright.</summary>
    public void Step()
    {
        _spring?.ApplySpring();
        // The head moved: the map sorts it again at its next query.
        _map?.UpdatePoint(this);
    }

    /// <summary>A push at the head, capped by the spring's energy limit; a strong one boings.</summary>
    public void Push(Vector2 force, GardenSounds? sounds)
    {
        if (_spring == null) return;
        _spring.ApplyForce(force);
        if (force.magnitude > 2f && Time.frameCount >= _quietUntil)
        {
            _quietUntil = Time.frameCount + 20;
            sounds?.Play("Boing", Mathf.Clamp(force.magnitude / 10f, 0.3f, 0.8f), Random.Range(0.9f, 1.2f));
        }
    }

    private void OnTouched(PassiveTouchSensor sensor, Touch touch)
    {
        _side = -_side;
        Push(new Vector2(8f * _side, 0f), GetComponentInParent<GardenClock>()?.Sounds ?? FindObjectOfType<GardenSounds>());
    }
}

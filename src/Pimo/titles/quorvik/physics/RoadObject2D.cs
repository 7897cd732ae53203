#pragma warning disable CS0649 // settings are written by scene data
using System.Collections;
using Engine;
using Engine.Physics2D;
using Engine.Rendering;
using PimoAudio;
using PimoTouch;

namespace Quorvik.Physics;

/// <summary>
/// A loose prop on the road. The child can drag it (never down into the road); when the truck runs into it, it makes
/// a sound, may get a kick, leaves the road (it stops colliding with the truck, flies off and, at rest, sinks a little
/// out of the way); touching it brings it back to its resting height, and after the drag it collides with the truck
/// again once it is clear of it. A prop marked to freeze becomes kinematic at its first rest and cannot be dragged.
/// <see cref="NukeAll"/> makes every road object shrink away.
/// </summary>
public class RoadObject2D : RigidbodyDrag2D, IRigidbodyDragLimitTouchPosition2D
{
    public const float OFF_ROAD_OFFSET_Y = -0.15f;
    public const float OffRoadDepth = -0.11f;
    public const float ShrinkSeconds = 0.25f;
    public const float VehicleSoundGap = 0.5f;

    private static readonly HashSet<RoadObject2D> LiveObjects = [];
    private static readonly WaitForFixedUpdate AfterPhysicsStep = new();
    private static readonly WaitForEndOfFrame EndOfFrame = new();

    [SerializeField] private bool m_KinematicOnSleep;
    [SerializeField] private Collider2D? m_KinematicCollider;
    [SerializeField] private bool m_MoveOffRoad = true;
    [SerializeField] private Engine.LayerMask m_VehicleLayerMask;
    [SerializeField] private Vector2 m_VehicleImpactForce;

    private AudioSet? m_AudioSet;
    private bool _audioSetFound;
    private Collider2D? m_Collider;
    private MeshRenderer? m_Renderer;
    private IRoadScene? _roadScene;

    static RoadObject2D() => Engine.Hosting.EngineRuntime.RegisterReset(static () => LiveObjects.Clear());

    /// <summary>The live road objects.</summary>
    public static IReadOnlyCollection<RoadObject2D> All => LiveObjects;

    public virtual AudioSet? AudioSet
    {
        get
        {
            if (!_audioSetFound)
            {
                _audioSetFound = true;
                m_AudioSet = GetComponentInChildren<AudioSet>(true);
            }
            return m_AudioSet;
        }
    }

    public virtual Bounds Bounds => Renderer != null ? Renderer.bounds : new Bounds(Transform.position, Vector3.zero);

    public virtual Collider2D? Collider
    {
        get => m_Collider != null ? m_Collider : m_Collider = GetComponentInChildren<Collider2D>(true);
        set => m_Collider = value;
    }

    public virtual bool KinematicOnSleep { get => m_KinematicOnSleep; set => m_KinematicOnSleep = value; }

    public virtual Collider2D? KinematicCollider { get => m_KinematicCollider; set => m_KinematicCollider = value; }

    public virtual bool MoveOffRoad { get => m_MoveOffRoad; set => m_MoveOffRoad = value; }

    public virtual Engine.LayerMask LayerMaskVehicle { get => m_VehicleLayerMask; set => m_VehicleLayerMask = value; }

    public virtual MeshRenderer? Renderer => m_Renderer != null ? m_Renderer : m_Renderer = GetComponentInChildren<MeshRenderer>(true);

    public virtual Vector2 VehicleImpactForce { get => m_VehicleImpactForce; set => m_VehicleImpactForce = value; }

    public AudioPlayer? HitAudioPlayer { get; set; }

    public virtual bool IsLeavingRoad { get; set; }

    public virtual bool IsShrinkingAndDying { get; set; }

    public virtual bool LeftRoad { get; set; }

    public virtual Vector3 OriginalPosition { get; set; }

    public virtual int OriginalLayer { get; set; }

    public virtual bool OriginalKinematic { get; set; }

    public virtual int OffRoadLayer { get; set; }

    public virtual Engine.LayerMask RoadLayerMask { get; set; }

    public virtual float LastVehicleSoundTime { get; set; } = float.NegativeInfinity;

    protected override void Reset()
    {
        base.Reset();
        m_MoveOffRoad = true;
        m_VehicleLayerMask = Mask("VehicleAxle") | Mask("VehicleBody") | Mask("VehicleWheel");
    }

    private static int Mask(string layer) => Quorvik.LayerMask.NameToLayer(layer) is var n and >= 0 ? 1 << n : 0;

    protected override void OnEnable()
    {
        // The collider may sit on a child: only an object with none at all gets a box.
        if (GetComponentInChildren<Collider2D>(true) == null) sceneObject.AddComponent<BoxCollider2D>();
        OriginalPosition = Transform.position;
        OriginalLayer = sceneObject.layer;
        OriginalKinematic = (Rigidbody is { } body && body.isKinematic) || KinematicOnSleep;
        base.OnEnable();
        StartCoroutine(KinematicOnSleepAsync());
    }

    protected override void Start()
    {
        OffRoadLayer = Math.Max(0, Quorvik.LayerMask.NameToLayer("LeftRoad"));
        RoadLayerMask = Mask("Road");
        LiveObjects.Add(this);
    }

    protected override void OnDestroy() => LiveObjects.Remove(this);

    public virtual IEnumerator KinematicOnSleepAsync()
    {
        if (!KinematicOnSleep) yield break;
        while (KinematicOnSleep && Rigidbody is { } body && !body.isKinematic && body.IsAwake()) yield return AfterPhysicsStep;
        if (!KinematicOnSleep || Rigidbody is not { } frozen) yield break;
        frozen.isKinematic = true;
        if (KinematicCollider != null)
        {
            if (Collider != null) Collider.enabled = false;
            KinematicCollider.enabled = true;
            Collider = KinematicCollider;
        }
    }

    public override bool OnTouchBegan(Touch touch)
    {
        if (OriginalKinematic || IsLeavingRoad) return false;
        if (!base.OnTouchBegan(touch)) return false;
        sceneObject.layer = OffRoadLayer;
        ReturnToRoad();
        return true;
    }

    public override void OnTouchEnded(Touch touch)
    {
        if (touch == Touch) StartCoroutine(RestoreOriginalLayer());
        base.OnTouchEnded(touch);
    }

    public override void OnTouchCancelled(Touch touch)
    {
        if (touch == Touch) StartCoroutine(RestoreOriginalLayer());
        base.OnTouchCancelled(touch);
    }

    public virtual void ReturnToRoad()
    {
        if (!LeftRoad) return;
        var p = Transform.position;
        Transform.position = new Vector3(p.x, OriginalPosition.y, OriginalPosition.z);
        if (Touch is null) sceneObject.layer = OriginalLayer;
        if (Rigidbody is { } body) body.isKinematic = false;
        LeftRoad = false;
    }

    /// <summary>Gives the object its layer back once it no longer overlaps the truck (at once without a truck).</summary>
    public virtual IEnumerator RestoreOriginalLayer()
    {
        var waited = false;
        while (!IsLeavingRoad && !LeftRoad && Truck is { } truck && Overlap(truck.Bounds, Bounds))
        {
            yield return null;
            waited = true;
            if (waited && Touch is not null) yield break;
        }
        sceneObject.layer = OriginalLayer;
    }

    // The driving scene the object lies in, kept while it stays enabled.
    private IRoadScene? RoadScene => SceneRoots.Find(ref _roadScene);

    // The driving scene's truck; on a road without that scene (a test's, a sandbox's) the enabled truck of the loaded
    // scenes.
    private IRoadTruck? Truck => RoadScene is { } scene ? scene.Truck : SceneRoots.FindBelow<IRoadTruck>();

    private static bool Overlap(Bounds a, Bounds b) =>
        a.min.x <= b.max.x && b.min.x <= a.max.x && a.min.y <= b.max.y && b.min.y <= a.max.y;

    public bool CheckVehicleLayerMask(int layer) => (LayerMaskVehicle.value & (1 << layer)) != 0;

    public bool CheckRoadLayerMask(int layer) => (RoadLayerMask.value & (1 << layer)) != 0;

    public virtual AudioPlayer? PlayAudio(string name, float volume)
    {
        if (AudioSet is not { } set) return null;
        var player = set.Play(name);
        if (player != null) player.Source.volume = player.Volume * volume;
        return player;
    }

    /// <summary>The truck's hit as a fraction: 0 at or below 2 units a second, 1 from 5.</summary>
    public static float KickFraction(float relativeSpeed) => Mathf.Clamp01((relativeSpeed - 2f) / 3f);

    /// <summary>How loud a hit away from the truck is at a distance from the camera: full within 5, silent beyond 20.</summary>
    public static float DistanceFactor(float distance) => 1f - Mathf.Clamp01((distance - 5f) / 15f);

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (Touch is not null) return;
        var other = collision.collider;
        var truckHit = CheckVehicleLayerMask(other.sceneObject.layer);
        var hasContact = collision.contactCount > 0;
        var along = hasContact ? Math.Abs(Vector2.Dot(collision.relativeVelocity, collision.contacts[0].normal)) : 0f;
        if (truckHit)
        {
            if (AudioSet != null && Time.time - LastVehicleSoundTime > VehicleSoundGap && hasContact)
            {
                PlayAudio("HitVehicle", 0.5f + 0.5f * Mathf.Clamp01((along - 0.01f) / (0.5f - 0.01f)));
                LastVehicleSoundTime = Time.time;
            }
            if (VehicleImpactForce.sqrMagnitude >= 1e-10f && Rigidbody is { } body)
            {
                var k = KickFraction(collision.relativeVelocity.magnitude);
                body.AddForceAtPosition(k * VehicleImpactForce * body.mass, body.worldCenterOfMass + new Vector2(0.1f, 0f), ForceMode2D.Impulse);
            }
        }
        else if (AudioSet != null)
        {
            var loudness = hasContact ? 0.75f + 0.25f * Mathf.Clamp01((along - 0.01f) / (0.125f - 0.01f)) : 0f;
            var distance = 0f;
            if (RoadScene?.DrivingCameraTransform is { } camera)
                distance = DistanceFactor(Math.Abs(camera.position.x - Transform.position.x));
            var volume = loudness * distance;
            if (volume > 0f)
            {
                if (HitAudioPlayer != null && HitAudioPlayer.IsAlive() && HitAudioPlayer.IsPlaying)
                    HitAudioPlayer.Source.volume = Math.Max(HitAudioPlayer.Source.volume, volume * HitAudioPlayer.Volume);
                else HitAudioPlayer = PlayAudio("Hit", volume);
            }
        }
        if (!MoveOffRoad) return;
        if (collision.otherRigidbody is { } otherBody && Physics2D.GetIgnoreLayerCollision(sceneObject.layer, otherBody.sceneObject.layer))
        {
            Debug.LogWarning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} on layer {1} collided with {2} on layer {3}, collider {4} on {5}",
                name, Engine.LayerMask.LayerToName(sceneObject.layer), otherBody.name, Engine.LayerMask.LayerToName(otherBody.sceneObject.layer),
                other.name, Engine.LayerMask.LayerToName(other.sceneObject.layer)), otherBody);
        }
        if (truckHit && !IsLeavingRoad && !LeftRoad) StartCoroutine(LeaveRoad());
    }

    /// <summary>Flies off the truck's way and, at rest, sinks a little below where it came to rest.</summary>
    public virtual IEnumerator LeaveRoad()
    {
        if (IsLeavingRoad || LeftRoad) yield break;
        IsLeavingRoad = true;
        yield return EndOfFrame;
        sceneObject.layer = OffRoadLayer;
        if (Rigidbody is not { } body)
        {
            IsLeavingRoad = false;
            yield break;
        }
        var v = body.velocity;
        var w = body.angularVelocity;
        body.isKinematic = true;
        body.isKinematic = false;
        body.velocity = v;
        body.angularVelocity = w;
        yield return AfterPhysicsStep;
        while (body.IsAwake() && Touch is null) yield return AfterPhysicsStep;
        if (Touch is not null)
        {
            sceneObject.layer = OriginalLayer;
            IsLeavingRoad = false;
            yield break;
        }
        body.isKinematic = true;
        OriginalPosition = Transform.position;
        var p = Transform.position;
        Transform.position = new Vector3(p.x, p.y, OffRoadDepth);
        var target = OriginalPosition.y + OFF_ROAD_OFFSET_Y;
        var speed = 0f;
        while (true)
        {
            p = Transform.position;
            if (Math.Abs(p.y - target) <= 0.005f)
            {
                LeftRoad = true;
                IsLeavingRoad = false;
                yield break;
            }
            Transform.position = new Vector3(p.x, Mathf.SmoothDamp(p.y, target, ref speed, 0.25f, float.PositiveInfinity, Time.deltaTime), p.z);
            yield return null;
        }
    }

    /// <summary>The drag target: never further from the grab point than the smaller half size, never down into the road.</summary>
    public virtual Vector3 LimitTouchPosition(RigidbodyDrag2D drag, Vector3 touchPosition)
    {
        var g = Transform.TransformPoint(drag.Offset);
        var hit = Physics2D.Raycast(new Vector2(touchPosition.x, touchPosition.y + 100f), Vector2.down, float.PositiveInfinity, RoadLayerMask);
        var b = Bounds;
        var d = Vector3.ClampMagnitude(touchPosition - g, Math.Min(b.extents.x, b.extents.y));
        var y = g.y + d.y;
        if (hit.collider != null && b.min.y - hit.point.y < 0.05f) y = Math.Max(y, g.y);
        return new Vector3(g.x + d.x, y, g.z + d.z);
    }

    public virtual void ShrinkAndDie()
    {
        if (IsShrinkingAndDying) return;
        IsShrinkingAndDying = true;
        StartCoroutine(ShrinkAndDieAsync());
    }

    public virtual IEnumerator ShrinkAndDieAsync()
    {
        var start = Time.time;
        var end = start + ShrinkSeconds;
        var from = Transform.localScale;
        var to = new Vector3(0.01f, 0.01f, 0.01f);
        while (Time.time < end)
        {
            Transform.localScale = Vector3.Lerp(from, to, Mathf.Clamp01((Time.time - start) * 4f));
            yield return null;
        }
        Destroy(sceneObject);
    }

    /// <summary>Every live road object shrinks away (a snowball bursts); those already going are left alone.</summary>
    public static void NukeAll()
    {
        foreach (var o in LiveObjects.ToArray())
            if (o != null) o.ShrinkAndDie();
    }
}

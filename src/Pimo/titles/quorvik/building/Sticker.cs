/*
 * Moves one sticker according to its flags: while attached, its parent carries it; while dragged,
 * it chases the finger; otherwise it falls. Touches arrive through the OnTouch methods, which
 * record the grab and report it to the observers found on the sticker and its ancestors. Those
 * observers, the dispenser among them, decide whether it comes off the hanger or sticks to the
 * building, and call Attach or Detach. Enabled stickers are listed in AllActive, from which
 * StickerController picks its touch candidates.
 */
using Engine;
using Engine.Hosting;
using Engine.Physics2D;
using Engine.Rendering;
using PimoUtils;
using Quorvik.Utils;
using DepthGroup = Quorvik.Utils.DepthGroup;
using IDepthGroupElement = Quorvik.Utils.IDepthGroupElement;

namespace Quorvik.Building;

/// <summary>
/// One decoration: it hangs on its dispenser, is dragged by a finger, falls when flung, or sits on the building,
/// from where it can be grabbed again. It keeps its place in the site's depth groups.
/// </summary>
public class Sticker : ScriptComponent, IDepthGroupElement
{
    /// <summary>
    /// Per second: a gap of 0.5 units to the finger gives a speed of 4.
    /// </summary>
    public const float FollowRate = 8f;
    public const float RotationSmoothTime = 0.1f;

    private static HashSet<Sticker>? s_allActive;

    [SerializeField] private Transform? m_AttachOffsetPosition;
    [SerializeField] private List<Transform> m_HitTestPositions = [];

    /// <summary>
    /// Carried from frame to frame by SmoothDampAngle; resetting it would make the turn jerk.
    /// </summary>
    private float m_AngularVelocity;
    private Collider2D? m_BasicTouchCollider;
    private BounceScaleBehaviour? m_Bounce;
    private DepthGroup? m_DepthGroup;
    private List<IStickerObserver>? m_Observers;
    private Transform? m_Transform;

    /// <summary>
    /// The set is static and would otherwise keep its stickers past a reset; AllActive makes a new
    /// one when next asked.
    /// </summary>
    static Sticker() => EngineRuntime.RegisterReset(static () => s_allActive = null);

    /// <summary>Every enabled sticker.</summary>
    public static HashSet<Sticker> AllActive => s_allActive ??= [];

    private BuildingSite? m_Site;

    /// <summary>The building site this belongs to, found among its parents.</summary>
    public virtual BuildingSite? Site => m_Site != null ? m_Site : m_Site = GetComponentInParent<BuildingSite>(true);

    public virtual Transform? AttachOffsetPosition { get => m_AttachOffsetPosition; set => m_AttachOffsetPosition = value; }

    public virtual StickerDispenser? Dispenser { get; set; }

    public virtual bool IsAttachedToDispenser { get; set; }

    public virtual bool IsAttachedToBuilding { get; set; }

    public virtual bool HasBeenAttachedToBuilding { get; set; }

    /// <summary>
    /// Held from the accepted touch until its end; this is what marks the sticker as dragged and
    /// shuts out other fingers.
    /// </summary>
    public PimoTouch.Touch? Touch { get; private set; }

    public virtual bool IsDragging => Touch != null;

    /// <summary>The grab point in the sticker's local frame.</summary>
    public Vector2 TouchOffset { get; private set; }

    public Vector2 Velocity { get; set; }

    public virtual DepthGroup? DepthGroup { get => m_DepthGroup; set => m_DepthGroup = value; }

    public virtual Transform Transform => m_Transform ??= transform;

    public virtual Camera? Camera => Site?.Camera ?? Camera.main;

    public virtual Collider2D? BasicTouchCollider => m_BasicTouchCollider != null ? m_BasicTouchCollider : m_BasicTouchCollider = GetComponent<Collider2D>();

    /// <summary>
    /// Uses a bounce found on the sticker or its children, else adds one with these settings,
    /// disabled until something triggers it.
    /// </summary>
    public virtual BounceScaleBehaviour Bounce
    {
        get
        {
            if (m_Bounce != null) return m_Bounce;
            m_Bounce = GetComponentInChildren<BounceScaleBehaviour>(true);
            if (m_Bounce == null)
            {
                m_Bounce = sceneObject.AddComponent<BounceScaleBehaviour>();
                m_Bounce.AmplitudeInPercent = 20f;
                m_Bounce.DurationInFrames = 70;
                m_Bounce.Damping = 0.275f;
                m_Bounce.Strength = 0.125f;
                m_Bounce.enabled = false;
            }
            return m_Bounce;
        }
    }

    /// <summary>
    /// Collected once, from the sticker up to the scene root, and then kept. The first use should
    /// come while the sticker hangs on its dispenser: the dispenser then stays in the list after
    /// the sticker has moved to the building, and still hears of later grabs and releases.
    /// </summary>
    public virtual List<IStickerObserver> Observers
    {
        get
        {
            if (m_Observers != null) return m_Observers;
            m_Observers = [];
            for (var t = Transform; t != null; t = t.parent)
            {
                foreach (var c in t.sceneObject.GetComponents<Component>())
                {
                    if (c is IStickerObserver o && !m_Observers.Contains(o)) m_Observers.Add(o);
                }
            }
            return m_Observers;
        }
    }

    /// <summary>
    /// Without configured points the sticker's own origin is the single test point.
    /// </summary>
    public virtual List<Transform> HitTestPositions => m_HitTestPositions.Count > 0 ? m_HitTestPositions : [Transform];

    public virtual Vector2 Position
    {
        get => Transform.position;
        // Depth is left alone, because z decides which sticker a touch reaches first.
        set => Transform.position = new Vector3(value.x, value.y, Transform.position.z);
    }

    public virtual float Rotation
    {
        get => MathUtil.WrappedAngle(Transform.localEulerAngles.z);
        set
        {
            var e = Transform.localEulerAngles;
            Transform.localEulerAngles = new Vector3(e.x, e.y, value);
        }
    }

    /// <summary>Hangs the sticker on the dispenser's hanger, by its attach point when it has one.</summary>
    public virtual void Attach(StickerDispenser dispenser)
    {
        var hanger = dispenser.StickerParent != null ? dispenser.StickerParent : dispenser.Transform;
        Transform.SetParent(hanger, false);
        // The origin goes onto the hanger first, so the offset measured next is the attach point's
        // distance from it. An attach point 0.5 above the origin moves the sticker to y = -0.5,
        // which puts the point itself on the hanger.
        Transform.localPosition = Vector3.zero;
        if (m_AttachOffsetPosition != null)
        {
            var offset = hanger.InverseTransformPoint(m_AttachOffsetPosition.position);
            Transform.localPosition -= new Vector3(offset.x, offset.y, 0f);
        }
        Dispenser = dispenser;
        IsAttachedToDispenser = true;
    }

    /// <summary>Sticks the sticker on the building where it is.</summary>
    public virtual void Attach(Building building)
    {
        // Must come first: it clears the dispenser flag, so the sticker isn't marked as attached
        // to both.
        if (IsAttachedToDispenser && Dispenser != null) Detach(Dispenser);
        // Keeps the world pose, so the sticker stays where it was let go.
        Transform.SetParent(building.Transform, true);
        IsAttachedToBuilding = true;
        HasBeenAttachedToBuilding = true;
        building.Bounce.Trigger();
        Site?.Audio?.Play("DecorationPlaced");
    }

    /// <summary>
    /// Does nothing unless the sticker hangs on this dispenser. Dispenser stays set afterwards,
    /// since the dispenser recognises its own stickers by it on release and discard.
    /// </summary>
    public virtual void Detach(StickerDispenser dispenser)
    {
        if (Dispenser != dispenser || !IsAttachedToDispenser) return;
        // Moves from the hanger to the dispenser itself, keeping its world pose, so it no longer
        // swings along.
        Transform.SetParent(dispenser.Transform, true);
        IsAttachedToDispenser = false;
        Site?.Audio?.Play("DecorationPlucked");
    }

    public virtual bool IsAttachedTo(StickerDispenser dispenser) => IsAttachedToDispenser && Dispenser == dispenser;

    public virtual Vector2 WorldPointForTouch(PimoTouch.Touch touch)
    {
        // With no camera the screen position is returned unconverted.
        if (Camera is not { } camera) return touch.Position;
        var p = camera.ScreenToWorldPoint(new Vector3(touch.Position.x, touch.Position.y, 0f));
        return new Vector2(p.x, p.y);
    }

    /// <summary>
    /// How fast the sticker closes the gap to the finger: eight times the gap per second between the finger and the
    /// grab point, the grab point carried from the sticker's own frame into world units (so a turned or scaled
    /// sticker follows the finger where it was taken).
    /// </summary>
    public virtual Vector2 CalculateTouchVelocity()
    {
        if (Touch is not { } touch) return Vector2.zero;
        var grab = Transform.TransformPoint(new Vector3(TouchOffset.x, TouchOffset.y, 0f));
        var finger = WorldPointForTouch(touch);
        return FollowRate * (finger - new Vector2(grab.x, grab.y));
    }

    public virtual bool OnTouchBegan(PimoTouch.Touch touch)
    {
        // A sticker already held refuses a second finger, and the controller then tries the next
        // one below.
        if (IsDragging) return false;
        Touch = touch;
        var world = WorldPointForTouch(touch);
        // Stored in local space so the grab point turns and scales with the sticker.
        var local = Transform.InverseTransformPoint(new Vector3(world.x, world.y, Transform.position.z));
        TouchOffset = new Vector2(local.x, local.y);
        // Lets Update move the sticker again. The dispenser flag stays, because a hanging sticker
        // has to be pulled off first.
        IsAttachedToBuilding = false;
        foreach (var o in Observers) o.OnGrabSticker(this);
        Bounce.Trigger();
        return true;
    }

    public virtual void OnTouchMoved(PimoTouch.Touch touch)
    {
        if (Touch != touch) return;
        foreach (var o in Observers) o.OnDragSticker(this);
    }

    public virtual void OnTouchEnded(PimoTouch.Touch touch)
    {
        if (Touch != touch) return;
        // Observers run while Touch is still set: the dispenser reads the release speed from
        // CalculateTouchVelocity, which is zero without a touch and would make each throw look
        // like a gentle placement.
        foreach (var o in Observers) o.OnReleaseSticker(this);
        Touch = null;
    }

    public virtual void OnTouchCancelled(PimoTouch.Touch touch) => OnTouchEnded(touch);

    protected override void OnEnable() => AllActive.Add(this);

    /// <summary>
    /// Uses the field, so that disabling a sticker after a reset doesn't create a new set.
    /// </summary>
    protected override void OnDisable() => s_allActive?.Remove(this);

    protected override void Start()
    {
        if (BasicTouchCollider is { } c)
        {
            c.isTrigger = true;
            // Off by default; the controller switches it on just for its overlap query.
            c.enabled = false;
        }
    }

    protected override void Update()
    {
        var dt = Time.deltaTime;
        // Eases the tilt back to zero relative to the parent, also while the sticker is attached.
        Rotation = Mathf.SmoothDampAngle(Rotation, 0f, ref m_AngularVelocity, RotationSmoothTime, float.PositiveInfinity, dt);
        if (IsAttachedToBuilding || IsAttachedToDispenser) return;
        if (IsDragging)
        {
            // Kept in Velocity, so a released sticker flies on at the speed it had under the
            // finger.
            Velocity = CalculateTouchVelocity();
            Position += Velocity * dt;
            return;
        }
        Velocity += Physics2D.gravity * dt;
        Position += Velocity * dt;
        if (Camera is { } camera && BasicTouchCollider is { } collider)
        {
            var bottom = camera.ViewportToWorldPoint(new Vector3(0.5f, 0f, 0f)).y;
            // Waits until even the top edge has left the view, then tells the observers before
            // destroying the object, so the dispenser can restock.
            if (ColliderShapes.WorldBounds(collider).max.y < bottom)
            {
                foreach (var o in Observers) o.OnDiscardSticker(this);
                Destroy(sceneObject);
            }
        }
    }

    protected override void OnDestroy() => m_DepthGroup?.RemoveElement(this);

    public override string ToString() => string.Format(
        "[Sticker: DepthGroup={0}, Dispenser={1}, IsAttachedToBuilding={2}, IsAttachedToDispenser={3}, IsDragging={4}, Position={5}, Rotation={6}]",
        DepthGroup, Dispenser, IsAttachedToBuilding, IsAttachedToDispenser, IsDragging, Position, Rotation);
}

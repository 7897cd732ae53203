/*
 * Simulates one hanger and runs its supply of stickers as a state machine. Activate leads to
 * Respawn, which hoists the hanger, hangs up a copy of a template and goes on to Active; pulling
 * the sticker off leads to Swing, and placing or losing it leads back to Respawn. Deactivate
 * hoists the hanger until it is Idle. The State setter picks the target height, Update makes the
 * transitions, and MoveHanger steers towards that height with three velocities that persist
 * between frames.
 */
using Engine;
using Engine.Physics2D;
using PimoUtils;

namespace Quorvik.Building;

/// <summary>
/// One dispenser of the sticker stage: a hanger that swings and bounces below an anchor above the view like a damped
/// pendulum on a spring, offering one sticker at a time. Pulled far enough the sticker comes off; once it is placed
/// or has fallen away the hanger is hoisted, restocked with a sticker drawn from the dispenser's templates and
/// lowered again.
/// </summary>
public class StickerDispenser : ScriptComponent, IStickerObserver
{
    /// <summary>
    /// Longer frames are cut to this step, since a large one could throw the spring far past its
    /// rest.
    /// </summary>
    public const float MaxFrameTime = 0.1f;
    public const float NearTargetDistance = 0.1f;

    [SerializeField] private Transform? m_StickerParent;
    [SerializeField] private Transform? m_HiddenPosition;
    [SerializeField] private Transform? m_DisplayPosition;
    /// <summary>
    /// Spring strength while the hanger is farther from the anchor than its rest length; the short
    /// one applies when it is nearer.
    /// </summary>
    [SerializeField] private float m_SpringynessLong = 60f;
    [SerializeField] private float m_SpringynessShort = 20f;
    [SerializeField] private float m_LinearDampScale = 2f;
    [SerializeField] private float m_AngularDampScale = 0.75f;
    [SerializeField] private float m_DragDampScale = 2f;
    /// <summary>
    /// A release at this speed or faster is a throw and doesn't stick.
    /// </summary>
    [SerializeField] private float m_MaxAttachSpeed = 4f;

    private StickerDispenserState m_State;
    private List<Sticker>? m_Stickers;
    private BuildingSite? m_Site;
    private Transform? m_Transform;
    /// <summary>
    /// Limits the warning about missing stickers to one per dispenser instead of one per frame.
    /// </summary>
    private bool m_ReportedEmpty;

    /// <summary>
    /// World velocity taken over from the finger during a drag; it fades by the drag damping.
    /// </summary>
    public Vector2 StickerParentLinearVelocity { get; set; }

    /// <summary>
    /// Speed along the line to the anchor, positive towards it.
    /// </summary>
    public float StickerParentStretchVelocity { get; set; }

    /// <summary>
    /// Despite the name a speed in world units per second: MoveHanger multiplies it by a unit
    /// vector across the line to the anchor.
    /// </summary>
    public float StickerParentAngularVelocity { get; set; }

    public RandomArrayIndex? RandomStickerIndex { get; private set; }

    public Sticker? AttachedSticker { get; private set; }

    public Transform? TargetLevelTransform { get; private set; }

    public virtual float SpringynessLong { get => m_SpringynessLong; set => m_SpringynessLong = value; }

    public virtual float SpringynessShort { get => m_SpringynessShort; set => m_SpringynessShort = value; }

    public virtual float LinearDampScale { get => m_LinearDampScale; set => m_LinearDampScale = value; }

    public virtual float AngularDampScale { get => m_AngularDampScale; set => m_AngularDampScale = value; }

    public virtual float DragDampScale { get => m_DragDampScale; set => m_DragDampScale = value; }

    public virtual float MaxAttachSpeed { get => m_MaxAttachSpeed; set => m_MaxAttachSpeed = value; }

    public virtual Transform? StickerParent { get => m_StickerParent; set => m_StickerParent = value; }

    public virtual Transform? HiddenPositionTransform { get => m_HiddenPosition; set => m_HiddenPosition = value; }

    public virtual Transform? DisplayPositionTransform { get => m_DisplayPosition; set => m_DisplayPosition = value; }

    public virtual Vector2 HiddenPosition { get => XY(m_HiddenPosition); set => SetXY(m_HiddenPosition, value); }

    public virtual Vector2 DisplayPosition { get => XY(m_DisplayPosition); set => SetXY(m_DisplayPosition, value); }

    public virtual Vector2 StickerParentPosition { get => XY(m_StickerParent); set => SetXY(m_StickerParent, value); }

    public virtual float TargetLevel => TargetLevelTransform != null ? TargetLevelTransform.position.y : 0f;

    /// <summary>
    /// Compares height alone, so a hanger swinging sideways can count as arrived.
    /// </summary>
    public virtual bool NearTarget => Math.Abs(TargetLevel - StickerParentPosition.y) < NearTargetDistance;

    public virtual BuildingSite? Site => m_Site != null ? m_Site : m_Site = GetComponentInParent<BuildingSite>(true);

    /// <summary>
    /// The templates, which stay inactive; copies of them are handed out.
    /// </summary>
    public virtual List<Sticker> Stickers { get => m_Stickers ??= []; set => m_Stickers = value; }

    public virtual Transform Transform => m_Transform ??= transform;

    public virtual float StateStartTime { get; set; }

    public virtual float StateTime => Time.time - StateStartTime;

    public virtual StickerDispenserState State
    {
        get => m_State;
        set
        {
            // Repeating a state must not restart its clock or repeat its entry action.
            if (m_State == value) return;
            m_State = value;
            StateStartTime = Time.time;
            switch (value)
            {
                case StickerDispenserState.Deactivating:
                case StickerDispenserState.Respawn:
                    TargetLevelTransform = m_HiddenPosition;
                    break;
                case StickerDispenserState.Active:
                    TargetLevelTransform = m_DisplayPosition;
                    break;
                // Keeps the display height as target. The sudden stretch velocity makes the hanger
                // spring up as the sticker comes off, and half of the drag speed remains as swing.
                case StickerDispenserState.Swing:
                    if (AttachedSticker is { } sticker)
                    {
                        sticker.Detach(this);
                        AttachedSticker = null;
                        StickerParentStretchVelocity = 10f;
                        StickerParentLinearVelocity *= 0.5f;
                    }
                    break;
            }
        }
    }

    public virtual void Activate()
    {
        // Goes through Respawn rather than straight to Active, so the hanger gets a sticker before
        // it comes down. In other states the call is ignored.
        if (m_State is StickerDispenserState.Idle or StickerDispenserState.Deactivating) State = StickerDispenserState.Respawn;
    }

    public virtual void Deactivate()
    {
        if (m_State != StickerDispenserState.Idle) State = StickerDispenserState.Deactivating;
    }

    public virtual void OnGrabSticker(Sticker sticker) => Site?.DraggingDepthGroup?.AddElement(sticker);

    public virtual void OnDragSticker(Sticker sticker)
    {
        // While the sticker is attached, the finger moves the hanger and the sticker follows as
        // its child.
        if (sticker.IsAttachedTo(this)) StickerParentLinearVelocity = sticker.CalculateTouchVelocity();
    }

    /// <summary>
    /// A sticker let go off its hanger sticks to the building when it was let go slowly over the building, else it
    /// flies on and falls.
    /// </summary>
    public virtual void OnReleaseSticker(Sticker sticker)
    {
        // Ignores other dispensers' stickers, and its own while they still hang here: those just
        // swing back.
        if (sticker.Dispenser != this || sticker.IsAttachedTo(this)) return;
        // Compares squares to save a root. With the default limit of 4 and a follow rate of 8, the
        // finger must be less than 0.5 units from the grab point.
        if (sticker.CalculateTouchVelocity().sqrMagnitude >= m_MaxAttachSpeed * m_MaxAttachSpeed) return;
        if (Site is not { } site || site.Building is not { } building || !site.HitTest(sticker.BasicTouchCollider)) return;
        sticker.Attach(building);
        if (site.BuildingDepthGroup is { } group)
        {
            group.AddElement(sticker);
            var max = site.StickerController is { } stage ? stage.MaxStickerCount : 50;
            // With a limit of 50, the 51st element in the group makes the one at index 1 go; index
            // 0 is passed over.
            if (group.Elements.Count > max && group.Elements[1] is Sticker oldest) Destroy(oldest.sceneObject);
        }
        // A placed sticker frees the hanger just as a fallen one does, so the same step starts the
        // restocking.
        OnDiscardSticker(sticker);
    }

    public virtual void OnDiscardSticker(Sticker sticker)
    {
        // A sticker from an earlier round can be grabbed and dropped again; while another one
        // hangs here, that must not restock the hanger.
        if (sticker.Dispenser != this || (AttachedSticker != null && AttachedSticker != sticker)) return;
        AttachedSticker = null;
        if (m_State is StickerDispenserState.Active or StickerDispenserState.Swing) State = StickerDispenserState.Respawn;
    }

    protected override void Start()
    {
        Stickers.Clear();
        // Runs before the first copy is spawned, so the children found are the templates.
        // Disabling them also takes them out of Sticker.AllActive, so they can't be touched.
        foreach (var s in GetComponentsInChildren<Sticker>(true))
        {
            Stickers.Add(s);
            s.sceneObject.SetActive(false);
        }
        RandomStickerIndex = Stickers.Count > 0 ? new RandomArrayIndex(Stickers.Count) : null;
        // Gives the hanger a target at the hidden height, so it is up and idle before it is first
        // used.
        if (m_State == StickerDispenserState.Unknown) State = StickerDispenserState.Deactivating;
    }

    protected override void Update()
    {
        switch (m_State)
        {
            case StickerDispenserState.Deactivating:
                MoveHanger(Time.deltaTime);
                if (NearTarget) State = StickerDispenserState.Idle;
                break;
            case StickerDispenserState.Respawn:
                MoveHanger(Time.deltaTime);
                // Restocking waits until the hanger is up, where the swap is out of view.
                if (!NearTarget) break;
                if (Stickers.Count == 0)
                {
                    // Nothing to offer: the hanger stays up, empty.
                    if (!m_ReportedEmpty) Debug.LogWarning("[StickerDispenser] " + name + " has no stickers to offer.");
                    m_ReportedEmpty = true;
                    break;
                }
                var hidden = HiddenPosition;
                // Placed slightly below the anchor, because at zero distance the spring would have
                // no direction of its own.
                StickerParentPosition = new Vector2(hidden.x, hidden.y - 0.1f);
                if (m_StickerParent != null) m_StickerParent.up = Vector3.up;
                // Clears what is left of the previous swing, so each sticker comes down straight.
                StickerParentLinearVelocity = Vector2.zero;
                StickerParentStretchVelocity = 0f;
                StickerParentAngularVelocity = 0f;
                // Assigned before the state changes: Active without an attached sticker would go
                // straight to Swing.
                AttachedSticker = SpawnSticker();
                State = StickerDispenserState.Active;
                break;
            case StickerDispenserState.Active:
                // Leaves Active when the sticker is gone, was detached elsewhere, or has been
                // dragged past the limit.
                if (AttachedSticker == null || !AttachedSticker.IsAttachedTo(this) || (AttachedSticker.IsDragging && DetachTest()))
                {
                    State = StickerDispenserState.Swing;
                }
                MoveHanger(Time.deltaTime);
                break;
            case StickerDispenserState.Swing:
                MoveHanger(Time.deltaTime);
                break;
        }
    }

    /// <summary>Whether the dragged sticker has been pulled far enough from the hanger's rest to come off.</summary>
    public virtual bool DetachTest()
    {
        var a = HiddenPosition;
        var d = DisplayPosition;
        var p = StickerParentPosition;
        // With the anchor at y = 6 and the display height at 4, the sticker comes off beyond 2.25
        // units from the anchor, or more than 0.5 to either side.
        var reach = Math.Abs(a.y - d.y) + 0.25f;
        return (a - p).sqrMagnitude > reach * reach || Math.Abs(a.x - p.x) > 0.5f;
    }

    /// <summary>One step of the hanger: a spring toward the rest length below the anchor, a swing under gravity, and the drag.</summary>
    public virtual void MoveHanger(float frameTime)
    {
        if (m_StickerParent == null || m_HiddenPosition == null) return;
        var dt = Math.Min(frameTime, MaxFrameTime);
        var anchor = HiddenPosition;
        var p = StickerParentPosition;
        var g = Physics2D.gravity;
        var d = anchor - p;
        var length = d.magnitude;
        // Unit vector from the hanger to the anchor; straight up is the stand-by when both are at
        // the same point.
        var u = length > 0f ? d / length : Vector2.up;
        // With the hidden position as target the rest length is 0, so the spring draws the hanger
        // right up to the anchor.
        var rest = Math.Abs(anchor.y - TargetLevel);
        var stretch = length - rest;
        // Anchor at 6, target at 4 and hanger straight below at 3 give length 3, rest 2 and
        // stretch 1, so the strong spring pulls up at 60 units per second squared.
        var k = stretch < 0f ? m_SpringynessShort : m_SpringynessLong;
        // The clamp keeps the damping factor above zero, so damping can slow a velocity but not
        // reverse it. A step of 0.1 with scale 2 keeps 0.8 of it.
        StickerParentStretchVelocity = (StickerParentStretchVelocity + dt * stretch * k) * (1f - Mathf.Clamp(dt * m_LinearDampScale, 0f, 0.999f));
        StickerParentLinearVelocity *= 1f - Mathf.Clamp(dt * m_DragDampScale, 0f, 0.999f);
        // The cosine is zero when the hanger is straight below the anchor, so gravity adds no
        // swing there. To the right of it the cosine is negative, and with downward gravity the
        // push goes left, back to the middle.
        StickerParentAngularVelocity = (StickerParentAngularVelocity - dt * g.y * MathF.Cos(MathF.Atan2(d.y, d.x)))
            * (1f - Mathf.Clamp(dt * m_AngularDampScale, 0f, 0.999f));
        // For u pointing up, (u.y, -u.x) is (1, 0), so positive swing moves right. The finger's
        // velocity comes on top of spring and swing.
        p += dt * (StickerParentStretchVelocity * u + StickerParentAngularVelocity * new Vector2(u.y, -u.x) + StickerParentLinearVelocity);
        StickerParentPosition = p;
        // Tilts the hanger along the line to the anchor, and the attached sticker with it.
        m_StickerParent.up = new Vector3(u.x, u.y, 0f);
    }

    private Sticker? SpawnSticker()
    {
        // With no templates nothing is spawned, and the caller must accept null.
        if (RandomStickerIndex is not { } index || Stickers.Count == 0) return null;
        var template = Stickers[index.Advance()];
        var hanger = StickerParentPosition;
        var copy = Instantiate(template.sceneObject, new Vector3(hanger.x, hanger.y, 0f), Quaternion.identity);
        var sticker = copy.GetComponent<Sticker>()!;
        // The copy is inactive like its template, so it is placed on the hanger before it is
        // enabled and first seen.
        sticker.Attach(this);
        copy.SetActive(true);
        return sticker;
    }

    protected override void Reset()
    {
        // The same values as the field initialisers; change both together.
        m_SpringynessLong = 60f;
        m_SpringynessShort = 20f;
        m_LinearDampScale = 2f;
        m_AngularDampScale = 0.75f;
        m_DragDampScale = 2f;
        m_MaxAttachSpeed = 4f;
    }

    /// <summary>
    /// A missing transform reads as the origin, and SetXY ignores one, so the position properties
    /// work without their references.
    /// </summary>
    private static Vector2 XY(Transform? t) => t != null ? new Vector2(t.position.x, t.position.y) : Vector2.zero;

    private static void SetXY(Transform? t, Vector2 v)
    {
        // Keeps z, so moving the hanger doesn't change its depth.
        if (t != null) t.position = new Vector3(v.x, v.y, t.position.z);
    }
}

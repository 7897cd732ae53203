/*
 * Runs one hose from its own Update: Move shifts the nozzle, then a dragged hose does one SuckStep
 * or SprayStep at the new position, then DirtSoundStep adjusts the flow loop, and the tube is
 * redrawn last so it ends where the nozzle now is. Touch callbacks change state between those
 * frames: they set Touch, the nozzle velocities and the target volume that the steps read.
 * DirtMode decides which step and sounds apply, and it flips, if at all, when a touch ends. The
 * parent ExplosionController supplies the active state, touch coordinates, sounds and truck bed.
 */
#pragma warning disable CS0649 // settings are written by scene data
using Engine;
using Engine.Particles;
using Engine.Physics2D;
using PimoAudio;
using PimoTouch;
using PimoUtils;
using Quorvik.Terrain;
using Quorvik.Utils;

namespace Quorvik.Machines.Explosions;

/// <summary>
/// A dirt hose of the explosions: a tube hanging from its anchor (the hidden marker), drawn by the Bezier renderer on
/// its object whose end point is the nozzle. The child drags the nozzle; let go, it springs back to its rest length
/// and swings under gravity. In <see cref="Mode.Spray"/> a held hose throws loose dirt out of the nozzle, in
/// <see cref="Mode.Suck"/> it takes dirt out of its pile under its carving circle (or out of the truck's bed when
/// the pile has none there and it may); it can switch mode after every use.
/// </summary>
public class DirtHose : ScriptComponent, ISingleTouchObserver
{
    public enum Mode
    {
        Spray = 0,
        Suck = 1,
    }

    public const int TouchPriority = 50;
    /// <summary>
    /// Longest time step Move will integrate, so one slow frame cannot fling the nozzle: a 0.4 s
    /// frame moves it as if 0.1 s had passed. Spraying and sound still get the full frame time.
    /// </summary>
    public const float MaxStep = 0.1f;
    /// <summary>
    /// Dirt area of a particle of size 1. SprayStep scales it by the random size, and SuckStep
    /// divides the carved area by it to choose how many particles to show.
    /// </summary>
    public const float DirtArea = 0.035f;
    public const float FadeSeconds = 0.5f;

    /// <summary>
    /// Copied to DirtMode in Awake; changing it after that does not change the mode in use.
    /// </summary>
    [SerializeField] private Mode m_DefaultMode;
    [SerializeField] private bool m_ToggleModeEachUse;
    /// <summary>
    /// Particles earned per second of spraying; one a frame is the ceiling, so a rate above the
    /// frame rate gains nothing.
    /// </summary>
    [SerializeField] private float m_EmitRate = 1f;
    [SerializeField] private float m_EmitSpeed;
    [SerializeField] private SceneObject? m_DirtTemplate;
    [SerializeField] private int m_DirtPoolSize = 30;
    [SerializeField] private CircleCollider2D? m_SuckCarvingCollider;
    [SerializeField] private DeformableGround? m_DirtPile;
    [SerializeField] private bool m_SuckDumpTruckDirt;
    [SerializeField] private Transform? m_HiddenPosition;
    [SerializeField] private Transform? m_DisplayPosition;
    /// <summary>
    /// Spring strength while the hose is longer than its rest length; the next field serves while
    /// it is shorter.
    /// </summary>
    [SerializeField] private float m_SpringynessLong = 10f;
    [SerializeField] private float m_SpringynessShort = 10f;
    /// <summary>
    /// Share of spring speed lost per second of step; the field below does the same for the swing.
    /// With 2 and a 0.05 s step, the speed is multiplied by 0.9.
    /// </summary>
    [SerializeField] private float m_LinearDampScale = 2f;
    [SerializeField] private float m_AngularDampScale = 0.75f;
    /// <summary>
    /// Damping of the finger-driven velocity during a drag. At zero that velocity stands unchanged
    /// until the next touch move; after release the field below takes over.
    /// </summary>
    [SerializeField] private float m_DragDampScale;
    [SerializeField] private float m_NoDragDampScale = 2f;
    [SerializeField] private Transform? m_NozzleEnd;
    /// <summary>
    /// Optional lower limit for the nozzle; Move lifts a nozzle that falls beneath it.
    /// </summary>
    [SerializeField] private TileCurve? m_MinPositionCurve;

    private BezierRenderer? m_Bezier;
    private ExplosionController? m_Machine;
    private Collider2D? m_TouchCollider;
    private ParticleSystem? m_SuckParticleSystem;
    private BounceScaleBehaviour? m_Bounce;
    private Transform? _transform;
    private TouchDispatcher? _registeredWith;

    public Mode DefaultMode { get => m_DefaultMode; set => m_DefaultMode = value; }

    public bool ToggleModeEachUse { get => m_ToggleModeEachUse; set => m_ToggleModeEachUse = value; }

    public float EmitRate { get => m_EmitRate; set => m_EmitRate = value; }

    public float EmitSpeed { get => m_EmitSpeed; set => m_EmitSpeed = value; }

    public SceneObject? DirtTemplate { get => m_DirtTemplate; set => m_DirtTemplate = value; }

    public int DirtPoolSize { get => m_DirtPoolSize; set => m_DirtPoolSize = value; }

    public CircleCollider2D? SuckCarvingCollider { get => m_SuckCarvingCollider; set => m_SuckCarvingCollider = value; }

    public DeformableGround? DirtPile { get => m_DirtPile; set => m_DirtPile = value; }

    public bool SuckDumpTruckDirt { get => m_SuckDumpTruckDirt; set => m_SuckDumpTruckDirt = value; }

    public Transform? HiddenMarker { get => m_HiddenPosition; set => m_HiddenPosition = value; }

    public Transform? DisplayMarker { get => m_DisplayPosition; set => m_DisplayPosition = value; }

    public float SpringynessLong { get => m_SpringynessLong; set => m_SpringynessLong = value; }

    public float SpringynessShort { get => m_SpringynessShort; set => m_SpringynessShort = value; }

    public float LinearDampScale { get => m_LinearDampScale; set => m_LinearDampScale = value; }

    public float AngularDampScale { get => m_AngularDampScale; set => m_AngularDampScale = value; }

    public float DragDampScale { get => m_DragDampScale; set => m_DragDampScale = value; }

    public float NoDragDampScale { get => m_NoDragDampScale; set => m_NoDragDampScale = value; }

    public Transform? NozzleEnd { get => m_NozzleEnd; set => m_NozzleEnd = value; }

    public TileCurve? MinPositionCurve { get => m_MinPositionCurve; set => m_MinPositionCurve = value; }

    public Mode DirtMode { get; set; }

    public Touch? Touch { get; private set; }

    public bool IsDragging => Touch is not null;

    public Vector2 TouchOffset { get; private set; }

    /// <summary>
    /// Velocity given by the finger, in world units per second. Move adds it to the spring and
    /// swing motion, and half of it survives the release.
    /// </summary>
    public Vector2 NozzleLinearVelocity { get; set; }

    /// <summary>
    /// Speed along the line from nozzle to anchor; positive pulls the nozzle toward the anchor.
    /// </summary>
    public float NozzleStretchVelocity { get; set; }

    /// <summary>
    /// Speed across the hose, in world units per second and not an angle. Positive carries a nozzle
    /// hanging straight down to the right.
    /// </summary>
    public float NozzleAngularVelocity { get; set; }

    /// <summary>
    /// Spray credit in particles. A fraction left over carries into the next frame, and into the
    /// next drag as well.
    /// </summary>
    public float EmitAccumulator { get; set; }

    public SceneObjectPool? DirtPool { get; private set; }

    public Transform? TargetLevelTransform { get; set; }

    /// <summary>
    /// World height at which the nozzle comes to rest. Its vertical distance from the anchor is the
    /// hose's rest length, so moving the target transform lengthens or shortens the hose.
    /// </summary>
    public float TargetLevel => TargetLevelTransform != null ? TargetLevelTransform.position.y : 0f;

    public AudioPlayer? SuckAudioPlayer { get; private set; }

    public float SuckAudioDefaultVolume { get; private set; }

    public AudioPlayer? DirtAudioPlayer { get; private set; }

    public float DirtAudioDefaultVolume { get; private set; }

    /// <summary>
    /// Wanted loudness of the flow loop from 0 to 1, as a share of its default volume;
    /// DirtSoundStep moves the real volume toward it.
    /// </summary>
    public float DirtAudioTargetVolume { get; set; }

    /// <summary>The dirt area sucked in over the hose's life (for the tests and the play).</summary>
    public float TotalSucked { get; private set; }

    /// <summary>The particles sprayed over the hose's life.</summary>
    public int TotalSprayed { get; private set; }

    public BezierRenderer? Bezier => m_Bezier != null ? m_Bezier : m_Bezier = GetComponent<BezierRenderer>();

    public ExplosionController? Machine => m_Machine != null ? m_Machine : m_Machine = GetComponentInParent<ExplosionController>(true);

    public Transform Transform => _transform ??= transform;

    /// <summary>
    /// This and the other curve points live in the renderer: without one they read as null and a
    /// write is dropped.
    /// </summary>
    public Transform? StartPoint { get => Bezier?.StartPoint; set { if (Bezier != null) Bezier.StartPoint = value; } }

    public Transform? StartControl { get => Bezier?.StartControl; set { if (Bezier != null) Bezier.StartControl = value; } }

    public Transform? EndControl { get => Bezier?.EndControl; set { if (Bezier != null) Bezier.EndControl = value; } }

    /// <summary>The nozzle: the tube's end point.</summary>
    public Transform? EndPoint { get => Bezier?.EndPoint; set { if (Bezier != null) Bezier.EndPoint = value; } }

    /// <summary>
    /// Looked up beneath the nozzle on first use and then kept, so assigning another EndPoint later
    /// does not refresh it while the old collider exists.
    /// </summary>
    public Collider2D? TouchCollider => m_TouchCollider != null ? m_TouchCollider
        : m_TouchCollider = EndPoint != null ? EndPoint.GetComponentInChildren<Collider2D>(true) : null;

    public ParticleSystem? SuckParticleSystem => m_SuckParticleSystem != null ? m_SuckParticleSystem
        : m_SuckParticleSystem = m_SuckCarvingCollider != null ? m_SuckCarvingCollider.GetComponentInChildren<ParticleSystem>(true) : null;

    /// <summary>The nozzle's press bounce: the hose's own, or one added to the nozzle.</summary>
    public BounceScaleBehaviour? Bounce
    {
        // Reading this may add a component to the nozzle. With neither an existing bounce nor an
        // end point it gives null, and the next read searches again.
        get
        {
            if (m_Bounce != null) return m_Bounce;
            m_Bounce = GetComponentInChildren<BounceScaleBehaviour>(true);
            if (m_Bounce != null || EndPoint == null) return m_Bounce;
            m_Bounce = EndPoint.sceneObject.AddComponent<BounceScaleBehaviour>();
            m_Bounce.AmplitudeInPercent = 15f;
            m_Bounce.DurationInFrames = 60;
            m_Bounce.Damping = 0.25f;
            m_Bounce.Strength = 0.125f;
            m_Bounce.enabled = false;
            return m_Bounce;
        }
    }

    public Vector2 HiddenPosition { get => Flat(m_HiddenPosition); set => Place(m_HiddenPosition, value); }

    public Vector2 DisplayPosition { get => Flat(m_DisplayPosition); set => Place(m_DisplayPosition, value); }

    public Vector2 NozzlePosition { get => Flat(EndPoint); set => Place(EndPoint, value); }

    public Vector2 NozzleEndPosition { get => Flat(m_NozzleEnd); set => Place(m_NozzleEnd, value); }

    /// <summary>
    /// A missing transform reads as the world origin, so callers that must tell the two apart check
    /// for null first, as Move does.
    /// </summary>
    private static Vector2 Flat(Transform? t) => t != null ? new Vector2(t.position.x, t.position.y) : Vector2.zero;

    /// <summary>
    /// Keeps the transform's own depth, so moving the nozzle in the plane does not change its z.
    /// </summary>
    private static void Place(Transform? t, Vector2 p)
    {
        if (t == null) return;
        t.position = new Vector3(p.x, p.y, t.position.z);
    }

    protected override void Awake() => DirtMode = m_DefaultMode;

    protected override void Start()
    {
        TargetLevelTransform = m_DisplayPosition;
        if (m_DirtTemplate != null)
        {
            DirtPool = SceneObjectPool.Create(m_DirtTemplate, m_DirtPoolSize, Transform);
            // An empty pool is expected here: SprayStep takes a null from Spawn as nothing to
            // throw this frame.
            if (DirtPool != null) DirtPool.ExhaustionBehaviour = SceneObjectPool.ExhaustBehaviour.Ignore;
        }
        if (Bezier is { } bezier && bezier.IsCurveInputValid()) bezier.RebuildMesh();
    }

    protected override void OnEnable()
    {
        if (!Application.isPlaying || TouchDispatcher.Instance is not { } dispatcher) return;
        dispatcher.Add(this, TouchPriority, true);
        // Remembered so that OnDisable unregisters from the same dispatcher, whatever Instance
        // holds by then.
        _registeredWith = dispatcher;
    }

    protected override void OnDisable()
    {
        if (_registeredWith != null) _registeredWith.Remove(this);
        _registeredWith = null;
    }

    /// <summary>A touch's world point through the camera the machine is seen through.</summary>
    public Vector2 WorldTouchPosition(Touch touch) => Machine != null ? Machine.TouchWorldPosition(touch) : touch.Position;

    public Vector2 CalculateTouchVelocity()
    {
        if (Touch is null) return Vector2.zero;
        // Speed proportional to the gap: with a zero offset, a finger 0.5 units away gives 4 units
        // a second, which a 0.05 s step turns into 0.2 units of travel. The nozzle therefore
        // trails the finger instead of jumping to it.
        return 8f * (WorldTouchPosition(Touch) - NozzlePosition - TouchOffset);
    }

    /// <summary>
    /// Takes the touch when the hose is free, the machine is active and the finger is on the
    /// nozzle's collider. Returning false leaves the hose's state untouched.
    /// </summary>
    public bool OnTouchBegan(Touch touch)
    {
        if (Touch is not null || Machine is not { State: MachineControllerState.Active } machine) return false;
        var at = WorldTouchPosition(touch);
        if (TouchCollider is not { } collider || !collider.OverlapPoint(at) || EndPoint == null) return false;
        Touch = touch;
        var local = EndPoint.InverseTransformPoint(new Vector3(at.x, at.y, EndPoint.position.z));
        TouchOffset = new Vector2(local.x, local.y);
        Bounce?.Trigger();
        machine.Audio?.Play("GrabHose");
        if (DirtMode == Mode.Suck) StartSucking();
        else DirtAudioTargetVolume = 1f;
        return true;
    }

    public void OnTouchMoved(Touch touch)
    {
        if (!ReferenceEquals(touch, Touch)) return;
        NozzleLinearVelocity = CalculateTouchVelocity();
        // A machine that stops being active ends the drag at the next move of the finger, with the
        // same sounds, mode change and recoil as a normal release.
        if (Machine is not { State: MachineControllerState.Active }) OnTouchEnded(touch);
    }

    public void OnTouchEnded(Touch touch)
    {
        // Touches other than the holding one are ignored, and so is a second end for the same
        // touch, since Touch is already null by then. The mode cannot flip twice for one use.
        if (!ReferenceEquals(touch, Touch)) return;
        Touch = null;
        Machine?.Audio?.Play("ReleaseHose");
        if (DirtMode == Mode.Suck) StopSucking();
        else DirtAudioTargetVolume = 0f;
        // Must follow the sound shutdown above, which depends on the mode that was just in use.
        if (m_ToggleModeEachUse) DirtMode = DirtMode == Mode.Suck ? Mode.Spray : Mode.Suck;
        NozzleLinearVelocity *= 0.5f;
        // A kick toward the anchor, so the freed hose recoils before the spring in Move settles
        // it.
        NozzleStretchVelocity = 10f;
    }

    public void OnTouchCancelled(Touch touch) => OnTouchEnded(touch);

    /// <summary>The nozzle hangs straight, at rest.</summary>
    public void ResetMovement()
    {
        if (EndPoint != null) EndPoint.up = Vector3.up;
        NozzleLinearVelocity = Vector2.zero;
        NozzleStretchVelocity = 0f;
        NozzleAngularVelocity = 0f;
    }

    protected override void Update()
    {
        var dt = Time.deltaTime;
        Move(dt);
        if (IsDragging)
        {
            if (DirtMode == Mode.Suck) SuckStep();
            else SprayStep(dt);
        }
        DirtSoundStep(dt);
        Bezier?.ManualUpdate();
    }

    /// <summary>The nozzle's swing and spring (while let go) and the finger's pull, for one frame of at most 0.1 s.</summary>
    public void Move(float frameTime)
    {
        if (EndPoint == null || m_HiddenPosition == null) return;
        var dt = Math.Min(frameTime, MaxStep);
        // Points from nozzle to anchor, so u is the hose's upward direction. A nozzle exactly on
        // its anchor has no direction, and straight up stands in to avoid dividing by zero.
        var d = HiddenPosition - NozzlePosition;
        var length = d.magnitude;
        var u = length > 0f ? d / length : new Vector2(0f, 1f);
        if (!IsDragging)
        {
            // Stretch beyond the rest length. With the anchor at height 5, the target at 2 and the
            // nozzle 4 away, s is 1; at springiness 10, damping 2 and a 0.1 s step, a still nozzle
            // gains (0 + 1) * 0.8 = 0.8 toward the anchor. The 0.999 cap keeps the damping factor
            // above zero, so heavy damping cannot reverse the motion.
            var s = length - Math.Abs(HiddenPosition.y - TargetLevel);
            var k = s < 0f ? m_SpringynessShort : m_SpringynessLong;
            NozzleStretchVelocity = (NozzleStretchVelocity + dt * s * k) * (1f - Mathf.Clamp(dt * m_LinearDampScale, 0f, 0.999f));
            var a = MathF.Atan2(d.y, d.x);
            var gy = Physics2D.gravity.y;
            // The cosine equals u.x, the sideways lean. Gravity's y is negative, so a nozzle left
            // of its anchor (u.x above 0) gains positive speed and swings back right; a vertical
            // hose gains none.
            NozzleAngularVelocity = (NozzleAngularVelocity - dt * gy * MathF.Cos(a)) * (1f - Mathf.Clamp(dt * m_AngularDampScale, 0f, 0.999f));
        }
        var damp = IsDragging ? m_DragDampScale : m_NoDragDampScale;
        NozzleLinearVelocity *= 1f - Mathf.Clamp(dt * damp, 0f, 0.999f);
        var w = NozzleAngularVelocity;
        var sigma = NozzleStretchVelocity;
        var v = NozzleLinearVelocity;
        // Spring speed acts along u and swing speed along (u.y, -u.x), at right angles to it; the
        // finger's velocity is added as it is.
        NozzlePosition += dt * new Vector2(u.y * w + u.x * sigma + v.x, u.y * sigma - u.x * w + v.y);
        if (m_MinPositionCurve != null)
        {
            var nozzle = NozzlePosition;
            var bound = MinimumCurve.ClampAbove(m_MinPositionCurve, BoundProbe(nozzle));
            // The clamped point is used only when it is higher, so the curve can lift the nozzle
            // but not pull it down or sideways.
            if (bound.y > nozzle.y) NozzlePosition = new Vector2(bound.x, bound.y);
        }
        EndPoint.up = new Vector3(u.x, u.y, 0f);
    }

    /// <summary>The nozzle's point at the curve's depth 0, in world space, for the bound below it.</summary>
    private Vector3 BoundProbe(Vector2 nozzle)
    {
        var local = m_MinPositionCurve!.Transform.InverseTransformPoint(new Vector3(nozzle.x, nozzle.y, 0f));
        local.z = 0f;
        return m_MinPositionCurve.Transform.TransformPoint(local);
    }

    /// <summary>One particle out of the nozzle whenever a whole one's credit has gathered (at most one a frame).</summary>
    public void SprayStep(float frameTime)
    {
        EmitAccumulator += frameTime * m_EmitRate;
        if (!(EmitAccumulator > 1f)) return;
        var at = m_NozzleEnd != null ? m_NozzleEnd.position : EndPoint != null ? EndPoint.position : Transform.position;
        // Leaving here keeps the credit, so spraying resumes in the first frame the pool has a
        // particle again.
        if (DirtPool == null || DirtPool.Spawn(at) is not { } o) return;
        o.SetActive(true);
        if (o.GetComponent<Dirt>() is not { } dirt) return;
        // Size from 0.5 to 1.5, giving an area from 0.0175 to 0.0525.
        var s = Engine.Random.value + 0.5f;
        dirt.Initialize(DirtArea * s, s);
        var up = EndPoint != null ? EndPoint.up : Vector3.up;
        // The nozzle's up points back along the hose to the anchor, so subtracting it sends the
        // dirt out of the open end.
        dirt.Body.velocity = NozzleLinearVelocity * frameTime - new Vector2(up.x, up.y) * m_EmitSpeed;
        EmitAccumulator -= 1f;
        TotalSprayed++;
    }

    /// <summary>Takes the dirt under the carving circle out of the pile, or out of the truck's bed when the pile has none there.</summary>
    public void SuckStep()
    {
        if (m_SuckCarvingCollider == null) return;
        var centre = m_SuckCarvingCollider.transform.TransformPoint(new Vector3(m_SuckCarvingCollider.offset.x, m_SuckCarvingCollider.offset.y, 0f));
        // The radius takes its scale from x alone, and the absolute value keeps it positive under
        // a mirrored parent: radius 0.5 at scale -2 gives 1.
        var radius = m_SuckCarvingCollider.radius * Math.Abs(m_SuckCarvingCollider.transform.lossyScale.x);
        var area = 0f;
        if (m_DirtPile is { GroundMeshes: not null } pile) area = pile.Explosion(centre, radius, 0f);
        // The bed is tried only when the pile gave practically nothing, so one step does not take
        // dirt from both.
        if (Math.Abs(area) < 1e-6f && m_SuckDumpTruckDirt && Machine?.Bed?.DeformableGround is { GroundMeshes: not null } bed)
        {
            var mask = bed.ShovelLayerMask;
            // The bed is carved with the pile's layer mask for this one call; the finally block
            // puts its own mask back even if carving throws.
            if (m_DirtPile != null) bed.ShovelLayerMask = m_DirtPile.ShovelLayerMask;
            try
            {
                area = bed.Carve(m_SuckCarvingCollider, false);
            }
            finally
            {
                bed.ShovelLayerMask = mask;
            }
        }
        if (area > 0f)
        {
            TotalSucked += area;
            // Rounded up so that the smallest bite still shows a particle, and capped at 10: an
            // area of 0.1 gives 2.86, hence 3.
            if (SuckParticleSystem is { } particles) particles.Emit(Math.Min(10, (int)MathF.Ceiling(area / DirtArea)));
        }
        // An area of 0.01 asks for half volume, 0.02 or more for full. Taking the larger value
        // keeps the sound up between bites, while DirtSoundStep lets it sink.
        DirtAudioTargetVolume = Math.Max(DirtAudioTargetVolume, Mathf.Clamp01(50f * area));
    }

    /// <summary>
    /// The loop is created on the first grab and reused afterwards. If no player could be had, the
    /// field stays null and the next grab tries again.
    /// </summary>
    public void StartSucking()
    {
        var set = Machine?.Audio;
        if (SuckAudioPlayer == null)
        {
            SuckAudioPlayer = set?.Play("Vacuum");
            if (SuckAudioPlayer == null) return;
            SuckAudioPlayer.DontPool = true;
            SuckAudioPlayer.Source.loop = true;
            // Read before the fade starts, because the fade changes Volume and the default would
            // be lost.
            SuckAudioDefaultVolume = SuckAudioPlayer.Volume;
            SuckAudioPlayer.FadeVolume(0f, SuckAudioDefaultVolume, FadeSeconds, null);
        }
        else if (SuckAudioPlayer.IsPlaying) SuckAudioPlayer.FadeVolume(-1f, SuckAudioDefaultVolume, FadeSeconds, null);
        else
        {
            SuckAudioPlayer.Play();
            SuckAudioPlayer.FadeVolume(0f, SuckAudioDefaultVolume, FadeSeconds, null);
        }
    }

    public void StopSucking()
    {
        if (SuckAudioPlayer != null)
            SuckAudioPlayer.FadeVolume(-1f, 0f, FadeSeconds, static p =>
            {
                // Stops the loop only if it is nearly silent when the callback runs. A stopped
                // player is restarted from zero volume by the next StartSucking.
                if (p.Volume < 0.01f) p.Stop();
            });
        DirtAudioTargetVolume = 0f;
    }

    public void StartSpraying() => DirtAudioTargetVolume = 1f;

    public void StopSpraying() => DirtAudioTargetVolume = 0f;

    /// <summary>The flowing-dirt loop follows its target volume; in suck mode the target dies away by half a unit a second.</summary>
    public void DirtSoundStep(float frameTime)
    {
        if (DirtMode == Mode.Suck) DirtAudioTargetVolume = Mathf.Clamp01(DirtAudioTargetVolume - 0.5f * frameTime);
        if (DirtAudioTargetVolume > 0.01f)
        {
            if (DirtAudioPlayer == null)
            {
                DirtAudioPlayer = Machine?.Audio?.Play("HoseDirt");
                if (DirtAudioPlayer == null) return;
                DirtAudioPlayer.DontPool = true;
                DirtAudioPlayer.Source.loop = true;
                // The default has to be read before the volume is set to zero on the next line.
                DirtAudioDefaultVolume = DirtAudioPlayer.Volume;
                DirtAudioPlayer.Volume = 0f;
            }
            else if (!DirtAudioPlayer.IsPlaying)
            {
                DirtAudioPlayer.Volume = 0f;
                DirtAudioPlayer.Play();
            }
            // Covers a share of the remaining gap equal to the frame time: from 0 toward 0.8, a
            // 0.05 s frame adds 0.04. The loop therefore swells and fades over seconds, not at
            // once.
            DirtAudioPlayer.Volume = Mathf.Lerp(DirtAudioPlayer.Volume, Mathf.Clamp01(DirtAudioTargetVolume * DirtAudioDefaultVolume), frameTime);
        }
        else if (DirtAudioPlayer != null && DirtAudioPlayer.IsPlaying)
        {
            DirtAudioPlayer.Volume = Mathf.Lerp(DirtAudioPlayer.Volume, 0f, frameTime);
            // The fade only approaches zero, so this threshold is what finally ends the loop.
            if (DirtAudioPlayer.Volume < 0.01f) DirtAudioPlayer.Stop();
        }
    }
}

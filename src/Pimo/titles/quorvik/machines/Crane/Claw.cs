#pragma warning disable CS0649 // settings are written by scene data
using Engine;
using Engine.Particles;
using Engine.Physics2D;
using Engine.Rendering;
using PimoTouch;
using Quorvik.Terrain;
using Quorvik.Utils;

namespace Quorvik.Machines.Crane;

/// <summary>
/// The crane's claw on its rope. It follows the child's finger while the machine is held and swings on a soft spring
/// when let go; it fills once its lower edge goes into the dirt (or below the heap's lowest line), closes its jaws and
/// carves the pit while they close, trickles dirt while full, and empties over the truck: four clumps and a burst of
/// dirt. A tap snaps the jaws. In a pit that hides a monster each dip may pull it out; two fingers on the screen pull it
/// out in any crane. While full it shows what it holds (its load, drawn as the dirt it drops, between and under its
/// jaws), grown in as it fills and gone at the dump, where the clumps take its place.
/// </summary>
public class Claw : ScriptComponent, ISingleTouchObserver
{
    public const float MoveResponse = 0.06f;
    public const float BounceResponse = 0.008f;
    public const float XDamping = 0.88f;
    public const float YDamping = 0.92f;
    public const float ClosedAngle = 30f;
    public const float OpenAngle = -20f;
    public const float MonsterChanceThreshold = 0.25f;

    /// <summary>How far the claw's lower edge (and the monster's hold) lies below its position.</summary>
    public const float LowerEdge = 0.65f;

    /// <summary>The claw's target stays between these heights over the crane's origin.</summary>
    public const float MinTargetHeight = -1f;

    public const float MaxTargetHeight = 5.2f;

    /// <summary>The claw sees every touch first and takes none away from the machine.</summary>
    public const int TouchPriority = 999;

    public const int ClumpsPerDump = 4;

    /// <summary>Clumps made when the scene starts; more are made only when all are out.</summary>
    public const int ClumpPoolSize = 12;

    /// <summary>The part of the gap to its full size the load grows a frame, from a fifth of it, once the claw is full.</summary>
    public const float LoadResponse = 0.25f;

    public const float JawResponse = 0.3225f;
    public const float SnapJawResponse = 0.645f;

    [SerializeField] public CraneMonster? Crane_Monster;
    [SerializeField] public HingeJoint2D? MonsterHinge;
    [SerializeField] public TileCurve? Minimum_Dirt_Pile;
    [SerializeField] public ParticleSystem? Dirt_Metaball_Particles;
    [SerializeField] public ParticleSystem? Dirt_Mesh_Particles;
    [SerializeField] public SceneObject? DirtClumpTemplate;
    [SerializeField] public Transform? Velocity_Marker;
    [SerializeField] public Transform? Claw_Left;
    [SerializeField] public Transform? Claw_Right;
    [SerializeField] public List<Collider2D> m_CarveColliders = new();
    /// <summary>What the full claw shows it holds: the dirt's drawings (metaball and plain) under one object.</summary>
    [SerializeField] public Transform? Dirt_Load;

    private readonly Stack<Dirt> _idleClumps = new();
    private CraneController? _controller;
    private TouchDispatcher? _registeredWith;
    private Vector2 _target;
    private float _gape;
    private float _clumpArea;
    private Vector3 _loadScale = Vector3.one;

    public CraneController? Controller => _controller != null ? _controller : _controller = GetComponentInParent<CraneController>();

    /// <summary>Where the claw heads; its height is kept within the claw's reach over the crane.</summary>
    public Vector2 TargetPosition
    {
        get => _target;
        set
        {
            var origin = Controller != null ? Controller.transform.position.y : 0f;
            _target = new Vector2(value.x, Mathf.Clamp(value.y, origin + MinTargetHeight, origin + MaxTargetHeight));
        }
    }

    public Vector2 Position
    {
        get
        {
            var p = transform.position;
            return new Vector2(p.x, p.y);
        }
        set => transform.position = new Vector3(value.x, value.y, 0f);
    }

    /// <summary>World units a frame.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>0 closed … 1 open.</summary>
    public float Gape
    {
        get => _gape;
        set => _gape = Mathf.Clamp01(value);
    }

    public float CurrentAngle { get; set; }

    public float TargetAngle { get; set; }

    public bool IsFull { get; set; }

    public bool HasMonster { get; private set; }

    public bool IsSnapping { get; private set; }

    public bool CheckedForMonster { get; set; }

    public ParticleSystem? DirtParticles { get; private set; }

    /// <summary>The dirt particles' emission rate over time.</summary>
    public float EmissionRate { get; private set; }

    /// <summary>The touches on the screen that the claw's own observer holds.</summary>
    public List<Touch> Touches { get; } = new();

    /// <summary>Dumps made so far, and the clumps they threw.</summary>
    public int Dumps { get; private set; }

    public bool IsAboveTruck =>
        Controller is { Truck_Marker: { } marker } && Position.x > marker.position.x && Position.y > marker.position.y;

    public bool IsClosed => Gape == 0f;

    public float DeltaAngle => TargetAngle - CurrentAngle;

    public Vector2 TargetDelta => TargetPosition - Position;

    public bool IsBelowDeformableDirt =>
        Controller is { Pit: { GroundMeshes: not null } pit } && pit.GetSurfaceLevel(Position.x) > Position.y - LowerEdge;

    public bool IsBelowMinPile
    {
        get
        {
            if (Minimum_Dirt_Pile is not { } curve) return false;
            var origin = curve.transform.position;
            var t = Mathf.InverseLerp(origin.x + curve.AnchorA.x, origin.x + curve.AnchorB.x, Position.x);
            return origin.y + curve.PointAt(t).y > Position.y - LowerEdge;
        }
    }

    private static bool MonsterChance => Engine.Random.value <= MonsterChanceThreshold;

    protected override void Awake()
    {
        var slow = DeviceUtil.IsSlowDevice;
        if (Dirt_Mesh_Particles != null) Dirt_Mesh_Particles.sceneObject.SetActive(slow);
        if (Dirt_Metaball_Particles != null) Dirt_Metaball_Particles.sceneObject.SetActive(!slow);
        DirtParticles = slow ? Dirt_Mesh_Particles : Dirt_Metaball_Particles;
        Gape = 1f;
        CurrentAngle = OpenAngle;
        IsFull = false;
        CheckedForMonster = false;
        SetEmission(0f);
        if (Dirt_Load != null)
        {
            // As loose dirt is drawn: the metaball drawing with metaballs, the plain one without.
            var layer = MetaballUtils.MetaballLayer;
            foreach (var renderer in Dirt_Load.GetComponentsInChildren<Renderer>(true))
                renderer.sceneObject.SetActive((renderer.sceneObject.layer == layer) != slow);
            _loadScale = Dirt_Load.localScale;
            Dirt_Load.sceneObject.SetActive(false);
        }
        if (DirtParticles != null)
        {
            // Warmed up and empty.
            DirtParticles.Emit(1);
            DirtParticles.Clear();
            DirtParticles.Play();
        }
    }

    protected override void Start()
    {
        if (DirtClumpTemplate == null) return;
        if (DirtClumpTemplate.GetComponent<Dirt>() is { } dirt) _clumpArea = dirt.DirtValue;
        for (var i = 0; i < ClumpPoolSize; i++)
            if (MakeClump() is { } clump) _idleClumps.Push(clump);
    }

    protected override void OnEnable()
    {
        if (TouchDispatcher.Instance is not { } dispatcher) return;
        dispatcher.Add(this, TouchPriority, false);
        _registeredWith = dispatcher;
    }

    protected override void OnDisable()
    {
        if (_registeredWith != null) _registeredWith.Remove(this);
        _registeredWith = null;
        Touches.Clear();
    }

    public bool OnTouchBegan(Touch touch)
    {
        if (!Touches.Contains(touch)) Touches.Add(touch);
        return true;
    }

    public void OnTouchMoved(Touch touch) { }

    public void OnTouchEnded(Touch touch) => Touches.Remove(touch);

    public void OnTouchCancelled(Touch touch) => Touches.Remove(touch);

    /// <summary>The claw's frame, after the controller set its target.</summary>
    public void UpdateClaw()
    {
        CheckForMonster();
        UpdatePosition();
        UpdateContents();
        UpdateGape();
        UpdateClaws();
        UpdateCarving();
    }

    /// <summary>Snaps the jaws shut, unless they are snapping, full or holding the monster.</summary>
    public void Snap()
    {
        if (IsSnapping || IsFull || HasMonster) return;
        StartCoroutine(SnapRoutine());
    }

    private System.Collections.IEnumerator SnapRoutine()
    {
        IsSnapping = true;
        Gape = 0f;
        Controller?.AudioController?.Play("Snap");
        while (Math.Abs(CurrentAngle - ClosedAngle) > 0.1f) yield return null;
        IsSnapping = false;
    }

    /// <summary>Whether the claw fills now: empty, holding no monster, and its lower edge in the dirt or below the heap's lowest line.</summary>
    public bool CheckForFill() => !HasMonster && !IsFull && (IsBelowDeformableDirt || IsBelowMinPile);

    private void CheckForMonster()
    {
        if (Touches.Count < 2)
        {
            if (Controller is not { HasMonster: true } || IsFull) return;
            if (!IsBelowMinPile)
            {
                CheckedForMonster = false;
                return;
            }
            if (CheckedForMonster) return;
            CheckedForMonster = true;
            if (MonsterChance) GrabMonster();
            return;
        }
        if (!IsFull && !HasMonster && IsBelowMinPile) GrabMonster();
    }

    private void UpdatePosition()
    {
        if (CheckForFill())
        {
            IsFull = true;
            Controller?.AudioController?.Play("Snap");
            Controller?.AudioController?.Play("Grab");
        }
        var position = Position;
        if (Controller is { IsGrabbed: true })
        {
            var next = position + (TargetPosition - position) * MoveResponse;
            Velocity = next - position;
            Position = next;
        }
        else
        {
            var v = Velocity + (TargetPosition - position) * BounceResponse;
            Position = position + v;
            Velocity = new Vector2(v.x * XDamping, v.y * YDamping);
        }
        Controller?.AudioController?.UpdateClicks(Velocity.y, Position);
    }

    private void UpdateContents()
    {
        var slow = DeviceUtil.IsSlowDevice;
        if (IsFull && IsAboveTruck)
        {
            for (var i = 0; i < ClumpsPerDump; i++) ThrowClump();
            SetEmission(slow ? 100f : 800f);
            IsFull = false;
            Dumps++;
            Controller?.AudioController?.Play("Release");
            Controller?.AudioController?.Play("Dump");
        }
        if (!IsFull)
        {
            if (EmissionRate > 0f) SetEmission(EmissionRate * 0.85f);
        }
        else
        {
            SetEmission(slow ? 2f : 5f);
        }
        UpdateLoad();
    }

    // The load shows while the claw is full, growing to its size; it goes with the dump (or a monster in its place).
    private void UpdateLoad()
    {
        if (Dirt_Load == null) return;
        var shown = Dirt_Load.sceneObject.activeSelf;
        if (!IsFull)
        {
            if (shown) Dirt_Load.sceneObject.SetActive(false);
            return;
        }
        if (!shown)
        {
            Dirt_Load.localScale = _loadScale * 0.2f;
            Dirt_Load.sceneObject.SetActive(true);
        }
        Dirt_Load.localScale += (_loadScale - Dirt_Load.localScale) * LoadResponse;
    }

    private void UpdateGape()
    {
        if (HasMonster || (IsFull && !IsAboveTruck)) Gape = 0f;
        else if (!IsSnapping && Velocity_Marker != null) Gape = Velocity_Marker.position.y - Position.y + 0.5f;
    }

    private void UpdateClaws()
    {
        TargetAngle = Mathf.Lerp(ClosedAngle, OpenAngle, Gape);
        CurrentAngle += (TargetAngle - CurrentAngle) * (IsSnapping ? SnapJawResponse : JawResponse);
        if (Claw_Left != null) Claw_Left.localRotation = Quaternion.Euler(0f, 0f, CurrentAngle);
        if (Claw_Right != null) Claw_Right.localRotation = Quaternion.Euler(0f, 0f, -CurrentAngle);
    }

    private void UpdateCarving()
    {
        if (!IsFull || IsAboveTruck || Math.Abs(CurrentAngle - TargetAngle) <= 0.1f) return;
        if (Controller is not { Pit: { GroundMeshes: not null } pit }) return;
        foreach (var collider in m_CarveColliders)
            if (collider != null) pit.Carve(collider, false);
    }

    /// <summary>Pulls the monster out of the dirt: it hangs below the claw on its hinge.</summary>
    public void GrabMonster()
    {
        if (HasMonster || Crane_Monster == null) return;
        var p = transform.position;
        Crane_Monster.transform.position = p - Vector3.up * LowerEdge;
        Crane_Monster.sceneObject.SetActive(true);
        if (MonsterHinge != null) MonsterHinge.enabled = true;
        HasMonster = true;
        Crane_Monster.Grab();
    }

    /// <summary>Lets the monster go: it waves and falls.</summary>
    public void DropMonster()
    {
        if (!HasMonster) return;
        HasMonster = false;
        if (MonsterHinge != null) MonsterHinge.enabled = false;
        Crane_Monster?.LetGo();
    }

    private void SetEmission(float rate)
    {
        EmissionRate = rate;
        if (DirtParticles == null) return;
        var emission = DirtParticles.emission;
        emission.rateOverTime = rate;
    }

    /// <summary>One clump out of the full claw toward the truck, from the pool (a new one only when all are out).</summary>
    private void ThrowClump()
    {
        Dirt? clump = null;
        while (clump == null && _idleClumps.Count > 0) clump = _idleClumps.Pop();
        clump ??= MakeClump();
        if (clump == null) return;
        var p = transform.position;
        var jitter = Engine.Random.insideUnitCircle * 0.5f;
        clump.Transform.position = new Vector3(p.x + jitter.x, p.y + jitter.y, p.z);
        clump.sceneObject.SetActive(true);
        clump.Initialize(_clumpArea, 1f);
        clump.Body.velocity = Vector2.zero;
        clump.Body.AddForce(new Vector2(Engine.Random.Range(0f, 25f), 0f));
    }

    private Dirt? MakeClump()
    {
        if (DirtClumpTemplate == null) return null;
        var copy = Instantiate(DirtClumpTemplate, transform.parent, false);
        copy.SetActive(false);
        if (copy.GetComponent<Dirt>() is not { } dirt)
        {
            Debug.LogError("[Claw] The dirt clump template carries no Dirt.");
            Destroy(copy);
            return null;
        }
        dirt.DestroyDelegate = ReturnClump;
        return dirt;
    }

    private void ReturnClump(Dirt dirt)
    {
        dirt.sceneObject.SetActive(false);
        _idleClumps.Push(dirt);
    }
}

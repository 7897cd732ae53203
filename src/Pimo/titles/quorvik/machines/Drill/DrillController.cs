#pragma warning disable CS0649 // settings are written by scene data
using System.Collections;
using Engine;
using Engine.Particles;
using Engine.Physics2D;
using Quorvik.Terrain;
using Quorvik.Utils;

namespace Quorvik.Machines.Drill;

/// <summary>
/// The drill: a spinning bit on a scissor lift over a pit of its own. The finger sets the bit's target height (a tap
/// throws it 4.5 down); a bit pushing down into the ground sinks, faster the longer it has ground in this scene,
/// carves the pit, shakes the view, sprays dust and flings loose dirt from its spout toward the truck. Let go, it
/// climbs back to rest, and a pit out of sight refills.
/// </summary>
public class DrillController : MachineController
{
    public const float DrillBitResponse = 0.02f;
    public const float TapStrength = 4.5f;
    public const float FastGroundResist = 10f;
    public const float GroundResistResponse = 0.0024f;
    public const float GrindSpeed = 0.07f;
    public const float TargetReturnSpeed = 0.1f;
    public const float SpinUpGap = -0.4f;
    public const float RestResponse = 0.035f;
    public const float RestDamping = 0.9f;
    public const float MaxRestSpeed = 0.1f;
    public const int DirtPoolSize = 20;
    public const float DirtArea = 0.022035f;
    public const float SpawnInterval = 0.05f;
    public const float GrindingEmissionRate = 50f;
    public const float RefillRate = 0.75f;

    /// <summary>How far above the surface a tip still counts as in the ground (the float error of a placed tip).</summary>
    public const float ContactTolerance = 1e-4f;

    [SerializeField] public ParticleSystem? DirtParticleSystem;
    [SerializeField] public SceneObject? DirtTemplate;
    [SerializeField] public Transform? DirtSpawn;
    [SerializeField] public DeformableGround? DirtPit;
    [SerializeField] public Collider2D? CarvingCollider;
    [SerializeField] public Transform? RestingPoint;
    [SerializeField] public Transform? Ground;
    [SerializeField] public Transform? Bottom;
    [SerializeField] public Transform? Rock_Level;

    private DrillBit? _bit;
    private DrillBody? _body;
    private DrillAudioController? _audio;
    private ScissorLift? _lift;
    private IEnumerator? _spawnDirt;
    private Vector3 _cameraPlacementRest;
    private float _spawnTimer;

    public DrillBit? DrillBit => _bit != null ? _bit : _bit = GetComponentInChildren<DrillBit>(true);

    public DrillBody? DrillBody => _body != null ? _body : _body = GetComponentInChildren<DrillBody>(true);

    public DrillAudioController? DrillAudio => _audio != null ? _audio : _audio = GetComponentInChildren<DrillAudioController>(true);

    public ScissorLift? ScissorLift => _lift != null ? _lift : _lift = GetComponentInChildren<ScissorLift>(true);

    /// <summary>The world y the bit is heading for.</summary>
    public float TargetLevel { get; set; }

    /// <summary>The bit's speed per frame while it springs back to rest.</summary>
    public float DrillVelocity { get; set; }

    /// <summary>How fast the ground gives: 1 when the scene starts, growing toward 10 while the bit grinds, never reset.</summary>
    public float GroundResist { get; set; } = 1f;

    /// <summary>The flung dirt particles, made when the scene starts and reused.</summary>
    public List<Dirt> DirtPool { get; } = [];

    public Transform? CameraBasePosition { get; private set; }

    public Transform? OriginalCameraParent { get; private set; }

    public float RestingLevel => RestingPoint != null ? RestingPoint.position.y : 0f;

    public float BitLevel
    {
        get => DrillBit != null ? DrillBit.Level : 0f;
        set
        {
            if (DrillBit != null) DrillBit.Level = value;
        }
    }

    public float Tip => DrillBit != null ? DrillBit.Tip : 0f;

    public float GroundLevel => DirtPit is { GroundMeshes: not null } pit && Ground != null ? pit.GetSurfaceLevel(Ground.position.x) : float.NegativeInfinity;

    public float BottomLevel => Bottom != null ? Bottom.position.y : float.NegativeInfinity;

    public float BitDelta => RestingLevel - BitLevel;

    public float TargetDelta => TargetLevel - BitLevel;

    /// <summary>The bit is grinding: its tip is in the ground and it is pushing down.</summary>
    public bool Resistance => Tip <= GroundLevel + ContactTolerance && TargetLevel <= BitLevel;

    protected override void Start()
    {
        base.Start();
        CameraBasePosition = CameraPlacement != null ? CameraPlacement.parent : null;
        if (CameraPlacement != null) _cameraPlacementRest = CameraPlacement.localPosition;
        GroundResist = 1f;
        BitLevel = RestingLevel;
        TargetLevel = RestingLevel;
        _spawnDirt = SpawnDirtRoutine();
        ChooseParticleSystem();
        FillPool();
    }

    private void ChooseParticleSystem()
    {
        if (DrillBit == null) return;
        var metaballs = MetaballUtils.UseMetaballs;
        var layer = MetaballUtils.MetaballLayer;
        foreach (var system in DrillBit.GetComponentsInChildren<ParticleSystem>(true))
        {
            var keep = (system.sceneObject.layer == layer) == metaballs;
            system.sceneObject.SetActive(keep);
            if (keep) DirtParticleSystem = system;
        }
        if (DirtParticleSystem == null) return;
        DirtParticleSystem.emission.rateOverTime = 0f;
        DirtParticleSystem.Emit(1);
        DirtParticleSystem.Clear();
        DirtParticleSystem.Play();
    }

    private void FillPool()
    {
        if (DirtTemplate == null) return;
        var layer = LayerMask.NameToLayer("DirtSimple");
        var parent = transform.parent;
        for (var i = 0; i < DirtPoolSize; i++)
        {
            var o = Instantiate(DirtTemplate, parent);
            o.SetActive(false);
            if (layer >= 0) o.layer = layer;
            if (o.GetComponent<Dirt>() is not { } dirt) continue;
            dirt.DestroyDelegate = ResetDirt;
            DirtPool.Add(dirt);
        }
    }

    /// <summary>A flung particle comes back: put away, at the spout.</summary>
    public void ResetDirt(Dirt dirt)
    {
        dirt.sceneObject.SetActive(false);
        if (DirtSpawn != null) dirt.Transform.position = DirtSpawn.position;
    }

    public override void TouchEnded()
    {
        if (Touch is { IsTap: true }) TargetLevel = BitLevel - TapStrength;
        else DrillAudio?.Play("Engage");
    }

    public override void BecomeActive()
    {
        base.BecomeActive();
        DrillAudio?.PlayIdle();
        if (ViewCamera is not { } view) return;
        OriginalCameraParent = view.transform.parent;
        if (CameraBasePosition != null) view.transform.SetParent(CameraBasePosition, true);
    }

    public override void BecomeInactive()
    {
        base.BecomeInactive();
        DrillAudio?.StopIdle();
        if (ViewCamera is { } view && CameraBasePosition != null && view.transform.parent == CameraBasePosition)
            view.transform.SetParent(OriginalCameraParent, true);
    }

    protected override void Update()
    {
        UpdateTarget();
        UpdateBit();
        if (DrillAudio is { } audio && DrillBit is { } bit)
        {
            var from = Ground != null ? Ground.position.y : 0f;
            var to = Rock_Level != null ? Rock_Level.position.y : 0f;
            audio.SetGrind(Resistance, Mathf.InverseLerp(from, to, Tip));
            audio.PlaySpin(bit.SpinSpeed, DrillBit.MaxSpeed);
        }
        DrillBody?.Place(BitDelta);
        if (!IsGrabbed) RefillPit();
        var grinding = Resistance;
        if (grinding && DirtPit is { GroundMeshes: not null } pit && CarvingCollider != null) pit.Carve(CarvingCollider, false);
        if (DirtParticleSystem != null) DirtParticleSystem.emission.rateOverTime = grinding ? GrindingEmissionRate : 0f;
        if (CameraPlacement != null)
        {
            var shake = grinding ? Engine.Random.insideUnitCircle : Vector2.zero;
            // The shake is about the placement's own place: a tile's placement need not sit on its parent's origin.
            CameraPlacement.localPosition = _cameraPlacementRest + new Vector3(shake.x, shake.y, 0f);
        }
    }

    /// <summary>The target follows the held finger (not while the machine winds down), else climbs back to rest.</summary>
    public void UpdateTarget()
    {
        if (IsGrabbed && !IsDisabling) TargetLevel = TouchPosition.y;
        else TargetLevel = Mathf.MoveTowards(TargetLevel, RestingLevel, TargetReturnSpeed);
        TargetLevel = Mathf.Clamp(TargetLevel, BottomLevel, RestingLevel);
    }

    /// <summary>The bit's step: a spring back at rest, else sinking while it grinds or easing toward the target in the air.</summary>
    public void UpdateBit()
    {
        if (DrillBit is not { } bit) return;
        bit.UpdateTargetSpeed(IsGrabbed || TargetLevel - BitLevel < SpinUpGap);
        if (TargetLevel == RestingLevel)
        {
            DrillVelocity = Math.Min((DrillVelocity + (TargetLevel - BitLevel) * RestResponse) * RestDamping, MaxRestSpeed);
            BitLevel += DrillVelocity;
            return;
        }
        float step;
        if (Resistance)
        {
            step = -Time.deltaTime * GrindSpeed * GroundResist;
            GroundResist += (FastGroundResist - GroundResist) * GroundResistResponse;
        }
        else step = (TargetLevel - BitLevel) * DrillBitResponse;
        var ground = GroundLevel;
        var tip = Tip;
        // The first touch of the ground: the bit stops on the surface and grinds from the next frame on.
        if (tip > ground + ContactTolerance && tip + step <= ground) step = ground - tip;
        BitLevel += step;
        tip = Tip;
        if (tip < ground && (TargetLevel <= BitLevel || tip - BottomLevel < 0.1f)) _spawnDirt?.MoveNext();
    }

    private void RefillPit()
    {
        if (DirtPit is not { GroundMeshes: not null } pit || Ground == null || ViewCamera is not { } view) return;
        var ground = GroundLevel;
        var distance = -view.transform.position.z;
        var bottom = view.ViewportToWorldPoint(new Vector3(0f, 0f, distance)).y;
        if (!(bottom > ground + 0.75f)) return;
        var t = Mathf.InverseLerp(2f, 5f, Ground.position.y - ground);
        if (t > 0f) pit.Refill(t * t * Time.deltaTime * RefillRate, 0f);
    }

    /// <summary>One step of the spout: a particle every 0.05 s while one is free (the routine is advanced by hand).</summary>
    private IEnumerator SpawnDirtRoutine()
    {
        _spawnTimer = 0f;
        while (true)
        {
            _spawnTimer += Time.deltaTime;
            if (_spawnTimer >= SpawnInterval && Spawn()) _spawnTimer = 0f;
            yield return null;
        }
    }

    private bool Spawn()
    {
        for (var i = 0; i < DirtPool.Count; i++)
        {
            var dirt = DirtPool[i];
            if (dirt.sceneObject.activeSelf) continue;
            dirt.Initialize(DirtArea, 1f);
            dirt.sceneObject.SetActive(true);
            if (DirtSpawn != null) dirt.Transform.position = DirtSpawn.position;
            dirt.Body.velocity = new Vector2(Engine.Random.Range(1.25f, 4.5f), Engine.Random.Range(0f, 1f));
            dirt.CircleCollider.isTrigger = true;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Winds the drill down: the bit back to rest and stopped, then the body settled, and then the bit, the body, the
    /// lift and the machine off.
    /// </summary>
    public IEnumerator UpdateDisableAsync()
    {
        TargetLevel = RestingLevel;
        DrillBit?.UpdateTargetSpeed(false);
        while (DrillBit != null && (BitLevel != TargetLevel || DrillBit.SpinSpeed > 0.001f)) yield return null;
        if (DrillBit != null) DrillBit.enabled = false;
        while (DrillBody != null && DrillBody.DistanceFromRest > 0.01f) yield return null;
        if (DrillBody != null) DrillBody.enabled = false;
        if (ScissorLift != null) ScissorLift.enabled = false;
        enabled = false;
    }
}

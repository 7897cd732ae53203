#pragma warning disable CS0649 // settings are written by scene data
using Engine;
using Engine.Particles;
using Engine.Physics2D;
using Quorvik.Utils;

namespace Quorvik.Machines.Excavator2;

/// <summary>
/// The second excavator's bucket: it follows the arm's end point, opens near the dirt and curls as it swings left,
/// takes one bite from the pit when its lip dips below the surface, shows its load as a growing pile, and pours it
/// over the truck as a burst of loose dirt and a dusting of particles.
/// </summary>
public class Shovel : ScriptComponent
{
    public const float DirtDumpEmission = 200f;
    public const float DirtDumpDecay = 0.82f;
    public const float RotationResponse = 0.15f;
    public const float DirtPileResponse = 0.09f;

    /// <summary>The particles of one pour, and what each carries: 0.25 area in all.</summary>
    public const int DumpParticleCount = 5;

    public const float DumpParticleArea = 0.05f;

    [SerializeField] public Collider2D? CarveCollider;
    [SerializeField] public Transform? Carve_Point;
    [SerializeField] public SceneObject? Dirt_Container;
    [SerializeField] public Transform? Dump_Spot;
    [SerializeField] public ParticleSystem? Dirt_Metaball_Particles;
    [SerializeField] public ParticleSystem? Dirt_Mesh_Particles;

    private ExcavatorController? _controller;
    private ParticleSystem? _particles;
    private bool _particlesChosen;
    private readonly ShapeCarver _carver = new();

    public bool IsFull { get; set; }

    public float TargetRotation { get; set; }

    /// <summary>The shovel's displacement in the last frame.</summary>
    public Vector2 Velocity { get; private set; }

    /// <summary>The dirt pile's full scale.</summary>
    public Vector3 DirtScale { get; private set; }

    public ExcavatorController? Controller => _controller != null ? _controller : _controller = GetComponentInParent<ExcavatorController>();

    /// <summary>The pouring effect of the look in use: metaballs, or plain particles on a slow device.</summary>
    public ParticleSystem? DirtParticles
    {
        get
        {
            if (_particlesChosen) return _particles;
            _particlesChosen = true;
            _particles = MetaballUtils.UseMetaballs ? Dirt_Metaball_Particles : Dirt_Mesh_Particles;
            var other = _particles == Dirt_Metaball_Particles ? Dirt_Mesh_Particles : Dirt_Metaball_Particles;
            if (other != null) other.sceneObject.SetActive(false);
            return _particles;
        }
    }

    public float Rotation
    {
        get => transform.eulerAngles.z;
        set => transform.eulerAngles = new Vector3(0f, 0f, value);
    }

    public bool BelowPit =>
        Carve_Point != null && Controller?.PitDeformableGround is { GroundMeshes: not null } pit
        && Carve_Point.position.y < pit.GetSurfaceLevel(Carve_Point.position.x);

    public bool AboveTruck
    {
        get
        {
            if (Dump_Spot == null) return false;
            var p = transform.position;
            return p.y > Dump_Spot.position.y && p.x > Dump_Spot.position.x;
        }
    }

    protected override void Awake()
    {
        IsFull = false;
        if (Dirt_Container == null) return;
        DirtScale = Dirt_Container.transform.localScale;
        Dirt_Container.transform.localScale = new Vector3(0f, 0f, 1f);
    }

    protected override void Start() => _ = DirtParticles;

    /// <summary>The shovel's step for the frame, run by the controller after it moved the end point.</summary>
    public void UpdateShovel()
    {
        if (Controller is not { } controller) return;
        var t = transform;
        var old = t.position;
        var end = controller.EndPoint;
        t.position = new Vector3(end.x, end.y, old.z);
        Velocity = new Vector2(end.x - old.x, end.y - old.y);

        UpdateTilt(controller);
        if (!IsFull && BelowPit) Fill(controller);
        if (IsFull && AboveTruck) Dump(controller);
        UpdatePile();
        if (DirtParticles is { } particles) particles.emission.rateOverTimeMultiplier *= DirtDumpDecay;
    }

    private void UpdateTilt(ExcavatorController controller)
    {
        if (IsFull) TargetRotation = -90f;
        else if (AboveTruck) TargetRotation = 40f;
        else if (Carve_Point != null && controller.PitDeformableGround is { GroundMeshes: not null } pit
                 && pit.GetSurfaceLevel(Carve_Point.position.x) > Carve_Point.position.y - 2f)
            TargetRotation = 30f;
        else TargetRotation = Mathf.Clamp(TargetRotation + Velocity.x * 30f, -90f, 50f);
        var r = Rotation;
        Rotation = r + Mathf.DeltaAngle(r, TargetRotation) * RotationResponse;
    }

    private void Fill(ExcavatorController controller)
    {
        IsFull = true;
        if (CarveCollider != null && controller.PitDeformableGround is { GroundMeshes: not null } pit)
            _carver.Carve(pit, CarveCollider, false);
        controller.SoundController?.Scoop();
    }

    private void Dump(ExcavatorController controller)
    {
        IsFull = false;
        var p = transform.position;
        for (var i = 0; i < DumpParticleCount; i++)
        {
            var at = p + Vector3.down * 0.15f + (Vector3)(Engine.Random.insideUnitCircle * 0.15f);
            if (controller.SpawnDirt(at) is not { } dirt) continue;
            // Drawn the size it carries: a particle of no size has no collider, would fall through the bed and be lost.
            dirt.Initialize(DumpParticleArea, DumpParticleArea, 0.5f, null);
            dirt.Body.velocity = new Vector2(Engine.Random.Range(-0.15f, 0.45f) + Velocity.x * 5f, Velocity.y * 5f);
        }
        if (DirtParticles is { } particles) particles.emission.rateOverTimeMultiplier = DirtDumpEmission;
        controller.SoundController?.Dump();
    }

    private void UpdatePile()
    {
        if (Dirt_Container == null) return;
        var t = Dirt_Container.transform;
        var s = t.localScale;
        if (IsFull) t.localScale = s + (DirtScale - s) * DirtPileResponse;
        else t.localScale = Vector3.MoveTowards(s, Vector3.zero, DirtPileResponse * DirtScale.magnitude);
    }
}

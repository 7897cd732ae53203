#pragma warning disable CS0649 // settings are written by scene data
using Engine;
using Engine.Particles;
using Engine.Physics2D;
using PimoTouch;
using Quorvik.Machines.MachineOperators;
using Quorvik.Terrain;
using Quorvik.Utils;

namespace Quorvik.Machines.Grinder;

/// <summary>
/// The grinder: a hook on a rope brings an object in and dangles it; the child pulls the hook until the object comes
/// off, carries it and lets it go over the hopper, where it is tossed up, falls in and is ground while the grinder
/// shakes, dust flies and dirt pours out of its chute into the truck's bed. A finger on the grinder's body pushes it
/// on its springs, a tap knocks it. The dirt portions come from a pool made when the scene starts.
/// </summary>
public class GrinderController : MachineController
{
    public const float GrindForce = 2.2f;
    public const float DragDamp = 0.44f;
    public const float GrindEmissionRate = 10f;
    public const float PortionSpread = 0.2f;
    public const int PortionPoolSize = 24;

    [SerializeField] private SceneObject? m_DirtTemplate;
    [SerializeField] private Transform? m_DirtSpawnPosition;
    [SerializeField] private Rigidbody2D? m_GrinderBody;
    [SerializeField] private Rigidbody2D? m_CabBody;
    [SerializeField] private ParticleSystem? m_ParticleSystemMetaball;
    [SerializeField] private ParticleSystem? m_ParticleSystemMesh;

    private BoxCollider2D? m_TapBounds;
    private ItemHook? m_Hook;
    private GrinderAudioController? m_AudioController;
    private readonly Stack<Dirt> _idlePortions = new();
    private float _portionArea = 0.022035f;

    public SceneObject? DirtTemplate { get => m_DirtTemplate; set => m_DirtTemplate = value; }

    public Transform? Dirt_Spawn_Position { get => m_DirtSpawnPosition; set => m_DirtSpawnPosition = value; }

    /// <summary>
    /// The speed a portion leaves the chute's mouth with (world units a second): down the chute's slope, so the dirt
    /// lands in the middle of the bed, where the child sees it, rather than just past the mouth.
    /// </summary>
    public Vector2 PourVelocity { get; set; }

    public Rigidbody2D? Grinder_Body { get => m_GrinderBody; set => m_GrinderBody = value; }

    public Rigidbody2D? Cab_Body { get => m_CabBody; set => m_CabBody = value; }

    public ParticleSystem? Particle_System_Metaball { get => m_ParticleSystemMetaball; set => m_ParticleSystemMetaball = value; }

    public ParticleSystem? Particle_System_Mesh { get => m_ParticleSystemMesh; set => m_ParticleSystemMesh = value; }

    /// <summary>The grinding dust in use: the metaball one, or the plain one on a slow device.</summary>
    public ParticleSystem? Particles { get; private set; }

    public bool IsGrinding { get; private set; }

    public float EmissionRate { get; private set; }

    public Touch? BodyTouch { get; private set; }

    public Vector2 BodyTouchStartPos { get; private set; }

    /// <summary>Dirt portions poured out of the chute over the machine's life (for the tests and the play).</summary>
    public int PortionsPoured { get; private set; }

    /// <summary>The area where a finger pushes the body: the box collider on the controller's own object.</summary>
    public BoxCollider2D? TapBounds => m_TapBounds != null ? m_TapBounds : m_TapBounds = GetComponent<BoxCollider2D>();

    public ItemHook? ItemHook => m_Hook != null ? m_Hook : m_Hook = GetComponentInChildren<ItemHook>(true);

    public GrinderAudioController? AudioController =>
        m_AudioController != null ? m_AudioController : m_AudioController = GetComponentInChildren<GrinderAudioController>(true);

    protected override void Awake()
    {
        var slow = DeviceUtil.IsSlowDevice;
        Particles = slow ? m_ParticleSystemMesh : m_ParticleSystemMetaball;
        var other = slow ? m_ParticleSystemMetaball : m_ParticleSystemMesh;
        if (other != null) other.sceneObject.SetActive(false);
        SetEmission(0f);
    }

    protected override void Start()
    {
        base.Start();
        if (m_DirtTemplate == null) return;
        if (m_DirtTemplate.GetComponent<Dirt>() is { } dirt) _portionArea = dirt.DirtValue;
        for (var i = 0; i < PortionPoolSize; i++)
            if (MakePortion() is { } portion) _idlePortions.Push(portion);
    }

    private void SetEmission(float rate)
    {
        EmissionRate = rate;
        if (Particles == null) return;
        var emission = Particles.emission;
        emission.rateOverTime = rate;
    }

    public override bool OnTouchBegan(Touch touch)
    {
        if (Touch is not null || ItemHook is not { HasObject: true } hook || State != MachineControllerState.Active) return false;
        var p = TouchWorldPosition(touch);
        if (Vector2.Distance(p, hook.Position) <= ItemHook.TouchRadius)
        {
            Touch = touch;
            TouchBegan();
            return true;
        }
        if (TapBounds is { } box && box.bounds.Contains(new Vector3(p.x, p.y, box.bounds.center.z)))
        {
            BodyTouch = touch;
            BodyTouchStartPos = p;
            return true;
        }
        return false;
    }

    public override void OnTouchEnded(Touch touch)
    {
        if (ReferenceEquals(touch, Touch) && touch.IsTap)
        {
            AudioController?.Pluck();
            ItemHook?.Snap(touch);
            base.OnTouchEnded(touch);
            return;
        }
        if (ReferenceEquals(touch, BodyTouch))
        {
            if (touch.IsTap && m_GrinderBody != null)
                m_GrinderBody.AddForce(Engine.Random.insideUnitCircle * GrindForce * 3f, ForceMode2D.Impulse);
            BodyTouch = null;
        }
        base.OnTouchEnded(touch);
    }

    /// <summary>The held touch ended: the hook springs back.</summary>
    public override void TouchEnded() => ItemHook?.LetGo();

    public override void BecomeActive()
    {
        base.BecomeActive();
        AudioController?.PlayIdle();
    }

    public override void BecomeInactive()
    {
        base.BecomeInactive();
        AudioController?.StopIdle();
    }

    public void StartGrind()
    {
        SetEmission(GrindEmissionRate);
        IsGrinding = true;
    }

    public void StopGrind()
    {
        SetEmission(0f);
        IsGrinding = false;
        AudioController?.Finish();
        if (ItemHook != null) ItemHook.ShouldGetNewItem = true;
    }

    protected override void Update()
    {
        if (Touch is { } held && ItemHook is { } hook)
        {
            var rest = hook.RestingPosition;
            hook.Target = rest + (TouchPosition - rest) * DragDamp;
            if (hook.IsTooFar)
            {
                AudioController?.Pluck();
                hook.Snap(held);
                OnTouchEnded(held);
            }
        }
        if (IsGrinding)
        {
            if (m_GrinderBody != null) m_GrinderBody.AddForce(Engine.Random.insideUnitCircle * GrindForce, ForceMode2D.Impulse);
            if (Engine.Random.Range(0, 16) <= 1) PourPortion();
        }
        if (BodyTouch is { } push && m_GrinderBody != null)
        {
            var d = TouchWorldPosition(push) - BodyTouchStartPos;
            if (d.sqrMagnitude > 0f) m_GrinderBody.AddForce(d.normalized * GrindForce * 10f);
        }
        if (Operator is { } op && m_CabBody != null && m_CabBody.velocity.magnitude >= 1.25f
            && (op.IsIdle || op.IsSleeping) && Engine.Random.Range(0, 10) <= 6)
            op.State = MachineOperatorState.Whoa;
    }

    /// <summary>One portion of dirt out of the chute, from the pool (a new one when all are out).</summary>
    public Dirt? PourPortion()
    {
        if (m_DirtSpawnPosition == null) return null;
        Dirt? portion = null;
        while (portion == null && _idlePortions.Count > 0) portion = _idlePortions.Pop();
        portion ??= MakePortion();
        if (portion == null) return null;
        var at = m_DirtSpawnPosition.position;
        var jitter = Engine.Random.insideUnitCircle * PortionSpread;
        portion.Transform.position = new Vector3(at.x + jitter.x, at.y + jitter.y, at.z);
        portion.sceneObject.SetActive(true);
        portion.Initialize(_portionArea, 1f);
        portion.Body.velocity = PourVelocity;
        PortionsPoured++;
        return portion;
    }

    private Dirt? MakePortion()
    {
        if (m_DirtTemplate == null) return null;
        var copy = Instantiate(m_DirtTemplate, Transform, false);
        copy.SetActive(false);
        if (copy.GetComponent<Dirt>() is not { } dirt)
        {
            Debug.LogError("[GrinderController] The dirt template carries no Dirt.");
            Destroy(copy);
            return null;
        }
        dirt.DestroyDelegate = ReturnPortion;
        return dirt;
    }

    private void ReturnPortion(Dirt dirt)
    {
        dirt.sceneObject.SetActive(false);
        _idlePortions.Push(dirt);
    }
}

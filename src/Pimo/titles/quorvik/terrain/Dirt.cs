using Engine;
using Engine.Hosting;
using Engine.Physics2D;
using Engine.Rendering;
using PimoUtils;
using Quorvik.Utils;

namespace Quorvik.Terrain;

/// <summary>
/// One piece of loose dirt: a disc with a body and a circle collider that carries an area of dirt. Its drawn size
/// follows the area it shows; it may carry more than it shows.
/// </summary>
public class Dirt : ScriptComponent, IPooledObject
{
    public const float DefaultAutoDestroyLevel = -15f;

    /// <summary>The colour of loose dirt in the summer look: brown soil.</summary>
    public static readonly Color SummerColour = new(0.545f, 0.353f, 0.169f, 1f);

    /// <summary>The colour of loose dirt in the winter look: white snow.</summary>
    public static readonly Color WinterColour = new(1f, 1f, 1f, 1f);

    public delegate void DirtDelegate(Dirt dirt);

    public Transform? MeshContainer;
    public Transform? Mesh;
    [SerializeField] private float m_DirtValue = 0.022035f;

    public DirtDelegate? DestroyDelegate;
    public SceneObjectPool? Pool;
    public float IgnoreDeformableGroundUntil;
    public DeformableGround? IgnoreDeformableGround;
    public DeformableGround? SourceDeformableGround;
    public DeformableGround? PinToDeformableGround;
    public Vector3 TargetScale;
    public float TargetScaleFrequency;
    public float InitializationTime;

    private CircleCollider2D? _collider;
    private Transform? _transform;
    private Rigidbody2D? _body;
    private bool _handedBack;

    // Where a particle's path is looked along: the layers it meets, less loose dirt's own (worked out once per world).
    private static int s_pathMask;
    private static bool s_pathMaskKnown;
    private static readonly RaycastHit2D[] PathHits = new RaycastHit2D[8];
    private static readonly List<MeshRenderer> StartRenderers = new(8);

    /// <summary>World y below which every particle destroys itself.</summary>
    static Dirt()
    {
        EngineRuntime.RegisterReset(ResetDirtDestroyLevel);
        EngineRuntime.RegisterReset(static () => s_pathMaskKnown = false);
    }

    public static float AutoDestroyLevel { get; private set; } = DefaultAutoDestroyLevel;

    public static void SetDirtDestroyLevel(float level) => AutoDestroyLevel = level;

    public static void ResetDirtDestroyLevel() => AutoDestroyLevel = DefaultAutoDestroyLevel;

    public CircleCollider2D CircleCollider => _collider ??= GetComponent<CircleCollider2D>()!;

    public Transform Transform => _transform ??= transform;

    public Rigidbody2D Body => _body ??= GetComponent<Rigidbody2D>()!;

    SceneObjectPool IPooledObject.SceneObjectPool { set => Pool = value; }

    /// <summary>The dirt area carried; writing it also sizes the disc for that area.</summary>
    public float DirtValue
    {
        get => m_DirtValue;
        set
        {
            m_DirtValue = value;
            Transform.localScale = GetScaleForArea(value);
        }
    }

    public float TimeSinceInitialized => Time.time - InitializationTime;

    /// <summary>
    /// Counts the particle's lives: every <see cref="Initialize"/> begins a new one. A note about the particle (a
    /// destroy queued after a merge) holds for the life it was made in only.
    /// </summary>
    public int Life { get; private set; }

    /// <summary>
    /// The particle is out in the world: made or initialised and not yet handed back by <see cref="Destroy"/>. A
    /// second <see cref="Destroy"/> in the same life does nothing, so no particle goes back to its pool twice.
    /// </summary>
    public bool IsInPlay => !_handedBack;

    /// <summary>The local scale of a disc of area <paramref name="area"/>: its diameter 2√(A/π) across, 3 deep.</summary>
    public static Vector3 GetScaleForArea(float area)
    {
        var d = Diameter(area);
        return new Vector3(d, d, 3f);
    }

    private static float Diameter(float area) => 2f * MathF.Sqrt(area * DeformableGround.OneOverPI);

    public void MenuApplyDirtValue() => DirtValue = m_DirtValue;

    public void ClearDirtValue() => DirtValue = 0f;

    public void Initialize(float area, float initialScale) => Initialize(area, area, initialScale, null);

    /// <summary>
    /// Readies a new or reused particle: solid, dynamic, carrying <paramref name="actualArea"/> and drawn the size
    /// of <paramref name="visualArea"/>; an initial scale other than 1 grows it to that size.
    /// </summary>
    public void Initialize(float visualArea, float actualArea, float initialScale, DeformableGround? source)
    {
        InitializationTime = Time.time;
        Life++;
        _handedBack = false;
        IgnoreDeformableGround = null;
        SourceDeformableGround = source;
        IgnoreDeformableGroundUntil = 0f;
        CircleCollider.isTrigger = false;
        CircleCollider.enabled = true;
        Body.bodyType = RigidbodyType2D.Dynamic;
        PinToDeformableGround = null;
        m_DirtValue = actualArea;
        var d = Diameter(visualArea);
        if (initialScale != 1f)
        {
            TargetScale = new Vector3(d, d, 3f);
            TargetScaleFrequency = 1f;
            Transform.localScale = new Vector3(d * initialScale, d * initialScale, 3f * initialScale);
        }
        else
        {
            TargetScale = Vector3.zero;
            Transform.localScale = new Vector3(d, d, 3f);
        }
    }

    /// <summary>Shrinks the particle away over <paramref name="duration"/> while drawing it into a ground's surface.</summary>
    public void PinAndScale(DeformableGround ground, float duration)
    {
        ScaleDown(duration);
        Body.bodyType = RigidbodyType2D.Kinematic;
        PinToDeformableGround = ground;
    }

    public void ScaleDown(float duration)
    {
        TargetScale = new Vector3(0.01f, 0.01f, 1f);
        TargetScaleFrequency = 1f / duration;
    }

    /// <summary>Hands the particle to its delegate when it has one, else back to its pool, else destroys it.</summary>
    public virtual void Destroy()
    {
        if (_handedBack) return;
        _handedBack = true;
        IgnoreDeformableGround = null;
        SourceDeformableGround = null;
        if (DestroyDelegate is not null)
        {
            DestroyDelegate(this);
            return;
        }
        if (Pool != null) Pool.Destroy(sceneObject);
        else Destroy(sceneObject);
    }

    protected override void Start()
    {
        // With metaballs only the metaball-layer drawing shows, without them only the other one.
        var metaballs = MetaballUtils.UseMetaballs;
        var layer = MetaballUtils.MetaballLayer;
        // A shared list, emptied after: a particle's first time out in a pour makes no array.
        GetComponentsInChildren(true, StartRenderers);
        foreach (var renderer in StartRenderers) renderer.sceneObject.SetActive((renderer.sceneObject.layer == layer) == metaballs);
        StartRenderers.Clear();
    }

    protected override void FixedUpdate() => KeepFromPassingThrough(Time.fixedDeltaTime);

    /// <summary>
    /// A particle is small and may fall fast: were its centre to pass a thin surface (an edge of the road or of a
    /// ground's top) within one step, the solver would push it out on the far side and it would fall on until it
    /// destroys itself, its dirt lost. So a step that would take the centre up to a surface is shortened to end
    /// with the particle touching it; it lands there in the next step.
    /// </summary>
    internal void KeepFromPassingThrough(float dt)
    {
        if (_handedBack || PinToDeformableGround != null || dt <= 0f) return;
        var body = Body;
        var circle = CircleCollider;
        if (body.bodyType != RigidbodyType2D.Dynamic || !circle.enabled || circle.isTrigger) return;
        var scale = Transform.lossyScale;
        var radius = circle.radius * MathF.Max(MathF.Abs(scale.x), MathF.Abs(scale.y));
        var g = Physics2D.gravity * body.gravityScale;
        // The solver moves by the velocity after this step's gravity.
        var move = (body.velocity + g * dt) * dt;
        var length = move.magnitude;
        if (length <= 0.5f * radius) return;
        if (!s_pathMaskKnown)
        {
            s_pathMaskKnown = true;
            s_pathMask = ~(LayerBit("Dirt") | LayerBit("DirtSimple"));
        }
        var mask = Physics2D.GetLayerCollisionMask(sceneObject.layer) & s_pathMask;
        var reach = length + 0.25f * radius;
        var n = Physics2D.RaycastNonAlloc(body.position, move / length, PathHits, reach, mask);
        var nearest = float.PositiveInfinity;
        for (var i = 0; i < n; i++)
        {
            // A collider the centre is inside already (distance 0) is left to the solver, as are triggers.
            var hit = PathHits[i];
            if (hit.distance <= 0f || hit.collider == null || hit.collider.isTrigger || hit.collider == circle) continue;
            nearest = hit.distance;
            break;
        }
        // The shared hits name colliders: left in place, they would hold this world after it is gone.
        Array.Clear(PathHits, 0, n);
        if (nearest >= reach) return;
        var allowed = MathF.Max(nearest - radius, 0f);
        body.velocity = move * (allowed / length / dt) - g * dt;
    }

    private static int LayerBit(string name) => Engine.LayerMask.NameToLayer(name) is var layer and >= 0 ? 1 << layer : 0;

    protected override void Update()
    {
        var t = Transform;
        if (t.position.y < AutoDestroyLevel)
        {
            Destroy();
            return;
        }
        if (TargetScale == Vector3.zero) return;
        var s = Vector3.Lerp(t.localScale, TargetScale, Mathf.Clamp01(Time.deltaTime * TargetScaleFrequency));
        if (Math.Abs(s.x - TargetScale.x) < 0.01f)
        {
            s = TargetScale;
            TargetScale = Vector3.zero;
        }
        t.localScale = s;
        if (PinToDeformableGround == null) return;
        var p = t.position;
        p.y += (PinToDeformableGround.GetSurfaceLevel(p.x) - p.y) * 0.125f;
        t.position = p;
    }
}

/// <summary>Removes every loose dirt particle that touches it.</summary>
public class DirtDestroyer : ScriptComponent
{
    protected override void OnCollisionEnter2D(Collision2D collision) => Take(collision);

    protected override void OnCollisionStay2D(Collision2D collision) => Take(collision);

    private static void Take(Collision2D collision)
    {
        var dirt = collision.sceneObject.GetComponent<Dirt>();
        if (dirt != null) dirt.Destroy();
    }
}

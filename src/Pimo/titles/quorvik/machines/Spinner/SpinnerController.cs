#pragma warning disable CS0649 // settings are written by scene data
using System.Collections;
using Engine;
using Engine.Physics2D;
using Quorvik.Terrain;

namespace Quorvik.Machines.Spinner;

/// <summary>
/// The spinner: a wheel of scoops turning beside a pile of dirt. Dragging round the wheel's centre turns it (a growing
/// brake makes it follow the finger), a tap flicks it clockwise; the pile is topped up when much of it is gone, and a
/// little is added while the wheel turns without carving anything.
/// </summary>
public class SpinnerController : MachineController
{
    public const float FreeDrag = 0.5f;
    public const float GrabDrag = 8f;
    public const float DragResponse = 1.08f;
    public const float GrabResponse = 2f;
    public const float FreeResponse = 0.4f;
    public const float MaxAngularSpeed = 250f;
    public const float FlickImpulse = -50f;

    [SerializeField] private DeformableGround? m_DirtPile;
    [SerializeField] private float m_AddDirtInterval;
    [SerializeField] private float m_MissingDirtThreshold;
    [SerializeField] private Transform? m_AddDirtLocation;
    [SerializeField] private float m_CarvingDecayRate;

    private Spinner? _spinner;

    public DeformableGround? DirtPile { get => m_DirtPile; set => m_DirtPile = value; }

    public float AddDirtInterval { get => m_AddDirtInterval; set => m_AddDirtInterval = value; }

    public float MissingDirtThreshold { get => m_MissingDirtThreshold; set => m_MissingDirtThreshold = value; }

    public Transform? AddDirtLocation { get => m_AddDirtLocation; set => m_AddDirtLocation = value; }

    public float CarvingDecayRate { get => m_CarvingDecayRate; set => m_CarvingDecayRate = value; }

    /// <summary>Recent carving: grows by each carve, decays over time.</summary>
    public float TotalDirtAreaCarved { get; set; }

    public float InitialDirtPileArea { get; private set; }

    public float NextAddDirtCheckTime { get; private set; }

    /// <summary>The wheel angle that follows the finger.</summary>
    public float InitialAngle { get; private set; }

    public float Drag { get; private set; }

    public Spinner? Spinner => _spinner != null ? _spinner : _spinner = GetComponentInChildren<Spinner>(true);

    /// <summary>The finger's angle round the wheel's centre; 0 while no touch is held.</summary>
    public float TouchAngle
    {
        get
        {
            if (!IsGrabbed || Spinner == null) return 0f;
            var c = Spinner.Transform.position;
            var d = TouchPosition - new Vector2(c.x, c.y);
            return 180f + MathF.Atan2(d.y, d.x) * Mathf.Rad2Deg;
        }
    }

    protected override void Reset()
    {
        base.Reset();
        m_CarvingDecayRate = 1f;
    }

    protected override void Start()
    {
        base.Start();
        Drag = FreeDrag;
        StartCoroutine(MeasurePile());
    }

    private IEnumerator MeasurePile()
    {
        NextAddDirtCheckTime = Time.time + m_AddDirtInterval;
        yield return null;
        if (m_DirtPile is { GroundMeshes: not null } pile) InitialDirtPileArea = pile.CalculateTargetTotalArea();
    }

    protected override void FixedUpdate()
    {
        if (Spinner?.Body is not { } wheel) return;
        if (IsGrabbed)
        {
            Drag = Mathf.Clamp((Drag == 0f ? FreeDrag : Drag) * DragResponse, 0f, GrabDrag);
            wheel.angularDrag = Drag;
            var d = Mathf.DeltaAngle(InitialAngle, TouchAngle);
            InitialAngle += 0.8f * d;
            wheel.AddTorque(0.8f * d * GrabResponse, ForceMode2D.Impulse);
        }
        wheel.angularVelocity = Mathf.Clamp(wheel.angularVelocity, -MaxAngularSpeed, MaxAngularSpeed);
    }

    protected override void Update()
    {
        if (Time.time > NextAddDirtCheckTime)
        {
            NextAddDirtCheckTime = Time.time + m_AddDirtInterval;
            CheckPile();
        }
        if (TotalDirtAreaCarved > 0f) TotalDirtAreaCarved -= Time.deltaTime * m_CarvingDecayRate;
    }

    /// <summary>Tops the pile up when much of it is gone, and adds a little while the wheel turns without carving.</summary>
    public void CheckPile()
    {
        if (m_DirtPile is not { GroundMeshes: not null } pile) return;
        var missing = InitialDirtPileArea - pile.CalculateTargetTotalArea();
        var add = missing > m_MissingDirtThreshold ? missing : 0f;
        if (TotalDirtAreaCarved <= 0f && Spinner?.Body is { angularVelocity: < 0f })
        {
            TotalDirtAreaCarved = 2f * m_AddDirtInterval * m_CarvingDecayRate;
            add += 1f;
        }
        if (add > 0f && m_AddDirtLocation != null) pile.AddSurfaceDirt(add, m_AddDirtLocation.position, TopUpWidth(add, pile.LandslideAngle));
    }

    /// <summary>The narrowest the pile's top-up is piled: half a unit.</summary>
    public const float LeastTopUpWidth = 0.5f;

    /// <summary>
    /// How wide a top-up of an area is piled: half a unit at least, and wide enough that the flanks of its parabola stand
    /// no steeper than the pile's landslide angle. Narrower, a unit of dirt stands as a spike three units tall, whose
    /// flanks slump away at once (the slumped dirt leaving the pile) while the next top-up lands on its tip.
    /// </summary>
    public static float TopUpWidth(float area, float landslideAngle)
    {
        // A parabola of area A over a half-width w rises 0.75 A / w and is steepest at its feet: 1.5 A / w².
        var steepest = MathF.Tan(Mathf.Clamp(landslideAngle, 5f, 85f) * Mathf.Deg2Rad);
        return Math.Max(LeastTopUpWidth, 2f * MathF.Sqrt(1.5f * Math.Max(area, 0f) / steepest));
    }

    public override void TouchBegan() => InitialAngle = TouchAngle;

    public override void TouchEnded()
    {
        InitialAngle %= 360f;
        Drag = FreeDrag;
        if (Spinner?.Body is not { } wheel) return;
        wheel.angularDrag = FreeDrag;
        if (Touch is { IsTap: true }) wheel.AddTorque(FlickImpulse, ForceMode2D.Impulse);
    }
}

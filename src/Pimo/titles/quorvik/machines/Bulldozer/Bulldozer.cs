#pragma warning disable CS0649 // settings are written by scene data
using Engine;
using Engine.Particles;
using Engine.Physics2D;
using PimoUtils;
using Quorvik.Utils;

namespace Quorvik.Machines.Bulldozer;

/// <summary>
/// The bulldozer's moving body: it steps toward the target along the track, raises the piles under its blade while it
/// drives forward and passes their overflow along the row; overflow that reaches the last pile spews out there as loose
/// dirt. Piles the blade has passed sink back. The blade tips up when nothing is being pushed.
/// </summary>
public class Bulldozer : ScriptComponent
{
    public const float ForwardSpeed = 0.03f;
    public const float BackwardSpeed = 0.2f;
    public const float MoveResponse = 0.05f;
    public const float ShovelResponse = 0.25f;
    public const float DirtRate = 5f;

    /// <summary>The blade's tilt while it pushes nothing, degrees.</summary>
    public const float RestingTilt = 15f;

    /// <summary>How many piles at the end of the row leak when the overflow reaches it.</summary>
    public const int LeakCount = 7;

    [SerializeField] public PuffEmitter? Smoke_Puffer;
    [SerializeField] public BulldozerDirtSpawner? Dirt_Spawner;
    [SerializeField] public ParticleSystem? Spew_Particles_Metaball;
    [SerializeField] public ParticleSystem? Spew_Particles_Mesh;
    [SerializeField] public Transform? Bulldozer_Shovel;
    [SerializeField] public Transform? Dirt_Raise;
    [SerializeField] public Transform? Dirt_Lower;

    private Rigidbody2D? _body;
    private ParticleSystem? _dust;
    private bool _dustFound;
    private WheelController? _wheels;
    private BulldozerController? _controller;

    /// <summary>The row of piles, left to right, as the dirt floor laid it.</summary>
    public List<DirtPile> DirtPiles { get; } = [];

    /// <summary>The x step of the last physics step; 0 while stopped.</summary>
    public float PreviousMovement { get; private set; }

    /// <summary>The spew's emission rate; above 3 it also spawns loose dirt each frame. It decays by a fifth a frame.</summary>
    public float SpewRate { get; set; }

    /// <summary>The spew system of the look in use.</summary>
    public ParticleSystem? Spew_Particles { get; private set; }

    public Rigidbody2D? Body => _body != null ? _body : _body = GetComponent<Rigidbody2D>();

    /// <summary>The dust under the blade: the first particle system among the children.</summary>
    public ParticleSystem? DirtParticles
    {
        get
        {
            if (_dustFound) return _dust;
            _dustFound = true;
            return _dust = GetComponentInChildren<ParticleSystem>(true);
        }
    }

    public WheelController? Wheels => _wheels != null ? _wheels : _wheels = GetComponentInChildren<WheelController>(true);

    public BulldozerController? Controller => _controller != null ? _controller : _controller = GetComponentInParent<BulldozerController>();

    /// <summary>The most the body moves in a physics step: slow after a forward step or a standstill, fast after a backward one.</summary>
    public float MaxSpeed => PreviousMovement >= 0f ? ForwardSpeed : BackwardSpeed;

    public float Speed => PreviousMovement / MaxSpeed;

    public bool MovingForward => PreviousMovement > 0f;

    public bool MovingBackward => PreviousMovement < 0f;

    public bool Stopped => PreviousMovement == 0f;

    public static float PlowResponse => 2f * Time.deltaTime;

    protected override void Awake()
    {
        var slow = DeviceUtil.IsSlowDevice;
        if (Spew_Particles_Mesh != null) Spew_Particles_Mesh.sceneObject.SetActive(slow);
        if (Spew_Particles_Metaball != null) Spew_Particles_Metaball.sceneObject.SetActive(!slow);
        Spew_Particles = slow ? Spew_Particles_Mesh : Spew_Particles_Metaball;
    }

    protected override void Start()
    {
        SpewRate = -30f;
        if (DirtParticles != null) DirtParticles.emission.rateOverTime = 0f;
    }

    /// <summary>A pile stands under the blade strictly between the two blade markers.</summary>
    public bool BetweenShovel(float x) => Dirt_Lower != null && Dirt_Raise != null && Dirt_Lower.position.x < x && x < Dirt_Raise.position.x;

    /// <summary>One physics step toward the target's x.</summary>
    public void UpdatePosition(float targetX)
    {
        if (Body is not { } body) return;
        var max = MaxSpeed;
        var step = Mathf.Clamp((targetX - body.position.x) * MoveResponse, -max, max);
        if (step > -0.001f && step < 0.001f) step = 0f;
        PreviousMovement = step;
        if (Smoke_Puffer != null) Smoke_Puffer.PuffRate = step > 0f ? 0.45f : step < 0f ? 0.8f : 1.75f;
        Wheels?.MoveWheels(step);
        Controller?.AudioController?.Drive(step);
        body.MovePosition(body.position + new Vector2(step, 0f));
        if (DirtParticles != null) DirtParticles.emission.rateOverTime = Mathf.Lerp(0f, DirtRate, Mathf.Clamp01(step / MaxSpeed));
    }

    /// <summary>A tap's puff: forced, unless the last puff was just now.</summary>
    public void EmitPuff() => Smoke_Puffer?.EmitPuff(true);

    protected override void Update()
    {
        Plow();
        Spew();
        TiltBlade();
    }

    private void Plow()
    {
        var piles = DirtPiles;
        for (var i = 0; i < piles.Count; i++)
        {
            var pile = piles[i];
            var x = pile.transform.position.x;
            if (PreviousMovement > 0f && BetweenShovel(x)) Cascade(i, pile.Plow(Speed * PlowResponse));
            if (Dirt_Lower != null && Dirt_Lower.position.x > x) pile.Lower();
        }
    }

    /// <summary>Passes a pile's overflow along the row, losing two fifths at each pile; at the row's end it spews out.</summary>
    public void Cascade(int from, float excess)
    {
        var piles = DirtPiles;
        for (var j = from; excess > 0f && j < piles.Count; j++)
        {
            if (j > 0) piles[j - 1].Jostle();
            var rest = piles[j].Plow(excess);
            if (j == piles.Count - 1)
            {
                SpewRate += 50f;
                var amount = 1f;
                for (var k = piles.Count - 1; k >= Math.Max(0, piles.Count - LeakCount); k--)
                {
                    piles[k].Leak(amount);
                    amount *= 0.95f;
                }
            }
            rest *= 0.6f;
            excess = rest < 0.01f ? 0f : rest;
        }
    }

    private void Spew()
    {
        if (Spew_Particles != null) Spew_Particles.emission.rateOverTime = Math.Max(0f, SpewRate);
        if (SpewRate > 3f) Dirt_Spawner?.Spawn();
        SpewRate *= 0.8f;
    }

    private void TiltBlade()
    {
        if (Bulldozer_Shovel == null) return;
        var target = RestingTilt;
        if (MovingForward) target = 0f;
        else
        {
            foreach (var pile in DirtPiles)
            {
                if (pile.DeltaHeight > 0.05f && BetweenShovel(pile.transform.position.x))
                {
                    target = 0f;
                    break;
                }
            }
        }
        var angle = MathUtil.WrappedAngle(Bulldozer_Shovel.localEulerAngles.z);
        Bulldozer_Shovel.localRotation = Quaternion.Euler(0f, 0f, angle + (target - angle) * ShovelResponse);
    }
}

/*
 * Contact callbacks drive the snowball, while Update only fades, counts down and retires it. Each
 * contact step turns spin into size, mass, drag and roll volume, and Update damps that volume
 * every frame, so the sound dies away once contact stops feeding it. A hard enough hit goes
 * through the inherited ShrinkAndDie, whose flag lets the burst coroutine start once. Both
 * endings, bursting and falling below the road, deactivate the object rather than destroy it.
 */
using System.Collections;
using Engine;
using Engine.Particles;
using Engine.Physics2D;
using Engine.Rendering;
using PimoAudio;
using Quorvik.Driving;
using Quorvik.Physics;

namespace Quorvik.Misc;

/// <summary>
/// A road object that rolls: it grows while it rolls (up to a scale of 1.5), plays a rolling sound and impact sounds,
/// and bursts into snow when the truck's body hits it faster than 7 units a second, which makes the driver react.
/// </summary>
public class Snowball : RoadObject2D
{
    public const float MinImpactGap = 0.75f;
    public const float RollDamp = 0.95f;
    public const float MaxGrowScale = 1.5f;
    public const float BurstSpeed = 7f;
    public const float FallOutY = -10f;

    private ParticleSystem? m_SnowParticles;
    private Rigidbody2D? m_Body;
    /// <summary>
    /// Set on the first search even when nothing is found, so a snowball without particles doesn't
    /// search its children again.
    /// </summary>
    private bool _found;
    private Particle[] _particles = [];

    public AudioPlayer? RollLoop { get; private set; }

    public float ImpactTimer { get; set; }

    public ParticleSystem? SnowParticles
    {
        get
        {
            if (!_found)
            {
                _found = true;
                m_SnowParticles = GetComponentInChildren<ParticleSystem>(true);
            }
            return m_SnowParticles;
        }
    }

    public Rigidbody2D? Body => m_Body != null ? m_Body : m_Body = GetComponent<Rigidbody2D>();

    protected override void Start()
    {
        base.Start();
        RollLoop = AudioSet?.Play("Roll");
        // The loop starts silent; OnCollisionStay2D raises its volume while the ball rolls in
        // view.
        if (RollLoop != null) RollLoop.Source.volume = 0f;
    }

    protected override void Update()
    {
        if (ImpactTimer > 0f) ImpactTimer -= Time.deltaTime;
        if (RollLoop != null && RollLoop.IsAlive()) RollLoop.Source.volume *= RollDamp;
        if (Transform.position.y < FallOutY)
        {
            sceneObject.SetActive(false);
            enabled = false;
            // Makes a later ShrinkAndDie, such as one from NukeAll, return at once for a ball
            // already put away.
            IsShrinkingAndDying = true;
        }
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        base.OnCollisionEnter2D(collision);
        if (ImpactTimer <= 0f && Renderer is { isVisible: true })
        {
            var player = AudioSet?.Play("Impact");
            var speed = Body is { } body ? body.velocity.magnitude : 0f;
            // At scale 1, a speed of 0.4 gives volume 0.1; from 0.6 upward the cap of 0.15 holds.
            if (player != null) player.Source.volume = Math.Min(speed * Transform.localScale.x * 0.25f, 0.15f);
            ImpactTimer = MinImpactGap;
        }
        if (Touch is not null || !enabled) return;
        // The speed is the other body's own, not the relative one, so a ball rolling into a
        // standing truck doesn't burst.
        if (collision.collider.sceneObject.name == "Body" && collision.collider.attachedRigidbody is { } other && other.velocity.magnitude > BurstSpeed)
        {
            DriverController.Current?.HitHazard();
            if (!IsShrinkingAndDying) ShrinkAndDie();
        }
    }

    protected override void OnCollisionStay2D(Collision2D collision)
    {
        if (Transform.localScale.x > MaxGrowScale || Body is not { } body) return;
        // A spin of 500 gives g = 0.002: scale grows by 0.0013, mass by 0.016 and angular drag by
        // 0.006 in this call.
        var g = Math.Abs(body.angularVelocity) * 0.000004f;
        var s = Transform.localScale;
        Transform.localScale = new Vector3(s.x + g * 0.65f, s.y + g * 0.65f, s.z + g * 0.65f);
        body.mass += g * 8f;
        body.angularDrag += g * 3f;
        if (RollLoop != null && RollLoop.IsAlive() && Renderer is { isVisible: true }) RollLoop.Source.volume += body.velocity.magnitude * 0.003f;
    }

    /// <summary>Bursts: hidden, its snow flying, and put away two seconds later (it is not destroyed).</summary>
    public override IEnumerator ShrinkAndDieAsync()
    {
        if (RollLoop != null && RollLoop.IsAlive()) RollLoop.Source.volume = 0f;
        if (Renderer != null) Renderer.enabled = false;
        if (GetComponent<CircleCollider2D>() is { } circle) circle.enabled = false;
        if (SnowParticles != null) StartCoroutine(PlayParticles(SnowParticles, Vector3.zero));
        AudioSet?.Play("Explode");
        IsShrinkingAndDying = true;
        // The object must stay active meanwhile, because deactivating it would stop this coroutine
        // and cut off the snow.
        for (var waited = 0f; waited < 2f; waited += Time.deltaTime) yield return null;
        sceneObject.SetActive(false);
        enabled = false;
    }

    /// <summary>Plays a particle system and gives the particles it just emitted an extra velocity.</summary>
    public IEnumerator PlayParticles(ParticleSystem system, Vector3 velocity)
    {
        var before = system.particleCount;
        system.Play();
        // Waits a frame so the system can emit before its particles are counted and read.
        yield return null;
        if (velocity == Vector3.zero) yield break;
        if (_particles.Length < system.particleCount) _particles = new Particle[system.particleCount];
        var count = system.GetParticles(_particles);
        // Starts at the earlier count to skip that many particles already in flight.
        for (var i = before; i < count; i++) _particles[i].velocity += velocity;
        system.SetParticles(_particles, count);
    }
}

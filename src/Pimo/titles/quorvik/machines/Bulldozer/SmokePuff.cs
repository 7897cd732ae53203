#pragma warning disable CS0649 // settings are written by scene data
using Engine;
using Random = Engine.Random;

namespace Quorvik.Machines.Bulldozer;

/// <summary>A puff of exhaust smoke: thrown out, it slows to its drift, turns, grows by its curve and is handed back at the end of its life.</summary>
public class SmokePuff : ScriptComponent
{
    public delegate void DestroyDelegate(SmokePuff puff);

    public const float Friction = 0.1f;

    [SerializeField] public Vector2 DriftVelocity;
    [SerializeField] public float Lifetime = 1f;
    [SerializeField] public AnimationCurve? SizeOverLifetime;

    /// <summary>Called when the puff's life is over; the emitter takes it back.</summary>
    public DestroyDelegate? OnLifeOver;

    public Vector2 Velocity { get; set; }

    public float LifeTimer { get; private set; }

    public int RotationDirection { get; private set; } = 1;

    public float RotationSpeed { get; private set; }

    public float Scale
    {
        get => transform.localScale.x;
        set => transform.localScale = new Vector3(value, value, 1f);
    }

    protected override void Awake()
    {
        DriftVelocity *= 0.74f;
        Velocity = DriftVelocity;
    }

    /// <summary>Starts the puff's life, thrown with the emitter's motion on top of a strong drift.</summary>
    public void Emit(Vector2 velocity)
    {
        LifeTimer = 0f;
        Scale = 0f;
        RotationDirection = Random.Range(-5, 5) >= 0 ? 1 : -1;
        RotationSpeed = Random.Range(0.5f, 1.5f);
        Velocity = velocity + 6f * DriftVelocity;
    }

    protected override void Update()
    {
        var gap = Velocity - DriftVelocity;
        Velocity = Vector2.MoveTowards(Velocity, DriftVelocity, Friction * gap.magnitude);
        var t = transform;
        var p = t.position;
        t.position = new Vector3(p.x + Velocity.x, p.y + Velocity.y, p.z);
        var e = t.localEulerAngles;
        t.localEulerAngles = new Vector3(e.x, e.y, e.z + RotationDirection * RotationSpeed);
        LifeTimer += Time.deltaTime;
        if (LifeTimer >= Lifetime)
        {
            OnLifeOver?.Invoke(this);
            return;
        }
        Scale = SizeOverLifetime?.Evaluate(LifeTimer / Lifetime) ?? 1f;
    }
}

using Engine;
using Engine.Particles;
using Engine.Physics2D;

namespace Quorvik.Building;

/// <summary>
/// One dust puff of the building's row: it emits while the rising mask edge crosses the structure at its place,
/// for at least a second after each play.
/// </summary>
public class Cloud : ScriptComponent
{
    public const float EmissionRate = 10f;
    public const float MinimumEmitTime = 1f;

    private ParticleSystem? m_Particles;
    private List<Collider2D>? m_StructureColliders;
    private Transform? m_Transform;

    public virtual ParticleSystem? Particles => m_Particles != null ? m_Particles : m_Particles = GetComponentInChildren<ParticleSystem>(true);

    public List<Collider2D> StructureColliders => m_StructureColliders ??= [];

    public Transform Transform => m_Transform ??= transform;

    public float EmitUntil { get; set; }

    /// <summary>The puff's system holds particles now.</summary>
    public virtual bool HasParticles => Particles is { } p && p.particleCount > 0;

    public bool IsEmitting => Particles is { } p && p.emission.rateOverTimeMultiplier > 0f;

    public virtual void Play()
    {
        SetRate(EmissionRate);
        EmitUntil = Time.time + MinimumEmitTime;
    }

    /// <summary>Stops emitting, but never within a second of the last play.</summary>
    public virtual void Stop()
    {
        if (Time.time > EmitUntil) SetRate(0f);
    }

    /// <summary>Moves to the height, playing when the point there lies inside the structure and stopping otherwise.</summary>
    public virtual void UpdateHeight(float y)
    {
        var p = Transform.position;
        if (p.y == y) return;
        var point = new Vector2(p.x, y);
        var inside = false;
        foreach (var c in StructureColliders)
        {
            if (c != null && c.OverlapPoint(point)) { inside = true; break; }
        }
        if (inside) Play();
        else Stop();
        Transform.position = new Vector3(p.x, y, p.z);
    }

    protected override void Start()
    {
        SetRate(0f);
        Particles?.Play();
    }

    private void SetRate(float rate)
    {
        if (Particles is not { } p) return;
        var emission = p.emission;
        emission.rateOverTimeMultiplier = rate;
    }
}

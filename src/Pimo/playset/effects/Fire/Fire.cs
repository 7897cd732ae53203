#pragma warning disable CS0649 // written by scene data
using Engine;
using Engine.Particles;
using PimoPlayset.Audio;
using PimoPlayset.Core;
using ImplementsAttribute = PimoPlayset.Utils.PropertyAttributes.ImplementsAttribute;

namespace PimoPlayset.Effects.Fire;

/// <summary>
/// A fire as a whole: its size springs toward its resting size (1 when lit, 0 when out), each flame flickers, and
/// lighting, putting out and hits play particles and sounds. One-shot sounds fade with the horizontal distance from a
/// roll-off origin; the crackling loop plays at full loop volume only while lit.
/// </summary>
public class Fire : ScriptComponent
{
    [SerializeField] private bool m_StartEnabled;
    [SerializeField] private float m_Stiffness;
    [SerializeField] private float m_Damping;
    [SerializeField] public float ForceScalar;
    [SerializeField, Implements(typeof(ScriptComponent), typeof(IForceable))] private ScriptComponent? m_Target;
    [SerializeField] private ParticleSystem? m_IgniteParticles;
    [SerializeField] private ParticleSystem? m_SteamParticles;
    [SerializeField] private ParticleSystem?[]? m_ExtinguishedParticles;
    [SerializeField] private SceneObject? m_IgniteAudio;
    [SerializeField] private SceneObject? m_ExtinguishAudio;
    [SerializeField] private MusicOnEnable? m_LoopAudio;
    [SerializeField] private float m_MaxLoopVolume = 1f;
    [SerializeField] private float m_AudioRolloffDistance = 5f;
    [SerializeField] private Vector2 m_AudioRolloffOrigin;

    private float m_RestingScale = 1f;
    private FireFlameDriver[]? m_Flames;
    private Moveable? m_Moveable;
    private bool _lookedBody;

    public bool StartEnabled { get => m_StartEnabled; set => m_StartEnabled = value; }
    public float Stiffness { get => m_Stiffness; set => m_Stiffness = value; }
    public float Damping { get => m_Damping; set => m_Damping = value; }
    public ScriptComponent? Target { get => m_Target; set => m_Target = value; }
    public ParticleSystem? IgniteParticles { get => m_IgniteParticles; set => m_IgniteParticles = value; }
    public ParticleSystem? SteamParticles { get => m_SteamParticles; set => m_SteamParticles = value; }
    public ParticleSystem?[] ExtinguishedParticles { get => m_ExtinguishedParticles ??= []; set => m_ExtinguishedParticles = value; }
    public SceneObject? IgniteAudio { get => m_IgniteAudio; set => m_IgniteAudio = value; }
    public SceneObject? ExtinguishAudio { get => m_ExtinguishAudio; set => m_ExtinguishAudio = value; }
    public MusicOnEnable? LoopAudio { get => m_LoopAudio; set => m_LoopAudio = value; }
    public float MaxLoopVolume { get => m_MaxLoopVolume; set => m_MaxLoopVolume = value; }
    public float AudioRolloffDistance { get => m_AudioRolloffDistance; set => m_AudioRolloffDistance = value; }
    public Vector2 AudioRolloffOrigin { get => m_AudioRolloffOrigin; set => m_AudioRolloffOrigin = value; }

    /// <summary>The size that the spring pulls toward, within [0, 1].</summary>
    public float RestingScale
    {
        get => m_RestingScale;
        set => m_RestingScale = Mathf.Clamp01(value);
    }

    public bool Ignited { get; private set; }

    /// <summary>Scale change per update.</summary>
    public float Velocity { get; set; }

    public Transform Transform => transform;

    /// <summary>The x of the local scale; writing never goes below 0 and keeps z at 1.</summary>
    public float Scale
    {
        get => transform.localScale.x;
        set
        {
            float s = MathF.Max(0f, value);
            transform.localScale = new Vector3(s, s, 1f);
        }
    }

    /// <summary>Every flame on the fire's object and its active descendants, found once.</summary>
    public FireFlameDriver[] Flames => m_Flames ??= GetComponentsInChildren<FireFlameDriver>(false);

    public Moveable? Moveable
    {
        get
        {
            if (_lookedBody) return m_Moveable;
            _lookedBody = true;
            return m_Moveable = GetComponent<Moveable>();
        }
    }

    protected override void OnEnable()
    {
        Ignited = false;
        Velocity = 0f;
        if (m_StartEnabled)
        {
            RestingScale = 1f;
            SetLoopVolume(m_MaxLoopVolume);
            Ignited = true;
        }
        else
        {
            RestingScale = 0f;
            SetLoopVolume(0f);
        }
    }

    /// <summary>One step of the size spring, then of every flame.</summary>
    public void UpdateFire()
    {
        Velocity = Velocity * (1f - m_Damping) + m_Stiffness * (m_RestingScale - Scale);
        Scale += Velocity;
        foreach (var flame in Flames)
        {
            if (flame != null && flame.IsAlive()) flame.UpdateFlame();
        }
    }

    /// <summary>Lights the fire (also when it is lit): it grows from its present size and plays its ignite effects.</summary>
    public void IgniteFire()
    {
        foreach (var flame in Flames)
        {
            if (flame != null && flame.IsAlive() && flame.Rotatable is { } rotatable) rotatable.AngularVelocity = 0f;
        }
        RestingScale = 1f;
        Velocity = 0f;
        if (m_Target is IForceable target && m_Target.IsAlive()) target.ApplyForce(ForceScalar * Vector2.up);
        if (m_IgniteParticles != null) m_IgniteParticles.Play();
        PlayWithRolloff(m_IgniteAudio);
        SetLoopVolume(m_MaxLoopVolume);
        Ignited = true;
    }

    /// <summary>Puts a lit fire out; a fire that is out is left alone, without a sound.</summary>
    public void ExtinguishFire()
    {
        if (!Ignited) return;
        RestingScale = 0f;
        Velocity = 0f;
        foreach (var particles in ExtinguishedParticles)
        {
            if (particles != null) particles.Play();
        }
        PlayWithRolloff(m_ExtinguishAudio);
        SetLoopVolume(0f);
        Ignited = false;
    }

    /// <summary>Something hit the fire: it shrinks by the amount, but stays lit.</summary>
    public void OnCollision(float amount)
    {
        RestingScale = m_RestingScale - amount;
        Velocity = 0f;
    }

    /// <summary>Steam where something hit the fire, with the ignite particles.</summary>
    public void PlaySteamParticles(Vector2 position)
    {
        if (m_SteamParticles == null) return;
        var t = m_SteamParticles.transform;
        t.position = new Vector3(position.x, position.y, t.position.z);
        m_SteamParticles.Play();
        if (m_IgniteParticles != null) m_IgniteParticles.Play();
    }

    /// <summary>Sets the size at once and stops the spring.</summary>
    public void SetScale(float scale)
    {
        Scale = scale;
        Velocity = 0f;
    }

    /// <summary>The volume share of a one-shot sound played at the fire: 1 within the roll-off distance, then 1 ÷ (1 + d²).</summary>
    public float RolloffFactor()
    {
        float x = Moveable != null ? Moveable.Position.x : transform.position.x;
        float d = MathF.Max(0f, MathF.Abs(x - m_AudioRolloffOrigin.x) - m_AudioRolloffDistance);
        return 1f / (1f + d * d);
    }

    private void PlayWithRolloff(SceneObject? sound)
    {
        if (sound == null) return;
        if (AudioUtil.PlayAudio(sound) is { } player) player.Volume *= RolloffFactor();
    }

    private void SetLoopVolume(float volume)
    {
        if (m_LoopAudio != null) m_LoopAudio.Volume = volume;
    }
}

#pragma warning disable CS0649 // written by scene data
using Engine;
using Engine.Hosting;
using PimoAudio;
using PimoPlayset.Core;

namespace PimoPlayset.Audio;

/// <summary>
/// The playset's three sound switches, one each for the sounds on enable (and on a force), the socket sounds and the
/// music: off until a scene runs, and off again with the world. The scene controller sets them together; each may
/// also be set alone.
/// </summary>
public static class PlaysetAudioSwitch
{
    private static bool s_onEnable, s_socket, s_music;

    static PlaysetAudioSwitch() => EngineRuntime.RegisterReset(static () => SetAll(false));

    /// <summary>Whether a sound on enable or on a force may play.</summary>
    public static bool OnEnable { get => s_onEnable; set => s_onEnable = value; }

    /// <summary>Whether a socket's attach and detach sounds may play.</summary>
    public static bool Socket { get => s_socket; set => s_socket = value; }

    /// <summary>Whether the proximity music may play.</summary>
    public static bool Music { get => s_music; set => s_music = value; }

    /// <summary>Sets the three switches at once.</summary>
    public static void SetAll(bool enabled) => s_onEnable = s_socket = s_music = enabled;

    /// <summary>
    /// Quieter with horizontal distance: beyond the rolloff distance from the origin, the volume is divided by
    /// 1 + d² (d the distance past the rolloff).
    /// </summary>
    public static void Attenuate(AudioPlayer? player, float x, Vector2 origin, float rolloffDistance)
    {
        if (player == null) return;
        float d = MathF.Max(0f, MathF.Abs(x - origin.x) - rolloffDistance);
        player.Volume /= 1f + d * d;
    }
}

/// <summary>Plays its sound when enabled, at most once per enabling, while the playset's sound is on.</summary>
public class AudioOnEnable : ScriptComponent
{
    [SerializeField] private SceneObject? m_Audio;
    [SerializeField] private bool m_IsArmed = true;
    [SerializeField] private bool m_StopOnDisable;

    /// <summary>While off, an armed sound on enable does not play when enabled, and stays armed.</summary>
    public static bool IsEnabled
    {
        get => PlaysetAudioSwitch.OnEnable;
        set => PlaysetAudioSwitch.OnEnable = value;
    }

    public SceneObject? Audio { get => m_Audio; set => m_Audio = value; }

    public bool IsArmed { get => m_IsArmed; set => m_IsArmed = value; }

    public bool StopOnDisable { get => m_StopOnDisable; set => m_StopOnDisable = value; }

    public AudioPlayer? AudioPlayer { get; set; }

    protected override void OnEnable() => PlayAudio(m_Audio);

    protected override void OnDisable()
    {
        if (m_StopOnDisable && AudioPlayer != null && AudioPlayer.IsAlive()) AudioPlayer.Stop();
        m_IsArmed = true;
    }

    public void PlayAudio(SceneObject? sound)
    {
        if (!IsEnabled || !m_IsArmed) return;
        m_IsArmed = false;
        AudioPlayer = AudioUtil.PlayAudio(sound);
    }
}

/// <summary>
/// A loop whose volume and pitch follow how fast a body moves or turns, quieter with horizontal distance; it eases
/// toward its targets by a share per frame and never stops by itself.
/// </summary>
public abstract class ControlledAudio : ScriptComponent
{
    [SerializeField] private SceneObject? m_Audio;
    [SerializeField] private Rotatable? m_Rotatable;
    [SerializeField] private float m_MinSpeed;
    [SerializeField] private float m_MaxSpeed = 1f;
    [SerializeField] private float m_MinVolume;
    [SerializeField] private float m_MaxVolume = 1f;
    [SerializeField] private float m_VolumeResponse = 0.3f;
    [SerializeField] private float m_VolumeFalloffDistance;
    [SerializeField] private Vector2 m_VolumeFalloffOrigin;
    [SerializeField] private float m_MinPitch = 1f;
    [SerializeField] private float m_MaxPitch = 1f;
    [SerializeField] private float m_PitchResponse = 0.3f;
    [SerializeField] private AudioPlayer? m_AudioPlayer;
    [SerializeField] private float m_BaseVolume;

    private bool _made;

    public SceneObject? Audio { get => m_Audio; set => m_Audio = value; }

    public Rotatable? Rotatable { get => m_Rotatable; set => m_Rotatable = value; }

    public float MinSpeed { get => m_MinSpeed; set => m_MinSpeed = value; }

    public float MaxSpeed { get => m_MaxSpeed; set => m_MaxSpeed = value; }

    public float MinVolume { get => m_MinVolume; set => m_MinVolume = value; }

    public float MaxVolume { get => m_MaxVolume; set => m_MaxVolume = value; }

    public float MinPitch { get => m_MinPitch; set => m_MinPitch = value; }

    public float MaxPitch { get => m_MaxPitch; set => m_MaxPitch = value; }

    public float VolumeFalloffDistance { get => m_VolumeFalloffDistance; set => m_VolumeFalloffDistance = value; }

    public Vector2 VolumeFalloffOrigin { get => m_VolumeFalloffOrigin; set => m_VolumeFalloffOrigin = value; }

    public float BaseVolume { get => m_BaseVolume; set => m_BaseVolume = value; }

    /// <summary>The loop's player, made on first need (and again when it was destroyed).</summary>
    public AudioPlayer? AudioPlayer
    {
        get
        {
            if (m_AudioPlayer != null && m_AudioPlayer.IsAlive()) return m_AudioPlayer;
            if (!_made) CreateAudioPlayer();
            else
            {
                m_AudioPlayer = AudioUtil.PlayAudio(m_Audio);
                m_BaseVolume = m_AudioPlayer != null ? m_AudioPlayer.Volume : 0f;
            }
            return m_AudioPlayer;
        }
        set => m_AudioPlayer = value;
    }

    protected abstract bool HasBody { get; }

    /// <summary>The horizontal world position the falloff is measured from.</summary>
    protected abstract float FalloffX { get; }

    protected abstract float LinearSpeed { get; }

    public void CreateAudioPlayer()
    {
        m_AudioPlayer = AudioUtil.PlayAudio(m_Audio);
        if (m_AudioPlayer == null) return;
        _made = true;
        m_BaseVolume = m_AudioPlayer.Volume;
        m_AudioPlayer.Source.loop = true;
        m_AudioPlayer.Volume = 0f;
    }

    protected override void Update() => UpdateAudio();

    public void UpdateAudio()
    {
        if (!HasBody || AudioPlayer is not { } player) return;
        float d = MathF.Max(0f, MathF.Abs(FalloffX - m_VolumeFalloffOrigin.x) - m_VolumeFalloffDistance);
        float speed = LinearSpeed + (m_Rotatable != null ? m_Rotatable.LinearVelocity.magnitude : 0f);
        float s = m_MaxSpeed == m_MinSpeed ? 0f : Mathf.Clamp01((speed - m_MinSpeed) / (m_MaxSpeed - m_MinSpeed));
        float targetVolume = m_BaseVolume * Mathf.Lerp(m_MinVolume, m_MaxVolume, s) / (1f + d * d);
        player.Volume += m_VolumeResponse * (targetVolume - player.Volume);
        var source = player.Source;
        source.pitch += m_PitchResponse * (Mathf.Lerp(m_MinPitch, m_MaxPitch, s) - source.pitch);
    }
}

/// <summary>A loop driven by a moving body (and a turning one's rim speed).</summary>
public class MotionControlledAudio : ControlledAudio
{
    [SerializeField] private Moveable? m_Moveable;

    public Moveable? Moveable { get => m_Moveable; set => m_Moveable = value; }

    protected override bool HasBody => m_Moveable != null || Rotatable != null;

    /// <summary>Without a moving body the turning one's place counts, as for a turning loop.</summary>
    protected override float FalloffX => m_Moveable != null ? m_Moveable.Position.x : Rotatable != null ? Rotatable.Position.x : 0f;

    protected override float LinearSpeed => m_Moveable != null ? m_Moveable.Velocity.magnitude : 0f;
}

/// <summary>A loop driven by a turning body's rim speed.</summary>
public class RotationControlledAudio : ControlledAudio
{
    protected override bool HasBody => Rotatable != null;

    protected override float FalloffX => Rotatable != null ? Rotatable.Position.x : 0f;

    protected override float LinearSpeed => 0f;
}

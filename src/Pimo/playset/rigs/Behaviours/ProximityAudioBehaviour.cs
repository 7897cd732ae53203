#pragma warning disable CS0649 // designer data written by scene data
using Engine;
using Engine.Audio;
using PimoAudio;
using PimoPlayset.Audio;
using PimoPlayset.Core;

namespace PimoPlayset.Rigs.Behaviours;

/// <summary>
/// A rig behaviour that plays a sound while it is current, as a proximity sound of the playset's music manager (its
/// loudness follows the body's distance from the middle of the world). Both kinds share the holding and stopping of
/// their player; what they play is their own.
/// </summary>
public abstract class ProximityAudioBehaviourBase : ScriptComponent, IRigBehaviour, IAudioProximityPoint
{
    [SerializeField] private AudioProximityPoint? m_ProximityAudio = new();

    private bool _bodyLooked;
    private bool _poolWhenStopped;

    /// <summary>The player held while the sound plays; none otherwise.</summary>
    public AudioPlayer? AudioPlayer { get; set; }

    /// <summary>The body, rolloff distance, rolloff curve and volume of the sound (one is made when there is none).</summary>
    public AudioProximityPoint ProximityAudio
    {
        get
        {
            m_ProximityAudio ??= new AudioProximityPoint();
            // A point without a body follows the nearest body above the behaviour, looked up once.
            if (m_ProximityAudio.Moveable == null && !_bodyLooked)
            {
                _bodyLooked = true;
                m_ProximityAudio.Moveable = GetComponentInParent<Moveable>(true);
            }
            return m_ProximityAudio;
        }
        set => m_ProximityAudio = value;
    }

    public virtual Moveable? Moveable => ProximityAudio.Moveable;

    public virtual float AudioRolloffDistance => ProximityAudio.AudioRolloffDistance;

    public virtual float Volume { get => ProximityAudio.Volume; set => ProximityAudio.Volume = value; }

    public virtual AnimationCurve RolloffCurve => ProximityAudio.RolloffCurve;

    public virtual float EvaluateVolume(float position) => ProximityAudio.EvaluateVolume(position);

    public virtual void Activate()
    {
        if (AudioPlayer != null && AudioPlayer.IsAlive())
        {
            // A sound that still plays goes on; one that ended starts again.
            if (AudioPlayer.IsPlaying) return;
            AudioPlayer.Play();
            Register(AudioPlayer);
            return;
        }
        AudioPlayer = null;
        Play();
    }

    public virtual void Deactivate() => StopAudio();

    public virtual void UpdateBehaviour() { }

    protected override void OnDisable() => StopAudio();

    /// <summary>Starts this behaviour's sound when it holds no player.</summary>
    protected abstract void Play();

    /// <summary>
    /// Holds the player and registers it with the music manager, with this behaviour as its point (nothing without a
    /// manager). A held player stays out of the pool when its sound ends, so that it can start again.
    /// </summary>
    protected void Register(AudioPlayer player)
    {
        Hold(player);
        if (MusicManager.Instance is { } music) music.PlayMusic(player, this);
    }

    /// <summary>Holds the player, kept out of the pool while held (a player of a scene's own sound is never pooled).</summary>
    protected void Hold(AudioPlayer player)
    {
        if (!ReferenceEquals(AudioPlayer, player)) _poolWhenStopped = !player.DontPool;
        AudioPlayer = player;
        player.DontPool = true;
    }

    /// <summary>Stops the held player, takes it from the music manager, gives it back to the audio manager's pool and forgets it.</summary>
    public void StopAudio()
    {
        var player = AudioPlayer;
        if (player == null) return;
        AudioPlayer = null;
        if (!player.IsAlive()) return;
        player.Stop();
        MusicManager.Instance?.RemoveProximityPoint(this);
        if (!_poolWhenStopped) return;
        player.DontPool = false;
        AudioManager.Instance?.PoolAudioPlayer(player);
    }
}

/// <summary>Plays a fixed sound (a sound object through the music manager, else a clip) while its state is current.</summary>
public class ProximityAudioBehaviour : ProximityAudioBehaviourBase
{
    [SerializeField] private SceneObject? m_AudioSceneObject;
    [SerializeField] private AudioClip? m_AudioClip;
    [SerializeField] private bool m_IsLoop;

    public SceneObject? AudioSceneObject { get => m_AudioSceneObject; set => m_AudioSceneObject = value; }

    public AudioClip? AudioClip { get => m_AudioClip; set => m_AudioClip = value; }

    public bool IsLoop { get => m_IsLoop; set => m_IsLoop = value; }

    /// <summary>True when the behaviour has a sound object, so its clip fields are not used.</summary>
    public static bool DisableAudioClip(ProximityAudioBehaviour? behaviour) => behaviour != null && behaviour.m_AudioSceneObject != null;

    protected override void Play()
    {
        if (m_AudioSceneObject != null)
        {
            // A sound object plays only through the music manager (none while it is switched off).
            if (MusicManager.Instance is { } music && music.PlayMusic(m_AudioSceneObject, this) is { } played)
            {
                Hold(played);
            }
            return;
        }
        if (m_AudioClip == null) return;
        var player = AudioManager.Instance?.Play(m_AudioClip);
        if (player == null) return;
        player.Source.loop = m_IsLoop;
        Register(player);
    }
}

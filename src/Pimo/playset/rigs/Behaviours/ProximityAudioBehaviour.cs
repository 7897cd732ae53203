#pragma warning disable CS0649 // designer data written by scene data
using Engine;
using Engine.Audio;
using PimoAudio;
using PimoPlayset.Audio;
using PimoPlayset.Core;

namespace PimoPlayset.Rigs.Behaviours;

/// <summary>
/// A rig behaviour that plays a sound while it is current, as proximity sound: registered with the playset's music
/// manager, which eases its volume by how far its body stands from the middle of the world. Activation plays it (or
/// restarts the one it holds once that has ended; one still playing is left alone); deactivation and disabling stop
/// it and let the player go.
/// </summary>
/// <remarks>
/// While held, a player stays out of the audio manager's pool when its sound ends by itself, so it is never handed
/// to another sound and can start the same clip again; letting it go pools it (unless it plays a scene's own source,
/// which stays where it belongs).
/// </remarks>
public abstract class RigAudioBehaviour : ScriptComponent, IRigBehaviour, IAudioProximityPoint
{
    [SerializeField] private AudioProximityPoint? m_ProximityAudio;

    private bool _heldWasUnpooled;

    /// <summary>The player held while the sound plays; none when nothing plays.</summary>
    public AudioPlayer? AudioPlayer { get; set; }

    /// <summary>The sound's place and loudness: the one set, else a new one (rolloff 12, eased, volume 1) on the nearest body on this object or above it.</summary>
    public AudioProximityPoint ProximityAudio
    {
        get => m_ProximityAudio ??= new AudioProximityPoint { Moveable = GetComponentInParent<Moveable>() };
        set => m_ProximityAudio = value;
    }

    public virtual Moveable? Moveable => ProximityAudio.Moveable;

    public virtual float AudioRolloffDistance => ProximityAudio.AudioRolloffDistance;

    public virtual float Volume
    {
        get => ProximityAudio.Volume;
        set => ProximityAudio.Volume = value;
    }

    public virtual AnimationCurve RolloffCurve => ProximityAudio.RolloffCurve;

    public virtual float EvaluateVolume(float position) => ProximityAudio.EvaluateVolume(position);

    private bool IsHolding => AudioPlayer != null && AudioPlayer.IsAlive();

    protected override void Reset() => m_ProximityAudio = new AudioProximityPoint { Moveable = GetComponentInParent<Moveable>() };

    public virtual void Activate()
    {
        if (IsHolding)
        {
            var held = AudioPlayer!;
            if (held.IsPlaying) return;
            held.Play();
            MusicManager.Of(this)?.PlayMusic(held, this);
            return;
        }
        AudioPlayer = null;
        Play();
    }

    public virtual void Deactivate() => StopAudio();

    public virtual void UpdateBehaviour() { }

    protected override void OnDisable() => StopAudio();

    /// <summary>Starts the sound afresh (nothing is held).</summary>
    protected abstract void Play();

    /// <summary>Holds a player that started: kept out of the pool while held, looping as asked.</summary>
    protected void Hold(AudioPlayer player, bool? loop)
    {
        AudioPlayer = player;
        _heldWasUnpooled = player.DontPool;
        player.DontPool = true;
        if (loop is { } isLoop) player.Source.loop = isLoop;
    }

    /// <summary>Stops a held player, unregisters it from the music manager, pools it and forgets it.</summary>
    public void StopAudio()
    {
        var player = AudioPlayer;
        AudioPlayer = null;
        if (MusicManager.Of(this) is { } music) music.RemoveProximityPoint(this);
        if (player == null || !player.IsAlive()) return;
        player.Stop();
        player.DontPool = _heldWasUnpooled;
        if (!_heldWasUnpooled) AudioManager.Instance?.PoolAudioPlayer(player);
    }
}

/// <summary>Plays a fixed sound while current: a sound object through the music manager, else a clip (looping or not).</summary>
public class ProximityAudioBehaviour : RigAudioBehaviour
{
    [SerializeField] private SceneObject? m_AudioSceneObject;
    [SerializeField] private AudioClip? m_AudioClip;
    [SerializeField] private bool m_IsLoop;

    /// <summary>A sound object played through the playset's sound lookup; when set, the clip below is not used.</summary>
    public SceneObject? AudioSceneObject { get => m_AudioSceneObject; set => m_AudioSceneObject = value; }

    public AudioClip? AudioClip { get => m_AudioClip; set => m_AudioClip = value; }

    public bool IsLoop { get => m_IsLoop; set => m_IsLoop = value; }

    /// <summary>Whether the behaviour plays a sound object, so that its clip fields do not count.</summary>
    public static bool DisableAudioClip(ProximityAudioBehaviour? behaviour) => behaviour != null && behaviour.m_AudioSceneObject != null;

    protected override void Play()
    {
        if (m_AudioSceneObject != null)
        {
            // Through the music manager only: without one (or with the sound switched off) nothing plays.
            if (MusicManager.Of(this)?.PlayMusic(m_AudioSceneObject, this) is { } music) Hold(music, null);
            return;
        }
        if (m_AudioClip == null || AudioManager.Instance?.Play(m_AudioClip) is not { } player) return;
        Hold(player, m_IsLoop);
        MusicManager.Of(this)?.PlayMusic(player, this);
    }
}

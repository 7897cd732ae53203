#pragma warning disable CS0649 // written by scene data
using System.Collections;
using Engine;
using PimoAudio;
using PimoPlayset.Core;

namespace PimoPlayset.Audio;

/// <summary>A track that reads its curve at the signed position (left and right of the middle differ).</summary>
public interface ISignedAudioProximityPoint;

/// <summary>The loudness curve by distance: full at the point, eased to silence at the rolloff distance.</summary>
public static class AudioRolloff
{
    public static AnimationCurve DefaultCurve() => AnimationCurve.EaseInOut(0f, 1f, 1f, 0f);

    public static float Evaluate(float volume, AnimationCurve? curve, float position, float rolloffDistance)
    {
        if (curve == null) return 0f;
        float u = rolloffDistance != 0f ? position / rolloffDistance : position == 0f ? 0f : float.PositiveInfinity;
        return volume * Mathf.Clamp01(curve.Evaluate(u));
    }
}

/// <summary>A track's place kept as a record by the component that owns it.</summary>
[Serializable]
public class AudioProximityPoint : IAudioProximityPoint
{
    [SerializeField] private Moveable? m_Moveable;
    [SerializeField] private float m_AudioRolloffDistance = 12f;
    [SerializeField] private AnimationCurve m_RolloffCurve = AudioRolloff.DefaultCurve();
    [SerializeField] private float m_Volume = 1f;

    public Moveable? Moveable { get => m_Moveable; set => m_Moveable = value; }

    public float AudioRolloffDistance { get => m_AudioRolloffDistance; set => m_AudioRolloffDistance = value; }

    public AnimationCurve RolloffCurve { get => m_RolloffCurve; set => m_RolloffCurve = value; }

    public float Volume { get => m_Volume; set => m_Volume = Mathf.Clamp01(value); }

    public float EvaluateVolume(float position) => AudioRolloff.Evaluate(m_Volume, m_RolloffCurve, position, m_AudioRolloffDistance);

    public static bool IsValid(IAudioProximityPoint? point) => point != null && point.Moveable != null;
}

/// <summary>
/// The scene's layered music: each registered loop follows a body, its volume eased each frame toward the loudness
/// the body's horizontal distance from the middle gives (under a master volume that fades in and out) and its pitch
/// toward what the body's speed gives.
/// </summary>
public class MusicManager : ScriptComponent
{
    [SerializeField] private float m_StartFadeDuration;
    [SerializeField] private float m_VolumeResponse = 0.5f;
    [SerializeField] private float m_PitchResponse = 0.5f;

    private readonly Dictionary<IAudioProximityPoint, AudioPlayer> m_AudioProximityPoints = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// The manager of the part's scene: the one that woke there last and is not destroyed; else the first active one
    /// in the loaded scenes (then kept in its scene); none without one.
    /// </summary>
    public static MusicManager? Of(object? part) => SceneParts.FindOrFirst<MusicManager>(part);

    /// <summary>The manager of the active scene (else the first active one found, as <see cref="Of"/>).</summary>
    public static MusicManager? Instance => Of(null);

    public static bool IsEnabled
    {
        get => PlaysetAudioSwitch.Music;
        set => PlaysetAudioSwitch.Music = value;
    }

    public float StartFadeDuration { get => m_StartFadeDuration; set => m_StartFadeDuration = value; }

    public float VolumeResponse { get => m_VolumeResponse; set => m_VolumeResponse = value; }

    public float PitchResponse { get => m_PitchResponse; set => m_PitchResponse = value; }

    public float MasterVolume { get; set; }

    public IReadOnlyDictionary<IAudioProximityPoint, AudioPlayer> AudioProximityPoints => m_AudioProximityPoints;

    protected override void Awake() => SceneParts.Join(this);

    protected override void OnDestroy() => SceneParts.Leave(this);

    public AudioPlayer? PlayMusic(SceneObject? sound, IAudioProximityPoint point)
    {
        if (!IsEnabled) return null;
        var player = AudioUtil.PlayAudio(sound);
        PlayMusic(player, point);
        return player;
    }

    public void PlayMusic(AudioPlayer? player, IAudioProximityPoint point)
    {
        if (!IsEnabled || player == null || point == null) return;
        m_AudioProximityPoints[point] = player;
        player.Volume = 0f;
    }

    public void StopMusic(IAudioProximityPoint point)
    {
        if (point == null || !m_AudioProximityPoints.Remove(point, out var player)) return;
        if (player != null && player.IsAlive()) player.Stop();
    }

    public void RemoveProximityPoint(IAudioProximityPoint point)
    {
        if (point != null) m_AudioProximityPoints.Remove(point);
    }

    public void FadeIn() => StartCoroutine(FadeMasterVolume(0f, 1f, m_StartFadeDuration));

    public void FadeOut() => StartCoroutine(FadeMasterVolume(1f, 0f, 0.5f));

    public IEnumerator FadeMasterVolume(float from, float to, float time)
    {
        if (time <= 0f) yield break;
        float t = 0f;
        while (t < time)
        {
            t += Engine.Time.deltaTime;
            MasterVolume = Mathf.Lerp(from, to, Mathf.Clamp01(t / time));
            yield return null;
        }
    }

    protected override void Update() => UpdateTracks();

    /// <summary>One frame of easing every track; a track whose player went inactive leaves (one per frame).</summary>
    public void UpdateTracks()
    {
        IAudioProximityPoint? leaving = null;
        foreach (var (point, player) in m_AudioProximityPoints)
        {
            if (player == null || !player.IsAlive()) continue;
            if (!player.sceneObject.activeInHierarchy) leaving = point;
            float targetVolume = 0f, targetPitch = 1f;
            if (point.Moveable is { } body && body.IsAlive())
            {
                float x = body.Position.x;
                targetVolume = point is ISignedAudioProximityPoint ? point.EvaluateVolume(-x) : point.EvaluateVolume(MathF.Abs(x));
                targetPitch = Mathf.Lerp(1f, 2.5f, Mathf.Clamp01(body.Velocity.magnitude - 0.5f));
            }
            float volume = player.Volume + m_VolumeResponse * (targetVolume - player.Volume);
            player.Volume = Mathf.Clamp(volume, 0f, MasterVolume);
            var source = player.Source;
            source.pitch += m_PitchResponse * (targetPitch - source.pitch);
        }
        if (leaving != null) m_AudioProximityPoints.Remove(leaving);
    }
}

/// <summary>A music loop that plays while its component is enabled, following a body.</summary>
public class MusicOnEnable : ScriptComponent, IAudioProximityPoint, ISignedAudioProximityPoint
{
    [SerializeField] private SceneObject? m_Audio;
    [SerializeField] private Moveable? m_Moveable;
    [SerializeField] private float m_AudioRolloffDistance = 12f;
    [SerializeField] private bool m_AsymmetricCurve;
    [SerializeField] private AnimationCurve m_RolloffCurve = AudioRolloff.DefaultCurve();
    [SerializeField] private float m_Volume = 1f;
    [SerializeField] private bool m_MuteOnDisable;
    [SerializeField] private bool m_PauseOnDisable;

    public SceneObject? Audio { get => m_Audio; set => m_Audio = value; }

    public Moveable? Moveable { get => m_Moveable; set => m_Moveable = value; }

    public float AudioRolloffDistance { get => m_AudioRolloffDistance; set => m_AudioRolloffDistance = value; }

    public bool IsAsymmetricCurve { get => m_AsymmetricCurve; set => m_AsymmetricCurve = value; }

    public AnimationCurve RolloffCurve { get => m_RolloffCurve; set => m_RolloffCurve = value; }

    public float Volume { get => m_Volume; set => m_Volume = Mathf.Clamp01(value); }

    public bool MuteOnDisable { get => m_MuteOnDisable; set => m_MuteOnDisable = value; }

    public bool PauseOnDisable { get => m_PauseOnDisable; set => m_PauseOnDisable = value; }

    public AudioPlayer? AudioPlayer { get; set; }

    private bool HasPlayer => AudioPlayer != null && AudioPlayer.IsAlive();

    public float EvaluateVolume(float position)
    {
        if (!sceneObject.activeInHierarchy && m_MuteOnDisable) return 0f;
        return AudioRolloff.Evaluate(m_Volume, m_RolloffCurve, m_AsymmetricCurve ? position : MathF.Abs(position), m_AudioRolloffDistance);
    }

    protected override void OnEnable()
    {
        if (MusicManager.IsEnabled) PlayAudio(m_Audio);
        else StartCoroutine(PlayAudioWhenReady());
    }

    protected override void OnDisable() => StopAudio();

    protected override void OnDestroy()
    {
        if (MusicManager.Of(this) is { } manager) manager.StopMusic(this);
    }

    public IEnumerator PlayAudioWhenReady()
    {
        while (!MusicManager.IsEnabled)
        {
            yield return null;
            if (!isActiveAndEnabled) yield break;
        }
        PlayAudio(m_Audio);
    }

    public void PlayAudio(SceneObject? sound)
    {
        if (!HasPlayer)
        {
            AudioPlayer = MusicManager.Of(this)?.PlayMusic(sound, this);
            return;
        }
        if (m_MuteOnDisable) AudioPlayer!.Volume = 1f;
        if (m_PauseOnDisable) AudioPlayer!.Source.UnPause();
    }

    public void StopAudio()
    {
        if (!HasPlayer) return;
        if (m_MuteOnDisable) AudioPlayer!.Volume = 0f;
        if (m_PauseOnDisable) AudioPlayer!.Source.Pause();
        if (m_MuteOnDisable || m_PauseOnDisable) return;
        MusicManager.Of(this)?.StopMusic(this);
        AudioPlayer = null;
    }
}

using Engine;
using Engine.Audio;

namespace PimoAudio;

/// <summary>
/// Wraps one audio source. Once played it watches the source each frame; on the first frame the source is no
/// longer playing it calls <see cref="PlaybackCompleteDelegate"/> and goes back to the manager's pool (unless
/// <see cref="DontPool"/> is set). <see cref="Stop"/> ends the sound without either.
/// </summary>
public class AudioPlayer : ScriptComponent
{
    public delegate void Delegate(AudioPlayer player);

    private AudioSource? m_Source;
    private Transform? m_Transform;
    private Coroutine? m_Fade;

    /// <summary>When set, the player never goes back to the pool: it stays where it is after its sound ends.</summary>
    public bool DontPool;

    /// <summary>Called once when the sound ends by itself (not after <see cref="Stop"/>).</summary>
    public Delegate? PlaybackCompleteDelegate;

    /// <summary>Mirrors the app's paused state; while set, the end of a sound is not looked for.</summary>
    public bool ApplicationIsPaused;

    /// <summary>Armed by <see cref="Play"/>; while armed, the end of the sound is watched for.</summary>
    public bool PlaybackCompleteEnabled;

    /// <summary>The wrapped source: the one on this object, added (not playing on wake) when there is none.</summary>
    public AudioSource Source
    {
        get
        {
            if (m_Source != null) return m_Source;
            m_Source = GetComponent<AudioSource>();
            if (m_Source == null)
            {
                m_Source = sceneObject.AddComponent<AudioSource>();
                m_Source.playOnAwake = false;
            }
            return m_Source;
        }
    }

    /// <summary>The player wraps this source from now on (a scene's own source played through the manager).</summary>
    internal void UseSource(AudioSource source) => m_Source = source;

    public Transform Transform => m_Transform ??= transform;

    public bool IsPlaying => Source.isPlaying;

    public float Volume
    {
        get => Source.volume;
        set => Source.volume = value;
    }

    /// <summary>Stops a running fade, plays the source and arms the watch for its end.</summary>
    public void Play()
    {
        StopFade();
        Source.Play();
        PlaybackCompleteEnabled = true;
    }

    /// <summary>Stops a playing source and disarms the watch: no completion call, and the player is not pooled.</summary>
    public void Stop()
    {
        if (!Source.isPlaying) return;
        Source.Stop();
        PlaybackCompleteEnabled = false;
    }

    /// <summary>
    /// Fades the source's volume from <paramref name="from"/> (below 0: the current volume) to <paramref name="to"/>
    /// and then calls <paramref name="completion"/> with this player. A new fade or <see cref="Play"/> stops the
    /// running one without its completion. Nothing happens while the player's object is inactive.
    /// </summary>
    public void FadeVolume(float from, float to, float duration, Delegate? completion)
    {
        if (!sceneObject.activeInHierarchy) return;
        var parameters = new VolumeFadeParameters
        {
            From = from >= 0 ? from : Volume,
            To = to,
            Duration = duration,
            Completion = completion,
        };
        StopFade();
        m_Fade = StartCoroutine(RunFadeVolume(parameters));
    }

    private System.Collections.IEnumerator RunFadeVolume(VolumeFadeParameters p) =>
        VolumeFade.Run(p, v => Source.volume = v, () =>
        {
            m_Fade = null;
            p.Completion?.Invoke(this);
        });

    private void StopFade()
    {
        if (m_Fade == null) return;
        StopCoroutine(m_Fade);
        m_Fade = null;
    }

    /// <summary>Stops the source and gives it the settings of a fresh one: no clip, no loop, centred, pitch and volume 1.</summary>
    public void ResetAudioSource()
    {
        Stop();
        var s = Source;
        s.clip = null;
        s.playOnAwake = false;
        s.loop = false;
        s.panStereo = 0;
        s.pitch = 1;
        s.spatialBlend = 0;
        s.volume = 1;
    }

    protected override void Update()
    {
        if (ApplicationIsPaused || !PlaybackCompleteEnabled || Source.isPlaying) return;
        PlaybackCompleteEnabled = false;
        OnPlaybackComplete();
    }

    protected override void OnApplicationPause(bool pauseStatus) => ApplicationIsPaused = pauseStatus;

    /// <summary>The sound has ended: tells the delegate, then cleans up.</summary>
    public virtual void OnPlaybackComplete()
    {
        PlaybackCompleteDelegate?.Invoke(this);
        Cleanup();
    }

    /// <summary>
    /// Stops the player's routines (a running fade ends without its completion); then, unless the player is not
    /// pooled, hands it back to the pool, or destroys it when the app is quitting and there is no manager.
    /// </summary>
    public void Cleanup()
    {
        StopAllCoroutines();
        m_Fade = null;
        if (DontPool) return;
        var manager = AudioManager.Instance;
        if (manager != null) manager.PoolAudioPlayer(this);
        else Destroy(sceneObject);
    }
}

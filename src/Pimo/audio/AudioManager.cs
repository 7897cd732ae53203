using Engine;
using Engine.Audio;
using Engine.Hosting;
using Engine.Scenes;

namespace PimoAudio;

public enum AudioManagerState
{
    Unknown = 0,
    Quit = 1,
}

/// <summary>
/// Plays every sound of the app. One manager lives on the persistent object "AudioManager"; idle players wait,
/// inactive, under its "AudioPlayerPool" child and are reused. <see cref="Volume"/> is the listener volume, the
/// output volume of the whole app, and can be faded.
/// </summary>
public sealed class AudioManager : ScriptComponent
{
    private static AudioManager? s_instance;
    private static AudioManagerState s_state;

    static AudioManager() => EngineRuntime.RegisterReset(Forget);

    private Transform? m_AudioPlayerPool;
    private Transform? m_Transform;
    private Coroutine? m_Fade;

    /// <summary><see cref="AudioManagerState.Quit"/> once the app has begun to quit.</summary>
    public static AudioManagerState State
    {
        get => Application.isQuitting ? AudioManagerState.Quit : s_state;
        set
        {
            s_state = value;
        }
    }

    /// <summary>
    /// The manager: the one cached, else the first found in the loaded scenes, else a new one on a new persistent
    /// object "AudioManager". None once the app has begun to quit; nothing is made then.
    /// </summary>
    public static AudioManager? Instance
    {
        get
        {
            if (State == AudioManagerState.Quit) return null;
            if (s_instance != null) return s_instance;
            s_instance = FindObjectOfType<AudioManager>();
            if (s_instance != null) return s_instance;
            var o = new SceneObject("AudioManager");
            // The new manager's wake-up asks for the instance again and finds itself in the scene.
            s_instance = o.AddComponent<AudioManager>();
            o.name = "AudioManager";
            DontDestroyOnLoad(o);
            return s_instance;
        }
    }

    [StartupHook(StartupGroup.AfterFirstScene)]
    public static void InitializeOnLoad() => _ = Instance;

    /// <summary>The listener volume: the output volume of everything the app plays.</summary>
    public float Volume
    {
        get => AudioListener.volume;
        set => AudioListener.volume = value;
    }

    public Transform Transform => m_Transform ??= transform;

    /// <summary>The inactive object under the manager where idle players wait; made on first use.</summary>
    public Transform AudioPlayerPool
    {
        get
        {
            if (m_AudioPlayerPool != null) return m_AudioPlayerPool;
            var pool = new SceneObject("AudioPlayerPool");
            m_AudioPlayerPool = pool.transform;
            Parent(m_AudioPlayerPool, Transform);
            pool.SetActive(false);
            return m_AudioPlayerPool;
        }
    }

    protected override void Awake()
    {
        if (Instance != this)
        {
            Destroy(sceneObject);
            return;
        }
        if (GetComponent<AudioListener>() == null && AudioManagerSettings.Instance.ShouldCreateAudioListener)
            sceneObject.AddComponent<AudioListener>();
    }

    protected override void OnApplicationQuit() => State = AudioManagerState.Quit;

    public AudioPlayer? Play(AudioClip? audioClip) => Play(audioClip, (Transform?)null);

    /// <summary>
    /// Plays the clip through an idle player from the pool (a new "AudioPlayer" when the pool is empty), placed
    /// under <paramref name="parent"/> (under the manager when none). Callers set loop, pitch and volume on the
    /// player's <see cref="AudioPlayer.Source"/> afterwards. None when there is no clip.
    /// </summary>
    public AudioPlayer? Play(AudioClip? audioClip, Transform? parent)
    {
        if (audioClip == null) return null;
        var pool = AudioPlayerPool;
        AudioPlayer? player = pool.childCount > 0 ? pool.GetChild(0).GetComponent<AudioPlayer>() : null;
        if (player == null)
        {
            var o = new SceneObject("AudioPlayer");
            o.transform.SetParent(pool, false);
            player = o.AddComponent<AudioPlayer>();
        }
        Parent(player.Transform, parent ?? Transform);
        var source = player.Source;
        source.clip = audioClip;
        source.time = 0;
        player.Play();
        return player;
    }

    /// <summary>
    /// Plays a source of a scene through a player on the source's own object, never pooled, keeping the source's
    /// clip and settings. With a parent the object moves under it; without one it stays where it is, in its own
    /// scene, so it goes when its scene does. None when there is no source or it has no clip.
    /// </summary>
    public AudioPlayer? Play(AudioSource? audioSource, Transform? parent)
    {
        if (audioSource == null || audioSource.clip == null) return null;
        var player = Prepare(audioSource, parent)!;
        player.Play();
        return player;
    }

    /// <summary>
    /// Readies a scene's own source to be played later through <see cref="Play(AudioSource?, Transform?)"/>: the
    /// same player on its object, never pooled, under <paramref name="parent"/> when one is given, but silent.
    /// None when there is no source.
    /// </summary>
    public AudioPlayer? Prepare(AudioSource? audioSource, Transform? parent)
    {
        if (audioSource == null) return null;
        var player = audioSource.GetComponent<AudioPlayer>();
        if (player == null)
        {
            player = audioSource.sceneObject.AddComponent<AudioPlayer>();
            player.UseSource(audioSource);
        }
        if (parent != null) Parent(player.Transform, parent);
        player.DontPool = true;
        return player;
    }

    /// <summary>Resets the player's source and puts the player back in the pool, forgetting its completion delegate.</summary>
    public void PoolAudioPlayer(AudioPlayer? player)
    {
        if (player == null) return;
        player.ResetAudioSource();
        // A delegate left on a pooled player would fire again at the end of whatever sound it plays next.
        player.PlaybackCompleteDelegate = null;
        Parent(player.Transform, AudioPlayerPool);
    }

    /// <summary>
    /// Fades the listener volume from <paramref name="from"/> (below 0: the current volume) to <paramref name="to"/>,
    /// counting frames at the target frame rate; a new fade stops the running one without its completion, which is
    /// called with no player.
    /// </summary>
    public void FadeVolume(float from, float to, float duration, AudioPlayer.Delegate? completion)
    {
        var parameters = new VolumeFadeParameters
        {
            From = from >= 0 ? from : Volume,
            To = to,
            Duration = duration,
            Completion = completion,
        };
        if (m_Fade != null) StopCoroutine(m_Fade);
        m_Fade = null;
        m_Fade = StartCoroutine(RunFadeVolume(parameters));
    }

    public void FadeIn(float duration) => FadeVolume(0, 1, duration, null);

    /// <summary>From the current volume to silence in half a second.</summary>
    public void FadeOut() => FadeVolume(-1, 0, 0.5f, null);

    private System.Collections.IEnumerator RunFadeVolume(VolumeFadeParameters p) =>
        VolumeFade.Run(p, v => Volume = v, () =>
        {
            m_Fade = null;
            p.Completion?.Invoke(null!);
        });

    /// <summary>Puts <paramref name="child"/> under <paramref name="parent"/> at its origin, unturned and at unit scale.</summary>
    private static void Parent(Transform child, Transform parent)
    {
        child.SetParent(parent, false);
        child.localPosition = Vector3.zero;
        child.localRotation = Quaternion.identity;
        child.localScale = Vector3.one;
    }

    /// <summary>A fresh world has no manager and the state is unknown again.</summary>
    private static void Forget()
    {
        s_instance = null;
        s_state = AudioManagerState.Unknown;
    }
}

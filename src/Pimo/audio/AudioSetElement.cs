using Engine;
using Engine.Audio;

namespace PimoAudio;

/// <summary>Where an element's clip, loop and volume come from.</summary>
public enum AudioSetElementType
{
    AudioClip = 0,
    AudioSource = 1,
}

public enum AudioSetElementPlaybackMode
{
    PlayOnce = 0,
    Loop = 1,
}

/// <summary>
/// One named sound of a sound set: a clip played once or looped through players that stay under this object,
/// never pooled and reused only here. At most <see cref="MaxChannels"/> of them sound at once: when all are busy
/// and the limit is reached, the oldest is cut off and started again.
/// </summary>
public sealed class AudioSetElement : ScriptComponent
{
    [SerializeField] public AudioClip? AudioClip;

    /// <summary>Optional template: when set, each new channel is a copy of its object.</summary>
    [SerializeField] public AudioSource? AudioSource;

    [SerializeField] public bool Loop;

    /// <summary>How many players of this element may sound at once; below 1 counts as 1.</summary>
    [SerializeField] public int MaxChannels = 1;

    [SerializeField] public AudioSetElementType Type;
    [SerializeField] public bool UseSourceClip;
    [SerializeField] public bool UseSourceLoop;
    [SerializeField] public bool UseSourceVolume;
    [SerializeField] public float Volume = 1;

    private List<AudioPlayer>? m_AudioPlayers;
    private Transform? m_Transform;

    /// <summary>Raised with the player after every successful <see cref="Play"/>.</summary>
    public event Action<AudioPlayer>? DidPlay;

    /// <summary>This element's players, from the least to the most recently started.</summary>
    public List<AudioPlayer> AudioPlayers => m_AudioPlayers ??= new List<AudioPlayer>();

    public Transform Transform => m_Transform ??= transform;

    public bool IsSourceType => Type == AudioSetElementType.AudioSource;

    public AudioClip? PlaybackClip
    {
        get => IsSourceType && UseSourceClip ? (AudioSource != null ? AudioSource.clip : null) : AudioClip;
        set => AudioClip = value;
    }

    public AudioSetElementPlaybackMode PlaybackMode
    {
        get
        {
            bool loop = IsSourceType && UseSourceLoop ? AudioSource != null && AudioSource.loop : Loop;
            return loop ? AudioSetElementPlaybackMode.Loop : AudioSetElementPlaybackMode.PlayOnce;
        }
        set => Loop = value == AudioSetElementPlaybackMode.Loop;
    }

    public float PlaybackVolume
    {
        get => IsSourceType && UseSourceVolume ? (AudioSource != null ? AudioSource.volume : 1) : Volume;
        set => Volume = value;
    }

    public bool IsPlaying
    {
        get
        {
            foreach (var player in AudioPlayers)
                if (player.IsPlaying) return true;
            return false;
        }
    }

    protected override void Awake()
    {
        if (GetComponents<AudioSetElement>().Length > 1 && GetComponent<AudioSetElementCollection>() == null)
            sceneObject.AddComponent<AudioSetElementCollection>();
    }

    /// <summary>
    /// Makes the element's channels, silent, as it loads: the first time it sounds (a scoop, a dump) then costs a
    /// frame of play no new object. An element without a clip gets none until it plays.
    /// </summary>
    protected override void Start()
    {
        var manager = AudioManager.Instance;
        if (manager == null || PlaybackClip == null) return;
        var players = AudioPlayers;
        int channels = Math.Max(1, MaxChannels);
        if (players.Capacity < channels) players.Capacity = channels;
        while (players.Count < channels)
        {
            var player = manager.Prepare(NewChannel(), Transform);
            if (player == null) return;
            player.DontPool = true;
            player.Source.PrepareVoice();
            // The prepared ones go first: they are the oldest stopped players, the next to be used.
            players.Insert(0, player);
        }
    }

    /// <summary>Plays through a stopped player of this element, the oldest one when all channels are busy, or a new channel.</summary>
    public AudioPlayer? Play()
    {
        var manager = AudioManager.Instance;
        var clip = PlaybackClip;
        if (manager == null || clip == null) return null;
        var player = ChoosePlayer();
        if (player != null)
        {
            SetPlayback(player.Source, clip);
            player.Play();
        }
        else
        {
            var source = NewChannel();
            SetPlayback(source, clip);
            player = manager.Play(source, Transform);
            if (player == null) return null;
        }
        player.DontPool = true;
        AudioPlayers.Add(player);
        DidPlay?.Invoke(player);
        return player;
    }

    /// <summary>Plays and fades the player in from silence to <see cref="Volume"/>.</summary>
    public AudioPlayer? FadeIn(float duration)
    {
        var player = Play();
        player?.FadeVolume(0, Volume, duration, null);
        return player;
    }

    /// <summary>Fades every playing player of this element out and stops each when its fade ends.</summary>
    public void FadeOut(float duration)
    {
        foreach (var player in AudioPlayers)
            if (player.IsPlaying)
                player.FadeVolume(-1, 0, duration, StopPlayer);
    }

    public void Stop()
    {
        foreach (var player in AudioPlayers) player.Stop();
    }

    public void ReplaceSourceAudioClip(AudioSource source, AudioClip? clip) => source.clip = clip;

    public void ReplaceSourceLoop(AudioSource source, AudioSetElementPlaybackMode mode) => source.loop = mode == AudioSetElementPlaybackMode.Loop;

    public void ReplaceSourceVolume(AudioSource source, float volume) => source.volume = volume;

    private static void StopPlayer(AudioPlayer player) => player.Stop();

    private void SetPlayback(AudioSource source, AudioClip clip)
    {
        ReplaceSourceAudioClip(source, clip);
        ReplaceSourceLoop(source, PlaybackMode);
        ReplaceSourceVolume(source, PlaybackVolume);
    }

    /// <summary>
    /// The oldest stopped player; else, with every channel in use, the oldest player (with a warning). The chosen
    /// one is stopped and taken out of the list, to go back in as the newest.
    /// </summary>
    private AudioPlayer? ChoosePlayer()
    {
        var players = AudioPlayers;
        int index = players.FindIndex(p => !p.IsPlaying);
        if (index < 0 && players.Count >= Math.Max(1, MaxChannels))
        {
            index = 0;
            Debug.LogWarning($"Exceeding MaxChannels for AudioSetElement: {this}. Max Channels: {MaxChannels}. AudioPlayers: {players.Count + 1}", this);
        }
        if (index < 0) return null;
        var chosen = players[index];
        chosen.Stop();
        players.RemoveAt(index);
        return chosen;
    }

    /// <summary>A new channel: a copy of the template's object, or a new object named like this one with a source of its own.</summary>
    private AudioSource NewChannel()
    {
        if (AudioSource != null)
        {
            // A template is often kept inactive so that it never sounds itself; its copies must be active to play.
            var copy = Instantiate(AudioSource.sceneObject);
            copy.SetActive(true);
            return copy.GetComponent<AudioSource>()!;
        }
        var o = new SceneObject(name);
        var source = o.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = AudioClip;
        source.loop = Loop;
        source.volume = Volume;
        return source;
    }
}

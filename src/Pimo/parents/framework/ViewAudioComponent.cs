using Engine;
using Engine.Audio;
using PimoAudio;

namespace PimoParents;

/// <summary>
/// A view's sound: played through the audio manager when the view appears (as it begins to, or once it has, as
/// <see cref="AudioStartType"/> says), faded in, and faded out as the view begins to leave.
/// </summary>
public sealed class ViewAudioComponent : ScriptComponent
{
    /// <summary>When the sound starts.</summary>
    public enum StartType
    {
        /// <summary>As the view begins to appear.</summary>
        WillViewAppear = 0,

        /// <summary>Once the view has appeared.</summary>
        DidViewAppear = 1,
    }

    public const float FadeInSeconds = 1f;
    public const float FadeOutSeconds = 0.5f;

    [SerializeField] private AudioClip? m_AudioClip;
    [SerializeField] private bool m_Loop = true;
    [SerializeField] private bool m_FadeIn = true;
    [SerializeField] private float m_Volume = 1f;
    [SerializeField] private StartType m_AudioStartType = StartType.DidViewAppear;

    private ViewListener? m_ViewListener;

    public AudioClip? AudioClip
    {
        get => m_AudioClip;
        set => m_AudioClip = value;
    }

    public bool Loop
    {
        get => m_Loop;
        set => m_Loop = value;
    }

    public bool FadeIn
    {
        get => m_FadeIn;
        set => m_FadeIn = value;
    }

    public float Volume
    {
        get => m_Volume;
        set => m_Volume = value;
    }

    public StartType AudioStartType
    {
        get => m_AudioStartType;
        set => m_AudioStartType = value;
    }

    /// <summary>The player while the sound plays.</summary>
    public AudioPlayer? AudioPlayer { get; private set; }

    protected override void Awake()
    {
        m_ViewListener = ViewListener.On(this);
        m_ViewListener.ViewWillAppearImpl = OnViewWillAppear;
        m_ViewListener.ViewDidAppearImpl = OnViewDidAppear;
        m_ViewListener.ViewWillDisappearImpl = OnViewWillDisappear;
    }

    private void OnViewWillAppear(View view, bool animated)
    {
        if (m_AudioStartType == StartType.WillViewAppear) Play();
    }

    private void OnViewDidAppear(View view, bool animated)
    {
        if (m_AudioStartType == StartType.DidViewAppear) Play();
    }

    private void OnViewWillDisappear(View view, bool animated)
    {
        if (AudioPlayer == null) return;
        AudioPlayer.FadeVolume(-1f, 0f, FadeOutSeconds, player =>
        {
            player.Stop();
            if (ReferenceEquals(AudioPlayer, player)) AudioPlayer = null;
        });
    }

    private void Play()
    {
        if (AudioManager.Instance is not { } manager || m_AudioClip == null) return;
        if (AudioPlayer == null)
        {
            AudioPlayer = manager.Play(m_AudioClip);
            if (AudioPlayer == null) return;
            AudioPlayer.Source.loop = m_Loop;
        }
        if (m_FadeIn) AudioPlayer.FadeVolume(0f, m_Volume, FadeInSeconds, null);
        else AudioPlayer.Volume = m_Volume;
    }

    protected override void OnDestroy()
    {
        if (AudioPlayer != null && AudioPlayer.IsPlaying) AudioPlayer.Stop();
        AudioPlayer = null;
    }
}

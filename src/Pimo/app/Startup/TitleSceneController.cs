using System.Collections;
using Engine;
using Engine.Audio;
using PimoApp.Content;
using PimoApp.Project;
using PimoAudio;
using PimoNavigation;
using PimoTouch;
using PimoUtils;
using PimoVersionUtil;

namespace PimoApp;

/// <summary>
/// The title screen: loops its music while it is shown, carries the hidden version banner, and opens the title
/// through the project navigator when its start button is tapped.
/// </summary>
public class TitleSceneController : BaseSceneController
{
    [SerializeField] private AudioClip? m_Music;
    [SerializeField] private TitleSceneTouchAreaObserver? m_StartButton;
    [SerializeField] private ContentInfo? m_ContentInfo;

    private VersionDisplayUtil? m_VersionDisplay;

    public AudioClip? Music
    {
        get => m_Music;
        set => m_Music = value;
    }

    public AudioPlayer? MusicPlayer { get; private set; }

    public TitleSceneTouchAreaObserver? StartButton
    {
        get
        {
            if (m_StartButton != null) return m_StartButton;
            foreach (var button in GetComponentsInChildren<TitleSceneTouchAreaObserver>(true))
            {
                if (button.ButtonType != TitleSceneTouchAreaObserver.ButtonTypes.Start) continue;
                return m_StartButton = button;
            }
            return null;
        }
        set => m_StartButton = value;
    }

    public ContentInfo? ContentInfo
    {
        get => m_ContentInfo;
        set => m_ContentInfo = value;
    }

    public VersionDisplayUtil? VersionDisplay => m_VersionDisplay;

    protected override void Start()
    {
        base.Start();
        m_VersionDisplay = GetComponent<VersionDisplayUtil>() ?? sceneObject.AddComponent<VersionDisplayUtil>();
    }

    public override void OnSceneWillTransitionOut(SceneController? sceneController, SceneTransition? transition) =>
        base.OnSceneWillTransitionOut(sceneController, transition);

    public override void OnSceneDidTransitionOut(SceneController? sceneController, SceneTransition? transition) =>
        base.OnSceneDidTransitionOut(sceneController, transition);

    public override void OnSceneWillTransitionIn(SceneController? sceneController, SceneTransition? transition)
    {
        base.OnSceneWillTransitionIn(sceneController, transition);
        StartCoroutine(StartMusicNextFrame());
    }

    private IEnumerator StartMusicNextFrame()
    {
        yield return null;
        StartMusic();
    }

    /// <summary>Stops the music while a web view covers the screen.</summary>
    public void OnWebViewWillAppear() => StopMusic();

    public void OnWebViewDidDisappear() => StartMusic();

    public void StartMusic()
    {
        var manager = AudioManager.Instance;
        if (m_Music == null)
        {
            // Without music nothing would bring back the master volume that a touch on the intro faded out.
            manager?.FadeVolume(-1f, 1f, 1f, null);
            return;
        }
        if (MusicPlayer == null && manager != null)
        {
            var holder = new SceneObject("TitleMusic");
            holder.transform.SetParent(transform, false);
            MusicPlayer = manager.Play(m_Music, holder.transform);
            if (MusicPlayer != null)
            {
                MusicPlayer.DontPool = true;
                MusicPlayer.Source.loop = true;
            }
        }
        if (MusicPlayer == null) return;
        MusicPlayer.Play();
        FadeMasterVolumeIn(1f);
    }

    public void StopMusic()
    {
        if (AudioManager.Instance is not { } manager || MusicPlayer == null) return;
        MusicPlayer.Stop();
        manager.Volume = 0f;
        MusicPlayer.Source.time = 0f;
    }

    /// <summary>The start button's tap: while no navigation runs, switches the touch areas off, bounces the button and goes on.</summary>
    public virtual void OnTouchStartButton(TouchArea touchArea, PimoTouch.Touch touch)
    {
        if (SceneNavigator.Instance is not { IsReady: true }) return;
        DisableAllTouchAreas();
        if (touchArea.GetComponent<PulseScaleBehaviour>() is { } pulse) pulse.enabled = false;
        if (touchArea.GetComponent<BounceScaleBehaviour>() is { } bounce)
        {
            bounce.enabled = true;
            bounce.Trigger();
        }
        StopMusicAndNavigateToNextScene();
    }

    /// <summary>Fades the music out, then opens the title (or, when it cannot be opened, the next scene).</summary>
    public void StopMusicAndNavigateToNextScene()
    {
        if (AudioManager.Instance is { } manager)
        {
            manager.FadeVolume(-1f, 0f, 0.5f, _ =>
            {
                if (MusicPlayer != null) MusicPlayer.Stop();
                manager.Volume = 1f;
                NavigateOn();
            });
            return;
        }
        // Without an audio manager there is nothing to fade: the start button still has to go on.
        NavigateOn();
    }

    private void NavigateOn()
    {
        if (ProjectNavigator.Existing is { } navigator && m_ContentInfo != null && navigator.CanNavigateToContent(m_ContentInfo, false))
        {
            navigator.NavigateToContent(m_ContentInfo, false);
            return;
        }
        NavigateToNextScene();
    }

    public void DisableAllTouchAreas() => SetTouchAreas(false);

    public void EnableAllTouchAreas() => SetTouchAreas(true);

    private void SetTouchAreas(bool on)
    {
        foreach (var area in GetComponentsInChildren<TouchArea>()) area.enabled = on;
    }
}

/// <summary>A button of the title screen: it plays its sound on touch up and tells the title controller.</summary>
public class TitleSceneTouchAreaObserver : TouchAreaObserver
{
    public enum ButtonTypes
    {
        Start = 0,
    }

    [SerializeField] private AudioClip? m_Audio;
    [SerializeField] private ButtonTypes m_ButtonType;
    [SerializeField] private TitleSceneController? m_TitleSceneController;

    public AudioClip? Audio
    {
        get => m_Audio;
        set => m_Audio = value;
    }

    public ButtonTypes ButtonType
    {
        get => m_ButtonType;
        set => m_ButtonType = value;
    }

    public TitleSceneController? TitleSceneController =>
        m_TitleSceneController != null ? m_TitleSceneController : m_TitleSceneController = GetComponentInParent<TitleSceneController>(true);

    protected override void Awake()
    {
        if (TitleSceneController != null && m_ButtonType == ButtonTypes.Start) TouchUpDelegate = OnTouchStartButton;
    }

    private void OnTouchStartButton(TouchArea touchArea, PimoTouch.Touch touch)
    {
        if (m_Audio != null && AudioManager.Instance is { } manager) manager.Play(m_Audio);
        TitleSceneController?.OnTouchStartButton(touchArea, touch);
    }
}

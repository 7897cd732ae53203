#pragma warning disable CS0649 // settings are written by scene data
using Engine;
using PimoCore.Scenes;
using PimoNavigation;
using PimoTouch;
using PimoUtils;

namespace Quorvik.UI;

/// <summary>
/// The root of the title's "Intro" scene, where each building starts (the scene also holds <see cref="NewGame"/>):
/// a hint invites the child to tap the play art, and a tap on it bounces it and fades to the next scene that the
/// scene names (the blueprint menu).
/// </summary>
public class IntroSceneController : SceneController
{
    public const float FadeDuration = 0.5f;

    [SerializeField] private SceneReference m_NextScene;
    [SerializeField] private TouchAreaObserver? m_PlayButton;
    [SerializeField] private HintController? m_Hint;
    private bool _leaving;
    private bool _hinted;

    public SceneReference NextScene { get => m_NextScene; set => m_NextScene = value; }

    protected override void Start()
    {
        base.Start();
        if (m_PlayButton != null) m_PlayButton.TouchUpDelegate = (_, touch) => { if (touch.IsTap) Play(); };
    }

    protected override void Update()
    {
        // The hint starts hidden when it starts itself; it is turned on from then.
        if (_hinted || m_Hint == null || m_Hint.State != HintState.Off) return;
        _hinted = true;
        if (!_leaving) m_Hint.TurnOn();
    }

    /// <summary>Leaves for the next scene, once.</summary>
    public void Play()
    {
        if (_leaving || SceneNavigator.Instance is not { } navigator || !navigator.CanNavigateToScene(m_NextScene)) return;
        _leaving = true;
        m_Hint?.TurnOff(true);
        if (m_PlayButton != null && m_PlayButton.GetComponentInChildren<BounceScaleBehaviour>() is { } bounce) bounce.Trigger();
        if (m_PlayButton != null && m_PlayButton.GetComponentInChildren<PimoAudio.AudioSet>() is { } audio) audio.Play(ContinueButton.TapSound);
        var fadeOut = FadeTransition.Create();
        var fadeIn = FadeTransition.Create();
        if (fadeOut != null) fadeOut.Duration = FadeDuration;
        if (fadeIn != null) fadeIn.Duration = FadeDuration;
        navigator.NavigateToScene(m_NextScene, fadeOut, fadeIn, null, true, true);
    }
}

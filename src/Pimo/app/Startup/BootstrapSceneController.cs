using System.Collections;
using Engine;
using Engine.Audio;
using PimoAudio;
using PimoCore.Scenes;
using PimoImmersiveMode;
using PimoMesh;
using PimoNavigation;
using PimoSearchAds;

namespace PimoApp;

/// <summary>The first scene's controller: sets the app up once it runs, then goes straight on to its next scene.</summary>
public class BootstrapSceneController : SceneController
{
    [SerializeField] private SceneReference m_NextScene;
    [SerializeField] private bool m_CanNavigateToNextScene = true;

    public SceneReference NextScene
    {
        get => m_NextScene;
        set => m_NextScene = value;
    }

    public virtual bool CanNavigateToNextScene
    {
        get => m_CanNavigateToNextScene;
        set => m_CanNavigateToNextScene = value;
    }

    protected override void Reset() => m_CanNavigateToNextScene = true;

    protected override void Start() => StartCoroutine(RunStart());

    private IEnumerator RunStart()
    {
        OnApplicationStart();
        // The next scene loads while this one shows its first frames, and is ready when the road goes on.
        if (SceneNavigator.Instance is { } loader) loader.LoadScene(m_NextScene);
        yield return null;
        while (!CanNavigateToNextScene) yield return null;
        if (BackButtonController.Instance is { } backKey) backKey.ShouldEnable = true;
        if (SceneNavigator.Instance is { } navigator && navigator.CanNavigateToScene(m_NextScene))
            navigator.NavigateToScene(m_NextScene, null, null, null, true, true);
    }

    /// <summary>The app's set-up: frame rate, audio, immersive mode before every navigation.</summary>
    public virtual void OnApplicationStart()
    {
        Application.targetFrameRate = 60;
        AudioSessionUtil.ConfigureAudioSession();
        ImmersiveModeUtil.RegisterWithSceneNavigator();
        ImmersiveModeUtil.ActivateImmersiveMode();
        SearchAdUtil.InitializeAppleSearchAd();
    }
}

using System.Globalization;
using Engine;
using Engine.Canvas;
using Engine.Input;
using PimoApp.Project;
using PimoCore.Scenes;
using PimoNavigation;

namespace Pimo.Sandbox;

/// <summary>
/// The shell test (--shell-test): a project scene with one play button that opens the title through the project
/// navigator. With "home" the road back to the project starts by itself two seconds after the title came in. The
/// navigator's roads are logged as debug lines as they end, so a scripted run can tell where it went.
/// </summary>
public static class ShellTest
{
    public static readonly SceneReference Scene = new("1510c30fac414083ba72407d046cf309");

    /// <summary>Frames the title stays before the road home starts, in the "home" mode.</summary>
    public const int HomeAfterFrames = 120;

    public static void Load(bool home)
    {
        string path = Scene.ScenePath ?? throw new InvalidOperationException($"The scene map holds no scene with the GUID {Scene.Guid}.");
        ShellTestDriver.Home = home;
        Engine.Scenes.EngineBoot.Start(path);
    }
}

/// <summary>The root of the shell test's project scene.</summary>
public sealed class ShellTestController : SceneController
{
#pragma warning disable CS0649 // set by the scene file
    [SerializeField] private Button? m_PlayButton;
#pragma warning restore CS0649

    protected override void Start()
    {
        ShellTestDriver.Attach();
        if (m_PlayButton != null) m_PlayButton.onClick.AddListener(Play);
    }

    public void Play()
    {
        var navigator = ProjectNavigator.Instance;
        var title = ProjectInfo.Instance?.ContentInfo is { Length: > 0 } titles ? titles[0] : null;
        if (navigator.TryNavigateToContent(title, false)) Debug.Log("shell: opening the title");
    }
}

/// <summary>Prints the navigator's roads and, in the "home" mode, takes the road home once the title is shown.</summary>
public sealed class ShellTestDriver : ScriptComponent
{
    internal static bool Home;

    private int _homeAt = -1;
    private int _readAt = -1;

    internal static void Attach()
    {
        if (FindObjectOfType<ShellTestDriver>() != null) return;
        var so = new SceneObject("ShellTestDriver");
        DontDestroyOnLoad(so);
        var driver = so.AddComponent<ShellTestDriver>();
        var navigator = ProjectNavigator.Instance;
        navigator.DidNavigateToContent += c =>
        {
            Debug.Log($"shell: the title is shown ({c?.name}, frame {Time.frameCount})");
            if (Home) driver._homeAt = Time.frameCount + ShellTest.HomeAfterFrames;
        };
        navigator.DidNavigateToProject += _ => Debug.Log($"shell: back at the project (frame {Time.frameCount})");
        navigator.DidNavigateToError += (_, error, bundle, adaptor, message) =>
        {
            Debug.Log($"shell: the error scene is shown ({error}, {bundle}, {adaptor}, frame {Time.frameCount})");
            driver._readAt = Time.frameCount + 1;
        };
        navigator.WillNavigateToContent += _ => Debug.Log("shell: travelling to the title");
        navigator.WillNavigateToProject += _ => Debug.Log("shell: travelling to the project");
    }

    protected override void Update()
    {
        if (_readAt >= 0 && Time.frameCount >= _readAt)
        {
            _readAt = -1;
            if (FindObjectOfType<NavigateToErrorSceneController>() is { } scene && scene.GetComponentInChildren<Text>() is { } message)
                Debug.Log($"shell: the error scene says \"{message.text}\"");
        }
        if (_homeAt < 0 || Time.frameCount < _homeAt) return;
        _homeAt = -1;
        ProjectNavigator.Instance.TryNavigateToProject();
    }
}

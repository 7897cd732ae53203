using Engine;
using Engine.Rendering;
using Engine.Testing;
using PimoCore.Scenes;
using PimoNavigation;

namespace Pimo.Tests.Navigation;

/// <summary>
/// The packaged fade and circle wipe between two scenes that clear to plain colours, watched frame by frame: the
/// leaving scene is never seen again once the cover is whole, and the arriving one never before it.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class TransitionCoverTests : IDisposable
{
    private static readonly Color32 Red = new(200, 40, 40, 255), Green = new(40, 160, 60, 255);

    private readonly EngineTestScope _scope = new();
    private readonly RecordingGraphicsDevice _device = new(160, 90);
    private readonly SceneReference _a = new("1a1a1a1a1a1a1a1a1a1a1a1a1a1a1a1a"), _b = new("1b1b1b1b1b1b1b1b1b1b1b1b1b1b1b1b");
    private readonly SceneNavigator _navigator;

    public TransitionCoverTests()
    {
        RenderingSystem.Install(_device);
        NavigationAssets.Register();
        _navigator = SceneNavigator.Instance!;
        _navigator.RegisterSceneController(Scene("A", Red), _a);
        _navigator.RegisterSceneController(Scene("B", Green), _b);
    }

    public void Dispose()
    {
        _scope.Dispose();
    }

    private static SceneController Scene(string name, Color32 colour)
    {
        var root = new SceneObject(name);
        root.SetActive(false);
        var controller = root.AddComponent<UnregisteredController>();
        var camera = new SceneObject("Camera");
        camera.transform.SetParent(root.transform, false);
        camera.transform.position = new Vector3(0, 0, -10);
        var c = camera.AddComponent<Camera>();
        c.orthographic = true;
        c.orthographicSize = 5;
        c.clearFlags = CameraClearFlags.SolidColor;
        c.backgroundColor = colour;
        c.cullingMask = ~(1 << 30);
        root.SetActive(true);
        return controller;
    }

    /// <summary>Plays one navigation and gives, per pixel watched, a letter a frame: A, B, V (the cover) or m (a mix).</summary>
    private (string centre, string corner) Watch(SceneTransition? transitionOut, SceneTransition? transitionIn, Color32 cover)
    {
        var centre = new System.Text.StringBuilder();
        var corner = new System.Text.StringBuilder();
        _navigator.NavigateToScene(_b, transitionOut, transitionIn, null, false, false);
        for (int frame = 0; frame < 400 && (frame < 2 || _navigator.IsBusy || _navigator.GetComponentsInChildren<SceneTransition>(true).Length > 0); frame++)
        {
            _scope.host.RunFrame();
            centre.Append(Letter(_device.ScreenPixel(80, 45), cover));
            corner.Append(Letter(_device.ScreenPixel(2, 2), cover));
        }
        _scope.host.RunFrame();
        centre.Append(Letter(_device.ScreenPixel(80, 45), cover));
        corner.Append(Letter(_device.ScreenPixel(2, 2), cover));
        return (centre.ToString(), corner.ToString());
    }

    private static char Letter(Color32 c, Color32 cover) =>
        Near(c, Red) ? 'A' : Near(c, Green) ? 'B' : Near(c, cover) ? 'V' : 'm';

    private static bool Near(Color32 a, Color32 b) => Math.Abs(a.r - b.r) <= 3 && Math.Abs(a.g - b.g) <= 3 && Math.Abs(a.b - b.b) <= 3;

    private static void AssertCovered(string seen)
    {
        int firstCover = seen.IndexOf('V');
        Assert.True(firstCover > 0, $"never covered: {seen}");
        Assert.DoesNotContain('B', seen[..firstCover]);
        Assert.DoesNotContain('A', seen[firstCover..]);
        Assert.EndsWith("B", seen);
        Assert.StartsWith("A", seen);
    }

    [Fact]
    public void Two_fades_cover_the_screen_between_the_scenes()
    {
        var (o, i) = (FadeTransition.Create()!, FadeTransition.Create()!);
        var (centre, corner) = Watch(o, i, new Color32(252, 246, 232, 255));
        AssertCovered(centre);
        AssertCovered(corner);
        Assert.Contains('m', centre);
    }

    [Fact]
    public void The_circle_wipe_closes_on_its_focus_and_opens_from_it()
    {
        var (o, i) = (CircleWipeTransition.Create()!, CircleWipeTransition.Create()!);
        o.Focus = i.Focus = new Vector2(0.5f, 0.5f);
        var (centre, corner) = Watch(o, i, new Color32(254, 254, 254, 255));
        AssertCovered(centre);
        AssertCovered(corner);
        // The corner is covered first and uncovered last: the iris closes towards the centre and opens from it.
        Assert.True(corner.IndexOf('V') < centre.IndexOf('V'), $"centre {centre}\ncorner {corner}");
        Assert.True(corner.LastIndexOf('V') > centre.LastIndexOf('V'), $"centre {centre}\ncorner {corner}");
        // Both sounds were played under the navigator, where they outlive the wipes.
        Assert.Equal(2, _navigator.GetComponentsInChildren<PimoAudio.AudioPlayer>(true).Length);
    }

    /// <summary>A controller the test registers itself, under a scene of its choosing.</summary>
    public sealed class UnregisteredController : SceneController
    {
        protected override void Awake() { }
    }
}

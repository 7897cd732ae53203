using Engine;
using PimoCore.Scenes;
using PimoNavigation;
using PimoTouch;

namespace Pimo.Sandbox;

/// <summary>
/// The navigation test (--nav-test): two scenes that go to each other, the meadow by a fade when its button is
/// tapped, the seaside by the circle wipe a moment after it came in (or at a tap).
/// </summary>
public static class NavTest
{
    public static readonly SceneReference Meadow = new("2c10e60cae994d24aef89629063bd1a8");

    public static void Load()
    {
        string path = Meadow.ScenePath ?? throw new InvalidOperationException($"The scene map holds no scene with the GUID {Meadow.Guid}.");
        Engine.Scenes.EngineBoot.Start(path);
    }
}

/// <summary>The root of a navigation test scene: it goes to the next scene by a fade or by the circle wipe.</summary>
public sealed class NavTestController : SceneController
{
#pragma warning disable CS0649 // set by the scene file
    [SerializeField] private SceneReference m_Next;
    [SerializeField] private bool m_Wipe;
    [SerializeField] private float m_ReturnAfter;
#pragma warning restore CS0649

    private float _shownAt = -1f;

    public override void OnSceneDidTransitionIn(SceneController? sceneController, SceneTransition? transition) => _shownAt = Time.time;

    protected override void Update()
    {
        if (m_ReturnAfter > 0f && _shownAt >= 0f && Time.time - _shownAt >= m_ReturnAfter) Go();
    }

    public void Go()
    {
        if (SceneNavigator.Instance is not { } navigator || !navigator.CanNavigateToScene(m_Next)) return;
        _shownAt = -1f;
        SceneTransition? transitionOut, transitionIn;
        if (m_Wipe)
        {
            var closing = CircleWipeTransition.Create();
            var opening = CircleWipeTransition.Create();
            if (closing != null) closing.Focus = new Vector2(0.5f, 0.5f);
            if (opening != null) opening.Focus = new Vector2(0.5f, 0.5f);
            (transitionOut, transitionIn) = (closing, opening);
        }
        else
        {
            (transitionOut, transitionIn) = (FadeTransition.Create(), FadeTransition.Create());
        }
        navigator.NavigateToScene(m_Next, transitionOut, transitionIn, null, false, false);
    }
}

/// <summary>Sends a touch on its area to the scene's controller.</summary>
public sealed class NavTestButton : ScriptComponent, ITouchAreaObserver
{
    public void OnTouchDown(TouchArea touchArea, PimoTouch.Touch touch) => GetComponentInParent<NavTestController>(true)?.Go();

    public void OnTouchCancelled(TouchArea touchArea, PimoTouch.Touch touch) { }
    public void OnTouchEnter(TouchArea touchArea, PimoTouch.Touch touch) { }
    public void OnTouchExit(TouchArea touchArea, PimoTouch.Touch touch) { }
    public void OnTouchUp(TouchArea touchArea, PimoTouch.Touch touch) { }
}

using Engine;
using Engine.Canvas;
using Engine.Hosting;
using Engine.Scenes;

namespace PimoCore.EventSystems;

/// <summary>
/// The one interface event system of the app, made before the first scene: a copy of the packaged "EventSystem"
/// template when there is one, else a new object with an event system and the standard input module. It is kept
/// across scene loads.
/// </summary>
public static class EventSystemProvider
{
    private static EventSystem? s_eventSystem;

    static EventSystemProvider() => EngineRuntime.RegisterReset(static () => s_eventSystem = null);

    public static EventSystem EventSystem
    {
        get
        {
            if (s_eventSystem == null)
            {
                var template = Engine.Resources.Load<SceneObject>("EventSystem");
                if (template != null)
                {
                    var copy = EngineObject.Instantiate(template);
                    s_eventSystem = copy.GetComponent<EventSystem>();
                    if (s_eventSystem == null) EngineObject.Destroy(copy);
                    Engine.Resources.UnloadAsset(template);
                }
                if (s_eventSystem == null)
                {
                    var made = new SceneObject("EventSystem");
                    s_eventSystem = made.AddComponent<EventSystem>();
                    made.AddComponent<StandaloneInputModule>();
                }
            }
            EngineObject.DontDestroyOnLoad(s_eventSystem.sceneObject);
            return s_eventSystem;
        }
    }

    /// <summary>Start-up hook: the event system exists from the first scene on.</summary>
    [StartupHook(StartupGroup.BeforeFirstScene)]
    public static void InitializeOnLoad() => _ = EventSystem;
}

using Engine.Hosting;

namespace Engine.Input;

/// <summary>
/// Plugs input into the frame loop: <c>EngineRuntime.AddSystem(new InputSystem())</c> polls
/// <see cref="Input.backend"/> first thing in every frame. When the window's focus changes it sends
/// <c>OnApplicationFocus</c> to the scripts, and when the application pauses or resumes it tells the frame
/// loop (<see cref="EngineRuntime.SetPaused"/>, which sends <c>OnApplicationPause</c>), so scripted input
/// exercises both as the window does. A reset of the runtime forgets the backend and every held key and
/// touch, and drops the focus and pause handlers.
/// </summary>
public sealed class InputSystem : IEngineSystem
{
    private bool _focused = true;
    private bool _paused;

    /// <summary>Installs <paramref name="backend"/> as <see cref="Input.backend"/> when one is given.</summary>
    public InputSystem(IInputBackend? backend = null)
    {
        if (backend is not null)
            Input.backend = backend;
    }

    public int Order => 0;

    void IEngineSystem.PollInput()
    {
        Input.Poll(Time.unscaledTimeAsDouble);
        var now = Input.state.current;
        if (now.focused != _focused)
        {
            _focused = now.focused;
            foreach (var c in ScriptComponent.ApplicationFocusCallback)
            {
                try
                {
                    c.InvokeApplicationFocus(_focused);
                }
                catch (Exception e)
                {
                    Debug.LogException(e, c);
                }
            }
        }
        // Only a change is passed on, so a pause set by other means (a test host) is not undone.
        if (now.paused != _paused)
        {
            _paused = now.paused;
            EngineRuntime.SetPaused(_paused);
        }
    }

    void IEngineSystem.OnReset()
    {
        Input.backend = null;
        Input.state.ClearHandlers();
        Input.multiTouchEnabled = true;
        Input.mouseAsTouch = false;
        Input.simulateMouseWithTouches = true;
    }
}

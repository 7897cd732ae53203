using Engine.Hosting;

namespace Engine.Input;

/// <summary>
/// Plugs input into the frame loop: <c>EngineRuntime.AddSystem(new InputSystem())</c> polls
/// <see cref="Input.backend"/> first thing in every frame. A reset of the runtime forgets the backend and
/// every held key and touch.
/// </summary>
public sealed class InputSystem : IEngineSystem
{
    /// <summary>Installs <paramref name="backend"/> as <see cref="Input.backend"/> when one is given.</summary>
    public InputSystem(IInputBackend? backend = null)
    {
        if (backend is not null)
            Input.backend = backend;
    }

    public int Order => 0;

    void IEngineSystem.PollInput() => Input.Poll(Time.unscaledTimeAsDouble);

    void IEngineSystem.OnReset()
    {
        Input.backend = null;
        Input.state.ClearHandlers();
        Input.multiTouchEnabled = true;
        Input.mouseAsTouch = false;
        Input.simulateMouseWithTouches = true;
    }
}

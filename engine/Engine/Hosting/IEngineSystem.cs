namespace Engine.Hosting;

/// <summary>
/// An engine system plugged into the frame loop (input, physics, rendering, audio, GUI). Implement only the
/// phases the system needs. Systems of one phase run in ascending <see cref="Order"/>, then in registration order.
/// </summary>
public interface IEngineSystem
{
    /// <summary>Where the system runs among the others of each phase (lower first).</summary>
    int Order => 0;

    /// <summary>First thing in the frame: read devices and events.</summary>
    void PollInput() { }

    /// <summary>Once per physics step, after the FixedUpdate callbacks: step the simulation and send its
    /// collision callbacks. <paramref name="step"/> is the physics step in seconds.</summary>
    void FixedStep(float step) { }

    /// <summary>After LateUpdate: draw the cameras.</summary>
    void Render() { }

    /// <summary>After rendering: the immediate-mode GUI.</summary>
    void Gui() { }

    /// <summary>After the end-of-frame routines, before deferred destruction.</summary>
    void EndOfFrame() { }

    /// <summary>The runtime is being reset for a fresh world; drop all state. The system is unregistered after this.</summary>
    void OnReset() { }
}

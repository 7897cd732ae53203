using Engine.Audio;
using Engine.Hosting;
using Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The window's input and sound plugged into the frame loop in one call, for the window host:
/// <code>
/// using var io = RaylibInputAudio.Install();   // after InitWindow, before the first frame
/// </code>
/// It clears Raylib's exit key (Escape is the back key, read by scripts), installs a
/// <see cref="RaylibInputBackend"/> and the <see cref="InputSystem"/>, opens the sound card (or the silent
/// device, with one warning, when there is none) with the <see cref="AudioSystem"/>, and passes the window
/// being minimised or restored on as the application's pause and resume (which also holds every sound).
/// Disposing it closes the sound card.
/// </summary>
public sealed class RaylibInputAudio : IDisposable
{
    private readonly Action<bool> _pause;
    private bool _disposed;

    private RaylibInputAudio(RaylibInputBackend input, IAudioDevice device)
    {
        this.input = input;
        this.device = device;
        _pause = paused =>
        {
            AudioSystem.ApplicationPaused(paused);
            EngineRuntime.SetPaused(paused);
        };
        Engine.Input.Input.pauseChanged += _pause;
    }

    public RaylibInputBackend input { get; }

    public IAudioDevice device { get; }

    public static RaylibInputAudio Install()
    {
        RL.SetExitKey(KeyboardKey.Null);
        var input = new RaylibInputBackend();
        EngineRuntime.AddSystem(new InputSystem(input));
        var device = RaylibAudioDevice.Open();
        AudioSystem.device = device;
        EngineRuntime.AddSystem(new AudioSystem());
        return new RaylibInputAudio(input, device);
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Engine.Input.Input.pauseChanged -= _pause;
        if (ReferenceEquals(AudioSystem.device, device))
            AudioSystem.device = new SilentAudioDevice();
        device.Dispose();
    }
}

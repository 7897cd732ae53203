using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.Testing;
using PimoDebug;
using PimoLayout;
using PimoTouch;

namespace Pimo.Tests.DevTools;

/// <summary>
/// A fresh engine on an 800 × 600 screen drawn in memory (GUI scale 1), with scripted input, a camera, a data folder
/// of its own and no saved preferences: the world the developer overlay is tested in. Pixels are painted only when
/// asked for (the software painter is slow for a window of this size).
/// </summary>
public sealed class DevUIWorld : IDisposable
{
    public const int Width = 800, Height = 600;

    public readonly EngineTestScope scope;
    public readonly RecordingGraphicsDevice device = new(Width, Height);
    public readonly ScriptedInputBackend input = new();
    public readonly string data;

    /// <summary>The fingers pinned with the right button, as in the desktop's window.</summary>
    public readonly PinnedFingers pins = new();

    public DevUIWorld(float frameTime = 1f / 60f, bool paint = false, bool pinnedFingers = false)
    {
        device.rasterize = paint;
        scope = new EngineTestScope(frameTime);
        data = scope.UseDataFolder();
        ScreenUtility.Override = new ScreenMetrics(Width, Height, 0f, RuntimePlatform.LinuxPlayer);
        RenderingSystem.Install(device);
        EngineRuntime.AddSystem(new InputSystem(pinnedFingers ? new Pinning(input, pins) : input));
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.orthographic = true;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.3f, 0.5f, 0.4f, 1f);
        cam.transform.position = new Vector3(0, 0, -10);
    }

    private sealed class Pinning(ScriptedInputBackend input, PinnedFingers pins) : IInputBackend
    {
        public void Poll(InputSnapshot snapshot)
        {
            input.Poll(snapshot);
            pins.Apply(snapshot);
        }
    }

    public DevUI overlay => DevUI.Instance;

    public void Frames(int n = 1) => scope.host.RunFrames(n);

    public int nextFrame => Time.frameCount + 1;

    /// <summary>A GUI point (origin top left, scale 1) as an input position (origin bottom left).</summary>
    public static Vector2 Screen(float x, float y) => new(x, Height - y);

    /// <summary>A full click at a GUI point, and the frames for the GUI to see it.</summary>
    public void Click(float x, float y)
    {
        input.Tap(nextFrame, Screen(x, y));
        Frames(6);
    }

    /// <summary>The centre of the n-th button (from 0) of a page's column of plain buttons, in the page's coordinates.</summary>
    public float ButtonRowY(int n)
    {
        var button = overlay.Skin.button;
        float h = button.CalcSize("X").y;
        return button.margin.top + n * (h + button.margin.top) + h / 2f;
    }

    public void Dispose() => scope.Dispose();
}

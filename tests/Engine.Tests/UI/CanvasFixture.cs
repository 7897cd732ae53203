using Engine.Hosting;
using Engine.Rendering;
using Engine.Testing;

namespace Engine.Tests.UI;

using Engine.Canvas;

using Engine.Input;

/// <summary>A fresh world with a recording screen of 800×600, scripted input and a camera that clears the screen.</summary>
public sealed class CanvasFixture : IDisposable
{
    public CanvasFixture(int width = 800, int height = 600)
    {
        scope = new EngineTestScope();
        device = new RecordingGraphicsDevice(width, height);
        RenderingSystem.Install(device);
        input = new ScriptedInputBackend();
        EngineRuntime.AddSystem(new InputSystem(input));
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.orthographic = true;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.black;
        cam.transform.position = new Vector3(0, 0, -10);
    }

    public EngineTestScope scope { get; }
    public RecordingGraphicsDevice device { get; }
    public ScriptedInputBackend input { get; }

    public void Frames(int n = 1) => scope.host.RunFrames(n);

    /// <summary>The frame number the next frame will have.</summary>
    public int nextFrame => Time.frameCount + 1;

    public void Dispose() => scope.Dispose();
}

using Engine.Hosting;

namespace Engine.Rendering;

/// <summary>The frame loop's rendering phase: after LateUpdate, every enabled camera renders.</summary>
public sealed class RenderingSystem : IEngineSystem
{
    private RenderingSystem() { }

    /// <summary>Uses <paramref name="device"/> (a fresh recording one when null) and plugs rendering into the frame loop.</summary>
    public static RenderingSystem Install(IGraphicsDevice? device = null)
    {
        RenderingAssets.RegisterLoaders();
        Graphics.device = device ?? new RecordingGraphicsDevice();
        // Scripts read the screen's size from Screen; keep it the size of what is drawn.
        Screen.SetSize(Graphics.device.screenWidth, Graphics.device.screenHeight);
        ResetState();
        var system = new RenderingSystem();
        EngineRuntime.AddSystem(system);
        // The immediate-mode GUI draws through the same device, after the cameras.
        Engine.Gui.GuiSystem.Install();
        return system;
    }

    public void Render() => RenderPipeline.RenderFrame();

    public void OnReset() => ResetState();

    private static void ResetState()
    {
        Camera.enabledCameras.Clear();
        Renderer.enabledRenderers.Clear();
        Camera.current = null;
        RenderTexture.ResetForDevice();
        GL.Reset();
        Graphics.queuedDraws.Clear();
        Camera.ClearPostRenderHandlers();
    }
}

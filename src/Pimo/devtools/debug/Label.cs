using Engine;
using Engine.Hosting;

namespace PimoDebug;

/// <summary>Debug labels in the scene. They share one text renderer; drawing them does nothing in this edition.</summary>
public static class Label
{
    private static TextRenderer? s_debugTextRenderer;

    static Label() => EngineRuntime.RegisterReset(static () =>
    {
        s_debugTextRenderer?.Detach();
        s_debugTextRenderer = null;
    });

    /// <summary>The shared renderer: 36 pixels, "Courier".</summary>
    public static TextRenderer DebugTextRenderer => s_debugTextRenderer ??= new TextRenderer(36);

    public static void Draw(string text, Vector3 position) { }

    public static void Draw(string text, Vector3 position, Color color, float size) { }

    public static void Draw(string text, Matrix4x4 matrix, Color color) { }
}

using Engine;
using Engine.Canvas;
using Engine.Hosting;
using PimoCore.Resources;

namespace PimoParents;

/// <summary>
/// The font without glyphs of its own that the font fix gives the texts of Japanese, Chinese and Russian screens:
/// loaded on first use, and again whenever the kept one has been destroyed.
/// </summary>
public static class ZeroGlyphFont
{
    public const string Guid = "0f9985031a8264a85aea5050ab3feb7d";

    private static Font? s_instance;

    static ZeroGlyphFont() => EngineRuntime.RegisterReset(static () => s_instance = null);

    /// <summary>The font, or none when it cannot be loaded (the loader logs why).</summary>
    public static Font? Instance
    {
        get
        {
            if (s_instance != null) return s_instance;
            var reference = ScriptableAsset.CreateInstance<ResourceReference>();
            reference.Guid = Guid;
            s_instance = ResourceReferenceLoader.Load(reference, typeof(Font)).asset as Font;
            return s_instance;
        }
    }
}

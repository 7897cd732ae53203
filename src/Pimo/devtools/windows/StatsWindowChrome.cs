using Engine;
using Engine.Canvas;
using Engine.Gui;
using Engine.Hosting;

namespace PimoDebug;

/// <summary>What the statistics windows share around their figures: the "X" that hides one, and keeping one on the screen.</summary>
internal static class StatsWindowChrome
{
    private static GUIStyle? s_closeStyle;
    private static GUISkin? s_closeStyleSkin;

    static StatsWindowChrome() => EngineRuntime.RegisterReset(static () => (s_closeStyle, s_closeStyleSkin) = (null, null));

    /// <summary>The "X" that hides a statistics window: the top-right corner of its client area, under the title.</summary>
    public static Rect CloseButtonRect(Rect window) => new(window.width - 26, 26, 20, 20);

    /// <summary>The "X"'s look in a skin: the skin's label, centred and bold, lit while pointed at; made once a skin.</summary>
    public static GUIStyle CloseStyle(GUISkin skin)
    {
        if (s_closeStyle != null && ReferenceEquals(s_closeStyleSkin, skin)) return s_closeStyle;
        s_closeStyleSkin = skin;
        return s_closeStyle = skin.label with
        {
            alignment = TextAnchor.MiddleCenter,
            fontStyle = FontStyle.Bold,
            padding = default,
            margin = default,
            hoverBackground = new Color(1f, 1f, 1f, 0.15f),
            activeBackground = new Color(1f, 1f, 1f, 0.25f),
            rounding = 4f
        };
    }

    /// <summary>Keeps a window (GUI units at the given scale) inside the screen.</summary>
    public static Rect ClampToScreen(Rect rect, float scale)
    {
        float x = Math.Clamp(rect.x, 0f, MathF.Max(0f, Screen.width / scale - rect.width));
        float y = Math.Clamp(rect.y, 0f, MathF.Max(0f, Screen.height / scale - rect.height));
        return new Rect(x, y, rect.width, rect.height);
    }
}

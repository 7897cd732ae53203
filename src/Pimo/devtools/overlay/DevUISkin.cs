/*
 * Builds the overlay's skin in code, with no asset to load. Create takes the engine's default
 * styles from a blank skin, copies each with its own sizes, spacing and colours, and puts the
 * copies in a second skin that it returns. The console styles go one step further: they are copies
 * of the finished label style, so a change to the label's padding reaches them too.
 */
using Engine;
using Engine.Canvas;
using Engine.Gui;

namespace PimoDebug;

/// <summary>
/// The overlay's look: a dark, slightly see-through panel with light text and blue buttons, and the console
/// styles "ConsoleError", "ConsoleAssert", "ConsoleWarning", "ConsoleLog" and "ConsoleException".
/// </summary>
public static class DevUISkin
{
    public const string Name = "DevUISkin";

    /// <summary>
    /// Shared by the label, toggle, box, window and "ConsoleLog" styles, so changing it recolours
    /// them together; buttons use plain white instead.
    /// </summary>
    private static readonly Color Text = new(0.93f, 0.95f, 0.99f, 1f);

    /// <summary>
    /// Each call builds a new skin and nothing is cached here, so a caller that draws every frame
    /// should keep the result.
    /// </summary>
    public static GUISkin Create()
    {
        // Only a source of defaults: a property not named in a "with" below keeps the value it has
        // here.
        var basic = new GUISkin();
        var label = basic.label with { fontSize = 15, textColor = Text, padding = new GUIOffset(4, 4, 3, 3), margin = GUIOffset.All(3) };
        return new GUISkin
        {
            label = label,
            button = basic.button with
            {
                fontSize = 15,
                textColor = Color.white,
                background = new Color(0.2f, 0.47f, 0.82f, 1f),
                hoverBackground = new Color(0.3f, 0.57f, 0.92f, 1f),
                activeBackground = new Color(0.1f, 0.66f, 0.55f, 1f),
                padding = new GUIOffset(12, 12, 6, 6),
                margin = GUIOffset.All(3),
                rounding = 7f,
            },
            toggle = basic.toggle with { fontSize = 15, textColor = Text },
            box = basic.box with
            {
                background = new Color(0.09f, 0.11f, 0.17f, 0.97f),
                padding = GUIOffset.All(8),
                margin = GUIOffset.All(3),
                rounding = 9f,
                textColor = Text,
            },
            window = basic.window with
            {
                fontSize = 14,
                textColor = Text,
                background = new Color(0.09f, 0.11f, 0.17f, 0.92f),
                hoverBackground = new Color(0.2f, 0.33f, 0.58f, 1f),
                activeBackground = new Color(0.24f, 0.4f, 0.68f, 1f),
                padding = new GUIOffset(8, 8, 2, 6),
                rounding = 8f,
            },
            horizontalSlider = basic.horizontalSlider with
            {
                background = new Color(0.22f, 0.26f, 0.36f, 1f),
                hoverBackground = new Color(0.27f, 0.31f, 0.42f, 1f),
                activeBackground = new Color(0.3f, 0.62f, 0.98f, 1f),
            },
            customStyles =
            [
                Console("ConsoleError", new Color(1f, 0.47f, 0.45f, 1f)),
                Console("ConsoleAssert", new Color(1f, 0.6f, 0.3f, 1f)),
                Console("ConsoleWarning", new Color(1f, 0.86f, 0.4f, 1f)),
                Console("ConsoleLog", Text),
                Console("ConsoleException", new Color(1f, 0.45f, 0.7f, 1f)),
            ],
        };

        // Each copy needs its own name, or it would carry the label's. Rich text is off so that
        // markup inside a logged message shows as typed. The hover and pressed backgrounds are
        // white at 8% and 14% opacity, which lightens a row without hiding the panel behind it.
        GUIStyle Console(string name, Color colour) => label with
        {
            name = name,
            fontSize = 13,
            textColor = colour,
            alignment = TextAnchor.MiddleLeft,
            hoverBackground = new Color(1f, 1f, 1f, 0.08f),
            activeBackground = new Color(1f, 1f, 1f, 0.14f),
            margin = new GUIOffset(2, 2, 1, 1),
            richText = false,
        };
    }
}

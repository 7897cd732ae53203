/*
 * Holds a default style for each built-in kind of element and finds styles by name. GetStyle asks
 * FindStyle first and falls back to the label style, so its callers get a usable style even for an
 * unknown name. Styles are init-only records: a skin is varied by copying it with changed styles,
 * not by editing one in place.
 */
using Engine.Canvas;

namespace Engine.Gui;

/// <summary>The styles of every kind of GUI element, and named styles of one's own.</summary>
public sealed record GUISkin
{
    public GUIStyle label { get; init; } = new() { name = "label", padding = new GUIOffset(2, 2, 2, 2) };

    public GUIStyle button { get; init; } = new()
    {
        name = "button",
        alignment = TextAnchor.MiddleCenter,
        padding = new GUIOffset(10, 10, 6, 6),
        textColor = Color.white,
        background = new Color(0.45f, 0.55f, 0.95f, 1f),
        hoverBackground = new Color(0.53f, 0.63f, 1f, 1f),
        activeBackground = new Color(0.33f, 0.42f, 0.8f, 1f),
    };

    /// <summary>
    /// GuiSystem.Control paints the check mark in activeBackground, while a held frame keeps the
    /// plain background.
    /// </summary>
    public GUIStyle toggle { get; init; } = new()
    {
        name = "toggle",
        padding = new GUIOffset(2, 2, 2, 2),
        background = new Color(0.9f, 0.92f, 0.97f, 1f),
        hoverBackground = new Color(0.84f, 0.88f, 0.98f, 1f),
        activeBackground = new Color(0.45f, 0.55f, 0.95f, 1f),
    };

    public GUIStyle textField { get; init; } = new()
    {
        name = "textfield",
        padding = new GUIOffset(6, 6, 4, 4),
        background = new Color(0.93f, 0.95f, 1f, 1f),
        hoverBackground = new Color(0.9f, 0.93f, 1f, 1f),
        activeBackground = new Color(0.97f, 0.98f, 1f, 1f),
        richText = false,
    };

    public GUIStyle box { get; init; } = new()
    {
        name = "box",
        alignment = TextAnchor.UpperCenter,
        padding = new GUIOffset(6, 6, 4, 4),
        background = new Color(0.95f, 0.95f, 0.98f, 0.9f),
    };

    /// <summary>
    /// GuiSystem.Window uses hoverBackground for the title bar and activeBackground for the title
    /// bar of the focused window; textColor is pushed for the title only.
    /// </summary>
    public GUIStyle window { get; init; } = new()
    {
        name = "window",
        padding = new GUIOffset(8, 8, 6, 8),
        textColor = Color.white,
        background = new Color(1f, 0.98f, 0.94f, 0.98f),
        hoverBackground = new Color(0.55f, 0.4f, 0.85f, 1f),
        activeBackground = new Color(0.62f, 0.47f, 0.9f, 1f),
    };

    /// <summary>
    /// The fixed height wins over a control's preferred height and stops vertical stretching,
    /// unless a layout option overrides it.
    /// </summary>
    public GUIStyle horizontalSlider { get; init; } = new()
    {
        name = "horizontalslider",
        fixedHeight = 24,
        background = new Color(0.88f, 0.9f, 0.96f, 1f),
        hoverBackground = new Color(0.84f, 0.87f, 0.96f, 1f),
        activeBackground = new Color(0.45f, 0.55f, 0.95f, 1f),
    };

    public GUIStyle scrollView { get; init; } = new() { name = "scrollview", margin = default, stretchHeight = true };

    /// <summary>Named styles of one's own, found by <see cref="GetStyle"/>.</summary>
    public IReadOnlyList<GUIStyle> customStyles { get; init; } = [];

    /// <summary>The style of that name (the built-in kinds too, by their lower-case names), or null.</summary>
    public GUIStyle? FindStyle(string styleName)
    {
        // Matching goes by each style's own name, not by its property. Built-in styles come first,
        // so a custom style named "Button" is hidden while the button style keeps its name.
        foreach (var s in new[] { label, button, toggle, textField, box, window, horizontalSlider, scrollView })
            if (string.Equals(s.name, styleName, StringComparison.OrdinalIgnoreCase)) return s;
        // Among custom styles with equal names the first in the list wins.
        return customStyles.FirstOrDefault(s => string.Equals(s.name, styleName, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>The style of that name; a missing one is logged and the label style stands in.</summary>
    public GUIStyle GetStyle(string styleName)
    {
        if (FindStyle(styleName) is { } s) return s;
        Debug.LogWarning($"The GUI skin has no style '{styleName}'; the label style is used.");
        return label;
    }
}

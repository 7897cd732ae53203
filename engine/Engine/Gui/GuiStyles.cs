namespace Engine.Gui;

using Engine.Canvas;

/// <summary>Space on the four sides of a GUI element, in GUI units.</summary>
public readonly record struct GUIOffset(float left, float right, float top, float bottom)
{
    public float horizontal => left + right;
    public float vertical => top + bottom;

    public static GUIOffset All(float v) => new(v, v, v, v);
}

/// <summary>
/// How one kind of GUI element looks and is sized: text size and style, colours, alignment, padding and margin,
/// fixed sizes (0: from the content) and whether it stretches in layouts. Plain data: change one with
/// <c>with</c> (<c>GUI.skin.label with { fontSize = 24, fontStyle = FontStyle.Bold }</c>).
/// </summary>
public sealed record GUIStyle
{
    public string name { get; init; } = "";
    public int fontSize { get; init; } = 16;
    public FontStyle fontStyle { get; init; } = FontStyle.Normal;
    public Color textColor { get; init; } = new(0.2f, 0.2f, 0.24f, 1f);

    /// <summary>The fill behind the element (buttons, boxes, fields); clear for none.</summary>
    public Color background { get; init; } = Color.clear;

    /// <summary>The fill while the pointer is over the element, and while it is held.</summary>
    public Color hoverBackground { get; init; } = Color.clear;
    public Color activeBackground { get; init; } = Color.clear;
    public TextAnchor alignment { get; init; } = TextAnchor.UpperLeft;
    public GUIOffset padding { get; init; }
    public GUIOffset margin { get; init; } = GUIOffset.All(4);
    public float fixedWidth { get; init; }
    public float fixedHeight { get; init; }
    public bool wordWrap { get; init; }
    public bool richText { get; init; } = true;
    public bool stretchWidth { get; init; } = true;
    public bool stretchHeight { get; init; }

    /// <summary>Corner rounding of the fill, in GUI units.</summary>
    public float rounding { get; init; } = 6f;

    /// <summary>The size of a text in this style, padding included, in GUI units (at the current GUI scale).</summary>
    public Vector2 CalcSize(string text) => GuiSystem.Measure(text ?? "", this);

    /// <summary>The style with no margin, padding or fill: what a group uses unless given one.</summary>
    public static GUIStyle none { get; } = new() { name = "none", margin = default };
}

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

    public GUIStyle window { get; init; } = new()
    {
        name = "window",
        padding = new GUIOffset(8, 8, 6, 8),
        textColor = Color.white,
        background = new Color(1f, 0.98f, 0.94f, 0.98f),
        hoverBackground = new Color(0.55f, 0.4f, 0.85f, 1f),
        activeBackground = new Color(0.62f, 0.47f, 0.9f, 1f),
    };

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
        foreach (var s in new[] { label, button, toggle, textField, box, window, horizontalSlider, scrollView })
            if (string.Equals(s.name, styleName, StringComparison.OrdinalIgnoreCase)) return s;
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

/// <summary>A size option for one GUILayout element.</summary>
public readonly record struct GUILayoutOption(GUILayoutOption.Kind kind, float value)
{
    public enum Kind { Width, Height, MinWidth, MinHeight, ExpandWidth, ExpandHeight }
}

using Engine.Canvas;

namespace Engine.Gui;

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

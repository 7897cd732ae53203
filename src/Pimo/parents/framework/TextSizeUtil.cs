using Engine;
using Engine.Canvas;

namespace PimoParents;

/// <summary>How tall a text will be when a given text component lays it out.</summary>
public static class TextSizeUtil
{
    [ThreadStatic] private static List<StyledChar>? s_chars;

    /// <summary>
    /// The height, in the text component's units, that <paramref name="rawText"/> takes when laid out with the
    /// settings of <paramref name="text"/> (font, size, style, wrapping, line spacing) within
    /// <paramref name="textMaxBounds"/>; 0 for an empty text.
    /// </summary>
    public static float GetTextHeight(string? rawText, Text text, Vector2 textMaxBounds)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (string.IsNullOrEmpty(rawText)) return 0f;
        var chars = s_chars ??= [];
        chars.Clear();
        RichText.Parse(rawText, text.supportRichText, (Color32)text.color, text.fontStyle == FontStyle.Bold, chars);
        float scale = text.canvas is { } canvas ? canvas.rootCanvas.scaleFactor : 1f;
        var settings = new TextSettings(text.font, text.fontSize, scale, text.alignment, text.horizontalOverflow, VerticalWrapMode.Overflow, text.lineSpacing);
        return TextGenerator.Layout(chars, settings, new Rect(0f, 0f, textMaxBounds.x, textMaxBounds.y), null).y;
    }
}

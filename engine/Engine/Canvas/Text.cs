using Engine.Rendering;

namespace Engine.Canvas;

/// <summary>Where text (or a layout group's children) sits inside its rectangle.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public enum HorizontalWrapMode { Wrap, Overflow }

public enum VerticalWrapMode { Truncate, Overflow }

public enum FontStyle { Normal, Bold }

/// <summary>The settings text is laid out with.</summary>
public readonly record struct TextSettings(Font font, float fontSize, float scaleFactor, TextAnchor alignment,
    HorizontalWrapMode horizontalOverflow, VerticalWrapMode verticalOverflow, float lineSpacing);

/// <summary>
/// Lays text out in a rectangle: lines broken at spaces (or inside a word longer than the line) when wrapping,
/// lines that do not fit dropped when truncating, each line placed by the alignment. Glyphs come from the font's
/// atlas at the text's size in screen pixels (size × canvas scale), so text stays sharp on scaled canvases.
/// </summary>
public static class TextGenerator
{
    private readonly record struct Line(int start, int end, float width);

    [ThreadStatic] private static List<Line>? s_lines;

    /// <summary>
    /// Lays out <paramref name="chars"/>; adds glyph quads to <paramref name="vh"/> when given, and the left edge of
    /// each character (and one past the last) to <paramref name="caret"/> when given. Returns the size of the text.
    /// </summary>
    public static Vector2 Layout(List<StyledChar> chars, in TextSettings s, Rect rect, VertexHelper? vh, List<Vector2>? caret = null)
    {
        var font = s.font;
        font.RequestCharacters(chars);
        float scale = s.scaleFactor > 0 ? s.scaleFactor : 1f;
        int px = Font.PixelSize(s.fontSize * scale);
        float unit = s.fontSize / px;              // local units per atlas pixel
        if (!(unit > 0)) unit = 1f / scale;
        float lineHeight = font.LineHeight(px) * unit * s.lineSpacing;
        bool wrap = s.horizontalOverflow == HorizontalWrapMode.Wrap;
        float maxWidth = rect.width;

        var lines = s_lines ??= new List<Line>();
        lines.Clear();
        int start = 0, lastSpace = -1;
        float width = 0f, widthAtSpace = 0f;
        for (int i = 0; i < chars.Count; i++)
        {
            char c = chars[i].c;
            if (c == '\n')
            {
                lines.Add(new Line(start, i, width));
                start = i + 1; width = 0f; lastSpace = -1;
                continue;
            }
            float adv = font.Advance(c, px, chars[i].bold) * unit;
            if (wrap && width + adv > maxWidth + 0.01f && i > start && c != ' ')
            {
                if (lastSpace > start)
                {
                    lines.Add(new Line(start, lastSpace, widthAtSpace));
                    start = lastSpace + 1;
                    width -= widthAtSpace + font.Advance(' ', px, chars[lastSpace].bold) * unit;
                }
                else
                {
                    lines.Add(new Line(start, i, width));
                    start = i; width = 0f;
                }
                lastSpace = -1;
            }
            if (c == ' ') { lastSpace = i; widthAtSpace = width; }
            width += adv;
        }
        lines.Add(new Line(start, chars.Count, width));

        int shown = lines.Count;
        if (s.verticalOverflow == VerticalWrapMode.Truncate && lineHeight > 0)
            shown = Math.Min(shown, (int)MathF.Floor((rect.height + 0.01f) / lineHeight));
        float total = shown * lineHeight;
        float maxLine = 0f;
        for (int l = 0; l < lines.Count; l++) maxLine = MathF.Max(maxLine, TrimmedWidth(lines[l], chars, font, px, unit));

        int column = (int)s.alignment % 3, row = (int)s.alignment / 3;
        float top = row switch
        {
            0 => rect.yMax,
            1 => rect.center.y + total / 2f,
            _ => rect.yMin + total,
        };
        float pixel = 1f / scale;
        top = MathF.Round(top / pixel) * pixel;
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            bool visible = l < shown;
            float lw = TrimmedWidth(line, chars, font, px, unit);
            float x = column switch
            {
                0 => rect.xMin,
                1 => rect.center.x - lw / 2f,
                _ => rect.xMax - lw,
            };
            x = MathF.Round(x / pixel) * pixel;
            float lineTop = top - l * lineHeight;
            float glyphTop = lineTop - (lineHeight - font.LineHeight(px) * unit) / 2f;
            if (caret != null)
                while (caret.Count < line.start) caret.Add(new Vector2(x, lineTop));
            for (int i = line.start; i < line.end; i++)
            {
                var sc = chars[i];
                var g = font.Glyph(sc.c, px, sc.bold);
                caret?.Add(new Vector2(x, lineTop));
                if (vh != null && visible && g.visible)
                    vh.AddQuad(x + g.x0 * unit, glyphTop - g.y1 * unit, x + g.x1 * unit, glyphTop - g.y0 * unit, sc.color, g.uvMin, g.uvMax);
                x += g.advance * unit;
            }
            if (caret != null && l == lines.Count - 1) caret.Add(new Vector2(x, lineTop));
        }
        return new Vector2(maxLine, lines.Count * lineHeight);
    }

    /// <summary>The height of one line at a size and scale, in local units.</summary>
    public static float LineHeight(Font font, float fontSize, float scaleFactor, float lineSpacing = 1f)
    {
        int px = Font.PixelSize(fontSize * (scaleFactor > 0 ? scaleFactor : 1f));
        return font.LineHeight(px) * (fontSize / px) * lineSpacing;
    }

    private static float TrimmedWidth(Line line, List<StyledChar> chars, Font font, int px, float unit)
    {
        float w = line.width;
        for (int i = line.end - 1; i >= line.start && chars[i].c == ' '; i--) w -= font.Advance(' ', px, chars[i].bold) * unit;
        return MathF.Max(0f, w);
    }
}

/// <summary>
/// Text in a rectangle: font, size, bold, alignment, wrapping and overflow, and rich-text markup (bold and colour
/// tags). Its preferred size (for layout) is the unwrapped width and the wrapped height.
/// </summary>
public class Text : Graphic, ILayoutElement
{
    [SerializeField] private string m_Text = "";
    [SerializeField] private Font? m_Font;
    [SerializeField] private int m_FontSize = 14;
    [SerializeField] private FontStyle m_FontStyle = FontStyle.Normal;
    [SerializeField] private TextAnchor m_Alignment = TextAnchor.UpperLeft;
    [SerializeField] private HorizontalWrapMode m_HorizontalOverflow = HorizontalWrapMode.Wrap;
    [SerializeField] private VerticalWrapMode m_VerticalOverflow = VerticalWrapMode.Truncate;
    [SerializeField] private bool m_RichText = true;
    [SerializeField] private float m_LineSpacing = 1f;

    private readonly List<StyledChar> _chars = new();
    private float _scaleFactor = 1f;
    private int _fontVersion = -1;
    private Font? _builtWith;

    protected Text() => color = new Color(0.196f, 0.196f, 0.196f, 1f);

    public virtual string text
    {
        get => m_Text;
        set
        {
            value ??= "";
            if (m_Text == value) return;
            m_Text = value;
            Changed();
        }
    }

    /// <summary>The font; null (the default) uses <see cref="Font.defaultFont"/>.</summary>
    public Font font
    {
        get => m_Font ?? Font.defaultFont;
        set { m_Font = value; Changed(); }
    }

    public int fontSize
    {
        get => m_FontSize;
        set { if (m_FontSize != value) { m_FontSize = value; Changed(); } }
    }

    public FontStyle fontStyle
    {
        get => m_FontStyle;
        set { if (m_FontStyle != value) { m_FontStyle = value; Changed(); } }
    }

    public TextAnchor alignment
    {
        get => m_Alignment;
        set { if (m_Alignment != value) { m_Alignment = value; Changed(); } }
    }

    public HorizontalWrapMode horizontalOverflow
    {
        get => m_HorizontalOverflow;
        set { if (m_HorizontalOverflow != value) { m_HorizontalOverflow = value; Changed(); } }
    }

    public VerticalWrapMode verticalOverflow
    {
        get => m_VerticalOverflow;
        set { if (m_VerticalOverflow != value) { m_VerticalOverflow = value; Changed(); } }
    }

    public bool supportRichText
    {
        get => m_RichText;
        set { if (m_RichText != value) { m_RichText = value; Changed(); } }
    }

    public float lineSpacing
    {
        get => m_LineSpacing;
        set { if (m_LineSpacing != value) { m_LineSpacing = value; Changed(); } }
    }

    public override Texture mainTexture => font.texture;

    /// <summary>The text as shown: markup read, with the style of each character.</summary>
    public IReadOnlyList<StyledChar> styledCharacters
    {
        get
        {
            Parse();
            return _chars;
        }
    }

    /// <summary>The height of one line in local units.</summary>
    public float lineHeight => TextGenerator.LineHeight(font, m_FontSize, _scaleFactor, m_LineSpacing);

    internal float scaleFactor
    {
        get => _scaleFactor;
        set { if (_scaleFactor != value) { _scaleFactor = value; SetVerticesDirty(); } }
    }

    /// <summary>The characters to lay out; an input field shows its password dots here.</summary>
    protected virtual string shownText => m_Text;

    private void Changed()
    {
        SetVerticesDirty();
        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    private void Parse()
    {
        RichText.Parse(shownText, m_RichText, (Color32)color, m_FontStyle == FontStyle.Bold, _chars);
    }

    private TextSettings Settings(HorizontalWrapMode wrap, VerticalWrapMode vertical) =>
        new(font, m_FontSize, _scaleFactor, m_Alignment, wrap, vertical, m_LineSpacing);

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var f = font;
        _builtWith = f;
        _fontVersion = f.version;
        Parse();
        TextGenerator.Layout(_chars, Settings(m_HorizontalOverflow, m_VerticalOverflow), rectTransform.rect, vh);
        // Laying out may have added a size to the atlas, which moves every glyph: build again on the new atlas.
        if (f.version != _fontVersion)
        {
            _fontVersion = f.version;
            vh.Clear();
            TextGenerator.Layout(_chars, Settings(m_HorizontalOverflow, m_VerticalOverflow), rectTransform.rect, vh);
        }
    }

    internal override void CheckExternalChanges()
    {
        base.CheckExternalChanges();
        if (_builtWith != null && _builtWith.version != _fontVersion) SetVerticesDirty();
    }

    /// <summary>The left edge (and line top) of every shown character and one past the last, in local units.</summary>
    public void GetCaretPositions(List<Vector2> positions)
    {
        positions.Clear();
        Parse();
        TextGenerator.Layout(_chars, Settings(m_HorizontalOverflow, VerticalWrapMode.Overflow), rectTransform.rect, null, positions);
    }

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    public float minWidth => 0f;
    public float minHeight => 0f;

    /// <summary>The width of the longest line, unwrapped.</summary>
    public float preferredWidth
    {
        get
        {
            Parse();
            return TextGenerator.Layout(_chars, Settings(HorizontalWrapMode.Overflow, VerticalWrapMode.Overflow), new Rect(0, 0, 0, 0), null).x;
        }
    }

    /// <summary>The height of the text wrapped at the rectangle's width.</summary>
    public float preferredHeight
    {
        get
        {
            Parse();
            var r = rectTransform.rect;
            return TextGenerator.Layout(_chars, Settings(m_HorizontalOverflow, VerticalWrapMode.Overflow), new Rect(0, 0, r.width, 0), null).y;
        }
    }

    public float flexibleWidth => -1f;
    public float flexibleHeight => -1f;
    public int layoutPriority => 0;
}

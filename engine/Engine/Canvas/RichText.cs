using System.Globalization;

namespace Engine.Canvas;

/// <summary>One character of laid-out text with its style.</summary>
public readonly record struct StyledChar(char c, bool bold, Color32 color);

/// <summary>
/// Reads the markup of rich text: <c>&lt;b&gt;…&lt;/b&gt;</c> and <c>&lt;color=#RRGGBBAA&gt;…&lt;/color&gt;</c> (also
/// #RRGGBB and the colour names red, green, blue, white, black, yellow, cyan, magenta, grey, orange). Tags nest.
/// A tag with no matching end, an end with no matching tag, and any other markup are shown as written, so a
/// stray "&lt;" never swallows text.
/// </summary>
public static class RichText
{
    private enum Kind { Bold, BoldEnd, Color, ColorEnd }

    private readonly record struct Tag(int start, int length, Kind kind, Color32 color);

    // Working lists of one parse, kept per thread so that styling text allocates nothing; no state outlives a call.
    private sealed class Scratch
    {
        public readonly List<Tag> tags = new();
        public readonly List<bool> paired = new();
        public readonly Stack<int> bolds = new(), colors = new();
        public readonly Stack<Color32> colorStack = new();
    }

    [ThreadStatic] private static Scratch? s_scratch;

    private static readonly (string name, Color32 color)[] Names =
    [
        ("red", new Color32(255, 0, 0, 255)), ("green", new Color32(0, 128, 0, 255)), ("blue", new Color32(0, 0, 255, 255)),
        ("white", new Color32(255, 255, 255, 255)), ("black", new Color32(0, 0, 0, 255)), ("yellow", new Color32(255, 255, 0, 255)),
        ("cyan", new Color32(0, 255, 255, 255)), ("magenta", new Color32(255, 0, 255, 255)), ("grey", new Color32(128, 128, 128, 255)),
        ("gray", new Color32(128, 128, 128, 255)), ("orange", new Color32(255, 165, 0, 255)),
    ];

    /// <summary>Styles every character of <paramref name="text"/> (markup read when <paramref name="rich"/>) into <paramref name="output"/>.</summary>
    public static void Parse(string text, bool rich, Color32 baseColor, bool baseBold, List<StyledChar> output)
    {
        output.Clear();
        if (!rich || text.IndexOf('<') < 0)
        {
            foreach (var c in text) output.Add(new StyledChar(c, baseBold, baseColor));
            return;
        }
        var scratch = s_scratch ??= new Scratch();
        var tags = scratch.tags;
        tags.Clear();
        for (int i = 0; i < text.Length; i++)
            if (text[i] == '<' && TryTag(text, i, out var tag)) { tags.Add(tag); i += tag.length - 1; }

        // Pair each end with the nearest open tag of its kind; only paired tags are markup.
        var paired = scratch.paired;
        paired.Clear();
        for (int t = 0; t < tags.Count; t++) paired.Add(false);
        var bolds = scratch.bolds;
        var colors = scratch.colors;
        bolds.Clear();
        colors.Clear();
        for (int t = 0; t < tags.Count; t++)
        {
            switch (tags[t].kind)
            {
                case Kind.Bold: bolds.Push(t); break;
                case Kind.Color: colors.Push(t); break;
                case Kind.BoldEnd when bolds.Count > 0: paired[bolds.Pop()] = paired[t] = true; break;
                case Kind.ColorEnd when colors.Count > 0: paired[colors.Pop()] = paired[t] = true; break;
            }
        }

        int bold = 0;
        var colorStack = scratch.colorStack;
        colorStack.Clear();
        int next = 0;
        for (int i = 0; i < text.Length; i++)
        {
            while (next < tags.Count && tags[next].start < i) next++;
            if (next < tags.Count && tags[next].start == i && paired[next])
            {
                var tag = tags[next];
                switch (tag.kind)
                {
                    case Kind.Bold: bold++; break;
                    case Kind.BoldEnd: bold--; break;
                    case Kind.Color: colorStack.Push(tag.color); break;
                    case Kind.ColorEnd: colorStack.Pop(); break;
                }
                i += tag.length - 1;
                continue;
            }
            var color = colorStack.Count > 0 ? colorStack.Peek() : baseColor;
            if (colorStack.Count > 0) color = new Color32(color.r, color.g, color.b, (byte)(color.a * baseColor.a / 255));
            output.Add(new StyledChar(text[i], baseBold || bold > 0, color));
        }
    }

    /// <summary>The text without its markup, as it is shown.</summary>
    public static string Strip(string text)
    {
        var chars = new List<StyledChar>();
        Parse(text, true, new Color32(255, 255, 255, 255), false, chars);
        return new string(chars.Select(c => c.c).ToArray());
    }

    private static bool TryTag(string text, int at, out Tag tag)
    {
        tag = default;
        int end = text.IndexOf('>', at);
        if (end < 0) return false;
        var body = text.AsSpan(at + 1, end - at - 1);
        int length = end - at + 1;
        if (body.SequenceEqual("b")) { tag = new Tag(at, length, Kind.Bold, default); return true; }
        if (body.SequenceEqual("/b")) { tag = new Tag(at, length, Kind.BoldEnd, default); return true; }
        if (body.SequenceEqual("/color")) { tag = new Tag(at, length, Kind.ColorEnd, default); return true; }
        if (body.StartsWith("color=") && TryColor(body[6..].Trim('"'), out var c)) { tag = new Tag(at, length, Kind.Color, c); return true; }
        return false;
    }

    /// <summary>Reads #RRGGBB, #RRGGBBAA or a colour name.</summary>
    public static bool TryColor(ReadOnlySpan<char> value, out Color32 color)
    {
        color = default;
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            if (hex.Length != 6 && hex.Length != 8) return false;
            if (!uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
            if (hex.Length == 6) v = (v << 8) | 0xFF;
            color = new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            return true;
        }
        foreach (var (name, named) in Names)
        {
            if (!value.Equals(name, StringComparison.OrdinalIgnoreCase)) continue;
            color = named;
            return true;
        }
        return false;
    }
}

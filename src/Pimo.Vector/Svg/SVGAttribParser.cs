/*
 * Reads the text of one SVG attribute at a time. The static entries for paths and transforms
 * return early on empty text, then create a parser whose cursor _stringPos only moves forward; the
 * scanning helpers skip separators, consume tokens and throw SVGFormatException when a needed one
 * is missing. Path commands collect segments in _currentContour, and ConcludePath moves them into
 * _contours; transform functions are multiplied into _transform. Paints and colours need no
 * cursor: ParsePaint splits its text, follows references through the caller's dictionaries and
 * leaves the rest to TryParseColor.
 */
using System.Globalization;
using Engine;

namespace PimoVectorGraphics;

/// <summary>
/// Turns single SVG attribute values into model values: path data into contours, transform lists into a matrix,
/// paints into fills and colour strings into colours. One parser object reads one attribute value.
/// </summary>
internal sealed class SVGAttribParser
{
    private const float Deg2Rad = 0.017453292f;

    private readonly string _attribString;
    private readonly string _attribName;
    private int _stringPos;

    // Path state.
    private char _pathCommand;
    /// <summary>
    /// The current point, in absolute coordinates; it outlives a contour, so a command after a
    /// close starts from it.
    /// </summary>
    private Vector2 _penPos;
    /// <summary>
    /// Segments since the last MoveTo or close. Lines and curves too short to matter are left out,
    /// so it may be empty although drawing commands were read.
    /// </summary>
    private readonly List<BezierSegment> _currentContour = new();
    private readonly List<BezierContour> _contours = new();

    private Matrix2D _transform = Matrix2D.identity;

    private static NamedWebColorDictionary? s_namedColors;

    private SVGAttribParser(string text, string name)
    {
        _attribString = text;
        _attribName = name;
    }

    // ------------------------------------------------------------------ public entries

    /// <summary>The contours of path data; null when the text is absent or empty.</summary>
    public static List<BezierContour>? ParsePath(string? pathData)
    {
        if (string.IsNullOrEmpty(pathData)) return null;
        var parser = new SVGAttribParser(pathData, "path");
        parser.ParsePathData();
        return parser._contours;
    }

    /// <summary>A transform list; identity when the text is absent or empty.</summary>
    public static Matrix2D ParseTransform(string? text, string attribName = "transform")
    {
        if (string.IsNullOrEmpty(text)) return Matrix2D.identity;
        var parser = new SVGAttribParser(text, attribName);
        parser.ParseTransformList();
        return parser._transform;
    }

    /// <summary>The inside of "url(" ... ")", or null when the text is not of that form.</summary>
    public static string? ParseURLRef(string? text)
    {
        if (text == null) return null;
        if (!text.StartsWith("url(", StringComparison.Ordinal) || !text.EndsWith(')') || text.Length < 5) return null;
        // For "url(#a)", seven characters, this takes two from index 4: "#a".
        string inside = text.Substring(4, text.Length - 5).Trim();
        // CSS allows the reference in quotes: url("#id") names the same thing as url(#id).
        if (inside.Length >= 2 && (inside[0] == '"' || inside[0] == '\'') && inside[^1] == inside[0])
            inside = inside.Substring(1, inside.Length - 2);
        return inside;
    }

    /// <summary>The object stored under a "#id" reference, or null.</summary>
    public static object? ParseRelativeRef(string? reference, IDictionary<string, object> objects)
    {
        string? id = CleanIri(reference);
        // An unknown id gives null, which lets ParsePaint postpone the fill, whereas a reference
        // that does not begin with "#" throws in CleanIri.
        if (id == null) return null;
        return objects.TryGetValue(id, out var found) ? found : null;
    }

    /// <summary>The reference without its leading "#"; null for no reference.</summary>
    public static string? CleanIri(string? reference)
    {
        if (reference == null) return null;
        if (!reference.StartsWith('#')) throw new SVGFormatException("Unsupported reference type (" + reference + ")");
        return reference.Substring(1);
    }

    /// <summary>
    /// A number in the invariant culture. Text that is no number, and numbers beyond the range of a 32-bit float
    /// (or not finite at all), fail with the importer's format error.
    /// </summary>
    public static float ParseFloat(string text)
    {
        // A comma counts as a thousands separator here, so "1,5" would read as 15; lists have to
        // be split before they arrive.
        if (!float.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands | NumberStyles.AllowTrailingSign,
                CultureInfo.InvariantCulture, out float value))
            throw new SVGFormatException("Invalid number '" + text + "'");
        // TryParse accepts "NaN" and "Infinity", and turns an overflow such as "1e99" into
        // infinity instead of failing.
        if (!float.IsFinite(value)) throw new SVGFormatException("Number '" + text + "' is out of range");
        return value;
    }

    // ------------------------------------------------------------------ paints

    /// <summary>
    /// A paint value ("fill" or "stroke"). <paramref name="unknownWord"/> is set when the text is neither a
    /// keyword, a reference nor a colour; such a value is then handled as if it were absent, so one stray word
    /// in a document does not abort the whole import.
    /// </summary>
    internal static IFill? ParsePaint(string? text, string attribName, float opacity, FillMode mode,
        IDictionary<string, object> objects, IDictionary<IFill, string>? postponedFills, bool allowReferences,
        out bool unknownWord, IDictionary<IFill, string>? references = null)
    {
        unknownWord = false;
        text = text?.Trim();
        if (string.IsNullOrEmpty(text))
        {
            if (opacity < 1f) return new SolidFill { Color = new Color(0f, 0f, 0f, opacity), Mode = mode };
            // The opaque default is a stock black fill shared through the dictionary, which must
            // hold both stock names; a caller that changes the returned object changes it for
            // others too.
            return (IFill)objects[mode == FillMode.OddEven
                ? SVGDocument.StockBlackOddEvenFillName
                : SVGDocument.StockBlackNonZeroFillName];
        }
        if (text == "none" || text == "transparent") return null;
        if (text == "currentColor")
        {
            // Yields no paint with unknownWord still false, so the caller does not take the value
            // for an absent one.
            Debug.LogError("currentColor is not supported as a " + attribName + " value");
            return null;
        }

        // Blanks separate a reference from its fallback: "url(#a) red" gives "url(#a)" and "red".
        // A colour written with blanks is joined again further down.
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        string? url = allowReferences ? ParseURLRef(parts[0]) : null;
        if (url != null)
        {
            var fill = ParseRelativeRef(url, objects) as IFill;
            if (fill != null && references != null)
            {
                // A paint server is shared by every element naming it, while opacity and fill rule belong to
                // the element: the reference waits, with its own values, until the document is read and the
                // server (with any stops it takes from a later link) is complete.
                var reference = new SolidFill { Color = new Color(0f, 0f, 0f, 0f), Mode = mode, Opacity = opacity };
                references[reference] = url;
                return reference;
            }
            // The fallback is parsed with references off, so it cannot name another server and the
            // recursion ends after one level.
            if (fill == null && parts.Length > 1)
            {
                // The fallback colour takes the opacity once, as the fill's Opacity below.
                fill = ParsePaint(parts[1], attribName, 1f, mode, objects, null, false, out unknownWord);
            }
            else if (fill == null && postponedFills != null)
            {
                // No fallback is given, so the id may belong to a server defined further on; a
                // transparent placeholder is noted with its url for the caller to resolve.
                fill = new SolidFill { Color = new Color(0f, 0f, 0f, 0f), Mode = mode };
                postponedFills[fill] = url;
            }
            if (fill != null) fill.Opacity = opacity;
            return fill;
        }

        // Only an unknown name ends up as unknownWord; a malformed "#" or "rgb(" value throws its
        // format error through here.
        if (!TryParseColor(string.Concat(parts), out var color))
        {
            unknownWord = true;
            return null;
        }
        // Both alphas multiply: rgba(0,0,0,0.5) at opacity 0.5 gives 0.25.
        return new SolidFill { Color = new Color(color.r, color.g, color.b, color.a * opacity), Mode = mode };
    }

    // ------------------------------------------------------------------ colours

    /// <summary>Parses a colour; an unknown colour name fails with a key-not-found error.</summary>
    public static Color ParseColor(string text)
    {
        if (text.StartsWith('#'))
        {
            const NumberStyles Hex = NumberStyles.AllowHexSpecifier | NumberStyles.AllowLeadingWhite |
                                     NumberStyles.AllowTrailingWhite;
            string digits = text.Substring(1);
            if (!ulong.TryParse(digits, Hex, CultureInfo.InvariantCulture, out ulong value))
                throw new SVGFormatException("Invalid color '" + text + "'");
            // Counted without the surrounding blanks the hex styles allow. The count is needed to
            // tell the forms apart, because "#0f0" and "#0000f0" parse to the same value.
            int count = digits.Trim().Length;
            if (count == 3 || count == 4)
            {
                // Short forms: each digit doubled (#rgb, and #rgba with its alpha digit).
                uint v = (uint)value;
                // The alpha digit pushes the others up by four bits. For "#f80c" the digits are
                // 15, 8, 0 and 12; times 17 they become 255, 136, 0 and 204, so alpha is 0.8.
                int shift = count == 4 ? 4 : 0;
                float r = ((v >> (8 + shift)) & 0xF) * 17 / 255f;
                float g = ((v >> (4 + shift)) & 0xF) * 17 / 255f;
                float b = ((v >> shift) & 0xF) * 17 / 255f;
                float a = count == 4 ? (v & 0xF) * 17 / 255f : 1f;
                return new Color(r, g, b, a);
            }
            if (count == 8)
            {
                // #rrggbbaa keeps its alpha.
                return new Color(((value >> 24) & 0xFF) / 255f, ((value >> 16) & 0xFF) / 255f,
                    ((value >> 8) & 0xFF) / 255f, (value & 0xFF) / 255f);
            }
            return new Color(((value >> 16) & 0xFF) / 255f, ((value >> 8) & 0xFF) / 255f, (value & 0xFF) / 255f, 1f);
        }

        if (text.StartsWith("rgb(", StringComparison.Ordinal) && text.EndsWith(')'))
        {
            var parts = SplitColorArguments(text, 4);
            if (parts.Length != 3) throw new SVGFormatException("Invalid rgb() color value");
            // One percent sign anywhere sets the scale for all three: "rgb(100%,50%,0%)" is split
            // into 100, 50 and 0 and gives 1, 0.5 and 0.
            float div = text.Contains('%') ? 100f : 255f;
            return new Color(ParseByte(parts[0]) / div, ParseByte(parts[1]) / div, ParseByte(parts[2]) / div, 1f);
        }

        if (text.StartsWith("rgba(", StringComparison.Ordinal) && text.EndsWith(')'))
        {
            var parts = SplitColorArguments(text, 5);
            if (parts.Length != 4) throw new SVGFormatException("Invalid rgba() color value");
            bool percent = text.Contains('%');
            float div = percent ? 100f : 255f;
            // Among percentages alpha is a whole percentage too; otherwise it is already a
            // fraction, as in rgba(255,0,0,0.5), which ParseByte would refuse.
            float alpha = percent ? ParseByte(parts[3]) / 100f : ParseFloat(parts[3]);
            return new Color(ParseByte(parts[0]) / div, ParseByte(parts[1]) / div, ParseByte(parts[2]) / div, alpha);
        }

        if (text.StartsWith("hsl(", StringComparison.Ordinal) && text.EndsWith(')'))
        {
            var parts = SplitColorArguments(text, 4);
            if (parts.Length != 3) throw new SVGFormatException("Invalid hsl() color value");
            // Hue becomes a fraction of a turn, the others fractions of one: hsl(120,100%,50%)
            // gives 1/3, 1 and 0.5, from which HslToRgb makes pure green.
            float h = ParseFloat(parts[0]) / 360f;
            float s = ParseFloat(parts[1]) / 100f;
            float l = ParseFloat(parts[2]) / 100f;
            return HslToRgb(h, s, l);
        }

        s_namedColors ??= new NamedWebColorDictionary();
        return s_namedColors[text.ToLowerInvariant()];
    }

    /// <summary>Like <see cref="ParseColor"/>, but false for an unknown colour name.</summary>
    internal static bool TryParseColor(string text, out Color color)
    {
        try
        {
            color = ParseColor(text);
            return true;
        }
        catch (KeyNotFoundException)
        {
            color = default;
            return false;
        }
    }

    /// <summary>
    /// prefixLength covers the name and its bracket; the last character is dropped as the closing
    /// one. Splitting at "%" too leaves bare numbers.
    /// </summary>
    private static string[] SplitColorArguments(string text, int prefixLength) =>
        text.Substring(prefixLength, text.Length - prefixLength - 1)
            .Split(new[] { ',', '%' }, StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Surrounding blanks are allowed, but fractions, negative numbers and values above 255 throw.
    /// </summary>
    private static byte ParseByte(string text) =>
        byte.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out byte value)
            ? value
            : throw new SVGFormatException("Invalid color component '" + text + "' (a whole number from 0 to 255)");

    /// <summary>
    /// p and q are the lowest and highest channel value for this lightness and saturation; red and
    /// blue read the same curve a third of a turn to either side of green.
    /// </summary>
    private static Color HslToRgb(float h, float s, float l)
    {
        float q = l < 0.5f ? l * (1f + s) : l + s - l * s;
        float p = 2f * l - q;
        return new Color(HueToChannel(p, q, h + 1f / 3f), HueToChannel(p, q, h), HueToChannel(p, q, h - 1f / 3f), 1f);
    }

    private static float HueToChannel(float p, float q, float t)
    {
        // One wrap is enough, because a hue from 0 to 1 shifted by a third stays between -1/3 and
        // 4/3. The curve then climbs to q, holds, falls and stays at p.
        if (t < 0f) t += 1f;
        if (t > 1f) t -= 1f;
        if (t < 1f / 6f) return p + (q - p) * 6f * t;
        if (t < 0.5f) return q;
        if (t < 2f / 3f) return p + (q - p) * (2f / 3f - t) * 6f;
        return p;
    }

    // ------------------------------------------------------------------ number scanning

    private static bool IsWhiteSpace(char c) => c == ' ' || c == '\t' || c == '\r' || c == '\n' || c == ',';

    private static bool IsAsciiLetter(char c) => (c >= 'a' && c <= 'z') || (c >= 'A' && c <= 'Z');

    /// <summary>
    /// Commas count as blanks, so "10,20" and "10 20" read alike.
    /// </summary>
    private void SkipWhiteSpace()
    {
        while (_stringPos < _attribString.Length && IsWhiteSpace(_attribString[_stringPos])) _stringPos++;
    }

    /// <summary>
    /// Takes the longest run that can still be one number, so packed data splits without
    /// separators: "10-5" gives 10 and -5, "1.5.5" gives 1.5 and 0.5.
    /// </summary>
    private float NextFloat()
    {
        SkipWhiteSpace();
        if (_stringPos >= _attribString.Length)
            throw new SVGFormatException(_attribName +
                                         " value ended before sufficing numbers required by the last pathCommand");
        int start = _stringPos;
        char c = _attribString[_stringPos];
        if (c == '+' || c == '-') _stringPos++;
        bool seenDot = false, seenExponent = false;
        while (_stringPos < _attribString.Length)
        {
            c = _attribString[_stringPos];
            if (c >= '0' && c <= '9')
            {
                _stringPos++;
            }
            else if (c == '.' && !seenDot && !seenExponent)
            {
                seenDot = true;
                _stringPos++;
            }
            else if ((c == 'e' || c == 'E') && !seenExponent)
            {
                seenExponent = true;
                _stringPos++;
                // A sign inside a number is taken only right after the exponent letter, as in
                // "1e-3"; elsewhere it starts the next number.
                if (_stringPos < _attribString.Length && (_attribString[_stringPos] == '-' || _attribString[_stringPos] == '+'))
                    _stringPos++;
            }
            else
            {
                break;
            }
        }
        string number = _attribString.Substring(start, _stringPos - start);
        if (number.Length == 0 || number == "-" || number == "+")
            throw new SVGFormatException("Missing number at " + start + " in " + _attribName + " value");
        return ParseFloat(number);
    }

    /// <summary>
    /// C# evaluates arguments from left to right, so x is read before y. The pen stays put while a
    /// command's points are read, so relative ones share one origin.
    /// </summary>
    private Vector2 NextVector2(bool relative = false)
    {
        var v = new Vector2(NextFloat(), NextFloat());
        return relative ? v + _penPos : v;
    }

    private bool NextBool() => Math.Abs(NextFloat()) > BezierMath.Epsilon;

    private void SkipSymbol(char ch)
    {
        SkipWhiteSpace();
        if (_stringPos < _attribString.Length && _attribString[_stringPos] == ch)
        {
            _stringPos++;
            return;
        }
        throw new SVGFormatException("Expected " + ch + " at " + _stringPos + " of " + _attribName + " value");
    }

    /// <summary>
    /// Steps over blanks but leaves the symbol itself unread, which lets the transform functions
    /// detect a missing optional argument.
    /// </summary>
    private bool PeekSymbol(char ch)
    {
        SkipWhiteSpace();
        return _stringPos < _attribString.Length && _attribString[_stringPos] == ch;
    }

    // ------------------------------------------------------------------ path data

    private bool NextPathCommand(bool first)
    {
        SkipWhiteSpace();
        if (_stringPos >= _attribString.Length) return false;
        char c = _attribString[_stringPos];
        // Any letter is accepted here; ParsePathData passes over those it does not know, and a
        // number after one throws below.
        if (IsAsciiLetter(c))
        {
            _pathCommand = c;
            _stringPos++;
            return true;
        }
        // The number is left unread and _pathCommand unchanged, so the caller runs the same
        // command again with new arguments.
        if (!first && (char.IsAsciiDigit(c) || c == '-' || c == '.'))
        {
            // Implicit repetition of the current command; a number after a close or an unknown command has
            // nothing to repeat.
            if ("MmLlHhVvCcSsQqTtAa".IndexOf(_pathCommand) >= 0) return true;
        }
        throw new SVGFormatException("Unexpected character at " + _stringPos + " in path value");
    }

    /// <summary>
    /// Runs one command per pass; p is the pen at its start. Each known command reads its arguments
    /// in order, adds its segments and leaves the pen at its end point.
    /// </summary>
    private void ParsePathData()
    {
        if (!NextPathCommand(true)) return;
        if (_pathCommand != 'M' && _pathCommand != 'm') throw new SVGFormatException("Path must start with a MoveTo pathCommand");

        char previousCommand = '\0';
        // Kept apart because segments are stored as cubics, whose control points are not the
        // quadratic one that T has to reflect.
        Vector2 lastQuadControl = Vector2.zero;
        do
        {
            // Copied because the M case changes _pathCommand, while previousCommand must still
            // record the command that ran.
            char command = _pathCommand;
            bool relative = char.IsAsciiLetterLower(command);
            char upper = char.ToUpperInvariant(command);
            var p = _penPos;
            switch (upper)
            {
                case 'M':
                    ConcludePath(false);
                    _penPos = NextVector2(relative);
                    // Further pairs after a MoveTo are lines: "M0 0 10 0" moves to (0, 0), then
                    // draws to (10, 0).
                    _pathCommand = relative ? 'l' : 'L';
                    break;
                case 'L':
                    LineTo(NextVector2(relative));
                    break;
                case 'H':
                    {
                        float x = NextFloat() + (relative ? p.x : 0f);
                        LineTo(new Vector2(x, p.y));
                        break;
                    }
                case 'V':
                    {
                        float y = NextFloat() + (relative ? p.y : 0f);
                        LineTo(new Vector2(p.x, y));
                        break;
                    }
                case 'C':
                    {
                        var c1 = NextVector2(relative);
                        var c2 = NextVector2(relative);
                        var end = NextVector2(relative);
                        AppendCurve(new BezierSegment { P0 = p, P1 = c1, P2 = c2, P3 = end });
                        break;
                    }
                case 'Q':
                    {
                        var q = NextVector2(relative);
                        var end = NextVector2(relative);
                        lastQuadControl = q;
                        AppendQuadratic(p, q, end);
                        break;
                    }
                case 'S':
                case 'T':
                    {
                        // Without a curve before it, the control point is the pen itself.
                        var reflected = p;
                        char prev = char.ToUpperInvariant(previousCommand);
                        if (_currentContour.Count > 0 && (prev == 'C' || prev == 'Q' || prev == 'S' || prev == 'T'))
                        {
                            var last = _currentContour[^1];
                            var previousControl = prev == 'C' || prev == 'S' ? last.P2 : lastQuadControl;
                            // Mirrors the previous control point in the last end point: control
                            // (8, 4) and end (10, 0) give (12, -4).
                            reflected = last.P3 + (last.P3 - previousControl);
                        }
                        if (upper == 'S')
                        {
                            var c2 = NextVector2(relative);
                            var end = NextVector2(relative);
                            AppendCurve(new BezierSegment { P0 = p, P1 = reflected, P2 = c2, P3 = end });
                        }
                        else
                        {
                            var end = NextVector2(relative);
                            // Remembered so that a run of T commands goes on reflecting from one
                            // to the next.
                            lastQuadControl = reflected;
                            AppendQuadratic(p, reflected, end);
                        }
                        break;
                    }
                case 'A':
                    {
                        float rx = NextFloat();
                        float ry = NextFloat();
                        float degrees = NextFloat();
                        bool largeArc = NextBool();
                        bool sweep = NextBool();
                        var end = NextVector2(relative);
                        if (new Vector2(rx, ry).magnitude > BezierMath.Epsilon)
                        {
                            var arc = ShapeBuilder.BuildEllipsePath(p, end, -degrees * Deg2Rad, rx, ry, largeArc, sweep);
                            _currentContour.AddRange(BezierMath.SegmentsInPath(arc));
                            // Set by hand, as an arc does not go through AppendCurve.
                            _penPos = end;
                        }
                        else
                        {
                            LineTo(end);
                        }
                        break;
                    }
                case 'Z':
                    // Has to come before ConcludePath, which clears the contour holding the start
                    // point.
                    if (_currentContour.Count > 0) _penPos = _currentContour[0].P0;
                    ConcludePath(true);
                    break;
            }
            previousCommand = command;
        } while (NextPathCommand(false));
        ConcludePath(false);
    }

    private void LineTo(Vector2 to)
    {
        // A line no longer than Epsilon adds no segment, yet the pen still moves, so relative
        // commands stay exact.
        if ((to - _penPos).magnitude > BezierMath.Epsilon) _currentContour.Add(ShapeBuilder.MakeLine(_penPos, to));
        _penPos = to;
    }

    private void AppendCurve(BezierSegment segment)
    {
        _penPos = segment.P3;
        if (!BezierMath.IsEmptySegment(segment)) _currentContour.Add(segment);
    }

    /// <summary>
    /// Raises the quadratic to an equal cubic: for (0, 0), (3, 3), (6, 0) the inner points are (2,
    /// 2) and (4, 2).
    /// </summary>
    private void AppendQuadratic(Vector2 p, Vector2 q, Vector2 end) => AppendCurve(new BezierSegment
    {
        P0 = p,
        P1 = p + (q - p) * (2f / 3f),
        P2 = end + (q - end) * (2f / 3f),
        P3 = end,
    });

    private void ConcludePath(bool closed)
    {
        // A MoveTo or close with nothing drawn, as in "M5 5 Z", adds no contour.
        if (_currentContour.Count == 0) return;
        // An entry has no P3; its end is the next entry's P0. One extra entry is therefore needed:
        // three segments make four.
        var entries = new BezierPathSegment[_currentContour.Count + 1];
        for (int i = 0; i < _currentContour.Count; i++)
            entries[i] = new BezierPathSegment { P0 = _currentContour[i].P0, P1 = _currentContour[i].P1, P2 = _currentContour[i].P2 };
        // The extra entry is a straight line back to the start, added to open contours too, where
        // its P0 marks the end point.
        var closing = ShapeBuilder.MakeLine(_currentContour[^1].P3, _currentContour[0].P0);
        entries[^1] = new BezierPathSegment { P0 = closing.P0, P1 = closing.P1, P2 = closing.P2 };
        _contours.Add(new BezierContour { Segments = entries, Closed = closed });
        _currentContour.Clear();
    }

    // ------------------------------------------------------------------ transform lists

    private string? NextStringCommand()
    {
        SkipWhiteSpace();
        if (_stringPos >= _attribString.Length) return null;
        int start = _stringPos;
        while (_stringPos < _attribString.Length && IsAsciiLetter(_attribString[_stringPos])) _stringPos++;
        if (_stringPos == start)
            throw new SVGFormatException("Unexpected character at " + start + " in " + _attribName + " value");
        return _attribString.Substring(start, _stringPos - start);
    }

    private void ParseTransformList()
    {
        while (true)
        {
            int position = _stringPos;
            string? command = NextStringCommand();
            if (command == null) break;
            SkipSymbol('(');
            Matrix2D m;
            switch (command)
            {
                case "matrix":
                    {
                        // Six numbers in column order: matrix(a b c d e f) has the columns (a, b),
                        // (c, d) and (e, f), the last being the translation.
                        var c0 = new Vector2(NextFloat(), NextFloat());
                        var c1 = new Vector2(NextFloat(), NextFloat());
                        var c2 = new Vector2(NextFloat(), NextFloat());
                        m = new Matrix2D(c0, c1, c2);
                        break;
                    }
                case "translate":
                    {
                        float tx = NextFloat();
                        // A single number moves along x only, whereas in scale a single number
                        // serves both axes.
                        float ty = PeekSymbol(')') ? 0f : NextFloat();
                        m = Matrix2D.Translate(new Vector2(tx, ty));
                        break;
                    }
                case "scale":
                    {
                        float sx = NextFloat();
                        float sy = PeekSymbol(')') ? sx : NextFloat();
                        m = Matrix2D.Scale(new Vector2(sx, sy));
                        break;
                    }
                case "rotate":
                    {
                        float angle = NextFloat();
                        var c = PeekSymbol(')') ? Vector2.zero : new Vector2(NextFloat(), NextFloat());
                        // Read from the right: the centre goes to the origin, the turn is made,
                        // and the centre goes back, so the centre itself stays fixed.
                        m = Matrix2D.Translate(c) * Matrix2D.RotateLH(-angle * Deg2Rad) * Matrix2D.Translate(-c);
                        break;
                    }
                case "skewX":
                    m = Matrix2D.SkewX(NextFloat() * Deg2Rad);
                    break;
                case "skewY":
                    m = Matrix2D.SkewY(NextFloat() * Deg2Rad);
                    break;
                default:
                    throw new SVGFormatException("Unknown transform command at " + position + " in transform value");
            }
            // Also refuses surplus arguments, since a further number then stands where the bracket
            // is expected.
            SkipSymbol(')');
            // Multiplying on the right makes the last function act first: "translate(10) scale(2)"
            // takes x = 1 to 2 and then to 12.
            _transform *= m;
        }
    }
}

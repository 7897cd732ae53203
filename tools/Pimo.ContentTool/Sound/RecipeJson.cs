/*
 * Parses sound recipe text by recursive descent into a tree of RecipeNode records, each holding
 * the line its value starts on. RecipeJson.Parse creates one private Reader, asks it for a single
 * value and insists that nothing but white space follows. Reader.Value picks a method by the first
 * character, and Object and Array call Value again for what they contain. These methods share one
 * position and one line counter, so each must leave the position just past what it has read. The
 * first mistake ends the parse with a RecipeException; no partial tree is returned.
 */
using System.Globalization;
using System.Text;

namespace Pimo.ContentTool.Sound;

/// <summary>A problem in a sound recipe, at the line of the recipe where it stands (1-based; 0 when not known).</summary>
public sealed class RecipeException(string message, int line) : Exception(message)
{
    public int Line { get; } = line;
}

/// <summary>A JSON value of a recipe, with the line it starts on, so every mistake can be reported where it is.</summary>
public abstract record RecipeNode(int Line)
{
    public abstract string Kind { get; }
}

public sealed record RecipeNumber(double Value, int Line) : RecipeNode(Line)
{
    public override string Kind => "a number";
}

public sealed record RecipeText(string Value, int Line) : RecipeNode(Line)
{
    public override string Kind => "a text";
}

public sealed record RecipeBool(bool Value, int Line) : RecipeNode(Line)
{
    public override string Kind => "true or false";
}

public sealed record RecipeNull(int Line) : RecipeNode(Line)
{
    public override string Kind => "null";
}

public sealed record RecipeArray(IReadOnlyList<RecipeNode> Items, int Line) : RecipeNode(Line)
{
    public override string Kind => "a list";
}

public sealed record RecipeObject(IReadOnlyList<KeyValuePair<string, RecipeNode>> Members, int Line) : RecipeNode(Line)
{
    public override string Kind => "an object";

    /// <summary>
    /// Searches in written order and compares names exactly, case included. A null result means the
    /// member is absent; a member written as null comes back as a RecipeNull instead, so callers
    /// can tell the two apart.
    /// </summary>
    public RecipeNode? Get(string name)
    {
        foreach (var member in Members)
        {
            if (member.Key == name) return member.Value;
        }
        return null;
    }
}

/// <summary>
/// Reads recipe text into <see cref="RecipeNode"/>s. Plain JSON (objects, lists, numbers, texts, true, false, null);
/// a repeated member name is an error, since one of the two would be silently lost.
/// </summary>
public static class RecipeJson
{
    public static RecipeNode Parse(string text)
    {
        var reader = new Reader(text);
        reader.SkipSpace();
        RecipeNode node = reader.Value(0);
        reader.SkipSpace();
        if (!reader.AtEnd) throw reader.Error("text after the end of the recipe");
        return node;
    }

    private sealed class Reader(string text)
    {
        private int _at;
        /// <summary>
        /// Only SkipSpace moves this on. That is enough because a raw line break is accepted
        /// nowhere else: String refuses one inside a text, and numbers and words cannot contain
        /// one.
        /// </summary>
        private int _line = 1;

        public bool AtEnd => _at >= text.Length;

        public RecipeException Error(string message) => new(message, _line);

        public void SkipSpace()
        {
            while (_at < text.Length)
            {
                char c = text[_at];
                if (c == '\n') _line++;
                else if (c is not (' ' or '\t' or '\r')) return;
                _at++;
            }
        }

        /// <summary>
        /// The caller must have skipped white space first, since a space here would be reported as
        /// an unexpected character. The top value has depth 0 and each list or object adds one, so
        /// depth 64 is still read and 65 is refused, which bounds the recursion before it can
        /// exhaust the stack.
        /// </summary>
        public RecipeNode Value(int depth)
        {
            if (depth > 64) throw Error("the recipe nests too deeply");
            if (AtEnd) throw Error("the recipe ends where a value was expected");
            // Kept before reading, because a list or object may end many lines further down and
            // its node must carry the line of its opening bracket.
            int line = _line;
            char c = text[_at];
            switch (c)
            {
                case '{': return Object(depth, line);
                case '[': return Array(depth, line);
                case '"': return new RecipeText(String(), line);
                case 't': Word("true"); return new RecipeBool(true, line);
                case 'f': Word("false"); return new RecipeBool(false, line);
                case 'n': Word("null"); return new RecipeNull(line);
                default:
                    if (c == '-' || char.IsAsciiDigit(c)) return new RecipeNumber(Number(), line);
                    throw Error($"unexpected character '{c}'");
            }
        }

        private RecipeObject Object(int depth, int line)
        {
            _at++;
            var members = new List<KeyValuePair<string, RecipeNode>>();
            SkipSpace();
            if (Peek('}')) return new RecipeObject(members, line);
            while (true)
            {
                SkipSpace();
                if (AtEnd || text[_at] != '"') throw Error("a member name in double quotes was expected");
                int nameLine = _line;
                string name = String();
                if (members.Any(m => m.Key == name)) throw new RecipeException($"\"{name}\" is given twice", nameLine);
                SkipSpace();
                if (!Peek(':')) throw Error($"':' was expected after \"{name}\"");
                SkipSpace();
                members.Add(new(name, Value(depth + 1)));
                SkipSpace();
                // After a comma the loop demands another quoted name, so {"a": 1,} is refused at
                // the closing brace rather than read as an object with one member.
                if (Peek(',')) continue;
                if (Peek('}')) return new RecipeObject(members, line);
                throw Error("',' or '}' was expected");
            }
        }

        private RecipeArray Array(int depth, int line)
        {
            _at++;
            var items = new List<RecipeNode>();
            SkipSpace();
            if (Peek(']')) return new RecipeArray(items, line);
            while (true)
            {
                SkipSpace();
                items.Add(Value(depth + 1));
                SkipSpace();
                // A comma commits the loop to another value: in [1,] the call to Value meets ']'
                // and reports it as an unexpected character.
                if (Peek(',')) continue;
                if (Peek(']')) return new RecipeArray(items, line);
                throw Error("',' or ']' was expected");
            }
        }

        /// <summary>
        /// Consumes the character when it matches, unlike a plain look ahead; on a mismatch, or at
        /// the end of the text, the position stays where it was.
        /// </summary>
        private bool Peek(char c)
        {
            if (_at < text.Length && text[_at] == c)
            {
                _at++;
                return true;
            }
            return false;
        }

        private void Word(string word)
        {
            // CompareOrdinal compares at most the characters that are left, so a recipe cut off in
            // "tru" gives a mismatch and not an index error.
            if (string.CompareOrdinal(text, _at, word, 0, word.Length) != 0) throw Error($"unexpected word (\"{word}\" was expected)");
            _at += word.Length;
        }

        private string String()
        {
            _at++;
            var builder = new StringBuilder();
            while (true)
            {
                // Stopping at a line break keeps the report of a forgotten quote on the line where
                // it was forgotten, instead of at some later quote.
                if (AtEnd || text[_at] == '\n') throw Error("a text is not closed with '\"'");
                char c = text[_at++];
                if (c == '"') return builder.ToString();
                if (c != '\\')
                {
                    builder.Append(c);
                    continue;
                }
                if (AtEnd) throw Error("a text is not closed with '\"'");
                char escape = text[_at++];
                switch (escape)
                {
                    case '"' or '\\' or '/': builder.Append(escape); break;
                    case 'n': builder.Append('\n'); break;
                    case 't': builder.Append('\t'); break;
                    case 'r': builder.Append('\r'); break;
                    case 'b': builder.Append('\b'); break;
                    case 'f': builder.Append('\f'); break;
                    // Appends one UTF-16 unit for four hex digits, so a character outside the
                    // basic plane is written as two escapes, which join up in the builder. With
                    // too few characters left or unreadable digits the guard fails and the default
                    // case reports the escape.
                    case 'u' when _at + 4 <= text.Length
                        && int.TryParse(text.AsSpan(_at, 4), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int code):
                        builder.Append((char)code);
                        _at += 4;
                        break;
                    default: throw Error($"unknown escape '\\{escape}' in a text");
                }
            }
        }

        private double Number()
        {
            int start = _at;
            if (text[_at] == '-') _at++;
            while (_at < text.Length && (char.IsAsciiDigit(text[_at]) || text[_at] is '.' or 'e' or 'E' or '+' or '-')) _at++;
            // The loop above takes any run of number characters without judging their order;
            // TryParse decides. So "1-2" is refused as one token, and "1e999", which overflows to
            // infinity, is caught by the IsFinite test.
            string token = text[start.._at];
            if (!double.TryParse(token, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) || !double.IsFinite(value))
                throw Error($"\"{token}\" is not a number");
            return value;
        }
    }
}

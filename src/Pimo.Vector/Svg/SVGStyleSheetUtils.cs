/*
 * Turns CSS text into property sheets with a small hand-written parser. Tokenize strips comments
 * and returns the tokens in reverse, so the parsing methods share one list as a stack and take the
 * next token off its end. Parse reads whole rules until one fails or the tokens run out, while
 * ParseInline reads a bare declaration list with no selector or braces. Syntax errors are logged
 * rather than thrown, and rules completed before them are kept.
 */
using System.Text;
using System.Text.RegularExpressions;
using Engine;

namespace PimoVectorGraphics;

/// <summary>Reads the small subset of CSS that SVG art uses: rules of simple selectors with declarations.</summary>
internal static class SVGStyleSheetUtils
{
    /// <summary>
    /// Lazy matching ends a comment at its first terminator, so a rule standing between two
    /// comments survives; an unterminated comment stays in the text.
    /// </summary>
    private static readonly Regex Comments = new(@"/\*.*?\*/|<!--.*?-->", RegexOptions.Singleline | RegexOptions.CultureInvariant);

    public static SVGStyleSheet Parse(string cssText)
    {
        var tokens = Tokenize(cssText);
        var result = new SVGStyleSheet();
        while (ParseSelector(tokens, out var rule))
        {
            foreach (var selector in rule.SelectorList)
            {
                var existing = result[selector];
                // A repeated selector is merged, later declarations winning:
                // "a{fill:red;stroke:blue} a{fill:green}" leaves fill green and stroke blue.
                if (existing != null)
                {
                    foreach (var kv in rule[selector]!) existing[kv.Key] = kv.Value;
                }
                else
                {
                    result[selector] = rule[selector]!;
                }
            }
        }
        return result;
    }

    public static SVGPropertySheet ParseInline(string cssText)
    {
        var tokens = Tokenize(cssText);
        return ParseProperties(tokens);
    }

    internal static List<string> Tokenize(string cssText)
    {
        // Line breaks become spaces rather than vanishing, so two words on either side of one stay two words.
        cssText = cssText.Replace("\r", " ").Replace("\n", " ");
        cssText = Comments.Replace(cssText, "");

        var tokens = new List<string>();
        int i = 0;
        var run = new StringBuilder();
        while (i < cssText.Length)
        {
            while (i < cssText.Length && (cssText[i] == ' ' || cssText[i] == '\t' || cssText[i] == '\n')) i++;
            if (i >= cssText.Length) break;
            run.Clear();
            while (i < cssText.Length && !IsSeparator(cssText[i])) run.Append(cssText[i++]);
            // Blanks were skipped above, so an empty run means a punctuation character, which
            // becomes a token of its own: "a{fill:red}" gives a, {, fill, :, red and }.
            if (run.Length > 0) tokens.Add(run.ToString());
            else tokens.Add(cssText[i++].ToString());
        }
        tokens.Reverse(); // popped from the end
        return tokens;
    }

    private static bool IsSeparator(char c) =>
        c is ' ' or '\t' or '\n' or '(' or ')' or ':' or ';' or ',' or '{' or '}';

    private static string PeekToken(List<string> tokens) => tokens.Count > 0 ? tokens[^1] : "";

    /// <summary>
    /// Does not throw on an empty list, so truncated input surfaces in the callers' bracket and
    /// colon checks.
    /// </summary>
    private static string PopToken(List<string> tokens)
    {
        if (tokens.Count == 0) return "";
        string t = tokens[^1];
        tokens.RemoveAt(tokens.Count - 1);
        return t;
    }

    private static bool ParseSelector(List<string> tokens, out SVGStyleSheet sheet)
    {
        sheet = new SVGStyleSheet();
        if (tokens.Count == 0) return false;

        var names = new List<string>();
        while (tokens.Count > 0 && PeekToken(tokens) != "{")
        {
            names.Add(PopToken(tokens));
            while (PeekToken(tokens) == ",") PopToken(tokens);
        }

        string token = PopToken(tokens);
        if (token != "{")
        {
            Debug.LogError("Invalid CSS selector opening bracket: \"" + token + "\"");
            return false;
        }

        var properties = ParseProperties(tokens);
        // Every selector gets its own copy because Parse later writes merged values into these
        // sheets; with a shared one, "a,b{fill:red} a{fill:blue}" would turn b blue too.
        foreach (var name in names) sheet[name] = new SVGPropertySheet(properties);

        token = PopToken(tokens);
        // A rule cut off before its closing bracket returns false, so Parse drops it and stops.
        if (token != "}")
        {
            Debug.LogError("Invalid CSS selector closing bracket: \"" + token + "\"");
            return false;
        }
        return true;
    }

    private static SVGPropertySheet ParseProperties(List<string> tokens)
    {
        var properties = new SVGPropertySheet();
        while (ParseProperty(tokens, out var name, out var value))
        {
            properties[name] = value;
            while (PeekToken(tokens) == ";") PopToken(tokens);
        }
        return properties;
    }

    private static bool ParseProperty(List<string> tokens, out string name, out string value)
    {
        name = value = "";
        // The closing brace is left on the stack for ParseSelector to check.
        if (tokens.Count == 0 || PeekToken(tokens) == "}") return false;
        name = PopToken(tokens);
        string separator = PopToken(tokens);
        if (separator != ":")
        {
            Debug.LogError("Invalid CSS property separator: \"" + separator + "\"");
            return false;
        }

        var parts = new List<string>();
        while (tokens.Count > 0 && PeekToken(tokens) != ";" && PeekToken(tokens) != "}")
        {
            string part = PopToken(tokens);
            // Parentheses are consumed as a unit, so a semicolon inside them does not end the
            // value; "rgb(255, 0, 0)" becomes "rgb(255,0,0)".
            if (PeekToken(tokens) == "(") part += ParseParenValue(tokens);
            parts.Add(part);
        }
        value = string.Join(" ", parts);
        return true;
    }

    private static string ParseParenValue(List<string> tokens)
    {
        if (PopToken(tokens) != "(")
        {
            Debug.LogError("Invaid CSS value opening");
            return "";
        }
        var inside = new StringBuilder("(");
        while (tokens.Count > 0 && PeekToken(tokens) != ")") inside.Append(PopToken(tokens));
        if (PopToken(tokens) != ")")
        {
            // The remaining tokens are used up by now, and the caller keeps only the text before
            // the bracket, such as "rgb".
            Debug.LogError("Invaid CSS value closing");
            return "";
        }
        inside.Append(')');
        return inside.ToString();
    }
}

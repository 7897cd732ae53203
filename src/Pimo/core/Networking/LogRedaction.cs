using System.Text;

namespace PimoCore.Networking;

/// <summary>
/// Makes a reply fit for the log in one pass over its characters: a lenient JSON reader that also takes single-quoted
/// strings and bare names, so a reply that is not strict JSON (or not JSON at all) is still read. Every value under a
/// secret-like member name (a token, secret, password, signature, ...), however deep in arrays and objects, is hidden,
/// and so is the value of a secret-like name joined by '=' ("access_token=…") and the credentials after "Bearer",
/// in a string or out of one; every http(s) address keeps only its scheme, host and path. Each character is looked at a fixed number of times,
/// so the time grows with the length of the reply and nothing else.
/// </summary>
internal static class LogRedaction
{
    public const string Hidden = "(hidden)";

    private static readonly string[] SecretWords = ["token", "secret", "password", "passwd", "signature", "authorization", "apikey", "credential"];

    /// <summary>
    /// A text (a reply) as it may be logged, "" for no text: the values of secret-like members (token, secret,
    /// password, signature, ... in any case and with any separators, in double or single quotes, however deep in
    /// arrays and objects) are hidden, and every address keeps only its scheme, host and path (signed addresses carry
    /// their signature in the query). One pass over the text: its time grows with the text's length alone.
    /// </summary>
    public static string Redact(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var output = new StringBuilder(text.Length);
        // Per open object or array: whether everything in it is hidden.
        var secretScopes = new Stack<bool>();
        // Whether the value that comes next belongs to a secret member.
        bool secretValue = false;
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            bool inSecret = secretValue || (secretScopes.Count > 0 && secretScopes.Peek());
            if (c is '"' or '\'')
            {
                int end = StringEnd(text, i);
                if (IsFollowedByColon(text, end))
                {
                    secretValue = (secretScopes.Count > 0 && secretScopes.Peek()) || IsSecretName(text.AsSpan(i + 1, Math.Max(0, end - i - 2)));
                    output.Append(text, i, end - i);
                }
                else if (inSecret)
                {
                    output.Append(c).Append(Hidden).Append(c);
                    secretValue = false;
                }
                else
                {
                    AppendScrubbed(output, text, i, end);
                    secretValue = false;
                }
                i = end;
            }
            else if (c is '{' or '[')
            {
                secretScopes.Push(inSecret);
                secretValue = false;
                output.Append(c);
                i++;
            }
            else if (c is '}' or ']')
            {
                if (secretScopes.Count > 0) secretScopes.Pop();
                secretValue = false;
                output.Append(c);
                i++;
            }
            else if (c == ',')
            {
                secretValue = false;
                output.Append(c);
                i++;
            }
            else if (UrlLength(text, i) is > 0 and int length)
            {
                AppendUrl(output, text.AsSpan(i, length));
                secretValue = false;
                i += length;
            }
            else if (IsWordChar(c))
            {
                int end = WordEnd(text, i, text.Length);
                ReadOnlySpan<char> word = text.AsSpan(i, end - i);
                if (SecretAfterWord(text, i, end, text.Length, out int hiddenFrom, out int hiddenTo) is > 0 and int secretEnd)
                {
                    // "access_token=…" or "Bearer …": the word stays, what follows it is hidden.
                    AppendWordAndHidden(output, text, i, end, hiddenFrom, hiddenTo, secretEnd);
                    secretValue = false;
                    i = secretEnd;
                    continue;
                }
                if (IsFollowedByColon(text, end))
                {
                    secretValue = (secretScopes.Count > 0 && secretScopes.Peek()) || IsSecretName(word);
                    output.Append(word);
                }
                else if (inSecret && !word.SequenceEqual("null"))
                {
                    // A bare value runs on, as a header's does, to the end of its line or a delimiter:
                    // "Authorization: Basic …" loses its credentials with its scheme.
                    output.Append('"').Append(Hidden).Append('"');
                    secretValue = false;
                    i = BareValueEnd(text, end);
                    continue;
                }
                else
                {
                    output.Append(word);
                }
                i = end;
            }
            else
            {
                output.Append(c);
                i++;
            }
        }
        return output.ToString();
    }

    /// <summary>A name that speaks of a secret, whatever its case and separators ("Access-Token", "client_secret").</summary>
    internal static bool IsSecretName(ReadOnlySpan<char> name)
    {
        Span<char> letters = name.Length <= 256 ? stackalloc char[name.Length] : new char[name.Length];
        int count = 0;
        foreach (char c in name)
        {
            if (char.IsAsciiLetterOrDigit(c)) letters[count++] = char.ToLowerInvariant(c);
        }
        ReadOnlySpan<char> bare = letters[..count];
        foreach (string word in SecretWords)
        {
            if (bare.Contains(word, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    private static bool IsWordChar(char c) => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '$' or '.' or '+';

    /// <summary>The index just past a string that opens at <paramref name="start"/> (the end of the text when it never closes).</summary>
    private static int StringEnd(string text, int start)
    {
        char quote = text[start];
        int i = start + 1;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '\\') i += 2;
            else if (c == quote) return i + 1;
            else i++;
        }
        return text.Length;
    }

    /// <summary>True when only white space stands between <paramref name="index"/> and a colon.</summary>
    private static bool IsFollowedByColon(string text, int index)
    {
        while (index < text.Length && char.IsWhiteSpace(text[index])) index++;
        return index < text.Length && text[index] == ':';
    }

    /// <summary>
    /// Appends text[start, end) with every address in it described, and the value of every "secret=value" pair and
    /// the credentials after every "Bearer" hidden.
    /// </summary>
    private static void AppendScrubbed(StringBuilder output, string text, int start, int end)
    {
        int copied = start;
        for (int i = start; i < end;)
        {
            int length = UrlLength(text, i, end);
            if (length > 0)
            {
                output.Append(text, copied, i - copied);
                AppendUrl(output, text.AsSpan(i, length));
                i += length;
                copied = i;
            }
            else if (IsWordChar(text[i]) && (i == start || !IsWordChar(text[i - 1])))
            {
                int wordEnd = WordEnd(text, i, end);
                if (SecretAfterWord(text, i, wordEnd, end, out int hiddenFrom, out int hiddenTo) is > 0 and int secretEnd)
                {
                    output.Append(text, copied, i - copied);
                    AppendWordAndHidden(output, text, i, wordEnd, hiddenFrom, hiddenTo, secretEnd);
                    i = secretEnd;
                    copied = i;
                }
                else
                {
                    i = wordEnd;
                }
            }
            else
            {
                i++;
            }
        }
        output.Append(text, copied, end - copied);
    }

    /// <summary>
    /// The end of a bare value whose first word ends at <paramref name="index"/>: the words that follow it on its line
    /// up to a delimiter (a comma, a semicolon, '&amp;', a quote, a bracket, '&lt;' or '&gt;'), blanks before that left out.
    /// </summary>
    private static int BareValueEnd(string text, int index)
    {
        int end = index;
        for (int i = index; i < text.Length; i++)
        {
            char c = text[i];
            if (c is '\r' or '\n' or ',' or ';' or '&' or '"' or '\'' or '<' or '>' or '{' or '}' or '[' or ']' or '(' or ')') break;
            if (!char.IsWhiteSpace(c)) end = i + 1;
        }
        return end;
    }

    /// <summary>The end of a word that begins at <paramref name="start"/>; an address that begins inside it ends it.</summary>
    private static int WordEnd(string text, int start, int limit)
    {
        int end = start + 1;
        while (end < limit && IsWordChar(text[end]) && (text[end] is not ('h' or 'H') || UrlLength(text, end, limit) == 0)) end++;
        return end;
    }

    /// <summary>
    /// When the word text[start, end) opens a secret as the headers carry them, the index just past that secret: a
    /// secret-like name joined to its value by '=' ("access_token=…", as a query or a form writes it), or an
    /// authorisation scheme and its credentials ("Bearer …"). 0 otherwise. Blanks may stand round the '=', and a
    /// quoted value (also with quotes escaped as inside a JSON string) is hidden whole, its quotes kept: text[hiddenFrom,
    /// hiddenTo) is what is hidden, -1 for a scheme's credentials.
    /// </summary>
    private static int SecretAfterWord(string text, int start, int end, int limit, out int hiddenFrom, out int hiddenTo)
    {
        hiddenFrom = hiddenTo = -1;
        int joint = end;
        while (joint < limit && text[joint] is ' ' or '\t') joint++;
        if (joint < limit && text[joint] == '=' && IsSecretName(text.AsSpan(start, end - start)))
        {
            int i = joint + 1;
            while (i < limit && text[i] is ' ' or '\t') i++;
            bool escaped = i + 1 < limit && text[i] == '\\' && text[i + 1] is '"' or '\'';
            if (escaped || (i < limit && text[i] is '"' or '\''))
            {
                // A quoted value: hidden to its closing quote, or to the end of the string it stands in.
                char quote = text[escaped ? i + 1 : i];
                hiddenFrom = i + (escaped ? 2 : 1);
                int j = hiddenFrom;
                while (j < limit)
                {
                    char c = text[j];
                    if (c == '\\' && j + 1 < limit && text[j + 1] == quote && escaped) break;
                    if (c == '\\') j += 2;
                    else if (c == quote || (escaped && c is '"' or '\'')) break;
                    else j++;
                }
                hiddenTo = Math.Min(j, limit);
                bool closed = j < limit && (escaped ? text[j] == '\\' : text[j] == quote);
                return closed ? Math.Min(limit, j + (escaped ? 2 : 1)) : hiddenTo;
            }
            hiddenFrom = i;
            while (i < limit && !char.IsWhiteSpace(text[i]) && text[i] is not ('&' or ';' or ',' or '"' or '\'' or '<' or '>' or ')' or ']' or '}' or '\\')) i++;
            hiddenTo = i;
            return i;
        }
        if (IsScheme(text.AsSpan(start, end - start)))
        {
            int i = end;
            while (i < limit && text[i] is ' ' or '\t') i++;
            if (i == end) return 0;
            int credentials = i;
            while (i < limit)
            {
                char c = text[i];
                if (char.IsAsciiLetterOrDigit(c) || c is '-' or '.' or '_' or '~' or '+' or '/' or '=') i++;
                // A slash as JSON may escape it.
                else if (c == '\\' && i + 1 < limit && text[i + 1] == '/') i += 2;
                else break;
            }
            return i > credentials ? i : 0;
        }
        return 0;
    }

    /// <summary>The authorisation schemes the account requests use (AuthorizationType), in any case.</summary>
    private static bool IsScheme(ReadOnlySpan<char> word) =>
        word.Equals("Bearer", StringComparison.OrdinalIgnoreCase) || word.Equals("Basic", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The word, then for a "name=value" its joint as written (blanks, '=', an opening quote), <see cref="Hidden"/>
    /// and a closing quote; for a scheme one blank and <see cref="Hidden"/>.
    /// </summary>
    private static void AppendWordAndHidden(StringBuilder output, string text, int start, int end, int hiddenFrom, int hiddenTo, int secretEnd)
    {
        output.Append(text, start, end - start);
        if (hiddenFrom < 0)
        {
            output.Append(' ').Append(Hidden);
            return;
        }
        output.Append(text, end, hiddenFrom - end).Append(Hidden).Append(text, hiddenTo, secretEnd - hiddenTo);
    }

    /// <summary>
    /// The length of an http(s) address that begins at <paramref name="index"/> (0 for none). The slashes may be
    /// escaped as JSON writes them ("https:\/\/host\/path"); the address ends at white space, a quote, '&lt;', '&gt;'
    /// or a backslash that escapes anything but a slash.
    /// </summary>
    private static int UrlLength(string text, int index, int end = -1)
    {
        if (end < 0) end = text.Length;
        if (text[index] is not ('h' or 'H')) return 0;
        int i = index;
        if (!Matches(text, ref i, end, "http")) return 0;
        if (i < end && text[i] is 's' or 'S') i++;
        if (i >= end || text[i] != ':') return 0;
        i++;
        for (int slash = 0; slash < 2; slash++)
        {
            if (i < end && text[i] == '/') i++;
            else if (i + 1 < end && text[i] == '\\' && text[i + 1] == '/') i += 2;
            else return 0;
        }
        while (i < end)
        {
            char c = text[i];
            if (char.IsWhiteSpace(c) || c is '"' or '\'' or '<' or '>') break;
            if (c == '\\')
            {
                if (i + 1 < end && text[i + 1] == '/') i += 2;
                else break;
            }
            else
            {
                i++;
            }
        }
        return i - index;
    }

    private static bool Matches(string text, ref int i, int end, string word)
    {
        if (end - i < word.Length) return false;
        for (int k = 0; k < word.Length; k++)
        {
            if (char.ToLowerInvariant(text[i + k]) != word[k]) return false;
        }
        i += word.Length;
        return true;
    }

    /// <summary>An address without its query or fragment ("?…" marks that something was left out) and without credentials in its authority.</summary>
    public static void AppendUrl(StringBuilder output, ReadOnlySpan<char> url)
    {
        int cut = url.IndexOfAny('?', '#');
        ReadOnlySpan<char> bare = cut >= 0 ? url[..cut] : url;
        int schemeEnd = bare.IndexOf(':') + 1;
        int authority = schemeEnd;
        while (authority < bare.Length && bare[authority] is '/' or '\\') authority++;
        ReadOnlySpan<char> rest = bare[authority..];
        int pathStart = rest.IndexOfAny('/', '\\');
        ReadOnlySpan<char> host = pathStart >= 0 ? rest[..pathStart] : rest;
        int at = host.LastIndexOf('@');
        output.Append(bare[..authority]);
        output.Append(at >= 0 ? rest[(at + 1)..] : rest);
        if (cut >= 0) output.Append("?…");
    }
}

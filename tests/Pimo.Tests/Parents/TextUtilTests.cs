/*
 * Exercises the text helpers as plain input and output pairs: recolouring rich text, judging
 * addresses and passwords, cleaning messages and measuring text height. Only the bold replacement
 * depends on shared state, the current Locale, so those cases set it before calling. The height
 * case needs a real text component under a canvas; the others pass strings alone.
 */
using Engine;
using Engine.Testing;
using PimoLocalization;
using PimoParents;

namespace Pimo.Tests.Parents;

/// <summary>The screens' text utilities: bold passages coloured (and unbolded where a language has no bold), colour codes, addresses.</summary>
[Collection(EngineCollection.Name)]
public sealed class TextUtilTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The opening and closing tags are kept as written, so &lt;B&gt; stays upper case around the
    /// inserted colour. Dropping bold goes by the whole language code: "ja" loses it, while "jv"
    /// keeps it. The colour is written as eight hex digits with alpha last, so (1, 0, 0, 1) becomes
    /// #FF0000FF.
    /// </summary>
    [Theory]
    [InlineData("en-US", "a <b>bold</b> word", "a <b><color=#FF0000FF>bold</color></b> word")]
    [InlineData("ja-JP", "a <b>bold</b> word", "a <color=#FF0000FF>bold</color> word")]
    [InlineData("en-US", "<b>x</b> <b>y</b>", "<b><color=#FF0000FF>x</color></b> <b><color=#FF0000FF>y</color></b>")]
    [InlineData("en-US", "<B>Loud</B>", "<B><color=#FF0000FF>Loud</color></B>")]
    [InlineData("ru-RU", "<B>x</B>", "<color=#FF0000FF>x</color>")]
    [InlineData("jv-ID", "<b>x</b>", "<b><color=#FF0000FF>x</color></b>")]
    [InlineData("en-US", "no bold here", "no bold here")]
    [InlineData("en-US", "", "")]
    public void Bold_passages_take_the_colour_and_lose_their_bold_in_japanese_chinese_and_russian(string locale, string text, string expected)
    {
        Locale.Current = new Locale(locale);
        Assert.Equal(expected, TextUtil.ReplaceBoldInString(text, new Color(1, 0, 0, 1), true));
    }

    [Fact]
    public void Without_the_language_rule_the_bold_tags_stay_in_every_language()
    {
        Locale.Current = new Locale("ja-JP");
        // An alpha of 128/255 must come out as hex 80, and false for the last argument keeps the
        // bold tags even in Japanese.
        Assert.Equal("<b><color=#00FF0080>x</color></b>", TextUtil.ReplaceBoldInString("<b>x</b>", new Color(0, 1, 0, 128 / 255f), false));
        Assert.Null(TextUtil.ReplaceBoldInString(null, Color.red, true));
    }

    /// <summary>
    /// A six-digit code also grows to eight digits, because the new colour is written with its
    /// alpha. Five digits after the # are no colour code and stay.
    /// </summary>
    [Theory]
    [InlineData("<color=#12ab34>a</color> <color=#12AB34FF>b</color>", "<color=#0000FFFF>a</color> <color=#0000FFFF>b</color>")]
    [InlineData("#12345 stays", "#12345 stays")]
    public void Colour_codes_of_six_or_eight_digits_are_replaced(string text, string expected) =>
        Assert.Equal(expected, TextUtil.ReplaceColorInString(text, Color.blue));

    /// <summary>
    /// The row ending in a line feed matters for pattern matching: in a .NET regex, $ also matches
    /// just before a final newline.
    /// </summary>
    [Theory]
    [InlineData("parent@example.com", true)]
    [InlineData("Parent.Name+pimo@Mail.Example.CO.UK", true)]
    [InlineData("parent@localhost", false)]
    [InlineData("par..ent@example.com", false)]
    [InlineData(".parent@example.com", false)]
    [InlineData("parent@-example.com", false)]
    [InlineData("parent@example.com\n", false)]
    [InlineData("\"quoted\"@example.com", false)]
    [InlineData("parent@[127.0.0.1]", false)]
    [InlineData("parent@\u212Aiwi.com", false)]   // the Kelvin sign is no "k"
    [InlineData("\u212A@example.com", false)]
    [InlineData("parent@ex\u0131mple.com", false)]   // a dotless i is no "i" either
    [InlineData("", false)]
    [InlineData(null, false)]
    public void An_email_address_has_dotted_atoms_an_at_sign_and_a_domain_of_two_labels(string? address, bool valid) =>
        Assert.Equal(valid, ParentsHelpers.IsValidEmailAddress(address));

    [Fact]
    public void An_email_address_holds_at_most_254_characters()
    {
        // The domain part is 187 characters with its @ sign: 1 + (3 × 60 + 2) + 4. The accepted
        // address therefore has 67 characters before the @ and the refused one 68, so only the
        // total length separates them.
        string domain = "@" + string.Join(".", Enumerable.Repeat(new string('d', 60), 3)) + ".com";
        Assert.True(ParentsHelpers.IsValidEmailAddress(new string('a', 254 - domain.Length) + domain));
        Assert.False(ParentsHelpers.IsValidEmailAddress(new string('a', 255 - domain.Length) + domain));
        Assert.False(ParentsHelpers.IsValidEmailAddress(new string('a', 100_000) + "@example.com"));
    }

    /// <summary>
    /// Only the escape character itself goes, so the "[2J" that followed it remains as ordinary
    /// text. U+2028 is a separator and not a control character, so it stays, and trailing spaces
    /// are not trimmed.
    /// </summary>
    [Theory]
    [InlineData("It froze.\r\nThen it\tstopped.\u0007\u0000\u001b[2J\u007f\u0085!", "It froze.\r\nThen itstopped.[2J!")]
    [InlineData("Ada \u2028 Lovelace \n", "Ada \u2028 Lovelace \n")]
    [InlineData("\u0001\u0002", "")]
    public void A_message_keeps_its_line_breaks_and_loses_every_other_control_character(string notes, string sent) =>
        Assert.Equal(sent, ParentsHelpers.WithoutControlCharacters(notes));

    [Theory]
    [InlineData("12345", false)]
    [InlineData("123456", true)]
    [InlineData(null, false)]
    public void A_password_needs_more_than_five_characters(string? password, bool valid) =>
        Assert.Equal(valid, ParentsHelpers.IsValidPassword(password));

    [Fact]
    public void A_text_is_as_tall_as_its_lines_and_an_empty_one_takes_no_room()
    {
        var text = Engine.Canvas.DefaultControls.CreateText(ParentsScreenKit.Canvas().transform, "", 20);
        float one = TextSizeUtil.GetTextHeight("one line", text, new Vector2(400, 1000));
        float three = TextSizeUtil.GetTextHeight("one\ntwo\nthree", text, new Vector2(400, 1000));
        float wrapped = TextSizeUtil.GetTextHeight("a line long enough to wrap at a narrow width", text, new Vector2(60, 1000));

        Assert.Equal(0f, TextSizeUtil.GetTextHeight("", text, new Vector2(400, 1000)));
        Assert.True(one > 0f);
        // Three lines measure exactly three times one line, so no extra gap is added between
        // lines. The wrapped text has no line breaks; only the width of 60 makes it taller.
        Assert.Equal(3 * one, three, 3);
        Assert.True(wrapped > 3 * one);
    }
}

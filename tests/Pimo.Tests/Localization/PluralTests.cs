/*
 * Pins which plural form a language gives for a count, and how a string entry turns that form into
 * text. Form is the shared path: it fetches the language's rule as a function and applies it to
 * the count, which gives a zero-based index into the entry's values, or -1 when the language has
 * no rule. The remaining tests call the count helpers, the text lookup and the gap-filling rule
 * directly.
 */
using Engine;
using Engine.Testing;
using PimoLocalization;

namespace Pimo.Tests.Localization;

[Collection(EngineCollection.Name)]
public sealed class PluralTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose()
    {
        _scope.Dispose();
    }

    private static int Form(string language, float count) => LocalizedString.GetPluralizationRule(new Language(language))(count);

    /// <summary>
    /// Counts and forms pair up by position. In Russian 21 takes form 0 as 1 does and 22 takes form
    /// 1 as 2 does, but 11 to 14 take form 2 despite their last digits.
    /// </summary>
    [Theory]
    [InlineData("en", new[] { 1f, 0f, 2f, 21f }, new[] { 0, 1, 1, 1 })]
    [InlineData("es-MX", new[] { 1f, 5f }, new[] { 0, 1 })]
    [InlineData("de-AT", new[] { 1f, 5f }, new[] { 0, 1 })]
    [InlineData("pt-PT", new[] { 1f, 0f }, new[] { 0, 1 })]
    [InlineData("fr", new[] { 0f, 1f, 2f }, new[] { 0, 0, 1 })]
    [InlineData("pt-BR", new[] { 0f, 1f, 2f }, new[] { 0, 0, 1 })]
    [InlineData("ja", new[] { 0f, 1f, 7f }, new[] { 0, 0, 0 })]
    [InlineData("ru", new[] { 1f, 21f, 101f, 2f, 3f, 4f, 22f, 24f }, new[] { 0, 0, 0, 1, 1, 1, 1, 1 })]
    [InlineData("ru", new[] { 0f, 5f, 11f, 12f, 13f, 14f, 15f, 25f }, new[] { 2, 2, 2, 2, 2, 2, 2, 2 })]
    [InlineData("ru", new[] { 111f, 112f, 211f }, new[] { 0, 1, 0 })]
    public void Default_rules(string language, float[] counts, int[] forms) =>
        Assert.Equal(forms, counts.Select(c => Form(language, c)));

    [Fact]
    public void An_unknown_language_warns_once_and_has_no_form()
    {
        _scope.log.Expect(LogType.Warning, "Could not get pluralization rule for language: pt");
        Assert.Equal(-1, Form("pt", 1f));
        // The rule is asked for again, but Assert.Single below allows one message only, so the
        // repeat must stay silent and still give -1.
        Assert.Equal(-1, Form("pt", 2f));
        Assert.Single(_scope.log.messages, m => m.text.Contains("language: pt"));
    }

    [Fact]
    public void Japanese_and_chinese_get_a_second_form_when_enabled()
    {
        PluralizationRulesUtil.EnablePluralizationForNonPluralizedLanguages();
        Assert.Equal([0, 1, 1], new[] { 1f, 2f, 0f }.Select(c => Form("ja", c)));
        Assert.Equal(1, Form("zh-Hant", 3f));
        // The region or script matters to the switch: zh-Hant gains a second form, while
        // zh-Hant-TW and ko keep form 0 for 3.
        Assert.Equal(0, Form("ko", 3f));
        Assert.Equal(0, Form("zh-Hant-TW", 3f));
    }

    [Fact]
    public void Counts_and_endings_use_the_general_float_text()
    {
        Assert.True(LocalizedString.CountEndsWith(101f, [1]));
        Assert.True(LocalizedString.CountEndsWith(112f, [2]));
        // Ten million is written 1E+07: it "ends with" 7.
        Assert.True(LocalizedString.CountEndsWith(1e7f, [7]));
        Assert.False(LocalizedString.CountEndsWith(1e7f, [0]));
        Assert.False(LocalizedString.CountEndsWith(5f, null));
        Assert.True(LocalizedString.CountEquals(1.0005f, [1]));
        Assert.False(LocalizedString.CountEquals(1f, []));
        Assert.Equal(3, LocalizedString.GetPluralCount(new Language("ru-RU")));
        Assert.Equal(2, LocalizedString.GetPluralCount(new Language("ja")));
    }

    [Fact]
    public void A_form_outside_the_values_or_empty_gives_no_text()
    {
        var entry = new LocalizedString("k", ["один", "два"]);
        var ru = LocalizedString.GetPluralizationRule(new Language("ru"));
        Assert.Equal("один", entry.GetPluralString(1, ru));
        // Russian gives form 2 for 5, but the entry has only values 0 and 1, so the answer is null
        // and not an exception.
        Assert.Null(entry.GetPluralString(5, ru));
        Assert.Null(new LocalizedString("k", ["", "x"]).GetString());
        Assert.Null(entry.GetPluralString(1, null));
    }

    [Fact]
    public void Empty_or_not_applicable_forms_take_the_form_before_them()
    {
        var rule = LocalizedString.GetPluralizationEmptyOrNotApplicableRule(new Language("en"));
        string?[] values = ["a", "N/A", ""];
        // The rule edits the array in place and returns it. Form 0 has nothing before it, so
        // nothing changes.
        Assert.Same(values, rule(values, 0));
        Assert.Equal("a|N/A|", string.Join("|", values));
        rule(values, 1);
        Assert.Equal("a|a|", string.Join("|", values));
        // Slot 2 copies slot 1, so "a" reaches it only because the call for form 1 came first.
        rule(values, 2);
        Assert.Equal("a|a|a", string.Join("|", values));
        string?[] other = ["x", "n\\a"];
        rule(other, 1);
        Assert.Equal("x|x", string.Join("|", other));
    }
}

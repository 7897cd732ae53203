/*
 * Pins down the text conventions of the utilities: key renaming between Pascal case and
 * underscores, JSON writing and reading, hashing, type lookup, and dates as text or epoch
 * milliseconds. The tests call static helpers directly and need no engine scope. Many expectations
 * are exact strings, so a change in spacing, rounding or case shows up here. InstalledApp is the
 * sample object that the renaming settings write and read back.
 */
using System.Globalization;
using PimoUtils;

namespace Pimo.Tests.Utils;

public sealed class InstalledApp
{
    public string? BundleId { get; set; }
    public string? Name { get; set; }
    public bool Installed { get; set; }
    public string? UrlScheme { get; set; }
    /// <summary>
    /// A public field among properties, so that the round trip covers both kinds of member.
    /// </summary>
    public string? CompanyName;
}

public sealed class JsonConventionsTests
{
    /// <summary>
    /// Each capital after the first character gets an underscore before it, so URLPath splits into
    /// single letters and _Name gains a second underscore. A digit starts no word: Item2Name
    /// becomes item2_name.
    /// </summary>
    [Theory]
    [InlineData("BundleId", "bundle_id")]
    [InlineData("userName", "user_name")]
    [InlineData("URLPath", "u_r_l_path")]
    [InlineData("Item2Name", "item2_name")]
    [InlineData("_Name", "__name")]
    [InlineData("A", "a")]
    [InlineData("", "")]
    public void Pascal_to_underscore(string member, string json) => Assert.Equal(json, member.PascalToUnderscoreCase());

    /// <summary>
    /// Empty words between underscores vanish and the letters after a word's first keep their case,
    /// so x_URL gives XURL. The two conversions are not exact inverses: _Name becomes __name, which
    /// comes back as Name.
    /// </summary>
    [Theory]
    [InlineData("bundle_id", "BundleId")]
    [InlineData("item_2", "Item2")]
    [InlineData("__a__b_", "AB")]
    [InlineData("x_URL", "XURL")]
    [InlineData("already_PascalCase", "AlreadyPascalCase")]
    [InlineData("_", "")]
    public void Underscore_to_pascal(string json, string member) => Assert.Equal(member, json.UnderscoreWordsToPascalCase());

    /// <summary>
    /// A single word needs a first letter to raise. The whole-key conversion accepts doubled
    /// underscores all the same, as the cases above show.
    /// </summary>
    [Fact]
    public void An_empty_word_cannot_be_capitalised() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => "".SingleWordToPascalCase());

    [Fact]
    public void Renaming_settings_write_underscore_keys_and_read_them_back()
    {
        var app = new InstalledApp { BundleId = "com.example.paint", Name = "Paint", Installed = true, UrlScheme = "paint://", CompanyName = "Maker" };
        string text = JsonConvert.SerializeObject(app, JsonConvert.Formatting.None, JsonConvert.Settings.ObjectToJson);
        Assert.Contains("\"bundle_id\":\"com.example.paint\"", text);
        Assert.Contains("\"url_scheme\":\"paint://\"", text);
        Assert.Contains("\"company_name\":\"Maker\"", text);
        Assert.Contains("\"installed\":true", text);
        // Both settings read the underscore keys, so text written with one can be read with the
        // other.
        foreach (var settings in new[] { JsonConvert.Settings.JsonToObject, JsonConvert.Settings.ObjectToJson })
        {
            var back = JsonConvert.DeserializeObject<InstalledApp>(text, settings)!;
            Assert.Equal("com.example.paint", back.BundleId);
            Assert.Equal("paint://", back.UrlScheme);
            Assert.Equal("Maker", back.CompanyName);
            Assert.True(back.Installed);
        }
        // Without settings the member names are written as they stand, so renaming has to be asked
        // for.
        string plain = JsonConvert.SerializeObject(app);
        Assert.Contains("\"BundleId\":", plain);
        Assert.DoesNotContain(' ', JsonConvert.SerializeObject(new { A = 1, B = new[] { 1, 2 } }));
        string indented = JsonConvert.SerializeObject(new { A = 1, B = new[] { 1, 2 } }, JsonConvert.Formatting.Indented);
        // Line endings are normalised first, so the expected text holds on platforms with
        // different newlines.
        Assert.Equal("{\n  \"A\": 1,\n  \"B\": [\n    1,\n    2\n  ]\n}", indented.ReplaceLineEndings("\n"));
        // Values outside the enums do not throw: an unknown formatting maps to false and unknown
        // settings map to null.
        Assert.False(JsonConvert.MapFormatting((JsonConvert.Formatting)7));
        Assert.Null(JsonConvert.MapSettings((JsonConvert.Settings)9));
        Assert.Same(JsonConvert.ObjectToJsonSettings, JsonConvert.MapSettings(JsonConvert.Settings.ObjectToJson));
    }

    [Fact]
    public void Unwrap_dictionary_writes_supported_values_and_leaves_the_rest_out()
    {
        Assert.Equal("{\n\n}", JsonConvert.UnwrapDictionary(new Dictionary<string, object?>()));
        // A null and a DateTime are left out along with their keys, so the result equals that of
        // an empty dictionary.
        Assert.Equal("{\n\n}", JsonConvert.UnwrapDictionary(new Dictionary<string, object?> { ["x"] = null, ["y"] = DateTime.Now }));
        var text = JsonConvert.UnwrapDictionary(new Dictionary<string, object?>
        {
            ["name"] = "say \"hi\"",
            ["count"] = 3,
            ["ok"] = true,
            ["inner"] = new Dictionary<string, object?> { ["f"] = 1.5f },
        });
        // Strict JSON: it parses.
        using var doc = System.Text.Json.JsonDocument.Parse(text);
        Assert.Equal("say \"hi\"", doc.RootElement.GetProperty("name").GetString());
        Assert.Equal(1.5, doc.RootElement.GetProperty("inner").GetProperty("f").GetDouble());
    }

    [Fact]
    public void Md_5_and_type_lookup()
    {
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", MD5Hash.Hash(""));
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", MD5Hash.Hash("abc"));
        Assert.Null(TypeUtil.GetType(""));
        // The names carry a namespace but no assembly, and a name that matches nothing gives null
        // instead of an exception.
        Assert.Same(typeof(MathUtil), TypeUtil.GetType("PimoUtils.MathUtil"));
        Assert.Same(typeof(Engine.Vector3), TypeUtil.GetType("Engine.Vector3"));
        Assert.Null(TypeUtil.GetType("No.Such.Type"));
    }
}

public sealed class DateTimeUtilTests
{
    [Fact]
    public void Patterns_write_utc_fields()
    {
        var utc = new DateTime(2024, 3, 5, 14, 7, 9, 42, DateTimeKind.Utc);
        // This pattern stops at whole seconds, so the 42 milliseconds are lost here and survive in
        // the ISO form below.
        Assert.Equal("2024-03-05 14:07:09Z", DateTimeUtil.ToString(utc));
        Assert.Equal("2024-03-05T14:07:09.042Z", DateTimeUtil.ToIso8601String(utc));
        Assert.True(DateTimeUtil.TryParse("2024-03-05 14:07:09Z", out var parsed));
        Assert.Equal(new DateTime(2024, 3, 5, 14, 7, 9), parsed);
        // Checked separately because DateTime equality compares ticks and ignores Kind.
        Assert.Equal(DateTimeKind.Utc, parsed.Kind);
        Assert.Equal(utc, DateTimeUtil.Iso8601StringToDateTime("2024-03-05T14:07:09.042Z"));
        // The ISO reader insists on the milliseconds: the same time without them is refused. The
        // Try form returns false where the plain form throws FormatException.
        Assert.False(DateTimeUtil.TryParseIso8601StringToDateTime("2024-03-05T14:07:09Z", out _));
        Assert.Throws<FormatException>(() => DateTimeUtil.Iso8601StringToDateTime("5 March"));
    }

    [Fact]
    public void A_local_time_is_written_as_the_same_instant_in_utc()
    {
        // The expected instant is computed with ToUniversalTime, since the offset depends on the
        // machine's time zone. Whole seconds let the value survive the shorter pattern unchanged.
        var local = new DateTime(2024, 7, 1, 9, 30, 0, DateTimeKind.Local);
        Assert.True(DateTimeUtil.TryParse(DateTimeUtil.ToString(local), out var back));
        Assert.Equal(local.ToUniversalTime(), back);
        Assert.Equal(local.ToUniversalTime(), DateTimeUtil.Iso8601StringToDateTime(DateTimeUtil.ToIso8601String(local)));
        Assert.Equal(DateTimeUtil.ToUtcMillisecondsSinceEpoch(local.ToUniversalTime()), DateTimeUtil.ToUtcMillisecondsSinceEpoch(local));
    }

    [Fact]
    public void General_parse_and_its_failure()
    {
        Assert.True(DateTimeUtil.TryParse("2024-03-05", out var day));
        Assert.Equal(new DateTime(2024, 3, 5), day);
        // ToDateTime turns unreadable text and null into the default date with zero ticks, so a
        // caller that must tell failure from a value needs TryParse.
        Assert.Equal(default, DateTimeUtil.ToDateTime("not a date"));
        Assert.Equal(0L, DateTimeUtil.ToDateTime(null).Ticks);
    }

    /// <summary>
    /// Halves round away from zero: -0.5 becomes -1, where rounding to even would give 0. The
    /// rounding happens in ToUtcDateTime; the way back keeps fractions, as the next test shows.
    /// </summary>
    [Theory]
    [InlineData(1.5, 2.0)]
    [InlineData(-0.5, -1.0)]
    [InlineData(0.0, 0.0)]
    [InlineData(1709647629042.0, 1709647629042.0)]
    public void Epoch_milliseconds_round_on_the_way_in(double ms, double expected) =>
        Assert.Equal(expected, DateTimeUtil.ToUtcMillisecondsSinceEpoch(DateTimeUtil.ToUtcDateTime(ms)));

    [Fact]
    public void Epoch_milliseconds_keep_fractions_and_leave_the_range_with_an_error()
    {
        var t = new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddTicks(15);
        // A tick is 100 nanoseconds, so 15 ticks are 1.5 microseconds, or 0.0015 milliseconds.
        Assert.Equal(0.0015, DateTimeUtil.ToUtcMillisecondsSinceEpoch(t), 10);
        Assert.Equal(DateTimeKind.Utc, DateTimeUtil.ToUtcDateTime(0).Kind);
        // 1e18 milliseconds lie far beyond the year 9999, where DateTime ends.
        Assert.Throws<ArgumentOutOfRangeException>(() => DateTimeUtil.ToUtcDateTime(1e18));
    }

    /// <summary>
    /// The month name comes from the culture and its first letter is then raised, as in mars to
    /// Mars; the day and year keep their places in every language. With no language given the name
    /// is English.
    /// </summary>
    [Theory]
    [InlineData("fr", "Mars 05, 2024")]
    [InlineData("de", "März 05, 2024")]
    [InlineData("es", "Marzo 05, 2024")]
    [InlineData("ja", "3月 05, 2024")]
    [InlineData("zh-Hant", "3月 05, 2024")]
    // Every language is its own culture: no table of the languages the app happens to speak today.
    [InlineData("pt", "Março 05, 2024")]
    [InlineData("pt-BR", "Março 05, 2024")]
    [InlineData(null, "March 05, 2024")]
    [InlineData("", "March 05, 2024")]
    public void Localized_month_names(string? language, string expected) =>
        Assert.Equal(expected, DateTimeUtil.ToLocalizedString(new DateTime(2024, 3, 5), language));

    /// <summary>
    /// French writes month names in lower case, so this shows that the capital in the cases above
    /// is added by the method.
    /// </summary>
    [Fact]
    public void Localized_text_keeps_its_case_when_asked() =>
        Assert.Equal("mars", DateTimeUtil.ToLocalizedString(new DateTime(2024, 3, 5), "fr", "MMMM", capitalizeFirstLetter: false));
}

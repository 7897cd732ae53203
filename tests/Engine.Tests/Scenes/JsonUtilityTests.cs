/*
 * Checks how JsonUtility turns a plain serializable object into JSON text and back. The nested
 * types offer a spread of field kinds next to members that must stay out of the text. The tests
 * send a Record through ToJson, FromJson or FromJsonOverwrite and compare the result, and they
 * share no state, so their order does not matter.
 */
using Engine.Scenes;

namespace Engine.Tests.Scenes;

public sealed class JsonUtilityTests
{
    [Serializable]
    public sealed class Inner
    {
        public int level;
    }

    [Serializable]
    public sealed class Record
    {
        public string? title;
        public int count;
        public float ratio;
        public bool on;
        public List<int>? numbers;
        public int[]? array;
        public Inner? inner;
        public Vector3 position;
        /// <summary>
        /// Private but written, because of the attribute. The text uses the field's own name,
        /// m_Secret, and not the property's.
        /// </summary>
        [SerializeField] private string? m_Secret;
        public static int ignoredStatic;
        private int _ignoredPrivate;

        public string? Secret
        {
            get => m_Secret;
            set => m_Secret = value;
        }

        public int IgnoredPrivate
        {
            get => _ignoredPrivate;
            set => _ignoredPrivate = value;
        }
    }

    [Fact]
    public void Nulls_are_written_as_empty_values_and_fields_keep_their_order()
    {
        string text = JsonUtility.ToJson(new Record());
        // The whole string is compared, so declaration order in Record is part of the check:
        // adding, moving or renaming a stored field means editing this text. A null inner comes
        // out as a default Inner, not as null.
        Assert.Equal(
            "{\"title\":\"\",\"count\":0,\"ratio\":0,\"on\":false,\"numbers\":[],\"array\":[],\"inner\":{\"level\":0}," +
            "\"position\":{\"x\":0,\"y\":0,\"z\":0},\"m_Secret\":\"\"}", text);
    }

    [Fact]
    public void A_round_trip_keeps_every_field_and_missing_members_keep_their_defaults()
    {
        var record = new Record
        {
            title = "Ä \"quoted\"",
            count = -3,
            ratio = 0.1f,
            on = true,
            numbers = [1, 2],
            array = [7],
            inner = new Inner { level = 4 },
            position = new Vector3(1.5f, -2f, 3f),
            Secret = "s",
            IgnoredPrivate = 9,
        };
        var back = JsonUtility.FromJson<Record>(JsonUtility.ToJson(record, prettyPrint: true));
        Assert.Equal(record.title, back.title);
        Assert.Equal(-3, back.count);
        Assert.Equal(0.1f, back.ratio);
        Assert.True(back.on);
        Assert.Equal([1, 2], back.numbers);
        Assert.Equal([7], back.array!);
        Assert.Equal(4, back.inner!.level);
        Assert.Equal(new Vector3(1.5f, -2f, 3f), back.position);
        Assert.Equal("s", back.Secret);
        // The 9 set above was not written, so the new object still holds 0.
        Assert.Equal(0, back.IgnoredPrivate);

        // The unknown key is skipped together with its nested array and object. Members left out
        // stay null here, although ToJson would write them as empty values.
        var partial = JsonUtility.FromJson<Record>("""{ "count": 5, "unknown": [1, 2, {}] }""");
        Assert.Equal(5, partial.count);
        Assert.Null(partial.title);
        Assert.Null(partial.numbers);
    }

    [Fact]
    public void Overwrite_keeps_what_the_text_does_not_name()
    {
        var record = new Record { title = "kept", count = 1 };
        JsonUtility.FromJsonOverwrite("""{ "count": 2 }""", record);
        Assert.Equal("kept", record.title);
        Assert.Equal(2, record.count);
    }

    [Fact]
    public void Non_finite_floats_survive_as_texts()
    {
        var back = JsonUtility.FromJson<Record>(JsonUtility.ToJson(new Record { ratio = float.NegativeInfinity }));
        Assert.Equal(float.NegativeInfinity, back.ratio);
    }

    /// <summary>
    /// The rows are a text for an int, a number far beyond int, a top-level array, a single number
    /// for a list, and malformed JSON. Assert.Throws wants the exact type, so a parser's own
    /// exception getting through would fail the test.
    /// </summary>
    [Theory]
    [InlineData("{ \"count\": \"three\" }")]
    [InlineData("{ \"count\": 1e40 }")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"numbers\": 3 }")]
    [InlineData("{ not json")]
    public void Bad_text_fails_with_the_data_error(string json) =>
        Assert.Throws<SceneDataException>(() => JsonUtility.FromJson<Record>(json));
}
